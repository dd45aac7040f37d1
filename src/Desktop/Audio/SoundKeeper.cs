using Wingrush.Engine;

namespace Wingrush.Desktop;

/// <summary>
/// Keeps the game's sound on the host's device through a sound server that goes away and comes
/// back. raylib doesn't notice: its device stays "ready" and its audio thread waits for good on the
/// server's socket. When the device stops taking sound (<see cref="IDeviceWatch.Stalled"/>), the
/// world's voices are taken off it, it is closed on a thread of its own (woken out of its wait),
/// and opened again every <see cref="RetryEvery"/> until it opens; then the voices go back on it.
/// Closing at quit waits a bounded time, whatever the device does.
/// </summary>
internal sealed class SoundKeeper
{
    /// <summary>How long closing a device that stopped may take before the game gives up on sound for the run.</summary>
    public TimeSpan StalledCloseWait = TimeSpan.FromSeconds(3);

    public TimeSpan RetryEvery = TimeSpan.FromSeconds(3);

    private readonly ISoundDevice _device;
    private ReleasableBackend _voices;
    private Thread _worker;
    private volatile bool _quitting, _reopened;

    public SoundKeeper(ISoundDevice device) { _device = device; }

    public ISoundDevice Device => _device;

    /// <summary>The device is being closed or opened again (false again once back, or given up on).</summary>
    public bool Recovering => _worker != null;

    /// <summary>The world's voices on the open device; null when there is none.</summary>
    public IAudioBackend Attach()
    {
        var backend = _device.Ready ? _device.CreateBackend() : null;
        return backend == null ? null : _voices = new ReleasableBackend(backend);
    }

    /// <summary>Once a frame, on the main thread.</summary>
    public void Update()
    {
        if (_voices == null || _quitting) return;
        if (_worker == null)
        {
            if (_voices.Attached && _voices.Stalled) StartRecovery();
            return;
        }
        if (!_reopened)
        {
            // Given up on (a close that never finished, an open that failed): silent from here on.
            if (!_worker.IsAlive) _worker = null;
            return;
        }
        _worker.Join();
        _worker = null;
        _reopened = false;
        var backend = _device.CreateBackend();
        if (backend == null)
        {
            RaylibLog.Write(LogLevel.Warning, "Audio device opened again but gives no voices; the game stays silent");
            return;
        }
        _voices.Attach(backend);
        RaylibLog.Write(LogLevel.Info, "Audio device back: playing through the sound device again");
    }

    private void StartRecovery()
    {
        RaylibLog.Write(LogLevel.Warning, "Audio device stopped playing (is the sound server gone?); the game goes on silently and opens it again when it can");
        var stalled = _voices.Release();
        _worker = new Thread(() => Recover(stalled)) { IsBackground = true, Name = "Audio recovery" };
        _worker.Start();
    }

    private void Recover(IAudioBackend stalled)
    {
        if (!AudioDevice.CloseWithin(stalled, _device, StalledCloseWait))
        {
            RaylibLog.Write(LogLevel.Warning, $"Audio device didn't close within {StalledCloseWait.TotalSeconds:0} s; the game stays silent this run");
            return;
        }
        while (!_quitting)
        {
            for (var waited = TimeSpan.Zero; waited < RetryEvery && !_quitting; waited += TimeSpan.FromMilliseconds(50))
                Thread.Sleep(RetryEvery < TimeSpan.FromMilliseconds(50) ? RetryEvery : TimeSpan.FromMilliseconds(50));
            if (_quitting) return;
            bool open;
            try { open = _device.Open(); }
            catch (Exception e)
            {
                RaylibLog.Write(LogLevel.Warning, $"Audio device couldn't be opened again ({e.Message}); the game stays silent this run");
                return;
            }
            if (open) { _reopened = true; return; }
        }
    }

    /// <summary>At quit: frees the voices and closes the device, waiting at most <paramref name="within"/>; false when it gave up on them.</summary>
    public bool Close(TimeSpan within)
    {
        _quitting = true;
        var until = DateTime.UtcNow + within;
        if (_worker != null && !_worker.Join(within)) return false;
        var left = until - DateTime.UtcNow;
        return AudioDevice.CloseWithin(_voices?.Release(), _device, left > TimeSpan.Zero ? left : TimeSpan.Zero);
    }
}
