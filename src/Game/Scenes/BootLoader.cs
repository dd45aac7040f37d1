using Wingrush.Engine;

namespace Wingrush.Game.Scenes;

/// <summary>
/// Hands over to the next scene once the game-wide objects exist: the scene asked for by name or
/// build index at once, or else the loading screen, which goes on to the menu.
/// </summary>
public sealed class BootLoader : Component
{
    /// <summary>Scene name or build index to start in; empty for the loading screen and the menu.</summary>
    public string startScene;
    /// <summary>The loading screen shown when no start scene is asked for (inactive until then).</summary>
    public GameObject loadingScreen;

    protected override void Start()
    {
        var scenes = World.Current.Scenes;
        if (!string.IsNullOrEmpty(startScene))
        {
            int index = int.TryParse(startScene, out int i) ? i : scenes.IndexOf(startScene);
            if (index == GameBuild.BootIndex)
                Log.Warning($"Start scene '{startScene}' is the boot scene itself; going to the menu instead");
            else if (index < 0 || index >= scenes.SceneCountInBuildSettings)
                Log.Warning($"Start scene '{startScene}' is not in the build list; going to the menu instead");
            else
            {
                scenes.LoadScene(index);
                return;
            }
        }
        if (loadingScreen != null) loadingScreen.SetActive(true);
        else scenes.LoadScene(GameBuild.MenuName);
    }
}
