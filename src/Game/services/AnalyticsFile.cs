using Wingrush.Engine;

namespace Wingrush.Game;

/// <summary>
/// Appends lines to a file in the data folder without holding up the frame: lines collect in
/// memory and a background task writes them in order. <see cref="Flush"/> waits for the writer
/// (pause and quit). Lines that fail to write stay queued for the next attempt.
/// </summary>
internal sealed class AnalyticsFile : IDisposable
{
    private static readonly TimeSpan FlushTimeout = TimeSpan.FromSeconds(2);

    private readonly object _gate = new();
    private readonly List<string> _queue = new();
    private readonly LogSink _log;
    private Task _writer = Task.CompletedTask;
    private bool _writing;
    private bool _failing;

    public string Path { get; }

    public AnalyticsFile(string path, LogSink log)
    {
        Path = path;
        _log = log;
    }

    public void Append(string line)
    {
        lock (_gate)
        {
            _queue.Add(line);
            StartWriter();
        }
    }

    /// <summary>Writes every queued line before returning (up to a couple of seconds).</summary>
    public void Flush()
    {
        Task writer;
        lock (_gate)
        {
            StartWriter();
            writer = _writer;
        }
        if (!writer.Wait(FlushTimeout))
            _log.Write(LogLevel.Warning, $"Analytics file '{Path}' is still being written; the last events may follow later");
    }

    public void Dispose() => Flush();

    // Caller holds the gate.
    private void StartWriter()
    {
        if (_writing || _queue.Count == 0) return;
        _writing = true;
        _writer = Task.Run(Drain);
    }

    private void Drain()
    {
        while (true)
        {
            string[] batch;
            lock (_gate)
            {
                if (_queue.Count == 0) { _writing = false; return; }
                batch = _queue.ToArray();
                _queue.Clear();
            }
            if (!Write(batch))
            {
                lock (_gate)
                {
                    _queue.InsertRange(0, batch);
                    _writing = false;
                }
                return;
            }
        }
    }

    private bool Write(string[] lines)
    {
        try
        {
            Directory.CreateDirectory(System.IO.Path.GetDirectoryName(Path)!);
            using (var fs = new FileStream(Path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite))
            using (var w = new StreamWriter(fs))
            {
                foreach (var l in lines) { w.Write(l); w.Write('\n'); }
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
                _log.Write(LogLevel.Warning, $"Analytics file '{Path}' couldn't be written ({e.Message}); {lines.Length} events kept in memory");
            }
            return false;
        }
    }
}
