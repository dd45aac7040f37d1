using System.Numerics;

namespace Wingrush.Engine;

/// <summary>A triangle of an image in its rectangle's space (0,0 lower-left to width,height), with the shape's colour.</summary>
public readonly record struct UITriangle(Vector2 a, Vector2 b, Vector2 c, Color color);

/// <summary>
/// Turns an image's sprite, size and fill into triangles. Every shape is cut into triangles, and a fill
/// keeps the part of each triangle inside one or two convex regions (a half-plane for bar fills, one or
/// two wedges about the centre for radial fills), so fills are exact for every kind of sprite.
/// </summary>
public static class ImageGeometry
{
    private const int EllipseSegments = 48;
    private const int CornerSegments = 8;

    // A region is at most two half-planes: dot(n, p) <= k.
    private readonly struct HalfPlane
    {
        public readonly Vector2 N; public readonly float K;
        public HalfPlane(Vector2 n, float k) { N = n; K = k; }
    }

    [ThreadStatic] private static List<UITriangle> _shape;
    [ThreadStatic] private static List<Vector2> _polyA, _polyB, _outline;

    public static void Build(Image image, Vector2 size, List<UITriangle> into) =>
        Build(image.sprite, size, image.fillMethod, image.fillAmount, image.fillOrigin, image.fillClockwise, into);

    public static void Build(Sprite sprite, Vector2 size, FillMethod method, float amount, int origin, bool clockwise, List<UITriangle> into)
    {
        if (!(size.X > 0f) || !(size.Y > 0f) || !(amount > 0f)) return;
        var shape = _shape ??= new List<UITriangle>();
        shape.Clear();
        Shape(sprite, size, shape);
        if (amount >= 1f) { into.AddRange(shape); return; }

        Span<HalfPlane> r1 = stackalloc HalfPlane[2];
        Span<HalfPlane> r2 = stackalloc HalfPlane[2];
        int n1, n2 = 0;
        switch (method)
        {
            case FillMethod.Vertical:
                r1[0] = origin == FillOrigin.Top ? new HalfPlane(new(0, -1), -(1f - amount) * size.Y) : new HalfPlane(new(0, 1), amount * size.Y);
                n1 = 1;
                break;
            case FillMethod.Radial360:
                Wedges(size, amount, origin, clockwise, r1, out n1, r2, out n2);
                break;
            default:
                r1[0] = origin == FillOrigin.Right ? new HalfPlane(new(-1, 0), -(1f - amount) * size.X) : new HalfPlane(new(1, 0), amount * size.X);
                n1 = 1;
                break;
        }
        foreach (var t in shape)
        {
            ClipInto(t, r1[..n1], into);
            if (n2 > 0) ClipInto(t, r2[..n2], into);
        }
    }

    /// <summary>The whole shape of a sprite at a size, as triangles.</summary>
    private static void Shape(Sprite sprite, Vector2 size, List<UITriangle> into)
    {
        var white = sprite?.fill ?? Color.White;
        switch (sprite?.kind ?? SpriteKind.Rectangle)
        {
            case SpriteKind.Ellipse:
            {
                var c = size * 0.5f;
                for (int i = 0; i < EllipseSegments; i++)
                {
                    float a0 = MathF.Tau * i / EllipseSegments, a1 = MathF.Tau * (i + 1) / EllipseSegments;
                    into.Add(new UITriangle(c, c + new Vector2(MathF.Cos(a0), MathF.Sin(a0)) * c, c + new Vector2(MathF.Cos(a1), MathF.Sin(a1)) * c, white));
                }
                break;
            }
            case SpriteKind.RoundedRectangle:
            {
                float r = MathF.Min(sprite.cornerRadius, MathF.Min(size.X, size.Y) * 0.5f);
                if (r <= 0f) goto default;
                var outline = _outline ??= new List<Vector2>(4 * (CornerSegments + 1));
                outline.Clear();
                Corner(outline, new(size.X - r, r), r, -MathF.PI / 2);       // lower right
                Corner(outline, new(size.X - r, size.Y - r), r, 0);           // upper right
                Corner(outline, new(r, size.Y - r), r, MathF.PI / 2);         // upper left
                Corner(outline, new(r, r), r, MathF.PI);                      // lower left
                // Three bands and four corner fans rather than one fan from the centre: the same
                // outline, in triangles a rasteriser fills without long slivers across the panel.
                Box(into, new(r, 0), new(size.X - r, size.Y), white);
                Box(into, new(0, r), new(r, size.Y - r), white);
                Box(into, new(size.X - r, r), new(size.X, size.Y - r), white);
                Fan(into, new(size.X - r, r), outline, 0, white);
                Fan(into, new(size.X - r, size.Y - r), outline, 1, white);
                Fan(into, new(r, size.Y - r), outline, 2, white);
                Fan(into, new(r, r), outline, 3, white);
                break;
            }
            case SpriteKind.Shapes:
                foreach (var t in sprite.triangles) into.Add(new UITriangle(t.a * size, t.b * size, t.c * size, t.color));
                break;
            default: // plain rectangle, and a bitmap's quad
                into.Add(new UITriangle(new(0, 0), new(size.X, 0), new(size.X, size.Y), white));
                into.Add(new UITriangle(new(0, 0), new(size.X, size.Y), new(0, size.Y), white));
                break;
        }
    }

    // An axis-aligned box as two triangles; none when it has no area (a pill's flat sides).
    private static void Box(List<UITriangle> into, Vector2 min, Vector2 max, Color color)
    {
        if (!(max.X > min.X) || !(max.Y > min.Y)) return;
        into.Add(new UITriangle(min, new(max.X, min.Y), max, color));
        into.Add(new UITriangle(min, max, new(min.X, max.Y), color));
    }

    // The k-th corner's arc of the outline, fanned from the corner's centre.
    private static void Fan(List<UITriangle> into, Vector2 centre, List<Vector2> outline, int k, Color color)
    {
        int first = k * (CornerSegments + 1);
        for (int i = first; i < first + CornerSegments; i++) into.Add(new UITriangle(centre, outline[i], outline[i + 1], color));
    }

    private static void Corner(List<Vector2> outline, Vector2 centre, float r, float start)
    {
        for (int i = 0; i <= CornerSegments; i++)
        {
            float a = start + MathF.PI / 2 * i / CornerSegments;
            outline.Add(centre + new Vector2(MathF.Cos(a), MathF.Sin(a)) * r);
        }
    }

    // Radial fill: the swept part about the centre, measured in the unit square (so a wide bar
    // sweeps like a squashed circle), as one wedge up to half a turn or two beyond it.
    private static void Wedges(Vector2 size, float amount, int origin, bool clockwise,
        Span<HalfPlane> r1, out int n1, Span<HalfPlane> r2, out int n2)
    {
        float start = origin switch
        {
            FillOrigin.Radial360Right => 0f,
            FillOrigin.Radial360Top => MathF.PI / 2,
            FillOrigin.Radial360Left => MathF.PI,
            _ => -MathF.PI / 2,
        };
        float sweep = MathF.Tau * amount;
        float lo = clockwise ? start - sweep : start;
        float hi = lo + sweep;
        var c = size * 0.5f;
        if (sweep <= MathF.PI) { n1 = Wedge(size, c, lo, hi, r1); n2 = 0; }
        else { n1 = Wedge(size, c, lo, lo + MathF.PI, r1); n2 = Wedge(size, c, lo + MathF.PI, hi, r2); }
    }

    // Counter-clockwise wedge from angle lo to hi (at most half a turn): left of the lo ray, right of the hi ray.
    private static int Wedge(Vector2 size, Vector2 c, float lo, float hi, Span<HalfPlane> into)
    {
        var d0 = new Vector2(MathF.Cos(lo), MathF.Sin(lo)) * size;
        var d1 = new Vector2(MathF.Cos(hi), MathF.Sin(hi)) * size;
        var n0 = new Vector2(d0.Y, -d0.X);
        var n1 = new Vector2(-d1.Y, d1.X);
        into[0] = new HalfPlane(n0, Vector2.Dot(n0, c));
        into[1] = new HalfPlane(n1, Vector2.Dot(n1, c));
        return 2;
    }

    private static void ClipInto(in UITriangle t, ReadOnlySpan<HalfPlane> planes, List<UITriangle> into)
    {
        var a = _polyA ??= new List<Vector2>(8);
        var b = _polyB ??= new List<Vector2>(8);
        a.Clear(); a.Add(t.a); a.Add(t.b); a.Add(t.c);
        foreach (var hp in planes)
        {
            b.Clear();
            for (int i = 0; i < a.Count; i++)
            {
                var p = a[i]; var q = a[(i + 1) % a.Count];
                float dp = Vector2.Dot(hp.N, p) - hp.K, dq = Vector2.Dot(hp.N, q) - hp.K;
                bool pin = dp <= 0f, qin = dq <= 0f;
                if (pin) b.Add(p);
                if (pin != qin) b.Add(p + (q - p) * (dp / (dp - dq)));
            }
            (a, b) = (b, a);
            if (a.Count < 3) return;
        }
        for (int i = 1; i + 1 < a.Count; i++) into.Add(new UITriangle(a[0], a[i], a[i + 1], t.color));
    }

    /// <summary>Total area of triangles (for checks and tests).</summary>
    public static float Area(List<UITriangle> tris)
    {
        float s = 0;
        foreach (var t in tris) s += MathF.Abs((t.b.X - t.a.X) * (t.c.Y - t.a.Y) - (t.c.X - t.a.X) * (t.b.Y - t.a.Y)) * 0.5f;
        return s;
    }
}

/// <summary>
/// One image's triangles, kept until its sprite, size or fill changes: a panel that stands still is
/// cut into triangles once, not every frame.
/// </summary>
public sealed class ImageMeshCache
{
    public readonly List<UITriangle> Triangles = new();

    private bool _valid;
    private Sprite _sprite;
    private Vector2 _size;
    private FillMethod _method;
    private float _amount;
    private int _origin;
    private bool _clockwise;

    /// <summary>Times the triangles were made again (for checks).</summary>
    public int Builds { get; private set; }

    /// <summary>Makes the triangles again unless the last ones still hold; true when it made them.</summary>
    public bool Update(Image image, Vector2 size)
    {
        if (_valid && ReferenceEquals(image.sprite, _sprite) && size == _size && image.fillMethod == _method
            && image.fillAmount.Equals(_amount) && image.fillOrigin == _origin && image.fillClockwise == _clockwise)
            return false;
        Triangles.Clear();
        ImageGeometry.Build(image, size, Triangles);
        _valid = true;
        _sprite = image.sprite; _size = size; _method = image.fillMethod; _amount = image.fillAmount;
        _origin = image.fillOrigin; _clockwise = image.fillClockwise;
        Builds++;
        return true;
    }
}
