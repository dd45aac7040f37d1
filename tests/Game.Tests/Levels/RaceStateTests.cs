/*
 * Boots the race UI and checks what surrounds the driving: the race state, the level label, the
 * two start tutorials and the banner ad. Most tests use RaceUiKit, which brings up a level; one
 * builds the UI by itself on a HeadlessHost to set the tutorial switches by hand. The state goes
 * from None to LevelStarted on the first touch and to a result through EnablePanel, after which
 * touches no longer change it. Timings are checked just before and just after the moment they are
 * due.
 */
using System.Numerics;
using Tarmelic;
using Wingrush.Engine;
using Wingrush.Game.Audio;
using Wingrush.Game.Levels;
using Wingrush.Game.Progress;
using Wingrush.Game.Race;
using Wingrush.Game.Services;

namespace Wingrush.Game.Tests.Levels;

/// <summary>The race state, the gameplay panel's level label, tutorial and banner, in a booted level scene.</summary>
public class RaceStateTests
{
    [Fact]
    public void The_first_touch_starts_the_race_state_once_and_the_results_panel_ends_it_from_any_state()
    {
        using var kit = new RaceUiKit();
        Assert.Equal(GameState.None, kit.Canvas.gameState);
        // Entering is reported twice, as a progression event with its prefix and as the plain
        // name, so both are counted.
        Assert.Equal(1, kit.Count("Start:Entered_Gameplay"));
        Assert.Equal(1, kit.Count("Entered_Gameplay"));
        var audio = AudioManager.instance;
        Assert.True(audio.bgm_AudioSource.isPlaying);
        Assert.Equal(audio.GPAudioClip, audio.bgm_AudioSource.clip);
        Assert.False(kit.Results.gameObject.activeSelf); // reset when the canvas became active

        kit.TapToStart();
        Assert.Equal(GameState.LevelStarted, kit.Canvas.gameState);
        Assert.True(kit.Player.isStart, "the same press starts the car");
        // A second touch in a running race must add no event, which the counts of 1 below confirm.
        kit.TapToStart();
        kit.Run(30);
        Assert.Equal(1, kit.Count("Start:Race_Started_Gameplay"));
        Assert.Equal(1, kit.Count("Race_Started_Gameplay"));
        // Progression first, then the named event.
        int p = kit.Events.IndexOf("Start:Race_Started_Gameplay");
        Assert.Equal("Race_Started_Gameplay", kit.Events[p + 1]);

        kit.Results.EnablePanel(GameState.LevelFailed, 1.5f);
        // Read without running a frame, so the state has to change inside the call and not after
        // the 1.5 passed to it. The next call shows that one result can replace another.
        Assert.Equal(GameState.LevelFailed, kit.Canvas.gameState);
        kit.Results.EnablePanel(GameState.LevelCompleted, 3f);
        Assert.Equal(GameState.LevelCompleted, kit.Canvas.gameState);
        kit.TapToStart();
        Assert.Equal(GameState.LevelCompleted, kit.Canvas.gameState);
        Assert.Equal(1, kit.Count("Race_Started_Gameplay"));
    }

    [Fact]
    public void A_touch_before_the_canvas_exists_or_with_no_canvas_is_ignored_with_a_line()
    {
        using var kit = new RaceUiKit();
        // Fetched while the canvas still stands, so that the panel can be called after the canvas
        // has been destroyed.
        var panel = kit.Gameplay;
        GameObject.Destroy(kit.Canvas.gameObject);
        kit.Step();
        panel.GameStarted();
        Assert.True(kit.Logged("GameplayPanelControl: no gameplay canvas holds the race state; the touch is ignored"));
        Assert.Equal(0, kit.Count("Race_Started_Gameplay"));
    }

    /// <summary>
    /// The label is CurrentLevel + 15 x LevelRepeater for a repeater from 0 to 7, so 7 and level 15
    /// give 7 x 15 + 15 = 120, the highest. Anything outside that range counts as 0 and is stored
    /// as 0.
    /// </summary>
    [Theory]
    // LevelRepeater stored (null: absent), CurrentLevel, label, LevelRepeater afterwards (-99: still absent)
    [InlineData(null, 1, "level 1", -99)]
    [InlineData(0, 9, "level 9", 0)]
    [InlineData(1, 1, "level 16", 1)]
    [InlineData(2, 3, "level 33", 2)]
    [InlineData(7, 15, "level 120", 7)]
    [InlineData(8, 4, "level 4", 0)]
    [InlineData(-1, 4, "level 4", 0)]
    [InlineData(12, 15, "level 15", 0)]
    public void The_level_label_adds_fifteen_per_pass_through_the_cycle_and_starts_again_after_eight(
        int? repeater, int level, string label, int storedAfter)
    {
        // With null nothing is written and the key stays absent. Reading it with -99 as the
        // default then shows that showing the label does not create it.
        using var kit = new RaceUiKit(level, prefs: () => { if (repeater is int r) PlayerPrefs.SetInt(PrefKeys.LevelRepeater, r); });
        Assert.Equal(label, kit.Gameplay.levelNumberText.text);
        Assert.Equal(storedAfter, PlayerPrefs.GetInt(PrefKeys.LevelRepeater, -99));
        Assert.True(kit.Gameplay.levelNumberText.gameObject.activeInHierarchy);
    }

    [Fact]
    public void Level_one_teaches_with_the_sliding_hand_and_the_others_pulse_the_tap_label()
    {
        using (var first = new RaceUiKit(1))
        {
            var hand = first.Gameplay.handTutorialControl;
            Assert.True(hand.gameObject.activeInHierarchy);
            Assert.False(first.Gameplay.tapToPlayText.gameObject.activeInHierarchy);
            // One swing: tilted left at 0.5 s, slid left by 1.2 s, tilted right at 1.7 s, slid right at 2.55 s, then from the start again.
            var handRect = hand.Hand.rectTransform;
            float t0 = (float)first.World.Clock.GameTime - 1f / 60f; // the swing began in the frame the scene came up
            // The 1e-4 absorbs rounding in the clock, which could otherwise cost one more frame.
            first.RunUntil(() => first.World.Clock.GameTime >= t0 + 1.2 - 1e-4);
            Assert.Equal(-120f, handRect.anchoredPosition.X, 1);
            // Angles are read from 0 to 360, so a tilt of -35 comes back as 325.
            Assert.Equal(325f, hand.Hand.transform.localEulerAngles.Z, 0);
            // Stops a frame short of 2.55 s, because at the end itself the swing jumps back to the
            // start. The hand is then almost, but not quite, at 120.
            first.RunUntil(() => first.World.Clock.GameTime >= t0 + 2.55 - 1f / 60f - 1e-4);
            Assert.InRange(handRect.anchoredPosition.X, 110f, 120f);
            Assert.Equal(35f, hand.Hand.transform.localEulerAngles.Z, 0);
            first.Run(2);
            Assert.InRange(handRect.anchoredPosition.X, -1f, 1f); // back at the start pose

            first.TapToStart();
            first.RunSeconds(0.2f);
            Assert.True(hand.gameObject.activeSelf, "still fading");
            // The fade is caught under way at 0.2 s and must have switched the hand off by 0.3 s.
            Assert.InRange(hand.HandSlider.alpha, 0.01f, 0.5f);
            first.RunSeconds(0.1f);
            Assert.False(hand.gameObject.activeSelf);
        }
        using (var second = new RaceUiKit(2))
        {
            var tap = second.Gameplay.tapToPlayText;
            Assert.True(tap.gameObject.activeInHierarchy);
            Assert.False(second.Gameplay.handTutorialControl.gameObject.activeInHierarchy);
            // Alpha runs from 1 to 0.5 in 0.35 s and back, without end.
            float lo = 1f, hi = 0f;
            // Sixty frames are a second, longer than the 0.7 s of a full pulse, so both ends of
            // the alpha range are met.
            for (int i = 0; i < 60; i++) { second.Step(); lo = MathF.Min(lo, tap.alpha); hi = MathF.Max(hi, tap.alpha); }
            Assert.Equal(0.5f, lo, 2);
            Assert.Equal(1f, hi, 2);
            second.TapToStart();
            second.RunSeconds(0.3f);
            Assert.False(tap.gameObject.activeSelf);
            // The pulse has no end of its own and is looked up by the object's name. Hiding the
            // label must also stop it.
            Assert.False(Tween.IsTweening(tap.gameObject.name));
        }
    }

    [Fact]
    public void With_the_tap_label_chosen_the_hand_never_shows_whatever_its_own_switch_says()
    {
        using var host = new HeadlessHost();
        RaceUi ui = null;
        host.World.Scenes.Build(_ =>
        {
            ui = RaceUiBuilder.Build(handTutorial: false);
            // Set inside the build callback, before a frame runs, so the panel meets both switches
            // on at its first update. The tap label has to win.
            ui.Gameplay.useHandSliderTutorial = true;
        });
        host.Run(5);
        Assert.True(ui.Gameplay.useTapControlTutorial);
        Assert.False(ui.Gameplay.handTutorialControl.gameObject.activeInHierarchy);
        Assert.True(ui.Gameplay.tapToPlayText.gameObject.activeInHierarchy);
    }

    [Fact]
    public void The_banner_is_asked_for_three_seconds_of_game_time_after_every_activation_of_the_panel()
    {
        using var kit = new RaceUiKit();
        kit.TapToStart(); // a started race does not stop it
        // Asked for 3 s after the panel first showed, before the ads start: it comes with their first loads.
        kit.RunSeconds(3.5f);
        Assert.DoesNotContain("request banner", kit.Ads);
        Assert.True(kit.RunUntil(() => kit.Ads.Contains("request banner"), 10f));
        // The request waits for the ads to start, so its moment is the sum of their two delays in
        // real time and not the panel's 3 s.
        Assert.Equal(AdsManagerCustom.InitDelay + AdsManagerCustom.LoadAllDelay, kit.World.Clock.RealTime, 1);
        Assert.True(kit.RunUntil(() => kit.Ads.Contains("show banner"), 2f));

        // Hidden, then the panel shown again: the banner comes back 3 s later, held back while the game's time stands still.
        AdsManagerCustom.Live.HideBanner();
        kit.Gameplay.gameObject.SetActive(false);
        kit.Gameplay.gameObject.SetActive(true);
        // The log keeps earlier entries, so the new banner is recognised by one more "show banner"
        // than at this point.
        int before = kit.Ads.Count(a => a == "show banner");
        kit.RunSeconds(1f);
        // The five seconds at timeScale 0 must not count. Game time reaches 1 + 1.9 = 2.9 s with
        // no banner and 3.1 s with one; a wait in real time would have ended inside the stop.
        Time.timeScale = 0f;
        kit.RunSeconds(5f);
        Assert.Equal(before, kit.Ads.Count(a => a == "show banner"));
        Time.timeScale = 1f;
        kit.RunSeconds(1.9f);
        Assert.Equal(before, kit.Ads.Count(a => a == "show banner"));
        kit.RunSeconds(0.2f);
        Assert.Equal(before + 1, kit.Ads.Count(a => a == "show banner"));
    }
}
