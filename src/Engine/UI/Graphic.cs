namespace Wingrush.Engine;

/// <summary>
/// Something drawn on a canvas: an image or a text. Its colour's alpha is its opacity; disabling the
/// component hides it. A raycast target catches the pointer (and hides what lies under it from the pointer).
/// </summary>
public abstract class Graphic : Component
{
    public Color color = Color.White;
    public bool raycastTarget = true;

    /// <summary>The colour's alpha, for fades.</summary>
    public float alpha
    {
        get => color.a;
        set => color = color.WithAlpha(float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f));
    }

    /// <summary>The element's layout, added when missing.</summary>
    public UIRect rectTransform => UIRect.Of(gameObject);

    /// <summary>The canvas this graphic draws on (the nearest one above it), or null.</summary>
    public Canvas canvas => GetComponentInParent<Canvas>();
}
