/*
 * Checks which sounds a toboggan ride makes, how loud and high they are, and when they start and
 * stop. The fixture tests put a TobogganSound on a rider on a straight chute, step it, and read
 * its audio sources, the frame's sound events and the backend's list of plays. The sources tell
 * the state now, while the plays gather every start of the run, which is how a test shows that a
 * clip began only once. The last test boots the whole game and reads the same things from its
 * trace. In both set-ups the sound preference is written before the sound component or the game is
 * created.
 */
using System.Text.Json;
using Wingrush.Engine;
using Wingrush.Game.Audio;
using Wingrush.Game.Platform;
using Wingrush.Game.Progress;
using Wingrush.Game.Scenes;
using Wingrush.Game.Toboggan;

namespace Wingrush.Game.Tests.Toboggan;

/// <summary>
/// The rider's sounds: the snow loop following the rider's real speed, wind in the air, a thump
/// on landing, a sting at the finish, silence under a held screen and with the sound switch off.
/// </summary>
public class TobogganSoundTests
{
    /// <summary>
    /// Serves both as the rider's set speed and as the reference speed at which the snow loop is
    /// expected at full pitch and volume.
    /// </summary>
    private const float Cruise = 16f;

    // A rider at the game's cruising speed on a straight chute, 10 m between points.
    private static RiderFixture Ride(int points = 41, bool soundOn = true, bool manager = false) =>
        RiderFixture.Create(RiderFixture.Straight(points, 10f), m =>
        {
            if (!soundOn) PlayerPrefs.SetInt(PrefKeys.SoundEnabled, 0);
            // Needed only by a test that flips the switch during the ride, since that goes through
            // AudioManager.instance.
            if (manager) GameAudio.CreateManager();
            m.speed = Cruise;
            m.moveHardness = 12f;
            m.rotationHardness = 6f;
            m.ejectionThresold = 0.9f;
            m.ejectionForce = 2f;
            m.flyingSpeed = 14f;
            m.fallSpeed = 0.09f;
            TobogganSound.AddTo(m.gameObject, m);
        });

    private static TobogganSound Sound(RiderFixture f) => f.Rider.GetComponent<TobogganSound>();

    /// <summary>
    /// Holds the events of the latest frame, so a test must read it right after the step that
    /// matters, before stepping again.
    /// </summary>
    private static IReadOnlyList<string> FrameSounds(RiderFixture f) => FrameEvents.Of(f.Host.World).Sounds;

    private static NullAudioBackend Backend(RiderFixture f) => (NullAudioBackend)AudioSystem.Of(f.Host.World).Backend;

    /// <summary>
    /// The whole game may play other sounds as well; this list picks out the ride's own from the
    /// trace.
    /// </summary>
    private static readonly string[] RideClips = { SoundNames.SledLoop, SoundNames.WindLoop, SoundNames.Car_Collide_After_Jump, SoundNames.Sled_Finish };

    /// <summary>
    /// The case 1 changes nothing and serves as the control; with 0 the rider stands still and the
    /// loop must run on at zero volume.
    /// </summary>
    [Theory]
    [InlineData(1f)]
    [InlineData(0.5f)]
    [InlineData(0.25f)]
    [InlineData(0f)]
    public void The_snow_loop_follows_the_riders_speed_in_pitch_and_volume(float multiplicator)
    {
        using var f = Ride();
        var sound = Sound(f);
        var snow = sound.snowSource;
        f.Run(60);
        Assert.True(snow.isPlaying);
        Assert.True(snow.loop);
        Assert.Equal(SoundNames.SledLoop, snow.clip.name);
        Assert.Equal(Cruise, sound.referenceSpeed);
        AssertPlaysAt(sound, 1f);

        // Slowed (an obstacle) or stopped: the loop comes down with the rider, and back up after.
        f.Rider.speedMultiplicator = multiplicator;
        // A second and a half for the loop to settle at the new speed before it is measured.
        f.Run(90);
        AssertPlaysAt(sound, multiplicator);
        Assert.True(snow.isPlaying, "the loop stopped instead of falling quiet");
        f.Rider.speedMultiplicator = 1f;
        f.Run(90);
        AssertPlaysAt(sound, 1f);
        // Started once and left looping: a restart every frame would fill the trace.
        Assert.Single(Backend(f).Plays, p => p.Clip == SoundNames.SledLoop);
    }

    // The rider really rides a little under its set speed: on the frame it changes segment it stands still.
    private static void AssertPlaysAt(TobogganSound sound, float share)
    {
        float speed = sound.currentSpeed;
        // For a share of 0.5 this accepts 7.2 to 8.01; for 0 it accepts 0 to 0.01.
        Assert.InRange(speed, Cruise * share * 0.9f, Cruise * share + 0.01f);
        // Pitch runs in a straight line from LowPitch at rest to HighPitch at Cruise, so half
        // speed lies midway. It is worked out from the measured speed, so the slack allowed above
        // does not blur this check.
        Assert.Equal(TobogganSound.LowPitch + (TobogganSound.HighPitch - TobogganSound.LowPitch) * speed / Cruise, sound.snowSource.pitch, 3);
        Assert.Equal(sound.snowVolume * speed / Cruise, sound.snowSource.volume, 3);
    }

    [Fact]
    public void Thrown_off_the_wind_blows_and_the_snow_falls_silent_then_a_thump_lands_the_rider()
    {
        using var f = Ride();
        var sound = Sound(f);
        f.Run(60);
        f.Rider.StartFly();
        f.Step();
        Assert.False(f.Rider.onPath);
        Assert.Contains(SoundNames.WindLoop, FrameSounds(f));
        Assert.True(sound.windSource.isPlaying);
        Assert.True(sound.windSource.loop);
        // Exactly zero on the first frame in the air: the snow is cut at once and does not fade.
        Assert.Equal(0f, sound.snowSource.volume);
        // By now the rider has flown eleven frames, by which time the wind must have reached its
        // full volume.
        f.Run(10);
        Assert.False(f.Rider.onPath, "landed before the wind could swell");
        Assert.Equal(sound.windVolume, sound.windSource.volume, 3);
        Assert.True(sound.windSource.pitch > TobogganSound.WindLowPitch, "the wind does not rise in the air");

        int frames = 0;
        while (!f.Rider.onPath && frames++ < 600) f.Step();
        Assert.True(f.Rider.onPath, "the rider never came down");
        Assert.Contains(SoundNames.Car_Collide_After_Jump, FrameSounds(f));
        Assert.False(sound.windSource.isPlaying, "the wind blows on after the landing");
        f.Run(60);
        Assert.True(sound.snowSource.volume > 0.5f * sound.snowVolume, "the snow stays silent after the landing");
        // Counted a second after the landing, so a thump repeated while riding on would show up
        // here.
        Assert.Single(Backend(f).Plays, p => p.Clip == SoundNames.Car_Collide_After_Jump);
        Assert.Single(Backend(f).Plays, p => p.Clip == SoundNames.WindLoop);
    }

    [Fact]
    public void At_the_finish_the_sting_plays_once_and_the_loops_stop()
    {
        // Six points make five segments, 50 m or a little over 3 s at Cruise, well inside the 600
        // frames allowed. The rider being disabled marks the end of the ride.
        using var f = Ride(points: 6);
        var sound = Sound(f);
        int frames = 0;
        while (f.Rider.enabled && frames++ < 600) f.Step();
        Assert.False(f.Rider.enabled, "the ride never ended");
        Assert.Contains(SoundNames.Sled_Finish, FrameSounds(f));
        Assert.True(sound.finishSource.isPlaying);
        Assert.False(sound.snowSource.isPlaying);
        Assert.False(sound.windSource.isPlaying);
        // Two seconds more with the rider disabled: neither the sting nor the snow loop may start
        // again.
        f.Run(120);
        Assert.Single(Backend(f).Plays, p => p.Clip == SoundNames.Sled_Finish);
        Assert.Single(Backend(f).Plays, p => p.Clip == SoundNames.SledLoop);
    }

    [Fact]
    public void A_rider_landing_on_the_last_point_gets_both_the_thump_and_the_sting()
    {
        using var f = Ride(points: 21);
        // Put in the air by hand instead of through StartFly, so the flight begins at a chosen
        // place. With no flying speed the rider drops near the last point, which lies twenty
        // segments, 200 m, along the chute.
        f.Rider.onPath = false;
        f.Rider.flyingSpeed = 0f;
        f.Rider.fallSpeed = 0.2f;
        f.Rider.transform.position = new System.Numerics.Vector3(2f, 1.2f, 199f);
        int frames = 0;
        while (!f.Rider.onPath && frames++ < 20) f.Step();
        // The loop stops on the landing frame, so landing and finish fall in the same frame and
        // both sounds must start in it.
        Assert.False(f.Rider.enabled);
        Assert.Contains(SoundNames.Car_Collide_After_Jump, FrameSounds(f));
        Assert.Contains(SoundNames.Sled_Finish, FrameSounds(f));
        Assert.True(Sound(f).landSource.isPlaying && Sound(f).finishSource.isPlaying, "one cut the other");
    }

    [Fact]
    public void A_held_ride_is_silent_and_sounds_again_when_it_goes_on()
    {
        using var f = Ride();
        var sound = Sound(f);
        f.Run(60);
        f.Host.World.SetPause(PauseReason.Player, true);
        f.Step();
        Assert.Equal(0f, sound.snowSource.volume);
        // Held in the air, the wind is hushed too, and no landing is heard.
        f.Rider.StartFly();
        // A held second must not use up the flight: ten frames after the release the rider still
        // has to be in the air.
        f.Run(60);
        Assert.Equal(0f, sound.windSource.volume);
        Assert.Equal(0f, sound.snowSource.volume);
        f.Host.World.SetPause(PauseReason.Player, false);
        f.Run(10);
        Assert.False(f.Rider.onPath);
        Assert.True(sound.windSource.volume > 0f);
    }

    [Fact]
    public void With_sound_switched_off_the_whole_ride_is_silent()
    {
        using var f = Ride(points: 21, soundOn: false);
        var sound = Sound(f);
        f.Run(60);
        // The spill makes sure that wind and landing have their cause too, not just the snow and
        // the finish.
        f.Rider.StartFly();
        int frames = 0;
        while (!f.Rider.onPath && frames++ < 600) f.Step();
        Assert.True(f.Rider.onPath);
        frames = 0;
        while (f.Rider.enabled && frames++ < 1200) f.Step();
        Assert.False(f.Rider.enabled, "the ride never ended");
        Assert.False(sound.snowSource.enabled);
        Assert.False(sound.windSource.enabled);
        Assert.False(sound.landSource.enabled);
        Assert.False(sound.finishSource.enabled);
        // Stronger than zero volume: no clip may even have been started on the backend.
        Assert.Empty(Backend(f).Plays);
    }

    [Fact]
    public void The_switch_turned_mid_ride_silences_the_snow_and_brings_it_back()
    {
        using var f = Ride(manager: true);
        var sound = Sound(f);
        var audio = AudioManager.instance;
        Assert.NotNull(audio);
        f.Run(30);
        Assert.True(sound.snowSource.isPlaying);
        audio.ToggleSound();
        f.Step();
        Assert.False(sound.snowSource.isPlaying);
        // Thrown off while the sound is off, so the wind has to start in mid-flight once the
        // switch comes back on.
        f.Rider.StartFly();
        f.Run(5);
        Assert.False(sound.windSource.isPlaying, "the wind blows with the sound off");
        audio.ToggleSound();
        f.Step();
        Assert.True(sound.windSource.isPlaying);
        Assert.True(sound.snowSource.isPlaying);
        // One start at the beginning and one when the switch came back; the steps between must add
        // none.
        Assert.Equal(2, Backend(f).Plays.Count(p => p.Clip == SoundNames.SledLoop));
    }

    [Fact]
    public void Throws_landings_and_the_ride_between_allocate_nothing_once_warm()
    {
        using var f = Ride(points: 41);
        var rider = f.Rider;
        f.Run(30);
        // One round is a throw, the flight down and 30 frames of riding, so the measurement covers
        // all three.
        bool Throw()
        {
            rider.StartFly();
            int frames = 0;
            f.Step();
            while (!rider.onPath && frames++ < 600) f.Step();
            for (int i = 0; i < 30; i++) f.Step();
            return rider.onPath;
        }
        // An unmeasured round first, so that compiling and first-use set-up are not counted.
        Assert.True(Throw());
        long before = GC.GetAllocatedBytesForCurrentThread();
        // The single & runs the second throw even if the first fails. The asserts wait until the
        // bytes are read, so their own allocations stay out of the count.
        bool landed = Throw() & Throw();
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.True(landed);
        // A rider that had finished would make the rounds idle and the zero meaningless.
        Assert.True(rider.enabled, "the chute ran out during the throws");
        Assert.Equal(0, bytes);
    }

    // ---- the whole game in the toboggan scene, read through its trace ----

    private sealed class Game : IDisposable
    {
        public readonly HeadlessHost Host = new();
        public readonly RaceTrace Trace = new();

        /// <summary>
        /// Unlike the ride tests' Game this one runs no frame itself, so the caller can trace the
        /// boot from its first frame.
        /// </summary>
        public Game(int seed, bool soundOn)
        {
            File.WriteAllText(Path.Combine(Host.World.DataFolder, TestConsentService.DefaultFileName), "{\"choice\":\"consent\"}");
            if (!soundOn) PlayerPrefs.SetInt(PrefKeys.SoundEnabled, 0);
            TestAdNetwork.Install(Host.World, new TestAdNetworkOptions { FillRate = 0 });
            GameBuild.Create(new GameOptions { DataFolder = Host.World.DataFolder, Seed = seed, StartScene = TobogganScene.Name }, _ => Host.World);
        }

        public TobogganRide Ride => Host.World.Scenes.FindFirst<TobogganRide>();

        public JsonElement Line() => JsonDocument.Parse(Trace.Line(Host.World, Host.World.Clock.FrameCount)).RootElement.Clone();

        public void Dispose() => Host.Dispose();
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_ride_with_a_spill_shows_its_sounds_in_the_trace_and_none_with_the_switch_off(bool soundOn)
    {
        using var g = new Game(seed: 11, soundOn);
        var heard = new List<string>();
        float loudestSnow = 0f, loudestWind = 0f, snowInTheAir = 0f;
        // Reads the trace after every single step, because a line carries just its own frame's
        // sounds. They are gathered before the early return, so sounds made during the boot count
        // as well.
        void Step()
        {
            g.Host.Step();
            var line = g.Line();
            foreach (var s in line.GetProperty("sounds").EnumerateArray()) heard.Add(s.GetString());
            var rider = line.GetProperty("toboggan");
            if (rider.ValueKind == JsonValueKind.Null) return; // still booting
            float snow = rider.GetProperty("snowVolume").GetSingle();
            loudestSnow = Math.Max(loudestSnow, snow);
            loudestWind = Math.Max(loudestWind, rider.GetProperty("windVolume").GetSingle());
            if (rider.GetProperty("thrownOff").GetBoolean()) snowInTheAir = Math.Max(snowInTheAir, snow);
        }
        // From the boot on, so the loop's first frame is in the trace too.
        for (int i = 0; i < 62; i++) Step();
        g.Ride.rider.StartFly();
        int frames = 0;
        while (!g.Ride.Ended && frames++ < 6000) Step();
        Assert.True(g.Ride.Ended, "the ride never ended");
        Assert.Equal(1, g.Ride.throws);

        if (!soundOn)
        {
            // Only the ride's clips are ruled out here.
            Assert.DoesNotContain(heard, RideClips.Contains);
            Assert.Equal((0f, 0f), (loudestSnow, loudestWind));
            return;
        }
        // The trace lists a sound when it starts, so even the two loops must appear exactly once
        // over a ride with one spill.
        foreach (var clip in RideClips) Assert.True(heard.Count(h => h == clip) == 1, $"{clip} in [{string.Join(", ", heard)}]");
        Assert.True(heard.IndexOf(SoundNames.WindLoop) < heard.IndexOf(SoundNames.Car_Collide_After_Jump));
        Assert.Equal(SoundNames.Sled_Finish, heard.Where(RideClips.Contains).Last());
        Assert.True(loudestSnow > 0.5f, $"the snow never rose above {loudestSnow}");
        Assert.True(loudestWind > 0.4f, $"the wind never rose above {loudestWind}");
        Assert.Equal(0f, snowInTheAir);
        var end = g.Line().GetProperty("toboggan");
        Assert.Equal(0f, end.GetProperty("snowVolume").GetSingle());
    }
}
