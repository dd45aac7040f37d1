using System.Numerics;
using BenchmarkDotNet.Attributes;
using Wingrush.Engine;
using Wingrush.Game.Core;
using Wingrush.Game.Levels;
using Wingrush.Game.Models;
using Wingrush.Game.Scenes;

namespace Wingrush.Bench;

/// <summary>
/// The ray every car casts straight down onto the road every frame: level 1's own road collision
/// mesh, probes from 1 m above random spots across the road's width. Figures are per probe.
/// </summary>
[MemoryDiagnoser]
public class GroundProbeBenchmarks
{
    private const int Probes = 1024;
    private HeadlessHost _host;
    private Vector3[] _from;

    [GlobalSetup]
    public void Setup()
    {
        var content = TrackContent.Load(TrackContent.PathFor(LevelScenes.TrackFiles[0]));
        var path = new VertexPath(new BezierPath(content.ControlPoints()));
        _host = new HeadlessHost(Path.Combine(Path.GetTempPath(), "wingrush-probe-bench"), 1f / 60f, strict: false);
        var road = new GameObject("Road") { layer = GameLayers.Road };
        road.AddComponent<MeshCollider>().sharedMesh = RoadMesh.BuildCollision(path, content.roadWidth);
        _host.Run(2);
        var rng = new Random(20270101);
        _from = new Vector3[Probes];
        for (int i = 0; i < Probes; i++)
        {
            var f = RoadMesh.FrameAt(path, (float)rng.NextDouble() * path.Length);
            _from[i] = f.Point + f.Right * ((float)rng.NextDouble() - 0.5f) * 0.95f * content.roadWidth + Vector3.UnitY;
        }
        // Every probe must meet the road, or the figure would time misses.
        foreach (var p in _from)
            if (!Physics.Raycast(p, -Vector3.UnitY, out _, 5f, GameLayers.RoadMask)) throw new InvalidOperationException($"no road under {p}");
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    [Benchmark(OperationsPerInvoke = Probes)]
    public int StraightDown()
    {
        int hits = 0;
        for (int i = 0; i < _from.Length; i++)
            if (Physics.Raycast(_from[i], -Vector3.UnitY, out _, 5f, GameLayers.RoadMask)) hits++;
        return hits;
    }
}
