namespace Wingrush.Engine;

public enum LogLevel { Info, Warning, Error }

public readonly record struct LogLine(LogLevel Level, string Text);

/// <summary>The engine's log: console, an optional file, and a memory of recent lines for tests and traces.</summary>
public sealed class LogSink : IDisposable
{
    private readonly object _gate = new();
    private StreamWriter _file;
    public const int DefaultMaxLines = 10000;
    // Room for the whole memory from the start: a line logged mid-race never grows the list.
    public readonly List<LogLine> Lines = new(DefaultMaxLines + 1);
    public bool Console = true;
    public int MaxLines = DefaultMaxLines;

    public void OpenFile(string path)
    {
        // Opening a FIFO (or a device) to append would block or write somewhere else.
        if (SafeFile.Probe(path, out string problem) is FileKind.NotRegular or FileKind.Inaccessible)
        {
            Write(LogLevel.Warning, $"Log file '{path}' can't be used ({problem}); logging to the console only");
            return;
        }
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            _file = new StreamWriter(new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite)) { AutoFlush = true };
        }
        catch (Exception e)
        {
            Write(LogLevel.Warning, $"Log file '{path}' couldn't be opened ({e.Message}); logging to the console only");
        }
    }

    public void Write(LogLevel level, string text)
    {
        lock (_gate)
        {
            Lines.Add(new LogLine(level, text));
            if (Lines.Count > MaxLines) Lines.RemoveRange(0, Lines.Count - MaxLines);
            // The level's mark is written on its own: joining it to the text would make a new string a line.
            string mark = level switch { LogLevel.Warning => "[warn] ", LogLevel.Error => "[error] ", _ => null };
            if (Console)
            {
                var err = System.Console.Error;
                // The console's writer locks on itself: mark and text stay together among other threads' lines.
                lock (err)
                {
                    if (mark != null) err.Write(mark);
                    err.WriteLine(text);
                }
            }
            try
            {
                if (mark != null) _file?.Write(mark);
                _file?.WriteLine(text);
            }
            catch (IOException) { _file = null; }
        }
    }

    public bool Contains(string text)
    {
        lock (_gate) return Lines.Exists(l => l.Text.Contains(text, StringComparison.Ordinal));
    }

    public void Dispose() { lock (_gate) { _file?.Dispose(); _file = null; } }
}

/// <summary>Static entry to the running world's log.</summary>
public static class Log
{
    private static readonly LogSink Fallback = new();
    private static LogSink Sink => World.Current?.Logs ?? Fallback;
    public static void Info(string text) => Sink.Write(LogLevel.Info, text);
    public static void Warning(string text) => Sink.Write(LogLevel.Warning, text);
    public static void Error(string text) => Sink.Write(LogLevel.Error, text);
    public static void Write(LogLevel level, string text) => Sink.Write(level, text);
}
