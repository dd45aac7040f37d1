using System.Numerics;
using Wingrush.Engine;
using Wingrush.Game.Toboggan;

namespace Wingrush.Game.Tests.Toboggan;

/// <summary>
/// Small hand-made chute pieces: a module template is a row of path points from its upper end
/// (where its end link sits) down to its origin, so neighbouring modules share their joining point.
/// </summary>
internal static class ChuteFixture
{
    /// <summary>A module whose points run from <paramref name="link"/> down to the origin in <paramref name="segments"/> steps; the link turned by <paramref name="linkYaw"/>.</summary>
    public static Prefab Module(string name, Vector3 link, float linkYaw, int segments = 2) => new(name, go =>
    {
        var m = go.AddComponent<TobogganModule>();
        var holder = go.CreateChild("Path");
        for (int i = 0; i <= segments; i++) holder.CreateChild($"Point {i}", link * (1f - i / (float)segments));
        var l = go.CreateChild("EndLink", link);
        l.transform.localEulerAngles = new Vector3(0, linkYaw, 0);
        m.pathHolder = holder;
        m.endLink = l;
    });

    /// <summary>An end point whose link is at <paramref name="link"/>, turned by <paramref name="yaw"/>.</summary>
    public static GameObject EndPoint(Vector3 link, float yaw)
    {
        var go = new GameObject("EndPoint");
        var m = go.AddComponent<TobogganModule>();
        var l = go.CreateChild("EndLink", link);
        l.transform.localEulerAngles = new Vector3(0, yaw, 0);
        m.endLink = l;
        // Its own points are not part of the chute.
        m.pathHolder = go.CreateChild("Path");
        m.pathHolder.CreateChild("Run-out", link + new Vector3(0, 0, 30));
        return go;
    }

    /// <summary>A rider template: a bare Movements, so the generator's placing can be checked alone.</summary>
    public static Prefab Rider(Action<Movements> setup = null) => new("Rider", go =>
    {
        var m = go.AddComponent<Movements>();
        setup?.Invoke(m);
    });

    /// <summary>A generator with the given parts, built into the host's scene; it runs on the next step.</summary>
    public static TobogganGenerator Generator(HeadlessHost host, GameObject endPoint, List<Prefab> types, Prefab start, int length,
        int aiNumber = 0, Prefab rider = null)
    {
        TobogganGenerator g = null;
        host.World.Scenes.Build(_ =>
        {
            g = new GameObject("Generator").AddComponent<TobogganGenerator>();
            g.endPoint = endPoint;
            g.types = types;
            g.startModule = start;
            g.length = length;
            g.AINumber = aiNumber;
            g.playerTemplate = rider ?? Rider();
        });
        return g;
    }

    public static List<GameObject> PlacedModules(TobogganGenerator g) =>
        g.transform.Children.Select(c => c.gameObject).Where(o => o.GetComponent<TobogganModule>() != null).ToList();

    public static void AssertNear(Vector3 expected, Vector3 actual, float tolerance = 1e-3f)
    {
        Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");
    }
}
