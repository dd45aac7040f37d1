using System.Diagnostics;

namespace Wingrush.Desktop;

/// <summary>
/// Whole frames (events, world step, drawing and the buffer swap, where a software renderer does
/// most of its work) as the host runs them, for the summary line at the end of a run.
/// </summary>
internal sealed class FrameTimes
{
    private readonly double[] _ms = new double[1 << 16];
    private long _start;
    public int Count { get; private set; }

    public void Begin() => _start = Stopwatch.GetTimestamp();

    public void End()
    {
        if (_start == 0 || Count >= _ms.Length) return;
        _ms[Count++] = Stopwatch.GetElapsedTime(_start).TotalMilliseconds;
    }

    /// <summary>The median and the 95th percentile of the recorded frames, in milliseconds.</summary>
    public (double Median, double P95) Spread()
    {
        if (Count == 0) return (0, 0);
        var sorted = _ms.AsSpan(0, Count).ToArray();
        Array.Sort(sorted);
        return (sorted[Count / 2], sorted[Math.Min(Count - 1, (int)(Count * 0.95))]);
    }
}
