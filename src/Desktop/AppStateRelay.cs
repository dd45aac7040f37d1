using Wingrush.Engine;

namespace Wingrush.Desktop;

/// <summary>
/// Turns the window's minimised and focused states into the game's pause and focus notifications,
/// once per change. Going away the game hears focus lost, then paused; coming back, resumed, then
/// focused.
/// </summary>
public sealed class AppStateRelay
{
    private bool _minimized;
    private bool _focused = true;

    public void Update(World world, bool minimized, bool focused)
    {
        if (minimized && !_minimized)
        {
            if (!focused && _focused) { _focused = false; world.NotifyFocus(false); }
            _minimized = true;
            world.NotifyPause(true);
        }
        else if (!minimized && _minimized)
        {
            _minimized = false;
            world.NotifyPause(false);
        }
        if (focused != _focused)
        {
            _focused = focused;
            world.NotifyFocus(focused);
        }
    }
}
