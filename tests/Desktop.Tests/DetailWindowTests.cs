using System.Text.RegularExpressions;

namespace Wingrush.Desktop.Tests;

/// <summary>
/// Far objects drawn from their coarser copies and the view ending at the fog: the same race frame
/// drawn that way and at full detail (<c>--full-detail</c>) look alike, with fewer triangles drawn.
/// </summary>
public class DetailWindowTests : WindowTest
{
    public DetailWindowTests(DisplayFixture display) : base(display) { }

    private const int JumpFrame = 30, Shot = 60, Frames = Shot + 2;

    // A day track with railings and houses, the night track (glowing windows), the foggiest track.
    [SkippableTheory]
    [InlineData(1)]
    [InlineData(9)]
    [InlineData(12)]
    public void A_race_frame_drawn_by_distance_looks_as_it_does_at_full_detail_with_fewer_triangles(int level)
    {
        var (byDistance, trianglesByDistance) = Run(level);
        var (full, trianglesFull) = Run(level, "--full-detail");
        Assert.Equal(full.Width, byDistance.Width);
        int off = 0;
        for (int y = 0; y < full.Height; y++)
            for (int x = 0; x < full.Width; x++)
            {
                var a = full[x, y]; var b = byDistance[x, y];
                int d = Math.Max(Math.Abs(a.R - b.R), Math.Max(Math.Abs(a.G - b.G), Math.Abs(a.B - b.B)));
                if (d > 24) off++;
            }
        double share = (double)off / (full.Width * full.Height);
        Assert.True(share < 0.01, $"level {level}: {share:P2} of the pixels differ visibly from the full-detail picture");
        Assert.True(trianglesByDistance < trianglesFull * 0.9, $"level {level}: {trianglesByDistance} triangles drawn by distance, {trianglesFull} at full detail");
    }

    private (PngImage Shot, int Triangles) Run(int level, params string[] more)
    {
        var files = new Dictionary<string, string> { [HostRun.ConsentFile] = HostRun.ConsentGiven, ["tap.txt"] = "2 press 540 900\n4 release 540 900\n" };
        using var run = HostRun.Fixture(Display, FixtureProgram.Race, files, HostRun.Scripted(Frames,
            new[] { "--scene", (level + 1).ToString(), "--seed", "1", "--ad-fill", "0", "--input", "{data}/tap.txt",
                "--jump", $"{JumpFrame}:0.4", "--shots", Shot.ToString() }.Concat(more).ToArray()));
        run.AssertSucceeded();
        var m = Regex.Match(run.Log + run.Output, @"(\d+) triangles drawn");
        Assert.True(m.Success, $"no frame summary\n{run.Describe()}");
        return (run.Shot(Shot), int.Parse(m.Groups[1].Value));
    }
}
