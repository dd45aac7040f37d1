using System.Numerics;

namespace Wingrush.Engine.Tests;

public class OverlapTests
{
    private static OrientedBox BoxAt(Vector3 centre, Quaternion rotation, Vector3 half) => new()
    {
        Center = centre,
        AxisX = Vector3.Transform(Vector3.UnitX, rotation),
        AxisY = Vector3.Transform(Vector3.UnitY, rotation),
        AxisZ = Vector3.Transform(Vector3.UnitZ, rotation),
        Half = half,
    };

    private static Quaternion RandomRotation(Random r) => Quaternion.Normalize(new Quaternion(
        (float)r.NextDouble() * 2f - 1f, (float)r.NextDouble() * 2f - 1f, (float)r.NextDouble() * 2f - 1f, (float)r.NextDouble() * 2f - 1f));

    [Fact]
    public void The_quick_box_test_agrees_with_the_contact_test_except_within_a_hair_of_touching()
    {
        // Triggers use the quick test; contacts the one that also finds a normal. Over many boxes,
        // turned every way or squared up, near and far, both must tell overlap the same.
        var r = new Random(7);
        int overlapping = 0, apart = 0, edgeParted = 0;
        for (int k = 0; k < 20000; k++)
        {
            bool squared = k % 4 == 0; // cars and zones mostly share their up axis
            var qa = squared ? Quaternion.CreateFromAxisAngle(Vector3.UnitY, (float)r.NextDouble() * 6.3f) : RandomRotation(r);
            var qb = squared ? Quaternion.CreateFromAxisAngle(Vector3.UnitY, (float)r.NextDouble() * 6.3f) : RandomRotation(r);
            var ha = new Vector3(0.1f + 3f * (float)r.NextDouble(), 0.1f + 2f * (float)r.NextDouble(), 0.1f + 5f * (float)r.NextDouble());
            var hb = new Vector3(0.1f + 3f * (float)r.NextDouble(), 0.1f + 2f * (float)r.NextDouble(), 0.1f + 5f * (float)r.NextDouble());
            var offset = new Vector3((float)r.NextDouble() - 0.5f, (float)r.NextDouble() - 0.5f, (float)r.NextDouble() - 0.5f) * 14f;
            var a = BoxAt(new Vector3(5f, 1f, -3f), qa, ha);
            var b = BoxAt(a.Center + offset, qb, hb);

            bool quick = Overlap.BoxesOverlap(a, b);
            bool full = Overlap.BoxBox(a, b, out _, out _);
            if (quick != full)
            {
                // Only a box a hair away from touching may be told apart differently.
                Assert.True(Overlap.BoxBox(a.Inflated(1e-4f), b, out _, out _), $"case {k}: quick {quick}, full {full}");
                Assert.False(Overlap.BoxBox(a.Inflated(-1e-4f), b, out _, out _), $"case {k}: quick {quick}, full {full}");
            }
            if (full) overlapping++; else apart++;
            if (!full && FacesOverlap(a, b)) edgeParted++;
        }
        Assert.InRange(overlapping, 2000, 18000); // both answers were well exercised
        Assert.InRange(apart, 2000, 18000);
        Assert.InRange(edgeParted, 50, 20000);    // and boxes that only an edge pair parts
    }

    // Overlap on the six face axes alone: boxes it passes but that do not overlap are parted by edges.
    private static bool FacesOverlap(in OrientedBox a, in OrientedBox b)
    {
        var d = b.Center - a.Center;
        foreach (var axis in new[] { a.AxisX, a.AxisY, a.AxisZ, b.AxisX, b.AxisY, b.AxisZ })
            if (MathF.Abs(Vector3.Dot(d, axis)) > a.ProjectedRadius(axis) + b.ProjectedRadius(axis)) return false;
        return true;
    }
}
