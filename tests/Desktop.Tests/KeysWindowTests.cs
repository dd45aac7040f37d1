using System.Numerics;
using System.Text;
using Wingrush.Desktop.Tests.Support;
using Wingrush.Engine;
using Wingrush.Game.Menu;

namespace Wingrush.Desktop.Tests;

/// <summary>The keyboard in the real window: held steering keys keep to the road, and a key bound in the settings steers after a restart.</summary>
public class KeysWindowTests : WindowTest
{
    public KeysWindowTests(DisplayFixture display) : base(display) { }

    private static void Consent(string dir) => File.WriteAllText(Path.Combine(dir, HostRun.ConsentFile), "{\"choice\":\"consent\"}");

    // Level 1 from its grid: the key held from frame 20 for two seconds, then let go.
    private static List<TraceCar> HoldOnLevel1(string display, string key, Action<string> seed)
    {
        var script = $"20 key down {key}\n140 key up {key}\n";
        using var run = HostRun.Game(display, dir => { seed(dir); File.WriteAllText(Path.Combine(dir, "hold.txt"), script); },
            HostRun.Scripted(170, "--seed", "1", "--scene", "2", "--ad-fill", "0", "--input", "{data}/hold.txt", "--trace", "{data}/trace.jsonl"));
        run.AssertSucceeded();
        return TraceFile.Load(run.PathIn("trace.jsonl")).Where(f => f.Player != null).Select(f => f.Player).ToList();
    }

    [SkippableFact]
    public void Right_held_2_s_on_level_1s_first_straight_keeps_the_car_on_the_road()
    {
        var car = HoldOnLevel1(Display, "Right", Consent);
        Assert.True(car.Count >= 160, $"{car.Count} frames of the race");
        Assert.All(car, c => Assert.True(c.OnPath, $"off the road at deviation {c.Deviation}"));
        Assert.True(car[^1].IsStart);
        // It steered as far as a drag from the centre to the edge: well right, short of the edge's launch.
        Assert.InRange(car.Max(c => c.Deviation), 0.8f, 0.95f);
    }

    [SkippableFact]
    public void A_key_bound_in_the_settings_steers_the_race_after_a_restart()
    {
        // The menu laid out headless tells where its controls are on the canvas.
        Vector2 settings, keys;
        using (var host = new HeadlessHost())
        {
            MenuUi ui = null;
            host.World.Scenes.Build(_ => ui = MenuScene.Lay());
            settings = UIRect.Of(ui.SettingsButton.gameObject).worldRect.center;
            keys = UIRect.Of(ui.Manager.Setting_Panel.transform.Find("Card").Find("KeysButton").gameObject).worldRect.center;
        }
        var s = new StringBuilder();
        void Click(int frame, Vector2 p) => s.Append($"{frame} press {p.X:0} {p.Y:0}\n{frame + 1} release {p.X:0} {p.Y:0}\n");
        void Key(int frame, string name) => s.Append($"{frame} key down {name}\n{frame + 1} key up {name}\n");
        // The menu is up by frame 500 (the loading screen hands over after 8 s).
        Click(540, settings);
        Click(560, keys);
        Key(580, "Down");   // from steer left to steer right
        Key(600, "Enter");  // wait for its key
        Key(620, "L");

        using var first = HostRun.Game(Display, dir => { Consent(dir); File.WriteAllText(Path.Combine(dir, "menu.txt"), s.ToString()); },
            HostRun.Scripted(660, "--seed", "1", "--ad-fill", "0", "--input", "{data}/menu.txt"));
        first.AssertSucceeded();
        Assert.Contains("Keys: Steer right is now on L", first.Log);

        // The restart: the same data folder's files in a new run.
        void SameData(string dir)
        {
            foreach (var f in Directory.GetFiles(first.DataDir))
            {
                string name = Path.GetFileName(f);
                if (name is "wingrush.lock" or "log.txt" or "menu.txt") continue;
                File.Copy(f, Path.Combine(dir, name), overwrite: true);
            }
        }
        var byL = HoldOnLevel1(Display, "L", SameData);
        Assert.True(byL[^1].IsStart);
        Assert.All(byL, c => Assert.True(c.OnPath));
        Assert.True(byL.Max(c => c.Deviation) > 0.8f, $"L steered to {byL.Max(c => c.Deviation)}");
        // The old key holds nothing now: the race does not even start.
        var byArrow = HoldOnLevel1(Display, "Right", SameData);
        Assert.False(byArrow[^1].IsStart);
        Assert.All(byArrow, c => Assert.Equal(0f, c.Deviation));
    }
}
