using System.Numerics;

namespace Wingrush.Engine;

/// <summary>Tweens of interface elements: the anchored position of a layout and the alpha of a graphic or group. Each dies with its element.</summary>
public static class UiTweens
{
    public static Tween TweenAnchorPos(this UIRect r, Vector2 to, float duration) =>
        Tween.To(() => r.anchoredPosition, v => r.anchoredPosition = v, to, duration).SetTarget(r);

    public static Tween TweenAnchorPosX(this UIRect r, float to, float duration) =>
        Tween.To(() => r.anchoredPosition.X, v => r.anchoredPosition = r.anchoredPosition with { X = v }, to, duration).SetTarget(r);

    public static Tween TweenAnchorPosY(this UIRect r, float to, float duration) =>
        Tween.To(() => r.anchoredPosition.Y, v => r.anchoredPosition = r.anchoredPosition with { Y = v }, to, duration).SetTarget(r);

    /// <summary>The graphic's colour alpha (0..1).</summary>
    public static Tween TweenFade(this Graphic g, float to, float duration) =>
        Tween.To(() => g.alpha, a => g.alpha = a, to, duration).SetTarget(g);

    /// <summary>The alpha of a whole subtree.</summary>
    public static Tween TweenFade(this CanvasGroup g, float to, float duration) =>
        Tween.To(() => g.alpha, a => g.alpha = a, to, duration).SetTarget(g);
}
