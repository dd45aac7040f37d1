/*
 * Renders the game's sounds from arithmetic, with no recorded samples. Each recipe follows one
 * path: Seconds gives a buffer, tones and noises are mixed into it at start times in seconds, and
 * Normalise sets the level of the finished mix, so it has to come last. Effect picks a recipe by
 * name and wraps its samples in a clip, while the engine loop and the two music tracks build their
 * own clips and mark them loopable. The music adds its notes through one NoteCache per render,
 * shared by the drum helpers. Noise and random draws use fixed seeds, so a recipe renders the same
 * samples each time.
 */
using Wingrush.Engine;
using static Wingrush.Game.Audio.Synth;

namespace Wingrush.Game.Audio;

/// <summary>
/// Makes every clip of the game in code: the interface, race and toboggan effects, the menu and
/// race music, the engine, sled and wind loops. Music and loops are rendered around a ring, so
/// they loop without a seam; effects start and end at silence.
/// </summary>
public static partial class ClipSynth
{
    /// <summary>
    /// The Synth qualifier is needed: inside this class a bare SampleRate means this property,
    /// which would then call itself without end.
    /// </summary>
    public static int SampleRate => Synth.SampleRate;

    /// <summary>The clip of an effect name, or null for a name the game does not play.</summary>
    public static AudioClip Effect(string name)
    {
        // Only the matching arm runs, so a call renders one effect, and a second call for the same
        // name renders it again. An unmatched name leaves pcm null, which becomes a null clip
        // below instead of an exception.
        float[] pcm = name switch
        {
            SoundNames.Tyre_Selection => TyreSelection(),
            SoundNames.NOT_Money_Button => NotMoney(),
            SoundNames.Garage_Screen_Appear => GarageAppear(),
            SoundNames.EXIT => PanelSwish(),
            SoundNames.Setting_Button => SettingButton(),
            SoundNames.COINS_BUTTON => CoinsButton(),
            SoundNames.CASH_COLLECT => CashCollect(),
            SoundNames.Sound_On_Off_Button => ToggleClick(),
            SoundNames.CAR_FLY => CarFly(),
            SoundNames.Car_Collide_After_Jump => Thud(),
            SoundNames.Car_Clank_Collision => Clank(),
            SoundNames.Car_Blast => Blast(),
            SoundNames.YES_OR_NO_BUTTON => Pop(),
            SoundNames.GameWin_Sound => Fanfare(),
            SoundNames.Sled_Finish => SledFinish(),
            SoundNames.Purchase_Sting => PurchaseSting(),
            SoundNames.Win_Fanfare => WinFanfare(),
            _ => null,
        };
        // The clip carries the name it was asked for, because AudioManager.Play and
        // ClipBank.Effect find clips by comparing that name exactly.
        return pcm == null ? null : new AudioClip(name, pcm, SampleRate);
    }

    // ---- interface effects -------------------------------------------------------------------

    private static float[] TyreSelection()
    {
        var b = Seconds(0.1f);
        // The falling sine is the body of the tick; the triangle added next is a much shorter
        // bright edge, 0.03 s against 0.1 s.
        Add(b, 0f, new Tone { Wave = SynthWave.Sine, From = 1250f, To = 900f, Glide = 0.04f, Amp = 0.8f, Env = Envelope.Hit(0.025f, 0.1f) });
        Add(b, 0f, new Tone { Wave = SynthWave.Triangle, From = 2500f, Amp = 0.25f, Env = Envelope.Hit(0.006f, 0.03f, 0.0005f) });
        return Normalise(b, 0.6f);
    }

    /// <summary>
    /// A two-note refusal: 311 Hz, then 233 Hz, a fourth lower. Both share one envelope of 0.1 s
    /// held plus 0.03 s release, so the first note is over at 0.13 s, before the second enters at
    /// 0.15 s.
    /// </summary>
    private static float[] NotMoney()
    {
        var b = Seconds(0.32f);
        var env = Envelope.Note(0.004f, 0.08f, 0.6f, 0.1f, 0.03f);
        Add(b, 0f, new Tone { Wave = SynthWave.Square, From = 311f, Amp = 0.5f, Env = env, LowPass = 1400f, Detune = 0.12f });
        Add(b, 0.15f, new Tone { Wave = SynthWave.Square, From = 233f, Amp = 0.5f, Env = env, LowPass = 1200f, Detune = 0.12f });
        return Normalise(b, 0.55f);
    }

    /// <summary>
    /// A rising sweep of noise under a four-note chime. The notes start at 0.12, 0.19, 0.26 and
    /// 0.33 s, and the last of them ends at 0.78 s, just inside the 0.8 s buffer; a longer run or
    /// wider spacing needs a longer buffer.
    /// </summary>
    private static float[] GarageAppear()
    {
        var b = Seconds(0.8f);
        Add(b, 0f, new Noise { Amp = 0.5f, Env = Envelope.Note(0.18f, 0.1f, 0.3f, 0.22f, 0.1f), From = 500f, To = 5000f, Q = 2f, Mode = FilterMode.BandPass, Seed = 11 });
        float[] notes = { 79, 83, 86, 91 }; // G5 B5 D6 G6
        for (int i = 0; i < notes.Length; i++)
            Add(b, 0.12f + i * 0.07f, new Tone { Wave = SynthWave.Triangle, From = Midi(notes[i]), Amp = 0.45f, Env = Envelope.Hit(0.18f, 0.45f) });
        // Enters together with the fourth chime note (0.12 + 3 * 0.07 = 0.33 s) and sounds a fifth
        // above it, 98 over 91.
        Add(b, 0.33f, new Tone { Wave = SynthWave.Sine, From = Midi(98), Amp = 0.15f, Env = Envelope.Hit(0.2f, 0.4f), Vibrato = 0.15f });
        return Normalise(b, 0.6f);
    }

    /// <summary>
    /// The noise band falls from 3500 to 700 Hz, which gives the swish its downward motion. Its
    /// envelope, 0.12 s plus 0.06 s release, fills the 0.18 s buffer exactly, so lengthening one
    /// means lengthening the other.
    /// </summary>
    private static float[] PanelSwish()
    {
        var b = Seconds(0.18f);
        Add(b, 0f, new Noise { Amp = 0.7f, Env = Envelope.Note(0.03f, 0.05f, 0.2f, 0.12f, 0.06f), From = 3500f, To = 700f, Q = 1.5f, Mode = FilterMode.BandPass, Seed = 21 });
        Add(b, 0f, new Tone { Wave = SynthWave.Sine, From = 220f, To = 150f, Amp = 0.35f, Env = Envelope.Hit(0.04f, 0.12f) });
        return Normalise(b, 0.5f);
    }

    /// <summary>
    /// Two sines a fifth apart (79, then 86). The second starts at 0.06 s while the first still
    /// rings to 0.08 s, which joins them into one gesture, and it ends at 0.17 s with the buffer.
    /// </summary>
    private static float[] SettingButton()
    {
        var b = Seconds(0.17f);
        Add(b, 0f, new Tone { Wave = SynthWave.Sine, From = Midi(79), Amp = 0.6f, Env = Envelope.Hit(0.03f, 0.08f) });
        Add(b, 0.06f, new Tone { Wave = SynthWave.Sine, From = Midi(86), Amp = 0.6f, Env = Envelope.Hit(0.04f, 0.11f) });
        Add(b, 0f, new Noise { Amp = 0.3f, Env = Envelope.Hit(0.004f, 0.015f, 0.0005f), From = 4000f, Mode = FilterMode.HighPass, Seed = 31 });
        return Normalise(b, 0.55f);
    }

    /// <summary>
    /// Mixes a coin's two-step ring into the caller's buffer: a short note, then 0.055 s later one
    /// a fourth higher, doubled by a quieter sine an octave above that. Note 83 gives 83, then 88
    /// with 100 on top. The tail ends at start + 0.055 + 2.5 * decay, which the buffer must have
    /// room for, and the caller normalises once all its rings are in.
    /// </summary>
    private static void Bling(float[] b, float start, float note, float amp, float decay = 0.12f)
    {
        Add(b, start, new Tone { Wave = SynthWave.Square, From = Midi(note), Amp = amp * 0.5f, Env = Envelope.Hit(0.05f, 0.06f), LowPass = 5000f });
        Add(b, start + 0.055f, new Tone { Wave = SynthWave.Square, From = Midi(note + 5), Amp = amp * 0.5f, Env = Envelope.Hit(decay, decay * 2.5f), LowPass = 5000f });
        Add(b, start + 0.055f, new Tone { Wave = SynthWave.Sine, From = Midi(note + 17), Amp = amp * 0.25f, Env = Envelope.Hit(decay, decay * 2.5f) });
    }

    private static float[] CoinsButton()
    {
        // The default decay of 0.12 ends the ring at 0.055 + 0.3 = 0.355 s, inside the 0.4 s.
        var b = Seconds(0.4f);
        Bling(b, 0f, 83, 1f); // B5 then E6
        return Normalise(b, 0.5f);
    }

    /// <summary>
    /// Six overlapping coin rings, 0.08 s apart, fading from 0.8 to 0.5 so the first coins lead.
    /// </summary>
    private static float[] CashCollect()
    {
        var b = Seconds(0.95f);
        float[] notes = { 83, 86, 84, 88, 86, 91 };
        for (int i = 0; i < notes.Length; i++) Bling(b, i * 0.08f, notes[i], 0.8f - i * 0.06f, 0.08f);
        // Holds note 96, the upper note of the last ring (91 + 5), so the shower settles on the
        // pitch it reached. It ends at 0.94 s of the 0.95 s buffer.
        Add(b, 0.5f, new Tone { Wave = SynthWave.Triangle, From = Midi(96), Amp = 0.35f, Env = Envelope.Hit(0.18f, 0.44f), Vibrato = 0.1f });
        return Normalise(b, 0.55f);
    }

    /// <summary>
    /// The click for both the sound and the music switch: a short dropping sine with a burst of
    /// noise at its front.
    /// </summary>
    private static float[] ToggleClick()
    {
        var b = Seconds(0.07f);
        Add(b, 0f, new Tone { Wave = SynthWave.Sine, From = 620f, To = 480f, Amp = 0.8f, Env = Envelope.Hit(0.02f, 0.07f) });
        Add(b, 0f, new Noise { Amp = 0.4f, Env = Envelope.Hit(0.003f, 0.012f, 0.0003f), From = 2500f, Q = 1.2f, Mode = FilterMode.BandPass, Seed = 41 });
        return Normalise(b, 0.5f);
    }

    private static float[] Pop()
    {
        var b = Seconds(0.13f);
        Add(b, 0f, new Tone { Wave = SynthWave.Sine, From = 440f, To = 700f, Glide = 0.05f, Amp = 0.8f, Env = Envelope.Hit(0.04f, 0.13f) });
        // Starts and ends at twice the sine's frequency with the same glide, so it stays an octave
        // above and is heard as brightness, not as a second note. Change both tones together.
        Add(b, 0f, new Tone { Wave = SynthWave.Triangle, From = 880f, To = 1400f, Glide = 0.05f, Amp = 0.15f, Env = Envelope.Hit(0.03f, 0.1f) });
        return Normalise(b, 0.5f);
    }

    // ---- race effects ------------------------------------------------------------------------

    private static float[] CarFly()
    {
        var b = Seconds(0.8f);
        // Noise and saw both sweep upward for the lift. The noise envelope, 0.55 s plus 0.25 s
        // release, closes exactly at the buffer's end.
        Add(b, 0f, new Noise { Amp = 0.8f, Env = Envelope.Note(0.25f, 0.3f, 0.5f, 0.55f, 0.25f), From = 400f, To = 2600f, Q = 1.6f, Mode = FilterMode.BandPass, Seed = 51 });
        Add(b, 0f, new Tone { Wave = SynthWave.Saw, From = 180f, To = 520f, Amp = 0.12f, Env = Envelope.Note(0.2f, 0.3f, 0.6f, 0.5f, 0.25f), LowPass = 900f, Detune = 0.2f });
        return Normalise(b, 0.6f);
    }

    /// <summary>
    /// A landing: a sine dropping from 120 to 42 Hz for the weight, low-passed noise for the
    /// impact, and a brief mid-band scrape 0.01 s later.
    /// </summary>
    private static float[] Thud()
    {
        var b = Seconds(0.45f);
        Add(b, 0f, new Tone { Wave = SynthWave.Sine, From = 120f, To = 42f, Glide = 0.22f, Amp = 1f, Env = Envelope.Hit(0.12f, 0.45f) });
        Add(b, 0f, new Noise { Amp = 0.6f, Env = Envelope.Hit(0.04f, 0.2f), From = 900f, To = 250f, Mode = FilterMode.LowPass, Seed = 61 });
        Add(b, 0.01f, new Noise { Amp = 0.25f, Env = Envelope.Hit(0.02f, 0.08f), From = 2200f, Q = 2f, Mode = FilterMode.BandPass, Seed = 62 });
        return Normalise(b, 0.75f);
    }

    /// <summary>
    /// Struck metal. The partials are not whole multiples of the lowest (1130 / 410 is about 2.76),
    /// so they ring instead of forming a note, and the higher ones are quieter and die sooner. Each
    /// sags by 3 %, 410 Hz to about 398 Hz.
    /// </summary>
    private static float[] Clank()
    {
        var b = Seconds(0.4f);
        (float f, float a, float d)[] partials = { (410f, 0.6f, 0.09f), (1130f, 0.5f, 0.07f), (1870f, 0.4f, 0.05f), (2690f, 0.3f, 0.04f), (3950f, 0.2f, 0.025f) };
        foreach (var (f, a, d) in partials)
            Add(b, 0f, new Tone { Wave = SynthWave.Sine, From = f, To = f * 0.97f, Amp = a, Env = Envelope.Hit(d, 0.4f, 0.0008f) });
        Add(b, 0f, new Noise { Amp = 0.6f, Env = Envelope.Hit(0.015f, 0.08f, 0.0005f), From = 3000f, Q = 1f, Mode = FilterMode.BandPass, Seed = 71 });
        Add(b, 0f, new Tone { Wave = SynthWave.Sine, From = 95f, To = 60f, Amp = 0.4f, Env = Envelope.Hit(0.06f, 0.2f) });
        return Normalise(b, 0.65f);
    }

    /// <summary>
    /// A roar whose low-pass closes from 3500 to 180 Hz, over a sine sinking to 32 Hz, with crackle
    /// scattered on top.
    /// </summary>
    private static float[] Blast()
    {
        var b = Seconds(1.5f);
        Add(b, 0f, new Noise { Amp = 1f, Env = Envelope.Hit(0.35f, 1.5f, 0.004f), From = 3500f, To = 180f, Mode = FilterMode.LowPass, Seed = 81 });
        Add(b, 0f, new Tone { Wave = SynthWave.Sine, From = 70f, To = 32f, Glide = 0.8f, Amp = 0.9f, Env = Envelope.Hit(0.45f, 1.4f, 0.004f) });
        // crackle: short bright bursts fading in and out of the roar
        var rng = new XorShift(82);
        for (int i = 0; i < 9; i++)
        {
            // Each pass draws twice from rng, first for the time and then for the frequency, so an
            // added or reordered draw changes the bursts after it. With draws within -1 .. 1 the
            // first burst cannot start before 0.01 s, and the 0.09 s step with 0.04 s of scatter
            // keeps the bursts in order.
            float at = 0.05f + i * 0.09f + 0.04f * rng.NextSigned();
            // The level falls from 0.35 to 0.07 across the nine bursts, and a seed of its own
            // keeps each from repeating the same noise.
            Add(b, at, new Noise { Amp = 0.35f * (1f - i / 10f), Env = Envelope.Hit(0.012f, 0.05f, 0.0005f), From = 1800f + 600f * rng.NextSigned(), Q = 2.5f, Mode = FilterMode.BandPass, Seed = 90u + (uint)i });
        }
        return Normalise(b, 0.8f);
    }

    /// <summary>
    /// A three-note run into a held chord. The chord starts at 0.36 s, the slot a fourth run note
    /// would take (3 * 0.12), and its release ends at 1.46 s of the 1.5 s buffer.
    /// </summary>
    private static float[] Fanfare()
    {
        var b = Seconds(1.5f);
        float[] run = { 72, 76, 79 }; // C5 E5 G5, then the chord on C6
        for (int i = 0; i < run.Length; i++)
        {
            // Each run note lasts 0.14 s against a 0.12 s step, so it laps slightly over the next
            // and leaves no gap.
            Add(b, i * 0.12f, new Tone { Wave = SynthWave.Square, From = Midi(run[i]), Amp = 0.3f, Env = Envelope.Note(0.005f, 0.06f, 0.5f, 0.1f, 0.04f), LowPass = 3000f });
            Add(b, i * 0.12f, new Tone { Wave = SynthWave.Triangle, From = Midi(run[i]), Amp = 0.3f, Env = Envelope.Note(0.005f, 0.06f, 0.5f, 0.1f, 0.04f) });
        }
        foreach (float n in new float[] { 72, 76, 79, 84 })
        {
            Add(b, 0.36f, new Tone { Wave = SynthWave.Square, From = Midi(n), Amp = 0.2f, Env = Envelope.Note(0.01f, 0.3f, 0.5f, 0.75f, 0.35f), LowPass = 2500f, Vibrato = 0.12f });
            Add(b, 0.36f, new Tone { Wave = SynthWave.Triangle, From = Midi(n), Amp = 0.25f, Env = Envelope.Note(0.01f, 0.3f, 0.6f, 0.75f, 0.35f), Vibrato = 0.12f });
        }
        Add(b, 0.36f, new Tone { Wave = SynthWave.Sine, From = Midi(48), Amp = 0.4f, Env = Envelope.Hit(0.5f, 1.1f) });
        return Normalise(b, 0.65f);
    }

    // ---- engine ------------------------------------------------------------------------------

    /// <summary>
    /// The engine at middle revs; the channel's pitch (0.5 .. 1.5) spreads it from idle to top
    /// speed. Every partial and the firing pulse fit the loop a whole number of times.
    /// </summary>
    public static AudioClip EngineLoop()
    {
        // The length fixes which frequencies are allowed: only multiples of 2 Hz complete whole
        // cycles in 0.5 s. 88 Hz makes 44 cycles and 44 Hz makes 22; 89 Hz would make 44.5 and
        // jump at the seam.
        const float loopSeconds = 0.5f; // partials on a 2 Hz grid
        var b = Seconds(loopSeconds);
        int n = b.Length;
        const float f0 = 88f, fire = 44f;
        for (int i = 0; i < n; i++)
        {
            float t = (float)i / SampleRate;
            float v = 0f;
            // Partial k has strength 1/k, cut by a further 1.6 above the sixth to soften the top,
            // which reaches 2112 Hz. The k * 0.7 phase shift keeps the partials from all peaking
            // at once.
            for (int k = 1; k <= 24; k++)
                v += MathF.Sin(2f * MathF.PI * f0 * k * t + k * 0.7f) / (k * (k > 6 ? 1.6f : 1f));
            // Swings the level between 0.3 and 1 at 44 Hz, one beat for every two cycles of the 88
            // Hz tone.
            float pulse = 0.65f + 0.35f * MathF.Sin(2f * MathF.PI * fire * t);
            b[i] = v * pulse;
        }
        // rasp: noise shaped by the firing pulse, filtered twice around the ring so it wraps cleanly
        var raw = new float[n];
        var rng = new XorShift(101);
        // The noise is drawn once and stored because both filter passes must read the same
        // samples; fresh noise in the second pass would not join up with its own start.
        for (int i = 0; i < n; i++) raw[i] = rng.NextSigned();
        // One-pole low-pass at 1400 Hz: a is the share of the distance to the input that lp covers
        // in each sample.
        float lp = 0f, a = 1f - MathF.Exp(-2f * MathF.PI * 1400f / SampleRate);
        // The first pass only settles lp and writes nothing. The second then begins with the state
        // left by the loop's last sample, so sample 0 follows on from sample n - 1; starting from
        // lp = 0 would leave a step at the seam.
        for (int pass = 0; pass < 2; pass++)
            for (int i = 0; i < n; i++)
            {
                lp += a * (raw[i] - lp);
                if (pass == 1)
                {
                    float t = (float)i / SampleRate;
                    // Drops the negative half of the pulse, and the squaring below narrows what is
                    // left, so rasp sounds in bursts during half of each firing cycle.
                    float pulse = MathF.Max(0f, MathF.Sin(2f * MathF.PI * fire * t));
                    b[i] += lp * 1.2f * pulse * pulse;
                }
            }
        return new AudioClip(SoundNames.EngineLoop, Normalise(b, 0.6f), SampleRate, loopable: true);
    }

    // ---- music -------------------------------------------------------------------------------

    private readonly record struct Chord(float Root, float[] Notes);

    /// <summary>Calm loop for the menu: 96 bpm, eight bars in C major.</summary>
    public static AudioClip MenuMusic()
    {
        // A beat is 0.625 s, so 32 beats give a 20 s loop. The 32 is eight bars of four beats:
        // adding or removing a chord below means changing it too.
        const float bpm = 96f, beat = 60f / bpm;
        var b = Seconds(32 * beat);
        var notes = new NoteCache();
        Chord[] bars =
        {
            new(48, new float[] { 60, 64, 67 }), new(45, new float[] { 57, 60, 64 }),
            new(41, new float[] { 57, 60, 65 }), new(43, new float[] { 55, 59, 62 }),
            new(48, new float[] { 60, 64, 67 }), new(45, new float[] { 57, 60, 64 }),
            new(38, new float[] { 57, 62, 65 }), new(43, new float[] { 55, 59, 62 }),
        };
        // Steps through the chord's three notes; 3 stands for the first note an octave up. For 60,
        // 64, 67 the bar runs 60 64 67 72 67 64 60 64, and is sounded an octave higher than that.
        int[] arp = { 0, 1, 2, 3, 2, 1, 0, 1 };
        for (int bar = 0; bar < bars.Length; bar++)
        {
            float t0 = bar * 4 * beat;
            var c = bars[bar];
            // The pad is held for 2.4 s and released over 0.6 s in a 2.5 s bar, so each chord
            // melts into the next, and the last one into the first bar around the ring.
            foreach (float note in c.Notes)
                notes.Add(b, t0, new Tone { Wave = SynthWave.Saw, From = Midi(note), Amp = 0.07f, Env = Envelope.Note(0.35f, 1f, 0.7f, 4 * beat - 0.1f, 0.6f), LowPass = 1100f, Detune = 0.08f });
            for (int i = 0; i < 8; i++)
            {
                float note = arp[i] == 3 ? c.Notes[0] + 12f : c.Notes[arp[i]];
                // Eighth notes, 0.3125 s apart, with those on the beat louder (0.2 against 0.14).
                // The faint copy an octave higher only brightens the attack.
                notes.Add(b, t0 + i * beat / 2, new Tone { Wave = SynthWave.Sine, From = Midi(note + 12), Amp = i % 2 == 0 ? 0.2f : 0.14f, Env = Envelope.Hit(0.22f, 0.6f) });
                notes.Add(b, t0 + i * beat / 2, new Tone { Wave = SynthWave.Sine, From = Midi(note + 24), Amp = 0.04f, Env = Envelope.Hit(0.08f, 0.25f) });
            }
            var bass = Envelope.Note(0.01f, 0.4f, 0.5f, 1.8f * beat, 0.15f);
            notes.Add(b, t0, new Tone { Wave = SynthWave.Triangle, From = Midi(c.Root), Amp = 0.3f, Env = bass });
            notes.Add(b, t0 + 2 * beat, new Tone { Wave = SynthWave.Triangle, From = Midi(c.Root), Amp = 0.22f, Env = Envelope.Note(0.01f, 0.3f, 0.5f, 0.9f * beat, 0.1f) });
            // The bass moves to the fifth on the last beat, which leads into the next bar's root.
            notes.Add(b, t0 + 3 * beat, new Tone { Wave = SynthWave.Triangle, From = Midi(c.Root + 7), Amp = 0.22f, Env = Envelope.Note(0.01f, 0.3f, 0.5f, 0.9f * beat, 0.1f) });
            for (int q = 0; q < 4; q++)
            {
                // Kick on beats one and three only, which keeps the menu calm; the race track has
                // one on each beat.
                if (q % 2 == 0) Kick(notes, b, t0 + q * beat, 0.3f);
                notes.Add(b, t0 + (q + 0.5f) * beat, new Noise { Amp = 0.05f, Env = Envelope.Hit(0.03f, 0.08f), From = 7000f, Mode = FilterMode.HighPass, Seed = (uint)(200 + q) });
            }
        }
        return new AudioClip(SoundNames.MenuMusic, Normalise(b, 0.55f), SampleRate, loopable: true);
    }

    /// <summary>Driving loop for the race: 140 bpm, eight bars in A minor.</summary>
    public static AudioClip GameplayMusic()
    {
        // A beat is about 0.429 s, so the 32 beats last about 13.7 s. As in the menu track, the 32
        // must match the eight bars below.
        const float bpm = 140f, beat = 60f / bpm;
        var b = Seconds(32 * beat);
        var notes = new NoteCache();
        Chord[] bars =
        {
            new(45, new float[] { 57, 60, 64 }), new(41, new float[] { 57, 60, 65 }),
            new(48, new float[] { 55, 60, 64 }), new(43, new float[] { 55, 59, 62 }),
            new(45, new float[] { 57, 60, 64 }), new(41, new float[] { 57, 60, 65 }),
            new(43, new float[] { 55, 59, 62 }), new(40, new float[] { 56, 59, 64 }),
        };
        // (beat, beats, note) per bar; bars 5 and 6 repeat 1 and 2
        (float at, float len, float note)[][] melody =
        {
            new[] { (0f, .5f, 76f), (.75f, .5f, 81f), (1.5f, .5f, 79f), (2f, 1f, 76f), (3f, .5f, 74f), (3.5f, .5f, 72f) },
            new[] { (0f, .5f, 72f), (.75f, .5f, 77f), (1.5f, .5f, 76f), (2f, 1f, 72f), (3f, 1f, 69f) },
            new[] { (0f, .5f, 79f), (.75f, .5f, 76f), (1.5f, .5f, 79f), (2f, 1f, 84f), (3f, .5f, 79f), (3.5f, .5f, 76f) },
            new[] { (0f, .5f, 74f), (.75f, .5f, 79f), (1.5f, .5f, 83f), (2f, 1.5f, 86f), (3.5f, .5f, 83f) },
            null, null,
            new[] { (0f, .5f, 74f), (.75f, .5f, 79f), (1.5f, .5f, 81f), (2f, 1f, 83f), (3f, 1f, 86f) },
            new[] { (0f, 1f, 83f), (1f, 1f, 80f), (2f, 1f, 76f), (3f, 1f, 71f) },
        };
        for (int bar = 0; bar < bars.Length; bar++)
        {
            float t0 = bar * 4 * beat;
            var c = bars[bar];
            foreach (float note in c.Notes)
                notes.Add(b, t0, new Tone { Wave = SynthWave.Saw, From = Midi(note), Amp = 0.04f, Env = Envelope.Note(0.08f, 0.6f, 0.6f, 4 * beat - 0.05f, 0.2f), LowPass = 1500f, Detune = 0.1f });
            for (int e = 0; e < 8; e++)
            {
                // The third and seventh eighths jump an octave. With the shift of -12 below, root
                // 45 plays 33 33 45 33 and repeats.
                float note = c.Root + (e % 4 == 2 ? 12f : 0f);
                // Hold plus release is exactly half a beat (the 0.03 s taken off is the release),
                // so each bass note ends as the next begins.
                notes.Add(b, t0 + e * beat / 2, new Tone { Wave = SynthWave.Saw, From = Midi(note - 12), Amp = 0.28f, Env = Envelope.Note(0.003f, 0.08f, 0.35f, beat / 2 - 0.03f, 0.03f), LowPass = 650f });
            }
            // A null bar borrows the line from four bars earlier, which fits because bars 5 and 6
            // have the same chords as 1 and 2. Null is therefore usable only from the fifth bar
            // on, and only where the bar it points back to has a line.
            var line = melody[bar] ?? melody[bar - 4];
            // Positions and lengths are in beats and turn into seconds here. Only notes of a beat
            // or longer get vibrato.
            foreach (var (at, len, note) in line)
                notes.Add(b, t0 + at * beat, new Tone { Wave = SynthWave.Square, From = Midi(note), Amp = 0.13f, Env = Envelope.Note(0.004f, 0.15f, 0.45f, len * beat - 0.04f, 0.06f), LowPass = 2600f, Vibrato = len >= 1f ? 0.1f : 0f });
            for (int q = 0; q < 4; q++)
            {
                Kick(notes, b, t0 + q * beat, 0.55f);
                // Snare on beats two and four. The seed takes in the bar as well, so no two of
                // these hits share their noise, whereas the hats below repeat the same four seeds
                // in each bar.
                if (q % 2 == 1) Snare(notes, b, t0 + q * beat, 0.35f, (uint)(300 + bar * 4 + q));
                notes.Add(b, t0 + (q + 0.5f) * beat, new Noise { Amp = 0.09f, Env = Envelope.Hit(0.015f, 0.05f), From = 8000f, Mode = FilterMode.HighPass, Seed = (uint)(400 + q) });
            }
            // Three quarter-beat snares at beats 3.25, 3.5 and 3.75, growing from 0.18 to 0.28,
            // push into the first beat when the loop comes round.
            if (bar == bars.Length - 1) // fill into the top of the loop
                for (int s = 0; s < 3; s++) Snare(notes, b, t0 + (3.25f + s * 0.25f) * beat, 0.18f + 0.05f * s, (uint)(500 + s));
        }
        return new AudioClip(SoundNames.GameplayMusic, Normalise(b, 0.55f), SampleRate, loopable: true);
    }

    /// <summary>
    /// A sine falling from 150 to 45 Hz within 0.08 s, which gives both the knock and the thump;
    /// callers vary only its place and level.
    /// </summary>
    private static void Kick(NoteCache notes, float[] b, float at, float amp)
    {
        notes.Add(b, at, new Tone { Wave = SynthWave.Sine, From = 150f, To = 45f, Glide = 0.08f, Amp = amp, Env = Envelope.Hit(0.09f, 0.25f, 0.001f) });
    }

    /// <summary>
    /// Band-passed noise for the rattle over a short triangle for the drum's body. Both scale with
    /// amp, so the balance holds at any level, and the seed changes only the noise.
    /// </summary>
    private static void Snare(NoteCache notes, float[] b, float at, float amp, uint seed)
    {
        notes.Add(b, at, new Noise { Amp = amp, Env = Envelope.Hit(0.06f, 0.16f, 0.001f), From = 1900f, Q = 0.8f, Mode = FilterMode.BandPass, Seed = seed });
        notes.Add(b, at, new Tone { Wave = SynthWave.Triangle, From = 200f, To = 170f, Amp = amp * 0.6f, Env = Envelope.Hit(0.04f, 0.1f, 0.001f) });
    }
}
