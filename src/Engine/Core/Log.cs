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
        // Opening a FIFO (or a device) to append would block or write somewhere else, and a link
        // would have the game write into whatever file it points to.
        if (AppendFile.Problem(path) is string problem)
        {
            Write(LogLevel.Warning, $"Log file '{path}' can't be used ({problem}); logging to the console only");
            return;
        }
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            _file = new StreamWriter(AppendFile.Open(path)) { AutoFlush = true };
        }
        catch (Exception e)
        {
            Write(LogLevel.Warning, $"Log file '{path}' couldn't be opened ({e.Message}); logging to the console only");
        }
    }

    public void Write(LogLevel level, string text)
    {
        text = OneLine(text);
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
                    // A closed terminal fails every write: the game goes on, the log file still gets the lines.
                    try
                    {
                        if (mark != null) err.Write(mark);
                        err.WriteLine(text);
                    }
                    catch (IOException) { Console = false; }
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

    /// <summary>
    /// <paramref name="text"/> as one line: control characters (a newline or carriage return in a
    /// logged name, a terminal's escape) written as escapes, so no value can start a line of its own
    /// or rewrite one. Text with none is returned as it is, without a copy.
    /// </summary>
    public static string OneLine(string text)
    {
        if (text == null) return "";
        int i = 0;
        while (i < text.Length && !BreaksLine(text[i])) i++;
        if (i == text.Length) return text;
        var b = new System.Text.StringBuilder(text.Length + 16);
        b.Append(text, 0, i);
        for (; i < text.Length; i++)
        {
            char c = text[i];
            switch (c)
            {
                case '\n': b.Append("\\n"); break;
                case '\r': b.Append("\\r"); break;
                case '\t': b.Append("\\t"); break;
                default:
                    if (BreaksLine(c)) b.Append("\\u").Append(((int)c).ToString("x4", System.Globalization.CultureInfo.InvariantCulture));
                    else b.Append(c);
                    break;
            }
        }
        return b.ToString();
    }

    // Every C0 and C1 control, tab included, and the Unicode line and paragraph separators some
    // viewers break lines at.
    private static bool BreaksLine(char c) => char.IsControl(c) || c is '\u2028' or '\u2029';

    /// <summary>
    /// Case-sensitive, and sees only lines that MaxLines has not yet pushed out.
    /// </summary>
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
    /// <summary>
    /// Looked up on every call, so output follows a change of the current world.
    /// </summary>
    private static LogSink Sink => World.Current?.Logs ?? Fallback;
    public static void Info(string text) => Sink.Write(LogLevel.Info, text);
    public static void Warning(string text) => Sink.Write(LogLevel.Warning, text);
    public static void Error(string text) => Sink.Write(LogLevel.Error, text);
    public static void Write(LogLevel level, string text) => Sink.Write(level, text);
}
