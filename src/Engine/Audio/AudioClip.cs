namespace Wingrush.Engine;

/// <summary>
/// A sound in memory: mono PCM samples in -1..1 at a sample rate, known by its name. Clips are
/// shared between channels and never change once made.
/// <para>
/// A clip can be made before its samples: its name, length and loop flag are known at once and
/// the samples are made on first need (<see cref="Data"/>) or ahead of it (<see cref="Make"/>, on
/// any thread). Playing, timing and the frame's sound list use only what is known at once, so a
/// world that never hears its clips (headless) never waits for them.
/// </para>
/// </summary>
public sealed class AudioClip
{
    private readonly int _count;
    private float[] _samples;
    private Func<float[]> _make;
    private readonly object _gate;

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
        _count = samples.Length;
        this.sampleRate = sampleRate;
        this.loopable = loopable;
    }

    /// <summary>
    /// A clip of <paramref name="samples"/> samples whose data <paramref name="make"/> makes when
    /// first needed, once, whichever thread asks first (the others wait for it).
    /// </summary>
    public AudioClip(string name, int samples, int sampleRate, Func<float[]> make, bool loopable = false)
    {
        ArgumentNullException.ThrowIfNull(make);
        ArgumentOutOfRangeException.ThrowIfNegative(samples);
        if (sampleRate <= 0) throw new ArgumentOutOfRangeException(nameof(sampleRate), sampleRate, "a clip needs a positive sample rate");
        this.name = name ?? "";
        _count = samples;
        _make = make;
        _gate = new object();
        this.sampleRate = sampleRate;
        this.loopable = loopable;
    }

    /// <summary>Number of samples (frames: the clip is mono).</summary>
    public int samples => _count;

    /// <summary>Length in seconds.</summary>
    public float length => (float)_count / sampleRate;

    /// <summary>The samples are there: reading <see cref="Data"/> does not wait.</summary>
    public bool isReady => Volatile.Read(ref _samples) != null;

    /// <summary>The PCM data, for backends that upload it; made now (or waited for) if not yet.</summary>
    public ReadOnlySpan<float> Data => Samples();

    /// <summary>Makes the samples now if they are not yet (or waits while another thread makes them).</summary>
    public void Make() => Samples();

    private float[] Samples()
    {
        var made = Volatile.Read(ref _samples);
        if (made != null) return made;
        lock (_gate)
        {
            if (_samples == null)
            {
                Volatile.Write(ref _samples, Fit(MakeSafely()));
                _make = null;
            }
            return _samples;
        }
    }

    // A clip that cannot be made plays as silence of its length, so timing and the game go on.
    private float[] MakeSafely()
    {
        try
        {
            return _make() ?? Array.Empty<float>();
        }
        catch (Exception e)
        {
            Log.Error($"Clip '{name}' could not be made ({e.GetType().Name}: {e.Message}); it plays as silence");
            return null;
        }
    }

    private float[] Fit(float[] made)
    {
        if (made != null && made.Length == _count) return made;
        var fitted = new float[_count];
        if (made == null) return fitted; // the failure is logged where it happened
        Log.Warning(made.Length == 0 ? $"Clip '{name}' was made with no samples; it plays as silence"
            : $"Clip '{name}' was made with {made.Length} samples, not its {_count}; it is cut or padded with silence to its length");
        Array.Copy(made, fitted, Math.Min(made.Length, _count));
        return fitted;
    }

    public override string ToString() => $"AudioClip '{name}' ({length:0.###} s)";
}
