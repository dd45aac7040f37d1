using System.Globalization;
using System.Numerics;

namespace Wingrush.Desktop.Tests;

/// <summary>
/// A race is the same race in every run of the game, knocked obstacles included: two processes
/// given the same seed, step and input write the same trace and put every body and every car in
/// the same place, to the bit, in every frame.
/// </summary>
public class RepeatWindowTests : WindowTest
{
    public RepeatWindowTests(DisplayFixture display) : base(display) { }

    // Level 10: the opponents knock its two crates and then its three cones loose in the first
    // 450 frames, and the tumbling ones meet the road's triangles and one another.
    private const int Level = 10, Frames = 450;

    private static HostRun Race(string display) => HostRun.Fixture(display, FixtureProgram.Race,
        new Dictionary<string, string> { [HostRun.ConsentFile] = HostRun.ConsentGiven, ["tap.txt"] = "2 press 540 900\n" },
        HostRun.Scripted(Frames, "--scene", (Level + 1).ToString(), "--seed", "2", "--ad-fill", "0", "--input", "{data}/tap.txt",
            "--trace", "{data}/trace.jsonl", "--poses"));

    [SkippableFact]
    public void Two_processes_racing_a_level_whose_obstacles_are_knocked_write_the_same_trace_and_the_same_poses_every_frame()
    {
        // One after the other: a second window on the display takes the focus from the first, and
        // an unfocused game pauses.
        using var first = Race(Display);
        using var second = Race(Display);
        first.AssertSucceeded();
        second.AssertSucceeded();

        var poses = File.ReadAllLines(first.PathIn(BodyPoses.FileName));
        var again = File.ReadAllLines(second.PathIn(BodyPoses.FileName));
        Assert.Equal(Frames, poses.Length);
        Assert.Equal(Frames, again.Length);

        // The run knocked obstacles about, or it shows nothing: most came loose and moved away.
        var knocked = Knocked(poses);
        Assert.True(knocked.Count >= 3, $"only {knocked.Count} obstacles were knocked loose and moved: {string.Join(", ", knocked)}");

        for (int f = 0; f < Frames; f++)
            if (poses[f] != again[f]) Assert.Fail($"frame {f}: {FirstDifference(poses[f], again[f])} stands elsewhere in the second run");

        var trace = File.ReadAllLines(first.PathIn("trace.jsonl"));
        var traceAgain = File.ReadAllLines(second.PathIn("trace.jsonl"));
        Assert.Equal(Frames, trace.Length);
        Assert.Equal(Frames, traceAgain.Length);
        for (int f = 0; f < Frames; f++)
            if (trace[f] != traceAgain[f]) Assert.Fail($"the traces part in frame {f}:\n{trace[f]}\n{traceAgain[f]}");
    }

    // Bodies that were loose ("D") in some frame and ended more than a metre from where they stood.
    private static List<string> Knocked(string[] lines)
    {
        var start = new Dictionary<string, Vector3>();
        var loose = new HashSet<string>();
        var end = new Dictionary<string, Vector3>();
        foreach (var (line, i) in lines.Select((l, i) => (l, i)))
        {
            var t = line.Split(' ');
            for (int k = 1; k + 8 < t.Length; k++)
            {
                if (t[k + 1] is not ("K" or "D")) continue;
                var p = new Vector3(F(t[k + 2]), F(t[k + 3]), F(t[k + 4]));
                if (i == 0) start[t[k]] = p;
                end[t[k]] = p;
                if (t[k + 1] == "D") loose.Add(t[k]);
                k += 8;
            }
        }
        return loose.Where(n => start.ContainsKey(n) && Vector3.Distance(start[n], end[n]) > 1f).ToList();
    }

    private static float F(string s) => float.Parse(s, CultureInfo.InvariantCulture);

    // The body or car whose numbers differ first: the last name before the first differing number.
    private static string FirstDifference(string a, string b)
    {
        var x = a.Split(' ');
        var y = b.Split(' ');
        string name = "the line";
        for (int k = 1; k < Math.Min(x.Length, y.Length); k++)
        {
            bool number = float.TryParse(x[k], NumberStyles.Float, CultureInfo.InvariantCulture, out _);
            if (!number && x[k] is not ("K" or "D")) name = $"'{x[k]}'";
            if (x[k] != y[k]) return $"{name} ({x[k]} against {y[k]})";
        }
        return $"{name} (a line of {x.Length} against {y.Length} items)";
    }
}
