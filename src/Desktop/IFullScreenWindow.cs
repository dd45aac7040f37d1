namespace Wingrush.Desktop;

/// <summary>
/// The window as <see cref="FullScreenSwitch"/> sees it: its size and place, the screen it is on,
/// and raylib's ways in and out of full screen. raylib in the game, a stand-in window manager in tests.
/// </summary>
internal interface IFullScreenWindow
{
    /// <summary>The window's size and place in screen coordinates, as the window manager last applied them.</summary>
    int Width { get; }
    int Height { get; }
    int X { get; }
    int Y { get; }
    /// <summary>The size of the monitor the window is on.</summary>
    int ScreenWidth { get; }
    int ScreenHeight { get; }
    bool Maximised { get; }
    /// <summary>raylib's borderless full-screen mode is on (whether or not the window still covers the screen).</summary>
    bool Borderless { get; }
    /// <summary>raylib's exclusive full screen (GLFW's monitor mode) is on.</summary>
    bool Exclusive { get; }

    void ToggleBorderless();
    void ToggleExclusive();
    void SetSize(int width, int height);
    void SetPosition(int x, int y);
}
