using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Wingrush.Desktop.Tests;

/// <summary>
/// Seeded window runs, driven by keys, of what a player did to the race's and the toboggan's
/// screens: paused as the results arrived, pressed Esc on cards, started the race with Enter,
/// and rode the toboggan off the chute near its end. The traces show the screen on top owning
/// every key.
/// </summary>
public class TopScreenWindowTests : WindowTest
{
    public TopScreenWindowTests(DisplayFixture display) : base(display) { }

    // The step of the players' bug reports.
    private const string Step = "0.016666668";

    private sealed record Line(long Frame, string Scene, string GameState, string[] Panels, string[] Pause, string Keys, string[] Events, JsonElement Toboggan);

    private static List<Line> Trace(HostRun run) => run.TraceLines().Select(r =>
    {
        string[] Strings(string name) => r.GetProperty(name).EnumerateArray().Select(e => e.GetString()).ToArray();
        var keys = r.GetProperty("keys");
        return new Line(r.GetProperty("frame").GetInt64(), r.GetProperty("scene").GetString(),
            r.GetProperty("gameState").ValueKind == JsonValueKind.Null ? null : r.GetProperty("gameState").GetString(),
            Strings("panels"), Strings("pause"), keys.ValueKind == JsonValueKind.Null ? null : keys.GetString(), Strings("events"),
            r.GetProperty("toboggan"));
    }).ToList();

    private static string Keys(params (int Frame, string Key)[] presses) =>
        string.Concat(presses.Select(p => $"{p.Frame} key down {p.Key}\n{p.Frame + 2} key up {p.Key}\n"));

    private static HostRun Level1(string display, string script, int frames) =>
        HostRun.Game(display, dir =>
        {
            File.WriteAllText(Path.Combine(dir, HostRun.ConsentFile), HostRun.ConsentGiven);
            File.WriteAllText(Path.Combine(dir, "input.txt"), script);
        }, "--frames", frames.ToString(), "--fixed-step", Step, "--scene", "2", "--seed", "5", "--ad-fill", "0",
            "--input", "{data}/input.txt", "--trace", "{data}/trace.jsonl");

    private static int Sent(List<Line> trace, string evt) => trace.FindIndex(l => l.Events.Contains(evt));

    [SkippableFact]
    public void Paused_as_the_leaderboard_arrives_the_pause_keys_keep_working_and_nothing_beneath_is_pressed()
    {
        // The bug report: a press at 30, P at 1600 and 1900, Esc at 1950, Enter at 2000.
        using var run = Level1(Display, "30 press 540 900\n32 release 540 900\n" + Keys((1600, "P"), (1900, "P"), (1950, "Escape"), (2000, "Enter")), 2010);
        run.AssertSucceeded();
        var trace = Trace(run);
        int finish = trace.FindIndex(l => l.GameState == "LevelCompleted");
        Assert.InRange(finish, 1400, 1599);

        // Paused 3 s of real time before Continue comes up beneath the pause card, which keeps the keys.
        Assert.Equal(new[] { "player" }, trace[1600].Pause);
        Assert.Contains("LeaderBoardPanel", trace[1890].Panels);
        Assert.Contains("PausePanel", trace[1890].Panels);
        Assert.All(trace.Skip(1600).Take(300), l => Assert.Equal("PausePanel", l.Keys));
        // P resumes; Continue is on top now.
        Assert.Empty(trace[1900].Pause);
        Assert.DoesNotContain("PausePanel", trace[1900].Panels);
        Assert.Equal("TapToContinueLeaderBoard", trace[1901].Keys);
        Assert.Equal(1900, Sent(trace, "Undefined:Resume_Button"));
        // Esc there has nothing to do; Enter continues, once, on top.
        Assert.Equal(2000, Sent(trace, "Complete:Tap_To_Continue_Leaderboard"));
        Assert.Equal(new[] { "LevelCompletePanel" }, trace[2005].Panels);
        Assert.Equal("Level1", trace[^1].Scene);
    }

    [SkippableFact]
    public void Enter_under_the_pause_card_resumes_and_esc_on_the_level_complete_card_waits_for_its_menu_control()
    {
        using var run = Level1(Display, "30 press 540 900\n32 release 540 900\n"
            + Keys((1600, "P"), (1800, "Enter"), (1805, "Enter"), (1815, "Escape"), (1900, "Escape")), 1960);
        run.AssertSucceeded();
        var trace = Trace(run);

        // Enter under the pause card presses its Resume, not the Continue beneath.
        Assert.Equal("PausePanel", trace[1799].Keys);
        Assert.Equal(1800, Sent(trace, "Undefined:Resume_Button"));
        Assert.Equal(1805, Sent(trace, "Complete:Tap_To_Continue_Leaderboard"));
        Assert.Equal("LevelCompletePanel", trace[1806].Keys);

        // The Menu control shows 1 s of game time after the finish, and the pause held that time
        // back: Esc at 1815 goes nowhere; at 1900 Menu is up and Esc presses it.
        Assert.All(trace.Skip(1806).Take(94), l =>
        {
            Assert.Equal("Level1", l.Scene);
            Assert.Equal(new[] { "LevelCompletePanel" }, l.Panels);
        });
        Assert.Equal(-1, Sent(trace.Take(1900).ToList(), "Start:Tap_To_Continue_To_Menu"));
        Assert.Equal(1900, Sent(trace, "Start:Tap_To_Continue_To_Menu"));
        Assert.Equal("Menu", trace[^1].Scene);
    }

    // Enter starts; swipe after swipe to the right from frame 60: off the edge and down on the ground.
    private static string CrashScript(string keysAfter)
    {
        var s = new StringBuilder(Keys((5, "Enter")));
        for (int f = 60; f < 240;)
        {
            int x = 300;
            s.AppendLine($"{f++} press {x} 900");
            while (x < 1000) s.AppendLine($"{f++} move {x += 14} 900");
            s.AppendLine($"{f++} release {x} 900");
        }
        return s + keysAfter;
    }

    [SkippableFact]
    public void Enter_starts_the_race_and_esc_on_the_failed_card_opens_a_pause_card_with_the_way_home()
    {
        const int CardShot = 300;
        var files = new Dictionary<string, string>
        {
            [HostRun.ConsentFile] = HostRun.ConsentGiven,
            ["input.txt"] = CrashScript(Keys((290, "Escape"), (310, "Escape"), (330, "Escape"), (340, "Down"), (350, "Down"), (360, "Enter"))),
        };
        using var run = HostRun.Fixture(Display, FixtureProgram.Race, files, HostRun.Scripted(400,
            "--seed", "1", "--scene", "2", "--input", "{data}/input.txt", "--trace", "{data}/trace.jsonl", "--shots", CardShot.ToString()));
        run.AssertSucceeded();
        var trace = Trace(run);
        Assert.Equal("None", trace[4].GameState);
        Assert.Equal("LevelStarted", trace[5].GameState);

        int failed = trace.FindIndex(l => l.Panels.Contains("LevelFailPanel"));
        Assert.InRange(failed, 100, 285);
        Assert.Equal("LevelFailPanel", trace[289].Keys);
        // Esc: the small card over the failed one, the game held; Esc again: back to the failed card.
        Assert.Equal(new[] { "LevelFailPanel", "FailPausePanel" }, trace[291].Panels);
        Assert.Equal("FailPausePanel", trace[291].Keys);
        Assert.Equal(new[] { "player" }, trace[300].Pause);
        Assert.Equal(new[] { "LevelFailPanel" }, trace[311].Panels);
        Assert.Empty(trace[311].Pause);
        Assert.Equal("LevelFailPanel", trace[312].Keys);
        // Esc, Down to Retry, Down to Home, Enter: the menu.
        Assert.Equal("FailPausePanel", trace[359].Keys);
        Assert.Contains("Undefined:Home_Button", trace[360].Events);
        Assert.Equal("Menu", trace[^1].Scene);
        Assert.Empty(trace[^1].Pause);

        // The card: white, with its blue Resume button, over the dimmed failed card.
        var shot = run.Shot(CardShot);
        var (r, g, b, _) = shot[80, 520];
        Assert.True(r > 240 && g > 240 && b > 240, $"no white card in the middle ({r}, {g}, {b})");
        int blue = shot.Find(p => Math.Abs(p.R - 38) < 14 && Math.Abs(p.G - 110) < 14 && Math.Abs(p.B - 220) < 14, 120, 410, 300, 30).Count;
        Assert.True(blue > 300 * 30 * 0.8, $"no Resume button ({blue} blue pixels)");
    }

    private static string ShortChute(int modules)
    {
        var content = JsonNode.Parse(File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "content", "toboggan.json")),
            documentOptions: new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip })!;
        content["length"] = modules;
        return content.ToJsonString();
    }

    private static HostRun Toboggan(string display, string script, int frames) =>
        HostRun.Fixture(display, FixtureProgram.Game, new Dictionary<string, string>
        {
            [HostRun.ConsentFile] = HostRun.ConsentGiven, ["toboggan.json"] = ShortChute(6), ["ride.txt"] = script,
        }, HostRun.Scripted(frames, "--scene", "Toboggan", "--seed", "1", "--ad-fill", "0", "--toboggan", "{data}/toboggan.json",
            "--input", "{data}/ride.txt", "--trace", "{data}/trace.jsonl"));

    private static (int Segment, int Points, bool ThrownOff, bool Ended) Rider(Line l) =>
        (l.Toboggan.GetProperty("segment").GetInt32(), l.Toboggan.GetProperty("pathPoints").GetInt32(),
            l.Toboggan.GetProperty("thrownOff").GetBoolean(), l.Toboggan.GetProperty("ended").GetBoolean());

    [SkippableFact]
    public void A_toboggan_rider_thrown_off_near_the_end_who_lands_on_the_last_point_ends_the_ride()
    {
        // A long drag right over the last bends of this chute, on past the window's edge (a held key
        // stops at the edge): thrown off twice, down on its last point the second time.
        var drag = new System.Text.StringBuilder("1320 press 540 640\n");
        for (int f = 1321; f < 1455; f++)
            drag.Append(System.FormattableString.Invariant($"{f} move {MathF.Min(540f + 1400f * 0.0166667f * (f - 1320), 2160f):0.###} 640\n"));
        drag.Append("1455 release 2160 640\n");
        using var run = Toboggan(Display, drag + "1480 key down Enter\n1482 key up Enter\n", 1490);
        run.AssertSucceeded();
        var trace = Trace(run).Where(l => l.Toboggan.ValueKind == JsonValueKind.Object).ToList();
        int points = Rider(trace[0]).Points;
        int landing = -1;
        for (int i = 1; i < trace.Count; i++)
            if (Rider(trace[i - 1]).ThrownOff && !Rider(trace[i]).ThrownOff && Rider(trace[i]).Segment == points - 1) { landing = i; break; }
        Assert.True(landing > 0, $"no landing on the last point in this run\n{run.Describe()}");
        Assert.True(Rider(trace[landing]).Ended, "landed on the last point and the ride did not end");
        Assert.Contains("EndPanel", trace[landing + 1].Panels);
        Assert.Contains("Toboggan: ride over", run.Log);
        // Enter rides a new chute.
        Assert.Contains("Toboggan: riding a new chute", run.Log);
        Assert.Equal(0, Rider(trace[^1]).Segment);
    }

    [SkippableFact]
    public void Esc_pauses_the_toboggan_under_a_card_with_resume_a_new_chute_and_quit()
    {
        using var run = Toboggan(Display, Keys((100, "Escape"), (200, "P"), (260, "Escape"), (270, "Down"), (280, "Enter"),
            (330, "P"), (340, "Down"), (350, "Down"), (360, "Enter")), 600);
        run.AssertSucceeded();
        var trace = Trace(run);
        // Paused: the card on top, the rider still; P resumes.
        Assert.Contains("PausePanel", trace[101].Panels);
        Assert.Equal("PausePanel", trace[101].Keys);
        Assert.Equal(new[] { "player" }, trace[150].Pause);
        Assert.Equal(trace[101].Toboggan.GetProperty("posOnPath").ToString(), trace[199].Toboggan.GetProperty("posOnPath").ToString());
        Assert.Empty(trace[201].Pause);
        Assert.True(Rider(trace[259]).Segment > Rider(trace[199]).Segment, "the ride did not go on after the resume");
        // Esc, Down to "New chute", Enter: a fresh ride from the top, not paused.
        Assert.Contains("Toboggan: riding a new chute", run.Log);
        Assert.Equal(0, Rider(trace[285]).Segment);
        Assert.Empty(trace[285].Pause);
        // P, Down, Down to "Quit", Enter: the game closes as closing the window would.
        Assert.Contains("Toboggan: quitting", run.Log);
        Assert.InRange(trace.Count, 361, 370);
    }
}
