using System.Globalization;

namespace Wingrush.Game.Platform;

/// <summary>Where a banner sits on the screen.</summary>
public enum AdPosition { Top, Bottom, TopLeft, TopRight, BottomLeft, BottomRight, Center }

public enum ScreenOrientation { Portrait, Landscape }

/// <summary>The five kinds of ad the game shows, as the trace names them.</summary>
public enum AdFormat { Banner, Rectangle, Interstitial, Rewarded, AppOpen }

public static class AdFormatNames
{
    /// <summary>"banner", "rectangle", "interstitial", "rewarded" or "appopen".</summary>
    public static string TraceName(this AdFormat f) => f switch
    {
        AdFormat.Banner => "banner",
        AdFormat.Rectangle => "rectangle",
        AdFormat.Interstitial => "interstitial",
        AdFormat.Rewarded => "rewarded",
        AdFormat.AppOpen => "appopen",
        _ => f.ToString().ToLowerInvariant(),
    };
}

/// <summary>A banner size in density-independent pixels.</summary>
public readonly record struct AdSize(int Width, int Height, bool IsAdaptive = false)
{
    /// <summary>Width argument meaning "the whole width of the screen".</summary>
    public const int FullWidth = -1;

    public static readonly AdSize Banner = new(320, 50);
    public static readonly AdSize MediumRectangle = new(300, 250);

    public bool IsEmpty => Width <= 0 || Height <= 0;

    public override string ToString() => $"{Width}x{Height}{(IsAdaptive ? " adaptive" : "")}";
}

/// <summary>One ad request: targeting keywords, nothing else.</summary>
public sealed class AdRequest
{
    public readonly List<string> Keywords = new();

    public override string ToString() => Keywords.Count == 0 ? "plain request" : "keywords: " + string.Join(", ", Keywords);
}

/// <summary>Request settings applied to every later request. All fields left at their defaults mean "no preference".</summary>
public sealed class RequestConfiguration
{
    public bool? TagForChildDirectedTreatment;
    public bool? TagForUnderAgeOfConsent;
    public string MaxAdContentRating;
    public readonly List<string> TestDeviceIds = new();
}

/// <summary>Why a show (or any ad operation) failed.</summary>
public class AdError
{
    public int Code { get; }
    public string Message { get; }
    public string Domain { get; }

    public AdError(int code, string message, string domain = TestAdNetwork.ErrorDomain)
    {
        Code = code;
        Message = message ?? "";
        Domain = domain;
    }

    public string GetMessage() => Message;

    public override string ToString() => $"{Message} (code {Code.ToString(CultureInfo.InvariantCulture)}, {Domain})";
}

/// <summary>Why a load failed.</summary>
public sealed class LoadAdError : AdError
{
    public LoadAdError(int code, string message, string domain = TestAdNetwork.ErrorDomain) : base(code, message, domain) { }
}

public sealed class AdInspectorError : AdError
{
    public AdInspectorError(int code, string message) : base(code, message) { }
}

/// <summary>What an impression earned: an ISO currency code and an amount in millionths of it.</summary>
public readonly record struct AdValue(string CurrencyCode, long Value);

/// <summary>What a rewarded video grants.</summary>
public readonly record struct Reward(string Type, double Amount);

public enum AdapterState { NotReady, Ready }

public readonly record struct AdapterStatus(AdapterState InitializationState, string Description, int Latency);

/// <summary>The outcome of initialisation: the state of each ad network adapter by its class name.</summary>
public sealed class InitializationStatus
{
    private readonly Dictionary<string, AdapterStatus> _map;

    public InitializationStatus(IEnumerable<KeyValuePair<string, AdapterStatus>> adapters)
    {
        _map = new Dictionary<string, AdapterStatus>(StringComparer.Ordinal);
        foreach (var kv in adapters) _map[kv.Key] = kv.Value;
    }

    /// <summary>A copy, in the order the adapters were given.</summary>
    public Dictionary<string, AdapterStatus> getAdapterStatusMap() => new(_map, StringComparer.Ordinal);
}
