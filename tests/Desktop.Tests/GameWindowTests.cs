using Wingrush.Engine;
using Wingrush.Game.Progress;

namespace Wingrush.Desktop.Tests;

/// <summary>The real game in a real window: what a player sees on the grid of the first level.</summary>
public class GameWindowTests : WindowTest
{
    public GameWindowTests(DisplayFixture display) : base(display) { }

    // A returning player (consent given, so no dialog over the view) who drives car <paramref name="car"/>.
    private static Action<string> ReturningPlayer(int car) => dataDir =>
    {
        File.WriteAllText(Path.Combine(dataDir, "consent.json"), "{\"choice\":\"consent\"}");
        var record = new DATA { SelectedCarIndex = car };
        record.Cars[car] = 1;
        using var f = File.Create(Path.Combine(dataDir, DataHandler.DefaultFileName));
        NrbfWriter.WriteObject(f, record, "DATA");
    };

    private static PngImage GridShot(string display, int car)
    {
        // The car starts on the centre line; a short drag right moves it off it before the picture.
        var script = string.Join("\n", new[] { "5 press 540 900" }.Concat(Enumerable.Range(6, 20).Select(f => $"{f} move {540 + 20 * (f - 5)} 900")));
        using var run = HostRun.Game(display, dir => { ReturningPlayer(car)(dir); File.WriteAllText(Path.Combine(dir, "drag.txt"), script); },
            HostRun.Scripted(60, "--seed", "1", "--scene", "2", "--ad-fill", "0", "--input", "{data}/drag.txt", "--screenshot", "{shot}"));
        run.AssertSucceeded();
        Assert.DoesNotContain(run.LogLines, l => l.Contains("damaged", StringComparison.Ordinal));
        return run.Screenshot();
    }

    private static bool Asphalt((byte R, byte G, byte B, byte A) p) =>
        p.R is > 25 and < 120 && Math.Abs(p.R - p.G) < 14 && Math.Abs(p.G - p.B) < 18;

    [SkippableFact]
    public void The_start_shows_the_road_and_the_players_car_right_of_the_centre_line_after_a_drag_right()
    {
        // Same seed, same frames: only the player's own car differs between a blue and a yellow one,
        // so the pixels that change are that car, wherever the opponents stand.
        var blue = GridShot(Display, 1);
        var yellow = GridShot(Display, 4);
        int all = blue.Width * blue.Height;

        var road = blue.Find(Asphalt);
        Assert.True(road.Count > all / 5, $"asphalt covers {road.Count} of {all} pixels");

        double sx = 0, sy = 0; int changed = 0;
        for (int y = 0; y < blue.Height; y++)
            for (int x = 0; x < blue.Width; x++)
            {
                var a = blue[x, y]; var b = yellow[x, y];
                if (Math.Abs(a.R - b.R) + Math.Abs(a.G - b.G) + Math.Abs(a.B - b.B) > 60) { sx += x; sy += y; changed++; }
            }
        Assert.True(changed > all / 200, $"only {changed} pixels tell the two cars apart: the player's car is not in view");
        // Steered to positive deviation: right of the road's centre line, as the player sees it.
        Assert.True(sx / changed > blue.Width * 0.55, $"the player's car is centred at x {sx / changed:0} of {blue.Width}: not right of the centre line");
        Assert.InRange(sy / changed, blue.Height * 0.25, blue.Height * 0.8);
    }
}
