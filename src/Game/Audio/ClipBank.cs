using System.Diagnostics;
using Wingrush.Engine;

namespace Wingrush.Game.Audio;

/// <summary>
/// The game's clips, made once per process and shared by every world (clips never change).
/// The first use pays for the synthesis; the clips are rendered in parallel.
/// </summary>
public sealed class ClipBank
{
    private static readonly Lazy<ClipBank> Lazy = new(() => new ClipBank(), LazyThreadSafetyMode.ExecutionAndPublication);

    public static ClipBank Shared => Lazy.Value;

    /// <summary>One clip per effect name, in <see cref="SoundNames.All"/> order.</summary>
    public AudioClip[] Effects { get; }
    public AudioClip MenuMusic { get; }
    public AudioClip GameplayMusic { get; }
    public AudioClip EngineLoop { get; }
    public AudioClip SledLoop { get; }
    public AudioClip WindLoop { get; }

    /// <summary>How long the synthesis took.</summary>
    public TimeSpan BuildTime { get; }

    private ClipBank()
    {
        var sw = Stopwatch.StartNew();
        int effects = SoundNames.All.Count;
        var made = new AudioClip[effects + 5];
        Parallel.For(0, made.Length, i =>
        {
            made[i] = i < effects ? ClipSynth.Effect(SoundNames.All[i])
                : i == effects ? ClipSynth.MenuMusic()
                : i == effects + 1 ? ClipSynth.GameplayMusic()
                : i == effects + 2 ? ClipSynth.EngineLoop()
                : i == effects + 3 ? ClipSynth.SledLoop()
                : ClipSynth.WindLoop();
        });
        Effects = made[..effects];
        MenuMusic = made[effects];
        GameplayMusic = made[effects + 1];
        EngineLoop = made[effects + 2];
        SledLoop = made[effects + 3];
        WindLoop = made[effects + 4];
        BuildTime = sw.Elapsed;
    }

    /// <summary>The effect clip of that name, or null.</summary>
    public AudioClip Effect(string name) => Array.Find(Effects, c => c.name == name);
}
