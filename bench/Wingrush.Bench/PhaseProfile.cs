using System.Diagnostics;
using Wingrush.Engine;
using Wingrush.Game;

namespace Wingrush.Bench;

/// <summary>
/// Adds up a frame's pieces by what they are: the opponents' components (everything on an
/// opponent car), the player's car, the other components (cameras, managers, interface), the
/// physics step, routines, and each engine system (effects, tweens, audio...) on its own row.
/// </summary>
internal sealed class PhaseProfile : IFrameProfiler
{
    private readonly Dictionary<string, long> _ticks = new();
    private readonly Dictionary<object, string> _rows = new(ReferenceEqualityComparer.Instance);

    private readonly Dictionary<string, (long bytes, int times)> _allocations = new();
    private long _lastAllocated = GC.GetAllocatedBytesForCurrentThread();

    public void Record(ProfiledWork work, object who, long ticks)
    {
        // Bytes allocated since the last piece ended are put down to this one (the profiler's own excluded).
        long allocated = GC.GetAllocatedBytesForCurrentThread() - _lastAllocated;
        if (allocated > 0 && Counting)
        {
            string key = $"{work} {who.GetType().Name}";
            var a = _allocations.GetValueOrDefault(key);
            _allocations[key] = (a.bytes + allocated, a.times + 1);
        }
        string row = work switch
        {
            ProfiledWork.Physics => "physics (step, contacts, triggers)",
            ProfiledWork.Routines => "routines",
            ProfiledWork.Contact => "  of which contact notifications",
            ProfiledWork.Bodies => "  of which rigid bodies",
            ProfiledWork.System => "system " + who.GetType().Name,
            _ => RowOf((Component)who),
        };
        _ticks[row] = _ticks.GetValueOrDefault(row) + ticks;
        _lastAllocated = GC.GetAllocatedBytesForCurrentThread();
    }

    /// <summary>Whether allocations are being put down to their pieces now (racing frames after the first second).</summary>
    public bool Counting;

    public void PrintAllocations()
    {
        foreach (var (key, a) in _allocations.OrderByDescending(x => x.Value.bytes).Take(15))
            Console.WriteLine($"    {a.bytes,9} B in {a.times,5} calls  {key}");
    }

    private string RowOf(Component c)
    {
        if (_rows.TryGetValue(c, out var row)) return row;
        var root = c.transform;
        while (root.parent != null) root = root.parent;
        row = root.gameObject.GetComponent<AIPathFollower>() != null ? "components: opponents' cars"
            : root.gameObject.GetComponentInChildren<Player>() != null ? "components: player's car"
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
