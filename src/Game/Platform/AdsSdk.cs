using Wingrush.Engine;

namespace Wingrush.Game.Platform;

/// <summary>
/// The advertising SDK as the game uses it. The game only talks to ads through this surface;
/// the world's implementation is the stand-in test network unless a host installs another.
/// </summary>
public interface IAdsSdk
{
    /// <summary>Raise ad events and load completions on the game's main thread, inside a frame.</summary>
    bool RaiseAdEventsOnMainThread { get; set; }

    /// <summary>Starts the SDK; the callback reports every adapter's state.</summary>
    void Initialize(Action<InitializationStatus> initCompleteAction);

    void SetRequestConfiguration(RequestConfiguration configuration);

    /// <summary>A banner of a unit, size and position; it shows as soon as it has loaded unless hidden.</summary>
    IBannerView CreateBanner(string adUnitId, AdSize size, AdPosition position);

    void LoadInterstitialAd(string adUnitId, AdRequest request, Action<IInterstitialAd, LoadAdError> adLoadCallback);

    void LoadRewardedAd(string adUnitId, AdRequest request, Action<IRewardedAd, LoadAdError> adLoadCallback);

    void LoadAppOpenAd(string adUnitId, ScreenOrientation orientation, AdRequest request, Action<IAppOpenAd, LoadAdError> adLoadCallback);

    void OpenAdInspector(Action<AdInspectorError> onAdInspectorClosed);

    /// <summary>The anchored adaptive banner size for landscape orientation; <see cref="AdSize.FullWidth"/> for the screen's width.</summary>
    AdSize GetLandscapeAnchoredAdaptiveBannerAdSizeWithWidth(int width);
}

/// <summary>A banner: created, then loaded; shown, hidden, moved and destroyed on request.</summary>
public interface IBannerView
{
    AdSize Size { get; }
    AdPosition Position { get; }

    event Action OnBannerAdLoaded;
    event Action<LoadAdError> OnBannerAdLoadFailed;
    event Action OnAdFullScreenContentOpened;
    event Action OnAdFullScreenContentClosed;
    event Action OnAdImpressionRecorded;
    event Action OnAdClicked;
    event Action<AdValue> OnAdPaid;

    void LoadAd(AdRequest request);
    void Show();
    void Hide();
    void SetPosition(AdPosition position);
    void Destroy();
}

/// <summary>What every full-screen ad has in common: its events, whether it can be shown, destroy.</summary>
public interface IFullScreenAd
{
    event Action OnAdFullScreenContentOpened;
    event Action OnAdFullScreenContentClosed;
    event Action OnAdImpressionRecorded;
    event Action OnAdClicked;
    event Action<AdError> OnAdFullScreenContentFailed;
    event Action<AdValue> OnAdPaid;

    /// <summary>Loaded, not shown yet and not destroyed.</summary>
    bool CanShowAd();

    void Destroy();
}

public interface IInterstitialAd : IFullScreenAd
{
    void Show();
}

public interface IRewardedAd : IFullScreenAd
{
    /// <summary>Shows the video; <paramref name="userRewardEarnedCallback"/> runs only when the reward is earned.</summary>
    void Show(Action<Reward> userRewardEarnedCallback);
}

public interface IAppOpenAd : IFullScreenAd
{
    void Show();
}

/// <summary>The world's ad SDK, made (as the stand-in test network) on first use.</summary>
public static class AdsSdk
{
    public static IAdsSdk Of(World world)
    {
        if (world.TryGetService(out IAdsSdk sdk)) return sdk;
        return TestAdNetwork.Install(world, new TestAdNetworkOptions());
    }

    public static IAdsSdk Current => Of(World.Current);
}
