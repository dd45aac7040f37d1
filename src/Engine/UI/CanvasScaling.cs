using System.Numerics;

namespace Wingrush.Engine;

/// <summary>
/// How the 1080 x 1920 canvas sits in a window: scaled uniformly to fit and centred, with bars on
/// the two sides that are too long. Window pixels have their origin top-left with y down (as window
/// systems report them); canvas pixels have their origin bottom-left with y up.
/// </summary>
public readonly record struct CanvasScaling(float scale, float offsetX, float offsetY, int windowWidth, int windowHeight)
{
    public const float ReferenceWidth = InputState.CanvasWidth;
    public const float ReferenceHeight = InputState.CanvasHeight;

    /// <summary>Scale and bars for a window; a window with no area (minimised) gets scale 0.</summary>
    public static CanvasScaling For(int windowWidth, int windowHeight)
    {
        if (windowWidth <= 0 || windowHeight <= 0) return new CanvasScaling(0f, 0f, 0f, Math.Max(0, windowWidth), Math.Max(0, windowHeight));
        float s = MathF.Min(windowWidth / ReferenceWidth, windowHeight / ReferenceHeight);
        return new CanvasScaling(s, (windowWidth - ReferenceWidth * s) * 0.5f, (windowHeight - ReferenceHeight * s) * 0.5f, windowWidth, windowHeight);
    }

    /// <summary>The canvas area inside the window, in window pixels (top-left corner and size).</summary>
    public Rect CanvasArea => new(offsetX, offsetY, ReferenceWidth * scale, ReferenceHeight * scale);

    /// <summary>
    /// A window pixel as a canvas pixel. Points in the bars map outside 0..1080 / 0..1920 unless
    /// <paramref name="clamp"/> is set; a window with no area maps everything to the canvas centre.
    /// </summary>
    public Vector2 WindowToCanvas(Vector2 window, bool clamp = false)
    {
        if (scale <= 0f) return new Vector2(ReferenceWidth * 0.5f, ReferenceHeight * 0.5f);
        var c = new Vector2((window.X - offsetX) / scale, ReferenceHeight - (window.Y - offsetY) / scale);
        if (clamp) c = new Vector2(Math.Clamp(c.X, 0f, ReferenceWidth), Math.Clamp(c.Y, 0f, ReferenceHeight));
        return c;
    }

    /// <summary>A canvas pixel as a window pixel (top-left origin, y down).</summary>
    public Vector2 CanvasToWindow(Vector2 canvas) =>
        new(offsetX + canvas.X * scale, offsetY + (ReferenceHeight - canvas.Y) * scale);

    public static Vector2 WindowToCanvas(Vector2 window, int windowWidth, int windowHeight, bool clamp = false) =>
        For(windowWidth, windowHeight).WindowToCanvas(window, clamp);
}
