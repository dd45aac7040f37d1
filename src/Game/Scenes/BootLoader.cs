using Wingrush.Engine;
using Wingrush.Game.Replays;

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
    /// <summary>A replay file to play first; a file that can't be shown says why over the menu.</summary>
    public string replayFile;

    protected override void Start()
    {
        var scenes = World.Current.Scenes;
        if (!string.IsNullOrEmpty(replayFile))
        {
            string refusal = ReplayLauncher.Watch(World.Current, replayFile);
            if (refusal == null) return;
            Log.Warning($"Replay file '{replayFile}' is not shown: {refusal}");
            void Refused(Scene scene)
            {
                scenes.SceneLoaded -= Refused;
                ReplayScreenBuilder.RefusalCard(refusal);
            }
            scenes.SceneLoaded += Refused;
            scenes.LoadScene(GameBuild.MenuName);
            return;
        }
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
