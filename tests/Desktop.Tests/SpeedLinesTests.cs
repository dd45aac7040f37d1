using System.Numerics;
using Raylib_cs;
using Wingrush.Desktop.Rendering;
using Wingrush.Engine;

namespace Wingrush.Desktop.Tests;

/// <summary>The speed streaks go over the finished scene: they must rush past the player's car, never across it.</summary>
public class SpeedLinesTests
{
    private static readonly Rectangle Area = new(0, 0, 540, 960);

    // The race's chase view: 7 up and 10 behind the car, looking down on it, at full speed.
    private static (int crossing, int hidden, int drawn) Ride(bool keepClear, float radius = 2.6f)
    {
        var lines = new SpeedLines();
        var rotation = MathX.Euler(new Vector3(30f, 0f, 0f));
        int crossing = 0, hidden = 0, drawn = 0;
        for (int frame = 0; frame < 240; frame++)
        {
            var camera = new Vector3(0f, 7f, frame * 40f / 60f);
            var car = camera + new Vector3(0f, -7f, 10f);
            var view = new ViewInfo(camera, rotation, 60f, 0.3f, 1000f, new Vector4(0, 0, 1, 1));
            lines.Plan(view, Area, 1f / 60f, 0.45f, keepClear ? car : null, radius);
            Assert.True(view.WorldToNdc(car, out var c));
            var onScreen = new Vector2((c.X + 1f) * 0.5f * Area.Width, (1f - c.Y) * 0.5f * Area.Height);
            // The car's body on screen: well inside the circle kept clear.
            Assert.True(view.WorldToNdc(car + view.Right * 2f, out var e));
            float body = Vector2.Distance(onScreen, new Vector2((e.X + 1f) * 0.5f * Area.Width, (1f - e.Y) * 0.5f * Area.Height));
            foreach (var w in lines.Wedges)
                if (SpeedLines.Crosses(w.Tip, (w.Left + w.Right) * 0.5f, onScreen, body)) crossing++;
            hidden += lines.Hidden;
            drawn += lines.Planned;
        }
        return (crossing, hidden, drawn);
    }

    [Fact]
    public void Streaks_never_cross_the_car_they_keep_clear_of_and_still_fill_the_rest_of_the_view()
    {
        var free = Ride(keepClear: false);
        Assert.True(free.crossing > 0, "in this view no streak would ever cross the car: the case shows nothing");
        var clear = Ride(keepClear: true);
        Assert.Equal(0, clear.crossing);
        Assert.True(clear.hidden > 0);
        // Only the streaks towards the car are left out: most of the effect remains.
        Assert.InRange(clear.drawn, free.drawn * 0.6, free.drawn);
    }

    [Theory]
    [InlineData(0f, 0f, 10f, 0f, 5f, 1f, true)]      // through the middle
    [InlineData(0f, 0f, 10f, 0f, 5f, -2.5f, false)]  // passes beside
    [InlineData(0f, 0f, 10f, 0f, 12f, 0f, true)]     // beyond the outer end, within reach
    [InlineData(0f, 0f, 10f, 0f, 13f, 0f, false)]    // beyond the outer end, out of reach
    [InlineData(0f, 0f, 0f, 0f, 0.5f, 0.5f, true)]   // a streak of no length
    public void Crosses_measures_the_gap_from_the_segment_not_its_line(float ax, float ay, float bx, float by, float cx, float cy, bool crosses)
    {
        Assert.Equal(crosses, SpeedLines.Crosses(new Vector2(ax, ay), new Vector2(bx, by), new Vector2(cx, cy), 2f));
    }
}
