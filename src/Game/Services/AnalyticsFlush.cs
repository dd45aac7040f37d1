using Wingrush.Engine;

namespace Wingrush.Game.Services;

/// <summary>
/// Puts the analytics files on disk when the application is paused, loses focus or quits,
/// the moments after which a phone may end the process without warning.
/// </summary>
public sealed class AnalyticsFlush : Component
{
    internal ProgressionAnalytics progression;
    internal EventAnalytics events;

    protected override void OnApplicationPause(bool paused) { if (paused) FlushAll(); }

    protected override void OnApplicationFocus(bool focused) { if (!focused) FlushAll(); }

    protected override void OnApplicationQuit() => FlushAll();

    private void FlushAll()
    {
        progression?.Flush();
        events?.Flush();
    }

    /// <summary>The hidden game-wide object that carries the hook, made once per world.</summary>
    internal static AnalyticsFlush Ensure(World world)
    {
        if (world.TryGetService(out AnalyticsFlush hook) && hook.IsAlive()) return hook;
        if (World.Current != world) return null; // objects are made in the running world only
        var go = new GameObject("Analytics") { hideAndDontSave = true };
        GameObject.DontDestroyOnLoad(go);
        hook = go.AddComponent<AnalyticsFlush>();
        world.SetService(hook);
        return hook;
    }
}
