using System.Collections;

namespace Wingrush.Engine;

/// <summary>Something a routine can yield to wait on.</summary>
public abstract class YieldInstruction { }

/// <summary>Waits for the given seconds of game time (stands still at time scale 0).</summary>
public sealed class WaitForSeconds : YieldInstruction
{
    public readonly float Seconds;
    public WaitForSeconds(float seconds) { Seconds = seconds; }
}

/// <summary>Waits for the given seconds of real time.</summary>
public sealed class WaitForSecondsRealtime : YieldInstruction
{
    public readonly float Seconds;
    public WaitForSecondsRealtime(float seconds) { Seconds = seconds; }
}

/// <summary>Resumes after the next physics step.</summary>
public sealed class WaitForFixedUpdate : YieldInstruction
{
    public static readonly WaitForFixedUpdate Instance = new();
}

/// <summary>Handle of a running routine.</summary>
public sealed class Routine : YieldInstruction
{
    internal readonly Stack<IEnumerator> Stack = new();
    internal readonly Component Owner;
    internal WaitKind Wait;
    internal double WakeAt;
    internal long WakeFrame;   // earliest frame for frame and time waits: never the frame that yielded
    internal long WakeStep;    // earliest physics step for physics waits
    internal Routine WaitingFor;
    public bool IsRunning { get; internal set; } = true;

    internal Routine(Component owner, IEnumerator body) { Owner = owner; Stack.Push(body); }
}

internal enum WaitKind { NextFrame, Physics, GameTime, RealTime, Routine }

/// <summary>Iterator-based routines. A new routine runs to its first yield at once.</summary>
public sealed class RoutineRunner
{
    private readonly World _world;
    private readonly List<Routine> _running = new();
    private readonly List<Routine> _batch = new();

    internal RoutineRunner(World world) { _world = world; }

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
        _running.RemoveAll(static r => !r.IsRunning);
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
            if (r.Stack.Count == 0) { r.IsRunning = false; return; }
            var top = r.Stack.Peek();
            bool moved;
            try { moved = top.MoveNext(); }
            catch (Exception e)
            {
                r.IsRunning = false;
                _world.ReportException(e, r.Owner, "routine");
                return;
            }
            if (!r.IsRunning) return; // stopped from inside
            if (!moved) { r.Stack.Pop(); continue; }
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
                case IEnumerator nested: r.Stack.Push(nested); continue;
                default: r.Wait = WaitKind.NextFrame; return;
            }
        }
    }
}
