namespace Wingrush.Engine.Tests;

/// <summary>
/// The control under the pointer is found from the drawing's walk of the interface when the host drew
/// the frame just stepped, and from a walk of its own otherwise; either way it is the control there.
/// </summary>
public class HoverTests
{
    private static readonly List<UIDrawItem> Drawn = new();

    // One frame of a windowed host: the world's step, then the interface drawn.
    private static void DrawnFrame(UiTestWorld w)
    {
        w.Host.Step();
        Drawn.Clear();
        w.Events.CollectDrawItems(Drawn);
    }

    [Fact]
    public void A_drawn_frame_walks_the_interface_once_and_the_hover_follows_the_pointer()
    {
        using var w = new UiTestWorld();
        var log = new List<string>();
        var left = w.ButtonAt("left", 200f, 200f, 100f, 100f, log);
        var right = w.ButtonAt("right", 800f, 200f, 100f, 100f, log);
        DrawnFrame(w);
        var path = new[] { (200f, 200f), (200f, 200f), (500f, 200f), (800f, 210f), (800f, 210f) };
        var expected = new Selectable[] { left, left, null, right, right };
        for (int i = 0; i < path.Length; i++)
        {
            int before = w.Events.WalkCount;
            w.Host.Input.PointerMove(path[i].Item1, path[i].Item2);
            DrawnFrame(w);
            Assert.Equal(1, w.Events.WalkCount - before); // the drawing's walk only
            Assert.Same(expected[i], w.Events.pointerOverControl);
        }
        Assert.Equal(SelectionState.Highlighted, right.currentState);
        Assert.Equal(SelectionState.Normal, left.currentState);
    }

    public static TheoryData<string> Changes => new() { "shown", "moved", "covered", "hidden" };

    // A change to the interface under a pointer that does not move, made by the game in a frame
    // (drawn or not): the next frame's hover has it.
    [Theory]
    [MemberData(nameof(Changes))]
    public void A_change_under_a_still_pointer_is_seen_by_the_next_frame_drawn_or_not(string change)
    {
        foreach (bool drawn in new[] { true, false })
        {
            using var w = new UiTestWorld();
            var log = new List<string>();
            var button = w.ButtonAt("button", 300f, 300f, 120f, 120f, log);
            var cover = w.Box("cover", 300f, 300f, 400f, 400f);
            cover.gameObject.SetActive(false);
            if (change == "shown" || change == "moved") button.gameObject.SetActive(change == "moved");
            if (change == "moved") button.GetComponent<UIRect>().anchoredPosition = new(900f, 900f);
            void Frame() { if (drawn) DrawnFrame(w); else w.Host.Step(); }
            w.Host.Input.PointerMove(300f, 300f);
            Frame();
            Frame();
            bool litBefore = change is "covered" or "hidden";
            Assert.Equal(litBefore ? button : null, w.Events.pointerOverControl);

            switch (change)
            {
                case "shown": button.gameObject.SetActive(true); break;
                case "moved": button.GetComponent<UIRect>().anchoredPosition = new(300f, 300f); break;
                case "covered": cover.gameObject.SetActive(true); break;
                case "hidden": button.gameObject.SetActive(false); break;
            }
            // A change made in a frame is in that frame's drawing (or, undrawn, in the next frame's own walk).
            if (drawn) { Drawn.Clear(); w.Events.CollectDrawItems(Drawn); }
            w.Host.Step();
            Assert.Equal(litBefore ? null : button, w.Events.pointerOverControl);
        }
    }

    [Fact]
    public void Two_steps_between_drawings_walk_afresh_for_the_second()
    {
        using var w = new UiTestWorld();
        var log = new List<string>();
        var button = w.ButtonAt("button", 300f, 300f, 120f, 120f, log);
        w.Host.Input.PointerMove(300f, 300f);
        DrawnFrame(w);
        Assert.Same(button, w.Events.pointerOverControl);
        // A slow frame: the host steps twice before it draws again; the game moves the button away in the first.
        w.Host.Step();
        button.GetComponent<UIRect>().anchoredPosition = new(900f, 900f);
        int before = w.Events.WalkCount;
        w.Host.Step();
        Assert.Equal(1, w.Events.WalkCount - before);
        Assert.Null(w.Events.pointerOverControl);
    }
}
