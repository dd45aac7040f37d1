using System.Diagnostics;
using Wingrush.Engine;
using Wingrush.Game.Race;

namespace Wingrush.Bench;

/// <summary>
/// Adds up a frame's pieces by what they are: the opponents' components (everything on an
/// opponent car), the player's car, the best run's ghost, the other components (cameras, managers, interface), the
/// physics step, routines, and each engine system (effects, tweens, audio...) on its own row.
/// </summary>
internal sealed class PhaseProfile : IFrameProfiler
{
    private readonly Dictionary<string, long> _ticks = new();
    // This frame's pieces: added to the rows only if the frame turns out to be racing.
    private readonly Dictionary<string, long> _frameTicks = new();
    private readonly Dictionary<object, string> _rows = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<(ProfiledWork, object), string> _keys = new();
    private readonly Dictionary<Type, bool> _hears = new();

    private readonly Dictionary<string, (long bytes, int times)> _allocations = new();
    private readonly Dictionary<string, (long bytes, int times)> _finishAllocations = new();
    private readonly Dictionary<string, (long bytes, int times)> _frame = new();
    private long _lastAllocated = GC.GetAllocatedBytesForCurrentThread();

    // A piece's bytes are those allocated since the previous piece ended, so a piece nested in
    // the physics step (a contact notification, the bodies) also carries the step's own work
    // before it. A component that doesn't handle contacts allocates nothing in its notification:
    // those bytes are the step's (its pair finding, the contact record it hands out).
    private const string StepsOwn = "Physics PhysicsWorld (its own work before a notification)";

    public void Record(ProfiledWork work, object who, long ticks)
    {
        long now = GC.GetAllocatedBytesForCurrentThread();
        long allocated = now - _lastAllocated;
        if (allocated > 0 && Counting)
        {
            string key = AllocationKey(work, who);
            var a = _frame.GetValueOrDefault(key);
            _frame[key] = (a.bytes + allocated, a.times + 1);
        }
        string row = work switch
        {
            ProfiledWork.Physics => "physics (step, contacts, triggers)",
            ProfiledWork.Routines => "routines",
            ProfiledWork.Contact => "  of which contact notifications",
            ProfiledWork.Bodies => "  of which rigid bodies",
            ProfiledWork.Frame => "frame (input, first runs, destroys)",
            ProfiledWork.System => SystemRow(who),
            _ => RowOf((Component)who),
        };
        _frameTicks[row] = _frameTicks.GetValueOrDefault(row) + ticks;
        // The profiler's own bookkeeping above (new keys, rows, dictionary growth) is nobody's.
        _lastAllocated = GC.GetAllocatedBytesForCurrentThread();
        _ownBytes += _lastAllocated - now;
    }

    private long _ownBytes;

    /// <summary>What the profiler itself allocated inside the frame since the last call: not the game's, so the frame's count leaves it out.</summary>
    public long TakeOwnBytes()
    {
        long b = _ownBytes;
        _ownBytes = 0;
        return b;
    }

    private string AllocationKey(ProfiledWork work, object who)
    {
        if (work == ProfiledWork.Contact && !HearsContacts(who.GetType())) return StepsOwn;
        if (!_keys.TryGetValue((work, who), out var key)) _keys[(work, who)] = key = $"{work} {who.GetType().Name}";
        return key;
    }

    private bool HearsContacts(Type t)
    {
        if (_hears.TryGetValue(t, out bool hears)) return hears;
        const System.Reflection.BindingFlags Flags = System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Public;
        hears = new[] { "OnTriggerEnter", "OnTriggerExit", "OnCollisionEnter" }
            .Any(m => t.GetMethod(m, Flags)?.DeclaringType != typeof(Component));
        _hears[t] = hears;
        return hears;
    }

    private string SystemRow(object who)
    {
        if (!_rows.TryGetValue(who, out var row)) _rows[who] = row = "system " + who.GetType().Name;
        return row;
    }

    /// <summary>Whether allocations are being put down to their pieces now (racing frames after the first second).</summary>
    public bool Counting;

    /// <summary>A frame is over: its pieces' times count only if it was racing; its bytes count as racing, or as a frame that ended the race.</summary>
    public void EndFrame(bool racing)
    {
        if (racing)
            foreach (var (row, t) in _frameTicks) _ticks[row] = _ticks.GetValueOrDefault(row) + t;
        _frameTicks.Clear();
        var into = racing ? _allocations : _finishAllocations;
        foreach (var (key, a) in _frame)
        {
            var b = into.GetValueOrDefault(key);
            into[key] = (b.bytes + a.bytes, b.times + a.times);
        }
        _frame.Clear();
        // Its own dictionaries' growth above is nobody's either.
        _lastAllocated = GC.GetAllocatedBytesForCurrentThread();
    }

    /// <summary>Some racing frame's piece allocated.</summary>
    public bool HasAllocations => _allocations.Count > 0;

    public void PrintAllocations() => Print(_allocations, 15);

    public void PrintFinishAllocations() => Print(_finishAllocations, 5);

    private static void Print(Dictionary<string, (long bytes, int times)> rows, int top)
    {
        foreach (var (key, a) in rows.OrderByDescending(x => x.Value.bytes).Take(top))
            Console.WriteLine($"    {a.bytes,9} B in {a.times,5} calls  {key}");
    }

    private string RowOf(Component c)
    {
        if (_rows.TryGetValue(c, out var row)) return row;
        var root = c.transform;
        while (root.parent != null) root = root.parent;
        row = root.gameObject.GetComponent<AIPathFollower>() != null ? "components: opponents' cars"
            : root.gameObject.GetComponentInChildren<Player>() != null ? "components: player's car"
            : root.gameObject.GetComponent<Wingrush.Game.Replays.GhostCar>() != null ? "components: the best run's ghost"
            : "components: the rest (cameras, managers, interface)";
        _rows[c] = row;
        return row;
    }

    public void Print(int frames)
    {
        double us(long t) => t * 1e6 / Stopwatch.Frequency / frames;
        foreach (var (row, t) in _ticks.OrderByDescending(x => x.Value))
            if (us(t) >= 0.05) Console.WriteLine($"    {us(t),8:F2} µs  {row}");
    }
}
