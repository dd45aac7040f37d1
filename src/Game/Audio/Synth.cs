using System.Runtime.CompilerServices;

namespace Wingrush.Game.Audio;

/// <summary>Oscillator shapes. Square and saw are band-limited (PolyBLEP), so high notes stay clean.</summary>
public enum SynthWave { Sine, Triangle, Square, Saw }

/// <summary>
/// Small synthesis kit for the game's clips: tones with glides and envelopes, filtered noise,
/// written into a sample buffer. With <c>wrap</c> set, a sound running past the end of the
/// buffer continues at its start, so a buffer rendered that way loops without a seam.
/// </summary>
internal static class Synth
{
    public const int SampleRate = 44100;

    public static int SampleCount(float seconds) => Math.Max(1, (int)MathF.Round(seconds * SampleRate));

    public static float[] Seconds(float seconds) => new float[SampleCount(seconds)];

    public static float Midi(float note) => 440f * MathF.Pow(2f, (note - 69f) / 12f);

    /// <summary>
    /// Attack (linear) then exponential decay towards Sustain; after Hold seconds a linear
    /// release of Release seconds falls to zero.
    /// </summary>
    public readonly record struct Envelope(float Attack, float Decay, float Sustain, float Hold, float Release)
    {
        public float Length => Hold + Release;

        /// <summary>A struck sound: fast attack, decay to silence, short fade at the end.</summary>
        public static Envelope Hit(float decay, float length, float attack = 0.002f) =>
            new(attack, decay, 0f, MathF.Max(attack, length - 0.01f), 0.01f);

        /// <summary>A held note: attack, decay to a level, held, then released.</summary>
        public static Envelope Note(float attack, float decay, float sustain, float hold, float release) =>
            new(attack, decay, sustain, MathF.Max(attack, hold), release);
    }

    public record struct Tone
    {
        public SynthWave Wave;
        public float From, To;        // frequency glides (exponentially) from From to To over Glide seconds
        public float Glide;
        public float Amp;
        public Envelope Env;
        public float LowPass;         // one-pole low-pass cutoff in Hz; 0 = off
        public float Vibrato;         // depth in semitones at 5.5 Hz; 0 = off
        public float Detune;          // second oscillator this many semitones off; 0 = off
    }

    /// <summary>Adds a tone starting at <paramref name="start"/> seconds.</summary>
    public static void Add(float[] buf, float start, in Tone tone, bool wrap = false) => Mix(buf, start, Render(Scratch(tone.Env), tone), wrap);

    private static int SampleCount(in Envelope env) => Math.Max(1, (int)(env.Length * SampleRate));

    // A sound mixed at once is rendered into this thread's scratch, not a buffer of its own: a
    // clip's notes would otherwise leave tens of megabytes for the collector at start.
    [ThreadStatic] private static float[] _scratch;

    private static Span<float> Scratch(in Envelope env)
    {
        int n = SampleCount(env);
        if (_scratch == null || _scratch.Length < n) _scratch = new float[Math.Max(n, 2 * (_scratch?.Length ?? 0))];
        return _scratch.AsSpan(0, n);
    }

    /// <summary>Lets go of this thread's scratch once a clip is made.</summary>
    public static void ReleaseScratch() => _scratch = null;

    /// <summary>The tone alone into <paramref name="o"/>, from its first sample to the end of its release.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)] // runs once at start: skip the slow first tier
    private static Span<float> Render(Span<float> o, in Tone tone)
    {
        FillEnvelope(o, tone.Env, tone.Amp);
        int n = o.Length;
        float dt = 1f / SampleRate;
        float inc = tone.From * dt;
        int glideSamples = (int)((tone.Glide > 0f ? tone.Glide : tone.Env.Length) * SampleRate);
        float ratio = tone.To > 0f ? tone.To / tone.From : 1f;
        float step = ratio == 1f ? 1f : MathF.Pow(ratio, 1f / Math.Max(1, glideSamples));
        float endInc = tone.From * ratio * dt;
        float lpA = tone.LowPass > 0f ? 1f - MathF.Exp(-2f * MathF.PI * tone.LowPass / SampleRate) : 1f;
        float detune = tone.Detune != 0f ? MathF.Pow(2f, tone.Detune / 12f) : 0f;
        float vib = tone.Vibrato * (MathF.Log(2f) / 12f), vibPhase = 0f, vibInc = 5.5f * dt;
        float phase = 0f, phase2 = 0.37f, lp = 0f;
        for (int i = 0; i < n; i++)
        {
            float f = inc;
            if (vib != 0f)
            {
                f *= 1f + vib * FastSin(vibPhase);
                vibPhase += vibInc; if (vibPhase >= 1f) vibPhase -= 1f;
            }
            float v = Osc(tone.Wave, phase, f);
            phase += f; if (phase >= 1f) phase -= 1f;
            if (detune != 0f)
            {
                float f2 = f * detune;
                v = 0.5f * (v + Osc(tone.Wave, phase2, f2));
                phase2 += f2; if (phase2 >= 1f) phase2 -= 1f;
            }
            lp += lpA * (v - lp);
            o[i] *= lp;
            if (i < glideSamples) inc *= step;
            else inc = endInc;
        }
        return o;
    }

    /// <summary>Adds a rendered sound into the buffer at <paramref name="start"/> seconds.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)] // runs once at start: skip the slow first tier
    public static void Mix(float[] buf, float start, ReadOnlySpan<float> sound, bool wrap = false)
    {
        int s0 = (int)MathF.Round(start * SampleRate);
        int len = buf.Length;
        if (!wrap)
        {
            int n = Math.Min(sound.Length, len - s0);
            for (int i = 0; i < n; i++) buf[s0 + i] += sound[i];
            return;
        }
        int at = s0 % len, k = 0;
        while (k < sound.Length)
        {
            int run = Math.Min(sound.Length - k, len - at);
            for (int i = 0; i < run; i++) buf[at + i] += sound[k + i];
            k += run;
            at = 0;
        }
    }

    // Envelope times amplitude, one sample after the other (no exp per sample).
    [MethodImpl(MethodImplOptions.AggressiveOptimization)] // runs once at start: skip the slow first tier
    private static void FillEnvelope(Span<float> o, in Envelope env, float amp)
    {
        int n = o.Length;
        int attack = Math.Max(1, (int)(env.Attack * SampleRate));
        int hold = (int)(env.Hold * SampleRate);
        int release = Math.Max(1, n - hold);
        float k = env.Decay > 0f ? MathF.Exp(-1f / (env.Decay * SampleRate)) : 1f;
        float d = 1f, level = 0f, held = 0f;
        for (int i = 0; i < n; i++)
        {
            if (i <= hold)
            {
                if (i < attack) level = (float)i / attack;
                else { level = env.Sustain + (1f - env.Sustain) * d; d *= k; }
                held = level;
            }
            else level = held * (1f - (float)(i - hold) / release);
            o[i] = level * amp;
        }
    }

    public record struct Noise
    {
        public float Amp;
        public Envelope Env;
        public float From, To;    // filter centre glides from From to To (Hz) over the sound
        public float Q;           // resonance of the band; 0.7 is plain
        public FilterMode Mode;
        public uint Seed;
    }

    public enum FilterMode { LowPass, BandPass, HighPass }

    /// <summary>Adds filtered white noise starting at <paramref name="start"/> seconds.</summary>
    public static void Add(float[] buf, float start, in Noise noise, bool wrap = false) => Mix(buf, start, Render(Scratch(noise.Env), noise), wrap);

    /// <summary>The noise alone into <paramref name="o"/>, from its first sample to the end of its release.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)] // runs once at start: skip the slow first tier
    private static Span<float> Render(Span<float> o, in Noise noise)
    {
        FillEnvelope(o, noise.Env, noise.Amp);
        int n = o.Length;
        var rng = new XorShift(noise.Seed == 0 ? 0x9E3779B9u : noise.Seed);
        var filter = new StateVariableFilter();
        float ratio = noise.To > 0f ? noise.To / noise.From : 1f;
        float k = 1f / MathF.Max(0.1f, noise.Q <= 0f ? 0.7f : noise.Q);
        filter.Tune(noise.From, k);
        for (int i = 0; i < n; i++)
        {
            if (ratio != 1f && (i & 31) == 0) // the cutoff moves slowly next to the sample rate
                filter.Tune(noise.From * MathF.Pow(ratio, (float)i / n), k);
            o[i] *= filter.Process(rng.NextSigned(), noise.Mode);
        }
        return o;
    }

    private static float Osc(SynthWave wave, float phase, float inc)
    {
        switch (wave)
        {
            case SynthWave.Sine: return FastSin(phase);
            case SynthWave.Triangle: return 1f - 4f * MathF.Abs(phase - 0.5f);
            case SynthWave.Saw: return 2f * phase - 1f - PolyBlep(phase, inc);
            default:
                float sq = phase < 0.5f ? 1f : -1f;
                float p2 = phase + 0.5f; p2 -= MathF.Floor(p2);
                return sq + PolyBlep(phase, inc) - PolyBlep(p2, inc);
        }
    }

    /// <summary>sin(2 pi p) for p in [0, 1), within about 0.1 %.</summary>
    public static float FastSin(float p)
    {
        float x = 2f * p - 1f;                 // angle (x + 1) pi, x in [-1, 1)
        float y = 4f * x * (1f - MathF.Abs(x)); // parabola through sin(pi x)
        y = 0.225f * (y * MathF.Abs(y) - y) + y;
        return -y;                             // sin(pi x + pi) = -sin(pi x)
    }

    // Smooths the jump of a saw or square over one sample either side, which removes most aliasing.
    private static float PolyBlep(float t, float dt)
    {
        if (dt <= 0f) return 0f;
        if (t < dt) { t /= dt; return t + t - t * t - 1f; }
        if (t > 1f - dt) { t = (t - 1f) / dt; return t * t + t + t + 1f; }
        return 0f;
    }

    /// <summary>Scales the buffer so its loudest sample reaches <paramref name="peak"/>.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)] // runs once at start: skip the slow first tier
    public static float[] Normalise(float[] buf, float peak)
    {
        float max = 0f;
        foreach (var v in buf) max = MathF.Max(max, MathF.Abs(v));
        if (max <= 0f) return buf;
        float g = peak / max;
        for (int i = 0; i < buf.Length; i++) buf[i] *= g;
        return buf;
    }

    /// <summary>A zero-delay-feedback state-variable filter: stable at any cutoff.</summary>
    private struct StateVariableFilter
    {
        private float _ic1, _ic2, _a1, _a2, _a3, _k;

        public void Tune(float cutoff, float k)
        {
            float g = MathF.Tan(MathF.PI * Math.Clamp(cutoff, 20f, SampleRate * 0.45f) / SampleRate);
            _k = k;
            _a1 = 1f / (1f + g * (g + k));
            _a2 = g * _a1;
            _a3 = g * _a2;
        }

        public float Process(float v0, FilterMode mode)
        {
            float v3 = v0 - _ic2;
            float v1 = _a1 * _ic1 + _a2 * v3;
            float v2 = _ic2 + _a2 * _ic1 + _a3 * v3;
            _ic1 = 2f * v1 - _ic1;
            _ic2 = 2f * v2 - _ic2;
            return mode switch
            {
                FilterMode.LowPass => v2,
                FilterMode.BandPass => v1,
                _ => v0 - _k * v1 - v2,
            };
        }
    }

    /// <summary>
    /// A loop's notes, each distinct note rendered once: a loop repeats its notes many times, and
    /// mixing a copy costs far less than synthesising it again. Notes are noted first and mixed
    /// around the ring at the end, in the order they were noted.
    /// </summary>
    internal sealed class NoteCache
    {
        private readonly Dictionary<Tone, int> _tones = new();
        private readonly Dictionary<Noise, int> _noises = new();
        private readonly List<Tone> _toneList = new();
        private readonly List<Noise> _noiseList = new();
        private readonly List<(float Start, int Sound)> _notes = new(); // a tone's index, or ~ a noise's

        // Pieces a long buffer is mixed in; any count gives the same samples.
        private const int Pieces = 16;

        // buf is the buffer MixInto is given: the notes stay in call order until then.
        public void Add(float[] buf, float start, in Tone tone)
        {
            if (!_tones.TryGetValue(tone, out int i)) { _tones[tone] = i = _toneList.Count; _toneList.Add(tone); }
            _notes.Add((start, i));
        }

        public void Add(float[] buf, float start, in Noise noise)
        {
            if (!_noises.TryGetValue(noise, out int i)) { _noises[noise] = i = _noiseList.Count; _noiseList.Add(noise); }
            _notes.Add((start, ~i));
        }

        /// <summary>
        /// Adds every note into <paramref name="buf"/>, wrapping around its end. In pieces, the
        /// distinct notes are rendered and stretches of the buffer mixed on the thread pool; each
        /// sample still sums its notes in the order they were noted, so the result is the same
        /// to the bit.
        /// </summary>
        public void MixInto(float[] buf, bool inPieces)
        {
            int tones = _toneList.Count, sounds = tones + _noiseList.Count;
            var at = new int[sounds + 1];
            for (int s = 0; s < sounds; s++)
                at[s + 1] = at[s] + SampleCount(s < tones ? _toneList[s].Env : _noiseList[s - tones].Env);
            // Every distinct note in one block: one large allocation, not one per note (large
            // allocations queue on the collector's lock, the game's thread with them).
            var pcm = new float[at[sounds]];
            if (!inPieces)
            {
                for (int s = 0; s < sounds; s++) RenderSound(pcm, at, s);
                foreach (var (start, sound) in _notes) Mix(buf, start, Pcm(pcm, at, sound), wrap: true);
                return;
            }
            // Fresh pages are first written here, on one thread: threads faulting in the same
            // pages at once queue on the kernel's page-table lock (and stall the game's thread).
            pcm.AsSpan().Clear();
            buf.AsSpan().Clear();
            Parallel.For(0, sounds, s => RenderSound(pcm, at, s));
            int len = buf.Length;
            Parallel.For(0, Pieces, p =>
            {
                int from = (int)((long)len * p / Pieces), to = (int)((long)len * (p + 1) / Pieces);
                foreach (var (start, sound) in _notes) MixWrapped(buf, start, Pcm(pcm, at, sound), from, to);
            });
        }

        private void RenderSound(float[] pcm, int[] at, int s)
        {
            var o = pcm.AsSpan(at[s], at[s + 1] - at[s]);
            if (s < _toneList.Count) Render(o, _toneList[s]);
            else Render(o, _noiseList[s - _toneList.Count]);
        }

        // Tones are noted 0.., noises ~0..; in the block, the noises follow the tones.
        private ReadOnlySpan<float> Pcm(float[] pcm, int[] at, int sound)
        {
            int s = sound >= 0 ? sound : _toneList.Count + ~sound;
            return pcm.AsSpan(at[s], at[s + 1] - at[s]);
        }
    }

    /// <summary>
    /// What <see cref="Mix"/> with wrap adds, limited to the samples from <paramref name="from"/>
    /// up to <paramref name="to"/>: the same additions in the same order.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)] // runs once at start: skip the slow first tier
    private static void MixWrapped(float[] buf, float start, ReadOnlySpan<float> sound, int from, int to)
    {
        int s0 = (int)MathF.Round(start * SampleRate);
        int len = buf.Length;
        int at = s0 % len, k = 0;
        while (k < sound.Length)
        {
            int run = Math.Min(sound.Length - k, len - at);
            int lo = Math.Max(at, from), hi = Math.Min(at + run, to);
            for (int j = lo; j < hi; j++) buf[j] += sound[k + j - at];
            k += run;
            at = 0;
        }
    }

    /// <summary>Own noise source: clips come out the same every run and leave the game's generator alone.</summary>
    internal struct XorShift
    {
        private uint _s;
        public XorShift(uint seed) { _s = seed == 0 ? 1u : seed; }

        public float NextSigned()
        {
            _s ^= _s << 13; _s ^= _s >> 17; _s ^= _s << 5;
            return (_s >> 8) * (2f / 16777216f) - 1f;
        }
    }
}
