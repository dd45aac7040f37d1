/*
 * Checks what is handed to drawing rather than input: the UI draw list, immediate labels and
 * camera projection. CollectDrawItems fills a list with the visible graphics, back to front, with
 * their final colours and the caret flag. Labels asked for in OnGUI are read from the EventSystem
 * after a Step. The projection tests call CameraProjection directly and need no frame to run.
 */
using System.Numerics;

namespace Wingrush.Engine.Tests;

public class DrawListTests
{
    [Fact]
    public void Group_alpha_and_control_tints_reach_the_drawn_colour_in_drawing_order()
    {
        using var w = new UiTestWorld();
        var panel = UI.CreateRect(w.Canvas.transform, "panel");
        var group = panel.gameObject.AddComponent<CanvasGroup>();
        group.alpha = 0.5f;
        var bg = UI.CreateImage(panel.transform, "bg", new Color(1, 0, 0, 0.8f));
        var b = UI.CreateButton(panel.transform, "b", "OK", Color.White);
        b.interactable = false;
        b.colors.disabledColor = new Color(0.5f, 0.5f, 0.5f, 0.5f);
        var hidden = UI.CreateImage(panel.transform, "hidden", Color.White);
        hidden.gameObject.SetActive(false);

        var items = new List<UIDrawItem>();
        w.Events.CollectDrawItems(items);
        // A parent comes before its children and siblings keep their order, so the button's label
        // is last. The inactive image is missing, and the panel has no graphic of its own.
        Assert.Equal(new[] { "bg", "b", "Text" }, items.Select(i => i.graphic.name));
        // Alphas multiply: 0.8 * 0.5 for the image. The button's white is tinted by its disabled
        // colour and then faded by the group, which gives red 0.5 and alpha 0.5 * 0.5 = 0.25.
        Assert.Equal(0.4f, items[0].color.a, 4);
        Assert.Equal(0.5f, items[1].color.r, 4);
        Assert.Equal(0.25f, items[1].color.a, 4);

        var nested = new GameObject("nested", panel.transform).AddComponent<CanvasGroup>();
        nested.ignoreParentGroups = true;
        var own = UI.CreateImage(nested.transform, "own", Color.White);
        items.Clear();
        w.Events.CollectDrawItems(items);
        // The nested group ignores the panel's 0.5, so the image keeps its full alpha.
        Assert.Equal(1f, items.Single(i => i.graphic == own).color.a);
    }

    [Fact]
    public void The_focused_fields_text_carries_the_caret()
    {
        using var w = new UiTestWorld();
        var f = UI.CreateInputField(w.Canvas.transform, "f", "type");
        var items = new List<UIDrawItem>();
        w.Events.CollectDrawItems(items);
        Assert.DoesNotContain(items, i => i.caret);
        f.ActivateInputField();
        items.Clear();
        w.Events.CollectDrawItems(items);
        Assert.Same(f.textComponent, items.Single(i => i.caret).graphic);
    }
}

public class ImmediateGuiTests
{
    private sealed class Readout : Component, IOnGUI
    {
        public string Line = "16.7 ms (60 FPS)";
        public void OnGUI() => GUI.Label(new Rect(0, 0, Screen.width, Screen.height), Line,
            new GUIStyle { alignment = TextAnchor.UpperRight, fontSize = 10, textColor = new Color(0, 1, 1) });
    }

    [Fact]
    public void Labels_are_asked_for_after_the_updates_and_last_one_frame()
    {
        using var host = new HeadlessHost();
        var es = host.World.Service<EventSystem>(); // made by the first canvas in a game scene
        var r = new GameObject("fps").AddComponent<Readout>();
        host.Step();
        var l = Assert.Single(es.immediateLabels);
        Assert.Equal(new Rect(0, 0, 1080, 1920), l.rect);
        Assert.Equal(TextAnchor.UpperRight, l.alignment);
        // A disabled component is not asked for labels, so the next frame must end with an empty
        // list and not the old label.
        r.enabled = false;
        host.Step();
        Assert.Empty(es.immediateLabels);
    }
}

public class CameraProjectionTests
{
    [Fact]
    public void Points_project_with_right_on_the_right_and_nothing_behind()
    {
        using var host = new HeadlessHost();
        var cam = new GameObject("cam").AddComponent<Camera>();
        cam.fieldOfView = 90f;
        cam.transform.position = new Vector3(0, 0, -10);
        // The camera looks along +Z from 10 units back, so the origin falls in the middle of the
        // window and Z is the depth. The result is nullable because a point behind the camera has
        // no window position.
        var ahead = CameraProjection.WorldToWindow(cam, 500, 1000, new Vector3(0, 0, 0)).Value;
        Assert.Equal(250f, ahead.X, 3);
        Assert.Equal(500f, ahead.Y, 3);
        Assert.Equal(10f, ahead.Z, 3);
        // At 90 degrees vertical, a point 10 up at depth 10 is the top edge; the right side is half as wide.
        var up = CameraProjection.WorldToWindow(cam, 500, 1000, new Vector3(0, 10, 0)).Value;
        Assert.Equal(0f, up.Y, 3);
        var right = CameraProjection.WorldToWindow(cam, 500, 1000, new Vector3(5, 0, 0)).Value;
        Assert.Equal(500f, right.X, 3);
        Assert.Null(CameraProjection.WorldToWindow(cam, 500, 1000, new Vector3(0, 0, -20)));

        // Turned to face +X, a point at +Z lies to its left.
        cam.transform.localEulerAngles = new Vector3(0, 90, 0);
        // The camera stands at z = -10, so z = -5 is 5 units to its +Z side.
        var left = CameraProjection.WorldToWindow(cam, 500, 1000, new Vector3(10, 0, -5)).Value;
        Assert.True(left.X < 250f);

        // The top half of the window as the viewport.
        cam.transform.localEulerAngles = Vector3.Zero;
        // The viewport's y counts up from the bottom while window y counts down, so this half
        // covers window y 0 to 500, with its centre at 250.
        cam.rect = new Vector4(0, 0.5f, 1, 0.5f);
        Assert.Equal(250f, CameraProjection.WorldToWindow(cam, 500, 1000, Vector3.Zero).Value.Y, 3);
    }
}
