using System.Text.Json;
using System.Text.RegularExpressions;

namespace Wingrush.Desktop.Tests;

/// <summary>
/// The results in a real window at 540 x 960: the leaderboard's rows, with their times, in place
/// within a second of the finish, and the level-complete card whose coins add up to the balance.
/// </summary>
public class ResultsWindowTests : WindowTest
{
    public ResultsWindowTests(DisplayFixture display) : base(display) { }

    private const string Continue = "540 300";
    private const int ContinueAt = 520, CompleteShot = 560;
    // Shots every 10 frames over the span the finish falls in: the one a second after it is read.
    private static readonly int[] BoardShots = Enumerable.Range(0, 25).Select(i => 80 + 10 * i).ToArray();

    private static string Script() => string.Join("\n",
        "5 press 540 900", "7 release 540 900", $"{ContinueAt} press {Continue}", $"{ContinueAt + 2} release {Continue}") + "\n";

    private static string[] Panels(JsonElement line) => line.GetProperty("panels").EnumerateArray().Select(p => p.GetString()).ToArray();

    [SkippableFact]
    public void The_board_shows_every_rows_time_within_a_second_and_the_card_adds_up_to_the_balance()
    {
        var files = new Dictionary<string, string>
        {
            [HostRun.ConsentFile] = HostRun.ConsentGiven, ["settings.json"] = "{\"CurrentLevel\":1,\"Total_Cash\":7}", ["input.txt"] = Script(),
        };
        using var run = HostRun.Fixture(Display, FixtureProgram.RaceFinish, files, HostRun.Scripted(CompleteShot + 2,
            "--seed", "1", "--scene", "2", "--input", "{data}/input.txt", "--trace", "{data}/trace.jsonl",
            "--shots", string.Join(",", BoardShots.Append(CompleteShot))));
        run.AssertSucceeded();
        var trace = run.TraceLines();

        int finish = trace.FindIndex(l => l.GetProperty("gameState").GetString() == "LevelCompleted");
        Assert.InRange(finish, BoardShots[0], BoardShots[^1] - 60);
        int rank = trace[finish].GetProperty("player").GetProperty("rank").GetInt32();

        // Within a second of the finish: the six rows in place, each with its time drawn at its right end.
        int at = BoardShots.First(f => f >= finish + 60);
        Assert.Contains("LeaderBoardPanel", Panels(trace[at]));
        var board = run.Shot(at);
        for (int i = 0; i < 6; i++)
        {
            int y = 240 + (int)(87.5 * i);
            // The row's left edge, left of its place: white, or green for the player's.
            int row = board.Find(p => p.R > 200 && p.G > 200 && p.B > 200, 56, y - 10, 10, 20).Count
                + board.Find(p => p.G > 200 && p.R < 150, 56, y - 10, 10, 20).Count;
            Assert.True(row > 10 * 20 * 0.9, $"row {i + 1} is not in place {at - finish} frames after the finish");
            int ink = board.Find(p => p.R < 90 && p.G < 90 && p.B < 110, 350, y - 18, 140, 36).Count;
            Assert.True(ink > 40, $"row {i + 1} shows no time ({ink} dark pixels)");
        }

        // The card: what it says was paid and the balance it shows add up to the balance's rise.
        Assert.Equal(new[] { "LevelCompletePanel" }, Panels(trace[CompleteShot]));
        var paid = Regex.Match(run.Log, @"Results: (\d+) coins paid \((\d+) place \+ (\d+) video\), balance (\d+)");
        Assert.True(paid.Success, "the card's figures are not logged");
        int total = int.Parse(paid.Groups[1].Value), place = int.Parse(paid.Groups[2].Value), video = int.Parse(paid.Groups[3].Value);
        int balance = int.Parse(paid.Groups[4].Value);
        Assert.Equal(rank switch { 1 => 100, 2 => 60, _ => 30 }, place);
        Assert.Equal(0, video);
        Assert.Equal(place + video, total);
        Assert.Equal(7 + total, balance);
        Assert.Equal(balance, trace[CompleteShot].GetProperty("coins").GetInt32());
        Assert.Equal(7, trace[finish - 1].GetProperty("coins").GetInt32());
        // The best place on level 1 is kept.
        var settings = JsonDocument.Parse(File.ReadAllText(run.PathIn("settings.json"))).RootElement;
        Assert.Equal(rank, settings.GetProperty("BestPlace_L1").GetInt32());
        Assert.True(settings.GetProperty("BestTime_L1").GetInt32() > 0);
        run.Shot(CompleteShot);
    }
}
