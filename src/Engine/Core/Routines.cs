using System.Collections;

namespace Wingrush.Engine;

/// <summary>Something a routine can yield to wait on.</summary>
public abstract class YieldInstruction { }

/// <summary>Waits for the given seconds of game time (stands still at time scale 0).</summary>
public sealed class WaitForSeconds : YieldInstruction
{
    /// <summary>The length; the runner reads it at the moment the routine yields the wait.</summary>
    public float Seconds { get; private set; }
    private readonly bool _reusable;

    public WaitForSeconds(float seconds) { Seconds = seconds; }
    private WaitForSeconds(float seconds, bool reusable) { Seconds = seconds; _reusable = reusable; }

    /// <summary>
    /// A wait its owner gives a length before each yield (<see cref="Set"/>). A routine body that
    /// waits lengths known only at run time makes one when it is made, and its waits allocate
    /// nothing, not even a length's first use. The length is read when the wait is yielded, so
    /// setting it again afterwards changes no wait already running.
    /// </summary>
    public static WaitForSeconds Reusable() => new(0f, reusable: true);

    /// <summary>This reusable wait, now of <paramref name="seconds"/>.</summary>
    public WaitForSeconds Set(float seconds)
    {
        // Shared waits (Of) serve every routine: changing one would change them all.
        if (!_reusable) throw new InvalidOperationException("Only a wait made with WaitForSeconds.Reusable() can change its length");
        Seconds = seconds;
        return this;
    }

    [ThreadStatic] private static Dictionary<float, WaitForSeconds> _cache;

    /// <summary>A shared wait of this length (waits hold no state, so one serves every routine): a routine that waits often allocates nothing.</summary>
    public static WaitForSeconds Of(float seconds)
    {
        var cache = _cache ??= new Dictionary<float, WaitForSeconds>();
        if (cache.TryGetValue(seconds, out var w)) return w;
        if (cache.Count >= 256) cache.Clear(); // lengths computed at run time must not grow it without end
        cache[seconds] = w = new WaitForSeconds(seconds);
        return w;
    }
}

/// <summary>Waits for the given seconds of real time.</summary>
public sealed class WaitForSecondsRealtime : YieldInstruction
{
    public readonly float Seconds;
    public WaitForSecondsRealtime(float seconds) { Seconds = seconds; }

    [ThreadStatic] private static Dictionary<float, WaitForSecondsRealtime> _cache;

    /// <summary>A shared wait of this length, as <see cref="WaitForSeconds.Of"/>.</summary>
    public static WaitForSecondsRealtime Of(float seconds)
    {
        var cache = _cache ??= new Dictionary<float, WaitForSecondsRealtime>();
        if (cache.TryGetValue(seconds, out var w)) return w;
        if (cache.Count >= 256) cache.Clear();
        cache[seconds] = w = new WaitForSecondsRealtime(seconds);
        return w;
    }
}

/// <summary>Resumes after the next physics step.</summary>
public sealed class WaitForFixedUpdate : YieldInstruction
{
    public static readonly WaitForFixedUpdate Instance = new();
}

/// <summary>
/// A routine body that can be used again once its routine is over: the runner hands it back
/// (run to its end or stopped) so the code that made it can keep it for the next time.
/// </summary>
public interface IRecycledRoutine
{
    void Recycle();
}

/// <summary>Handle of a running routine.</summary>
public sealed class Routine : YieldInstruction
{
    internal IEnumerator Body;                 // the outermost body
    internal Stack<IEnumerator> Nested;        // bodies it yielded, innermost on top; made on first use
    internal Component Owner;
    internal bool Pooled;                      // started without a handle: the runner may use it again
    internal WaitKind Wait;
    internal double WakeAt;
    internal long WakeFrame;   // earliest frame for frame and time waits: never the frame that yielded
    internal long WakeStep;    // earliest physics step for physics waits
    internal Routine WaitingFor;
    public bool IsRunning { get; internal set; } = true;

    internal Routine(Component owner, IEnumerator body) { Owner = owner; Body = body; }

    internal IEnumerator Top => Nested is { Count: > 0 } ? Nested.Peek() : Body;
}

internal enum WaitKind { NextFrame, Physics, GameTime, RealTime, Routine }

/// <summary>Iterator-based routines. A new routine runs to its first yield at once.</summary>
public sealed class RoutineRunner
{
    private readonly World _world;
    // Sized for a race's routines (bumps, launches, camera moves) before it starts: the first
    // moment with more of them at once than ever before then allocates nothing either. Opponents
    // jammed together on the tightest tracks run about 80 at once (a side bump starts two of 2 s).
    private const int ReadyRecords = 128;
    private readonly List<Routine> _running = new(ReadyRecords * 2);
    private readonly List<Routine> _batch = new(ReadyRecords * 2);
    private readonly Stack<Routine> _free = new(ReadyRecords * 2);

    internal RoutineRunner(World world)
    {
        _world = world;
        for (int i = 0; i < ReadyRecords; i++) _free.Push(new Routine(null, null) { Pooled = true, IsRunning = false });
    }

    public int Count => _running.Count;

    public Routine Start(Component owner, IEnumerator body)
    {
        if (body == null) throw new ArgumentNullException(nameof(body));
        var r = new Routine(owner, body);
        if (owner != null && !owner.isActiveAndEnabled && owner.awoken)
        {
            Log.Error($"Routine couldn't be started because '{owner.gameObject.name}' is inactive");
            r.IsRunning = false;
            return r;
        }
        _running.Add(r);
        Advance(r);
        return r;
    }

    /// <summary>
    /// Starts a routine nobody will stop by handle (it ends, or stops with its owner). Its
    /// bookkeeping is used again afterwards, so with a recycled body a start allocates nothing.
    /// </summary>
    public void Run(Component owner, IEnumerator body)
    {
        if (body == null) throw new ArgumentNullException(nameof(body));
        if (owner != null && !owner.isActiveAndEnabled && owner.awoken)
        {
            Log.Error($"Routine couldn't be started because '{owner.gameObject.name}' is inactive");
            (body as IRecycledRoutine)?.Recycle();
            return;
        }
        Routine r;
        if (_free.Count > 0) { r = _free.Pop(); r.Owner = owner; r.Body = body; r.IsRunning = true; }
        else r = new Routine(owner, body) { Pooled = true };
        _running.Add(r);
        Advance(r);
    }

    public void Stop(Routine r)
    {
        if (r == null || !r.IsRunning) return;
        r.IsRunning = false;
    }

    public void StopAll(Component owner)
    {
        for (int i = 0; i < _running.Count; i++)
            if (_running[i].Owner == owner) _running[i].IsRunning = false;
    }

    /// <summary>Resumes every routine waiting on <paramref name="kind"/> whose wait is over.</summary>
    internal void Resume(bool physics)
    {
        _batch.Clear();
        for (int i = 0; i < _running.Count; i++)
        {
            var r = _running[i];
            if (!r.IsRunning) continue;
            bool due = physics
                ? r.Wait == WaitKind.Physics && _world.PhysicsStepIndex >= r.WakeStep
                : r.Wait != WaitKind.Physics && Ready(r);
            if (due) _batch.Add(r);
        }
        for (int i = 0; i < _batch.Count; i++)
            if (_batch[i].IsRunning) Advance(_batch[i]);
        _batch.Clear();
        int kept = 0;
        for (int i = 0; i < _running.Count; i++)
        {
            var r = _running[i];
            if (r.IsRunning) { _running[kept++] = r; continue; }
            Finished(r);
        }
        _running.RemoveRange(kept, _running.Count - kept);
    }

    // A routine left the list: hand its bodies back, keep its record if nobody holds it.
    private void Finished(Routine r)
    {
        if (r.Nested != null) { while (r.Nested.Count > 0) (r.Nested.Pop() as IRecycledRoutine)?.Recycle(); }
        (r.Body as IRecycledRoutine)?.Recycle();
        r.Body = null;
        r.WaitingFor = null;
        if (!r.Pooled) return;
        r.Owner = null;
        _free.Push(r);
    }

    private bool Ready(Routine r) => r.Wait switch
    {
        WaitKind.NextFrame => _world.Clock.FrameCount >= r.WakeFrame,
        WaitKind.GameTime => _world.Clock.FrameCount >= r.WakeFrame && _world.Clock.GameTime >= r.WakeAt - 1e-9,
        WaitKind.RealTime => _world.Clock.FrameCount >= r.WakeFrame && _world.Clock.RealTime >= r.WakeAt - 1e-9,
        WaitKind.Routine => !r.WaitingFor.IsRunning,
        _ => false,
    };

    private void Advance(Routine r)
    {
        while (r.IsRunning)
        {
            var top = r.Top;
            if (top == null) { r.IsRunning = false; return; }
            bool moved;
            try { moved = top.MoveNext(); }
            catch (Exception e)
            {
                r.IsRunning = false;
                _world.ReportException(e, r.Owner, "routine");
                return;
            }
            if (!r.IsRunning) return; // stopped from inside
            if (!moved)
            {
                if (r.Nested is { Count: > 0 }) (r.Nested.Pop() as IRecycledRoutine)?.Recycle();
                else { r.IsRunning = false; return; }
                continue;
            }
            r.WakeFrame = _world.Clock.FrameCount + 1;
            // Yielded before this step's physics resume point: resume in this step, else the next.
            r.WakeStep = _world.PhysicsResumedThisStep ? _world.PhysicsStepIndex + 1 : _world.PhysicsStepIndex;
            switch (top.Current)
            {
                case null: r.Wait = WaitKind.NextFrame; return;
                case WaitForSeconds w: r.Wait = WaitKind.GameTime; r.WakeAt = _world.Clock.GameTime + w.Seconds; return;
                case WaitForSecondsRealtime w: r.Wait = WaitKind.RealTime; r.WakeAt = _world.Clock.RealTime + w.Seconds; return;
                case WaitForFixedUpdate: r.Wait = WaitKind.Physics; return;
                case Routine other: r.Wait = WaitKind.Routine; r.WaitingFor = other; if (other.IsRunning) return; continue;
                case IEnumerator nested: (r.Nested ??= new Stack<IEnumerator>()).Push(nested); continue;
                default: r.Wait = WaitKind.NextFrame; return;
            }
        }
    }
}
