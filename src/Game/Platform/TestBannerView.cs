/*
 * Keeps one banner's state and events, and leaves loading and placing to the network. Show, Hide
 * and Destroy set their flag first and then report through BannerChanged, while the answer to a
 * load sets IsLoading and IsLoaded from outside. Once destroyed, the banner refuses further
 * operations but its properties can still be read.
 */
namespace Wingrush.Game.Platform;

/// <summary>A banner of the stand-in network: visible once loaded, until hidden or destroyed.</summary>
public sealed class TestBannerView : IBannerView
{
    private readonly TestAdNetwork _network;

    public string UnitId { get; }
    public AdSize Size { get; }
    public AdPosition Position { get; private set; }
    /// <summary>Rectangle for the medium-rectangle size, banner for every other size.</summary>
    public AdFormat Format { get; }

    public bool IsLoading { get; internal set; }
    public bool IsLoaded { get; internal set; }
    public bool IsHidden { get; private set; }
    public bool IsDestroyed { get; private set; }
    /// <summary>
    /// Derived from three independent flags: a banner hidden while it loads becomes loaded on a
    /// fill, yet stays invisible until Show clears IsHidden.
    /// </summary>
    public bool IsVisible => IsLoaded && !IsHidden && !IsDestroyed;
    /// <summary>How many loads were asked of this banner.</summary>
    public int LoadRequests { get; internal set; }

    internal bool WasVisible;
    /// <summary>
    /// Set by TestBannerLoad on each fill, so a later fill of the same banner sets it again.
    /// </summary>
    internal bool ImpressionPending;

    public event Action OnBannerAdLoaded;
    public event Action<LoadAdError> OnBannerAdLoadFailed;
    public event Action OnAdFullScreenContentOpened;
    public event Action OnAdFullScreenContentClosed;
    public event Action OnAdImpressionRecorded;
    public event Action OnAdClicked;
    public event Action<AdValue> OnAdPaid;

    internal TestBannerView(TestAdNetwork network, string unitId, AdSize size, AdPosition position)
    {
        _network = network;
        UnitId = unitId;
        Size = size;
        Position = position;
        Format = size == AdSize.MediumRectangle ? AdFormat.Rectangle : AdFormat.Banner;
    }

    /// <summary>Where it sits on the canvas, whether shown or not.</summary>
    public CanvasRect Bounds => _network.BannerBounds(Size, Position);

    public void LoadAd(AdRequest request)
    {
        // Checked before the request, so a destroyed banner throws InvalidOperationException even
        // when the request is null.
        ThrowIfDestroyed(nameof(LoadAd));
        ArgumentNullException.ThrowIfNull(request);
        _network.LoadBanner(this, request);
    }

    public void Show()
    {
        ThrowIfDestroyed(nameof(Show));
        IsHidden = false;
        _network.BannerChanged(this);
    }

    public void Hide()
    {
        ThrowIfDestroyed(nameof(Hide));
        IsHidden = true;
        _network.BannerChanged(this);
    }

    public void SetPosition(AdPosition position)
    {
        ThrowIfDestroyed(nameof(SetPosition));
        // No BannerChanged call here: Bounds is worked out from Position on each read, so the next
        // read gives the new place.
        Position = position;
    }

    /// <summary>Takes the banner off screen for good; destroying twice is harmless.</summary>
    public void Destroy()
    {
        if (IsDestroyed) return;
        // The flag is set before the network is told, so IsVisible is already false inside
        // BannerChanged. A second call returns above and doesn't reach the network.
        IsDestroyed = true;
        _network.BannerChanged(this);
        _network.Forget(this);
    }

    private void ThrowIfDestroyed(string operation)
    {
        if (IsDestroyed) throw new InvalidOperationException($"{operation} on a destroyed {Format.TraceName()} of unit '{UnitId}'");
    }

    /// <summary>
    /// C# lets only the declaring class invoke an event, so other classes raise them through these
    /// methods. With no subscriber, the call does nothing.
    /// </summary>
    internal void RaiseLoaded() => OnBannerAdLoaded?.Invoke();
    internal void RaiseLoadFailed(LoadAdError e) => OnBannerAdLoadFailed?.Invoke(e);
    internal void RaiseOpened() => OnAdFullScreenContentOpened?.Invoke();
    internal void RaiseClosed() => OnAdFullScreenContentClosed?.Invoke();
    internal void RaiseImpression() => OnAdImpressionRecorded?.Invoke();
    internal void RaiseClicked() => OnAdClicked?.Invoke();
    internal void RaisePaid(AdValue v) => OnAdPaid?.Invoke(v);

    public override string ToString() => $"{Format.TraceName()} '{UnitId}' {Size} at {Position}";
}
