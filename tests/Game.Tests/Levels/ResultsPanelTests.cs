/*
 * Drives the results panel through the booted game and checks money, stored progress, reported
 * events and visible panels together. Most tests finish the race by hand through Complete, wait
 * out the three-second delay, and dismiss the leaderboard before they touch the completed card.
 * Coins and the next level are settled when the panel is enabled, while the panel itself, the
 * continue control and the video rewards come later, so the order of steps and waits matters.
 * Failures go through the same EnablePanel call with another state.
 */
using Tarmelic;
using Wingrush.Engine;
using Wingrush.Game.Audio;
using Wingrush.Game.Levels;
using Wingrush.Game.Progress;
using Wingrush.Game.Race;
using Wingrush.Game.Services;
using Wingrush.Game.Ui;

namespace Wingrush.Game.Tests.Levels;

/// <summary>The results panel's flows: the completed panel at every place, the failed panel, the double reward and the skip by video.</summary>
public class ResultsPanelTests
{
    /// <summary>The ranking frozen with the player at <paramref name="place"/>, then the panel opened as the finish line opens it.</summary>
    private static void Complete(RaceUiKit kit, int place)
    {
        // Sorting must stop first, or the next ranking pass could overwrite the place set here.
        // The reward is worked out from this rank inside EnablePanel, so the rank has to be in
        // place before that call.
        kit.World.Scenes.FindFirst<RaceManager>().canSort = false;
        kit.Hud.playerDistanceCounter.rank = place;
        kit.Results.EnablePanel(GameState.LevelCompleted, 3f);
    }

    /// <summary>
    /// Rewarded ads fill by default in the kit, but a load still takes time. A test that watches a
    /// video must wait here first, or the offer would take its no-video path.
    /// </summary>
    private static void WaitForVideo(RaceUiKit kit) =>
        Assert.True(kit.RunUntil(() => AdsManagerCustom.Live.isAdmobRewardedVideoAvailable(), 30f), "no rewarded video loaded");

    /// <summary>
    /// First place pays 100, second 60, and third or lower 30 with the third trophy. The place text
    /// still shows the real number, so sixth reads 6 beside a third-place trophy.
    /// </summary>
    [Theory]
    [InlineData(1, 100, "Trophy1st")]
    [InlineData(2, 60, "Trophy2nd")]
    [InlineData(3, 30, "Trophy3rd")]
    [InlineData(4, 30, "Trophy3rd")]
    [InlineData(6, 30, "Trophy3rd")]
    public void A_completed_level_pays_its_place_at_once_and_shows_trophy_place_and_coins_when_it_appears(int place, int coins, string trophy)
    {
        using var kit = new RaceUiKit(level: 4, prefs: () => PlayerPrefs.SetInt(PrefKeys.Total_Cash, 7));
        kit.TapToStart();
        kit.Run(30);
        Complete(kit, place);

        // No frame has run since Complete, so these values prove that state, payment, stored level
        // and texts are all set within the EnablePanel call. The stored level is already 5, the
        // one that comes next.
        Assert.Equal(GameState.LevelCompleted, kit.Canvas.gameState);
        Assert.Equal(7 + coins, kit.Cash);
        Assert.Equal(5, PlayerPrefs.GetInt(Constants.CurrentLevel));
        Assert.Equal(place.ToString(), kit.Results.PositionText.text);
        Assert.Equal(coins.ToString(), kit.Results.RewardCoinsText.text);
        Assert.Equal(trophy, kit.Results.TrophyImg.sprite.name);
        Assert.Equal(coins, kit.Results.FinalReward);
        kit.Step();
        Assert.Contains("Complete:Completed_Level_5", kit.Events);
        Assert.Contains("Completed_Level_5", kit.Events);
        Assert.False(kit.Results.gameObject.activeSelf, "nothing shows before the appear delay");

        // The continue control 1 s later in game time, the panel 3 s later in real time.
        kit.RunSeconds(0.95f);
        // Apart from the single step above, the checks fall at 0.95, 1.05, 2.9 and 3 seconds after
        // the finish, just before and just after each of the two delays.
        Assert.False(kit.Results.TapToContinueBtn.activeSelf);
        kit.RunSeconds(0.1f);
        Assert.True(kit.Results.TapToContinueBtn.activeSelf);
        kit.RunSeconds(1.85f);
        Assert.False(kit.Results.gameObject.activeSelf);
        Assert.True(kit.Gameplay.gameObject.activeSelf);
        kit.RunSeconds(0.1f);
        Assert.True(kit.Results.gameObject.activeSelf);
        Assert.True(kit.Results.BGImage.enabled);
        Assert.False(kit.Gameplay.gameObject.activeSelf);
        Assert.False(kit.Results.LevelFailPanel.activeSelf);
        // The balance is read again because the panel's appearance must not pay the reward a
        // second time.
        Assert.Equal(7 + coins, kit.Cash);
    }

    [Fact]
    public void The_card_keeps_and_shows_the_best_time_and_place_on_the_level_played()
    {
        using var kit = new RaceUiKit(level: 4, prefs: () =>
        {
            // Times are kept in whole milliseconds, so 50,000 stands for 50 seconds, and a lower
            // figure is better for both keys.
            PlayerPrefs.SetInt(PrefKeys.BestTime(4), 50_000);
            PlayerPrefs.SetInt(PrefKeys.BestPlace(4), 3);
        });
        var r = kit.Results;
        Assert.Equal("BestTime_L4", PrefKeys.BestTime(4));
        Assert.Equal("BestPlace_L4", PrefKeys.BestPlace(4));

        // A slower race in a better place keeps the time and takes the place.
        r.RecordBest(4, 2, 55f);
        // Time and place are judged separately: 55 s loses to 50 s, while second beats third. The
        // line on the card can therefore join figures from two different races.
        Assert.Equal(50_000, PlayerPrefs.GetInt(PrefKeys.BestTime(4)));
        Assert.Equal(2, PlayerPrefs.GetInt(PrefKeys.BestPlace(4)));
        Assert.Equal("best 0:50.00 · 2nd", r.BestText.text);
        // A faster one in a worse place takes the time and keeps the place.
        r.RecordBest(4, 5, 48.25f);
        // The 48.25 seconds passed in are stored as 48,250 and shown with hundredths, as 0:48.25.
        Assert.Equal(48_250, PlayerPrefs.GetInt(PrefKeys.BestTime(4)));
        Assert.Equal(2, PlayerPrefs.GetInt(PrefKeys.BestPlace(4)));
        Assert.Equal("best 0:48.25 · 2nd", r.BestText.text);
        // No other level's keys are touched; a level outside the cycle keeps nothing.
        Assert.False(PlayerPrefs.HasKey(PrefKeys.BestTime(5)));
        r.RecordBest(16, 1, 10f);
        Assert.False(PlayerPrefs.HasKey(PrefKeys.BestTime(16)));
        Assert.Contains(kit.World.Logs.Lines, l => l.Level == LogLevel.Warning && l.Text.Contains("level 16 is not one of the cycle's"));

        // The finish records the level played, not the one the cycle moved on to.
        kit.TapToStart();
        kit.RunSeconds(4f);
        Complete(kit, 1);
        Assert.Equal(1, PlayerPrefs.GetInt(PrefKeys.BestPlace(4)));
        Assert.False(PlayerPrefs.HasKey(PrefKeys.BestPlace(5)));
        // The exact time depends on the frames run, so only the minute and the new place are
        // checked.
        Assert.StartsWith("best 0:", r.BestText.text);
        Assert.EndsWith(" · 1st", r.BestText.text);
    }

    [Fact]
    public void A_capped_balance_shows_the_coins_actually_paid()
    {
        using var kit = new RaceUiKit(level: 2, prefs: () => PlayerPrefs.SetInt(PrefKeys.Total_Cash, int.MaxValue - 40));
        Complete(kit, 1);
        // First place is worth 100, but only 40 fit below the int limit, so both the label and the
        // detail line give 40.
        Assert.Equal("40", kit.Results.RewardCoinsText.text);
        Assert.Equal($"40 place · balance {int.MaxValue}", kit.Results.RewardDetailText.text);
    }

    [Fact]
    public void A_balance_near_the_top_of_the_int_range_is_capped_not_wrapped_to_a_debt()
    {
        using var kit = new RaceUiKit(level: 2, prefs: () => PlayerPrefs.SetInt(PrefKeys.Total_Cash, int.MaxValue - 40));
        Complete(kit, 1);
        // Without a cap, adding 100 to a balance 40 short of the maximum would overflow into a
        // large negative number.
        Assert.Equal(int.MaxValue, kit.Cash);
        Assert.Contains(kit.World.Logs.Lines, l => l.Level == LogLevel.Warning && l.Text.StartsWith("Coin balance capped"));
    }

    [Fact]
    public void The_appearance_runs_in_real_time_and_the_continue_control_in_game_time()
    {
        using var kit = new RaceUiKit(level: 2);
        Complete(kit, 2);
        // A pause stops game time but not real time, so the next 3.1 seconds use up the panel's
        // delay and leave the continue control's one-second delay untouched.
        kit.World.SetPause(PauseReason.Player, true);
        kit.RunSeconds(3.1f);
        Assert.True(kit.Results.gameObject.activeSelf, "a paused game still shows its results");
        Assert.False(kit.Results.TapToContinueBtn.activeSelf, "the continue control waits for game time");
        kit.World.SetPause(PauseReason.Player, false);
        // The control still needs its full second, since none of it passed during the pause.
        kit.RunSeconds(1.05f);
        Assert.True(kit.Results.TapToContinueBtn.activeSelf);
    }

    /// <summary>
    /// Level 4 moves on to 5 with no pass counted. Level 15 is the last of the cycle, so the stored
    /// level returns to 1 and the repeater goes up to 1.
    /// </summary>
    [Theory]
    [InlineData(4, "Complete:Completed_Level_5", 5, 0)]
    [InlineData(15, "Complete:Completed_Level_1", 1, 1)]
    public void Completing_a_level_reports_the_level_that_comes_next_and_level_fifteen_starts_a_new_pass(
        int level, string evt, int storedAfter, int repeaterAfter)
    {
        using var kit = new RaceUiKit(level);
        Complete(kit, 3);
        kit.Step();
        Assert.Contains(evt, kit.Events);
        Assert.Equal(storedAfter, PlayerPrefs.GetInt(Constants.CurrentLevel));
        Assert.Equal(repeaterAfter, PlayerPrefs.GetInt(PrefKeys.LevelRepeater));
        Assert.True(kit.Logged("Level Completed"));
        // The level raced keeps its place; the level select opens what the cycle reached.
        Assert.Equal(3, LevelLoader.BestPlace(level));
        // A level with no kept place reads as 0, which shows that the result was not filed under
        // the upcoming level.
        Assert.Equal(0, LevelLoader.BestPlace(storedAfter));
        // The stored index counts from zero: finishing level 4 reaches level 5 and gives 4. After
        // a full pass it stays at the last level's index instead of falling back with the current
        // level, so the opened levels remain open.
        int opened = repeaterAfter > 0 ? LevelLoader.LastLevelOfCycle - 1 : storedAfter - 1;
        Assert.Equal(opened, PlayerPrefs.GetInt(PrefKeys.Level(0)));
        Assert.Equal(opened, PlayerPrefs.GetInt(PrefKeys.Level(1)));
    }

    [Fact]
    public void A_failed_level_reports_the_level_played_and_shows_the_failed_panel_after_its_delay()
    {
        using var kit = new RaceUiKit(level: 4, prefs: () => PlayerPrefs.SetInt(PrefKeys.Total_Cash, 7));
        kit.TapToStart();
        kit.Results.EnablePanel(GameState.LevelFailed, 1.5f);
        kit.Step();
        Assert.Equal(GameState.LevelFailed, kit.Canvas.gameState);
        // A failure names the level just played and leaves it stored, whereas a completion names
        // the next one.
        Assert.Contains("Fail:Failed_Level_4", kit.Events);
        Assert.Equal(4, PlayerPrefs.GetInt(Constants.CurrentLevel));
        Assert.True(kit.Logged("Level_failed"));
        Assert.Equal("tap to retry", kit.Results.tapToNextText.text);
        Assert.True(AudioManager.instance.bgm_AudioSource.isPlaying, "the music plays until the panel shows");
        // This passes the 1.5-second delay given above; the music must have stopped by the time
        // the panel is up.
        kit.RunSeconds(1.55f);
        Assert.True(kit.Results.LevelFailPanel.activeInHierarchy);
        Assert.False(kit.Results.LevelCompletePanel.activeSelf);
        Assert.False(AudioManager.instance.bgm_AudioSource.isPlaying);
        Assert.False(kit.Results.HiddenNextButton.activeSelf);
        // A failed race pays nothing, so the starting balance is unchanged.
        Assert.Equal(7, kit.Cash);
    }

    [Fact]
    public void The_double_reward_pays_twice_more_by_video_three_times_the_place_reward_in_all()
    {
        using var kit = new RaceUiKit(level: 2, prefs: () => PlayerPrefs.SetInt(PrefKeys.Total_Cash, 5));
        WaitForVideo(kit);
        Complete(kit, 1);
        kit.RunSeconds(3.1f);
        // The leaderboard stands between the finish and the card, and the completed card comes up
        // only after it is dismissed.
        kit.Hud.TapToContinueLeaderBoard();
        kit.Step();
        var r = kit.Results;
        // The place reward alone has been paid: 5 + 100.
        Assert.Equal(105, kit.Cash);
        // The card tells what the video pays, and its figures add up to the balance.
        Assert.Equal("+200 coins (video)", r.DoubleRewardLabel.text);
        Assert.Contains("200 more coins: 300 for this race in all", r.DoubleRewardOfferText.text);
        // The coins count in from nothing as the card appears, to what was paid.
        var counter = r.RewardCoinsText.GetComponent<CountUpText>();
        Assert.True(counter.Rolling);
        // Any figure below 100 shows that the count is still under way; the exact one depends on
        // the frame.
        Assert.InRange(int.Parse(r.RewardCoinsText.text), 0, 99);
        kit.RunSeconds(CoinLabel.RollSeconds);
        Assert.Equal("100", r.RewardCoinsText.text);
        Assert.Equal("100 place · balance 105", r.RewardDetailText.text);

        kit.Tap(r.DoubleRewardBtn);
        Assert.True(r.DoubleRewardPanel.activeInHierarchy);
        Assert.False(r.LevelCompletePanel.activeSelf);
        // Find takes a Component as its root, so the panel's object is handed over through its
        // UIRect.
        kit.Tap(RaceUiKit.Find(UIRect.Of(r.DoubleRewardPanel), "Yes"));
        Assert.Contains("Start:Rewarded_Video_2x", kit.Events);
        kit.WatchRewarded();
        // The reward is queued for the main thread rather than paid in the ad callback, so the
        // congratulation needs a little time after the video.
        Assert.True(kit.RunUntil(() => r.Congrats2xReward.activeSelf, 2f), "the reward job never ran");
        Assert.False(r.DoubleRewardPanel.activeSelf);
        Assert.Equal(305, kit.Cash);
        // FinalReward now holds the video's share alone, 200, and no longer the place's 100. The
        // balance is 5 + 100 + 200 = 305, and the label carries the race's total of 300.
        Assert.Equal(200, r.FinalReward);
        Assert.Contains("Complete:Got_2x_Rewarded", kit.Events);
        Assert.Equal("300", r.RewardCoinsText.text);
        Assert.Equal("100 place + 200 video · balance 305", r.RewardDetailText.text);

        kit.Tap(RaceUiKit.Find(UIRect.Of(r.Congrats2xReward), "Claim"));
        // Back on the card, the video's coins count on from the 100 seen there.
        Assert.True(counter.Rolling);
        Assert.InRange(int.Parse(r.RewardCoinsText.text), 100, 299);
        kit.RunSeconds(CoinLabel.RollSeconds);
        Assert.Equal("300", r.RewardCoinsText.text);
        Assert.Equal("100 place + 200 video · balance 305", r.RewardDetailText.text);
        Assert.True(r.LevelCompletePanel.activeInHierarchy);
        Assert.False(r.Congrats2xReward.activeSelf);
        Assert.False(r.DoubleRewardBtn.activeSelf);
        Assert.Equal(305, kit.Cash);
    }

    [Fact]
    public void A_video_left_before_its_end_pays_nothing_and_the_offer_stays()
    {
        using var kit = new RaceUiKit(level: 2);
        WaitForVideo(kit);
        Complete(kit, 2);
        kit.RunSeconds(3.1f);
        kit.Hud.TapToContinueLeaderBoard();
        kit.Results.On2xRewardClick();
        kit.Results.On2xRewardYes();
        // Two seconds are too few to earn the reward. The half second after it gives any wrongly
        // queued job time to run before the balance is checked.
        kit.WatchRewarded(watchSeconds: 2f);
        kit.RunSeconds(0.5f);
        // Storage starts empty, so the balance is just second place's 60.
        Assert.Equal(60, kit.Cash);
        Assert.True(kit.Results.DoubleRewardPanel.activeSelf);
        Assert.False(kit.Results.Congrats2xReward.activeSelf);
        Assert.DoesNotContain("Complete:Got_2x_Rewarded", kit.Events);

        kit.Tap(RaceUiKit.Find(UIRect.Of(kit.Results.DoubleRewardPanel), "No"));
        Assert.True(kit.Results.LevelCompletePanel.activeInHierarchy);
        Assert.False(kit.Results.DoubleRewardPanel.activeSelf);
        Assert.True(kit.Results.DoubleRewardBtn.activeSelf, "the offer can be opened again");
    }

    [Fact]
    public void With_no_video_the_offers_close_say_so_and_hide_their_buttons()
    {
        using var kit = new RaceUiKit(level: 3, rewardedFill: false, prefs: () => PlayerPrefs.SetInt(PrefKeys.Total_Cash, 5));
        // The long wait rules out a load that is merely late, so the offers below meet a real lack
        // of videos.
        kit.RunSeconds(13f); // past the first loads: still nothing to show
        Complete(kit, 1);
        kit.RunSeconds(3.1f);
        kit.Hud.TapToContinueLeaderBoard();
        var r = kit.Results;
        var noAd = AdsManagerCustom.Live.NoAdavailablePanel;
        // The handler is called directly to open the offer, while its Yes is tapped on screen.
        // With nothing loaded, that tap swaps the offer for the notice, brings the card back and
        // removes the button.
        r.On2xRewardClick();
        kit.Tap(RaceUiKit.Find(UIRect.Of(r.DoubleRewardPanel), "Yes"));
        Assert.True(noAd.activeInHierarchy);
        Assert.False(r.DoubleRewardPanel.activeSelf);
        Assert.True(r.LevelCompletePanel.activeSelf);
        Assert.False(r.DoubleRewardBtn.activeSelf);
        Assert.Contains("Start:Rewarded_2x_NotAvailable", kit.Events);
        Assert.Equal(105, kit.Cash);
        // The notice closes with its button, and nothing behind it was pressed.
        kit.Tap(RaceUiKit.Find(UIRect.Of(RaceUiKit.Find(noAd.GetComponent<Canvas>(), "Backdrop")), "Card/Ok"));
        Assert.False(noAd.activeSelf);
        // Had the tap reached the next-level control behind the notice, another scene would be
        // loading.
        Assert.Equal("Level3", kit.World.Scenes.ActiveScene.name);

        // The same game is reused for the failed panel: the completed card is hidden by hand, and
        // a zero delay lets the failure show after one step.
        r.LevelCompletePanel.SetActive(false);
        r.EnablePanel(GameState.LevelFailed, 0f);
        kit.Step();
        r.OnSkipLevelRewardClick();
        Assert.True(r.SkipLevelRewardPanel.activeSelf);
        Assert.False(r.LevelFailPanel.activeSelf);
        r.OnSkipLevelRewardYes();
        Assert.True(noAd.activeSelf);
        Assert.False(r.SkipLevelRewardPanel.activeSelf);
        Assert.True(r.LevelFailPanel.activeSelf);
        Assert.False(r.SkipLevelRewardBtn.activeSelf);
        kit.Step();
        Assert.Contains("Start:Rewarded_Skip_Level_NotAvailable", kit.Events);
        // Still 5 + 100: neither the missing videos nor the failure changed the balance.
        Assert.Equal(105, kit.Cash);
    }

    [Fact]
    public void Skipping_level_fifteen_by_video_starts_the_next_pass_at_level_one_and_pays_nothing()
    {
        using var kit = new RaceUiKit(level: 15, prefs: () => PlayerPrefs.SetInt(PrefKeys.Total_Cash, 5));
        WaitForVideo(kit);
        kit.Results.EnablePanel(GameState.LevelFailed, 1.5f);
        // The failed panel appears after 1.5 seconds, and its skip button can be tapped only from
        // then on.
        kit.RunSeconds(1.6f);
        var r = kit.Results;
        kit.Tap(r.SkipLevelRewardBtn);
        Assert.True(r.SkipLevelRewardPanel.activeInHierarchy);
        kit.Tap(RaceUiKit.Find(UIRect.Of(r.SkipLevelRewardPanel), "No"));
        Assert.True(r.LevelFailPanel.activeInHierarchy);
        Assert.False(r.SkipLevelRewardPanel.activeSelf, "the skip offer stays up after No");
        Assert.True(r.SkipLevelRewardBtn.activeInHierarchy, "the offer can be opened again");
        kit.Tap(r.SkipLevelRewardBtn);
        kit.Tap(RaceUiKit.Find(UIRect.Of(r.SkipLevelRewardPanel), "Yes"));
        Assert.Contains("Start:Rewarded_Video_Skip_Level", kit.Events);
        kit.WatchRewarded();
        // A granted skip loads the next level by itself, with no further tap, so the test waits
        // for the scene to change.
        Assert.True(kit.RunUntil(() => kit.World.Scenes.ActiveScene.name == "Level1", 2f), kit.LogText);
        Assert.Equal(1, PlayerPrefs.GetInt(Constants.CurrentLevel));
        Assert.Equal(1, PlayerPrefs.GetInt(PrefKeys.LevelRepeater));
        Assert.Contains("Complete:Got_Skip_Level_Rewarded", kit.Events);
        Assert.Equal(5, kit.Cash);
        kit.Step();
        // The number shown counts on across passes: one finished pass of fifteen levels plus
        // stored level 1 reads as 16.
        Assert.Equal("level 16", kit.Gameplay.levelNumberText.text);
    }

    [Fact]
    public void The_reward_callbacks_hand_their_work_to_the_main_thread_queue_which_runs_it_in_its_next_frame()
    {
        using var kit = new RaceUiKit(level: 4, prefs: () => PlayerPrefs.SetInt(PrefKeys.Total_Cash, 5));
        Complete(kit, 1);
        kit.RunSeconds(3.1f);
        kit.Hud.TapToContinueLeaderBoard();
        kit.Step();
        var r = kit.Results;
        var worker = VortaMainThread.wkr;
        // Both figures are read before the grant because the job changes them. With 5 coins at the
        // start they are 105 and 100, and the video must bring the balance to 105 + 2 × 100 = 305.
        int cash = kit.Cash, reward = r.FinalReward;
        Assert.True(reward > 0);

        // As the video's reward callback calls it (on any thread): queued, nothing done yet.
        r.On2xRewardClick();
        // The grant is called without a video, as the ad's callback would do, so the queue can be
        // observed before and after one frame.
        r.Give2xReward();
        Assert.Equal(1, worker.PendingJobs);
        Assert.Equal(cash, kit.Cash);
        Assert.Equal(reward, r.FinalReward);
        Assert.False(r.Congrats2xReward.activeSelf);
        kit.Step();
        Assert.Equal(0, worker.PendingJobs);
        Assert.Equal(cash + 2 * reward, kit.Cash);
        Assert.True(r.Congrats2xReward.activeSelf);

        // The completed cards are put away by hand so the failed flow can start in the same scene.
        r.Congrats2xReward.SetActive(false);
        r.LevelCompletePanel.SetActive(false);
        r.EnablePanel(GameState.LevelFailed, 0f);
        kit.Step();
        // Completing level 4 has already stored 5, so the skip below must store 6, although the
        // scene still running is Level4.
        int level = PlayerPrefs.GetInt(Constants.CurrentLevel);
        r.OnSkipLevelRewardClick();
        r.GiveSkipLevelReward();
        Assert.Equal(1, worker.PendingJobs);
        // The stored level must not move before the queue runs, just as the coins did not above.
        Assert.Equal(level, PlayerPrefs.GetInt(Constants.CurrentLevel));
        Assert.DoesNotContain("Complete:Got_Skip_Level_Rewarded", kit.Events);
        kit.Step();
        Assert.Equal(0, worker.PendingJobs);
        Assert.Equal(level + 1, PlayerPrefs.GetInt(Constants.CurrentLevel));
        Assert.Contains("Complete:Got_Skip_Level_Rewarded", kit.Events);
        Assert.True(kit.RunUntil(() => kit.World.Scenes.ActiveScene.name != "Level4", 2f), "the skip loaded no level");
    }

    [Fact]
    public void Next_level_after_a_completion_plays_the_next_scene()
    {
        using var kit = new RaceUiKit(level: 6);
        Complete(kit, 5);
        kit.RunSeconds(3.1f);
        kit.Hud.TapToContinueLeaderBoard();
        kit.Step();
        // The completion has stored level 7, and the button loads that level rather than replaying
        // the sixth.
        kit.Tap(RaceUiKit.Find(UIRect.Of(kit.Results.LevelCompletePanel), "NextLevel"));
        Assert.True(kit.RunUntil(() => kit.World.Scenes.ActiveScene.name == "Level7", 1f));
    }
}
