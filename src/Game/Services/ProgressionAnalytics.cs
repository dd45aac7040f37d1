using Wingrush.Engine;
using Wingrush.Game.Core;

namespace Wingrush.Game.Services;

/// <summary>
/// Stand-in for the progression analytics service: every event (status and name) becomes one
/// JSON line with its time in analytics-progression.jsonl in the data folder.
/// </summary>
public sealed class ProgressionAnalytics : IDisposable
{
    public const string FileName = "analytics-progression.jsonl";

    private readonly World _world;
    private readonly AnalyticsFile _file;
    private bool _warnedEarly;

    public bool IsInitialised { get; private set; }
    public string FilePath => _file.Path;

    private ProgressionAnalytics(World world)
    {
        _world = world;
        _file = new AnalyticsFile(System.IO.Path.Combine(world.DataFolder, FileName), world.Logs);
    }

    /// <summary>The world's service, made on first use.</summary>
    public static ProgressionAnalytics Of(World world)
    {
        if (!world.TryGetService(out ProgressionAnalytics s))
        {
            s = new ProgressionAnalytics(world);
            world.SetService(s);
            var hook = AnalyticsFlush.Ensure(world);
            if (hook != null) hook.progression = s;
        }
        return s;
    }

    public static ProgressionAnalytics Current => Of(World.Current);

    /// <summary>Starts the service (the ad manager does, once).</summary>
    public void Initialise()
    {
        if (IsInitialised) return;
        IsInitialised = true;
        Log.Info($"Progression analytics: writing to {FileName}");
    }

    /// <summary>Fire and forget: the line is written in the background.</summary>
    public void SendProgressionEvent(ProgressionStatus status, string name)
    {
        name ??= "";
        if (!IsInitialised && !_warnedEarly)
        {
            _warnedEarly = true;
            Log.Warning($"Progression analytics got '{name}' before it was initialised; recording it anyway");
        }
        string statusText = StatusText(status);
        _file.Append(_world.Clock.WallUtc.UtcDateTime, statusText, name);
        FrameEvents.Of(_world).AddEvent(CachedText.Join(statusText, ":", name));
    }

    // The status as its name, made once: a send in a race allocates nothing.
    private static string StatusText(ProgressionStatus status) => status switch
    {
        ProgressionStatus.Undefined => nameof(ProgressionStatus.Undefined),
        ProgressionStatus.Start => nameof(ProgressionStatus.Start),
        ProgressionStatus.Complete => nameof(ProgressionStatus.Complete),
        ProgressionStatus.Fail => nameof(ProgressionStatus.Fail),
        _ => status.ToString(),
    };

    /// <summary>Waits until every event so far is in the file.</summary>
    public void Flush() => _file.Flush();

    public void Dispose() => _file.Dispose();
}
