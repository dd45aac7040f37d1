using System.Numerics;
using static Wingrush.Engine.Tests.PhysicsFixtures;

namespace Wingrush.Engine.Tests;

public class BodyTests
{
    private sealed class ContactLog : Component
    {
        /// <summary>
        /// Listeners of one test share this list, so both sides of a contact land in it and self
        /// tells them apart. Listen sets it right after adding the component, before a step can
        /// report a hit.
        /// </summary>
        public List<(string self, Collision c, long frame)> Hits;
        protected internal override void OnCollisionEnter(Collision collision) => Hits.Add((name, collision, Time.frameCount));
    }

    private static void Listen(Collider c, List<(string, Collision, long)> hits) => c.gameObject.AddComponent<ContactLog>().Hits = hits;

    [Fact]
    public void Kinematic_box_lowered_onto_the_ground_collides_once_on_both_sides()
    {
        using var host = new HeadlessHost(fixedStep: 0.02f);
        var hits = new List<(string self, Collision c, long frame)>();
        var ground = MeshObject("ground", Quad(10f));
        Listen(ground, hits);
        var car = Box("car", new Vector3(0f, 2f, 0f), Vector3.One);
        car.gameObject.AddComponent<Rigidbody>().isKinematic = true;
        Listen(car, hits);

        // The loop goes on for 15 steps after the touch while the box sinks through the floor, so
        // a count of two also shows that a lasting contact is not reported again.
        for (int i = 0; i < 30; i++) { car.transform.position -= new Vector3(0f, 0.1f, 0f); host.Step(); }

        // Bottom at y = 1.5 - 0.1k reaches the floor (within the contact offset) at k = 15.
        Assert.Equal(2, hits.Count);
        var mine = hits.Single(h => h.self == "car");
        var theirs = hits.Single(h => h.self == "ground");
        Assert.Equal(15, mine.frame);
        Assert.Same(ground, mine.c.collider);
        Assert.Same(car, theirs.c.collider);
        Assert.Equal("ground", mine.c.gameObject.name);
        AssertNear(Vector3.UnitY, mine.c.normal);      // out of the floor, towards the car
        AssertNear(-Vector3.UnitY, theirs.c.normal);
        Assert.True(mine.c.relativeVelocity.Y > 4f);  // the floor comes up at the car at 5 units/s
        Assert.Equal(0f, mine.c.point.Y, 2);
    }

    [Fact]
    public void Solid_colliders_without_a_body_never_collide()
    {
        using var host = new HeadlessHost(fixedStep: 0.02f);
        var hits = new List<(string, Collision, long)>();
        // The boxes overlap by half a unit from the start, so it is the lack of a Rigidbody that
        // keeps them from being paired.
        Listen(Box("a", Vector3.Zero, Vector3.One), hits);
        Listen(Box("b", new Vector3(0.5f, 0f, 0f), Vector3.One), hits);
        host.Run(3);
        Assert.Empty(hits);
        Assert.Equal(0, host.World.Physics.PairCount);
    }

    [Fact]
    public void Dropped_body_falls_under_gravity_lands_on_the_ground_and_reports_it_once()
    {
        using var host = new HeadlessHost(fixedStep: 0.02f);
        var hits = new List<(string self, Collision c, long frame)>();
        Box("ground", new Vector3(0f, -0.5f, 0f), new Vector3(20f, 1f, 20f));
        var crate = Box("crate", new Vector3(0f, 3f, 0f), Vector3.One);
        var rb = crate.gameObject.AddComponent<Rigidbody>();
        rb.mass = 3f;
        Listen(crate, hits);

        host.Run(10); // 0.2 s of free fall: y = 3 - g t²/2
        // This comes to about 2.8; comparing one decimal leaves room for gravity being added in
        // steps.
        Assert.Equal(3f - 0.5f * 9.81f * 0.04f, crate.transform.position.Y, 1);
        Assert.True(rb.velocity.Y < -1.5f);

        // Three more seconds are ample, as the remaining fall takes less than one. The crate then
        // rests with its centre half its height above the floor.
        host.Run(150);
        Assert.Equal(0.5f, crate.transform.position.Y, 1); // resting on the top face at y = 0
        Assert.True(rb.velocity.Length() < 0.05f);
        Assert.Single(hits);
        Assert.Equal("ground", hits[0].c.gameObject.name);
    }

    [Theory]
    [InlineData(ForceMode.Impulse, 10f, 5f)]          // Δv = J / m with m = 2
    [InlineData(ForceMode.VelocityChange, 10f, 10f)]
    [InlineData(ForceMode.Force, 100f, 1f)]           // Δv = F / m · 0.02 s
    [InlineData(ForceMode.Acceleration, 100f, 2f)]    // Δv = a · 0.02 s
    public void Added_force_changes_the_velocity_in_the_next_step(ForceMode mode, float amount, float expected)
    {
        using var host = new HeadlessHost(fixedStep: 0.02f);
        var rock = Box("rock", Vector3.Zero, Vector3.One);
        var rb = rock.gameObject.AddComponent<Rigidbody>();
        rb.mass = 2f;
        rb.useGravity = false;
        host.Run(1);
        rb.AddForce(new Vector3(amount, 0f, 0f), mode);
        // The force waits for the next step, so the velocity read right after the call is still
        // zero.
        Assert.Equal(0f, rb.velocity.X);
        host.Run(1);
        Assert.Equal(expected, rb.velocity.X, 1);
        float x = rock.transform.position.X;
        // Ten steps are 0.2 s of coasting at the new velocity; a push that was still acting would
        // carry the rock too far.
        host.Run(10);
        Assert.Equal(x + expected * 0.2f, rock.transform.position.X, 1);
    }

    [Fact]
    public void Kinematic_body_ignores_forces_and_its_motion_shoves_a_loose_obstacle()
    {
        using var host = new HeadlessHost(fixedStep: 0.02f);
        Box("ground", new Vector3(0f, -0.5f, 0f), new Vector3(100f, 1f, 100f));
        var hits = new List<(string self, Collision c, long frame)>();
        var obstacle = Box("obstacle", new Vector3(0f, 0.5f, 3f), Vector3.One);
        var loose = obstacle.gameObject.AddComponent<Rigidbody>();
        Listen(obstacle, hits);
        // The box hangs 0.1 above the ground, and its front at z = -1 starts 3.5 units from the
        // obstacle's near face at z = 2.5.
        var car = Box("car", new Vector3(0f, 0.6f, -2f), new Vector3(1f, 1f, 2f));
        var body = car.gameObject.AddComponent<Rigidbody>();
        body.isKinematic = true;
        // This would throw a free body far up, so a height still at 0.6 in the end shows that it
        // was ignored.
        body.AddForce(new Vector3(0f, 100f, 0f), ForceMode.VelocityChange);
        host.Run(20); // the obstacle settles

        // The car's front ends at z = 7 after 8 units of travel, so the obstacle, which began at z
        // = 3, must have been pushed along to be past 6.
        for (int i = 0; i < 40; i++) { car.transform.position += new Vector3(0f, 0f, 0.2f); host.Step(); } // 10 units/s
        Assert.Equal(0.6f, car.transform.position.Y, 4); // never lifted by the force
        Assert.True(obstacle.transform.position.Z > 6f, $"obstacle at {obstacle.transform.position}");
        Assert.True(loose.velocity.Z > 1f);
        Assert.Contains(hits, h => h.c.collider == car);
    }

    [Fact]
    public void Body_moved_by_the_game_jumps_there_and_bad_values_are_refused()
    {
        using var host = new HeadlessHost(fixedStep: 0.02f);
        var rock = Box("rock", Vector3.Zero, Vector3.One);
        var rb = rock.gameObject.AddComponent<Rigidbody>();
        rb.useGravity = false;
        rb.velocity = new Vector3(1f, 0f, 0f);
        host.Run(5);
        // Setting the position leaves the velocity alone: one step at 1 unit/s adds 0.02 to 50.
        rock.transform.position = new Vector3(50f, 5f, 0f);
        host.Run(1);
        Assert.Equal(50.02f, rock.transform.position.X, 2);
        Assert.Equal(5f, rock.transform.position.Y, 3);

        // The refused mass leaves the value of 1 in place, and the NaN push is dropped with a log
        // entry, since NaN would otherwise spread to velocity and position.
        rb.mass = -1f;
        rb.AddForce(new Vector3(float.NaN, 0f, 0f), ForceMode.Impulse);
        Assert.Equal(1f, rb.mass);
        Assert.True(host.World.Logs.Contains("is not a positive number"));
        Assert.True(host.World.Logs.Contains("ignored"));
        host.Run(1);
        Assert.Equal(1f, rb.velocity.X, 1); // the NaN push changed nothing
    }

    [Fact]
    public void Turning_a_box_is_no_change_of_its_shape_but_resizing_is()
    {
        // A changed shape rebuilds the simulated body and drops its contacts, so a tumbling obstacle
        // must not count as one.
        using var host = new HeadlessHost(fixedStep: 0.02f);
        var box = Box("tumbler", Vector3.Zero, new Vector3(0.7f, 1.3f, 2.9f));
        box.transform.localScale = new Vector3(1.7f, 1.7f, 1.7f);
        // Bounds is read so that the collider takes in the new scale before the version is noted;
        // otherwise that scale could count as a change during the turning.
        _ = box.Bounds;
        int version = box.sourceVersion;
        for (int i = 0; i < 500; i++)
        {
            // Turning can bring rounding into a size worked out from the transform, and
            // differences that small must not change the version.
            box.transform.rotation = MathX.Euler(i * 7.3f, i * 11.1f, i * 3.7f);
            _ = box.Bounds;
        }
        Assert.Equal(version, box.sourceVersion);

        // A change of 0.1 on one axis is a real resize. Setting size below changes the version
        // without a read of Bounds in between.
        box.transform.localScale = new Vector3(1.7f, 1.8f, 1.7f);
        _ = box.Bounds;
        Assert.NotEqual(version, box.sourceVersion);
        version = box.sourceVersion;
        box.size = new Vector3(1f, 1f, 1f);
        Assert.NotEqual(version, box.sourceVersion);
    }

    [Fact]
    public void A_car_without_a_body_joins_the_simulation_only_near_a_loose_body()
    {
        // Race cars have no body of their own and move every step; far from anything loose they
        // are left out of the simulation, and taken in, where they are, before they can touch it.
        using var host = new HeadlessHost(fixedStep: 1f / 60f);
        Box("ground", new Vector3(0f, -0.5f, 0f), new Vector3(400f, 1f, 400f));
        var obstacle = Box("obstacle", new Vector3(0f, 0.5f, 0f), Vector3.One);
        obstacle.gameObject.AddComponent<Rigidbody>();
        var car = Box("car", new Vector3(0f, 0.6f, -60f), new Vector3(1.6f, 1f, 3f));
        host.Run(2);
        Assert.True(host.World.TryGetService<BodySimulation>(out var sim));

        var seen = new List<(float gap, Vector3? at)>();
        for (int i = 0; i < 240; i++)
        {
            car.transform.position += new Vector3(0f, 0f, 0.5f); // 30 m/s, straight through
            host.Step();
            float gap = MathF.Abs(car.transform.position.Z - obstacle.transform.position.Z) - 2f;
            seen.Add((gap, sim.SimulatedAt(car)));
        }
        Assert.All(seen.Where(s => s.gap > 10f), s => Assert.Null(s.at));
        var near = seen.Where(s => s.gap < 2f).ToList();
        Assert.NotEmpty(near);
        Assert.All(near, s => Assert.NotNull(s.at));
        // Taken in before it touches: the step before the gap closes it is already where the car is.
        int first = seen.FindIndex(s => s.at != null);
        Assert.True(seen[first].gap > 0.5f, $"joined at a gap of {seen[first].gap}");
        Assert.Null(seen[^1].at); // and out again once it has driven away
    }

    [Fact]
    public void A_collider_that_left_leaves_nothing_behind_for_a_moving_body_to_hit()
    {
        // The wall starts within the puck's reach, then jumps far away: the puck slides on as if
        // it had never been there.
        Vector3 Slide(bool wall)
        {
            using var host = new HeadlessHost(fixedStep: 1f / 60f);
            var puck = Box("puck", new Vector3(-10f, 0f, 0f), Vector3.One);
            var rb = puck.gameObject.AddComponent<Rigidbody>();
            rb.useGravity = false;
            var w = wall ? Box("wall", new Vector3(-8f, 0f, 0f), new Vector3(0.5f, 4f, 4f)) : null;
            host.Run(2);
            if (w != null) w.transform.position = new Vector3(0f, 0f, 500f);
            rb.velocity = new Vector3(6f, 0f, 0f);
            host.Run(90);
            return puck.transform.position;
        }
        var alone = Slide(wall: false);
        Assert.True(alone.X > -2f, $"puck at {alone}");
        AssertNear(alone, Slide(wall: true));
    }

    [Fact]
    public void Still_bodies_under_a_whole_road_of_triangles_keep_the_pair_set_small()
    {
        // A ground box under the road carries a kinematic body; standing still it must not pair
        // with every triangle of the road, or the simulation's pair set grows and every step scans it.
        using var host = new HeadlessHost(fixedStep: 1f / 60f);
        var road = MeshObject("road", Ribbon(600));
        var ground = Box("ground", new Vector3(0f, -14.5f, 600f), new Vector3(800f, 30f, 1600f)); // top 0.5 m up
        ground.gameObject.AddComponent<Rigidbody>().isKinematic = true;
        var crate = Box("crate", new Vector3(0f, 4f, 0f), Vector3.One);
        crate.gameObject.AddComponent<Rigidbody>();
        host.Run(60);

        Assert.True(host.World.TryGetService<BodySimulation>(out var sim));
        var (slots, pairs) = sim.PairSet;
        Assert.InRange(slots, 1, 256);
        Assert.InRange(pairs, 1, 64);
        Assert.DoesNotContain("pair set could not be made smaller", host.World.Logs.ToString());
        Assert.InRange(crate.transform.position.Y, 0.5f, 3.9f); // it fell and the ground holds it
    }

    [Fact]
    public void Knocking_held_still_bodies_loose_and_back_mid_race_makes_nothing()
    {
        // Obstacles stand still (kinematic) until a car knocks one loose; it tumbles on road
        // triangles, settles and is held still again, and cars with no body drive past. After the
        // scene's first steps none of that may allocate: not the first knock, not the next ones.
        long Race(bool measure)
        {
            using var host = new HeadlessHost(fixedStep: 1f / 60f);
            MeshObject("road", Ribbon(120));
            var crates = new List<Rigidbody>();
            for (int i = 0; i < 3; i++)
            {
                var box = Box($"crate {i}", new Vector3(0.5f * i, 1.2f, 20f + 40f * i), Vector3.One);
                var rb = box.gameObject.AddComponent<Rigidbody>();
                rb.isKinematic = true;
                crates.Add(rb);
            }
            var car = Box("car", new Vector3(0f, 1.2f, 0f), new Vector3(1.6f, 1f, 3f));
            host.Run(30);
            long before = GC.GetAllocatedBytesForCurrentThread();
            for (int knock = 0; knock < 6; knock++)
            {
                var rb = crates[knock % 3];
                rb.isKinematic = false;
                rb.AddForceAtPosition(new Vector3(0f, 2f, 6f), rb.position + Vector3.UnitY * 0.3f, ForceMode.Impulse);
                for (int f = 0; f < 90; f++) { car.transform.position += new Vector3(0f, 0f, 0.4f); host.Step(); }
                rb.isKinematic = true;
                host.Step();
            }
            return measure ? GC.GetAllocatedBytesForCurrentThread() - before : 0;
        }
        Race(measure: false); // first runs of the code in this process
        Assert.Equal(0, Race(measure: true));
    }

    [Fact]
    public void Two_knocked_bodies_meeting_mid_race_make_nothing()
    {
        // Two obstacles knocked into one another touch as loose bodies: the simulation links them
        // (one island, each in the other's list). The first such meeting of a race must not grow anything.
        long Race(bool measure)
        {
            using var host = new HeadlessHost(fixedStep: 1f / 60f);
            MeshObject("road", Ribbon(120));
            var a = Box("crate a", new Vector3(0f, 1.2f, 20f), Vector3.One).gameObject.AddComponent<Rigidbody>();
            var b = Box("crate b", new Vector3(0f, 1.2f, 24f), Vector3.One).gameObject.AddComponent<Rigidbody>();
            a.isKinematic = b.isKinematic = true;
            host.Run(30);
            long before = GC.GetAllocatedBytesForCurrentThread();
            a.isKinematic = false;
            b.isKinematic = false;
            a.AddForce(new Vector3(0f, 0f, 8f), ForceMode.VelocityChange);
            b.AddForce(new Vector3(0f, 0f, -8f), ForceMode.VelocityChange);
            host.Run(60);
            long made = GC.GetAllocatedBytesForCurrentThread() - before;
            // They did meet: each stopped the other well short of where it was thrown.
            Assert.InRange(a.position.Z, 18f, 23.5f);
            Assert.InRange(b.position.Z, 20.5f, 26f);
            return measure ? made : 0;
        }
        Race(measure: false);
        Assert.Equal(0, Race(measure: true));
    }

    [Fact]
    public void A_collider_moves_with_the_nearest_live_body_above_it_as_bodies_and_parents_change()
    {
        // The answer is kept between changes: each step below must be seen at once.
        using var host = new HeadlessHost(fixedStep: 1f / 60f);
        var car = new GameObject("car");
        var other = new GameObject("other");
        var body = car.CreateChild("body");
        var shell = Box("shell", Vector3.Zero, Vector3.One, parent: body.transform);
        host.Step();
        Assert.Null(shell.attachedRigidbody);

        var carBody = car.AddComponent<Rigidbody>();
        Assert.Same(carBody, shell.attachedRigidbody);          // a body comes on a parent
        var own = shell.gameObject.AddComponent<Rigidbody>();
        Assert.Same(own, shell.attachedRigidbody);              // a nearer one
        own.enabled = false;
        Assert.Same(carBody, shell.attachedRigidbody);          // switched off: the parent's again
        var otherBody = other.AddComponent<Rigidbody>();
        body.transform.SetParent(other.transform);
        Assert.Same(otherBody, shell.attachedRigidbody);        // moved under another object
        other.SetActive(false);
        other.SetActive(true);
        Assert.Same(otherBody, shell.attachedRigidbody);
        Component.Destroy(otherBody);
        host.Step();
        Assert.Null(shell.attachedRigidbody);                   // destroyed
        own.enabled = true;
        Assert.Same(own, shell.attachedRigidbody);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_loose_body_at_rest_wakes_when_pushed_or_driven_into(bool drivenInto)
    {
        // At rest a loose body sleeps in the simulation; a push or a car driving into it must still move it.
        using var host = new HeadlessHost(fixedStep: 1f / 60f);
        MeshObject("road", Ribbon(60));
        var crate = Box("crate", new Vector3(0f, 1.2f, 20f), Vector3.One).gameObject.AddComponent<Rigidbody>();
        var car = Box("car", new Vector3(0f, 1.2f, 10f), new Vector3(1.6f, 1f, 3f));
        car.gameObject.AddComponent<Rigidbody>().isKinematic = true;
        host.Run(120); // falls the last few centimetres and lies still
        var rest = crate.position;
        host.Run(60);
        AssertNear(rest, crate.position, 1e-3f);
        Assert.True(host.World.TryGetService<BodySimulation>(out var sim));
        Assert.False(sim.Awake(crate)); // asleep, though loose

        if (drivenInto)
            for (int f = 0; f < 60; f++) { car.transform.position += new Vector3(0f, 0f, 0.2f); host.Step(); }
        else
        {
            crate.AddForce(new Vector3(0f, 0f, 3f), ForceMode.VelocityChange);
            host.Run(30);
        }
        Assert.True(crate.position.Z > rest.Z + 0.5f, $"the crate stayed at {crate.position}");
        Assert.True(sim.Awake(crate));
    }
}
