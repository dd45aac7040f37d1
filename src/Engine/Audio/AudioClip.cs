namespace Wingrush.Engine;

/// <summary>
/// A sound in memory: mono PCM samples in -1..1 at a sample rate, known by its name. Clips are
/// shared between channels and never change once made.
/// </summary>
public sealed class AudioClip
{
    private readonly float[] _samples;

    public string name { get; }
    public int sampleRate { get; }
    /// <summary>The clip was made to repeat without a seam (music, engine loops).</summary>
    public bool loopable { get; }

    public AudioClip(string name, float[] samples, int sampleRate, bool loopable = false)
    {
        ArgumentNullException.ThrowIfNull(samples);
        if (sampleRate <= 0) throw new ArgumentOutOfRangeException(nameof(sampleRate), sampleRate, "a clip needs a positive sample rate");
        this.name = name ?? "";
        _samples = samples;
        this.sampleRate = sampleRate;
        this.loopable = loopable;
    }

    /// <summary>Number of samples (frames: the clip is mono).</summary>
    public int samples => _samples.Length;

    /// <summary>Length in seconds.</summary>
    public float length => (float)_samples.Length / sampleRate;

    /// <summary>The PCM data, for backends that upload it.</summary>
    public ReadOnlySpan<float> Data => _samples;

    public override string ToString() => $"AudioClip '{name}' ({length:0.###} s)";
}
