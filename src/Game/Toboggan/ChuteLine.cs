using System.Numerics;
using Wingrush.Engine;

namespace Wingrush.Game.Toboggan;

/// <summary>
/// The centre line of one chute module in the module's own frame, from a
/// <see cref="TobogganContent.ModuleShape"/>: integrated in small steps from the entry, then
/// moved so the exit sits at the origin heading along +z (the chute grows uphill from each
/// module's exit), or so the entry does (the end piece, which lies beyond its link).
/// </summary>
public sealed class ChuteLine
{
    private const float Step = 0.25f;

    private readonly Vector3[] _points;
    private readonly float[] _yaw;
    private readonly float _stepLength;
    private readonly float _narrowTo;

    public float Length { get; }
    /// <summary>Heading at the entry, degrees (0 along +z, positive to the right).</summary>
    public float EntryYaw => _yaw[0];
    public Vector3 Entry => _points[0];
    public Vector3 Exit => _points[^1];

    public ChuteLine(TobogganContent.ModuleShape shape, bool entryAtOrigin = false)
    {
        Length = shape.length;
        _narrowTo = shape.narrowTo;
        int n = Math.Max(1, (int)MathF.Ceiling(Length / Step));
        _stepLength = Length / n;
        _points = new Vector3[n + 1];
        _yaw = new float[n + 1];
        var p = Vector3.Zero;
        for (int i = 0; i <= n; i++)
        {
            float s = i * _stepLength;
            _yaw[i] = shape.turn * (SmoothStep(s / Length) - 1f);
            _points[i] = p;
            if (i == n) break;
            // Midpoint heading and slope over the step keep bends and drops true to their angles.
            float mid = s + _stepLength * 0.5f;
            float yaw = shape.turn * (SmoothStep(mid / Length) - 1f) * MathX.Deg2Rad;
            float slope = SlopeAt(shape.slope, mid / Length) * MathX.Deg2Rad;
            p += new Vector3(MathF.Sin(yaw) * MathF.Cos(slope), -MathF.Sin(slope), MathF.Cos(yaw) * MathF.Cos(slope)) * _stepLength;
        }
        var anchor = entryAtOrigin ? _points[0] : _points[n];
        for (int i = 0; i <= n; i++) _points[i] -= anchor;
    }

    /// <summary>Centre, heading (degrees) and width factor at distance <paramref name="s"/> from the entry.</summary>
    public (Vector3 Centre, float Yaw, float Width) At(float s)
    {
        s = Math.Clamp(s, 0f, Length);
        // Narrowing modules pinch in the middle and open again to meet their neighbours.
        float width = 1f - (1f - _narrowTo) * 0.5f * (1f - MathF.Cos(MathF.Tau * s / Length));
        // The ends exactly, so neighbouring modules share their joining points bit for bit.
        if (s >= Length) return (_points[^1], _yaw[^1], width);
        float f = s / _stepLength;
        int i = Math.Min((int)f, _points.Length - 2);
        float t = f - i;
        var c = _points[i] + (_points[i + 1] - _points[i]) * t;
        float yaw = _yaw[i] + (_yaw[i + 1] - _yaw[i]) * t;
        return (c, yaw, width);
    }

    /// <summary>Distances from the entry of <paramref name="count"/> + 1 evenly spaced places, both ends included.</summary>
    public float[] Stations(int count)
    {
        count = Math.Max(1, count);
        var s = new float[count + 1];
        for (int i = 0; i <= count; i++) s[i] = Length * i / count;
        s[count] = Length;
        return s;
    }

    /// <summary>Right-hand direction across the chute for a heading in degrees.</summary>
    public static Vector3 RightOf(float yawDegrees)
    {
        float r = yawDegrees * MathX.Deg2Rad;
        return new Vector3(MathF.Cos(r), 0f, -MathF.Sin(r));
    }

    private static float SmoothStep(float t)
    {
        t = MathX.Clamp01(t);
        return t * t * (3f - 2f * t);
    }

    // Slopes given at evenly spaced places, eased between them.
    private static float SlopeAt(List<float> slopes, float u)
    {
        if (slopes.Count == 1) return slopes[0];
        float f = MathX.Clamp01(u) * (slopes.Count - 1);
        int i = Math.Min((int)f, slopes.Count - 2);
        return MathX.Lerp(slopes[i], slopes[i + 1], SmoothStep(f - i));
    }
}
