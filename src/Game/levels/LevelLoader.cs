using Tarmelic;
using Wingrush.Engine;

namespace Wingrush.Game;

/// <summary>
/// The player's place in the level cycle. Level k is the scene at build index k + 1; the level
/// number lives under "CurrentLevel" and passes through level 15 back to 1, counting passes
/// under "LevelRepeater".
/// </summary>
public sealed class LevelLoader : Singleton<LevelLoader>
{
    public const string LevelRepeaterKey = "LevelRepeater";
    /// <summary>Completing this level starts the cycle again at level 1.</summary>
    public const int LastLevelOfCycle = 15;
    /// <summary>Build index of level 1; the scenes before it hold no level.</summary>
    public const int FirstLevelBuildIndex = 2;

    public bool playEditorLevel = false;
    public int editorLevel = 5;
    public bool isInitScene;
    /// <summary>Leading levels that are played once and skipped when the cycle wraps.</summary>
    public int initialLevels = 1;

    protected override void OnEnable()
    {
        if (isInitScene) LoadLevel();
    }

    /// <summary>Loads the scene of the current level (at the end of the frame).</summary>
    public void LoadLevel()
    {
        int index = Actual_Level_Index();
        if (index < FirstLevelBuildIndex)
            Log.Warning($"Level {index - 1} is not a level of the build; staying in the current scene");
        else
            World.Current.Scenes.LoadScene(index);
        Log.Info("Current Level is === " + Actual_Level_Index());
        Log.Info("Current Level In Player Prefs === " + PlayerPrefs.GetInt(Constants.CurrentLevel));
    }

    /// <summary>
    /// Brings the stored level number into the levels of the build and returns the build index
    /// of that level. Past the last level scene the levels after the first
    /// <see cref="initialLevels"/> repeat in order.
    /// </summary>
    public int Actual_Level_Index()
    {
        int a = PlayerPrefs.GetInt(Constants.CurrentLevel);
        int n = World.Current.Scenes.SceneCountInBuildSettings;
        if (a == 0)
        {
            PlayerPrefs.SetInt(Constants.CurrentLevel, 1);
            a = 1;
        }
        else if (a < 0)
        {
            // No scene holds it: the game would stay on the empty boot scene on every launch.
            Log.Warning($"Stored level {a} is not a level; starting again at level 1");
            a = 1;
        }
        else if (n == 3)
        {
            a = 1;
        }
        else if (a > n - 2)
        {
            int loop = n - 2 - initialLevels;
            if (loop > 0)
            {
                int r = a % loop;
                a = r <= initialLevels ? r + loop : r;
            }
            else
            {
                Log.Error($"Level {a} is past the last level scene ({n - 2}) and initialLevels {initialLevels} leaves no level to repeat; starting again at level 1");
                a = 1;
            }
        }
        PlayerPrefs.SetInt(Constants.CurrentLevel, a);
        return a + 1;
    }

    /// <summary>Advances the cycle after a won or skipped level.</summary>
    public void LevelCompleted()
    {
        if (PlayerPrefs.GetInt(Constants.CurrentLevel) == LastLevelOfCycle)
        {
            PlayerPrefs.SetInt(LevelRepeaterKey, PlayerPrefs.GetInt(LevelRepeaterKey) + 1);
            PlayerPrefs.SetInt(Constants.CurrentLevel, 0);
        }
        PlayerPrefs.SetInt(Constants.CurrentLevel, PlayerPrefs.GetInt(Constants.CurrentLevel) + 1);
    }

    /// <summary>From now on a loader that becomes active loads the current level; returns that level.</summary>
    public int SetLevelIndexForDirectPlay()
    {
        isInitScene = true;
        return PlayerPrefs.GetInt(Constants.CurrentLevel, 1);
    }
}
