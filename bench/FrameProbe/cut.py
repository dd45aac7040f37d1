# Rewrites a dump keeping meshes whose nearest vertex is within D of the camera (eye space)
# (the probe then times the frame without the far meshes). Usage: python3 cut.py frame.bin out.bin D
import struct,sys,math
src,dst,D=sys.argv[1],sys.argv[2],float(sys.argv[3])
d=open(src,'rb').read(); o=0
def rd(fmt):
    global o
    v=struct.unpack_from(fmt,d,o); o+=struct.calcsize(fmt); return v
rd('<i'); view=rd('<16f'); rd('<16f'); rd('<18f'); rd('<12B'); rd('<i'); rd('<f')
head_end=o; n=rd('<i')[0]
def mat(m): return [m[0:4],m[4:8],m[8:12],m[12:16]]
def mul(a,b): return [[sum(a[i][k]*b[k][j] for k in range(4)) for j in range(4)] for i in range(4)]
V=mat(view); keep=[]; tris=0
for k in range(n):
    s=o
    t=rd('<16f'); rd('<4B'); rd('<???'); vc,tc=rd('<ii'); idx,hascol=rd('<??')
    verts=rd('<%df'%(vc*3)); rd('<%df'%(vc*3))
    if hascol: rd('<%dB'%(vc*4))
    if idx: rd('<%dH'%(tc*3))
    T=mat(t); W=[[T[j][i] for j in range(4)] for i in range(4)]; MV=mul(W,V)
    dm=min(math.sqrt(sum((verts[3*i]*MV[0][j]+verts[3*i+1]*MV[1][j]+verts[3*i+2]*MV[2][j]+MV[3][j])**2 for j in range(3))) for i in range(vc))
    if dm<=D: keep.append(d[s:o]); tris+=tc
rest=d[o:]
open(dst,'wb').write(d[:head_end]+struct.pack('<i',len(keep))+b''.join(keep)+rest)
print(f"kept {len(keep)} of {n} meshes, {tris} triangles")
