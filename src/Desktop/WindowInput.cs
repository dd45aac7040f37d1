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
    private static readonly (KeyboardKey Window, Key Game)[] Keys =
    {
        (KeyboardKey.Left, Key.Left), (KeyboardKey.Right, Key.Right), (KeyboardKey.Up, Key.Up), (KeyboardKey.Down, Key.Down),
        (KeyboardKey.A, Key.A), (KeyboardKey.D, Key.D), (KeyboardKey.W, Key.W), (KeyboardKey.S, Key.S),
        (KeyboardKey.Space, Key.Space), (KeyboardKey.Enter, Key.Enter), (KeyboardKey.KpEnter, Key.Enter),
        (KeyboardKey.Escape, Key.Escape), (KeyboardKey.Backspace, Key.Backspace),
        (KeyboardKey.F1, Key.F1), (KeyboardKey.F2, Key.F2), (KeyboardKey.F3, Key.F3),
    };

    private Vector2 _lastMouse = new(float.NaN);

    public void Feed(InputState input, in CanvasLayout layout)
    {
        var mouse = Raylib.GetMousePosition();
        var canvas = layout.WindowToCanvas(mouse);
        if (Raylib.IsMouseButtonPressed(MouseButton.Left)) input.PointerPress(canvas.X, canvas.Y);
        else if (mouse != _lastMouse && !float.IsNaN(_lastMouse.X)) input.PointerMove(canvas.X, canvas.Y);
        if (Raylib.IsMouseButtonReleased(MouseButton.Left)) input.PointerRelease(canvas.X, canvas.Y);
        _lastMouse = mouse;

        foreach (var (window, game) in Keys)
        {
            if (Raylib.IsKeyPressed(window)) input.KeyDown(game);
            if (Raylib.IsKeyReleased(window)) input.KeyUp(game);
        }

        Span<char> utf16 = stackalloc char[2];
        for (int c = Raylib.GetCharPressed(); c != 0; c = Raylib.GetCharPressed())
        {
            if (!Rune.TryCreate(c, out var rune) || Rune.IsControl(rune)) continue;
            int n = rune.EncodeToUtf16(utf16);
            for (int i = 0; i < n; i++) input.Type(utf16[i]);
        }
    }
}
