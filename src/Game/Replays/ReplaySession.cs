using Wingrush.Engine;
using Wingrush.Game.Progress;
using Wingrush.Game.Race;
using Wingrush.Game.Scenes;

namespace Wingrush.Game.Replays;

/// <summary>
/// The world's replay state: the race scene being built is either a live race (given a seed of
/// its own, drawn from the session's generator, and recorded) or a replay being watched (built
/// from the file's seed and car). While one is watched nothing is paid, saved or sent.
/// </summary>
public sealed class ReplaySession
{
    public static ReplaySession Of(World world) => world.Service<ReplaySession>();

    public readonly RaceRecorder Recorder = new();

    /// <summary>Replays opened keep the race trace's line of every frame, so a trace of a replay writes the race's own lines (--trace).</summary>
    public bool KeepTraceLines;

    /// <summary>The replay the next race scene of its level is built from (set by <see cref="ReplayLauncher"/>).</summary>
    internal Replay Pending;
    /// <summary>The build index <see cref="ReplayLauncher.Back"/> goes to.</summary>
    internal int ReturnScene = GameBuild.MenuIndex;

    /// <summary>The replay shown in the race scene now; null in a live race or any other scene.</summary>
    public Replay Watching { get; private set; }
    /// <summary>The seed the current race scene's generator started from.</summary>
    public int RaceSeed { get; private set; }
    // A record that exists only for the watched race's build: the car, its stats and wheels from the file.
    private DATA _car;
    private Scene _raceScene;
    private World _world;

    public static bool IsWatching(World world) => world != null && world.TryGetService(out ReplaySession s) && s.Watching != null;

    /// <summary>
    /// The record the race build reads the car from: the watched replay's, else the player's progress.
    /// </summary>
    public static DATA CarData
    {
        get
        {
            var world = World.Current;
            if (world != null && world.TryGetService(out ReplaySession s) && s._car != null) return s._car;
            return DataHandler.Instance.inGameData;
        }
    }

    private ReplayPlayback _playback;
    private bool _frameEndAdded;

    /// <summary>Called in a race's first frame: from then on the recorder and the playback hear the end of every frame.</summary>
    internal void EnsureFrameEnd(World world)
    {
        if (_frameEndAdded) return;
        _frameEndAdded = true;
        world.AddSystem(new FrameEnd(this));
    }

    // The end of every frame, after the race scene's own end-of-frame work (the landing marker, added
    // as the scene's components come alive): a system added in the first race's first frame comes after them.
    private sealed class FrameEnd : IWorldSystem
    {
        private readonly ReplaySession _session;
        public FrameEnd(ReplaySession session) { _session = session; }
        public bool TicksIn(FramePhase phase) => phase == FramePhase.EndOfFrame;

        public void Tick(World world, FramePhase phase)
        {
            _session.Recorder.EndOfFrame();
            if (_session._playback.IsAlive()) _session._playback.EndOfFrame(world);
        }
    }

    /// <summary>Called as the scene of <paramref name="level"/> starts to be built, before anything in it draws a number.</summary>
    public void BeginRace(World world, int level)
    {
        Attach(world);
        Recorder.Stop();
        Watching = null;
        _car = null;
        _playback = null;
        if (Pending != null && Pending.Level == level)
        {
            Watching = Pending;
            Pending = null;
            _car = CarRecord(Watching.Car);
            RaceSeed = Watching.Seed;
        }
        else RaceSeed = Rng.Range(int.MinValue, int.MaxValue);
        Rng.Seed(RaceSeed);
    }

    /// <summary>Called once the race scene is built: a live race starts recording, a watched one gets its playback.</summary>
    public void RaceBuilt(World world, LevelLayout level)
    {
        _raceScene = world.Scenes.ActiveScene;
        if (Watching != null)
        {
            var holder = new GameObject("ReplayPlayback");
            _playback = holder.AddComponent<ReplayPlayback>();
            _playback.Play(Watching);
            return;
        }
        var data = DataHandler.Instance.inGameData;
        int c = data.SelectedCarIndex;
        float Stat(int[] a) => a != null && c >= 0 && c < a.Length ? a[c] : 0f;
        var car = new ReplayCar(c, Stat(data.TopSpeeds), Stat(data.Accelerations), Stat(data.Nitro), data.SelectedWheelsIndex);
        Recorder.Begin(world, ReplayLevel(world), RaceSeed, car);
    }

    private static int ReplayLevel(World world)
    {
        int index = world.Scenes.ActiveScene.buildIndex;
        return index - GameBuild.FirstLevelIndex + 1;
    }

    private void Attach(World world)
    {
        if (_world == world) return;
        _world = world;
        world.Scenes.SceneLoaded += Left;
    }

    // Any other scene ends the race's recording and its replay.
    private void Left(Scene scene)
    {
        if (scene == _raceScene) return;
        Recorder.Stop();
        Watching = null;
        _car = null;
        _raceScene = null;
    }

    private static DATA CarRecord(ReplayCar car)
    {
        var data = new DATA();
        int c = Math.Clamp(car.Car, 0, data.TopSpeeds.Length - 1);
        data.SelectedCarIndex = car.Car;
        data.SelectedWheelsIndex = car.Wheels;
        data.TopSpeeds[c] = (int)MathF.Round(car.TopSpeed);
        data.Accelerations[c] = (int)MathF.Round(car.Acceleration);
        data.Nitro[c] = (int)MathF.Round(car.Nitro);
        return data;
    }
}
