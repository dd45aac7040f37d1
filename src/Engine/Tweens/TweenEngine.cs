namespace Wingrush.Engine;

/// <summary>
/// The world's tween runner (a world service, <c>World.Service&lt;TweenEngine&gt;()</c>). Advances
/// every running tween once per frame in the timer phase, in the order they were made; tweens
/// made by a callback during that pass take their start values in the same pass.
/// <para>The engine never hands a tween object to anyone else: a finished tween stays what it was,
/// so a handle kept after the end is harmless, and its holder may <see cref="Tween.Restart"/> it.</para>
/// </summary>
public sealed class TweenEngine : IWorldSystem
{
    // An entry is live while its play matches the tween's: a restart starts a new play (a new
    // entry at the end, as a new tween would be), and the old entry is dropped unseen.
    private struct Entry
    {
        public Tween Tween;
        public int Play;
        public readonly bool Live => Play == Tween.play && !(Tween.killed || Tween.completed || Tween.parent != null);
    }

    // Room for a race's tweens from the start, so the first busy moment (a landing, the finish) adds no growth.
    private readonly List<Entry> _tweens = new(64);
    private World _world;

    /// <summary>Ease of tweens that set none. OutQuad: quick start, gentle stop.</summary>
    public Ease DefaultEase { get; set; } = Ease.OutQuad;

    /// <summary>Running top-level tweens (sequences count once).</summary>
    public int Count
    {
        get
        {
            int n = 0;
            for (int i = 0; i < _tweens.Count; i++) if (_tweens[i].Live) n++;
            return n;
        }
    }

    internal T Add<T>(T t) where T : Tween
    {
        t.engine = this;
        if (t.ease == Ease.Default) t.ease = t is Sequence ? Ease.Linear : ResolvedDefault;
        Schedule(t);
        return t;
    }

    /// <summary>Runs <paramref name="t"/> from this frame on as a tween made now (a new play of it).</summary>
    internal void Schedule(Tween t)
    {
        var w = _world ?? World.Current;
        t.createdFrame = w?.Clock.FrameCount ?? 0;
        t.play++;
        _tweens.Add(new Entry { Tween = t, Play = t.play });
    }

    private Ease ResolvedDefault => DefaultEase == Ease.Default ? Ease.OutQuad : DefaultEase;

    public bool TicksIn(FramePhase phase) => phase == FramePhase.Timers;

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
                var entry = _tweens[i];
                if (!entry.Live) continue;
                var t = entry.Tween;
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
            int kept = 0;
            for (int i = 0; i < _tweens.Count; i++)
                if (_tweens[i].Live) _tweens[kept++] = _tweens[i];
            _tweens.RemoveRange(kept, _tweens.Count - kept);
        }
    }

    internal int KillWhere(object key, bool byTarget, bool complete)
    {
        if (key == null) return 0;
        int n = 0;
        for (int i = 0; i < _tweens.Count; i++)
        {
            if (!_tweens[i].Live) continue;
            var t = _tweens[i].Tween;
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
            if (!_tweens[i].Live) continue;
            var t = _tweens[i].Tween;
            if (Equals(t.id, key) || Equals(t.target, key)) return true;
        }
        return false;
    }

    internal int KillAll()
    {
        int n = 0;
        for (int i = 0; i < _tweens.Count; i++)
        {
            if (!_tweens[i].Live) continue;
            var t = _tweens[i].Tween;
            t.killed = true;
            n++;
        }
        return n;
    }
}
