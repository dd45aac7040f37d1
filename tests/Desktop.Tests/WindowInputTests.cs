/*
 * Checks how WindowInput turns raw window events into the key, pointer and text state that game
 * steps see, using a fake window in place of a real one. A test queues events or sets held states
 * on ScriptedWindow, then calls Rig.Frame, which collects the window's input and advances the
 * stepper by the frame's time. One frame may owe no step, one or several, so the Steps hook counts
 * presses and releases after each step and the tests compare those counts with what was scripted.
 * Events and held states are independent here, and a test must script both to imitate a key or
 * button that stays down.
 */
using System.Numerics;
using Raylib_cs;
using Wingrush.Engine;

namespace Wingrush.Desktop.Tests;

public class WindowInputTests
{
    /// <summary>A window whose queues and states a test writes, as raylib would have them at a frame.</summary>
    private sealed class ScriptedWindow : IWindowInputSource
    {
        /// <summary>
        /// Key presses come as a queue but releases do not: a key's release can be learnt solely
        /// from its absence in Down. Tap leaves Down untouched, so to WindowInput the key is
        /// already up when its press is read.
        /// </summary>
        public readonly Queue<KeyboardKey> Pressed = new();
        public readonly HashSet<KeyboardKey> Down = new();
        public readonly Queue<int> Chars = new();
        /// <summary>
        /// Carries its own position for each change, so a click can lie somewhere other than Mouse.
        /// ButtonDown does not follow this queue; a test sets it separately.
        /// </summary>
        public readonly Queue<(bool Down, Vector2 Where)> Button = new();
        public bool ButtonDown;
        public Vector2 Mouse { get; set; } = new(10f, 10f);

        /// <summary>A key pressed and let go since the last frame.</summary>
        public void Tap(KeyboardKey k) => Pressed.Enqueue(k);

        /// <summary>A click since the last frame, with its own press and release events.</summary>
        public void Click(Vector2 at) { Button.Enqueue((true, at)); Button.Enqueue((false, at)); }

        public Vector2 MousePosition => Mouse;
        public bool IsKeyDown(KeyboardKey key) => Down.Contains(key);
        /// <summary>
        /// An empty queue answers Null, and NextCharPressed answers 0, which is how a caller
        /// draining the queue knows to stop.
        /// </summary>
        public KeyboardKey NextKeyPressed() => Pressed.TryDequeue(out var k) ? k : KeyboardKey.Null;
        public int NextCharPressed() => Chars.TryDequeue(out int c) ? c : 0;
        public bool IsLeftButtonDown => ButtonDown;
        public bool NextLeftButtonChange(out bool down, out Vector2 where)
        {
            // On an empty queue e is the default (false, zero vector), so the out values mean
            // something only when the result is true.
            bool any = Button.TryDequeue(out var e);
            (down, where) = e;
            return any;
        }
        /// <summary>
        /// With no gamepad, what the steps see comes from the scripted keys and mouse alone.
        /// </summary>
        public bool GamepadAvailable => false;
        public bool IsGamepadButtonPressed(Raylib_cs.GamepadButton button) => false;
        public bool IsGamepadButtonReleased(Raylib_cs.GamepadButton button) => false;
        public float GamepadAxisMovement(GamepadAxis axis) => 0f;
    }

    /// <summary>What each game step saw of the input, as the host steps it.</summary>
    private sealed class Steps : IFrameHook
    {
        /// <summary>
        /// Counted per step, not per frame: a press flag that stayed set for two steps would count
        /// twice, and two presses merged into one step would count once.
        /// </summary>
        public int KeyPresses, KeyReleases, Clicks, ClickReleases, StepsRun;
        public readonly List<Vector2> PressedAt = new();
        public readonly List<Vector2> ReleasedAt = new();
        public bool PressedAndReleasedInOneStep;
        public Key Watched = Key.P;

        public void BeforeStep(World world, long frame) { }
        public void AfterStep(World world, long frame)
        {
            var input = world.Input;
            StepsRun++;
            if (input.GetKeyDown(Watched)) KeyPresses++;
            if (input.GetKeyUp(Watched)) KeyReleases++;
            if (input.PointerPressed) { Clicks++; PressedAt.Add(input.PointerPosition); }
            if (input.PointerReleased) { ClickReleases++; ReleasedAt.Add(input.PointerPosition); }
            // Latches: once one step shows both edges of the key or of the pointer, it stays true
            // for the rest of the test.
            if ((input.GetKeyDown(Watched) && input.GetKeyUp(Watched)) || (input.PointerPressed && input.PointerReleased))
                PressedAndReleasedInOneStep = true;
        }
    }

    private sealed class Rig : IDisposable
    {
        public readonly HeadlessHost Host = new();
        public readonly ScriptedWindow Window = new();
        public readonly WindowInput Input;
        public readonly Steps Seen = new();
        /// <summary>
        /// A 540 by 960 window gives two canvas pixels per window pixel with y flipped, so window
        /// (x, y) is canvas (2x, 2(960 - y)): (100, 100) becomes (200, 1720).
        /// </summary>
        public readonly CanvasLayout Layout = CanvasLayout.Fit(540, 960);
        private readonly GameStepper _stepper;

        public Rig()
        {
            Input = new WindowInput(Window);
            _stepper = new GameStepper(Host.World, new List<IFrameHook> { Input, Seen }, 0f);
        }

        /// <summary>One drawn frame of <paramref name="seconds"/>, as the host runs it: read the window, then the steps it owes.</summary>
        public void Frame(double seconds)
        {
            // Collect has to come before Advance, or the steps of this frame would run without the
            // input that arrived since the last one.
            Input.Collect(Host.Input, Layout);
            _stepper.Advance(seconds);
        }

        public void Dispose() => Host.Dispose();
    }

    // Frame rates from a 144 Hz screen (frames that run no step) to the slowest the game keeps up with (4 steps a frame).
    public static TheoryData<double> FrameRates => new() { 144, 60, 30, 15 };

    [Theory]
    [MemberData(nameof(FrameRates))]
    public void Ten_taps_between_frames_are_ten_presses_each_in_one_step_then_released(double fps)
    {
        using var rig = new Rig();
        for (int frame = 0; frame < 200; frame++)
        {
            // Taps fall on frames 5, 25 and so on to 185, ten in all. At 144 frames a second, 20
            // frames are about 8 steps, enough for one tap to be pressed and released before the
            // next.
            if (frame % 20 == 5) rig.Window.Tap(KeyboardKey.P);
            rig.Frame(1.0 / fps);
        }
        Assert.Equal(10, rig.Seen.KeyPresses);
        Assert.Equal(10, rig.Seen.KeyReleases);
        Assert.False(rig.Seen.PressedAndReleasedInOneStep, "a tap's press and release in the same step");
        Assert.False(rig.Host.Input.GetKey(Key.P));
    }

    [Theory]
    [MemberData(nameof(FrameRates))]
    public void Ten_clicks_between_frames_are_ten_presses_where_they_were_clicked(double fps)
    {
        using var rig = new Rig();
        for (int frame = 0; frame < 200; frame++)
        {
            // Each click has its own x (275, 295, up to 455) while Mouse stays at (10, 10), so a
            // position taken from the mouse instead of the event would show.
            if (frame % 20 == 5) rig.Window.Click(new Vector2(270f + frame, 240f));
            rig.Frame(1.0 / fps);
        }
        Assert.Equal(10, rig.Seen.Clicks);
        Assert.Equal(10, rig.Seen.ClickReleases);
        Assert.False(rig.Seen.PressedAndReleasedInOneStep, "a click's press and release in the same step");
        // Window (275, 240) is canvas (550, 1440): 2 canvas pixels a window pixel, y up.
        Assert.Equal(new Vector2(550f, 1440f), rig.Seen.PressedAt[0]);
        // Compares the lists in order, so each release must land exactly where its own press did.
        Assert.Equal(rig.Seen.PressedAt, rig.Seen.ReleasedAt);
        Assert.False(rig.Host.Input.PointerDown);
    }

    [Fact]
    public void Two_taps_and_two_clicks_within_one_frame_are_two_of_each()
    {
        using var rig = new Rig();
        rig.Frame(1.0 / 60);
        rig.Window.Tap(KeyboardKey.P);
        rig.Window.Tap(KeyboardKey.P);
        rig.Window.Click(new Vector2(100f, 100f));
        rig.Window.Click(new Vector2(200f, 100f));
        // Ten frames leave steps to spread the queued events over, since a step can show at most
        // one press of the same key.
        for (int frame = 0; frame < 10; frame++) rig.Frame(1.0 / 60);
        Assert.Equal((2, 2), (rig.Seen.KeyPresses, rig.Seen.KeyReleases));
        Assert.Equal((2, 2), (rig.Seen.Clicks, rig.Seen.ClickReleases));
        Assert.Equal(new[] { new Vector2(200f, 1720f), new Vector2(400f, 1720f) }, rig.Seen.PressedAt);
    }

    [Fact]
    public void A_held_key_and_button_are_one_press_and_one_release_however_many_steps_they_span()
    {
        using var rig = new Rig();
        rig.Frame(1.0 / 60);
        rig.Window.Tap(KeyboardKey.P);
        // Without this the press would read as a tap and be released while the test still expects
        // the key held.
        rig.Window.Down.Add(KeyboardKey.P);      // still down at the frame
        rig.Window.Button.Enqueue((true, new Vector2(100f, 100f)));
        rig.Window.ButtonDown = true;
        for (int frame = 0; frame < 10; frame++) rig.Frame(1.0 / 15); // 4 steps a frame
        Assert.True(rig.Host.Input.GetKey(Key.P));
        Assert.True(rig.Host.Input.PointerDown);
        rig.Window.Down.Clear();
        rig.Window.Button.Enqueue((false, new Vector2(100f, 100f)));
        rig.Window.ButtonDown = false;
        rig.Frame(1.0 / 15);
        Assert.Equal((1, 1), (rig.Seen.KeyPresses, rig.Seen.KeyReleases));
        Assert.Equal((1, 1), (rig.Seen.Clicks, rig.Seen.ClickReleases));
        // One step for the first frame, 10 x 4 for the held frames and 4 for the last make 45, so
        // the single press was not repeated over the 40 held steps.
        Assert.Equal(45, rig.Seen.StepsRun);
    }

    [Fact]
    public void Without_the_windows_button_events_the_button_state_still_makes_clicks()
    {
        using var rig = new Rig();
        rig.Frame(1.0 / 60);
        // The Button queue stays empty, so the press and release must be derived from ButtonDown
        // changing between frames.
        rig.Window.ButtonDown = true;
        rig.Frame(1.0 / 60);
        rig.Window.ButtonDown = false;
        rig.Frame(1.0 / 60);
        Assert.Equal((1, 1), (rig.Seen.Clicks, rig.Seen.ClickReleases));
    }

    [Fact]
    public void A_move_after_a_click_waits_for_the_next_step_so_the_click_lands_where_it_was()
    {
        using var rig = new Rig();
        rig.Window.Mouse = new Vector2(100f, 100f);
        rig.Frame(1.0 / 60);
        rig.Window.Click(new Vector2(100f, 100f));
        // By the time the frame is collected the mouse has already left (100, 100), so the move
        // competes with the click still waiting in the queue. The further frames give press,
        // release and move their steps, and the pointer ends at (800, 320).
        rig.Window.Mouse = new Vector2(400f, 800f);
        rig.Frame(1.0 / 60);
        rig.Frame(1.0 / 60);
        rig.Frame(1.0 / 60);
        Assert.Equal(new[] { new Vector2(200f, 1720f) }, rig.Seen.PressedAt);
        Assert.Equal(new[] { new Vector2(200f, 1720f) }, rig.Seen.ReleasedAt);
        Assert.Equal(new Vector2(800f, 320f), rig.Host.Input.PointerPosition);
    }

    [Fact]
    public void The_full_screen_key_counts_every_press_from_the_queue()
    {
        using var rig = new Rig();
        rig.Window.Tap(KeyboardKey.F11);
        rig.Window.Tap(KeyboardKey.F11);
        rig.Window.Tap(KeyboardKey.F11);
        rig.Frame(1.0 / 60);
        Assert.Equal(3, rig.Input.FullScreenPresses);
        rig.Frame(1.0 / 60);
        // The count covers the latest frame and is not a running total: a frame with no new press
        // brings it back to 0.
        Assert.Equal(0, rig.Input.FullScreenPresses);
    }

    [Fact]
    public void The_mouse_is_the_finger_in_canvas_pixels_with_y_up()
    {
        using var rig = new Rig();
        rig.Window.Mouse = new Vector2(270f, 240f);
        rig.Window.ButtonDown = true;
        rig.Frame(1.0 / 60);
        Assert.True(rig.Host.Input.PointerPressed);
        Assert.Equal(new Vector2(540f, 1440f), rig.Host.Input.PointerPosition);

        rig.Window.Mouse = new Vector2(405f, 240f);
        rig.Frame(1.0 / 60);
        Assert.True(rig.Host.Input.PointerDown);
        Assert.Equal(new Vector2(810f, 1440f), rig.Host.Input.PointerPosition);

        rig.Window.Mouse = new Vector2(405f, 960f);
        // Released by state alone in the same frame as the move, so the release is seen at the new
        // position; the window's bottom edge, y 960, is canvas y 0.
        rig.Window.ButtonDown = false;
        rig.Frame(1.0 / 60);
        Assert.True(rig.Host.Input.PointerReleased);
        Assert.Equal(new Vector2(810f, 0f), rig.Host.Input.PointerPosition);
    }

    [Fact]
    public void A_still_mouse_leaves_the_key_drag_alone()
    {
        using var rig = new Rig();
        // Lets the input see the mouse at (10, 10) once, so that it counts as still from here on.
        // That spot is canvas x 20, far left of the centre, so the final check fails if the mouse
        // takes over the drag.
        rig.Frame(1.0 / 60);
        rig.Window.Down.Add(KeyboardKey.Right);
        for (int i = 0; i < 10; i++) rig.Frame(1.0 / 60);
        // Ten frames of the held key's drag from the centre, not the mouse's corner.
        Assert.True(rig.Host.Input.GetKey(Key.Right));
        // The static Input reads the current world, so this rig's world is made current first.
        rig.Host.World.MakeCurrent();
        Assert.True(Wingrush.Engine.Input.mousePosition.X > InputState.CanvasWidth / 2, $"drag at {Wingrush.Engine.Input.mousePosition}");
    }

    [Fact]
    public void Every_key_the_game_reads_comes_from_a_window_key()
    {
        // A set, because what matters is that a game key is reachable, not how many window keys
        // lead to it. A new Key value with no entry in WindowInput.Keys fails here.
        var mapped = WindowInput.Keys.Select(k => k.Game).ToHashSet();
        foreach (Key k in Enum.GetValues<Key>())
            if (k != Key.None) Assert.Contains(k, mapped);
    }

    [Theory]
    [InlineData(0x41, "A")]
    [InlineData(0xE9, "é")]
    [InlineData(0x1F697, "\U0001F697")]   // beyond 16 bits: a surrogate pair
    [InlineData(0x08, "")]                // control characters are keys, not text
    [InlineData(0xD800, "")]              // a lone surrogate is no character
    public void Typed_characters_reach_the_text_input(int codepoint, string text)
    {
        using var rig = new Rig();
        // Queued as a whole code point, while the result is a UTF-16 string: 0x1F697 must arrive
        // as the two units D83D DE97.
        rig.Window.Chars.Enqueue(codepoint);
        rig.Frame(1.0 / 60);
        rig.Host.World.MakeCurrent();
        Assert.Equal(text, Wingrush.Engine.Input.inputString);
    }
}
