using System.Text.Json;

namespace Wingrush.Desktop.Tests;

/// <summary>The frame log (--frame-log): one line a frame of what it cost, read from outside the game.</summary>
public class FrameLogWindowTests : WindowTest
{
    public FrameLogWindowTests(DisplayFixture display) : base(display) { }

    private sealed record Line(long Frame, double Ms, double StepMs, double DrawMs, long AllocBytes, int Gcs, string Scene);

    private static List<Line> Read(string path) =>
        File.ReadLines(path).Select(l =>
        {
            var e = JsonDocument.Parse(l).RootElement;
            return new Line(e.GetProperty("frame").GetInt64(), e.GetProperty("ms").GetDouble(), e.GetProperty("stepMs").GetDouble(),
                e.GetProperty("drawMs").GetDouble(), e.GetProperty("allocBytes").GetInt64(), e.GetProperty("gcs").GetInt32(),
                e.GetProperty("scene").GetString());
        }).ToList();

    [SkippableFact]
    public void Boot_to_menu_writes_a_line_for_every_frame_with_its_scene_and_the_load_in_the_frame_that_built_the_menu()
    {
        const int frames = 560; // the loading screen's eight seconds, then the menu
        using var run = HostRun.Game(Display, Files((HostRun.ConsentFile, HostRun.ConsentGiven)),
            HostRun.Scripted(frames, "--seed", "1", "--ad-fill", "0", "--frame-log", "{data}/frames.jsonl"));
        run.AssertSucceeded();
        var log = Read(run.PathIn("frames.jsonl"));

        Assert.Equal(Enumerable.Range(0, frames).Select(i => (long)i), log.Select(l => l.Frame));
        Assert.All(log, l =>
        {
            Assert.True(l.StepMs >= 0 && l.DrawMs > 0 && l.AllocBytes >= 0 && l.Gcs >= 0, $"frame {l.Frame}: {l}");
            // The whole frame holds its step and its drawing (rounded to a microsecond each).
            Assert.True(l.Ms + 0.002 >= l.StepMs + l.DrawMs, $"frame {l.Frame}: {l}");
        });

        // One change of scene, at the end of the frame that loaded the menu: that frame's line names
        // the menu and carries the build's allocations, far above a loading-screen frame's.
        Assert.Equal("Boot", log[0].Scene);
        int menu = log.FindIndex(l => l.Scene == "Menu");
        Assert.InRange(menu, 470, 490);
        Assert.All(log.Skip(menu), l => Assert.Equal("Menu", l.Scene));
        Assert.All(log.Take(menu), l => Assert.Equal("Boot", l.Scene));
        long loadingFrame = log.Skip(60).Take(menu - 60).Max(l => l.AllocBytes);
        Assert.True(log[menu].AllocBytes > 100_000 && log[menu].AllocBytes > 20 * loadingFrame,
            $"the menu's build allocated {log[menu].AllocBytes} bytes, a loading-screen frame up to {loadingFrame}");

        // The loading screen's seconds compiled the game's methods on a thread of their own.
        var warmUp = System.Text.RegularExpressions.Regex.Match(run.Log, @"JIT warm-up: (\d+) methods compiled");
        Assert.True(warmUp.Success && int.Parse(warmUp.Groups[1].Value) > 1000, "no JIT warm-up behind the loading screen\n" + run.Describe());
    }

    [Fact]
    public void Without_a_window_the_log_still_has_every_step_and_onto_a_full_disk_it_is_an_error()
    {
        using (var run = HostRun.Game(null, "--frames", "40", "--fixed-step", HostRun.FixedStep, "--scene", "2", "--frame-log", "{data}/frames.jsonl"))
        {
            run.AssertSucceeded();
            var log = Read(run.PathIn("frames.jsonl"));
            Assert.Equal(Enumerable.Range(0, 40).Select(i => (long)i), log.Select(l => l.Frame));
            Assert.All(log, l => Assert.Equal(0, l.DrawMs));
            Assert.All(log.Skip(1), l => Assert.Equal("Level1", l.Scene));
        }
        using (var full = HostRun.Game(null, "--frames", "200", "--fixed-step", HostRun.FixedStep, "--frame-log", "/dev/full"))
        {
            Assert.True(full.ExitCode == 1, full.Describe());
            Assert.Single(full.LogLines, l => l.Contains("Frame log '/dev/full' couldn't be written"));
            Assert.Contains("Ran 200 frames", full.Log);
        }
    }
}
