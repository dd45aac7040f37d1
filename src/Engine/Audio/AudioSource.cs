namespace Wingrush.Engine;

/// <summary>
/// A sound channel on an object: plays one clip at a time with a volume, a pitch and an optional
/// loop. A disabled or inactive channel plays nothing; disabling it stops what it played.
/// </summary>
public sealed class AudioSource : Component
{
    private AudioClip _clip;
    private float _volume = 1f;
    private float _pitch = 1f;
    private AudioSystem _system;
    private int _voice = -1;
    private long _startFrame;

    /// <summary>Start over at the end of the clip.</summary>
    public bool loop;
    /// <summary>Plays on, but silently.</summary>
    public bool mute;
    /// <summary>Plays the clip whenever the channel becomes active and enabled.</summary>
    public bool playOnAwake;

    /// <summary>The clip to play. Changing it stops what the channel plays.</summary>
    public AudioClip clip
    {
        get => _clip;
        set
        {
            if (ReferenceEquals(_clip, value)) return;
            if (isPlaying) Stop();
            _clip = value;
        }
    }

    /// <summary>0..1.</summary>
    public float volume
    {
        get => _volume;
        set => _volume = value >= 0f ? (value <= 1f ? value : 1f) : 0f; // NaN reads as silence
    }

    /// <summary>Playback speed, 1 = as recorded; 0..3 (no reverse play).</summary>
    public float pitch
    {
        get => _pitch;
        set => _pitch = float.IsFinite(value) ? Math.Clamp(value, 0f, 3f) : 1f;
    }

    public bool isPlaying { get; private set; }

    /// <summary>Play position in seconds of the clip.</summary>
    public float time { get; private set; }

    private float OutputVolume => mute ? 0f : _volume;

    protected internal override void OnEnable()
    {
        // The voice is made when the channel comes on: a race's first sound of a channel then
        // allocates nothing.
        var world = World.Current;
        if (world != null) Attach(world);
        if (playOnAwake) Play();
    }

    private void Attach(World world)
    {
        if (_system == null)
        {
            _system = AudioSystem.Of(world);
            _system.Register(this);
        }
        if (_voice < 0) _voice = _system.Backend.CreateVoice();
    }

    protected internal override void OnDisable() => Stop();

    protected internal override void OnDestroy()
    {
        if (_system == null) return;
        if (_voice >= 0) _system.Backend.DestroyVoice(_voice);
        _voice = -1;
        isPlaying = false;
        _system.Unregister(this);
        _system = null;
    }

    /// <summary>Plays the clip from its start, cutting whatever the channel played.</summary>
    public void Play()
    {
        if (!isActiveAndEnabled) return;
        if (_clip == null || _clip.samples == 0) { Stop(); return; }
        var world = World.Current;
        if (world == null) return;
        Attach(world);
        var backend = _system.Backend;
        backend.Play(_voice, _clip, OutputVolume, _pitch, loop);
        isPlaying = true;
        time = 0f;
        _startFrame = world.Clock.FrameCount;
        FrameEvents.Of(world).AddSound(_clip.name);
    }

    public void Stop()
    {
        time = 0f;
        if (!isPlaying) return;
        isPlaying = false;
        if (_voice >= 0) _system?.Backend.Stop(_voice);
    }

    /// <summary>End of frame: moves the play position on (from the frame after the start).</summary>
    internal void Advance(float realDelta, long frame, IAudioBackend backend)
    {
        if (!isPlaying) return;
        if (frame != _startFrame)
        {
            time += realDelta * _pitch;
            float length = _clip.length;
            if (time >= length)
            {
                if (loop) time %= length;
                else
                {
                    isPlaying = false;
                    time = 0f;
                    backend.Stop(_voice);
                    return;
                }
            }
        }
        backend.Update(_voice, OutputVolume, _pitch, loop);
    }

    /// <summary>The backend is going away: forget its voice.</summary>
    internal void DetachVoice(IAudioBackend backend)
    {
        if (_voice >= 0)
        {
            if (isPlaying) backend.Stop(_voice);
            backend.DestroyVoice(_voice);
        }
        _voice = -1;
        isPlaying = false;
        time = 0f;
    }
}
