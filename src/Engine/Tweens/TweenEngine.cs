namespace Wingrush.Engine;

/// <summary>
/// The world's tween runner (a world service, <c>World.Service&lt;TweenEngine&gt;()</c>). Advances
/// every running tween once per frame in the timer phase, in the order they were made; tweens
/// made by a callback during that pass take their start values in the same pass.
/// </summary>
public sealed class TweenEngine : IWorldSystem
{
    private readonly List<Tween> _tweens = new();
    private static readonly Predicate<Tween> Finished = static t => t.killed || t.completed || t.parent != null;
    private World _world;

    /// <summary>Ease of tweens that set none. OutQuad: quick start, gentle stop.</summary>
    public Ease DefaultEase { get; set; } = Ease.OutQuad;

    /// <summary>Running top-level tweens (sequences count once).</summary>
    public int Count
    {
        get
        {
            int n = 0;
            for (int i = 0; i < _tweens.Count; i++) if (!Finished(_tweens[i])) n++;
            return n;
        }
    }

    internal T Add<T>(T t) where T : Tween
    {
        var w = _world ?? World.Current;
        t.engine = this;
        t.createdFrame = w?.Clock.FrameCount ?? 0;
        if (t.ease == Ease.Default) t.ease = t is Sequence ? Ease.Linear : ResolvedDefault;
        _tweens.Add(t);
        return t;
    }

    private Ease ResolvedDefault => DefaultEase == Ease.Default ? Ease.OutQuad : DefaultEase;

    public void Tick(World world, FramePhase phase)
    {
        if (phase != FramePhase.Timers) return;
        _world = world;
        var clock = world.Clock;
        long frame = clock.FrameCount;
        try
        {
            // Count grows when callbacks make tweens: those start in this pass too.
            for (int i = 0; i < _tweens.Count; i++)
            {
                var t = _tweens[i];
                if (t.killed || t.completed || t.parent != null) continue;
                if (t.TargetGone()) { t.killed = true; continue; }
                if (t.paused) continue;
                if (t.createdFrame != frame) t.elapsed += t.unscaled ? clock.UnscaledDeltaTime : clock.DeltaTime;
                try { t.Goto(t.elapsed); }
                catch (ComponentException) { t.killed = true; throw; } // already reported (strict mode)
                catch (Exception e)
                {
                    // A getter or setter that throws would throw every frame: drop the tween.
                    t.killed = true;
                    world.ReportException(e, null, "Tween");
                }
            }
        }
        finally
        {
            _tweens.RemoveAll(Finished);
        }
    }

    internal int KillWhere(object key, bool byTarget, bool complete)
    {
        if (key == null) return 0;
        int n = 0;
        for (int i = 0; i < _tweens.Count; i++)
        {
            var t = _tweens[i];
            if (!t.IsActive || t.parent != null) continue;
            if (!Equals(byTarget ? t.target : t.id, key)) continue;
            t.Kill(complete);
            n++;
        }
        return n;
    }

    internal bool IsTweening(object key)
    {
        if (key == null) return false;
        for (int i = 0; i < _tweens.Count; i++)
        {
            var t = _tweens[i];
            if (!t.IsActive || t.parent != null) continue;
            if (Equals(t.id, key) || Equals(t.target, key)) return true;
        }
        return false;
    }

    internal int KillAll()
    {
        int n = 0;
        for (int i = 0; i < _tweens.Count; i++)
        {
            var t = _tweens[i];
            if (!t.IsActive || t.parent != null) continue;
            t.killed = true;
            n++;
        }
        return n;
    }
}
