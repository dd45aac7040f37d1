using System.Runtime.InteropServices;

namespace Wingrush.Desktop;

/// <summary>
/// Ctrl+C in the terminal (SIGINT), a polite kill (SIGTERM) and the terminal closing under the game
/// (SIGHUP) ask the frame loop to stop at the end of its frame, so the game quits as a closed window
/// does: progress saved, analytics flushed, the summary line and the trace's last line written.
/// A second signal while the first is being handled is ignored.
/// </summary>
internal sealed class QuitSignals : IDisposable
{
    private readonly List<PosixSignalRegistration> _registrations = new();
    private volatile int _signal;

    /// <summary>The signal that asked to quit ("SIGINT", "SIGTERM", "SIGHUP"), or null.</summary>
    public string Received => _signal switch
    {
        0 => null,
        _ when _signal == (int)PosixSignal.SIGINT => "SIGINT",
        _ when _signal == (int)PosixSignal.SIGTERM => "SIGTERM",
        _ when _signal == (int)PosixSignal.SIGHUP => "SIGHUP",
        _ => "a quit signal",
    };

    public bool Requested => _signal != 0;

    public QuitSignals()
    {
        foreach (var s in new[] { PosixSignal.SIGINT, PosixSignal.SIGTERM, PosixSignal.SIGHUP })
        {
            try
            {
                _registrations.Add(PosixSignalRegistration.Create(s, ctx =>
                {
                    ctx.Cancel = true; // not killed here: the loop quits at the end of its frame
                    if (_signal == 0) _signal = (int)ctx.Signal;
                }));
            }
            catch (PlatformNotSupportedException) { }
        }
    }

    public void Dispose()
    {
        foreach (var r in _registrations) r.Dispose();
        _registrations.Clear();
    }
}
