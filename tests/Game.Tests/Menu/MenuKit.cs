using Tarmelic;
using Wingrush.Engine;
using Wingrush.Game.Menu;
using Wingrush.Game.Platform;
using Wingrush.Game.Progress;
using Wingrush.Game.Scenes;

namespace Wingrush.Game.Tests.Menu;

/// <summary>
/// The whole game booted headless on fresh storage through the loading screen into the menu; the
/// stand-in ad network fills rewarded videos (unless told) and no interstitial unless asked.
/// </summary>
internal sealed class MenuKit : GameKit
{
    public MenuKit(bool rewardedFill = true, bool interstitialFill = false, Action prefs = null, string dataFolder = null, bool askConsent = false)
        : base(new GameOptions { Seed = 3 },
            f => f == AdFormat.Rewarded ? rewardedFill : f != AdFormat.Interstitial || interstitialFill, null, prefs, dataFolder, askConsent)
    {
    }

    public Menu_Manager Menu => Menu_Manager.instance;
    public MenuUi Ui => World.Scenes.FindFirst<MenuLayout>()?.Ui;
    public int Cash => PlayerPrefs.GetInt(PrefKeys.Total_Cash);

    /// <summary>Waits for the loading screen to hand over to the menu and the menu's first run.</summary>
    public MenuKit ToMenu()
    {
        Assert.True(RunUntil(() => World.Scenes.ActiveScene.name == GameBuild.MenuName && Menu.IsAlive(), 20f), $"the menu never came up\n{LogText}");
        Step();
        return this;
    }

    /// <summary>The names of the menu's panels that show, in the switch's order.</summary>
    public string[] Shown()
    {
        var m = Menu;
        var all = new (string, GameObject)[]
        {
            ("menu", m.Menu_Panel), ("setting", m.Setting_Panel), ("exit", m.Exit_Panel), ("garage", m.Garage_Panel),
            ("store", m.Store_Panel), ("level", m.Level_Panel), ("mode", m.Mode_Panel), ("loading", m.Loading_Panel),
            ("selection", m.Selection_Panel), ("popup", m.Popup_Panel), ("privacy", m.Privacy_Panel), ("rateus", m.RateUs_Panel),
            ("moregames", m.MoreGames_Panel), ("watchvideoforcoins", m.WatchVideoForCoins_Panel), ("congratsforcoins", m.CongratsForCoins_Panel),
        };
        return all.Where(p => p.Item2 != null && p.Item2.activeSelf).Select(p => p.Item1).ToArray();
    }

}
