using Wingrush.Engine;
using Wingrush.Game.Platform;

namespace Wingrush.Desktop;

/// <summary>What opaque ads hide of the game, so nothing under them need be drawn.</summary>
internal static class AdCover
{
    /// <summary>An opaque full-screen ad hides the whole game.</summary>
    public static bool HidesGame(World world)
    {
        if (world == null || !world.TryGetService(out AdOverlay overlay) || overlay.FullScreen is not { } ad) return false;
        var r = ad.Bounds;
        var c = CanvasRect.Canvas;
        return r.X <= c.X && r.Y <= c.Y && r.Right >= c.Right && r.Top >= c.Top;
    }

    /// <summary>
    /// The bands along the canvas's bottom and top edges (canvas pixels) that banners hide across
    /// the whole width: the scene under them is left undrawn.
    /// </summary>
    public static (float Bottom, float Top) Bands(World world) =>
        world != null && world.TryGetService(out AdOverlay overlay) ? Bands(overlay.Banners) : (0f, 0f);

    public static (float Bottom, float Top) Bands(IReadOnlyList<OverlayBanner> banners)
    {
        var c = CanvasRect.Canvas;
        float bottom = 0f, top = 0f;
        for (int i = 0; i < banners.Count; i++)
        {
            var r = banners[i].Bounds;
            if (!(r.X <= c.X && r.Right >= c.Right) || !(r.Height > 0f)) continue; // not edge to edge
            if (r.Y <= c.Y) bottom = MathF.Max(bottom, MathF.Min(r.Top, c.Top) - c.Y);
            if (r.Top >= c.Top) top = MathF.Max(top, c.Top - MathF.Max(r.Y, c.Y));
        }
        return (bottom, top);
    }
}
