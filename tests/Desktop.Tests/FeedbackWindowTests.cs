using System.Numerics;
using System.Text;
using System.Text.Json;
using Wingrush.Engine;
using Wingrush.Game.Progress;

namespace Wingrush.Desktop.Tests;

/// <summary>
/// The game's moments in a real window at 540 x 960: a purchase in the garage bursts in gold
/// over the car with its sting while the balance counts down, a win showers the board with
/// confetti (and plays the winner's fanfare), and a car that crashes onto the ground lies there
/// without its wings, which lie apart from it. The pictures are kept in the test's output
/// folder, under "pictures".
/// </summary>
public class FeedbackWindowTests : WindowTest
{
    public FeedbackWindowTests(DisplayFixture display) : base(display) { }

    private static readonly (byte R, byte G, byte B)[] Confetti =
    {
        (0xFF, 0x4D, 0x6D), (0xFF, 0xD2, 0x3F), (0x3F, 0xA9, 0xF5), (0x5B, 0xD4, 0x7A), (0xB0, 0x6C, 0xFF), (0xFF, 0x8A, 0x3D),
    };

    private static bool Near((byte R, byte G, byte B, byte A) p, (byte R, byte G, byte B) c, int tol) =>
        Math.Abs(p.R - c.R) <= tol && Math.Abs(p.G - c.G) <= tol && Math.Abs(p.B - c.B) <= tol;

    private static string[] Strings(JsonElement line, string field) =>
        line.GetProperty(field).EnumerateArray().Select(p => p.GetString()).ToArray();

    private static int FirstWith(List<JsonElement> trace, string field, string item) =>
        trace.FindIndex(l => Strings(l, field).Contains(item));

    /// <summary>Keeps a picture of the run beside the tests, where a person can look at it.</summary>
    private static string Keep(HostRun run, int frame, string name)
    {
        string dir = Path.Combine(AppContext.BaseDirectory, "pictures");
        Directory.CreateDirectory(dir);
        string to = Path.Combine(dir, name + ".png");
        File.Copy(run.ShotPath(frame), to, overwrite: true);
        return to;
    }

    private static readonly int[] WinShots = Enumerable.Range(0, 33).Select(i => 20 + 10 * i).ToArray();

    [SkippableFact]
    public void A_win_showers_the_leaderboard_with_confetti_and_plays_the_winners_fanfare()
    {
        var files = new Dictionary<string, string>
        {
            [HostRun.ConsentFile] = HostRun.ConsentGiven, ["settings.json"] = "{\"CurrentLevel\":1}", ["input.txt"] = "5 press 540 900\n7 release 540 900\n",
        };
        using var run = HostRun.Fixture(Display, FixtureProgram.RaceWin, files, HostRun.Scripted(WinShots[^1] + 2,
            "--seed", "1", "--scene", "2", "--input", "{data}/input.txt", "--trace", "{data}/trace.jsonl",
            "--shots", string.Join(",", WinShots)));
        run.AssertSucceeded();
        var trace = run.TraceLines();

        int finish = trace.FindIndex(l => l.GetProperty("gameState").GetString() == "LevelCompleted");
        Assert.InRange(finish, WinShots[0] + 10, WinShots[^1] - 260);
        Assert.Equal(1, trace[finish].GetProperty("player").GetProperty("finishPlace").GetInt32());
        Assert.Equal(finish, FirstWith(trace, "effects", "confetti"));
        Assert.Equal(finish, FirstWith(trace, "sounds", "Win_Fanfare"));
        Assert.Equal(-1, FirstWith(trace, "sounds", "GameWin Sound"));
        // Nothing cuts the fanfare short on the one effects channel.
        var after = trace.Skip(finish + 1).Take(114).SelectMany(l => Strings(l, "sounds")).ToList();
        Assert.True(after.Count == 0, "the fanfare is cut by " + string.Join(", ", after));

        // Before the finish hardly a flake's colour on screen; half a second after it, the air over the board is full of them.
        int before = WinShots.Last(f => f < finish);
        int during = WinShots.First(f => f >= finish + 30);
        int Flakes(int frame) => Confetti.Sum(c => run.Shot(frame).Find(p => Near(p, c, 24), 0, 0, 540, 700).Count);
        Keep(run, during, "win-confetti");
        int quiet = Flakes(before), shower = Flakes(during);
        Assert.True(shower > quiet + 1500, $"no confetti over the board: {quiet} flake pixels before the finish, {shower} after");
        Assert.Contains("LeaderBoardPanel", Strings(trace[during], "panels"));
        // Gone 4 s on, the board left clear.
        int cleared = WinShots.First(f => f >= finish + 250);
        Assert.True(Flakes(cleared) < quiet + 300, "the confetti never cleared");
    }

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

    private static readonly int[] WreckShots = Enumerable.Range(0, 20).Select(i => 100 + 8 * i).ToArray();

    [SkippableFact]
    public void A_wrecked_car_lies_without_its_wings_which_lie_apart_from_it()
    {
        var files = new Dictionary<string, string> { [HostRun.ConsentFile] = HostRun.ConsentGiven, ["input.txt"] = SwipeScript() };
        using var run = HostRun.Fixture(Display, FixtureProgram.Race, files, HostRun.Scripted(WreckShots[^1] + 2,
            "--seed", "1", "--scene", "2", "--input", "{data}/input.txt", "--trace", "{data}/trace.jsonl",
            "--shots", string.Join(",", WreckShots)));
        run.AssertSucceeded();
        var trace = run.TraceLines();
        int crash = trace.FindIndex(l => l.GetProperty("gameState").GetString() == "LevelFailed");
        Assert.InRange(crash, WreckShots[0] + 8, WreckShots[^1] - 60);
        Assert.Equal(crash, FirstWith(trace, "effects", "wingsTorn"));
        Assert.Equal(crash, FirstWith(trace, "sounds", "Car_Blast"));

        // The marked car: body cyan, left wing magenta, right wing blue. In the air the wings spread
        // from the body's flanks; a second after the crash they lie apart from the wreck.
        static bool Body((byte R, byte G, byte B, byte A) p) => Near(p, (0, 255, 255), 40);
        static bool Wing((byte R, byte G, byte B, byte A) p) => Near(p, (255, 0, 255), 40) || Near(p, (0, 0, 255), 40);
        int flight = WreckShots.Last(f => f < crash);
        int wreck = WreckShots.First(f => f >= crash + 55);
        Keep(run, flight, "wreck-flight");
        Keep(run, wreck, "wreck-without-wings");
        var air = run.Shot(flight);
        var ground = run.Shot(wreck);
        Assert.True(air.Find(Wing).Count > 30, "no wings in the flight");
        Assert.True(WingsAtBody(air) > 10, "the wings are not on the flying car");
        Assert.True(ground.Find(Body).Count > 30, "no wreck in the picture");
        Assert.True(ground.Find(Wing).Count > 5, "the torn wings are not in the picture");
        Assert.Equal(0, WingsAtBody(ground));
    }

    [SkippableFact]
    public void A_purchase_bursts_in_gold_over_the_car_with_its_sting_while_the_balance_counts_down()
    {
        const int Buy = 10, Before = 9, Burst = 22, Settled = 60;
        Vector2 tag, coins;
        using (var host = new HeadlessHost())
        {
            host.World.Scenes.Build(GarageScene.Build);
            host.Step();
            var shop = Garage_Manager.instance;
            tag = shop.Car_Prices_Text[3].transform.parent.gameObject.GetComponent<UIRect>().worldRect.center;
            coins = shop.TotalCash_Text.gameObject.GetComponent<UIRect>().worldRect.center;
        }
        var files = new Dictionary<string, string>
        {
            [HostRun.ConsentFile] = HostRun.ConsentGiven, ["settings.json"] = "{\"Total_Cash\": 3000}",
            ["input.txt"] = $"{Buy} press {tag.X:0} {tag.Y:0}\n{Buy + 1} release {tag.X:0} {tag.Y:0}\n",
        };
        using var run = HostRun.Fixture(Display, FixtureProgram.Game, files, HostRun.Scripted(Settled + 2,
            "--seed", "1", "--scene", GarageScene.Name, "--input", "{data}/input.txt", "--trace", "{data}/trace.jsonl",
            "--shots", string.Join(",", Before, Burst, Settled)));
        run.AssertSucceeded();
        var trace = run.TraceLines();
        int bought = FirstWith(trace, "sounds", "Purchase_Sting");
        Assert.InRange(bought, Buy, Buy + 2);
        Assert.Equal(bought, FirstWith(trace, "effects", "purchaseBurst"));
        Assert.Equal(bought, FirstWith(trace, "effects", "coinCountUp"));
        Keep(run, Burst, "purchase-burst");

        // Warm sparks in the dark air between the tabs and the car: hardly any before, a shower after.
        static bool Gold((byte R, byte G, byte B, byte A) p) => p.R + p.G + p.B > 520 && p.R > p.B + 30;
        int quiet = run.Shot(Before).Find(Gold, 0, 150, 540, 70).Count;
        int burst = run.Shot(Burst).Find(Gold, 0, 150, 540, 70).Count;
        Assert.True(burst > quiet + 400, $"no gold burst over the car: {quiet} gold pixels before, {burst} after");
        // The balance reads what is left once it has counted down (the counter sits on a light card).
        int left = 3000 - GarageCatalogue.Shared.CarPrices[3];
        Assert.Equal(left, trace[Settled].GetProperty("coins").GetInt32());
    }

    // Wing pixels within a few pixels of a body pixel: wings on the car, not lying beside it.
    private static int WingsAtBody(PngImage img)
    {
        const int Reach = 3;
        int n = 0;
        for (int y = Reach; y < img.Height - Reach; y++)
            for (int x = Reach; x < img.Width - Reach; x++)
            {
                var p = img[x, y];
                if (!(Near(p, (255, 0, 255), 40) || Near(p, (0, 0, 255), 40))) continue;
                bool touches = false;
                for (int dy = -Reach; dy <= Reach && !touches; dy++)
                    for (int dx = -Reach; dx <= Reach && !touches; dx++)
                        touches = Near(img[x + dx, y + dy], (0, 255, 255), 40);
                if (touches) n++;
            }
        return n;
    }
}
