/*
 * Checks the rectangles that interface elements get from their anchors, pivot, position, size and
 * transform, on a canvas of 1080 x 1920 with its origin at the lower left and y upwards. Elements
 * are created under the canvas of a UiTestWorld and their worldRect is compared through
 * AssertRect. No test here steps the host, so a rectangle must be right as soon as it is read
 * after a change.
 */
using System.Numerics;

namespace Wingrush.Engine.Tests;

public class LayoutTests
{
    private static void AssertRect(Rect expected, Rect actual)
    {
        // Three decimals leave room for float error in the layout sums.
        Assert.Equal(expected.x, actual.x, 3);
        Assert.Equal(expected.y, actual.y, 3);
        Assert.Equal(expected.width, actual.width, 3);
        Assert.Equal(expected.height, actual.height, 3);
    }

    /// <summary>
    /// Third row as an example: the anchor is at (540, 960) and the offset moves the pivot to (550,
    /// 980). A pivot of (1, 1) is the upper right corner, so the rectangle starts at 550 - 100 =
    /// 450 and 980 - 50 = 930.
    /// </summary>
    public static TheoryData<Vector2, Vector2, Vector2, Vector2, Rect> PointAnchors => new()
    {
        // anchor, pivot, anchoredPosition, size -> rect on the 1080 x 1920 canvas
        { new(0.5f, 0.5f), new(0.5f, 0.5f), new(0, 0), new(100, 50), new Rect(490, 935, 100, 50) },
        { new(0.5f, 0.5f), new(0, 0), new(10, 20), new(100, 50), new Rect(550, 980, 100, 50) },
        { new(0.5f, 0.5f), new(1, 1), new(10, 20), new(100, 50), new Rect(450, 930, 100, 50) },
        { new(0, 1), new(0, 1), new(20, -30), new(200, 100), new Rect(20, 1790, 200, 100) },
        { new(1, 0), new(1, 0), new(-40, 60), new(300, 80), new Rect(740, 60, 300, 80) },
    };

    [Theory, MemberData(nameof(PointAnchors))]
    public void Point_anchor_places_the_pivot_at_the_anchored_position(Vector2 anchor, Vector2 pivot, Vector2 pos, Vector2 size, Rect expected)
    {
        using var w = new UiTestWorld();
        // SetPoint takes the pivot last, while the data rows list it second.
        var rt = UI.CreateRect(w.Canvas.transform, "e").SetPoint(anchor, pos, size, pivot);
        AssertRect(expected, rt.worldRect);
    }

    [Fact]
    public void Stretch_anchors_follow_the_parent_with_margins_and_offsets_round_trip()
    {
        using var w = new UiTestWorld();
        // The margins run left, bottom, right, top: the right edge is 1080 - 30 = 1050 and the top
        // 1920 - 40 = 1880.
        var full = UI.CreateRect(w.Canvas.transform, "full").SetFill(10, 20, 30, 40);
        AssertRect(Rect.MinMax(10, 20, 1050, 1880), full.worldRect);
        Assert.Equal(new Vector2(10, 20), full.offsetMin);
        // offsetMax is measured from the parent's upper right corner, so margins that shrink the
        // element come back negative.
        Assert.Equal(new Vector2(-30, -40), full.offsetMax);

        // A bottom strip: stretched in x, pinned to the bottom edge in y.
        var strip = UI.CreateRect(w.Canvas.transform, "strip");
        strip.anchorMin = new Vector2(0, 0); strip.anchorMax = new Vector2(1, 0);
        strip.pivot = new Vector2(0.5f, 0);
        // sizeDelta is added to the span between the anchors: 1080 - 100 = 980 wide and 0 + 150 =
        // 150 high. Centred on 540, the strip starts at x = 50.
        strip.sizeDelta = new Vector2(-100, 150);
        strip.anchoredPosition = new Vector2(0, 25);
        AssertRect(new Rect(50, 25, 980, 150), strip.worldRect);
    }

    [Fact]
    public void Nested_elements_lay_out_inside_their_parent_and_plain_objects_cover_it()
    {
        using var w = new UiTestWorld();
        var panel = UI.CreateRect(w.Canvas.transform, "panel").SetPoint(new(0.5f, 0.5f), new(100, 0), new(400, 300));
        // panel spans x 440..840, y 810..1110
        var leftHalf = UI.CreateRect(panel.transform, "left").SetStretch(new(0, 0), new(0.5f, 1));
        AssertRect(Rect.MinMax(440, 810, 640, 1110), leftHalf.worldRect);
        // The anchor is the left half's upper right corner, (640, 1110). Moved by -5 each way, the
        // pivot lies at (635, 1105), and the box reaches 20 left and 10 down from there.
        var corner = UI.CreateRect(leftHalf.transform, "corner").SetPoint(new(1, 1), new(-5, -5), new(20, 10), new(1, 1));
        AssertRect(Rect.MinMax(615, 1095, 635, 1105), corner.worldRect);

        // An object without a UIRect between two elements must pass the panel's area through to
        // its child.
        var plain = new GameObject("plain", panel.transform);
        var inner = UI.CreateRect(plain.transform, "inner").SetFill(0, 0, 0, 0);
        AssertRect(panel.worldRect, inner.worldRect);
    }

    [Fact]
    public void Transform_offset_rotation_and_scale_apply_about_the_pivot()
    {
        using var w = new UiTestWorld();
        var rt = UI.CreateRect(w.Canvas.transform, "e").SetPoint(new(0.5f, 0.5f), Vector2.Zero, new(200, 100));
        rt.transform.localPosition = new Vector3(-120, 0, 0); // a local-move tween on an interface element
        AssertRect(new Rect(320, 910, 200, 100), rt.worldRect);

        // Each transform part is reset before the next is tried, so the effects are checked one at
        // a time.
        rt.transform.localPosition = Vector3.Zero;
        rt.transform.localEulerAngles = new Vector3(0, 0, 90);
        // worldRect is the upright box around the turned element, so a quarter turn about (540,
        // 960) swaps width and height.
        AssertRect(new Rect(490, 860, 100, 200), rt.worldRect);
        var corners = new Vector2[4];
        // The lower left corner is (-100, -50) from the pivot. A quarter turn counter-clockwise
        // makes that (50, -100), which is (590, 860) on the canvas.
        rt.GetWorldCorners(corners);
        // Counter-clockwise on screen: the lower-left corner swings to the lower right.
        Assert.Equal(590, corners[0].X, 3);
        Assert.Equal(860, corners[0].Y, 3);
        // This point, 90 above the centre, lies inside after the turn but outside before it; the
        // next one, 90 to the right, is the reverse. Together they show that Contains follows the
        // rotation.
        Assert.True(rt.Contains(new Vector2(540, 1050)));
        Assert.False(rt.Contains(new Vector2(630, 960)));

        rt.transform.localEulerAngles = Vector3.Zero;
        rt.transform.localScale = new Vector3(2, 0.5f, 1);
        AssertRect(new Rect(340, 935, 400, 50), rt.worldRect);
    }
}
