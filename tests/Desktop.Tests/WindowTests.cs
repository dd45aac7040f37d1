using System.Numerics;
using Wingrush.Desktop.Rendering;
using Wingrush.Engine;

namespace Wingrush.Desktop.Tests;

/// <summary>
/// The real host in its own process, in a real window (under Xvfb when there is no display),
/// checked on its screenshots and its log.
/// </summary>
public class WindowTests : WindowTest
{
    public WindowTests(DisplayFixture display) : base(display) { }

    /// <summary>
    /// Adds the screenshot option after the test's own, so every run started here leaves a picture.
    /// </summary>
    private HostRun Fixture(string scene, int frames, params string[] more) =>
        HostRun.Fixture(Display, scene, HostRun.Scripted(frames, more.Concat(new[] { "--screenshot", "{shot}" }).ToArray()));

    [SkippableFact]
    public void The_game_runs_its_first_level_and_quits_cleanly()
    {
        using var run = HostRun.Game(Display, HostRun.Scripted(120, "--scene", "2", "--screenshot", "{shot}"));
        run.AssertSucceeded();
        var shot = run.Screenshot();
        Assert.Equal((540, 960), (shot.Width, shot.Height));
        Assert.True(shot.DistinctColours() > 1, "the picture is one flat colour");

        var log = run.LogLines;
        Assert.Contains(log, l => l.StartsWith("Font: ", StringComparison.Ordinal));
        Assert.Contains(log, l => l.StartsWith("Ran 120 frames", StringComparison.Ordinal));
        // The scene is drawn for 120 frames, so a warning repeated per frame would show up here.
        Assert.True(log.Count(l => l.Contains("No camera in scene", StringComparison.Ordinal)) <= 1, "the missing camera is logged more than once");
        // With or without a sound device, exactly one line about it, and none of the sound library's own noise.
        Assert.Single(log, l => l.Contains("audio device", StringComparison.OrdinalIgnoreCase));
        Assert.DoesNotContain("ALSA lib", run.Errors);
    }

    [SkippableTheory]
    [InlineData("mirror")]
    [InlineData("mirror-turned")]
    public void What_is_right_of_the_camera_is_drawn_right_and_faces_turned_away_are_not_drawn(string scene)
    {
        using var run = Fixture(scene, 20);
        run.AssertSucceeded();
        var shot = run.Screenshot();

        var red = shot.Find(IsColour(255, 0, 0));
        var blue = shot.Find(IsColour(0, 0, 255));
        var green = shot.Find(IsColour(0, 255, 0));
        // Comes before the position checks, because a colour that is missing has a NaN centroid
        // and would give a confusing message.
        Assert.True(red.Count > 1000 && blue.Count > 1000 && green.Count > 1000, $"quads missing: red {red.Count}, blue {blue.Count}, green {green.Count}");
        Assert.True(red.X > shot.Width / 2.0, $"the quad at the camera's right is at x = {red.X:F0}");
        Assert.True(blue.X < shot.Width / 2.0, $"the quad at the camera's left is at x = {blue.X:F0}");
        // Rows count from the top, so above the middle means a smaller y.
        Assert.True(green.Y < shot.Height / 2.0, $"the quad above is at y = {green.Y:F0}");
        // Magenta belongs to the face turned away; a single pixel of it means that culling is off
        // or reversed.
        Assert.Equal(0, shot.Find(IsColour(255, 0, 255)).Count);

        // And where the view math says: the middle of the quad above, (0, 4) seen from 10 back.
        var view = new ViewInfo(new Vector3(0, 0, -10), Quaternion.Identity, 60f, 0.3f, 1000f, new Vector4(0, 0, 1, 1));
        // The height of 4 at distance 10 gives 0.4 * 1.732 = 0.693, canvas y = 960 + 0.693 * 960 =
        // 1625, and window y = (1920 - 1625) / 2, about 147.
        Assert.True(view.WorldToCanvas(new Vector3(0, 4, 0), out var canvas));
        var expected = CanvasLayout.Fit(540, 960).CanvasToWindow(canvas);
        Assert.InRange(green.X, expected.X - 2, expected.X + 2);
        Assert.InRange(green.Y, expected.Y - 2, expected.Y + 2);
    }

    [SkippableFact]
    public void Effects_drawn_with_raylibs_shapes_in_world_coordinates_land_on_the_same_sides()
    {
        using var run = Fixture("layer", 10);
        run.AssertSucceeded();
        var shot = run.Screenshot();
        var red = shot.Find(IsColour(255, 0, 0));
        var blue = shot.Find(IsColour(0, 0, 255));
        var green = shot.Find(IsColour(0, 255, 0));
        // The same sides as for the mesh quads, so shapes and meshes must agree on which way is
        // right and up.
        Assert.True(red.Count > 1000 && blue.Count > 1000 && green.Count > 1000, $"shapes missing: red {red.Count}, blue {blue.Count}, green {green.Count}");
        Assert.True(red.X > shot.Width / 2.0 && blue.X < shot.Width / 2.0 && green.Y < shot.Height / 2.0,
            $"red at x {red.X:F0}, blue at x {blue.X:F0}, green at y {green.Y:F0}");
    }

    [SkippableFact]
    public void A_window_of_another_shape_letterboxes_the_canvas()
    {
        using var run = Fixture("mirror", 10, "--size", "800x600");
        run.AssertSucceeded();
        var shot = run.Screenshot();
        Assert.Equal((800, 600), (shot.Width, shot.Height));
        // A 9:16 canvas in a height of 600 is about 337 wide, which leaves a bar of roughly 231 on
        // either side.
        var layout = CanvasLayout.Fit(800, 600);
        // The count must equal the bar's whole area, so one pixel drawn outside the canvas fails
        // it.
        Assert.Equal(layout.X * 600, shot.Find(IsColour(0, 0, 0), 0, 0, layout.X, 600).Count);
        int right = layout.X + layout.Width;
        Assert.Equal((800 - right) * 600, shot.Find(IsColour(0, 0, 0), right, 0, 800 - right, 600).Count);
        // Black inside the canvas would mean that a bar reaches into it; the scene's own picture
        // has no black.
        Assert.Equal(0, shot.Find(IsColour(0, 0, 0), layout.X, 0, layout.Width, 600).Count);
        var red = shot.Find(IsColour(255, 0, 0));
        Assert.InRange(red.X, layout.X + layout.Width / 2.0, right);
    }

    [SkippableFact]
    public void A_camera_viewport_draws_only_its_part_of_the_canvas()
    {
        using var run = Fixture("viewport", 5);
        run.AssertSucceeded();
        var shot = run.Screenshot();
        // Exact areas again: the upper half is all green and the lower half all black, with no row
        // of overlap at y = 480.
        Assert.Equal(540 * 480, shot.Find(IsColour(0, 255, 0), 0, 0, 540, 480).Count);
        Assert.Equal(540 * 480, shot.Find(IsColour(0, 0, 0), 0, 480, 540, 480).Count);
    }

    [SkippableTheory]
    [InlineData("speed-on", true)]
    [InlineData("speed-off", false)]
    public void At_speed_streaks_rush_by_at_the_edges_and_a_car_moving_sideways_leaves_no_ghost_copies(string scene, bool streaks)
    {
        // The quad jumps from side to side every frame; at frame 30 it is on the right.
        using var run = Fixture(scene, 30);
        run.AssertSucceeded();
        var shot = run.Screenshot();
        // The quad's two places mirror each other about the middle, 270 + 124 = 394 and 270 - 124
        // = 146. The one it has just left must be fully black.
        AssertColour((255, 255, 255), shot[394, 480], 2);
        AssertColour((0, 0, 0), shot[146, 480], 0);
        // Nothing but the quad (and the streaks) on black: count lit pixels outside the middle of the view.
        int outer = 0, inner = 0;
        // Every second pixel each way is enough and reads a quarter of the picture.
        for (int y = 0; y < 960; y += 2)
        for (int x = 0; x < 540; x += 2)
        {
            var (r, g, b, _) = shot[x, y];
            if (r + g + b == 0) continue;
            double d = Math.Sqrt((x - 270.0) * (x - 270.0) + (y - 480.0) * (y - 480.0));
            // The box of 90 around the quad reaches at most 232 from the centre, so the quad
            // itself never counts as a streak at the edges.
            if (d > 240) outer++;
            else if (Math.Abs(x - 394) > 90 || Math.Abs(y - 480) > 90) inner++;
        }
        // Holds with streaks on as well: they must keep out of the middle, where a lit pixel would
        // be a ghost copy.
        Assert.Equal(0, inner);
        if (streaks) Assert.True(outer > 100, $"{outer} lit pixels at the edges");
        else Assert.Equal(0, outer);
    }

    [SkippableFact]
    public void Transparent_surfaces_are_blended_from_the_back_to_the_front()
    {
        using var run = Fixture("transparent", 5);
        run.AssertSucceeded();
        // Half red over black is (128, 0, 0), and half blue over that is (64, 0, 128). Blended in
        // the other order the pixel would be (128, 0, 64), far beyond the tolerance.
        var shot = run.Screenshot();
        // Far red at half alpha over black, then near blue at half alpha over that.
        AssertColour((64, 0, 128), shot[270, 480], 4);
        // Only the red surface covers this point, so its blending is checked apart from the order.
        AssertColour((128, 0, 0), shot[270, 300], 4);
    }

    [SkippableFact]
    public void Fog_light_and_vertex_colours_shade_as_set()
    {
        // Drawn whole (--full-detail): past the fog's end the shader gives the fog's colour.
        using var run = Fixture("shading", 5, "--full-detail");
        run.AssertSucceeded();
        var shot = run.Screenshot();
        AssertColour((51, 204, 51), shot[60, 480], 3);     // past the fog's end: the fog colour
        AssertColour((255, 255, 255), shot[480, 480], 0);  // same distance, material ignores fog
        // Lit: (1, 0.5, 1) x (ambient 0.2 + sun 0.5 x full Lambert).
        AssertColour((179, 90, 179), shot[270, 250], 3);

        // As the game draws: the view ends at the fog's end for what the fog covers, so the fogged
        // quad is left out (the background shows); the one that ignores fog is still drawn.
        using var game = Fixture("shading", 5);
        game.AssertSucceeded();
        var drawn = game.Screenshot();
        AssertColour((0, 0, 0), drawn[60, 480], 0);
        AssertColour((255, 255, 255), drawn[480, 480], 0);
        AssertColour((179, 90, 179), drawn[270, 250], 3);
    }

    [SkippableTheory]
    [InlineData("mesh-update", 0, 255, 0)]   // recoloured at frame 5: uploaded again
    [InlineData("big-mesh", 255, 235, 4)]    // more vertices than 16-bit indices reach
    public void Meshes_are_drawn_as_they_are_now(string scene, int r, int g, int b)
    {
        // Twelve frames leave time for the change at frame 5 to reach the last picture. For the
        // big mesh, 16-bit indices address at most 65536 vertices.
        using var run = Fixture(scene, 12);
        run.AssertSucceeded();
        AssertColour((r, g, b), run.Screenshot()[270, 480], 3);
    }

    [SkippableFact]
    public void Objects_sharing_a_mesh_are_each_drawn_in_place_and_lit_as_turned()
    {
        using var run = Fixture("instanced", 5);
        run.AssertSucceeded();
        var shot = run.Screenshot();
        var view = new ViewInfo(new Vector3(0, 0, -10), Quaternion.Identity, 60f, 0.3f, 1000f, new Vector4(0, 0, 1, 1));
        var layout = CanvasLayout.Fit(540, 960);
        // Facing the sun: 0.2 ambient + 0.5 sun; turned 30 degrees: 0.2 + 0.5 cos 30.
        int[] expected = { 179, 179, 179, 161, 179 };
        // expected goes in step with RowX, so a quad added to the row needs a grey here too. The
        // turned one is (0.2 + 0.5 * 0.866) * 255 = 161.
        for (int i = 0; i < FixtureScenes.RowX.Length; i++)
        {
            view.WorldToCanvas(new Vector3(FixtureScenes.RowX[i], 0f, 0f), out var canvas);
            var at = layout.CanvasToWindow(canvas);
            int grey = expected[i];
            AssertColour((grey, grey, grey), shot[(int)at.X, (int)at.Y], 3);
        }
        Assert.Equal(0, shot.Find(p => p.R > 0, 0, 0, 540, 400).Count); // nothing drawn anywhere else above the row
    }

    [SkippableFact]
    public void Frames_run_out_like_closing_the_window_and_the_game_can_quit_first()
    {
        // Running out of frames must give the same single quit notification as a quit by the game.
        using (var byFrames = Fixture("mirror", 20))
        {
            byFrames.AssertSucceeded();
            Assert.Single(byFrames.LogLines, l => l.StartsWith("Quit notification", StringComparison.Ordinal));
            Assert.Contains("Quit notification at frame 20", byFrames.Log);
        }
        // 100 frames are allowed but the scene quits at 10, so the log must show the smaller
        // number.
        using var byGame = Fixture("quit-at-10", 100);
        byGame.AssertSucceeded();
        Assert.Single(byGame.LogLines, l => l.StartsWith("Quit notification", StringComparison.Ordinal));
        Assert.Contains("Quit notification at frame 10", byGame.Log);
        Assert.Contains("Ran 10 frames", byGame.Log);
        Assert.True(File.Exists(byGame.ScreenshotPath), "the last frame's picture is written when the game quits first");
    }

    [SkippableFact]
    public void A_scripted_run_draws_the_same_pictures_every_time()
    {
        using var first = Fixture("bench", 45);
        using var second = Fixture("bench", 45);
        first.AssertSucceeded();
        second.AssertSucceeded();
        // Compares the files byte for byte, so there is no tolerance for timing or randomness that
        // leaks into a scripted run.
        Assert.Equal(File.ReadAllBytes(first.ScreenshotPath), File.ReadAllBytes(second.ScreenshotPath));
        // Two blank pictures would be equal as well, so the scene must have drawn something
        // varied.
        Assert.True(first.Screenshot().DistinctColours() > 20);
    }

    /// <summary>
    /// Allows 2 a channel for rounding and ignores alpha, so black also matches (2, 2, 2).
    /// </summary>
    private static Func<(byte R, byte G, byte B, byte A), bool> IsColour(int r, int g, int b) =>
        p => Math.Abs(p.R - r) <= 2 && Math.Abs(p.G - g) <= 2 && Math.Abs(p.B - b) <= 2;

    private static void AssertColour((int R, int G, int B) expected, (byte R, byte G, byte B, byte A) actual, int tolerance)
    {
        // The tolerance is inclusive and applies to each channel alone; 0 asks for the exact
        // colour.
        bool near = Math.Abs(actual.R - expected.R) <= tolerance && Math.Abs(actual.G - expected.G) <= tolerance && Math.Abs(actual.B - expected.B) <= tolerance;
        Assert.True(near, $"expected about {expected}, got ({actual.R}, {actual.G}, {actual.B})");
    }
}
