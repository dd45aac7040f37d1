# What the drawn triangles of a dumped frame (bench/FrameProbe) come to: outside the view, facing away,
# smaller than a pixel, or seen. Usage: python3 faces.py frame.bin
import sys
from dump import Dump, mat, mul, clip_coords, outcode
f = Dump(sys.argv[1])
VP = mul(mat(f.view), mat(f.proj))
stats = dict(total=0, outside=0, back=0, tiny=0, front=0, near_clip=0)
for m in f.meshes():
    clip = clip_coords(m, VP)
    codes = [outcode(c) for c in clip]
    for q in range(m.tc):
        a, b, c = m.ind[3*q:3*q+3]; stats['total'] += 1
        if codes[a] & codes[b] & codes[c]: stats['outside'] += 1; continue
        if min(clip[v][3] for v in (a, b, c)) <= 1e-3: stats['near_clip'] += 1; continue
        p = [(clip[v][0]/clip[v][3]*270, clip[v][1]/clip[v][3]*480) for v in (a, b, c)]
        cross = (p[1][0]-p[0][0])*(p[2][1]-p[0][1]) - (p[2][0]-p[0][0])*(p[1][1]-p[0][1])
        # game: camera-facing triangles are clockwise on screen (cross < 0 with y up)
        if cross > 0: stats['back'] += 1
        elif abs(cross)/2 < 1.0: stats['tiny'] += 1
        else: stats['front'] += 1
print(stats)
