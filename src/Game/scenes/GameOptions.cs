namespace Wingrush.Game;

/// <summary>How a run starts: where it keeps its files, which scene follows the boot scene, the seed.</summary>
public sealed class GameOptions
{
    public string DataFolder;
    /// <summary>Scene name or build index to load after the boot scene; null for the usual next scene.</summary>
    public string StartScene;
    public int? Seed;
}
