using System.Numerics;
using Wingrush.Engine;
using Wingrush.Game.Levels;

namespace Wingrush.Game.Models;

/// <summary>
/// What a level's road wears beyond its slab: railings where it runs as a bridge, glowing edges on
/// a night road, the finish arch, and the direction of the level's sun.
/// </summary>
public static class TrackDressing
{
    public static void Build(TrackContent content, VertexPath centre, float groundY) => Build(Meshes(content, centre, groundY));

    /// <summary>The railings' and the edge lights' meshes (null where the road has none); touches no scene.</summary>
    public static (Mesh Railings, Mesh EdgeGlow) Meshes(TrackContent content, VertexPath centre, float groundY)
    {
        float width = content.roadWidth;
        var rail = TrackContent.ParseColor(content.road.support, Color.Hex(0x8C8B86)).Scale(1.1f);
        var railings = RoadMesh.BuildRailings(centre, width, groundY, rail);
        var edges = TrackContent.TryParseColor(content.road.edgeGlow, out var glow) ? RoadMesh.BuildEdgeGlow(centre, width, glow) : null;
        return (railings.vertices.Length > 0 ? railings : null, edges);
    }

    public static void Build((Mesh Railings, Mesh EdgeGlow) meshes)
    {
        if (meshes.Railings != null) Renderer("RoadRailings", meshes.Railings, new Material(Color.White, "railing"));
        if (meshes.EdgeGlow != null) Renderer("RoadEdgeLights", meshes.EdgeGlow, new Material(Color.White, "edge lights") { unlit = true });
    }

    /// <summary>The direction the sunlight travels, from its height above the horizon and its bearing, degrees.</summary>
    public static Vector3 SunDirection(float elevation, float azimuth)
    {
        float e = Math.Clamp(float.IsFinite(elevation) ? elevation : 50f, 2f, 90f) * MathX.Deg2Rad;
        float a = (float.IsFinite(azimuth) ? azimuth : 35f) * MathX.Deg2Rad;
        var towardsSun = new Vector3(MathF.Cos(e) * MathF.Sin(a), MathF.Sin(e), MathF.Cos(e) * MathF.Cos(a));
        return -Vector3.Normalize(towardsSun);
    }

    /// <summary>
    /// The finish arch: two towers beside the road joined by a curved beam, a chequered band across
    /// its face and a banner in the level's kerb colour.
    /// </summary>
    public static GameObject FinishArch(Transform parent, VertexPath centre, float distance, float width, TrackContent content)
    {
        var f = RoadMesh.FrameAt(centre, distance);
        var b = new MeshBuilder();
        float yaw = MathF.Atan2(f.Forward.X, f.Forward.Z) * MathX.Rad2Deg;
        b.Transform = Matrix4x4.CreateFromQuaternion(MathX.Euler(0, yaw, 0)) * Matrix4x4.CreateTranslation(f.Point);
        float x = width / 2 + 1.4f;
        var tower = Color.Hex(0xE4E6EA);
        var banner = TrackContent.ParseColor(content.road.kerbA, Color.Hex(0xD0312D));
        const float towerH = 7.5f;
        foreach (int s in new[] { -1, 1 })
        {
            b.AddFrustum(new Vector3(s * x, 0, 0), new Vector3(s * x, towerH, 0), 0.9f, 0.6f, 8, tower, tower);
            b.AddBox(new Vector3(s * x, towerH + 0.3f, 0), new Vector3(1.6f, 0.6f, 1.6f), banner);
            b.AddBox(new Vector3(s * x, 0.3f, 0), new Vector3(2.2f, 0.6f, 2.2f), tower.Scale(0.8f));
        }
        // The beam rises in a shallow arc; each segment carries two rows of the chequer.
        const int cells = 16;
        float rise = 1.6f, thick = 0.45f;
        Span<Vector3> k = stackalloc Vector3[8]; // one buffer for all pieces: every corner is rewritten each pass
        for (int i = 0; i < cells; i++)
        {
            float u0 = (float)i / cells, u1 = (float)(i + 1) / cells;
            float x0 = -x + 2 * x * u0, x1 = -x + 2 * x * u1;
            float y0 = towerH + rise * MathF.Sin(MathF.PI * u0), y1 = towerH + rise * MathF.Sin(MathF.PI * u1);
            for (int row = 0; row < 2; row++)
            {
                var col = ((i + row) & 1) == 0 ? Color.White : Color.Hex(0x141414);
                for (int c = 0; c < 8; c++)
                {
                    bool second = (c & 1) != 0, top = (c & 2) != 0, front = (c & 4) != 0;
                    float cx = second ? x1 : x0, cy = (second ? y1 : y0) + row * 0.6f + (top ? 0.6f : 0f);
                    k[c] = new Vector3(cx, cy, front ? thick / 2 : -thick / 2);
                }
                b.AddHexahedron(k, col, col);
            }
            // The banner above the chequer, in the level's colour.
            b.AddBox(new Vector3((x0 + x1) / 2, (y0 + y1) / 2 + 1.5f, 0), new Vector3(x1 - x0 + 0.02f, 0.3f, thick * 0.8f), banner);
        }
        var g = new GameObject("FinishArch");
        g.transform.SetParent(parent, true);
        g.transform.position = Vector3.Zero;
        g.transform.rotation = Quaternion.Identity;
        var r = g.AddComponent<MeshRenderer>();
        r.mesh = b.ToMesh("finish arch");
        r.material = new Material(Color.White, "gantry");
        return g;
    }

    private static void Renderer(string name, Mesh mesh, Material material)
    {
        var g = new GameObject(name);
        var r = g.AddComponent<MeshRenderer>();
        r.mesh = mesh;
        r.material = material;
        r.castShadow = false;
    }
}
