using System.Globalization;
using System.Text;
using Wingrush.Engine;

namespace Wingrush.Desktop.Tests;

/// <summary>
/// The game's first level in a real window, played by a scripted finger and checked on its
/// trace and its pictures. It runs as the "race" fixture: the game itself, with the player's
/// car painted in marker colours and its height written every frame.
/// </summary>
public class RaceWindowTests : WindowTest
{
    public RaceWindowTests(DisplayFixture display) : base(display) { }

    private const int Frames = 260;
    private const int PressFrame = 5;
    private const int GridShot = 3, LandedShot = 160;
    private static readonly int[] FlightShots = { 85, 92 };

    // Pressed in the middle, dragged right 24 canvas pixels every other frame: the car reaches the
    // edge and is thrown off it while the finger is still down.
    private static string DragToTheEdge()
    {
        var s = new StringBuilder();
        s.AppendLine($"{PressFrame} press 540 600");
        int x = 540;
        for (int f = PressFrame + 1; f <= 60; f += 2) s.AppendLine($"{f} move {x += 24} 600");
        s.AppendLine($"200 release {x} 600");
        return s.ToString();
    }

    [SkippableFact]
    public void A_drag_to_the_edge_throws_the_car_off_it_flies_with_both_wings_open_and_lands_back_on_the_road()
    {
        var files = new Dictionary<string, string> { [HostRun.ConsentFile] = HostRun.ConsentGiven, ["drag.txt"] = DragToTheEdge() };
        using var run = HostRun.Fixture(Display, FixtureProgram.Race, files, HostRun.Scripted(Frames,
            "--seed", "2", "--scene", "2", "--input", "{data}/drag.txt", "--trace", "{data}/trace.jsonl",
            "--shots", string.Join(",", FlightShots.Append(GridShot).Append(LandedShot))));
        run.AssertSucceeded();
        Assert.Contains("Marked car: ", run.Log);
        var trace = TraceFile.Load(run.PathIn("trace.jsonl"));
        Assert.Equal(Frames, trace.Count);
        Assert.All(trace, f => Assert.Equal("Level1", f.Scene));
        Assert.All(trace, f => Assert.NotNull(f.Player));
        var car = trace.Select(f => f.Player).ToList();
        var height = Heights(run.PathIn(MarkedCar.HeightsFile));

        // The first press starts the car.
        Assert.All(car.Take(PressFrame), c => Assert.False(c.IsStart));
        Assert.All(car.Skip(PressFrame), c => Assert.True(c.IsStart));

        // Launch: off the path at the edge, rising, with its sound and a light haptic.
        int launch = car.FindIndex(c => !c.OnPath);
        Assert.InRange(launch, PressFrame + 20, 80);
        Assert.True(car[launch - 1].Deviation > 0.8f, $"launched at deviation {car[launch - 1].Deviation}, not at the edge");
        Assert.True(car[launch].Istransation, "a launch starts with the rise");
        Assert.Equal(new[] { (long)launch }, trace.FramesWith(f => f.Sounds, "CAR_FLY"));
        Assert.Equal(new[] { (long)launch }, trace.FramesWith(f => f.Haptics, "LightImpact"));

        int land = car.FindIndex(launch, c => c.OnPath);
        Assert.True(land > launch, "the car never came back onto the road");
        int riseEnd = car.FindIndex(launch, c => !c.Istransation);
        // The rise takes 0.4 s; then the car falls until its probe finds the road.
        Assert.InRange(riseEnd - launch, 23, 26);
        Assert.True(riseEnd < land, "the car landed before its rise was over");
        Assert.All(car.Skip(launch).Take(land - launch), c => Assert.False(c.OnPath));
        // Off the road the distance stands where the launch left it, and jumps at the landing.
        Assert.All(car.Skip(launch).Take(land - launch), c => Assert.Equal(car[launch].DistanceTravelled, c.DistanceTravelled));
        Assert.True(car[land].DistanceTravelled > car[launch].DistanceTravelled + 5f, "the flight went nowhere");

        float takeOff = height[launch - 1];
        float peak = height.Skip(launch).Take(land - launch).Max();
        Assert.True(peak > takeOff + 3f, $"the car rose from {takeOff} only to {peak}");
        for (int f = launch; f < riseEnd; f++)
            Assert.True(height[f] >= height[f - 1] - 1e-3f, $"the car sank during the rise at frame {f}: {height[f - 1]} -> {height[f]}");
        int top = Array.IndexOf(height, peak, launch);
        for (int f = top + 1; f < land; f++)
            if (height[f] < peak - 1e-3f)
                Assert.True(height[f] < height[f - 1], $"the fall stopped at frame {f}: {height[f - 1]} -> {height[f]}");
        Assert.True(height[land - 1] < peak - 3f, $"the car was still at {height[land - 1]} when it landed (peak {peak})");
        Assert.InRange(height[land + 2], takeOff - 0.5f, takeOff + 0.5f);

        // Landing: back on the road near the middle, with its sound, a medium haptic and the nitro.
        Assert.InRange(Math.Abs(car[land].Deviation), 0f, 0.75f);
        // Bumps with the opponents clank and vibrate alike later on: what counts is the landing's own frame.
        foreach (var frames in new[] { trace.FramesWith(f => f.Sounds, "Car Collide After Jump"), trace.FramesWith(f => f.Haptics, "MediumImpact") })
        {
            Assert.Contains((long)land, frames);
            Assert.DoesNotContain(frames, f => f >= launch && f < land);
        }
        float topSpeed = car[launch - 1].MaxSpeed;
        Assert.True(car[land].MaxSpeed > topSpeed, "no nitro at the landing");
        Assert.Equal(car[land].MaxSpeed, car[land].Speed);
        int nitroEnd = car.FindIndex(land, c => c.MaxSpeed == topSpeed);
        Assert.InRange(nitroEnd - land, 88, 93); // 1.5 s
        Assert.All(car.Skip(land), c => Assert.True(c.OnPath));

        // The countdown: hidden until the press, then 3, 2, 1 a second each, "GO !!" for a second, hidden.
        // The frame in which the count passes 1 shows its whole part, 0, before "GO !!" replaces it.
        var labels = Runs(trace.Select(f => f.Countdown)).Where(r => !(r.Label == "0" && r.Length == 1)).ToList();
        Assert.Equal(new[] { null, "3", "2", "1", "GO !!", null }, labels.Select(r => r.Label));
        Assert.Equal(PressFrame, labels[0].Length);
        foreach (var (_, length) in labels.Skip(1).Take(3)) Assert.InRange(length, 59, 61);
        Assert.InRange(labels[4].Length, 59, 61);

        // Pictures: the marked wings reach far beyond the body's sides in flight, and lie along
        // its flanks on the grid and once landed.
        Assert.True(!car[GridShot].IsStart && car[LandedShot].OnPath && FlightShots.All(f => !car[f].OnPath),
            $"the pictures are not where they should be: launch {launch}, landing {land}");
        foreach (int f in FlightShots)
        {
            var (left, right) = WingReach(run.Shot(f));
            Assert.True(left >= 0.75 && right >= 0.75, $"frame {f}, in flight: the wings reach {left:F2} and {right:F2} body widths beyond its sides; open they reach about 1");
        }
        foreach (int f in new[] { GridShot, LandedShot })
        {
            // Folded flat onto the body, much of each wing is hidden behind the cabin.
            var (left, right) = WingReach(run.Shot(f), minWingPixels: 100);
            Assert.True(left <= 0.45 && right <= 0.45, $"frame {f}, on the road: the wings reach {left:F2} and {right:F2} body widths beyond its sides; folded they reach under half");
        }
    }

    /// <summary>How far each marked wing reaches beyond its side of the marked body, in body widths.</summary>
    private static (double Left, double Right) WingReach(PngImage shot, int minWingPixels = 500)
    {
        var body = shot.Extent(Near(MarkedCar.Body));
        var left = shot.Extent(Near(MarkedCar.LeftWing));
        var right = shot.Extent(Near(MarkedCar.RightWing));
        Assert.True(body.Count > 5000 && left.Count > minWingPixels && right.Count > minWingPixels,
            $"the car is not in the picture: body {body.Count}, left wing {left.Count}, right wing {right.Count} pixels");
        double width = body.Right - body.Left;
        return ((body.Left - left.Left) / width, (right.Right - body.Right) / width);
    }

    // Marker colours come out exactly but for light and fog, and speed streaks may cross the car.
    private static Func<(byte R, byte G, byte B, byte A), bool> Near(Color c) =>
        p => Math.Abs(p.R - c.r * 255) <= 40 && Math.Abs(p.G - c.g * 255) <= 40 && Math.Abs(p.B - c.b * 255) <= 40;

    private static float[] Heights(string path)
    {
        var lines = File.ReadAllLines(path);
        var h = new float[Frames];
        foreach (var l in lines)
        {
            var parts = l.Split(' ');
            h[int.Parse(parts[0], CultureInfo.InvariantCulture)] = float.Parse(parts[1], CultureInfo.InvariantCulture);
        }
        Assert.Equal(Frames, lines.Length);
        return h;
    }

    private static List<(string Label, int Length)> Runs(IEnumerable<string> values)
    {
        var runs = new List<(string, int)>();
        foreach (var v in values)
        {
            if (runs.Count > 0 && runs[^1].Item1 == v) runs[^1] = (v, runs[^1].Item2 + 1);
            else runs.Add((v, 1));
        }
        return runs;
    }
}
