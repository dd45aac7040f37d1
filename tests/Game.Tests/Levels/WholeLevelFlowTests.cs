using System.Text.Json;
using Tarmelic;
using Wingrush.Engine;
using Wingrush.Game.Audio;
using Wingrush.Game.Levels;
using Wingrush.Game.Progress;
using Wingrush.Game.Race;
using Wingrush.Game.Scenes;
using Wingrush.Game.Ui;

namespace Wingrush.Game.Tests.Levels;

/// <summary>
/// A whole level scene as a player meets it, from the first tap: driven to the finish through the
/// leaderboard and the level-complete panel back to "Menu", and driven off the road onto the
/// failed panel. Seeded, so every run is the same race.
/// </summary>
public class WholeLevelFlowTests
{
    private static int Reward(int place) => GarageCatalogue.Shared.RaceReward(place);

    private static int StoredCash(RaceUiKit kit)
    {
        using var doc = JsonDocument.Parse(File.ReadAllText(Path.Combine(kit.World.DataFolder, SettingsStore.FileName)));
        return doc.RootElement.GetProperty(PrefKeys.Total_Cash).GetInt32();
    }

    [Fact]
    public void A_race_from_the_first_tap_through_the_leaderboard_and_the_level_complete_panel_to_the_menu_pays_its_place()
    {
        using var kit = new RaceUiKit(level: 1, seed: 3, prefs: () => PlayerPrefs.SetInt(PrefKeys.Total_Cash, 40));
        var hud = kit.Hud;
        kit.TapToStart();
        // A gentle weave in the first seconds, then the car holds the centre line to the end.
        kit.Host.Input.PointerPress(540f, 900f);
        for (int i = 0; i < 40; i++) { kit.Host.Input.PointerMove(540f + 3f * i, 900f); kit.Step(); }
        kit.Host.Input.PointerRelease(660f, 900f);
        Assert.True(kit.RunUntil(() => kit.Player.isfinish, 120f), $"the player never finished\n{kit.LogText}");
        int rank = hud.playerDistanceCounter.rank;
        Assert.InRange(rank, 1, 6);
        Assert.Equal(GameState.LevelCompleted, kit.Canvas.gameState);
        // Paid at the finish, before anything shows; the cycle moved on.
        Assert.Equal(40 + Reward(rank), kit.Cash);
        Assert.Equal(40 + Reward(rank), StoredCash(kit));
        Assert.Equal(2, PlayerPrefs.GetInt(Constants.CurrentLevel));
        Assert.Contains("Complete:Completed_Level_2", kit.Events);
        Assert.True(kit.Logged("Level Completed"));
        Assert.Contains(rank == 1 ? SoundNames.Win_Fanfare : SoundNames.GameWin_Sound, kit.Sounds);
        Assert.False(AudioManager.instance.bgm_AudioSource.isPlaying, "the race music stops at the finish");
        Assert.False(CarEngineSound.instance.carAudioSource.isPlaying, "the engine stops at the finish");
        Assert.True(hud.finishOnce);
        Assert.Equal("Player", RowName(hud, rank - 1));
        Assert.Equal(UiArt.GreenRow, hud.leaders[rank - 1].sprite);
        Assert.False(hud.TaptoContinueLeadBoardBtn.activeSelf);

        // The leaderboard's continue control after 3 s, the rows in by then or soon after.
        kit.RunSeconds(3.05f);
        Assert.True(hud.TaptoContinueLeadBoardBtn.activeInHierarchy);
        Assert.False(kit.Gameplay.gameObject.activeSelf, "the gameplay panel goes when the results panel appears");
        Assert.True(kit.Results.gameObject.activeInHierarchy);
        Assert.False(kit.Results.LevelCompletePanel.activeSelf, "the level-complete panel waits for the leaderboard");
        kit.RunSeconds(1.6f);
        Assert.All(hud.leaders, row => Assert.Equal(0f, row.rectTransform.anchoredPosition.X, 2));
        var names = Enumerable.Range(0, 6).Select(i => RowName(hud, i)).ToList();
        Assert.Equal(6, names.Distinct().Count());

        kit.Tap(hud.TaptoContinueLeadBoardBtn);
        Assert.False(hud.LeaderBoardPanel.activeSelf);
        Assert.True(kit.Results.LevelCompletePanel.activeInHierarchy);
        Assert.Contains("Complete:Tap_To_Continue_Leaderboard", kit.Events);
        Assert.Equal(rank.ToString(), kit.Results.PositionText.text);
        // The coins count in from nothing as the card appears.
        Assert.NotEqual(Reward(rank).ToString(), kit.Results.RewardCoinsText.text);
        kit.RunSeconds(Wingrush.Game.Ui.CoinLabel.RollSeconds);
        Assert.Equal(Reward(rank).ToString(), kit.Results.RewardCoinsText.text);

        kit.Tap(kit.Results.TapToContinueBtn);
        Assert.Contains("Start:Tap_To_Continue_To_Menu", kit.Events);
        Assert.True(kit.RunUntil(() => kit.World.Scenes.ActiveScene.name == GameBuild.MenuName, 3f), kit.LogText);
        kit.Run(30);
        Assert.Equal(GameBuild.MenuName, kit.World.Scenes.ActiveScene.name);
        Assert.Equal(40 + Reward(rank), StoredCash(kit));
        Assert.Equal(0, kit.World.ExceptionCount);
        Assert.DoesNotContain(kit.World.Logs.Lines, l => l.Level == LogLevel.Error);
    }

    [Fact]
    public void A_car_driven_off_the_road_crashes_onto_the_ground_and_the_failed_panel_offers_retry_and_skip()
    {
        using var kit = new RaceUiKit(level: 1, seed: 3, prefs: () => PlayerPrefs.SetInt(PrefKeys.Total_Cash, 40));
        kit.TapToStart();
        kit.Run(60);
        // Swipe after swipe to the right, as a finger would: off the edge, and on turning right in the air.
        float x = 300f;
        kit.Host.Input.PointerPress(x, 900f);
        Assert.True(kit.RunUntil(() =>
        {
            if (x >= 1000f)
            {
                kit.Host.Input.PointerRelease(x, 900f);
                kit.Step();
                x = 300f;
                kit.Host.Input.PointerPress(x, 900f);
            }
            else kit.Host.Input.PointerMove(x += 14f, 900f);
            return kit.Canvas.gameState == GameState.LevelFailed;
        }, 30f), $"the car never came down on the ground\n{kit.LogText}");
        kit.Host.Input.PointerRelease(x, 900f);
        Assert.False(kit.Player.enabled, "the wreck drives no more");
        Assert.Contains("Fail:Failed_Level_1", kit.Events);
        Assert.True(kit.Logged("Level_failed"));
        Assert.Equal(GameOverPanelControl.TapToRetry, kit.Results.tapToNextText.text);
        Assert.Equal(1, PlayerPrefs.GetInt(Constants.CurrentLevel));

        // 1.5 s of real time later the failed panel is up and the music stops.
        kit.RunSeconds(1.4f);
        Assert.False(kit.Results.gameObject.activeInHierarchy);
        kit.RunSeconds(0.15f);
        Assert.True(kit.Results.LevelFailPanel.activeInHierarchy);
        Assert.False(kit.Gameplay.gameObject.activeSelf);
        Assert.False(kit.Results.LevelCompletePanel.activeSelf);
        Assert.False(AudioManager.instance.bgm_AudioSource.isPlaying);
        Assert.Equal(40, kit.Cash);

        // Retry plays the same level again from its start.
        var wreckedScene = kit.World.Scenes.ActiveScene;
        kit.Tap(UiChild(kit.Results.LevelFailPanel, "Retry"));
        Assert.True(kit.RunUntil(() => kit.World.Scenes.ActiveScene != wreckedScene, 2f));
        kit.Step();
        Assert.Equal("Level1", kit.World.Scenes.ActiveScene.name);
        Assert.Equal(GameState.None, kit.Canvas.gameState);
        Assert.True(kit.Player.enabled && !kit.Player.isStart);
        Assert.Equal(0, kit.World.ExceptionCount);
    }

    private static GameObject UiChild(GameObject panel, string name) => RaceUiKit.Find(UIRect.Of(panel), name);

    internal static string RowName(UiManager hud, int row) => hud.leaders[row].transform.GetChild(1).gameObject.GetComponent<Text>().text;
}
