using System.Numerics;
using Wingrush.Engine;

namespace Wingrush.Game;

/// <summary>
/// Trees, rocks and buildings on the ground beside the track: the file's own placements plus
/// a seeded scatter (the same every time the level loads). Objects are merged into one mesh
/// per ground cell so the scene stays at a few dozen draws.
/// </summary>
public static class Scenery
{
    public const float CellSize = 200f;

    public readonly record struct Item(string Kind, Vector3 Position, float Scale, float Yaw, int Variant);

    /// <summary>
    /// The scenery's placements: the file's, then the generated ones. Generated items keep
    /// <c>clearance</c> metres plus their own radius free beyond the road's edge.
    /// </summary>
    public static List<Item> Place(TrackContent.ScenerySettings s, VertexPath path, float roadWidth, float groundY)
    {
        var items = new List<Item>();
        var rnd = new System.Random(s.seed);
        foreach (var p in s.placements)
            items.Add(new Item(p.kind ?? "tree", TrackContent.V(p.position), p.scale <= 0 ? 1f : p.scale,
                (float)rnd.NextDouble() * 360f, rnd.Next(1000)));

        float half = roadWidth / 2f;
        void Scatter(string kind, int count, float near, float far, float radius)
        {
            for (int n = 0; n < count; n++)
            {
                for (int attempt = 0; attempt < 8; attempt++)
                {
                    float d = (float)rnd.NextDouble() * path.Length;
                    var f = RoadMesh.FrameAt(path, d);
                    float side = rnd.Next(2) == 0 ? -1f : 1f;
                    // Denser close to the road, thinning out towards the far band.
                    float u = (float)rnd.NextDouble();
                    float lateral = half + near + (far - near) * u * u;
                    float scale = 0.75f + 0.6f * (float)rnd.NextDouble();
                    var pos = f.Point + f.Right * (side * lateral);
                    pos.Y = groundY;
                    if (!Clear(path, pos, half + s.clearance + radius * scale)) continue;
                    items.Add(new Item(kind, pos, scale, (float)rnd.NextDouble() * 360f, rnd.Next(1000)));
                    break;
                }
            }
        }
        Scatter("tree", s.trees, s.nearBand, s.farBand, 2.5f);
        Scatter("rock", s.rocks, s.nearBand * 0.5f, s.farBand * 0.7f, 2f);
        Scatter("building", s.buildings, Math.Max(s.nearBand, 35f), s.farBand + 60f, 12f);
        return items;
    }

    // Horizontal distance from the nearest point of the centre line.
    private static bool Clear(VertexPath path, Vector3 pos, float needed)
    {
        var c = path.GetPointAtDistance(path.GetClosestDistanceAlongPath(pos), EndOfPathInstruction.Stop);
        float dx = c.X - pos.X, dz = c.Z - pos.Z;
        return dx * dx + dz * dz >= needed * needed;
    }

    /// <summary>Builds the placements into merged meshes, one object per ground cell, under <paramref name="parent"/>.</summary>
    public static int Build(Transform parent, IEnumerable<Item> items)
    {
        var cells = new Dictionary<(int, int), MeshBuilder>();
        foreach (var it in items)
        {
            var key = ((int)MathF.Floor(it.Position.X / CellSize), (int)MathF.Floor(it.Position.Z / CellSize));
            if (!cells.TryGetValue(key, out var b)) cells[key] = b = new MeshBuilder();
            b.Transform = Matrix4x4.CreateScale(it.Scale) * Matrix4x4.CreateFromQuaternion(MathX.Euler(0, it.Yaw, 0))
                          * Matrix4x4.CreateTranslation(it.Position);
            switch (it.Kind)
            {
                case "rock": Rock(b, it.Variant); break;
                case "building": Building(b, it.Variant); break;
                case "tree": Tree(b, it.Variant); break;
                default:
                    Log.Warning($"Scenery kind '{it.Kind}' is unknown; placing a tree");
                    Tree(b, it.Variant);
                    break;
            }
        }
        var material = new Material(Color.White, "scenery");
        foreach (var ((cx, cz), b) in cells)
        {
            var g = new GameObject($"Scenery {cx},{cz}");
            g.transform.SetParent(parent, false);
            var r = g.AddComponent<MeshRenderer>();
            r.mesh = b.ToMesh($"scenery {cx},{cz}");
            r.material = material;
        }
        return cells.Count;
    }

    private static readonly Color[] Leaves = { Color.Hex(0x2F6B2A), Color.Hex(0x3C7F2F), Color.Hex(0x4E8C34), Color.Hex(0x295A2C), Color.Hex(0x6B8E2A) };
    private static readonly Color Bark = Color.Hex(0x5B3E26);

    private static void Tree(MeshBuilder b, int v)
    {
        var leaves = Leaves[v % Leaves.Length];
        if (v % 3 == 0)
        {
            // Broadleaf: a trunk with a chunky two-box crown.
            b.AddCylinder(Vector3.Zero, new Vector3(0, 3.2f, 0), 0.35f, 7, Bark, Bark);
            b.AddBox(new Vector3(0, 4.6f, 0), new Vector3(3.6f, 2.8f, 3.6f), leaves.Scale(0.9f), leaves);
            b.AddBox(new Vector3(0.3f, 6.2f, -0.2f), new Vector3(2.4f, 1.6f, 2.4f), leaves.Scale(0.95f), leaves.Scale(1.1f));
        }
        else
        {
            // Conifer: stacked cones on a short trunk, taller or stouter by variant.
            float tall = 1f + (v % 5) * 0.12f;
            b.AddCylinder(Vector3.Zero, new Vector3(0, 1.6f * tall, 0), 0.3f, 6, Bark, Bark);
            for (int k = 0; k < 3; k++)
            {
                float y = (1.2f + k * 2.1f) * tall;
                b.AddFrustum(new Vector3(0, y, 0), new Vector3(0, y + 3.2f * tall, 0), 2.4f - k * 0.55f, 0f, 8,
                    leaves.Scale(1f + k * 0.06f), leaves.Scale(0.8f));
            }
        }
    }

    private static readonly Color[] Stone = { Color.Hex(0x8A8578), Color.Hex(0x77716A), Color.Hex(0x9B907E), Color.Hex(0x6E6A64) };

    private static void Rock(MeshBuilder b, int v)
    {
        var c = Stone[v % Stone.Length];
        Span<Vector3> k = stackalloc Vector3[8];
        var rnd = new System.Random(v);
        for (int i = 0; i < 8; i++)
        {
            float j() => 0.75f + 0.5f * (float)rnd.NextDouble();
            bool right = (i & 1) != 0, top = (i & 2) != 0, fr = (i & 4) != 0;
            k[i] = new Vector3((right ? 1.6f : -1.6f) * j(), top ? 1.8f * j() : -0.3f, (fr ? 1.4f : -1.4f) * j());
            if (top) { k[i].X *= 0.6f; k[i].Z *= 0.6f; }
        }
        b.AddHexahedron(k, c, c.Scale(1.12f));
    }

    private static readonly Color[] Walls = { Color.Hex(0xD8CFC0), Color.Hex(0xB9C3CC), Color.Hex(0xC7A98A), Color.Hex(0x9DA7A0), Color.Hex(0xE3D8B5) };
    private static readonly Color[] Roofs = { Color.Hex(0x8C3B2E), Color.Hex(0x4B5560), Color.Hex(0x6A5A48), Color.Hex(0x3F4E3A) };
    private static readonly Color Window = Color.Hex(0x2C3E50);

    private static void Building(MeshBuilder b, int v)
    {
        var wall = Walls[v % Walls.Length];
        var roof = Roofs[v % Roofs.Length];
        float w = 8f + (v % 4) * 3f, dpt = 8f + (v / 4 % 3) * 3f, h = 10f + (v % 7) * 5f;
        b.AddBox(new Vector3(0, h / 2, 0), new Vector3(w, h, dpt), wall, roof);
        // Rows of windows on every face, just proud of the wall.
        int floors = (int)(h / 3.5f);
        for (int f = 0; f < floors; f++)
        {
            float y = 2f + f * 3.5f;
            if (y + 1.2f > h - 0.5f) break;
            b.AddBox(new Vector3(0, y + 0.6f, dpt / 2 + 0.02f), new Vector3(w * 0.8f, 1.2f, 0.05f), Window);
            b.AddBox(new Vector3(0, y + 0.6f, -dpt / 2 - 0.02f), new Vector3(w * 0.8f, 1.2f, 0.05f), Window);
            b.AddBox(new Vector3(w / 2 + 0.02f, y + 0.6f, 0), new Vector3(0.05f, 1.2f, dpt * 0.8f), Window);
            b.AddBox(new Vector3(-w / 2 - 0.02f, y + 0.6f, 0), new Vector3(0.05f, 1.2f, dpt * 0.8f), Window);
        }
        if (v % 2 == 0) b.AddBox(new Vector3(w * 0.2f, h + 1f, 0), new Vector3(2.5f, 2f, 2.5f), roof.Scale(0.8f));
    }

    /// <summary>The ground: a large plane of gently varied patches at <paramref name="y"/>.</summary>
    public static Mesh BuildGround(Vector3 min, Vector3 max, float y, Color colour, float margin = 900f, int cells = 48)
    {
        var b = new MeshBuilder();
        float x0 = min.X - margin, z0 = min.Z - margin;
        float sx = (max.X - min.X + 2 * margin) / cells, sz = (max.Z - min.Z + 2 * margin) / cells;
        for (int i = 0; i < cells; i++)
            for (int j = 0; j < cells; j++)
            {
                float shade = 0.9f + 0.16f * RoadMesh.Hash(i * 7919 + j * 104729);
                var a = new Vector3(x0 + i * sx, y, z0 + j * sz);
                b.AddQuad(a, a + new Vector3(0, 0, sz), a + new Vector3(sx, 0, sz), a + new Vector3(sx, 0, 0),
                    Vector3.UnitY, colour.Scale(shade));
            }
        return b.ToMesh("ground");
    }
}
