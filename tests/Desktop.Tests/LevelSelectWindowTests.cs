using System.Numerics;
using System.Text;
using Wingrush.Engine;
using Wingrush.Game.Menu;

namespace Wingrush.Desktop.Tests;

/// <summary>
/// The level select in a real window with the mouse: a player who has reached level 3 opens the
/// grid (levels 1 to 3 open with their numbers, 4 to 15 locked), picks level 2 and races it.
/// </summary>
public class LevelSelectWindowTests : WindowTest
{
    public LevelSelectWindowTests(DisplayFixture display) : base(display) { }

    private const int GridShot = 600, RaceShot = 720, Frames = 740;

    /// <summary>Canvas centres of the controls on the way, read from the menu laid out headless.</summary>
    private static (Dictionary<string, Vector2> at, Vector2[] tiles) Controls()
    {
        using var host = new HeadlessHost();
        MenuUi ui = null;
        host.World.Scenes.Build(_ => ui = MenuScene.Lay());
        Vector2 C(Component c) => UIRect.Of(c.gameObject).worldRect.center;
        return (new()
        {
            ["levels"] = C(ui.LevelsButton),
            ["career"] = C(ui.ModeButtons[0]),
            ["continue"] = C(ui.ModeContinue),
            ["race"] = C(ui.LevelContinue),
        }, ui.LevelButtons.Select(C).ToArray());
    }

    [SkippableFact]
    public void A_player_at_level_3_sees_three_open_tiles_and_races_the_level_picked()
    {
        var (at, tiles) = Controls();
        var s = new StringBuilder();
        void Click(int frame, Vector2 p)
        {
            s.AppendLine($"{frame} press {p.X:0} {p.Y:0}");
            s.AppendLine($"{frame + 1} release {p.X:0} {p.Y:0}");
        }
        Click(530, at["levels"]);
        Click(550, at["career"]);
        Click(570, at["continue"]);
        Click(610, tiles[1]);
        Click(630, at["race"]);
        var files = new Dictionary<string, string>
        {
            [HostRun.ConsentFile] = HostRun.ConsentGiven,
            ["settings.json"] = "{\"CurrentLevel\": 3}",
            ["menu.txt"] = s.ToString(),
        };
        using var run = HostRun.Fixture(Display, FixtureProgram.Game, files, HostRun.Scripted(Frames,
            "--seed", "2", "--ad-fill", "0", "--input", "{data}/menu.txt", "--trace", "{data}/trace.jsonl",
            "--shots", $"{GridShot},{RaceShot}"));
        run.AssertSucceeded();

        var trace = run.TraceLines().ToDictionary(r => r.GetProperty("frame").GetInt64());
        Assert.Contains("Level_Panel", trace[GridShot].GetProperty("panels").EnumerateArray().Select(e => e.GetString()));
        Assert.Equal("Level2", trace[RaceShot].GetProperty("scene").GetString());
        Assert.Contains("Level 2 chosen in the level select", run.Log);
        string settings = File.ReadAllText(run.PathIn("settings.json"));
        Assert.Contains("\"CurrentLevel\": 2", settings);
        // The reach is kept: going back to level 2 leaves level 3 open.
        Assert.Contains("\"Level0\": 2", settings);

        // Canvas to the 540x960 window. Locked tiles all look alike (the lock, no number); each open
        // tile differs from them and from the other open ones by its number.
        var grid = run.Shot(GridShot);
        int[] Patch(Vector2 c)
        {
            int cx = (int)(c.X / 2f), cy = (int)((1920f - c.Y) / 2f);
            var px = new List<int>();
            for (int y = cy - 30; y < cy + 30; y += 2)
                for (int x = cx - 50; x < cx + 50; x += 2)
                {
                    var p = grid[x, y];
                    px.Add(p.R << 16 | p.G << 8 | p.B);
                }
            return px.ToArray();
        }
        static double Differ(int[] a, int[] b)
        {
            int n = 0;
            for (int i = 0; i < a.Length; i++)
            {
                int d = Math.Abs((a[i] >> 16 & 255) - (b[i] >> 16 & 255)) + Math.Abs((a[i] >> 8 & 255) - (b[i] >> 8 & 255)) + Math.Abs((a[i] & 255) - (b[i] & 255));
                if (d > 60) n++;
            }
            return n / (double)a.Length;
        }
        var patches = tiles.Select(Patch).ToArray();
        for (int k = 3; k < 15; k++)
            Assert.True(Differ(patches[3], patches[k]) < 0.02, $"locked tile {k + 1} does not look like locked tile 4");
        for (int k = 0; k < 3; k++)
            Assert.True(Differ(patches[k], patches[3]) > 0.05, $"open tile {k + 1} looks like a locked one");
        Assert.True(Differ(patches[1], patches[2]) > 0.005, $"tiles 2 and 3 carry no distinct numbers ({Differ(patches[1], patches[2]):0.000})");
        // The lock is white on the tile.
        bool White((byte R, byte G, byte B, byte A) p) => p.R > 200 && p.G > 200 && p.B > 200;
        var lockTile = tiles[3];
        Assert.True(grid.Find(White, (int)(lockTile.X / 2f) - 20, (int)((1920f - lockTile.Y) / 2f) - 20, 40, 40).Count > 100, "no lock on tile 4");
        Assert.True(run.Shot(RaceShot).DistinctColours() > 400, "the race is not in the picture");
    }
}
