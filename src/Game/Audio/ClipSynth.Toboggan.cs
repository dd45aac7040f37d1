using Wingrush.Engine;
using static Wingrush.Game.Audio.Synth;

namespace Wingrush.Game.Audio;

/// <summary>The toboggan's clips: the finish sting and the sled and wind loops.</summary>
public static partial class ClipSynth
{
    // ---- toboggan -----------------------------------------------------------------------------

    /// <summary>A sleigh-bell jingle under a quick rising chime, ending on a bright held bell.</summary>
    private static float[] SledFinish(float[] b)
    {
        float[] run = { 79, 84, 88, 91 }; // G5 C6 E6 G6
        for (int i = 0; i < run.Length; i++)
        {
            float at = i * 0.07f;
            Add(b, at, new Tone { Wave = SynthWave.Triangle, From = Midi(run[i]), Amp = 0.4f, Env = Envelope.Hit(0.12f, 0.35f) });
            Add(b, at, new Tone { Wave = SynthWave.Sine, From = Midi(run[i] + 12), Amp = 0.12f, Env = Envelope.Hit(0.06f, 0.2f) });
        }
        // The held bell: inharmonic partials, so it rings rather than sings.
        (float ratio, float amp, float decay)[] bell = { (1f, 0.5f, 0.45f), (2.76f, 0.22f, 0.25f), (5.4f, 0.1f, 0.12f), (8.93f, 0.05f, 0.07f) };
        foreach (var (ratio, amp, decay) in bell)
            Add(b, 0.28f, new Tone { Wave = SynthWave.Sine, From = Midi(96) * ratio, Amp = amp, Env = Envelope.Hit(decay, 0.9f) });
        // Jingles: short bright bursts, thinning out.
        var rng = new XorShift(131);
        for (int i = 0; i < 10; i++)
        {
            float at = i * 0.075f + 0.015f * rng.NextSigned() + 0.02f;
            Add(b, at, new Noise { Amp = 0.28f * (1f - i / 12f), Env = Envelope.Hit(0.02f, 0.08f, 0.001f), From = 6500f + 1500f * rng.NextSigned(), Q = 4f, Mode = FilterMode.BandPass, Seed = 140u + (uint)i });
        }
        return Normalise(b, 0.6f);
    }

    private const int SledGrains = 8;
    private const float SledGrain = 0.2f, SledLoopSeconds = SledGrains * SledGrain;

    /// <summary>
    /// Runners on packed snow: a low hiss, a thinner one above it and grains of crunch, at the
    /// rider's cruising speed; the channel's pitch and volume follow the rider. Overlapping
    /// grains with straight fades sum to an even level around the ring.
    /// </summary>
    private static float[] SledLoop(float[] b)
    {
        const int grains = SledGrains;
        const float grain = SledGrain, loopSeconds = SledLoopSeconds;
        var fade = Envelope.Note(grain, 0f, 1f, grain, grain);
        for (int g = 0; g < grains; g++)
        {
            float at = g * grain;
            Add(b, at, new Noise { Amp = 0.55f, Env = fade, From = 850f, To = g % 2 == 0 ? 700f : 1000f, Mode = FilterMode.LowPass, Seed = 150u + (uint)g }, wrap: true);
            Add(b, at, new Noise { Amp = 0.22f, Env = fade, From = 3200f, Q = 1.1f, Mode = FilterMode.BandPass, Seed = 170u + (uint)g }, wrap: true);
        }
        var rng = new XorShift(190);
        for (int i = 0; i < 28; i++)
        {
            float at = (i + 0.5f + 0.4f * rng.NextSigned()) * loopSeconds / 28f;
            Add(b, at, new Noise { Amp = 0.3f + 0.1f * rng.NextSigned(), Env = Envelope.Hit(0.012f, 0.045f, 0.001f), From = 1100f + 500f * rng.NextSigned(), Q = 1.6f, Mode = FilterMode.BandPass, Seed = 200u + (uint)i }, wrap: true);
        }
        // The chute's rumble under the runners: both fit the 1.6 s loop a whole number of times.
        for (int i = 0; i < b.Length; i++)
        {
            float t = (float)i / SampleRate;
            b[i] += 0.12f * MathF.Sin(2f * MathF.PI * 50f * t) + 0.05f * MathF.Sin(2f * MathF.PI * 112.5f * t);
        }
        return Normalise(b, 0.6f);
    }

    private const float WindGrain = 0.4f, WindLoopSeconds = 6 * WindGrain;

    /// <summary>Wind rushing past a rider in the air: a gusting band of noise over a low roar.</summary>
    private static float[] WindLoop(float[] b)
    {
        const float grain = WindGrain;
        var fade = Envelope.Note(grain, 0f, 1f, grain, grain);
        float[] gusts = { 520f, 760f, 610f, 900f, 680f, 560f };
        for (int g = 0; g < gusts.Length; g++)
        {
            float at = g * grain;
            float next = gusts[(g + 1) % gusts.Length];
            Add(b, at, new Noise { Amp = 0.5f, Env = fade, From = gusts[g], To = next, Q = 3f, Mode = FilterMode.BandPass, Seed = 230u + (uint)g }, wrap: true);
            Add(b, at, new Noise { Amp = 0.45f, Env = fade, From = 260f, Mode = FilterMode.LowPass, Seed = 250u + (uint)g }, wrap: true);
            Add(b, at, new Noise { Amp = 0.12f, Env = fade, From = 4200f, Q = 0.8f, Mode = FilterMode.BandPass, Seed = 270u + (uint)g }, wrap: true);
        }
        return Normalise(b, 0.6f);
    }
}
