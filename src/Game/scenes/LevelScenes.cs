using Wingrush.Engine;

namespace Wingrush.Game;

/// <summary>The level scenes of the build, one per track content file.</summary>
public static class LevelScenes
{
    public static IEnumerable<SceneDefinition> All()
    {
        yield return new SceneDefinition("Level1", s => { new GameObject("Level1"); });
    }
}
