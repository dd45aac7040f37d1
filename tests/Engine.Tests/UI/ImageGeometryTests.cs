/*
 * Checks the triangles that ImageGeometry.Build makes for partly filled images by what they cover,
 * not by their exact corners. Build wraps the call and hands back a fresh list. The tests then
 * measure that list by total area, by centre of mass through Centroid, or by sampling points
 * through Inside and Cross. The last two tests need a HeadlessHost, because they read warnings
 * from the world's log.
 */
using System.Numerics;

namespace Wingrush.Engine.Tests;

public class ImageGeometryTests
{
    /// <summary>
    /// A null sprite gives a plain rectangle covering the full size, so expected areas and centres
    /// can be worked out by hand.
    /// </summary>
    private static List<UITriangle> Build(Sprite sprite, Vector2 size, FillMethod m, float amount, int origin = 0, bool clockwise = true)
    {
        var tris = new List<UITriangle>();
        ImageGeometry.Build(sprite, size, m, amount, origin, clockwise, tris);
        return tris;
    }

    private static Vector2 Centroid(List<UITriangle> tris)
    {
        Vector2 sum = default; float area = 0;
        foreach (var t in tris)
        {
            // Half the cross product of two edges is the triangle's area. The absolute value makes
            // the result independent of the corner order.
            float a = MathF.Abs((t.b.X - t.a.X) * (t.c.Y - t.a.Y) - (t.c.X - t.a.X) * (t.b.Y - t.a.Y)) * 0.5f;
            // Weighting by area keeps a cluster of thin triangles from pulling the centre towards
            // itself. An empty list would end in 0 / 0, so callers pass a fill above zero.
            sum += (t.a + t.b + t.c) / 3f * a; area += a;
        }
        return sum / area;
    }

    [Theory]
    [InlineData(FillMethod.Horizontal, 0.3f)]
    [InlineData(FillMethod.Vertical, 0.6f)]
    [InlineData(FillMethod.Radial360, 0.25f)]
    [InlineData(FillMethod.Radial360, 0.5f)]
    [InlineData(FillMethod.Radial360, 0.625f)]
    [InlineData(FillMethod.Radial360, 0.75f)]
    [InlineData(FillMethod.Radial360, 1f)]
    [InlineData(FillMethod.Horizontal, 0f)]
    public void A_fill_shows_that_share_of_a_rectangle(FillMethod m, float amount)
    {
        // Radial sweeps are measured in the unit square, so their share of the area is exact at eighths of a turn.
        var size = new Vector2(400, 100);
        Assert.Equal(400 * 100 * amount, ImageGeometry.Area(Build(null, size, m, amount)), 0);
    }

    [Theory]
    [InlineData(SpriteKind.Ellipse, 0.37f)]
    [InlineData(SpriteKind.RoundedRectangle, 0.5f)]
    [InlineData(SpriteKind.Shapes, 0.7f)]
    public void Fills_cut_every_kind_of_sprite_by_the_same_share(SpriteKind kind, float amount)
    {
        // The last arm serves Shapes with an L that covers 0.3 + 0.3 x 0.7 = 0.51 of its unit
        // square. Its first 0.7 of the width holds 0.42 of the square, about 82% of the L, so the
        // expected area cannot simply be whole x amount.
        var sprite = kind switch
        {
            SpriteKind.Ellipse => Sprite.Ellipse,
            SpriteKind.RoundedRectangle => Sprite.RoundedRect(30),
            _ => Sprite.FromShapes("L", SpriteShape.Polygon(Color.Red, new(0, 0), new(1, 0), new(1, 0.3f), new(0.3f, 0.3f), new(0.3f, 1), new(0, 1))),
        };
        var size = new Vector2(300, 200);
        float whole = ImageGeometry.Area(Build(sprite, size, FillMethod.Horizontal, 1f));
        // Left to right, a share of the width: for these shapes compare with a fine scan of the whole.
        float part = ImageGeometry.Area(Build(sprite, size, FillMethod.Horizontal, amount));
        float scanned = 0;
        var full = Build(sprite, size, FillMethod.Horizontal, 1f);
        for (int i = 0; i < 600; i++)
        {
            // Samples sit at the centres of 600 columns, 0.5 px apart: 0.25, 0.75 and so on. With
            // amount 0.5 the loop stops after x = 149.75.
            float x = (i + 0.5f) / 600f * 300f;
            if (x > 300f * amount) break;
            for (int j = 0; j < 400; j++)
                if (Inside(full, new Vector2(x, (j + 0.5f) / 400f * 200f))) scanned += 0.5f * 0.5f;
        }
        // The scan counts 0.5 x 0.5 px cells, so curved and cut edges are only approximated; 2%
        // either way absorbs that.
        Assert.InRange(part, scanned * 0.98f, scanned * 1.02f);
        Assert.True(part < whole);
        // Cutting a triangle must carry its shape's colour over to the pieces.
        if (kind == SpriteKind.Shapes) Assert.All(Build(sprite, size, FillMethod.Horizontal, amount), t => Assert.Equal(Color.Red, t.color));
    }

    [Theory]
    [InlineData(FillOrigin.Radial360Bottom, true, -1f, 0f)]   // clockwise from the bottom: the left half first
    [InlineData(FillOrigin.Radial360Bottom, false, 1f, 0f)]
    [InlineData(FillOrigin.Radial360Top, true, 1f, 0f)]
    [InlineData(FillOrigin.Radial360Right, true, 0f, -1f)]
    [InlineData(FillOrigin.Radial360Left, false, 0f, -1f)]
    public void Half_a_radial_fill_covers_the_side_the_sweep_passes(int origin, bool clockwise, float dx, float dy)
    {
        // Taking away the middle of the 200 x 200 square leaves an offset whose sign names the
        // covered half. A left half has its centre at x = 50, which gives -50.
        var c = Centroid(Build(null, new Vector2(200, 200), FillMethod.Radial360, 0.5f, origin, clockwise)) - new Vector2(100, 100);
        // Rounding comes first because the balanced axis may hold a tiny float error, and Sign
        // would turn that into 1 or -1 instead of 0.
        Assert.Equal(MathF.Sign(dx), MathF.Sign(MathF.Round(c.X)));
        Assert.Equal(MathF.Sign(dy), MathF.Sign(MathF.Round(c.Y)));
    }

    [Theory]
    [InlineData(FillOrigin.Right, FillMethod.Horizontal, 300f)]
    [InlineData(FillOrigin.Top, FillMethod.Vertical, 75f)]
    public void Bar_fills_grow_from_their_origin(int origin, FillMethod m, float expectedCentre)
    {
        var c = Centroid(Build(null, new Vector2(400, 100), m, 0.5f, origin));
        // Half a bar from the right spans x 200 to 400, centre 300. Half from the top spans y 50
        // to 100, centre 75, as y grows upwards.
        Assert.Equal(expectedCentre, m == FillMethod.Horizontal ? c.X : c.Y, 2);
    }

    [Fact]
    public void Fill_amount_is_clamped_and_not_a_number_shows_empty_with_one_warning()
    {
        using var host = new HeadlessHost();
        var img = new GameObject("bar").AddComponent<Image>();
        img.fillAmount = 3f;
        Assert.Equal(1f, img.fillAmount);
        img.fillAmount = -2f;
        Assert.Equal(0f, img.fillAmount);
        // NaN is assigned twice in a row, so the single warning expected below also shows that the
        // message is not repeated.
        img.fillAmount = 0f / 0f;
        img.fillAmount = float.NaN;
        Assert.Equal(0f, img.fillAmount);
        Assert.Single(host.World.Logs.Lines, l => l.Level == LogLevel.Warning && l.Text.Contains("fill amount is not a number"));
    }

    [Fact]
    public void Bitmaps_of_the_wrong_size_fall_back_to_a_rectangle_with_a_log_line()
    {
        using var host = new HeadlessHost();
        // A 4 x 4 bitmap needs 16 pixels and gets 15. The call must still return a usable sprite
        // instead of throwing.
        var s = Sprite.FromPixels("hand", 4, 4, new Color[15]);
        Assert.Equal(SpriteKind.Rectangle, s.kind);
        Assert.True(host.World.Logs.Contains("Sprite 'hand': 15 pixels do not make a 4 x 4 bitmap"));
    }

    private static bool Inside(List<UITriangle> tris, Vector2 p)
    {
        foreach (var t in tris)
        {
            float d1 = Cross(t.b - t.a, p - t.a), d2 = Cross(t.c - t.b, p - t.b), d3 = Cross(t.a - t.c, p - t.c);
            // A point is inside when the three cross products do not have mixed signs, whichever
            // way the triangle winds. Zero counts as neither sign, so points on an edge are
            // inside, and returning at the first hit counts a point on a shared edge once.
            bool neg = d1 < 0 || d2 < 0 || d3 < 0, pos = d1 > 0 || d2 > 0 || d3 > 0;
            if (!(neg && pos)) return true;
        }
        return false;
    }

    private static float Cross(Vector2 u, Vector2 v) => u.X * v.Y - u.Y * v.X;
}
