using Raylib_cs;
using Wingrush.Engine;
using Wingrush.Game.Progress;
using LogLevel = Wingrush.Engine.LogLevel;

namespace Wingrush.Desktop;

/// <summary>
/// Keeps the window's full-screen state with the game's full-screen setting: the settings panel
/// and F11 change the setting, the window follows. <c>--fullscreen</c> starts full screen without
/// changing what the player chose.
/// </summary>
internal sealed class FullScreenSwitch
{
    private bool _windowFull;
    private bool? _lastSetting;

    public FullScreenSwitch(bool startedFull) { _windowFull = startedFull; }

    /// <summary>Once a frame, in the world's context, before its input is fed.</summary>
    public void Update(World world)
    {
        world.MakeCurrent();
        if (Raylib.IsKeyPressed(KeyboardKey.F11)) GameSettings.SetFullScreen(!_windowFull);
        bool setting = GameSettings.FullScreen;
        // The window follows a change of the setting (the first frame counts as one only when the setting asks for full screen).
        bool changed = _lastSetting is bool last ? last != setting : setting;
        _lastSetting = setting;
        if (!changed || setting == _windowFull) return;
        Raylib.ToggleBorderlessWindowed();
        _windowFull = setting;
        RaylibLog.Write(LogLevel.Info, setting ? "Window full screen" : "Window back from full screen");
    }
}
