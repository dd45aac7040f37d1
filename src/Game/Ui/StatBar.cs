using System.Numerics;
using Wingrush.Engine;

namespace Wingrush.Game.Ui;

/// <summary>
/// A stat's bar with the next upgrade laid after it: the fill is the stat's share of the best, and
/// a segment in the theme's done colour runs from there to the share the next level brings, so
/// the player sees what a purchase buys before making it.
/// </summary>
public sealed class StatBar : Component
{
    public Slider bar;
    /// <summary>The segment the next level adds; hidden when nothing is to be added.</summary>
    public Image gain;

    /// <summary>The share shown, and where the added segment ends (both clamped to the bar).</summary>
    public float share { get; private set; }
    public float next { get; private set; }

    /// <summary>Fills the bar to <paramref name="now"/> and shows the segment up to <paramref name="after"/> (no segment when it adds nothing).</summary>
    public void Show(float now, float after)
    {
        share = Clamp(now);
        next = Math.Max(share, Clamp(after));
        if (bar.IsAlive()) bar.value = share;
        if (!gain.IsAlive()) return;
        gain.rectTransform.anchorMin = new Vector2(share, 0f);
        gain.rectTransform.anchorMax = new Vector2(next, 1f);
        gain.gameObject.SetActive(next > share);
    }

    private static float Clamp(float v) => float.IsFinite(v) ? Math.Clamp(v, 0f, 1f) : 0f;
}
