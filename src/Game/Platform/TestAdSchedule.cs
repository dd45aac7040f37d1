using Wingrush.Engine;

namespace Wingrush.Game.Platform;

/// <summary>
/// The test network's timers and event post: work due after a delay in real (unscaled) time, run
/// in the order it came due, and the events handed to the game, delivered in the frame step on the
/// main thread or else on a worker thread, as the network's own threads would.
/// </summary>
internal sealed class TestAdSchedule
{
    /// <summary>How many queued events one frame delivers at most; more means handlers keep raising events.</summary>
    private const int MaxEventsPerFrame = 1000;

    private readonly World _world;
    // Room from the start: the frame that first queues or answers a load grows nothing.
    private readonly List<Pending> _pending = new(16);
    private readonly List<Pending> _due = new(16);
    private readonly Queue<Action> _events = new(32);
    private long _sequence;

    private readonly record struct Pending(double Due, long Sequence, Action Run);

    public TestAdSchedule(World world) => _world = world;

    public bool RaiseOnMainThread { get; set; }

    /// <summary>Nothing waiting to run or to be delivered.</summary>
    public bool IsIdle
    {
        get
        {
            if (_pending.Count > 0) return false;
            lock (_events) return _events.Count == 0;
        }
    }

    public void After(float seconds, Action run)
    {
        double delay = float.IsFinite(seconds) && seconds > 0 ? seconds : 0;
        _pending.Add(new Pending(_world.Clock.RealTime + delay, _sequence++, run));
    }

    public void RunDue()
    {
        double now = _world.Clock.RealTime;
        _due.Clear();
        for (int i = 0; i < _pending.Count; i++)
            if (_pending[i].Due <= now + 1e-9) _due.Add(_pending[i]);
        if (_due.Count == 0) return;
        // A plain compaction: a lambda capturing `now` would allocate its closure every frame.
        int kept = 0;
        for (int i = 0; i < _pending.Count; i++)
            if (!(_pending[i].Due <= now + 1e-9)) _pending[kept++] = _pending[i];
        _pending.RemoveRange(kept, _pending.Count - kept);
        _due.Sort(static (a, b) => a.Due != b.Due ? a.Due.CompareTo(b.Due) : a.Sequence.CompareTo(b.Sequence));
        foreach (var p in _due) p.Run();
        _due.Clear();
    }

    /// <summary>
    /// Hands an event to the game: on the main thread in this frame's step when asked for,
    /// else on a worker thread, as the network's own threads would.
    /// </summary>
    public void Raise(Action e)
    {
        if (RaiseOnMainThread)
        {
            lock (_events) _events.Enqueue(e);
            return;
        }
        RaiseOnWorker(e);
    }

    // Apart from Raise: the closure over the handler would otherwise be made on every call, main thread or not.
    private void RaiseOnWorker(Action e)
    {
        var logs = _world.Logs;
        ThreadPool.QueueUserWorkItem(_ =>
        {
            try { e(); }
            catch (Exception ex) { logs.Write(LogLevel.Error, $"Ad event handler threw on a worker thread: {ex}"); }
        });
    }

    public void FlushEvents()
    {
        Exception first = null;
        for (int n = 0; n < MaxEventsPerFrame; n++)
        {
            Action e;
            lock (_events)
            {
                if (_events.Count == 0) break;
                e = _events.Dequeue();
            }
            try { e(); }
            catch (Exception ex)
            {
                _world.Logs.Write(LogLevel.Error, $"Ad event handler threw: {ex}");
                first ??= ex;
            }
        }
        if (first != null && _world.StrictExceptions)
            throw new InvalidOperationException($"An ad event handler threw {first.GetType().Name}: {first.Message}", first);
    }
}
