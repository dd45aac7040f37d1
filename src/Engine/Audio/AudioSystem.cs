namespace Wingrush.Engine;

/// <summary>
/// The world's sound: owns the backend the host chose and moves every playing channel on at the
/// end of each frame (play position, end of one-shot clips, volume and pitch to the device).
/// Play positions run in real time, so sound goes on while the game's time scale is 0.
/// </summary>
public sealed class AudioSystem : IWorldSystem, IDisposable
{
    private readonly List<AudioSource> _sources = new();

    /// <summary>Where the voices play; a silent recorder until the host sets a device.</summary>
    public IAudioBackend Backend { get; private set; } = new NullAudioBackend();

    /// <summary>The world's audio system, made on first use.</summary>
    public static AudioSystem Of(World world) => world.Service<AudioSystem>();

    /// <summary>
    /// Switches to another backend (null: a silent one) and frees the old one. Channels playing on
    /// the old one stop; set the backend before the game starts playing.
    /// </summary>
    public void SetBackend(IAudioBackend backend)
    {
        backend ??= new NullAudioBackend();
        if (ReferenceEquals(backend, Backend)) return;
        foreach (var s in _sources) s.DetachVoice(Backend);
        var old = Backend;
        Backend = backend;
        old.Dispose();
    }

    internal void Register(AudioSource s) { if (!_sources.Contains(s)) _sources.Add(s); }

    internal void Unregister(AudioSource s) => _sources.Remove(s);

    public bool TicksIn(FramePhase phase) => phase == FramePhase.EndOfFrame;

    public void Tick(World world, FramePhase phase)
    {
        if (phase != FramePhase.EndOfFrame) return;
        float dt = world.Clock.UnscaledDeltaTime;
        long frame = world.Clock.FrameCount;
        for (int i = 0; i < _sources.Count; i++) _sources[i].Advance(dt, frame, Backend);
        Backend.Tick(dt);
    }

    public void Dispose()
    {
        foreach (var s in _sources) s.DetachVoice(Backend);
        _sources.Clear();
        Backend.Dispose();
    }
}
