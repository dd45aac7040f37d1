using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace Wingrush.Desktop;

/// <summary>
/// raylib's audio device. A machine without one (a server, Xvfb) is normal: the game then runs
/// silently and the host says so in one log line, without ALSA's or raylib's own complaints.
/// </summary>
internal static unsafe class AudioDevice
{
    public static bool Ready { get; private set; }

    public static bool Open()
    {
        var restoreAlsa = QuietAlsa();
        try { RaylibLog.Muted(Raylib.InitAudioDevice); }
        finally { restoreAlsa?.Invoke(); }
        Ready = Raylib.IsAudioDeviceReady();
        return Ready;
    }

    public static void Close()
    {
        if (!Ready) return;
        Raylib.CloseAudioDevice();
        Ready = false;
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
