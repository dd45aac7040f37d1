
/*
 * Starts the game as a child process and judges it by exit code, console text and log file. A bad
 * option or --version must leave no log file, the sign that the game did not start. The version
 * test also compares the output with the source tree found by SourceRoot and with its history
 * through Git. The last test finds no display, and there the options decide between going on and
 * failing.
 */
namespace Wingrush.Desktop.Tests;

/// <summary>The host process on command lines and machines where no window opens.</summary>
public class ProcessTests
{
    [Theory]
    [InlineData("--size 0x0", "--size")]
    [InlineData("--frames -3", "--frames must be at least 1")]
    [InlineData("--scene 0", "boot scene")]
    [InlineData("--scene Nowhere", "no scene named 'Nowhere'")]
    [InlineData("--screenshot shot.bmp", ".png")]
    [InlineData("--turbo", "Unknown option '--turbo'")]
    public void A_bad_command_line_exits_with_code_2_and_says_why(string args, string message)
    {
        // The text is split at each space, so "--size 0x0" arrives as two arguments and a value in
        // these rows cannot contain a space.
        using var run = HostRun.Game(null, args.Split(' '));
        Assert.Equal(2, run.ExitCode);
        Assert.Contains(message, run.Errors);
        Assert.Contains("--help", run.Errors);
        Assert.False(File.Exists(run.LogPath), "the game started despite the bad option");
    }

    [Fact]
    public void Help_lists_the_options_and_exits_0()
    {
        using var run = HostRun.Game(null, "--help");
        Assert.Equal(0, run.ExitCode);
        Assert.Contains("--fixed-step", run.Output);
        Assert.Contains("--screenshot", run.Output);
    }

    [Fact]
    public void Version_names_the_project_s_version_and_the_commit_built_and_exits_0()
    {
        using var run = HostRun.Game(null, "--version");
        Assert.Equal(0, run.ExitCode);
        // The anchors make this line the whole output: a version without spaces, then in brackets
        // 7 to 40 lowercase hex digits or the word unknown.
        var line = System.Text.RegularExpressions.Regex.Match(run.Output, @"^Wingrush (\S+) \(([0-9a-f]{7,40}|unknown)\)\r?\n$");
        Assert.True(line.Success, run.Output);
        Assert.False(File.Exists(run.LogPath), "the game started");

        string root = SourceRoot();
        string declared = System.Xml.Linq.XDocument.Load(Path.Combine(root, "Directory.Build.props")).Descendants("Version").Single().Value;
        Assert.Equal(declared, line.Groups[1].Value);
        // Built from a clone, the commit is one of its own (not necessarily HEAD: a later commit
        // may not be built yet).
        if (Git(root, "rev-parse", "--git-dir") == 0)
            Assert.True(Git(root, "cat-file", "-e", line.Groups[2].Value + "^{commit}") == 0, $"'{line.Groups[2].Value}' is no commit of {root}");
    }

    /// <summary>
    /// Climbs from the test binaries' folder until one holds Wingrush.slnx; above the root Parent
    /// is null, which ends the loop and throws.
    /// </summary>
    private static string SourceRoot()
    {
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir != null && !File.Exists(Path.Combine(dir.FullName, "Wingrush.slnx"))) dir = dir.Parent;
        return dir?.FullName ?? throw new DirectoryNotFoundException("no Wingrush.slnx above " + AppContext.BaseDirectory);
    }

    /// <summary>
    /// Returns git's exit code, or -1 when git cannot be started; the version test then skips its
    /// commit check, which needs a 0 first.
    /// </summary>
    private static int Git(string dir, params string[] args)
    {
        var psi = new System.Diagnostics.ProcessStartInfo("git") { WorkingDirectory = dir, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in args) psi.ArgumentList.Add(a);
        try
        {
            using var p = System.Diagnostics.Process.Start(psi)!;
            p.StandardOutput.ReadToEnd();
            p.StandardError.ReadToEnd();
            p.WaitForExit();
            return p.ExitCode;
        }
        catch (System.ComponentModel.Win32Exception) { return -1; } // no git on this machine
    }

    [Theory]
    [InlineData(null)]          // no $DISPLAY at all
    [InlineData(":4242")]       // a display nobody serves
    public void Without_a_display_a_scripted_run_goes_on_but_a_screenshot_is_a_failure(string display)
    {
        using var frames = HostRun.Game(display, "--frames", "30", "--fixed-step", HostRun.FixedStep);
        Assert.Equal(0, frames.ExitCode);
        Assert.Contains("No window: ", frames.Log);
        Assert.Contains("Ran 30 frames", frames.Log);

        // The frame count alone would let the run succeed; the screenshot that cannot be taken
        // turns the exit code to 1.
        using var shot = HostRun.Game(display, "--frames", "5", "--screenshot", "{shot}");
        Assert.Equal(1, shot.ExitCode);
        Assert.Contains("not written", shot.Log);

        // With no --frames the run is not scripted, so the missing window ends it.
        using var play = HostRun.Game(display);
        Assert.Equal(1, play.ExitCode);
        Assert.Contains("No window could be opened", play.Log);
    }
}
