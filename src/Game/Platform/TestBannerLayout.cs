using Wingrush.Engine;

namespace Wingrush.Game.Platform;

/// <summary>
/// Where the test network's banners go on the canvas and how big an adaptive banner is, in
/// density-independent units at <c>ppd</c> canvas pixels each.
/// </summary>
internal static class TestBannerLayout
{
    public static AdSize LandscapeAnchoredAdaptive(int width, float ppd)
    {
        int screenWidth = (int)MathF.Round(InputState.CanvasWidth / ppd);
        if (width == AdSize.FullWidth) width = screenWidth;
        if (width <= 0) throw new ArgumentOutOfRangeException(nameof(width), width, "a banner width is positive or AdSize.FullWidth");
        // In landscape the short side is the height; the network asks for 15 % of it, within 32..90.
        int shortSide = (int)MathF.Round(MathF.Min(InputState.CanvasWidth, InputState.CanvasHeight) / ppd);
        int height = Math.Clamp((int)MathF.Round(shortSide * 0.15f), 32, 90);
        return new AdSize(Math.Min(width, screenWidth), height, IsAdaptive: true);
    }

    public static CanvasRect Bounds(AdSize size, AdPosition position, float ppd)
    {
        float w = MathF.Min(size.Width * ppd, InputState.CanvasWidth), h = MathF.Min(size.Height * ppd, InputState.CanvasHeight);
        float W = InputState.CanvasWidth, H = InputState.CanvasHeight;
        float x = position switch
        {
            AdPosition.TopLeft or AdPosition.BottomLeft => 0f,
            AdPosition.TopRight or AdPosition.BottomRight => W - w,
            _ => (W - w) / 2f,
        };
        float y = position switch
        {
            AdPosition.Top or AdPosition.TopLeft or AdPosition.TopRight => H - h,
            AdPosition.Center => (H - h) / 2f,
            _ => 0f,
        };
        return new CanvasRect(x, y, w, h);
    }
}
