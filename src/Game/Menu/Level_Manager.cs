using Wingrush.Engine;
using Wingrush.Game.Progress;

namespace Wingrush.Game.Menu;

/// <summary>
/// The menu's mode and level select: a chosen mode unlocks its level buttons up to that mode's
/// stored progress; choices only reveal a continue control, they start no race themselves.
/// </summary>
public sealed class Level_Manager : Component
{
    public GameObject Select_ModeBtn;
    public GameObject Select_LevelBtn;
    public Button[] Level = Array.Empty<Button>();
    public Image Level_Complete;
    public int i;

    public void OnClick_Mode(int mode_no)
    {
        PlayerPrefs.SetInt(PrefKeys.Mode, mode_no);
        Select_ModeBtn?.SetActive(true);
        Check_LevelUnlocK();
    }

    public void Check_LevelUnlocK()
    {
        if (Level == null) return;
        for (i = 0; i < Level.Length; i++)
        {
            int mode = PlayerPrefs.GetInt(PrefKeys.Mode, 0);
            int unlocked = PlayerPrefs.GetInt(PrefKeys.Level(mode), 0);
            var button = Level[i];
            if (!button.IsAlive()) continue;
            bool open = i <= unlocked;
            button.interactable = open;
            var number = button.transform.childCount > 0 ? button.transform.GetChild(0).gameObject : null;
            number?.SetActive(open);
        }
    }

    public void OnClick_Level(int level_no)
    {
        PlayerPrefs.SetInt(PrefKeys.Current_Level, level_no);
        Select_LevelBtn?.SetActive(true);
    }
}
