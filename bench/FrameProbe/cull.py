# The share of a dumped frame's triangles (bench/FrameProbe) that fall inside the view.
# Usage: python3 cull.py frame.bin
import struct,sys
f=open(sys.argv[1],'rb'); d=f.read(); o=0
def rd(fmt):
    global o
    v=struct.unpack_from(fmt,d,o); o+=struct.calcsize(fmt); return v
assert rd('<i')[0]==0x57524450
view=rd('<16f'); proj=rd('<16f'); rd('<18f'); rd('<12B'); rd('<i'); rd('<f')
n=rd('<i')[0]
# System.Numerics row-major memory: M11..M44 ; clip = v * View * Proj (row vector)
def mat(m): return [m[0:4],m[4:8],m[8:12],m[12:16]]
V=mat(view); P=mat(proj)
def mul(a,b): return [[sum(a[i][k]*b[k][j] for k in range(4)) for j in range(4)] for i in range(4)]
VP=mul(V,P)
tot_in=tot=0
for k in range(n):
    t=rd('<16f'); col=rd('<4B'); unlit,fog,opq=rd('<???'); vc,tc=rd('<ii'); idx,hascol=rd('<??')
    verts=rd('<%df'%(vc*3)); rd('<%df'%(vc*3))
    if hascol: rd('<%dB'%(vc*4))
    ind=rd('<%dH'%(tc*3)) if idx else list(range(tc*3))
    # raylib transform = transpose of row-vector world matrix -> world row-vector W = transpose(t as row-major)
    T=mat(t); W=[[T[j][i] for j in range(4)] for i in range(4)]
    M=mul(W,VP)
    clip=[]
    for i in range(vc):
        x,y,z=verts[3*i:3*i+3]
        clip.append(tuple(x*M[0][j]+y*M[1][j]+z*M[2][j]+M[3][j] for j in range(4)))
    def out(c):
        x,y,z,w=c; m=0
        if x<-w: m|=1
        if x>w: m|=2
        if y<-w: m|=4
        if y>w: m|=8
        if z<-w: m|=16
        if z>w: m|=32
        return m
    oc=[out(c) for c in clip]
    inside=0
    for q in range(tc):
        a,b,c=ind[3*q:3*q+3]
        if (oc[a]&oc[b]&oc[c])==0: inside+=1
    tot+=tc; tot_in+=inside
    print(f"mesh {k}: {tc} tris, {inside} intersect the view ({100*inside/tc:.0f}%)")
print(f"total {tot} tris, {tot_in} intersect the view ({100*tot_in/tot:.0f}%)")
