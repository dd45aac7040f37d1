using System.Numerics;
using System.Text;
using Raylib_cs;
using Wingrush.Engine;

namespace Wingrush.Desktop;

/// <summary>
/// The window's mouse and keyboard as the game's input: the left button is the finger, reported
/// in canvas pixels; the game's keys by name; typed characters for text fields. Every press
/// counts, however short: the host runs it as the first of its frame hooks.
/// </summary>
internal sealed class WindowInput : IFrameHook
{
    internal static readonly (KeyboardKey Window, Key Game)[] Keys =
    {
        (KeyboardKey.Left, Key.Left), (KeyboardKey.Right, Key.Right), (KeyboardKey.Up, Key.Up), (KeyboardKey.Down, Key.Down),
        (KeyboardKey.A, Key.A), (KeyboardKey.D, Key.D), (KeyboardKey.W, Key.W), (KeyboardKey.S, Key.S),
        (KeyboardKey.Space, Key.Space), (KeyboardKey.Enter, Key.Enter), (KeyboardKey.KpEnter, Key.Enter),
        (KeyboardKey.Escape, Key.Escape), (KeyboardKey.Backspace, Key.Backspace), (KeyboardKey.P, Key.P), (KeyboardKey.Tab, Key.Tab),
        (KeyboardKey.F1, Key.F1), (KeyboardKey.F2, Key.F2), (KeyboardKey.F3, Key.F3), (KeyboardKey.F11, Key.F11),
        // The rest of the letters, the digits and a few more, for players who bind them.
        (KeyboardKey.B, Key.B), (KeyboardKey.C, Key.C), (KeyboardKey.E, Key.E), (KeyboardKey.F, Key.F), (KeyboardKey.G, Key.G),
        (KeyboardKey.H, Key.H), (KeyboardKey.I, Key.I), (KeyboardKey.J, Key.J), (KeyboardKey.K, Key.K), (KeyboardKey.L, Key.L),
        (KeyboardKey.M, Key.M), (KeyboardKey.N, Key.N), (KeyboardKey.O, Key.O), (KeyboardKey.Q, Key.Q), (KeyboardKey.R, Key.R),
        (KeyboardKey.T, Key.T), (KeyboardKey.U, Key.U), (KeyboardKey.V, Key.V), (KeyboardKey.X, Key.X), (KeyboardKey.Y, Key.Y),
        (KeyboardKey.Z, Key.Z),
        (KeyboardKey.Zero, Key.D0), (KeyboardKey.One, Key.D1), (KeyboardKey.Two, Key.D2), (KeyboardKey.Three, Key.D3), (KeyboardKey.Four, Key.D4),
        (KeyboardKey.Five, Key.D5), (KeyboardKey.Six, Key.D6), (KeyboardKey.Seven, Key.D7), (KeyboardKey.Eight, Key.D8), (KeyboardKey.Nine, Key.D9),
        (KeyboardKey.LeftShift, Key.Shift), (KeyboardKey.RightShift, Key.Shift), (KeyboardKey.LeftControl, Key.Control), (KeyboardKey.RightControl, Key.Control),
        (KeyboardKey.LeftAlt, Key.Alt), (KeyboardKey.RightAlt, Key.Alt), (KeyboardKey.Comma, Key.Comma), (KeyboardKey.Period, Key.Period),
        (KeyboardKey.Slash, Key.Slash), (KeyboardKey.Semicolon, Key.Semicolon), (KeyboardKey.Minus, Key.Minus), (KeyboardKey.Equal, Key.Equal),
    };

    private enum Kind : byte { KeyDown, KeyUp, Press, Release, Move }
    private readonly record struct Change(Kind Kind, Key Key, Vector2 At);

    private readonly IWindowInputSource _source;
    private readonly bool[] _held = new bool[Keys.Length];
    private bool _buttonDown;
    private Vector2 _lastMouse = new(float.NaN);
    // Key and button changes read from the window, oldest first, until a step takes them.
    private readonly Queue<Change> _pending = new();

    public WindowInput() : this(new RaylibInputSource()) { }
    public WindowInput(IWindowInputSource source) { _source = source; }

    /// <summary>F11 presses read by the last <see cref="Collect"/> (the host's full-screen key).</summary>
    public int FullScreenPresses { get; private set; }

    /// <summary>
    /// Once a drawn frame: reads the window's presses, releases and moves since the last frame, in
    /// order. They reach the game a step at a time (<see cref="BeforeStep"/>): a key pressed and let
    /// go between two frames is pressed in one step and released in a later one, so it counts once,
    /// and a frame that runs no step keeps them for the next. Typed text and the gamepad go in at once.
    /// </summary>
    public void Collect(InputState input, in CanvasLayout layout)
    {
        CollectKeys();
        CollectPointer(layout);
        for (int c = _source.NextCharPressed(); c != 0; c = _source.NextCharPressed()) Typed(input, c);
        Gamepad(input);
    }

    private void CollectKeys()
    {
        FullScreenPresses = 0;
        // The queue holds every press in order; a press of a key still held means it was let go in between.
        for (var k = _source.NextKeyPressed(); k != KeyboardKey.Null; k = _source.NextKeyPressed())
        {
            if (k == KeyboardKey.F11) FullScreenPresses++;
            int i = IndexOf(k);
            if (i < 0) continue;
            if (_held[i]) _pending.Enqueue(new Change(Kind.KeyUp, Keys[i].Game, default));
            _pending.Enqueue(new Change(Kind.KeyDown, Keys[i].Game, default));
            _held[i] = true;
        }
        // Then the state now: a key up after its press was let go since; a change the queue missed
        // (a release, or a press beyond the queue's room) follows the state.
        for (int i = 0; i < Keys.Length; i++)
        {
            bool down = _source.IsKeyDown(Keys[i].Window);
            if (down == _held[i]) continue;
            _pending.Enqueue(new Change(down ? Kind.KeyDown : Kind.KeyUp, Keys[i].Game, default));
            _held[i] = down;
        }
    }

    // The finger: each press and release where it happened, then a move only when the mouse moved
    // (a move every frame would overwrite the drag that held steering keys inject).
    private void CollectPointer(in CanvasLayout layout)
    {
        var mouse = _source.MousePosition;
        var last = _lastMouse;
        while (_source.NextLeftButtonChange(out bool down, out var where))
        {
            if (down == _buttonDown) continue;
            _pending.Enqueue(new Change(down ? Kind.Press : Kind.Release, Key.None, layout.WindowToCanvas(where)));
            _buttonDown = down;
            last = where;
        }
        // Without the window's events (or past their room), the button's state now.
        bool downNow = _source.IsLeftButtonDown;
        if (downNow != _buttonDown)
        {
            _pending.Enqueue(new Change(downNow ? Kind.Press : Kind.Release, Key.None, layout.WindowToCanvas(mouse)));
            _buttonDown = downNow;
            last = mouse;
        }
        if (mouse != last && !float.IsNaN(last.X)) _pending.Enqueue(new Change(Kind.Move, Key.None, layout.WindowToCanvas(mouse)));
        _lastMouse = mouse;
    }

    /// <summary>
    /// Before each game step: hands the game the oldest changes up to the first that would undo one
    /// already handed this step (a key's release after its press, a second button change, a move
    /// after a click), which waits for the next step.
    /// </summary>
    public void BeforeStep(World world, long frame)
    {
        var input = world.Input;
        ulong downs = 0, ups = 0;
        bool button = false;
        while (_pending.TryPeek(out var c))
        {
            ulong bit = 1UL << (int)c.Key;
            switch (c.Kind)
            {
                case Kind.KeyDown:
                    if (((downs | ups) & bit) != 0) return;
                    downs |= bit;
                    input.KeyDown(c.Key);
                    break;
                case Kind.KeyUp:
                    if (((downs | ups) & bit) != 0) return;
                    ups |= bit;
                    input.KeyUp(c.Key);
                    break;
                case Kind.Press or Kind.Release:
                    if (button) return;
                    button = true;
                    if (c.Kind == Kind.Press) input.PointerPress(c.At.X, c.At.Y);
                    else input.PointerRelease(c.At.X, c.At.Y);
                    break;
                case Kind.Move:
                    if (button) return;
                    input.PointerMove(c.At.X, c.At.Y);
                    break;
            }
            _pending.Dequeue();
        }
    }

    public void AfterStep(World world, long frame) { }

    private static int IndexOf(KeyboardKey k)
    {
        for (int i = 0; i < Keys.Length; i++) if (Keys[i].Window == k) return i;
        return -1;
    }

    internal static readonly (Raylib_cs.GamepadButton Pad, Engine.GamepadButton Game)[] PadButtons =
    {
        (Raylib_cs.GamepadButton.LeftFaceLeft, Engine.GamepadButton.DPadLeft), (Raylib_cs.GamepadButton.LeftFaceRight, Engine.GamepadButton.DPadRight),
        (Raylib_cs.GamepadButton.LeftFaceUp, Engine.GamepadButton.DPadUp), (Raylib_cs.GamepadButton.LeftFaceDown, Engine.GamepadButton.DPadDown),
        (Raylib_cs.GamepadButton.RightFaceDown, Engine.GamepadButton.A), (Raylib_cs.GamepadButton.RightFaceRight, Engine.GamepadButton.B),
        (Raylib_cs.GamepadButton.MiddleRight, Engine.GamepadButton.Start),
        (Raylib_cs.GamepadButton.RightFaceLeft, Engine.GamepadButton.X), (Raylib_cs.GamepadButton.RightFaceUp, Engine.GamepadButton.Y),
        (Raylib_cs.GamepadButton.LeftTrigger1, Engine.GamepadButton.LeftBumper), (Raylib_cs.GamepadButton.RightTrigger1, Engine.GamepadButton.RightBumper),
        (Raylib_cs.GamepadButton.MiddleLeft, Engine.GamepadButton.Select),
    };

    // The first gamepad, when one is plugged in: its buttons and left stick hold the game's keys.
    private void Gamepad(InputState input)
    {
        if (!_source.GamepadAvailable) return;
        foreach (var (pad, game) in PadButtons)
        {
            if (_source.IsGamepadButtonPressed(pad)) input.GamepadDown(game);
            if (_source.IsGamepadButtonReleased(pad)) input.GamepadUp(game);
        }
        // raylib's stick y grows downwards; the game's grows upwards.
        input.GamepadStick(_source.GamepadAxisMovement(GamepadAxis.LeftX), -_source.GamepadAxisMovement(GamepadAxis.LeftY));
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
