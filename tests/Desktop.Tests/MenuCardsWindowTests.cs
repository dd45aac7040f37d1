using System.Numerics;
using System.Text;
using System.Text.Json;
using Wingrush.Engine;
using Wingrush.Game.Menu;

namespace Wingrush.Desktop.Tests;

/// <summary>
/// The store, the mode select and a link in a real window with the mouse: the store says nothing
/// is sold and its one button leads to the free coins; the mode select shows the mode picked,
/// filled, with a line under each mode saying what it is; the privacy link, with no browser to
/// open it, shows its address on screen.
/// </summary>
public class MenuCardsWindowTests : WindowTest
{
    public MenuCardsWindowTests(DisplayFixture display) : base(display) { }

    private const int StoreShot = 555, CoinsOffer = 575, ModeShot = 640, LinkShot = 700, Frames = 705;

    private static Dictionary<string, Rect> Controls()
    {
        using var host = new HeadlessHost();
        MenuUi ui = null;
        host.World.Scenes.Build(_ => ui = MenuScene.Lay());
        Rect R(Component c) => UIRect.Of(c.gameObject).worldRect;
        var store = ui.Manager.Store_Panel.transform.Find("Card");
        return new()
        {
            ["store"] = R(ui.StoreButton),
            ["free coins"] = UIRect.Of(store.Find("FreeCoinsButton").gameObject).worldRect,
            ["no thanks"] = R(ui.WatchNo),
            ["levels"] = R(ui.LevelsButton),
            ["career"] = R(ui.ModeButtons[0]),
            ["challenge"] = R(ui.ModeButtons[1]),
            ["mode back"] = UIRect.Of(ui.Manager.Mode_Panel.transform.Find("Card").Find("BackButton").gameObject).worldRect,
            ["privacy"] = R(ui.PrivacyButton),
            ["read the policy"] = UIRect.Of(ui.Manager.Privacy_Panel.transform.Find("Card").Find("LinkButton").gameObject).worldRect,
        };
    }

    private static string[] Panels(JsonElement line) => line.GetProperty("panels").EnumerateArray().Select(p => p.GetString()).ToArray();

    [SkippableFact]
    public void The_store_says_nothing_is_sold_the_mode_select_shows_the_mode_picked_and_a_link_its_address()
    {
        var at = Controls();
        var s = new StringBuilder();
        void Click(int frame, string control)
        {
            var p = at[control].center;
            s.AppendLine($"{frame} press {p.X:0} {p.Y:0}");
            s.AppendLine($"{frame + 1} release {p.X:0} {p.Y:0}");
        }
        Click(530, "store");
        Click(560, "free coins");
        Click(590, "no thanks");
        Click(600, "levels");
        Click(620, "challenge");
        Click(650, "mode back");
        Click(660, "privacy");
        Click(680, "read the policy");
        var files = new Dictionary<string, string> { [HostRun.ConsentFile] = HostRun.ConsentGiven, ["menu.txt"] = s.ToString() };
        using var run = HostRun.Fixture(Display, FixtureProgram.Game, files, HostRun.Scripted(Frames,
            "--seed", "2", "--ad-fill", "0", "--input", "{data}/menu.txt", "--trace", "{data}/trace.jsonl",
            "--shots", $"{StoreShot},{ModeShot},{LinkShot}"));
        run.AssertSucceeded();
        var trace = run.TraceLines().ToDictionary(r => r.GetProperty("frame").GetInt64());

        // The store: its one button is a way to coins that works, not a dead buy button.
        Assert.Equal(new[] { "Store_Panel" }, Panels(trace[StoreShot]));
        Assert.Equal(new[] { "WatchVideoForCoins_Panel" }, Panels(trace[CoinsOffer]));
        TestPictures.Keep(run.ShotPath(StoreShot), "store coming soon");
        var store = run.Shot(StoreShot);
        var coins = Window(at["free coins"]);
        Assert.True(store.Find(Accent, coins.x, coins.y, coins.w, coins.h).Count > coins.w * coins.h / 2, "no FREE COINS button");

        // The mode select with CHALLENGE picked: it is filled, CAREER is not; a line of text under each.
        Assert.Equal(new[] { "Mode_Panel" }, Panels(trace[ModeShot]));
        Assert.Equal(1, JsonDocument.Parse(File.ReadAllText(run.PathIn("settings.json"))).RootElement.GetProperty("Mode").GetInt32());
        TestPictures.Keep(run.ShotPath(ModeShot), "mode select with challenge chosen");
        var modes = run.Shot(ModeShot);
        var picked = Window(at["challenge"]);
        var other = Window(at["career"]);
        int Filled((int x, int y, int w, int h) b) => modes.Find(Accent, b.x + 12, b.y + 12, b.w - 24, b.h - 24).Count;
        Assert.True(Filled(picked) > picked.w * picked.h / 2, $"CHALLENGE is not shown picked ({Filled(picked)} accent pixels)");
        Assert.True(Filled(other) < other.w * other.h / 5, $"CAREER is shown picked too ({Filled(other)} accent pixels)");
        foreach (var b in new[] { picked, other })
        {
            int about = modes.Find(p => p.R is > 80 and < 160 && Math.Abs(p.R - p.B) < 20, b.x - 40, b.y + b.h + 10, b.w + 80, 40).Count;
            Assert.True(about > 150, $"no line of text under the mode at ({b.x}, {b.y}): {about} pixels");
        }

        // The privacy policy's link, with no browser here: its address shows on a dark strip under the title.
        Assert.Equal(new[] { "Menu_Panel" }, Panels(trace[LinkShot]));
        Assert.Contains("Open link: https://wingrush.example/privacy", run.Log);
        TestPictures.Keep(run.ShotPath(LinkShot), "privacy link address");
        var link = run.Shot(LinkShot);
        // The strip: 1000 x 170 canvas pixels from 460 below the top.
        var strip = link.Find(p => p.R < 40 && p.G is > 20 and < 50 && p.B is > 45 and < 80, 30, 235, 480, 80);
        var letters = link.Find(p => p.R > 230 && p.G > 230 && p.B > 230, 30, 235, 480, 80);
        Assert.True(strip.Count > 10000 && letters.Count > 400, $"no address strip ({strip.Count} strip, {letters.Count} letter pixels)");
    }

    private static bool Accent((byte R, byte G, byte B, byte A) p) => p.B > 180 && p.R < 80 && p.G is > 80 and < 140;

    // A canvas rectangle (y up, 1080 x 1920) in the 540 x 960 window (y down).
    private static (int x, int y, int w, int h) Window(Rect r) =>
        ((int)(r.x / 2f), (int)((1920f - r.yMax) / 2f), (int)(r.width / 2f), (int)(r.height / 2f));
}
