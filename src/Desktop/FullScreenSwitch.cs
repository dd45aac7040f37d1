using Wingrush.Engine;
using Wingrush.Game.Progress;
using LogLevel = Wingrush.Engine.LogLevel;

namespace Wingrush.Desktop;

/// <summary>
/// Keeps the window's full-screen state and the game's full-screen setting together. The settings
/// panel and F11 ask for a state and the window follows; the window manager can change it too (its
/// own full-screen key), and then the setting follows the window. Full screen is what the window
/// really is (it covers its screen), not what was last asked: raylib's own flag stays on when the
/// window manager takes the window out of it. The windowed size and place are kept to go back to.
/// <c>--fullscreen</c> starts full screen without changing what the player chose.
/// </summary>
internal sealed class FullScreenSwitch
{
    /// <summary>Frames a change asked of the window may take to show (X applies them a few frames later).</summary>
    public const int SettleFrames = 30;

    private readonly IFullScreenWindow _window;
    private int _windowedWidth, _windowedHeight;
    private int _windowedX, _windowedY;
    private bool? _lastSetting, _wasFull, _asked;
    private int _askedFrames;

    /// <summary>Made while the window is still windowed: its size and place now are the ones to come back to.</summary>
    public FullScreenSwitch(IFullScreenWindow window)
    {
        _window = window;
        _windowedWidth = window.Width;
        _windowedHeight = window.Height;
        _windowedX = window.X;
        _windowedY = window.Y;
    }

    /// <summary><c>--fullscreen</c>: into full screen before the first frame, the setting left as it is.</summary>
    public void StartFull()
    {
        Enter();
        _asked = true;
        _askedFrames = 0;
    }

    /// <summary>Whether the window covers its screen now.</summary>
    public bool IsFull => _window.Exclusive || (_window.Width >= _window.ScreenWidth && _window.Height >= _window.ScreenHeight);

    /// <summary>Once a frame, before the world steps; <paramref name="keyPresses"/> are this frame's F11 presses.</summary>
    public void Update(World world, int keyPresses)
    {
        world.MakeCurrent();
        bool full = IsFull;
        Settle(full);
        if (!full && _asked == null && !_window.Maximised) Remember();
        _wasFull = full;

        if (keyPresses % 2 == 1)
        {
            bool target = !(_asked ?? full);
            GameSettings.SetFullScreen(target);
            _lastSetting = target;
            Ask(target, full);
            return;
        }
        bool setting = GameSettings.FullScreen;
        // The window follows a change of the setting (the first frame counts as one only when the setting asks for full screen).
        bool changed = _lastSetting is bool last ? last != setting : setting;
        _lastSetting = setting;
        if (changed) Ask(setting, full);
    }

    // A change asked of the window shows, or is given up on; a change nobody here asked for came
    // from outside (the window manager), and the setting takes it on.
    private void Settle(bool full)
    {
        if (_asked is bool asked)
        {
            if (full == asked) { _asked = null; return; }
            if (++_askedFrames < SettleFrames) return;
            _asked = null;
            RaylibLog.Write(LogLevel.Warning, asked
                ? "Window didn't go full screen; the full-screen setting follows the window"
                : "Window didn't leave full screen; the full-screen setting follows the window");
            Follow(full);
            return;
        }
        if (_wasFull is bool was && was != full)
        {
            RaylibLog.Write(LogLevel.Info, full
                ? "Window made full screen from outside the game; the full-screen setting follows"
                : "Window taken out of full screen from outside the game; the full-screen setting follows");
            Follow(full);
        }
    }

    private void Follow(bool full)
    {
        if (GameSettings.FullScreen != full) GameSettings.SetFullScreen(full);
        _lastSetting = full;
    }

    private void Remember()
    {
        _windowedWidth = _window.Width;
        _windowedHeight = _window.Height;
        _windowedX = _window.X;
        _windowedY = _window.Y;
    }

    private void Ask(bool target, bool full)
    {
        if (target == (_asked ?? full)) return;
        if (target) Enter();
        else Leave();
        _asked = target;
        _askedFrames = 0;
        RaylibLog.Write(LogLevel.Info, target ? "Window full screen" : "Window back from full screen");
    }

    private void Enter()
    {
        if (_window.Exclusive) return;
        // raylib's flag still on means the window manager took the window out: leave raylib's mode
        // first, or the toggle would "leave" again and bring back a stale size.
        if (_window.Borderless) _window.ToggleBorderless();
        _window.ToggleBorderless();
    }

    private void Leave()
    {
        if (_window.Borderless) _window.ToggleBorderless();
        else if (_window.Exclusive) _window.ToggleExclusive();
        else
        {
            // Full screen by the window manager: a trip through GLFW's own full screen and back is
            // how raylib can tell the window manager to drop it.
            _window.ToggleExclusive();
            _window.ToggleExclusive();
        }
        // Back to the size and place the window had, not whatever raylib kept (the window
        // manager's full screen, when it made the window full before raylib did).
        var (w, h) = WindowSize.Fit(_windowedWidth, _windowedHeight, _window.ScreenWidth, _window.ScreenHeight) ?? (_windowedWidth, _windowedHeight);
        _window.SetSize(w, h);
        _window.SetPosition(_windowedX, _windowedY);
    }
}
