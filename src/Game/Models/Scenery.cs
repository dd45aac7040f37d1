using System.Numerics;
using Wingrush.Engine;
using Wingrush.Game.Levels;

namespace Wingrush.Game.Models;

/// <summary>
/// Trees, rocks and buildings on the ground beside the track: the file's own placements plus
/// a seeded scatter (the same every time the level loads). Objects are merged into one mesh
/// per ground cell so the scene stays at a few dozen draws.
/// </summary>
public static class Scenery
{
    public const float CellSize = 200f;

    /// <summary>
    /// One object to build. <see cref="Size"/> is used by the kinds that have no fixed shape:
    /// a cliff's width, height and depth.
    /// </summary>
    public readonly record struct Item(string Kind, Vector3 Position, float Scale, float Yaw, int Variant, Palette Colours = null,
        Vector3 Size = default);

    /// <summary>The kinds of scenery a file may place.</summary>
    public static readonly string[] Kinds = { "tree", "rock", "building", "house", "cactus", "lamp", "arch", "cliff" };

    /// <summary>
    /// The colours of a scenery theme. <see cref="BroadleafEvery"/>: every n-th tree variant is a
    /// broadleaf, the rest conifers; 0 for conifers only.
    /// </summary>
    public sealed record Palette(Color[] Leaves, Color Bark, Color[] Stone, Color[] Walls, Color[] Roofs, Color Window, int BroadleafEvery = 3)
    {
        /// <summary>Windows and lamps glow (drawn unlit): the town after dark.</summary>
        public bool Lit { get; init; }
        /// <summary>Most trees are cacti.</summary>
        public bool Cacti { get; init; }
    }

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
            Color.Hex(0x3A2E22), 1) { Cacti = true },
        // Red rock and dry scrub.
        ["canyon"] = new(Hexes(0x7A8A3C, 0x8E8A45, 0x5E6E32), Color.Hex(0x6A4A30),
            Hexes(0xA8482A, 0xB85A34, 0x93402A, 0xC86E44, 0x8A3A24), Hexes(0xD9B48C, 0xC99E6E), Hexes(0x8E5A3A, 0x7A4A2E),
            Color.Hex(0x2E2218), 1) { Cacti = true },
        // Sea cliffs: wind-bent pines over grey granite and white cottages.
        ["coast"] = new(Hexes(0x2E5E3A, 0x3F7A44, 0x4B8A4A), Color.Hex(0x4E3A2A),
            Hexes(0x9CA3A8, 0x868E94, 0xB4BABE, 0x777E84), Hexes(0xF2F0EA, 0xE8E4DA, 0xDDE6EE), Hexes(0x2F5E8C, 0x8C3B2E, 0x3C4A5A),
            Color.Hex(0x24384C), 2),
        ["city"] = new(Leaves, Bark, Hexes(0x7D8187, 0x6A6E74, 0x90949A),
            Hexes(0x9AA4AE, 0x6F7A86, 0xB8BEC4, 0x5D6670, 0xC9C2B5, 0x84909C), Hexes(0x3C4148, 0x2E3238, 0x555B63), Color.Hex(0x9FC7E6), 1),
        // The same blocks after dark: lit windows.
        ["nightcity"] = new(Leaves, Bark, Hexes(0x5E6168, 0x4F5258, 0x6B6F76),
            Hexes(0x4A525C, 0x3A424C, 0x5B636D, 0x2F363F, 0x6A6258, 0x444D58), Hexes(0x22262C, 0x1B1E23, 0x30353C), Color.Hex(0xF5D27A), 1) { Lit = true },
        // The city at dusk: warm walls under a purple sky, the first windows lit.
        ["dusk"] = new(Hexes(0x3E5A3A, 0x4A6A40), Bark, Hexes(0x7A6E72, 0x6A5E64, 0x8A7E80),
            Hexes(0xB88A74, 0x9A7A80, 0xC9A088, 0x7E6A78, 0xD8B49A, 0x8C7470), Hexes(0x4A3438, 0x3A2A30, 0x5A4044), Color.Hex(0xFFC46A), 1) { Lit = true },
        // Dark pines in the night, lamps along the road.
        ["night"] = new(Hexes(0x16301E, 0x1E3A24, 0x122818), Color.Hex(0x2E2218), Hexes(0x4E5258, 0x42464C, 0x5A5E64),
            Hexes(0x3A4048, 0x2E343C), Hexes(0x1E2228, 0x262A30), Color.Hex(0xF5D27A), 0) { Lit = true },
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
    public static List<Item> Place(TrackContent.ScenerySettings s, VertexPath path, float roadWidth, float groundY, float lampSpacing = 0f)
    {
        var items = new List<Item>();
        var rnd = new System.Random(s.seed);
        var colours = PaletteFor(s.theme);
        float half = roadWidth / 2f;
        foreach (var p in s.placements)
        {
            string kind = p.kind ?? "tree";
            var pos = TrackContent.PlacementPosition(p, path, groundY);
            float yaw = (float)rnd.NextDouble() * 360f, scale = p.scale <= 0 ? 1f : p.scale;
            if (p.distance is float d)
            {
                var f = RoadMesh.FrameAt(path, d);
                yaw = MathF.Atan2(f.Forward.X, f.Forward.Z) * MathX.Rad2Deg;
                // An arch stands on the road and spans it, whatever the road's width.
                if (kind == "arch") { pos = f.Point + f.Right * p.offset; scale *= (roadWidth + 6f) / ArchSpan; }
            }
            items.Add(new Item(kind, pos, scale, yaw, rnd.Next(1000), colours));
        }

        var plan = PlanView(path);
        if (lampSpacing > 0f) Lamps(items, path, plan, half, groundY, lampSpacing, colours);
        if (s.walls != null)
            foreach (var w in s.walls) RockWalls(items, w, path, plan, half, groundY, rnd, colours);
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
        Scatter(colours.Cacti ? "cactus" : "tree", s.trees, s.nearBand, s.farBand, 2.5f);
        Scatter("rock", s.rocks, s.nearBand * 0.5f, s.farBand * 0.7f, 2f);
        Scatter("building", s.buildings, Math.Max(s.nearBand, 35f), s.farBand + 60f, 12f);
        return items;
    }

    // Street lamps on both sides, staggered, their arms reaching over the road.
    private static void Lamps(List<Item> items, VertexPath path, VertexPath plan, float half, float groundY, float spacing, Palette colours)
    {
        spacing = MathF.Max(spacing, 8f);
        int n = 0;
        for (float d = spacing / 2; d < path.Length; d += spacing / 2, n++)
        {
            var f = RoadMesh.FrameAt(path, d);
            float side = (n & 1) == 0 ? 1f : -1f;
            var pos = f.Point + f.Right * (side * (half + 1.2f));
            // Only where the road runs near the ground: no lamps on stilts.
            if (f.Point.Y - groundY > 4f) continue;
            pos.Y = groundY;
            if (!Clear(plan, pos, half + 1f)) continue;
            float heading = MathF.Atan2(f.Forward.X, f.Forward.Z) * MathX.Rad2Deg;
            items.Add(new Item("lamp", pos, (f.Point.Y - groundY + 7f) / 7f, heading - 90f * side, n, colours));
        }
    }

    // Chunks of rock side by side from the ground to above the road: a cliff face, or with both
    // sides a canyon. A chunk that would stand on another part of the road is left out.
    private static void RockWalls(List<Item> items, TrackContent.Wall w, VertexPath path, VertexPath plan, float half, float groundY,
        System.Random rnd, Palette colours)
    {
        const float step = 9f, depth = 10f;
        float from = Math.Clamp(w.from, 0f, path.Length), to = Math.Clamp(w.to, 0f, path.Length);
        for (float d = from; d <= to; d += step)
        {
            var f = RoadMesh.FrameAt(path, d);
            float yaw = MathF.Atan2(f.Forward.X, f.Forward.Z) * MathX.Rad2Deg;
            for (int side = -1; side <= 1; side += 2)
            {
                if (w.side != 0 && side != Math.Sign(w.side)) continue;
                float jitter = (float)rnd.NextDouble();
                var pos = f.Point + f.Right * (side * (half + w.gap + depth / 2 + jitter * 3f));
                pos.Y = groundY;
                if (!Clear(plan, pos, half + 2f + depth / 2)) continue;
                float height = f.Point.Y + w.height * (0.8f + 0.4f * (float)rnd.NextDouble()) - groundY;
                items.Add(new Item("cliff", pos, 1f, yaw + (jitter - 0.5f) * 16f, rnd.Next(1000), colours,
                    new Vector3(step * 1.5f, MathF.Max(height, 2f), depth)));
            }
        }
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

    /// <summary>
    /// Builds the placements into merged meshes, one object per ground cell (and one more per cell
    /// for what glows: lit windows, lamp heads), under <paramref name="parent"/>.
    /// </summary>
    public static int Build(Transform parent, IEnumerable<Item> items) => Build(parent, Meshes(items));

    /// <summary>One ground cell's merged mesh, lit or glowing.</summary>
    public readonly record struct Cell(string Name, Mesh Mesh, bool Glow);

    /// <summary>
    /// The placements' merged meshes, one per ground cell and one more per cell for what glows.
    /// Touches no scene: a level's can be made ahead, away from the frame that builds the level.
    /// </summary>
    public static List<Cell> Meshes(IEnumerable<Item> items)
    {
        var cells = new Dictionary<(int, int), (MeshBuilder lit, MeshBuilder glow)>();
        var reported = new HashSet<string>();
        foreach (var it in items)
        {
            var key = ((int)MathF.Floor(it.Position.X / CellSize), (int)MathF.Floor(it.Position.Z / CellSize));
            if (!cells.TryGetValue(key, out var c)) cells[key] = c = (new MeshBuilder(), new MeshBuilder());
            var (b, glow) = c;
            b.Transform = Matrix4x4.CreateScale(it.Scale) * Matrix4x4.CreateFromQuaternion(MathX.Euler(0, it.Yaw, 0))
                          * Matrix4x4.CreateTranslation(it.Position);
            glow.Transform = b.Transform;
            var colours = it.Colours ?? Themes[DefaultTheme];
            switch (it.Kind)
            {
                case "rock": SceneryShapes.Rock(b, it.Variant, colours); break;
                case "building": SceneryShapes.Building(b, colours.Lit ? glow : b, it.Variant, colours); break;
                case "house": SceneryShapes.House(b, colours.Lit ? glow : b, it.Variant, colours); break;
                case "tree": SceneryShapes.Tree(b, it.Variant, colours); break;
                case "cactus": SceneryShapes.Cactus(b, it.Variant, colours); break;
                case "lamp": SceneryShapes.Lamp(b, glow, colours); break;
                case "arch": SceneryShapes.Arch(b, glow, it.Variant, colours); break;
                case "cliff": SceneryShapes.Cliff(b, it.Variant, it.Size, colours); break;
                default:
                    if (reported.Add(it.Kind)) Log.Warning($"Scenery kind '{it.Kind}' is unknown; placing a tree");
                    SceneryShapes.Tree(b, it.Variant, colours);
                    break;
            }
        }
        var meshes = new List<Cell>();
        foreach (var ((cx, cz), (b, glow)) in cells)
        {
            if (b.VertexCount > 0) meshes.Add(new Cell($"{cx},{cz}", b.ToMesh($"scenery {cx},{cz}"), false));
            if (glow.VertexCount > 0) meshes.Add(new Cell($"{cx},{cz} glow", glow.ToMesh($"scenery {cx},{cz} glow"), true));
        }
        return meshes;
    }

    /// <summary>One object per cell mesh under <paramref name="parent"/>; how many.</summary>
    public static int Build(Transform parent, List<Cell> cells)
    {
        var material = new Material(Color.White, "scenery");
        var glowing = new Material(Color.White, "scenery glow") { unlit = true };
        foreach (var cell in cells)
        {
            var g = new GameObject($"Scenery {cell.Name}");
            g.transform.SetParent(parent, false);
            var r = g.AddComponent<MeshRenderer>();
            r.mesh = cell.Mesh;
            r.material = cell.Glow ? glowing : material;
            if (cell.Glow) r.castShadow = false;
        }
        return cells.Count;
    }

    /// <summary>Span of an arch at scale 1, metres between the inner faces of its legs.</summary>
    public const float ArchSpan = 20f;

    /// <summary>One tree on its own, for a scene that dresses itself (the toboggan's chute).</summary>
    internal static void Tree(MeshBuilder b, int v, Palette p) => SceneryShapes.Tree(b, v, p);


    /// <summary>
    /// The ground: a large plane at <paramref name="y"/> in patches that drift between its colour and
    /// <paramref name="accent"/> (meadow and earth, sand and rock, snow and ice) in broad blotches, with a
    /// little per-patch grain so it never reads as one flat sheet.
    /// </summary>
    public static Mesh BuildGround(Vector3 min, Vector3 max, float y, Color colour, Color? accent = null, float margin = 900f, int cells = 64)
    {
        var b = new MeshBuilder();
        var second = accent ?? colour.Scale(0.78f);
        float x0 = min.X - margin, z0 = min.Z - margin;
        float sx = (max.X - min.X + 2 * margin) / cells, sz = (max.Z - min.Z + 2 * margin) / cells;
        for (int i = 0; i < cells; i++)
            for (int j = 0; j < cells; j++)
            {
                float grain = 0.93f + 0.12f * RoadMesh.Hash(i * 7919 + j * 104729);
                // Two slow waves at odd angles make blotches a few patches across.
                float blotch = 0.5f + 0.28f * MathF.Sin(i * 0.37f + j * 0.21f) + 0.22f * MathF.Sin(i * 0.13f - j * 0.41f + 1.7f);
                float t = Math.Clamp((blotch - 0.45f) * 2.2f, 0f, 1f);
                var c = Color.Lerp(colour, second, t).Scale(grain);
                var a = new Vector3(x0 + i * sx, y, z0 + j * sz);
                b.AddQuad(a, a + new Vector3(0, 0, sz), a + new Vector3(sx, 0, sz), a + new Vector3(sx, 0, 0), Vector3.UnitY, c);
            }
        return b.ToMesh("ground");
    }
}
