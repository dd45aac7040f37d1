/*
 * Checks how a GameManager turns waypoints from scene pieces and a finish line into the anchors of
 * the track's path, and when it leaves the path's existing curve in place. Most tests build a
 * small world by hand: Piece and FinishLine make the waypoint transforms, and Manager ties them to
 * a PathCreator. That happens inside the Scenes.Build callback, and the results are read after
 * Build has returned. Two tests start from a ready RaceFixture instead, for the car's start and
 * the scene fog.
 */
using System.Numerics;
using Wingrush.Engine;
using Wingrush.Game.Core;
using Wingrush.Game.Race;

namespace Wingrush.Game.Tests.Race;

public class TrackConstructionTests
{
    // A piece placed and turned in the world, so the test sees world positions, not local ones.
    private static GameObject Piece(string name, Vector3 at, float yaw, params Vector3[] local)
    {
        // The waypoints are children given in the piece's own space, so its place and turn carry
        // over to them. At (20, 2, 80) with a yaw of 90, local (0, -1, 40) ends up at world (60,
        // 1, 80).
        var g = new GameObject(name);
        g.transform.position = at;
        g.transform.rotation = MathX.Euler(0, yaw, 0);
        // A null list gives a piece with no WayPoints component at all, which is a different case
        // from a component with an empty list.
        if (local == null) return g;
        var wp = g.AddComponent<WayPoints>();
        foreach (var p in local) wp.waypoints.Add(g.CreateChild("wp", p).transform);
        return g;
    }

    private static Finish FinishLine(params Vector3[] world)
    {
        var g = new GameObject("Finish") { tag = Tags.Finish };
        var f = g.AddComponent<Finish>();
        // World positions are set here, unlike the local ones in Piece. Called without points, it
        // gives an empty array, not null.
        f.finishLineWayPoints = world.Select(p => { var c = g.CreateChild("fin"); c.transform.position = p; return c.transform; }).ToArray();
        return f;
    }

    private static GameManager Manager(List<GameObject> pieces, Finish finish, PathCreator path)
    {
        // The fields are filled after AddComponent has returned, so the track can't be built from
        // them until later. That is why the tests look at the path after Build, not inside it.
        var m = new GameObject("GameManager").AddComponent<GameManager>();
        m.Paths = pieces;
        m.finish = finish;
        m.path = path;
        return m;
    }

    private static void AssertNear(Vector3 expected, Vector3 actual, float tol = 1e-3f) =>
        Assert.True(Vector3.Distance(expected, actual) <= tol, $"expected {expected}, got {actual}");

    [Fact]
    public void Waypoints_of_each_piece_then_the_finish_line_become_the_anchors_in_order_and_pieces_without_waypoints_are_skipped()
    {
        using var host = new HeadlessHost();
        GameManager m = null; PathCreator path = null;
        List<GameObject> pieces = null;
        host.World.Scenes.Build(_ =>
        {
            pieces = new List<GameObject>
            {
                Piece("four", new Vector3(0, 0, 0), 0, new(0, 0, 0), new(0, 1, 20), new(3, 2, 40), new(8, 2, 60)),
                Piece("none", new Vector3(500, 0, 500), 0, null),
                Piece("three", new Vector3(20, 2, 80), 90, new(0, 0, 0), new(0, 0, 20), new(0, -1, 40)),
            };
            path = new GameObject("path").AddComponent<PathCreator>();
            m = Manager(pieces, FinishLine(new(80, 1, 70), new(100, 1, 60)), path);
        });

        var expected = new List<Vector3>
        {
            new(0, 0, 0), new(0, 1, 20), new(3, 2, 40), new(8, 2, 60),
            // The third piece is turned 90 degrees: its local +z runs along world +x.
            new(20, 2, 80), new(40, 2, 80), new(60, 1, 80),
            new(80, 1, 70), new(100, 1, 60),
        };
        // Four waypoints, none from the bare piece, three from the turned one and two from the
        // finish line make 9.
        Assert.Equal(9, m.mainControlPoints.Count);
        for (int i = 0; i < 9; i++)
        {
            AssertNear(expected[i], m.mainControlPoints[i]);
            AssertNear(expected[i], path.bezierPath.Anchors[i]);
        }
        Assert.False(path.bezierPath.IsClosed);
        Assert.Same(m, GameManager.Instance);
    }

    [Fact]
    public void An_empty_piece_list_builds_the_track_from_the_finish_line_alone()
    {
        using var host = new HeadlessHost();
        PathCreator path = null;
        host.World.Scenes.Build(_ =>
        {
            path = new GameObject("path").AddComponent<PathCreator>();
            Manager(new List<GameObject>(), FinishLine(new(0, 0, 0), new(10, 3, 30), new(0, 5, 60)), path);
        });
        Assert.Equal(new[] { new Vector3(0, 0, 0), new Vector3(10, 3, 30), new Vector3(0, 5, 60) }, path.bezierPath.Anchors);
        // Heights are kept: the curve is not flattened.
        AssertNear(new Vector3(0, 5, 60), path.path.GetPointAtDistance(path.path.Length, EndOfPathInstruction.Stop));
    }

    [Fact]
    public void The_path_starts_at_the_first_waypoint_and_is_open_at_its_end()
    {
        using var host = new HeadlessHost();
        PathCreator path = null;
        host.World.Scenes.Build(_ =>
        {
            path = new GameObject("path").AddComponent<PathCreator>();
            Manager(new List<GameObject> { Piece("p", new Vector3(5, 1, 5), 0, new(0, 0, 0), new(10, 0, 40)) },
                FinishLine(new(15, 2, 90), new(40, 2, 130)), path);
        });
        var vp = path.path;
        AssertNear(new Vector3(5, 1, 5), vp.GetPointAtDistance(0));
        var last = new Vector3(40, 2, 130);
        AssertNear(last, vp.GetPointAtDistance(vp.Length + 3f, EndOfPathInstruction.Stop));
        // Under the loop rule a distance past the end wraps round to near the start, not the end.
        var looped = vp.GetPointAtDistance(vp.Length + 3f, EndOfPathInstruction.Loop);
        // Three past the end wraps to 3 along from the start, and the straight line to that point
        // can't be longer than the way along the curve, so 3.5 leaves a little slack. The two ends
        // are about 130 apart, which keeps the looped point well over 100 from the last one.
        Assert.True(Vector3.Distance(looped, new Vector3(5, 1, 5)) < 3.5f, $"looped to {looped}");
        Assert.True(Vector3.Distance(looped, last) > 100f);
    }

    [Fact]
    public void A_car_with_start_distance_zero_stands_on_the_first_waypoint()
    {
        using var f = RaceFixture.Create(startDistance: 0f);
        f.Host.Step();
        AssertNear(Vector3.Zero, f.Car.transform.position);
        Assert.Equal(0f, f.Car.distanceTravelled);
    }

    [Fact]
    public void Without_any_waypoint_the_path_keeps_its_scene_curve()
    {
        using var host = new HeadlessHost();
        PathCreator path = null;
        var scene = new BezierPath(new[] { new Vector3(0, 0, 0), new Vector3(0, 0, 50) });
        host.World.Scenes.Build(_ =>
        {
            path = new GameObject("path").AddComponent<PathCreator>();
            // The curve goes in before the manager exists, so Assert.Same can show that this very
            // object is still in use and not an equal copy.
            path.bezierPath = scene;
            Manager(new List<GameObject> { Piece("bare", Vector3.Zero, 0, null) }, FinishLine(), path);
        });
        Assert.Same(scene, path.bezierPath);
    }

    [Fact]
    public void A_single_waypoint_is_reported_and_the_scene_curve_stays()
    {
        using var host = new HeadlessHost();
        PathCreator path = null;
        var scene = new BezierPath(new[] { new Vector3(0, 0, 0), new Vector3(0, 0, 50) });
        host.World.Scenes.Build(_ =>
        {
            path = new GameObject("path").AddComponent<PathCreator>();
            path.bezierPath = scene;
            // One point is too few for a curve. Unlike the case with none, this one must also
            // leave a message in the log.
            Manager(new List<GameObject>(), FinishLine(new Vector3(1, 2, 3)), path);
        });
        Assert.Same(scene, path.bezierPath);
        Assert.True(host.World.Logs.Contains("at least two waypoints"));
    }

    [Fact]
    public void Waypoints_are_read_once_so_moving_one_later_leaves_the_track_alone()
    {
        using var host = new HeadlessHost();
        PathCreator path = null; GameObject piece = null;
        host.World.Scenes.Build(_ =>
        {
            piece = Piece("p", Vector3.Zero, 0, new(0, 0, 0), new(0, 0, 50));
            path = new GameObject("path").AddComponent<PathCreator>();
            Manager(new List<GameObject> { piece }, FinishLine(new Vector3(0, 0, 100)), path);
        });
        // Index 1 is the piece's second waypoint, which became the second anchor. Moving it 30
        // sideways and running three frames would shift that anchor if the manager read the
        // transforms again.
        piece.GetComponent<WayPoints>().waypoints[1].position = new Vector3(30, 0, 50);
        host.Run(3);
        AssertNear(new Vector3(0, 0, 50), path.bezierPath.Anchors[1]);
    }

    [Fact]
    public void The_manager_switches_the_scene_fog_on_when_it_becomes_active()
    {
        using var f = RaceFixture.Create();
        Assert.True(f.Host.World.Render.fog);
        // Fog is turned off by hand first, so that finding it on again must come from the
        // reactivation and not from the first start.
        f.Host.World.Render.fog = false;
        f.Manager.gameObject.SetActive(false);
        f.Manager.gameObject.SetActive(true);
        Assert.True(f.Host.World.Render.fog);
    }
}
