namespace Wingrush.Engine;

/// <summary>
/// Root of an interface drawn over the 3D scene. Its area is the 1080 x 1920 reference canvas,
/// scaled and letterboxed into the window; its own transform is ignored. Canvases draw in
/// ascending <see cref="sortingOrder"/> (equal orders in the order they became active), and a
/// canvas inside another canvas's hierarchy draws as part of it.
/// </summary>
public sealed class Canvas : Component
{
    /// <summary>Higher orders draw on top and receive the pointer first.</summary>
    public int sortingOrder;

    internal long activationStamp;

    /// <summary>Which of two root canvases draws later (on top): by sorting order, then by when they became active.</summary>
    internal static int DrawOrder(Canvas a, Canvas b) =>
        a.sortingOrder != b.sortingOrder ? a.sortingOrder.CompareTo(b.sortingOrder) : a.activationStamp.CompareTo(b.activationStamp);

    public static float referenceWidth => CanvasScaling.ReferenceWidth;
    public static float referenceHeight => CanvasScaling.ReferenceHeight;

    /// <summary>True when no ancestor holds a canvas, so this one draws on its own.</summary>
    public bool isRootCanvas
    {
        get
        {
            for (var t = transform.parent; t != null; t = t.parent)
                if (t.gameObject.GetComponent<Canvas>() != null) return false;
            return true;
        }
    }

    protected internal override void OnEnable() => World.Current?.Service<EventSystem>().Register(this);
    protected internal override void OnDisable() => World.Current?.Service<EventSystem>().Unregister(this);
}

/// <summary>Alpha and interaction switches for a whole subtree of the interface.</summary>
public sealed class CanvasGroup : Component
{
    private float _alpha = 1f;

    /// <summary>Multiplies the alpha of every graphic below (0..1).</summary>
    public float alpha { get => _alpha; set => _alpha = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f); }
    /// <summary>False makes every control below non-interactable (they still block the pointer).</summary>
    public bool interactable = true;
    /// <summary>False lets the pointer pass through every graphic below.</summary>
    public bool blocksRaycasts = true;
    /// <summary>Stops the alpha and switches of groups further up from applying here.</summary>
    public bool ignoreParentGroups;
}
