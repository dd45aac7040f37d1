using System.Numerics;
using static Wingrush.Engine.Tests.PhysicsFixtures;

namespace Wingrush.Engine.Tests;

public class TriggerTests
{
    /// <summary>Writes every trigger notification its object hears, with the frame.</summary>
    private sealed class Recorder : Component
    {
        /// <summary>
        /// Must be set before the first step, as the handlers add to it unchecked; Listen does so
        /// right after adding the component.
        /// </summary>
        public List<string> Trace;
        /// <summary>
        /// An entry such as "zone+car@16" reads: the object zone heard car's collider enter in
        /// frame 16. A minus marks an exit. The listener comes first, so the two sides of one pair
        /// leave different entries.
        /// </summary>
        protected internal override void OnTriggerEnter(Collider other) => Trace.Add($"{name}+{other.name}@{Time.frameCount}");
        protected internal override void OnTriggerExit(Collider other) => Trace.Add($"{name}-{other.name}@{Time.frameCount}");
    }

    /// <summary>Moves its object a fixed distance every frame after the updates, as the car followers do.</summary>
    private sealed class Mover : Component
    {
        /// <summary>
        /// A distance per frame, not per second: the path is the same whether a frame holds one
        /// physics step or four, so one expected trace serves every case.
        /// </summary>
        public Vector3 PerFrame;
        protected internal override void LateUpdate() => transform.position += PerFrame;
    }

    /// <summary>
    /// An empty marker to search for: CarFinder climbs to it from a child collider.
    /// </summary>
    private sealed class Car : Component { }

    private static T Listen<T>(T collider, List<string> trace) where T : Collider
    {
        // The recorder sits on the collider's own object; the collider is handed back so that a
        // box can be made and listened to in one expression.
        collider.gameObject.AddComponent<Recorder>().Trace = trace;
        return collider;
    }

    [Theory]
    [InlineData(0.02f, false)] // one physics step a frame
    [InlineData(0.08f, false)] // four steps a frame: still one enter and one exit
    [InlineData(0.02f, true)]  // along z, with the scene spread along z too
    public void Box_moved_through_a_trigger_enters_and_exits_once_on_both_sides(float frameTime, bool alongZ)
    {
        using var host = new HeadlessHost(fixedStep: frameTime);
        Vector3 Along(float d) => alongZ ? new Vector3(0f, 0f, d) : new Vector3(d, 0f, 0f);
        var trace = new List<string>();
        Listen(Box("zone", Vector3.Zero, new Vector3(2f, 2f, 2f), trigger: true), trace);
        // These zones stand at 20 to 160 along the line of travel while the car ends at -5.1 + 40
        // * 0.25 = 4.9, so an entry from any of them fails the exact comparison below.
        for (int i = 1; i <= 8; i++) Listen(Box($"far{i}", Along(20f * i), new Vector3(2f, 2f, 2f), trigger: true), trace);
        var car = Listen(Box("car", Along(-5.1f), Vector3.One), trace);
        car.gameObject.AddComponent<Mover>().PerFrame = Along(0.25f);

        host.Run(40);

        // After frame k the car is at -5.1 + 0.25k; the step of frame k+1 sees it.
        // Touching from -1.5 on (frame 15 placed it at -1.35), apart beyond 1.5 (frame 27: 1.65).
        Assert.Equal(new[] { "zone+car@16", "car+zone@16", "zone-car@28", "car-zone@28" }, trace);
        // The ended pair must also be forgotten, not only reported as over.
        Assert.Equal(0, host.World.Physics.PairCount);
    }

    [Fact]
    public void Overlap_present_from_the_start_enters_once_however_many_steps_run()
    {
        using var host = new HeadlessHost(fixedStep: 0.08f);
        var trace = new List<string>();
        Listen(Box("zone", Vector3.Zero, new Vector3(4f, 4f, 4f), trigger: true), trace);
        Box("still", new Vector3(1f, 0f, 0f), Vector3.One);
        host.Run(10);
        // Forty steps ran, four in each of ten frames, and only the first may report. The still
        // box has no recorder, so the zone's side alone is written.
        Assert.Equal(new[] { "zone+still@1" }, trace);
    }

    // A box turned 45° about y, standing off the zone's corner: its bounds reach the zone before it does.
    [Theory]
    [InlineData(1.5f, false)] // bounds overlap, boxes apart (they meet below x ≈ 1.354)
    [InlineData(1.2f, true)]
    [InlineData(2.0f, false)]
    public void Box_against_box_uses_separating_axes_not_bounds(float x, bool overlaps)
    {
        using var host = new HeadlessHost(fixedStep: 0.02f);
        var trace = new List<string>();
        Listen(Box("zone", Vector3.Zero, new Vector3(2f, 2f, 2f), trigger: true), trace);
        var diamond = Box("diamond", new Vector3(x, 0f, x), Vector3.One);
        // Turned, the unit box reaches 0.707 along x and z but only 0.5 along the diagonal towards
        // the zone's corner, which lies 1.414 out. At x = 1.5 its centre is 2.121 out and its near
        // face 1.621, leaving a gap; at 1.2 the face is at 1.197, inside the zone.
        diamond.transform.rotation = MathX.Euler(0f, 45f, 0f);
        var (min, _) = diamond.Bounds;
        // Comparisons bind tighter than ==, so this asks that both agree: min.X, which is x -
        // 0.707, is below 1 just when x is below 1.7. Without it the 1.5 case could pass merely
        // because the bounds were apart.
        Assert.True(min.X < 1f == x < 1.7f, "fixture: bounds reach the zone unless far off");
        host.Run(2);
        Assert.Equal(overlaps ? new[] { "zone+diamond@1" } : Array.Empty<string>(), trace);
    }

    [Theory]
    [InlineData(0.5f, 0.4f, 0.5f, true)]    // the box dips into the floor's triangle
    [InlineData(0.5f, 0.6f, 0.5f, false)]   // floating just above it
    [InlineData(-0.6f, 0.0f, -0.5f, false)] // inside the floor's bounds but over its missing half
    public void Trigger_box_against_mesh_tests_the_triangles(float x, float y, float z, bool overlaps)
    {
        using var host = new HeadlessHost(fixedStep: 0.02f);
        var trace = new List<string>();
        // One triangle of a 2x2 square: the half with x + z >= 0 is there, the other is not.
        MeshObject("ground", Triangle(new Vector3(1f, 0f, -1f), new Vector3(-1f, 0f, 1f), new Vector3(1f, 0f, 1f)));
        // The box is 1 high: at y = 0.4 its underside is at -0.1, through the floor, and at 0.6 it
        // is at 0.1, above it. In the third case its corner nearest the triangle is x = -0.35, z =
        // -0.25, a sum of -0.6, so it stays over the missing half.
        Listen(Box("zone", new Vector3(x, y, z), new Vector3(0.5f, 1f, 0.5f), trigger: true), trace);
        host.Run(2);
        Assert.Equal(overlaps ? new[] { "zone+ground@1" } : Array.Empty<string>(), trace);
    }

    /// <summary>
    /// Ways for a collider to leave the world. They differ in when the exit comes and in whether
    /// the car's object can still hear it.
    /// </summary>
    public enum Removal { DisableCollider, DeactivateObject, DeactivateParent, DestroyObject, DestroyCollider }

    [Theory]
    [InlineData(Removal.DisableCollider)]
    [InlineData(Removal.DeactivateObject)]
    [InlineData(Removal.DeactivateParent)]
    [InlineData(Removal.DestroyObject)]
    [InlineData(Removal.DestroyCollider)]
    public void Leaving_the_world_ends_the_overlap_with_one_exit(Removal how)
    {
        using var host = new HeadlessHost(fixedStep: 0.02f);
        var trace = new List<string>();
        Listen(Box("zone", Vector3.Zero, new Vector3(4f, 4f, 4f), trigger: true), trace);
        var root = new GameObject("carRoot");
        var car = Listen(Box("car", new Vector3(0.5f, 0f, 0f), Vector3.One, parent: root.transform), trace);
        var carTrace = new List<string>();
        root.AddComponent<Recorder>().Trace = carTrace; // hears nothing: it is not the collider's object
        host.Run(2);
        Assert.Equal(new[] { "zone+car@1", "car+zone@1" }, trace);
        trace.Clear();

        switch (how)
        {
            case Removal.DisableCollider: car.enabled = false; break;
            case Removal.DeactivateObject: car.gameObject.SetActive(false); break;
            case Removal.DeactivateParent: root.SetActive(false); break;
            case Removal.DestroyObject: GameObject.Destroy(car.gameObject); break;
            case Removal.DestroyCollider: GameObject.Destroy(car); break;
        }
        host.Run(3);

        // The zone hears the exit; the car's object hears it too only while it stays alive and active.
        var expected = new List<string> { how is Removal.DestroyObject or Removal.DestroyCollider ? "zone-car@3" : "zone-car@2" };
        // Only these two take the collider away and leave its object active, so the car's own exit
        // is due as well, in the same frame and after the zone's.
        if (how is Removal.DisableCollider or Removal.DestroyCollider) expected.Add(expected[0].Replace("zone-car", "car-zone"));
        Assert.Equal(expected, trace);
        Assert.Empty(carTrace);
        Assert.Equal(0, host.World.Physics.PairCount);

        if (how == Removal.DisableCollider)
        {
            car.enabled = true; // back in: a fresh enter at the next step
            host.Run(1);
            // Frames 3 to 5 have passed, so the new enter falls in frame 6. Skip(2) passes over
            // the two exits already in the trace.
            Assert.Equal(new[] { "zone+car@6", "car+zone@6" }, trace.Skip(2));
        }
    }

    [Fact]
    public void Trigger_switched_off_while_entering_hears_no_later_enters_and_each_pair_ends_once()
    {
        using var host = new HeadlessHost(fixedStep: 0.02f);
        var trace = new List<string>();
        var zone = Listen(Box("zone", Vector3.Zero, new Vector3(4f, 4f, 4f), trigger: true), trace);
        zone.gameObject.AddComponent<SwitchOffOnEnter>().Target = zone;
        Listen(Box("a", new Vector3(-1f, 0f, 0f), Vector3.One), trace);
        Listen(Box("b", new Vector3(1f, 0f, 0f), Vector3.One), trace);
        host.Run(3);

        // The first enter switches the zone off: that pair ends at once, the second never starts.
        Assert.Equal(4, trace.Count);
        // Either box may be met first, so the expectation is built from the first entry: in
        // "zone+a@1" index 5 is the other object's name. This works only while the box names are
        // one letter long.
        string first = trace[0].Substring(5, 1);
        // Though the zone goes off inside its own enter handler, the other side still hears its
        // enter before either exit comes.
        Assert.Equal(new[] { $"zone+{first}@1", $"{first}+zone@1", $"zone-{first}@1", $"{first}-zone@1" }, trace);
        Assert.Equal(0, host.World.Physics.PairCount);
    }

    private sealed class SwitchOffOnEnter : Component
    {
        public Collider Target;
        /// <summary>
        /// Changes the world from inside a notification, while the same step still has a second
        /// overlapping box to deal with.
        /// </summary>
        protected internal override void OnTriggerEnter(Collider other) => Target.enabled = false;
    }

    [Fact]
    public void Handler_finds_the_car_above_a_child_collider_and_a_car_never_triggers_itself()
    {
        using var host = new HeadlessHost(fixedStep: 0.02f);
        var found = new List<Car>();
        var zone = Box("zone", Vector3.Zero, new Vector3(4f, 4f, 4f), trigger: true);
        zone.gameObject.AddComponent<CarFinder>().Found = found;

        var carObject = new GameObject("car");
        var car = carObject.AddComponent<Car>();
        carObject.AddComponent<Rigidbody>().isKinematic = true;
        var trace = new List<string>();
        var bodyBox = Box("body", Vector3.Zero, Vector3.One, parent: carObject.transform);
        // Within the car the bump spans x from 0.35 to 0.85 and the body from -0.5 to 0.5, so they
        // overlap all the time; only their shared Rigidbody keeps them from reporting each other.
        var bump = Listen(Box("bump", new Vector3(0.6f, 0f, 0f), new Vector3(0.5f, 1f, 1f), trigger: true, parent: carObject.transform), trace);
        carObject.AddComponent<Recorder>().Trace = trace; // the body's object hears its colliders' triggers
        // Out here the car is clear of the zone, so an entry in the next two frames could only
        // come from its own colliders.
        carObject.transform.position = new Vector3(20f, 0f, 0f);
        host.Run(2);
        Assert.Empty(trace); // bump and body belong to one body: no self-bump

        carObject.transform.position = new Vector3(1f, 0f, 0f);
        host.Run(1);
        Assert.Equal(new[] { car, car }, found); // through the body box and the bump volume
        // Contains, not an exact list: how often the car's object hears its two colliders, and in
        // what order, is left open.
        Assert.Contains("bump+zone@3", trace);
        Assert.Contains("car+zone@3", trace);
        Assert.DoesNotContain(trace, t => t.Contains("body"));
        _ = bodyBox;
    }

    private sealed class CarFinder : Component
    {
        public List<Car> Found;
        protected internal override void OnTriggerEnter(Collider other) => Found.Add(other.GetComponentInParent<Car>());
    }

    [Fact]
    public void Two_triggers_touching_report_one_pair_and_paused_time_reports_nothing()
    {
        using var host = new HeadlessHost(fixedStep: 0.02f);
        var trace = new List<string>();
        Listen(Box("left", new Vector3(-0.4f, 0f, 0f), Vector3.One, trigger: true), trace);
        var right = Listen(Box("right", new Vector3(5f, 0f, 0f), Vector3.One, trigger: true), trace);
        host.Run(1);
        Time.timeScale = 0f;
        // Centres 0.8 apart with widths of 1, so the boxes now overlap. At time scale 0 no physics
        // step sees it, yet frames 2 to 6 are still counted, which puts the enter in frame 7.
        right.transform.position = new Vector3(0.4f, 0f, 0f);
        host.Run(5);
        Assert.Empty(trace);
        Time.timeScale = 1f;
        host.Run(1);
        // Both boxes are triggers, yet each hears a single enter, not one for each trigger in the
        // pair.
        Assert.Equal(2, trace.Count);
        Assert.Contains("left+right@7", trace);
        Assert.Contains("right+left@7", trace);
    }

    [Theory]
    [InlineData("layers")]
    [InlineData("pair")]
    public void Ignored_colliders_never_meet_and_a_pair_ignored_while_inside_exits_once(string how)
    {
        using var host = new HeadlessHost(fixedStep: 0.02f);
        var trace = new List<string>();
        var zone = Listen(Box("zone", Vector3.Zero, new Vector3(2f, 2f, 2f), trigger: true, layer: 3), trace);
        var car = Listen(Box("car", new Vector3(-4f, 0f, 0f), Vector3.One, layer: 5), trace);
        var other = Listen(Box("other", new Vector3(4f, 0f, 0f), Vector3.One, layer: 5), trace);
        void Ignore(bool on)
        {
            // One layer rule covers both boxes on layer 5, while ignoring by pair needs a call for
            // each.
            if (how == "layers") Physics.IgnoreLayerCollision(3, 5, on);
            else { Physics.IgnoreCollision(zone, car, on); Physics.IgnoreCollision(zone, other, on); }
        }
        // Asks with the two in the opposite order to Ignore, so the rule must hold both ways
        // round.
        bool IsIgnored() => how == "layers" ? Physics.GetIgnoreLayerCollision(5, 3) : Physics.GetIgnoreCollision(car, zone);

        Ignore(true);
        Assert.True(IsIgnored());
        car.transform.position = Vector3.Zero;
        host.Run(3);
        Assert.Empty(trace);

        Ignore(false);
        host.Step();
        Assert.Equal(new[] { "zone+car@4", "car+zone@4" }, trace);

        trace.Clear();
        // Unlike a disabled collider, whose exit comes at once, an ignored pair ends at the next
        // step: set after frame 4, heard in frame 5.
        Ignore(true); // ignored while inside: the pair ends, with its exit, and nothing more
        host.Run(3);
        Assert.Equal(new[] { "zone-car@5", "car-zone@5" }, trace);
        Assert.Equal(0, host.World.Physics.PairCount);
        Assert.True(IsIgnored());
    }

    [Fact]
    public void Ignoring_a_layer_out_of_range_changes_nothing_and_says_so()
    {
        using var host = new HeadlessHost(fixedStep: 0.02f);
        var trace = new List<string>();
        Listen(Box("zone", Vector3.Zero, new Vector3(2f, 2f, 2f), trigger: true), trace);
        Box("car", Vector3.Zero, Vector3.One);
        // 32 and -1 lie just outside the range. C# keeps only the low five bits of an int's shift
        // count, so an unchecked 32 in a bit mask would act as layer 0; the enter expected below
        // shows that these boxes still meet.
        Physics.IgnoreLayerCollision(0, 32);
        Physics.IgnoreLayerCollision(-1, 0);
        host.Step();
        Assert.Equal(new[] { "zone+car@1" }, trace);
        Assert.True(host.World.Logs.Contains("layers run from 0 to 31"));
        // A query out of range answers false and does not throw.
        Assert.False(Physics.GetIgnoreLayerCollision(0, 32));
    }
}
