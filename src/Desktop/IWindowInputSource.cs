using System.Numerics;
using Raylib_cs;

namespace Wingrush.Desktop;

/// <summary>
/// What <see cref="WindowInput"/> reads from the window once a drawn frame: raylib in the game,
/// a scripted stand-in in tests. Presses come from the window's queues, so one that was released
/// before the frame looked still shows.
/// </summary>
internal interface IWindowInputSource
{
    /// <summary>The mouse in window pixels, now.</summary>
    Vector2 MousePosition { get; }

    bool IsKeyDown(KeyboardKey key);

    /// <summary>The next key pressed since the last frame, oldest first; <see cref="KeyboardKey.Null"/> when none is left.</summary>
    KeyboardKey NextKeyPressed();

    /// <summary>The next typed character (a code point) since the last frame; 0 when none is left.</summary>
    int NextCharPressed();

    bool IsLeftButtonDown { get; }

    /// <summary>
    /// The next change of the left button since the last frame, oldest first, with where the
    /// mouse was; false when none is left (or when the window can't report them, and only its
    /// state now is known).
    /// </summary>
    bool NextLeftButtonChange(out bool down, out Vector2 where);

    bool GamepadAvailable { get; }
    bool IsGamepadButtonPressed(GamepadButton button);
    bool IsGamepadButtonReleased(GamepadButton button);
    float GamepadAxisMovement(GamepadAxis axis);
}
