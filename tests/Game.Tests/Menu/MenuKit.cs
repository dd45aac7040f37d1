using System.Numerics;
using Tarmelic;
using Wingrush.Engine;
using Wingrush.Game.Tests.Levels;

namespace Wingrush.Game.Tests.Menu;

/// <summary>
/// The whole game booted headless on fresh storage, through the loading screen, into the menu;
/// the stand-in ad network fills rewarded videos only (unless told), consent was given on an
/// earlier run. Collects analytics texts and sounds; presses controls where a finger would.
/// </summary>
internal sealed class MenuKit : IDisposable
{
    public readonly HeadlessHost Host;
    public readonly TestAdNetworkOptions AdOptions = new();
    public readonly List<string> Events = new();
    public readonly List<string> Sounds = new();

    public MenuKit(bool rewardedFill = true, bool interstitialFill = false, Action prefs = null, string dataFolder = null, bool askConsent = false)
    {
        Host = new HeadlessHost(dataFolder);
        Directory.CreateDirectory(World.DataFolder);
        string consent = Path.Combine(World.DataFolder, TestConsentService.DefaultFileName);
        if (!askConsent && !File.Exists(consent)) File.WriteAllText(consent, "{\"choice\":\"consent\"}");
        AdOptions.DecideLoad = (format, _) => format switch
        {
            AdFormat.AppOpen => TestLoadOutcome.NoFill,
            AdFormat.Interstitial when !interstitialFill => TestLoadOutcome.NoFill,
            AdFormat.Rewarded when !rewardedFill => TestLoadOutcome.NoFill,
            _ => null,
        };
        TestAdNetwork.Install(World, AdOptions);
        World.MakeCurrent();
        prefs?.Invoke();
        GameBuild.Create(new GameOptions { DataFolder = World.DataFolder, Seed = 3 }, _ => World);
    }

    public World World => Host.World;
    public Menu_Manager Menu => Menu_Manager.instance;
    public MenuUi Ui => World.Scenes.FindFirst<MenuLayout>()?.Ui;
    public int Cash => PlayerPrefs.GetInt(PrefKeys.Total_Cash);
    public string LogText => string.Join("\n", World.Logs.Lines.Select(l => $"{l.Level}: {l.Text}"));
    public AdOverlay Overlay => AdOverlay.Of(World);

    /// <summary>Waits for the loading screen to hand over to the menu and the menu's first run.</summary>
    public MenuKit ToMenu()
    {
        Assert.True(RunUntil(() => World.Scenes.ActiveScene.name == GameBuild.MenuName && Menu.IsAlive(), 20f), $"the menu never came up\n{LogText}");
        Step();
        return this;
    }

    public void Step()
    {
        Host.Step();
        var fe = FrameEvents.Of(World);
        Events.AddRange(fe.Events);
        Sounds.AddRange(fe.Sounds);
    }

    /// <summary>Runs a control's action between frames, keeping the sounds and events it lets out.</summary>
    public void Do(Action action)
    {
        var fe = FrameEvents.Of(World);
        int events = fe.Events.Count, sounds = fe.Sounds.Count;
        action();
        Events.AddRange(fe.Events.Skip(events));
        Sounds.AddRange(fe.Sounds.Skip(sounds));
    }

    public void Run(int frames) { for (int i = 0; i < frames; i++) Step(); }

    public bool RunUntil(Func<bool> condition, float maxSeconds = 30f)
    {
        for (int i = 0, n = (int)(maxSeconds * 60f); i < n; i++)
        {
            if (condition()) return true;
            Step();
        }
        return condition();
    }

    public void Tap(Vector2 p)
    {
        Host.Input.PointerPress(p.X, p.Y);
        Step();
        Host.Input.PointerRelease(p.X, p.Y);
        Step();
    }

    /// <summary>Taps the middle of a shown control; fails when it is hidden.</summary>
    public void Tap(Component control)
    {
        Assert.True(control.IsAlive() && control.gameObject.activeInHierarchy, $"'{control?.name}' is not shown");
        Tap(UIRect.Of(control.gameObject).worldRect.center);
    }

    public void Key(Key k)
    {
        Host.Input.KeyDown(k);
        Step();
        Host.Input.KeyUp(k);
        Step();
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

    public List<string> Named => Events.Where(e => !e.Contains(':')).ToList();

    public void Dispose() => Host.Dispose();
}
