using System.Numerics;
using Wingrush.Engine;
using Wingrush.Game.Tests.Race;
using Wingrush.Game.Toboggan;

namespace Wingrush.Game.Tests.Toboggan;

/// <summary>
/// One rider on a hand-laid polyline over a flat floor on the road layer (y = 0, along +z, from
/// z = -20 to 420, 40 wide), stepped at a fixed frame time.
/// </summary>
internal sealed class RiderFixture : IDisposable
{
    public HeadlessHost Host { get; }
    public Movements Rider { get; private set; }
    /// <summary>The player's steering, when the rider was made with it.</summary>
    public TobogganSteering Steering { get; private set; }
    public GameObject Floor { get; private set; }

    private RiderFixture(float step) { Host = new HeadlessHost(fixedStep: step); }

    /// <summary>With <paramref name="steered"/> the steering comes first on the rider, as in the rider's template.</summary>
    public static RiderFixture Create(IEnumerable<Vector3> path, Action<Movements> setup = null, float step = 1f / 60f, bool floor = true,
        bool steered = false)
    {
        var f = new RiderFixture(step);
        TobogganGenerator.TotalPath = path.ToList();
        f.Host.World.Scenes.Build(_ =>
        {
            if (floor) f.Floor = RaceFixture.FlatRoad(-20f, 420f, 40f);
            var parent = new GameObject("Chute");
            var go = new GameObject("Rider");
            go.transform.SetParent(parent.transform, false);
            if (steered) f.Steering = go.AddComponent<TobogganSteering>();
            f.Rider = go.AddComponent<Movements>();
            if (steered) f.Steering._movements = f.Rider;
            f.Rider.posOnPath = TobogganGenerator.TotalPath[0];
            go.transform.position = f.Rider.posOnPath;
            setup?.Invoke(f.Rider);
        });
        return f;
    }

    /// <summary>Points along +z on the floor, <paramref name="spacing"/> apart.</summary>
    public static IEnumerable<Vector3> Straight(int points, float spacing) =>
        Enumerable.Range(0, points).Select(i => new Vector3(0, 0, i * spacing));

    public void Step() => Host.Step();
    public void Run(int frames) => Host.Run(frames);

    public void Dispose() => Host.Dispose();
}
