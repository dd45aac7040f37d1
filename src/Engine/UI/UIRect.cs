using System.Numerics;

namespace Wingrush.Engine;

/// <summary>
/// Layout of an interface element inside its parent's rectangle, in canvas pixels (origin bottom-left,
/// y up, the space of <see cref="Input.mousePosition"/>). The anchors are fractions of the parent
/// rectangle; equal anchors pin the element to a point, different ones stretch it. The element's size
/// is the anchors' span plus <see cref="sizeDelta"/>; its <see cref="pivot"/> sits at
/// <see cref="anchoredPosition"/> from the anchors' reference point. The object's transform adds its
/// local position (x, y), its rotation about z and its scale (x, y) about the pivot, so position,
/// rotation and scale tweens move interface elements too. An object without a UIRect under a canvas
/// covers its parent's whole rectangle.
/// </summary>
public sealed class UIRect : Component
{
    public Vector2 anchorMin = new(0.5f, 0.5f);
    public Vector2 anchorMax = new(0.5f, 0.5f);
    public Vector2 pivot = new(0.5f, 0.5f);
    public Vector2 anchoredPosition;
    public Vector2 sizeDelta = new(100f, 100f);

    /// <summary>The UIRect of an object, added when missing.</summary>
    public static UIRect Of(GameObject g) => g.GetComponent<UIRect>() ?? g.AddComponent<UIRect>();

    /// <summary>Pins the element to one point of the parent with a fixed size.</summary>
    public UIRect SetPoint(Vector2 anchor, Vector2 position, Vector2 size, Vector2? pivotPoint = null)
    {
        anchorMin = anchorMax = anchor;
        anchoredPosition = position;
        sizeDelta = size;
        pivot = pivotPoint ?? new Vector2(0.5f, 0.5f);
        return this;
    }

    /// <summary>Stretches the element between two anchors, inset by the given margins (left, bottom, right, top).</summary>
    public UIRect SetStretch(Vector2 min, Vector2 max, float left = 0, float bottom = 0, float right = 0, float top = 0)
    {
        anchorMin = min;
        anchorMax = max;
        pivot = new Vector2(0.5f, 0.5f);
        offsetMin = new Vector2(left, bottom);
        offsetMax = new Vector2(-right, -top);
        return this;
    }

    /// <summary>Fills the parent, inset by the margins.</summary>
    public UIRect SetFill(float left = 0, float bottom = 0, float right = 0, float top = 0) =>
        SetStretch(Vector2.Zero, Vector2.One, left, bottom, right, top);

    /// <summary>The lower-left corner relative to the lower-left anchor.</summary>
    public Vector2 offsetMin
    {
        get => anchoredPosition - sizeDelta * pivot;
        set
        {
            var offsetMaxNow = offsetMax;
            sizeDelta = offsetMaxNow - value;
            anchoredPosition = value + sizeDelta * pivot;
        }
    }

    /// <summary>The upper-right corner relative to the upper-right anchor.</summary>
    public Vector2 offsetMax
    {
        get => anchoredPosition + sizeDelta * (Vector2.One - pivot);
        set
        {
            var offsetMinNow = offsetMin;
            sizeDelta = value - offsetMinNow;
            anchoredPosition = offsetMinNow + sizeDelta * pivot;
        }
    }

    /// <summary>The element's rectangle in its own space: the pivot at the origin.</summary>
    public Rect rect => UILayout.FrameOf(gameObject).LocalRect;

    /// <summary>The element's bounding rectangle on the canvas, in canvas pixels.</summary>
    public Rect worldRect => UILayout.FrameOf(gameObject).CanvasBounds;

    /// <summary>The four corners on the canvas: lower-left, upper-left, upper-right, lower-right.</summary>
    public void GetWorldCorners(Vector2[] corners) => UILayout.FrameOf(gameObject).GetCorners(corners);

    /// <summary>Whether a canvas point lies inside the element (rotation and scale included).</summary>
    public bool Contains(Vector2 canvasPoint) => UILayout.FrameOf(gameObject).Contains(canvasPoint);
}

/// <summary>
/// Where an element sits: its size and pivot, and the matrix from its own space (pivot at the
/// origin, y up) to canvas pixels. Points are row vectors: canvas = local * ToCanvas.
/// </summary>
public readonly struct UIFrame
{
    public readonly Matrix3x2 ToCanvas;
    public readonly Vector2 Size;
    public readonly Vector2 Pivot;

    public UIFrame(Matrix3x2 toCanvas, Vector2 size, Vector2 pivot) { ToCanvas = toCanvas; Size = size; Pivot = pivot; }

    /// <summary>The reference canvas: lower-left corner at the origin.</summary>
    public static UIFrame Canvas => new(Matrix3x2.Identity, new Vector2(CanvasScaling.ReferenceWidth, CanvasScaling.ReferenceHeight), Vector2.Zero);

    public Vector2 LocalMin => -Pivot * Size;
    public Rect LocalRect => new(LocalMin, Size);

    /// <summary>A point given as a fraction of the rectangle (0,0 lower-left, 1,1 upper-right), on the canvas.</summary>
    public Vector2 CanvasPoint(Vector2 normalized) => Vector2.Transform(LocalMin + normalized * Size, ToCanvas);

    public void GetCorners(Vector2[] c)
    {
        c[0] = CanvasPoint(new Vector2(0, 0));
        c[1] = CanvasPoint(new Vector2(0, 1));
        c[2] = CanvasPoint(new Vector2(1, 1));
        c[3] = CanvasPoint(new Vector2(1, 0));
    }

    public Rect CanvasBounds
    {
        get
        {
            var a = CanvasPoint(new Vector2(0, 0)); var b = CanvasPoint(new Vector2(0, 1));
            var c = CanvasPoint(new Vector2(1, 1)); var d = CanvasPoint(new Vector2(1, 0));
            var min = Vector2.Min(Vector2.Min(a, b), Vector2.Min(c, d));
            var max = Vector2.Max(Vector2.Max(a, b), Vector2.Max(c, d));
            return Rect.MinMax(min.X, min.Y, max.X, max.Y);
        }
    }

    /// <summary>The canvas point in the element's own space; false when the element is squashed flat.</summary>
    public bool ToLocal(Vector2 canvasPoint, out Vector2 local)
    {
        if (!Matrix3x2.Invert(ToCanvas, out var inv)) { local = default; return false; }
        local = Vector2.Transform(canvasPoint, inv);
        return true;
    }

    public bool Contains(Vector2 canvasPoint) => ToLocal(canvasPoint, out var l) && LocalRect.Contains(l);

    /// <summary>Position of a canvas point as a fraction of the rectangle (0..1 inside).</summary>
    public Vector2 Normalized(Vector2 canvasPoint)
    {
        if (!ToLocal(canvasPoint, out var l)) return Vector2.Zero;
        return new Vector2(Size.X > 0 ? (l.X - LocalMin.X) / Size.X : 0f, Size.Y > 0 ? (l.Y - LocalMin.Y) / Size.Y : 0f);
    }
}

/// <summary>The layout arithmetic shared by hit testing, drawing and <see cref="UIRect"/> queries.</summary>
public static class UILayout
{
    /// <summary>The frame of a child inside its parent's frame.</summary>
    public static UIFrame Child(in UIFrame parent, GameObject child)
    {
        var rt = child.GetComponent<UIRect>();
        var t = child.transform;
        Vector2 size, pivot, pivotPos;
        if (rt == null)
        {
            // No layout of its own: the object covers its parent exactly.
            size = parent.Size;
            pivot = parent.Pivot;
            pivotPos = Vector2.Zero;
        }
        else
        {
            var pMin = parent.LocalMin;
            var aMin = pMin + rt.anchorMin * parent.Size;
            var aMax = pMin + rt.anchorMax * parent.Size;
            size = (rt.anchorMax - rt.anchorMin) * parent.Size + rt.sizeDelta;
            pivot = rt.pivot;
            pivotPos = Vector2.Lerp(aMin, aMax, rt.pivot) + rt.anchoredPosition;
        }
        var lp = t.localPosition;
        pivotPos += new Vector2(lp.X, lp.Y);
        var ls = t.localScale;
        var m = Matrix3x2.CreateScale(ls.X, ls.Y) * Matrix3x2.CreateRotation(ZAngle(t.localRotation)) * Matrix3x2.CreateTranslation(pivotPos);
        return new UIFrame(m * parent.ToCanvas, size, pivot);
    }

    /// <summary>The turn about the view axis of a rotation (radians, counter-clockwise on screen).</summary>
    public static float ZAngle(Quaternion q)
    {
        if (q.Z == 0f && q.X == 0f && q.Y == 0f) return 0f;
        var x = Vector3.Transform(Vector3.UnitX, q);
        if (MathF.Abs(x.X) < 1e-6f && MathF.Abs(x.Y) < 1e-6f) return 0f;
        return MathF.Atan2(x.Y, x.X);
    }

    /// <summary>The frame of any object under a canvas (the canvas area itself for a canvas or an object outside one).</summary>
    public static UIFrame FrameOf(GameObject g)
    {
        if (g == null || g.GetComponent<Canvas>() != null) return UIFrame.Canvas;
        var parent = g.transform.parent;
        if (parent == null) return Child(UIFrame.Canvas, g);
        return Child(FrameOf(parent.gameObject), g);
    }
}
