using System.Numerics;

namespace Wingrush.Engine.Tests.Paths;

/// <summary>Polylines that make closest-distance searches work hard.</summary>
internal static class TestTracks
{
    /// <summary>Up one straight, round a tight bend and back down right beside the way up.</summary>
    public static List<Vector3> Hairpin(float length = 60f, float gap = 3f, float step = 0.5f)
    {
        var pts = new List<Vector3>();
        for (float z = 0; z < length; z += step) pts.Add(new Vector3(0, 0, z));
        float r = gap / 2;
        for (int k = 0; k <= 12; k++)
        {
            float a = MathF.PI * k / 12;
            pts.Add(new Vector3(r - r * MathF.Cos(a), 0.5f * MathF.Sin(a), length + r * MathF.Sin(a)));
        }
        for (float z = length - step; z >= 0; z -= step) pts.Add(new Vector3(gap, 0, z));
        return pts;
    }

    /// <summary>A figure of eight whose crossing is a bridge: the two passes are 6 units apart in height.</summary>
    public static List<Vector3> FigureEight(int n = 800)
    {
        var pts = new List<Vector3>();
        for (int i = 0; i < n; i++)
        {
            float t = 2 * MathF.PI * i / n;
            pts.Add(new Vector3(40 * MathF.Sin(t), 3 + 3 * MathF.Cos(t), 20 * MathF.Sin(2 * t)));
        }
        return pts;
    }

    /// <summary>The figure of eight with repeated points: runs of two and three, at both ends and inside.</summary>
    public static List<Vector3> FigureEightWithRepeats()
    {
        var src = FigureEight(400);
        var pts = new List<Vector3> { src[0], src[0] };
        for (int i = 0; i < src.Count; i++)
        {
            pts.Add(src[i]);
            if (i % 7 == 3) pts.Add(src[i]);
            if (i % 50 == 10) { pts.Add(src[i]); pts.Add(src[i]); }
        }
        pts.Add(src[^1]);
        pts.Add(src[^1]);
        return pts;
    }

    /// <summary>A long winding course with hills, spiralling round and crossing itself at different heights.</summary>
    public static List<Vector3> Winding(int n)
    {
        var pts = new List<Vector3>(n);
        for (int i = 0; i < n; i++)
        {
            float t = 6 * MathF.PI * i / (n - 1);
            pts.Add(new Vector3(
                150 * MathF.Sin(t) + 40 * MathF.Sin(3.7f * t),
                20 * MathF.Sin(1.3f * t) + 8 * MathF.Sin(5.1f * t),
                150 * MathF.Cos(0.9f * t) + 40 * MathF.Cos(2.3f * t)));
        }
        return pts;
    }

    /// <summary>Points between a and b at exact binary fractions (step a power of two), without b.</summary>
    public static void AddLine(List<Vector3> pts, Vector3 a, Vector3 b, int pieces)
    {
        for (int k = 0; k < pieces; k++) pts.Add(a + (b - a) * (k / (float)pieces));
    }
}
