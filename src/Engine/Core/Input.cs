using System.Numerics;

namespace Wingrush.Engine;

public enum Key { None, Left, Right, Up, Down, A, D, W, S, Space, Enter, Escape, Backspace, F1, F2, F3 }

/// <summary>
/// The input of one frame, sampled once at its start. Pointer positions are canvas pixels
/// (1080 x 1920 reference, origin bottom-left, y up), so a drag steers the same in any window.
/// </summary>
public sealed class InputState
{
    public const float CanvasWidth = 1080f;
    public const float CanvasHeight = 1920f;

    // What the host reported since the last frame.
    private bool _pressQueued, _releaseQueued, _down;
    private Vector2 _pendingPos;
    private readonly HashSet<Key> _keysDown = new();
    private readonly HashSet<Key> _keysPressedQueued = new();
    private readonly System.Text.StringBuilder _typed = new();

    // The current frame's view.
    public bool PointerDown { get; private set; }
    public bool PointerPressed { get; private set; }
    public bool PointerReleased { get; private set; }
    public Vector2 PointerPosition { get; private set; } = new(CanvasWidth / 2, CanvasHeight / 2);
    public string TypedText { get; private set; } = "";
    private readonly HashSet<Key> _keysPressed = new();
    private readonly HashSet<Key> _keysHeld = new();

    /// <summary>Horizontal canvas pixels per second that held steering keys inject as a drag.</summary>
    public float KeyDragSpeed = 1400f;
    private bool _keyDragging;

    public void PointerMove(float x, float y) => _pendingPos = new Vector2(x, y);
    public void PointerPress(float x, float y) { _pendingPos = new Vector2(x, y); _pressQueued = true; _down = true; }
    public void PointerRelease(float x, float y) { _pendingPos = new Vector2(x, y); _releaseQueued = true; _down = false; }
    public void KeyDown(Key k) { if (_keysDown.Add(k)) _keysPressedQueued.Add(k); }
    public void KeyUp(Key k) => _keysDown.Remove(k);
    public void Type(char c) => _typed.Append(c);

    /// <summary>Called by the world at the start of a frame.</summary>
    internal void Sample(float unscaledDt)
    {
        PointerPressed = _pressQueued;
        PointerReleased = _releaseQueued;
        _pressQueued = _releaseQueued = false;
        PointerDown = _down;
        PointerPosition = _pendingPos;
        _keysPressed.Clear();
        foreach (var k in _keysPressedQueued) _keysPressed.Add(k);
        _keysPressedQueued.Clear();
        _keysHeld.Clear();
        foreach (var k in _keysDown) _keysHeld.Add(k);
        TypedText = _typed.ToString();
        _typed.Clear();
        ApplyKeyDrag(unscaledDt);
    }

    /// <summary>This frame's pointer press, drag or release was made up by the steering keys (the interface ignores it).</summary>
    public bool PointerFromKeys { get; private set; }

    // Steering keys act like a finger dragging from the screen centre.
    private void ApplyKeyDrag(float dt)
    {
        bool wasKeyDragging = _keyDragging;
        int dir = (_keysHeld.Contains(Key.Right) || _keysHeld.Contains(Key.D) ? 1 : 0)
                - (_keysHeld.Contains(Key.Left) || _keysHeld.Contains(Key.A) ? 1 : 0);
        bool anyHeld = _keysHeld.Contains(Key.Right) || _keysHeld.Contains(Key.D) || _keysHeld.Contains(Key.Left) || _keysHeld.Contains(Key.A);
        if (anyHeld && !_keyDragging && !_down)
        {
            _keyDragging = true;
            PointerPressed = true; PointerDown = true;
            PointerPosition = new Vector2(CanvasWidth / 2, CanvasHeight / 3);
        }
        else if (_keyDragging && anyHeld)
        {
            PointerDown = true;
            // No screen edge stops a finger made up by keys, or a held key could never steer
            // as far as a drag across the whole screen; a canvas width either side is plenty.
            float x = Math.Clamp(_pendingPos.X + dir * KeyDragSpeed * dt, -CanvasWidth, 2f * CanvasWidth);
            PointerPosition = new Vector2(x, _pendingPos.Y);
        }
        else if (_keyDragging && !anyHeld)
        {
            _keyDragging = false;
            PointerReleased = true; PointerDown = false;
        }
        if (_keyDragging) _pendingPos = PointerPosition;
        PointerFromKeys = wasKeyDragging || _keyDragging;
    }

    /// <summary>
    /// Hides this frame's pointer from the game: a modal screen over it (a platform dialog) took
    /// the press. The finger's real state comes back with the next frame's sample.
    /// </summary>
    public void ConsumePointer()
    {
        PointerPressed = PointerReleased = PointerDown = false;
    }

    public bool GetKey(Key k) => _keysHeld.Contains(k);
    public bool GetKeyDown(Key k) => _keysPressed.Contains(k);
}

/// <summary>Static view of the current frame's input (pointer button 0 is the finger).</summary>
public static class Input
{
    private static InputState S => World.Current.Input;
    public static bool GetMouseButtonDown(int button) => button == 0 && S.PointerPressed;
    public static bool GetMouseButton(int button) => button == 0 && S.PointerDown;
    public static bool GetMouseButtonUp(int button) => button == 0 && S.PointerReleased;
    public static Vector2 mousePosition => S.PointerPosition;
    public static bool GetKey(Key k) => S.GetKey(k);
    public static bool GetKeyDown(Key k) => S.GetKeyDown(k);
    public static string inputString => S.TypedText;
}
