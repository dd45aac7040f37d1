using System.Globalization;
using System.Text;
using System.Text.Json.Nodes;

namespace Wingrush.Desktop.Tests;

/// <summary>
/// A race raced in the window leaves its replay in the data folder; a second process given it with
/// --replay plays it as its first scene, and its trace writes the race's lines, frame for frame,
/// cars and knocked obstacles included. A file that is no replay says so over the menu.
/// </summary>
public class ReplayWindowTests : WindowTest
{
    public ReplayWindowTests(DisplayFixture display) : base(display) { }

    private const int Frames = 1800;

    // From frame 30 (the grid waiting for its tap) the finger weaves across the road to the end.
    private static string Drive()
    {
        var s = new StringBuilder("30 press 540 900\n");
        for (int f = 31; f < Frames - 20; f++)
            s.Append(f).Append(" move ").Append((540 + 260 * MathF.Sin(f / 60f * 1.3f)).ToString("0.###", CultureInfo.InvariantCulture)).Append(" 900\n");
        s.Append(Frames - 20).Append(" release 540 900\n");
        return s.ToString();
    }

    // What a replay leaves alone on purpose: the frame counters and clock of the process, coins (nothing
    // is paid), analytics and ads (nothing is sent), and which panel holds the keys.
    private static string Comparable(string line)
    {
        var node = JsonNode.Parse(line)!.AsObject();
        foreach (var field in new[] { "frame", "time", "coins", "events", "ads", "keys" }) node.Remove(field);
        return node.ToJsonString();
    }

    // The lines of the race itself: from the first running frame of the level to the one it ended in.
    private static List<string> RaceLines(string[] lines)
    {
        int loaded = Array.FindIndex(lines, l => l.Contains("\"scene\":\"Level1\"", StringComparison.Ordinal));
        Assert.True(loaded >= 0, "the level never came up");
        return lines.Skip(loaded + 1).ToList();
    }

    [SkippableFact]
    public void A_race_played_again_with_replay_writes_the_same_trace_frame_for_frame()
    {
        string display = Display;
        using var race = HostRun.Game(display, Files((HostRun.ConsentFile, HostRun.ConsentGiven), ("drive.txt", Drive())),
            HostRun.Scripted(Frames, "--scene", "2", "--seed", "4", "--ad-fill", "0", "--input", "{data}/drive.txt", "--trace", "{data}/trace.jsonl"));
        race.AssertSucceeded();
        string recorded = race.PathIn(Path.Combine("replays", "last.replay"));
        Assert.True(File.Exists(recorded), "the race left no replay\n" + race.Log);
        var bytes = File.ReadAllBytes(recorded);

        using var replay = HostRun.Game(display, dir =>
            {
                File.WriteAllText(Path.Combine(dir, HostRun.ConsentFile), HostRun.ConsentGiven);
                File.WriteAllBytes(Path.Combine(dir, "race.replay"), bytes);
            },
            HostRun.Scripted(Frames, "--seed", "99", "--ad-fill", "0", "--replay", "{data}/race.replay", "--trace", "{data}/trace.jsonl", "--screenshot", "{data}/shot.png"));
        replay.AssertSucceeded();
        Assert.Contains("Replay of level 1 ready", replay.Log);

        var raced = RaceLines(File.ReadAllLines(race.PathIn("trace.jsonl")));
        var replayed = RaceLines(File.ReadAllLines(replay.PathIn("trace.jsonl")));
        // "Replay of level 1 opens: N frames"
        string opens = replay.LogLines.First(l => l.Contains("Replay of level 1 opens: ", StringComparison.Ordinal));
        int frames = int.Parse(opens[(opens.IndexOf("opens: ", StringComparison.Ordinal) + 7)..].Split(' ')[0], CultureInfo.InvariantCulture);
        Assert.True(raced.Count >= frames && replayed.Count >= frames, $"{raced.Count} race lines, {replayed.Count} replay lines, {frames} frames");
        for (int f = 0; f < frames; f++)
        {
            string a = Comparable(raced[f]), b = Comparable(replayed[f]);
            if (a != b) Assert.Fail($"the replay's trace parts from the race's in race frame {f}:\n{a}\n{b}");
        }
        Assert.Contains("\"bodies\":[[", raced[frames - 1]);
    }

    [SkippableFact]
    public void A_file_that_is_no_replay_is_refused_over_the_menu()
    {
        using var run = HostRun.Game(Display, Files((HostRun.ConsentFile, HostRun.ConsentGiven), ("notes.replay", "these are my notes")),
            HostRun.Scripted(120, "--ad-fill", "0", "--replay", "{data}/notes.replay", "--trace", "{data}/trace.jsonl", "--screenshot", "{data}/shot.png"));
        run.AssertSucceeded();
        Assert.Contains("This replay is not a Wingrush replay.", run.Log);
        var last = File.ReadAllLines(run.PathIn("trace.jsonl"))[^1];
        Assert.Contains("\"scene\":\"Menu\"", last);
    }
}
