using System.Globalization;
using System.Text;
using Wingrush.Desktop.Tests.Fixtures;
using Wingrush.Game.Progress;

namespace Wingrush.Desktop.Tests;

/// <summary>
/// The real game in a window, counting what each whole frame allocates on the main thread (step,
/// interface drawing, swap): a screen that stands still, pointer hovering over its controls, allocates
/// nothing frame after frame. The stretch checked starts after the launch-time ad work (the stand-in
/// network's first loads, asked and refused in the first 13 s of a run) and after the screen's first second.
/// </summary>
public class FrameAllocationWindowTests : WindowTest
{
    public FrameAllocationWindowTests(DisplayFixture display) : base(display) { }

    private const int From = 820, Frames = 960;

    // The pointer wandering over the screen's controls, a move every other frame from frame 790.
    private static string Hover()
    {
        var s = new StringBuilder();
        for (int f = 790; f < Frames; f += 2)
        {
            float t = (f - 790) / 170f;
            s.AppendLine(string.Create(CultureInfo.InvariantCulture, $"{f} move {100 + 880 * t:0} {300 + 1400 * t:0}"));
        }
        return s.ToString();
    }

    public static TheoryData<string> Screens => new() { "menu", "garage", "race", "pause card" };

    [SkippableTheory]
    [MemberData(nameof(Screens))]
    public void A_still_screen_allocates_nothing_frame_after_frame(string screen)
    {
        string script = screen switch
        {
            // The finger down on the road: the car drives its centre line.
            "race" => "5 press 540 900\n",
            // The race paused (P) after its start, the card up for the stretch, the mouse over it.
            "pause card" => "5 press 540 900\n300 release 540 900\n700 key down P\n701 key up P\n" + Hover(),
            _ => Hover(),
        };
        string scene = screen switch { "menu" => "Menu", "garage" => GarageScene.Name, _ => "2" };
        var files = new Dictionary<string, string> { [HostRun.ConsentFile] = HostRun.ConsentGiven, ["input.txt"] = script };
        var args = new List<string> { "--seed", "1", "--ad-fill", "0", "--scene", scene, "--input", "{data}/input.txt", "--alloc-log" };
        using var run = HostRun.Fixture(Display, FixtureProgram.Game, files, HostRun.Scripted(Frames, args.ToArray()));
        run.AssertSucceeded();

        var frames = File.ReadAllLines(run.PathIn(FrameAllocations.FileName)).Select(l => l.Split(' '))
            .Select(p => (frame: int.Parse(p[0]), scene: p[1], load: int.Parse(p[2]), bytes: long.Parse(p[3]), step: long.Parse(p[4])))
            .ToList();
        var last = frames[^1];
        Assert.True(last.frame >= Frames - 2, $"the run stopped at frame {last.frame}\n{run.Describe()}");
        // Still on the screen asked for, and well past its first second.
        int firstOfScene = frames.First(f => f.load == last.load).frame;
        Assert.True(firstOfScene + 60 <= From, $"{screen}: the scene was loaded at frame {firstOfScene}");
        var allocating = frames.Where(f => f.frame >= From && f.bytes != 0).ToList();
        Assert.True(allocating.Count == 0,
            $"{screen}: {allocating.Count} of {frames.Count(f => f.frame >= From)} frames allocate: "
            + string.Join(", ", allocating.Take(10).Select(f => $"frame {f.frame} {f.bytes} B ({f.step} B in the step)")));
    }
}
