/*
 * Drives buttons, event triggers, sliders and input fields through simulated pointer and keyboard
 * input and checks what they report. Each test builds a UiTestWorld, adds controls to its canvas
 * at canvas coordinates with y up, and records callbacks in lists whose order and length are then
 * compared. The Press, Move, Release and Tap helpers advance the host themselves, whereas calls on
 * Host.Input only queue input until the next Step. Tests that need several events in one frame, or
 * need to catch what a frame throws, therefore use Host.Input directly.
 */
using System.Numerics;

namespace Wingrush.Engine.Tests;

public class ButtonTests
{
    [Fact]
    public void A_click_is_a_press_and_release_over_the_same_button()
    {
        using var w = new UiTestWorld();
        var log = new List<string>();
        w.ButtonAt("A", 300, 960, 200, 100, log);
        w.ButtonAt("B", 780, 960, 200, 100, log);

        w.Tap(300, 960);
        Assert.Equal(new[] { "A" }, log);

        // Press on A, release on B: neither.
        w.Press(300, 960); w.Move(780, 960); w.Release(780, 960);
        // Press on empty space, release on B: neither.
        w.Press(540, 200); w.Release(780, 960);
        Assert.Equal(new[] { "A" }, log);

        // Slide off and back on before letting go: still a click.
        w.Press(780, 960); w.Move(540, 200); w.Move(790, 970); w.Release(790, 970);
        Assert.Equal(new[] { "A", "B" }, log);

        // Press and release inside one frame.
        w.Host.Input.PointerPress(300, 960); w.Host.Input.PointerRelease(300, 960); w.Host.Step();
        Assert.Equal(new[] { "A", "B", "A" }, log);
    }

    [Fact]
    public void The_label_inside_a_button_passes_the_click_to_it_and_a_panel_on_top_blocks_it()
    {
        using var w = new UiTestWorld();
        var log = new List<string>();
        var b = w.ButtonAt("Play", 540, 960, 400, 150, log);
        // With the label made a raycast target it is the topmost hit, so the click has to pass
        // from the label up to the button that holds it.
        b.GetComponentInChildren<Text>().raycastTarget = true;
        w.Tap(540, 960);
        Assert.Single(log);

        // The cover is fully transparent but fills the canvas. The log still has one entry after
        // the second tap, so the cover took that tap.
        var cover = w.Box("cover", 540, 960, 1080, 1920);
        cover.color = Color.Clear;
        w.Tap(540, 960);
        Assert.Single(log);
    }

    public static TheoryData<string> WaysToRefuse => new() { "not interactable", "group not interactable", "component disabled", "hidden before release" };

    [Theory, MemberData(nameof(WaysToRefuse))]
    public void A_button_that_cannot_be_used_ignores_clicks_and_still_blocks_what_is_under_it(string how)
    {
        using var w = new UiTestWorld();
        var log = new List<string>();
        w.ButtonAt("Under", 540, 960, 400, 400, log);
        var top = w.ButtonAt("Top", 540, 960, 200, 200, log);
        switch (how)
        {
            case "not interactable": top.interactable = false; break;
            case "group not interactable": top.gameObject.AddComponent<CanvasGroup>().interactable = false; break;
            case "component disabled": top.enabled = false; break;
        }
        // Hiding has to fall between press and release, so this case cannot use Tap. The release
        // lands where only Under is left, and Under must not click because the press was not on
        // it.
        if (how == "hidden before release")
        {
            w.Press(540, 960);
            top.gameObject.SetActive(false);
            w.Release(540, 960);
        }
        else w.Tap(540, 960);
        // Both buttons write to the same log, so an empty one shows that Top refused the click and
        // that Under was not reached.
        Assert.Empty(log);
        if (how == "not interactable") Assert.Equal(SelectionState.Disabled, top.currentState);
    }

    [Fact]
    public void Clicks_run_before_this_frames_updates_and_while_the_game_is_paused()
    {
        using var w = new UiTestWorld();
        var log = new List<string>();
        var probe = new GameObject("probe").AddComponent<UpdateProbe>();
        probe.Log = log;
        w.ButtonAt("Resume", 540, 960, 200, 200, log);
        Time.timeScale = 0f;
        w.Press(540, 960);
        // The press frame has already logged an update. Clearing here leaves just the release
        // frame, where the click must come before the update.
        log.Clear();
        w.Release(540, 960);
        Assert.Equal(new[] { "Resume", "update" }, log);
    }

    [Fact]
    public void Steering_keys_fake_a_finger_for_the_race_but_press_no_button()
    {
        using var w = new UiTestWorld();
        var log = new List<string>();
        // The button spans the full canvas width and y from 490 to 790.
        w.ButtonAt("UnderTheKeyFinger", 540, 640, 1080, 300, log);
        w.Host.Input.KeyDown(Key.Right);
        w.Host.Run(5);
        Assert.True(Input.GetMouseButton(0)); // the race still sees a finger
        w.Host.Input.KeyUp(Key.Right);
        w.Host.Run(2);
        Assert.Empty(log);
        // A real tap at the same place does click, so the empty log above is not due to a button
        // that is out of reach.
        w.Tap(540, 640);
        Assert.Single(log);
    }

    [Fact]
    public void Pressed_tint_shows_while_held_over_the_button()
    {
        using var w = new UiTestWorld();
        var log = new List<string>();
        var b = w.ButtonAt("A", 540, 960, 200, 200, log);
        b.colors.pressedColor = new Color(0.5f, 0.5f, 0.5f);
        w.Press(540, 960);
        Assert.Equal(SelectionState.Pressed, b.currentState);
        var items = new List<UIDrawItem>();
        w.Events.CollectDrawItems(items);
        Assert.Equal(0.5f, items.Single(i => i.graphic == b.targetGraphic).color.r, 3);
        // The pointer is still held here. Leaving the button is enough to drop the pressed state,
        // without a release.
        w.Move(100, 100);
        Assert.Equal(SelectionState.Normal, b.currentState);
        w.Release(100, 100);
    }

    [Fact]
    public void A_failing_click_action_is_reported_as_a_component_fault()
    {
        using var w = new UiTestWorld();
        var b = w.ButtonAt("A", 540, 960, 200, 200, new List<string>());
        b.onClick.AddListener(() => throw new InvalidOperationException("boom"));
        w.Press(540, 960);
        // The release is queued rather than sent with the helper, so that the frame that runs the
        // click is the Step inside the assertion below.
        w.Host.Input.PointerRelease(540, 960);
        // ThrowsAny accepts any exception type, and ToString includes inner exceptions, so the
        // check for the message holds even if the host wraps the original.
        var e = Assert.ThrowsAny<Exception>(() => w.Host.Step());
        Assert.Contains("boom", e.ToString());
        Assert.True(w.World.Logs.Contains("onClick of Button on 'A' threw"));
    }

    [Fact]
    public void Actions_wired_in_a_first_run_hear_a_press_in_that_same_frame()
    {
        using var w = new UiTestWorld();
        var log = new List<string>();
        // The button gets a list of its own that is not looked at, so log receives nothing but the
        // listener added in Start.
        var b = w.ButtonAt("Go", 540, 960, 200, 200, new List<string>());
        var wirer = new GameObject("wirer").AddComponent<StartWirer>();
        // Both fields must be set before the first Step, because Start uses Button and the
        // listener it adds uses Log.
        wirer.Button = b; wirer.Log = log;
        w.Host.Input.PointerPress(540, 960); w.Host.Input.PointerRelease(540, 960);
        w.Host.Step(); // the wirer's first run and the click share this frame
        Assert.Equal(new[] { "wired click" }, log);
    }

    private sealed class StartWirer : Component
    {
        public Button Button; public List<string> Log;
        protected internal override void Start() => Button.onClick.AddListener(() => Log.Add("wired click"));
    }

    private sealed class UpdateProbe : Component
    {
        public List<string> Log;
        protected internal override void Update() => Log.Add("update");
    }
}

public class EventTriggerTests
{
    [Fact]
    public void A_touch_area_hears_the_press_and_the_release_wherever_the_release_is()
    {
        using var w = new UiTestWorld();
        // The area covers y from 0 to 1400, so the points at y = 1800 are outside it.
        var area = w.Box("PlayArea", 540, 700, 1080, 1400);
        area.color = Color.Clear;
        var trig = area.gameObject.AddComponent<EventTrigger>();
        var log = new List<string>();
        trig.onPointerDown.AddListener(() => log.Add("down"));
        trig.onPointerUp.AddListener(() => log.Add("up"));
        trig.onPointerClick.AddListener(() => log.Add("click"));
        w.Press(540, 700);
        Assert.Equal(new[] { "down" }, log);
        w.Move(540, 1800);
        w.Release(540, 1800); // above the area
        // Up is sent to the area that took the press, but no click, since the release was not over
        // it. When both are inside, as in the next tap, click follows up.
        Assert.Equal(new[] { "down", "up" }, log);
        w.Tap(200, 300);
        Assert.Equal(new[] { "down", "up", "down", "up", "click" }, log);
        w.Tap(200, 1800); // outside: nothing
        Assert.Equal(5, log.Count);
    }
}

public class SliderTests
{
    private static Slider MakeSlider(UiTestWorld w, bool interactable = true)
    {
        var s = UI.CreateSlider(w.Canvas.transform, "s", Color.Gray, Color.Green, 0, 1, 0, interactable, Color.White);
        // With the bar from 140 to 940, a pointer at x gives (x - 140) / 800: 340 gives 0.25 and
        // 740 gives 0.75.
        s.GetComponent<UIRect>().SetPoint(Vector2.Zero, new Vector2(540, 960), new Vector2(800, 40)); // x 140..940
        return s;
    }

    [Fact]
    public void Pressing_and_dragging_sets_the_value_from_the_pointer_and_reports_each_change()
    {
        using var w = new UiTestWorld();
        var s = MakeSlider(w);
        var seen = new List<float>();
        s.onValueChanged.AddListener(seen.Add);
        w.Press(340, 960);
        Assert.Equal(0.25f, s.value, 4);
        w.Move(740, 1500); // off the bar vertically: the drag goes on
        Assert.Equal(0.75f, s.value, 4);
        // Past the right end the value stops at the maximum, so moving to the same place again
        // changes nothing.
        w.Move(2000, 960);
        Assert.Equal(1f, s.value);
        w.Move(2000, 960); // no change: no report
        w.Release(2000, 960);
        w.Move(140, 960); // released: no more drag
        Assert.Equal(1f, s.value);
        Assert.Equal(new[] { 0.25f, 0.75f, 1f }, seen.Select(v => MathF.Round(v, 4)));
        // The fill's anchors follow the value.
        Assert.Equal(1f, s.fillRect.anchorMax.X);
    }

    [Fact]
    public void Whole_numbers_round_and_values_are_clamped_to_the_range()
    {
        using var w = new UiTestWorld();
        var s = MakeSlider(w);
        s.minValue = 0; s.maxValue = 10; s.wholeNumbers = true;
        // The pointer is at 0.34 of the bar, which is 3.4 in a range of 10 and rounds to 3.
        w.Press(140 + 800 * 0.34f, 960);
        Assert.Equal(3f, s.value);
        w.Release(140 + 800 * 0.34f, 960);
        s.value = 42; Assert.Equal(10f, s.value);
        // NaN fails every ordered comparison, so a plain min and max clamp could let it through.
        // It must end at the minimum, here 0.
        s.value = float.NaN; Assert.Equal(0f, s.value);
        // Rounding is switched off so that 2.5 is kept; 2.5 / 10 puts the fill and the handle at
        // 0.25.
        s.wholeNumbers = false;
        s.value = 2.5f;
        Assert.Equal(0.25f, s.normalizedValue, 4);
        Assert.Equal(0.25f, s.fillRect.anchorMax.X, 4);
        Assert.Equal(0.25f, s.handleRect.anchorMin.X, 4);
    }

    [Fact]
    public void A_progress_bar_ignores_the_pointer()
    {
        using var w = new UiTestWorld();
        var s = MakeSlider(w, interactable: false);
        s.value = 0.5f;
        w.Press(900, 960); w.Move(200, 960); w.Release(200, 960);
        Assert.Equal(0.5f, s.value);
        // A slider that is not interactable must not count as UI under the pointer either, so
        // input at its centre is left to the game.
        Assert.False(UI.IsPointerOverUI(new Vector2(540, 960)));
    }
}

public class InputFieldTests
{
    /// <summary>
    /// Returns the field with a list that gains the final text each time an edit ends, so its
    /// length also counts the endings.
    /// </summary>
    private static (InputField field, List<string> ends) Make(UiTestWorld w)
    {
        var f = UI.CreateInputField(w.Canvas.transform, "level", "level number");
        f.GetComponent<UIRect>().SetPoint(Vector2.Zero, new Vector2(540, 960), new Vector2(600, 100));
        var ends = new List<string>();
        f.onEndEdit.AddListener(ends.Add);
        return (f, ends);
    }

    /// <summary>
    /// All characters are queued before a single Step, so they arrive in one frame and cause at
    /// most one change report.
    /// </summary>
    private static void Type(UiTestWorld w, string s) { foreach (var c in s) w.Host.Input.Type(c); w.Host.Step(); }
    /// <summary>
    /// Key down and key up get a frame each, so one call advances the host by two frames.
    /// </summary>
    private static void PressKey(UiTestWorld w, Key k) { w.Host.Input.KeyDown(k); w.Host.Step(); w.Host.Input.KeyUp(k); w.Host.Step(); }

    [Fact]
    public void Typing_goes_to_the_field_after_a_press_on_it_and_enter_ends_the_edit()
    {
        using var w = new UiTestWorld();
        var (f, ends) = Make(w);
        var changes = new List<string>();
        f.onValueChanged.AddListener(changes.Add);
        Type(w, "9");
        Assert.Equal("", f.text); // not focused yet
        Assert.True(f.placeholder.enabled);

        w.Tap(540, 960);
        Assert.True(f.isFocused);
        Type(w, "17");
        PressKey(w, Key.Backspace);
        Type(w, "2");
        Assert.Equal("12", f.text);
        Assert.Equal("12", f.textComponent.text);
        Assert.False(f.placeholder.enabled);
        Assert.Equal(new[] { "17", "1", "12" }, changes); // one report per frame of typing

        PressKey(w, Key.Enter);
        Assert.False(f.isFocused);
        Assert.Equal(new[] { "12" }, ends);
        Type(w, "5");
        Assert.Equal("12", f.text);
    }

    [Fact]
    public void Control_characters_limits_and_content_types_shape_the_text()
    {
        using var w = new UiTestWorld();
        var (f, ends) = Make(w);
        f.characterLimit = 3;
        f.ActivateInputField();
        // Characters apply in order: a, ab, back to a, ac, acd. The limit of 3 then drops e and f.
        Type(w, "ab\bcdef");
        Assert.Equal("acd", f.text);
        // Two backspaces turn acd into a, and the newline ends the edit.
        Type(w, "\b\b\n");
        Assert.Equal("a", f.text);
        Assert.Equal(new[] { "a" }, ends);

        f.text = "";
        f.contentType = InputContentType.IntegerNumber;
        // The newline above ended the edit, so the field has to be activated again before it takes
        // typing.
        f.ActivateInputField();
        // The minus is accepted only in first place, and x is dropped. The result has three
        // characters, which just fits the limit set earlier.
        Type(w, "-x4-2");
        Assert.Equal("-42", f.text);
    }

    [Fact]
    public void A_press_elsewhere_ends_the_edit_once()
    {
        using var w = new UiTestWorld();
        var (f, ends) = Make(w);
        w.Tap(540, 960);
        Type(w, "7");
        w.Tap(100, 100);
        // The first press outside has already ended the edit, so this one must not add a second
        // report.
        w.Tap(100, 200);
        Assert.False(f.isFocused);
        Assert.Equal(new[] { "7" }, ends);
        f.interactable = false;
        w.Tap(540, 960);
        Assert.False(f.isFocused);
    }
}
