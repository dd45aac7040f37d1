# What the drawn triangles of a dumped frame (bench/FrameProbe) come to: outside the view, facing away,
# smaller than a pixel, or seen. Usage: python3 faces.py frame.bin
import struct,sys,math
d=open(sys.argv[1],'rb').read(); o=0
def rd(fmt):
    global o
    v=struct.unpack_from(fmt,d,o); o+=struct.calcsize(fmt); return v
rd('<i'); view=rd('<16f'); proj=rd('<16f'); rd('<18f'); rd('<12B'); rd('<i'); rd('<f')
n=rd('<i')[0]
def mat(m): return [m[0:4],m[4:8],m[8:12],m[12:16]]
def mul(a,b): return [[sum(a[i][k]*b[k][j] for k in range(4)) for j in range(4)] for i in range(4)]
VP=mul(mat(view),mat(proj))
stats=dict(total=0,outside=0,back=0,tiny=0,front=0,near_clip=0)
for k in range(n):
    t=rd('<16f'); rd('<4B'); rd('<???'); vc,tc=rd('<ii'); idx,hascol=rd('<??')
    verts=rd('<%df'%(vc*3)); rd('<%df'%(vc*3))
    if hascol: rd('<%dB'%(vc*4))
    ind=rd('<%dH'%(tc*3)) if idx else list(range(tc*3))
    T=mat(t); W=[[T[j][i] for j in range(4)] for i in range(4)]; M=mul(W,VP)
    clip=[tuple(verts[3*i]*M[0][j]+verts[3*i+1]*M[1][j]+verts[3*i+2]*M[2][j]+M[3][j] for j in range(4)) for i in range(vc)]
    def oc(c):
        x,y,z,w=c; m=0
        if x<-w: m|=1
        if x>w: m|=2
        if y<-w: m|=4
        if y>w: m|=8
        if z<-w: m|=16
        if z>w: m|=32
        return m
    codes=[oc(c) for c in clip]
    for q in range(tc):
        a,b,c=ind[3*q:3*q+3]; stats['total']+=1
        if codes[a]&codes[b]&codes[c]: stats['outside']+=1; continue
        if min(clip[v][3] for v in (a,b,c))<=1e-3: stats['near_clip']+=1; continue
        p=[(clip[v][0]/clip[v][3]*270, clip[v][1]/clip[v][3]*480) for v in (a,b,c)]
        cross=(p[1][0]-p[0][0])*(p[2][1]-p[0][1])-(p[2][0]-p[0][0])*(p[1][1]-p[0][1])
        # game: camera-facing triangles are clockwise on screen (cross<0 with y up)
        if cross>0: stats['back']+=1
        elif abs(cross)/2<1.0: stats['tiny']+=1
        else: stats['front']+=1
print(stats)
