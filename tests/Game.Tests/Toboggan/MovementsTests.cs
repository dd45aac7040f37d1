using System.Numerics;
using Wingrush.Engine;
using Wingrush.Game.Toboggan;
using static Wingrush.Game.Tests.Toboggan.ChuteFixture;

namespace Wingrush.Game.Tests.Toboggan;

public class MovementsTests
{
    [Fact]
    public void On_a_two_point_path_the_rider_slides_to_the_second_point_and_is_parked_there()
    {
        using var f = RiderFixture.Create(new[] { new Vector3(0, 0, 0), new Vector3(0, 0, 10) }, m => { m.speed = 5f; m.moveHardness = 1000f; m.ejectionThresold = 0.5f; });
        var m = f.Rider;
        f.Step();
        Assert.Same(TobogganGenerator.TotalPath, m.totalPath);
        Assert.True(Movements.Moving);
        AssertNear(new Vector3(0, 0, 5f / 60f), m.posOnPath, 1e-5f);

        Assert.True(f.Host.RunUntil(() => !m.enabled, 200), "the ride never ended");
        Assert.Equal(1, m.actualWaypoint);
        Assert.InRange(m.posOnPath.Z, 10f - 1e-4f, 10f + 5f / 60f);
        // Parked under a new pivot beside it, at its place, turned like it within five degrees, stretched up to a fifth along z.
        var pivot = m.transform.parent;
        Assert.Equal("Chute", pivot.parent.gameObject.name);
        AssertNear(m.transform.position, pivot.position, 1e-4f);
        Assert.InRange(MathF.Abs(MathX.DeltaAngle(m.transform.eulerAngles.Y, pivot.eulerAngles.Y)), 0f, 5f);
        Assert.InRange(pivot.localScale.Z, 1f, 1.2f);
        Assert.Equal(1f, pivot.localScale.X);
        Assert.Equal(0f, pivot.localEulerAngles.X, 3);

        // Switched off: nothing moves any more.
        var parked = m.transform.position;
        f.Run(30);
        Assert.Equal(parked, m.transform.position);
        Assert.Equal(1, m.actualWaypoint);
    }

    [Fact]
    public void The_segment_advances_at_most_once_a_frame_and_the_rider_stands_still_on_that_frame()
    {
        // Points 3 m apart, 10 m of travel a frame: every segment is overshot at once.
        using var f = RiderFixture.Create(RiderFixture.Straight(12, 3f), m => m.speed = 600f);
        var m = f.Rider;
        int lastWaypoint = m.actualWaypoint;
        var lastPos = m.posOnPath;
        int advances = 0, moves = 0;
        for (int frame = 0; frame < 40 && m.enabled; frame++)
        {
            f.Step();
            int grew = m.actualWaypoint - lastWaypoint;
            Assert.InRange(grew, 0, 1);
            if (grew == 1)
            {
                advances++;
                Assert.Equal(lastPos, m.posOnPath);
            }
            else
            {
                moves++;
                Assert.Equal(10f, Vector3.Distance(lastPos, m.posOnPath), 3);
            }
            lastWaypoint = m.actualWaypoint;
            lastPos = m.posOnPath;
        }
        Assert.Equal(11, m.actualWaypoint);
        Assert.False(m.enabled);
        Assert.Equal(11, advances);
        Assert.True(moves >= 3, $"{moves} frames moved");
    }

    [Theory]
    [InlineData(0.5f, 0.4f, true)]
    [InlineData(-0.5f, 0.4f, true)]
    [InlineData(0.4f, 0.4f, false)]
    [InlineData(0f, 0f, false)]
    [InlineData(0.01f, 0f, true)]
    public void The_rider_is_thrown_off_past_its_threshold_sideways_and_up(float deviation, float threshold, bool thrown)
    {
        using var f = RiderFixture.Create(RiderFixture.Straight(10, 20f), m =>
        {
            m.speed = 0f;
            m.deviation = deviation;
            m.ejectionThresold = threshold;
            m.ejectionForce = 2f;
            m.tobogganWidth = 4f;
            m.moveHardness = 0f;   // the body stays where it is put, so the push shows alone
        });
        var m = f.Rider;
        var before = m.transform.position;
        f.Step();
        Assert.Equal(!thrown, m.onPath);
        if (!thrown) { Assert.Equal(before, m.transform.position); return; }
        // Facing along +z, right is +x: pushed toward the side it drifted to, and up, by the ejection force.
        AssertNear(before + new Vector3(MathF.Sign(deviation) * 2f, 2f, 0f), m.transform.position, 1e-4f);
        Assert.Equal(0f, m.transform.eulerAngles.X, 3);
    }

    [Theory]
    [InlineData(30)]
    [InlineData(60)]
    public void A_flying_rider_sinks_its_fall_speed_every_frame_whatever_the_frame_rate(int fps)
    {
        // No floor: nothing stops the fall.
        using var f = RiderFixture.Create(RiderFixture.Straight(3, 10f), m =>
        {
            m.onPath = false;
            m.fallSpeed = 0.05f;
            m.flyingSpeed = 12f;
        }, step: 1f / fps, floor: false);
        var m = f.Rider;
        m.transform.position = new Vector3(0, 50, 0);
        f.Run(fps);
        AssertNear(new Vector3(0, 50 - fps * 0.05f, 12f), m.transform.position, 1e-3f);
        Assert.False(m.onPath);
    }

    [Fact]
    public void A_landing_puts_the_rider_on_the_nearest_path_point_even_far_from_its_segment()
    {
        var path = RiderFixture.Straight(21, 10f).ToList();
        using var f = RiderFixture.Create(path, m =>
        {
            m.onPath = false;
            m.flyingSpeed = 0f;
            m.fallSpeed = 0.2f;
        });
        var m = f.Rider;
        // Thrown off at the start, coming down beside point 14 (z = 140) and a bit to its side.
        m.transform.position = new Vector3(3f, 1.2f, 141f);
        int frames = 0;
        while (!m.onPath && frames++ < 20) f.Step();
        Assert.True(m.onPath, "the rider never landed");
        Assert.Equal(14, m.actualWaypoint);
        Assert.Equal(path[14], m.posOnPath);
        // Landing takes the frame the probe first finds the floor within half a unit.
        Assert.InRange(m.transform.position.Y, 0f, 0.5f);
    }

    [Fact]
    public void On_equal_distances_the_earlier_path_point_is_the_nearest()
    {
        using var f = RiderFixture.Create(new[] { new Vector3(0, 0, 0), new Vector3(0, 0, 10), new Vector3(0, 0, 20) });
        f.Step();
        Assert.Equal(0, f.Rider.NearestPoint(new Vector3(0, 0, 5)));
        Assert.Equal(1, f.Rider.NearestPoint(new Vector3(0, 0, 15)));
        Assert.Equal(2, f.Rider.NearestPoint(new Vector3(0, 0, 16)));
    }

    [Fact]
    public void The_body_follows_the_ground_beside_the_path_and_turns_toward_the_segment()
    {
        // The path heads along +x; the rider starts facing +z.
        var path = Enumerable.Range(0, 10).Select(i => new Vector3(i * 10f, 0, 100)).ToList();
        using var f = RiderFixture.Create(path, m =>
        {
            m.speed = 0f;
            m.moveHardness = 1000f;
            m.rotationHardness = 6f;
            m.offsetFromGround = 0.25f;
        });
        var m = f.Rider;
        f.Step();
        // Halfway toward +x after 1/6 s... the forward is lerped, then set as the facing.
        var expected = Vector3.Normalize(MathX.Lerp(Vector3.UnitZ, Vector3.UnitX, 0.1f));
        AssertNear(expected, m.transform.forward, 1e-4f);
        f.Run(120);
        AssertNear(Vector3.UnitX, m.transform.forward, 1e-3f);
        // Now facing +x its right is -z: a deviation of 0.5 on a 2 m chute sits half a metre that way, lifted by the offset.
        m.deviation = 0.5f;
        m.ejectionThresold = 1f;
        f.Step();
        AssertNear(new Vector3(0, 0.25f, 99.5f), m.transform.position, 1e-3f);
    }

    [Fact]
    public void While_not_moving_the_point_stays_but_the_rider_still_turns()
    {
        using var f = RiderFixture.Create(new[] { new Vector3(0, 0, 0), new Vector3(10, 0, 0) }, m => { m.speed = 5f; m.rotationHardness = 6f; });
        var m = f.Rider;
        f.Step();
        Movements.Moving = false;
        var at = m.posOnPath;
        var facing = m.transform.forward;
        f.Run(10);
        Assert.Equal(at, m.posOnPath);
        Assert.NotEqual(facing, m.transform.forward);
        Movements.Moving = true;
    }

    [Fact]
    public void A_timed_deviation_adds_its_change_over_the_physics_steps_and_blocks_other_changes_meanwhile()
    {
        using var f = RiderFixture.Create(RiderFixture.Straight(10, 20f), m => { m.speed = 0f; m.ejectionThresold = 5f; });
        var m = f.Rider;
        f.Step();
        m.ApplyTempDeviation(0.6f, 0.1f);
        Assert.False(m.deviationModifAuthorization);
        // The first share is added at once, the rest one per physics step.
        Assert.Equal(0.12f, m.deviation, 5);
        Assert.True(f.Host.RunUntil(() => m.deviationModifAuthorization, 60));
        // Five steps of 0.02 s make 0.1 s, unless the summed floats fall short and a sixth share goes in.
        Assert.InRange(m.deviation, 0.6f - 1e-5f, 0.72f + 1e-5f);
        float done = m.deviation;
        f.Run(20);
        Assert.Equal(done, m.deviation);
    }

    [Fact]
    public void A_timed_multiplicator_speeds_the_rider_for_its_time_in_game_time_and_overlapping_ones_add_up()
    {
        using var f = RiderFixture.Create(RiderFixture.Straight(10, 20f), m => m.speed = 0f);
        var m = f.Rider;
        f.Step();
        m.ApplyTempMultiplicator(1.5f, 0.5f);
        Assert.Equal(1.5f, m.speedMultiplicator, 5);
        f.Run(15);
        m.ApplyTempMultiplicator(2f, 0.5f);
        Assert.Equal(2.5f, m.speedMultiplicator, 5);
        // Paused, the time does not pass.
        Time.timeScale = 0f;
        f.Run(60);
        Assert.Equal(2.5f, m.speedMultiplicator, 5);
        Time.timeScale = 1f;
        f.Run(17);
        Assert.Equal(2f, m.speedMultiplicator, 5);
        f.Run(20);
        Assert.Equal(1f, m.speedMultiplicator, 5);
    }

    [Fact]
    public void The_last_frames_change_of_deviation_is_kept_unsigned_and_per_frame()
    {
        using var f = RiderFixture.Create(RiderFixture.Straight(10, 20f), m => { m.speed = 0f; m.ejectionThresold = 5f; });
        var m = f.Rider;
        f.Step();
        m.deviation = -0.3f;
        f.Step();
        Assert.Equal(0.3f, m.absDeviationAcceleration, 5);
        Assert.Equal(-0.3f, m._lastDeviation);
        f.Step();
        Assert.Equal(0f, m.absDeviationAcceleration);
    }

    [Fact]
    public void The_riders_debug_drawing_is_a_solid_red_ball_on_its_path_point()
    {
        using var f = RiderFixture.Create(RiderFixture.Straight(10, 20f), m => m.speed = 3f);
        var m = f.Rider;
        f.Run(5);
        var g = new GizmoRecorder();
        m.DrawGizmos(g);
        Assert.Equal(new[] { $"solid sphere {m.posOnPath} 0.5 {Color.Red}" }, g.Drawn);
    }
}
