/*
 * Builds the interface of a race on two canvases and returns a RaceUi holding references to the
 * parts that other code needs. Build makes the canvases, then passes the UiManager and the
 * half-filled RaceUi through BuildHud, BuildGameplayPanel and BuildResults, which create the
 * widgets and store them both in the RaceUi and in the components that drive them. Order matters,
 * because buttons are bound to methods of a component instance: the component has to be there
 * before its buttons are laid out. The canvas control, the touch area, the key wiring and the
 * replay buttons follow once the panels are done.
 */
using System.Numerics;
using Wingrush.Engine;
using Wingrush.Game.Levels;
using Wingrush.Game.Progress;
using Wingrush.Game.Scenes;
using Wingrush.Game.Ui;

namespace Wingrush.Game.Race;

/// <summary>What the race's panels are made of, for the level's code and for tests.</summary>
public sealed class RaceUi
{
    public GameCanvasControl Canvas;
    public GameplayPanelControl Gameplay;
    public GameOverPanelControl Results;
    public UiManager Hud;
    public TouchArea PlayArea;
    /// <summary>
    /// The driving components mostly keep the GameObject of a button, to show or hide it, while
    /// these fields keep the Button itself. Both refer to the same widget, so a button that is
    /// replaced must be set again in both places.
    /// </summary>
    public Button PauseButton, ResumeButton, HomeButton, ContinueLeaderboardButton;
    public Button DoubleRewardButton, DoubleYesButton, DoubleNoButton, ClaimButton, NextButton, MenuButton;
    public Button RetryButton, SkipButton, SkipYesButton, SkipNoButton;
    /// <summary>The failed card's pause button and the small card it opens (resume, retry, home).</summary>
    public Button FailMenuButton, FailMenuResume, FailMenuRetry, FailMenuHome;
    /// <summary>
    /// The object of the failed card's pause card. It is a sibling of the failed card under the
    /// results panel, not its child, so hiding one does not hide the other.
    /// </summary>
    public GameObject FailMenu;
    public LandingMarker Landing;
    /// <summary>"Watch replay" on the leaderboard, the level-complete card and the failed card.</summary>
    public Button WatchReplayBoardButton, WatchReplayCompleteButton, WatchReplayFailButton;
}

/// <summary>
/// Lays out a level's interface: the gameplay canvas (level label, progress bar, tap-to-play label
/// or sliding hand, pause button; the results panel with its sub-panels) and the race HUD canvas
/// (place, leaderboard, pause panel). Every sub-panel starts hidden; the components show them.
/// </summary>
public static class RaceUiBuilder
{
    /// <summary>
    /// The two canvases overlap on screen, so their orders must stay different; the HUD's is the
    /// higher one.
    /// </summary>
    public const int GameplaySortingOrder = 10;
    public const int HudSortingOrder = 12;

    /// <summary>Made-up names for the opponents' leaderboard rows.</summary>
    public static readonly string[] Names =
    {
        "Kai Brandt", "Mira Solano", "Jonas Vale", "Aiko Mori", "Theo Marsh", "Lena Kovač", "Ravi Anand", "Sofia Reyes",
        "Nils Haugen", "Zara Quinn", "Owen Pike", "Ines Duarte", "Felix Roth", "Hana Ueda", "Leo Castell", "Maya Lind",
        "Bruno Falk", "Yara Nassar", "Ezra Holt", "Nora Steen", "Dario Conti", "Elsa Berg", "Tomas Ruiz", "Ada Finch",
    };

    /// <summary>
    /// Anchor points as fractions of the parent, with (0, 0) at the bottom left and y upwards.
    /// Offsets from Top are therefore negative to come down into the screen, such as -110 for the
    /// progress bar, and offsets from Bottom are positive, such as 640 for the tap label.
    /// </summary>
    private static readonly Vector2 Centre = new(0.5f, 0.5f);
    private static readonly Vector2 Top = new(0.5f, 1f);
    private static readonly Vector2 Bottom = new(0.5f, 0f);

    /// <param name="handTutorial">Invite the first tap with the sliding hand instead of the pulsing label.</param>
    /// <param name="catalogue">What the race pays (the game's catalogue unless told).</param>
    public static RaceUi Build(bool handTutorial = false, GarageCatalogue catalogue = null)
    {
        // Filled step by step by the methods below, so a field is null until the step that sets it
        // has run.
        var ui = new RaceUi();
        var hudCanvas = UI.CreateCanvas("RaceHud", HudSortingOrder);
        var gameCanvas = UI.CreateCanvas("GameplayCanvas", GameplaySortingOrder);

        // The HUD first: the results panel finds its UiManager already made.
        var hud = hudCanvas.gameObject.AddComponent<UiManager>();
        ui.Hud = hud;
        // Must come before the other panels are finished only in the sense that they need hud
        // itself; the widgets made here hang under the HUD canvas and are not looked up by the
        // other two methods.
        BuildHud(hudCanvas.transform, hud, ui);

        // The gameplay panel needs the HUD although it sits on the other canvas: its pause button
        // calls hud.PauseGame, and its progress fill is handed to hud.fillBar.
        var gameplay = BuildGameplayPanel(gameCanvas.transform, hud, ui, handTutorial);
        var results = BuildResults(gameCanvas.transform, hud, ui, catalogue ?? GarageCatalogue.Shared);
        ui.Gameplay = gameplay;
        ui.Results = results;

        // The canvas control last, so both panels exist (and have published themselves) when it becomes active.
        var control = gameCanvas.gameObject.AddComponent<GameCanvasControl>();
        control.gameplayPanelControl = gameplay;
        control.gameOverPanelControl = results;
        ui.Canvas = control;
        // The touch area sits on the gameplay canvas's own object, not on a panel, so hiding a
        // panel leaves it in place. Touch and release go to the canvas control, which is why the
        // control is created first.
        var area = gameCanvas.gameObject.AddComponent<TouchArea>();
        area.onTouch.AddListener(control.OnTouched);
        area.onRelease.AddListener(control.OnTouchedWithdraw);
        ui.PlayArea = area;
        // Runs after the three layout methods, when the buttons they create are already stored in
        // ui. Called any earlier, it would be handed null fields.
        RaceKeys.Wire(ui);
        Replays.WatchReplayButtons.Add(ui);
        // The winner's confetti: the HUD canvas's last child, so it falls over the board.
        hud.confetti = ConfettiShower.Build(hudCanvas.transform);
        return ui;
    }

    // ---- race HUD: place, leaderboard, pause panel ----

    private static void BuildHud(Transform root, UiManager hud, RaceUi ui)
    {
        // First, so the leaderboard and the pause panel draw over it.
        ui.Landing = LandingMarker.Build(root);
        // Anchor and pivot are both the top left corner, so the offset places the pill's own
        // corner: it covers 40 to 290 across and 60 to 200 down from the top left of the screen.
        // It ignores raycasts, so it does not take touches.
        var pill = UI.CreateImage(root, "PlacePill", UiArt.Shade, UiArt.PillShape);
        pill.rectTransform.SetPoint(new Vector2(0f, 1f), new Vector2(40f, -60f), new Vector2(250f, 140f), new Vector2(0f, 1f));
        pill.raycastTarget = false;
        var place = UI.CreateText(pill.transform, "PlayerPos", "", 84, Color.White);
        place.bold = true;
        place.horizontalOverflow = HorizontalWrapMode.Overflow;
        hud.playerPos = place;

        // Leaderboard: hidden until the player has finished; its rows wait off screen.
        var board = UI.CreateImage(root, "LeaderBoardPanel", UiArt.Shade);
        board.rectTransform.SetFill();
        // The shade has two switches: this one for the image and the object's active flag, cleared
        // below. Activating the object alone brings up the title and rows without the dark
        // background, which needs the image enabled as well.
        board.enabled = false;
        PanelKit.OverlayLabel(board.transform, "Title", "RACE RESULTS", 84, Centre, new Vector2(0f, 700f), new Vector2(1000f, 140f));
        // The number of rows comes from UiManager, which receives the array as leaders, so index i
        // here is the row for place i + 1.
        var rows = new Image[UiManager.Rows];
        for (int i = 0; i < rows.Length; i++)
        {
            var row = UI.CreateImage(board.transform, $"Row {i + 1}", UiArt.Card, UiArt.RowShape);
            row.raycastTarget = false;
            // Even rows wait to the right and odd rows to the left: row 0 at +1100, row 1 at
            // -1100. A row is 880 wide, so its nearer edge starts 660 from the centre. Only x is
            // off screen; y is already final, stepping down by 175 (480, 305, 130), which leaves
            // 25 between rows 150 high.
            float startX = (i % 2 == 0 ? 1 : -1) * 1100f;
            row.rectTransform.SetPoint(Centre, new Vector2(startX, 480f - i * 175f), new Vector2(880f, 150f));
            var placeText = UI.CreateText(row.transform, "Place", Ordinal(i + 1), 60, UiArt.Accent, TextAnchor.MiddleLeft);
            placeText.bold = true;
            // Both anchors are on the left edge, so the negative right inset reaches rightwards
            // and the column runs from 40 to 190. In the 880 wide row the name then takes 190 to
            // 550 and the time 520 to 850. Those two boxes share 30 units, but one is aligned left
            // and the other right, so their texts grow towards each other from opposite ends.
            // Change one inset and the neighbouring columns must be checked too.
            placeText.rectTransform.SetStretch(Vector2.Zero, new Vector2(0f, 1f), 40f, 0f, -190f, 0f);
            var nameText = UI.CreateText(row.transform, "Name", "", 56, UiArt.Ink, TextAnchor.MiddleLeft);
            nameText.rectTransform.SetFill(190f, 0f, 330f, 0f);
            nameText.horizontalOverflow = HorizontalWrapMode.Overflow;
            var timeText = UI.CreateText(row.transform, "Time", "", 44, UiArt.Ink, TextAnchor.MiddleRight);
            timeText.rectTransform.SetFill(520f, 0f, 30f, 0f);
            timeText.horizontalOverflow = HorizontalWrapMode.Overflow;
            rows[i] = row;
        }
        board.gameObject.SetActive(false);
        hud.LeaderBoardPanel = board.gameObject;
        hud.leaders = rows;
        hud.GreenBg = UiArt.GreenRow;
        // A copy, so whatever is done to the HUD's list leaves the static Names array whole for
        // the next build.
        hud.NameList = new List<string>(Names);

        // A child of the canvas, not of the board, so it is shown and hidden on its own. Hiding
        // the board does not take it away.
        var cont = PanelKit.Primary(root, "TapToContinueLeaderBoard", "Continue", hud.TapToContinueLeaderBoard, new Vector2(0f, -660f));
        // Hidden as built: shown until the HUD's Start it would be drawn over the grid and take the
        // keys in the level's first frame.
        cont.gameObject.SetActive(false);
        hud.TaptoContinueLeadBoardBtn = cont.gameObject;
        ui.ContinueLeaderboardButton = cont;

        // The card is a child of the backdrop, so the single active flag on the backdrop shows or
        // hides the whole pause panel.
        var pause = PanelKit.Backdrop(root, "PausePanel", UiArt.Dim);
        var card = PanelKit.Card(pause.transform, "Card", new Vector2(820f, 760f));
        PanelKit.Label(card.transform, "Title", "Paused", 84, UiArt.Ink, new Vector2(0f, 230f), new Vector2(700f, 140f), bold: true);
        ui.ResumeButton = PanelKit.Primary(card.transform, "Resume", "Resume", hud.ResumeGame, new Vector2(0f, 20f));
        ui.HomeButton = PanelKit.Secondary(card.transform, "Home", "Home", hud.Home, new Vector2(0f, -180f));
        pause.gameObject.SetActive(false);
        hud.pausePanel = pause.gameObject;
    }

    // ---- gameplay panel: level label, progress bar, invitation to tap, pause button ----

    private static GameplayPanelControl BuildGameplayPanel(Transform root, UiManager hud, RaceUi ui, bool handTutorial)
    {
        var panel = UI.CreateRect(root, "GameplayPanel");
        var bar = UI.CreateImage(panel.transform, "ProgressBar", UiArt.Shade, UiArt.PillShape);
        bar.rectTransform.SetPoint(Top, new Vector2(0f, -110f), new Vector2(480f, 48f));
        bar.raycastTarget = false;
        var fill = UI.CreateImage(bar.transform, "Fill", UiArt.Accent, UiArt.PillShape);
        // Inset by 8 on each side, so the fill is 464 by 32 inside the 480 by 48 bar and leaves a
        // dark rim.
        fill.rectTransform.SetFill(8f, 8f, 8f, 8f);
        fill.raycastTarget = false;
        fill.fillMethod = FillMethod.Horizontal;
        fill.fillAmount = 0f;
        // The same image is also given to the gameplay panel's control below, so two components
        // hold it and either can change its fillAmount.
        hud.fillBar = fill;

        // The level number on a dark pill of its own, so it reads over the start line.
        var levelPill = UI.CreateImage(panel.transform, "LevelNumber", UiArt.Shade, UiArt.PillShape);
        levelPill.rectTransform.SetPoint(Top, new Vector2(0f, -205f), new Vector2(330f, 96f));
        levelPill.raycastTarget = false;
        var level = levelPill.gameObject.AddComponent<Text>(); // on the pill's object: hiding the label hides the pill
        level.text = "level 1";
        level.fontSize = 64;
        level.color = Color.White;
        level.alignment = TextAnchor.MiddleCenter;
        level.bold = true;
        level.horizontalOverflow = HorizontalWrapMode.Overflow;
        var tap = PanelKit.OverlayLabel(panel.transform, "TapToPlay", "TAP TO PLAY", 96, Bottom, new Vector2(0f, 640f), new Vector2(1000f, 140f));

        var hand = UI.CreateRect(panel.transform, "HandTutorial");
        hand.SetPoint(Bottom, new Vector2(0f, 420f), new Vector2(640f, 260f));
        var slider = UI.CreateImage(hand.transform, "HandSlider", new Color(1f, 1f, 1f, 0.75f), UiArt.PillShape);
        slider.rectTransform.SetPoint(Centre, new Vector2(0f, 40f), new Vector2(600f, 30f));
        slider.raycastTarget = false;
        var handImg = UI.CreateImage(hand.transform, "Hand", Color.White, UiArt.Hand);
        // The pivot lies near the top of the picture, about 70 from its left edge and 184 above
        // its bottom. That point is placed at (0, 40), the slider's centre, so the hand hangs
        // below the bar, and moving it sideways keeps the same point on the bar.
        handImg.rectTransform.SetPoint(Centre, new Vector2(0f, 40f), new Vector2(150f, 190f), new Vector2(0.47f, 0.97f));
        handImg.raycastTarget = false;
        var handControl = hand.gameObject.AddComponent<HandTutorialControl>();
        handControl.Hand = handImg;
        handControl.HandSlider = slider;
        hand.gameObject.SetActive(false);

        // The button has an empty caption because its sign is a separate picture, added as a child
        // below. Anchor and pivot are both the top right corner, so it keeps its distance from
        // that corner at any screen width.
        var pauseBtn = UI.CreateButton(panel.transform, "PauseButton", "", UiArt.Shade, hud.PauseGame, sprite: UiArt.ButtonShape);
        UIRect.Of(pauseBtn.gameObject).SetPoint(new Vector2(1f, 1f), new Vector2(-40f, -60f), new Vector2(140f, 140f), new Vector2(1f, 1f));
        PanelKit.Picture(pauseBtn.transform, "Sign", UiArt.PauseSign, Vector2.Zero, new Vector2(100f, 100f));
        ui.PauseButton = pauseBtn;

        var control = panel.gameObject.AddComponent<GameplayPanelControl>();
        control.useLevelNumber = true;
        control.useProgressBar = true;
        // Exactly one of the two invitations is on: with handTutorial true the hand is used, with
        // false the label. Both widgets are built either way, so the control receives no null
        // reference.
        control.useTapControlTutorial = !handTutorial;
        control.useHandSliderTutorial = handTutorial;
        control.levelNumberText = level;
        control.progressBar = bar.gameObject;
        control.progressFillBar = fill;
        control.tapToPlayText = tap;
        control.handTutorialControl = handControl;
        return control;
    }

    // ---- results panel ----

    private static GameOverPanelControl BuildResults(Transform root, UiManager hud, RaceUi ui, GarageCatalogue rewards)
    {
        var panel = UI.CreateRect(root, "ResultsPanel");
        // Added before any of its widgets, because the buttons below are bound to methods of this
        // instance.
        var results = panel.gameObject.AddComponent<GameOverPanelControl>();
        var bg = PanelKit.Backdrop(panel.transform, "Backdrop", UiArt.Dim);
        // Only the image is off; the object stays active. The control is given the image and its
        // colour, so it can bring up the backdrop separately from the cards.
        bg.enabled = false;
        results.BGImage = bg;
        results.BGColor = UiArt.Dim;
        results.useBGColor = true;
        results.uiManager = hud;
        // The rewards live beside the garage's prices they are set against.
        results.Reward1st = rewards.RaceReward(1);
        results.Reward2nd = rewards.RaceReward(2);
        results.Reward3rd = rewards.RaceReward(3);
        results.Trophy1st = UiArt.Trophy1st;
        results.Trophy2nd = UiArt.Trophy2nd;
        results.Trophy3rd = UiArt.Trophy3rd;

        // Level complete: trophy, place, coins, the double-reward offer, next level, menu.
        var complete = PanelKit.Card(panel.transform, "LevelCompletePanel", new Vector2(900f, 1400f), new Vector2(0f, 40f));
        var ct = complete.transform;
        PanelKit.Label(ct, "Title", "LEVEL COMPLETE", 76, UiArt.Ink, new Vector2(0f, 600f), new Vector2(820f, 120f), bold: true);
        results.TrophyImg = PanelKit.Picture(ct, "Trophy", UiArt.Trophy1st, new Vector2(0f, 390f), new Vector2(300f, 300f));
        PanelKit.Label(ct, "PlaceCaption", "PLACE", 44, UiArt.Muted, new Vector2(0f, 205f), new Vector2(400f, 70f), bold: true);
        results.PositionText = PanelKit.Label(ct, "Position", "1", 110, UiArt.Accent, new Vector2(0f, 115f), new Vector2(400f, 130f), bold: true);
        results.BestText = PanelKit.Label(ct, "Best", "", 42, UiArt.Muted, new Vector2(0f, 20f), new Vector2(820f, 64f));
        PanelKit.Picture(ct, "Coin", UiArt.Coin, new Vector2(-100f, -75f), new Vector2(90f, 90f));
        results.RewardCoinsText = PanelKit.Label(ct, "RewardCoins", "0", 80, UiArt.Ink, new Vector2(90f, -75f), new Vector2(260f, 110f), bold: true, TextAnchor.MiddleLeft);
        results.RewardCoinsText.gameObject.AddComponent<CountUpText>(); // the coins count in as the card appears
        results.RewardDetailText = PanelKit.Label(ct, "RewardDetail", "", 40, UiArt.Muted, new Vector2(0f, -165f), new Vector2(840f, 60f));
        ui.DoubleRewardButton = PanelKit.Primary(ct, "DoubleReward", "+ coins (video)", results.On2xRewardClick, new Vector2(0f, -300f));
        // Takes the first Text found on the button or under it, so that the control can reword the
        // caption. Another Text placed ahead of the caption would be picked up instead.
        results.DoubleRewardLabel = ui.DoubleRewardButton.GetComponentInChildren<Text>();
        results.DoubleRewardBtn = ui.DoubleRewardButton.gameObject;
        // OnNextButtonPressed is shared by four buttons: this one, Retry and Next on the failed
        // card, and Retry on the failed card's pause card. A change to that handler affects them
        // all, whether the level was completed or failed.
        ui.NextButton = PanelKit.Secondary(ct, "NextLevel", "Next level", results.OnNextButtonPressed, new Vector2(0f, -470f));
        ui.MenuButton = PanelKit.TextButton(ct, "Menu", "Menu", results.OnTaptoContinue, new Vector2(0f, -620f));
        // The control's TapToContinueBtn is the Menu button, not the leaderboard's Continue
        // button, which belongs to the HUD.
        results.TapToContinueBtn = ui.MenuButton.gameObject;
        complete.SetActive(false);
        results.LevelCompletePanel = complete;

        // The double-reward offer and its confirmation.
        var offer = Offer(panel.transform, "DoubleRewardPanel", "More coins?",
            "Watch a short video for more coins.", "Watch video", results.On2xRewardYes, "No thanks", results.On2xRewardNo,
            out ui.DoubleYesButton, out ui.DoubleNoButton);
        results.DoubleRewardPanel = offer;
        // Finds the text by the child name "Body", which Offer gives it. If that name is changed
        // in one place only, nothing fails here: the lookup yields null and the control is left
        // without its offer text.
        results.DoubleRewardOfferText = offer.transform.Find("Body")?.gameObject.GetComponent<Text>();
        var congrats = PanelKit.Card(panel.transform, "Congrats2xReward", new Vector2(860f, 700f));
        PanelKit.Label(congrats.transform, "Title", "Coins added!", 76, UiArt.Ink, new Vector2(0f, 220f), new Vector2(780f, 120f), bold: true);
        PanelKit.Picture(congrats.transform, "Coin", UiArt.Coin, new Vector2(0f, 50f), new Vector2(150f, 150f));
        ui.ClaimButton = PanelKit.Primary(congrats.transform, "Claim", "Claim", results.OnClaim2xReward, new Vector2(0f, -200f));
        congrats.SetActive(false);
        results.Congrats2xReward = congrats;

        // Level failed: retry, or skip by video.
        var fail = PanelKit.Card(panel.transform, "LevelFailPanel", new Vector2(860f, 800f));
        var ft = fail.transform;
        PanelKit.Label(ft, "Title", "WRECKED", 96, UiArt.Ink, new Vector2(0f, 280f), new Vector2(780f, 140f), bold: true);
        PanelKit.Label(ft, "Body", "Your car crashed off the track.", 48, UiArt.Muted, new Vector2(0f, 150f), new Vector2(720f, 110f));
        ui.RetryButton = PanelKit.Primary(ft, "Retry", "Retry", results.OnNextButtonPressed, new Vector2(0f, -10f));
        ui.SkipButton = PanelKit.Secondary(ft, "SkipLevel", "Skip level (video)", results.OnSkipLevelRewardClick, new Vector2(0f, -190f));
        results.SkipLevelRewardBtn = ui.SkipButton.gameObject;
        // Shares its position, (0, -315), with the Next button created right after it, so the two
        // would overlap if both were visible with text. The control holds a reference to each.
        results.tapToNextText = PanelKit.Label(ft, "TapToNext", "", 44, UiArt.Muted, new Vector2(0f, -315f), new Vector2(720f, 70f));
        var hiddenNext = PanelKit.TextButton(ft, "Next", "Next level", results.OnNextButtonPressed, new Vector2(0f, -315f));
        results.HiddenNextButton = hiddenNext.gameObject;
        // The way home: the pause button (Esc) opens a small card over the failed one.
        PauseCard failMenu = null;
        // The lambda captures the variable, not its present null value, and reads it only on a
        // press, by which time the card has been assigned further down. Passing failMenu.Open
        // directly would need the card now, but it has to be created last to draw on top.
        ui.FailMenuButton = PanelKit.PauseButton(ft, "PauseButton", () => failMenu.Open(), new Vector2(-30f, -30f), 120f);
        fail.SetActive(false);
        results.LevelFailPanel = fail;

        results.SkipLevelRewardPanel = Offer(panel.transform, "SkipLevelRewardPanel", "Skip this level?",
            "Watch a short video to go straight to the next level.", "Watch video", results.OnSkipLevelRewardYes, "No thanks", results.OnSkipLevelRewardNo,
            out ui.SkipYesButton, out ui.SkipNoButton);

        // Last, so it draws over every card of the panel.
        failMenu = PanelKit.PauseCard(panel.transform, "FailPausePanel", "Paused", "Retry", results.OnNextButtonPressed, "Home", hud.Home,
            out ui.FailMenuRetry, out ui.FailMenuHome);
        ui.FailMenu = failMenu.gameObject;
        // The pause card makes its own resume button, so this is read from the card, while its
        // retry and home buttons come back through the out arguments.
        ui.FailMenuResume = failMenu.resumeButton;
        return results;
    }

    /// <summary>
    /// Builds the two-button card used for both video offers, doubling the reward and skipping the
    /// level. The card is returned hidden, and its buttons go straight into the caller's RaceUi
    /// fields through the out parameters, which are always set.
    /// </summary>
    private static GameObject Offer(Transform parent, string name, string title, string body, string yes, Action onYes, string no, Action onNo,
        out Button yesButton, out Button noButton)
    {
        var card = PanelKit.Card(parent, name, new Vector2(860f, 820f));
        PanelKit.Label(card.transform, "Title", title, 72, UiArt.Ink, new Vector2(0f, 290f), new Vector2(780f, 120f), bold: true);
        // The object name is part of the contract: BuildResults looks this label up as "Body".
        PanelKit.Label(card.transform, "Body", body, 48, UiArt.Muted, new Vector2(0f, 130f), new Vector2(720f, 180f));
        yesButton = PanelKit.Primary(card.transform, "Yes", yes, onYes, new Vector2(0f, -90f));
        noButton = PanelKit.Secondary(card.transform, "No", no, onNo, new Vector2(0f, -270f));
        card.SetActive(false);
        return card;
    }

    /// <summary>
    /// Takes a place counted from 1, so callers pass index + 1. Places 1 to 3 have their own
    /// endings and the rest get "th", as in 4th, which is right for places up to 20.
    /// </summary>
    private static string Ordinal(int place) => place switch { 1 => "1st", 2 => "2nd", 3 => "3rd", _ => $"{place}th" };
}
