using System.Text.RegularExpressions;
using Wingrush.Engine;

namespace Wingrush.Game.Services;

/// <summary>
/// The game's one way to report to analytics: the same text goes to both services, the
/// progression event first, then the named event. Neither send is waited for.
/// </summary>
public static partial class Analytics
{
    private static readonly HashSet<string> Questioned = new(StringComparer.Ordinal);

    public static void Report(ProgressionStatus status, string name)
    {
        var world = World.Current;
        if (world == null) return;
        if (Replays.ReplaySession.IsWatching(world)) return; // a replay's race was reported when it was raced
        if (string.IsNullOrEmpty(name))
        {
            Log.Warning($"Analytics report with status {status} but no event name; not sent");
            return;
        }
        if (!ValidName().IsMatch(name))
            lock (Questioned)
                if (Questioned.Add(name))
                    Log.Warning($"Analytics event name '{name}' holds characters other than letters, digits and underscores");
        ProgressionAnalytics.Of(world).SendProgressionEvent(status, name);
        EventAnalytics.Of(world).SendEvent(name);
    }

    [GeneratedRegex("^[A-Za-z0-9_]+$")]
    private static partial Regex ValidName();
}
