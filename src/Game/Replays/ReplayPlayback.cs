using System.Numerics;
using Wingrush.Engine;
using Wingrush.Game.Race;
using Wingrush.Game.Scenes;

namespace Wingrush.Game.Replays;

/// <summary>
/// Plays one replay in its race scene. On the scene's first frame the race runs again to its end
/// at full speed, in the same frame, from the file's input (the level was built from the file's
/// seed and car), keeping what is seen of every frame: each object's pose and active flag, the
/// interface's texts, colours, fills and places, the labels over the cars, the cameras' fields of view. The end state is
/// checked against the file's; a race that ends elsewhere is refused. Then the race stands still
/// (its game time at 0, its own components off, its trails and particles cleared and off) and the kept frames are shown: played at a speed,
/// paused, stepped and jumped to, each rebuilt from the nearest of the frames kept whole.
/// Things placed under this component's object (the watching controls) are left alone.
/// </summary>
public sealed class ReplayPlayback : Component, IWorldInputTap
{
    public static readonly float[] Speeds = { 0.25f, 0.5f, 1f, 2f, 4f };

    private Replay _replay;
    private int _fed;              // race frames fed so far while running ahead
    private int _next;             // the next input to feed
    private WorldPointerFrame _finger = new(false, false, false, false, new Vector2(InputState.CanvasWidth / 2, InputState.CanvasHeight / 2));
    private bool _ran;
    private float _position;       // the frame shown, with the part of the next one a slow speed has reached
    private float _speed = 1f;
    private bool _endedRaised;
    private readonly List<AudioSource> _muted = new();

    private GameObject[] _objects;
    private Component[] _uis;
    private Camera[] _cameras;
    private SnapshotTrack<ObjectState> _objectTrack;
    private SnapshotTrack<UiState> _uiTrack;
    private SnapshotTrack<float> _cameraTrack;
    // What the race changed in some frame; what it never changed is left to whoever else sets it (the screen's way back).
    private int[] _movingObjects, _movingUis;
    private List<string> _traceLines;
    private List<string[]> _sounds;
    private RaceTrace _trace;
    private PathFollower _player;
    private float[] _distances;

    /// <summary>The replay shown; null until <see cref="Play"/>.</summary>
    public Replay Replay => _replay;
    public int FrameCount => _replay?.FrameCount ?? 0;
    /// <summary>The race frame on screen (0 to <see cref="FrameCount"/> - 1).</summary>
    public int Frame { get; private set; }
    /// <summary>True once the race has been run again and checked: its frames can be shown.</summary>
    public bool Ready { get; private set; }
    public bool Paused { get; set; }
    /// <summary>Frames shown per game step: one of <see cref="Speeds"/> (others are taken to the nearest).</summary>
    public float Speed
    {
        get => _speed;
        set
        {
            float best = Speeds[0];
            foreach (var s in Speeds) if (MathF.Abs(s - value) < MathF.Abs(best - value)) best = s;
            _speed = best;
        }
    }
    /// <summary>Null, or the player's sentence when the replay can't be shown.</summary>
    public string Refusal { get; private set; }
    /// <summary>Raised once when the last frame is reached while playing.</summary>
    public event Action Ended;
    /// <summary>Raised once the race has been run again: <see cref="Ready"/> or <see cref="Refusal"/> tells how it went.</summary>
    public event Action Opened;
    /// <summary>How long running the race again and keeping its frames took, milliseconds of real time.</summary>
    public double OpenMilliseconds { get; private set; }
    /// <summary>The player's car (its body) as shown now, for cameras.</summary>
    public Transform PlayerCar => _player != null ? (_player.Car != null ? _player.Car.transform : _player.transform) : null;

    /// <summary>The replay currently shown in <paramref name="world"/>, or null.</summary>
    public static ReplayPlayback Current(World world) => world.Scenes.FindFirst<ReplayPlayback>();

    internal void Play(Replay replay)
    {
        _replay = replay;
        World.Current.Router.WorldTap = this;
        SetTimeScale(ScaleAt(0));
    }

    /// <summary>The player's distance along the track at a frame (interpolated in the file's pose track).</summary>
    public float PlayerDistanceAt(float frame)
    {
        if (_distances != null && _distances.Length > 0)
        {
            float f = Math.Clamp(frame, 0f, _distances.Length - 1);
            int a = (int)f;
            int b = Math.Min(a + 1, _distances.Length - 1);
            return MathX.Lerp(_distances[a], _distances[b], f - a);
        }
        return _replay?.PlayerPoseAt(frame).Distance ?? 0f;
    }

    /// <summary>Shows <paramref name="frame"/> (clamped to the race).</summary>
    public void Seek(int frame)
    {
        if (!Ready) return;
        Frame = Math.Clamp(frame, 0, FrameCount - 1);
        _position = Frame;
        if (Frame < FrameCount - 1) _endedRaised = false;
        Show(Frame);
    }

    /// <summary>Steps <paramref name="n"/> frames on (back when negative) and pauses there.</summary>
    public void StepFrames(int n)
    {
        Paused = true;
        Seek(Frame + n);
    }

    /// <summary>The race trace's line of the frame on screen (kept when <see cref="ReplaySession.KeepTraceLines"/> was set as it opened).</summary>
    public string TraceLine => Ready && _traceLines != null && Frame < _traceLines.Count ? _traceLines[Frame] : null;

    /// <summary>The sounds the race let out in <paramref name="frame"/>.</summary>
    public IReadOnlyList<string> SoundsAt(int frame) =>
        _sounds != null && frame >= 0 && frame < _sounds.Count ? _sounds[frame] : Array.Empty<string>();

    // ---- running the race again ----

    public bool Tap(ref WorldPointerFrame f)
    {
        if (_ran)
        {
            // Shown, not raced: the race hears no finger.
            f = new WorldPointerFrame(false, false, false, false, _finger.Position);
            return true;
        }
        int frame = _fed++;
        if (frame == 0)
        {
            _opened = System.Diagnostics.Stopwatch.GetTimestamp();
            ReplaySession.Of(World.Current).EnsureFrameEnd(World.Current);
            World.Current.PhysicsPhase = _replay.PhysicsPhase;
            MuteAll();
            World.Current.RunExtraFrames(FrameCount - 1);
        }
        // Each kind holds from its frame until the next of its kind, as it was kept.
        var inputs = _replay.Inputs;
        while (_next < inputs.Count && inputs[_next].Frame <= frame)
        {
            var e = inputs[_next++];
            if (e.Kind == ReplayInputKind.Pointer)
            {
                _finger.Pressed = (e.Flags & ReplayInput.Pressed) != 0;
                _finger.Released = (e.Flags & ReplayInput.Released) != 0;
                _finger.Cancelled = (e.Flags & ReplayInput.Cancelled) != 0;
                _finger.Down = (e.Flags & ReplayInput.Down) != 0;
            }
            else if (e.Kind == ReplayInputKind.Move) _finger.Position = new Vector2(e.X, e.Y);
        }
        f = _finger;
        return true;
    }

    private long _opened;

    // The time scale a frame ran at: the file's last change at or before it (frames are asked in order).
    private int _scaleNext;
    private float _scale = 1f;

    private float ScaleAt(int frame)
    {
        var inputs = _replay.Inputs;
        for (; _scaleNext < inputs.Count && inputs[_scaleNext].Frame <= frame; _scaleNext++)
            if (inputs[_scaleNext].Kind == ReplayInputKind.TimeScale) _scale = inputs[_scaleNext].X;
        return _scale;
    }

    private void SetTimeScale(float s) => World.Current.Clock.TimeScale = s;

    /// <summary>The end of every frame (after every late update): keep a frame while running ahead, else show one.</summary>
    internal void EndOfFrame(World world)
    {
        // Closed this frame (the screen's way back has set the scene as it wants it): nothing more shown.
        if (_replay == null || Refusal != null || gameObject.IsDestroyQueued) return;
        if (!_ran)
        {
            if (_fed == 0) return;
            int frame = _fed - 1;
            if (frame == 0) Track(world);
            Keep(world, frame);
            if (frame + 1 < FrameCount) { SetTimeScale(ScaleAt(frame + 1)); return; }
            Finish(world);
            return;
        }
        if (!Ready) return;
        if (!Paused)
        {
            _position = MathF.Min(_position + _speed, FrameCount - 1);
            Frame = (int)_position;
        }
        Show(Frame);
        if (Frame >= FrameCount - 1 && !_endedRaised)
        {
            _endedRaised = true;
            Paused = true;
            Ended?.Invoke();
        }
    }

    // The race's things, in the scene's order, so every frame's states line up.
    private void Track(World world)
    {
        var objects = new List<GameObject>();
        foreach (var root in world.Scenes.ActiveScene.GetRootGameObjects())
            if (root != gameObject) Collect(root.transform, objects);
        _objects = objects.ToArray();
        var uis = new List<Component>();
        var cams = new List<Camera>();
        var parts = new List<Component>();
        foreach (var g in _objects)
        {
            parts.Clear();
            g.GetComponents(parts);
            foreach (var c in parts)
                if (c is UIRect or Graphic or TextMesh) uis.Add(c);
                else if (c is Camera cam) cams.Add(cam);
        }
        _uis = uis.ToArray();
        _cameras = cams.ToArray();
        _objectTrack = new SnapshotTrack<ObjectState>(_objects.Length);
        _uiTrack = new SnapshotTrack<UiState>(_uis.Length);
        _cameraTrack = new SnapshotTrack<float>(_cameras.Length);
        bool keep = ReplaySession.Of(world).KeepTraceLines;
        _traceLines = keep ? new List<string>(FrameCount) : null;
        _trace = keep ? new RaceTrace() : null;
        _sounds = new List<string[]>(FrameCount);
        _distances = new float[FrameCount];
        _player = RaceRecorder.FindPlayer(world);
    }

    private static void Collect(Transform t, List<GameObject> into)
    {
        into.Add(t.gameObject);
        foreach (var c in t.Children) Collect(c, into);
    }

    private void Keep(World world, int frame)
    {
        _objectTrack.Capture(i => ObjectState.Of(_objects[i]));
        _uiTrack.Capture(i => UiState.Of(_uis[i]));
        _cameraTrack.Capture(i => _cameras[i].fieldOfView);
        var sounds = FrameEvents.Of(world).Sounds;
        _sounds.Add(sounds.Count == 0 ? Array.Empty<string>() : sounds.ToArray());
        if (_player.IsAlive()) _distances[frame] = _player.distanceTravelled;
        _traceLines?.Add(_trace.Line(world, frame));
    }

    private void Finish(World world)
    {
        _ran = true;
        ulong check = ReplayCheck.Of(world);
        OpenMilliseconds = System.Diagnostics.Stopwatch.GetElapsedTime(_opened).TotalMilliseconds;
        if (check != _replay.EndCheck)
        {
            Refusal = ReplayRead.Earlier;
            Log.Warning($"Replay of level {_replay.Level} ends elsewhere than it was recorded (check {check:x16}, the file's {_replay.EndCheck:x16}); it is not shown");
        }
        else
        {
            Log.Info($"Replay of level {_replay.Level} ready: {FrameCount} frames run again in {OpenMilliseconds:0} ms, {_objectTrack.Changed().Length} of {_objects.Length} objects and {_uiTrack.Changed().Length} of {_uis.Length} interface parts changing");
            Ready = true;
        }
        _movingObjects = _objectTrack.Changed();
        _movingUis = _uiTrack.Changed();
        Freeze(world);
        if (Ready) { Frame = 0; _position = 0; Show(0); }
        Opened?.Invoke();
    }

    // The race stands still from now on: no game time, none of its own components run.
    private void Freeze(World world)
    {
        SetTimeScale(0f);
        var parts = new List<Component>();
        foreach (var g in _objects)
        {
            parts.Clear();
            g.GetComponents(parts);
            foreach (var c in parts)
            {
                if (c is ReplayPlayback) continue;
                string ns = c.GetType().Namespace ?? "";
                bool raceCode = ns.StartsWith("Wingrush.Game", StringComparison.Ordinal)
                    && !ns.StartsWith("Wingrush.Game.Replays", StringComparison.Ordinal)
                    && !ns.StartsWith("Wingrush.Game.Ui", StringComparison.Ordinal);
                if (raceCode || c is VirtualCamera || c is AudioSource) c.enabled = false;
                // Trails and sparks hold the history of the whole race just run: shown frames go without them.
                else if (c is TrailEffect trail) { trail.Clear(); trail.enabled = false; }
                else if (c is ParticleEffect particles) { particles.Stop(clear: true); particles.enabled = false; }
            }
        }
    }

    private void Show(int frame)
    {
        var objects = _objectTrack.At(frame);
        foreach (int i in _movingObjects) objects[i].ApplyTo(_objects[i]);
        var uis = _uiTrack.At(frame);
        foreach (int i in _movingUis) uis[i].ApplyTo(_uis[i]);
        var fovs = _cameraTrack.At(frame);
        for (int i = 0; i < _cameras.Length; i++) _cameras[i].fieldOfView = fovs[i];
    }

    private void MuteAll()
    {
        var sources = new List<AudioSource>();
        World.Current.Scenes.FindAll(sources);
        foreach (var s in sources)
            if (!s.mute) { s.mute = true; _muted.Add(s); }
    }

    protected override void OnDestroy()
    {
        foreach (var s in _muted) if (s.IsAlive() && !s.gameObject.scene.Equals(gameObject.scene)) s.mute = false;
        _muted.Clear();
        var world = World.Current;
        if (world != null && world.Router.WorldTap == this) world.Router.WorldTap = null;
        if (world != null && world.Clock.TimeScale == 0f) world.Clock.TimeScale = 1f;
    }

    private readonly struct ObjectState : IEquatable<ObjectState>
    {
        private readonly Vector3 _p, _s;
        private readonly Quaternion _r;
        private readonly bool _active;

        private ObjectState(Vector3 p, Quaternion r, Vector3 s, bool active) { _p = p; _r = r; _s = s; _active = active; }

        public static ObjectState Of(GameObject g) =>
            new(g.transform.localPosition, g.transform.localRotation, g.transform.localScale, g.activeSelf);

        public void ApplyTo(GameObject g)
        {
            var t = g.transform;
            if (t.localPosition != _p) t.localPosition = _p;
            if (t.localRotation != _r) t.localRotation = _r;
            if (t.localScale != _s) t.localScale = _s;
            if (g.activeSelf != _active) g.SetActive(_active);
        }

        public bool Equals(ObjectState o) => _p == o._p && _r == o._r && _s == o._s && _active == o._active;
        public override bool Equals(object obj) => obj is ObjectState o && Equals(o);
        public override int GetHashCode() => HashCode.Combine(_p, _r, _s, _active);
    }

    private readonly struct UiState : IEquatable<UiState>
    {
        private readonly Vector2 _anchored, _size;
        private readonly Color _color;
        private readonly string _text;
        private readonly float _fill;
        private readonly bool _enabled;

        private UiState(Vector2 anchored, Vector2 size, Color color, string text, float fill, bool enabled)
        {
            _anchored = anchored; _size = size; _color = color; _text = text; _fill = fill; _enabled = enabled;
        }

        public static UiState Of(Component c) => c switch
        {
            UIRect r => new UiState(r.anchoredPosition, r.sizeDelta, default, null, 0f, r.enabled),
            Text t => new UiState(default, default, t.color, t.text, 0f, t.enabled),
            Image i => new UiState(default, default, i.color, null, i.fillAmount, i.enabled),
            Graphic g => new UiState(default, default, g.color, null, 0f, g.enabled),
            TextMesh m => new UiState(default, default, m.color, m.text, 0f, m.enabled),
            _ => default,
        };

        public void ApplyTo(Component c)
        {
            switch (c)
            {
                case UIRect r: r.anchoredPosition = _anchored; r.sizeDelta = _size; break;
                case Text t: t.color = _color; if (!ReferenceEquals(t.text, _text) && t.text != _text) t.text = _text; break;
                case Image i: i.color = _color; if (i.fillAmount != _fill) i.fillAmount = _fill; break;
                case Graphic g: g.color = _color; break;
                case TextMesh m: m.color = _color; if (!ReferenceEquals(m.text, _text) && m.text != _text) m.text = _text; break;
            }
            if (c.enabled != _enabled) c.enabled = _enabled;
        }

        public bool Equals(UiState o) => _anchored == o._anchored && _size == o._size && _color.Equals(o._color)
            && string.Equals(_text, o._text, StringComparison.Ordinal) && _fill == o._fill && _enabled == o._enabled;
        public override bool Equals(object obj) => obj is UiState o && Equals(o);
        public override int GetHashCode() => HashCode.Combine(_anchored, _size, _text, _fill, _enabled);
    }
}
