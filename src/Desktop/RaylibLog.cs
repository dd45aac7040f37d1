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
                Early.Add(new LogLine(level, text));
                System.Console.Error.WriteLine(level switch { LogLevel.Warning => "[warn] " + text, LogLevel.Error => "[error] " + text, _ => text });
            }
        }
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
        }
        catch
        {
            // Nothing may escape into native code.
        }
    }
}
