using Wingrush.Engine;
using Wingrush.Game.Menu;
using Wingrush.Game.Race;
using Wingrush.Game.Services;
using Wingrush.Game.Toboggan;
using Wingrush.Game.Ui;

namespace Wingrush.Game.Levels;

/// <summary>The race screen's panels that are on screen now, by object name, for traces and tests.</summary>
public static class RacePanels
{
    private static readonly List<PauseCard> PauseCards = new();

    /// <summary>Adds the names of the shown panels, in a fixed order (gameplay, HUD, results, pause cards, the toboggan's end, menu, loading screen, notices).</summary>
    public static void Visible(World world, List<string> into)
    {
        var gameplay = GameplayPanelControl.Instance;
        Add(gameplay.IsAlive() ? gameplay.gameObject : null, into);
        var hud = world.Scenes.FindFirst<UiManager>();
        if (hud != null)
        {
            Add(hud.LeaderBoardPanel, into);
            Add(hud.pausePanel, into);
        }
        var r = GameOverPanelControl.Instance;
        if (r.IsAlive())
        {
            Add(r.LevelCompletePanel, into);
            Add(r.DoubleRewardPanel, into);
            Add(r.Congrats2xReward, into);
            Add(r.LevelFailPanel, into);
            Add(r.SkipLevelRewardPanel, into);
        }
        // The small pause cards (over the failed card, over the toboggan ride), and the ride's end.
        PauseCards.Clear();
        world.Scenes.FindAll(PauseCards);
        foreach (var card in PauseCards) Add(card.gameObject, into);
        PauseCards.Clear();
        var ride = world.Scenes.FindFirst<TobogganRide>();
        if (ride != null) Add(ride.endPanel, into);
        var menu = Menu_Manager.instance;
        if (menu != null)
            foreach (var panel in new[] { menu.Menu_Panel, menu.Setting_Panel, menu.Exit_Panel, menu.Garage_Panel, menu.Store_Panel,
                         menu.Level_Panel, menu.Mode_Panel, menu.Loading_Panel, menu.Selection_Panel, menu.Popup_Panel, menu.Privacy_Panel,
                         menu.RateUs_Panel, menu.MoreGames_Panel, menu.WatchVideoForCoins_Panel, menu.CongratsForCoins_Panel })
                Add(panel, into);
        var loading = world.Scenes.FindFirst<SceneLoader>();
        if (loading != null) Add(loading.gameObject, into);
        var ads = AdsManagerCustom.Live;
        if (ads != null) Add(ads.NoAdavailablePanel, into);
    }

    private static void Add(GameObject panel, List<string> into)
    {
        if (panel.IsAlive() && panel.activeInHierarchy) into.Add(panel.name);
    }
}
