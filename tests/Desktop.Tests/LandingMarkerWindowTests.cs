using System.Numerics;
using System.Text;
using System.Text.Json;
using Wingrush.Engine;

namespace Wingrush.Desktop.Tests;

/// <summary>
/// Level 1 in a real window, the car dragged off the road's edge: in the air an orange arrow shows
/// where the road is, drawn where the trace says its tip is; on the road there is none.
/// </summary>
public class LandingMarkerWindowTests : WindowTest
{
    public LandingMarkerWindowTests(DisplayFixture display) : base(display) { }

    private const int Frames = 110;
    private const int RoadShot = 40;
    private static readonly int[] FlightShots = { 72, 86 };

    // The arrow's fill (LandingMarker.ArrowShape).
    private static readonly Color Fill = Color.Hex(0xFFB020);

    // Pressed in the middle and dragged right: the car is thrown off the edge while the finger is down.
    private static string DragToTheEdge()
    {
        var s = new StringBuilder();
        s.AppendLine("5 press 540 600");
        int x = 540;
        for (int f = 6; f <= 60; f += 2) s.AppendLine($"{f} move {x += 24} 600");
        s.AppendLine($"100 release {x} 600");
        return s.ToString();
    }

    [SkippableFact]
    public void In_the_air_an_arrow_shows_where_the_road_is_and_on_the_road_there_is_none()
    {
        var files = new Dictionary<string, string> { [HostRun.ConsentFile] = HostRun.ConsentGiven, ["drag.txt"] = DragToTheEdge() };
        using var run = HostRun.Fixture(Display, FixtureProgram.Game, files, HostRun.Scripted(Frames, "--seed", "1", "--scene", "2", "--input", "{data}/drag.txt", "--trace", "{data}/trace.jsonl",
                "--shots", string.Join(",", FlightShots.Append(RoadShot))));
        run.AssertSucceeded();
        var trace = run.TraceLines();
        Assert.Equal(Frames, trace.Count);
        bool OnPath(int f) => trace[f].GetProperty("player").GetProperty("onPath").GetBoolean();
        JsonElement Marker(int f) => trace[f].GetProperty("landingMarker");

        int launch = Enumerable.Range(0, Frames).First(f => !OnPath(f));
        int land = Enumerable.Range(launch, Frames - launch).FirstOrDefault(OnPath, Frames);
        Assert.True(FlightShots.All(f => f > launch && f < land), $"the pictures miss the flight: launch {launch}, landing {land}");
        // In the trace: on the road no marker; every frame in the air one (the first after the launch frame's end).
        Assert.All(Enumerable.Range(0, launch), f => Assert.Equal(JsonValueKind.Null, Marker(f).ValueKind));
        Assert.All(Enumerable.Range(launch, land - launch), f => Assert.Equal(JsonValueKind.Object, Marker(f).ValueKind));

        var road = run.Shot(RoadShot);
        var canvas = CanvasScaling.For(road.Width, road.Height);
        foreach (int f in FlightShots)
        {
            var shot = run.Shot(f);
            var m = Marker(f);
            var tip = canvas.CanvasToWindow(new Vector2(m.GetProperty("x").GetSingle(), m.GetProperty("y").GetSingle()));
            // The arrow is 150 canvas pixels long behind its tip: look for its fill in a box round the tip.
            int r = (int)(170 * canvas.scale);
            var found = Arrow(shot, (int)tip.X - r, (int)tip.Y - r, 2 * r, 2 * r);
            Assert.True(found.Count > 200, $"frame {f}: no arrow near its tip at ({tip.X:0}, {tip.Y:0}) (onScreen {m.GetProperty("onScreen")}): {found.Count} pixels");
            // The same box on the road, before the launch, has next to none of that colour.
            var before = Arrow(road, (int)tip.X - r, (int)tip.Y - r, 2 * r, 2 * r);
            Assert.True(before.Count * 4 < found.Count, $"frame {f}: {before.Count} pixels of the arrow's colour there before the launch, {found.Count} in the air");
            Assert.True(Vector2.Distance(new Vector2((float)found.X, (float)found.Y), tip) < 120 * canvas.scale,
                $"frame {f}: the arrow is drawn at ({found.X:0}, {found.Y:0}), its tip at ({tip.X:0}, {tip.Y:0})");
            // On the road point it points down at it: the arrow's body stands above its tip.
            if (m.GetProperty("onScreen").GetBoolean())
                Assert.True(found.Y < tip.Y - 15 * canvas.scale, $"frame {f}: the arrow at {found.Y:0} does not stand above its tip at {tip.Y:0}");
        }
    }

    private static (double X, double Y, int Count) Arrow(PngImage shot, int left, int top, int width, int height)
    {
        left = Math.Clamp(left, 0, shot.Width);
        top = Math.Clamp(top, 0, shot.Height);
        width = Math.Clamp(width, 0, shot.Width - left);
        height = Math.Clamp(height, 0, shot.Height - top);
        return shot.Find(p => Math.Abs(p.R - Fill.r * 255) <= 20 && Math.Abs(p.G - Fill.g * 255) <= 20 && Math.Abs(p.B - Fill.b * 255) <= 30,
            left, top, width, height);
    }
}
