/*
 * Keeps one interstitial and one rewarded video, each following the same path: the load method
 * checks MayRequest and picks the unit, the create method drops the held ad and requests another,
 * and the answer passes Arrived before Watch attaches the handlers. A show call that finds no
 * showable ad starts a load instead of showing. Arrived and the FullScreenLines texts also serve
 * the app-open ad.
 */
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
        // Overwrites the field itself, because the create method below reads the unit from it.
        if (isTestMode) inter_MainMenu_id = TestInterstitialUnit;
        CreateAndLoad_MainMenuInterstitialAd();
    }

    /// <summary>
    /// Requests with inter_MainMenu_id as it stands. The MayRequest check and the test unit are
    /// applied in LoadAdmobInterstitial, so that is the entry to use for a normal load.
    /// </summary>
    public void CreateAndLoad_MainMenuInterstitialAd()
    {
        interstitial_MainMenu?.Destroy();
        interstitial_MainMenu = null;
        Sdk.LoadInterstitialAd(inter_MainMenu_id, CreateAdRequest(), (ad, error) =>
        {
            if (!Arrived(ad, error, InterstitialLines)) return;
            // One ad per format: an older one that arrives first (two loads in flight) goes.
            if (interstitial_MainMenu != null && interstitial_MainMenu != ad) interstitial_MainMenu.Destroy();
            interstitial_MainMenu = ad;
            // The check and the reload are passed as methods, so at closing time they look at
            // whichever ad the field holds then, not necessarily this one.
            Watch(ad, InterstitialLines, isAdmobInterstitialIsLoaded, LoadAdmobInterstitial);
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
        // With nothing to show, this call only starts a load; the ad is not shown when it arrives,
        // so the caller has to ask again.
        if (interstitial_MainMenu == null || !interstitial_MainMenu.CanShowAd())
        {
            LoadAdmobInterstitial();
            return;
        }
        if (appOpenAdCounter == 0) appOpenAdCounter = 1;
        // The cover goes up before Show; if showing fails, the handler set in Watch takes it down.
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

    /// <summary>
    /// As with the interstitial, the unit field must already be set, which LoadAdmobRewardedVideo
    /// does in test mode.
    /// </summary>
    public void CreateAndLoad_MainMenuRewardedAd()
    {
        rewarded_MainMenu?.Destroy();
        rewarded_MainMenu = null;
        Sdk.LoadRewardedAd(reward_MainMenu_id, CreateAdRequest(), (ad, error) =>
        {
            if (!Arrived(ad, error, RewardedLines)) return;
            if (rewarded_MainMenu != null && rewarded_MainMenu != ad) rewarded_MainMenu.Destroy();
            rewarded_MainMenu = ad;
            Watch(ad, RewardedLines, isAdmobRewardedVideoAvailable, LoadAdmobRewardedVideo);
        });
    }

    public bool isAdmobRewardedVideoAvailable() => rewarded_MainMenu != null && rewarded_MainMenu.CanShowAd();

    /// <summary>Shows the rewarded video; <paramref name="callback"/> runs only if the reward is earned.</summary>
    public void ShowRewardedAdmobPriority(Action callback)
    {
        if (AdsRemoved) return;
        // The callback is dropped here, not kept for the load that starts, so no reward follows
        // from this call.
        if (rewarded_MainMenu == null || !rewarded_MainMenu.CanShowAd())
        {
            LoadAdmobRewardedVideo();
            return;
        }
        showAdmobRewardedVideo(callback);
    }

    /// <summary>
    /// Repeats the caller's checks because it is public and can be reached directly; when one fails
    /// it returns without loading and without running the callback.
    /// </summary>
    public void showAdmobRewardedVideo(Action callback)
    {
        if (AdsRemoved || rewarded_MainMenu == null || !rewarded_MainMenu.CanShowAd()) return;
        if (ConsentDialogUp)
        {
            PrintStatus("Rewarded ad not shown: the consent dialog is up.");
            return;
        }
        // One field holds the callback, so a later show replaces an earlier one. It is cleared
        // after the reward, so a repeated reward signal finds null and does nothing.
        successCallBack = callback;
        if (appOpenAdCounter == 0) appOpenAdCounter = 1;
        ShowLoadingImage();
        rewarded_MainMenu.Show(_ =>
        {
            successCallBack?.Invoke();
            successCallBack = null;
        });
    }

    // ---- what a full-screen ad logs ----

    /// <summary>The status lines of one full-screen format, made once: an ad's events log without building text.</summary>
    private sealed class FullScreenLines
    {
        public readonly string LoadFailedWith, LoadFailed, Loaded, Opening, Closed, Impression, Click, ShowFailedWith, Paid;

        public FullScreenLines(string name, string loaded = null)
        {
            LoadFailedWith = name + " failed to load with error: ";
            LoadFailed = name + " failed to load.";
            // The + binds before the ??, so a given text replaces the whole line: "Rewarded ad"
            // alone yields "Rewarded ad loaded.", while the app-open text is used word for word.
            Loaded = loaded ?? name + " loaded.";
            Opening = name + " opening.";
            Closed = name + " closed.";
            Impression = name + " recorded an impression.";
            Click = name + " recorded a click.";
            ShowFailedWith = name + " failed to show with error: ";
            Paid = name + " received a paid event.";
        }
    }

    private static readonly FullScreenLines InterstitialLines = new("Interstitial ad");
    private static readonly FullScreenLines RewardedLines = new("Rewarded ad");
    private static readonly FullScreenLines AppOpenLines = new("App open ad", "App Open ad loaded. Please background the app and return.");

    // A load's answer: an error or no ad is logged and there is nothing to keep.
    private bool Arrived(IFullScreenAd ad, LoadAdError error, FullScreenLines lines)
    {
        // The error is tested first, so an ad that comes with an error is not kept. A true result
        // means ad is not null, which the callers rely on.
        if (error != null)
        {
            PrintFailure(CachedText.Join(lines.LoadFailedWith, error.GetMessage()));
            return false;
        }
        if (ad == null)
        {
            PrintFailure(lines.LoadFailed);
            return false;
        }
        PrintStatus(lines.Loaded);
        return true;
    }

    // An interstitial's or a video's events, logged; once closed and spent, the next is asked for.
    private void Watch(IFullScreenAd ad, FullScreenLines lines, Func<bool> loaded, Action reload)
    {
        ad.OnAdFullScreenContentOpened += () => PrintStatus(lines.Opening);
        ad.OnAdFullScreenContentClosed += () =>
        {
            // Reloads only if the field's ad can no longer be shown; when a newer load has already
            // put a showable ad there, a reload would destroy it.
            if (!loaded()) reload();
            PrintStatus(lines.Closed);
        };
        ad.OnAdImpressionRecorded += () => PrintStatus(lines.Impression);
        ad.OnAdClicked += () => PrintStatus(lines.Click);
        ad.OnAdFullScreenContentFailed += e =>
        {
            HideLoadingImage();
            // A null error adds nothing to the text, so the line still gets logged.
            PrintFailure(lines.ShowFailedWith + e?.GetMessage());
        };
        ad.OnAdPaid += value => PrintStatus(PaidText(lines.Paid, value));
    }
}
