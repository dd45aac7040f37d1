using Wingrush.Engine;

namespace Wingrush.Game;

/// <summary>The race screen's panels that are on screen now, by object name, for traces and tests.</summary>
public static class RacePanels
{
    /// <summary>Adds the names of the shown panels, in a fixed order (gameplay, HUD, results, notices).</summary>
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
        var ads = AdsManagerCustom.Live;
        if (ads != null) Add(ads.NoAdavailablePanel, into);
    }

    private static void Add(GameObject panel, List<string> into)
    {
        // A panel switched on under a hidden parent is left out, because activeInHierarchy needs
        // the parents active too. Null is accepted, so callers can pass unset fields.
        if (panel.IsAlive() && panel.activeInHierarchy) into.Add(panel.name);
    }
}
