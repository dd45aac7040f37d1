using System.Numerics;
using Wingrush.Engine;

namespace Wingrush.Game.Models;

/// <summary>
/// The ten rim designs as generated meshes, one per wheel set. A design is a disc of radius 1
/// facing +x (the outside of a right-hand wheel) with its back at x = 0; a wheel scales it to its
/// rim and turns it about y for the left side. Designs differ in spoke count and shape, lip and
/// colour, so every set reads as its own on the car.
/// </summary>
public static class RimModels
{
    public const int Count = 10;

    public enum Style { Spokes, Twin, Mesh, Dish, Blade }

    public sealed record Design(string Name, Style Style, int Spokes, Color Face, Color Lip, Color Hub, float SpokeWidth);

    private static readonly Color Barrel = Color.Hex(0x2A2C30);

    public static readonly Design[] Designs =
    {
        new("Classic", Style.Spokes, 5,  Color.Hex(0xC4C8CE), Color.Hex(0xE6E8EB), Color.Hex(0x8A8F96), 0.22f),
        new("Star",    Style.Spokes, 10, Color.Hex(0xF4F4F4), Color.Hex(0xF4F4F4), Color.Hex(0xD21F26), 0.09f),
        new("Turbine", Style.Blade,  12, Color.Hex(0x555A62), Color.Hex(0x9AA0A8), Color.Hex(0xFF8A1C), 0.12f),
        new("Mesh",    Style.Mesh,   10, Color.Hex(0xB8BEC6), Color.Hex(0xD9DDE2), Color.Hex(0x44484E), 0.06f),
        new("Twin",    Style.Twin,   6,  Color.Hex(0x1C1C1E), Color.Hex(0xE02424), Color.Hex(0xE02424), 0.08f),
        new("Dish",    Style.Dish,   0,  Color.Hex(0xF2F2F2), Color.Hex(0x2F62C8), Color.Hex(0x2F62C8), 0f),
        new("Blade",   Style.Blade,  3,  Color.Hex(0x2F6BE0), Color.Hex(0x9CC2FF), Color.Hex(0xF4F4F4), 0.34f),
        new("Steelie", Style.Dish,   8,  Color.Hex(0x18181A), Color.Hex(0x3A3A3E), Color.Hex(0xB8BCC2), 0.14f),
        new("Gold",    Style.Spokes, 6,  Color.Hex(0xE0B030), Color.Hex(0xF7D670), Color.Hex(0x8C6A14), 0.18f),
        new("Neon",    Style.Spokes, 4,  Color.Hex(0x141414), Color.Hex(0x9CFF2E), Color.Hex(0x9CFF2E), 0.16f),
    };

    private static readonly Mesh[] Built = new Mesh[Count];

    /// <summary>The mesh of design <paramref name="index"/> (0 .. <see cref="Count"/> − 1), made once and shared.</summary>
    public static Mesh Get(int index)
    {
        index = Math.Clamp(index, 0, Count - 1);
        lock (Built) return Built[index] ??= Build(index);
    }

    public static Mesh Build(int index)
    {
        var d = Designs[Math.Clamp(index, 0, Count - 1)];
        var b = new MeshBuilder();
        // The dark barrel behind everything, then the lip ring in front of it.
        b.AddCylinder(Vector3.Zero, new Vector3(0.02f, 0, 0), 1f, 20, Barrel, Barrel);
        Ring(b, 0.86f, 1f, 0.05f, 20, d.Lip);
        switch (d.Style)
        {
            case Style.Spokes:
                Spokes(b, d.Spokes, d.SpokeWidth, 0f, d.Face);
                break;
            case Style.Twin:
                // Pairs of thin spokes with a gap between them.
                Spokes(b, d.Spokes, d.SpokeWidth, -7f, d.Face);
                Spokes(b, d.Spokes, d.SpokeWidth, 7f, d.Face);
                Ring(b, 0.8f, 0.86f, 0.045f, 20, d.Face);
                break;
            case Style.Mesh:
                // Two crossing layers of thin spokes, each leaning the other way.
                Spokes(b, d.Spokes, d.SpokeWidth, 0f, d.Face, lean: 25f);
                Spokes(b, d.Spokes, d.SpokeWidth, 0f, d.Face, lean: -25f, depth: 0.05f);
                break;
            case Style.Dish:
                // A solid face; a steel wheel shows a ring of holes in it.
                b.AddCylinder(new Vector3(0.02f, 0, 0), new Vector3(0.035f, 0, 0), 0.86f, 20, d.Face, d.Face);
                for (int i = 0; i < d.Spokes; i++)
                {
                    float a = i * MathF.Tau / d.Spokes;
                    var c = new Vector3(0.036f, MathF.Sin(a) * 0.55f, MathF.Cos(a) * 0.55f);
                    b.AddCylinder(c, c + new Vector3(0.004f, 0, 0), d.SpokeWidth, 8, Barrel, Barrel);
                }
                if (d.Spokes == 0) Ring(b, 0.5f, 0.6f, 0.045f, 20, d.Lip);
                break;
            case Style.Blade:
                // Wide, swept vanes like a turbine.
                Spokes(b, d.Spokes, d.SpokeWidth, 0f, d.Face, lean: 35f, tipWidth: d.SpokeWidth * 0.4f);
                break;
        }
        b.AddCylinder(new Vector3(0.02f, 0, 0), new Vector3(0.08f, 0, 0), 0.24f, 12, d.Hub, d.Hub);
        return b.ToMesh($"rim {index} {d.Name}");
    }

    // Radial spokes from the hub to the lip, in the plane x = depth; lean turns each spoke about its
    // own root so the tips trail behind (a swept look), offset turns the whole set.
    private static void Spokes(MeshBuilder b, int n, float width, float offsetDeg, Color c,
        float lean = 0f, float depth = 0.035f, float tipWidth = -1f)
    {
        if (tipWidth < 0) tipWidth = width * 0.7f;
        Span<Vector3> k = stackalloc Vector3[8]; // one buffer for all pieces: every corner is rewritten each pass
        for (int i = 0; i < n; i++)
        {
            float a = (i * 360f / n + offsetDeg) * MathX.Deg2Rad;
            float tip = a + lean * MathX.Deg2Rad;
            var dirRoot = new Vector3(0, MathF.Sin(a), MathF.Cos(a));
            var dirTip = new Vector3(0, MathF.Sin(tip), MathF.Cos(tip));
            var sideRoot = new Vector3(0, dirRoot.Z, -dirRoot.Y);
            var sideTip = new Vector3(0, dirTip.Z, -dirTip.Y);
            var r0 = dirRoot * 0.2f; var r1 = dirTip * 0.88f;
            // Corners: bit 0 side, bit 1 front (outer face), bit 2 tip end.
            for (int j = 0; j < 8; j++)
            {
                bool right = (j & 1) != 0, front = (j & 2) != 0, atTip = (j & 4) != 0;
                var basePoint = atTip ? r1 : r0;
                var side = (atTip ? sideTip : sideRoot) * ((atTip ? tipWidth : width) / 2) * (right ? 1 : -1);
                k[j] = basePoint + side + new Vector3(front ? depth + 0.025f : depth - 0.015f, 0, 0);
            }
            // Any consistent use of the three corner bits makes the same solid.
            b.AddHexahedron(k, c, c);
        }
    }

    // A flat ring facing +x between two radii, as a band of quads on both faces.
    private static void Ring(MeshBuilder b, float inner, float outer, float x, int segments, Color c)
    {
        for (int i = 0; i < segments; i++)
        {
            float a0 = i * MathF.Tau / segments, a1 = (i + 1) * MathF.Tau / segments;
            var i0 = new Vector3(x, MathF.Sin(a0) * inner, MathF.Cos(a0) * inner);
            var i1 = new Vector3(x, MathF.Sin(a1) * inner, MathF.Cos(a1) * inner);
            var o0 = new Vector3(x, MathF.Sin(a0) * outer, MathF.Cos(a0) * outer);
            var o1 = new Vector3(x, MathF.Sin(a1) * outer, MathF.Cos(a1) * outer);
            b.AddQuad(i0, o0, o1, i1, Vector3.UnitX, c);
            b.AddQuad(i1, o1, o0, i0, -Vector3.UnitX, c);
        }
    }
}
