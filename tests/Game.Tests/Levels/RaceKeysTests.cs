/*
 * Plays the race screens by keyboard alone and checks which control holds the focus. A press goes
 * through Key, which spends a frame on each edge, and Focused then reads the name from the
 * KeyboardFocus service.
 */
using Wingrush.Engine;
using Wingrush.Game.Levels;

namespace Wingrush.Game.Tests.Levels;

public class RaceKeysTests
{
    /// <summary>
    /// Shares its name with the engine's Key type, so calls in this class must write out
    /// Wingrush.Engine.Key for the values.
    /// </summary>
    private static void Key(RaceUiKit kit, Key k) { kit.Host.Input.KeyDown(k); kit.Step(); kit.Host.Input.KeyUp(k); kit.Step(); }
    private static string Focused(RaceUiKit kit) => kit.World.Service<KeyboardFocus>().focused?.name;

    [Fact]
    public void The_pause_panel_takes_the_keys_while_it_shows_and_the_arrows_steer_again_after()
    {
        using var kit = new RaceUiKit(level: 2);
        kit.TapToStart();
        kit.Run(30);
        Key(kit, Wingrush.Engine.Key.Escape);
        Assert.True(kit.Hud.pausePanel.activeSelf);
        Assert.Equal("Resume", Focused(kit));
        Key(kit, Wingrush.Engine.Key.Down);
        Assert.Equal("Home", Focused(kit));
        // Back up to Resume, so that Enter presses it and not Home.
        Key(kit, Wingrush.Engine.Key.Up);
        Key(kit, Wingrush.Engine.Key.Enter);
        Assert.False(kit.Hud.pausePanel.activeSelf);
        Assert.Equal(1f, Time.timeScale);
        // The focus must be given up, or the arrows would go on serving the panel instead of the
        // car.
        Assert.Null(Focused(kit));

        float before = kit.Player.deviation;
        kit.Host.Input.KeyDown(Wingrush.Engine.Key.Right);
        kit.Run(20);
        kit.Host.Input.KeyUp(Wingrush.Engine.Key.Right);
        Assert.True(kit.Player.deviation > before + 0.05f, $"{before} -> {kit.Player.deviation}");
    }

    [Fact]
    public void On_the_failed_panel_enter_retries_the_level()
    {
        using var kit = new RaceUiKit(level: 3);
        kit.Results.EnablePanel(GameState.LevelFailed, 0f);
        Assert.True(kit.RunUntil(() => kit.Results.LevelFailPanel.activeInHierarchy, 3f));
        kit.Run(2);
        Assert.Equal("Retry", Focused(kit));
        Key(kit, Wingrush.Engine.Key.Enter);
        // Level 3 sits at build index 4. A retry returns to that same index, so the results must
        // also be alive with the failed panel gone.
        Assert.True(kit.RunUntil(() => kit.World.Scenes.ActiveScene.buildIndex == 4 && kit.Results.IsAlive() && !kit.Results.LevelFailPanel.activeInHierarchy, 3f));
    }
}
