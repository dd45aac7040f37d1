using Wingrush.Engine;

namespace Wingrush.Desktop.Tests;

/// <summary>
/// Every level in a real window: a picture of its grid before the start and one from the middle of
/// its race (the field moved on to half-way after the start), each with the player's car painted in
/// a marker colour and found in the middle two thirds of the picture, where the camera keeps it.
/// </summary>
public class LevelWindowTests : WindowTest
{
    public LevelWindowTests(DisplayFixture display) : base(display) { }

    public static IEnumerable<object[]> Levels() => Enumerable.Range(1, 15).Select(k => new object[] { k });

    private const int GridShot = 1, JumpFrame = 30, MidShot = 90, Frames = MidShot + 2;

    [SkippableTheory]
    [MemberData(nameof(Levels))]
    public void A_level_shows_its_grid_and_the_middle_of_its_race_with_the_players_car_in_the_middle_of_the_picture(int level)
    {
        var files = new Dictionary<string, string> { [HostRun.ConsentFile] = HostRun.ConsentGiven, ["tap.txt"] = "2 press 540 900\n4 release 540 900\n" };
        using var run = HostRun.Fixture(Display, FixtureProgram.Race, files, HostRun.Scripted(Frames,
            "--scene", (level + 1).ToString(), "--seed", "1", "--input", "{data}/tap.txt",
            "--jump", $"{JumpFrame}:0.5", "--shots", $"{GridShot},{MidShot}"));
        run.AssertSucceeded();
        Assert.Contains($"Level 'Level {level}:", run.Log);
        Assert.Contains("Jumped ahead", run.Log);

        var grid = run.Shot(GridShot);
        var mid = run.Shot(MidShot);
        foreach (var (shot, when) in new[] { (grid, "on the grid"), (mid, "half-way") })
        {
            var car = shot.Find(Near(MarkedCar.Body));
            Assert.True(car.Count > 2000, $"level {level}, {when}: the car is not in the picture ({car.Count} pixels)");
            Assert.InRange(car.X, shot.Width / 6.0, shot.Width * 5 / 6.0);
            Assert.InRange(car.Y, shot.Height / 6.0, shot.Height * 5 / 6.0);
            // A place, not a blank: the picture holds many colours.
            Assert.True(shot.DistinctColours() > 400, $"level {level}, {when}: only {shot.DistinctColours()} colours");
        }
        // Half-way the scene around the car is another one than at the grid.
        Assert.True(Difference(grid, mid) > 0.05, $"level {level}: the middle of the race looks like its grid");
    }

    private static Func<(byte R, byte G, byte B, byte A), bool> Near(Color c) =>
        p => Math.Abs(p.R - c.r * 255) <= 40 && Math.Abs(p.G - c.g * 255) <= 40 && Math.Abs(p.B - c.b * 255) <= 40;

    // The share of pixels whose colour differs markedly between two pictures of the same size.
    private static double Difference(PngImage a, PngImage b)
    {
        int differ = 0;
        for (int y = 0; y < a.Height; y += 2)
            for (int x = 0; x < a.Width; x += 2)
            {
                var p = a[x, y]; var q = b[x, y];
                if (Math.Abs(p.R - q.R) + Math.Abs(p.G - q.G) + Math.Abs(p.B - q.B) > 60) differ++;
            }
        return differ / (a.Width * a.Height / 4.0);
    }
}
