using System.Numerics;
using static Wingrush.Engine.Tests.PhysicsFixtures;

namespace Wingrush.Engine.Tests;

/// <summary>
/// A knock replayed must tumble every body exactly as before, whatever the simulation's own
/// bookkeeping holds: the order its broad phase lists pairs in, the slots left over from an
/// earlier scene, bodies far away that touch nothing.
/// </summary>
public class RepeatTests
{
    private const int Steps = 240;
    private const float Step = 0.02f; // one physics step a frame

    // A car (kinematic, driven) ploughs into a row of crates on a winding road; they knock into
    // one another, tumble on the road's triangles and pile up: islands of many contacts.
    private static void Pile(Scene _)
    {
        MeshObject("road", Ribbon(120));
        for (int i = 0; i < 6; i++)
        {
            var box = Box($"crate {i}", new Vector3(0.45f * (i % 3) - 0.45f, 1.2f + 1.05f * (i / 3), 20f + 1.1f * i), Vector3.One);
            box.gameObject.AddComponent<Rigidbody>().mass = 2f + i;
        }
        var car = Box("car", new Vector3(0.3f, 1.2f, 8f), new Vector3(1.6f, 1f, 3f));
        car.gameObject.AddComponent<Rigidbody>().isKinematic = true;
    }

    /// <summary>Every body's pose after each step, as one hash a step; the scene is built into the host's world.</summary>
    private static ulong[] Run(HeadlessHost host)
    {
        host.World.Scenes.SetBuildList(new[] { new SceneDefinition("pile", Pile) });
        host.World.Scenes.LoadNow(0);
        var bodies = new List<Rigidbody>();
        host.World.Scenes.FindAll(bodies);
        var car = bodies.Single(b => b.isKinematic).transform;
        var crates = bodies.Where(b => !b.isKinematic).ToList();
        var stood = crates.Select(c => c.position).ToArray();
        crates[1].AddForceAtPosition(new Vector3(1f, 3f, -4f), crates[1].position + new Vector3(0.2f, 0.4f, 0f), ForceMode.Impulse);
        var hashes = new ulong[Steps];
        for (int s = 0; s < Steps; s++)
        {
            car.position += new Vector3(0f, 0f, 0.25f); // 12.5 m/s
            host.Step();
            hashes[s] = PoseHash(bodies);
        }
        // A scene that did what it is there for: the crates were thrown about, not left standing.
        for (int i = 0; i < crates.Count; i++)
            Assert.True(Vector3.Distance(stood[i], crates[i].position) > 2f, $"'{crates[i].name}' stayed near where it stood, at {crates[i].position}");
        return hashes;
    }

    // FNV-1a over the bits of every position and rotation: equal only when every body is exactly where it was.
    private static ulong PoseHash(IReadOnlyList<Rigidbody> bodies)
    {
        ulong h = 14695981039346656037;
        void Mix(float v)
        {
            uint bits = BitConverter.SingleToUInt32Bits(v);
            for (int i = 0; i < 4; i++) { h ^= (bits >> (8 * i)) & 0xFF; h *= 1099511628211; }
        }
        foreach (var b in bodies)
        {
            var p = b.transform.position;
            var q = b.transform.rotation;
            Mix(p.X); Mix(p.Y); Mix(p.Z); Mix(q.X); Mix(q.Y); Mix(q.Z); Mix(q.W);
        }
        return h;
    }

    public static TheoryData<string> Histories() => new() { "a fresh world", "far-off scenery made first", "the same scene run before in the same world" };

    [Theory]
    [MemberData(nameof(Histories))]
    public void Crates_knocked_into_a_pile_tumble_exactly_as_in_a_fresh_world(string history)
    {
        ulong[] expected;
        using (var fresh = new HeadlessHost(fixedStep: Step)) expected = Run(fresh);

        using var host = new HeadlessHost(fixedStep: Step);
        switch (history)
        {
            case "far-off scenery made first":
                // Its triangles take the simulation's first slots, so every pair of the pile is numbered anew.
                var hill = MeshObject("far hill", Ribbon(40));
                hill.transform.position = new Vector3(5000f, 0f, 0f);
                GameObject.DontDestroyOnLoad(hill.gameObject);
                host.Run(5);
                break;
            case "the same scene run before in the same world":
                // A level raced again in one session: the simulation reuses what the first race left.
                Run(host);
                break;
        }
        var actual = Run(host);
        for (int s = 0; s < Steps; s++)
            if (actual[s] != expected[s]) Assert.Fail($"after {history} the bodies part from the fresh world's in step {s + 1} of {Steps}");
    }
}
