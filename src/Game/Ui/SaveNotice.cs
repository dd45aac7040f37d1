using System.Numerics;
using Wingrush.Engine;

namespace Wingrush.Game.Ui;

/// <summary>
/// A strip at the top of the screen telling the player that progress can't be saved, and why,
/// for a few seconds of real time. It takes no presses: the game goes on under it. Made on first
/// use and kept across scene loads.
/// </summary>
public sealed class SaveNotice : Component
{
    public const float ShowSeconds = 5f;

    public Text message;
    private int _shown; // which showing a hide belongs to, so an older one doesn't cut a newer one short

    /// <summary>The notice's text for <paramref name="why"/>.</summary>
    public static string TextFor(string why) => $"Progress can't be saved: {why}. The game keeps trying.";

    /// <summary>The running world's notice, if it was made.</summary>
    public static SaveNotice Live => World.Current.TryGetService<SaveNotice>(out var n) && n.IsAlive() ? n : null;

    /// <summary>Shows the notice for <paramref name="why"/>; the failure itself is logged where it happened.</summary>
    public static void Show(string why)
    {
        string text = TextFor(why ?? "the disk reported an error");
        var notice = Live ?? Make();
        notice.message.text = text;
        notice.gameObject.SetActive(true);
        int shown = ++notice._shown;
        Tween.DelayedCall(ShowSeconds, () =>
        {
            if (notice.IsAlive() && notice._shown == shown) notice.gameObject.SetActive(false);
        }).SetTarget(notice);
    }

    private static SaveNotice Make()
    {
        var canvas = UI.CreateCanvas("SaveNotice", sortingOrder: 40);
        GameObject.DontDestroyOnLoad(canvas.gameObject);
        var strip = UI.CreateImage(canvas.transform, "Strip", new Color(0.55f, 0.1f, 0.1f, 0.92f), UiArt.RowShape);
        // Below the title, coins and tabs of every screen, so the balance stays in sight.
        strip.rectTransform.SetPoint(new Vector2(0.5f, 1f), new Vector2(0f, -300f), new Vector2(1000f, 190f), new Vector2(0.5f, 1f));
        strip.raycastTarget = false;
        var notice = canvas.gameObject.AddComponent<SaveNotice>();
        notice.message = PanelKit.Label(strip.transform, "Message", "", 42, Color.White, Vector2.Zero, new Vector2(940f, 170f), bold: true);
        World.Current.SetService(notice);
        return notice;
    }
}
