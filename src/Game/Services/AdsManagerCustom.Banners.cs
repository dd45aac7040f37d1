using Wingrush.Game.Core;
using Wingrush.Game.Platform;

namespace Wingrush.Game.Services;

// The adaptive banner along the bottom and the rectangle banner some panels carry.
public sealed partial class AdsManagerCustom
{
    // ---- adaptive banner ----

    public void RequestBanner()
    {
        if (AdsRemoved || !MayRequest("Banner ad")) return;
        // A caller may ask for the banner before initialisation computed its size.
        EnsureAdaptiveSize();
        bannerView?.Destroy();
        bannerView = null;
        string unit = isTestMode ? TestBannerUnit : bannerId;
        var banner = Sdk.CreateBanner(unit, adaptiveSize, adPosition);
        bannerView = banner;
        banner.OnBannerAdLoaded += () => PrintStatus("Banner ad loaded.");
        banner.OnBannerAdLoadFailed += error => PrintFailure(CachedText.Join("Banner ad failed to load with error: ", error?.GetMessage()));
        banner.OnAdImpressionRecorded += () => PrintStatus("Banner ad recorded an impression.");
        banner.OnAdClicked += () => PrintStatus("Banner ad recorded a click.");
        banner.OnAdFullScreenContentOpened += () => PrintStatus("Banner ad opening.");
        banner.OnAdFullScreenContentClosed += () => PrintStatus("Banner ad closed.");
        banner.OnAdPaid += value => PrintStatus(PaidText("Banner ad received a paid event.", value));
        banner.LoadAd(CreateAdRequest());
    }

    public void ShowBanner()
    {
        // Before the start the first loads' banner is the one asked for: it shows once it has loaded.
        if (AdsRemoved || !MayRequest("Banner ad")) return;
        if (bannerView == null) RequestBanner();
        bannerView?.Show();
    }

    public void HideBanner() => bannerView?.Hide();

    // ---- rectangle banner ----

    public void RequestRect_Banner(AdPosition position)
    {
        if (AdsRemoved || !MayRequest("Rectangle banner")) return;
        Rect_Banner?.Destroy();
        Rect_Banner = null;
        string unit = isTestMode ? TestBannerUnit : RectangleBannerId;
        Rect_Banner = Sdk.CreateBanner(unit, AdSize.MediumRectangle, position);
        Rect_Banner.LoadAd(new AdRequest());
    }

    public void ShowRectBanner()
    {
        // Before the start the panel's flag is enough: the start shows the rectangle then.
        if (AdsRemoved || !MayRequest("Rectangle banner")) return;
        if (Rect_Banner == null) RequestRect_Banner(AdPosition.Top);
        Rect_Banner?.Show();
    }

    public void HideRectBanner() => Rect_Banner?.Hide();
}
