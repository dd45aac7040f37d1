using Wingrush.Engine;

namespace Wingrush.Game.Replays;

/// <summary>Which screen a replay was opened from, so back comes to it.</summary>
public enum ReplayOrigin { Elsewhere, Leaderboard, LevelComplete, Failed }

/// <summary>
/// Opens the last race's replay from one of the race's end screens and remembers which, for the
/// way back (the world keeps it: a replay opened another way goes back the launcher's way).
/// </summary>
public sealed class ReplayWatch
{
    public ReplayOrigin Origin { get; private set; }

    public static ReplayWatch Of(World world) => world.Service<ReplayWatch>();

    public static void WatchLast(ReplayOrigin origin)
    {
        var world = World.Current;
        Of(world).Origin = origin;
        ReplayLauncher.Watch(world, ReplayFiles.LastPath(world));
    }

    /// <summary>The screen the replay shown now was opened from, forgotten as it is read.</summary>
    public ReplayOrigin Take()
    {
        var o = Origin;
        Origin = ReplayOrigin.Elsewhere;
        return o;
    }
}
