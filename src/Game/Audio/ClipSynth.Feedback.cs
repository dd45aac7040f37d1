using static Wingrush.Game.Audio.Synth;

namespace Wingrush.Game.Audio;

/// <summary>The moments' clips: a purchase's sting and the winner's fanfare.</summary>
public static partial class ClipSynth
{
    /// <summary>
    /// A till's "ka-ching": the drawer's click and rattle, then two bright bells a fourth apart
    /// over a quick major arpeggio, so a purchase sounds like money changing hands, not a menu.
    /// </summary>
    private static float[] PurchaseSting()
    {
        var b = Seconds(0.9f);
        Add(b, 0f, new Noise { Amp = 0.55f, Env = Envelope.Hit(0.012f, 0.05f, 0.0005f), From = 3200f, Q = 2.5f, Mode = FilterMode.BandPass, Seed = 151 });
        Add(b, 0.035f, new Noise { Amp = 0.3f, Env = Envelope.Hit(0.03f, 0.09f, 0.001f), From = 5200f, Q = 3f, Mode = FilterMode.BandPass, Seed = 152 });
        Add(b, 0f, new Tone { Wave = SynthWave.Sine, From = 180f, To = 110f, Amp = 0.35f, Env = Envelope.Hit(0.05f, 0.12f) });
        // The bells: inharmonic partials ring like a till's, not a synth's.
        (float ratio, float amp, float decay)[] bell = { (1f, 0.55f, 0.35f), (2.76f, 0.2f, 0.18f), (5.4f, 0.08f, 0.08f) };
        foreach (var (at, note) in new[] { (0.07f, 88f), (0.16f, 93f) }) // E6 then A6
            foreach (var (ratio, amp, decay) in bell)
                Add(b, at, new Tone { Wave = SynthWave.Sine, From = Midi(note) * ratio, Amp = amp, Env = Envelope.Hit(decay, 0.7f) });
        float[] run = { 81, 85, 88, 93 }; // A5 C#6 E6 A6
        for (int i = 0; i < run.Length; i++)
            Add(b, 0.2f + i * 0.05f, new Tone { Wave = SynthWave.Square, From = Midi(run[i]), Amp = 0.14f, Env = Envelope.Hit(0.08f, 0.25f), LowPass = 4500f });
        return Normalise(b, 0.6f);
    }

    /// <summary>
    /// The winner's fanfare, bigger than the level-complete one: a brass pickup, a snare roll
    /// and a held major chord with a cymbal crash and a timpani hit under it.
    /// </summary>
    private static float[] WinFanfare()
    {
        var b = Seconds(1.9f);
        (float at, float note, float len)[] pickup = { (0f, 67, 0.1f), (0.11f, 67, 0.1f), (0.22f, 67, 0.1f), (0.33f, 72, 0.28f), (0.63f, 76, 0.1f), (0.74f, 79, 0.1f) };
        foreach (var (at, note, len) in pickup)
            Brass(b, at, note, len, 0.32f);
        for (int i = 0; i < 7; i++) // the roll into the chord
            Add(b, 0.5f + i * 0.045f, new Noise { Amp = 0.08f + 0.025f * i, Env = Envelope.Hit(0.03f, 0.06f, 0.001f), From = 2000f, Q = 0.8f, Mode = FilterMode.BandPass, Seed = 160u + (uint)i });
        foreach (float n in new float[] { 72, 76, 79, 84 }) // C major, C6 on top
            Brass(b, 0.86f, n, 0.7f, 0.22f, vibrato: 0.12f);
        Add(b, 0.86f, new Noise { Amp = 0.35f, Env = Envelope.Hit(0.35f, 1f, 0.002f), From = 6000f, Mode = FilterMode.HighPass, Seed = 170 });
        Add(b, 0.86f, new Tone { Wave = SynthWave.Sine, From = Midi(36) * 1.5f, To = Midi(36), Glide = 0.08f, Amp = 0.6f, Env = Envelope.Hit(0.4f, 0.9f) });
        return Normalise(b, 0.65f);
    }

    // A bright brass note: square and saw a hair apart, opened by a quick swell.
    private static void Brass(float[] b, float at, float note, float length, float amp, float vibrato = 0f)
    {
        var env = Envelope.Note(0.015f, 0.08f, 0.65f, length, Math.Min(0.3f, length));
        Add(b, at, new Tone { Wave = SynthWave.Square, From = Midi(note), Amp = amp * 0.6f, Env = env, LowPass = 2800f, Vibrato = vibrato });
        Add(b, at, new Tone { Wave = SynthWave.Saw, From = Midi(note), Amp = amp * 0.5f, Env = env, LowPass = 2200f, Detune = 0.06f, Vibrato = vibrato });
    }
}
