/*
 * Checks the synthesised sounds as raw samples, without playing them. Clips come either from the
 * shared ClipBank or straight from a ClipSynth recipe, and both ways have to agree to the bit.
 * Effects must be short and fade to silence at both ends, while music and loops must join end to
 * start. The last two tests tie the clips to the game: one scans its source for sound names, the
 * other boots it and looks at the finished AudioManager.
 */
using System.Text.RegularExpressions;
using Wingrush.Engine;
using Wingrush.Game.Audio;
using Wingrush.Game.Levels;
using Wingrush.Game.Scenes;

namespace Wingrush.Game.Tests.Audio;

public class ClipSynthTests
{
    private static ClipBank Bank => ClipBank.Shared;

    public static TheoryData<string> Names() => new(SoundNames.All);

    /// <summary>
    /// These are the clips that repeat, so they are held to the seam rule instead of the silent
    /// start and end asked of effects.
    /// </summary>
    private static IEnumerable<AudioClip> Loops => new[] { Bank.MenuMusic, Bank.GameplayMusic, Bank.EngineLoop, Bank.SledLoop, Bank.WindLoop };

    [Theory]
    [MemberData(nameof(Names))]
    public void Every_effect_is_a_short_audible_sound_that_starts_and_ends_in_silence(string name)
    {
        var clip = Bank.Effect(name);
        Assert.NotNull(clip);
        Assert.Equal(name, clip.name);
        Assert.False(clip.loopable);
        Assert.InRange(clip.length, 0.05f, 2f);
        var pcm = clip.Data;
        // A first or last sample away from zero would be a sudden jump from or to silence, which
        // is heard as a click.
        Assert.True(Math.Abs(pcm[0]) < 1e-3f && Math.Abs(pcm[^1]) < 1e-3f, $"{name} clicks at its start or end");
        // The lower bound keeps the sound audible; the upper one leaves room below full scale,
        // which is 1.
        Assert.InRange(Peak(pcm), 0.3f, 0.95f);
        Assert.True(pcm.ToArray().All(float.IsFinite));
    }

    [Fact]
    public void The_effects_differ_from_one_another()
    {
        var clips = Bank.Effects;
        // Starting j at i + 1 compares each pair once and no clip with itself.
        for (int i = 0; i < clips.Length; i++)
            for (int j = i + 1; j < clips.Length; j++)
                Assert.False(clips[i].Data.SequenceEqual(clips[j].Data), $"{clips[i].name} sounds like {clips[j].name}");
    }

    [Fact]
    public void Music_and_the_engine_sled_and_wind_loops_run_without_a_seam()
    {
        foreach (var clip in Loops)
        {
            Assert.True(clip.loopable);
            var pcm = clip.Data;
            // A clip of n samples has n - 1 steps between neighbours; the jump from the last back
            // to the first is not among them and is measured separately as the seam.
            var steps = new float[pcm.Length - 1];
            for (int i = 0; i < steps.Length; i++) steps[i] = Math.Abs(pcm[i + 1] - pcm[i]);
            // Sorting lets the 99th percentile be read by index. With 1000 steps that is index
            // 990, so the seam may be no larger than a step that just 9 places in the list come
            // after.
            Array.Sort(steps);
            float seam = Math.Abs(pcm[0] - pcm[^1]);
            // the jump from the last sample to the first is one of the ordinary ones
            Assert.True(seam <= steps[(int)(steps.Length * 0.99)], $"{clip.name} jumps by {seam} where it loops");
            Assert.InRange(Peak(pcm), 0.3f, 0.95f);
        }
        Assert.InRange(Bank.MenuMusic.length, 10f, 40f);
        Assert.InRange(Bank.GameplayMusic.length, 10f, 40f);
    }

    [Fact]
    public void Clips_come_out_the_same_every_time()
    {
        // The left side is synthesised anew and the right side comes from the bank, so any
        // randomness or state carried over between runs would show as a difference.
        Assert.True(ClipSynth.Effect(SoundNames.Car_Blast).Data.SequenceEqual(Bank.Effect(SoundNames.Car_Blast).Data));
        Assert.True(ClipSynth.EngineLoop().Data.SequenceEqual(Bank.EngineLoop.Data));
    }

    /// <summary>
    /// Effects, music and loops together. Tests look a recipe up by name with Single, so two
    /// recipes sharing a name would make that lookup throw.
    /// </summary>
    private static readonly ClipSynth.Recipe[] Recipes = ClipSynth.Effects.Concat(new[]
    {
        ClipSynth.MenuMusicRecipe, ClipSynth.GameplayMusicRecipe, ClipSynth.EngineLoopRecipe, ClipSynth.SledLoopRecipe, ClipSynth.WindLoopRecipe,
    }).ToArray();

    public static TheoryData<string> RecipeNames() => new(Recipes.Select(r => r.Name));

    /// <summary>
    /// Rendering in pieces must give the same bits as rendering whole, so no sample may depend on
    /// where one piece ends and the next begins.
    /// </summary>
    [Theory]
    [MemberData(nameof(RecipeNames))]
    public void A_clip_made_in_pieces_or_by_the_bank_is_the_one_made_alone_to_the_bit(string name)
    {
        var recipe = Recipes.Single(r => r.Name == name);
        var alone = recipe.Make();
        Assert.Equal(recipe.Samples, alone.samples);
        Assert.Equal(Bits(alone.Data), Bits(recipe.Render(inPieces: true)));
        var banked = Bank.All.Single(c => c.name == name);
        Assert.Equal(recipe.Samples, banked.samples); // known before its samples are made
        Assert.Equal(recipe.Loopable, banked.loopable);
        Assert.Equal(Bits(alone.Data), Bits(banked.Data));
    }

    /// <summary>
    /// Reinterprets each float as its 32 bits, which makes the comparison stricter than float
    /// equality: 0 and -0 differ, and a NaN equals another with the same bits.
    /// </summary>
    private static int[] Bits(ReadOnlySpan<float> pcm) => System.Runtime.InteropServices.MemoryMarshal.Cast<float, int>(pcm).ToArray();

    [Fact]
    public void Every_sound_the_game_source_plays_by_name_has_a_clip()
    {
        var src = Path.Combine(RepoRoot(), "src", "Game");
        // Finds calls whose only argument is a string literal; the group captures the text between
        // the quotes, which may be empty.
        var literal = new Regex(@"\.Play\(\s*""([^""]*)""\s*\)");
        var constant = new Regex(@"\bSoundNames\.(\w+)");
        var names = new HashSet<string>(StringComparer.Ordinal);
        // IsLiteral keeps const fields only, mapping each constant's identifier to the string it
        // holds, as the two may differ.
        var constants = typeof(SoundNames).GetFields().Where(f => f.IsLiteral).ToDictionary(f => f.Name, f => (string)f.GetValue(null));
        foreach (var file in Directory.EnumerateFiles(src, "*.cs", SearchOption.AllDirectories))
        {
            string text = File.ReadAllText(file);
            foreach (Match m in literal.Matches(text)) names.Add(m.Groups[1].Value);
            // SoundNames.All matches the pattern too but is no string constant, so the lookup
            // skips it. Constants whose value is not in the list of effects are passed over as
            // well.
            foreach (Match m in constant.Matches(text))
                if (constants.TryGetValue(m.Groups[1].Value, out var v) && SoundNames.All.Contains(v)) names.Add(v);
        }
        // Without this, a wrong folder or a pattern that matches nothing would let the test pass
        // with no name checked.
        Assert.NotEmpty(names);
        var missing = names.Where(n => Bank.Effect(n) == null).ToList();
        Assert.True(missing.Count == 0, "no clip for: " + string.Join(", ", missing.Select(n => $"\"{n}\"")));
    }

    [Fact]
    public void The_booted_game_has_every_clip_and_one_of_each_game_wide_object()
    {
        using var host = new HeadlessHost();
        // The game is built into this host's own world, so stepping the host runs the booted game
        // and its objects can be searched through the host.
        GameBuild.Create(new GameOptions { DataFolder = host.World.DataFolder, Seed = 1 }, _ => host.World);
        host.Run(3);
        var audio = AudioManager.instance;
        Assert.NotNull(audio);
        Assert.Equal(SoundNames.All, audio.audioClips.Select(c => c.name));
        Assert.Equal(SoundNames.MenuMusic, audio.MenuAudioClip.name);
        Assert.Equal(SoundNames.GameplayMusic, audio.GPAudioClip.name);
        var objects = host.World.Scenes.AllObjects().Select(g => g.name).ToList();
        Assert.Single(objects, n => n == "AudioManager");
        Assert.Single(objects, n => n == "HapticManager");
        Assert.Single(objects, n => n == "LevelLoader");
        Assert.Same(host.World.Scenes.FindFirst<LevelLoader>(), LevelLoader.Instance);
    }

    /// <summary>
    /// Largest distance from zero in either direction; an empty span gives 0.
    /// </summary>
    private static float Peak(ReadOnlySpan<float> pcm)
    {
        float max = 0f;
        foreach (var v in pcm) max = Math.Max(max, Math.Abs(v));
        return max;
    }

    /// <summary>
    /// Climbs from the folder of the running test until it meets the solution file. Parent is null
    /// at the root of the drive, which ends the loop and leads to the exception.
    /// </summary>
    private static string RepoRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Wingrush.slnx"))) return dir.FullName;
        throw new InvalidOperationException("the test runs outside the repository");
    }
}
