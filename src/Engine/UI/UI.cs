using System.Numerics;

namespace Wingrush.Engine;

/// <summary>
/// Interface queries and builders for scenes laid out in code. The builders only add and fill
/// components, so they work inside a scene build as well as outside one.
/// </summary>
public static class UI
{
    /// <summary>Whether the pointer is over any raycast-target graphic of an active canvas.</summary>
    public static bool IsPointerOverUI() => EventSystem.current?.IsPointerOverGameObject() ?? false;

    /// <summary>Whether a canvas point is over any raycast-target graphic of an active canvas.</summary>
    public static bool IsPointerOverUI(Vector2 canvasPoint) => EventSystem.current?.Raycast(canvasPoint) != null;

    public static Canvas CreateCanvas(string name, int sortingOrder = 0)
    {
        var g = new GameObject(name);
        var c = g.AddComponent<Canvas>();
        c.sortingOrder = sortingOrder;
        return c;
    }

    /// <summary>An empty element with a layout (a panel or a group), filling its parent.</summary>
    public static UIRect CreateRect(Transform parent, string name)
    {
        var g = new GameObject(name, parent);
        return g.AddComponent<UIRect>().SetFill();
    }

    /// <summary>A plain coloured rectangle (or a sprite) filling its parent; set its layout through the result's rectTransform.</summary>
    public static Image CreateImage(Transform parent, string name, Color color, Sprite sprite = null)
    {
        var rt = CreateRect(parent, name);
        var img = rt.gameObject.AddComponent<Image>();
        img.color = color;
        img.sprite = sprite;
        return img;
    }

    public static Text CreateText(Transform parent, string name, string text, int fontSize, Color color,
        TextAnchor alignment = TextAnchor.MiddleCenter)
    {
        var rt = CreateRect(parent, name);
        var t = rt.gameObject.AddComponent<Text>();
        t.text = text;
        t.fontSize = fontSize;
        t.color = color;
        t.alignment = alignment;
        return t;
    }

    /// <summary>A button: a (rounded) image that takes the pointer, with a centred label as its first child.</summary>
    public static Button CreateButton(Transform parent, string name, string label, Color color, Action onClick = null,
        int fontSize = 48, Color? labelColor = null, Sprite sprite = null)
    {
        var img = CreateImage(parent, name, color, sprite);
        var b = img.gameObject.AddComponent<Button>();
        b.targetGraphic = img;
        CreateText(img.transform, "Text", label ?? "", fontSize, labelColor ?? Color.White);
        if (onClick != null) b.onClick.AddListener(onClick);
        return b;
    }

    /// <summary>
    /// A bar: a background, a fill area with the fill, and (when <paramref name="handleColor"/> is
    /// given) a handle. Not interactable unless asked, so progress bars ignore the pointer.
    /// </summary>
    public static Slider CreateSlider(Transform parent, string name, Color background, Color fill,
        float min = 0f, float max = 1f, float value = 0f, bool interactable = false, Color? handleColor = null)
    {
        var bg = CreateImage(parent, name, background);
        bg.raycastTarget = interactable;
        var s = bg.gameObject.AddComponent<Slider>();
        s.interactable = interactable;
        var fillImg = CreateImage(bg.transform, "Fill", fill);
        fillImg.raycastTarget = interactable;
        s.fillRect = fillImg.rectTransform;
        s.targetGraphic = fillImg;
        if (handleColor is Color hc)
        {
            var handle = CreateImage(bg.transform, "Handle", hc, Sprite.Ellipse);
            handle.raycastTarget = interactable;
            s.handleRect = handle.rectTransform;
            s.handleRect.sizeDelta = new Vector2(48f, 24f);
            s.targetGraphic = handle;
        }
        s.minValue = min;
        s.maxValue = max;
        s.SetValueWithoutNotify(value);
        s.UpdateVisuals();
        return s;
    }

    /// <summary>A text entry: a background image, the text and a grey placeholder, inset by a margin.</summary>
    public static InputField CreateInputField(Transform parent, string name, string placeholder, int fontSize = 48,
        Color? background = null, Color? textColor = null)
    {
        var bg = CreateImage(parent, name, background ?? Color.White);
        var f = bg.gameObject.AddComponent<InputField>();
        f.targetGraphic = bg;
        var txt = CreateText(bg.transform, "Text", "", fontSize, textColor ?? Color.Black, TextAnchor.MiddleLeft);
        txt.rectTransform.SetFill(16, 8, 16, 8);
        txt.supportRichText = false;
        txt.horizontalOverflow = HorizontalWrapMode.Overflow;
        var ph = CreateText(bg.transform, "Placeholder", placeholder ?? "", fontSize, new Color(0.5f, 0.5f, 0.5f, 0.75f), TextAnchor.MiddleLeft);
        ph.rectTransform.SetFill(16, 8, 16, 8);
        f.textComponent = txt;
        f.placeholder = ph;
        f.Refresh();
        return f;
    }

    /// <summary>A 3D label at a world position (a child of <paramref name="parent"/> when given).</summary>
    public static TextMesh CreateLabel3D(Transform parent, string name, string text, Vector3 localPosition, float characterSize, Color color)
    {
        var g = new GameObject(name, parent);
        g.transform.localPosition = localPosition;
        var tm = g.AddComponent<TextMesh>();
        tm.text = text;
        tm.characterSize = characterSize;
        tm.color = color;
        return tm;
    }
}
