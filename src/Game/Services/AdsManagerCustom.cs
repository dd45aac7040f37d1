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
public sealed partial class AdsManagerCustom : Component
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
