/*
 * Covers the link between panels that carry NativeBannerAdSCript and the manager's
 * medium-rectangle banner. Activating a panel makes the manager load or show the rectangle, and
 * deactivating it hides the banner but keeps it for reuse. The manager's isMRectActive follows the
 * panel, while the overlay tells what is really on screen, and the tests compare the two.
 */
using Wingrush.Engine;
using Wingrush.Game.Platform;
using Wingrush.Game.Progress;
using Wingrush.Game.Services;

namespace Wingrush.Game.Tests.Services;

/// <summary>Panels carrying <see cref="NativeBannerAdSCript"/> and the medium-rectangle banner.</summary>
public class AdsRectanglePanelTests
{
    /// <summary>
    /// Inactive by default, so that a test can choose the moment at which the panel first appears.
    /// </summary>
    private static GameObject Panel(AdsKit kit, bool active = false)
    {
        GameObject panel = null;
        kit.World.Scenes.Build(_ =>
        {
            panel = new GameObject("RectPanel");
            panel.AddComponent<NativeBannerAdSCript>();
            panel.SetActive(active);
        });
        return panel;
    }

    [Fact]
    public void A_shown_panel_shows_the_rectangle_at_the_top_and_hiding_and_showing_again_reuses_it()
    {
        // The adaptive banner of the start finds no ad: the rectangle is the only banner on screen.
        using var kit = new AdsKit(o => o.DecideLoad = (f, _) => f == AdFormat.Banner ? TestLoadOutcome.NoFill : null);
        var ads = kit.MakeManager();
        var panel = Panel(kit);
        kit.RunTo(12.05);

        panel.SetActive(true);
        Assert.True(ads.isMRectActive);
        // The flag changes at once, but the rectangle appears only after the network's load delay.
        kit.RunSeconds(1);
        var shown = kit.Overlay.Banners.Single();
        Assert.Equal(AdFormat.Rectangle, shown.Format);
        Assert.Equal(new CanvasRect(90, 1170, 900, 750), shown.Bounds);

        panel.SetActive(false);
        Assert.False(ads.isMRectActive);
        Assert.Empty(kit.Overlay.Banners);

        var banner = ads.Rect_Banner;
        panel.SetActive(true);
        // The same banner object and a single rectangle request prove that showing again causes no
        // new load.
        Assert.Same(banner, ads.Rect_Banner);
        Assert.Single(kit.Overlay.Banners);
        Assert.Single(kit.RequestsOf(AdFormat.Rectangle));
    }

    [Fact]
    public void While_a_panel_is_up_leaving_the_app_hides_the_rectangle_and_returning_shows_it()
    {
        using var kit = new AdsKit();
        kit.BootPastStartAd();
        Panel(kit, active: true);
        kit.RunSeconds(1);
        Assert.Single(kit.Overlay.Banners);
        kit.Background();
        Assert.Empty(kit.Overlay.Banners);
        // Five hours pass on the wall clock while the app is away, and the rectangle must still
        // come back.
        kit.Wall = kit.Wall.AddHours(5);
        kit.Return();
        Assert.Single(kit.Overlay.Banners);
    }

    [Fact]
    public void With_ads_removed_a_panel_shows_no_rectangle()
    {
        using var kit = new AdsKit();
        // The preference is stored before the manager is created, so it already holds when the
        // start sequence runs.
        PlayerPrefs.SetString(PrefKeys.RemoveAds, "true");
        var ads = kit.MakeManager();
        Panel(kit, active: true);
        kit.RunSeconds(1);
        Assert.Empty(kit.Overlay.Banners);
        Assert.Empty(kit.Net.Requests);
        // The flag records that a panel is up, even when removed ads keep the rectangle off the
        // screen.
        Assert.True(ads.isMRectActive);
    }

    [Fact]
    public void A_panel_without_an_ad_manager_says_so_and_goes_on()
    {
        using var kit = new AdsKit();
        Panel(kit, active: true);
        kit.Run(1);
        Assert.Contains(kit.Logs.Lines, l => l.Level == LogLevel.Warning && l.Text.Contains("no ad manager"));
    }
}
