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

    [Fact]
    public void A_ray_straight_up_or_down_meets_a_box_exactly_when_the_general_test_says_so()
    {
        var rng = new Random(21);
        float R(float a, float b) => a + (float)rng.NextDouble() * (b - a);
        int met = 0;
        for (int i = 0; i < 20_000; i++)
        {
            var min = new Vector3(R(-5, 5), R(-5, 5), R(-5, 5));
            var max = min + new Vector3(R(0, 4), R(0, 4), R(0, 4));
            // Often right on a face or an edge of the box, where the two could part.
            var o = new Vector3(i % 7 == 0 ? min.X : R(min.X - 1, max.X + 1), i % 5 == 0 ? max.Y : R(-9, 9), i % 11 == 0 ? max.Z : R(min.Z - 1, max.Z + 1));
            float dirY = i % 2 == 0 ? -1f : 1f;
            float reach = i % 13 == 0 ? float.PositiveInfinity : R(0, 8);
            bool general = Overlap.RayAabb(o, Overlap.Inverse(new Vector3(0f, dirY, 0f)), min, max, reach, out _);
            Assert.True(general == Overlap.VerticalRayAabb(o, dirY, min, max, reach), $"ray {i} from {o} along {dirY} for {reach} against {min}-{max}: general {general}");
            if (general) met++;
        }
        Assert.InRange(met, 2_000, 18_000);
    }
}
