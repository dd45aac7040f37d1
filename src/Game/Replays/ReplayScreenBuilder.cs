/*
 * Builds the replay screen's object tree once and hands its parts to a ReplayScreen component,
 * which does the running work: it shows state, reads keys and hides or shows the bar and the card.
 * Build makes the canvas and the component first, then the blocker, the badge and the helpers' bar
 * and refusal card, filling the component's fields as it goes. Buttons call the component's own
 * methods, so presses and keys take the same path. RefusalCard is separate: it makes a lone card
 * with no ReplayScreen behind it.
 */
using System.Numerics;
using Wingrush.Engine;
using Wingrush.Game.Ui;

namespace Wingrush.Game.Replays;

/// <summary>
/// Lays out the watching screen on a canvas of its own over the race's: a clear backdrop that takes
/// every press (the race's buttons under it never get one), the "REPLAY" badge with the level's
/// name, the way back in the top-right corner (over the race's pause button), the control bar along
/// the bottom (time, scrub bar, step back, play/pause, step, speed, camera) and the refusal card.
/// </summary>
public static class ReplayScreenBuilder
{
    /// <summary>Over the race's HUD (12) and gameplay panels (10), under the game-wide notices.</summary>
    public const int SortingOrder = 40;
    /// <summary>
    /// The rows hang from both edges: time and scrub bar are measured from the top, buttons from
    /// the bottom. At 470 the scrub bar's centre is 320 up and the buttons end at 195, so a lower
    /// bar closes that gap.
    /// </summary>
    public const float BarHeight = 470f;

    /// <summary>
    /// Anchors are fractions of the parent from its bottom-left corner, so offsets from a top
    /// anchor are negative to go down.
    /// </summary>
    private static readonly Vector2 Top = new(0.5f, 1f);
    private static readonly Vector2 Bottom = new(0.5f, 0f);
    private static readonly Vector2 TopRight = new(1f, 1f);
    // The bar's buttons stand on its bottom edge.
    private static readonly Vector2 BottomCentre = new(0.5f, 0f);

    public static ReplayScreen Build(ReplayPlayback playback, ReplayCameras cameras, string levelName, Action onBack)
    {
        var canvas = UI.CreateCanvas("ReplayScreen", SortingOrder);
        var root = canvas.transform;
        var screen = canvas.gameObject.AddComponent<ReplayScreen>();
        screen.playback = playback;
        screen.cameras = cameras;
        screen.onBack = onBack;

        // Comes before the other children so that they lie over it; added later, it would cover
        // the controls and take their presses.
        PanelKit.Backdrop(root, "Blocker", Color.Clear);

        var badge = UI.CreateImage(root, "ReplayBadge", ReplayArt.Badge, UiArt.PillShape);
        badge.rectTransform.SetPoint(Top, new Vector2(0f, -330f), new Vector2(300f, 100f));
        badge.raycastTarget = false;
        var badgeText = UI.CreateText(badge.transform, "Text", "REPLAY", 58, Color.White);
        badgeText.bold = true;
        // The viewer passes a null name when the level has no content; the label is then empty.
        screen.levelText = PanelKit.OverlayLabel(root, "LevelName", levelName ?? "", 52, Top, new Vector2(0f, -440f), new Vector2(1000f, 90f));

        screen.backButton = PanelKit.PillButton(root, "BackButton", "BACK", screen.Back, TopRight, new Vector2(-40f, -60f), new Vector2(250f, 140f), 50);
        screen.backButton.GetComponent<Image>().color = UiArt.Shade.WithAlpha(1f); // the race's pause sign must not show through

        BuildBar(root, screen);
        BuildRefusal(root, screen);
        return screen;
    }

    private static void BuildBar(Transform root, ReplayScreen screen)
    {
        var bar = UI.CreateImage(root, "ControlBar", UiArt.Shade);
        // The pivot is on the bottom edge, so the bar's anchored y is the height of that edge:
        // LiftOverBanner writes a banner's top there and the bar stands exactly on it.
        bar.rectTransform.SetPoint(Bottom, Vector2.Zero, new Vector2(1080f, BarHeight), new Vector2(0.5f, 0f));
        screen.bar = bar.gameObject;
        var b = bar.transform;

        screen.timeText = UI.CreateText(b, "Time", "0:00.00 / 0:00.00", 46, Color.White, TextAnchor.MiddleLeft);
        screen.timeText.rectTransform.SetPoint(new Vector2(0f, 1f), new Vector2(50f, -55f), new Vector2(700f, 70f), new Vector2(0f, 0.5f));
        screen.timeText.bold = true;
        screen.timeText.horizontalOverflow = HorizontalWrapMode.Overflow;

        var scrub = UI.CreateSlider(b, "ScrubBar", ReplayArt.BarBack, ReplayArt.Fill, interactable: true, handleColor: ReplayArt.Knob);
        UIRect.Of(scrub.gameObject).SetPoint(new Vector2(0.5f, 1f), new Vector2(0f, -150f), new Vector2(960f, 48f));
        // The value is a frame index. Refresh sets the maximum to the last frame, so 600 frames
        // give 0 to 599.
        scrub.wholeNumbers = true;
        scrub.handleRect.sizeDelta = new Vector2(72f, 72f);
        screen.scrub = scrub;

        // With these numbers the buttons span 45 to 195 in height. Across, they run from -510 to
        // 500 inside the bar's -540 to 540, with gaps of 20 to 30, so widening one means moving
        // its neighbours.
        const float y = 120f, h = 150f; // centres, from the bar's bottom
        screen.stepBackButton = SignButton(b, "StepBack", ReplayArt.StepBackSign, () => screen.Step(-1), new Vector2(-435f, y), 150f, h);
        screen.playButton = SignButton(b, "PlayPause", ReplayArt.PlaySign, screen.TogglePlay, new Vector2(-245f, y), 170f, h);
        // Found by the child name SignButton gives its picture; the two must stay the same. This
        // look shows while paused, the pause sign while playing.
        screen.playLook = screen.playButton.transform.Find("Sign").gameObject;
        screen.pauseLook = PanelKit.Picture(screen.playButton.transform, "PauseSign", UiArt.PauseSign, Vector2.Zero, new Vector2(h * 0.7f, h * 0.7f)).gameObject;
        screen.pauseLook.SetActive(false);
        screen.stepButton = SignButton(b, "Step", ReplayArt.StepSign, () => screen.Step(+1), new Vector2(-65f, y), 150f, h);

        screen.speedButton = TextButton(b, "Speed", "1×", screen.CycleSpeed, new Vector2(125f, y), 170f, h, out screen.speedText);
        screen.cameraButton = TextButton(b, "Camera", "RACE", screen.NextCamera, new Vector2(370f, y), 260f, h, out screen.cameraText);
        var cameraCaption = UI.CreateText(screen.cameraButton.transform, "Caption", "CAMERA", 28, new Color(1f, 1f, 1f, 0.7f));
        cameraCaption.rectTransform.SetStretch(new Vector2(0f, 1f), new Vector2(1f, 1f), 0f, -44f, 0f, 6f);
        screen.cameraText.rectTransform.SetFill(0f, 0f, 0f, 30f);
    }

    private static void BuildRefusal(Transform root, ReplayScreen screen)
    {
        var card = PanelKit.Card(root, "RefusalCard", new Vector2(880f, 760f));
        PanelKit.Label(card.transform, "Title", "Can't show this replay", 66, UiArt.Ink, new Vector2(0f, 250f), new Vector2(800f, 110f), bold: true);
        screen.refusalText = PanelKit.Label(card.transform, "Message", "", 48, UiArt.Muted, new Vector2(0f, 60f), new Vector2(760f, 230f));
        screen.refusalBack = PanelKit.Primary(card.transform, "Back", "Back", screen.Back, new Vector2(0f, -230f));
        // Refresh switches the card and the bar only on a change, and assumes at first that the
        // card is hidden and the bar visible. A replay ready at the first Refresh would otherwise
        // keep the card on screen.
        card.SetActive(false);
        screen.refusalCard = card;
    }

    /// <summary>
    /// A replay that can't be opened where it was asked for (a race's end screen): the refusal card
    /// alone, over that screen, until its Back (Esc, Enter) closes it.
    /// </summary>
    public static GameObject RefusalCard(string message)
    {
        var canvas = UI.CreateCanvas("ReplayRefusal", SortingOrder);
        var backdrop = PanelKit.Backdrop(canvas.transform, "Backdrop", UiArt.Dim);
        var card = PanelKit.Card(backdrop.transform, "RefusalCard", new Vector2(880f, 760f));
        PanelKit.Label(card.transform, "Title", "Can't show this replay", 66, UiArt.Ink, new Vector2(0f, 250f), new Vector2(800f, 110f), bold: true);
        PanelKit.Label(card.transform, "Message", message, 48, UiArt.Muted, new Vector2(0f, 60f), new Vector2(760f, 230f));
        // Destroys the whole canvas, so the dimmed backdrop goes with the card and the screen
        // below can be pressed again.
        var back = PanelKit.Primary(card.transform, "Back", "Back", () => GameObject.Destroy(canvas.gameObject), new Vector2(0f, -230f));
        // No ReplayScreen reads keys here, so the focus scope is what lets Back answer them.
        FocusScope.Add(backdrop.gameObject, back, back);
        return canvas.gameObject;
    }

    private static Button SignButton(Transform parent, string name, Sprite sign, Action onClick, Vector2 at, float width, float height)
    {
        var b = UI.CreateButton(parent, name, "", UiArt.Accent, onClick, sprite: UiArt.ButtonShape);
        UIRect.Of(b.gameObject).SetPoint(BottomCentre, at, new Vector2(width, height));
        PanelKit.Picture(b.transform, "Sign", sign, Vector2.Zero, new Vector2(height * 0.7f, height * 0.7f));
        return b;
    }

    private static Button TextButton(Transform parent, string name, string label, Action onClick, Vector2 at, float width, float height, out Text text)
    {
        var b = UI.CreateButton(parent, name, label, UiArt.Accent, onClick, 56, Color.White, UiArt.ButtonShape);
        UIRect.Of(b.gameObject).SetPoint(BottomCentre, at, new Vector2(width, height));
        // Takes the label CreateButton made, while it is the button's only text. The camera
        // button's caption is added after this returns, so it can't be picked up instead.
        text = b.GetComponentInChildren<Text>();
        text.bold = true;
        text.horizontalOverflow = HorizontalWrapMode.Overflow;
        return b;
    }
}
