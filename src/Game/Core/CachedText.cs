using System.Globalization;

namespace Wingrush.Game.Core;

/// <summary>
/// Texts made of a fixed part and a value that takes few values in a run (a place, a reward,
/// a level number, an ad's error message): each is made the first time and handed out again
/// after, so a log line or label at the finish line allocates nothing once it has been seen.
/// Safe to call from the ad network's worker threads.
/// </summary>
public static class CachedText
{
    // A run sees a few dozen of them; past this the texts are made fresh rather than kept.
    private const int MaxKept = 4096;

    private static readonly Dictionary<(string, int), string> Numbered = new(64);
    private static readonly Dictionary<(string, string), string> Joined = new(64);
    private static readonly Dictionary<(string, string, string), string> Wrapped = new(64);

    /// <summary><paramref name="prefix"/> followed by the number in invariant digits.</summary>
    public static string Of(string prefix, int value)
    {
        lock (Numbered)
        {
            if (Numbered.TryGetValue((prefix, value), out var text)) return text;
            text = prefix + value.ToString(CultureInfo.InvariantCulture);
            if (Numbered.Count < MaxKept) Numbered[(prefix, value)] = text;
            return text;
        }
    }

    /// <summary>The number in invariant digits.</summary>
    public static string Of(int value) => Of("", value);

    /// <summary><paramref name="first"/> followed by <paramref name="second"/> (null as nothing).</summary>
    public static string Join(string first, string second)
    {
        first ??= "";
        second ??= "";
        lock (Joined)
        {
            if (Joined.TryGetValue((first, second), out var text)) return text;
            text = first + second;
            if (Joined.Count < MaxKept) Joined[(first, second)] = text;
            return text;
        }
    }

    /// <summary><paramref name="first"/>, <paramref name="middle"/>, <paramref name="last"/> one after the other (null as nothing).</summary>
    public static string Join(string first, string middle, string last)
    {
        first ??= "";
        middle ??= "";
        last ??= "";
        lock (Wrapped)
        {
            if (Wrapped.TryGetValue((first, middle, last), out var text)) return text;
            text = first + middle + last;
            if (Wrapped.Count < MaxKept) Wrapped[(first, middle, last)] = text;
            return text;
        }
    }
}
