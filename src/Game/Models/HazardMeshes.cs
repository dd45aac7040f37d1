using System.Numerics;
using Wingrush.Engine;

namespace Wingrush.Game.Models;

/// <summary>
/// Looks of the track hazards, built in code: the launch ramp, the loose obstacles (cone, barrel,
/// crate) and the posts marking a no-fly zone. Each mesh is in its object's space, standing on
/// y = 0, facing +z.
/// </summary>
public static class HazardMeshes
{
    public enum ObstacleKind { Cone, Barrel, Crate }

    public static ObstacleKind ParseKind(string kind) => kind?.Trim().ToLowerInvariant() switch
    {
        "cone" => ObstacleKind.Cone,
        "crate" => ObstacleKind.Crate,
        _ => ObstacleKind.Barrel,
    };

    /// <summary>The box an obstacle's body is simulated as: size, centred at half its height.</summary>
    public static Vector3 ObstacleSize(ObstacleKind kind) => kind switch
    {
        ObstacleKind.Cone => new Vector3(0.7f, 1.0f, 0.7f),
        ObstacleKind.Crate => new Vector3(1.1f, 1.1f, 1.1f),
        _ => new Vector3(0.8f, 1.1f, 0.8f),
    };

    /// <summary>A wedge from its foot at z = 0 up to its lip at z = length, striped yellow and black.</summary>
    public static Mesh Ramp(float width, float length, float height)
    {
        var b = new MeshBuilder();
        float h = width / 2;
        var side = Color.Hex(0x5A5F66);
        const int stripes = 6;
        for (int i = 0; i < stripes; i++)
        {
            float z0 = length * i / stripes, z1 = length * (i + 1) / stripes;
            float y0 = height * i / stripes, y1 = height * (i + 1) / stripes;
            var c = (i & 1) == 0 ? Color.Hex(0xF2C12E) : Color.Hex(0x1E1E1E);
            var up = Vector3.Normalize(new Vector3(0, length, -height));
            b.AddQuad(new Vector3(-h, y0, z0), new Vector3(-h, y1, z1), new Vector3(h, y1, z1), new Vector3(h, y0, z0), up, c);
        }
        b.AddTriangle(new Vector3(-h, 0, 0), new Vector3(-h, 0, length), new Vector3(-h, height, length), -Vector3.UnitX, side);
        b.AddTriangle(new Vector3(h, 0, 0), new Vector3(h, height, length), new Vector3(h, 0, length), Vector3.UnitX, side);
        b.AddQuad(new Vector3(-h, 0, length), new Vector3(h, 0, length), new Vector3(h, height, length), new Vector3(-h, height, length), Vector3.UnitZ, side);
        return b.ToMesh("ramp");
    }

    public static Mesh Obstacle(ObstacleKind kind)
    {
        var b = new MeshBuilder();
        var s = ObstacleSize(kind);
        switch (kind)
        {
            case ObstacleKind.Cone:
                var orange = Color.Hex(0xF26B1D);
                b.AddBox(new Vector3(0, 0.04f, 0), new Vector3(s.X, 0.08f, s.Z), Color.Hex(0x2A2A2A));
                b.AddFrustum(new Vector3(0, 0.08f, 0), new Vector3(0, 0.45f, 0), 0.3f, 0.19f, 14, orange, orange);
                b.AddFrustum(new Vector3(0, 0.45f, 0), new Vector3(0, 0.62f, 0), 0.19f, 0.14f, 14, Color.White, Color.White);
                b.AddFrustum(new Vector3(0, 0.62f, 0), new Vector3(0, s.Y, 0), 0.14f, 0.03f, 14, orange, orange);
                break;
            case ObstacleKind.Crate:
                var wood = Color.Hex(0xB07A42);
                var dark = Color.Hex(0x7A5128);
                b.AddBox(new Vector3(0, s.Y / 2, 0), s * 0.96f, wood);
                foreach (float y in new[] { 0.08f, s.Y - 0.08f })
                    b.AddBox(new Vector3(0, y, 0), new Vector3(s.X, 0.14f, s.Z), dark);
                break;
            default:
                var blue = Color.Hex(0x2F6FD6);
                b.AddCylinder(new Vector3(0, 0, 0), new Vector3(0, s.Y, 0), s.X / 2 - 0.02f, 16, blue, Color.Hex(0x24559F));
                foreach (float y in new[] { 0.3f, 0.8f })
                    b.AddCylinder(new Vector3(0, y - 0.04f, 0), new Vector3(0, y + 0.04f, 0), s.X / 2, 16, Color.Hex(0xE8E8E8), Color.Hex(0xE8E8E8));
                break;
        }
        return b.ToMesh($"obstacle {kind}");
    }

    /// <summary>A post at the road's edge marking a no-fly zone: blue with a white band and a red cap.</summary>
    public static Mesh NoFlyPost()
    {
        var b = new MeshBuilder();
        b.AddBox(new Vector3(0, 0.6f, 0), new Vector3(0.25f, 1.2f, 0.25f), Color.Hex(0x2F6FD6));
        b.AddBox(new Vector3(0, 0.85f, 0), new Vector3(0.27f, 0.18f, 0.27f), Color.White);
        b.AddBox(new Vector3(0, 1.28f, 0), new Vector3(0.32f, 0.16f, 0.32f), Color.Hex(0xD0312D));
        return b.ToMesh("no-fly post");
    }
}
