using System.Numerics;
using Wingrush.Engine;

namespace Wingrush.Desktop;

/// <summary>
/// Where the 1080 x 1920 portrait canvas sits in the window: scaled uniformly to fit and centred,
/// with bars on the sides that don't fit. Window pixels have their origin top-left with y down;
/// canvas pixels have theirs bottom-left with y up, as the game reads them.
/// </summary>
public readonly struct CanvasLayout
{
    public const float CanvasWidth = InputState.CanvasWidth;
    public const float CanvasHeight = InputState.CanvasHeight;

    public readonly int WindowWidth, WindowHeight;
    /// <summary>The canvas area in window pixels (top-left origin), whole pixels.</summary>
    public readonly int X, Y, Width, Height;
    /// <summary>Window pixels per canvas pixel.</summary>
    public readonly float Scale;

    private CanvasLayout(int ww, int wh, int x, int y, int w, int h, float scale)
    {
        WindowWidth = ww; WindowHeight = wh; X = x; Y = y; Width = w; Height = h; Scale = scale;
    }

    public static CanvasLayout Fit(int windowWidth, int windowHeight)
    {
        windowWidth = Math.Max(1, windowWidth);
        windowHeight = Math.Max(1, windowHeight);
        float scale = MathF.Min(windowWidth / CanvasWidth, windowHeight / CanvasHeight);
        int w = Math.Clamp((int)MathF.Round(CanvasWidth * scale), 1, windowWidth);
        int h = Math.Clamp((int)MathF.Round(CanvasHeight * scale), 1, windowHeight);
        return new CanvasLayout(windowWidth, windowHeight, (windowWidth - w) / 2, (windowHeight - h) / 2, w, h, scale);
    }

    public bool HasBars => Width < WindowWidth || Height < WindowHeight;

    /// <summary>A window pixel position as canvas pixels, clamped to the canvas (a press on a bar counts at its edge).</summary>
    public Vector2 WindowToCanvas(Vector2 window)
    {
        float cx = (window.X - X) / Width * CanvasWidth;
        float cy = CanvasHeight - (window.Y - Y) / Height * CanvasHeight;
        return new Vector2(Math.Clamp(cx, 0f, CanvasWidth), Math.Clamp(cy, 0f, CanvasHeight));
    }

    public Vector2 CanvasToWindow(Vector2 canvas) =>
        new(X + canvas.X / CanvasWidth * Width, Y + (CanvasHeight - canvas.Y) / CanvasHeight * Height);

    /// <summary>
    /// A canvas rectangle (left, bottom, width, height in canvas pixels) as a window rectangle
    /// (left, top, width, height in window pixels).
    /// </summary>
    public Vector4 CanvasToWindowRect(float left, float bottom, float width, float height)
    {
        var topLeft = CanvasToWindow(new Vector2(left, bottom + height));
        return new Vector4(topLeft.X, topLeft.Y, width / CanvasWidth * Width, height / CanvasHeight * Height);
    }

    /// <summary>A camera's normalised viewport (origin bottom-left) in window pixels (top-left origin).</summary>
    public PixelRect Viewport(Vector4 normalisedRect)
    {
        float nx = Math.Clamp(normalisedRect.X, 0f, 1f), ny = Math.Clamp(normalisedRect.Y, 0f, 1f);
        float nw = Math.Clamp(normalisedRect.Z, 0f, 1f - nx), nh = Math.Clamp(normalisedRect.W, 0f, 1f - ny);
        int left = X + (int)MathF.Round(nx * Width);
        int right = X + (int)MathF.Round((nx + nw) * Width);
        int bottom = Y + Height - (int)MathF.Round(ny * Height);
        int top = Y + Height - (int)MathF.Round((ny + nh) * Height);
        return new PixelRect(left, top, right - left, bottom - top);
    }

    /// <summary>The same layout with the canvas at the origin of a canvas-sized target (render textures).</summary>
    public CanvasLayout AtOrigin() => new(Width, Height, 0, 0, Width, Height, Scale);

    public override string ToString() => $"canvas {Width}x{Height} at ({X},{Y}) in {WindowWidth}x{WindowHeight}";
}

/// <summary>A rectangle of whole pixels, top-left origin.</summary>
public readonly record struct PixelRect(int X, int Y, int Width, int Height)
{
    public bool IsEmpty => Width <= 0 || Height <= 0;
}
