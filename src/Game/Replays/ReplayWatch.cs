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

    private RaceUiSnapshot _interface;

    /// <summary>
    /// Opens the last race's replay from the end screen <paramref name="origin"/>, keeping the race's
    /// interface as it stands for the way back; a file that can't be shown shows its refusal card here.
    /// </summary>
    public static void WatchLast(ReplayOrigin origin)
    {
        var world = World.Current;
        var watch = Of(world);
        var kept = RaceUiSnapshot.Capture(world);
        string path = ReplayFiles.LastPath(world);
        string refusal = ReplayLauncher.Watch(world, path);
        if (refusal != null)
        {
            Log.Warning($"Replay file '{path}' is not shown: {refusal}");
            ReplayScreenBuilder.RefusalCard(refusal);
            return;
        }
        watch.Origin = origin;
        watch._interface = kept;
    }

    /// <summary>The race's interface kept as the replay opened, forgotten as it is read.</summary>
    public RaceUiSnapshot TakeInterface()
    {
        var k = _interface;
        _interface = null;
        return k;
    }

    /// <summary>The screen the replay shown now was opened from, forgotten as it is read.</summary>
    public ReplayOrigin Take()
    {
        var o = Origin;
        Origin = ReplayOrigin.Elsewhere;
        return o;
    }
}
