/*
 * Loads, keeps and shows one app-open ad in openAdd. A load's answer passes Arrived, replaces the
 * held ad and sets its expiry; the first ad to arrive in a run also schedules its own showing.
 * Closing an ad requests the next one, while ShowAppOpenAd checks readiness and the consent dialog
 * before it shows anything.
 */
using Wingrush.Engine;
using Wingrush.Game.Core;
using Wingrush.Game.Platform;

namespace Wingrush.Game.Services;

// The app-open ad: shown once at the start of a run and on returns from the background, while fresh.
public sealed partial class AdsManagerCustom
{
    // ---- app-open ad ----

    public void RequestAndLoadAppOpenAd()
    {
        if (!MayRequest("App open ad")) return;
        PrintStatus("Requesting App Open ad.");
        string unit = isTestMode ? TestAppOpenUnit : appOpenId;
        // The held ad goes before the request, so IsAppOpenAdAvailable is false until an answer
        // brings a new one.
        DestroyAppOpenAd();
        Sdk.LoadAppOpenAd(unit, ScreenOrientation.Portrait, CreateAdRequest(), (ad, error) =>
        {
            if (!Arrived(ad, error, AppOpenLines)) return;
            // openAdd was cleared before this request, so it holds another ad only when an
            // overlapping load answered first; the later answer wins.
            if (openAdd != null && openAdd != ad) openAdd.Destroy();
            openAdd = ad;
            appOpenExpireTime = Now + APPOPEN_TIMEOUT;
            // Set before the delayed show is scheduled, so later loads, such as the one after a
            // close, never show themselves.
            if (!IsStartGame)
            {
                IsStartGame = true;
                StartCoroutine(After(StartAppOpenDelay, ShowAppOpenAd));
            }
            ad.OnAdFullScreenContentOpened += () =>
            {
                isShowingAd = true;
                PrintStatus("App open ad opened.");
            };
            ad.OnAdFullScreenContentClosed += () =>
            {
                RequestAndLoadAppOpenAd();
                isShowingAd = false;
                PrintStatus("App open ad closed.");
            };
            ad.OnAdImpressionRecorded += () => PrintStatus("App open ad recorded an impression.");
            ad.OnAdClicked += () => PrintStatus("App open ad recorded a click.");
            ad.OnAdFullScreenContentFailed += e => PrintFailure("App open ad failed to show with error: " + e?.GetMessage());
            ad.OnAdPaid += value => PrintStatus(PaidText("App open ad received a paid event.", value));
        });
    }

    public void DestroyAppOpenAd()
    {
        openAdd?.Destroy();
        openAdd = null;
    }

    /// <summary>Loaded, showable, and loaded less than <see cref="APPOPEN_TIMEOUT"/> ago.</summary>
    public bool IsAppOpenAdAvailable => openAdd != null && openAdd.CanShowAd() && Now < appOpenExpireTime;

    public void ShowAppOpenAd()
    {
        if (!IsAppOpenAdAvailable) return;
        // Only the wish to show is kept here; a later call tests expiry again, since the ad may
        // age while the dialog is up.
        if (ConsentDialogUp)
        {
            _appOpenAfterDialog = true;
            return;
        }
        _appOpenAfterDialog = false;
        openAdd.Show();
    }

    // Calendar time in UTC: a clock change for summer time neither ages nor refreshes an ad.
    private DateTime Now => (_world ?? World.Current).Clock.WallUtc.UtcDateTime;
}
