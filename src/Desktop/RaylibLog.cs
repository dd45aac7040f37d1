using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;
using Wingrush.Engine;

namespace Wingrush.Desktop;

/// <summary>
/// raylib's own messages into the engine log: its warnings and errors, and which OpenGL renderer
/// it got. Messages that arrive before the world exists are held and written once it does.
/// </summary>
internal static unsafe class RaylibLog
{
    private static readonly object Gate = new();
    private static readonly List<LogLine> Early = new();
    private static LogSink _target;
    private static int _muted;

    public static void Install()
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Info);
        Raylib.SetTraceLogCallback(&OnMessage);
    }

    /// <summary>Writes into this log from now on, after the lines that came before it.</summary>
    public static void Attach(LogSink sink)
    {
        lock (Gate)
        {
            _target = sink;
            // Already shown on the console when they came; the log file still needs them.
            bool console = sink.Console;
            sink.Console = false;
            foreach (var l in Early) sink.Write(l.Level, l.Text);
            sink.Console = console;
            Early.Clear();
        }
    }

    public static void Detach() { lock (Gate) _target = null; }

    /// <summary>Lines the host writes before the world exists, kept in order with raylib's.</summary>
    public static void Write(LogLevel level, string text)
    {
        lock (Gate)
        {
            if (_target != null) _target.Write(level, text);
            else
            {
                text = LogSink.OneLine(text);
                Early.Add(new LogLine(level, text));
                System.Console.Error.WriteLine(level switch { LogLevel.Warning => "[warn] " + text, LogLevel.Error => "[error] " + text, _ => text });
            }
        }
    }

    private static int _opening;

    // raylib goes on after its platform failed to start (asks a window that isn't there for its
    // monitor, calls OpenGL with no context) and crashes; these are the lines it logs just before:
    // its own, and GLFW's errors for no platform, no OpenGL, no such version, no pixel format.
    private static readonly string[] PlatformFailures =
    [
        "GLFW: Failed to initialize GLFW", "GLFW: Failed to initialize Window", "PLATFORM: Failed to initialize graphic",
        "GLFW: Error: 65542 ", "GLFW: Error: 65543 ", "GLFW: Error: 65545 ", "GLFW: Error: 65550 ",
    ];

    /// <summary>
    /// Runs raylib's window opening. Should raylib report that its platform failed to start, the
    /// process stops there with the "no window" message and exit code 1, before raylib's next step
    /// crashes it; nothing of the game exists yet, so nothing is lost.
    /// </summary>
    public static void OpeningWindow(Action open)
    {
        Interlocked.Increment(ref _opening);
        try { open(); }
        finally { Interlocked.Decrement(ref _opening); }
    }

    private static void PlatformFailed(string message)
    {
        Write(LogLevel.Error, $"No window could be opened: raylib could not start the display ({message}); the game needs one to be played");
        System.Console.Error.Flush();
        Environment.Exit(1);
    }

    /// <summary>Runs an action with raylib's messages dropped (the host reports the outcome itself).</summary>
    public static void Muted(Action action)
    {
        Interlocked.Increment(ref _muted);
        try { action(); }
        finally { Interlocked.Decrement(ref _muted); }
    }

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    private static void OnMessage(int level, sbyte* text, sbyte* args)
    {
        try
        {
            if (Volatile.Read(ref _muted) > 0) return;
            var lvl = (TraceLogLevel)level;
            if (lvl < TraceLogLevel.Info) return;
            string message = Logging.GetLogMessage((IntPtr)text, (IntPtr)args);
            if (lvl == TraceLogLevel.Info)
            {
                // Of raylib's start-up chatter only the renderer is worth keeping.
                string t = message.Trim();
                if (t.StartsWith("> Renderer:", StringComparison.Ordinal) || t.StartsWith("> Version:", StringComparison.Ordinal))
                    Write(LogLevel.Info, "OpenGL " + t[2..].Replace("  ", " ").Trim());
                return;
            }
            Write(lvl == TraceLogLevel.Warning ? LogLevel.Warning : LogLevel.Error, "raylib: " + message.Trim());
            if (Volatile.Read(ref _opening) > 0 && Array.Exists(PlatformFailures, f => message.Contains(f, StringComparison.Ordinal)))
                PlatformFailed(message.Trim());
        }
        catch
        {
            // Nothing may escape into native code.
        }
    }
}
