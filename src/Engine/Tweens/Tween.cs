using System.Numerics;

namespace Wingrush.Engine;

/// <summary>
/// A running animation: a value tween, a sequence of tweens or a delayed call. Made through the
/// static entry points here (<see cref="To(Func{float}, Action{float}, float, float)"/>,
/// <see cref="Sequence"/>, <see cref="DelayedCall"/>) or the transform extensions
/// (<see cref="TransformTweens"/>), configured fluently (<see cref="TweenSettings"/>) in the
/// frame it is made, and advanced by the world's <see cref="TweenEngine"/>.
/// <para>Timing: a tween made during frame F takes its start values in F's timer phase and has
/// advanced k frame times by the end of frame F + k. Game time by default (stands still at time
/// scale 0); <c>SetUpdate(true)</c> runs it in real time. Delayed calls run in real time.</para>
/// <para>Replays: a tween that is made again and again (a car's every launch) is better made once
/// with <see cref="TweenSettings.Kept{T}"/> and played with <see cref="Restart"/>: a restart in frame F
/// plays exactly as a new tween made in F would, and allocates nothing; a restart ends the play under
/// way, so plays that may overlap (two landings' nitro ends) take their tweens from a
/// <see cref="TweenPool"/>. Tween objects are never
/// handed on to anyone else, so a handle kept after a tween's end can only ever touch that tween.</para>
/// </summary>
public abstract class Tween
{
    // Time within a millisecond's hundredth of a boundary counts as on it, so float frame
    // times that add up to 0.49999997 still end a 0.5 s tween on the 30th frame at 60 fps.
    internal const double Epsilon = 1e-5;

    internal float duration;
    internal int loops = 1;
    internal LoopType loopType = LoopType.Restart;
    internal float delay;
    internal Ease ease;
    internal bool unscaled;
    internal object id;
    internal object target;
    internal Action onComplete;

    internal TweenEngine engine;
    internal Sequence parent;
    internal double elapsed;
    internal long createdFrame;
    internal bool started;
    internal bool completed;
    internal bool killed;
    internal bool paused;
    internal int play;          // bumped by every (re)start; the engine's entries of older plays are dead

    /// <summary>The tween has neither finished nor been killed.</summary>
    public bool IsActive => !killed && !(completed && parent == null);
    public bool IsComplete => completed;
    public bool IsPlaying => IsActive && !paused;
    /// <summary>Length of one loop in seconds (without the delay).</summary>
    public float Duration => duration;
    /// <summary>Delay plus all loops; infinity for endless loops.</summary>
    public double FullDuration => loops < 0 ? double.PositiveInfinity : delay + LoopLength * loops;

    internal virtual double LoopLength => duration;
    /// <summary>Seconds this tween has run, delay included.</summary>
    public double Elapsed => elapsed;
    public object Id => id;
    public object Target => target;

    internal Tween() { }

    /// <summary>Stops the tween. With <paramref name="complete"/> it first jumps to its end and fires its completion.</summary>
    public void Kill(bool complete = false)
    {
        if (killed) return;
        if (parent != null)
        {
            Log.Warning("A tween inside a sequence can't be killed on its own; kill the sequence");
            return;
        }
        if (complete && !completed && loops >= 0)
        {
            elapsed = FullDuration;
            Goto(elapsed);
        }
        killed = true;
    }

    /// <summary>Jumps to the end (firing completion) and stops; endless tweens are just stopped.</summary>
    public void Complete() => Kill(complete: true);

    public void Pause() => paused = true;
    public void Play() => paused = false;

    /// <summary>
    /// Plays the tween again from its start, as if it had just been made: start values taken
    /// afresh, delay, loops, ease and callbacks as set. It works running, finished or killed
    /// (a running play just ends, without its completion). Nothing to do for a tween inside a
    /// sequence (restart the sequence) or a tween whose target is gone.
    /// </summary>
    public Tween Restart()
    {
        if (parent != null)
        {
            Log.Warning("A tween inside a sequence can't be restarted on its own; restart the sequence");
            return this;
        }
        if (engine == null) { Log.Error("Restart of a tween that no tween engine runs"); return this; }
        if (TargetGone()) { killed = true; return this; }
        ResetPlay();
        engine.Schedule(this);
        return this;
    }

    /// <summary>
    /// Sets where a tween of <typeparamref name="T"/> goes from its next start on (the next
    /// <see cref="Restart"/>, or a tween made this frame); a running play keeps the end it started
    /// with. A tween of another kind of value logs and keeps its end.
    /// </summary>
    public Tween SetEndValue<T>(T to) where T : struct
    {
        if (this is Tweener<T> t) t.SetEnd(to);
        else Log.Error($"SetEndValue: this tween does not animate a {typeof(T).Name}");
        return this;
    }

    /// <summary>Back to "not yet started": elapsed 0, no start values, not completed, not killed.</summary>
    internal virtual void ResetPlay()
    {
        elapsed = 0;
        started = false;
        completed = false;
        killed = false;
        paused = false;
    }

    /// <summary>Puts the tween in its state at <paramref name="time"/> seconds from its start (delay included).</summary>
    internal abstract void Goto(double time);

    /// <summary>Back to the state at the start of the first loop, without callbacks (restart loops of a sequence).</summary>
    internal abstract void Rewind();

    /// <summary>Whether something this tween animates has been destroyed.</summary>
    internal virtual bool TargetGone() => IsGone(target);

    internal static bool IsGone(object t) => t switch
    {
        null => false,
        GameObject g => g.IsDestroyed,
        Component c => c.IsDestroyed,
        Transform tr => tr.gameObject.IsDestroyed,
        _ => false,
    };

    /// <summary>Splits time after the delay into a loop index and a position on the one-loop timeline.</summary>
    internal void Resolve(double local, out int loop, out double timelinePos, out bool done)
    {
        double d = LoopLength;
        if (d <= 0)
        {
            // A zero-length tween ends the moment it starts.
            loop = loops > 0 ? loops - 1 : 0;
            timelinePos = 0;
            done = true;
            return;
        }
        if (loops >= 0 && local >= d * loops - Epsilon)
        {
            loop = loops - 1;
            done = true;
            timelinePos = loopType == LoopType.Yoyo && (loop & 1) == 1 ? 0 : d;
            return;
        }
        double k = Math.Floor(local / d);
        double pos = local - k * d;
        if (d - pos < Epsilon) { k += 1; pos = 0; }
        if (pos < 0) pos = 0;
        loop = (int)Math.Min(k, int.MaxValue);
        done = false;
        timelinePos = loopType == LoopType.Yoyo && (loop & 1) == 1 ? d - pos : pos;
    }

    internal void FireComplete()
    {
        if (onComplete != null) Invoke(onComplete);
    }

    internal static void Invoke(Action a)
    {
        try { a(); }
        catch (Exception e)
        {
            var w = World.Current;
            if (w != null) w.ReportException(e, null, "Tween callback");
            else Log.Error($"Tween callback threw: {e}");
        }
    }

    internal static float CheckedDuration(float seconds, string what)
    {
        if (float.IsNaN(seconds) || seconds < 0f)
        {
            Log.Warning($"{what}: duration {seconds} is not valid; using 0");
            return 0f;
        }
        if (float.IsInfinity(seconds))
        {
            Log.Warning($"{what}: infinite duration; using 0");
            return 0f;
        }
        return seconds;
    }

    // ---- Entry points ------------------------------------------------------------------------

    /// <summary>The current world's tween engine.</summary>
    public static TweenEngine Engine
    {
        get
        {
            var w = World.Current ?? throw new InvalidOperationException("Tweens need a running world");
            return w.Service<TweenEngine>();
        }
    }

    public static Tween To(Func<float> getter, Action<float> setter, float to, float duration) =>
        Engine.Add(new Tweener<float>(getter, setter, to, duration, Interpolators.Float));

    public static Tween To(Func<Vector2> getter, Action<Vector2> setter, Vector2 to, float duration) =>
        Engine.Add(new Tweener<Vector2>(getter, setter, to, duration, Interpolators.Vector2));

    public static Tween To(Func<Vector3> getter, Action<Vector3> setter, Vector3 to, float duration) =>
        Engine.Add(new Tweener<Vector3>(getter, setter, to, duration, Interpolators.Vector3));

    public static Tween To(Func<Color> getter, Action<Color> setter, Color to, float duration) =>
        Engine.Add(new Tweener<Color>(getter, setter, to, duration, Interpolators.Color));

    /// <summary>A tween of euler angles (degrees) that turns each axis the shortest way.</summary>
    public static Tween ToEuler(Func<Vector3> getter, Action<Vector3> setter, Vector3 to, float duration) =>
        Engine.Add(new Tweener<Vector3>(getter, setter, to, duration, Interpolators.Vector3, Interpolators.ShortestEuler));

    /// <summary>An empty sequence: fill it in the same frame with Append, Insert, Join...</summary>
    public static Sequence Sequence() => Engine.Add(new Sequence());

    /// <summary>
    /// Calls <paramref name="callback"/> after <paramref name="delay"/> seconds of real time (fires during a
    /// pause too), or of game time when <paramref name="ignoreTimeScale"/> is false.
    /// </summary>
    public static Tween DelayedCall(float delay, Action callback, bool ignoreTimeScale = true)
    {
        if (callback == null) throw new ArgumentNullException(nameof(callback));
        var t = Engine.Add(new DelayedCallTween(CheckedDuration(delay, "DelayedCall"), callback));
        t.unscaled = ignoreTimeScale;
        return t;
    }

    /// <summary>Kills one tween; false if it was not running.</summary>
    public static bool Kill(Tween tween, bool complete = false)
    {
        if (tween == null || !tween.IsActive) return false;
        tween.Kill(complete);
        return tween.killed;
    }

    /// <summary>Kills every running tween whose identifier equals <paramref name="id"/>; returns how many.</summary>
    public static int KillById(object id, bool complete = false) => Engine.KillWhere(id, byTarget: false, complete);

    /// <summary>Kills every running tween animating <paramref name="target"/>; returns how many.</summary>
    public static int KillTarget(object target, bool complete = false) => Engine.KillWhere(target, byTarget: true, complete);

    /// <summary>Whether a running tween has this identifier or this target.</summary>
    public static bool IsTweening(object idOrTarget) => Engine.IsTweening(idOrTarget);

    public static int KillAll() => Engine.KillAll();
}

/// <summary>A tween of one value from its value at the start to an end value.</summary>
internal sealed class Tweener<T> : Tween where T : struct
{
    private readonly Func<T> _getter;
    private readonly Action<T> _setter;
    private readonly Func<T, T, float, T> _lerp;
    private readonly Func<T, T, T> _adjustEnd;
    private T _to;
    private T _start, _end;

    public Tweener(Func<T> getter, Action<T> setter, T to, float duration, Func<T, T, float, T> lerp, Func<T, T, T> adjustEnd = null)
    {
        _getter = getter ?? throw new ArgumentNullException(nameof(getter));
        _setter = setter ?? throw new ArgumentNullException(nameof(setter));
        _to = to;
        _lerp = lerp;
        _adjustEnd = adjustEnd;
        this.duration = CheckedDuration(duration, "Tween");
    }

    internal override void Goto(double time)
    {
        if (time < delay - Epsilon)
        {
            if (started) { Apply(0); completed = false; }
            return;
        }
        if (!started)
        {
            started = true;
            _start = _getter();
            _end = _adjustEnd != null ? _adjustEnd(_start, _to) : _to;
        }
        Resolve(Math.Max(0, time - delay), out _, out double pos, out bool done);
        Apply(duration <= 0 ? 1f : (float)(pos / duration));
        if (done)
        {
            if (!completed) { completed = true; FireComplete(); }
        }
        else completed = false;
    }

    internal override void Rewind()
    {
        if (!started) return;
        Apply(0);
        completed = false;
    }

    // A running play keeps the end it started with; the next start takes this one.
    internal void SetEnd(T to) => _to = to;

    private void Apply(float t) => _setter(_lerp(_start, _end, EaseCurves.Evaluate(ease, t)));
}

/// <summary>A callback after a delay: a tween with nothing to animate.</summary>
internal sealed class DelayedCallTween : Tween
{
    private readonly Action _callback;

    public DelayedCallTween(float delay, Action callback)
    {
        duration = delay;
        ease = Ease.Linear;
        _callback = callback;
    }

    internal override void Goto(double time)
    {
        if (time < delay - Epsilon) return;
        started = true;
        Resolve(Math.Max(0, time - delay), out _, out _, out bool done);
        if (done && !completed)
        {
            completed = true;
            Invoke(_callback);
            FireComplete();
        }
    }

    internal override void Rewind() => completed = false;
}

internal static class Interpolators
{
    public static readonly Func<float, float, float, float> Float = static (a, b, t) => a + (b - a) * t;
    public static readonly Func<Vector2, Vector2, float, Vector2> Vector2 = static (a, b, t) => a + (b - a) * t;
    public static readonly Func<Vector3, Vector3, float, Vector3> Vector3 = static (a, b, t) => a + (b - a) * t;
    public static readonly Func<Color, Color, float, Color> Color = static (a, b, t) =>
        new(a.r + (b.r - a.r) * t, a.g + (b.g - a.g) * t, a.b + (b.b - a.b) * t, a.a + (b.a - a.a) * t);

    /// <summary>The end angles moved by whole turns so each axis takes the shortest way from the start.</summary>
    public static readonly Func<Vector3, Vector3, Vector3> ShortestEuler = static (from, to) => new(
        from.X + MathX.DeltaAngle(from.X, to.X),
        from.Y + MathX.DeltaAngle(from.Y, to.Y),
        from.Z + MathX.DeltaAngle(from.Z, to.Z));
}
