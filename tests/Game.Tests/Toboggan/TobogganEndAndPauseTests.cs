/*
 * Covers the two ways a ride stops: for good at the chute's last point, and for a while under the
 * pause card. The landing tests use RiderFixture with a bare rider on a straight path, which keeps
 * the geometry exact. The pause tests use the nested Game class, which starts the whole game in
 * the toboggan scene and drives it with key presses alone. Pausing is judged by comparing the
 * rider's state before and after many frames.
 */
using System.Numerics;
using Wingrush.Engine;
using Wingrush.Game.Platform;
using Wingrush.Game.Scenes;
using Wingrush.Game.Toboggan;

namespace Wingrush.Game.Tests.Toboggan;

/// <summary>
/// A rider thrown off near the end who comes down on the chute's last point ends the ride there;
/// the pause button (Esc, P) holds the ride still under a small card with resume, a new chute and quit.
/// </summary>
public class TobogganEndAndPauseTests
{
    [Theory]
    [InlineData(199f)] // beside the last point
    [InlineData(236f)] // flown past the end of the chute
    public void A_rider_landing_on_the_last_point_ends_the_ride(float z)
    {
        // Points 0 to 20 lie 10 apart, so the last is at z = 200. Both landing places, 199 and
        // 236, have it as their nearest point.
        var path = RiderFixture.Straight(21, 10f).ToList();
        using var f = RiderFixture.Create(path, m =>
        {
            m.onPath = false;
            m.flyingSpeed = 0f;
            m.fallSpeed = 0.2f;
        });
        var m = f.Rider;
        m.transform.position = new Vector3(2f, 1.2f, z);
        // Sinking 0.2 a frame from 1.2, the rider is within half a unit of the floor after about
        // four frames; 20 only bounds the loop.
        int frames = 0;
        while (!m.onPath && frames++ < 20) f.Step();
        Assert.True(m.onPath, "the rider never landed");
        Assert.Equal(20, m.actualWaypoint);
        Assert.False(m.enabled, "landed on the last point and the ride goes on for ever");
        Assert.Equal("Rider parked", m.transform.parent.gameObject.name);
        var parked = m.transform.position;
        f.Run(30);
        Assert.Equal(parked, m.transform.position);
    }

    [Fact]
    public void A_rider_left_at_the_last_point_on_the_chute_ends_the_ride_on_its_next_step()
    {
        using var f = RiderFixture.Create(RiderFixture.Straight(4, 10f));
        // Puts the rider on the last of four points by hand, so the ride must end without any
        // travel or landing to trigger it.
        f.Rider.actualWaypoint = 3;
        f.Step();
        Assert.False(f.Rider.enabled);
    }

    private sealed class Game : IDisposable
    {
        public readonly HeadlessHost Host = new();

        public Game(int seed)
        {
            // The saved choice has to be on disk before GameBuild.Create starts the game with the
            // same data folder.
            File.WriteAllText(Path.Combine(Host.World.DataFolder, TestConsentService.DefaultFileName), "{\"choice\":\"consent\"}");
            TestAdNetwork.Install(Host.World, new TestAdNetworkOptions { FillRate = 0 });
            GameBuild.Create(new GameOptions { DataFolder = Host.World.DataFolder, Seed = seed, StartScene = TobogganScene.Name }, _ => Host.World);
            Host.Step();
            Host.Step();
        }

        /// <summary>
        /// Looked up afresh on each call, so after a new chute is loaded it returns the new ride; a
        /// test that needs the old one must keep its own reference.
        /// </summary>
        public TobogganRide Ride => Host.World.Scenes.FindFirst<TobogganRide>();
        public string Focused => Host.World.Service<KeyboardFocus>().focused?.name;
        /// <summary>
        /// Holds the key for one frame and releases it for another, so two presses in a row count
        /// as separate ones.
        /// </summary>
        public void Key(Key k) { Host.Input.KeyDown(k); Host.Step(); Host.Input.KeyUp(k); Host.Step(); }
        public void Dispose() => Host.Dispose();
    }

    [Theory]
    [InlineData(Key.Escape, true)]
    [InlineData(Key.P, true)]
    [InlineData(Key.Escape, false)]
    public void Esc_or_p_pause_the_ride_on_the_chute_or_in_the_air_and_resume_it(Key key, bool onChute)
    {
        using var g = new Game(seed: 7);
        var ride = g.Ride;
        var rider = ride.rider;
        g.Host.Run(120);
        if (!onChute) rider.StartFly();
        g.Host.Step();
        g.Key(key);
        Assert.True(ride.pauseCard.IsOpen);
        Assert.True((g.Host.World.PauseReasons & PauseReason.Player) != 0);
        Assert.Equal("Resume", g.Focused);
        // World position, path point, segment and flight state together show a standstill both on
        // the chute and in the air.
        var at = (rider.transform.position, rider.posOnPath, rider.actualWaypoint, rider.onPath);
        g.Host.Run(120);
        Assert.Equal(at, (rider.transform.position, rider.posOnPath, rider.actualWaypoint, rider.onPath));

        g.Key(key);
        Assert.False(ride.pauseCard.IsOpen);
        Assert.Equal(PauseReason.None, g.Host.World.PauseReasons);
        g.Host.Run(30);
        // Only the world position is checked here, since the path point needn't move while the
        // rider flies.
        Assert.NotEqual(at.Item1, rider.transform.position);
    }

    [Fact]
    public void The_pause_cards_new_chute_rides_a_fresh_one_and_quit_leaves_the_game()
    {
        using var g = new Game(seed: 7);
        var first = g.Ride;
        g.Host.Run(60);
        g.Key(Key.Escape);
        // The card opens with Resume focused; one step down reaches NewChute and two reach Quit.
        g.Key(Key.Down);
        Assert.Equal("NewChute", g.Focused);
        g.Key(Key.Enter);
        g.Host.Run(3);
        Assert.NotSame(first, g.Ride);
        Assert.Equal(PauseReason.None, g.Host.World.PauseReasons);
        Assert.False(g.Ride.pauseCard.IsOpen);
        Assert.Equal(0, g.Ride.rider.actualWaypoint);

        g.Key(Key.P);
        g.Key(Key.Down);
        g.Key(Key.Down);
        Assert.Equal("Quit", g.Focused);
        g.Key(Key.Enter);
        Assert.True(g.Host.World.QuitRequested || g.Host.World.HasQuit);
    }
}
