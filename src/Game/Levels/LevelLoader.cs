using Tarmelic;
using Wingrush.Engine;
using Wingrush.Game.Core;
using Wingrush.Game.Progress;
using Wingrush.Game.Scenes;

namespace Wingrush.Game.Levels;

/// <summary>
/// The player's place in the level cycle. Level k is the scene at build index k + 1; the level
/// number lives under "CurrentLevel" and passes through level 15 back to 1, counting passes
/// under "LevelRepeater".
/// </summary>
public sealed class LevelLoader : Singleton<LevelLoader>
{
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
        if (LevelSceneCount(World.Current.Scenes) == 0)
            Log.Error("The build holds no level scene; staying in the current scene");
        else if (index < FirstLevelBuildIndex)
            Log.Warning($"Level {index - 1} is not a level of the build; staying in the current scene");
        else
            World.Current.Scenes.LoadScene(index);
        Log.Info("Current Level is === " + Actual_Level_Index());
        Log.Info("Current Level In Player Prefs === " + PlayerPrefs.GetInt(Constants.CurrentLevel));
    }

    /// <summary>
    /// The level scenes of the build: from build index <see cref="FirstLevelBuildIndex"/> on, as
    /// long as each is the scene of the next level. The scenes after them (the garage, the
    /// toboggan) are reached by name and are no levels.
    /// </summary>
    public static int LevelSceneCount(SceneManager scenes)
    {
        var build = scenes.BuildList;
        int k = 0;
        while (FirstLevelBuildIndex + k < build.Count && build[FirstLevelBuildIndex + k].Name == LevelScenes.SceneName(k + 1)) k++;
        return k;
    }

    /// <summary>
    /// Brings the stored level number into the levels of the build and returns the build index
    /// of that level. Past the last level scene the levels after the first
    /// <see cref="initialLevels"/> repeat in order.
    /// </summary>
    public int Actual_Level_Index()
    {
        int a = PlayerPrefs.GetInt(Constants.CurrentLevel);
        int levels = LevelSceneCount(World.Current.Scenes);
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
        else if (levels <= 1)
        {
            a = 1;
        }
        else if (a > levels)
        {
            int loop = levels - initialLevels;
            if (loop > 0)
            {
                int r = a % loop;
                int past = a;
                a = r <= initialLevels ? r + loop : r;
                Log.Info($"Level {past} is past the last level scene ({levels}); level {a} is played in its place");
            }
            else
            {
                Log.Error($"Level {a} is past the last level scene ({levels}) and initialLevels {initialLevels} leaves no level to repeat; starting again at level 1");
                a = 1;
            }
        }
        PlayerPrefs.SetInt(Constants.CurrentLevel, a);
        return a + 1;
    }

    /// <summary>Advances the cycle after a won or skipped level, and opens the level it reaches in the level select.</summary>
    public void LevelCompleted()
    {
        if (PlayerPrefs.GetInt(Constants.CurrentLevel) == LastLevelOfCycle)
        {
            PlayerPrefs.SetInt(PrefKeys.LevelRepeater, PlayerPrefs.GetInt(PrefKeys.LevelRepeater) + 1);
            PlayerPrefs.SetInt(Constants.CurrentLevel, 0);
        }
        PlayerPrefs.SetInt(Constants.CurrentLevel, PlayerPrefs.GetInt(Constants.CurrentLevel) + 1);
        OpenReachedLevels();
    }

    /// <summary>
    /// The highest level the player has reached in the cycle, 1..<see cref="LastLevelOfCycle"/>:
    /// the stored unlock of <paramref name="mode"/>, the cycle's position (a player who picks an
    /// earlier level keeps what was reached, and a save from before the unlock was written opens
    /// up to its position), and every level once the cycle has been passed.
    /// </summary>
    public static int HighestReachedLevel(int mode)
    {
        if (PlayerPrefs.GetInt(PrefKeys.LevelRepeater) > 0) return LastLevelOfCycle;
        int unlocked = PlayerPrefs.GetInt(PrefKeys.Level(mode)) + 1;
        int position = PlayerPrefs.GetInt(Constants.CurrentLevel, 1);
        return Math.Clamp(Math.Max(unlocked, position), 1, LastLevelOfCycle);
    }

    /// <summary>Raises every mode's unlock to the level the cycle has reached; never lowers one.</summary>
    public static void OpenReachedLevels()
    {
        for (int mode = 0; mode < PrefKeys.ModeCount; mode++)
        {
            int reached = HighestReachedLevel(mode) - 1;
            if (PlayerPrefs.GetInt(PrefKeys.Level(mode)) < reached) PlayerPrefs.SetInt(PrefKeys.Level(mode), reached);
        }
    }

    /// <summary>Keeps <paramref name="place"/> as the level's best place when it beats the one kept.</summary>
    public static void RecordPlace(int level, int place)
    {
        if (level < 1 || level > LastLevelOfCycle || place < 1 || place > PrefKeys.LowestPlace)
        {
            Log.Warning($"Place {place} on level {level} is no place of the cycle; the best place is kept as it was");
            return;
        }
        int best = PlayerPrefs.GetInt(PrefKeys.BestPlace(level));
        if (best == 0 || place < best) PlayerPrefs.SetInt(PrefKeys.BestPlace(level), place);
    }

    /// <summary>The level's best place, 0 when the player has not completed it.</summary>
    public static int BestPlace(int level) => PlayerPrefs.GetInt(PrefKeys.BestPlace(level));

    /// <summary>Makes <paramref name="level"/> the cycle's position, for the level select's choice.</summary>
    public static void MoveTo(int level)
    {
        // The reach is kept first: going back to an earlier level must not close the later ones.
        using var write = PlayerPrefs.Batched();
        OpenReachedLevels();
        PlayerPrefs.SetInt(Constants.CurrentLevel, level);
        Log.Info($"Level {level} chosen in the level select; the cycle goes on from it");
    }

    /// <summary>From now on a loader that becomes active loads the current level; returns that level.</summary>
    public int SetLevelIndexForDirectPlay()
    {
        isInitScene = true;
        return PlayerPrefs.GetInt(Constants.CurrentLevel, 1);
    }
}
