using System.Collections.Concurrent;
using System.Diagnostics;
using Wingrush.Engine;

namespace Wingrush.Game.Audio;

/// <summary>
/// The game's clips, one set per process shared by every world (clips never change). A clip's
/// samples are made when a device first plays it, or ahead of need by <see cref="MakeAll"/>; a
/// world that never plays them (headless) never pays for them.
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

    /// <summary>Every clip, the ones heard first (the menu's music) first.</summary>
    public IReadOnlyList<AudioClip> All { get; }

    /// <summary>How long the last <see cref="MakeAll"/> took; zero until one ran.</summary>
    public TimeSpan BuildTime { get; private set; }

    /// <summary>Clips whose samples are made.</summary>
    public int ReadyCount => All.Count(c => c.isReady);

    private ClipBank()
    {
        Effects = ClipSynth.Effects.Select(r => r.Defer()).ToArray();
        MenuMusic = ClipSynth.MenuMusicRecipe.Defer();
        GameplayMusic = ClipSynth.GameplayMusicRecipe.Defer();
        EngineLoop = ClipSynth.EngineLoopRecipe.Defer();
        SledLoop = ClipSynth.SledLoopRecipe.Defer();
        WindLoop = ClipSynth.WindLoopRecipe.Defer();
        All = new[] { MenuMusic, GameplayMusic, EngineLoop, SledLoop, WindLoop }.Concat(Effects).ToArray();
    }

    /// <summary>
    /// Makes every clip not made yet, in parallel (the music in pieces as well); for a host with a
    /// device, on a worker while it opens its window. A clip asked for meanwhile is waited for
    /// alone, or made by the thread that asks if its turn has not come.
    /// </summary>
    public void MakeAll()
    {
        var sw = Stopwatch.StartNew();
        // One clip at a time to each worker, in the order of need.
        Parallel.ForEach(Partitioner.Create(All, EnumerablePartitionerOptions.NoBuffering), c => c.Make());
        BuildTime = sw.Elapsed;
    }

    /// <summary>The effect clip of that name, or null.</summary>
    public AudioClip Effect(string name) => Array.Find(Effects, c => c.name == name);
}
