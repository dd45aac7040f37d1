/*
 * Checks how the ad manager starts up against a test ad network on a simulated clock: when it
 * initialises the network, which unit ids it requests and how it stays the single instance. The
 * kit tests create the manager through MakeManager, advance with RunTo to a time counted from the
 * kit's start, then read the requests, logs and banners that the network recorded. Because time
 * only moves forward, the assertions must follow the order of the start sequence. Two tests boot
 * the game through GameBuild on a headless host instead, to cover what the boot scene creates and
 * how the fill option reaches the network.
 */
using Wingrush.Engine;
using Wingrush.Game.Platform;
using Wingrush.Game.Scenes;
using Wingrush.Game.Services;

namespace Wingrush.Game.Tests.Services;

public class AdsManagerStartTests
{
    [Fact]
    public void Nothing_is_requested_for_12_s_then_banner_interstitial_rewarded_and_app_open_load_from_the_test_units()
    {
        using var kit = new AdsKit();
        var ads = kit.MakeManager();

        // Each threshold is sampled 0.05 s before and after, here around 2 s and below around 12
        // s. A changed delay therefore fails on one side or the other.
        kit.RunTo(1.95);
        Assert.Equal(0, kit.Net.InitializeCalls);
        Assert.True(ProgressionAnalytics.Of(kit.World).IsInitialised, "the ad manager starts the progression analytics before its first frame");
        kit.RunTo(2.05);
        Assert.Equal(1, kit.Net.InitializeCalls);
        // The manager has to switch this on itself, because the test network otherwise raises its
        // events on a worker thread.
        Assert.True(kit.Net.RaiseAdEventsOnMainThread);

        // Initialisation has finished by now, yet nothing is requested. The loads wait for their
        // own delay of about 10 s and are not triggered by the initialisation callback.
        kit.RunTo(11.95);
        Assert.Empty(kit.Net.Requests);
        Assert.True(ads.isInit);
        Assert.True(kit.Logged("Adapter: TestAdNetwork is initialized."));

        kit.RunTo(12.05);
        // The comparison covers order as well as content, so reordering the loads fails here even
        // if all four still happen.
        Assert.Equal(new[] { AdFormat.Banner, AdFormat.Interstitial, AdFormat.Rewarded, AdFormat.AppOpen }, kit.Net.Requests.Select(r => r.Format));
        Assert.Equal(new[] { AdsManagerCustom.TestBannerUnit, AdsManagerCustom.TestInterstitialUnit, AdsManagerCustom.TestRewardedUnit, AdsManagerCustom.TestAppOpenUnit },
            kit.Net.Requests.Select(r => r.UnitId));
        Assert.All(kit.Net.Requests, r => Assert.Equal(new[] { "vorta-admob-sample" }, r.Keywords));
        Assert.True(kit.Logged("Requesting App Open ad."));
        Assert.Equal(ads.adaptiveSize, kit.Net.Banners.Single().Size);
        Assert.True(ads.adaptiveSize.IsAdaptive);
    }

    [Fact]
    public void Outside_test_mode_each_format_loads_from_its_own_unit_and_the_rectangle_request_has_no_keyword()
    {
        using var kit = new AdsKit();
        var ads = kit.MakeManager(a =>
        {
            a.isTestMode = false;
            a.bannerId = "ca-app-pub-1/1";
            a.RectangleBannerId = "ca-app-pub-1/2";
            a.inter_MainMenu_id = "ca-app-pub-1/3";
            a.reward_MainMenu_id = "ca-app-pub-1/4";
            a.appOpenId = "ca-app-pub-1/5";
        });
        kit.RunTo(12.05);
        ads.ShowRectBanner();
        // The rectangle unit comes last because only ShowRectBanner asks for it. The timed loads
        // at 12 s request the other four.
        Assert.Equal(new[] { "ca-app-pub-1/1", "ca-app-pub-1/3", "ca-app-pub-1/4", "ca-app-pub-1/5", "ca-app-pub-1/2" }, kit.Net.Requests.Select(r => r.UnitId));
        Assert.Empty(kit.RequestsOf(AdFormat.Rectangle).Single().Keywords);
        // The configured id must still be in the field after loading, not replaced by a test unit.
        Assert.Equal("ca-app-pub-1/3", ads.inter_MainMenu_id);
    }

    [Fact]
    public void In_test_mode_the_rectangle_banner_uses_the_banner_test_unit()
    {
        using var kit = new AdsKit();
        // The rectangle gets an id of its own so that the test can show it being ignored. Test
        // mode is left at its default, which is on.
        var ads = kit.MakeManager(a => a.RectangleBannerId = "ca-app-pub-1/2");
        kit.RunTo(12.05);
        ads.ShowRectBanner();
        Assert.Equal(AdsManagerCustom.TestBannerUnit, kit.RequestsOf(AdFormat.Rectangle).Single().UnitId);
    }

    /// <summary>
    /// Each row holds the adapters as "name:state", the expected isInit and the expected log lines.
    /// The last row puts the unready adapter first, so one ready adapter has to be enough wherever
    /// it stands in the list.
    /// </summary>
    public static TheoryData<string[], bool, string[]> Adapters => new()
    {
        { new[] { "A:ready" }, true, new[] { "Adapter: A is initialized." } },
        { new[] { "A:not", "B:not" }, false, new[] { "Adapter: A not ready.", "Adapter: B not ready." } },
        { new[] { "A:not", "B:ready" }, true, new[] { "Adapter: A not ready.", "Adapter: B is initialized." } },
    };

    [Theory]
    [MemberData(nameof(Adapters))]
    public void Each_adapter_is_logged_and_any_ready_one_marks_the_manager_initialised(string[] adapters, bool init, string[] lines)
    {
        // "A:not" splits into the name A and the state "not". Anything other than "ready" becomes
        // NotReady.
        using var kit = new AdsKit(o => o.Adapters = adapters
            .Select(a => a.Split(':'))
            .Select(p => new KeyValuePair<string, AdapterState>(p[0], p[1] == "ready" ? AdapterState.Ready : AdapterState.NotReady))
            .ToList());
        var ads = kit.MakeManager();
        kit.RunTo(3);
        Assert.Equal(init, ads.isInit);
        // Filtering by prefix drops unrelated log lines but keeps the order, so the adapters must
        // be logged in the order the network lists them.
        Assert.Equal(lines, kit.Logs.Lines.Select(l => l.Text).Where(t => t.StartsWith("Adapter: ")));
    }

    [Theory]
    [InlineData(false, false)]
    [InlineData(true, true)]
    public void A_child_directed_manager_applies_a_request_configuration_left_at_its_defaults(bool childDirected, bool applied)
    {
        using var kit = new AdsKit();
        kit.MakeManager(a => a.isChildDirected = childDirected);
        kit.RunTo(2.1);
        // Null means that the manager never assigned a configuration, which is the expected result
        // when isChildDirected is off.
        Assert.Equal(applied, kit.Net.RequestConfiguration != null);
        if (applied)
        {
            var c = kit.Net.RequestConfiguration;
            Assert.Null(c.TagForChildDirectedTreatment);
            Assert.Null(c.TagForUnderAgeOfConsent);
            Assert.Null(c.MaxAdContentRating);
            Assert.Empty(c.TestDeviceIds);
        }
    }

    [Fact]
    public void A_second_manager_removes_itself_and_starts_nothing()
    {
        using var kit = new AdsKit();
        var first = kit.MakeManager();
        var second = kit.MakeManager();
        // Running past 2 s gives the second manager the chance to initialise the network too, so
        // the count of one below proves that it did not.
        kit.RunTo(2.1);
        Assert.Same(first, AdsManagerCustom.instance);
        Assert.True(second.IsDestroyed);
        Assert.False(first.IsDestroyed);
        Assert.Equal(1, kit.Net.InitializeCalls);

        // Its pause handling is gone with it: one manager hides one banner.
        kit.RunTo(12.05);
        first.ShowBanner();
        Assert.Single(kit.Net.Banners);
    }

    [Fact]
    public void The_manager_survives_scene_loads()
    {
        using var kit = new AdsKit();
        kit.World.Scenes.SetBuildList(new[] { new SceneDefinition("A", _ => { }), new SceneDefinition("B", _ => { }) });
        var ads = kit.MakeManager();
        kit.World.Scenes.LoadScene(1);
        // The frames after LoadScene let the switch to scene B take place before the manager is
        // checked.
        kit.Run(2);
        Assert.False(ads.IsDestroyed);
        Assert.Same(ads, AdsManagerCustom.instance);
    }

    [Fact]
    public void The_boot_scene_creates_the_manager_the_worker_and_the_consent_step()
    {
        using var host = new HeadlessHost();
        // The factory argument hands the game the host's own world, so the test can step that
        // world and inspect it afterwards.
        GameBuild.Create(new GameOptions { DataFolder = host.World.DataFolder, Seed = 1 }, _ => host.World);
        host.Run(3);
        Assert.True(AdsManagerCustom.instance.IsAlive());
        Assert.True(VortaMainThread.wkr.IsAlive());
        Assert.NotNull(GameObject.FindFirstObjectByType<ConsentManager>());
        Assert.False(AdsManagerCustom.instance.adloadingImage.activeSelf);
        Assert.True(AdsManagerCustom.instance.isTestMode);
    }

    [Theory]
    [InlineData(0.0, false)]
    [InlineData(1.0, true)]
    public void The_ad_fill_option_decides_whether_the_network_fills_any_load(double fill, bool ads)
    {
        using var host = new HeadlessHost();
        GameBuild.Create(new GameOptions { DataFolder = host.World.DataFolder, Seed = 1, AdFill = fill }, _ => host.World);
        var overlay = AdOverlay.Of(host.World);
        // Ads come and go during the run, so both flags collect with |= whether one was seen in
        // any frame. Looking only at the end could miss a full-screen ad that has already closed.
        bool fullScreen = false, banner = false;
        // Past the first-run consent dialog (declined by key) and the start-of-game app-open ad's time.
        for (int i = 0; i < 16 * 60; i++)
        {
            // Escape is released again once no dialog is up, so a later dialog would get a fresh
            // key press and not a key still held down.
            if (overlay.Dialog != null) host.Input.KeyDown(Key.Escape); else host.Input.KeyUp(Key.Escape);
            host.Step();
            fullScreen |= overlay.FullScreen != null;
            banner |= overlay.Banners.Count > 0;
        }
        Assert.True(host.World.TryGetService(out TestAdNetwork net));
        // Requests must go out even at a fill of 0. This shows that the missing ads come from the
        // network's answer and not from a manager that never asked.
        Assert.NotEmpty(net.Requests);
        Assert.Equal(ads, fullScreen);
        Assert.Equal(ads, banner);
    }

    /// <summary>
    /// Density is dpi / 160, rounded to a whole number, and the width is an integer division by it.
    /// 480 dpi gives 3 and 1080 / 3 = 360, while 1081 / 2 drops the remainder and gives 540. A
    /// density that rounds to 0 gives a width of 0 instead of a division by zero.
    /// </summary>
    [Theory]
    [InlineData(1080, 480f, 360)]
    [InlineData(1080, 400f, 540)]  // 2.5 rounds to 2
    [InlineData(1080, 560f, 270)]  // 3.5 rounds to 4
    [InlineData(1080, 79f, 0)]     // rounds to 0
    [InlineData(1080, 0f, 0)]
    [InlineData(1081, 320f, 540)]
    public void Banner_width_is_pixels_over_the_density_rounded_half_to_even(int width, float dpi, int expected)
    {
        Assert.Equal(expected, AdsManagerCustom.CalculateBannerWidth(width, dpi));
    }

    [Theory]
    [InlineData(NetworkReachability.NotReachable, false)]
    [InlineData(NetworkReachability.ReachableViaCarrierDataNetwork, true)]
    [InlineData(NetworkReachability.ReachableViaLocalAreaNetwork, true)]
    public void Internet_is_available_on_any_reachability(NetworkReachability network, bool available)
    {
        using var kit = new AdsKit();
        // The manager exists before the reachability is set, so the check has to read the platform
        // when it is called and not keep a value from its creation.
        var ads = kit.MakeManager();
        ((HeadlessPlatform)kit.World.Platform).Network = network;
        Assert.Equal(available, ads.CheckInternetAvailable());
    }

    [Fact]
    public void The_ad_inspector_opens_and_its_answer_is_ignored()
    {
        using var kit = new AdsKit();
        var ads = kit.MakeManager();
        ads.onAdsInspectorOpen();
        kit.Run(1);
        Assert.Contains(kit.Logs.Lines, l => l.Text.StartsWith("Ad inspector: "));
    }
}
