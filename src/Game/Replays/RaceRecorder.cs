using Wingrush.Engine;
using Wingrush.Game.Levels;
using Wingrush.Game.Progress;
using Wingrush.Game.Race;

namespace Wingrush.Game.Replays;

/// <summary>
/// Records a live race: taps the world's share of the input each running frame (the finger as the
/// race reads it, after screens and the interface took theirs, with the steering keys already in
/// it) and the clock's time scale (the player's pause), samples the player's car for the ghost,
/// and at the race's end (finish or wreck) writes the replay. A frame the application is paused
/// in (an ad, a minimised window) runs nothing of the race and is not counted. Room for a long
/// race is made once, so recording allocates nothing a frame.
/// </summary>
public sealed class RaceRecorder : IWorldInputTap
{
    private const int MaxInputs = 48 * 1024;

    private readonly ReplayInput[] _inputs = new ReplayInput[MaxInputs];
    private readonly ReplayPoseTrack _poses = new();
    private int _count, _frame, _current = -1;
    private byte _lastFlags;
    private System.Numerics.Vector2 _lastPosition;
    private float _lastScale;
    private bool _full;
    private World _world;
    private PathFollower _player;

    public bool Recording { get; private set; }
    public int Level { get; private set; }
    public int Seed { get; private set; }
    public ulong TrackHash { get; private set; }
    public ReplayCar Car { get; private set; }
    /// <summary>The physics time owed as the race's first frame began.</summary>
    public double PhysicsPhase { get; private set; }
    /// <summary>The race frame running now (0 is the race scene's first running frame); -1 before it.</summary>
    public int Frame => _current;
    /// <summary>The replay made at the end of the last race recorded, or null.</summary>
    public Replay Last { get; private set; }

    internal void Begin(World world, int level, int seed, ReplayCar car)
    {
        _world = world;
        Level = level;
        Seed = seed;
        Car = car;
        TrackHash = TrackHashes.OfLevel(level);
        _count = 0;
        _frame = 0;
        _current = -1;
        _lastFlags = 0;
        _lastPosition = new System.Numerics.Vector2(InputState.CanvasWidth / 2, InputState.CanvasHeight / 2);
        _lastScale = 1f;
        _full = false;
        _poses.Clear();
        _player = null;
        Recording = true;
        world.Router.WorldTap = this;
    }

    internal void Stop()
    {
        if (!Recording) return;
        Recording = false;
        if (_world != null && _world.Router.WorldTap == this) _world.Router.WorldTap = null;
        _player = null;
    }

    public bool Tap(ref WorldPointerFrame f)
    {
        _current = _frame++;
        if (_current == 0)
        {
            ReplaySession.Of(_world).EnsureFrameEnd(_world);
            // Where the fixed steps stand as the race begins: the replay starts its own there.
            PhysicsPhase = _world.PhysicsPhase;
        }
        byte flags = (byte)((f.Pressed ? ReplayInput.Pressed : 0) | (f.Released ? ReplayInput.Released : 0)
            | (f.Cancelled ? ReplayInput.Cancelled : 0) | (f.Down ? ReplayInput.Down : 0));
        if (flags != _lastFlags) Add(new ReplayInput(_current, ReplayInputKind.Pointer, flags, 0, 0));
        if (f.Position != _lastPosition) Add(new ReplayInput(_current, ReplayInputKind.Move, 0, f.Position.X, f.Position.Y));
        float scale = _world.Clock.TimeScale;
        if (scale != _lastScale) Add(new ReplayInput(_current, ReplayInputKind.TimeScale, 0, scale, 0));
        _lastFlags = flags; _lastPosition = f.Position; _lastScale = scale;
        return false;
    }

    private void Add(in ReplayInput e)
    {
        if (_count < _inputs.Length) { _inputs[_count++] = e; return; }
        if (!_full) Log.Warning($"Replay: the race read more than {MaxInputs} inputs; it will not be kept");
        _full = true;
    }

    /// <summary>The end of a running frame: the pose sample, and the race's end.</summary>
    internal void EndOfFrame()
    {
        if (!Recording || _current < 0) return;
        if (!_player.IsAlive()) _player = FindPlayer(_world);
        if (_current % Replay.PoseStep == 0 && _player != null)
        {
            var body = _player.Car != null ? _player.Car.transform : _player.transform;
            _poses.Add(body.position, body.rotation, _player.distanceTravelled, _player.deviation);
        }
        var state = RaceEnd(_world);
        if (state != GameState.LevelCompleted && state != GameState.LevelFailed) return;
        if (_current + 1 > Replay.MaxFrames) _full = true;
        Stop();
        if (_full) return;
        var replay = Make(state);
        Last = replay;
        Save(replay);
    }

    private Replay Make(GameState state)
    {
        var finish = _world.Scenes.FindFirst<Finish>();
        var ui = _world.Scenes.FindFirst<UiManager>();
        int ms = ui != null ? (int)MathF.Round(ui.PlayerSeconds() * 1000f) : 0;
        var outcome = state == GameState.LevelCompleted ? ReplayOutcome.Finished : ReplayOutcome.Wrecked;
        int place = outcome == ReplayOutcome.Finished && finish != null ? finish.playerPlace : 0;
        return new Replay(Level, Seed, TrackHash, Car, PhysicsPhase, _current + 1, outcome, place, Math.Max(ms, 0), ReplayCheck.Of(_world),
            new ArraySegment<ReplayInput>(_inputs, 0, _count), _poses);
    }

    private void Save(Replay replay)
    {
        string last = ReplayFiles.LastPath(_world);
        if (TryWrite(replay, last))
            Log.Info($"Replay file '{last}' written: level {replay.Level}, {replay.FrameCount} frames, {new FileInfo(last).Length} bytes");
        // The best time on the level is the one the results just kept.
        if (replay.Outcome != ReplayOutcome.Finished || replay.RaceMilliseconds <= 0) return;
        if (PlayerPrefs.GetInt(PrefKeys.BestTime(replay.Level), 0) != replay.RaceMilliseconds) return;
        string best = ReplayFiles.BestPath(_world, replay.Level);
        if (TryWrite(replay, best)) Log.Info($"Replay file '{best}' written: the best time on level {replay.Level}");
    }

    private static bool TryWrite(Replay replay, string path)
    {
        try { replay.Write(path); return true; }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"Replay file '{path}' couldn't be written: {e.Message}; the race is not kept");
            return false;
        }
    }

    internal static GameState RaceEnd(World world)
    {
        var canvas = GameCanvasControl.Instance;
        return canvas.IsAlive() ? canvas.gameState : GameState.None;
    }

    internal static PathFollower FindPlayer(World world)
    {
        var player = world.Scenes.FindFirst<Player>();
        return player != null ? player._movements : null;
    }
}
