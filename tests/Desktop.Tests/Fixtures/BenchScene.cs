/*
 * Builds a synthetic scene in the current world for measuring drawing speed. Build generates the
 * road first, because the list of centre points it returns places the trees and cars and is also
 * the path that Driver moves the camera along. The mesh helpers make plain geometry in code, and
 * Add wraps a mesh in a game object with its own material, so many objects share one mesh. In the
 * wide view the camera gets no Driver and stands still.
 */
using System.Numerics;
using Wingrush.Engine;

namespace Wingrush.Desktop.Tests.Fixtures;

/// <summary>
/// A drawing load like a race: a long curving road, six cars of boxes and wheel cylinders, and
/// trees along both sides, about 50 000 triangles in all, lit and fogged, with the camera driving
/// along the road. Run it with --frames N --fixed-step to read the frame rate from the log.
/// </summary>
public static class BenchScene
{
    /// <param name="wide">Seen from high above with a far clip that takes in the whole scene, so nothing is culled.</param>
    public static void Build(bool wide)
    {
        var render = World.Current.Render;
        render.fog = true;
        render.fogStartDistance = wide ? 400f : 60f;
        render.fogEndDistance = wide ? 1500f : 260f;

        // The fixed seed gives the same tree positions on each run, which keeps frame rates
        // comparable.
        var rnd = new Random(7);
        var road = Road(600, 3f, 7f, out var centre);
        Add("Road", road, new Color(0.3f, 0.3f, 0.33f), Vector3.Zero, Quaternion.Identity);
        // The slab reaches from z -100 to 1900, past both ends of the 1800 long road, and its top
        // at -0.55 stays below the road surface at 0.
        Add("Ground", Box(800f, 0.1f, 2000f), Color.Hex(0x5E8C3A), new Vector3(0f, -0.6f, 900f), Quaternion.Identity);

        var trunk = Cylinder(0.3f, 2f, 12);
        var crown = Cone(1.6f, 4f, 24);
        int placed = 0;
        // Each pass plants two trees, so the limit of 520 is met after 260 passes, at i = 528,
        // before the 601 centre points run out.
        for (int i = 10; i < centre.Count && placed < 520; i += 2)
        {
            foreach (float side in new[] { -1f, 1f })
            {
                // The offset runs along world X, 12 to 37 from the centre line, which clears the
                // road's half width of 7.
                var p = centre[i] + new Vector3(side * (12f + (float)rnd.NextDouble() * 25f), 0f, (float)rnd.NextDouble() * 4f);
                Add("Trunk", trunk, Color.Hex(0x6B4A2B), p, Quaternion.Identity);
                Add("Crown", crown, Color.Hex(0x2F6B2F), p + new Vector3(0f, 2f, 0f), Quaternion.Identity);
                placed++;
            }
        }

        var body = Box(1.8f, 0.7f, 4f);
        var cabin = Box(1.5f, 0.6f, 2f);
        var wheel = Cylinder(0.4f, 0.3f, 24);
        var carColours = new[] { Color.Hex(0xD83A3A), Color.Hex(0x3A7BD8), Color.Hex(0xE8C23A), Color.Hex(0x3AD86B), Color.Hex(0xA03AD8), Color.Hex(0xF0F0F0) };
        for (int c = 0; c < 6; c++)
        {
            // Cars stand six points, or 18 units of z, apart from z 60 to 150, alternating between
            // the two sides of the centre line.
            var at = centre[20 + c * 6] + new Vector3(c % 2 == 0 ? -1.5f : 1.5f, 0.6f, 0f);
            var car = new GameObject("Car " + c);
            car.transform.position = at;
            Add("Body", body, carColours[c], Vector3.Zero, Quaternion.Identity, car.transform);
            Add("Cabin", cabin, carColours[c].Scale(0.7f), new Vector3(0f, 0.6f, -0.3f), Quaternion.Identity, car.transform);
            foreach (var w in new[] { new Vector3(-0.95f, -0.3f, 1.3f), new Vector3(0.95f, -0.3f, 1.3f), new Vector3(-0.95f, -0.3f, -1.3f), new Vector3(0.95f, -0.3f, -1.3f) })
                Add("Wheel", wheel, Color.Hex(0x202020), w, MathX.Euler(0f, 0f, 90f), car.transform);
        }

        var cam = FixtureScenes.AddCamera(null);
        if (wide)
        {
            cam.farClipPlane = 3000f;
            cam.transform.position = new Vector3(0f, 260f, -260f);
            cam.transform.LookAt(new Vector3(0f, 0f, 700f));
        }
        else
        {
            cam.farClipPlane = 400f;
            cam.gameObject.AddComponent<Driver>().path = centre;
        }
        new GameObject("Probe").AddComponent<QuitProbe>();

        // Counted per renderer, so a shared mesh counts each time it is used. A tree has 48 + 48
        // triangles, making 49,920 for 520 trees; road, ground and cars bring the pieces added
        // here to 53,580.
        int triangles = 0;
        var renderers = new List<MeshRenderer>();
        World.Current.Scenes.FindAll(renderers);
        foreach (var r in renderers) triangles += r.mesh.triangles.Length / 3;
        Log.Info($"Bench scene: {renderers.Count} meshes, {triangles} triangles");
    }

    /// <summary>Drives the camera along the road centre, 20 units a second, from behind and above.</summary>
    public sealed class Driver : Component
    {
        public List<Vector3> path;
        private float _distance;

        protected override void LateUpdate()
        {
            _distance += 20f * Time.deltaTime;
            // Dividing by 3 turns distance into an index and must match the step Build passes to
            // Road. The cap keeps i + 10 inside the list: with 601 points i stops at 589, and the
            // camera then stays there. The position snaps from point to point, about every 0.15 s.
            int i = Math.Min((int)(_distance / 3f), path.Count - 12);
            var here = path[i];
            var ahead = path[i + 10];
            transform.position = here + new Vector3(0f, 4f, 0f);
            transform.LookAt(ahead + new Vector3(0f, 1f, 0f));
        }
    }

    private static void Add(string name, Mesh mesh, Color colour, Vector3 local, Quaternion rotation, Transform parent = null)
    {
        var go = new GameObject(name);
        // The parent is set before the local position and rotation, so these are read relative to
        // the car; without a parent they are world values.
        if (parent != null) go.transform.SetParent(parent, false);
        go.transform.localPosition = local;
        go.transform.localRotation = rotation;
        var r = go.AddComponent<MeshRenderer>();
        r.mesh = mesh;
        r.material = new Material(colour, name);
    }

    /// <summary>
    /// Lays a flat ribbon along a sine curve, with a left and a right vertex per row; neighbouring
    /// quads share the vertices of the row between them.
    /// </summary>
    private static Mesh Road(int segments, float step, float halfWidth, out List<Vector3> centre)
    {
        centre = new List<Vector3>();
        var v = new List<Vector3>();
        var t = new List<int>();
        for (int i = 0; i <= segments; i++)
        {
            float z = i * step;
            var c = new Vector3(MathF.Sin(z / 90f) * 30f, 0f, z);
            centre.Add(c);
            // This is the slope of the curve above, the derivative of 30 sin(z / 90), so changing
            // the curve means changing both. The edges are set out at right angles to it, which
            // keeps the road's full width in bends.
            var dir = Vector3.Normalize(new Vector3(MathF.Cos(z / 90f) * 30f / 90f, 0f, 1f));
            var right = new Vector3(dir.Z, 0f, -dir.X);
            v.Add(c - right * halfWidth);
            v.Add(c + right * halfWidth);
            if (i > 0)
            {
                // Index of the previous row's left vertex. For i = 1 the triangles are 0, 2, 3 and
                // 0, 3, 1, clockwise seen from above like the outer faces of the other meshes.
                int a = 2 * (i - 1);
                t.AddRange(new[] { a, a + 2, a + 3, a, a + 3, a + 1 });
            }
        }
        var mesh = new Mesh { name = "road", vertices = v.ToArray(), triangles = t.ToArray() };
        mesh.RecalculateNormals();
        return mesh;
    }

    private static Mesh Box(float w, float h, float d)
    {
        var v = new List<Vector3>();
        var t = new List<int>();
        var hx = new Vector3(w / 2, 0, 0); var hy = new Vector3(0, h / 2, 0); var hz = new Vector3(0, 0, d / 2);
        // Each face: centre, and two axes (u to the right, v up) as seen from outside.
        Face(-hz, hx, hy); Face(hz, -hx, hy); Face(hx, hz, hy); Face(-hx, -hz, hy); Face(hy, hx, hz); Face(-hy, hx, -hz);
        var mesh = new Mesh { name = "box", vertices = v.ToArray(), triangles = t.ToArray() };
        mesh.RecalculateNormals();
        return mesh;

        // Each face gets four vertices of its own, so no normal is shared across the box's edges.
        // Corners go clockwise seen from outside, which holds only if u points right and up points
        // up from there.
        void Face(Vector3 c, Vector3 u, Vector3 up)
        {
            int b = v.Count;
            v.Add(c - u - up); v.Add(c - u + up); v.Add(c + u + up); v.Add(c + u - up);
            t.AddRange(new[] { b, b + 1, b + 2, b, b + 2, b + 3 });
        }
    }

    /// <summary>
    /// Stands on its origin and rises to h, unlike Box, which is centred. Each segment adds two
    /// side triangles and one for each cap; the caps repeat the rim vertices, so they share none
    /// with the side.
    /// </summary>
    private static Mesh Cylinder(float r, float h, int segments)
    {
        var v = new List<Vector3>();
        var t = new List<int>();
        for (int i = 0; i < segments; i++)
        {
            float a0 = i * MathF.Tau / segments, a1 = (i + 1) * MathF.Tau / segments;
            var p0 = new Vector3(MathF.Sin(a0) * r, 0, MathF.Cos(a0) * r);
            var p1 = new Vector3(MathF.Sin(a1) * r, 0, MathF.Cos(a1) * r);
            var up = new Vector3(0, h, 0);
            int b = v.Count;
            v.AddRange(new[] { p0, p0 + up, p1 + up, p1 });
            t.AddRange(new[] { b, b + 2, b + 1, b, b + 3, b + 2 });
            int c = v.Count;
            v.AddRange(new[] { up, p0 + up, p1 + up, Vector3.Zero, p1, p0 });
            t.AddRange(new[] { c, c + 1, c + 2, c + 3, c + 4, c + 5 });
        }
        var mesh = new Mesh { name = "cylinder", vertices = v.ToArray(), triangles = t.ToArray() };
        mesh.RecalculateNormals();
        return mesh;
    }

    /// <summary>
    /// Also stands on its origin, which lets a crown sit on a trunk by adding the trunk's height of
    /// 2. Each segment adds one sloping triangle and one base triangle, the base wound the other
    /// way round so that it faces down.
    /// </summary>
    private static Mesh Cone(float r, float h, int segments)
    {
        var v = new List<Vector3>();
        var t = new List<int>();
        var tip = new Vector3(0, h, 0);
        for (int i = 0; i < segments; i++)
        {
            float a0 = i * MathF.Tau / segments, a1 = (i + 1) * MathF.Tau / segments;
            var p0 = new Vector3(MathF.Sin(a0) * r, 0, MathF.Cos(a0) * r);
            var p1 = new Vector3(MathF.Sin(a1) * r, 0, MathF.Cos(a1) * r);
            int b = v.Count;
            v.AddRange(new[] { p0, tip, p1, Vector3.Zero, p0, p1 });
            t.AddRange(new[] { b, b + 2, b + 1, b + 3, b + 5, b + 4 });
        }
        var mesh = new Mesh { name = "cone", vertices = v.ToArray(), triangles = t.ToArray() };
        mesh.RecalculateNormals();
        return mesh;
    }
}
