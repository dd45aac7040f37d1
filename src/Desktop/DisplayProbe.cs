using System.Runtime.InteropServices;

namespace Wingrush.Desktop;

/// <summary>
/// Whether a window can be opened at all. raylib crashes when GLFW finds no display, so on X11
/// the host first connects to the display itself; what still fails later is caught as raylib
/// reports it (<see cref="RaylibLog.OpeningWindow"/>).
/// </summary>
internal static unsafe class DisplayProbe
{
    /// <summary>True when a window may be opened; otherwise why not.</summary>
    public static bool Available(out string reason)
    {
        reason = null;
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD()) return true;
        string x11 = Environment.GetEnvironmentVariable("DISPLAY");
        if (string.IsNullOrEmpty(x11))
        {
            // raylib's GLFW is built for X11 only: a Wayland session needs XWayland and its $DISPLAY.
            reason = string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"))
                ? "no display ($DISPLAY is not set)"
                : "only a Wayland display ($WAYLAND_DISPLAY is set, $DISPLAY is not); the game opens X11 windows, through XWayland on Wayland";
            return false;
        }
        if (!NativeLibrary.TryLoad("libX11.so.6", out var lib))
        {
            reason = "libX11 is not installed, so no X11 window can be opened";
            return false;
        }
        // Left loaded: GLFW loads the same library next.
        if (!NativeLibrary.TryGetExport(lib, "XOpenDisplay", out var open) || !NativeLibrary.TryGetExport(lib, "XCloseDisplay", out var close))
            return true;
        // An X server now and then refuses a connection made just after another one closed (a few
        // in a hundred on Xvfb): a refusal is tried again before it counts, and the connection
        // stays open until GLFW has made its own (see Release), so GLFW never connects right after a close.
        var display = IntPtr.Zero;
        for (int attempt = 0; attempt < ConnectAttempts && display == IntPtr.Zero; attempt++)
        {
            if (attempt > 0) Thread.Sleep(RetryMilliseconds);
            display = ((delegate* unmanaged[Cdecl]<IntPtr, IntPtr>)open)(IntPtr.Zero);
        }
        if (display == IntPtr.Zero)
        {
            reason = $"the display '{x11}' can't be reached";
            return false;
        }
        _held = display;
        _close = close;
        return true;
    }

    private const int ConnectAttempts = 3, RetryMilliseconds = 20;
    private static IntPtr _held, _close;

    /// <summary>Closes the probe's connection to the display; call once the window is open (or failed to open).</summary>
    public static void Release()
    {
        if (_held == IntPtr.Zero) return;
        ((delegate* unmanaged[Cdecl]<IntPtr, int>)_close)(_held);
        _held = IntPtr.Zero;
    }
}
