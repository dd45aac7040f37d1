/*
 * Checks how CanvasScaling fits the 1080 by 1920 canvas into a window and converts points both
 * ways. For takes the window size and returns the scale and the bar offsets, which WindowToCanvas
 * and CanvasToWindow then use, flipping y between them.
 */
using System.Numerics;

namespace Wingrush.Engine.Tests;

public class CanvasScalingTests
{
    /// <summary>
    /// The smaller of the two size ratios wins. For 1920 by 1080 that is 1080 / 1920 = 0.5625, so
    /// the canvas is 607.5 wide and each bar is (1920 - 607.5) / 2 = 656.25.
    /// </summary>
    [Theory]
    [InlineData(540, 960, 0.5f, 0f, 0f)]        // same shape: no bars
    [InlineData(1080, 1920, 1f, 0f, 0f)]
    [InlineData(1920, 1080, 0.5625f, 656.25f, 0f)] // wide: bars left and right
    [InlineData(1080, 2400, 1f, 0f, 240f)]      // tall: bars top and bottom
    [InlineData(700, 960, 0.5f, 80f, 0f)]
    public void Canvas_fits_the_window_and_is_centred(int ww, int wh, float scale, float ox, float oy)
    {
        var s = CanvasScaling.For(ww, wh);
        Assert.Equal(scale, s.scale, 4);
        Assert.Equal(ox, s.offsetX, 3);
        Assert.Equal(oy, s.offsetY, 3);
        // The canvas area's corners are the canvas's corners (window y down, canvas y up).
        Assert.Equal(new Vector2(0, 1920), Round(s.WindowToCanvas(new Vector2(ox, oy))));
        Assert.Equal(new Vector2(1080, 0), Round(s.WindowToCanvas(new Vector2(ww - ox, wh - oy))));
        var p = new Vector2(123.5f, 777.25f);
        var back = s.WindowToCanvas(s.CanvasToWindow(p));
        Assert.Equal(p.X, back.X, 2);
        Assert.Equal(p.Y, back.Y, 2);
    }

    [Fact]
    public void Points_in_the_bars_map_outside_the_canvas_unless_clamped()
    {
        var s = CanvasScaling.For(1920, 1080);
        var inBar = new Vector2(10, 540);
        Assert.True(s.WindowToCanvas(inBar).X < 0);
        Assert.Equal(0f, s.WindowToCanvas(inBar, clamp: true).X);
        Assert.Equal(960f, s.WindowToCanvas(inBar, clamp: true).Y, 3);
    }

    [Theory]
    [InlineData(0, 0)]
    [InlineData(0, 960)]
    [InlineData(-5, 100)]
    public void A_window_without_area_maps_to_the_canvas_centre(int ww, int wh)
    {
        // A scale of 0 cannot be divided by, so every window point must give the centre instead of
        // infinity or NaN.
        var s = CanvasScaling.For(ww, wh);
        Assert.Equal(0f, s.scale);
        Assert.Equal(new Vector2(540, 960), s.WindowToCanvas(new Vector2(17, 33)));
    }

    /// <summary>
    /// Vector2 equality is exact, so float error is rounded away before comparing.
    /// </summary>
    private static Vector2 Round(Vector2 v) => new(MathF.Round(v.X, 2), MathF.Round(v.Y, 2));
}
