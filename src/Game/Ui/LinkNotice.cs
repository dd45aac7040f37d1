using System.Numerics;
using Wingrush.Engine;

namespace Wingrush.Game.Ui;

/// <summary>
/// A strip under the top of the screen saying the address of a link just opened, for a few
/// seconds of real time: a computer with no browser opens nothing, and the player can still type
/// it. It takes no presses. Made on first use and kept across scene loads.
/// </summary>
public sealed class LinkNotice : Component
{
    public const float ShowSeconds = 6f;

    public Text message;
    private int _shown; // which showing a hide belongs to, so an older one doesn't cut a newer one short

    public static string TextFor(string url) => "Opening in your browser. The address is\n" + url;

    /// <summary>The running world's notice, if it was made.</summary>
    public static LinkNotice Live => World.Current.TryGetService<LinkNotice>(out var n) && n.IsAlive() ? n : null;

    /// <summary>Shows <paramref name="url"/> on screen.</summary>
    public static void Show(string url)
    {
        if (string.IsNullOrEmpty(url)) return;
        var notice = Live ?? Make();
        notice.message.text = TextFor(url);
        notice.gameObject.SetActive(true);
        int shown = ++notice._shown;
        Tween.DelayedCall(ShowSeconds, () =>
        {
            if (notice.IsAlive() && notice._shown == shown) notice.gameObject.SetActive(false);
        }).SetTarget(notice);
    }

    private static LinkNotice Make()
    {
        var canvas = UI.CreateCanvas("LinkNotice", sortingOrder: 40);
        GameObject.DontDestroyOnLoad(canvas.gameObject);
        var strip = UI.CreateImage(canvas.transform, "Strip", new Color(0.08f, 0.13f, 0.24f, 0.94f), UiArt.RowShape);
        // Under the menu's title, settings and coins, over the car: clear of every button.
        strip.rectTransform.SetPoint(new Vector2(0.5f, 1f), new Vector2(0f, -460f), new Vector2(1000f, 170f), new Vector2(0.5f, 1f));
        strip.raycastTarget = false;
        var notice = canvas.gameObject.AddComponent<LinkNotice>();
        notice.message = PanelKit.Label(strip.transform, "Message", "", 40, Color.White, Vector2.Zero, new Vector2(960f, 150f), bold: true);
        notice.message.raycastTarget = false;
        World.Current.SetService(notice);
        return notice;
    }
}
