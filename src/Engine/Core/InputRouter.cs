using System.Numerics;

namespace Wingrush.Engine;

/// <summary>
/// The one place that decides who a press belongs to. At the start of every frame, after the
/// input sample and before anything reads it, each new press gets exactly one owner, kept until
/// the finger lifts:
/// <list type="number">
/// <item>the topmost modal screen (<see cref="IInputLayer.IsModal"/>: a platform dialog, a full-screen ad), whatever is under the finger;</item>
/// <item>else the highest interface layer whose <see cref="IInputLayer.HitTest"/> says the point is on it (banner, buttons, panels);</item>
/// <item>else the game world.</item>
/// </list>
/// The owner gets the press, the drag and the release; nobody else sees them. A modal screen that
/// appears while another owner holds the finger cancels that gesture: the world sees a release
/// (with <see cref="WorldPointerCancelled"/>) in its next running frame, a layer hears
/// <see cref="IInputLayer.PointerCancelled"/>; the finger must lift before anyone gets a new press.
/// Keys follow the same rule: all of them go to the topmost modal screen, else to a layer that
/// captures them (a focused text field), else they are shared by the interface and the world.
/// Steering keys held by the world act as a finger dragging from the screen's centre (and stopped by
/// its edges, like a real one), and Up, Down,
/// Space and Enter as that finger held still (a tap, to start a race); a key the world lost to a
/// screen stays lost until it is released.
/// <para>
/// Use: game components read the world's share through <see cref="Input"/>; a layer reads its
/// share with <see cref="PointerFor"/>, <see cref="KeysReach"/> and <see cref="KeyDown"/>.
/// World systems implementing <see cref="IInputLayer"/> are registered on their own.
/// </para>
/// </summary>
public sealed class InputRouter
{
    private enum Owner { None, World, Layer, Nobody }

    private static readonly Key[] SteeringKeys = { Key.Left, Key.Right, Key.A, Key.D };
    // Keys players press first to start: held by the world, they hold the made-up finger still.
    private static readonly Key[] HoldingKeys = { Key.Up, Key.Down, Key.Space, Key.Enter };

    private readonly InputState _input;
    private readonly List<IInputLayer> _layers = new();
    private readonly List<IInputLayer> _ordered = new();
    private readonly HashSet<Key> _lostKeys = new();
    private readonly List<Key> _found = new();

    private Owner _owner;
    private IInputLayer _ownerLayer;
    // This frame's pointer events of each layer that had some.
    private readonly Dictionary<IInputLayer, PointerView> _views = new();
    private IInputLayer _modal, _keyOwner;

    // The world's events wait for a frame in which the world runs (not one behind a full-screen ad).
    private bool _worldPressQueued, _worldReleaseQueued, _worldCancelQueued, _worldPressAfterRelease;
    private bool _worldHeld;
    private bool _keyDragging;
    private Vector2 _worldPos = new(InputState.CanvasWidth / 2, InputState.CanvasHeight / 2);

    /// <summary>Horizontal canvas pixels per second that held steering keys move their made-up finger (which stops at the screen's edges).</summary>
    public float KeyDragSpeed = 1400f;

    public InputRouter(InputState input) { _input = input; }

    /// <summary>
    /// Sees, and may replace, the world's share of every running frame once it is routed: a race
    /// recorder keeps what the race read, a replay gives the race what it read then. Screens and
    /// the interface keep the live finger and keys either way. Null when nobody taps.
    /// </summary>
    public IWorldInputTap WorldTap { get; set; }
    // A tap that feeds the world its own finger takes the world's keys away too (they reach it only through that finger).
    private bool _worldKeysFed;

    // ---- the world's share (read through Input) ----
    public bool WorldPointerPressed { get; private set; }
    public bool WorldPointerDown { get; private set; }
    public bool WorldPointerReleased { get; private set; }
    /// <summary>This frame's world release ends a gesture a screen took away: act on nothing.</summary>
    public bool WorldPointerCancelled { get; private set; }
    public Vector2 WorldPointerPosition { get; private set; } = new(InputState.CanvasWidth / 2, InputState.CanvasHeight / 2);
    /// <summary>The world's finger is one made up by the steering keys.</summary>
    public bool WorldPointerFromKeys => _keyDragging;
    public string WorldTypedText => KeysToWorld ? _input.TypedText : "";

    /// <summary>The topmost modal screen up this frame, or null.</summary>
    public IInputLayer TopModal => _modal;
    /// <summary>The layer that owns the finger now (null for the world or no press).</summary>
    public IInputLayer PointerOwner => _owner == Owner.Layer ? _ownerLayer : null;
    /// <summary>The world owns the finger now (a real one or the steering keys').</summary>
    public bool WorldOwnsPointer => _owner == Owner.World || _keyDragging;

    private bool KeysToWorld => _keyOwner == null;

    public void AddLayer(IInputLayer layer) { if (!_layers.Contains(layer)) _layers.Add(layer); }
    public void RemoveLayer(IInputLayer layer)
    {
        _layers.Remove(layer);
        if (_ownerLayer == layer) { _ownerLayer = null; if (_owner == Owner.Layer) _owner = Owner.Nobody; }
    }

    /// <summary>A layer's share of this frame's finger: events only when it owns the press; the position always (for hovering).</summary>
    public PointerView PointerFor(IInputLayer layer)
    {
        if (_views.TryGetValue(layer, out var v)) return v;
        var p = _input.PointerPosition;
        if (_owner == Owner.Layer && _ownerLayer == layer) return new PointerView(false, _input.PointerDown, false, false, p);
        return PointerView.None(p);
    }

    /// <summary>Whether this frame's keys reach a layer: it is the topmost modal or captures them, or nobody does.</summary>
    public bool KeysReach(IInputLayer layer) => _keyOwner == null || _keyOwner == layer;

    public bool KeyDown(IInputLayer layer, Key k) => KeysReach(layer) && _input.GetKeyDown(k);
    public bool KeyHeld(IInputLayer layer, Key k) => KeysReach(layer) && _input.GetKey(k);

    public bool WorldKey(Key k) => !_worldKeysFed && LiveWorldKey(k);
    public bool WorldKeyDown(Key k) => !_worldKeysFed && KeysToWorld && _input.GetKeyDown(k) && !_lostKeys.Contains(k);
    public bool WorldKeyUp(Key k) => !_worldKeysFed && KeysToWorld && _input.GetKeyUp(k) && !_lostKeys.Contains(k);
    private bool LiveWorldKey(Key k) => KeysToWorld && _input.GetKey(k) && !_lostKeys.Contains(k);

    /// <summary>
    /// Routes the frame just sampled. <paramref name="worldRuns"/> is false in a frame where the
    /// application is paused: the world's events then wait for its next running frame.
    /// </summary>
    internal void Route(bool worldRuns, float unscaledDt)
    {
        _worldKeysFed = false;
        OrderLayers();
        _views.Clear();
        _modal = null;
        _keyOwner = null;
        foreach (var l in _ordered) if (l.IsModal) { _modal = l; break; }
        if (_modal != null) _keyOwner = _modal;
        else foreach (var l in _ordered) if (l.CapturesKeys) { _keyOwner = l; break; }

        // Keys the world held when something else took them stay lost until released.
        _found.Clear();
        foreach (var k in _lostKeys) if (_input.GetKeyDown(k) || (!_input.GetKey(k) && !_input.GetKeyUp(k))) _found.Add(k);
        foreach (var k in _found) _lostKeys.Remove(k);
        if (!KeysToWorld) foreach (var k in _input.HeldKeys) _lostKeys.Add(k);

        // A modal screen over a gesture of someone else takes it away.
        if (_modal != null && (_owner == Owner.World || (_owner == Owner.Layer && _ownerLayer != _modal))) Cancel();

        var p = _input.PointerPosition;
        bool pressed = _input.PointerPressed, released = _input.PointerReleased;
        if (pressed && released)
        {
            // Both in one frame: the state at the end tells which came last.
            if (_input.PointerDown) { Release(p); Press(p); }
            else { Press(p); Release(p); }
        }
        else if (pressed) Press(p);
        else if (released) Release(p);
        if (_owner == Owner.Layer && _views.TryGetValue(_ownerLayer, out var held))
            _views[_ownerLayer] = held with { Down = _input.PointerDown };
        if (_owner == Owner.World) _worldPos = p;

        KeyDrag(unscaledDt);
        Deliver(worldRuns);
    }

    private void Press(Vector2 p)
    {
        if (_owner != Owner.None) Release(p); // a lost release: the old gesture ends first
        IInputLayer taker = _modal;
        if (taker == null)
            foreach (var l in _ordered)
                if (l.HitTest(p)) { taker = l; break; }
        if (taker != null)
        {
            _owner = Owner.Layer;
            _ownerLayer = taker;
            _views[taker] = new PointerView(true, true, false, false, p);
        }
        else if (_keyDragging) _owner = Owner.Nobody; // the keys' finger is on the world already
        else
        {
            _owner = Owner.World;
            _worldPos = p;
            QueueWorldPress();
        }
    }

    private void Release(Vector2 p)
    {
        switch (_owner)
        {
            case Owner.World:
                _worldPos = p;
                QueueWorldRelease(cancel: false);
                break;
            case Owner.Layer:
                _views[_ownerLayer] = _views.TryGetValue(_ownerLayer, out var v)
                    ? v with { Released = true, Down = false, Position = p }
                    : new PointerView(false, false, true, false, p);
                break;
        }
        _owner = Owner.None;
        _ownerLayer = null;
    }

    private void Cancel()
    {
        if (_owner == Owner.World) QueueWorldRelease(cancel: true);
        else if (_owner == Owner.Layer && _ownerLayer != null)
        {
            _views[_ownerLayer] = new PointerView(false, false, true, true, _input.PointerPosition);
            try { _ownerLayer.PointerCancelled(); }
            catch (Exception e) { World.Current?.ReportException(e, null, "PointerCancelled"); }
        }
        _owner = Owner.Nobody;
        _ownerLayer = null;
    }

    private void QueueWorldPress()
    {
        _worldPressQueued = true;
        _worldPressAfterRelease = _worldReleaseQueued;
    }

    private void QueueWorldRelease(bool cancel)
    {
        if (cancel && _worldPressQueued)
        {
            // Pressed and taken away before the world ran: it never hears of that press.
            _worldPressQueued = _worldPressAfterRelease = false;
            return;
        }
        if (!_worldHeld && !_worldPressQueued) return;
        _worldReleaseQueued = true;
        _worldCancelQueued |= cancel;
    }

    // Steering keys the world holds act as a finger dragging from the centre of the screen; the
    // holding keys put the same finger down without moving it.
    private void KeyDrag(float dt)
    {
        int dir = 0;
        bool any = false;
        foreach (var k in SteeringKeys)
        {
            if (!LiveWorldKey(k)) continue;
            any = true;
            dir += k == Key.Right || k == Key.D ? 1 : -1;
        }
        foreach (var k in HoldingKeys) any |= LiveWorldKey(k);
        dir = Math.Sign(dir);
        if (any && !_keyDragging && _owner != Owner.World)
        {
            _keyDragging = true;
            _worldPos = new Vector2(InputState.CanvasWidth / 2, InputState.CanvasHeight / 3);
            QueueWorldPress();
        }
        else if (_keyDragging && any)
        {
            // The screen's edges stop it as they stop a real finger: from the centre a held key
            // gets as far as a drag from the centre to the edge, and no further. Past the edge a
            // finger that kept moving would steer on without limit (on the road up to the ejection,
            // then turning the car in the air until it flies off the track).
            float x = Math.Clamp(_worldPos.X + dir * KeyDragSpeed * dt, 0f, InputState.CanvasWidth);
            _worldPos = new Vector2(x, _worldPos.Y);
        }
        else if (_keyDragging && !any)
        {
            _keyDragging = false;
            QueueWorldRelease(cancel: !KeysToWorld || _lostKeys.Count > 0);
        }
    }

    private void Deliver(bool worldRuns)
    {
        WorldPointerPosition = _worldPos;
        if (!worldRuns)
        {
            WorldPointerPressed = WorldPointerReleased = WorldPointerCancelled = false;
            return;
        }
        bool press = _worldPressQueued, release = _worldReleaseQueued;
        if (press && release && _worldPressAfterRelease)
        {
            // An old gesture's end and a new press: the end now, the press in the next running frame.
            press = false;
            _worldPressAfterRelease = false;
        }
        else _worldPressQueued = false;
        WorldPointerPressed = press;
        WorldPointerReleased = release;
        WorldPointerCancelled = release && _worldCancelQueued;
        _worldReleaseQueued = _worldCancelQueued = false;
        if (press) _worldHeld = true;
        if (release && !press) _worldHeld = false;
        if (press && release) _worldHeld = false;
        WorldPointerDown = _worldHeld && !_worldPressQueued;
        if (WorldTap != null) Tap();
    }

    private void Tap()
    {
        var frame = new WorldPointerFrame(WorldPointerPressed, WorldPointerDown, WorldPointerReleased, WorldPointerCancelled, WorldPointerPosition);
        bool fed = WorldTap.Tap(ref frame);
        WorldPointerPressed = frame.Pressed;
        WorldPointerDown = frame.Down;
        WorldPointerReleased = frame.Released;
        WorldPointerCancelled = frame.Cancelled;
        WorldPointerPosition = frame.Position;
        _worldKeysFed = fed;
    }

    private void OrderLayers()
    {
        _ordered.Clear();
        foreach (var l in _layers)
        {
            int i = _ordered.Count;
            while (i > 0 && _ordered[i - 1].InputOrder < l.InputOrder) i--;
            _ordered.Insert(i, l);
        }
    }
}
