using System.Numerics;
using System.Text;
using Raylib_cs;
using Wingrush.Engine;

namespace Wingrush.Desktop;

/// <summary>
/// The window's mouse and keyboard as the game's input: the left button is the finger, reported
/// in canvas pixels; the game's keys by name; typed characters for text fields.
/// </summary>
internal sealed class WindowInput
{
    internal static readonly (KeyboardKey Window, Key Game)[] Keys =
    {
        (KeyboardKey.Left, Key.Left), (KeyboardKey.Right, Key.Right), (KeyboardKey.Up, Key.Up), (KeyboardKey.Down, Key.Down),
        (KeyboardKey.A, Key.A), (KeyboardKey.D, Key.D), (KeyboardKey.W, Key.W), (KeyboardKey.S, Key.S),
        (KeyboardKey.Space, Key.Space), (KeyboardKey.Enter, Key.Enter), (KeyboardKey.KpEnter, Key.Enter),
        (KeyboardKey.Escape, Key.Escape), (KeyboardKey.Backspace, Key.Backspace), (KeyboardKey.P, Key.P), (KeyboardKey.Tab, Key.Tab),
        (KeyboardKey.F1, Key.F1), (KeyboardKey.F2, Key.F2), (KeyboardKey.F3, Key.F3), (KeyboardKey.F11, Key.F11),
    };

    private Vector2 _lastMouse = new(float.NaN);

    /// <summary>Reads this frame's window input from raylib into the game's input.</summary>
    public void Feed(InputState input, in CanvasLayout layout)
    {
        Pointer(input, layout, Raylib.GetMousePosition(),
            Raylib.IsMouseButtonPressed(MouseButton.Left), Raylib.IsMouseButtonReleased(MouseButton.Left));
        foreach (var (window, game) in Keys)
        {
            if (Raylib.IsKeyPressed(window)) input.KeyDown(game);
            if (Raylib.IsKeyReleased(window)) input.KeyUp(game);
        }
        for (int c = Raylib.GetCharPressed(); c != 0; c = Raylib.GetCharPressed()) Typed(input, c);
        Gamepad(input);
    }

    internal static readonly (Raylib_cs.GamepadButton Pad, Engine.GamepadButton Game)[] PadButtons =
    {
        (Raylib_cs.GamepadButton.LeftFaceLeft, Engine.GamepadButton.DPadLeft), (Raylib_cs.GamepadButton.LeftFaceRight, Engine.GamepadButton.DPadRight),
        (Raylib_cs.GamepadButton.LeftFaceUp, Engine.GamepadButton.DPadUp), (Raylib_cs.GamepadButton.LeftFaceDown, Engine.GamepadButton.DPadDown),
        (Raylib_cs.GamepadButton.RightFaceDown, Engine.GamepadButton.A), (Raylib_cs.GamepadButton.RightFaceRight, Engine.GamepadButton.B),
        (Raylib_cs.GamepadButton.MiddleRight, Engine.GamepadButton.Start),
    };

    // The first gamepad, when one is plugged in: its buttons and left stick hold the game's keys.
    private static void Gamepad(InputState input)
    {
        if (!Raylib.IsGamepadAvailable(0)) return;
        foreach (var (pad, game) in PadButtons)
        {
            if (Raylib.IsGamepadButtonPressed(0, pad)) input.GamepadDown(game);
            if (Raylib.IsGamepadButtonReleased(0, pad)) input.GamepadUp(game);
        }
        // raylib's stick y grows downwards; the game's grows upwards.
        input.GamepadStick(Raylib.GetGamepadAxisMovement(0, GamepadAxis.LeftX), -Raylib.GetGamepadAxisMovement(0, GamepadAxis.LeftY));
    }

    /// <summary>The finger: a press or a release where the mouse is, a move only when it moved.</summary>
    internal void Pointer(InputState input, in CanvasLayout layout, Vector2 mouse, bool pressed, bool released)
    {
        var canvas = layout.WindowToCanvas(mouse);
        // A move every frame would overwrite the drag that held steering keys inject.
        if (pressed) input.PointerPress(canvas.X, canvas.Y);
        else if (mouse != _lastMouse && !float.IsNaN(_lastMouse.X)) input.PointerMove(canvas.X, canvas.Y);
        if (released) input.PointerRelease(canvas.X, canvas.Y);
        _lastMouse = mouse;
    }

    /// <summary>A typed character (a Unicode code point), as one or two UTF-16 units; control characters are not text.</summary>
    internal static void Typed(InputState input, int codepoint)
    {
        if (!Rune.TryCreate(codepoint, out var rune) || Rune.IsControl(rune)) return;
        Span<char> utf16 = stackalloc char[2];
        int n = rune.EncodeToUtf16(utf16);
        for (int i = 0; i < n; i++) input.Type(utf16[i]);
    }
}
