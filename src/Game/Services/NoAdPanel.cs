using System.Numerics;
using Wingrush.Engine;
using Wingrush.Game.Ui;

namespace Wingrush.Game.Services;

/// <summary>
/// The ad manager's "no video" notice: a card over the game saying no rewarded video is ready, closed
/// by its button. It lives with the ad manager, so every scene's offers can show it.
/// </summary>
public static class NoAdPanel
{
    /// <summary>Over every game panel, under the ad cover.</summary>
    public const int SortingOrder = 900;
    public const string Title = "No video right now";

    public static GameObject Build(GameObject parent)
    {
        var root = parent.CreateChild("NoAdavailablePanel");
        root.AddComponent<Canvas>().sortingOrder = SortingOrder;
        var dim = PanelKit.Backdrop(root.transform, "Backdrop", UiArt.Dim);
        var card = PanelKit.Card(dim.transform, "Card", new Vector2(820f, 640f));
        PanelKit.Label(card.transform, "Title", Title, 68, UiArt.Ink, new Vector2(0f, 200f), new Vector2(760f, 120f), bold: true);
        PanelKit.Label(card.transform, "Body", "No rewarded video is ready. Please try again in a moment.", 46, UiArt.Muted,
            new Vector2(0f, 40f), new Vector2(700f, 180f));
        var ok = PanelKit.Primary(card.transform, "Ok", "OK", () => root.SetActive(false), new Vector2(0f, -180f), 480f);
        // The notice takes the keys while it shows, or Enter would press the control under it.
        // The offer that opened it may bring its own panel back after it: a layer of its own.
        FocusScope.Add(root, ok, () => root.SetActive(false)).layer = SortingOrder;
        root.SetActive(false);
        return root;
    }
}
