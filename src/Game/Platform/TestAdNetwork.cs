using System.Numerics;
using Wingrush.Engine;
using Wingrush.Game.Services;

namespace Wingrush.Game.Platform;

/// <summary>
/// The ad SDK's stand-in: an in-process network that serves "Test ad" banners and full-screen
/// ads after a short delay, shows them in <see cref="AdOverlay"/> and takes presses on their
/// controls as an input layer: a full-screen ad is modal (every press and key; Enter or Esc
/// close it once its close control is there), a banner takes the presses on it. A full-screen ad
/// holds the app's pause for as long as it is up, as on a phone. Everything runs in real (unscaled) time, so ads work
/// while the game's time is stopped. Misuse (a destroyed handle, missing callbacks, a second
/// installation) throws; what the real network would report goes to the ad's callbacks.
/// </summary>
public sealed class TestAdNetwork : IAdsSdk, IWorldSystem, IRunsWhilePaused, IInputLayer
{
    /// <summary>Over the interface and the consent dialog: an ad covers the whole app.</summary>
    public const int LayerOrder = 2000;

    public const string AdapterName = "TestAdNetwork";
    public const string ErrorDomain = "test-ad-network";

    // Error codes, as the network reports them.
    public const int ErrorInternal = 0;
    public const int ErrorInvalidRequest = 1;
    public const int ErrorNoFill = 3;
    public const int ErrorAdReused = 1;
    public const int ErrorAdAlreadyShowing = 3;

    public const string NoFillMessage = "No fill.";
    public const string AdReusedMessage = "The ad has already been shown.";
    public const string AlreadyShowingMessage = "Another full-screen ad is already showing.";

    private readonly World _world;
    private readonly Random _rng;
    private readonly AdOverlay _overlay;
    private readonly AdsFrameTrace _trace;
    private readonly TestAdSchedule _schedule;
    // Room from the start: the frame that first queues or answers a load grows nothing.
    private readonly List<TestBannerView> _banners = new(4);
    private readonly List<TestAdRequestRecord> _requests = new(64);

    private TestFullScreenAd _toOpen, _onScreen;
    private Action<Reward> _toOpenReward, _onScreenReward;
    private OverlayFullScreen _view;
    private long _openedFrame;
    private double _elapsed;
    private int _mainThreadId = -1;

    public TestAdNetworkOptions Options { get; }
    public bool RaiseAdEventsOnMainThread
    {
        get => _schedule.RaiseOnMainThread;
        set => _schedule.RaiseOnMainThread = value;
    }
    public bool IsInitialized { get; private set; }
    public int InitializeCalls { get; private set; }
    public RequestConfiguration RequestConfiguration { get; private set; }
    /// <summary>Every load asked for, in order.</summary>
    public IReadOnlyList<TestAdRequestRecord> Requests => _requests;
    /// <summary>Banners that exist (not destroyed), in creation order.</summary>
    public IReadOnlyList<TestBannerView> Banners => _banners;
    /// <summary>The full-screen ad on screen, or null.</summary>
    public TestFullScreenAd OnScreen => _onScreen;
    /// <summary>Nothing waiting to be answered, opened or delivered.</summary>
    public bool IsIdle => _toOpen == null && _schedule.IsIdle;

    private TestAdNetwork(World world, TestAdNetworkOptions options)
    {
        _world = world;
        Options = options;
        _rng = new Random(options.Seed);
        _overlay = AdOverlay.Of(world);
        _overlay.Network = this;
        _trace = AdsFrameTrace.Of(world);
        _schedule = new TestAdSchedule(world);
    }

    /// <summary>Makes the world's ad SDK the stand-in with these options. A world gets one network.</summary>
    public static TestAdNetwork Install(World world, TestAdNetworkOptions options)
    {
        ArgumentNullException.ThrowIfNull(world);
        ArgumentNullException.ThrowIfNull(options);
        if (world.TryGetService(out IAdsSdk existing))
            throw new InvalidOperationException($"The world already has an ad SDK ({existing.GetType().Name}); install the test network before anything asks for ads");
        var n = new TestAdNetwork(world, options);
        world.SetService<IAdsSdk>(n);
        world.SetService(n);
        return n;
    }

    // ---- SDK operations ----

    public void Initialize(Action<InitializationStatus> initCompleteAction)
    {
        ArgumentNullException.ThrowIfNull(initCompleteAction);
        InitializeCalls++;
        After(Options.InitDelay, () =>
        {
            IsInitialized = true;
            var adapters = Options.Adapters.Select(a => new KeyValuePair<string, AdapterStatus>(a.Key,
                new AdapterStatus(a.Value, a.Value == AdapterState.Ready ? "Ready" : "Not ready", 0)));
            var status = new InitializationStatus(adapters);
            Raise(() => initCompleteAction(status));
        });
    }

    public void SetRequestConfiguration(RequestConfiguration configuration)
    {
        ArgumentNullException.ThrowIfNull(configuration);
        RequestConfiguration = configuration;
    }

    public AdSize GetLandscapeAnchoredAdaptiveBannerAdSizeWithWidth(int width) =>
        TestBannerLayout.LandscapeAnchoredAdaptive(width, PixelsPerDp);

    public IBannerView CreateBanner(string adUnitId, AdSize size, AdPosition position)
    {
        if (size.IsEmpty) throw new ArgumentException($"a banner needs a size, got {size}", nameof(size));
        var b = new TestBannerView(this, adUnitId ?? "", size, position);
        _banners.Add(b);
        return b;
    }

    public void LoadInterstitialAd(string adUnitId, AdRequest request, Action<IInterstitialAd, LoadAdError> adLoadCallback) =>
        LoadFullScreen(AdFormat.Interstitial, adUnitId, request, adLoadCallback, () => new TestInterstitialAd(this, adUnitId));

    public void LoadRewardedAd(string adUnitId, AdRequest request, Action<IRewardedAd, LoadAdError> adLoadCallback) =>
        LoadFullScreen(AdFormat.Rewarded, adUnitId, request, adLoadCallback, () => new TestRewardedAd(this, adUnitId));

    public void LoadAppOpenAd(string adUnitId, ScreenOrientation orientation, AdRequest request, Action<IAppOpenAd, LoadAdError> adLoadCallback) =>
        LoadFullScreen(AdFormat.AppOpen, adUnitId, request, adLoadCallback, () => new TestAppOpenAd(this, adUnitId, orientation));

    public void OpenAdInspector(Action<AdInspectorError> onAdInspectorClosed)
    {
        ArgumentNullException.ThrowIfNull(onAdInspectorClosed);
        Log.Info($"Ad inspector: initialised {IsInitialized}, {_banners.Count} banner(s) [{string.Join("; ", _banners)}], on screen: {(_onScreen?.ToString() ?? "nothing")}, {_requests.Count} load(s) so far");
        Raise(() => onAdInspectorClosed(null));
    }

    // ---- loads ----

    private void LoadFullScreen<T>(AdFormat format, string unitId, AdRequest request, Action<T, LoadAdError> callback, Func<TestFullScreenAd> make)
        where T : class, IFullScreenAd
    {
        ArgumentNullException.ThrowIfNull(request);
        ArgumentNullException.ThrowIfNull(callback);
        var outcome = BeginLoad(format, unitId, request);
        if (outcome.Result == TestLoadResult.Never) return;
        After(Options.LoadDelay, new TestFullScreenLoad<T>(this, format, outcome, callback, make).Answer);
    }

    internal void LoadBanner(TestBannerView banner, AdRequest request)
    {
        banner.LoadRequests++;
        var outcome = BeginLoad(banner.Format, banner.UnitId, request);
        banner.IsLoading = true;
        if (outcome.Result == TestLoadResult.Never) return;
        After(Options.LoadDelay, new TestBannerLoad(this, banner, outcome).Answer);
    }

    private TestLoadOutcome BeginLoad(AdFormat format, string unitId, AdRequest request)
    {
        _requests.Add(new TestAdRequestRecord(format, unitId, request.Keywords.ToArray(), _world.Clock.RealTime, _world.Clock.FrameCount));
        _trace.Add(AdsFrameTrace.Request, format);
        if (string.IsNullOrWhiteSpace(unitId) || !unitId.StartsWith("ca-app-pub-", StringComparison.Ordinal) || !unitId.Contains('/'))
            return TestLoadOutcome.Error(ErrorInvalidRequest, $"Invalid request: '{unitId}' is not an ad unit ID.");
        var decided = Options.DecideLoad?.Invoke(format, unitId);
        if (decided.HasValue) return decided.Value;
        double fill = Math.Clamp(Options.FillRate, 0.0, 1.0);
        return _rng.NextDouble() < fill ? TestLoadOutcome.Fill : TestLoadOutcome.NoFill;
    }

    // Errors carry nothing but their code and text: the common refusal is one shared object.
    internal static readonly LoadAdError NoFillError = new(ErrorNoFill, NoFillMessage);

    internal static LoadAdError ErrorOf(TestLoadOutcome o) => o.Result == TestLoadResult.NoFill
        ? NoFillError
        : new LoadAdError(o.ErrorCode, o.Message ?? "Internal error.");

    // ---- banners ----

    internal float PixelsPerDp => Options.CanvasPixelsPerDp > 0 ? Options.CanvasPixelsPerDp : 3f;

    internal CanvasRect BannerBounds(AdSize size, AdPosition position) => TestBannerLayout.Bounds(size, position, PixelsPerDp);

    /// <summary>Shows or hides what changed: a banner's first showing after a load records its impression.</summary>
    internal void BannerChanged(TestBannerView b)
    {
        bool visible = b.IsVisible;
        if (visible == b.WasVisible) return;
        b.WasVisible = visible;
        _trace.Add(visible ? AdsFrameTrace.Show : AdsFrameTrace.Closed, b.Format);
        if (visible && b.ImpressionPending)
        {
            b.ImpressionPending = false;
            var value = Options.PaidValue;
            Raise(b.RaiseImpression);
            Raise(() => b.RaisePaid(value));
        }
    }

    internal void Forget(TestBannerView b) => _banners.Remove(b);

    internal void CollectVisibleBanners(List<OverlayBanner> into)
    {
        foreach (var b in _banners)
            if (b.IsVisible) into.Add(new OverlayBanner(b.Format, b.UnitId, b.Bounds));
    }

    // ---- full-screen ads ----

    internal void Show(TestFullScreenAd ad, Action<Reward> onReward)
    {
        AdError error = null;
        if (ad.State != TestAdState.Ready) error = new AdError(ErrorAdReused, AdReusedMessage);
        else if (_onScreen != null || _toOpen != null) error = new AdError(ErrorAdAlreadyShowing, AlreadyShowingMessage);
        else error = Options.ShowError?.Invoke(ad.Format);
        if (error != null)
        {
            _trace.Add(AdsFrameTrace.Failed, ad.Format);
            Raise(() => ad.RaiseFailedToShow(error));
            return;
        }
        // The ad takes the screen in the network's frame step, after the call that asked for it.
        ad.State = TestAdState.Opening;
        _toOpen = ad;
        _toOpenReward = onReward;
    }

    private void Open()
    {
        var ad = _toOpen;
        _toOpen = null;
        _onScreen = ad;
        _onScreenReward = _toOpenReward;
        _toOpenReward = null;
        ad.State = TestAdState.Showing;
        _openedFrame = _world.Clock.FrameCount;
        _elapsed = 0;
        _view = new OverlayFullScreen
        {
            Format = ad.Format,
            UnitId = ad.UnitId,
            Bounds = CanvasRect.Canvas,
            Close = ad.Format == AdFormat.AppOpen
                ? new CanvasRect(140, 110, 800, 150)
                : new CanvasRect(InputState.CanvasWidth - 36 - 132, InputState.CanvasHeight - 36 - 132, 132, 132),
        };
        UpdateView();
        _overlay.FullScreen = _view;
        _trace.Add(AdsFrameTrace.Show, ad.Format);
        var value = Options.PaidValue;
        Raise(ad.RaiseOpened);
        Raise(ad.RaiseImpression);
        Raise(() => ad.RaisePaid(value));
        _world.SetPause(PauseReason.FullScreenAd, true);
    }

    private float CloseDelay(AdFormat f) => f switch
    {
        AdFormat.Interstitial => Options.InterstitialCloseDelay,
        AdFormat.AppOpen => Options.AppOpenCloseDelay,
        _ => 0f, // a rewarded video can be left at any moment; leaving early earns nothing
    };

    private void UpdateView()
    {
        var f = _onScreen.Format;
        double closeDelay = CloseDelay(f);
        _view.Elapsed = (float)_elapsed;
        _view.CloseAvailable = _elapsed >= closeDelay - 1e-6;
        _view.CloseIn = _view.CloseAvailable ? 0f : (float)(closeDelay - _elapsed);
        if (f == AdFormat.Rewarded && !_view.RewardEarned)
        {
            double left = Options.RewardedDuration - _elapsed;
            if (left <= 1e-6)
            {
                _view.RewardEarned = true;
                _view.RewardIn = 0f;
                _trace.Add(AdsFrameTrace.Reward, f);
                var reward = Options.Reward;
                var callback = _onScreenReward;
                if (callback != null) Raise(() => callback(reward));
            }
            else _view.RewardIn = (float)left;
        }
    }

    private void CloseOnScreen()
    {
        var ad = _onScreen;
        _onScreen = null;
        _onScreenReward = null;
        _view = null;
        _overlay.FullScreen = null;
        ad.State = TestAdState.Spent;
        _trace.Add(AdsFrameTrace.Closed, ad.Format);
        _world.SetPause(PauseReason.FullScreenAd, false);
        Raise(ad.RaiseClosed);
    }

    // ---- the frame step ----

    public bool TicksIn(FramePhase phase) => phase == FramePhase.Timers;

    public void Tick(World world, FramePhase phase)
    {
        if (phase != FramePhase.Timers) return;
        _mainThreadId = Environment.CurrentManagedThreadId;
        _schedule.RunDue();
        // The platform's dialog stays on top: an ad asked for under it opens once it is answered.
        if (_toOpen != null && _onScreen == null && _overlay.Dialog == null) Open();
        if (_onScreen != null && _world.Clock.FrameCount > _openedFrame)
        {
            _elapsed += _world.Clock.UnscaledDeltaTime;
            UpdateView();
        }
        HandlePointer();
        _schedule.FlushEvents();
    }

    // ---- the input layer ----

    int IInputLayer.InputOrder => LayerOrder;
    bool IInputLayer.IsModal => _onScreen != null;

    bool IInputLayer.HitTest(Vector2 canvasPoint)
    {
        for (int i = _banners.Count - 1; i >= 0; i--)
            if (_banners[i].IsVisible && _banners[i].Bounds.Contains(canvasPoint)) return true;
        return false;
    }

    private void HandlePointer()
    {
        var router = _world.Router;
        // Esc closes as the close control does; Enter too, but a video only once its reward is earned.
        if (_onScreen != null && _view.CloseAvailable
            && (router.KeyDown(this, Key.Escape) || (router.KeyDown(this, Key.Enter) && (_onScreen.Format != AdFormat.Rewarded || _view.RewardEarned))))
        {
            CloseOnScreen();
            return;
        }
        var pointer = router.PointerFor(this);
        if (!pointer.Pressed) return;
        Vector2 at = pointer.Position;
        if (_onScreen != null)
        {
            if (_view.CloseAvailable && _view.Close.Contains(at)) CloseOnScreen();
            else if (_view.Bounds.Contains(at)) Raise(_onScreen.RaiseClicked);
            return;
        }
        for (int i = _banners.Count - 1; i >= 0; i--)
        {
            var b = _banners[i];
            if (b.IsVisible && b.Bounds.Contains(at))
            {
                Raise(b.RaiseClicked);
                return;
            }
        }
    }

    internal AdsFrameTrace Trace => _trace;

    private void After(float seconds, Action run) => _schedule.After(seconds, run);

    /// <summary>Hands an event to the game, as <see cref="RaiseAdEventsOnMainThread"/> asks.</summary>
    internal void Raise(Action e) => _schedule.Raise(e);

    /// <summary>The thread the network's frame steps run on (-1 before the first step).</summary>
    public int MainThreadId => _mainThreadId;
}
