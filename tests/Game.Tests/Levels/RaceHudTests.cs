/*
 * Runs a level scene frame by frame through RaceUiKit and checks what the HUD shows: the
 * leaderboard, the times, the place label, the progress bar and the pause card. Tests of a
 * finished race plant ranks or finish times by hand and let a later frame, or a direct call to
 * SetLeaderBoard, build the board. The ranking is stopped before ranks are planted. Names are
 * drawn from the shared Rng, so a test that predicts a draw seeds it just before. Game time and
 * real time run apart during a pause, and several tests measure one against the other.
 */
using Wingrush.Engine;
using Wingrush.Game.Audio;
using Wingrush.Game.Levels;
using Wingrush.Game.Race;
using Wingrush.Game.Scenes;

namespace Wingrush.Game.Tests.Levels;

/// <summary>The race HUD: place and progress, the leaderboard after the finish, and the pause.</summary>
public class RaceHudTests
{
    /// <summary>
    /// Forwards to the helper of the whole-level tests, so both classes read a name from the same
    /// place in a row.
    /// </summary>
    private static string RowName(UiManager hud, int row) => WholeLevelFlowTests.RowName(hud, row);

    /// <summary>The player's car finished with the ranking frozen at <paramref name="rank"/>.</summary>
    private static void Finish(RaceUiKit kit, int rank)
    {
        // Sorting stops before the rank is written, so that a later ranking pass cannot replace
        // the planted value. Callers then step a frame, or call SetLeaderBoard themselves, to get
        // the board built.
        kit.World.Scenes.FindFirst<RaceManager>().canSort = false;
        kit.Hud.playerDistanceCounter.rank = rank;
        kit.Player.isfinish = true;
    }

    /// <summary>
    /// First, last and a middle place. Ranks count from 1 and rows from 0, so rank 3 must light up
    /// row 2.
    /// </summary>
    [Theory]
    [InlineData(1)]
    [InlineData(6)]
    [InlineData(3)]
    public void The_leaderboard_highlights_the_players_row_and_fills_the_others_with_different_made_up_names(int rank)
    {
        using var kit = new RaceUiKit(level: 2);
        var hud = kit.Hud;
        // A pool without repeats is the ground for the distinctness check further down: a name
        // shown twice would then come from the draw and not from the list.
        Assert.True(hud.NameList.Count >= 20);
        Assert.Equal(hud.NameList.Count, hud.NameList.Distinct().Count());
        Assert.False(hud.LeaderBoardPanel.activeInHierarchy);
        Finish(kit, rank);
        kit.Step();
        Assert.True(hud.finishOnce);
        Assert.True(hud.LeaderBoardPanel.activeInHierarchy);
        Assert.True(hud.LeaderBoardPanel.GetComponent<Image>().enabled);
        for (int i = 0; i < 6; i++)
        {
            bool player = i == rank - 1;
            // This binds only the player's row to the word "Player"; the other rows are held by
            // the pool check below.
            Assert.Equal(player ? "Player" : RowName(hud, i), RowName(hud, i));
            Assert.Equal(player, hud.leaders[i].sprite == hud.GreenBg);
            if (!player) Assert.Contains(RowName(hud, i), hud.NameList);
        }
        var names = Enumerable.Range(0, 6).Select(i => RowName(hud, i)).ToList();
        Assert.Equal(6, names.Distinct().Count());
        Assert.Equal(1, names.Count(n => n == "Player"));

        // Built once: later frames with the car still finished leave the rows as they are.
        kit.Run(10);
        Assert.Equal(names, Enumerable.Range(0, 6).Select(i => RowName(hud, i)).ToList());
    }

    /// <summary>
    /// The time text is the third child of a row and is found by its index, so changing the order
    /// of a row's children breaks this helper.
    /// </summary>
    private static string RowTime(UiManager hud, int row) => hud.leaders[row].transform.GetChild(2).gameObject.GetComponent<Text>().text;

    [Fact]
    public void Every_row_shows_a_time_and_the_gap_to_the_winner_from_the_finish_frame()
    {
        using var kit = new RaceUiKit(level: 2);
        var hud = kit.Hud;
        kit.TapToStart();
        kit.RunSeconds(6f);
        // The finish times below are offsets from startedAt, so the clock must have started before
        // they are written; a value below zero means it has not.
        Assert.True(hud.startedAt >= 0f, "the race clock never started");
        var ranking = kit.World.Scenes.FindFirst<RaceManager>();
        // Row i is taken from position i of allDistance, which the ranking reorders. Stopping it
        // first keeps cars[0] to cars[5] on the rows the test expects.
        ranking.canSort = false;
        var cars = ranking.allDistance;
        // Two cars over the line, the player third as it crosses, three still driving behind.
        cars[0].finishedAt = hud.startedAt + 41.234f;
        cars[1].finishedAt = hud.startedAt + 42.5f;
        cars[2].finishedAt = hud.startedAt + 43f;
        // The HUD takes its player from this counter. Pointing it at the third car, with the
        // matching rank, puts the player on row 2.
        hud.playerDistanceCounter = cars[2];
        cars[2].rank = 3;
        // With no distance and no speed an estimate has nothing to divide by. The row must still
        // come out as finite digits, which the pattern below demands.
        for (int i = 3; i < 6; i++) { cars[i].distance = 0f; cars[i].speed = 0f; }
        kit.Player.isfinish = true;
        kit.Step();

        // The winner's row has no gap. The others show theirs against 41.234 s: 42.5 - 41.234 =
        // 1.266 reads +1.27, and 43 - 41.234 = 1.766 reads +1.77.
        Assert.Equal("0:41.23", RowTime(hud, 0));
        Assert.Equal("0:42.50  +1.27", RowTime(hud, 1));
        Assert.Equal("0:43.00  +1.77", RowTime(hud, 2));
        Assert.Equal(43f, hud.PlayerSeconds(), 3);
        // Cars still driving get an estimate at least the time of the car ahead, with a gap.
        for (int i = 3; i < 6; i++)
        {
            Assert.Matches(@"^\d+:\d\d\.\d\d  \+\d+\.\d\d$", RowTime(hud, i));
            // Compares the numbers behind the texts, where a tie is allowed. At i = 3 the first
            // estimate is held against the player's own 43 s.
            Assert.True(hud.rowTimes[i] >= hud.rowTimes[i - 1], $"row {i + 1} finishes before row {i}");
        }
        // The rows are in place within the first second of the board.
        kit.RunSeconds(1f);
        Assert.All(hud.leaders, r => Assert.Equal(0f, r.rectTransform.anchoredPosition.X, 3));
    }

    /// <summary>
    /// Rounding to hundredths comes before the split into minutes, so 59.996 reads 1:00.00 and not
    /// 0:60.00. A gap has no minutes part and runs on to +60.00. Negative input shows as zero.
    /// </summary>
    [Theory]
    [InlineData(0f, "0:00.00", "+0.00")]
    [InlineData(59.996f, "1:00.00", "+60.00")]
    [InlineData(61.5f, "1:01.50", "+61.50")]
    [InlineData(-3f, "0:00.00", "+0.00")]
    public void Times_read_as_minutes_seconds_and_hundredths(float seconds, string time, string gap)
    {
        Assert.Equal(time, UiManager.TimeText(seconds));
        Assert.Equal(gap, UiManager.GapText(seconds));
    }

    [Fact]
    public void With_exactly_six_names_five_are_shown_and_the_one_at_the_players_row_is_never_used()
    {
        using var kit = new RaceUiKit(level: 2);
        var hud = kit.Hud;
        var pool = new List<string> { "A", "B", "C", "D", "E", "F" };
        hud.NameList = pool;
        // The same seed is set twice: once to learn the draw, once to make the HUD repeat it. Both
        // draws must ask for six names from the same pool, or the two sequences part.
        Rng.Seed(11);
        var expected = UiManager.GetUniqueRandomElements(pool, 6);
        Rng.Seed(11);
        Finish(kit, 6);
        // Called directly instead of through a step, because other code running in a frame could
        // draw from Rng first and shift the names.
        hud.SetLeaderBoard();
        for (int i = 0; i < 5; i++) Assert.Equal(expected[i], RowName(hud, i));
        Assert.Equal("Player", RowName(hud, 5));
        // The sixth name falls on the player's row and is dropped. It must not move up into
        // another row.
        Assert.DoesNotContain(expected[5], Enumerable.Range(0, 6).Select(i => RowName(hud, i)));
    }

    [Fact]
    public void Shuffle_leaves_short_lists_alone_and_deals_every_order_alike()
    {
        var empty = new List<int>();
        UiManager.Shuffle(empty);
        Assert.Empty(empty);
        var one = new List<int> { 7 };
        UiManager.Shuffle(one);
        Assert.Equal(new[] { 7 }, one);

        // Each of the six orders of three about a sixth of the time (a swap with any index would favour some).
        Rng.Seed(2);
        var counts = new Dictionary<string, int>();
        const int runs = 60000;
        for (int k = 0; k < runs; k++)
        {
            // A fresh list in the same order for each run, so a key records the result of one
            // shuffle and not of several in a row.
            var l = new List<int> { 1, 2, 3 };
            UiManager.Shuffle(l);
            string key = string.Concat(l);
            counts[key] = counts.GetValueOrDefault(key) + 1;
        }
        // Six keys also show that no item is lost or doubled, since a result such as 112 would add
        // a seventh.
        Assert.Equal(6, counts.Count);
        // The bounds are 9500 and 10500 around 10000. Swapping with any index has 27 equally
        // likely paths for six orders, so some orders would get 4/27 of the runs, about 8889, and
        // others 5/27, about 11111; both fall outside.
        Assert.All(counts.Values, c => Assert.InRange(c, runs / 6 * 0.95, runs / 6 * 1.05));
        var picked = UiManager.GetUniqueRandomElements(new List<int> { 1, 2, 3, 4, 5, 6, 7 }, 6);
        Assert.Equal(6, picked.Distinct().Count());
    }

    [Fact]
    public void The_continue_control_comes_after_three_seconds_of_real_time_and_the_rows_slide_in_game_time()
    {
        using var kit = new RaceUiKit(level: 2);
        var hud = kit.Hud;
        // Taken before the finish, these are the waiting positions. They serve later to show that
        // rows stood still and from which side they came.
        var starts = hud.leaders.Select(r => r.rectTransform.anchoredPosition.X).ToArray();
        Assert.All(starts, x => Assert.True(MathF.Abs(x) >= 1000f, "rows wait off screen"));
        Finish(kit, 4);
        kit.Step();
        double t0 = kit.World.Clock.GameTime; // the leaderboard was set up in this frame
        // The pause stops game time but not real time. The button must therefore still appear,
        // between 2.9 and 3.05 s, while the rows stay put.
        kit.World.SetPause(PauseReason.Player, true);
        kit.RunSeconds(2.9f);
        Assert.False(hud.TaptoContinueLeadBoardBtn.activeSelf);
        kit.RunSeconds(0.15f);
        Assert.True(hud.TaptoContinueLeadBoardBtn.activeSelf, "real time runs on in the pause");
        kit.RunSeconds(2f);
        // Exact equality is meant: about five real seconds have passed, and a slide running on
        // real time would have moved the rows by now.
        Assert.Equal(starts, hud.leaders.Select(r => r.rectTransform.anchoredPosition.X).ToArray());
        kit.World.SetPause(PauseReason.Player, false);

        // Row i arrives at SlideDelay + (i + 0.5) x SlideStep s of game time, overshooting on the way (back ease out).
        bool overshot = false;
        for (int i = 0; i < 6; i++)
        {
            double arrive = UiManager.SlideDelay + (i + 0.5) * UiManager.SlideStep;
            // The margin of 0.02 s is wider than a frame of 1/60 s. The first frame to pass this
            // mark is therefore still short of the arrival, and the row must not be at rest yet.
            kit.RunUntil(() => kit.World.Clock.GameTime >= t0 + arrive - 0.02);
            Assert.True(0f != hud.leaders[i].rectTransform.anchoredPosition.X, $"row {i} at {kit.World.Clock.GameTime - t0}");
            // A row beyond its end at 0 has the opposite sign from its start. One row caught in
            // that state is enough, hence the running or.
            overshot |= MathF.Sign(hud.leaders[i].rectTransform.anchoredPosition.X) != MathF.Sign(starts[i]);
            kit.RunUntil(() => kit.World.Clock.GameTime >= t0 + arrive + 0.02);
            Assert.Equal(0f, hud.leaders[i].rectTransform.anchoredPosition.X, 3);
        }
        Assert.True(overshot, "a back ease passes its end before settling");

        kit.Tap(hud.TaptoContinueLeadBoardBtn);
        Assert.False(hud.TaptoContinueLeadBoardBtn.activeSelf);
        Assert.False(hud.LeaderBoardPanel.activeSelf);
        Assert.True(kit.Results.LevelCompletePanel.activeSelf);
        Assert.Contains("Complete:Tap_To_Continue_Leaderboard", kit.Events);
        Assert.Contains("Tap_To_Continue_Leaderboard", kit.Events);
    }

    [Fact]
    public void The_hud_shows_the_players_place_label_and_the_bar_fills_to_the_finish_line_and_stays_full()
    {
        using var kit = new RaceUiKit(level: 2);
        var hud = kit.Hud;
        kit.TapToStart();
        kit.Run(120);
        Assert.Equal(hud.playerText.text, hud.playerPos.text);
        Assert.Matches("^[1-6](st|nd|rd|th)$", hud.playerPos.text);
        // The line's place is measured along the track, in the same unit as distanceTravelled, so
        // the quotient is the share of the way driven.
        float finishAt = kit.Player.trackPath.path.GetClosestDistanceAlongPath(hud.finish.transform.position);
        Assert.Equal(kit.Player.distanceTravelled / finishAt, hud.fillBar.fillAmount, 0.001f); // this frame's or the last one's
        Assert.InRange(hud.fillBar.fillAmount, 0.01f, 0.5f);

        kit.Player.enabled = false; // hold the car where the test puts it
        kit.Player.distanceTravelled = finishAt;
        kit.Step();
        Assert.Equal(1f, hud.fillBar.fillAmount, 4);
        // Past the line the quotient exceeds 1, and the bar must hold at exactly full.
        kit.Player.distanceTravelled = finishAt + 40f;
        kit.Step();
        Assert.Equal(1f, hud.fillBar.fillAmount);

        // Measured to the finish line where it stands: moved, the bar measures to its new place.
        var path = kit.Player.trackPath.path;
        hud.finish.transform.position = path.GetPointAtDistance(finishAt / 2);
        // Projected back onto the path instead of assuming finishAt / 2, because the closest
        // distance to a point need not equal the distance that produced it.
        float movedTo = path.GetClosestDistanceAlongPath(hud.finish.transform.position);
        kit.Player.distanceTravelled = movedTo / 4;
        kit.Step();
        // A bar still measuring to the old line would show about an eighth here, since movedTo / 4
        // is roughly finishAt / 8.
        Assert.Equal(0.25f, hud.fillBar.fillAmount, 0.01f);
    }

    /// <summary>
    /// The reasons that come from outside the race. PauseReason.Player is left out because it is
    /// what these must turn into.
    /// </summary>
    public static TheoryData<PauseReason> Interruptions => new()
    {
        PauseReason.Minimized, PauseReason.Unfocused, PauseReason.FullScreenAd, PauseReason.Consent,
    };

    [Theory]
    [MemberData(nameof(Interruptions))]
    public void A_race_interrupted_comes_back_under_the_pause_card_and_drives_on_only_when_resumed(PauseReason reason)
    {
        using var kit = new RaceUiKit(level: 2);
        var hud = kit.Hud;
        var car = kit.World.Scenes.FindFirst<PathFollower>();
        // Before the race has started there is nothing to pause: the start screen stays as it was.
        kit.World.SetPause(reason, true);
        kit.Run(5);
        kit.World.SetPause(reason, false);
        kit.Run(2);
        Assert.False(hud.pausePanel.activeSelf);
        Assert.Equal(PauseReason.None, kit.World.PauseReasons);

        kit.TapToStart();
        kit.Run(60);
        Assert.True(car.isStart);
        kit.World.SetPause(reason, true);
        kit.Run(5);
        // Read while the interruption holds the car, as the mark for the two checks that follow.
        float held = car.distanceTravelled;
        kit.World.SetPause(reason, false);
        kit.Run(30);
        Assert.True(hud.pausePanel.activeInHierarchy, "the race came back without its pause card");
        // The interruption's own reason is gone and the player's has taken its place, so the race
        // stays held. The exact distance below shows that no frame of driving slipped in between.
        Assert.Equal(PauseReason.Player, kit.World.PauseReasons);
        Assert.Equal(held, car.distanceTravelled);
        Assert.DoesNotContain("Undefined:Pause_Button", kit.Events); // the player pressed nothing
        Assert.DoesNotContain(SoundNames.YES_OR_NO_BUTTON, kit.Sounds);

        kit.Tap(RaceUiKit.Find(hud, "PausePanel/Card/Resume"));
        kit.Run(10);
        Assert.Equal(PauseReason.None, kit.World.PauseReasons);
        Assert.True(car.distanceTravelled > held, "the race did not go on after the resume");
    }

    [Fact]
    public void Pause_freezes_the_race_while_real_time_calls_fire_and_resume_and_home_work_by_button_and_key()
    {
        using var kit = new RaceUiKit(level: 2);
        var hud = kit.Hud;
        kit.TapToStart();
        kit.Run(60);
        var cars = kit.World.Scenes.FindFirst<RaceManager>().allDistance.ToArray(); // the ranking reorders its own array
        // Distances before the tap. Set against those read after it, they tell which cars were
        // moving as the pause came.
        var before = cars.Select(c => c.distance).ToArray();
        var pauseButton = RaceUiKit.Find(kit.Gameplay, "PauseButton");
        kit.Tap(pauseButton);
        float bar = hud.fillBar.fillAmount;
        Assert.True(hud.pausePanel.activeInHierarchy);
        Assert.Equal(0f, Time.timeScale);
        // Reasons are flags that can be combined, so this tests the player's bit alone.
        Assert.True((kit.World.PauseReasons & PauseReason.Player) != 0);
        Assert.Contains(SoundNames.YES_OR_NO_BUTTON, kit.Sounds);
        Assert.DoesNotContain("request interstitial", kit.Ads); // a second into the race the ads have not started: nothing is asked
        Assert.Contains("Undefined:Pause_Button", kit.Events);
        Assert.Contains("Pause_Button", kit.Events);
        var frozen = cars.Select(c => c.distance).ToArray();
        bool fired = false;
        // Half a second of real time must run out although timeScale is 0; otherwise delayed calls
        // would hang for as long as the pause lasts.
        Tween.DelayedCall(0.5f, () => fired = true);
        kit.RunSeconds(1f);
        Assert.True(fired, "a real-time call fires in the pause");
        Assert.Equal(frozen, cars.Select(c => c.distance).ToArray());
        Assert.Equal(bar, hud.fillBar.fillAmount, 3);
        Assert.Equal(GameState.LevelStarted, kit.Canvas.gameState);

        kit.Tap(RaceUiKit.Find(kit.Hud, "PausePanel/Card/Resume"));
        Assert.False(hud.pausePanel.activeSelf);
        Assert.Equal(1f, Time.timeScale);
        Assert.Contains("Undefined:Resume_Button", kit.Events);
        kit.Run(30);
        // Every car that was moving before the pause moves again (one knocked off at the start may lie still).
        var moving = Enumerable.Range(0, cars.Length).Where(i => frozen[i] > before[i]).ToList();
        Assert.Contains(Array.IndexOf(cars, kit.Hud.playerDistanceCounter), moving);
        Assert.All(moving, i => Assert.True(cars[i].distance > frozen[i], $"{cars[i].name} stands still after the resume"));

        // Esc and P do what the buttons do.
        kit.Host.Input.KeyDown(Key.Escape); kit.Step(); kit.Host.Input.KeyUp(Key.Escape); kit.Step();
        Assert.True(hud.pausePanel.activeSelf);
        Assert.Equal(0f, Time.timeScale);
        kit.Host.Input.KeyDown(Key.P); kit.Step(); kit.Host.Input.KeyUp(Key.P); kit.Step();
        Assert.False(hud.pausePanel.activeSelf);
        Assert.Equal(1f, Time.timeScale);
        kit.Host.Input.KeyDown(Key.P); kit.Step(); kit.Host.Input.KeyUp(Key.P); kit.Step();
        Assert.True(hud.pausePanel.activeSelf);
        // One from the button, one from Esc and one from the second P. The first P resumed the
        // race and must not count as a pause.
        Assert.Equal(3, kit.Count("Undefined:Pause_Button"));

        // Home leaves the paused race for the menu, which runs again.
        kit.Tap(RaceUiKit.Find(kit.Hud, "PausePanel/Card/Home"));
        Assert.Contains("Undefined:Home_Button", kit.Events);
        Assert.True(kit.RunUntil(() => kit.World.Scenes.ActiveScene.name == GameBuild.MenuName, 3f), kit.LogText);
        kit.Run(5);
        // The race was left with time at 0. Unless the way home sets it back, the menu would stand
        // still.
        Assert.Equal(1f, Time.timeScale);
        Assert.Equal(0, kit.World.ExceptionCount);
    }

    [Fact]
    public void The_pause_keys_do_nothing_once_the_results_have_taken_the_screen()
    {
        using var kit = new RaceUiKit(level: 2);
        // No race is started here: the results panel is put up directly, and that alone must take
        // Esc away from the race's pause.
        kit.Results.EnablePanel(GameState.LevelFailed, 0f);
        kit.Run(2);
        kit.Host.Input.KeyDown(Key.Escape); kit.Step(); kit.Host.Input.KeyUp(Key.Escape); kit.Step();
        Assert.False(kit.Hud.pausePanel.activeSelf);
        // Esc is the failed card's: its own small pause card, not the race's pause.
        Assert.DoesNotContain("Undefined:Pause_Button", kit.Events);
        Assert.True(RaceUiKit.Find(kit.Results, "FailPausePanel").activeSelf);
    }
}
