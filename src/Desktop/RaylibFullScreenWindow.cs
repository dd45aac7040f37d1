/*
 * Passes each member of IFullScreenWindow straight to raylib and keeps no state, so every read
 * reflects raylib's current view of the window.
 */
using Raylib_cs;

namespace Wingrush.Desktop;

/// <summary>raylib's window, for <see cref="FullScreenSwitch"/>.</summary>
internal sealed class RaylibFullScreenWindow : IFullScreenWindow
{
    public int Width => Raylib.GetScreenWidth();
    public int Height => Raylib.GetScreenHeight();
    /// <summary>
    /// raylib gives the position as floats; the cast drops any fraction.
    /// </summary>
    public int X => (int)Raylib.GetWindowPosition().X;
    public int Y => (int)Raylib.GetWindowPosition().Y;
    /// <summary>
    /// The current monitor is looked up on each read, so the size follows a window moved between
    /// screens.
    /// </summary>
    public int ScreenWidth => Raylib.GetMonitorWidth(Raylib.GetCurrentMonitor());
    public int ScreenHeight => Raylib.GetMonitorHeight(Raylib.GetCurrentMonitor());
    public bool Maximised => Raylib.IsWindowMaximized();
    public bool Borderless => Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode);
    public bool Exclusive => Raylib.IsWindowFullscreen();
    public void ToggleBorderless() => Raylib.ToggleBorderlessWindowed();
    public void ToggleExclusive() => Raylib.ToggleFullscreen();
    public void SetSize(int width, int height) => Raylib.SetWindowSize(width, height);
    public void SetPosition(int x, int y) => Raylib.SetWindowPosition(x, y);
}
