namespace Wingrush.Engine;

/// <summary>
/// A backend without a device: nothing is heard, but every voice keeps what it would play, so
/// headless runs and tests can see the sound the game makes.
/// </summary>
public sealed class NullAudioBackend : IAudioBackend
{
    public sealed class Voice
    {
        public int Id { get; internal set; }
        public AudioClip Clip { get; internal set; }
        public float Volume { get; internal set; }
        public float Pitch { get; internal set; }
        public bool Loop { get; internal set; }
        public bool Playing { get; internal set; }
        public int PlayCount { get; internal set; }
        public bool Destroyed { get; internal set; }
    }

    /// <summary>One started clip, in start order.</summary>
    public readonly record struct PlayRecord(int Voice, string Clip, float Volume, float Pitch, bool Loop);

    /// <summary>How many of the latest starts <see cref="Plays"/> keeps.</summary>
    public const int KeptPlays = 512;

    private readonly List<Voice> _voices = new();
    /// <summary>
    /// The latest clips started (up to <see cref="KeptPlays"/>), oldest first. Bounded and sized
    /// once: a long headless run neither grows it without end nor grows it mid-race.
    /// </summary>
    public readonly List<PlayRecord> Plays = new(KeptPlays);

    public string Name => "none";

    public IReadOnlyList<Voice> Voices => _voices;

    /// <summary>
    /// Unlike Get, this also returns destroyed voices, and throws for an id that was never handed
    /// out.
    /// </summary>
    public Voice this[int voice] => _voices[voice];

    /// <summary>Voices playing right now.</summary>
    public IEnumerable<Voice> Playing => _voices.Where(v => v.Playing && !v.Destroyed);

    public int CreateVoice()
    {
        // The id is the list index: 0, 1, 2 and so on. Destroyed voices stay in the list, so ids
        // remain valid indexes and are not reused.
        var v = new Voice { Id = _voices.Count };
        _voices.Add(v);
        return v.Id;
    }

    public void Play(int voice, AudioClip clip, float volume, float pitch, bool loop)
    {
        var v = Get(voice);
        if (v == null) return;
        v.Clip = clip; v.Volume = volume; v.Pitch = pitch; v.Loop = loop;
        v.Playing = clip != null;
        v.PlayCount++;
        if (Plays.Count >= KeptPlays) Plays.RemoveRange(0, Plays.Count - KeptPlays + 1);
        Plays.Add(new PlayRecord(voice, clip?.name, volume, pitch, loop));
    }

    public void Stop(int voice)
    {
        var v = Get(voice);
        if (v != null) v.Playing = false;
    }

    /// <summary>
    /// Changes the voice only; its entry in Plays keeps the values it started with.
    /// </summary>
    public void Update(int voice, float volume, float pitch, bool loop)
    {
        var v = Get(voice);
        if (v == null) return;
        v.Volume = volume; v.Pitch = pitch; v.Loop = loop;
    }

    public void DestroyVoice(int voice)
    {
        var v = Get(voice);
        if (v == null) return;
        v.Playing = false;
        v.Destroyed = true;
    }

    /// <summary>
    /// No time passes here, so a one-shot stays Playing until AudioSource.Advance reaches the
    /// clip's end and calls Stop.
    /// </summary>
    public void Tick(float realDelta) { }

    public void Dispose() { }

    private Voice Get(int voice) => voice >= 0 && voice < _voices.Count && !_voices[voice].Destroyed ? _voices[voice] : null;
}
