/*
 * Pins down the geometry of CanvasLayout: a 1080 by 1920 canvas fitted into a window, with bars
 * where the shapes differ. The tests fit a layout to a window size, then check the picture's
 * rectangle, points mapped both ways, and rectangles and camera viewports turned into window
 * pixels. Canvas y runs up from the bottom while window y runs down from the top, so expected
 * values are flipped vertically.
 */
using System.Numerics;

namespace Wingrush.Desktop.Tests;

public class CanvasLayoutTests
{
    /// <summary>
    /// At 800 by 600 the height sets the scale, 600 / 1920 = 0.3125; the width of 337.5 becomes 338
    /// and the left bar (800 - 338) / 2 = 231.
    /// </summary>
    [Theory]
    [InlineData(540, 960, 0, 0, 540, 960)]       // the default window: the canvas exactly
    [InlineData(1080, 1920, 0, 0, 1080, 1920)]
    [InlineData(800, 600, 231, 0, 338, 600)]      // landscape: bars left and right
    [InlineData(540, 1200, 0, 120, 540, 960)]     // taller: bars above and below
    [InlineData(100, 100, 22, 0, 56, 100)]
    public void The_canvas_is_scaled_uniformly_and_centred(int ww, int wh, int x, int y, int w, int h)
    {
        var l = CanvasLayout.Fit(ww, wh);
        Assert.Equal((x, y, w, h), (l.X, l.Y, l.Width, l.Height));
        Assert.Equal(w < ww || h < wh, l.HasBars);
    }

    [Theory]
    [InlineData(540, 960)]
    [InlineData(800, 600)]
    [InlineData(1920, 1080)]
    public void Window_pixels_map_to_canvas_pixels_with_y_up(int ww, int wh)
    {
        var l = CanvasLayout.Fit(ww, wh);
        AssertNear(new Vector2(0f, 1920f), l.WindowToCanvas(new Vector2(l.X, l.Y)));
        AssertNear(new Vector2(1080f, 0f), l.WindowToCanvas(new Vector2(l.X + l.Width, l.Y + l.Height)));
        // The centre shows that x is scaled by the rounded width: at 800 by 600, 169 / 0.3125
        // would give 540.8 instead of 540.
        AssertNear(new Vector2(540f, 960f), l.WindowToCanvas(new Vector2(l.X + l.Width / 2f, l.Y + l.Height / 2f)));
        foreach (var p in new[] { new Vector2(10f, 20f), new Vector2(700f, 1500f), new Vector2(1079f, 1f) })
            AssertNear(p, l.WindowToCanvas(l.CanvasToWindow(p)));
    }

    [Fact]
    public void A_press_on_a_bar_counts_at_the_canvas_edge()
    {
        var l = CanvasLayout.Fit(800, 600);
        AssertNear(new Vector2(0f, 960f), l.WindowToCanvas(new Vector2(5f, 300f)));
        AssertNear(new Vector2(1080f, 1920f), l.WindowToCanvas(new Vector2(795f, -40f)));
    }

    [Fact]
    public void Canvas_rectangles_become_window_rectangles_from_the_top_left()
    {
        var l = CanvasLayout.Fit(540, 960);
        // The bottom-left quarter of the canvas.
        Assert.Equal(new Vector4(0f, 480f, 270f, 480f), l.CanvasToWindowRect(0f, 0f, 540f, 960f));
    }

    /// <summary>
    /// The viewport's y starts at the bottom, so the top half has y 0.5 but window y 0. The right
    /// half starts at 231 + 169 = 400.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 1f, 1f, 231, 0, 338, 600)]
    [InlineData(0f, 0.5f, 1f, 0.5f, 231, 0, 338, 300)]     // top half
    [InlineData(0.5f, 0f, 0.5f, 0.5f, 400, 300, 169, 300)] // bottom-right quarter
    [InlineData(-1f, -1f, 5f, 5f, 231, 0, 338, 600)]       // nonsense is clamped to the canvas
    public void A_camera_viewport_is_placed_inside_the_canvas(float x, float y, float w, float h, int px, int py, int pw, int ph)
    {
        var l = CanvasLayout.Fit(800, 600);
        Assert.Equal(new PixelRect(px, py, pw, ph), l.Viewport(new Vector4(x, y, w, h)));
    }

    private static void AssertNear(Vector2 expected, Vector2 actual)
    {
        Assert.True(Vector2.Distance(expected, actual) < 0.01f, $"expected {expected}, got {actual}");
    }
}
