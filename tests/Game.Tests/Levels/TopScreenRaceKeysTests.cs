using Wingrush.Engine;
using Wingrush.Game.Levels;
using Wingrush.Game.Race;
using Wingrush.Game.Scenes;

namespace Wingrush.Game.Tests.Levels;

/// <summary>
/// The race's keys go to the screen on top: a results card that arrives under the pause card waits
/// for the resume, Esc does only what a control on screen could do, the failed card's Esc (or P) opens a
/// small pause card with the way home, and the keys players try first start and steer the race.
/// </summary>
public class TopScreenRaceKeysTests
{
    private static string Focused(RaceUiKit kit) => kit.World.Service<KeyboardFocus>().focused?.name;
    private static bool PlayerPaused(RaceUiKit kit) => (kit.World.PauseReasons & PauseReason.Player) != 0;

    /// <summary>The race ends as the finish line or the ground ends it; the card comes 3 s or 1.5 s later.</summary>
    private static GameObject End(RaceUiKit kit, string ending)
    {
        if (ending == "finish")
        {
            kit.World.Scenes.FindFirst<RaceManager>().canSort = false;
            kit.Hud.playerDistanceCounter.rank = 2;
            kit.Player.isfinish = true;
            kit.Results.EnablePanel(GameState.LevelCompleted, 3f);
            return kit.Hud.TaptoContinueLeadBoardBtn;
        }
        kit.Results.EnablePanel(GameState.LevelFailed, 1.5f);
        return kit.Results.LevelFailPanel;
    }

    public static TheoryData<string, Key> Resumes => new()
    {
        { "finish", Key.P }, { "finish", Key.Escape }, { "finish", Key.Enter },
        { "crash", Key.P }, { "crash", Key.Escape }, { "crash", Key.Enter },
    };

    [Theory]
    [MemberData(nameof(Resumes))]
    public void A_results_card_that_arrives_under_the_pause_card_waits_for_the_resume(string ending, Key key)
    {
        using var kit = new RaceUiKit(level: 2);
        kit.TapToStart();
        kit.Run(30);
        var card = End(kit, ending);
        kit.Step();
        kit.Key(Key.P); // paused before the card is up
        Assert.True(kit.Hud.pausePanel.activeSelf);
        kit.RunSeconds(3.5f);
        Assert.True(card.activeInHierarchy, $"{card.name} did not come up under the pause card");
        Assert.Equal("Resume", Focused(kit));

        // The key works the pause card: nothing of the card beneath is pressed.
        kit.Key(key);
        Assert.False(kit.Hud.pausePanel.activeSelf);
        Assert.False(PlayerPaused(kit));
        Assert.Contains("Undefined:Resume_Button", kit.Events);
        Assert.DoesNotContain("Complete:Tap_To_Continue_Leaderboard", kit.Events);
        Assert.True(card.activeInHierarchy);
        Assert.Equal(3, kit.World.Scenes.ActiveScene.buildIndex);
        kit.Run(2);
        // Now it is on top: its main control has the focus.
        Assert.Equal(ending == "finish" ? "TapToContinueLeaderBoard" : "Retry", Focused(kit));
    }

    [Fact]
    public void Esc_on_the_level_complete_card_goes_to_the_menu_only_once_its_menu_control_shows()
    {
        using var kit = new RaceUiKit(level: 2);
        kit.TapToStart();
        kit.Run(30);
        End(kit, "finish");
        kit.Step();
        // Paused at once, so the second of game time before the Menu control is still to come when Continue shows.
        kit.Key(Key.P);
        kit.RunSeconds(3.2f);
        kit.Key(Key.P);
        kit.Key(Key.Enter);
        Assert.True(kit.Results.LevelCompletePanel.activeInHierarchy);
        Assert.False(kit.Results.TapToContinueBtn.activeSelf);

        kit.Key(Key.Escape);
        kit.Run(3);
        Assert.Equal(3, kit.World.Scenes.ActiveScene.buildIndex);
        Assert.True(kit.Results.LevelCompletePanel.activeInHierarchy);
        Assert.DoesNotContain("Start:Tap_To_Continue_To_Menu", kit.Events);

        Assert.True(kit.RunUntil(() => kit.Results.TapToContinueBtn.activeSelf, 2f));
        kit.Key(Key.Escape);
        Assert.Contains("Start:Tap_To_Continue_To_Menu", kit.Events);
        Assert.True(kit.RunUntil(() => kit.World.Scenes.ActiveScene.name == GameBuild.MenuName, 3f));
    }

    // From the failed card's pause card: Resume (back to the failed card), Retry, Home, by keys.
    public static TheoryData<Key, Key[], string> FailedCardChoices => new()
    {
        { Key.Escape, new[] { Key.Escape }, "failed card" },
        { Key.P, new[] { Key.P }, "failed card" },
        { Key.Escape, new[] { Key.Enter }, "failed card" },
        { Key.Escape, new[] { Key.Down, Key.Enter }, "level again" },
        { Key.P, new[] { Key.Down, Key.Down, Key.Enter }, "menu" },
    };

    [Theory]
    [MemberData(nameof(FailedCardChoices))]
    public void Esc_or_p_on_the_failed_card_open_a_pause_card_with_resume_retry_and_home(Key open, Key[] keys, string outcome)
    {
        using var kit = new RaceUiKit(level: 2);
        kit.TapToStart();
        kit.Run(30);
        kit.Results.EnablePanel(GameState.LevelFailed, 0f);
        Assert.True(kit.RunUntil(() => kit.Results.LevelFailPanel.activeInHierarchy, 2f));
        var results = kit.Results;
        kit.Run(2);
        kit.Key(open);
        var card = RaceUiKit.Find(results, "FailPausePanel");
        Assert.True(card.activeSelf, "Esc opened no card over the failed one");
        Assert.True(PlayerPaused(kit));
        Assert.Equal("Resume", Focused(kit));

        foreach (var k in keys) kit.Key(k);
        switch (outcome)
        {
            case "failed card":
                Assert.False(card.activeSelf);
                Assert.False(PlayerPaused(kit));
                Assert.True(results.LevelFailPanel.activeInHierarchy);
                kit.Run(2);
                Assert.Equal("Retry", Focused(kit));
                break;
            case "level again":
                Assert.True(kit.RunUntil(() => kit.Results.IsAlive() && kit.Results != results, 3f), "the level was not loaded again");
                Assert.Equal(3, kit.World.Scenes.ActiveScene.buildIndex);
                Assert.False(PlayerPaused(kit));
                break;
            case "menu":
                Assert.True(kit.RunUntil(() => kit.World.Scenes.ActiveScene.name == GameBuild.MenuName, 3f));
                Assert.Contains("Undefined:Home_Button", kit.Events);
                kit.Run(2);
                Assert.False(PlayerPaused(kit));
                break;
        }
    }

    [Theory]
    [InlineData(Key.Up)]
    [InlineData(Key.Down)]
    [InlineData(Key.Space)]
    [InlineData(Key.Enter)]
    public void The_keys_players_try_first_start_the_race_from_tap_to_play(Key key)
    {
        using var kit = new RaceUiKit(level: 2);
        kit.Run(10);
        Assert.Equal(GameState.None, kit.Canvas.gameState);
        kit.Key(key);
        Assert.Equal(GameState.LevelStarted, kit.Canvas.gameState);
        Assert.True(kit.Player.isStart);
        kit.Run(60);
        Assert.True(kit.Player.distanceTravelled > 5f, "the car did not set off");
        Assert.Equal(0f, kit.Player.deviation, 3); // held still, the finger steers nothing
    }

    [Fact]
    public void As_the_race_ui_is_built_no_card_shows_and_none_takes_the_keys()
    {
        // The level's first frame draws and routes what was built, before any Start hides a control.
        using var host = new HeadlessHost();
        RaceUi ui = null;
        host.World.Scenes.Build(_ => ui = RaceUiBuilder.Build());
        Assert.False(ui.ContinueLeaderboardButton.gameObject.activeInHierarchy, "the leaderboard's Continue shows before the race");
        Assert.Null(host.World.Service<KeyboardFocus>().ActiveScope?.name);
        host.Step();
        Assert.False(ui.ContinueLeaderboardButton.gameObject.activeInHierarchy);
    }

    [Theory]
    [InlineData(Key.Left, -1)]
    [InlineData(Key.A, -1)]
    [InlineData(Key.Right, 1)]
    [InlineData(Key.D, 1)]
    public void In_a_race_left_and_a_steer_left_and_right_and_d_right(Key key, int side)
    {
        using var kit = new RaceUiKit(level: 2);
        kit.TapToStart();
        kit.Run(30);
        float before = kit.Player.deviation;
        kit.Host.Input.KeyDown(key);
        kit.Run(20);
        kit.Host.Input.KeyUp(key);
        float moved = kit.Player.deviation - before;
        Assert.True(moved * side > 0.05f, $"{key} moved the car by {moved}");
    }
}
