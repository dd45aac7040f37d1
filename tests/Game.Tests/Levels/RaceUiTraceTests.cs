/*
 * Reads the JSON line that the race trace writes for a frame and checks its state, panel list and
 * coin balance as one race goes from the grid through a pause to the results. The kit drives the
 * real panels, and a new line is taken after each change, so every assertion describes the frame
 * just run.
 */
using System.Text.Json;
using Wingrush.Engine;
using Wingrush.Game.Levels;
using Wingrush.Game.Progress;
using Wingrush.Game.Race;
using Wingrush.Game.Scenes;

namespace Wingrush.Game.Tests.Levels;

public class RaceUiTraceTests
{
    [Fact]
    public void Trace_lines_carry_the_race_state_the_panels_on_screen_and_the_coin_balance()
    {
        using var kit = new RaceUiKit(level: 2, prefs: () => PlayerPrefs.SetInt(PrefKeys.Total_Cash, 12));
        var trace = new RaceTrace();
        // The document is disposed when the function returns, so its root is cloned to stay
        // readable afterwards.
        JsonElement Line() { using var d = JsonDocument.Parse(trace.Line(kit.World, kit.World.Clock.FrameCount)); return d.RootElement.Clone(); }
        static string[] Panels(JsonElement l) => l.GetProperty("panels").EnumerateArray().Select(p => p.GetString()).ToArray();

        var l = Line();
        Assert.Equal("None", l.GetProperty("gameState").GetString());
        Assert.Equal(new[] { "GameplayPanel" }, Panels(l));
        Assert.Equal(12, l.GetProperty("coins").GetInt32());

        kit.TapToStart();
        kit.Hud.PauseGame();
        kit.Step();
        l = Line();
        Assert.Equal("LevelStarted", l.GetProperty("gameState").GetString());
        Assert.Equal(new[] { "GameplayPanel", "PausePanel" }, Panels(l));
        kit.Hud.ResumeGame();

        // Sorting stops before the rank is written, or the race's own ranking could replace it.
        // Second place pays 60, which takes the 12 coins to 72.
        kit.World.Scenes.FindFirst<RaceManager>().canSort = false;
        kit.Hud.playerDistanceCounter.rank = 2;
        kit.Player.isfinish = true;
        kit.Results.EnablePanel(GameState.LevelCompleted, 3f);
        kit.Step();
        l = Line();
        Assert.Equal("LevelCompleted", l.GetProperty("gameState").GetString());
        Assert.Equal(72, l.GetProperty("coins").GetInt32());
        Assert.Equal(new[] { "GameplayPanel", "LeaderBoardPanel" }, Panels(l));
        kit.RunSeconds(3.1f);
        kit.Hud.TapToContinueLeaderBoard();
        kit.Step();
        Assert.Equal(new[] { "LevelCompletePanel" }, Panels(Line()));
    }
}
