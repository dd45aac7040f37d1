/*
 * Runs the real game against data folders and files prepared to be in its way: a folder another
 * game holds, files that are links to somewhere else, and a screenshot path that can't take data.
 * Each test then judges the run by its exit code, its log or console lines and what is left on
 * disk. The first test starts further games on the same folder, one from inside the callback that
 * runs while the first game is alive and one after that game was killed.
 */
using System.Diagnostics;
using Wingrush.Game.Services;

namespace Wingrush.Desktop.Tests;

/// <summary>The data folder belongs to one running game, and nothing the game writes there leads out of it.</summary>
[System.Runtime.Versioning.SupportedOSPlatform("linux")]
public class DataFolderTests
{
    private static readonly TimeSpan StartWait = TimeSpan.FromSeconds(60);

    [Fact]
    public void A_second_game_on_a_folder_in_use_says_so_and_exits_1_and_a_killed_game_leaves_the_folder_free()
    {
        // Set inside the callback below, so it stays null if the first game exits before the
        // second could be started.
        HostRun second = null;
        int firstId = 0;
        using var first = HostRun.GameWhile(null, (p, run) =>
        {
            firstId = p.Id;
            // The second start must come only once the first game is up, or there would be no
            // holder of the folder to run into.
            var until = DateTime.UtcNow + StartWait;
            while (!p.HasExited && !run.Log.Contains("Running ", StringComparison.Ordinal) && DateTime.UtcNow < until) Thread.Sleep(100);
            if (p.HasExited) return;
            // Five frames are enough: if the folder were wrongly shared, this run would end by
            // itself and log "Ran 5 frames", which is checked for below.
            second = HostRun.Game(null, "--data-dir", run.DataDir, "--frames", "5", "--fixed-step", HostRun.FixedStep);
            p.Kill(); // SIGKILL: the game lets go of nothing itself
        }, "--frames", int.MaxValue.ToString(), "--fixed-step", HostRun.FixedStep);

        Assert.NotNull(second);
        using (second)
        {
            Assert.True(second.ExitCode == 1, second.Describe());
            Assert.Contains($"[error] Data folder '{first.DataDir}' is in use by another Wingrush game (process {firstId}); close that one first", second.Errors);
            Assert.DoesNotContain("Ran 5 frames", second.Errors);
        }
        // Nothing of the refused start reached the running game's log.
        Assert.DoesNotContain("is in use", first.Log);

        // Reuses the folder of the killed game, which had no chance to clean up; a hold that
        // outlived its process would make this start fail like the second.
        using var third = HostRun.Game(null, "--data-dir", first.DataDir, "--frames", "5", "--fixed-step", HostRun.FixedStep);
        Assert.True(third.ExitCode == 0, third.Describe());
        Assert.Contains("Ran 5 frames", third.Errors);
    }

    [Fact]
    public void The_log_and_analytics_files_as_links_out_of_the_folder_leave_their_targets_as_they_were()
    {
        // The random part of the name keeps runs at the same time from sharing a target folder.
        string outside = Path.Combine(Path.GetTempPath(), "wingrush-outside-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(outside);
        string[] names = ["log.txt", ProgressionAnalytics.FileName, EventAnalytics.FileName];
        try
        {
            using var run = HostRun.Game(null, dir =>
            {
                foreach (var name in names)
                {
                    // The targets start with known text, so that an append, an overwrite or an
                    // emptied file would each show up in the comparison after the run.
                    File.WriteAllText(Path.Combine(outside, name), "not the game's\n");
                    File.CreateSymbolicLink(Path.Combine(dir, name), Path.Combine(outside, name));
                }
            }, "--frames", "120", "--fixed-step", HostRun.FixedStep, "--scene", "2", "--ad-fill", "0");

            Assert.True(run.ExitCode == 0, run.Describe());
            foreach (var name in names)
            {
                Assert.Equal("not the game's\n", File.ReadAllText(Path.Combine(outside, name)));
                // The link itself must also survive: replacing it with a plain file would leave
                // the target untouched but still fail here.
                Assert.Equal(Path.Combine(outside, name), new FileInfo(run.PathIn(name)).LinkTarget);
            }
            // The log goes to the console alone, and says why.
            Assert.Contains($"Log file '{run.PathIn("log.txt")}' can't be used ('{run.PathIn("log.txt")}' is a symbolic link to '{Path.Combine(outside, "log.txt")}'", run.Errors);
            Assert.Contains($"Analytics file '{run.PathIn(ProgressionAnalytics.FileName)}' couldn't be written ('{run.PathIn(ProgressionAnalytics.FileName)}' is a symbolic link", run.Errors);
            // Refused log and analytics files cost the game only those files; it still runs all
            // its frames and exits with 0.
            Assert.Contains("Ran 120 frames", run.Errors);
        }
        finally { Directory.Delete(outside, recursive: true); }
    }
}

/// <summary>A screenshot the disk can't take is a failed run, not a written picture.</summary>
[System.Runtime.Versioning.SupportedOSPlatform("linux")]
public class ScreenshotFailureTests : WindowTest
{
    public ScreenshotFailureTests(DisplayFixture display) : base(display) { }

    [SkippableFact]
    public void A_screenshot_onto_a_full_disk_is_an_error_and_exit_code_1()
    {
        // A name ending in .png that leads to a device where every write finds the disk full.
        using var run = HostRun.Game(Display, dir => File.CreateSymbolicLink(Path.Combine(dir, "full.png"), "/dev/full"),
            HostRun.Scripted(5, "--screenshot", "{data}/full.png"));

        // The failed picture alone decides the exit code, as all five frames are still run.
        Assert.True(run.ExitCode == 1, run.Describe());
        // Exactly one error line may name the picture, and it has to carry the system's reason for
        // the failed write.
        Assert.Single(run.LogLines, l => l.StartsWith($"[error] Screenshot '{run.PathIn("full.png")}' not written: ", StringComparison.Ordinal)
            && l.Contains("No space left on device", StringComparison.Ordinal));
        Assert.DoesNotContain("Screenshot written", run.Log);
        Assert.Contains("Ran 5 frames", run.Log);
    }
}
