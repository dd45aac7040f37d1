namespace Wingrush.Game.Scenes;

/// <summary>How a run starts: where it keeps its files, which scene follows the boot scene, the seed.</summary>
public sealed class GameOptions
{
    public string DataFolder;
    /// <summary>Scene name or build index to load after the boot scene; null for the usual next scene.</summary>
    public string StartScene;
    public int? Seed;
    /// <summary>Share of ad loads the stand-in ad network fills, 0 to 1 (0: a run with no ads at all).</summary>
    public double AdFill = 1.0;
    /// <summary>A replay file played as the first scene after the boot scene (instead of <see cref="StartScene"/>); null for none.</summary>
    public string ReplayFile;
}
