using System.Globalization;
using Wingrush.Engine;

namespace Wingrush.Game.Replays;

/// <summary>Where the game keeps replays: the last race, and the best time on each level.</summary>
public static class ReplayFiles
{
    public const string Folder = "replays";

    public static string LastPath(World world) => Path.Combine(world.DataFolder, Folder, "last.replay");

    public static string BestPath(World world, int level) =>
        Path.Combine(world.DataFolder, Folder, "best-level" + level.ToString("00", CultureInfo.InvariantCulture) + ".replay");
}
