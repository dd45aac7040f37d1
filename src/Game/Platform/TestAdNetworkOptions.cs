namespace Wingrush.Game.Platform;

/// <summary>How one ad load ends.</summary>
public enum TestLoadResult
{
    /// <summary>An ad is delivered.</summary>
    Fill,
    /// <summary>The network has no ad: a load error "No fill.".</summary>
    NoFill,
    /// <summary>A load error with the given code and message.</summary>
    Error,
    /// <summary>The completion arrives with neither an ad nor an error.</summary>
    NoAd,
    /// <summary>The completion never arrives.</summary>
    Never,
}

public readonly record struct TestLoadOutcome(TestLoadResult Result, int ErrorCode = 0, string Message = null)
{
    public static readonly TestLoadOutcome Fill = new(TestLoadResult.Fill);
    public static readonly TestLoadOutcome NoFill = new(TestLoadResult.NoFill);
    public static readonly TestLoadOutcome NoAd = new(TestLoadResult.NoAd);
    public static readonly TestLoadOutcome Never = new(TestLoadResult.Never);
    public static TestLoadOutcome Error(int code, string message) => new(TestLoadResult.Error, code, message);
}

/// <summary>
/// The stand-in ad network's behaviour. Tests set these to make loads slow, fail or never fill;
/// fields may be changed while a run goes on and apply from the next operation.
/// </summary>
public sealed class TestAdNetworkOptions
{
    /// <summary>Real seconds from Initialize to its completion.</summary>
    public float InitDelay = 0.25f;

    /// <summary>Real seconds from a load request to its completion.</summary>
    public float LoadDelay = 0.5f;

    /// <summary>Share of loads that fill (0..1); the others end in "No fill.". Drawn from <see cref="Seed"/>.</summary>
    public double FillRate = 1.0;

    public int Seed = 1;

    /// <summary>Decides a load's outcome instead of <see cref="FillRate"/> when set; null lets the fill rate decide.</summary>
    public Func<AdFormat, string, TestLoadOutcome?> DecideLoad;

    /// <summary>Makes a show fail with this error when it returns one.</summary>
    public Func<AdFormat, AdError> ShowError;

    /// <summary>The adapters Initialize reports, by name.</summary>
    public List<KeyValuePair<string, AdapterState>> Adapters = new()
    {
        new(TestAdNetwork.AdapterName, AdapterState.Ready),
    };

    /// <summary>Real seconds before an interstitial's close control appears.</summary>
    public float InterstitialCloseDelay = 2f;

    /// <summary>Real seconds a rewarded video runs before its reward is earned.</summary>
    public float RewardedDuration = 5f;

    /// <summary>Real seconds before an app-open ad's "Continue to app" control appears.</summary>
    public float AppOpenCloseDelay = 0f;

    /// <summary>What a rewarded video grants.</summary>
    public Reward Reward = new("coins", 1);

    /// <summary>What each impression reports as earned (millionths of the currency).</summary>
    public AdValue PaidValue = new("USD", 2500);

    /// <summary>
    /// Canvas pixels per density-independent pixel: the 1080-pixel canvas is a phone 360 wide.
    /// </summary>
    public float CanvasPixelsPerDp = 3f;
}
