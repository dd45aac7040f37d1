using Wingrush.Engine;
using Wingrush.Game.Menu;
using Wingrush.Game.Models;
using Wingrush.Game.Progress;

namespace Wingrush.Desktop.Tests;

/// <summary>
/// What the garage shows a player, in real windows: the car as large from the menu as in the
/// garage scene, each car card a picture of that car's own model, and on the upgrades tab each
/// bar's next segment and "+N" before the purchase, which the purchase then fills. The pictures
/// are kept under the test output's "pictures/garage" folder.
/// </summary>
public class GarageLookWindowTests : WindowTest
{
    public GarageLookWindowTests(DisplayFixture display) : base(display) { }

    private const int W = 540, H = 960;
    // The garage opens from the menu at frame 30; both pictures are taken 3 s into the garage,
    // the selection's confetti gone.
    private const int MenuOpen = 30, MenuShot = MenuOpen + 180, SceneShot = 180;

    private static readonly string Pictures = Path.Combine(AppContext.BaseDirectory, "pictures", "garage");

    private static void Keep(HostRun run, int frame, string name)
    {
        Directory.CreateDirectory(Pictures);
        File.Copy(run.ShotPath(frame), Path.Combine(Pictures, name + ".png"), overwrite: true);
    }

    /// <summary>A canvas rectangle of the garage as laid out headless, in window pixels (left, top, width, height).</summary>
    private sealed record Box(int Left, int Top, int Width, int Height)
    {
        public static Box Of(GameObject g)
        {
            var r = UIRect.Of(g).worldRect;
            return new Box((int)(r.xMin * W / 1080f), (int)((1920f - r.yMax) * H / 1920f), (int)(r.width * W / 1080f), (int)(r.height * H / 1920f));
        }
    }

    private sealed record Layout(Box[] Pictures, Box SpeedBar, Box SpeedGain, Box PanelTop,
        (float X, float Y) UpgradesTab, (float X, float Y) SpeedUp);

    private static Layout Lay()
    {
        using var host = new HeadlessHost();
        host.World.Scenes.Build(GarageScene.Build);
        host.Step();
        var shop = Garage_Manager.instance;
        var up = shop.CustomizationView.GetComponent<CustomizationUpgrade>();
        shop.CustomizationView.SetActive(true);
        var pictures = shop.Car_Buttons.Select(b => Box.Of(b.transform.Find("Picture").gameObject)).ToArray();
        var tab = UIRect.Of(shop.CustomizationViewBtn.gameObject).worldRect.center;
        var speed = UIRect.Of(up.TopSpeedPrice_Text.transform.parent.gameObject).worldRect.center;
        return new Layout(pictures, Box.Of(up.TopSpeedBar.gameObject), Box.Of(up.TopSpeedGain.gameObject), Box.Of(shop.curr_CarName.gameObject),
            (tab.X, tab.Y), (speed.X, speed.Y));
    }

    private static HostRun Run(string display, string scene, int frames, string input, int[] shots, int cash = 0)
    {
        var files = new Dictionary<string, string>
        {
            [HostRun.ConsentFile] = HostRun.ConsentGiven,
            ["settings.json"] = $"{{\"Total_Cash\": {cash}}}",
            ["input.txt"] = input,
        };
        var run = HostRun.Fixture(display, Fixtures.FixtureProgram.Game, files, HostRun.Scripted(frames,
            "--seed", "1", "--ad-fill", "0", "--scene", scene, "--input", "{data}/input.txt", "--shots", string.Join(",", shots)));
        run.AssertSucceeded();
        return run;
    }

    // The first car's red paint under the studio light (tail lights too: they are the car's).
    private static bool Red((byte R, byte G, byte B, byte A) p) => p.R > 110 && p.G < 70 && p.B < 75 && p.R > p.G * 2.2f;

    /// <summary>The car's height on screen: the rows of its paint above the panel, trimmed of strays.</summary>
    private static int CarHeight(PngImage img, int panelTop)
    {
        var rows = new int[panelTop];
        int n = 0;
        for (int y = 0; y < panelTop; y++)
            for (int x = 0; x < img.Width; x++)
                if (Red(img[x, y])) { rows[y]++; n++; }
        Assert.True(n > 2000, $"only {n} pixels of the car's paint above the panel");
        int skip = n / 100, top = 0, bottom = panelTop - 1;
        for (int seen = 0; top < panelTop; top++) { seen += rows[top]; if (seen > skip) break; }
        for (int seen = 0; bottom >= 0; bottom--) { seen += rows[bottom]; if (seen > skip) break; }
        return bottom - top;
    }

    // A pixel of a paint colour under some light: near a multiple of it.
    private static bool PaintOf((byte R, byte G, byte B, byte A) p, Color paint)
    {
        float r = p.R / 255f, g = p.G / 255f, b = p.B / 255f;
        float k = (r * paint.r + g * paint.g + b * paint.b) / (paint.r * paint.r + paint.g * paint.g + paint.b * paint.b);
        float dr = r - k * paint.r, dg = g - k * paint.g, db = b - k * paint.b;
        return k is > 0.4f and < 1.3f && dr * dr + dg * dg + db * db < 0.012f;
    }

    [SkippableFact]
    public void From_the_menu_the_garage_frames_the_car_as_large_as_the_garage_scene_and_every_card_shows_its_car()
    {
        string display = Display;
        var layout = Lay();
        using var scene = Run(display, GarageScene.Name, SceneShot + 2, "", new[] { SceneShot });
        // Down to the tiles, left to GARAGE, open it.
        string keys = "20 key down Down\n21 key up Down\n25 key down Left\n26 key up Left\n" +
            $"{MenuOpen} key down Enter\n{MenuOpen + 1} key up Enter\n";
        using var menu = Run(display, "Menu", MenuShot + 2, keys, new[] { MenuOpen - 5, MenuShot });
        Keep(scene, SceneShot, "garage-scene");
        Keep(menu, MenuOpen - 5, "menu");
        Keep(menu, MenuShot, "garage-from-menu");

        var inScene = scene.Shot(SceneShot);
        var fromMenu = menu.Shot(MenuShot);
        int panelTop = layout.PanelTop.Top;
        int sceneHeight = CarHeight(inScene, panelTop), menuHeight = CarHeight(fromMenu, panelTop);
        Assert.InRange(menuHeight / (double)sceneHeight, 0.85, 1.15);
        // Before, the menu's garage showed the car a third of that size over an empty band.
        int menuCar = CarHeight(menu.Shot(MenuOpen - 5), H * 3 / 4);
        Assert.True(menuHeight > menuCar * 1.2, $"the garage shows the car {menuHeight} px tall, the menu {menuCar} px");

        // Each card: its own car's paint, in a car's long shape rather than a round dot.
        foreach (var img in new[] { inScene, fromMenu })
            for (int i = 0; i < layout.Pictures.Length; i++)
            {
                var box = layout.Pictures[i];
                var paint = CarModels.Designs[i].Paint;
                int count = 0, left = int.MaxValue, right = -1, top = int.MaxValue, bottom = -1;
                for (int y = box.Top; y < box.Top + box.Height; y++)
                    for (int x = box.Left; x < box.Left + box.Width; x++)
                        if (PaintOf(img[x, y], paint))
                        {
                            count++;
                            left = Math.Min(left, x); right = Math.Max(right, x); top = Math.Min(top, y); bottom = Math.Max(bottom, y);
                        }
                Assert.True(count > box.Width * box.Height / 20, $"card {i} ({CarModels.Designs[i].Name}): {count} pixels of its paint in {box}");
                Assert.True(right - left > 1.4 * (bottom - top), $"card {i}: its paint spans {right - left} x {bottom - top} px, not a car's side");
            }
    }

    [SkippableFact]
    public void The_upgrades_tab_shows_the_next_levels_segment_and_gain_which_the_purchase_then_fills()
    {
        var layout = Lay();
        const int Before = 40, Bought = 80;
        string script = $"10 press {layout.UpgradesTab.X:0} {layout.UpgradesTab.Y:0}\n11 release {layout.UpgradesTab.X:0} {layout.UpgradesTab.Y:0}\n" +
            $"50 press {layout.SpeedUp.X:0} {layout.SpeedUp.Y:0}\n51 release {layout.SpeedUp.X:0} {layout.SpeedUp.Y:0}\n";
        using var run = Run(Display, GarageScene.Name, Bought + 2, script, new[] { Before, Bought }, cash: 3000);
        Keep(run, Before, "upgrades-before");
        Keep(run, Bought, "upgrades-after");

        bool Fill((byte R, byte G, byte B, byte A) p) => p.B > 200 && p.G > 160 && p.R < 120;   // the bar's blue
        bool Gain((byte R, byte G, byte B, byte A) p) => p.G > 150 && p.R < 110 && p.B < 130;   // the done green
        // Along the bar's middle row: where the fill ends and where the green segment ends.
        (int fillEnd, int gainEnd) Bar(PngImage img)
        {
            var b = layout.SpeedBar;
            int y = b.Top + b.Height / 2, fillEnd = -1, gainEnd = -1;
            for (int x = b.Left; x < b.Left + b.Width; x++)
            {
                if (Fill(img[x, y])) fillEnd = x;
                if (Gain(img[x, y])) gainEnd = x;
            }
            return (fillEnd, gainEnd);
        }
        int GainText(PngImage img) => img.Find(Gain, layout.SpeedGain.Left, layout.SpeedGain.Top, layout.SpeedGain.Width, layout.SpeedGain.Height).Count;

        var before = run.Shot(Before);
        var after = run.Shot(Bought);
        var (fill0, gain0) = Bar(before);
        var (fill1, gain1) = Bar(after);
        var bar = layout.SpeedBar;
        // 44 of 60 before; the segment of +4 after it.
        Assert.InRange(fill0 - bar.Left, bar.Width * 0.68, bar.Width * 0.78);
        Assert.True(gain0 > fill0 + 4, $"no segment after the fill (fill to {fill0}, green to {gain0})");
        Assert.True(GainText(before) > 30, "no \"+N\" beside the number");
        // Bought: the fill now reaches where the segment ended, and the next one follows it.
        Assert.InRange(fill1, gain0 - 2, gain0 + 2);
        Assert.True(gain1 > fill1 + 4, $"no segment for the level after (fill to {fill1}, green to {gain1})");
        Assert.True(GainText(after) > 30, "no \"+N\" for the level after");
    }
}
