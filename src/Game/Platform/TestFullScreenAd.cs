/*
 * Models full-screen ads that are shown through the network. The base class holds state, events
 * and the common show path, and each subclass adds its format and its own Show signature. State
 * starts at Ready and is moved on from outside this class, while IsDestroyed is a separate flag
 * that only Destroy sets.
 */
namespace Wingrush.Game.Platform;

public enum TestAdState
{
    /// <summary>Loaded and ready to show.</summary>
    Ready,
    /// <summary>Asked to show; it opens in the network's next frame step.</summary>
    Opening,
    Showing,
    /// <summary>Shown and closed: it can't be shown again.</summary>
    Spent,
}

/// <summary>An interstitial, rewarded video or app-open ad of the stand-in network: shown once, then spent.</summary>
public abstract class TestFullScreenAd : IFullScreenAd
{
    private protected readonly TestAdNetwork Network;

    public AdFormat Format { get; }
    public string UnitId { get; }
    public TestAdState State { get; internal set; } = TestAdState.Ready;
    /// <summary>A destroyed ad that is on screen stays there until closed.</summary>
    public bool IsDestroyed { get; private set; }

    public event Action OnAdFullScreenContentOpened;
    public event Action OnAdFullScreenContentClosed;
    public event Action OnAdImpressionRecorded;
    public event Action OnAdClicked;
    public event Action<AdError> OnAdFullScreenContentFailed;
    public event Action<AdValue> OnAdPaid;

    /// <summary>
    /// Being private protected, this constructor limits subclasses to this assembly.
    /// </summary>
    private protected TestFullScreenAd(TestAdNetwork network, AdFormat format, string unitId)
    {
        Network = network;
        Format = format;
        UnitId = unitId;
    }

    /// <summary>
    /// Both conditions count: a destroyed ad may still have State Ready, and an ad in Opening is
    /// already refused.
    /// </summary>
    public bool CanShowAd() => !IsDestroyed && State == TestAdState.Ready;

    /// <summary>
    /// Sets the flag and nothing else: State keeps its value and the network isn't called, so
    /// repeating it changes nothing.
    /// </summary>
    public void Destroy() => IsDestroyed = true;

    /// <summary>
    /// Only destruction is checked here, and State is left to the caller's CanShowAd and to
    /// Network.Show. A null onReward marks a format that earns no reward.
    /// </summary>
    private protected void ShowCore(Action<Reward> onReward)
    {
        if (IsDestroyed) throw new InvalidOperationException($"Show on a destroyed {Format.TraceName()} ad of unit '{UnitId}'");
        Network.Show(this, onReward);
    }

    internal void RaiseOpened() => OnAdFullScreenContentOpened?.Invoke();
    internal void RaiseClosed() => OnAdFullScreenContentClosed?.Invoke();
    internal void RaiseImpression() => OnAdImpressionRecorded?.Invoke();
    internal void RaiseClicked() => OnAdClicked?.Invoke();
    internal void RaiseFailedToShow(AdError e) => OnAdFullScreenContentFailed?.Invoke(e);
    internal void RaisePaid(AdValue v) => OnAdPaid?.Invoke(v);

    /// <summary>
    /// For example, an ad destroyed before it was shown ends in "(Ready, destroyed)".
    /// </summary>
    public override string ToString() => $"{Format.TraceName()} '{UnitId}' ({State}{(IsDestroyed ? ", destroyed" : "")})";
}

public sealed class TestInterstitialAd : TestFullScreenAd, IInterstitialAd
{
    internal TestInterstitialAd(TestAdNetwork network, string unitId) : base(network, AdFormat.Interstitial, unitId) { }

    public void Show() => ShowCore(null);
}

public sealed class TestRewardedAd : TestFullScreenAd, IRewardedAd
{
    internal TestRewardedAd(TestAdNetwork network, string unitId) : base(network, AdFormat.Rewarded, unitId) { }

    public void Show(Action<Reward> userRewardEarnedCallback)
    {
        // Rejected here because ShowCore takes null to mean an ad without a reward. This check
        // also comes before the one for destruction.
        ArgumentNullException.ThrowIfNull(userRewardEarnedCallback);
        ShowCore(userRewardEarnedCallback);
    }
}

public sealed class TestAppOpenAd : TestFullScreenAd, IAppOpenAd
{
    public ScreenOrientation Orientation { get; }

    internal TestAppOpenAd(TestAdNetwork network, string unitId, ScreenOrientation orientation) : base(network, AdFormat.AppOpen, unitId)
    {
        Orientation = orientation;
    }

    public void Show() => ShowCore(null);
}
