using Tarmelic;
using Wingrush.Engine;
using Wingrush.Game.Menu;

namespace Wingrush.Game.Tests.Menu;

public class LevelManagerTests
{
    private static (Level_Manager manager, Button[] buttons) Make(int count)
    {
        var go = new GameObject("Levels");
        var buttons = Enumerable.Range(0, count).Select(k =>
        {
            var b = go.CreateChild("Level" + k).AddComponent<Button>();
            b.gameObject.CreateChild("Number").AddComponent<Text>().text = (k + 1).ToString();
            return b;
        }).ToArray();
        var m = go.AddComponent<Level_Manager>();
        m.Level = buttons;
        m.Select_ModeBtn = go.CreateChild("ModeContinue");
        m.Select_LevelBtn = go.CreateChild("LevelContinue");
        m.Select_ModeBtn.SetActive(false);
        m.Select_LevelBtn.SetActive(false);
        return (m, buttons);
    }

    private static bool[] Open(Button[] b) => b.Select(x => x.interactable).ToArray();
    private static bool[] NumbersShown(Button[] b) => b.Select(x => x.transform.GetChild(0).gameObject.activeSelf).ToArray();

    [Theory]
    [InlineData(0, null, null, new[] { true, false, false, false })]  // fresh install: the first button only
    [InlineData(1, null, null, new[] { true, false, false, false })]
    [InlineData(1, 2, null, new[] { true, true, true, false })]        // mode 1 reads Level1
    [InlineData(1, null, 3, new[] { true, false, false, false })]      // Level0 says nothing of mode 1
    [InlineData(0, null, 3, new[] { true, true, true, true })]
    [InlineData(0, null, 9, new[] { true, true, true, true })]
    public void A_chosen_mode_unlocks_its_level_buttons_up_to_its_stored_index(int mode, int? level1, int? level0, bool[] open)
    {
        using var host = new HeadlessHost();
        if (level1 is int u1) PlayerPrefs.SetInt("Level1", u1);
        if (level0 is int u0) PlayerPrefs.SetInt("Level0", u0);
        var (m, buttons) = Make(4);
        m.OnClick_Mode(mode);
        Assert.Equal(mode, PlayerPrefs.GetInt("Mode"));
        Assert.True(m.Select_ModeBtn.activeSelf);
        Assert.Equal(open, Open(buttons));
        Assert.Equal(open, NumbersShown(buttons));
    }

    [Fact]
    public void Choosing_a_level_stores_it_apart_from_the_race_level_and_shows_continue()
    {
        using var host = new HeadlessHost();
        PlayerPrefs.SetInt(Constants.CurrentLevel, 5);
        var (m, _) = Make(4);
        m.OnClick_Level(3);
        Assert.Equal(3, PlayerPrefs.GetInt("Current_Level"));
        Assert.Equal(5, PlayerPrefs.GetInt(Constants.CurrentLevel));
        Assert.True(m.Select_LevelBtn.activeSelf);
        Assert.False(m.Select_ModeBtn.activeSelf);
    }
}
