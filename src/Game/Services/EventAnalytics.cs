using Wingrush.Engine;

namespace Wingrush.Game.Services;

/// <summary>
/// Stand-in for the event analytics service: every named event becomes one JSON line with its
/// time in analytics-events.jsonl in the data folder. It needs no start call.
/// </summary>
public sealed class EventAnalytics : IDisposable
{
    public const string FileName = "analytics-events.jsonl";

    private readonly World _world;
    private readonly AnalyticsFile _file;

    public string FilePath => _file.Path;

    private EventAnalytics(World world)
    {
        _world = world;
        _file = new AnalyticsFile(System.IO.Path.Combine(world.DataFolder, FileName), world.Logs);
    }

    /// <summary>The world's service, made on first use.</summary>
    public static EventAnalytics Of(World world)
    {
        if (!world.TryGetService(out EventAnalytics s))
        {
            s = new EventAnalytics(world);
            world.SetService(s);
            var hook = AnalyticsFlush.Ensure(world);
            if (hook != null) hook.events = s;
        }
        return s;
    }

    public static EventAnalytics Current => Of(World.Current);

    /// <summary>Fire and forget: the line is written in the background.</summary>
    public void SendEvent(string name)
    {
        name ??= "";
        _file.Append(_world.Clock.WallUtc.UtcDateTime, null, name);
        FrameEvents.Of(_world).AddEvent(name);
    }

    /// <summary>Waits until every event so far is in the file.</summary>
    public void Flush() => _file.Flush();

    public void Dispose() => _file.Dispose();
}
