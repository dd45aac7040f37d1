namespace Wingrush.Engine;

/// <summary>Tints a control's target graphic by its state (the graphic's own colour is multiplied by it).</summary>
public struct ColorBlock
{
    public Color normalColor;
    public Color highlightedColor;
    public Color pressedColor;
    public Color disabledColor;

    public static ColorBlock Default => new()
    {
        normalColor = Color.White,
        highlightedColor = new Color(0.96f, 0.96f, 0.96f),
        pressedColor = new Color(0.78f, 0.78f, 0.78f),
        disabledColor = new Color(0.78f, 0.78f, 0.78f, 0.5f),
    };
}

public enum SelectionState { Normal, Highlighted, Pressed, Disabled }

/// <summary>
/// Base of the controls the pointer works (buttons, sliders, input fields). A control gets the pointer
/// through any raycast-target graphic on its object or below it, unless a nearer control sits between.
/// A non-interactable control still catches the pointer but does nothing with it.
/// </summary>
public abstract class Selectable : Component
{
    public bool interactable = true;
    /// <summary>The graphic tinted by <see cref="colors"/>; the image on the same object when not set.</summary>
    public Graphic targetGraphic;
    public ColorBlock colors = ColorBlock.Default;

    protected internal override void Awake() { targetGraphic ??= GetComponent<Graphic>(); }

    /// <summary>Interactable here and not switched off by a group above.</summary>
    public bool IsInteractable()
    {
        if (!interactable || !isActiveAndEnabled) return false;
        for (var t = transform; t != null; t = t.parent)
        {
            var g = t.gameObject.GetComponent<CanvasGroup>();
            if (g == null || !g.enabled) continue;
            if (!g.interactable) return false;
            if (g.ignoreParentGroups) break;
        }
        return true;
    }

    public SelectionState currentState
    {
        get
        {
            if (!IsInteractable()) return SelectionState.Disabled;
            var es = World.Current?.Service<EventSystem>();
            if (es == null) return SelectionState.Normal;
            if (es.pressedControl == this && es.pointerOverControl == this) return SelectionState.Pressed;
            if (es.pointerOverControl == this && !es.pointerHeld) return SelectionState.Highlighted;
            return SelectionState.Normal;
        }
    }

    /// <summary>The tint for the current state.</summary>
    public Color currentTint => currentState switch
    {
        SelectionState.Disabled => colors.disabledColor,
        SelectionState.Pressed => colors.pressedColor,
        SelectionState.Highlighted => colors.highlightedColor,
        _ => colors.normalColor,
    };

    // Pointer notifications from the event system; the pointer position is in canvas pixels.
    internal virtual void PointerDown(EventSystem es, System.Numerics.Vector2 p) { }
    internal virtual void PointerDrag(EventSystem es, System.Numerics.Vector2 p) { }
    internal virtual void PointerUp(EventSystem es, System.Numerics.Vector2 p) { }
    internal virtual void PointerClick(EventSystem es) { }
}

/// <summary>A control that runs its click actions when pressed and released over it.</summary>
public sealed class Button : Selectable
{
    public readonly UIEvent onClick = new();

    internal override void PointerClick(EventSystem es)
    {
        if (!IsInteractable()) return;
        es.Invoke(this, "onClick", onClick.Invoke);
    }
}
