/*
 * Hands raylib's input to WindowInput one query at a time, keeping nothing itself. Key and
 * character reads take entries off raylib's queues, so a second reader would miss them.
 */
using System.Numerics;
using Raylib_cs;

namespace Wingrush.Desktop;

/// <summary>The window's input as raylib has it: its key and character queues, and the button's events when they can be had.</summary>
internal sealed class RaylibInputSource : IWindowInputSource
{
    public Vector2 MousePosition => Raylib.GetMousePosition();
    public bool IsKeyDown(KeyboardKey key) => Raylib.IsKeyDown(key);
    /// <summary>
    /// raylib returns 0 for an empty queue, which the cast turns into KeyboardKey.Null.
    /// </summary>
    public KeyboardKey NextKeyPressed() => (KeyboardKey)Raylib.GetKeyPressed();
    public int NextCharPressed() => Raylib.GetCharPressed();
    public bool IsLeftButtonDown => Raylib.IsMouseButtonDown(MouseButton.Left);

    public bool NextLeftButtonChange(out bool down, out Vector2 where)
    {
        // Without the hook there are no recorded changes, so callers have only IsLeftButtonDown.
        if (ButtonEvents.Hooked) return ButtonEvents.Next(out down, out where);
        down = false;
        where = default;
        return false;
    }

    /// <summary>
    /// Only gamepad 0 is read.
    /// </summary>
    public bool GamepadAvailable => Raylib.IsGamepadAvailable(0);
    public bool IsGamepadButtonPressed(GamepadButton button) => Raylib.IsGamepadButtonPressed(0, button);
    public bool IsGamepadButtonReleased(GamepadButton button) => Raylib.IsGamepadButtonReleased(0, button);
    public float GamepadAxisMovement(GamepadAxis axis) => Raylib.GetGamepadAxisMovement(0, axis);
}
