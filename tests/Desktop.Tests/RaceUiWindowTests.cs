using System.Text;
using System.Text.Json;

namespace Wingrush.Desktop.Tests;

/// <summary>
/// The race's panels in a real window at 540 x 960, reached the way a player reaches them: the
/// gameplay panel before the first tap, the pause panel by its button (Esc resumes), the
/// leaderboard and the level-complete panel after a finish (the field starts near the line so
/// the run stays short), and the failed panel after a car driven off the road crashes.
/// </summary>
public class RaceUiWindowTests : WindowTest
{
    public RaceUiWindowTests(DisplayFixture display) : base(display) { }

    // Canvas points (1080 x 1920, y up) of the controls the scripts press.
    private const string PauseButton = "970 1790", Continue = "540 300";
    private const int GameplayShot = 3, PauseShot = 50, LeaderboardShot = 520, CompleteShot = 600, FinishBy = 240;

    private static readonly (byte, byte, byte) White = (255, 255, 255), Accent = (38, 110, 220), Highlight = (125, 216, 150);

    private static string FinishScript() => string.Join("\n",
        "5 press 540 900", "7 release 540 900",
        $"40 press {PauseButton}", $"42 release {PauseButton}",
        "60 key down Escape", "62 key up Escape",
        $"540 press {Continue}", $"542 release {Continue}") + "\n";

    // Swipe after swipe to the right from frame 60: off the edge, on turning right in the air, down on the ground.
    private static string SwipeScript()
    {
        var s = new StringBuilder("5 press 540 900\n7 release 540 900\n");
        for (int f = 60; f < 300;)
        {
            int x = 300;
            s.AppendLine($"{f++} press {x} 900");
            while (x < 1000) s.AppendLine($"{f++} move {x += 14} 900");
            s.AppendLine($"{f++} release {x} 900");
        }
        return s.ToString();
    }

    private static List<JsonElement> Trace(HostRun run) => run.TraceLines();

    private static string[] Panels(JsonElement line) => line.GetProperty("panels").EnumerateArray().Select(p => p.GetString()).ToArray();

    private static bool Near((byte R, byte G, byte B, byte A) p, (byte R, byte G, byte B) c, int tol = 12) =>
        Math.Abs(p.R - c.R) <= tol && Math.Abs(p.G - c.G) <= tol && Math.Abs(p.B - c.B) <= tol;

    private static int Count(PngImage img, (byte, byte, byte) c, int left, int top, int width, int height, int tol = 12) =>
        img.Find(p => Near(p, c, tol), left, top, width, height).Count;

    [SkippableFact]
    public void From_the_gameplay_panel_through_a_pause_to_the_leaderboard_and_the_level_complete_panel()
    {
        // A player on level 1 of the cycle, as the menu's play button would have left it.
        var files = new Dictionary<string, string>
        {
            [HostRun.ConsentFile] = HostRun.ConsentGiven, ["settings.json"] = "{\"CurrentLevel\":1}", ["input.txt"] = FinishScript(),
        };
        using var run = HostRun.Fixture(Display, FixtureProgram.RaceFinish, files, HostRun.Scripted(CompleteShot + 2,
            "--seed", "1", "--scene", "2", "--input", "{data}/input.txt", "--trace", "{data}/trace.jsonl",
            "--shots", string.Join(",", GameplayShot, PauseShot, LeaderboardShot, CompleteShot)));
        run.AssertSucceeded();
        Assert.Contains("Near finish: ", run.Log);
        var trace = Trace(run);

        // Before the tap: the gameplay panel with the sliding hand (level 1) over its track.
        Assert.Equal("None", trace[GameplayShot].GetProperty("gameState").GetString());
        Assert.Equal(new[] { "GameplayPanel" }, Panels(trace[GameplayShot]));
        var gameplay = run.Shot(GameplayShot);
        int track = gameplay.Find(p => p.R > 200 && p.G > 200 && p.B > 200, 70, 726, 400, 8).Count;
        Assert.True(track > 400 * 8 * 0.7, $"the hand's track is not drawn ({track} light pixels)");
        // The level number's pill and the pause button in the top corners are dark over the light sky and grass.
        Assert.True(Count(gameplay, White, 190, 85, 160, 40, 60) > 100, "no level label");

        // The pause panel: a white card, a blue Resume button; Esc resumed the race.
        Assert.Contains("PausePanel", Panels(trace[PauseShot]));
        var pause = run.Shot(PauseShot);
        Assert.True(Near(pause[90, 320], White), "no pause card");
        Assert.True(Near(pause[150, 470], Accent), "no Resume button");
        Assert.DoesNotContain("PausePanel", Panels(trace[70]));
        Assert.Contains(trace.SelectMany(l => l.GetProperty("events").EnumerateArray()), e => e.GetString() == "Undefined:Resume_Button");

        // The finish: the cycle advances and the place is paid at once.
        int finish = trace.FindIndex(l => l.GetProperty("gameState").GetString() == "LevelCompleted");
        Assert.InRange(finish, 60, FinishBy);
        int coins = trace[finish].GetProperty("coins").GetInt32();
        int rank = trace[finish].GetProperty("player").GetProperty("rank").GetInt32();
        Assert.Equal(rank switch { 1 => 100, 2 => 60, _ => 30 }, coins);
        Assert.Contains(trace[finish].GetProperty("events").EnumerateArray(), e => e.GetString() == "Complete:Completed_Level_2");

        // The leaderboard: six rows in place, the player's green at its rank, the others white.
        Assert.Contains("LeaderBoardPanel", Panels(trace[LeaderboardShot]));
        var board = run.Shot(LeaderboardShot);
        for (int i = 0; i < 6; i++)
        {
            int y = 240 + (int)(87.5 * i);
            var colour = i == rank - 1 ? Highlight : White;
            // Left of the place: the row's name and time fill the rest of it.
            Assert.True(Count(board, colour, 56, y - 10, 10, 20) > 10 * 20 * 0.9, $"row {i + 1} is not {(i == rank - 1 ? "green" : "white")}");
        }
        Assert.True(Count(board, Accent, 120, 790, 300, 40) > 300 * 40 * 0.8, "no Continue button");

        // Continue: the level-complete card with the trophy of the place.
        Assert.Equal(new[] { "LevelCompletePanel" }, Panels(trace[CompleteShot]));
        var complete = run.Shot(CompleteShot);
        Assert.True(Near(complete[70, 180], White), "no level-complete card");
        var metal = rank switch { 1 => ((byte)242, (byte)194, (byte)48), 2 => ((byte)195, (byte)204, (byte)214), _ => ((byte)205, (byte)132, (byte)70) };
        Assert.True(Count(complete, metal, 185, 195, 170, 170, 8) > 1500, "no trophy of the place");
        Assert.True(Count(complete, Accent, 120, 590, 300, 40) > 300 * 40 * 0.8, "no double-reward button");
        Assert.Contains(trace.Skip(535).Take(10).SelectMany(l => l.GetProperty("events").EnumerateArray()), e => e.GetString() == "Complete:Tap_To_Continue_Leaderboard");

        // Both analytics files got the race's events, in order, with their status.
        var progression = File.ReadLines(run.PathIn("analytics-progression.jsonl"))
            .Select(l => JsonDocument.Parse(l).RootElement).Select(e => $"{e.GetProperty("status").GetString()}:{e.GetProperty("name").GetString()}").ToList();
        string[] expected = { "Start:Entered_Gameplay", "Start:Race_Started_Gameplay", "Undefined:Pause_Button", "Undefined:Resume_Button",
            "Complete:Completed_Level_2", "Complete:Tap_To_Continue_Leaderboard" };
        Assert.Equal(expected, progression.Where(expected.Contains).ToArray());
        var named = File.ReadAllText(run.PathIn("analytics-events.jsonl"));
        Assert.All(expected, e => Assert.Contains($"\"{e[(e.IndexOf(':') + 1)..]}\"", named));
    }

    [SkippableFact]
    public void A_car_driven_off_the_road_flies_crashes_on_the_ground_and_the_failed_panel_offers_retry()
    {
        const int FlightShot = 130, FailedShot = 255;
        var files = new Dictionary<string, string> { [HostRun.ConsentFile] = HostRun.ConsentGiven, ["input.txt"] = SwipeScript() };
        using var run = HostRun.Fixture(Display, FixtureProgram.Race, files, HostRun.Scripted(FailedShot + 2,
            "--seed", "1", "--scene", "2", "--input", "{data}/input.txt", "--trace", "{data}/trace.jsonl",
            "--shots", string.Join(",", FlightShot, FailedShot)));
        run.AssertSucceeded();
        var trace = Trace(run);
        Assert.False(trace[FlightShot].GetProperty("player").GetProperty("onPath").GetBoolean(), "the car is not in the air");
        var flight = run.Shot(FlightShot);
        Assert.True(flight.Find(p => Near(p, (255, 0, 255), 30)).Count > 30, "no open left wing in the flight");

        int crash = trace.FindIndex(l => l.GetProperty("gameState").GetString() == "LevelFailed");
        Assert.InRange(crash, FlightShot, FailedShot - 91);
        Assert.Contains(trace[crash].GetProperty("events").EnumerateArray(), e => e.GetString() == "Fail:Failed_Level_1");
        Assert.Contains("Level_failed", run.Log);
        // 1.5 s later the failed panel replaces the gameplay panel.
        Assert.Contains("GameplayPanel", Panels(trace[crash + 85]));
        Assert.Equal(new[] { "LevelFailPanel" }, Panels(trace[FailedShot]));
        var failed = run.Shot(FailedShot);
        Assert.True(Near(failed[80, 400], White), "no failed card");
        Assert.True(Count(failed, Accent, 120, 470, 300, 30) > 300 * 30 * 0.8, "no Retry button");
        Assert.Equal(0, trace[FailedShot].GetProperty("coins").GetInt32());
    }
}
