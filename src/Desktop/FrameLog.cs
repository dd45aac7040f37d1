using System.Buffers;
using System.Buffers.Text;
using System.Diagnostics;
using System.Text;
using Wingrush.Engine;

namespace Wingrush.Desktop;

/// <summary>
/// Writes one JSON line a frame of what the frame cost (--frame-log): the real time since the
/// previous frame ended, the world step's and the drawing's share, the bytes the main thread
/// allocated and the scene it ran in. Lines are formatted into a buffer of its own, so logging
/// adds no allocation to the frames it measures. A write that fails (a full disk) is logged once
/// and ends the log; the run goes on and <see cref="Finish"/> reports the failure.
/// </summary>
internal sealed class FrameLog : IDisposable
{
    private const int BufferSize = 1 << 16;
    private readonly byte[] _line = new byte[512];
    private readonly RunFile _out;
    private long _last, _lastAllocated;
    private int _lastCollections;

    public bool Failed => _out.Failed;

    public FrameLog(string path)
    {
        _out = new RunFile(path, "Frame log", "the frame log", BufferSize);
        Restart();
    }

    /// <summary>The next frame's time and allocations count from now.</summary>
    public void Restart()
    {
        _last = Stopwatch.GetTimestamp();
        _lastAllocated = GC.GetAllocatedBytesForCurrentThread();
        _lastCollections = GC.CollectionCount(0);
    }

    /// <summary>Ends frame <paramref name="frame"/>: one line from the end of the previous frame to now.</summary>
    public void EndFrame(long frame, double stepSeconds, double drawSeconds, string scene)
    {
        long now = Stopwatch.GetTimestamp();
        long allocated = GC.GetAllocatedBytesForCurrentThread();
        int collections = GC.CollectionCount(0);
        if (!_out.IsOpen) { _last = now; _lastAllocated = allocated; _lastCollections = collections; return; }
        double ms = Stopwatch.GetElapsedTime(_last, now).TotalMilliseconds;

        var b = _line.AsSpan();
        int n = 0;
        n += Put(b[n..], "{\"frame\":"u8);
        n += Num(b[n..], frame);
        n += Put(b[n..], ",\"ms\":"u8);
        n += Ms(b[n..], ms);
        n += Put(b[n..], ",\"stepMs\":"u8);
        n += Ms(b[n..], stepSeconds * 1000);
        n += Put(b[n..], ",\"drawMs\":"u8);
        n += Ms(b[n..], drawSeconds * 1000);
        n += Put(b[n..], ",\"allocBytes\":"u8);
        n += Num(b[n..], allocated - _lastAllocated);
        // Collections of any generation start with gen 0: their count says a collection ran in the frame.
        n += Put(b[n..], ",\"gcs\":"u8);
        n += Num(b[n..], collections - _lastCollections);
        n += Put(b[n..], ",\"scene\":\""u8);
        n += Text(b[n..^3], scene ?? "");
        n += Put(b[n..], "\"}\n"u8);

        _out.Write(_line.AsSpan(0, n));
        // The log's own work belongs to the next frame: count from after it.
        _last = Stopwatch.GetTimestamp();
        _lastAllocated = GC.GetAllocatedBytesForCurrentThread();
        _lastCollections = GC.CollectionCount(0);
    }

    private static int Put(Span<byte> to, ReadOnlySpan<byte> text)
    {
        text.CopyTo(to);
        return text.Length;
    }

    private static int Num(Span<byte> to, long value)
    {
        Utf8Formatter.TryFormat(value, to, out int written);
        return written;
    }

    // Three decimals (a microsecond) is finer than the clock of a frame needs.
    private static int Ms(Span<byte> to, double ms)
    {
        Utf8Formatter.TryFormat(Math.Round(Math.Max(ms, 0), 3), to, out int written, new StandardFormat('F', 3));
        return written;
    }

    // Scene names are the game's own, but a quote or a control character must not break the line.
    private static int Text(Span<byte> to, string text)
    {
        int n = 0;
        foreach (char c in text)
        {
            if (n + 6 > to.Length) break;
            if (c == '"' || c == '\\') { to[n++] = (byte)'\\'; to[n++] = (byte)c; }
            else if (c < 0x20 || c > 0x7e) { to[n++] = (byte)'?'; }
            else to[n++] = (byte)c;
        }
        return n;
    }

    /// <summary>Writes out what is buffered and closes the file; false when the log is incomplete.</summary>
    public bool Finish() => _out.Finish();

    public void Dispose() => _out.Dispose();
}
