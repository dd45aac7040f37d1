using Wingrush.Game.Progress;
using Wingrush.Game.Services;

namespace Wingrush.Desktop.Tests;

/// <summary>Ctrl+C and a kill quit the game the way closing its window does.</summary>
public class QuitSignalTests : WindowTest
{
    public QuitSignalTests(DisplayFixture display) : base(display) { }

    [SkippableTheory]
    [InlineData("INT", "SIGINT")]
    [InlineData("TERM", "SIGTERM")]
    // The terminal the game was started from closed.
    [InlineData("HUP", "SIGHUP")]
    public void A_quit_signal_saves_flushes_the_analytics_and_writes_the_summary(string signal, string name)
    {
        // A process started in the background ignores Ctrl+C from birth, and so does the game it starts.
        Skip.If(signal == "INT" && IgnoresSigint(), "this test process ignores SIGINT (started in the background), so the game would too");
        // Signalled in the race: entering it sent an analytics event, which must reach its file.
        using var run = HostRun.GameSignalled(Display, signal, r => r.Log.Contains("' built: ", StringComparison.Ordinal),
            "--seed", "1", "--scene", "2", "--ad-fill", "0", "--trace", "{data}/trace.jsonl");
        Assert.True(run.ExitCode == 0, run.Describe());
        Assert.Contains($"Quitting on {name}, as closing the window would", run.Log);
        Assert.Matches(@"Ran \d+ frames in", run.Log);
        Assert.True(File.Exists(run.PathIn(DataHandler.DefaultFileName)), "no progress was saved\n" + run.Describe());
        string progression = run.PathIn("analytics-progression.jsonl");
        Assert.True(File.Exists(progression) && File.ReadAllText(progression).Contains(AnalyticsEvents.Entered_Gameplay, StringComparison.Ordinal),
            "the analytics were not flushed\n" + run.Describe());
        // The trace ends on a whole line: every frame's line is complete JSON.
        string[] trace = File.ReadAllText(run.PathIn("trace.jsonl")).Split('\n');
        Assert.Equal("", trace[^1]);
        Assert.True(trace.Length > 10, $"{trace.Length - 1} trace lines");
        foreach (var line in trace[..^1]) System.Text.Json.JsonDocument.Parse(line).Dispose();
    }

    // Bit 1 of the ignored-signals mask is SIGINT (signal 2).
    private static bool IgnoresSigint()
    {
        if (!OperatingSystem.IsLinux()) return false;
        var line = File.ReadLines("/proc/self/status").FirstOrDefault(l => l.StartsWith("SigIgn:", StringComparison.Ordinal));
        return line != null && (Convert.ToUInt64(line["SigIgn:".Length..].Trim(), 16) & 0x2) != 0;
    }
}
