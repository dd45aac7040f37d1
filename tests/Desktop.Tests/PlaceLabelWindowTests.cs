
namespace Wingrush.Desktop.Tests;

/// <summary>The place labels above the cars, drawn by the real game on the grid of the first level.</summary>
public class PlaceLabelWindowTests : WindowTest
{
    public PlaceLabelWindowTests(DisplayFixture display) : base(display) { }

    private PngImage Grid(string size)
    {
        using var run = HostRun.Game(Display, dir => File.WriteAllText(Path.Combine(dir, HostRun.ConsentFile), HostRun.ConsentGiven),
            HostRun.Scripted(40, "--seed", "1", "--scene", "2", "--size", size, "--screenshot", "{shot}"));
        run.AssertSucceeded();
        return run.Screenshot();
    }

    // The player's label is yellow (#FFD23F); the opponents' are white.
    private static bool PlayerYellow((byte R, byte G, byte B, byte A) p) => p.R > 215 && p.G is >= 175 and <= 230 && p.B < 120;
    private static bool Dark((byte R, byte G, byte B, byte A) p) => p.R < 45 && p.G < 45 && p.B < 50;

    [SkippableFact]
    public void The_players_place_floats_above_its_car_in_yellow_rimmed_in_dark_and_grows_with_the_window()
    {
        // The test display is 1280x1024: the two windows are the game's own and half of it.
        var small = Grid("270x480");
        var big = Grid("540x960");
        var a = small.Find(PlayerYellow);
        var b = big.Find(PlayerYellow);
        Assert.True(a.Count > 40, $"{a.Count} yellow label pixels at 270x480");
        // On the grid the player stands on the centre line, below the cars ahead.
        Assert.InRange(a.X / small.Width, 0.4, 0.6);
        Assert.InRange(a.Y / small.Height, 0.15, 0.55);
        Assert.InRange(b.X / big.Width, a.X / small.Width - 0.03, a.X / small.Width + 0.03);
        Assert.InRange(b.Y / big.Height, a.Y / small.Height - 0.03, a.Y / small.Height + 0.03);
        // Twice the window, twice the letters: four times the pixels.
        Assert.True(big.Width == 540 && big.Height == 960 && small.Width == 270, $"the windows are {small.Width}x{small.Height} and {big.Width}x{big.Height}");
        Assert.InRange((double)b.Count / a.Count, 2.5, 6.0);

        // The rim: dark pixels hug the letters, in a band just round them.
        int x0 = (int)b.X - 60, y0 = (int)b.Y - 30;
        var rim = big.Find(Dark, x0, y0, 120, 60);
        Assert.True(rim.Count > b.Count / 4, $"{rim.Count} dark rim pixels round {b.Count} yellow ones");
    }
}
