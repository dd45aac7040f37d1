/*
 * Boots the full game headless in the toboggan scene and rides its chute frame by frame, feeding
 * pointer and key events through the host. The nested Game puts the consent choice and an ad
 * network into the host's world, builds the game there and runs it until the scene can be read.
 * Results come from the scene's TobogganRide, its rider and the trace's "toboggan" object. The
 * chute itself is read from the static TobogganGenerator.TotalPath, so a list kept from before a
 * restart can be held against the one after it.
 */
using System.Text.Json;
using Wingrush.Engine;
using Wingrush.Game.Platform;
using Wingrush.Game.Scenes;
using Wingrush.Game.Toboggan;

namespace Wingrush.Game.Tests.Toboggan;

/// <summary>The whole game started in the toboggan scene, as --scene Toboggan does, ridden headless.</summary>
public class TobogganRideTests
{
    private sealed class Game : IDisposable
    {
        public readonly HeadlessHost Host = new();
        public readonly RaceTrace Trace = new();

        public Game(int seed, bool consentGiven = true)
        {
            // Consent already given and no ad ever filled: nothing comes over the ride.
            if (consentGiven)
                File.WriteAllText(Path.Combine(Host.World.DataFolder, TestConsentService.DefaultFileName), "{\"choice\":\"consent\"}");
            // The consent file and this network are in place before GameBuild.Create, so the game
            // finds both from its first frame on.
            TestAdNetwork.Install(Host.World, new TestAdNetworkOptions { FillRate = 0 });
            // The factory hands back Host.World, so the game runs in the very world that the host
            // steps and the test reads.
            GameBuild.Create(new GameOptions { DataFolder = Host.World.DataFolder, Seed = seed, StartScene = TobogganScene.Name }, _ => Host.World);
            Host.Step();
            Host.Step();
        }

        /// <summary>
        /// Looked up afresh at each access, so after a restart it yields the ride now in the scene
        /// and not one kept from before.
        /// </summary>
        public TobogganRide Ride => Host.World.Scenes.FindFirst<TobogganRide>();
        public Movements Rider => Ride.rider;

        /// <summary>
        /// Clone detaches the element from its JsonDocument, so the result stands on its own after
        /// the document goes out of reach.
        /// </summary>
        public JsonElement TraceLine() =>
            JsonDocument.Parse(Trace.Line(Host.World, Host.World.Clock.FrameCount)).RootElement.GetProperty("toboggan").Clone();

        public void Dispose() => Host.Dispose();
    }

    [Fact]
    public void Left_alone_the_rider_rides_the_chute_to_its_end_in_about_a_minute_without_a_spill()
    {
        using var g = new Game(seed: 7);
        Assert.Equal(TobogganScene.Name, g.Host.World.Scenes.ActiveScene.name);
        var ride = g.Ride;
        var rider = g.Rider;
        Assert.NotNull(rider);
        int points = rider.totalPath.Count;
        int frames = 0, lastSegment = 0;
        // The cap of 6000 frames is 100 s, above the 75 s accepted below: a slow ride fails on its
        // time, a stuck one on Ended.
        while (!ride.Ended && frames < 6000)
        {
            g.Host.Step();
            frames++;
            Assert.True(rider.onPath, $"thrown off with no finger on the screen at frame {frames}, segment {rider.actualWaypoint}");
            // From one frame to the next the segment may stay or rise by one; a skipped segment or
            // a step back fails here.
            Assert.InRange(rider.actualWaypoint - lastSegment, 0, 1);
            lastSegment = rider.actualWaypoint;
        }
        Assert.True(ride.Ended, "the ride never ended");
        Assert.InRange(frames / 60f, 45f, 75f);
        Assert.Equal(points - 1, rider.actualWaypoint);
        Assert.True(ride.endPanel.activeSelf);
        Assert.Contains("without a spill", ride.endStats.text);
        // Parked at the chute's last point, at the finish banner.
        Assert.True(System.Numerics.Vector3.Distance(rider.transform.position, rider.totalPath[^1]) < 2.5f,
            $"parked at {rider.transform.position}, the chute ends at {rider.totalPath[^1]}");

        var line = g.TraceLine();
        Assert.Equal(points - 1, line.GetProperty("segment").GetInt32());
        Assert.True(line.GetProperty("ended").GetBoolean());
        Assert.False(line.GetProperty("thrownOff").GetBoolean());
        Assert.Equal(3, line.GetProperty("posOnPath").GetArrayLength());
    }

    [Fact]
    public void A_drag_to_the_edge_throws_the_rider_off_it_lands_on_the_chute_and_rides_on_to_the_end()
    {
        using var g = new Game(seed: 11);
        var rider = g.Rider;
        g.Host.Run(60);
        g.Host.Input.PointerPress(540, 700);
        g.Host.Step();
        int x = 540, frames = 0;
        // x grows before it is sent, so the first move goes to 570. The loop stops on the frame of
        // the throw, and x keeps the finger's last place for the release below.
        while (rider.onPath && frames++ < 120) { g.Host.Input.PointerMove(x += 30, 700); g.Host.Step(); }
        Assert.False(rider.onPath, "a long drag to the right never threw the rider off");
        var thrown = g.TraceLine();
        Assert.True(thrown.GetProperty("thrownOff").GetBoolean());
        Assert.True(thrown.GetProperty("deviation").GetSingle() > 0.9f);
        Assert.True(g.Ride.callout.gameObject.activeSelf, "no call-out for the throw");
        Assert.False(g.Ride.spray.isEmitting, "snow sprays in the air");
        g.Host.Input.PointerRelease(x, 700);

        Assert.True(g.Host.RunUntil(() => rider.onPath, 600), "the rider never came down");
        g.Host.Run(30);
        Assert.True(rider.onPath);
        Assert.True(g.Ride.spray.isEmitting);
        Assert.False(g.Ride.callout.gameObject.activeSelf);
        Assert.True(g.Host.RunUntil(() => g.Ride.Ended, 6000), "the ride never ended after the spill");
        // Counted at the end of the ride, so a second throw anywhere after the landing would fail
        // too.
        Assert.Equal(1, g.Ride.throws);
        Assert.Contains("thrown off 1 time", g.Ride.endStats.text);
    }

    [Fact]
    public void Once_the_ride_is_over_a_tap_or_Enter_rides_a_new_chute_but_a_steering_key_does_not()
    {
        using var g = new Game(seed: 5);
        Assert.True(g.Host.RunUntil(() => g.Ride.Ended, 6000));
        var first = TobogganGenerator.TotalPath;

        // A tap right at the end is too early; a held steering key never counts.
        g.Host.Input.PointerPress(540, 900);
        g.Host.Step();
        g.Host.Input.PointerRelease(540, 900);
        // This second shows that the early tap was not stored and acted on late. It also takes the
        // ride past the time when taps are ignored, so the key below is refused for being a
        // steering key.
        g.Host.Run(60);
        Assert.Same(first, TobogganGenerator.TotalPath);
        g.Host.Input.KeyDown(Key.Right);
        g.Host.Run(5);
        g.Host.Input.KeyUp(Key.Right);
        g.Host.Run(5);
        Assert.Same(first, TobogganGenerator.TotalPath);

        g.Host.Input.KeyDown(Key.Enter);
        g.Host.Run(3);
        g.Host.Input.KeyUp(Key.Enter);
        var second = TobogganGenerator.TotalPath;
        Assert.NotSame(first, second);
        // NotSame alone would pass for a new list holding the old points; this compares the points
        // themselves.
        Assert.NotEqual(first, second);
        Assert.False(g.Ride.Ended);
        Assert.False(g.Ride.endPanel.activeSelf);
        Assert.InRange(g.Rider.actualWaypoint, 0, 1);

        Assert.True(g.Host.RunUntil(() => g.Ride.Ended, 6000));
        g.Host.Run(60);
        g.Host.Input.PointerPress(540, 900);
        g.Host.Step();
        g.Host.Input.PointerRelease(540, 900);
        g.Host.Run(3);
        Assert.NotSame(second, TobogganGenerator.TotalPath);
        Assert.False(g.Ride.Ended);
    }

    [Fact]
    public void On_a_first_run_the_rider_waits_at_the_start_under_the_consent_dialog_and_rides_once_it_is_answered()
    {
        using var g = new Game(seed: 7, consentGiven: false);
        var overlay = AdOverlay.Of(g.Host.World);
        Assert.True(g.Host.RunUntil(() => overlay.Dialog != null, 120), "no consent dialog on a first run");
        var rider = g.Rider;
        var at = rider.transform.position;
        int segment = rider.actualWaypoint;
        float ridden = g.Ride.rideTime;
        // Five seconds under the dialog: segment, position and ride time must all stand still, the
        // time to the exact float.
        for (int i = 0; i < 300; i++) g.Host.Step();
        Assert.NotNull(overlay.Dialog);
        Assert.Equal(segment, rider.actualWaypoint);
        Assert.True(System.Numerics.Vector3.Distance(at, rider.transform.position) < 0.01f, $"the rider slid from {at} to {rider.transform.position} under the dialog");
        Assert.Equal(ridden, g.Ride.rideTime);

        // Single throws unless exactly one button bears the label, so the tap cannot land on the
        // wrong one.
        var p = overlay.Dialog.Buttons.Single(b => b.Label == TestConsentService.ConsentLabel).Bounds.Center;
        g.Host.Input.PointerPress(p.X, p.Y);
        g.Host.Step();
        g.Host.Input.PointerRelease(p.X, p.Y);
        for (int i = 0; i < 120; i++) g.Host.Step();
        Assert.Null(overlay.Dialog);
        Assert.True(rider.actualWaypoint > segment + 2, $"still at segment {rider.actualWaypoint} two seconds after the answer");
        // 120 frames are 2 s; half a second either way leaves room for the frames in which the tap
        // is handled.
        Assert.InRange(g.Ride.rideTime - ridden, 1.5f, 2.5f);
    }

    [Fact]
    public void The_same_seed_rides_the_same_chute()
    {
        List<System.Numerics.Vector3> Chute(int seed)
        {
            using var g = new Game(seed);
            // The path is static and the next game replaces it, so the points are copied out
            // before this game is disposed.
            return TobogganGenerator.TotalPath.ToList();
        }
        Assert.Equal(Chute(3), Chute(3));
        Assert.NotEqual(Chute(3), Chute(4));
    }

    [Fact]
    public void Outside_the_toboggan_scene_the_trace_has_no_rider()
    {
        using var host = new HeadlessHost();
        GameBuild.Create(new GameOptions { DataFolder = host.World.DataFolder, Seed = 1, StartScene = "2" }, _ => host.World);
        host.Run(3);
        var line = JsonDocument.Parse(new RaceTrace().Line(host.World, 3)).RootElement;
        // GetProperty throws on a missing name, so the trace must write the property with a null
        // value, not leave it out.
        Assert.Equal(JsonValueKind.Null, line.GetProperty("toboggan").ValueKind);
    }
}
