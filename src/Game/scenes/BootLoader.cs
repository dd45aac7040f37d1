using Wingrush.Engine;

namespace Wingrush.Game;

/// <summary>
/// Hands over to the next scene once the game-wide objects exist: the scene asked for by name or
/// build index, or else the current level of the cycle.
/// </summary>
public sealed class BootLoader : Component
{
    /// <summary>Scene name or build index to start in; empty for the current level.</summary>
    public string startScene;

    protected override void Start()
    {
        var scenes = World.Current.Scenes;
        if (!string.IsNullOrEmpty(startScene))
        {
            int index = int.TryParse(startScene, out int i) ? i : scenes.IndexOf(startScene);
            if (index == GameBuild.BootIndex)
                Log.Warning($"Start scene '{startScene}' is the boot scene itself; loading the current level instead");
            else if (index < 0 || index >= scenes.SceneCountInBuildSettings)
                Log.Warning($"Start scene '{startScene}' is not in the build list; loading the current level instead");
            else
            {
                scenes.LoadScene(index);
                return;
            }
        }
        LevelLoader.Instance.LoadLevel();
    }
}
