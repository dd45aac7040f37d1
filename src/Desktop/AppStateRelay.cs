using Wingrush.Engine;

namespace Wingrush.Desktop;

/// <summary>
/// Turns the window's minimised and focused states into the game's pause reasons and focus
/// notifications, once per change. Going away the game hears focus lost, then paused; coming back,
/// resumed, then focused. A window that loses the focus pauses the game like a minimised one, but
/// only once it has had the focus: a display with no window manager may never give it.
/// </summary>
public sealed class AppStateRelay
{
    private bool _minimized;
    private bool _focused = true;
    private bool _hadFocus;

    public void Update(World world, bool minimized, bool focused)
    {
        if (!focused && _focused)
        {
            _focused = false;
            world.NotifyFocus(false);
            if (_hadFocus) world.SetPause(PauseReason.Unfocused, true);
        }
        if (minimized && !_minimized)
        {
            _minimized = true;
            world.SetPause(PauseReason.Minimized, true);
        }
        else if (!minimized && _minimized)
        {
            _minimized = false;
            world.SetPause(PauseReason.Minimized, false);
        }
        if (focused && !_focused)
        {
            _focused = true;
            world.SetPause(PauseReason.Unfocused, false);
            world.NotifyFocus(true);
        }
        if (focused) _hadFocus = true;
    }
}
