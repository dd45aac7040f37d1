using System.Numerics;

namespace Wingrush.Engine.Tests;

/// <summary>
/// Screens stacked over the game: the topmost modal one owns each press, a screen's own gesture
/// ends when a modal one comes over it, a screen taken away while it holds the finger leaves the
/// finger with nobody until it lifts, and a focused text field gets the keys it keeps from the world.
/// </summary>
public class InputLayerStackTests
{
    /// <summary>A screen that logs what the router gives it, and whether it heard its gesture cancelled.</summary>
    private sealed class Screen : IWorldSystem, IInputLayer, IRunsWhilePaused
    {
        private readonly string _name;
        private readonly List<string> _log;
        public bool Modal;
        public Rect Area;
        public int InputOrder { get; }
        public Screen(string name, int order, Rect area, List<string> log) { _name = name; InputOrder = order; Area = area; _log = log; }
        public bool IsModal => Modal;
        public bool HitTest(Vector2 p) => Area.Contains(p);
        public void PointerCancelled() => _log.Add($"{_name}:told");
        public void Tick(World world, FramePhase phase)
        {
            if (phase != FramePhase.Input) return;
            var v = world.Router.PointerFor(this);
            if (v.Pressed) _log.Add($"{_name}:press");
            if (v.Released) _log.Add(v.Cancelled ? $"{_name}:cancel" : $"{_name}:release");
            if (world.Router.KeyDown(this, Key.Enter)) _log.Add($"{_name}:Enter");
        }
    }

    private sealed class WorldProbe : Component
    {
        public List<string> Log;
        protected internal override void Update()
        {
            if (Input.GetMouseButtonDown(0)) Log.Add("world:press");
            else if (Input.GetMouseButtonUp(0)) Log.Add(World.Current.Router.WorldPointerCancelled ? "world:cancel" : "world:release");
            if (Input.GetKeyDown(Key.Enter)) Log.Add("world:Enter");
            if (Input.inputString.Length > 0) Log.Add("world:typed " + Input.inputString);
        }
    }

    private sealed class Stack : IDisposable
    {
        public readonly UiTestWorld Ui = new();
        public readonly List<string> Log = new();
        public readonly Screen Ad, Dialog, Banner;

        public Stack()
        {
            Ad = new Screen("ad", 3000, default, Log);
            Dialog = new Screen("dialog", 2000, default, Log);
            Banner = new Screen("banner", 500, new Rect(0, 0, 1080, 200), Log);
            foreach (var s in new[] { Dialog, Ad, Banner }) Ui.World.AddSystem(s);
            new GameObject("world").AddComponent<WorldProbe>().Log = Log;
            Ui.Host.Step();
        }

        public InputState Input => Ui.Host.Input;
        public void Step() => Ui.Host.Step();
        public string Said() { var s = string.Join(' ', Log); Log.Clear(); return s; }
        public void Dispose() => Ui.Dispose();
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void With_two_modal_screens_up_the_topmost_owns_the_press_and_the_keys(bool dialogFirst)
    {
        using var s = new Stack();
        // Whichever came up first, the higher one owns everything while both are up.
        (dialogFirst ? s.Dialog : s.Ad).Modal = true;
        s.Step();
        (dialogFirst ? s.Ad : s.Dialog).Modal = true;
        s.Step();
        s.Said();
        Assert.Same(s.Ad, s.Ui.World.Router.TopModal);
        s.Input.PointerPress(540, 100); s.Step();
        s.Input.PointerRelease(540, 100); s.Step();
        s.Input.KeyDown(Key.Enter); s.Step(); s.Input.KeyUp(Key.Enter); s.Step();
        Assert.Equal("ad:press ad:release ad:Enter", s.Said());

        // The ad goes: the dialog beneath has the next press.
        s.Ad.Modal = false;
        s.Step();
        s.Input.PointerPress(540, 100); s.Step();
        s.Input.PointerRelease(540, 100); s.Step();
        Assert.Equal("dialog:press dialog:release", s.Said());
    }

    [Fact]
    public void A_screens_own_gesture_ends_unclicked_when_a_modal_screen_comes_over_it()
    {
        using var s = new Stack();
        s.Input.PointerPress(540, 100); s.Step();
        Assert.Equal("banner:press", s.Said());
        s.Dialog.Modal = true;
        s.Step();
        Assert.Equal("banner:told banner:cancel", s.Said());
        // The finger lifting, and a press after it while the dialog is still up, are the dialog's business.
        s.Input.PointerRelease(540, 100); s.Step();
        Assert.Equal("", s.Said());
        s.Input.PointerPress(540, 100); s.Step();
        Assert.Equal("dialog:press", s.Said());
    }

    [Fact]
    public void A_screen_taken_away_while_it_holds_the_finger_leaves_it_with_nobody_until_it_lifts()
    {
        using var s = new Stack();
        s.Input.PointerPress(540, 100); s.Step();
        Assert.Equal("banner:press", s.Said());
        s.Ui.World.Router.RemoveLayer(s.Banner);
        s.Step();
        Assert.Null(s.Ui.World.Router.PointerOwner);
        // The rest of that gesture is no one's: the world does not get a press it never saw begin.
        s.Input.PointerMove(540, 900); s.Step();
        s.Input.PointerRelease(540, 900); s.Step();
        Assert.Equal("", s.Said());
        // The next press, on the banner's old place, is the world's now.
        s.Input.PointerPress(540, 100); s.Step();
        s.Input.PointerRelease(540, 100); s.Step();
        Assert.Equal("world:press world:release", s.Said());
    }

    [Fact]
    public void A_focused_text_field_gets_the_typing_and_enter_that_it_keeps_from_the_world()
    {
        using var s = new Stack();
        var field = UI.CreateInputField(s.Ui.Canvas.transform, "field", "");
        field.GetComponent<UIRect>().SetPoint(Vector2.Zero, new Vector2(540, 600), new Vector2(600, 120));
        var ended = new List<string>();
        field.onEndEdit.AddListener(t => ended.Add(t));
        s.Step();
        s.Input.PointerPress(540, 600); s.Step();
        s.Input.PointerRelease(540, 600); s.Step();
        Assert.True(field.isFocused);

        s.Input.Type('1'); s.Input.Type('2'); s.Step();
        s.Input.KeyDown(Key.Right); s.Step();
        Assert.Equal("12", field.text);
        Assert.False(s.Ui.World.Router.WorldPointerDown); // the arrow is the field's: no steering made up
        s.Input.KeyUp(Key.Right); s.Step();
        s.Input.KeyDown(Key.Enter); s.Step(); s.Input.KeyUp(Key.Enter); s.Step();
        Assert.Equal(new[] { "12" }, ended);
        Assert.False(field.isFocused);
        Assert.Equal("", s.Said()); // the world heard none of it

        // With the edit over, the keys are the world's again.
        s.Input.Type('3'); s.Input.KeyDown(Key.Enter); s.Step();
        Assert.Equal("12", field.text);
        Assert.Contains("world:Enter", s.Log);
        Assert.Contains("world:typed 3", s.Log);
    }

    // Up, Down, Space and Enter (the keys players try first to start) hold the world's finger
    // still; the steering keys drag it.
    [Theory]
    [InlineData(Key.Up, 0)]
    [InlineData(Key.Down, 0)]
    [InlineData(Key.Space, 0)]
    [InlineData(Key.Enter, 0)]
    [InlineData(Key.Left, -1)]
    [InlineData(Key.A, -1)]
    [InlineData(Key.Right, 1)]
    [InlineData(Key.D, 1)]
    public void Keys_held_by_the_world_put_its_finger_down_and_the_steering_ones_drag_it(Key key, int direction)
    {
        using var host = new HeadlessHost();
        var r = host.World.Router;
        host.Input.KeyDown(key);
        host.Step();
        Assert.True(r.WorldPointerPressed);
        Assert.True(r.WorldPointerFromKeys);
        float x0 = r.WorldPointerPosition.X;
        host.Run(10);
        Assert.True(r.WorldPointerDown);
        Assert.Equal(direction, MathF.Sign(r.WorldPointerPosition.X - x0));
        host.Input.KeyUp(key);
        host.Step();
        Assert.True(r.WorldPointerReleased);
        Assert.False(r.WorldPointerCancelled);
    }
}
