using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;
using Wingrush.Engine;

namespace Wingrush.Desktop;

/// <summary>
/// The sound device the host opens at start, gives the world voices on, and closes at the end.
/// raylib's in the game; tests stand in one that hangs the way raylib's does.
/// </summary>
internal interface ISoundDevice
{
    bool Ready { get; }
    bool Open();
    /// <summary>Voices on the open device; null when there is none.</summary>
    IAudioBackend CreateBackend();
    /// <summary>Closes the device. May not return by itself: raylib's waits for its audio thread, which waits for good on a sound server that has gone away.</summary>
    void Close();
    /// <summary>Wakes the device's audio thread out of such a wait, so a close waiting for it can finish.</summary>
    void Unstick();
}

/// <summary>
/// raylib's audio device. A machine without one (a server, Xvfb) is normal: the game then runs
/// silently and the host says so in one log line, without ALSA's or raylib's own complaints.
/// </summary>
internal sealed unsafe class AudioDevice : ISoundDevice
{
    public bool Ready { get; private set; }

    public bool Open()
    {
        var restoreAlsa = QuietAlsa();
        try { RaylibLog.Muted(Raylib.InitAudioDevice); }
        finally { restoreAlsa?.Invoke(); }
        Ready = Raylib.IsAudioDeviceReady();
        return Ready;
    }

    public IAudioBackend CreateBackend() => Ready ? RaylibAudioBackend.OnOpenDevice() : null;

    // raylib's audio thread (miniaudio's, on PulseAudio) sits in ppoll on the server's main loop,
    // and once the server is gone nothing wakes it to see the device is closing. A signal with a
    // handler interrupts ppoll (it is never restarted); the runtime already handles SIGCONT, and a
    // running process ignores it. Every thread of ours in ppoll gets one: the others retry theirs.
    public void Unstick()
    {
        if (!OperatingSystem.IsLinux()) return;
        int ppoll = RuntimeInformation.ProcessArchitecture switch { Architecture.X64 => 271, Architecture.Arm64 => 73, _ => -1 };
        if (ppoll < 0) return;
        try
        {
            foreach (var task in Directory.EnumerateDirectories("/proc/self/task"))
            {
                string call;
                try { call = File.ReadAllText(Path.Combine(task, "syscall")); }
                catch (IOException) { continue; }
                int space = call.IndexOf(' ');
                if (space <= 0 || !int.TryParse(call.AsSpan(0, space), out int nr) || nr != ppoll) continue;
                if (int.TryParse(Path.GetFileName(task), out int tid)) tgkill(Environment.ProcessId, tid, SigCont);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or EntryPointNotFoundException or DllNotFoundException) { }
    }

    private const int SigCont = 18;

    [DllImport("libc", SetLastError = true)]
    private static extern int tgkill(int tgid, int tid, int sig);

    public void Close()
    {
        if (!Ready) return;
        Ready = false;
        Raylib.CloseAudioDevice();
    }

    /// <summary>
    /// Frees <paramref name="backend"/>'s voices and closes <paramref name="device"/> on a thread of
    /// their own, waiting at most <paramref name="within"/>: true when they were done in time. When
    /// not, that thread is left where it is stuck (a background thread doesn't keep the process
    /// alive) and the game quits without them, its saves already made.
    /// </summary>
    public static bool CloseWithin(IAudioBackend backend, ISoundDevice device, TimeSpan within)
    {
        if (backend == null && (device == null || !device.Ready)) return true;
        Exception failed = null;
        var closer = new Thread(() =>
        {
            try
            {
                backend?.Dispose();
                device?.Close();
            }
            catch (Exception e) { failed = e; }
        }) { IsBackground = true, Name = "Audio close" };
        closer.Start();
        // A device whose sound server is gone closes once its audio thread is woken; keep waking it.
        var until = DateTime.UtcNow + within;
        while (!closer.Join(TimeSpan.FromMilliseconds(100)))
        {
            if (DateTime.UtcNow >= until) return false;
            device?.Unstick();
        }
        if (failed != null) RaylibLog.Write(LogLevel.Warning, $"Audio device couldn't be closed: {failed.Message}");
        return true;
    }

    // ALSA prints every failed probe to stderr; a no-op error handler while the device opens keeps it quiet.
    private static Action QuietAlsa()
    {
        if (!OperatingSystem.IsLinux() || !NativeLibrary.TryLoad("libasound.so.2", out var lib)) return null;
        if (!NativeLibrary.TryGetExport(lib, "snd_lib_error_set_handler", out var export)) return null;
        var set = (delegate* unmanaged[Cdecl]<IntPtr, int>)export;
        set((IntPtr)(delegate* unmanaged[Cdecl]<sbyte*, int, sbyte*, int, sbyte*, void>)&IgnoreAlsa);
        return () => set(IntPtr.Zero);
    }

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    private static void IgnoreAlsa(sbyte* file, int line, sbyte* function, int error, sbyte* format) { }
}
