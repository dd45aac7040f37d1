/*
 * Checks which level tiles the menu opens, what the tiles show, and how a picked level becomes the
 * one raced. Each test opens a HeadlessHost first. The grid tests then store their PlayerPrefs,
 * build tiles with Make and call the manager's click methods directly, because OnClick_Mode is
 * what brings the tiles in line with the stored progress. Open, Shown and BestTexts read the tiles
 * back as arrays in tile order, so a failure shows the whole grid. The last test lays out the full
 * menu scene instead, since it follows marks and keyboard focus over frames.
 */
using Tarmelic;
using Wingrush.Engine;
using Wingrush.Game.Levels;
using Wingrush.Game.Menu;
using Wingrush.Game.Progress;
using Wingrush.Game.Ui;

namespace Wingrush.Game.Tests.Menu;

public class LevelManagerTests
{
    /// <summary>Tiles laid out as the menu lays them: number, best place, lock.</summary>
    private static (Level_Manager manager, Button[] buttons) Make(int count)
    {
        var go = new GameObject("Levels");
        var buttons = Enumerable.Range(0, count).Select(k =>
        {
            var b = go.CreateChild("Level" + k).AddComponent<Button>();
            // Creation order matters here: the tests, and the child constants of Level_Manager,
            // find number, best place and lock by child index. A child added in between would
            // shift them.
            b.gameObject.CreateChild("Number").AddComponent<Text>().text = (k + 1).ToString();
            b.gameObject.CreateChild("BestPlace").AddComponent<Text>();
            b.gameObject.CreateChild("Lock");
            return b;
        }).ToArray();
        var m = go.AddComponent<Level_Manager>();
        m.Level = buttons;
        m.Select_ModeBtn = go.CreateChild("ModeContinue");
        m.Select_LevelBtn = go.CreateChild("LevelContinue");
        // Both continue buttons start hidden, so finding one active later proves that a click
        // turned it on.
        m.Select_ModeBtn.SetActive(false);
        m.Select_LevelBtn.SetActive(false);
        return (m, buttons);
    }

    private static bool[] Open(Button[] b) => b.Select(x => x.interactable).ToArray();
    /// <summary>
    /// Reads activeSelf, the child's own switch, so the state of its parents does not matter.
    /// </summary>
    private static bool[] Shown(Button[] b, int child) => b.Select(x => x.transform.GetChild(child).gameObject.activeSelf).ToArray();
    /// <summary>
    /// Gives null for a hidden label, which keeps it apart from a label that is shown with empty
    /// text.
    /// </summary>
    private static string[] BestTexts(Button[] b) =>
        b.Select(x => x.transform.GetChild(Level_Manager.BestPlaceChild).gameObject.activeSelf
            ? x.transform.GetChild(Level_Manager.BestPlaceChild).gameObject.GetComponent<Text>().text : null).ToArray();

    /// <summary>
    /// A null leaves the key absent. That is not the same as storing 0, and it lets a case cover a
    /// player who has no such record yet.
    /// </summary>
    private static void Set(string key, int? value)
    {
        if (value is int v) PlayerPrefs.SetInt(key, v);
    }

    /// <summary>
    /// Level0 and Level1 hold a zero-based tile index, while CurrentLevel holds a level number from
    /// 1: Level1 = 2 opens three tiles, and so does CurrentLevel = 3. The further of the two wins,
    /// so Level0 = 2 with CurrentLevel = 1 still opens three. A stored 9 on a grid of four opens
    /// all four and must not run past the end.
    /// </summary>
    [Theory]
    // mode, Level1, Level0, CurrentLevel, LevelRepeater
    [InlineData(0, null, null, null, null, new[] { true, false, false, false })]  // fresh install: the first tile only
    [InlineData(1, null, null, null, null, new[] { true, false, false, false })]
    [InlineData(1, 2, null, null, null, new[] { true, true, true, false })]        // mode 1 reads Level1
    [InlineData(1, null, 3, null, null, new[] { true, false, false, false })]      // Level0 says nothing of mode 1
    [InlineData(0, null, 3, null, null, new[] { true, true, true, true })]
    [InlineData(0, null, 9, null, null, new[] { true, true, true, true })]
    [InlineData(0, null, null, 3, null, new[] { true, true, true, false })]       // reached level 3 in the cycle
    [InlineData(1, null, null, 2, null, new[] { true, true, false, false })]      // the cycle is the same in both modes
    [InlineData(0, null, 2, 1, null, new[] { true, true, true, false })]          // an earlier level picked: the reach stays
    [InlineData(0, null, null, 1, 1, new[] { true, true, true, true })]           // the cycle passed: all of them
    public void The_grid_opens_every_level_reached_and_locks_the_others(int mode, int? level1, int? level0, int? current, int? repeater, bool[] open)
    {
        using var host = new HeadlessHost();
        Set("Level1", level1);
        Set("Level0", level0);
        Set(Constants.CurrentLevel, current);
        Set(PrefKeys.LevelRepeater, repeater);
        var (m, buttons) = Make(4);
        m.OnClick_Mode(mode);
        Assert.Equal(mode, PlayerPrefs.GetInt("Mode"));
        Assert.True(m.Select_ModeBtn.activeSelf);
        Assert.Equal(open, Open(buttons));
        Assert.Equal(open, Shown(buttons, Level_Manager.NumberChild));
        // The lock is the exact opposite of the number, so no tile shows both or neither.
        Assert.Equal(open.Select(o => !o).ToArray(), Shown(buttons, Level_Manager.LockChild));
    }

    [Fact]
    public void Open_tiles_show_their_best_place_and_locked_ones_none()
    {
        using var host = new HeadlessHost();
        // Level 3 reached opens tiles 0 to 2. BestPlace is keyed by level number, so BestPlace(1)
        // belongs to tile 0. Tile 2 is open but has no record, and its label stays hidden like
        // that of the locked tile 3.
        PlayerPrefs.SetInt(Constants.CurrentLevel, 3);
        PlayerPrefs.SetInt(PrefKeys.BestPlace(1), 1);
        PlayerPrefs.SetInt(PrefKeys.BestPlace(2), 3);
        PlayerPrefs.SetInt(PrefKeys.BestPlace(4), 2); // kept from a hand edit: the tile is locked still
        var (m, buttons) = Make(4);
        m.OnClick_Mode(0);
        Assert.Equal(new[] { "BEST 1st", "BEST 3rd", null, null }, BestTexts(buttons));
    }

    [Fact]
    public void Racing_a_chosen_level_makes_it_the_cycles_position()
    {
        using var host = new HeadlessHost();
        PlayerPrefs.SetInt(Constants.CurrentLevel, 3);
        var (m, _) = Make(4);
        m.OnClick_Mode(0);
        m.OnClick_Level(1);
        // The tap stores the zero-based tile under "Current_Level", a different key from
        // Constants.CurrentLevel, which still reads 3 below.
        Assert.Equal(1, PlayerPrefs.GetInt("Current_Level"));
        Assert.True(m.Select_LevelBtn.activeSelf);
        Assert.Equal(3, PlayerPrefs.GetInt(Constants.CurrentLevel)); // a tap alone moves nothing
        int played = 0;
        // The callback reads the pref while it runs, so this also checks the order: the position
        // must be written before the race is started. Tile 1 becomes level 1 + 1 = 2.
        m.OnClick_Race(() => played = PlayerPrefs.GetInt(Constants.CurrentLevel));
        Assert.Equal(2, played);
        // The reach stays when the cycle goes back: level 3 is open still.
        m.Check_LevelUnlocK();
        // Index 2 is level 3. The cycle now stands at 2, which alone would give index 1, so the
        // reach has to be kept apart from the position.
        Assert.Equal(2, Level_Manager.UnlockedIndex());
    }

    [Fact]
    public void A_locked_level_cannot_be_chosen_and_race_then_plays_the_cycles_level()
    {
        using var host = new HeadlessHost();
        PlayerPrefs.SetInt(Constants.CurrentLevel, 2);
        var (m, _) = Make(4);
        m.OnClick_Mode(0);
        // With the cycle at 2 only tiles 0 and 1 are open, so tile 3 is a locked one.
        m.OnClick_Level(3);
        Assert.False(m.Select_LevelBtn.activeSelf);
        // Asks for the key itself, because GetInt would give 0 for a missing key, and 0 is also a
        // valid tile.
        Assert.False(PlayerPrefs.HasKey("Current_Level"));
        int played = 0;
        m.OnClick_Race(() => played = PlayerPrefs.GetInt(Constants.CurrentLevel));
        Assert.Equal(2, played);
    }

    [Fact]
    public void The_mode_select_says_what_each_mode_is_and_shows_the_one_chosen_with_the_focus_on_it()
    {
        using var host = new HeadlessHost();
        // Filled in by the build callback, so it can be used only once the scene has been built.
        MenuUi ui = null;
        host.World.Scenes.Build(_ => ui = MenuScene.Lay());
        host.Step();
        ui.Manager.Enable_Mode_Panel();
        host.Step();
        var modes = ui.ModeButtons;
        bool Chosen(Button b) => b.transform.Find(PanelKit.ChoiceTick).gameObject.activeSelf;
        Color Inner(Button b) => b.transform.Find(PanelKit.ChoiceInner).gameObject.GetComponent<Image>().color;
        // A line under each mode, one for each.
        var about = modes.Select(b => b.transform.parent.Find(b.name + "About")?.gameObject.GetComponent<Text>()?.text).ToArray();
        // The order counts: index 0 is the career line and index 1 the challenge line, matching
        // the mode numbers used below.
        Assert.Equal(new[] { MenuScene.CareerText, MenuScene.ChallengeText }, about);
        Assert.All(modes, b => Assert.False(Chosen(b)));

        var keys = host.World.Service<KeyboardFocus>();
        // Going 1, 0, 1 covers a first choice and a change in both directions, so a mark left on
        // the previous mode would be caught.
        foreach (int mode in new[] { 1, 0, 1 })
        {
            modes[mode].onClick.Invoke();
            host.Step();
            Assert.Equal(mode, PlayerPrefs.GetInt(PrefKeys.Mode));
            Assert.Equal(new[] { mode == 0, mode == 1 }, modes.Select(Chosen).ToArray());
            Assert.Equal(UiArt.Accent, Inner(modes[mode]));
            // With two modes, 1 - mode is the other one.
            Assert.Equal(UiArt.Card, Inner(modes[1 - mode]));
            Assert.Same(modes[mode], keys.focused);
        }
    }
}
