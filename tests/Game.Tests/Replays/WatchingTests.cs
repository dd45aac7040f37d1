/*
 * Drives a headless race of level 1 to its end, opens the replay it left and works the watching
 * screen with simulated keys, pad and pointer, checking frame, speed, camera and the way out. Key
 * and Click turn one press into two host steps, so the game runs on while input is fed.
 * ToCompleteCard and OpenFrom go through the game's own buttons, and Esc then leads back to the
 * card; OpenFromLast launches the last recorded file directly, and Esc then leads to the menu.
 * After going back, the tests fetch GameOverPanelControl.Instance again instead of using the panel
 * they held from the race.
 */
using Wingrush.Engine;
using Wingrush.Game.Levels;
using Wingrush.Game.Race;
using Wingrush.Game.Replays;
using Wingrush.Game.Scenes;
using Wingrush.Game.Ui;

namespace Wingrush.Game.Tests.Replays;

/// <summary>
/// The watching screen over a replay of a real race of level 1, from the keys as a player presses
/// them, and the way back to the end screen it was opened from.
/// </summary>
public class WatchingTests
{
    /// <summary>
    /// Down and up fall in separate steps so the game sees a frame with the key held. One call
    /// therefore runs two steps, and a playing replay moves on meanwhile. In expressions the bare
    /// name Key means this method, which is why callers write Engine.Key for the enum.
    /// </summary>
    private static void Key(ReplayKit kit, Key k)
    {
        kit.Host.Input.KeyDown(k);
        kit.Host.Step();
        kit.Host.Input.KeyUp(k);
        kit.Host.Step();
    }

    /// <summary>
    /// Presses at the middle of the control's rectangle through the pointer, not by calling its
    /// handler, so the control has to be on screen and reachable there. Like Key, it takes two
    /// steps.
    /// </summary>
    private static void Click(ReplayKit kit, Selectable control)
    {
        Assert.True(control.gameObject.activeInHierarchy, $"'{control.name}' is not on screen");
        var at = UIRect.Of(control.gameObject).worldRect.center;
        kit.Host.Input.PointerPress(at.X, at.Y);
        kit.Host.Step();
        kit.Host.Input.PointerRelease(at.X, at.Y);
        kit.Host.Step();
    }

    // A race of level 1 to its level-complete card: Continue on the leaderboard, as a player does.
    private static ReplayKit ToCompleteCard()
    {
        var kit = new ReplayKit(1);
        kit.Race();
        var hud = kit.World.Scenes.FindFirst<UiManager>();
        Assert.True(kit.Host.RunUntil(() => hud.TaptoContinueLeadBoardBtn.activeInHierarchy, 600), "the leaderboard's Continue never showed");
        Click(kit, hud.TaptoContinueLeadBoardBtn.GetComponent<Button>());
        // Also proves that the kit's default weave finished the level: a failed race would not
        // bring up this card.
        Assert.True(GameOverPanelControl.Instance.LevelCompletePanel.activeInHierarchy);
        return kit;
    }

    /// <summary>
    /// The card must be showing, as its own WatchReplay button is clicked.
    /// </summary>
    private static ReplayScreen OpenFrom(ReplayKit kit, GameObject card)
    {
        Click(kit, card.transform.Find("WatchReplay").gameObject.GetComponent<Button>());
        ReplayScreen screen = null;
        // The lambda looks the screen up anew at each check and keeps it in the local. A refused
        // replay never turns Ready, so it ends here as a failed wait.
        Assert.True(kit.Host.RunUntil(() => (screen = kit.World.Scenes.FindFirst<ReplayScreen>()) != null && screen.playback.Ready, 600),
            "the replay never came up");
        kit.Host.Step();
        return screen;
    }

    [Fact]
    public void The_keys_pause_step_change_speed_and_camera_and_the_race_under_the_screen_answers_none()
    {
        using var kit = ToCompleteCard();
        var screen = OpenFrom(kit, GameOverPanelControl.Instance.LevelCompletePanel);
        var playback = screen.playback;
        Assert.True(screen.bar.activeInHierarchy);
        Assert.Equal(0, kit.World.ExceptionCount);

        // Playing: frames go by one a step at 1x.
        int before = playback.Frame;
        kit.Host.Run(10);
        // Exact only because nothing is pressed in between: ten steps at 1x are ten frames.
        Assert.Equal(before + 10, playback.Frame);

        Key(kit, Engine.Key.Space);
        Assert.True(playback.Paused);
        // Read after Key's two steps, when the pause has taken hold. At least ten frames have
        // played by now, so the ten steps back below can't run into the start.
        int paused = playback.Frame;
        kit.Host.Run(5);
        Assert.Equal(paused, playback.Frame);

        // Ten frames back, one at a time; then one on.
        for (int i = 0; i < 10; i++) Key(kit, Engine.Key.Left);
        // Ten presses take twenty steps but move ten frames, so a press counts once and the pause
        // holds through the step after it.
        Assert.Equal(paused - 10, playback.Frame);
        Key(kit, Engine.Key.Right);
        Assert.Equal(paused - 9, playback.Frame);
        // Frames count from 0, so the length shown is that of the last frame, FrameCount - 1.
        Assert.Equal(ReplayScreen.TimeLabel(paused - 9, playback.FrameCount - 1), screen.timeText.text);

        // Speeds: up to 4x (and no further), down to a quarter.
        for (int i = 0; i < 3; i++) Key(kit, Engine.Key.Up);
        // From 1x the three presses give 2, 4 and 4 again: the last one checks the upper stop.
        Assert.Equal(4f, playback.Speed);
        Assert.Equal("4×", screen.speedText.text);
        Key(kit, Engine.Key.Space); // play
        // Taken after Key returns, since the replay may already have moved during its two steps.
        int at = playback.Frame;
        kit.Host.Step();
        Assert.Equal(at + 4, playback.Frame);
        // From 4x the five presses give 2, 1, 0.5, 0.25 and 0.25 again, the last one checking the
        // lower stop.
        for (int i = 0; i < 5; i++) Key(kit, Engine.Key.Minus);
        Assert.Equal(0.25f, playback.Speed);
        // The speed button goes one faster each click, and from 4x round to a quarter; the bar
        // stands on the banner along the bottom, which would take its presses.
        var banner = Wingrush.Game.Platform.AdOverlay.Of(kit.World).Banners.Single();
        // Heights grow upwards here, so the bar's lower edge must be at or above the banner's top,
        // give or take half a unit. Single also fails the test if there is no banner or more than
        // one.
        Assert.True(UIRect.Of(screen.bar).worldRect.yMin >= banner.Bounds.Top - 0.5f, "the bar is under the banner");
        var seen = new List<float>();
        // Starts from the quarter speed left by the Minus presses. Unlike the Up key, which stops
        // at 4x, the button wraps round.
        for (int i = 0; i < 5; i++) { Click(kit, screen.speedButton); seen.Add(playback.Speed); }
        Assert.Equal(new[] { 0.5f, 1f, 2f, 4f, 0.25f }, seen);

        // The camera: far view from behind the car, then the finish view; the camera stands there.
        Key(kit, Engine.Key.C);
        Assert.Equal(ReplayCameras.View.Behind, screen.cameras.view);
        // Car and camera are read with no step between them, so they belong to the same moment
        // although the replay is still playing.
        var car = playback.PlayerCar.position;
        var cam = Camera.main.transform.position;
        Assert.True(cam.Y > car.Y + ReplayCameras.BehindHeight - 1f, $"the far view is at {cam}, the car at {car}");
        Key(kit, Engine.Key.C);
        Assert.Equal(ReplayCameras.View.Finish, screen.cameras.view);
        Assert.Equal(ReplayCameras.FinishFieldOfView, Camera.main.fieldOfView);
        Assert.Equal("FINISH", screen.cameraText.text);
        // A pad's Y changes the camera as C does.
        kit.Host.Input.GamepadDown(GamepadButton.Y);
        kit.Host.Step();
        kit.Host.Input.GamepadUp(GamepadButton.Y);
        kit.Host.Step();
        // The third change closes the round: race, behind, finish and race again.
        Assert.Equal(ReplayCameras.View.Race, screen.cameras.view);
        Assert.Equal(0, kit.World.ExceptionCount);
    }

    [Fact]
    public void A_panel_of_the_race_that_takes_keys_answers_none_while_the_replay_is_over_it()
    {
        using var kit = new ReplayKit(1);
        kit.Race();
        var screen = OpenFromLast(kit);
        var playback = screen.playback;
        // A panel of the race with its own keys (focus on its button, Esc its way back), up under the replay.
        bool pressed = false, back = false;
        // Built after the replay has opened, so this panel is the newer one to ask for the keys
        // and would be the likely one to get them.
        var canvas = UI.CreateCanvas("RacePanel", RaceUiBuilder.HudSortingOrder);
        var button = UI.CreateButton(canvas.transform, "Resume", "Resume", UiArt.Accent, () => pressed = true);
        FocusScope.Add(canvas.gameObject, button, () => back = true);
        kit.Host.Step();
        // Without an active scope the two flags below would stay false whatever the replay did,
        // and the test would prove nothing.
        Assert.NotNull(kit.World.Service<KeyboardFocus>().ActiveScope);

        Key(kit, Engine.Key.Space);
        Assert.True(playback.Paused);
        Key(kit, Engine.Key.Enter);
        Assert.False(playback.Paused);
        Key(kit, Engine.Key.Right);
        // Stepping a frame pauses by itself: Enter had just set the replay playing.
        Assert.True(playback.Paused);
        Assert.False(pressed, "the race's panel took Space or Enter");
        Key(kit, Engine.Key.Escape);
        Assert.False(back, "the race's panel took Esc");
        Assert.True(kit.Host.RunUntil(() => kit.World.Scenes.ActiveScene.buildIndex == GameBuild.MenuIndex, 600), "Esc did not leave the replay");
        Assert.Equal(0, kit.World.ExceptionCount);
    }

    /// <summary>
    /// Skips the card, so the test needs only a finished race. Watch returns null when it accepts
    /// the file and the reason when it refuses.
    /// </summary>
    private static ReplayScreen OpenFromLast(ReplayKit kit)
    {
        Assert.Null(ReplayLauncher.Watch(kit.World, ReplayFiles.LastPath(kit.World)));
        ReplayScreen screen = null;
        Assert.True(kit.Host.RunUntil(() => (screen = kit.World.Scenes.FindFirst<ReplayScreen>()) != null && screen.playback.Ready, 600),
            "the replay never came up");
        kit.Host.Step();
        return screen;
    }

    [Fact]
    public void The_scrub_bar_jumps_where_it_is_pressed_and_dragged()
    {
        using var kit = ToCompleteCard();
        var screen = OpenFrom(kit, GameOverPanelControl.Instance.LevelCompletePanel);
        var playback = screen.playback;
        // Paused first, so that the frame changes only through the bar and not by playing during
        // the steps.
        Key(kit, Engine.Key.Space);
        var bar = UIRect.Of(screen.scrub.gameObject).worldRect;
        // A press at the middle of the bar: the middle of the race.
        kit.Host.Input.PointerPress(bar.center.X, bar.center.Y);
        kit.Host.Step();
        int middle = (playback.FrameCount - 1) / 2;
        // Three frames of slack cover rounding between bar and frame. With 2701 frames the middle
        // is 1350, and 1347 to 1353 pass.
        Assert.InRange(playback.Frame, middle - 3, middle + 3);
        // Dragged to the last quarter, then let go.
        kit.Host.Input.PointerMove(bar.xMin + bar.width * 0.75f, bar.center.Y);
        kit.Host.Step();
        kit.Host.Input.PointerRelease(bar.xMin + bar.width * 0.75f, bar.center.Y);
        kit.Host.Step();
        int quarter = (int)((playback.FrameCount - 1) * 0.75f);
        Assert.InRange(playback.Frame, quarter - 3, quarter + 3);
        Assert.True(playback.Paused, "a jump started the replay playing");
    }

    [Fact]
    public void Back_comes_to_the_level_complete_card_as_it_was_and_its_buttons_still_work()
    {
        using var kit = ToCompleteCard();
        var results = GameOverPanelControl.Instance;
        var counter = results.RewardCoinsText.gameObject.GetComponent<CountUpText>();
        // The coins text changes while it rolls, so its value is only worth keeping once it has
        // stopped.
        Assert.True(kit.Host.RunUntil(() => !counter.Rolling, 600), "the card's coins never counted in");
        string place = results.PositionText.text, coins = results.RewardCoinsText.text, detail = results.RewardDetailText.text;
        int balance = Wingrush.Game.Progress.Wallet.Current.Balance;

        var screen = OpenFrom(kit, results.LevelCompletePanel);
        Assert.False(GameOverPanelControl.Instance.LevelCompletePanel.activeInHierarchy, "the replay shows the card");
        Key(kit, Engine.Key.Escape);

        // No wait here: going back to the card has to be complete within Key's two steps.
        Assert.Null(kit.World.Scenes.FindFirst<ReplayScreen>());
        Assert.Equal(LevelScenes.SceneName(1), kit.World.Scenes.ActiveScene.name);
        results = GameOverPanelControl.Instance;
        Assert.True(results.LevelCompletePanel.activeInHierarchy, "back did not come to the card");
        Assert.Equal(place, results.PositionText.text);
        // The coins count in again as the card comes back, to what they showed.
        var counted = results.RewardCoinsText.gameObject.GetComponent<CountUpText>();
        Assert.True(kit.Host.RunUntil(() => !counted.Rolling, 600));
        Assert.Equal(coins, results.RewardCoinsText.text);
        Assert.Equal(detail, results.RewardDetailText.text);
        // The count-in is display only; a changed balance would mean the race had been paid twice.
        Assert.Equal(balance, Wingrush.Game.Progress.Wallet.Current.Balance);

        // Next level goes on where the cycle stands, as from the card before the replay: a new race.
        int next = LevelLoader.Instance.Actual_Level_Index();
        var replayScene = kit.World.Scenes.ActiveScene;
        Click(kit, results.LevelCompletePanel.transform.Find("NextLevel").gameObject.GetComponent<Button>());
        Assert.True(kit.Host.RunUntil(() => kit.World.Scenes.ActiveScene != replayScene && kit.World.Scenes.ActiveScene.buildIndex == next, 600),
            "Next level did not go on");
        Assert.False(ReplaySession.IsWatching(kit.World));
        Assert.Equal(0, kit.World.ExceptionCount);
    }

    [Fact]
    public void Back_comes_to_the_failed_card_of_a_wrecked_race_and_retry_races_again()
    {
        // Steers by hand instead of calling kit.Race, whose weave is meant to reach the finish.
        using var kit = new ReplayKit(1);
        kit.Host.Input.PointerPress(540, 900);
        // Dragged hard to the right again and again: off the road and onto the ground.
        for (int f = 0; f < 60 * 60 && !kit.RaceOver; f++)
        {
            // A cycle of 40 frames: the finger runs from 540 to 1300 in 20 frames, then rests at
            // 540 for 20. At f = 45 it is at 540 + 5 * 40 = 740.
            kit.Host.Input.PointerMove(f % 40 < 20 ? 540 + (f % 20) * 40 : 540, 900);
            kit.Host.Step();
        }
        kit.Host.Input.PointerRelease(540, 900);
        // Fails both when the car reached the finish after all and when the race was still running
        // after 3600 frames.
        Assert.Equal(GameState.LevelFailed, GameCanvasControl.Instance.gameState);
        var results = GameOverPanelControl.Instance;
        Assert.True(kit.Host.RunUntil(() => results.LevelFailPanel.activeInHierarchy, 600), "the failed card never came up");

        OpenFrom(kit, results.LevelFailPanel);
        Key(kit, Engine.Key.Escape);
        results = GameOverPanelControl.Instance;
        Assert.True(results.LevelFailPanel.activeInHierarchy, "back did not come to the failed card");
        Assert.False(results.LevelCompletePanel.activeInHierarchy);
        // The new race has the same scene name as the one on screen, so only comparing the scene
        // objects shows that Retry loaded anything.
        var replayScene = kit.World.Scenes.ActiveScene;
        Click(kit, results.LevelFailPanel.transform.Find("Retry").gameObject.GetComponent<Button>());
        Assert.True(kit.Host.RunUntil(() => kit.World.Scenes.ActiveScene != replayScene && kit.World.Scenes.ActiveScene.name == LevelScenes.SceneName(1), 600),
            "Retry did not race level 1 again");
        Assert.Equal(0, kit.World.ExceptionCount);
    }

    [Fact]
    public void A_last_race_that_cant_be_shown_says_why_on_a_card_over_the_race_and_back_closes_it()
    {
        using var kit = ToCompleteCard();
        // Spoils the file after the card is up and before its button is pressed, so the button is
        // still there to click and the refusal comes from reading the file.
        File.WriteAllText(ReplayFiles.LastPath(kit.World), "not a replay at all");
        var card = GameOverPanelControl.Instance.LevelCompletePanel;
        Click(kit, card.transform.Find("WatchReplay").gameObject.GetComponent<Button>());
        kit.Host.Run(2);
        Assert.Equal(LevelScenes.SceneName(1), kit.World.Scenes.ActiveScene.name);
        var refusal = kit.World.Scenes.ActiveScene.GetRootGameObjects().Single(g => g.name == "ReplayRefusal");
        var texts = refusal.GetComponentsInChildren<Text>().Select(t => t.text).ToArray();
        Assert.Contains(ReplayRead.Foreign, texts);
        Key(kit, Engine.Key.Escape);
        // Closing may destroy the card or just hide it, and either passes. IsAlive comes first so
        // that a destroyed object isn't asked whether it is active.
        Assert.False(refusal.IsAlive() && refusal.activeInHierarchy, "Esc left the refusal up");
        Assert.True(card.activeInHierarchy);
    }
}
