using System.Numerics;

namespace Wingrush.Engine;

/// <summary>A graphic as it will be drawn: where, and in which final colour (group alpha and control tint applied).</summary>
public readonly record struct UIDrawItem(Graphic graphic, UIFrame frame, Color color, bool caret);

/// <summary>
/// The interface's per-world service: it knows the active canvases, finds what the pointer is over,
/// and turns the frame's pointer and keys into control events. It runs after the input sample and the
/// first runs of new components, before the physics phase and the updates, so a click's actions run
/// before this frame's updates, also while the game's time scale is 0. It is the interface's layer
/// of the <see cref="InputRouter"/>: a press on any raycast-target graphic belongs to the interface
/// (the world never sees it), and it gets only the presses and keys the router gives it.
/// </summary>
public sealed class EventSystem : IWorldSystem, IInputLayer
{
    /// <summary>The interface's place among the input layers: under banners and platform screens.</summary>
    public const int LayerOrder = 0;

    private readonly List<Canvas> _canvases = new();
    private readonly List<Canvas> _sorted = new();
    private long _stamp;
    private World _world;

    // Scratch for walks (hit tests run from anywhere in the frame, drawing once after it).
    private readonly List<Entry> _walk = new();
    private readonly Dictionary<Graphic, Color> _tints = new();
    private readonly List<IOnGUI> _gui = new();

    private struct Entry { public Graphic Graphic; public UIFrame Frame; public float Alpha; public bool Raycast; }

    // The hover reuses the drawing's walk: when the host drew the frame just stepped, nothing of the
    // game has run since, so that walk still describes the interface (the next drawing corrects what
    // a first run before this frame's events moved). A point tested against one walk is not tested again.
    private int _walkStamp;
    private bool _walkDrawn;
    private long _drawnFrame = -1;
    private int _hoverStamp = -1;
    private Vector2 _hoverPoint;
    private Graphic _hoverHit;

    /// <summary>Walks of the interface tree so far (for checks: the hover adds none to a drawn frame).</summary>
    public int WalkCount => _walkStamp;

    /// <summary>The event system of the running world.</summary>
    public static EventSystem current => World.Current?.Service<EventSystem>();

    /// <summary>The object whose control or trigger took the current press; null when none.</summary>
    public GameObject pressedObject { get; private set; }
    public Selectable pressedControl { get; private set; }
    /// <summary>The control under the pointer (as of this frame's event step).</summary>
    public Selectable pointerOverControl { get; private set; }
    public bool pointerHeld { get; private set; }
    /// <summary>The input field that has the keyboard, or null.</summary>
    public InputField focusedField { get; private set; }

    /// <summary>Labels drawn this frame by immediate-mode calls, in canvas pixels from the top-left.</summary>
    public readonly List<ImmediateLabel> immediateLabels = new();

    /// <summary>What the game sees as the screen: the canvas in pixels, and a density for it.</summary>
    public float screenWidth = CanvasScaling.ReferenceWidth;
    public float screenHeight = CanvasScaling.ReferenceHeight;
    /// <summary>Dots per inch of a canvas pixel: a 1080 x 1920 phone screen is about 480.</summary>
    public float screenDpi = 480f;

    internal void Register(Canvas c)
    {
        if (_canvases.Contains(c)) return;
        c.activationStamp = ++_stamp;
        _canvases.Add(c);
    }

    internal void Unregister(Canvas c) => _canvases.Remove(c);

    public bool TicksIn(FramePhase phase) => phase == FramePhase.Input || phase == FramePhase.EndOfFrame;

    public void Tick(World world, FramePhase phase)
    {
        _world = world;
        if (phase == FramePhase.Input)
        {
            immediateLabels.Clear();
            var pointer = world.Router.PointerFor(this);
            // A press anywhere else (the world, a banner, a dialog) ends an edit too.
            if (world.Input.PointerPressed && !pointer.Pressed && focusedField != null) Unfocus(focusedField);
            ProcessPointer(pointer, world.Router);
            ProcessKeys(world.Input, world.Router);
        }
        else if (phase == FramePhase.EndOfFrame)
        {
            _gui.Clear();
            world.Scenes.FindAll(_gui);
            foreach (var g in _gui)
            {
                try { g.OnGUI(); }
                catch (Exception e) { world.ReportException(e, g as Component, "OnGUI"); }
            }
        }
    }

    // ---- the input layer ----

    int IInputLayer.InputOrder => LayerOrder;
    bool IInputLayer.IsModal => false;
    bool IInputLayer.HitTest(Vector2 canvasPoint) => Raycast(canvasPoint) != null;
    bool IInputLayer.CapturesKeys => focusedField != null && focusedField.isFocused && focusedField.IsAlive();

    // A screen above took the press: the control lets go without a click.
    void IInputLayer.PointerCancelled()
    {
        var obj = pressedObject;
        var control = pressedControl;
        pressedObject = null;
        pressedControl = null;
        pointerHeld = false;
        if (!obj.IsAlive()) return;
        if (control.IsAlive()) control.PointerUp(this, CurrentWorld.Input.PointerPosition);
        foreach (var t in Triggers(obj)) Invoke(t, "onPointerUp", t.onPointerUp.Invoke);
    }

    // ---- hit testing ----

    /// <summary>Whether the pointer is over any raycast-target graphic of an active canvas.</summary>
    public bool IsPointerOverGameObject() => Raycast(CurrentWorld.Input.PointerPosition) != null;

    /// <summary>The topmost raycast-target graphic at a canvas point, or null.</summary>
    public Graphic Raycast(Vector2 canvasPoint)
    {
        Walk();
        for (int i = _walk.Count - 1; i >= 0; i--)
        {
            var e = _walk[i];
            if (e.Raycast && e.Frame.Contains(canvasPoint)) return e.Graphic;
        }
        return null;
    }

    /// <summary>Every raycast-target graphic at a canvas point, topmost first.</summary>
    public void RaycastAll(Vector2 canvasPoint, List<Graphic> into)
    {
        Walk();
        for (int i = _walk.Count - 1; i >= 0; i--)
        {
            var e = _walk[i];
            if (e.Raycast && e.Frame.Contains(canvasPoint)) into.Add(e.Graphic);
        }
    }

    // The topmost raycast target under the pointer for the hover (see _walkStamp).
    private Graphic HoverHit(Vector2 p)
    {
        var w = CurrentWorld;
        if (!_walkDrawn || w == null || _drawnFrame != w.Clock.FrameCount - 1) Walk();
        if (_hoverStamp == _walkStamp && p == _hoverPoint) return _hoverHit;
        _hoverHit = null;
        for (int i = _walk.Count - 1; i >= 0; i--)
        {
            var e = _walk[i];
            if (e.Raycast && e.Frame.Contains(p)) { _hoverHit = e.Graphic; break; }
        }
        _hoverStamp = _walkStamp;
        _hoverPoint = p;
        return _hoverHit;
    }

    /// <summary>Every visible graphic in drawing order (canvases by sorting order, then the hierarchy).</summary>
    public void CollectDrawItems(List<UIDrawItem> into)
    {
        Walk();
        var w = CurrentWorld;
        _walkDrawn = w != null;
        _drawnFrame = w?.Clock.FrameCount ?? -1;
        foreach (var e in _walk)
        {
            var c = e.Graphic.color;
            if (_tints.TryGetValue(e.Graphic, out var tint)) c = new Color(c.r * tint.r, c.g * tint.g, c.b * tint.b, c.a * tint.a);
            c = c.WithAlpha(c.a * e.Alpha);
            bool caret = focusedField != null && focusedField.isFocused && focusedField.textComponent == e.Graphic;
            into.Add(new UIDrawItem(e.Graphic, e.Frame, c, caret));
        }
    }

    private World CurrentWorld => _world ?? World.Current;

    private void Walk()
    {
        _walkStamp++;
        _walkDrawn = false;
        _walk.Clear();
        _tints.Clear();
        _sorted.Clear();
        foreach (var c in _canvases)
            if (c.isActiveAndEnabled && c.isRootCanvas) _sorted.Add(c);
        _sorted.Sort(static (a, b) => Canvas.DrawOrder(a, b));
        foreach (var c in _sorted) Visit(c.gameObject, UIFrame.Canvas, 1f, true, true);
    }

    private void Visit(GameObject g, in UIFrame parentFrame, float alpha, bool blocks, bool root)
    {
        if (!g.activeSelf || g.IsDestroyed) return;
        var canvas = g.GetComponent<Canvas>();
        if (canvas != null && !canvas.enabled) return;
        var frame = canvas != null ? UIFrame.Canvas : UILayout.Child(parentFrame, g);
        var comps = g.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            switch (comps[i])
            {
                case CanvasGroup grp when grp.enabled && !grp.IsDestroyed:
                    if (grp.ignoreParentGroups) { alpha = 1f; blocks = true; }
                    alpha *= grp.alpha;
                    blocks &= grp.blocksRaycasts;
                    break;
                case Selectable s when s.enabled && !s.IsDestroyed:
                    if (s is Slider slider) slider.UpdateVisuals();
                    if (s.targetGraphic != null) _tints[s.targetGraphic] = s.currentTint;
                    break;
            }
        }
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is Graphic gr && gr.enabled && !gr.IsDestroyed)
                _walk.Add(new Entry { Graphic = gr, Frame = frame, Alpha = alpha, Raycast = blocks && gr.raycastTarget });
        var children = g.transform.Children;
        for (int i = 0; i < children.Count; i++) Visit(children[i].gameObject, frame, alpha, blocks, false);
    }

    // ---- pointer events ----

    /// <summary>The nearest object at or above a graphic with an active control or trigger: it takes the pointer.</summary>
    public static GameObject HandlerOf(Graphic hit)
    {
        for (var t = hit?.transform; t != null; t = t.parent)
        {
            var comps = t.gameObject.Components;
            for (int i = 0; i < comps.Count; i++)
                if ((comps[i] is Selectable || comps[i] is EventTrigger) && comps[i].isActiveAndEnabled) return t.gameObject;
        }
        return null;
    }

    private static Selectable ControlOn(GameObject g)
    {
        if (g == null) return null;
        var comps = g.Components; // by index: a foreach over the interface boxes an enumerator (the hover asks every frame)
        for (int i = 0; i < comps.Count; i++) if (comps[i] is Selectable s && s.isActiveAndEnabled) return s;
        return null;
    }

    private void ProcessPointer(PointerView input, InputRouter router)
    {
        var p = input.Position;
        bool pressed = input.Pressed, released = input.Released && !input.Cancelled;
        if (pressed && released)
        {
            // Both in one frame: the state at the end tells which came last.
            if (input.Down) { Release(p); Press(p); }
            else { Press(p); Release(p); }
        }
        else if (pressed) Press(p);
        else if (released) Release(p);
        else if (input.Down && pressedControl.IsAlive() && pressedObject.IsAlive() && pressedObject.activeInHierarchy)
            pressedControl.PointerDrag(this, p);
        pointerHeld = input.Down;
        // Under a modal screen nothing of the interface is under the finger, nor while the world
        // holds the finger (a steering drag): a control passed over then is not lit, and the whole
        // interface is not laid out every frame of a race to find it.
        bool worldHolds = router.WorldOwnsPointer && router.WorldPointerDown;
        pointerOverControl = router.TopModal == null && !worldHolds ? ControlOn(HandlerOf(HoverHit(p))) : null;
    }

    private void Press(Vector2 p)
    {
        var handler = HandlerOf(Raycast(p));
        pressedObject = handler;
        pressedControl = ControlOn(handler);
        if (focusedField != null && focusedField != pressedControl) Unfocus(focusedField);
        if (handler == null) return;
        pressedControl?.PointerDown(this, p);
        foreach (var t in Triggers(handler)) Invoke(t, "onPointerDown", t.onPointerDown.Invoke);
    }

    private void Release(Vector2 p)
    {
        var obj = pressedObject;
        var control = pressedControl;
        pressedObject = null;
        pressedControl = null;
        if (!obj.IsAlive()) return;
        if (control.IsAlive()) control.PointerUp(this, p);
        foreach (var t in Triggers(obj)) Invoke(t, "onPointerUp", t.onPointerUp.Invoke);
        if (!obj.activeInHierarchy || HandlerOf(Raycast(p)) != obj) return;
        if (control.IsAlive() && control.isActiveAndEnabled) control.PointerClick(this);
        foreach (var t in Triggers(obj)) Invoke(t, "onPointerClick", t.onPointerClick.Invoke);
    }

    // A copy, so an action may add or remove components while the others run.
    private static List<EventTrigger> Triggers(GameObject g)
    {
        var list = new List<EventTrigger>(1);
        var comps = g.Components;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is EventTrigger t && t.isActiveAndEnabled) list.Add(t);
        return list;
    }

    // ---- keyboard ----

    private void ProcessKeys(InputState input, InputRouter router)
    {
        var f = focusedField;
        if (f == null || !router.KeysReach(this)) return;
        if (!f.IsAlive()) { focusedField = null; return; }
        if (!f.IsInteractable()) { Unfocus(f); return; }
        f.Type(this, input.TypedText, input.GetKeyDown(Key.Backspace), input.GetKeyDown(Key.Enter));
    }

    internal void Focus(InputField f)
    {
        if (focusedField == f) return;
        if (focusedField != null) Unfocus(focusedField);
        focusedField = f;
        f.isFocused = true;
    }

    internal void Unfocus(InputField f)
    {
        if (focusedField != f || f == null) return;
        focusedField = null;
        f.isFocused = false;
        Invoke(f, "onEndEdit", () => f.onEndEdit.Invoke(f.text));
    }

    /// <summary>Runs a control's actions; a failing action is reported like a failing component.</summary>
    internal void Invoke(Component owner, string what, Action action)
    {
        try { action(); }
        catch (Exception e) when (e is not ComponentException)
        {
            var w = CurrentWorld;
            if (w == null) throw;
            w.ReportException(e, owner, what);
        }
    }

    /// <summary>The same with an argument, so a caller can keep one delegate instead of making a closure per call.</summary>
    internal void Invoke<T>(Component owner, string what, Action<T> action, T arg)
    {
        try { action(arg); }
        catch (Exception e) when (e is not ComponentException)
        {
            var w = CurrentWorld;
            if (w == null) throw;
            w.ReportException(e, owner, what);
        }
    }
}
