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

    public readonly record struct Item(string Kind, Vector3 Position, float Scale, float Yaw, int Variant, Palette Colours = null);

    /// <summary>
    /// The colours of a scenery theme. <see cref="BroadleafEvery"/>: every n-th tree variant is a
    /// broadleaf, the rest conifers; 0 for conifers only.
    /// </summary>
    public sealed record Palette(Color[] Leaves, Color Bark, Color[] Stone, Color[] Walls, Color[] Roofs, Color Window, int BroadleafEvery = 3);

    public const string DefaultTheme = "meadow";

    // The default colours; the themes below start from them (declared first: static fields initialise in order).
    private static readonly Color[] Leaves = { Color.Hex(0x2F6B2A), Color.Hex(0x3C7F2F), Color.Hex(0x4E8C34), Color.Hex(0x295A2C), Color.Hex(0x6B8E2A) };
    private static readonly Color Bark = Color.Hex(0x5B3E26);
    private static readonly Color[] Stone = { Color.Hex(0x8A8578), Color.Hex(0x77716A), Color.Hex(0x9B907E), Color.Hex(0x6E6A64) };
    private static readonly Color[] Walls = { Color.Hex(0xD8CFC0), Color.Hex(0xB9C3CC), Color.Hex(0xC7A98A), Color.Hex(0x9DA7A0), Color.Hex(0xE3D8B5) };
    private static readonly Color[] Roofs = { Color.Hex(0x8C3B2E), Color.Hex(0x4B5560), Color.Hex(0x6A5A48), Color.Hex(0x3F4E3A) };
    private static readonly Color Window = Color.Hex(0x2C3E50);

    private static readonly Dictionary<string, Palette> Themes = new(StringComparer.OrdinalIgnoreCase)
    {
        [DefaultTheme] = new(Leaves, Bark, Stone, Walls, Roofs, Window),
        ["forest"] = new(Hexes(0x1F4D2B, 0x2A5E33, 0x24502A, 0x3A6B35, 0x2F5A28), Color.Hex(0x4A3220), Stone, Walls, Roofs, Window, 5),
        ["autumn"] = new(Hexes(0xC8641E, 0xD9902B, 0xA8321E, 0xE0B33A, 0x6E7D2E), Color.Hex(0x4E3422), Stone, Walls, Roofs, Window, 2),
        ["snow"] = new(Hexes(0xE9EFF3, 0x2E4F3E, 0xDDE6EC, 0x355A47, 0xC9D6DE), Color.Hex(0x4A3A2E),
            Hexes(0xC8CED4, 0xAEB6BE, 0xE1E6EA, 0x98A1AA), Hexes(0x8E5B3E, 0xC9B79C, 0x7A4E36, 0xD8D2C4), Hexes(0xF4F7F9, 0xE3E9ED),
            Color.Hex(0xF2C46B), 0),
        ["desert"] = new(Hexes(0x7D8C3A, 0x96A04A, 0x6B7A35), Color.Hex(0x7A5A3A),
            Hexes(0xC4733F, 0xB5612F, 0xD38B52, 0xA8562E, 0xE0A56E), Hexes(0xE0C9A0, 0xD4B185, 0xC99E6E, 0xEAD7B4), Hexes(0xB5835A, 0x9E6F48),
            Color.Hex(0x3A2E22), 1),
        ["city"] = new(Leaves, Bark, Hexes(0x7D8187, 0x6A6E74, 0x90949A),
            Hexes(0x9AA4AE, 0x6F7A86, 0xB8BEC4, 0x5D6670, 0xC9C2B5, 0x84909C), Hexes(0x3C4148, 0x2E3238, 0x555B63), Color.Hex(0x9FC7E6), 1),
        // The same blocks after dark: lit windows.
        ["nightcity"] = new(Leaves, Bark, Hexes(0x5E6168, 0x4F5258, 0x6B6F76),
            Hexes(0x4A525C, 0x3A424C, 0x5B636D, 0x2F363F, 0x6A6258, 0x444D58), Hexes(0x22262C, 0x1B1E23, 0x30353C), Color.Hex(0xF5D27A), 1),
    };

    /// <summary>The palette of a theme; an unknown theme is logged and the default one used.</summary>
    public static Palette PaletteFor(string theme)
    {
        if (string.IsNullOrWhiteSpace(theme)) return Themes[DefaultTheme];
        if (Themes.TryGetValue(theme.Trim(), out var p)) return p;
        Log.Warning($"Scenery theme '{theme}' is unknown; using '{DefaultTheme}'");
        return Themes[DefaultTheme];
    }

    public static IEnumerable<string> ThemeNames => Themes.Keys;

    private static Color[] Hexes(params uint[] rgb) => Array.ConvertAll(rgb, c => Color.Hex(c));

    /// <summary>
    /// The scenery's placements: the file's, then the generated ones. Generated items keep
    /// <c>clearance</c> metres plus their own radius free beyond the road's edge.
    /// </summary>
    public static List<Item> Place(TrackContent.ScenerySettings s, VertexPath path, float roadWidth, float groundY)
    {
        var items = new List<Item>();
        var rnd = new System.Random(s.seed);
        var colours = PaletteFor(s.theme);
        foreach (var p in s.placements)
            items.Add(new Item(p.kind ?? "tree", TrackContent.V(p.position), p.scale <= 0 ? 1f : p.scale,
                (float)rnd.NextDouble() * 360f, rnd.Next(1000), colours));

        float half = roadWidth / 2f;
        var plan = PlanView(path);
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
                    if (!Clear(plan, pos, half + s.clearance + radius * scale)) continue;
                    items.Add(new Item(kind, pos, scale, (float)rnd.NextDouble() * 360f, rnd.Next(1000), colours));
                    break;
                }
            }
        }
        Scatter("tree", s.trees, s.nearBand, s.farBand, 2.5f);
        Scatter("rock", s.rocks, s.nearBand * 0.5f, s.farBand * 0.7f, 2f);
        Scatter("building", s.buildings, Math.Max(s.nearBand, 35f), s.farBand + 60f, 12f);
        return items;
    }

    // The centre line seen from above (every point at height 0): its nearest point is the nearest
    // in plan, so an item stays clear of a bridge overhead as well as of the road beside it.
    private static VertexPath PlanView(VertexPath path)
    {
        var points = new Vector3[path.NumPoints];
        for (int i = 0; i < points.Length; i++) points[i] = path.GetPoint(i) with { Y = 0f };
        return new VertexPath(points);
    }

    // Horizontal distance from the nearest point of the centre line, in plan.
    private static bool Clear(VertexPath plan, Vector3 pos, float needed)
    {
        var flat = pos with { Y = 0f };
        var c = plan.GetPointAtDistance(plan.GetClosestDistanceAlongPath(flat), EndOfPathInstruction.Stop);
        float dx = c.X - flat.X, dz = c.Z - flat.Z;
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
            var colours = it.Colours ?? Themes[DefaultTheme];
            switch (it.Kind)
            {
                case "rock": Rock(b, it.Variant, colours); break;
                case "building": Building(b, it.Variant, colours); break;
                case "tree": Tree(b, it.Variant, colours); break;
                default:
                    Log.Warning($"Scenery kind '{it.Kind}' is unknown; placing a tree");
                    Tree(b, it.Variant, colours);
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

    internal static void Tree(MeshBuilder b, int v, Palette p)
    {
        var leaves = p.Leaves[v % p.Leaves.Length];
        var bark = p.Bark;
        if (p.BroadleafEvery > 0 && v % p.BroadleafEvery == 0)
        {
            // Broadleaf: a trunk with a chunky two-box crown.
            b.AddCylinder(Vector3.Zero, new Vector3(0, 3.2f, 0), 0.35f, 7, bark, bark);
            b.AddBox(new Vector3(0, 4.6f, 0), new Vector3(3.6f, 2.8f, 3.6f), leaves.Scale(0.9f), leaves);
            b.AddBox(new Vector3(0.3f, 6.2f, -0.2f), new Vector3(2.4f, 1.6f, 2.4f), leaves.Scale(0.95f), leaves.Scale(1.1f));
        }
        else
        {
            // Conifer: stacked cones on a short trunk, taller or stouter by variant.
            float tall = 1f + (v % 5) * 0.12f;
            b.AddCylinder(Vector3.Zero, new Vector3(0, 1.6f * tall, 0), 0.3f, 6, bark, bark);
            for (int k = 0; k < 3; k++)
            {
                float y = (1.2f + k * 2.1f) * tall;
                b.AddFrustum(new Vector3(0, y, 0), new Vector3(0, y + 3.2f * tall, 0), 2.4f - k * 0.55f, 0f, 8,
                    leaves.Scale(1f + k * 0.06f), leaves.Scale(0.8f));
            }
        }
    }

    private static void Rock(MeshBuilder b, int v, Palette p)
    {
        var c = p.Stone[v % p.Stone.Length];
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

    private static void Building(MeshBuilder b, int v, Palette p)
    {
        var wall = p.Walls[v % p.Walls.Length];
        var roof = p.Roofs[v % p.Roofs.Length];
        var window = p.Window;
        float w = 8f + (v % 4) * 3f, dpt = 8f + (v / 4 % 3) * 3f, h = 10f + (v % 7) * 5f;
        b.AddBox(new Vector3(0, h / 2, 0), new Vector3(w, h, dpt), wall, roof);
        // Rows of windows on every face, just proud of the wall.
        int floors = (int)(h / 3.5f);
        for (int f = 0; f < floors; f++)
        {
            float y = 2f + f * 3.5f;
            if (y + 1.2f > h - 0.5f) break;
            b.AddBox(new Vector3(0, y + 0.6f, dpt / 2 + 0.02f), new Vector3(w * 0.8f, 1.2f, 0.05f), window);
            b.AddBox(new Vector3(0, y + 0.6f, -dpt / 2 - 0.02f), new Vector3(w * 0.8f, 1.2f, 0.05f), window);
            b.AddBox(new Vector3(w / 2 + 0.02f, y + 0.6f, 0), new Vector3(0.05f, 1.2f, dpt * 0.8f), window);
            b.AddBox(new Vector3(-w / 2 - 0.02f, y + 0.6f, 0), new Vector3(0.05f, 1.2f, dpt * 0.8f), window);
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
