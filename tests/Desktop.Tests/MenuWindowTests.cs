using System.Numerics;
using System.Text;
using System.Text.Json;
using Wingrush.Engine;
using Wingrush.Game.Menu;
using Wingrush.Game.Scenes;

namespace Wingrush.Desktop.Tests;

/// <summary>
/// A first run in a real window, from boot to a race: the consent dialog, the loading screen, the
/// menu, the garage and back, the settings and back, then play. Once with the mouse and once with
/// the keys alone; pictures of each screen, and the trace's scenes and panels say where it went.
/// </summary>
public class MenuWindowTests : WindowTest
{
    public MenuWindowTests(DisplayFixture display) : base(display) { }

    // The consent dialog is up from frame 30 and holds the game until answered; the loading screen
    // hands over 8 s of running after the boot (frame 480 plus the frames held).
    private const int Answer = 45, LoadingShot = 300, MenuShot = 520, GarageShot = 580, SettingsShot = 640, RaceShot = 740, Frames = 760;

    /// <summary>Canvas centres of the menu's controls, read from the menu laid out headless.</summary>
    private static Dictionary<string, Vector2> Controls()
    {
        using var host = new HeadlessHost();
        MenuUi ui = null;
        host.World.Scenes.Build(_ => ui = MenuScene.Lay());
        Vector2 C(Component c) => UIRect.Of(c.gameObject).worldRect.center;
        return new()
        {
            ["garage"] = C(ui.GarageButton),
            ["garage back"] = C(ui.GarageBack),
            ["settings"] = C(ui.SettingsButton),
            ["settings done"] = C(ui.SettingsBack),
            ["play"] = C(ui.Play),
        };
    }

    private static string MouseScript()
    {
        var at = Controls();
        var s = new StringBuilder();
        void Click(int frame, string control) => Click2(frame, at[control]);
        void Click2(int frame, Vector2 p)
        {
            s.AppendLine($"{frame} press {p.X:0} {p.Y:0}");
            s.AppendLine($"{frame + 1} release {p.X:0} {p.Y:0}");
        }
        Click2(Answer, new Vector2(540, 825)); // the dialog's "Consent"
        Click(530, "garage");
        Click(590, "garage back");
        Click(600, "settings");
        Click(650, "settings done");
        Click(660, "play");
        return s.ToString();
    }

    private static string KeyScript()
    {
        var s = new StringBuilder();
        void Key(int frame, string name)
        {
            s.AppendLine($"{frame} key down {name}");
            s.AppendLine($"{frame + 1} key up {name}");
        }
        Key(Answer, "Enter");      // the dialog's main choice
        Key(530, "Down");          // from PLAY to the row of tiles
        Key(535, "Left");          // GARAGE
        Key(540, "Enter");
        Key(590, "Escape");        // back to the menu, PLAY focused again
        Key(595, "Up");            // SETTINGS
        Key(600, "Space");
        Key(650, "Escape");
        Key(660, "Enter");         // PLAY
        return s.ToString();
    }

    private static List<(long frame, string scene, List<string> panels)> Trace(HostRun run) =>
        run.TraceLines().Select(r => (r.GetProperty("frame").GetInt64(), r.GetProperty("scene").GetString(),
            r.GetProperty("panels").EnumerateArray().Select(e => e.GetString()).ToList())).ToList();

    [SkippableTheory]
    [InlineData("mouse")]
    [InlineData("keys")]
    public void A_first_run_goes_from_consent_through_loading_menu_garage_and_settings_to_a_race(string by)
    {
        var files = new Dictionary<string, string> { ["menu.txt"] = by == "mouse" ? MouseScript() : KeyScript() };
        using var run = HostRun.Fixture(Display, FixtureProgram.Game, files, HostRun.Scripted(Frames,
            "--seed", "2", "--ad-fill", "0", "--input", "{data}/menu.txt", "--trace", "{data}/trace.jsonl",
            "--shots", string.Join(",", new[] { Answer - 10, LoadingShot, MenuShot, GarageShot, SettingsShot, RaceShot })));
        run.AssertSucceeded();
        Assert.Contains("Consent: the user chose 'Consent'", run.Log);
        Assert.Contains("\"choice\": \"consent\"", File.ReadAllText(run.PathIn(HostRun.ConsentFile)));

        var trace = Trace(run);
        string SceneAt(int f) => trace.First(t => t.frame == f).scene;
        List<string> PanelsAt(int f) => trace.First(t => t.frame == f).panels;
        Assert.Equal("Boot", SceneAt(LoadingShot));
        Assert.Contains("LoadingCanvas", PanelsAt(LoadingShot));
        Assert.Equal(GameBuild.MenuName, SceneAt(MenuShot));
        Assert.Contains("Menu_Panel", PanelsAt(MenuShot));
        Assert.Equal(new[] { "Garage_Panel" }, PanelsAt(GarageShot));
        Assert.Equal(new[] { "Setting_Panel" }, PanelsAt(SettingsShot));
        Assert.Contains("Menu_Panel", PanelsAt(655));
        Assert.Equal("Level1", SceneAt(RaceShot));

        // Every screen is a real picture: the dialog, the dark loading screen, the menu's car, the garage.
        foreach (int f in new[] { Answer - 10, LoadingShot, MenuShot, GarageShot, SettingsShot, RaceShot })
            Assert.True(run.Shot(f).DistinctColours() > 12, $"frame {f} is nearly flat");
        // The consent dialog's white card stands in the middle of the first picture.
        var dialog = run.Shot(Answer - 10);
        var (r, g, b, _) = dialog[dialog.Width / 2, dialog.Height * 35 / 100];
        Assert.True(r > 240 && g > 240 && b > 240, $"no dialog card in the middle ({r},{g},{b})");
        // The keyboard's focus ring stands round PLAY when the menu opens: gold just left of the button.
        var play = Controls()["play"];
        var menu = run.Shot(MenuShot);
        int x = (int)((play.X - 360f - 10f) / 2f), y = (int)((1920f - play.Y) / 2f); // canvas to the 540x960 window
        bool Gold((byte R, byte G, byte B, byte A) p) => p.R > 240 && p.G is > 170 and < 215 && p.B < 70;
        Assert.True(menu.Find(Gold, x - 6, y - 20, 12, 40).Count > 10, "no focus ring round PLAY");
    }
}
