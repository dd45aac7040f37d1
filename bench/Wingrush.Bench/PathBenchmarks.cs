using System.Numerics;
using BenchmarkDotNet.Attributes;
using Wingrush.Engine;

namespace Wingrush.Bench;

/// <summary>
/// The track path queries the cars and the camera ask every frame, on a 10,000-point winding 3D
/// track: closest distance through the segment grid against a plain scan of the same polyline,
/// and the look-ups by distance. Figures are per query.
/// </summary>
[MemoryDiagnoser]
public class PathBenchmarks
{
    public const int TrackPoints = 10_000;
    private const int Queries = 1024;

    private List<Vector3> _polyline;
    private VertexPath _path;
    private Vector3[] _nearTrack;
    private Vector3[] _anywhere;
    private float[] _distances;

    [GlobalSetup]
    public void Setup()
    {
        _polyline = WindingTrack(TrackPoints);
        _path = new VertexPath(_polyline);
        var rng = new Random(20261223);
        float R(float a, float b) => a + (b - a) * (float)rng.NextDouble();

        // Where cars, camera targets and the finish line are: across the road and up to a jump's height above it.
        _nearTrack = new Vector3[Queries];
        for (int i = 0; i < Queries; i++)
            _nearTrack[i] = _path.GetPointAtDistance(R(0, _path.Length), EndOfPathInstruction.Stop) + new Vector3(R(-5, 5), R(-1, 8), R(-5, 5));

        // Anywhere over the track's bounding box: mostly far from the road.
        Vector3 lo = _polyline[0], hi = _polyline[0];
        foreach (var q in _polyline) { lo = Vector3.Min(lo, q); hi = Vector3.Max(hi, q); }
        _anywhere = new Vector3[Queries];
        for (int i = 0; i < Queries; i++)
            _anywhere[i] = lo + (hi - lo) * new Vector3(R(0, 1), R(0, 1), R(0, 1));

        _distances = new float[Queries];
        for (int i = 0; i < Queries; i++) _distances[i] = R(-50, _path.Length + 50);

        Verify(_nearTrack, "near the track");
        Verify(_anywhere, "anywhere");
    }

    // The index is only worth measuring if it gives the scan's answer, bit for bit.
    private void Verify(Vector3[] points, string set)
    {
        foreach (var p in points)
        {
            float indexed = _path.GetClosestDistanceAlongPath(p), linear = _path.ClosestDistanceLinear(p);
            if (BitConverter.SingleToInt32Bits(indexed) != BitConverter.SingleToInt32Bits(linear))
                throw new InvalidOperationException($"closest distance differs {set} at {p}: index {indexed}, linear scan {linear}");
        }
    }

    [Benchmark(OperationsPerInvoke = Queries)]
    public float ClosestDistance_Index_NearTrack()
    {
        float sum = 0;
        foreach (var p in _nearTrack) sum += _path.GetClosestDistanceAlongPath(p);
        return sum;
    }

    [Benchmark(OperationsPerInvoke = Queries)]
    public float ClosestDistance_Linear_NearTrack()
    {
        float sum = 0;
        foreach (var p in _nearTrack) sum += _path.ClosestDistanceLinear(p);
        return sum;
    }

    [Benchmark(OperationsPerInvoke = Queries)]
    public float ClosestDistance_Index_Anywhere()
    {
        float sum = 0;
        foreach (var p in _anywhere) sum += _path.GetClosestDistanceAlongPath(p);
        return sum;
    }

    [Benchmark(OperationsPerInvoke = Queries)]
    public float ClosestDistance_Linear_Anywhere()
    {
        float sum = 0;
        foreach (var p in _anywhere) sum += _path.ClosestDistanceLinear(p);
        return sum;
    }

    [Benchmark(OperationsPerInvoke = Queries)]
    public Vector3 PointAtDistance()
    {
        Vector3 sum = default;
        foreach (var d in _distances) sum += _path.GetPointAtDistance(d, EndOfPathInstruction.Loop);
        return sum;
    }

    [Benchmark(OperationsPerInvoke = Queries)]
    public Quaternion RotationAtDistance()
    {
        Quaternion sum = default;
        foreach (var d in _distances) sum += _path.GetRotationAtDistance(d, EndOfPathInstruction.Loop);
        return sum;
    }

    /// <summary>Once per race scene: cumulative distances, frames and the segment grid.</summary>
    [Benchmark]
    public VertexPath BuildPath() => new(_polyline);

    /// <summary>A course of rolling hills that winds round, crosses itself at other heights, about 0.5 units per segment.</summary>
    public static List<Vector3> WindingTrack(int n)
    {
        var pts = new List<Vector3>(n);
        for (int i = 0; i < n; i++)
        {
            float t = 6 * MathF.PI * i / (n - 1);
            pts.Add(1.5f * new Vector3(
                150 * MathF.Sin(t) + 40 * MathF.Sin(3.7f * t),
                20 * MathF.Sin(1.3f * t) + 8 * MathF.Sin(5.1f * t),
                150 * MathF.Cos(0.9f * t) + 40 * MathF.Cos(2.3f * t)));
        }
        return pts;
    }
}
