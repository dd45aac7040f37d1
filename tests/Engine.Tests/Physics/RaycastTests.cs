/*
 * Checks what a ray cast into the scene reports: which collider it meets, how far away, at what
 * point and with which normal. Each test opens its own headless host, disposed when the test ends,
 * fills it through the shared fixtures and then casts with the static Physics.Raycast. The host is
 * never stepped here, so a new, moved or edited collider has to show up in the very next ray.
 * Expected values are worked out from the scene's measurements, except in the ribbon test, which
 * compares thousands of random rays with a scan of every triangle.
 */
using System.Numerics;
using static Wingrush.Engine.Tests.PhysicsFixtures;

namespace Wingrush.Engine.Tests;

public class RaycastTests
{
    /// <summary>
    /// A mask holds one bit per layer, so RoadMask must stay 1 &lt;&lt; RoadLayer: 1 &lt;&lt; 9 =
    /// 512.
    /// </summary>
    private const int RoadLayer = 9;
    private const int RoadMask = 512;

    // Three floors stacked under a downward ray: default layer at y=3, road at y=2, layer 12 at y=1.
    [Theory]
    [InlineData(RoadMask, "road", 3f)]
    [InlineData(1, "default", 2f)]
    [InlineData(1 << 12, "other", 4f)]
    [InlineData(RoadMask | (1 << 12), "road", 3f)]
    [InlineData(Layers.AllMask, "default", 2f)]
    public void Ray_hits_the_nearest_collider_on_a_layer_in_the_mask(int mask, string expected, float distance)
    {
        using var host = new HeadlessHost();
        MeshObject("default", Quad(5f, 3f));
        MeshObject("road", Quad(5f, 2f), RoadLayer);
        Box("other", new Vector3(0f, 0.5f, 0f), new Vector3(4f, 1f, 4f), layer: 12);

        // The direction is three units long on purpose of the check: distance must come back in
        // world units. The road at y = 2 is 3 away from y = 5, where counting in lengths of the
        // direction would give 1.
        Assert.True(Physics.Raycast(new Vector3(0.3f, 5f, 0.2f), Vector3.UnitY * -3f, out var hit, 10f, mask));
        Assert.Equal(expected, hit.collider.name);
        Assert.Equal(distance, hit.distance, 4);
        Assert.Equal(5f - distance, hit.point.Y, 4);
        AssertNear(Vector3.UnitY, hit.normal);
    }

    [Fact]
    public void Ray_misses_when_no_layer_of_the_mask_is_below_or_only_a_trigger_is()
    {
        using var host = new HeadlessHost();
        MeshObject("default", Quad(5f));
        // The zone's top is at y = 1.5, above the default floor, so a ray that stopped at triggers
        // would report it in both casts below.
        Box("zone", new Vector3(0f, 1f, 0f), new Vector3(4f, 1f, 4f), trigger: true, layer: RoadLayer);
        Assert.False(Physics.Raycast(new Vector3(0f, 5f, 0f), -Vector3.UnitY, out _, 10f, RoadMask));
        Assert.True(Physics.Raycast(new Vector3(0f, 5f, 0f), -Vector3.UnitY, out var hit, 10f, Layers.AllMask));
        Assert.Equal("default", hit.collider.name); // through the trigger
    }

    [Fact]
    public void The_next_ray_sees_colliders_change_layer_come_go_and_turn_into_triggers()
    {
        // Rays keep the colliders on their mask's layers between casts: every change must still reach them.
        using var host = new HeadlessHost();
        var floor = MeshObject("floor", Quad(5f, 1f), RoadLayer);
        // The shelf's top is at y = 2.1 and the floor at y = 1, so the shelf wins whenever both
        // are solid and on the mask; "floor" can only come back when the shelf is out of the
        // running.
        var shelf = Box("shelf", new Vector3(0f, 2f, 0f), new Vector3(4f, 0.2f, 4f));
        string Hit(int mask) => Physics.Raycast(new Vector3(0f, 5f, 0f), -Vector3.UnitY, out var h, 10f, mask) ? h.collider.name : null;

        Assert.Equal("floor", Hit(RoadMask));
        Assert.Equal("shelf", Hit(Layers.AllMask));
        shelf.gameObject.layer = RoadLayer;
        Assert.Equal("shelf", Hit(RoadMask));
        shelf.isTrigger = true;
        Assert.Equal("floor", Hit(RoadMask));
        shelf.isTrigger = false;
        shelf.gameObject.SetActive(false);
        Assert.Equal("floor", Hit(RoadMask));
        shelf.gameObject.SetActive(true);
        Assert.Equal("shelf", Hit(RoadMask));
        floor.gameObject.layer = 0;
        shelf.gameObject.layer = 0;
        // Both colliders now sit on layer 0, so the road mask must come up empty although it found
        // the shelf a moment ago.
        Assert.Null(Hit(RoadMask));
        // More masks than are kept at once: each still answers right.
        for (int m = 0; m < 6; m++) Assert.Equal(m == 0 ? "shelf" : null, Hit(m == 0 ? 1 : 1 << (13 + m)));
        // Mask 1 is asked again after five masks for the empty layers 14 to 18, so its answer must
        // survive being pushed out by them.
        Assert.Equal("shelf", Hit(1));
    }

    [Fact]
    public void Nearest_of_several_boxes_wins_whatever_order_they_were_made_in()
    {
        using var host = new HeadlessHost();
        // The nearest wall is made neither first nor last. Its front face is at 3 - 0.25 = 2.75,
        // the distance expected below.
        foreach (var z in new[] { 9f, 3f, 12f, 6f })
            Box($"wall{z}", new Vector3(0f, 0f, z), new Vector3(2f, 2f, 0.5f));
        Assert.True(Physics.Raycast(Vector3.Zero, Vector3.UnitZ, out var hit, 100f, Layers.AllMask));
        Assert.Equal("wall3", hit.collider.name);
        Assert.Equal(2.75f, hit.distance, 4);
        AssertNear(-Vector3.UnitZ, hit.normal);
    }

    [Theory]
    [InlineData(1f)]   // from above: the normal faces up the slope's outside
    [InlineData(-1f)]  // from below: the same triangle is hit, the normal faces down
    public void Sloped_triangle_gives_point_on_the_plane_and_a_normal_facing_the_ray(float side)
    {
        using var host = new HeadlessHost();
        // Plane y = 0.5·z (rising 26.57° towards +z), wound so its face normal points down.
        MeshObject("slope", Triangle(new Vector3(-4f, -2f, -4f), new Vector3(4f, -2f, -4f), new Vector3(0f, 2f, 4f)), RoadLayer);
        // At z = 1 the triangle still reaches 1.5 to either side of x = 0, so x = 0.5 is well
        // inside it.
        var origin = new Vector3(0.5f, 3f * side, 1f);
        Assert.True(Physics.Raycast(origin, new Vector3(0f, -side, 0f), out var hit, 10f, RoadMask));

        Assert.Equal(0.5f, hit.point.Y, 4); // y = 0.5·z at z = 1
        Assert.Equal(0.5f, hit.point.X, 4);
        // The two sides differ: 3 - 0.5 = 2.5 from above, 3.5 from below.
        Assert.Equal(MathF.Abs(origin.Y - 0.5f), hit.distance, 4);
        // Perpendicular to y = 0.5·z. The sign comes from the side the ray starts on, so from
        // above the result is opposite to the triangle's winding.
        var up = Vector3.Normalize(new Vector3(0f, 1f, -0.5f));
        AssertNear(up * side, hit.normal);
    }

    [Theory]
    [InlineData(4.99f, false)]
    [InlineData(5.0f, true)]
    [InlineData(5.01f, true)]
    public void Hit_counts_only_within_max_distance(float maxDistance, bool hits)
    {
        using var host = new HeadlessHost();
        MeshObject("road", Quad(3f), RoadLayer);
        // The block's near face is at x = 9.5, exactly 5 from the second ray's start, just as the
        // road is 5 below the first. The limit is therefore inclusive for meshes and boxes alike.
        Box("block", new Vector3(10f, 0f, 0f), Vector3.One, layer: RoadLayer);
        Assert.Equal(hits, Physics.Raycast(new Vector3(0f, 5f, 0f), -Vector3.UnitY, out _, maxDistance, RoadMask));
        Assert.Equal(hits, Physics.Raycast(new Vector3(4.5f, 0f, 0f), Vector3.UnitX, out _, maxDistance, RoadMask));
    }

    [Fact]
    public void Rotated_scaled_box_is_hit_on_its_faces_and_never_from_inside()
    {
        using var host = new HeadlessHost();
        var parent = new GameObject("parent");
        parent.transform.localScale = new Vector3(2f, 2f, 2f);
        var box = Box("box", Vector3.Zero, Vector3.One, parent: parent.transform);
        box.center = new Vector3(0f, 0.5f, 0f);                   // world centre (0, 1, 0), half size 1
        parent.transform.rotation = MathX.Euler(0f, 45f, 0f);

        // Along x the turned box shows an edge at √2 from its centre; its face normal is ±45°.
        Assert.True(Physics.Raycast(new Vector3(-5f, 1f, 0f), Vector3.UnitX, out var hit, 10f, Layers.AllMask));
        Assert.Equal(5f - MathF.Sqrt(2f), hit.distance, 3);
        // The ray meets the edge itself, so either neighbouring face may answer. Both give cos 45°
        // ≈ 0.707, just over the bound.
        Assert.True(Vector3.Dot(hit.normal, -Vector3.UnitX) > 0.7f);
        Assert.Equal(1f, hit.normal.Length(), 4);

        Assert.True(Physics.Raycast(new Vector3(0.2f, 5f, 0.1f), -Vector3.UnitY, out hit, 10f, Layers.AllMask));
        Assert.Equal(3f, hit.distance, 4);
        AssertNear(Vector3.UnitY, hit.normal);

        // This ray starts at the box's centre; the face it leaves through must not count as a hit.
        Assert.False(Physics.Raycast(new Vector3(0f, 1f, 0f), Vector3.UnitX, out _, 10f, Layers.AllMask));
    }

    [Fact]
    public void Long_ribbon_answers_like_a_scan_of_every_triangle()
    {
        using var host = new HeadlessHost();
        var mesh = Ribbon(segments: 600, lanes: 4); // 4800 triangles
        var road = MeshObject("road", mesh, RoadLayer);
        road.transform.position = new Vector3(3f, -1f, 2f);
        road.transform.rotation = MathX.Euler(5f, 30f, 0f);
        // Read only after the position and rotation are set: it carries the mesh's own vertices
        // into the world, where the rays are aimed.
        var m = road.transform.localToWorldMatrix;
        // A fixed seed makes a failing ray number repeatable. Adding or removing a draw changes
        // all the rays after it.
        var rng = new Random(1234);
        float R(float a, float b) => a + (float)rng.NextDouble() * (b - a);

        int hits = 0;
        for (int i = 0; i < 3000; i++)
        {
            // Around a random spot of the road (which winds away from most of its bounding box):
            // probes down onto it, and rays in any direction passing near it.
            var near = Vector3.Transform(mesh.vertices[rng.Next(mesh.vertices.Length)], m);
            Vector3 origin, dir;
            if (i % 5 == 4)
            {
                // Straight down or up, as the ground probes cast: the ground-plan grid answers these.
                bool down = i % 10 == 4;
                origin = near + new Vector3(R(-6f, 6f), down ? R(0.5f, 3f) : R(-3f, -0.5f), R(-6f, 6f));
                dir = down ? -Vector3.UnitY : Vector3.UnitY;
            }
            else if (i % 2 == 0)
            {
                origin = near + new Vector3(R(-6f, 6f), R(1f, 3f), R(-6f, 6f));
                dir = new Vector3(R(-0.2f, 0.2f), -1f, R(-0.2f, 0.2f));
            }
            else
            {
                origin = near + new Vector3(R(-20f, 20f), R(-5f, 5f), R(-20f, 20f));
                // Aimed at a point close to the road and left unnormalised, so its length varies
                // from ray to ray; the comparison below normalises it itself.
                dir = near + new Vector3(R(-4f, 4f), R(-1f, 1f), R(-4f, 4f)) - origin;
                if (dir.LengthSquared() < 1e-3f) continue;
            }
            // Every seventh ray is cut short, so the scan and the cast must also agree on hits
            // lost to the distance limit.
            float maxDistance = i % 7 == 0 ? R(0.5f, 10f) : 500f;
            bool expected = BruteForceRay(road, origin, dir, maxDistance, out float distance);
            bool got = Physics.Raycast(origin, dir, out var hit, maxDistance, RoadMask);
            Assert.True(expected == got, $"ray {i} from {origin} along {dir}: scan {expected}, tree {got}");
            if (!got) continue;
            hits++;
            Assert.Equal(distance, hit.distance, 3);
            AssertNear(origin + Vector3.Normalize(dir) * distance, hit.point, 1e-3f);
            // Zero is allowed for a ray that runs along the surface.
            Assert.True(Vector3.Dot(hit.normal, dir) <= 0f);
        }
        // Two answers of "no hit" agree trivially, so over half of the 3000 rays must really meet
        // the road.
        Assert.True(hits > 1500, $"only {hits} rays met the road: the fixture does not exercise the tree");
    }

    [Fact]
    public void Mesh_edits_and_moves_are_seen_by_the_next_ray()
    {
        using var host = new HeadlessHost();
        var mesh = Quad(2f);
        var floor = MeshObject("floor", mesh);
        var down = -Vector3.UnitY;
        Assert.True(Physics.Raycast(new Vector3(0f, 5f, 0f), down, out var hit));
        Assert.Equal(5f, hit.distance, 4);

        // Writing into the array gives the mesh no notice of its own; MarkChanged is what
        // announces the edit.
        for (int i = 0; i < mesh.vertices.Length; i++) mesh.vertices[i].Y = 1f;
        mesh.MarkChanged();
        Assert.True(Physics.Raycast(new Vector3(0f, 5f, 0f), down, out hit));
        Assert.Equal(4f, hit.distance, 4);

        floor.transform.position = new Vector3(10f, 0f, 0f);
        Assert.False(Physics.Raycast(new Vector3(0f, 5f, 0f), down, out _));
        Assert.True(Physics.Raycast(new Vector3(10f, 5f, 0f), down, out hit));
        // Still 4, not 5: the raised vertices at y = 1 are kept when the object moves sideways.
        Assert.Equal(4f, hit.distance, 4);

        floor.enabled = false;
        Assert.False(Physics.Raycast(new Vector3(10f, 5f, 0f), down, out _));
    }

    [Fact]
    public void Bad_input_is_logged_and_hits_nothing()
    {
        using var host = new HeadlessHost();
        // Seven indices make one good triangle (0, 1, 2), one that points at a missing vertex 7,
        // and a leftover index. The two faults must be logged without losing the good triangle.
        var mesh = new Mesh
        {
            name = "broken",
            vertices = new[] { new Vector3(-1f, 0f, -1f), new Vector3(-1f, 0f, 1f), new Vector3(1f, 0f, 1f) },
            triangles = new[] { 0, 1, 2, 0, 2, 7, 1 },
        };
        MeshObject("ground", mesh);
        Assert.True(Physics.Raycast(new Vector3(-0.5f, 1f, 0.5f), -Vector3.UnitY, out _)); // the good triangle still works
        Assert.True(host.World.Logs.Contains("index past its 3 vertices"));
        Assert.True(host.World.Logs.Contains("not a multiple of 3"));

        Assert.False(Physics.Raycast(Vector3.Zero, Vector3.Zero, out _, 10f));
        Assert.False(Physics.Raycast(Vector3.One, new Vector3(float.NaN, 0f, 0f), out _, 10f));
        // The same ray that hit above; only the negative distance makes it miss.
        Assert.False(Physics.Raycast(new Vector3(-0.5f, 1f, 0.5f), -Vector3.UnitY, out _, -1f));
        Assert.True(host.World.Logs.Contains("no usable direction"));

        var empty = MeshObject("empty", null);
        // Asked of the collider directly: with no mesh it must answer false rather than throw.
        Assert.False(empty.Raycast(Vector3.UnitY, -Vector3.UnitY, 10f, out _));
    }
}
