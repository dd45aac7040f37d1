/*
 * Starts the game through HostRun under adverse conditions and judges each run by its exit code
 * and by what it wrote to the log or the console. Callbacks prepare a case before the start: one
 * edits the process start info, another fills the data folder. Code 2 means a refused input file,
 * 1 a failed trace or no window to play in, and 0 a run that got through regardless. Window size
 * limits are checked as plain arithmetic in WindowSize.Fit and again with a real window.
 */
using System.Diagnostics;

namespace Wingrush.Desktop.Tests;

/// <summary>
/// The host process on hostile input and hostile machines: it ends with a clear message and an
/// exit code, never a crash, a hang or a runaway allocation.
/// </summary>
[System.Runtime.Versioning.SupportedOSPlatform("linux")]
public class HostFaultTests
{
    private const string NoPermission = "no read permission", Fifo = "a FIFO", Huge = "a 65 MB file";

    /// <summary>
    /// Needs mkfifo on the PATH. Its exit code is asserted so that a failed setup shows up here and
    /// not as a puzzling result of the run.
    /// </summary>
    private static void MakeFifo(string path)
    {
        using var p = Process.Start(new ProcessStartInfo("mkfifo", [path]) { UseShellExecute = false })!;
        p.WaitForExit();
        Assert.Equal(0, p.ExitCode);
    }

    [Theory]
    [InlineData(NoPermission, "is denied")]
    [InlineData(Fifo, "is a FIFO, not a regular file")]
    [InlineData(Huge, "more than the")]
    public void An_input_file_that_cant_be_read_ends_the_run_with_code_2_and_says_why(string way, string reason)
    {
        // The setup callback fills this in, since it is the one handed the data folder; the
        // assertion after the run needs the full path to match the message.
        string input = null;
        using var run = HostRun.GameWith(psi =>
        {
            // Mode bits don't hold back root, so this case goes through HostRun.AsNobody, with the
            // data folder taken from the argument after --data-dir.
            if (way == NoPermission) HostRun.AsNobody(psi, psi.ArgumentList[psi.ArgumentList.IndexOf("--data-dir") + 1]);
        }, null, dir =>
        {
            input = Path.Combine(dir, "input.txt");
            switch (way)
            {
                case NoPermission:
                    File.WriteAllText(input, "5 press 540 600\n");
                    File.SetUnixFileMode(input, UnixFileMode.None);
                    break;
                case Fifo: MakeFifo(input); break;
                case Huge:
                    // This makes 67,108,865 bytes, one past 64 MiB, by setting the length without
                    // writing any content.
                    using (var f = File.Create(input)) f.SetLength((64 << 20) + 1);
                    break;
            }
        }, "--frames", "5", "--fixed-step", HostRun.FixedStep, "--input", "{data}/input.txt");

        Assert.True(run.ExitCode == 2, run.Describe());
        Assert.Contains($"Input file '{input}' couldn't be read", run.Log);
        Assert.Contains(reason, run.Log);
    }

    [Fact]
    public void Input_from_a_device_is_refused_before_anything_is_read()
    {
        // /dev/zero never reaches an end and reports no useful length, so reading it until it
        // stops would hang; the message has to name the kind of file instead.
        using var run = HostRun.Game(null, "--frames", "5", "--fixed-step", HostRun.FixedStep, "--input", "/dev/zero");
        Assert.True(run.ExitCode == 2, run.Describe());
        Assert.Contains("Input file '/dev/zero' couldn't be read: '/dev/zero' is a character device, not a regular file", run.Log);
    }

    [Fact]
    public void A_trace_onto_a_full_disk_is_an_error_and_exit_code_1_and_the_run_still_ends_cleanly()
    {
        // /dev/full can be opened but fails writes with "no space left", so the error comes while
        // the trace is being written, not when it is opened.
        using var run = HostRun.Game(null, "--frames", "200", "--fixed-step", HostRun.FixedStep, "--trace", "/dev/full");

        Assert.True(run.ExitCode == 1, run.Describe());
        // One line for the whole run: the failure must not be logged again for each of the 200
        // frames.
        Assert.Single(run.LogLines, l => l.Contains("Trace file '/dev/full' couldn't be written"));
        Assert.Contains("Ran 200 frames", run.Log);
        Assert.DoesNotContain("Unhandled exception", run.Errors);
    }

    [Fact]
    public void Saved_files_and_a_log_that_are_FIFOs_neither_block_the_start_nor_get_replaced()
    {
        using var run = HostRun.Game(null, dir =>
        {
            // Opening a FIFO to read normally blocks until someone opens the other end, and
            // nothing here does, so a plain open at the start would hang the run.
            MakeFifo(Path.Combine(dir, "progress.dat"));
            MakeFifo(Path.Combine(dir, "settings.json"));
            MakeFifo(Path.Combine(dir, "log.txt"));
        }, "--frames", "30", "--fixed-step", HostRun.FixedStep);

        // The log is a FIFO too, so what the game says goes to the console.
        Assert.True(run.ExitCode == 0, $"exit code {run.ExitCode}\n{run.Errors}");
        Assert.Contains("Log file '" + run.PathIn("log.txt") + "' can't be used", run.Errors);
        Assert.Contains("Progress file '" + run.PathIn("progress.dat") + "' can't be read", run.Errors);
        Assert.Contains("Settings file '" + run.PathIn("settings.json") + "' can't be read", run.Errors);
        foreach (var name in new[] { "progress.dat", "settings.json", "log.txt" })
        {
            // Still not a regular file after the run, so saving didn't put a new file in the
            // FIFO's place.
            Assert.Equal(Wingrush.Engine.FileKind.NotRegular, Wingrush.Engine.SafeFile.Probe(run.PathIn(name), out _));
            // Nor was it copied or moved aside under the .damaged name.
            Assert.False(File.Exists(run.PathIn(name + ".damaged")), name);
        }
    }

    [Fact]
    public void Only_a_wayland_display_is_no_window_said_plainly_not_a_crash()
    {
        // Names a Wayland display in the environment, while both runs below pass no display of
        // their own.
        static void Wayland(ProcessStartInfo psi) => psi.Environment["WAYLAND_DISPLAY"] = "wayland-0";

        // With a frame count the run can do its work without a window, so it still ends with 0.
        using var frames = HostRun.GameWith(Wayland, null, null, "--frames", "10", "--fixed-step", HostRun.FixedStep);
        Assert.True(frames.ExitCode == 0, frames.Describe());
        Assert.Contains("No window: only a Wayland display", frames.Log);
        Assert.Contains("Ran 10 frames", frames.Log);

        // Without a frame count the game is there to be played, so having no window is a failure.
        using var play = HostRun.GameWith(Wayland, null, null);
        Assert.True(play.ExitCode == 1, play.Describe());
        Assert.Contains("No window could be opened", play.Log);
    }

    [SkippableFact]
    public void A_display_raylib_cant_draw_on_ends_with_the_no_window_message_and_code_1_not_a_crash()
    {
        Skip.If(DisplayFixture.FindOnPath("Xvfb") == null, "no Xvfb on PATH (install the xvfb package)");
        // The display answers, so the host's own check passes, but it has no OpenGL for raylib's window.
        var (server, display) = DisplayFixture.StartXvfb("-extension", "GLX");
        try
        {
            using var run = HostRun.Game(display, "--frames", "10", "--fixed-step", HostRun.FixedStep);
            Assert.True(run.ExitCode == 1, run.Describe());
            Assert.Contains("No window could be opened: raylib could not start the display", run.Errors);
        }
        finally { DisplayFixture.Stop(server); }
    }

    [Fact]
    public void A_window_larger_than_any_screen_is_opened_smaller_and_says_so()
    {
        // The last two arguments are the screen's size, and 0, 0 means it isn't known; then
        // MaxSide alone limits the window.
        var fit = WindowSize.Fit(16384, 16384, 0, 0);
        Assert.Equal((WindowSize.MaxSide, WindowSize.MaxSide), fit);
        // The shape is kept and the tighter side decides: 1024 / 1920 scales 1080 to 576. In the
        // next case the width decides: 1280 / 16000 is 0.08, and 9000 becomes 720.
        Assert.Equal((576, 1024), WindowSize.Fit(1080, 1920, 1280, 1024));
        Assert.Equal((1280, 720), WindowSize.Fit(16000, 9000, 1280, 1024));
        // Null means the size asked for can stay as it is, whether it fits a known screen or, as
        // below, the screen is unknown.
        Assert.Null(WindowSize.Fit(540, 960, 1280, 1024));
        Assert.Null(WindowSize.Fit(540, 960, 0, 0));
    }
}

/// <summary>The window size cap with a real window under Xvfb.</summary>
public class WindowSizeCapTests : WindowTest
{
    public WindowSizeCapTests(DisplayFixture display) : base(display) { }

    [SkippableFact]
    public void A_huge_window_is_capped_to_the_screen_and_the_log_says_so()
    {
        // 16384 is the largest side the option parser accepts, so the request gets past it and the
        // window code has to do the limiting, first to 4096 and then to the screen.
        using var run = HostRun.Game(Display, HostRun.Scripted(5, "--size", "16384x16384", "--screenshot", "{shot}"));

        run.AssertSucceeded();
        Assert.Contains("Window 16384x16384 is larger than any screen; opening it at 4096x4096", run.Log);
        // The final size depends on the display's screen, so it is read from the log and reused in
        // the checks below.
        var made = System.Text.RegularExpressions.Regex.Match(run.Log, @"doesn't fit the \d+x\d+ screen; made (\d+)x(\d+)");
        Assert.True(made.Success, "no line about fitting the screen");
        var shot = run.Screenshot();
        Assert.True(shot.Width <= 4096 && shot.Height <= 4096, $"{shot.Width}x{shot.Height}");
        // The window's line and its canvas are those of the size it was made, not the one asked for.
        string size = $"{made.Groups[1].Value}x{made.Groups[2].Value}";
        Assert.Contains($"Window {size}, canvas ", run.Log);
        Assert.Contains($" in {size}", run.Log);
    }
}
