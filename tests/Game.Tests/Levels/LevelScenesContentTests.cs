using System.Numerics;
using Wingrush.Engine;
using Wingrush.Game.Levels;
using Wingrush.Game.Models;
using Wingrush.Game.Scenes;

namespace Wingrush.Game.Tests.Levels;

/// <summary>The fifteen track files: each loads as itself, is a road of its own and looks like its own place.</summary>
public class LevelScenesContentTests
{
    public static IEnumerable<object[]> Levels() => Enumerable.Range(1, LevelScenes.TrackFiles.Length).Select(k => new object[] { k });

    private static TrackContent Load(HeadlessHost host, int level)
    {
        var t = TrackContent.Load(TrackContent.PathFor(LevelScenes.TrackFiles[level - 1]));
        Assert.False(t.IsBuiltIn, string.Join("\n", host.World.Logs.Lines.Select(l => l.Text)));
        Assert.DoesNotContain(host.World.Logs.Lines, l => l.Level != LogLevel.Info);
        return t;
    }

    private static VertexPath PathOf(TrackContent t) => new(new BezierPath(t.ControlPoints()));

    /// <summary>Points along a path every <paramref name="step"/> metres, found by their position in plan.</summary>
    private sealed class PlanSamples
    {
        private const float Cell = 30f;
        public readonly List<(float d, Vector3 p)> All = new();
        private readonly Dictionary<(int, int), List<int>> _cells = new();

        public PlanSamples(VertexPath path, float step)
        {
            for (float d = 0; d <= path.Length; d += step)
            {
                var p = path.GetPointAtDistance(d, EndOfPathInstruction.Stop);
                var key = Key(p);
                if (!_cells.TryGetValue(key, out var list)) _cells[key] = list = new();
                list.Add(All.Count);
                All.Add((d, p));
            }
        }

        private static (int, int) Key(Vector3 p) => ((int)MathF.Floor(p.X / Cell), (int)MathF.Floor(p.Z / Cell));

        /// <summary>The samples less than <paramref name="radius"/> (at most one cell) from <paramref name="p"/> in plan.</summary>
        public IEnumerable<(float d, Vector3 p)> Near(Vector3 p, float radius)
        {
            var (cx, cz) = Key(p);
            for (int x = cx - 1; x <= cx + 1; x++)
                for (int z = cz - 1; z <= cz + 1; z++)
                    if (_cells.TryGetValue((x, z), out var list))
                        foreach (int i in list)
                            if (Plan(All[i].p - p) < radius) yield return All[i];
        }
    }

    private static float Plan(Vector3 v) => new Vector2(v.X, v.Z).Length();

    // The tightest bend of a track: the smallest radius over any 20 m of it, in plan.
    private static float TightestRadius(VertexPath path)
    {
        float tightest = float.MaxValue;
        for (float d = 0; d + 20f < path.Length; d += 5f)
        {
            var a = path.GetDirectionAtDistance(d, EndOfPathInstruction.Stop);
            var b = path.GetDirectionAtDistance(d + 20f, EndOfPathInstruction.Stop);
            float turn = MathF.Abs(MathX.SignedAngle(a with { Y = 0 }, b with { Y = 0 }, Vector3.UnitY)) * MathX.Deg2Rad;
            if (turn > 1e-3f) tightest = MathF.Min(tightest, 20f / turn);
        }
        return tightest;
    }

    [Fact]
    public void Every_track_file_is_its_own_road_and_look_and_the_cycle_grows_harder()
    {
        using var host = new HeadlessHost();
        var tracks = Enumerable.Range(1, LevelScenes.TrackFiles.Length).Select(k => Load(host, k)).ToList();
        var paths = tracks.Select(PathOf).ToList();
        var lengths = paths.Select(p => p.Length).ToList();

        Assert.Equal(tracks.Count, tracks.Select(t => string.Join(";", t.ControlPoints())).Distinct().Count());
        Assert.Equal(tracks.Count, tracks.Select(t => t.name).Distinct().Count());
        Assert.All(lengths, l => Assert.InRange(l, 1000f, 2200f));
        // Harder over the cycle: longer, narrower, tighter. The first level is the widest and gentlest.
        Assert.True(lengths.TakeLast(5).Average() > lengths.Take(5).Average() + 250f, string.Join(", ", lengths.Select(l => l.ToString("0"))));
        Assert.Equal(lengths.Max(), lengths[^1]);
        for (int k = 1; k < tracks.Count; k++)
            Assert.True(tracks[k].roadWidth <= tracks[k - 1].roadWidth, $"level {k + 1} is wider than level {k}");
        Assert.True(tracks[0].roadWidth >= 13f && tracks[^1].roadWidth <= 9.5f);
        var radii = paths.Select(TightestRadius).ToList();
        Assert.True(radii[0] > 150f, $"level 1's tightest bend has a radius of {radii[0]:0} m");
        Assert.True(radii.Skip(10).Min() < 40f, "no hairpin in the last five levels");
        Assert.True(radii.TakeLast(5).Average() < radii.Take(5).Average() / 2, string.Join(", ", radii.Select(r => r.ToString("0"))));
        // Hills and dips: every level climbs and falls, some a lot.
        var heights = paths.Select(p => p.Points.ToArray().Max(q => q.Y) - p.Points.ToArray().Min(q => q.Y)).ToList();
        Assert.All(heights, h => Assert.True(h > 3f));
        Assert.True(heights.Count(h => h > 15f) >= 4, string.Join(", ", heights.Select(h => h.ToString("0"))));

        // Fog, sky, ground and scenery differ from level to level, and several kinds of scenery are used.
        var looks = tracks.Select(t => $"{t.fog.color} {t.fog.start} {t.fog.end} {t.sky.top} {t.sky.horizon} {t.ground.color} {t.scenery.theme}").ToList();
        Assert.Equal(tracks.Count, looks.Distinct().Count());
        Assert.Equal(tracks.Count, tracks.Select(t => t.fog.color).Distinct().Count());
        Assert.True(tracks.Select(t => t.scenery.theme).Distinct().Count() >= 10);
        Assert.True(tracks.Select(t => (t.scenery.trees, t.scenery.rocks, t.scenery.buildings)).Distinct().Count() >= 10);
        Assert.All(tracks, t => Assert.Contains(t.scenery.theme, Scenery.ThemeNames));
    }

    [Theory]
    [MemberData(nameof(Levels))]
    public void A_track_has_the_full_grid_parking_slots_beyond_the_line_and_the_cars_of_level_1(int level)
    {
        using var host = new HeadlessHost();
        var t = Load(host, level);
        var path = PathOf(t);
        Assert.InRange(t.roadWidth, 8.5f, 15f);
        // Below the steering limit of 0.98, so drifting to the edge launches the car.
        Assert.Equal(0.95f, t.playerCar.ejectionThreshold);
        Assert.Equal(6f, t.playerCar.ejectionForce);
        Assert.Equal(TrackContent.GridSlots, t.grid.Count);
        Assert.Equal(TrackContent.GridSlots, t.finishPositions.Count);
        foreach (var g in t.grid)
        {
            Assert.InRange(g.startDistance, 0f, t.startLineDistance);
            Assert.True(MathF.Abs(g.deviation) < t.playerCar.ejectionThreshold);
        }
        // Parking slots lie on the run-out past the line, 1st the farthest, each on the road.
        float line = path.GetClosestDistanceAlongPath(TrackContent.V(t.finishLine[0]));
        Assert.True(line > t.startLineDistance + 500f);
        float previous = path.Length;
        foreach (var slot in t.finishPositions.Select(TrackContent.V))
        {
            float d = path.GetClosestDistanceAlongPath(slot);
            Assert.InRange(d, line + 20f, previous - 1f);
            var centre = path.GetPointAtDistance(d, EndOfPathInstruction.Stop);
            Assert.True(Vector3.Distance(centre, slot) < t.roadWidth / 2 - 1f, $"slot {slot} is {Vector3.Distance(centre, slot):0.0} m from the centre line");
            previous = d;
        }
        Assert.True(t.ground.height < path.Points.ToArray().Min(p => p.Y) - 2f);
    }

    [Theory]
    [MemberData(nameof(Levels))]
    public void A_track_file_keeps_its_invariants_anchors_slots_hazards_on_the_road_ground_under_all_and_the_finish_last(int level)
    {
        using var host = new HeadlessHost();
        LevelLayout built = null;
        host.World.Scenes.Build(_ => built = LevelBuilder.Build(Load(host, level)));
        var t = built.Content;
        var path = built.Path;
        Assert.True(t.ControlPoints().Count >= 2);
        Assert.Equal(TrackContent.GridSlots, t.grid.Count);
        Assert.Equal(TrackContent.GridSlots, t.finishPositions.Count);

        // The finish line comes after every piece, and the run-out after it is long enough to park in.
        float line = path.GetClosestDistanceAlongPath(TrackContent.V(t.finishLine[0]));
        float lastPiece = path.GetClosestDistanceAlongPath(TrackContent.V(t.pieces[^1].waypoints[^1]));
        Assert.True(line > lastPiece, $"the finish line at {line:0} m is before the last piece's end at {lastPiece:0} m");
        Assert.True(path.Length - line > 100f);

        // Every hazard lies on the road, between the grid and the finish line, and a ramp leaves room to land.
        var hz = t.hazards;
        Assert.NotEmpty(hz.ramps);
        foreach (var r in hz.ramps)
        {
            float d = r.At(line);
            Assert.InRange(d, t.startLineDistance + 40f, line - 60f);
            Assert.True(MathF.Abs(r.deviation) * t.roadWidth / 2 + r.width / 2 <= t.roadWidth / 2 + 0.01f, $"a ramp at {d:0} m reaches off the road");
        }
        foreach (var o in hz.obstacles)
        {
            Assert.InRange(o.At(line), t.startLineDistance, line);
            Assert.InRange(o.deviation, -1f, 1f);
        }
        foreach (var z in hz.noFlyZones) Assert.InRange(z.At(line), 0f, line);
        // The first level's ramp is in the middle of the road: nobody misses it. Later ones may sit to the side.
        if (level == 1) Assert.Contains(hz.ramps, r => r.deviation == 0f && r.width >= 5f);

        // The ground reaches under the whole play area: every point of the road, and its edges, has it below.
        var ground = GameObject.Find("Ground").GetComponent<BoxCollider>().Bounds;
        for (float d = 0; d <= path.Length; d += 10f)
        {
            var f = RoadMesh.FrameAt(path, d);
            foreach (float side in new[] { -1f, 1f })
            {
                var edge = f.Point + f.Right * (side * (t.roadWidth / 2 + 60f));
                Assert.True(edge.X > ground.min.X && edge.X < ground.max.X && edge.Z > ground.min.Z && edge.Z < ground.max.Z,
                    $"no ground under {edge} ({d:0} m along)");
            }
            Assert.True(ground.max.Y < f.Point.Y - 1f, $"the ground at {ground.max.Y} is not below the road at {d:0} m");
        }
    }

    [Theory]
    [MemberData(nameof(Levels))]
    public void A_track_only_meets_itself_on_a_bridge_so_the_nearest_point_of_the_track_is_always_the_right_one(int level)
    {
        using var host = new HeadlessHost();
        var t = Load(host, level);
        var path = PathOf(t);
        var samples = new PlanSamples(path, 2f);
        foreach (var (da, a) in samples.All)
            foreach (var (db, b) in samples.Near(a, 26f))
            {
                if (db - da < 60f) continue;
                if (Plan(a - b) < t.roadWidth + 2f)
                {
                    // Over the road below with room for the cars, and the later pass on top: a car falling off a
                    // bridge lands further back along the track, never ahead of where it was.
                    Assert.True(b.Y - a.Y > 10f, $"the track meets itself at {da:0} and {db:0} m ({b.Y - a.Y:0.0} m higher)");
                }
                else if (MathF.Abs(a.Y - b.Y) < 10f)
                    Assert.True(Vector3.Distance(a, b) > 25f, $"the track comes within {Vector3.Distance(a, b):0} m of itself at {da:0} and {db:0} m");
            }
        for (float d = 0; d < path.Length; d += 4)
        {
            var f = RoadMesh.FrameAt(path, d);
            foreach (float lateral in new[] { 0f, 6f, -6f })
            {
                float found = path.GetClosestDistanceAlongPath(f.Point + f.Right * lateral);
                Assert.True(MathF.Abs(found - d) < 1.5f, $"at {d} m, {lateral} m aside, the nearest distance is {found}");
            }
        }
    }

    [Theory]
    [MemberData(nameof(Levels))]
    public void No_pillar_or_scenery_stands_in_the_road(int level)
    {
        using var host = new HeadlessHost();
        LevelLayout built = null;
        host.World.Scenes.Build(_ => built = LevelBuilder.Build(Load(host, level)));
        var t = built.Content;
        var path = built.Path;
        float half = t.roadWidth / 2;
        var road = new PlanSamples(path, 1f);

        // A pillar reaches from the ground up to the road it carries; where it stands under another part of
        // the road it must end below that road, not pass through it.
        var supports = GameObject.Find("RoadSupports").GetComponent<MeshRenderer>().mesh;
        var top = new Dictionary<(int, int), float>();
        foreach (var v in supports.vertices)
        {
            var key = ((int)MathF.Round(v.X * 100), (int)MathF.Round(v.Z * 100));
            top[key] = top.TryGetValue(key, out float y) ? MathF.Max(y, v.Y) : v.Y;
        }
        foreach (var v in supports.vertices.Where(v => MathF.Abs(v.Y - built.GroundHeight) < 0.01f))
        {
            float pillarTop = top[((int)MathF.Round(v.X * 100), (int)MathF.Round(v.Z * 100))];
            foreach (var (_, q) in road.Near(v, half))
                Assert.True(pillarTop < q.Y + 0.5f, $"a pillar at {v} rises to {pillarTop:0.0} through the road at {q}");
        }

        // Trees, rocks, buildings and cliffs keep clear of every part of the road, bridges included; lamps stand
        // just beyond its edge; arches span it, their legs clear of it.
        var items = Scenery.Place(t.scenery, path, t.roadWidth, built.GroundHeight, t.road.lampSpacing);
        Assert.True(items.Count > t.scenery.placements.Count);
        foreach (var it in items)
        {
            if (it.Kind == "arch")
            {
                float legs = Scenery.ArchSpan / 2 * it.Scale;
                Assert.True(legs > half + 1f, $"an arch of {2 * legs:0} m over a road {t.roadWidth} m wide");
                continue;
            }
            float clear = it.Kind == "lamp" ? half + 1f : half + 5f;
            foreach (var (d, q) in road.Near(it.Position, clear))
                Assert.Fail($"{it.Kind} at {it.Position} is {Plan(q - it.Position):0.0} m from the centre line at {d:0} m");
        }
    }

    [Fact]
    public void A_scenery_theme_recolours_the_scenery_and_an_unknown_theme_is_reported_and_drawn_in_the_default_colours()
    {
        using var host = new HeadlessHost();
        var path = new VertexPath(new BezierPath(new[] { Vector3.Zero, new Vector3(0, 0, 200), new Vector3(60, 0, 400) }));
        Color[] Colours(string theme)
        {
            var settings = new TrackContent.ScenerySettings { seed = 9, trees = 30, rocks = 20, buildings = 6, theme = theme };
            var parent = new GameObject("Scenery " + theme);
            Scenery.Build(parent.transform, Scenery.Place(settings, path, 10f, -5f));
            return parent.GetComponentsInChildren<MeshRenderer>().SelectMany(r => r.mesh.colors).ToArray();
        }
        var meadow = Colours(Scenery.DefaultTheme);
        Assert.NotEmpty(meadow);
        foreach (var theme in new[] { "forest", "autumn", "snow", "desert", "city", "nightcity" })
        {
            var c = Colours(theme);
            Assert.NotEqual(meadow, c);
        }
        Assert.DoesNotContain(host.World.Logs.Lines, l => l.Level != LogLevel.Info);

        Assert.Equal(meadow, Colours("lava"));
        Assert.True(host.World.Logs.Contains("Scenery theme 'lava' is unknown; using 'meadow'"));
        Assert.Equal(meadow, Colours(null));
    }
}
