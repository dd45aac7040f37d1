/*
 * Runs cars over ramps, into obstacles, through no-fly zones and off the road in a headless
 * simulation, and checks motion, sounds, haptics and game state. A test builds a RulesFixture,
 * often with one hazard on a straight road, starts the race without drivers, sets a car's distance
 * and speed, and then steps frame by frame. Launched and DriveInto are the shared stepping loops;
 * they take the player's PathFollower or an opponent's AIPathFollower as a Component. Sounds and
 * haptics are gathered after each step, because the fixture's event lists are read per frame.
 */
using System.Numerics;
using Wingrush.Engine;
using Wingrush.Game.Audio;
using Wingrush.Game.Levels;
using Wingrush.Game.Race;

namespace Wingrush.Game.Tests.Race;

public class HazardTests
{
    /// <summary>
    /// Distance along the road, in metres, of the single hazard; start positions and limits below
    /// are offsets from it.
    /// </summary>
    private const float HazardAt = 200f;

    private static RulesFixture WithRamp(bool player, bool ai) => RulesFixture.Create(RulesFixture.Straight(h => h.ramps.Add(
        new TrackContent.Ramp { distance = HazardAt, deviation = 0f, width = 5f, canPlayerJump = player, canAiJump = ai })));

    // Drives the car on from where it is with no one steering; true if it left the road within 40 m.
    private static bool Launched(RulesFixture f, Component car, Func<bool> onPath, Func<float> distance, Action<float> eachFrame = null)
    {
        // At 60 frames a second and 30 m/s a car covers 0.5 m a frame, so from 20 m before the
        // ramp it needs about 40 frames to reach it and 120 to get 40 m past.
        for (int i = 0; i < 120 && distance() < HazardAt + 40f; i++)
        {
            f.Host.Step();
            // Called before the onPath check, so the callback also sees the very frame in which
            // the car leaves the road.
            eachFrame?.Invoke(distance());
            if (!onPath()) return true;
        }
        // The car passed the ramp, or ran out of frames, without leaving the road.
        return false;
    }

    [Theory]
    [InlineData(true, true)]
    [InlineData(true, false)]
    [InlineData(false, true)]
    [InlineData(false, false)]
    public void A_ramp_launches_the_cars_its_flags_name_and_lets_the_others_drive_over(bool player, bool ai)
    {
        using var f = WithRamp(player, ai);
        f.StartWithoutDrivers();
        var car = f.Player;
        // With the steering off, the car holds its line and meets the ramp on the centre.
        car.playerControl.enabled = false;
        RulesFixture.SetDistance(car, HazardAt - 20f, 30f);
        int flySounds = 0;
        bool flew = Launched(f, car, () => car.onPath, () => car.distanceTravelled, _ => flySounds += f.Events.Sounds.Count(s => s == SoundNames.CAR_FLY));
        Assert.Equal(player, flew);
        // The launch and the ramp both play the flight sound.
        Assert.Equal(player ? 2 : 0, flySounds);

        var opponent = f.Opponents[0];
        // Off the centre on purpose: a mirrored deviation of 0 could not be told from an untouched
        // one.
        opponent.deviation = 0.3f;
        RulesFixture.SetDistance(opponent, HazardAt - 20f, 30f);
        float deviationAtLaunch = float.NaN;
        // The callback overwrites the value each frame and Launched returns at the launch, so what
        // remains is the deviation of the launch frame.
        bool aiFlew = Launched(f, opponent, () => opponent.onPath, () => opponent.distanceTravelled, _ => deviationAtLaunch = opponent.deviation);
        Assert.Equal(ai, aiFlew);
        if (!ai) return;
        // Mirrored across the centre line for the frame of the launch, on the centre line once down.
        Assert.Equal(-0.3f, deviationAtLaunch, 4);
        Assert.True(f.Host.RunUntil(() => opponent.onPath, 600), "the opponent never came down");
        Assert.Equal(0f, opponent.deviation);
        // onGround marks a car lying beside the road; this one came down on the road itself.
        Assert.False(opponent.onGround);
    }

    // One crate of 2 kg on the centre line; the cars started, nobody steering or driving them.
    private static RulesFixture WithObstacle(out ObstacleControl obstacle)
    {
        var f = RulesFixture.Create(RulesFixture.Straight(h => h.obstacles.Add(
            new TrackContent.Obstacle { distance = HazardAt, deviation = 0f, kind = "crate", mass = 2f })));
        f.StartWithoutDrivers();
        f.Player.playerControl.enabled = false;
        obstacle = f.Level.Rules.Obstacles[0];
        return f;
    }

    /// <summary>
    /// What one contact did: Impulse is the obstacle's change of velocity times its mass, and Spin
    /// its change of angular velocity, both over the single step after the contact. Heading and
    /// SpeedAfter belong to the car and are read before that step.
    /// </summary>
    private sealed record Hit(Vector3 Impulse, Vector3 Spin, Vector3 Heading, float SpeedAfter, List<string> Sounds, List<string> Haptics);

    // Drives the car into the obstacle and measures the push: the car's collider is taken away
    // after the contact, so the next step moves the obstacle by the impulse alone.
    private static Hit DriveInto(RulesFixture f, Component car, Collider carCollider, ObstacleControl obstacle, float speed, bool landBoost = false)
    {
        var body = obstacle.physicsBody;
        // Remembered so the loop can notice a contact by change: a first hit flips collided, while
        // a later hit leaves it true and shows in currentSpeed.
        bool was = obstacle.collided;
        float before = obstacle.currentSpeed;
        // Without acceleration the car arrives at exactly the speed asked for, and with deviation
        // 0 it meets the obstacle head-on. landBoost is written on each call, so an earlier boost
        // does not carry over.
        if (car is PathFollower p) { p.acclearionRate = 0f; p.landBoost = landBoost; p.deviation = 0f; }
        else { ((AIPathFollower)car).acclearionRate = 0f; ((AIPathFollower)car).deviation = 0f; }
        // Measured from where the obstacle is now, not from HazardAt, because callers move it
        // between hits.
        float d = Track(f).GetClosestDistanceAlongPath(body.position) - 6f;
        RulesFixture.SetDistance(car, d, speed);
        var sounds = new List<string>();
        var haptics = new List<string>();
        // Even the slowest run, 12 m/s or 0.2 m a frame, covers the 6 m in 30 frames, so 60 leave
        // room.
        for (int i = 0; i < 60; i++)
        {
            f.Host.Step();
            sounds.AddRange(f.Events.Sounds);
            haptics.AddRange(f.Events.Haptics);
            // Any one sign is enough. An opponent's first hit changes collided but neither
            // currentSpeed nor the haptics, so that check cannot be dropped.
            if (obstacle.collided != was || obstacle.currentSpeed != before || haptics.Count > 0) break;
        }
        // The collider stays off when the method returns; a caller that needs this car to touch
        // something again must switch it back on.
        carCollider.enabled = false;
        var heading = car.transform.forward;
        var v0 = body.velocity;
        var w0 = body.angularVelocity;
        // Read before the extra step, so it is the speed the contact itself left the car with.
        float speedAfter = car is PathFollower pf ? pf.speed : ((AIPathFollower)car).speed;
        f.Host.Step();
        return new Hit((body.velocity - v0) * body.mass, body.angularVelocity - w0, heading, speedAfter, sounds, haptics);
    }

    private static VertexPath Track(RulesFixture f) => f.Track;

    /// <summary>
    /// The collider sits on a child named "Collider" of the car object, not on the follower
    /// component.
    /// </summary>
    private static Collider ColliderOf(Component car) =>
        (car is PathFollower p ? p.Car : ((AIPathFollower)car).Car).transform.Find("Collider").gameObject.GetComponent<BoxCollider>();

    [Fact]
    public void The_first_hit_by_the_player_at_40_knocks_the_obstacle_away_with_32_along_its_heading_and_the_car_drops_to_5()
    {
        using var f = WithObstacle(out var obstacle);
        var hit = DriveInto(f, f.Player, ColliderOf(f.Player), obstacle, 40f);

        Assert.True(obstacle.collided);
        // The first push is 0.8 of the car's speed: 0.8 * 40 = 32.
        Assert.Equal(32f, obstacle.currentSpeed, 3);
        Assert.Equal(ObstacleControl.HitSpeed, hit.SpeedAfter);
        // currentSpeed is the nominal push; this checks what the body really received. For a 2 kg
        // crate an impulse of 32 means a gain of about 16 m/s, and the accepted range is 29.76 to
        // 33.6.
        Assert.InRange(Vector3.Dot(hit.Impulse, hit.Heading), 32f * 0.93f, 32f * 1.05f);
        // Pushed above its centre, it tumbles forward over its front edge.
        Assert.True(MathF.Abs(Vector3.Dot(hit.Spin, Vector3.Cross(Vector3.UnitY, hit.Heading))) > 1f, $"spin {hit.Spin}");
        Assert.Contains(SoundNames.Car_Collide_After_Jump, hit.Sounds);
        Assert.Contains(nameof(HapticType.MediumImpact), hit.Haptics);
    }

    [Fact]
    public void An_obstacle_is_held_still_until_hit_tumbles_away_and_is_held_still_again_once_it_lies_at_rest()
    {
        using var f = WithObstacle(out var obstacle);
        var start = obstacle.transform.position;
        f.Host.RunSeconds(1f);
        // Kinematic means that neither gravity nor contacts move the body, hence the exact
        // comparison of positions below.
        Assert.True(obstacle.physicsBody.isKinematic);
        Assert.Equal(start, obstacle.transform.position);
        DriveInto(f, f.Player, ColliderOf(f.Player), obstacle, 40f);
        Assert.False(obstacle.physicsBody.isKinematic);
        // Allows 15 seconds of simulated time; becoming kinematic again is the sign that the
        // obstacle has settled.
        Assert.True(f.Host.RunUntil(() => obstacle.physicsBody.isKinematic, 60 * 15), "the obstacle never came to rest");
        var rest = obstacle.transform.position;
        // Guards against a crate that turns kinematic too early, right where it was hit.
        Assert.True(Vector3.Distance(start, rest) > 10f, $"knocked only from {start} to {rest}");
        Assert.True(rest.Y > RulesFixture.GroundHeight - 0.5f, "it fell through the ground");
        f.Host.RunSeconds(1f);
        Assert.Equal(rest, obstacle.transform.position);
    }

    [Fact]
    public void A_player_just_landed_keeps_its_speed_through_a_fresh_obstacle()
    {
        using var f = WithObstacle(out var obstacle);
        // Same hit as the plain one at 40, with landBoost as the one difference: the push stays 32
        // and just the drop to HitSpeed is skipped.
        var hit = DriveInto(f, f.Player, ColliderOf(f.Player), obstacle, 40f, landBoost: true);
        Assert.True(obstacle.collided);
        Assert.Equal(40f, hit.SpeedAfter);
        Assert.InRange(Vector3.Dot(hit.Impulse, hit.Heading), 32f * 0.93f, 32f * 1.05f);
    }

    [Fact]
    public void A_later_hit_pushes_with_half_the_cars_speed_at_least_10_and_leaves_the_speed_alone()
    {
        using var f = WithObstacle(out var obstacle);
        var collider = ColliderOf(f.Player);
        // Uses up the first hit. collided stays true from here on, which puts both runs of the
        // loop under the rule for later hits.
        DriveInto(f, f.Player, collider, obstacle, 40f);
        // Half of 12 is 6, which is raised to the minimum of 10; half of 36 is 18 and stands. The
        // recorded pushes run 32, 10, 18, so each hit changes currentSpeed and DriveInto notices
        // it. Two equal pushes in a row would not show up that way.
        foreach (var (speed, push) in new[] { (12f, 10f), (36f, 18f) })
        {
            // Set it back on the road well ahead of the car and come at it again.
            collider.enabled = true;
            // Left-over motion would carry the crate away from its new place and add to the
            // measured impulse.
            obstacle.physicsBody.velocity = Vector3.Zero;
            obstacle.physicsBody.angularVelocity = Vector3.Zero;
            // Far enough that the car, still rolling during the half second below, does not reach
            // the crate before DriveInto places it.
            float ahead = f.Player.distanceTravelled + 100f;
            obstacle.transform.SetPositionAndRotation(Track(f).GetPointAtDistance(ahead, EndOfPathInstruction.Stop) + Vector3.UnitY * 0.56f,
                Quaternion.Identity);
            // Lets the crate settle on the road, so that DriveInto measures its distance from a
            // resting position.
            f.Host.RunSeconds(0.5f);
            var hit = DriveInto(f, f.Player, collider, obstacle, speed);
            Assert.True(MathF.Abs(push - obstacle.currentSpeed) < 1e-3f, $"pushed with {obstacle.currentSpeed} at {speed}, car now {hit.SpeedAfter}");
            // Unlike the first hit, a later one costs the car nothing, even without landBoost.
            Assert.Equal(speed, hit.SpeedAfter);
            Assert.InRange(Vector3.Dot(hit.Impulse, hit.Heading), push * 0.9f, push * 1.05f);
            Assert.Contains(SoundNames.Car_Collide_After_Jump, hit.Sounds);
        }
    }

    [Fact]
    public void An_opponent_at_45_takes_the_first_hit_quietly_and_drops_to_5_and_the_player_after_it_keeps_its_speed()
    {
        using var f = WithObstacle(out var obstacle);
        var opponent = f.Opponents[0];
        // Opponents have their own places across the road; this one is brought onto the crate's
        // line.
        opponent.deviation = 0f;
        var hit = DriveInto(f, opponent, ColliderOf(opponent), obstacle, 45f);
        Assert.True(obstacle.collided);
        Assert.Equal(ObstacleControl.HitSpeed, hit.SpeedAfter);
        // The same 0.8 share as for the player: 0.8 * 45 = 36.
        Assert.InRange(Vector3.Dot(hit.Impulse, hit.Heading), 36f * 0.93f, 36f * 1.05f);
        // An opponent's push is not recorded in currentSpeed, so the impulse is the evidence that
        // it happened.
        Assert.Equal(0f, obstacle.currentSpeed);
        Assert.DoesNotContain(SoundNames.Car_Collide_After_Jump, hit.Sounds);
        Assert.DoesNotContain(nameof(HapticType.MediumImpact), hit.Haptics);

        obstacle.physicsBody.velocity = Vector3.Zero;
        obstacle.transform.SetPositionAndRotation(Track(f).GetPointAtDistance(HazardAt + 100f, EndOfPathInstruction.Stop) + Vector3.UnitY * 0.56f, Quaternion.Identity);
        f.Host.RunSeconds(0.5f);
        var second = DriveInto(f, f.Player, ColliderOf(f.Player), obstacle, 40f);
        // The opponent already used up the first hit, so for the player this is a later one: no
        // slowdown, and a push of 40 / 2 = 20.
        Assert.Equal(40f, second.SpeedAfter);
        Assert.Equal(20f, obstacle.currentSpeed, 3);
    }

    // A car driving on through a crate it hit, nobody steering: from 2 s after the hit on, the crate
    // is never over the car (above its roof, within its footprint), neither juggled on its bonnet
    // nor carried on its roof.
    [Theory]
    [InlineData(true, 25f)]
    [InlineData(true, 30f)]
    [InlineData(true, 60f)]
    [InlineData(false, 30f)]
    public void A_hit_crate_is_knocked_off_the_cars_line_and_never_rides_on_it(bool player, float speed)
    {
        using var f = WithObstacle(out var obstacle);
        Component car = player ? f.Player : f.Opponents[0];
        var carBody = player ? f.Player.Car : f.Opponents[0].Car;
        if (car is PathFollower p) p.deviation = 0f;
        else ((AIPathFollower)car).deviation = 0f;
        // Starts 10 m short of the crate; at the slowest speed, 25 m/s, that takes about 24 frames
        // of the 120 allowed below.
        float d = Track(f).GetClosestDistanceAlongPath(obstacle.physicsBody.position) - 10f;
        RulesFixture.SetDistance(car, d, speed);
        Assert.True(f.Host.RunUntil(() => obstacle.collided, 120), "the car never hit the crate");
        int over = 0;
        for (int frame = 0; frame < 300; frame++)
        {
            f.Host.Step();
            // In the car's own space the footprint test stays a simple box, whichever way the car
            // points.
            var local = carBody.transform.InverseTransformPoint(obstacle.transform.position);
            bool above = MathF.Abs(local.X) < 1.4f && MathF.Abs(local.Z) < 2.6f && local.Y > 1.2f;
            // The first 120 frames, 2 s, are left for the crate to be thrown clear; the remaining
            // 180 are judged.
            if (above && frame >= 120) over++;
        }
        Assert.True(over == 0, $"the crate was over the car for {over} frames after the first 2 s");
    }

    // Dropped on the roof of the car that hit it long before (a tumble off a ramp, say): thrown off
    // at about the car's own speed, not at one measured across the whole time between.
    [Fact]
    public void A_crate_dropped_on_the_roof_of_the_car_that_hit_it_long_before_is_thrown_off_at_the_cars_speed()
    {
        using var f = WithObstacle(out var obstacle);
        var car = f.Player;
        DriveInto(f, car, ColliderOf(car), obstacle, 40f);
        // DriveInto left the collider off, and without it the crate would fall straight through
        // the car.
        ColliderOf(car).enabled = true;
        // Waiting for the crate to rest, and a second more, puts a long gap between the two
        // contacts, which is the case under test.
        Assert.True(f.Host.RunUntil(() => obstacle.physicsBody.isKinematic, 60 * 15), "the crate never came to rest");
        f.Host.RunSeconds(1f);
        var body = obstacle.physicsBody;
        // A resting crate is kinematic and would hang in the air above the roof; it has to be
        // freed to fall.
        body.isKinematic = false;
        obstacle.transform.SetPositionAndRotation(car.Car.transform.position + Vector3.UnitY * 2.2f, car.Car.transform.rotation);
        // The peak over the whole second is kept, since a single burst of speed is what would
        // betray a wrong measurement.
        float fastest = 0f;
        for (int i = 0; i < 60; i++)
        {
            f.Host.Step();
            fastest = MathF.Max(fastest, body.velocity.Length());
        }
        // The lower bound shows that the crate moved at all, the upper one that it was not flung
        // much faster than the car.
        Assert.InRange(fastest, 1f, car.speed + 10f);
        var local = car.Car.transform.InverseTransformPoint(obstacle.transform.position);
        Assert.False(MathF.Abs(local.X) < 1.4f && MathF.Abs(local.Z) < 2.6f && local.Y > 1.2f, $"still on the car at {local}");
    }

    /// <summary>
    /// The zone runs from 200 to 310 m along the road.
    /// </summary>
    private static RulesFixture WithNoFlyZone() => RulesFixture.Create(RulesFixture.Straight(h => h.noFlyZones.Add(
        new TrackContent.NoFlyZone { distance = HazardAt, length = 110f })));

    [Fact]
    public void A_car_at_the_edge_inside_a_no_fly_zone_stays_on_the_road_and_is_thrown_off_in_the_step_after_it_leaves()
    {
        using var f = WithNoFlyZone();
        f.StartWithoutDrivers();
        var car = f.Player;
        car.playerControl.enabled = false;
        // The tests's 0.97 has to lie just beyond this threshold, or the car would not be thrown
        // off outside the zone either.
        Assert.Equal(0.95f, car.ejectionThresold);
        // Placed inside the zone but on the centre line, so it cannot be thrown off before the
        // zone has taken effect.
        RulesFixture.SetDistance(car, HazardAt + 5f, 30f);
        car.deviation = 0f;
        f.Host.Run(2); // the zone hears the car arrive
        car.deviation = 0.97f;
        float leftAt = float.NaN;
        for (int i = 0; i < 400 && car.onPath; i++)
        {
            // Taken before the step, so leftAt is the last distance at which the car was still on
            // the road.
            float d = car.distanceTravelled;
            f.Host.Step();
            // Set again after each step to hold the car at the edge for the whole run.
            car.deviation = 0.97f;
            if (car.onPath) Assert.True(car.distanceTravelled < HazardAt + 110f + 4f, $"still on the road at {car.distanceTravelled}");
            else leftAt = d;
            // The first metres are skipped to give the zone time to act on the car.
            if (car.onPath && d > HazardAt + 8f) Assert.False(car.canFly, $"free to fly inside the zone at {d}");
        }
        Assert.False(car.onPath);
        // The zone ends at 310, so leaving between 307.5 and 313.5 is accepted; at 30 m/s one step
        // is 0.5 m.
        Assert.True(leftAt > HazardAt + 110f - 2.5f && leftAt < HazardAt + 110f + 3.5f, $"thrown off at {leftAt}");
    }

    [Fact]
    public void An_opponent_loses_its_wings_inside_a_no_fly_zone_and_gets_them_back_when_it_leaves()
    {
        using var f = WithNoFlyZone();
        f.StartWithoutDrivers();
        var car = f.Opponents[1];
        // Away from the edge, so the opponent stays on the road and the flag is the one thing that
        // changes.
        car.deviation = 0.5f;
        RulesFixture.SetDistance(car, HazardAt - 10f, 30f);
        var inside = new List<bool>();
        for (int i = 0; i < 300 && car.distanceTravelled < HazardAt + 130f; i++)
        {
            f.Host.Step();
            float d = car.distanceTravelled;
            // Judged from 205 to 305 m as inside, and below 195 or above 315 as outside. The 5 m
            // on either side of each border are left open, as the exact frame of the change is not
            // what is tested.
            if (d > HazardAt + 5f && d < HazardAt + 105f) inside.Add(car.canFly);
            if (d < HazardAt - 5f || d > HazardAt + 115f) Assert.True(car.canFly, $"no wings outside the zone at {d}");
        }
        // Assert.All passes on an empty list, so this makes sure that the car was really sampled
        // inside the zone.
        Assert.NotEmpty(inside);
        Assert.All(inside, Assert.False);
        Assert.True(car.canFly);
    }

    // Throws the player's car off the road beside the track, where only the ground is below.
    private static void ThrowOffTheRoad(RulesFixture f)
    {
        var car = f.Player;
        car.playerControl.enabled = false;
        RulesFixture.SetDistance(car, 100f, 30f);
        // Beyond the ejection threshold of 0.95, so the car leaves the road by the normal rule
        // rather than by setting its state.
        car.deviation = 0.99f;
        Assert.True(f.Host.RunUntil(() => !car.onPath, 30));
        // Waits for istransation to clear before the position is set by hand. The result is not
        // asserted.
        f.Host.RunUntil(() => !car.istransation, 60);
        car.transform.position = new Vector3(40f, 6f, 120f);
    }

    [Fact]
    public void The_players_car_falling_onto_the_ground_is_wrecked_in_an_explosion_and_the_failed_panel_opens_after_1_5_s()
    {
        using var f = RulesFixture.Create();
        f.StartWithoutDrivers();
        var car = f.Player;
        // Fetched while the car is whole, and checked as playing before the fall, so that its
        // silence later proves the wreck stopped it.
        var engine = car._carEngineSound.carAudioSource;
        ThrowOffTheRoad(f);
        Assert.True(engine.isPlaying);
        var sounds = new List<string>();
        var haptics = new List<string>();
        // The condition doubles as a recorder: it runs once per frame and collects that frame's
        // events, which a check after the run would miss.
        Assert.True(f.Host.RunUntil(() =>
        {
            sounds.AddRange(f.Events.Sounds);
            haptics.AddRange(f.Events.Haptics);
            // The car switching itself off is the sign that it has hit the ground.
            return !car.enabled;
        }, 300), "the car never met the ground");
        // May add the last frame's events a second time, which does no harm because the lists are
        // checked for presence, not for counts.
        sounds.AddRange(f.Events.Sounds);
        haptics.AddRange(f.Events.Haptics);

        Assert.InRange(car.transform.position.Y, RulesFixture.GroundHeight - 0.5f, RulesFixture.GroundHeight + 2f);
        Assert.Contains(SoundNames.Car_Blast, sounds);
        Assert.Contains(nameof(HapticType.Failure), haptics);
        Assert.False(engine.isPlaying);
        Assert.False(car.playerControl.enabled);
        Assert.False(ColliderOf(car).enabled);
        Assert.True(car.dead.isPlaying);
        Assert.False(car.solidcar.activeSelf);
        Assert.True(car.brokencar.activeSelf);
        Assert.False(car.nos.gameObject.activeSelf);
        Assert.Equal(0f, car.flyingSpeed);
        Assert.Equal(0f, car.fallSpeed);
        Assert.Equal(GameState.LevelFailed, f.Canvas.gameState);

        var wreck = car.transform.position;
        // 1.4 s and then 0.2 s more bracket the delay of 1.5 s: still closed at 1.4, open at 1.6.
        f.Host.RunSeconds(1.4f);
        Assert.False(f.Panel.gameObject.activeSelf);
        f.Host.RunSeconds(0.2f);
        Assert.True(f.Panel.gameObject.activeSelf);
        // It stays where it came down; the race goes on around it.
        f.Host.RunSeconds(2f);
        Assert.Equal(wreck, car.transform.position);
        // The ranking keeps sorting after the player is out.
        Assert.True(f.Ranking.canSort);
    }

    [Fact]
    public void An_opponent_coming_down_beside_the_road_lies_on_the_ground_until_it_is_set_back_on_the_road()
    {
        using var f = RulesFixture.Create();
        f.StartWithoutDrivers();
        var car = f.Opponents[0];
        RulesFixture.SetDistance(car, 100f, 30f);
        car.deviation = 0.99f;
        Assert.True(f.Host.RunUntil(() => !car.onPath, 30));
        Assert.True(f.Host.RunUntil(() => car.onGround, 600), "the opponent never met the ground");
        // Compared exactly after 3 s, so any sliding or sinking would fail the test.
        var rest = car.transform.position;
        f.Host.RunSeconds(3f);
        Assert.Equal(rest, car.transform.position);
        Assert.InRange(rest.Y, RulesFixture.GroundHeight - 2f, RulesFixture.GroundHeight + 2f);
        // An opponent's fall does not decide the level, unlike the player's, which ends in
        // LevelFailed.
        Assert.Equal(GameState.None, f.Canvas.gameState);
        Assert.DoesNotContain(f.Host.World.Logs.Lines, l => l.Text.Contains("crashed"));

        // Land clears onGround at once, while the return to the road takes some frames and is
        // waited for.
        car.Land();
        Assert.False(car.onGround);
        Assert.True(f.Host.RunUntil(() => car.onPath, 30));
    }

    [Fact]
    public void Cars_that_cross_the_line_in_the_air_and_miss_the_road_stop_on_the_ground_without_a_wreck()
    {
        using var f = RulesFixture.Create();
        f.StartWithoutDrivers();
        var player = f.Player;
        var opponent = f.Opponents[0];
        player.playerControl.enabled = false;
        // Opposite sides of the road, 60 m apart, so neither car can come down on the other.
        foreach (var (car, x) in new[] { ((Component)player, 30f), (opponent, -30f) })
        {
            // Crossing comes first, so both cars count as finished before they are thrown off; the
            // other order would be a plain crash for the player.
            f.Cross(car);
            // Over the run-out, then carried off beside it while still in the air.
            if (car is PathFollower p) { p.deviation = 0.99f; Assert.True(f.Host.RunUntil(() => !p.onPath, 30)); f.Host.RunUntil(() => !p.istransation, 60); }
            else { var o = (AIPathFollower)car; o.deviation = 0.99f; Assert.True(f.Host.RunUntil(() => !o.onPath, 30)); f.Host.RunUntil(() => !o.istransation, 120); }
            car.transform.position = new Vector3(x, 4f, RulesFixture.FinishLine + 40f);
        }
        // The two kinds of car end differently: the player's switches itself off, the opponent's
        // reports onGround.
        Assert.True(f.Host.RunUntil(() => !player.enabled && opponent.onGround, 600), "a finished car fell past the ground");
        Assert.Equal(RulesFixture.GroundHeight, player.transform.position.Y, 2);
        Assert.InRange(opponent.transform.position.Y, RulesFixture.GroundHeight - 0.01f, RulesFixture.GroundHeight + 0.01f);
        Assert.True(player.solidcar.activeSelf, "a finished car is no wreck");
        // Coming down beside the road after the finish must not turn the completed level into a
        // failed one.
        Assert.Equal(GameState.LevelCompleted, f.Canvas.gameState);
        var still = player.transform.position;
        f.Host.RunSeconds(1f);
        Assert.Equal(still, player.transform.position);
    }
}
