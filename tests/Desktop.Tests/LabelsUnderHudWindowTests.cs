using Wingrush.Desktop.Tests.Fixtures;

namespace Wingrush.Desktop.Tests;

/// <summary>
/// The place labels against the interface, drawn by the real window at 540 x 960: none shows
/// through a translucent bar, a far one straight behind a near one gives way to it, one too
/// small to read is left out, and one in the clear is drawn.
/// </summary>
public class LabelsUnderHudWindowTests : WindowTest
{
    public LabelsUnderHudWindowTests(DisplayFixture display) : base(display) { }

    [SkippableFact]
    public void Labels_are_drawn_under_the_hud_and_a_far_one_gives_way_to_a_near_one()
    {
        using var run = HostRun.Fixture(Display, "labels", HostRun.Scripted(5, "--size", "540x960", "--screenshot", "{shot}"));
        run.AssertSucceeded();
        var shot = run.Screenshot();
        TestPictures.Keep(run.ScreenshotPath, "labels under the HUD");
        Assert.Equal(540, shot.Width);
        const float half = 0.5f; // window pixels per canvas pixel

        // The bar over black: its own dark shade only, no letters through it.
        int left = (int)((540f + LabelsScene.BarAt.X - LabelsScene.BarSize.X / 2f) * half), top = (int)((960f - LabelsScene.BarAt.Y - LabelsScene.BarSize.Y / 2f) * half);
        var lit = shot.Find(p => Math.Max(p.R, Math.Max(p.G, p.B)) > 40, left, top, (int)(LabelsScene.BarSize.X * half), (int)(LabelsScene.BarSize.Y * half));
        Assert.True(lit.Count == 0, $"{lit.Count} lit pixels inside the bar, about ({lit.X:0}, {lit.Y:0}): a label shows through it");
        Assert.True(shot.Find(p => p.R is > 5 and < 40 && p.B > p.R, left + 4, top + 4, 20, 20).Count > 300, "the bar itself is not drawn");

        bool White((byte R, byte G, byte B, byte A) p) => p.R > 220 && p.G > 220 && p.B > 220;
        var clear = shot.Find(White, (int)(LabelsScene.ClearAt.X * half) - 80, (int)(LabelsScene.ClearAt.Y * half) - 40, 160, 80);
        Assert.True(clear.Count > 150, $"the label in the clear has {clear.Count} white pixels");

        // The near green one is drawn; the far magenta one behind it is not, nor the tiny blue one.
        var near = shot.Find(p => p.G > 200 && p.R < 100 && p.B < 100, (int)(LabelsScene.PairAt.X * half) - 80, (int)(LabelsScene.PairAt.Y * half) - 40, 160, 80);
        Assert.True(near.Count > 150, $"the near label has {near.Count} green pixels");
        var far = shot.Find(p => p.R > 150 && p.B > 150 && p.G < 100);
        Assert.True(far.Count == 0, $"{far.Count} magenta pixels: the far label is drawn over the near one");
        var tiny = shot.Find(p => p.B > 150 && p.R < 80 && p.G < 80);
        Assert.True(tiny.Count == 0, $"{tiny.Count} blue pixels: the label too small to read is drawn");
    }

    // Level 1 four seconds into the race: the player's own label, clear of every panel, is drawn;
    // the picture shows the far cars' labels up by the progress bar left out rather than seen through it.
    [SkippableFact]
    public void In_a_race_the_players_label_clear_of_the_hud_is_drawn()
    {
        using var run = HostRun.Fixture(Display, FixtureProgram.Race,
            new Dictionary<string, string> { [HostRun.ConsentFile] = HostRun.ConsentGiven, ["input.txt"] = "5 press 540 900\n7 release 540 900\n" },
            HostRun.Scripted(252, "--seed", "1", "--scene", "2", "--input", "{data}/input.txt", "--shots", "250"));
        run.AssertSucceeded();
        TestPictures.Keep(run.ShotPath(250), "labels under the HUD in a race");
        var shot = run.Shot(250);
        // The player's label is yellow (#FFD23F), between the HUD's band and the car.
        var own = shot.Find(p => p.R > 215 && p.G is >= 175 and <= 230 && p.B < 120, 0, 130, shot.Width, 300);
        Assert.True(own.Count > 40, $"{own.Count} yellow pixels of the player's label");
    }
}
