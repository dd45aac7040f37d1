using System.Text;
using System.Text.Json;
using Wingrush.Engine;
using Wingrush.Game.Progress;

namespace Wingrush.Desktop.Tests;

/// <summary>
/// Window runs driven by --input of what goes over the game and what it leaves behind: the
/// first-run consent dialog over a race and over the ads, the focus moving to another window and
/// the window minimised mid-race, and the garage's not-enough-coins card worked from the keyboard.
/// </summary>
public class InterruptionWindowTests : WindowTest
{
    public InterruptionWindowTests(DisplayFixture display) : base(display) { }

    /// <summary>What these tests read of a trace line.</summary>
    private sealed record Step(long Frame, string Scene, float Distance, float MaxSpeed, bool OnPath, bool IsStart, string Modal,
        IReadOnlyList<string> Pause, IReadOnlyList<string> Ads, IReadOnlyList<string> Events, IReadOnlyList<string> Sounds);

    private static List<Step> Trace(HostRun run)
    {
        var steps = new List<Step>();
        foreach (var r in run.TraceLines())
        {
            var p = r.GetProperty("player");
            bool car = p.ValueKind == JsonValueKind.Object;
            List<string> Strings(string name) => r.GetProperty(name).EnumerateArray().Select(e => e.GetString()).ToList();
            steps.Add(new Step(r.GetProperty("frame").GetInt64(), r.GetProperty("scene").GetString(),
                car ? p.GetProperty("distanceTravelled").GetSingle() : 0f, car ? p.GetProperty("MaxSpeed").GetSingle() : 0f,
                car && p.GetProperty("onPath").GetBoolean(), car && p.GetProperty("isStart").GetBoolean(),
                r.GetProperty("modal").ValueKind == JsonValueKind.Null ? null : r.GetProperty("modal").GetString(),
                Strings("pause"), Strings("ads"), Strings("events"), Strings("sounds")));
        }
        return steps;
    }

    private static string KeyTap(int frame, string key) => $"{frame} key down {key}\n{frame + 1} key up {key}\n";

    private static readonly string[] FullScreenShows = { "show appopen", "show interstitial", "show rewarded" };

    [SkippableFact]
    public void A_tap_before_the_first_run_dialog_starts_a_race_that_stands_still_under_it_and_waits_under_the_pause_card()
    {
        const int answer = 120, resume = 170;
        string script = "3 press 540 900\n4 release 540 900\n" + KeyTap(answer, "Enter") + KeyTap(resume, "P");
        using var run = HostRun.Game(Display, Files(("tap.txt", script)),
            HostRun.Scripted(260, "--seed", "1", "--scene", "2", "--ad-fill", "0", "--input", "{data}/tap.txt", "--trace", "{data}/trace.jsonl"));
        run.AssertSucceeded();
        var trace = Trace(run);

        int shown = trace.FindIndex(s => s.Modal == "consent");
        Assert.True(shown > 4 && trace[shown - 1].IsStart, $"the tap did not start the race before the dialog came up (at {shown})\n{run.Describe()}");
        Assert.True(trace[shown - 1].Distance > trace[4].Distance, "the race was not driving before the dialog");
        // A frame's modal is the screen on top as it began, its pause reasons those at its end: the
        // dialog came up in the frame before the first with it as the modal, and went in the frame of the key.
        int answered = trace.FindIndex(shown, s => s.Modal == null) - 1;
        Assert.Equal(answer, trace[answered].Frame);
        float held = trace[shown - 1].Distance;
        for (int i = shown - 1; i < answered; i++)
        {
            Assert.Contains("consent", trace[i].Pause);
            Assert.Equal(held, trace[i].Distance);
        }
        // The answer leaves the race under the pause card; P drives on.
        for (int i = answered; i < resume; i++)
        {
            Assert.Equal(new[] { "player" }, trace[i].Pause);
            Assert.Equal(held, trace[i].Distance);
        }
        Assert.Empty(trace[^1].Pause);
        Assert.True(trace[^1].Distance > held + 5f, "the race did not go on after P");
        Assert.Contains("\"consent\"", File.ReadAllText(run.PathIn(HostRun.ConsentFile)));
    }

    [SkippableFact]
    public void On_a_first_run_nothing_is_asked_of_the_ad_network_under_the_dialog_and_no_ad_opens_over_it()
    {
        // Unanswered for 15 s, past the ads' own 12 s; then consent, and the ads come after it.
        const int answer = 900, frames = 1720;
        using var run = HostRun.Game(Display, Files(("answer.txt", KeyTap(answer, "Enter"))),
            HostRun.Scripted(frames, "--seed", "1", "--input", "{data}/answer.txt", "--trace", "{data}/trace.jsonl"));
        run.AssertSucceeded();
        var trace = Trace(run);

        int shown = trace.FindIndex(s => s.Modal == "consent");
        Assert.True(shown >= 0 && shown < 120, $"no first-run dialog (at {shown})\n{run.Describe()}");
        Assert.All(trace.Skip(shown).TakeWhile(s => s.Frame < answer), s =>
        {
            Assert.Equal("consent", s.Modal);
            Assert.Contains("consent", s.Pause);
            Assert.Empty(s.Ads);
        });
        Assert.Null(trace[answer + 1].Modal);
        Assert.DoesNotContain("consent", trace[answer].Pause);

        // After the answer: the loads start (the menu's banner asked for before them comes with them), then the start-of-game ad.
        var ads = trace.SelectMany(s => s.Ads.Select(a => (s.Frame, a))).ToList();
        long firstRequest = ads.First(a => a.a.StartsWith("request ", StringComparison.Ordinal)).Frame;
        Assert.True(firstRequest > answer, $"ads requested at frame {firstRequest}, before the answer at {answer}");
        // The first request is the start's: one of each format together, the banner among them.
        Assert.Equal(new[] { "request banner", "request interstitial", "request rewarded", "request appopen" },
            ads.Where(a => a.Frame == firstRequest && a.a.StartsWith("request ", StringComparison.Ordinal)).Select(a => a.a));
        Assert.Contains(ads, a => a.a == "show banner");
        Assert.Contains("Banner ad is asked for before the ads start; it comes with the first loads.", run.LogLines);
        var appOpen = ads.Single(a => a.a == "show appopen");
        Assert.True(appOpen.Frame > firstRequest);
        // Never a full-screen ad while the dialog is up (a frame's modal is the one on top when it began).
        Assert.All(ads.Where(a => FullScreenShows.Contains(a.a)), a => Assert.NotEqual("consent", trace[(int)a.Frame].Modal));
        Assert.Equal("ad", trace[(int)appOpen.Frame + 1].Modal);
    }

    [SkippableFact]
    public void Focus_moved_away_and_back_mid_race_shows_no_app_open_ad_a_restore_does_and_the_race_waits_under_the_pause_card()
    {
        const int start = 60, resume1 = 200, closeAd = 300, resume2 = 330, frames = 400;
        // The app-open ad's close control: "Continue to app" across the lower part of the screen.
        string script = $"{start} press 540 900\n{start + 1} release 540 900\n" + KeyTap(resume1, "P")
            + $"{closeAd} press 540 185\n{closeAd + 1} release 540 185\n" + KeyTap(resume2, "P");
        using var run = HostRun.Fixture(Display, "race-focus", new Dictionary<string, string> { ["script.txt"] = script },
            HostRun.Scripted(frames, "--seed", "1", "--input", "{data}/script.txt", "--trace", "{data}/trace.jsonl"));
        run.AssertSucceeded();
        var trace = Trace(run);
        const int away = RaceAdsScene.UnfocusFrame, back = RaceAdsScene.RefocusFrame;
        Assert.True(trace[start + 2].IsStart);

        // Away: the game stands still. Back: no app-open ad, the race under the pause card until P.
        Assert.True(trace[away - 1].Distance > trace[start + 2].Distance, "the race was not driving before the focus went");
        float held = trace[away].Distance;
        for (int i = away + 1; i < back; i++)
        {
            Assert.Contains("unfocused", trace[i].Pause);
            Assert.Equal(held, trace[i].Distance);
        }
        Assert.DoesNotContain(trace.Take(RaceAdsScene.MinimizeFrame), s => s.Ads.Any(a => FullScreenShows.Contains(a)));
        for (int i = back + 1; i < resume1; i++)
        {
            Assert.Equal(new[] { "player" }, trace[i].Pause);
            Assert.Equal(held, trace[i].Distance);
        }
        Assert.Empty(trace[resume1 + 3].Pause);
        Assert.True(trace[RaceAdsScene.MinimizeFrame - 1].Distance > held + 3f, "the race did not go on after P");

        // Minimised and restored: that is a return to the app, with its app-open ad; closed, the race waits for P again.
        int shown = trace.FindIndex(s => s.Ads.Contains("show appopen"));
        Assert.InRange(shown, RaceAdsScene.RestoreFrame, RaceAdsScene.RestoreFrame + 4);
        int closed = trace.FindIndex(s => s.Ads.Contains("closed appopen"));
        Assert.Equal(closeAd, closed);
        float after = trace[closed].Distance;
        for (int i = closed; i < resume2; i++)
        {
            Assert.Equal(new[] { "player" }, trace[i].Pause);
            Assert.Equal(after, trace[i].Distance);
        }
        Assert.Empty(trace[^1].Pause);
        Assert.True(trace[^1].Distance > after + 3f, "the race did not go on after the second P");
    }

    // ---- the garage's keys ----

    private const int BoughtCar = 1, DearCar = 2;

    /// <summary>
    /// The keys that work the garage scene as a player would, found on the scene laid out headless:
    /// Tab to the first car's price and Enter to buy it, Enter again on the card the focus stayed on
    /// (it picks the car), Tab to a car too dear and Enter (the card), Esc, Enter and Enter (OK), then
    /// Tab to RACE and Enter. Returns the script and the frame of the last key.
    /// </summary>
    private static (string Script, int End) GarageKeys(int from)
    {
        using var host = new HeadlessHost();
        PlayerPrefs.SetInt(PrefKeys.Total_Cash, GarageCatalogue.Shared.CarPrices[BoughtCar]);
        host.World.Scenes.Build(GarageScene.Build);
        host.Run(3);
        var shop = Garage_Manager.instance;
        var focus = host.World.Service<KeyboardFocus>();
        var s = new StringBuilder();
        int frame = from;
        void Press(Key k)
        {
            s.Append(KeyTap(frame, k.ToString()));
            frame += 3;
            host.Input.KeyDown(k); host.Step(); host.Input.KeyUp(k); host.Step(); host.Step();
        }
        void TabTo(Selectable target)
        {
            for (int n = 0; focus.focused != target; n++)
            {
                Assert.True(n < 80, $"Tab never reached '{target.name}'");
                Press(Key.Tab);
            }
        }
        Selectable Tag(int car) => shop.Car_Prices_Text[car].transform.parent.gameObject.GetComponent<Button>();

        TabTo(Tag(BoughtCar));
        Press(Key.Enter);
        Press(Key.Enter);
        TabTo(Tag(DearCar));
        Press(Key.Enter);
        Press(Key.Escape);
        Press(Key.Enter);
        Press(Key.Enter);
        TabTo(GameObject.Find("RaceButton").GetComponent<Button>());
        Press(Key.Enter);
        return (s.ToString(), frame);
    }

    [SkippableFact]
    public void In_the_garage_the_not_enough_coins_card_owns_the_keys_and_Enter_after_a_purchase_picks_the_car_bought()
    {
        var (keys, end) = GarageKeys(20);
        int racePress = end + 60;
        var files = new Dictionary<string, string>
        {
            [HostRun.ConsentFile] = HostRun.ConsentGiven,
            ["settings.json"] = $"{{\"Total_Cash\": {GarageCatalogue.Shared.CarPrices[BoughtCar]}}}",
            ["keys.txt"] = keys + $"{racePress} press 540 900\n{racePress + 1} release 540 900\n",
        };
        using var run = HostRun.Fixture(Display, FixtureProgram.Game, files, HostRun.Scripted(racePress + 60,
            "--seed", "1", "--scene", GarageScene.Name, "--ad-fill", "0", "--input", "{data}/keys.txt", "--trace", "{data}/trace.jsonl"));
        run.AssertSucceeded();
        var trace = Trace(run);

        // One purchase, two refusals, and the garage stays up through them: only RACE leaves it.
        var events = trace.SelectMany(s => s.Events).ToList();
        Assert.Contains($"Purchased_Car_{BoughtCar}", events);
        Assert.DoesNotContain($"Purchased_Car_{DearCar}", events);
        Assert.Equal(2, trace.Count(s => s.Sounds.Contains("NOT_Money_Button")));
        int left = trace.FindIndex(s => s.Scene != GarageScene.Name);
        Assert.True(left > 0 && trace[left].Frame >= end - 6, $"the garage was left at frame {trace[Math.Max(left, 0)].Frame}, before the last key at {end}\n{run.Describe()}");

        // The race drives the car bought (its top speed), not the one selected before.
        var driving = trace.Where(s => s.Scene == "Level1" && s.IsStart && s.OnPath).ToList();
        Assert.NotEmpty(driving);
        var cars = GarageCatalogue.Shared.cars;
        Assert.All(driving, s => Assert.Equal(cars[BoughtCar].stats[0], s.MaxSpeed));
        Assert.NotEqual(cars[0].stats[0], cars[BoughtCar].stats[0]);
    }
}
