namespace Wingrush.Engine;

/// <summary>
/// Components that draw immediate-mode labels: called once a frame after the late updates, in worlds
/// that have the interface service (made by the first canvas, by the host's interface drawing, or by
/// <c>World.Service&lt;EventSystem&gt;()</c>).
/// </summary>
public interface IOnGUI
{
    void OnGUI();
}

/// <summary>How an immediate-mode label looks.</summary>
public sealed class GUIStyle
{
    public TextAnchor alignment = TextAnchor.UpperLeft;
    public int fontSize = 14;
    public Color textColor = Color.White;
    public bool bold;
}

/// <summary>An immediate-mode label of this frame: a rectangle in canvas pixels from the top-left corner (y down).</summary>
public readonly record struct ImmediateLabel(Rect rect, string text, TextAnchor alignment, int fontSize, Color color, bool bold);

/// <summary>
/// Immediate-mode drawing for debug readouts: a label asked for during a frame is drawn over every
/// canvas after that frame, and forgotten at the start of the next. Rectangles are in canvas pixels
/// with the origin at the top-left corner and y down, so (0, 0, Screen.width, Screen.height) is the
/// whole screen.
/// </summary>
public static class GUI
{
    public static void Label(Rect position, string text, GUIStyle style)
    {
        var es = EventSystem.current;
        if (es == null) return;
        style ??= new GUIStyle();
        es.immediateLabels.Add(new ImmediateLabel(position, text ?? "", style.alignment, style.fontSize, style.textColor, style.bold));
    }

    public static void Label(Rect position, string text) => Label(position, text, null);
}

/// <summary>
/// The screen as the game sees it: the canvas, 1080 x 1920 pixels (the space of pointer positions),
/// and its density in dots per inch (the host may set it from the real display).
/// </summary>
public static class Screen
{
    public static int width => (int)(EventSystem.current?.screenWidth ?? CanvasScaling.ReferenceWidth);
    public static int height => (int)(EventSystem.current?.screenHeight ?? CanvasScaling.ReferenceHeight);

    public static float dpi
    {
        get => EventSystem.current?.screenDpi ?? 480f;
        set { var es = EventSystem.current; if (es != null) es.screenDpi = float.IsFinite(value) && value >= 0 ? value : 0f; }
    }
}
