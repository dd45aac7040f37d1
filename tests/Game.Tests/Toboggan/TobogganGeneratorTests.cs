/*
 * Checks how a chute is chained together from modules and turned into the path that riders follow.
 * Modules are placed from the finish upwards, each at the end link of the one before, with the
 * start module last and highest; TotalPath then runs the other way, from top to bottom. Most tests
 * lay an end point and modules of known size, call Generator, and step the host once so that the
 * chute is built before anything is read. TotalPath is static, so it must be read after that step
 * and belongs to the latest chute built.
 */
using System.Numerics;
using Wingrush.Engine;
using Wingrush.Game.Toboggan;
using static Wingrush.Game.Tests.Toboggan.ChuteFixture;

namespace Wingrush.Game.Tests.Toboggan;

public class TobogganGeneratorTests
{
    [Fact]
    public void Each_module_sits_at_the_previous_end_link_with_its_yaw_and_the_chute_runs_from_the_start_module_down()
    {
        using var host = new HeadlessHost();
        GameObject end = null;
        host.World.Scenes.Build(_ => end = EndPoint(new Vector3(5, 0, 5), 90f));
        // One type turning 30 degrees per module: the yaws add up down the chain.
        var bend = Module("Bend", new Vector3(0, 2, -10), 30f);
        var start = Module("Start", new Vector3(0, 1, -4), 0f, segments: 1);
        // Length 4 means three bends and then the start module.
        var g = Generator(host, end, new List<Prefab> { bend }, start, length: 4);
        host.Step();

        var placed = PlacedModules(g);
        Assert.Equal(new[] { "Bend", "Bend", "Bend", "Start" }, placed.Select(m => m.name));
        var previous = end.GetComponent<TobogganModule>().endLink.transform;
        // The first bend takes the end point's yaw of 90, and each bend's link adds 30 for its
        // successor, so the start module ends up at 180.
        float[] yaws = { 90f, 120f, 150f, 180f };
        for (int i = 0; i < placed.Count; i++)
        {
            AssertNear(previous.position, placed[i].transform.position);
            Assert.Equal(yaws[i], placed[i].transform.eulerAngles.Y, 3);
            // Moves on to the link of the module just checked, which is where the next one must
            // sit.
            previous = placed[i].GetComponent<TobogganModule>().endLink.transform;
        }

        // The first bend's link (0, 2, -10) turned 90 degrees to the right lies at (-10, 2, 0) from it.
        AssertNear(new Vector3(5, 0, 5) + new Vector3(-10, 2, 0), placed[1].transform.position);
        // Top to bottom: the start module's points first, the first placed module's last; joins counted once.
        var path = TobogganGenerator.TotalPath;
        // The start module has one segment and so two points. Each bend has three points but
        // shares its upper one with its neighbour, which leaves two new ones per bend.
        Assert.Equal(2 + 2 * 3, path.Count);
        // End links point uphill, so the top of the path is the start module's own end link, and
        // the last point is the finish.
        AssertNear(placed[3].GetComponent<TobogganModule>().endLink.transform.position, path[0]);
        AssertNear(new Vector3(5, 0, 5), path[^1]);
        for (int i = 1; i < path.Count; i++) Assert.True(path[i].Y < path[i - 1].Y, $"point {i} is not below point {i - 1}");
    }

    [Fact]
    public void Path_lists_the_active_descendants_depth_first_without_the_holder()
    {
        using var host = new HeadlessHost();
        TobogganModule m = null;
        host.World.Scenes.Build(_ =>
        {
            var go = new GameObject("Module");
            go.transform.position = new Vector3(100, 0, 0);
            m = go.AddComponent<TobogganModule>();
            var holder = go.CreateChild("Path", new Vector3(0, 5, 0));
            var a = holder.CreateChild("A", new Vector3(1, 0, 0));
            a.CreateChild("A1", new Vector3(0, 1, 0));
            // Offsets add up through the parents: A2 lies at 100 + 1 across and 5 + 2 up, giving
            // (101, 7, 0), and A2a one further along z.
            a.CreateChild("A2", new Vector3(0, 2, 0)).CreateChild("A2a", new Vector3(0, 0, 1));
            holder.CreateChild("Hidden", new Vector3(9, 9, 9)).CreateChild("Under hidden", Vector3.One);
            // Child 1 is "Hidden", as "B" hasn't been added yet. The child beneath it is still
            // switched on itself, but must drop out along with its parent.
            holder.transform.GetChild(1).gameObject.SetActive(false);
            holder.CreateChild("B", new Vector3(2, 0, 0));
            m.pathHolder = holder;
        });
        Assert.Equal(new[]
        {
            new Vector3(101, 5, 0), new Vector3(101, 6, 0), new Vector3(101, 7, 0), new Vector3(101, 7, 1), new Vector3(102, 5, 0),
        }, m.Path);
        // Without a holder the path is empty rather than an error.
        m.pathHolder = null;
        Assert.Empty(m.Path);
    }

    [Fact]
    public void Points_where_modules_join_appear_once_in_their_first_place_and_order()
    {
        using var host = new HeadlessHost();
        GameObject end = null;
        host.World.Scenes.Build(_ => end = EndPoint(Vector3.Zero, 0f));
        var straight = Module("Straight", new Vector3(0, 3, -12), 0f, segments: 3);
        var g = Generator(host, end, new List<Prefab> { straight }, straight, length: 3);
        host.Step();

        // Three modules of four points each, joined twice.
        var path = TobogganGenerator.TotalPath;
        Assert.Equal(3 * 4 - 2, path.Count);
        // Distinct compares floats exactly and would miss two joins that differ by rounding; the
        // count above catches those.
        Assert.Equal(path.Count, path.Distinct().Count());
        // Each module rises 3 and runs back 12 over three segments, so three of them put the top
        // at (0, 9, -36). Every point after it is 1 lower and 4 further along, down to the origin
        // at i = 9.
        var expected = Enumerable.Range(0, 10).Select(i => new Vector3(0, 9 - i, -36 + 4 * i)).ToList();
        for (int i = 0; i < expected.Count; i++) AssertNear(expected[i], path[i]);
    }

    [Fact]
    public void The_rider_starts_on_the_first_point_and_further_riders_are_spaced_along_the_first_segment()
    {
        using var host = new HeadlessHost();
        GameObject end = null;
        host.World.Scenes.Build(_ => end = EndPoint(Vector3.Zero, 0f));
        // With a length of 1 this is the only module, so the empty type list is never drawn from,
        // and its single segment runs from (0, 4, -8) to the origin.
        var start = Module("Start", new Vector3(0, 4, -8), 0f, segments: 1);
        // A rider standing still, so its first frame leaves it where it was placed.
        var g = Generator(host, end, new List<Prefab>(), start, length: 1, aiNumber: 3, rider: Rider(m => m.speed = 0f));
        host.Step();

        var p0 = TobogganGenerator.TotalPath[0];
        var p1 = TobogganGenerator.TotalPath[1];
        var first = g.GetComponentInChildren<Movements>();
        Assert.Equal(p0, first.posOnPath);
        Assert.Equal(g.transform, first.transform.parent);
        // The first rider was placed at share 0 and the share was raised afterwards. With aiNumber
        // 3 the step is 0.25, which matches 1 / (3 + 1).
        Assert.Equal(0.25f, g.spawnPosPercent, 6);

        var second = g.SpawnOneCharacter(g.playerTemplate).GetComponent<Movements>();
        // A quarter of the way down the first segment, here (0, 3, -6).
        var quarter = p0 + (p1 - p0) * 0.25f;
        Assert.Equal(quarter, second.posOnPath);
        AssertNear(quarter, second.transform.position);
        Assert.Equal(0.5f, g.spawnPosPercent, 6);
    }

    /// <summary>
    /// Lengths 1 and 0 give the same chute: the start module alone, counted as one iteration.
    /// </summary>
    [Theory]
    [InlineData(10, 9)]
    [InlineData(2, 1)]
    [InlineData(1, 0)]
    [InlineData(0, 0)]
    public void A_chute_of_length_n_places_n_minus_one_random_modules_then_the_start_module(int length, int random)
    {
        using var host = new HeadlessHost();
        GameObject end = null;
        host.World.Scenes.Build(_ => end = EndPoint(Vector3.Zero, 0f));
        var types = new List<Prefab> { Module("A", new Vector3(0, 1, -5), 0f), Module("B", new Vector3(0, 1, -5), 0f) };
        var g = Generator(host, end, types, Module("Start", new Vector3(0, 1, -5), 0f), length);
        host.Step();

        var names = PlacedModules(g).Select(m => m.name).ToList();
        Assert.Equal(random + 1, names.Count);
        Assert.Equal("Start", names[^1]);
        // The picks are random, so only membership of the type list is checked, not which type
        // comes where.
        Assert.All(names.Take(random), n => Assert.Contains(n, new[] { "A", "B" }));
        Assert.Equal(Math.Max(length, 1), g._iterations);
    }

    [Fact]
    public void Loading_the_scene_twice_rides_two_different_chutes()
    {
        using var host = new HeadlessHost();
        host.World.Scenes.SetBuildList(new[] { new SceneDefinition(TobogganScene.Name, TobogganScene.Build) });
        host.World.Scenes.LoadNow(0);
        host.Step();
        // Keeps the list itself. The second load must assign a new list, because refilling this
        // one would change both results and fail the NotSame check.
        var first = TobogganGenerator.TotalPath;
        host.World.Scenes.LoadNow(0);
        host.Step();
        var second = TobogganGenerator.TotalPath;
        Assert.NotSame(first, second);
        Assert.True(first.Count > 50 && second.Count > 50, $"chutes of {first.Count} and {second.Count} points");
        // Compares the points one by one, so two separate lists with the same points would fail
        // here.
        Assert.NotEqual(first, second);
    }

    [Fact]
    public void A_generator_missing_its_parts_builds_nothing_and_says_what_is_missing()
    {
        // All three requirements are broken at once: the end point has no TobogganModule, the
        // start module is null and there are no types. They must be reported together in one line.
        using var host = new HeadlessHost();
        GameObject end = null;
        host.World.Scenes.Build(_ => end = new GameObject("Bare end"));
        var g = Generator(host, end, new List<Prefab>(), null, length: 5);
        host.Step();
        Assert.Empty(PlacedModules(g));
        // The path has to be an empty list, not null, so code that reads it can still count its
        // points.
        Assert.Empty(TobogganGenerator.TotalPath);
        Assert.True(host.World.Logs.Contains("needs an end point with a TobogganModule, a start module, module types to pick from; no chute is built"),
            string.Join("\n", host.World.Logs.Lines));
    }

    [Fact]
    public void A_chute_of_a_single_point_places_no_rider()
    {
        using var host = new HeadlessHost();
        GameObject end = null;
        host.World.Scenes.Build(_ => end = EndPoint(Vector3.Zero, 0f));
        // The module's only point and its end link both sit at its origin, so all three modules
        // stack on one spot and their points merge into one. That leaves no first segment for a
        // rider to start on.
        var dot = new Prefab("Dot", go =>
        {
            var m = go.AddComponent<TobogganModule>();
            m.pathHolder = go.CreateChild("Path");
            m.pathHolder.CreateChild("Only");
            m.endLink = go.CreateChild("EndLink");
        });
        var g = Generator(host, end, new List<Prefab> { dot }, dot, length: 3);
        host.Step();
        Assert.Single(TobogganGenerator.TotalPath);
        Assert.Null(g.GetComponentInChildren<Movements>());
        Assert.True(host.World.Logs.Contains("the chute has 1 path points, a rider needs at least 2"));
    }

    [Fact]
    public void The_debug_drawing_joins_a_modules_points_and_rings_each_one_in_its_colour()
    {
        using var host = new HeadlessHost();
        GameObject copy = null;
        // With the default two segments, the link at (0, 2, -4) gives three points: the link, the
        // midpoint (0, 1, -2) and the origin.
        host.World.Scenes.Build(_ => copy = Module("M", new Vector3(0, 2, -4), 0f).Instantiate(Vector3.Zero, Quaternion.Identity));
        var m = copy.GetComponent<TobogganModule>();
        m.rayColor = Color.Blue;
        var g = new GizmoRecorder();
        m.DrawGizmos(g);
        Vector3 a = new(0, 2, -4), b = new(0, 1, -2), c = Vector3.Zero;
        // The order matters in this comparison: from the second point on, the line leading to a
        // point is drawn before its ring.
        Assert.Equal(new[]
        {
            $"sphere {a} 0.5 {Color.Blue}", $"line {a} {b} {Color.Blue}", $"sphere {b} 0.5 {Color.Blue}",
            $"line {b} {c} {Color.Blue}", $"sphere {c} 0.5 {Color.Blue}",
        }, g.Drawn);
    }
}
