/*
 * Feeds keys, gamepad buttons and stick positions to a headless host frame by frame, then checks
 * which control has the focus and which keys still reach the world. Panel builds the six-button
 * screen, Key sends a full press and release, and Focus fetches the service under test. Button
 * clicks and the back event write to a shared log, so its order shows what was pressed. Tests that
 * call Panel must dispose the world it returns. The gamepad tests use a bare host, where no panel
 * takes the keys before the Router reports them.
 */
using System.Numerics;

namespace Wingrush.Engine.Tests;

public class KeyboardFocusTests
{
    /// <summary>A panel of six buttons in two rows of three, with its scope.</summary>
    private static (UiTestWorld w, FocusScope scope, Button[] b, List<string> log) Panel(int firstSelected = -1)
    {
        var w = new UiTestWorld();
        var log = new List<string>();
        var panel = w.Box("Panel", 540, 960, 1080, 1920);
        var names = new[] { "A", "B", "C", "D", "E", "F" };
        var b = new Button[6];
        // Columns sit at x 240, 540 and 840, rows at y 1200 and 900. With y upwards, A B C lie
        // above D E F; E, for i = 4, is at (540, 900).
        for (int i = 0; i < 6; i++) b[i] = w.ButtonAt(names[i], 240 + i % 3 * 300, 1200 - i / 3 * 300, 200, 120, log, panel.transform);
        var scope = panel.gameObject.AddComponent<FocusScope>();
        // The default of -1 leaves firstSelected unset, and the focus then starts at A.
        if (firstSelected >= 0) scope.firstSelected = b[firstSelected];
        scope.onBack.AddListener(() => log.Add("back"));
        // The focus gets its starting control in this frame. Cases without keys read it straight
        // afterwards.
        w.Host.Step();
        return (w, scope, b, log);
    }

    /// <summary>
    /// Press and release get a frame each, so that Right three times counts as three presses. The
    /// method shares its name with the key type, which is why expressions spell out
    /// Wingrush.Engine.Key while plain Key still works as a parameter type.
    /// </summary>
    private static void Key(UiTestWorld w, Key k) { w.Host.Input.KeyDown(k); w.Host.Step(); w.Host.Input.KeyUp(k); w.Host.Step(); }

    private static KeyboardFocus Focus(UiTestWorld w) => w.World.Service<KeyboardFocus>();

    [Theory]
    [InlineData(-1, new[] { Wingrush.Engine.Key.Tab }, "B")]
    [InlineData(-1, new Key[0], "A")]                                        // no choice: the first in reading order
    [InlineData(4, new Key[0], "E")]
    [InlineData(-1, new[] { Wingrush.Engine.Key.Tab, Wingrush.Engine.Key.Tab }, "C")]
    [InlineData(-1, new[] { Wingrush.Engine.Key.Right, Wingrush.Engine.Key.Right, Wingrush.Engine.Key.Right }, "D")] // past the row's end: the next row
    [InlineData(-1, new[] { Wingrush.Engine.Key.Down }, "D")]
    [InlineData(1, new[] { Wingrush.Engine.Key.Down }, "E")]                  // straight down
    [InlineData(4, new[] { Wingrush.Engine.Key.Up, Wingrush.Engine.Key.Left }, "A")]
    [InlineData(0, new[] { Wingrush.Engine.Key.Up }, "F")]                   // nothing above: back round in reading order
    [InlineData(5, new[] { Wingrush.Engine.Key.Tab }, "A")]                  // Tab wraps
    public void Arrows_and_tab_move_the_focus_through_the_panel(int first, Key[] keys, string expected)
    {
        var (w, _, b, _) = Panel(first);
        using (w)
        {
            // Moves add up from the starting control: from E, Up leads to B and Left then leads to
            // A.
            foreach (var k in keys) Key(w, k);
            // The null-conditional makes a missing focus fail as a plain mismatch instead of an
            // exception.
            Assert.Equal(expected, Focus(w).focused?.name);
        }
    }

    [Fact]
    public void Enter_and_space_press_the_focused_control_and_escape_goes_back()
    {
        var (w, _, b, log) = Panel(1);
        using (w)
        {
            Key(w, Wingrush.Engine.Key.Enter);
            Key(w, Wingrush.Engine.Key.Right);
            Key(w, Wingrush.Engine.Key.Space);
            Key(w, Wingrush.Engine.Key.Escape);
            // Enter clicks B, where the focus started, Right moves on without a click, Space
            // clicks C, and Escape raises onBack.
            Assert.Equal(new[] { "B", "C", "back" }, log);
            // Escape ran the back listener but left the focus on C, so the reported rectangle is
            // that of the third button.
            Assert.True(Focus(w).TryGetFocusRect(out var r));
            Assert.Equal(UIRect.Of(b[2].gameObject).worldRect, r);
        }
    }

    [Fact]
    public void A_control_that_cannot_be_pressed_is_skipped_and_the_newest_panel_answers()
    {
        var (w, scope, b, log) = Panel();
        using (w)
        {
            // With B disabled, Tab from A has to land on C.
            b[1].interactable = false;
            Key(w, Wingrush.Engine.Key.Tab);
            Assert.Equal("C", Focus(w).focused.name);

            var dialog = w.Box("Dialog", 540, 400, 600, 300);
            var yes = w.ButtonAt("Yes", 540, 400, 300, 120, log, dialog.transform);
            var inner = dialog.gameObject.AddComponent<FocusScope>();
            // Closing the dialog from its own back event deactivates its scope, which hands the
            // keys back to the panel underneath.
            inner.onBack.AddListener(() => { log.Add("close"); dialog.gameObject.SetActive(false); });
            w.Host.Step();
            Assert.Same(inner, Focus(w).ActiveScope);
            Assert.Equal("Yes", Focus(w).focused.name);
            // Only the newest scope hears Escape: the log below holds "close" and no "back" from
            // the panel.
            Key(w, Wingrush.Engine.Key.Escape);
            Assert.Same(scope, Focus(w).ActiveScope);
            Key(w, Wingrush.Engine.Key.Enter);
            Assert.Equal(new[] { "close", "C" }, log); // the panel's focus was kept
        }
    }

    [Fact]
    public void While_a_panel_answers_the_keys_the_world_gets_none_and_without_one_it_gets_them_all()
    {
        var (w, scope, _, _) = Panel();
        using (w)
        {
            // The key is held while the Router is asked, since WorldKey reports a held key and the
            // Key helper would already have let go.
            w.Host.Input.KeyDown(Wingrush.Engine.Key.Right); w.Host.Step();
            Assert.False(w.World.Router.WorldKey(Wingrush.Engine.Key.Right));
            Assert.False(w.World.Router.WorldPointerDown); // no steering drag made up either
            // Letting go here makes the second half begin with a fresh press.
            w.Host.Input.KeyUp(Wingrush.Engine.Key.Right); w.Host.Step();

            scope.gameObject.SetActive(false);
            // The focus is dropped during a frame, so the change of scope needs this step before
            // it can be seen.
            w.Host.Step();
            Assert.Null(Focus(w).focused);
            w.Host.Input.KeyDown(Wingrush.Engine.Key.Right); w.Host.Step();
            Assert.True(w.World.Router.WorldKey(Wingrush.Engine.Key.Right));
        }
    }

    [Fact]
    public void A_focused_text_field_keeps_its_keys()
    {
        var (w, _, _, log) = Panel();
        using (w)
        {
            // The field lies directly on the canvas, outside the panel. The panel's scope stays
            // active with A focused, so an Enter that slipped through would log "A".
            var field = UI.CreateInputField(w.Canvas.transform, "Entry", "level");
            field.GetComponent<UIRect>().SetPoint(Vector2.Zero, new Vector2(540, 300), new Vector2(400, 120));
            w.Host.Step();
            field.ActivateInputField();
            w.Host.Step();
            Key(w, Wingrush.Engine.Key.Enter);
            Assert.Empty(log); // Enter ended the edit instead of pressing the focused button
        }
    }

    [Theory]
    [InlineData(GamepadButton.A, Wingrush.Engine.Key.Enter)]
    [InlineData(GamepadButton.B, Wingrush.Engine.Key.Escape)]
    [InlineData(GamepadButton.Start, Wingrush.Engine.Key.P)]
    [InlineData(GamepadButton.DPadLeft, Wingrush.Engine.Key.Left)]
    [InlineData(GamepadButton.DPadDown, Wingrush.Engine.Key.Down)]
    public void Gamepad_buttons_hold_the_keys_they_stand_for(GamepadButton pad, Key key)
    {
        using var host = new HeadlessHost();
        host.Input.GamepadDown(pad); host.Step();
        // WorldKeyDown is true in the frame of the press, so it is read before any further step.
        Assert.True(host.World.Router.WorldKeyDown(key));
        // Keyboard and gamepad hold the same key separately. It goes up when the last holder lets
        // go, here the pad two lines further down.
        host.Input.KeyDown(key); host.Input.KeyUp(key); host.Step(); // the keyboard letting go of the same key
        Assert.True(host.World.Router.WorldKey(key));
        host.Input.GamepadUp(pad); host.Step();
        Assert.False(host.World.Router.WorldKey(key));
        Assert.True(host.World.Router.WorldKeyUp(key));
    }

    [Fact]
    public void The_stick_holds_an_arrow_past_half_way_and_lets_go_only_well_back()
    {
        using var host = new HeadlessHost();
        var r = host.World.Router;
        // The stick keeps y at 0 and runs one frame per value, so each assertion sees the effect
        // of a single move.
        void Stick(float x) { host.Input.GamepadStick(x, 0f); host.Step(); }
        Stick(0.4f); Assert.False(r.WorldKey(Wingrush.Engine.Key.Right));
        Stick(0.6f); Assert.True(r.WorldKeyDown(Wingrush.Engine.Key.Right));
        // The same 0.4 that did not press the arrow earlier now keeps it held. The gap between
        // pressing and releasing stops a stick resting near half way from flickering.
        Stick(0.4f); Assert.True(r.WorldKey(Wingrush.Engine.Key.Right));
        Stick(0.2f); Assert.False(r.WorldKey(Wingrush.Engine.Key.Right));
        Stick(-0.9f); Assert.True(r.WorldKey(Wingrush.Engine.Key.Left));
        // A jump from one side to the other within a frame must release Left as well as press
        // Right.
        Stick(0.9f); Assert.True(r.WorldKey(Wingrush.Engine.Key.Right)); Assert.False(r.WorldKey(Wingrush.Engine.Key.Left));
        // The button is queued without a step of its own. Stick(0f) then runs the frame in which
        // the stick lets go while the d-pad takes over.
        host.Input.GamepadDown(GamepadButton.DPadRight); Stick(0f);
        Assert.True(r.WorldKey(Wingrush.Engine.Key.Right)); // the d-pad still holds it
        // A reading that is not a number must not release a key that the d-pad holds.
        Stick(float.NaN);
        Assert.True(r.WorldKey(Wingrush.Engine.Key.Right));
    }

    [Fact]
    public void A_stick_held_to_one_side_steers_like_the_arrow_key()
    {
        using var host = new HeadlessHost();
        // The position is sent once and stays in force through the frames that follow, as with a
        // stick held still.
        host.Input.GamepadStick(1f, 0f);
        host.Step();
        Assert.True(host.World.Router.WorldPointerDown);
        // The flag tells a pointer made up from keys or stick apart from a real one.
        Assert.True(host.World.Router.WorldPointerFromKeys);
        float x0 = host.World.Router.WorldPointerPosition.X;
        host.Run(10);
        Assert.True(host.World.Router.WorldPointerPosition.X > x0);
        host.Input.GamepadStick(0f, 0f); host.Step();
        // Centring the stick ends the made-up drag with a release, as lifting a finger would.
        Assert.True(host.World.Router.WorldPointerReleased);
    }
}
