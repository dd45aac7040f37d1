# Rewrites a dump keeping meshes whose nearest vertex is within D of the camera (eye space)
# (the probe then times the frame without the far meshes). Usage: python3 cut.py frame.bin out.bin D
import struct, sys, math
from dump import Dump, mat, mul, world
src, dst, D = sys.argv[1], sys.argv[2], float(sys.argv[3])
f = Dump(src)
V = mat(f.view); keep = []; tris = 0
for m in f.meshes():
    MV = mul(world(m.t), V)
    nearest = min(math.sqrt(sum((m.verts[3*i]*MV[0][j]+m.verts[3*i+1]*MV[1][j]+m.verts[3*i+2]*MV[2][j]+MV[3][j])**2 for j in range(3))) for i in range(m.vc))
    if nearest <= D: keep.append(f.data[m.start:m.end]); tris += m.tc
d = f.data
open(dst, 'wb').write(d[:f.head_end] + struct.pack('<i', len(keep)) + b''.join(keep) + d[f.o:])
print(f"kept {len(keep)} of {f.count} meshes, {tris} triangles")
