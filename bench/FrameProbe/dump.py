# Reads a frame the game dumped (WINGRUSH_DUMP_FILE): its view and projection, and its meshes one
# by one, for the scripts beside it (cull.py, faces.py, cut.py).
import struct

MAGIC = 0x57524450

class Mesh:
    """One drawn mesh: its transform (raylib's, column-vector), counts, vertices, triangle indices,
    and where its record lies in the file (start, end)."""
    __slots__ = ('t', 'vc', 'tc', 'verts', 'ind', 'start', 'end')

class Dump:
    def __init__(self, path):
        self.data = open(path, 'rb').read()
        self.o = 0
        assert self.rd('<i')[0] == MAGIC, "not a frame dump"
        self.view = self.rd('<16f'); self.proj = self.rd('<16f')
        self.rd('<18f'); self.rd('<12B'); self.rd('<i'); self.rd('<f')
        self.head_end = self.o
        self.count = self.rd('<i')[0]

    def rd(self, fmt):
        v = struct.unpack_from(fmt, self.data, self.o); self.o += struct.calcsize(fmt); return v

    def meshes(self):
        """The meshes in file order; after the last, self.o is where the rest of the file begins."""
        for _ in range(self.count):
            m = Mesh(); m.start = self.o
            m.t = self.rd('<16f'); self.rd('<4B'); self.rd('<???'); m.vc, m.tc = self.rd('<ii'); idx, hascol = self.rd('<??')
            m.verts = self.rd('<%df' % (m.vc * 3)); self.rd('<%df' % (m.vc * 3))
            if hascol: self.rd('<%dB' % (m.vc * 4))
            m.ind = self.rd('<%dH' % (m.tc * 3)) if idx else list(range(m.tc * 3))
            m.end = self.o
            yield m

# System.Numerics row-major memory: M11..M44; clip = v * View * Proj (row vector).
def mat(m): return [m[0:4], m[4:8], m[8:12], m[12:16]]
def mul(a, b): return [[sum(a[i][k] * b[k][j] for k in range(4)) for j in range(4)] for i in range(4)]
# raylib's transform is the transpose of the row-vector world matrix.
def world(t):
    T = mat(t); return [[T[j][i] for j in range(4)] for i in range(4)]

def clip_coords(m, VP):
    """The mesh's vertices in clip space (x, y, z, w) under the view-projection VP."""
    M = mul(world(m.t), VP)
    return [tuple(m.verts[3*i]*M[0][j]+m.verts[3*i+1]*M[1][j]+m.verts[3*i+2]*M[2][j]+M[3][j] for j in range(4)) for i in range(m.vc)]

def outcode(c):
    """Which of the view's six planes a clip-space point lies beyond, one bit each."""
    x, y, z, w = c; b = 0
    if x < -w: b |= 1
    if x > w: b |= 2
    if y < -w: b |= 4
    if y > w: b |= 8
    if z < -w: b |= 16
    if z > w: b |= 32
    return b
