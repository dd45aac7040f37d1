using Wingrush.Game.Core;
using Wingrush.Game.Platform;

namespace Wingrush.Game.Services;

// The interstitial and the rewarded video: one of each kept loaded, a new one asked for once it is spent.
public sealed partial class AdsManagerCustom
{
    // ---- interstitial ----

    public void LoadAdmobInterstitial()
    {
        if (!MayRequest("Interstitial ad")) return;
        if (isTestMode) inter_MainMenu_id = TestInterstitialUnit;
        CreateAndLoad_MainMenuInterstitialAd();
    }

    public void CreateAndLoad_MainMenuInterstitialAd()
    {
        interstitial_MainMenu?.Destroy();
        interstitial_MainMenu = null;
        Sdk.LoadInterstitialAd(inter_MainMenu_id, CreateAdRequest(), (ad, error) =>
        {
            if (error != null)
            {
                PrintFailure(CachedText.Join("Interstitial ad failed to load with error: ", error.GetMessage()));
                return;
            }
            if (ad == null)
            {
                PrintFailure("Interstitial ad failed to load.");
                return;
            }
            PrintStatus("Interstitial ad loaded.");
            // One ad per format: an older one that arrives first (two loads in flight) goes.
            if (interstitial_MainMenu != null && interstitial_MainMenu != ad) interstitial_MainMenu.Destroy();
            interstitial_MainMenu = ad;
            ad.OnAdFullScreenContentOpened += () => PrintStatus("Interstitial ad opening.");
            ad.OnAdFullScreenContentClosed += () =>
            {
                if (interstitial_MainMenu == null || !interstitial_MainMenu.CanShowAd()) LoadAdmobInterstitial();
                PrintStatus("Interstitial ad closed.");
            };
            ad.OnAdImpressionRecorded += () => PrintStatus("Interstitial ad recorded an impression.");
            ad.OnAdClicked += () => PrintStatus("Interstitial ad recorded a click.");
            ad.OnAdFullScreenContentFailed += e =>
            {
                HideLoadingImage();
                PrintFailure("Interstitial ad failed to show with error: " + e?.GetMessage());
            };
            ad.OnAdPaid += value => PrintStatus(PaidText("Interstitial ad received a paid event.", value));
        });
    }

    public bool isAdmobInterstitialIsLoaded() => interstitial_MainMenu != null && interstitial_MainMenu.CanShowAd();

    public void ShowAdmobPriorityInterstitial()
    {
        if (AdsRemoved) return;
        if (ConsentDialogUp)
        {
            PrintStatus("Interstitial ad not shown: the consent dialog is up.");
            return;
        }
        if (interstitial_MainMenu == null || !interstitial_MainMenu.CanShowAd())
        {
            LoadAdmobInterstitial();
            return;
        }
        if (appOpenAdCounter == 0) appOpenAdCounter = 1;
        ShowLoadingImage();
        interstitial_MainMenu.Show();
    }

    // ---- rewarded video ----

    public void LoadAdmobRewardedVideo()
    {
        if (!MayRequest("Rewarded ad")) return;
        if (isTestMode) reward_MainMenu_id = TestRewardedUnit;
        CreateAndLoad_MainMenuRewardedAd();
    }

    public void CreateAndLoad_MainMenuRewardedAd()
    {
        rewarded_MainMenu?.Destroy();
        rewarded_MainMenu = null;
        Sdk.LoadRewardedAd(reward_MainMenu_id, CreateAdRequest(), (ad, error) =>
        {
            if (error != null)
            {
                PrintFailure(CachedText.Join("Rewarded ad failed to load with error: ", error.GetMessage()));
                return;
            }
            if (ad == null)
            {
                PrintFailure("Rewarded ad failed to load.");
                return;
            }
            PrintStatus("Rewarded ad loaded.");
            if (rewarded_MainMenu != null && rewarded_MainMenu != ad) rewarded_MainMenu.Destroy();
            rewarded_MainMenu = ad;
            ad.OnAdFullScreenContentOpened += () => PrintStatus("Rewarded ad opening.");
            ad.OnAdFullScreenContentClosed += () =>
            {
                if (rewarded_MainMenu == null || !rewarded_MainMenu.CanShowAd()) LoadAdmobRewardedVideo();
                PrintStatus("Rewarded ad closed.");
            };
            ad.OnAdImpressionRecorded += () => PrintStatus("Rewarded ad recorded an impression.");
            ad.OnAdClicked += () => PrintStatus("Rewarded ad recorded a click.");
            ad.OnAdFullScreenContentFailed += e =>
            {
                HideLoadingImage();
                PrintFailure("Rewarded ad failed to show with error: " + e?.GetMessage());
            };
            ad.OnAdPaid += value => PrintStatus(PaidText("Rewarded ad received a paid event.", value));
        });
    }

    public bool isAdmobRewardedVideoAvailable() => rewarded_MainMenu != null && rewarded_MainMenu.CanShowAd();

    /// <summary>Shows the rewarded video; <paramref name="callback"/> runs only if the reward is earned.</summary>
    public void ShowRewardedAdmobPriority(Action callback)
    {
        if (AdsRemoved) return;
        if (rewarded_MainMenu == null || !rewarded_MainMenu.CanShowAd())
        {
            LoadAdmobRewardedVideo();
            return;
        }
        showAdmobRewardedVideo(callback);
    }

    public void showAdmobRewardedVideo(Action callback)
    {
        if (AdsRemoved || rewarded_MainMenu == null || !rewarded_MainMenu.CanShowAd()) return;
        if (ConsentDialogUp)
        {
            PrintStatus("Rewarded ad not shown: the consent dialog is up.");
            return;
        }
        successCallBack = callback;
        if (appOpenAdCounter == 0) appOpenAdCounter = 1;
        ShowLoadingImage();
        rewarded_MainMenu.Show(_ =>
        {
            successCallBack?.Invoke();
            successCallBack = null;
        });
    }
}
