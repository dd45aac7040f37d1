# The share of a dumped frame's triangles (bench/FrameProbe) that fall inside the view.
# Usage: python3 cull.py frame.bin
import sys
from dump import Dump, mat, mul, clip_coords, outcode
f = Dump(sys.argv[1])
VP = mul(mat(f.view), mat(f.proj))
tot_in = tot = 0
for k, m in enumerate(f.meshes()):
    oc = [outcode(c) for c in clip_coords(m, VP)]
    inside = 0
    for q in range(m.tc):
        a, b, c = m.ind[3*q:3*q+3]
        if (oc[a] & oc[b] & oc[c]) == 0: inside += 1
    tot += m.tc; tot_in += inside
    print(f"mesh {k}: {m.tc} tris, {inside} intersect the view ({100*inside/m.tc:.0f}%)")
print(f"total {tot} tris, {tot_in} intersect the view ({100*tot_in/tot:.0f}%)")
