using System.Numerics;

namespace Wingrush.Engine;

public enum SpriteKind { Rectangle, RoundedRectangle, Ellipse, Shapes, Pixels }

/// <summary>
/// A picture for an <see cref="Image"/>, made in code: a plain or rounded rectangle, an ellipse, a set
/// of coloured shapes laid out in the unit square (0,0 lower-left to 1,1 upper-right), or a bitmap.
/// The image's colour tints it. A null sprite draws a plain rectangle.
/// </summary>
public sealed class Sprite
{
    public string name { get; }
    public SpriteKind kind { get; }
    /// <summary>Corner radius of a rounded rectangle, in canvas pixels (capped at half the shorter side).</summary>
    public float cornerRadius { get; }
    /// <summary>The triangles of a shapes sprite in the unit square, each with its colour.</summary>
    public IReadOnlyList<SpriteTriangle> triangles { get; }
    public int width { get; }
    public int height { get; }
    /// <summary>Bitmap pixels, row by row from the top.</summary>
    public Color[] pixels { get; }
    /// <summary>Raised by <see cref="MarkPixelsChanged"/> so a host uploads the bitmap again.</summary>
    public int version { get; private set; }
    /// <summary>The colour of a plain, rounded or oval sprite before the image's tint (white unless given).</summary>
    public Color fill { get; private init; } = Color.White;

    private Sprite(string name, SpriteKind kind, float radius = 0, IReadOnlyList<SpriteTriangle> tris = null,
        int w = 0, int h = 0, Color[] px = null)
    {
        this.name = name ?? kind.ToString();
        this.kind = kind;
        cornerRadius = radius;
        triangles = tris ?? Array.Empty<SpriteTriangle>();
        width = w; height = h; pixels = px;
    }

    public static readonly Sprite Rectangle = new("Rectangle", SpriteKind.Rectangle);
    public static readonly Sprite Ellipse = new("Ellipse", SpriteKind.Ellipse);

    public static Sprite RoundedRect(float radius, string name = null) => RoundedRect(radius, Color.White, name);

    /// <summary>A rounded rectangle in its own colour: an image swapping sprites changes colour with it (a highlighted row).</summary>
    public static Sprite RoundedRect(float radius, Color fill, string name = null)
    {
        if (float.IsNaN(radius) || radius < 0) { Log.Warning($"Sprite '{name}': corner radius {radius} is not a length; using 0"); radius = 0; }
        return new Sprite(name ?? $"RoundedRect{radius:0.#}", SpriteKind.RoundedRectangle, radius) { fill = fill };
    }

    /// <summary>A picture built from shapes in the unit square, drawn in order (later shapes on top).</summary>
    public static Sprite FromShapes(string name, params SpriteShape[] shapes)
    {
        var tris = new List<SpriteTriangle>();
        foreach (var s in shapes)
        {
            if (s.points == null || s.points.Length < 3) { Log.Warning($"Sprite '{name}': a shape with fewer than 3 points is skipped"); continue; }
            Triangulate(s.points, s.color, tris);
        }
        return new Sprite(name, SpriteKind.Shapes, tris: tris);
    }

    /// <summary>A bitmap, row by row from the top. A pixel array of the wrong length is refused with a log line.</summary>
    public static Sprite FromPixels(string name, int width, int height, Color[] pixels)
    {
        if (width <= 0 || height <= 0 || pixels == null || pixels.Length != width * height)
        {
            Log.Error($"Sprite '{name}': {pixels?.Length ?? 0} pixels do not make a {width} x {height} bitmap; drawing a plain rectangle instead");
            return new Sprite(name, SpriteKind.Rectangle);
        }
        return new Sprite(name, SpriteKind.Pixels, w: width, h: height, px: pixels);
    }

    public void MarkPixelsChanged() => version++;

    public override string ToString() => $"Sprite '{name}' ({kind})";

    // Ear clipping: any simple polygon, either winding, becomes triangles.
    private static void Triangulate(Vector2[] poly, Color color, List<SpriteTriangle> into)
    {
        var idx = new List<int>(poly.Length);
        for (int i = 0; i < poly.Length; i++) idx.Add(i);
        float area = 0;
        for (int i = 0; i < poly.Length; i++) { var a = poly[i]; var b = poly[(i + 1) % poly.Length]; area += a.X * b.Y - b.X * a.Y; }
        if (area < 0) idx.Reverse();
        int guard = poly.Length * poly.Length;
        while (idx.Count > 3 && guard-- > 0)
        {
            bool clipped = false;
            for (int i = 0; i < idx.Count; i++)
            {
                int ip = idx[(i + idx.Count - 1) % idx.Count], ic = idx[i], inx = idx[(i + 1) % idx.Count];
                Vector2 a = poly[ip], b = poly[ic], c = poly[inx];
                if (Cross(b - a, c - b) <= 0) continue; // reflex or flat corner
                bool inside = false;
                foreach (int j in idx)
                {
                    if (j == ip || j == ic || j == inx) continue;
                    if (InTriangle(poly[j], a, b, c)) { inside = true; break; }
                }
                if (inside) continue;
                into.Add(new SpriteTriangle(a, b, c, color));
                idx.RemoveAt(i);
                clipped = true;
                break;
            }
            if (!clipped) break; // self-intersecting: fan the rest
        }
        for (int i = 1; i + 1 < idx.Count; i++) into.Add(new SpriteTriangle(poly[idx[0]], poly[idx[i]], poly[idx[i + 1]], color));
    }

    private static float Cross(Vector2 u, Vector2 v) => u.X * v.Y - u.Y * v.X;

    private static bool InTriangle(Vector2 p, Vector2 a, Vector2 b, Vector2 c) =>
        Cross(b - a, p - a) >= 0 && Cross(c - b, p - b) >= 0 && Cross(a - c, p - c) >= 0;
}

/// <summary>One filled shape of a shapes sprite: a simple polygon in the unit square and its colour.</summary>
public readonly struct SpriteShape
{
    public readonly Vector2[] points;
    public readonly Color color;

    public SpriteShape(Color color, params Vector2[] points) { this.color = color; this.points = points; }

    public static SpriteShape Polygon(Color color, params Vector2[] points) => new(color, points);

    public static SpriteShape Box(Color color, float xMin, float yMin, float xMax, float yMax) =>
        new(color, new(xMin, yMin), new(xMax, yMin), new(xMax, yMax), new(xMin, yMax));

    public static SpriteShape Oval(Color color, float cx, float cy, float rx, float ry, int segments = 32)
    {
        segments = Math.Max(3, segments);
        var pts = new Vector2[segments];
        for (int i = 0; i < segments; i++)
        {
            float a = MathF.Tau * i / segments;
            pts[i] = new Vector2(cx + rx * MathF.Cos(a), cy + ry * MathF.Sin(a));
        }
        return new SpriteShape(color, pts);
    }
}

public readonly record struct SpriteTriangle(Vector2 a, Vector2 b, Vector2 c, Color color);
