using System.Collections;
using System.Globalization;
using Wingrush.Engine;
using Wingrush.Game.Core;
using Wingrush.Game.Platform;
using Wingrush.Game.Progress;

namespace Wingrush.Game.Services;

/// <summary>
/// The game's one contact with the ad SDK: initialises it, keeps one ad of each format loaded,
/// shows them when the menu and race ask, and shows the app-open ad at the start of a run and on
/// returns to the app. The settings value "RemoveAds" = "true" stops every ad but the app-open
/// ad. Lives on an object that survives scene loads; a second copy removes itself.
/// Nothing is requested before the start of the loads (12 s in, and not before the SDK has answered
/// its initialisation): a banner asked for earlier comes with them. No full-screen ad opens over the consent dialog; an app-open ad due under it waits
/// for the answer. Only a return from the background (a restore from minimised) is a return to
/// the app: a focus change, a closed dialog or a closed ad shows no app-open ad.
/// </summary>
public sealed class AdsManagerCustom : Component
{
    public const string TestBannerUnit = "ca-app-pub-3940256099942544/6300978111";
    public const string TestInterstitialUnit = "ca-app-pub-3940256099942544/1033173712";
    public const string TestRewardedUnit = "ca-app-pub-3940256099942544/5224354917";
    public const string TestAppOpenUnit = "ca-app-pub-3940256099942544/3419835294";

    /// <summary>The one keyword every request but the rectangle banner's carries.</summary>
    public const string RequestKeyword = "vorta-admob-sample";

    public const float InitDelay = 2f;
    public const float LoadAllDelay = 10f;
    public const float StartAppOpenDelay = 1f;

    public TimeSpan APPOPEN_TIMEOUT = TimeSpan.FromHours(4);
    public DateTime appOpenExpireTime;
    public string appId;
    public string bannerId;
    public string RectangleBannerId;
    public string inter_MainMenu_id;
    public string reward_MainMenu_id;
    public string appOpenId;
    public AdPosition adPosition = AdPosition.Bottom;
    public bool isTestMode;
    public bool isChildDirected;
    public IBannerView bannerView;
    public IBannerView Rect_Banner;
    public IInterstitialAd interstitial_MainMenu;
    public IRewardedAd rewarded_MainMenu;
    public IAppOpenAd openAdd;
    public bool isMRectActive;
    public static AdsManagerCustom instance => SingleInstance<AdsManagerCustom>.Current;
    public GameObject NoAdavailablePanel;
    public bool isInit;
    public AdSize adaptiveSize;
    public Action successCallBack;
    public bool isShowingAd;
    public int appOpenAdCounter;
    public bool IsStartGame;
    public GameObject adloadingImage;

    private World _world;
    private bool _sizeKnown;
    // The loads have begun (LoadAllAds ran): before that nothing is asked of the network.
    private bool _loadsStarted;
    // The SDK has answered its initialisation; the loads come due 10 s after asking for it.
    private bool _initAnswered, _loadsDue;
    // An app-open ad came due while the consent dialog was up: it shows once the dialog is answered.
    private bool _appOpenAfterDialog;

    /// <summary>The live instance of the running world, or null.</summary>
    internal static AdsManagerCustom Live => instance;

    private bool IsTheInstance => SingleInstance<AdsManagerCustom>.Holds(this, _world);

    private IAdsSdk Sdk => AdsSdk.Of(_world);

    /// <summary>Exactly "true" under "RemoveAds" removes the ads; anything else, or nothing, keeps them.</summary>
    public static bool AdsRemoved => PlayerPrefs.GetString(PrefKeys.RemoveAds) == "true";

    protected override void Awake()
    {
        _world = World.Current;
        if (!SingleInstance<AdsManagerCustom>.Claim(this))
        {
            Destroy(gameObject);
            return;
        }
        DontDestroyOnLoad(gameObject);
    }

    protected override void Start()
    {
        if (!IsTheInstance) return;
        ProgressionAnalytics.Of(_world).Initialise();
        StartCoroutine(After(InitDelay, init_));
    }

    protected override void OnDestroy()
    {
        SingleInstance<AdsManagerCustom>.Release(this);
    }

    private static IEnumerator After(float seconds, Action then)
    {
        // Real time: the ad schedule goes on while the game's time is stopped.
        yield return new WaitForSecondsRealtime(seconds);
        then();
    }

    // ---- start-up ----

    public void init_()
    {
        EnsureAdaptiveSize();
        var sdk = Sdk;
        sdk.RaiseAdEventsOnMainThread = true;
        sdk.Initialize(HandleInitCompleteAction);
        if (isChildDirected) sdk.SetRequestConfiguration(new RequestConfiguration());
        StartCoroutine(After(LoadAllDelay, LoadsDue));
    }

    // No ad is asked for before the SDK has initialised: a slow start holds the loads until it answers.
    private void LoadsDue()
    {
        _loadsDue = true;
        if (_initAnswered && !_loadsStarted) LoadAllAds();
    }

    private void EnsureAdaptiveSize()
    {
        if (_sizeKnown) return;
        adaptiveSize = Sdk.GetLandscapeAnchoredAdaptiveBannerAdSizeWithWidth(AdSize.FullWidth);
        _sizeKnown = true;
    }

    private void HandleInitCompleteAction(InitializationStatus initStatus)
    {
        foreach (var (className, status) in initStatus.getAdapterStatusMap())
        {
            if (status.InitializationState == AdapterState.NotReady)
                PrintStatus(CachedText.Join("Adapter: ", className, " not ready."));
            else if (status.InitializationState == AdapterState.Ready)
            {
                isInit = true;
                PrintStatus(CachedText.Join("Adapter: ", className, " is initialized."));
            }
        }
        _initAnswered = true;
        if (_loadsDue && !_loadsStarted) LoadAllAds();
    }

    public void LoadAllAds()
    {
        _loadsStarted = true;
        RequestBanner();
        LoadAdmobInterstitial();
        LoadAdmobRewardedVideo();
        RequestAndLoadAppOpenAd();
        // A panel carrying the rectangle banner that opened before the start gets it now.
        if (isMRectActive) ShowRectBanner();
    }

    /// <summary>The loads have begun: ads may be requested and shown.</summary>
    public bool LoadsStarted => _loadsStarted;

    // The consent dialog is on screen: no full-screen ad goes over it.
    private bool ConsentDialogUp => ((_world ?? World.Current).PauseReasons & PauseReason.Consent) != 0;

    private bool MayRequest(string what)
    {
        if (_loadsStarted) return true;
        PrintStatus(CachedText.Join(what, " is asked for before the ads start; it comes with the first loads."));
        return false;
    }

    public AdRequest CreateAdRequest()
    {
        var request = new AdRequest();
        request.Keywords.Add(RequestKeyword);
        return request;
    }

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

    // ---- app-open ad ----

    public void RequestAndLoadAppOpenAd()
    {
        if (!MayRequest("App open ad")) return;
        PrintStatus("Requesting App Open ad.");
        string unit = isTestMode ? TestAppOpenUnit : appOpenId;
        DestroyAppOpenAd();
        Sdk.LoadAppOpenAd(unit, ScreenOrientation.Portrait, CreateAdRequest(), (ad, error) =>
        {
            if (error != null)
            {
                PrintFailure(CachedText.Join("App open ad failed to load with error: ", error.GetMessage()));
                return;
            }
            if (ad == null)
            {
                PrintFailure("App open ad failed to load.");
                return;
            }
            PrintStatus("App Open ad loaded. Please background the app and return.");
            if (openAdd != null && openAdd != ad) openAdd.Destroy();
            openAdd = ad;
            appOpenExpireTime = Now + APPOPEN_TIMEOUT;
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

    // ---- leaving and returning to the app ----

    protected override void OnApplicationPause(bool paused)
    {
        if (!IsTheInstance) return;
        if (paused)
        {
            if (isInit) bannerView?.Hide();
            if (isMRectActive) Rect_Banner?.Hide();
            return;
        }
        if (isInit)
        {
            if (isMRectActive) Rect_Banner?.Show();
            HideLoadingImage();
            if (appOpenAdCounter != 0)
            {
                appOpenAdCounter = 0;
                return;
            }
            // Focus moving to another window, a dialog answered or an ad closed is no return to
            // the app; a restore from the background is.
            var reasons = (_world ?? World.Current).ReasonsOfLastPause;
            if ((reasons & PauseReason.Minimized) != 0) ShowAppOpenAd();
        }
        else
        {
            // The cover shown for a full-screen ad must not outlive it, initialised or not.
            HideLoadingImage();
            if (isMRectActive) Rect_Banner?.Hide();
        }
        // The start-of-game ad that came due under the consent dialog (unless shown just now).
        if (_appOpenAfterDialog) ShowAppOpenAd();
    }

    private void ShowLoadingImage()
    {
        if (adloadingImage.IsAlive()) adloadingImage.SetActive(true);
    }

    private void HideLoadingImage()
    {
        if (adloadingImage.IsAlive()) adloadingImage.SetActive(false);
    }

    // ---- helpers ----

    public bool CheckInternetAvailable() => Application.internetReachability != NetworkReachability.NotReachable;

    /// <summary>Screen width in density-independent units: pixels over round-half-even(dpi / 160); 0 when that is 0.</summary>
    public int CalculateBannerWidth() => CalculateBannerWidth(Screen.width, Screen.dpi);

    public static int CalculateBannerWidth(int screenWidthPixels, float dpi)
    {
        if (!float.IsFinite(dpi)) return 0;
        int density = (int)Math.Round(dpi / 160f, MidpointRounding.ToEven);
        return density == 0 ? 0 : screenWidthPixels / density;
    }

    public void onAdsInspectorOpen() => Sdk.OpenAdInspector(_ => { });

    public void PrintStatus(string message) => Log.Info(message);

    // The texts given here are cached per error message: a refused load mid-race allocates nothing.
    private static void PrintFailure(string message) => Log.Warning(message);

    /// <summary>"{0} (currency: {1}, value: {2}" with the value in plain decimal.</summary>
    public static string PaidText(string what, AdValue value) =>
        string.Format(CultureInfo.InvariantCulture, "{0} (currency: {1}, value: {2}", what, value.CurrencyCode, value.Value);
}
