using System.Numerics;

namespace Wingrush.Engine;

/// <summary>
/// The keyboard's (and the gamepad's) way through the interface. While a <see cref="FocusScope"/>
/// shows, this layer takes the keys (the game world gets none, so arrows move the focus instead of
/// steering): Tab and Down/Right go to the next control in reading order (rows top to bottom,
/// left to right), Up/Left to the previous one, Enter and Space press the focused control, Esc runs
/// the scope's back action (or presses its back control, only while that shows). The scope drawn
/// on top answers: a panel that opens beneath a higher one (a results card under the pause card)
/// waits until it is on top. A focused text field keeps its keys.
/// </summary>
public sealed class KeyboardFocus : IWorldSystem, IInputLayer
{
    /// <summary>Just under the interface, so a focused text field keeps the keys.</summary>
    public const int LayerOrder = EventSystem.LayerOrder - 1;
    /// <summary>Controls whose centres are closer than this in height share a row.</summary>
    public const float RowTolerance = 60f;

    private readonly List<FocusScope> _scopes = new();
    private readonly List<Selectable> _order = new();
    private readonly List<Selectable> _found = new();
    // Made once: sorting with a method group would make a new delegate every frame.
    private static readonly Comparison<Selectable> ByReadingOrder = ReadingOrder;
    private long _activations;
    private World _world;

    /// <summary>The control with the focus now, or null when no scope shows.</summary>
    public Selectable focused { get; private set; }

    /// <summary>
    /// The scope that answers the keys now, or null: the highest layer, then the one drawn on top
    /// (its canvas's place among the canvases, then its place in that canvas), then the newest.
    /// </summary>
    public FocusScope ActiveScope
    {
        get
        {
            FocusScope top = null;
            foreach (var s in _scopes)
                if (s.IsAlive() && s.isActiveAndEnabled && (top == null || Above(s, top))) top = s;
            return top;
        }
    }

    private static bool Above(FocusScope a, FocusScope b)
    {
        if (a.layer != b.layer) return a.layer > b.layer;
        int drawn = DrawOrder(a.transform, b.transform);
        return drawn != 0 ? drawn > 0 : a.activatedAt > b.activatedAt;
    }

    /// <summary>
    /// Which of two interface objects draws later (on top): positive for <paramref name="a"/>. Root
    /// canvases draw by sorting order, then by when they became active; within a canvas a child
    /// draws after its parent and a later sibling's subtree after an earlier one's.
    /// </summary>
    public static int DrawOrder(Transform a, Transform b)
    {
        if (a == b) return 0;
        var ca = RootCanvas(a);
        var cb = RootCanvas(b);
        if (ca != cb)
        {
            if (ca == null || cb == null) return ca == null ? -1 : 1;
            return Canvas.DrawOrder(ca, cb);
        }
        int da = Depth(a), db = Depth(b);
        var x = a;
        var y = b;
        while (da > db) { x = x.parent; da--; }
        while (db > da) { y = y.parent; db--; }
        if (x == y) return a == x ? -1 : 1; // one holds the other: the inner one draws on top
        while (x.parent != y.parent) { x = x.parent; y = y.parent; }
        var siblings = x.parent?.Children;
        if (siblings == null) return 0; // two roots outside any canvas: no drawing order
        for (int i = 0; i < siblings.Count; i++)
        {
            if (siblings[i] == x) return -1;
            if (siblings[i] == y) return 1;
        }
        return 0;
    }

    private static Canvas RootCanvas(Transform t)
    {
        Canvas root = null;
        for (; t != null; t = t.parent)
        {
            var c = t.gameObject.GetComponent<Canvas>();
            if (c != null) root = c;
        }
        return root;
    }

    private static int Depth(Transform t)
    {
        int d = 0;
        for (; t.parent != null; t = t.parent) d++;
        return d;
    }

    internal void Push(FocusScope s)
    {
        s.activatedAt = ++_activations;
        if (!_scopes.Contains(s)) _scopes.Add(s);
    }

    internal void Remove(FocusScope s) => _scopes.Remove(s);

    int IInputLayer.InputOrder => LayerOrder;
    bool IInputLayer.IsModal => false;
    bool IInputLayer.HitTest(Vector2 canvasPoint) => false;
    bool IInputLayer.CapturesKeys => ActiveScope != null;

    public bool TicksIn(FramePhase phase) => phase == FramePhase.Input;

    public void Tick(World world, FramePhase phase)
    {
        if (phase != FramePhase.Input) return;
        _world = world;
        var scope = ActiveScope;
        if (scope == null) { focused = null; return; }
        Collect(scope);
        if (!_order.Contains(focused)) focused = Start(scope);
        var router = world.Router;
        if (!router.KeysReach(this)) return;

        if (router.KeyDown(this, Key.Escape) || (scope.alsoBack != Key.None && router.KeyDown(this, scope.alsoBack))) { Back(scope); return; }
        if (focused != null && (router.KeyDown(this, Key.Enter) || router.KeyDown(this, Key.Space))) { Submit(focused); return; }
        if (_order.Count == 0) return;
        if (router.KeyDown(this, Key.Tab)) Move(+1, Axis.Order);
        else if (router.KeyDown(this, Key.Down)) Move(+1, Axis.Vertical);
        else if (router.KeyDown(this, Key.Up)) Move(-1, Axis.Vertical);
        else if (router.KeyDown(this, Key.Right)) Move(+1, Axis.Horizontal);
        else if (router.KeyDown(this, Key.Left)) Move(-1, Axis.Horizontal);
        scope.remembered = focused;
    }

    /// <summary>Gives a control the focus (a scene's choice, or a test's).</summary>
    public void Focus(Selectable s) { focused = s; var scope = ActiveScope; if (scope != null) scope.remembered = s; }

    /// <summary>The focused control's bounds on the canvas, for drawing its ring.</summary>
    public bool TryGetFocusRect(out Rect rect)
    {
        rect = default;
        if (!focused.IsAlive() || !focused.gameObject.activeInHierarchy || ActiveScope == null) return false;
        rect = UIRect.Of(focused.gameObject).worldRect;
        return true;
    }

    private Selectable Start(FocusScope scope)
    {
        if (scope.remembered != null && _order.Contains(scope.remembered)) return scope.remembered;
        if (scope.firstSelected != null && _order.Contains(scope.firstSelected)) return scope.firstSelected;
        return _order.Count > 0 ? _order[0] : null;
    }

    private void Collect(FocusScope scope)
    {
        _order.Clear();
        scope.gameObject.GetComponentsInChildren(_found);
        foreach (var s in _found)
            if (s.IsInteractable() && s.gameObject.activeInHierarchy && NotInInnerScope(s, scope)) _order.Add(s);
        _found.Clear();
        _order.Sort(ByReadingOrder);
    }

    // A panel inside the scope with a scope of its own answers for its controls when it shows.
    private static bool NotInInnerScope(Selectable s, FocusScope scope)
    {
        for (var t = s.transform; t != null && t != scope.transform; t = t.parent)
            if (t.gameObject.GetComponent<FocusScope>() is { } inner && inner != scope && inner.isActiveAndEnabled) return false;
        return true;
    }

    private static Vector2 Centre(Selectable s) => UIRect.Of(s.gameObject).worldRect.center;

    private static int ReadingOrder(Selectable a, Selectable b)
    {
        Vector2 ca = Centre(a), cb = Centre(b);
        if (MathF.Abs(ca.Y - cb.Y) > RowTolerance) return cb.Y.CompareTo(ca.Y); // higher first (y up)
        return ca.X.CompareTo(cb.X);
    }

    private enum Axis { Order, Vertical, Horizontal }

    private void Move(int direction, Axis axis)
    {
        int at = focused == null ? -1 : _order.IndexOf(focused);
        if (axis == Axis.Order || at < 0) { focused = _order[((at + direction) % _order.Count + _order.Count) % _order.Count]; return; }
        var from = Centre(focused);
        Selectable best = null;
        float bestScore = float.MaxValue;
        foreach (var s in _order)
        {
            if (s == focused) continue;
            var d = Centre(s) - from;
            // Down is towards smaller y on the canvas; keep to the asked side, prefer straight ahead.
            float ahead = axis == Axis.Vertical ? -d.Y * direction : d.X * direction;
            float aside = axis == Axis.Vertical ? MathF.Abs(d.X) : MathF.Abs(d.Y);
            if (ahead <= (axis == Axis.Vertical ? RowTolerance : 1f)) continue;
            if (axis == Axis.Horizontal && aside > RowTolerance) continue;
            float score = ahead + aside * 2f;
            if (score < bestScore) { bestScore = score; best = s; }
        }
        // Nothing that way: the next or previous control in reading order, so every control is reachable.
        focused = best ?? _order[((at + direction) % _order.Count + _order.Count) % _order.Count];
    }

    private void Submit(Selectable s)
    {
        var es = _world.Service<EventSystem>();
        switch (s)
        {
            case Button b: b.PointerClick(es); break;
            case InputField f: f.ActivateInputField(); break;
        }
    }

    // Apart from Tick: a lambda there capturing the scope would cost an allocation every frame.
    private void Back(FocusScope scope)
    {
        var control = scope.backControl;
        if (control == null) { Run(() => scope.onBack.Invoke(), scope, "onBack"); return; }
        if (control.IsAlive() && control.IsInteractable() && control.gameObject.activeInHierarchy) Submit(control);
    }

    private void Run(Action a, FocusScope scope, string what)
    {
        try { a(); }
        catch (Exception e) { _world.ReportException(e, scope, what); }
    }
}
