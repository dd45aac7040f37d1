/*
 * Compares MathX.WithoutRoll and WithRoll with the longer way of taking a rotation apart into
 * Euler angles and rebuilding it with another roll. One test sweeps random rotations away from the
 * vertical and the other covers straight up and down. Angle measures how far two results differ,
 * in degrees.
 */
using System.Numerics;
using Wingrush.Engine;

namespace Wingrush.Engine.Tests.Core;

public class MathXRollTests
{
    // Degrees between two rotations, from the half-angle's sine (acos loses it near 1). A quaternion and its negation are one rotation.
    private static float Angle(Quaternion a, Quaternion b)
    {
        // The distance below gives the angle only for quaternions of unit length.
        a = Quaternion.Normalize(a); b = Quaternion.Normalize(b);
        float d = MathF.Min(Vector4.Distance(new Vector4(a.X, a.Y, a.Z, a.W), new Vector4(b.X, b.Y, b.Z, b.W)),
            Vector4.Distance(new Vector4(a.X, a.Y, a.Z, a.W), -new Vector4(b.X, b.Y, b.Z, b.W)));
        // Unit quaternions for rotations t apart lie 2 * sin(t / 4) from each other, hence the 4.
        // For a half turn d is 1.414, asin(0.707) is 45 degrees, and the result is 180.
        return 4f * MathF.Asin(Math.Clamp(d / 2f, 0f, 1f)) * MathX.Rad2Deg;
    }

    [Fact]
    public void Roll_replaced_from_the_forward_axis_is_the_round_trip_through_euler_angles()
    {
        // Road rotations: any heading, climbs and drops, banked either way; the lean a car takes.
        var rng = new Random(7);
        for (int i = 0; i < 20_000; i++)
        {
            // Pitch stops at 85 degrees either way, short of the poles, where heading and roll
            // turn about the same line.
            float pitch = (float)(rng.NextDouble() * 170 - 85), yaw = (float)(rng.NextDouble() * 720 - 360);
            float bank = (float)(rng.NextDouble() * 360 - 180), lean = (float)(rng.NextDouble() * 90 - 45);
            var q = MathX.Euler(pitch, yaw, bank);
            var e = MathX.ToEuler(q);
            var level = MathX.WithoutRoll(q);
            Assert.True(Angle(MathX.Euler(e.X, e.Y, 0f), level) < 0.01f, $"without roll, from euler({pitch}, {yaw}, {bank})");
            Assert.True(Angle(MathX.Euler(e.X, e.Y, lean), MathX.WithRoll(level, lean)) < 0.01f, $"lean {lean}, from euler({pitch}, {yaw}, {bank})");
            Assert.True(MathF.Abs(Vector3.Transform(Vector3.UnitX, level).Y) < 1e-5f, "the level rotation's right axis tilts");
        }
    }

    [Theory]
    [InlineData(90f)]
    [InlineData(-90f)]
    public void Straight_up_or_down_the_heading_comes_from_the_right_axis_as_before(float pitch)
    {
        // At the pole 30 of yaw and 20 of bank merge into one turn, so both methods must split it
        // alike.
        var q = MathX.Euler(pitch, 30f, 20f);
        var e = MathX.ToEuler(q);
        Assert.True(Angle(MathX.Euler(e.X, e.Y, 0f), MathX.WithoutRoll(q)) < 0.01f);
    }
}
