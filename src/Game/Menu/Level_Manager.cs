using System.Globalization;
using Wingrush.Engine;
using Wingrush.Game.Levels;
using Wingrush.Game.Progress;
using Wingrush.Game.Ui;

namespace Wingrush.Game.Menu;

/// <summary>
/// The menu's mode and level select: the grid opens every level the player has reached in the
/// cycle, each open tile showing its number and best place, a lock on the others; the level raced
/// from the grid becomes the cycle's position.
/// </summary>
public sealed class Level_Manager : Component
{
    public GameObject Select_ModeBtn;
    public GameObject Select_LevelBtn;
    /// <summary>Tile k races level k + 1; its children: the number, the best place, the lock.</summary>
    public Button[] Level = Array.Empty<Button>();
    public Image Level_Complete;
    public int i;
    /// <summary>The mode buttons, button k for mode k: the one chosen shows as chosen.</summary>
    public Button[] Mode_Buttons = Array.Empty<Button>();

    /// <summary>The tile chosen since the grid was last filled, -1 for none.</summary>
    public int chosen = -1;

    public const int NumberChild = 0, BestPlaceChild = 1, LockChild = 2;

    public void OnClick_Mode(int mode_no)
    {
        PlayerPrefs.SetInt(PrefKeys.Mode, mode_no);
        for (int k = 0; k < Mode_Buttons.Length; k++) PanelKit.SetChosen(Mode_Buttons[k], k == mode_no);
        // The keys' focus goes with the choice, so the ring and the filled button never name two modes.
        if (mode_no >= 0 && mode_no < Mode_Buttons.Length && Mode_Buttons[mode_no].IsAlive())
            World.Current?.Service<KeyboardFocus>().Focus(Mode_Buttons[mode_no]);
        Select_ModeBtn?.SetActive(true);
        Check_LevelUnlocK();
    }

    /// <summary>The highest open tile index for the stored mode.</summary>
    public static int UnlockedIndex() => LevelLoader.HighestReachedLevel(PlayerPrefs.GetInt(PrefKeys.Mode, 0)) - 1;

    public void Check_LevelUnlocK()
    {
        chosen = -1;
        Select_LevelBtn?.SetActive(false);
        if (Level == null) return;
        int unlocked = UnlockedIndex();
        for (i = 0; i < Level.Length; i++)
        {
            var button = Level[i];
            if (!button.IsAlive()) continue;
            bool open = i <= unlocked;
            button.interactable = open;
            int best = open ? LevelLoader.BestPlace(i + 1) : 0;
            Child(button, NumberChild)?.SetActive(open);
            var bestPlace = Child(button, BestPlaceChild);
            if (bestPlace != null)
            {
                bestPlace.SetActive(best > 0);
                var text = bestPlace.GetComponent<Text>();
                if (text != null) text.text = best > 0 ? "BEST " + Ordinal(best) : "";
            }
            Child(button, LockChild)?.SetActive(!open);
        }
    }

    public void OnClick_Level(int level_no)
    {
        if (level_no < 0 || level_no > UnlockedIndex())
        {
            Log.Warning($"Level {level_no + 1} is locked; the choice is ignored");
            return;
        }
        chosen = level_no;
        PlayerPrefs.SetInt(PrefKeys.Current_Level, level_no);
        Select_LevelBtn?.SetActive(true);
    }

    /// <summary>Races the chosen level: it becomes the cycle's position, then <paramref name="play"/> loads it.</summary>
    public void OnClick_Race(Action play)
    {
        if (chosen < 0 || chosen > UnlockedIndex())
            Log.Warning("No open level is chosen; the race goes on with the cycle's level");
        else
            LevelLoader.MoveTo(chosen + 1);
        play?.Invoke();
    }

    public static string Ordinal(int place) => place.ToString(CultureInfo.InvariantCulture) + (place switch
    {
        1 => "st",
        2 => "nd",
        3 => "rd",
        _ => "th",
    });

    private static GameObject Child(Button button, int k) =>
        button.transform.childCount > k ? button.transform.GetChild(k).gameObject : null;
}
