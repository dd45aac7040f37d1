using Wingrush.Engine;
using Wingrush.Game.Levels;
using Wingrush.Game.Replays;

namespace Wingrush.Game.Scenes;

/// <summary>The level scenes of the build, one per track content file: level k is "Level{k}".</summary>
public static class LevelScenes
{
    /// <summary>Track files of the levels, in level order.</summary>
    public static readonly string[] TrackFiles =
    {
        "level01.json", "level02.json", "level03.json", "level04.json", "level05.json",
        "level06.json", "level07.json", "level08.json", "level09.json", "level10.json",
        "level11.json", "level12.json", "level13.json", "level14.json", "level15.json",
    };

    public static string SceneName(int level) => $"Level{level}";

    /// <summary>
    /// Reads and checks every level's file, so a wrong one is reported (file and field) when the game
    /// starts rather than when its level is reached. Returns how many could not be used as they are.
    /// </summary>
    public static int CheckContent(Func<string, string> pathFor = null)
    {
        pathFor ??= TrackContent.PathFor;
        int unusable = 0;
        foreach (var file in TrackFiles)
            if (TrackContent.Load(pathFor(file)).IsBuiltIn) unusable++;
        Log.Info($"Level files checked: {TrackFiles.Length - unusable} of {TrackFiles.Length} usable");
        return unusable;
    }

    public static IEnumerable<SceneDefinition> All()
    {
        for (int i = 0; i < TrackFiles.Length; i++)
        {
            string file = TrackFiles[i];
            int level = i + 1;
            yield return new SceneDefinition(SceneName(level), _ =>
            {
                // Every race draws from a generator of its own, seeded here (and kept by its replay).
                var world = World.Current;
                var session = ReplaySession.Of(world);
                session.BeginRace(world, level);
                var layout = LevelBuilder.Build(TrackContent.Load(TrackContent.PathFor(file)), level);
                session.RaceBuilt(world, layout);
            });
        }
    }
}
