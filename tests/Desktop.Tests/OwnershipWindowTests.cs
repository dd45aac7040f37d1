using System.Text;
using System.Text.Json;
using Wingrush.Engine;

namespace Wingrush.Desktop.Tests;

/// <summary>
/// Seeded window runs of what a player did to break the race with the mouse and the window: a drag
/// under the consent dialog, a tap on the banner, a full-screen ad over a drag with the window
/// minimised and restored under it, and the start from the grid. The traces show each fault gone.
/// </summary>
public class OwnershipWindowTests : WindowTest
{
    public OwnershipWindowTests(DisplayFixture display) : base(display) { }

    /// <summary>What these tests read of a trace line.</summary>
    private sealed record Step(long Frame, float Distance, float Deviation, bool IsStart, string Modal, bool WorldPointer,
        IReadOnlyList<string> Pause, IReadOnlyList<string> Ads, IReadOnlyList<(float Deviation, bool OnPath)> Cars);

    private static List<Step> Trace(HostRun run)
    {
        var steps = new List<Step>();
        foreach (var r in run.TraceLines())
        {
            var p = r.GetProperty("player");
            steps.Add(new Step(r.GetProperty("frame").GetInt64(),
                p.GetProperty("distanceTravelled").GetSingle(), p.GetProperty("deviation").GetSingle(), p.GetProperty("isStart").GetBoolean(),
                r.GetProperty("modal").ValueKind == JsonValueKind.Null ? null : r.GetProperty("modal").GetString(),
                r.GetProperty("worldPointer").GetBoolean(),
                r.GetProperty("pause").EnumerateArray().Select(e => e.GetString()).ToList(),
                r.GetProperty("ads").EnumerateArray().Select(e => e.GetString()).ToList(),
                r.GetProperty("cars").EnumerateArray().Select(c => (c.GetProperty("deviation").GetSingle(), c.GetProperty("onPath").GetBoolean())).ToList()));
        }
        return steps;
    }

    // A drag as script lines: a move every frame from (x0, y) to (x1, y).
    private static string Drag(int from, int to, float x0, float x1, float y)
    {
        var b = new StringBuilder();
        for (int f = from; f <= to; f++) b.Append($"{f} move {x0 + (x1 - x0) * (f - from) / Math.Max(1, to - from):0.#} {y}\n");
        return b.ToString();
    }

    [SkippableFact]
    public void A_drag_under_the_first_run_consent_dialog_ends_there_and_the_answer_steers_nothing()
    {
        // Consent button centre in canvas pixels (the dialog's upper button).
        const float cx = 540, cy = 825;
        string script = "3 press 540 900\n" + Drag(4, 60, 540, 900, 900) + "70 release 900 900\n" + Drag(80, 120, 900, 1000, 900)
            + $"130 press {cx} {cy}\n" + Drag(131, 140, cx, cx + 360, cy) + $"141 release {cx + 360} {cy}\n" + Drag(150, 180, cx + 360, 1000, 900);
        using var run = HostRun.Game(Display, Files(("drag.txt", script)),
            HostRun.Scripted(200, "--seed", "1", "--scene", "2", "--ad-fill", "0", "--input", "{data}/drag.txt", "--trace", "{data}/trace.jsonl"));
        run.AssertSucceeded();
        var trace = Trace(run);
        int shown = trace.FindIndex(s => s.Modal == "consent");
        Assert.True(shown > 3, $"the dialog never came up over the drag (first at {shown})\n{run.Describe()}");
        Assert.True(trace[shown - 1].WorldPointer, "the finger was not on the race when the dialog came up");
        Assert.True(trace[shown].IsStart);
        // Under the dialog the race stands still; after the answer it is under the pause card and holds
        // no finger: mouse moves with no button, the press on "Consent" and its 360-pixel drag steer nothing.
        float at = trace[shown].Deviation;
        Assert.True(at > 0.05f, $"the drag before the dialog did not steer ({at})");
        // The trace's modal is the screen on top as a frame began, its pause reasons those at the frame's
        // end: the press on "Consent" answered in the frame before the first one with no modal.
        int answered = trace.FindIndex(shown, s => s.Modal == null) - 1;
        Assert.True(answered > shown, "the dialog was never answered");
        for (int i = shown - 1; i < answered; i++)
        {
            Assert.Contains("consent", trace[i].Pause);
            Assert.Equal(trace[shown - 1].Distance, trace[i].Distance);
            Assert.Equal(at, trace[i].Deviation);
        }
        // The drag taken away ends in the race's first running frame (the car takes the deviation it
        // was steering to, as on any release); from then on nothing steers it further.
        at = trace[answered + 1].Deviation;
        for (int i = answered + 1; i < trace.Count; i++)
            Assert.True(trace[i].Deviation <= at + 1e-3f, $"frame {trace[i].Frame}: steered to {trace[i].Deviation} after the dialog (was {at})");
        for (int i = answered; i < trace.Count; i++)
        {
            // The drag's end reaches the race in its first running frame, the one after the answer.
            if (i > answered) Assert.False(trace[i].WorldPointer, $"frame {trace[i].Frame}: the race still holds the finger");
            Assert.Equal(new[] { "player" }, trace[i].Pause);
        }
        Assert.Null(trace[^1].Modal);
        Assert.Contains("\"consent\"", File.ReadAllText(run.PathIn(HostRun.ConsentFile)));
    }

    [SkippableFact]
    public void The_banner_the_ad_over_a_drag_and_the_window_restored_under_it_each_keep_to_their_own()
    {
        const float closeX = 1080 - 36 - 66, closeY = 1920 - 36 - 66;
        int close = 320; // the cross is there InterstitialCloseDelay after the ad opened
        int resume = close + 20;
        string script = $"{resume} key down P\n{resume + 1} key up P\n" + "60 press 540 60\n61 release 540 60\n"                       // the banner
            + "120 press 540 900\n" + Drag(121, 150, 540, 800, 900)                  // the race starts, a drag right, held
            + "200 release 800 900\n" + Drag(205, 230, 800, 1000, 900)               // let go under the ad, then hover
            + $"{close} press {closeX} {closeY}\n{close + 1} release {closeX} {closeY}\n"
            + Drag(close + 10, close + 60, closeX, 1060, 900);                      // hover after the ad
        using var run = HostRun.Fixture(Display, "race-ads", new Dictionary<string, string> { ["script.txt"] = script },
            HostRun.Scripted(close + 100, "--seed", "1", "--input", "{data}/script.txt", "--trace", "{data}/trace.jsonl"));
        run.AssertSucceeded();
        var trace = Trace(run);

        // The banner tap is an ad click only: the race does not start.
        Assert.Contains("Banner ad recorded a click.", run.Log);
        Assert.All(trace.Where(s => s.Frame < 120), s => Assert.False(s.IsStart, $"frame {s.Frame}: the banner tap started the race"));
        Assert.True(trace[121].IsStart);

        // The interstitial over the held drag: the game stands still from its first frame to its close,
        // minimised or not, and the restore leaves it paused.
        int opened = trace.FindIndex(s => s.Ads.Contains("show interstitial"));
        int closed = trace.FindIndex(s => s.Ads.Contains("closed interstitial"));
        Assert.True(opened >= RaceAdsScene.InterstitialFrame && closed == close, $"interstitial shown at {opened}, closed at {closed}\n{run.Describe()}");
        // The ad opens and closes late in its frames: the pause holds from the one to the one before the other.
        for (int i = opened; i < closed; i++)
        {
            Assert.Contains("ad", trace[i].Pause);
            Assert.Equal(trace[opened].Distance, trace[i].Distance);
        }
        Assert.Contains("minimized", trace[RaceAdsScene.MinimizeFrame].Pause);
        Assert.Equal(new[] { "ad", "player" }, trace[RaceAdsScene.RestoreFrame + 1].Pause);
        // Closing it is no return to the app: no app-open ad follows.
        Assert.DoesNotContain(trace.Skip(closed), s => s.Ads.Contains("show appopen"));
        // The race comes back under the pause card and waits there for P.
        for (int i = closed; i < resume; i++)
        {
            Assert.Equal(new[] { "player" }, trace[i].Pause);
            Assert.Equal(trace[closed].Distance, trace[i].Distance);
        }
        Assert.Empty(trace[^1].Pause);
        Assert.True(trace[^1].Distance > trace[closed].Distance + 5f, "the race did not go on after the resume");

        // After the ad the race holds no finger: hovering does not steer.
        float after = trace[closed + 1].Deviation;
        for (int i = closed + 1; i < trace.Count; i++)
        {
            Assert.False(trace[i].WorldPointer, $"frame {trace[i].Frame}: the race still holds the finger");
            Assert.True(trace[i].Deviation <= after + 1e-3f, $"frame {trace[i].Frame}: hovering steered to {trace[i].Deviation} (was {after})");
        }
    }

    [SkippableFact]
    public void The_first_tap_on_the_grid_moves_nobody_sideways_and_no_opponent_is_pushed_off()
    {
        using var run = HostRun.Game(Display, Files((HostRun.ConsentFile, HostRun.ConsentGiven), ("tap.txt", "10 press 540 900\n11 release 540 900\n")),
            HostRun.Scripted(240, "--seed", "1", "--scene", "2", "--ad-fill", "0", "--input", "{data}/tap.txt", "--trace", "{data}/trace.jsonl"));
        run.AssertSucceeded();
        var trace = Trace(run);
        Assert.True(trace[10].IsStart);
        Assert.All(trace, s => Assert.Equal(0f, s.Deviation, 3));
        for (int c = 1; c < 6; c++)
            Assert.True(MathF.Abs(trace[12].Cars[c].Deviation - trace[9].Cars[c].Deviation) < 0.05f,
                $"opponent {c} moved from {trace[9].Cars[c].Deviation} to {trace[12].Cars[c].Deviation} at the start");
        // Thrown off means pushed past an edge (a ramp's flight starts near the middle of the road).
        Assert.All(trace, s => Assert.All(s.Cars, car => Assert.True(MathF.Abs(car.Deviation) < 0.9f, $"frame {s.Frame}: a car was pushed to the edge ({car.Deviation})")));
    }
}
