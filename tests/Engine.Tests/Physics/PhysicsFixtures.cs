/*
 * Builds the colliders and meshes that the physics tests place in the world, and gives a slow
 * reference answer to check rays against. Triangle, Quad and Ribbon only fill in a Mesh;
 * MeshObject then hangs it on a new object, while Box makes object and collider together.
 * BruteForceRay takes a finished mesh collider and tries its triangles one after another in world
 * space. Nothing is kept here between calls, so tests do not share state through it.
 */
using System.Numerics;

namespace Wingrush.Engine.Tests;

/// <summary>Scene pieces shared by the physics tests.</summary>
internal static class PhysicsFixtures
{
    public static BoxCollider Box(string name, Vector3 position, Vector3 size, bool trigger = false, int layer = 0, Transform parent = null)
    {
        var g = new GameObject(name) { layer = layer };
        // False keeps the child's local values, so the position set next is in the parent's space
        // and the box inherits the parent's scale and rotation.
        if (parent != null) g.transform.SetParent(parent, false);
        g.transform.localPosition = position;
        var box = g.AddComponent<BoxCollider>();
        box.size = size;
        box.isTrigger = trigger;
        return box;
    }

    public static MeshCollider MeshObject(string name, Mesh mesh, int layer = 0)
    {
        var g = new GameObject(name) { layer = layer };
        var mc = g.AddComponent<MeshCollider>();
        mc.sharedMesh = mesh;
        return mc;
    }

    public static Mesh Triangle(Vector3 a, Vector3 b, Vector3 c) =>
        new() { vertices = new[] { a, b, c }, triangles = new[] { 0, 1, 2 } };

    /// <summary>A flat square of side 2·half in the XZ plane at height y.</summary>
    public static Mesh Quad(float half, float y = 0f) => new()
    {
        vertices = new[] { new Vector3(-half, y, -half), new Vector3(-half, y, half), new Vector3(half, y, half), new Vector3(half, y, -half) },
        triangles = new[] { 0, 1, 2, 0, 2, 3 },
    };

    /// <summary>
    /// A road ribbon along a winding, rising and falling centre line: <paramref name="segments"/>
    /// cross-sections, each split into <paramref name="lanes"/> strips (2·segments·lanes triangles).
    /// </summary>
    public static Mesh Ribbon(int segments, int lanes = 4, float step = 2f, float width = 8f)
    {
        var verts = new List<Vector3>();
        var tris = new List<int>();
        var p = Vector3.Zero;
        float heading = 0f;
        // Runs to segments inclusive, since n strips along the road need n + 1 rows of vertices.
        for (int i = 0; i <= segments; i++)
        {
            heading += 0.02f * MathF.Sin(i * 0.05f);
            var fwd = new Vector3(MathF.Sin(heading), 0f, MathF.Cos(heading));
            var right = new Vector3(fwd.Z, 0f, -fwd.X);
            float bank = 0.3f * MathF.Sin(i * 0.03f);
            for (int k = 0; k <= lanes; k++)
            {
                // Gives -4, -2, 0, 2, 4 with the default lanes and width. Without the float cast,
                // integer division would yield 0 for every k below lanes.
                float s = (k / (float)lanes - 0.5f) * width;
                verts.Add(p + right * s + new Vector3(0f, s * bank, 0f));
            }
            p += fwd * step + new Vector3(0f, 0.6f * MathF.Sin(i * 0.02f), 0f);
        }
        int row = lanes + 1;
        for (int i = 0; i < segments; i++)
        for (int k = 0; k < lanes; k++)
        {
            // With 4 lanes a row has 5 vertices, so i = 1, k = 2 gives a = 7, b = 8, c = 12, d =
            // 13. The order a, c, b and b, c, d winds both triangles to face up.
            int a = i * row + k, b = a + 1, c = a + row, d = c + 1;
            tris.AddRange(new[] { a, c, b, b, c, d });
        }
        return new Mesh { vertices = verts.ToArray(), triangles = tris.ToArray() };
    }

    public static void AssertNear(Vector3 expected, Vector3 actual, float tolerance = 1e-4f) =>
        Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");

    /// <summary>Every triangle of the mesh in world space, nearest two-sided hit: the answer the tree must give.</summary>
    public static bool BruteForceRay(MeshCollider mc, Vector3 origin, Vector3 dir, float maxDistance, out float distance)
    {
        var m = mc.transform.localToWorldMatrix;
        var v = mc.sharedMesh.vertices;
        var t = mc.sharedMesh.triangles;
        distance = float.PositiveInfinity;
        // Unit length makes d a world distance, comparable with maxDistance; a zero direction
        // would turn into NaN.
        dir = Vector3.Normalize(dir);
        for (int i = 0; i + 2 < t.Length; i += 3)
        {
            if (MeshCollider.RayTriangle(origin, dir, Vector3.Transform(v[t[i]], m), Vector3.Transform(v[t[i + 1]], m),
                    Vector3.Transform(v[t[i + 2]], m), out float d) && d <= maxDistance && d < distance)
                distance = d;
        }
        // Distance is still infinity when no triangle was hit, so a finite maxDistance makes this
        // false.
        return distance <= maxDistance;
    }
}
