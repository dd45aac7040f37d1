/*
 * Checks which interface element the event system finds under a point, and how pointer state
 * follows from that. Every test builds a UiTestWorld, places boxes by centre and size in canvas
 * units, then either casts at a point directly or moves and presses a simulated pointer. The first
 * tests settle stacking order and what takes an element out of the running; the later ones cover
 * transparency, rotation, the pointer-over-interface query and hover during a drag.
 */
using System.Numerics;

namespace Wingrush.Engine.Tests;

public class HitTestTests
{
    [Fact]
    public void Later_siblings_and_children_are_on_top_and_canvases_stack_by_sorting_order()
    {
        using var w = new UiTestWorld();
        var back = w.Box("back", 540, 960, 400, 400);
        // back spans 340 to 740 across and 760 to 1160 up, front 440 to 640 and 860 to 1060. So
        // (400, 960) misses front and hits back, and (345, 765) lies just inside back's corner,
        // where child is.
        var front = w.Box("front", 540, 960, 200, 200);
        var child = w.Box("child", 0, 0, 50, 50, back.transform); // back's lower-left corner area
        Assert.Same(front, w.Events.Raycast(new Vector2(540, 960)));
        Assert.Same(back, w.Events.Raycast(new Vector2(400, 960)));
        Assert.Same(child, w.Events.Raycast(new Vector2(345, 765)));

        // A canvas made later but sorted below stays under; one sorted above covers everything.
        var below = UI.CreateCanvas("below", -1);
        var under = UI.CreateImage(below.transform, "under", Color.White);
        Assert.Same(front, w.Events.Raycast(new Vector2(540, 960)));
        Assert.Same(under, w.Events.Raycast(new Vector2(10, 10)));
        var above = UI.CreateCanvas("above", 5);
        var over = UI.CreateImage(above.transform, "over", Color.White);
        Assert.Same(over, w.Events.Raycast(new Vector2(540, 960)));

        var all = new List<Graphic>();
        w.Events.RaycastAll(new Vector2(540, 960), all);
        // The list runs from topmost to lowest: canvas order first, then later siblings before
        // earlier ones. child is missing because the point lies outside it.
        Assert.Equal(new Graphic[] { over, front, back, under }, all);
    }

    public static TheoryData<string> WaysToGetOutOfTheWay => new()
    {
        "object inactive", "parent inactive", "graphic disabled", "not a raycast target",
        "group passes the pointer", "canvas disabled", "destroyed",
    };

    [Theory, MemberData(nameof(WaysToGetOutOfTheWay))]
    public void Hidden_or_passive_elements_neither_receive_nor_block(string how)
    {
        using var w = new UiTestWorld();
        var below = w.Box("below", 540, 960, 400, 400);
        var topCanvas = UI.CreateCanvas("top", 1);
        var holder = UI.CreateRect(topCanvas.transform, "holder");
        var top = UI.CreateImage(holder.transform, "top", Color.White);
        // Shows that top really covers below at first; without this the final check could pass
        // with top never in the way.
        Assert.Same(top, w.Events.Raycast(new Vector2(540, 960)));
        switch (how)
        {
            case "object inactive": top.gameObject.SetActive(false); break;
            case "parent inactive": holder.gameObject.SetActive(false); break;
            case "graphic disabled": top.enabled = false; break;
            case "not a raycast target": top.raycastTarget = false; break;
            // The group sits on the parent, so this also shows that its setting reaches the image
            // beneath it.
            case "group passes the pointer": holder.gameObject.AddComponent<CanvasGroup>().blocksRaycasts = false; break;
            case "canvas disabled": topCanvas.enabled = false; break;
            case "destroyed": GameObject.Destroy(holder.gameObject); w.Host.Step(); break;
        }
        Assert.Same(below, w.Events.Raycast(new Vector2(540, 960)));
    }

    [Fact]
    public void Transparent_images_still_catch_the_pointer_but_labels_do_not_by_default()
    {
        using var w = new UiTestWorld();
        var area = w.Box("area", 540, 960, 1080, 1920);
        // Zero alpha does not matter to the hit test, so an invisible image can serve as a touch
        // area.
        area.color = Color.Clear;
        var label = UI.CreateText(w.Canvas.transform, "label", "level 3", 60, Color.White);
        Assert.Same(area, w.Events.Raycast(new Vector2(540, 960)));
        // The label was made later and lies on top, so the flag alone decides whether it takes the
        // hit from area.
        label.raycastTarget = true;
        Assert.Same(label, w.Events.Raycast(new Vector2(540, 960)));
    }

    [Fact]
    public void Pointer_over_ui_follows_the_pointer_and_the_visible_elements()
    {
        using var w = new UiTestWorld();
        // Covers 920 to 1040 across and 1760 to 1880 up, so the centre of the screen is clear of
        // it.
        var pause = w.Box("pause", 980, 1820, 120, 120);
        w.Move(540, 960);
        Assert.False(UI.IsPointerOverUI());
        Assert.False(EventSystem.current.IsPointerOverGameObject());
        w.Move(980, 1820);
        Assert.True(UI.IsPointerOverUI());
        Assert.True(EventSystem.current.IsPointerOverGameObject());
        pause.gameObject.SetActive(false);
        // No move or step comes between hiding the box and asking, so the answer must reflect
        // visibility now and not the last pointer event.
        Assert.False(UI.IsPointerOverUI());
        Assert.True(UI.IsPointerOverUI(new Vector2(1, 1)) == false);
    }

    [Fact]
    public void Rotated_elements_are_hit_inside_their_turned_rectangle_only()
    {
        using var w = new UiTestWorld();
        var hand = w.Box("hand", 540, 960, 400, 40);
        // Turned by 90 degrees, the 400 by 40 box covers 520 to 560 across and 760 to 1160 up.
        // (540, 1100) is inside only when turned, and (700, 960) only when not, so testing the
        // unturned rectangle would fail both checks.
        hand.transform.localEulerAngles = new Vector3(0, 0, 90);
        Assert.Same(hand, w.Events.Raycast(new Vector2(540, 1100)));
        Assert.Null(w.Events.Raycast(new Vector2(700, 960)));
    }

    [Fact]
    public void A_drag_held_by_the_world_lights_no_control_it_passes_over()
    {
        using var w = new UiTestWorld();
        var log = new List<string>();
        // Covers 60 to 140 both ways, so the press at (400, 400) begins well outside it.
        var button = w.ButtonAt("pause", 100f, 100f, 80f, 80f, log);
        w.Move(100f, 100f);
        Assert.Equal(SelectionState.Highlighted, button.currentState); // the mouse over it, nothing held

        w.Press(400f, 400f);   // on the scene: the world holds the finger
        w.Move(100f, 100f);    // steering across the button
        // Both the event system's record and the button's own state are checked, as the drag must
        // leave neither marked.
        Assert.Null(w.Events.pointerOverControl);
        Assert.Equal(SelectionState.Normal, button.currentState);
        w.Release(100f, 100f);
        Assert.Empty(log);     // released over it, but it was never pressed

        w.Move(101f, 100f);
        Assert.Equal(SelectionState.Highlighted, button.currentState); // lit again once nothing is held
    }
}
