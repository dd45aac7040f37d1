/*
 * Checks how TobogganSteering moves a rider sideways: by drag or key, by the push of a bend and by
 * the push of the chute's wall. Steered builds a rider on a given path and runs one frame. The
 * tests then feed input through the host, or place the rider and call BendDrift and WallDrift
 * directly. Results are read from the rider's deviation, which is 0 in the middle, positive to the
 * right and negative to the left, with 0.9 as the threshold for a throw.
 */
using System.Numerics;
using Wingrush.Engine;
using Wingrush.Game.Core;
using Wingrush.Game.Tests.Race;
using Wingrush.Game.Toboggan;
using static Wingrush.Game.Tests.Toboggan.ChuteFixture;

namespace Wingrush.Game.Tests.Toboggan;

public class TobogganSteeringTests
{
    // A rider with the player's steering on a flat floor, after its first frame.
    private static (RiderFixture F, TobogganSteering S) Steered(IEnumerable<Vector3> path, Action<Movements> setup = null)
    {
        var f = RiderFixture.Create(path, m =>
        {
            m.speed = 10f;
            m.tobogganWidth = 4f;
            m.ejectionThresold = 0.9f;
            m.ejectionForce = 2f;
            m.moveHardness = 12f;
            // Runs after the defaults and before the first frame, so a test can override any of
            // them.
            setup?.Invoke(m);
        }, steered: true);
        f.Step();
        return (f, f.Steering);
    }

    [Fact]
    public void A_drag_to_the_right_moves_the_rider_right_and_a_lifted_finger_lets_it_drift_back()
    {
        var (f, s) = Steered(RiderFixture.Straight(40, 10f));
        using var _ = f;
        var m = s._movements;
        f.Host.Input.PointerPress(540, 600);
        f.Step();
        // Twenty moves of 24 pixels bring the finger from 540 to 1020, where it is lifted below.
        for (int i = 1; i <= 20; i++) { f.Host.Input.PointerMove(540 + i * 24, 600); f.Step(); }
        Assert.True(m.deviation > 0.3f, $"deviation {m.deviation} after a drag of 480 pixels");
        Assert.True(m.onPath);
        // Body to the right of the path (+x when heading +z).
        Assert.True(m.transform.position.X > 0.5f, $"body at x {m.transform.position.X}");
        float dragged = m.deviation;
        f.Host.Input.PointerRelease(1020, 600);
        f.Run(120);
        // After two seconds at least half of the deviation must be gone, and the lower bound of 0
        // forbids swinging over to the left.
        Assert.InRange(m.deviation, 0f, dragged * 0.5f);
    }

    [Fact]
    public void A_held_steering_key_steers_like_a_drag()
    {
        var (f, s) = Steered(RiderFixture.Straight(40, 10f));
        using var _ = f;
        f.Host.Input.KeyDown(Key.Left);
        f.Run(15);
        Assert.True(s._movements.deviation < -0.2f, $"deviation {s._movements.deviation}");
        f.Host.Input.KeyUp(Key.Left);
    }

    [Fact]
    public void Dragging_past_the_edge_throws_the_rider_off_and_it_lands_in_the_middle_without_a_second_throw()
    {
        var (f, s) = Steered(RiderFixture.Straight(40, 10f), m => { m.flyingSpeed = 10f; m.fallSpeed = 0.1f; });
        using var _ = f;
        var m = s._movements;
        f.Host.Input.PointerPress(540, 600);
        f.Step();
        int frame = 0;
        // The loop ends with the throw, and the cap of 120 frames turns a rider that never flies
        // into a failed assert.
        for (int x = 540; m.onPath && frame < 120; frame++) { f.Host.Input.PointerMove(x += 40, 600); f.Step(); }
        Assert.False(m.onPath, "never thrown off");
        Assert.True(m.deviation > 0.9f);
        f.Host.Input.PointerRelease(2000, 600);
        Assert.True(f.Host.RunUntil(() => m.onPath, 120), "never landed");
        // The landing frame ran; from the next frame on the rider rides the middle and stays on.
        for (int i = 0; i < 30; i++)
        {
            f.Step();
            Assert.True(m.onPath, $"thrown off again {i + 1} frames after the landing");
        }
        Assert.Equal(0f, m.deviation, 3);
    }

    [Fact]
    public void A_timed_deviation_is_left_alone_by_the_steering()
    {
        var (f, s) = Steered(RiderFixture.Straight(40, 10f));
        using var _ = f;
        var m = s._movements;
        m.ApplyTempDeviation(0.5f, 0.2f);
        // Without a finger the steering would pull the rider back to the middle all the while.
        Assert.True(f.Host.RunUntil(() => m.deviationModifAuthorization, 60));
        Assert.InRange(m.deviation, 0.5f - 1e-4f, 0.55f + 1e-4f);
        // Then the steering takes over and lets the rider drift back.
        float done = m.deviation;
        f.Run(60);
        Assert.InRange(m.deviation, 0f, done * 0.8f);
    }

    [Theory]
    [InlineData(20f, -1)]
    [InlineData(-20f, 1)]
    [InlineData(0f, 0)]
    public void A_bend_pushes_toward_its_outside(float degreesPerSegment, int sign)
    {
        // Segments of 5 m turning by a fixed angle each: a right-hand bend (positive) pushes left.
        var path = new List<Vector3> { Vector3.Zero };
        float yaw = 0f;
        for (int i = 0; i < 6; i++)
        {
            // The point is added before the yaw grows, so the first segment runs straight along +z
            // and the bend lies between it and the second.
            path.Add(path[^1] + new Vector3(MathF.Sin(yaw * MathX.Deg2Rad), 0, MathF.Cos(yaw * MathX.Deg2Rad)) * 5f);
            yaw += degreesPerSegment;
        }
        var (f, s) = Steered(path);
        using var _ = f;
        // The expected drift is that of the bend after the first segment, so the rider must still
        // be on it.
        Assert.Equal(0, s._movements.actualWaypoint);
        float drift = s.BendDrift(s._movements);
        Assert.Equal(sign, MathF.Sign(drift));
        // Push times turn per metre times speed: 20 degrees are 0.349 rad, over 5 m 0.0698, at
        // speed 10 about 0.698 times bendPush.
        if (sign != 0) Assert.Equal(s.bendPush * 20f * MathX.Deg2Rad / 5f * 10f, MathF.Abs(drift), 3);
    }

    [Fact]
    public void The_chute_wall_pushes_a_rider_riding_up_it_back_in_and_the_narrowing_pushes_hardest()
    {
        foreach (var (narrow, label) in new[] { (1f, "straight"), (0.72f, "narrowing") })
        {
            var shape = new TobogganContent.ModuleShape { name = label, length = 60f, slope = new() { 0f }, narrowTo = narrow, pointSpacing = 5f };
            var line = new ChuteLine(shape);
            // Shifted 60 along z to match the chute object placed below, so path and mesh lie on
            // each other.
            var points = line.Stations(12).Select(d => line.At(d).Centre + new Vector3(0, 0, 60)).ToList();
            // Half-way, a metre off the row of the mesh there (a probe along a shared edge may slip between its triangles).
            var at = points[6] + new Vector3(0, 0, 1);
            // With speed 0 the rider stays at the chosen spot while its deviation is set by hand.
            var (f, s) = Steered(points, m => { m.speed = 0f; m.actualWaypoint = 6; m.posOnPath = at; });
            using var _ = f;
            f.Host.World.Scenes.Build(__ =>
            {
                var chute = new GameObject("Chute") { layer = GameLayers.Road };
                chute.transform.position = new Vector3(0, 0, 60);
                chute.AddComponent<MeshCollider>().sharedMesh = ChuteMesh.BuildSurface(line, 4f, ChuteMesh.Ice, "test chute");
            });
            // The fixture's flat floor has to go before the step, or it could be found in place of
            // the chute's curved surface.
            Component.Destroy(f.Floor);
            f.Step();
            var m = s._movements;
            // Close to the edge but under the 0.9 at which the rider would be thrown off.
            m.deviation = 0.85f;
            float atWall = s.WallDrift(m);
            m.deviation = 0.2f;
            Assert.Equal(0f, s.WallDrift(m));
            m.deviation = -0.85f;
            float other = s.WallDrift(m);
            // The two walls mirror each other, so their pushes must cancel out.
            Assert.True(MathF.Abs(other + atWall) < 1e-3f, $"{label}: the walls push {atWall} and {other}");
            Assert.True(atWall < 0f, $"{label}: no push back at deviation 0.85 ({atWall})");
            // The gap between -0.8 here and -0.6 for the plain wall keeps the two cases clearly
            // apart.
            if (narrow < 1f) Assert.True(atWall < -0.8f, $"the narrowing pushes only {atWall}");
            else Assert.True(atWall > -0.6f, $"a plain wall pushes {atWall}");
        }
    }
}
