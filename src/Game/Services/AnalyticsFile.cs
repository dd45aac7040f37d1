using System.Text.Json;
using Wingrush.Engine;

namespace Wingrush.Game.Services;

/// <summary>
/// Appends events to a JSON-lines file in the data folder without holding up the frame: events
/// collect in memory as they are sent (time, status, name) and a background worker turns them
/// into lines and writes them in order, so sending one allocates nothing on the game's thread.
/// <see cref="Flush"/> waits for the writer (pause and quit). Events that fail to write stay
/// queued for the next attempt.
/// </summary>
internal sealed class AnalyticsFile : IDisposable, IThreadPoolWorkItem
{
    private static readonly TimeSpan FlushTimeout = TimeSpan.FromSeconds(2);

    /// <summary>One event: its time, its status (null for none) and its name.</summary>
    private readonly record struct Entry(DateTime Time, string Status, string Name);

    private readonly object _gate = new();
    private readonly List<Entry> _queue = new(64);
    private readonly LogSink _log;
    // Set while no writer runs: what a flush waits for.
    private readonly ManualResetEventSlim _idle = new(true);
    private bool _writing;
    private bool _failing;

    public string Path { get; }

    public AnalyticsFile(string path, LogSink log)
    {
        Path = path;
        _log = log;
    }

    /// <summary>Queues the line {"time":..,"status":..,"name":..}; no status field when <paramref name="status"/> is null.</summary>
    public void Append(DateTime time, string status, string name)
    {
        lock (_gate)
        {
            _queue.Add(new Entry(time, status, name));
            StartWriter();
        }
    }

    /// <summary>Writes every queued line before returning (up to a couple of seconds).</summary>
    public void Flush()
    {
        lock (_gate) StartWriter();
        if (!_idle.Wait(FlushTimeout))
            _log.Write(LogLevel.Warning, $"Analytics file '{Path}' is still being written; the last events may follow later");
    }

    public void Dispose() => Flush();

    // Caller holds the gate. The file itself is the pool's work item: starting a writer makes nothing.
    private void StartWriter()
    {
        if (_writing || _queue.Count == 0) return;
        _writing = true;
        _idle.Reset();
        ThreadPool.UnsafeQueueUserWorkItem(this, preferLocal: false);
    }

    void IThreadPoolWorkItem.Execute()
    {
        // On a pool thread an exception would end the process: whatever goes wrong is logged and the writer stops.
        try { Drain(); }
        catch (Exception e)
        {
            _log.Write(LogLevel.Warning, $"Analytics file '{Path}' writer stopped: {e.Message}");
            lock (_gate) Stop();
        }
    }

    private void Drain()
    {
        while (true)
        {
            Entry[] batch;
            lock (_gate)
            {
                if (_queue.Count == 0) { Stop(); return; }
                batch = _queue.ToArray();
                _queue.Clear();
            }
            if (!Write(batch))
            {
                lock (_gate)
                {
                    _queue.InsertRange(0, batch);
                    Stop();
                }
                return;
            }
        }
    }

    // Caller holds the gate.
    private void Stop()
    {
        _writing = false;
        _idle.Set();
    }

    private bool Write(Entry[] entries)
    {
        try
        {
            Directory.CreateDirectory(System.IO.Path.GetDirectoryName(Path)!);
            // A link in the file's place is refused (it would be written through) and the events wait in memory.
            using (var fs = AppendFile.Open(Path))
            using (var w = new StreamWriter(fs))
            {
                foreach (var e in entries)
                {
                    // A name that is no valid text (a lone surrogate) can't be put in JSON: that event alone is dropped.
                    string line;
                    try { line = Line(e); }
                    catch (ArgumentException x)
                    {
                        _log.Write(LogLevel.Warning, $"Analytics event '{e.Name}' can't be written as JSON ({x.Message}); dropped");
                        continue;
                    }
                    w.Write(line);
                    w.Write('\n');
                }
            }
            if (_failing)
            {
                _failing = false;
                _log.Write(LogLevel.Info, $"Analytics file '{Path}' is written again");
            }
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            if (!_failing)
            {
                _failing = true;
                _log.Write(LogLevel.Warning, $"Analytics file '{Path}' couldn't be written ({e.Message}); {entries.Length} events kept in memory");
            }
            return false;
        }
    }

    private static string Line(Entry e)
    {
        string time = e.Time.ToString("O");
        string name = JsonEncodedText.Encode(e.Name ?? "").ToString();
        return e.Status == null
            ? $"{{\"time\":\"{time}\",\"name\":\"{name}\"}}"
            : $"{{\"time\":\"{time}\",\"status\":\"{e.Status}\",\"name\":\"{name}\"}}";
    }
}
