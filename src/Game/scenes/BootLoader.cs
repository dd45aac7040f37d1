using Wingrush.Engine;

namespace Wingrush.Game;

/// <summary>Loads the scene that follows the boot scene, once the game-wide objects exist.</summary>
public sealed class BootLoader : Component
{
    public string startScene;
    public int defaultNext = GameBuild.FirstLevelIndex;

    protected override void Start()
    {
        var scenes = World.Current.Scenes;
        int index = defaultNext;
        if (!string.IsNullOrEmpty(startScene))
        {
            index = int.TryParse(startScene, out int i) ? i : scenes.IndexOf(startScene);
            if (index < 0 || index >= scenes.SceneCountInBuildSettings)
            {
                Log.Warning($"Start scene '{startScene}' is not in the build list; loading scene {defaultNext} instead");
                index = defaultNext;
            }
        }
        scenes.LoadScene(index);
    }
}
