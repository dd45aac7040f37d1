namespace Wingrush.Engine;

/// <summary>
/// What the host's sound device offers the engine. A voice is the output of one channel
/// (<see cref="AudioSource"/>): it plays one clip at a time, from the start, with a volume
/// (0..1) and a pitch (playback speed, 1 = as recorded). Everything is called on the main thread.
/// </summary>
public interface IAudioBackend : IDisposable
{
    /// <summary>Short name for logs ("raylib", "none").</summary>
    string Name { get; }

    /// <summary>Makes a silent voice and returns its id.</summary>
    int CreateVoice();

    /// <summary>Starts <paramref name="clip"/> on the voice from its first sample, cutting what it played.</summary>
    void Play(int voice, AudioClip clip, float volume, float pitch, bool loop);

    /// <summary>Silences the voice; it keeps existing for the next play.</summary>
    void Stop(int voice);

    /// <summary>New settings for what the voice plays now.</summary>
    void Update(int voice, float volume, float pitch, bool loop);

    /// <summary>Frees the voice; its id is not used again.</summary>
    void DestroyVoice(int voice);

    /// <summary>Once per frame, after the voices were updated: keeps streaming voices fed.</summary>
    void Tick(float realDelta);
}
