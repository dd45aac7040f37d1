/*
 * Checks how overlay banners decide which window rows the scene is drawn in. AdCover.Bands reduces
 * the banners to a bottom and a top band height in canvas units, and SceneRenderer.Uncovered cuts
 * those bands out of the canvas viewport in window pixels. The second theory takes its bands from
 * inline data, not from the first.
 */
using Wingrush.Desktop.Rendering;
using Wingrush.Game.Platform;

namespace Wingrush.Desktop.Tests;

/// <summary>The scene is left undrawn only where an opaque banner covers the canvas edge to edge.</summary>
public class AdCoverTests
{
    private static OverlayBanner Banner(float x, float y, float w, float h) => new(AdFormat.Banner, "unit", new CanvasRect(x, y, w, h));

    /// <summary>
    /// Canvas y counts up from the bottom and ends at 1920, so y 1800 plus height 120 touches the
    /// top. Only the part on the canvas counts: y -50 with height 150 gives a band of 100.
    /// </summary>
    public static TheoryData<string, OverlayBanner[], float, float> Cases => new()
    {
        { "none", Array.Empty<OverlayBanner>(), 0f, 0f },
        { "bottom, edge to edge", new[] { Banner(0, 0, 1080, 162) }, 162f, 0f },
        { "top, edge to edge", new[] { Banner(0, 1800, 1080, 120) }, 0f, 120f },
        { "bottom, narrower than the canvas", new[] { Banner(100, 0, 880, 162) }, 0f, 0f },
        { "a rectangle mid-screen", new[] { Banner(0, 600, 1080, 500) }, 0f, 0f },
        { "two at the bottom: the taller", new[] { Banner(0, 0, 1080, 100), Banner(0, 0, 1080, 162) }, 162f, 0f },
        { "hanging below the canvas", new[] { Banner(0, -50, 1080, 150) }, 100f, 0f },
        { "empty", new[] { Banner(0, 0, 1080, 0) }, 0f, 0f },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Bands_are_the_edge_to_edge_banners_along_the_bottom_and_top(string name, OverlayBanner[] banners, float bottom, float top)
    {
        Assert.True(AdCover.Bands(banners) == (bottom, top), name);
    }

    [Theory]
    // 540 x 960 window, canvas exactly: 162 canvas pixels are 81 window rows.
    [InlineData(540, 960, 162f, 0f, 0, 879)]
    [InlineData(540, 960, 0f, 0f, 0, 960)]
    [InlineData(540, 960, 162f, 192f, 96, 783)]
    // Bars above and below (540 x 1200): the canvas starts 120 rows down.
    [InlineData(540, 1200, 162f, 0f, 120, 879)]
    public void The_scene_is_drawn_in_the_rows_no_band_covers(int ww, int wh, float bottom, float top, int y, int height)
    {
        var canvas = CanvasLayout.Fit(ww, wh);
        var vp = canvas.Viewport(new System.Numerics.Vector4(0, 0, 1, 1));
        // At half scale, bands of 162 and 192 take 81 and 96 rows: y starts at 96 and 960 - 96 -
        // 81 = 783 rows remain.
        var shown = SceneRenderer.Uncovered(vp, canvas, (bottom, top));
        Assert.Equal(new PixelRect(vp.X, y, vp.Width, height), shown);
    }
}
