using System.Numerics;
using Wingrush.Engine;
using Wingrush.Game.Ui;

namespace Wingrush.Game.Services;

/// <summary>
/// The ad manager's "no video" notice: a card of its own over the game, in the panels' style (a
/// video sign, the title, what happened and what to do, OK, and a close cross in its corner),
/// saying no rewarded video is ready. Its backdrop dims the screen behind it further than a
/// dialog's, so the results card it often opens over reads as the background, not as a grey card
/// it sits on. It lives with the ad manager, so every scene's offers can show it.
/// </summary>
public static class NoAdPanel
{
    /// <summary>Over every game panel, under the ad cover.</summary>
    public const int SortingOrder = 900;
    public const string Title = "No video right now";
    public const string Message = "No rewarded video is ready. Your coins are safe: try again in a moment.";
    public static readonly Vector2 CardSize = new(860f, 820f);
    /// <summary>Darker than a dialog's dim: whatever is behind stays out of the way.</summary>
    public static readonly Color Backdrop = new(0.02f, 0.03f, 0.06f, 0.86f);

    /// <summary>A video frame with a play mark, crossed out.</summary>
    public static readonly Sprite NoVideoSign = Sprite.FromShapes("NoVideoSign",
        SpriteShape.Box(UiArt.Muted, 0.1f, 0.22f, 0.9f, 0.78f),
        SpriteShape.Box(UiArt.Card, 0.16f, 0.28f, 0.84f, 0.72f),
        SpriteShape.Polygon(UiArt.Muted, new(0.42f, 0.36f), new(0.42f, 0.64f), new(0.64f, 0.5f)),
        SpriteShape.Polygon(UiArt.Card, new(0.08f, 0.86f), new(0.16f, 0.94f), new(0.94f, 0.16f), new(0.86f, 0.08f)),
        SpriteShape.Polygon(Color.Hex(0xD64545), new(0.12f, 0.86f), new(0.16f, 0.9f), new(0.9f, 0.16f), new(0.86f, 0.12f)));

    /// <summary>A cross for the close button.</summary>
    public static readonly Sprite CloseSign = Sprite.FromShapes("CloseSign",
        SpriteShape.Polygon(UiArt.Muted, new(0.2f, 0.28f), new(0.28f, 0.2f), new(0.8f, 0.72f), new(0.72f, 0.8f)),
        SpriteShape.Polygon(UiArt.Muted, new(0.2f, 0.72f), new(0.72f, 0.2f), new(0.8f, 0.28f), new(0.28f, 0.8f)));

    public static GameObject Build(GameObject parent)
    {
        var root = parent.CreateChild("NoAdavailablePanel");
        root.AddComponent<Canvas>().sortingOrder = SortingOrder;
        var dim = PanelKit.Backdrop(root.transform, "Backdrop", Backdrop);
        var card = PanelKit.Card(dim.transform, "Card", CardSize);
        Action close = () => root.SetActive(false);
        PanelKit.Picture(card.transform, "Sign", NoVideoSign, new Vector2(0f, 255f), new Vector2(150f, 150f));
        PanelKit.Label(card.transform, "Title", Title, 68, UiArt.Ink, new Vector2(0f, 120f), new Vector2(780f, 110f), bold: true);
        PanelKit.Label(card.transform, "Body", Message, 44, UiArt.Muted, new Vector2(0f, -25f), new Vector2(720f, 170f));
        var ok = PanelKit.Primary(card.transform, "Ok", "OK", close, new Vector2(0f, -250f), 480f);
        var cross = UI.CreateButton(card.transform, "Close", "", UiArt.Quiet, close, sprite: UiArt.PillShape);
        UIRect.Of(cross.gameObject).SetPoint(new Vector2(1f, 1f), new Vector2(-30f, -30f), new Vector2(96f, 96f), new Vector2(1f, 1f));
        PanelKit.Picture(cross.transform, "Cross", CloseSign, Vector2.Zero, new Vector2(64f, 64f));
        // The notice takes the keys while it shows, or Enter would press the control under it.
        // The offer that opened it may bring its own panel back after it: a layer of its own.
        FocusScope.Add(root, ok, close).layer = SortingOrder;
        root.SetActive(false);
        return root;
    }
}
