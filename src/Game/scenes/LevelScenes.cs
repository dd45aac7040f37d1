using Wingrush.Engine;

namespace Wingrush.Game;

/// <summary>The level scenes of the build, one per track content file: level k is "Level{k}".</summary>
public static class LevelScenes
{
    /// <summary>Track files of the levels, in level order.</summary>
    public static readonly string[] TrackFiles = { "level01.json" };

    public static IEnumerable<SceneDefinition> All()
    {
        for (int i = 0; i < TrackFiles.Length; i++)
        {
            string file = TrackFiles[i];
            yield return new SceneDefinition($"Level{i + 1}", _ => LevelBuilder.Build(TrackContent.Load(TrackContent.PathFor(file))));
        }
    }
}
