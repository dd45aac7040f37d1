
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

    [Theory]
    [InlineData(null)]          // no $DISPLAY at all
    [InlineData(":4242")]       // a display nobody serves
    public void Without_a_display_a_scripted_run_goes_on_but_a_screenshot_is_a_failure(string display)
    {
        using var frames = HostRun.Game(display, "--frames", "30", "--fixed-step", HostRun.FixedStep);
        Assert.Equal(0, frames.ExitCode);
        Assert.Contains("No window: ", frames.Log);
        Assert.Contains("Ran 30 frames", frames.Log);

        using var shot = HostRun.Game(display, "--frames", "5", "--screenshot", "{shot}");
        Assert.Equal(1, shot.ExitCode);
        Assert.Contains("not written", shot.Log);

        using var play = HostRun.Game(display);
        Assert.Equal(1, play.ExitCode);
        Assert.Contains("No window could be opened", play.Log);
    }
}
