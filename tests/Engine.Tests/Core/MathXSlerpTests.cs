using System.Numerics;
using Wingrush.Engine;

namespace Wingrush.Engine.Tests.Core;

public class MathXSlerpTests
{
    public static TheoryData<Vector3, Vector3, float, Vector3> Cases => new()
    {
        // A quarter turn, halfway: 45 degrees round, the length between the two.
        { new Vector3(2, 0, 0), new Vector3(0, 4, 0), 0.5f, new Vector3(MathF.Sqrt(0.5f), MathF.Sqrt(0.5f), 0) * 3f },
        { new Vector3(2, 0, 0), new Vector3(0, 4, 0), 0f, new Vector3(2, 0, 0) },
        { new Vector3(2, 0, 0), new Vector3(0, 4, 0), 1f, new Vector3(0, 4, 0) },
        // t is clamped.
        { new Vector3(2, 0, 0), new Vector3(0, 4, 0), 3f, new Vector3(0, 4, 0) },
        { new Vector3(2, 0, 0), new Vector3(0, 4, 0), -1f, new Vector3(2, 0, 0) },
        // Same direction: only the length changes.
        { new Vector3(0, 0, 1), new Vector3(0, 0, 5), 0.25f, new Vector3(0, 0, 2) },
        // From the origin there is no direction: a straight line.
        { Vector3.Zero, new Vector3(4, 0, 0), 0.5f, new Vector3(2, 0, 0) },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Slerp_turns_the_direction_by_the_fraction_of_the_angle_and_moves_the_length_linearly(Vector3 a, Vector3 b, float t, Vector3 expected)
    {
        var r = MathX.Slerp(a, b, t);
        Assert.True(Vector3.Distance(expected, r) < 1e-4f, $"Slerp({a}, {b}, {t}) = {r}, expected {expected}");
    }

    [Fact]
    public void Opposite_vectors_turn_about_an_axis_square_to_them()
    {
        var r = MathX.Slerp(new Vector3(1, 0, 0), new Vector3(-1, 0, 0), 0.5f);
        Assert.Equal(1f, r.Length(), 4);
        Assert.Equal(0f, r.X, 4);
    }
}
