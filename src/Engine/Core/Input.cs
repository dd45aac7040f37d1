using System.Numerics;

namespace Wingrush.Engine;

/// <summary>
/// The keys the game knows: the window names a pressed key by one of these, and the game reads
/// them as actions (after <see cref="KeyBindings"/>). The ones after F11 are there to be bound.
/// At most 64 (the window's input packs a step's keys into one 64-bit mask).
/// </summary>
public enum Key
{
    None, Left, Right, Up, Down, A, D, W, S, P, Space, Enter, Escape, Tab, Backspace, F1, F2, F3, F11,
    B, C, E, F, G, H, I, J, K, L, M, N, O, Q, R, T, U, V, X, Y, Z,
    D0, D1, D2, D3, D4, D5, D6, D7, D8, D9,
    Shift, Control, Alt, Comma, Period, Slash, Semicolon, Minus, Equal,
}

/// <summary>The gamepad buttons the game answers to (the last five hold nothing until bound).</summary>
public enum GamepadButton { DPadLeft, DPadRight, DPadUp, DPadDown, A, B, Start, X, Y, LeftBumper, RightBumper, Select }

/// <summary>
/// The raw input of one frame, sampled once at its start: the finger and the keys as the host
/// reported them, whoever they belong to. Pointer positions are canvas pixels (1080 x 1920
/// reference, origin bottom-left, y up), so a drag steers the same in any window. Game code reads
/// input through <see cref="InputRouter"/> (or <see cref="Input"/>, the world's share of it).
/// </summary>
public sealed class InputState
{
    public const float CanvasWidth = 1080f;
    public const float CanvasHeight = 1920f;

    // What the host reported since the last frame.
    private bool _pressQueued, _releaseQueued, _down;
    private Vector2 _pendingPos = new(CanvasWidth / 2, CanvasHeight / 2);
    private readonly HashSet<Key> _keysDown = new();
    private readonly HashSet<Key> _keysPressedQueued = new();
    private readonly HashSet<Key> _keysReleasedQueued = new();
    private readonly System.Text.StringBuilder _typed = new();

    // The current frame's view.
    public bool PointerDown { get; private set; }
    public bool PointerPressed { get; private set; }
    public bool PointerReleased { get; private set; }
    public Vector2 PointerPosition { get; private set; } = new(CanvasWidth / 2, CanvasHeight / 2);
    public string TypedText { get; private set; } = "";
    private readonly HashSet<Key> _keysPressed = new();
    private readonly HashSet<Key> _keysReleased = new();
    private readonly HashSet<Key> _keysHeld = new();

    public void PointerMove(float x, float y) => _pendingPos = new Vector2(x, y);
    public void PointerPress(float x, float y) { _pendingPos = new Vector2(x, y); _pressQueued = true; _down = true; }
    public void PointerRelease(float x, float y) { _pendingPos = new Vector2(x, y); _releaseQueued = true; _down = false; }
    /// <summary>Which action each key and button holds; applied as the window reports them.</summary>
    public readonly KeyBindings Bindings = new();

    /// <summary>A key the window reports pressed, by its own name: it holds the action bound to it.</summary>
    public void KeyDown(Key key)
    {
        if (_rawKey == Key.None) _rawKey = key;
        if (_keyHolds.ContainsKey(key)) return;
        var k = Bindings.Lookup(key);
        _keyHolds[key] = k; // what it holds until it is let go, whatever is rebound meanwhile
        if (k == Key.None) return;
        _keyboardDown.Add(k);
        Hold(k);
    }

    public void KeyUp(Key key)
    {
        if (!_keyHolds.Remove(key, out var k) || k == Key.None) return;
        _keyboardDown.Remove(k);
        if (!PadHolds(k)) Let(k);
    }

    // The first key and button pressed since the last frame, by their own names (for a rebinding
    // screen that waits for one), and this frame's.
    private Key _rawKey, _rawKeyNow;
    private GamepadButton? _rawButton, _rawButtonNow;
    private readonly Dictionary<Key, Key> _keyHolds = new();
    private readonly Dictionary<GamepadButton, Key> _buttonHolds = new();

    /// <summary>The first key pressed this frame as the window names it, before any binding (<see cref="Key.None"/> if none).</summary>
    public Key KeyPressedThisFrame => _rawKeyNow;
    /// <summary>The first gamepad button pressed this frame, before any binding.</summary>
    public GamepadButton? ButtonPressedThisFrame => _rawButtonNow;

    // The gamepad is one more way to hold the same keys (so it follows the same owner rules):
    // the d-pad and the left stick are the arrows, A is Enter, B is Esc, Start is the pause key.
    private readonly HashSet<Key> _keyboardDown = new();
    private readonly HashSet<Key> _padDown = new();
    private int _stickX, _stickY;

    /// <summary>How far the stick must lean to hold its arrow, and how far back it must come to let go.</summary>
    public const float StickOn = 0.5f, StickOff = 0.35f;

    public static Key KeyOf(GamepadButton b) => b switch
    {
        GamepadButton.DPadLeft => Key.Left,
        GamepadButton.DPadRight => Key.Right,
        GamepadButton.DPadUp => Key.Up,
        GamepadButton.DPadDown => Key.Down,
        GamepadButton.A => Key.Enter,
        GamepadButton.B => Key.Escape,
        GamepadButton.Start => Key.P,
        _ => Key.None,
    };

    public void GamepadDown(GamepadButton b)
    {
        _rawButton ??= b;
        if (_buttonHolds.ContainsKey(b)) return;
        var k = Bindings.LookupButton(b);
        _buttonHolds[b] = k;
        if (k == Key.None) return;
        _padDown.Add(k);
        Hold(k);
    }

    public void GamepadUp(GamepadButton b)
    {
        if (!_buttonHolds.Remove(b, out var k) || k == Key.None) return;
        if (!_padDown.Remove(k)) return;
        if (!_keyboardDown.Contains(k) && !PadHolds(k)) Let(k);
    }

    // A button or the stick holds the key for the pad.
    private bool PadHolds(Key k) => _padDown.Contains(k)
        || (k == Key.Left && _stickX < 0) || (k == Key.Right && _stickX > 0)
        || (k == Key.Down && _stickY < 0) || (k == Key.Up && _stickY > 0);

    /// <summary>The left stick, each axis -1..1 (y up); a lean past <see cref="StickOn"/> holds that arrow.</summary>
    public void GamepadStick(float x, float y)
    {
        int wasX = _stickX, wasY = _stickY;
        _stickX = Lean(wasX, float.IsFinite(x) ? x : 0f);
        _stickY = Lean(wasY, float.IsFinite(y) ? y : 0f);
        StickMoved(wasX, _stickX, Key.Left, Key.Right);
        StickMoved(wasY, _stickY, Key.Down, Key.Up);
    }

    private static int Lean(int was, float v) =>
        v >= StickOn ? 1 : v <= -StickOn ? -1 : was != 0 && MathF.Abs(v) > StickOff && MathF.Sign(v) == was ? was : 0;

    private void StickMoved(int was, int now, Key negative, Key positive)
    {
        if (was == now) return;
        if (now != 0) Hold(now < 0 ? negative : positive);
        if (was != 0)
        {
            var k = was < 0 ? negative : positive;
            if (!_keyboardDown.Contains(k) && !PadHolds(k)) Let(k);
        }
    }

    private void Hold(Key k) { if (_keysDown.Add(k)) _keysPressedQueued.Add(k); }
    private void Let(Key k) { if (_keysDown.Remove(k)) _keysReleasedQueued.Add(k); }
    public void Type(char c) => _typed.Append(c);

    /// <summary>Called by the world at the start of a frame.</summary>
    internal void Sample()
    {
        PointerPressed = _pressQueued;
        PointerReleased = _releaseQueued;
        _pressQueued = _releaseQueued = false;
        PointerDown = _down;
        PointerPosition = _pendingPos;
        _keysPressed.Clear();
        foreach (var k in _keysPressedQueued) _keysPressed.Add(k);
        _keysPressedQueued.Clear();
        _keysReleased.Clear();
        foreach (var k in _keysReleasedQueued) _keysReleased.Add(k);
        _keysReleasedQueued.Clear();
        _keysHeld.Clear();
        foreach (var k in _keysDown) _keysHeld.Add(k);
        _rawKeyNow = _rawKey;
        _rawButtonNow = _rawButton;
        _rawKey = Key.None;
        _rawButton = null;
        TypedText = _typed.ToString();
        _typed.Clear();
    }

    public bool GetKey(Key k) => _keysHeld.Contains(k);
    public bool GetKeyDown(Key k) => _keysPressed.Contains(k);
    public bool GetKeyUp(Key k) => _keysReleased.Contains(k);
    internal HashSet<Key> HeldKeys => _keysHeld; // the set itself: its enumerator does not allocate
}

/// <summary>
/// The game world's share of the current frame's input (pointer button 0 is the finger): presses
/// that went to a modal screen or to the interface never show here, and a gesture a screen took
/// away ends here with a release. See <see cref="InputRouter"/>.
/// </summary>
public static class Input
{
    private static InputRouter R => World.Current.Router;
    public static bool GetMouseButtonDown(int button) => button == 0 && R.WorldPointerPressed;
    public static bool GetMouseButton(int button) => button == 0 && R.WorldPointerDown;
    public static bool GetMouseButtonUp(int button) => button == 0 && R.WorldPointerReleased;
    public static Vector2 mousePosition => R.WorldPointerPosition;
    public static bool GetKey(Key k) => R.WorldKey(k);
    public static bool GetKeyDown(Key k) => R.WorldKeyDown(k);
    public static bool GetKeyUp(Key k) => R.WorldKeyUp(k);
    public static string inputString => R.WorldTypedText;
}
