using Wingrush.Engine;
using Wingrush.Game;

namespace Wingrush.Desktop;

/// <summary>Whether an opaque full-screen ad hides the whole game, so nothing under it need be drawn.</summary>
internal static class AdCover
{
    public static bool HidesGame(World world)
    {
        if (world == null || !world.TryGetService(out AdOverlay overlay) || overlay.FullScreen is not { } ad) return false;
        var r = ad.Bounds;
        var c = CanvasRect.Canvas;
        return r.X <= c.X && r.Y <= c.Y && r.Right >= c.Right && r.Top >= c.Top;
    }
}
