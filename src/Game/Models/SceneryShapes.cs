using System.Numerics;
using Wingrush.Engine;

namespace Wingrush.Game.Models;

/// <summary>
/// The scenery's objects, one method each, built at the origin facing +z in a theme's colours;
/// <see cref="Scenery.Build"/> places, turns and scales them. <c>v</c> is the item's variant: the
/// same variant always gives the same object.
/// </summary>
internal static class SceneryShapes
{
    public static void Tree(MeshBuilder b, int v, Scenery.Palette p)
    {
        var leaves = p.Leaves[v % p.Leaves.Length];
        var bark = p.Bark;
        if (p.BroadleafEvery > 0 && v % p.BroadleafEvery == 0)
        {
            // Broadleaf: a trunk with a chunky two-box crown.
            b.AddCylinder(Vector3.Zero, new Vector3(0, 3.2f, 0), 0.35f, 7, bark, bark);
            b.AddBox(new Vector3(0, 4.6f, 0), new Vector3(3.6f, 2.8f, 3.6f), leaves.Scale(0.9f), leaves);
            b.AddBox(new Vector3(0.3f, 6.2f, -0.2f), new Vector3(2.4f, 1.6f, 2.4f), leaves.Scale(0.95f), leaves.Scale(1.1f));
        }
        else
        {
            // Conifer: stacked cones on a short trunk, taller or stouter by variant.
            float tall = 1f + (v % 5) * 0.12f;
            b.AddCylinder(Vector3.Zero, new Vector3(0, 1.6f * tall, 0), 0.3f, 6, bark, bark);
            for (int k = 0; k < 3; k++)
            {
                float y = (1.2f + k * 2.1f) * tall;
                b.AddFrustum(new Vector3(0, y, 0), new Vector3(0, y + 3.2f * tall, 0), 2.4f - k * 0.55f, 0f, 8,
                    leaves.Scale(1f + k * 0.06f), leaves.Scale(0.8f));
            }
        }
    }

    public static void Rock(MeshBuilder b, int v, Scenery.Palette p)
    {
        var c = p.Stone[v % p.Stone.Length];
        Span<Vector3> k = stackalloc Vector3[8];
        var rnd = new System.Random(v);
        for (int i = 0; i < 8; i++)
        {
            float j() => 0.75f + 0.5f * (float)rnd.NextDouble();
            bool right = (i & 1) != 0, top = (i & 2) != 0, fr = (i & 4) != 0;
            k[i] = new Vector3((right ? 1.6f : -1.6f) * j(), top ? 1.8f * j() : -0.3f, (fr ? 1.4f : -1.4f) * j());
            if (top) { k[i].X *= 0.6f; k[i].Z *= 0.6f; }
        }
        b.AddHexahedron(k, c, c.Scale(1.12f));
    }

    public static void Building(MeshBuilder b, MeshBuilder windows, int v, Scenery.Palette p)
    {
        var wall = p.Walls[v % p.Walls.Length];
        var roof = p.Roofs[v % p.Roofs.Length];
        var window = p.Window;
        float w = 8f + (v % 4) * 3f, dpt = 8f + (v / 4 % 3) * 3f, h = 10f + (v % 7) * 5f;
        b.AddBox(new Vector3(0, h / 2, 0), new Vector3(w, h, dpt), wall, roof);
        // Rows of windows on every face, just proud of the wall.
        int floors = (int)(h / 3.5f);
        for (int f = 0; f < floors; f++)
        {
            float y = 2f + f * 3.5f;
            if (y + 1.2f > h - 0.5f) break;
            // After dark some floors stay unlit.
            var pane = p.Lit && RoadMesh.Hash(v * 31 + f) < 0.3f ? b : windows;
            var glass = pane == b && p.Lit ? window.Scale(0.25f) : window;
            pane.AddBox(new Vector3(0, y + 0.6f, dpt / 2 + 0.02f), new Vector3(w * 0.8f, 1.2f, 0.05f), glass);
            pane.AddBox(new Vector3(0, y + 0.6f, -dpt / 2 - 0.02f), new Vector3(w * 0.8f, 1.2f, 0.05f), glass);
            pane.AddBox(new Vector3(w / 2 + 0.02f, y + 0.6f, 0), new Vector3(0.05f, 1.2f, dpt * 0.8f), glass);
            pane.AddBox(new Vector3(-w / 2 - 0.02f, y + 0.6f, 0), new Vector3(0.05f, 1.2f, dpt * 0.8f), glass);
        }
        if (v % 2 == 0) b.AddBox(new Vector3(w * 0.2f, h + 1f, 0), new Vector3(2.5f, 2f, 2.5f), roof.Scale(0.8f));
    }

    // A cottage: walls, a pitched roof along its length, a door and two windows.
    public static void House(MeshBuilder b, MeshBuilder windows, int v, Scenery.Palette p)
    {
        var wall = p.Walls[(v + 1) % p.Walls.Length];
        var roof = p.Roofs[v % p.Roofs.Length];
        float w = 6f + (v % 3) * 1.5f, d = 8f + (v % 2) * 2f, h = 3.2f + (v % 2) * 2.8f;
        b.AddBox(new Vector3(0, h / 2, 0), new Vector3(w, h, d), wall);
        Span<Vector3> k = stackalloc Vector3[8];
        float rise = w * 0.45f;
        for (int i = 0; i < 8; i++)
        {
            bool right = (i & 1) != 0, top = (i & 2) != 0, front = (i & 4) != 0;
            float x = top ? (right ? 0.05f : -0.05f) : (right ? w / 2 + 0.4f : -w / 2 - 0.4f);
            k[i] = new Vector3(x, top ? h + rise : h - 0.1f, front ? d / 2 + 0.4f : -d / 2 - 0.4f);
        }
        b.AddHexahedron(k, roof, roof.Scale(1.1f));
        b.AddBox(new Vector3(0, 1.1f, d / 2 + 0.03f), new Vector3(1.1f, 2.2f, 0.06f), roof.Scale(0.6f));
        foreach (float x in new[] { -w / 2 - 0.03f, w / 2 + 0.03f })
            windows.AddBox(new Vector3(x, h * 0.55f, 0), new Vector3(0.06f, 1.1f, 1.4f), p.Window);
        b.AddBox(new Vector3(w * 0.25f, h + rise * 0.7f, -d * 0.25f), new Vector3(0.7f, rise, 0.7f), wall.Scale(0.7f));
    }

    // A saguaro: a ribbed trunk and one or two raised arms.
    public static void Cactus(MeshBuilder b, int v, Scenery.Palette p)
    {
        if (v % 3 == 0) { Tree(b, v, p with { BroadleafEvery = 1 }); return; }
        var green = p.Leaves[v % p.Leaves.Length];
        float tall = 3.5f + (v % 4) * 0.8f;
        b.AddCylinder(Vector3.Zero, new Vector3(0, tall, 0), 0.45f, 8, green, green.Scale(1.15f));
        for (int arm = 0; arm < 1 + v % 2; arm++)
        {
            float s = arm == 0 ? 1f : -1f, y = tall * (0.4f + 0.15f * arm);
            b.AddCylinder(new Vector3(0, y, 0), new Vector3(s * 1.3f, y, 0), 0.3f, 6, green.Scale(0.95f), green);
            b.AddCylinder(new Vector3(s * 1.3f, y - 0.2f, 0), new Vector3(s * 1.3f, y + 1.6f, 0), 0.3f, 6, green.Scale(0.95f), green.Scale(1.1f));
        }
    }

    // A street lamp leaning over the road: its head glows.
    public static void Lamp(MeshBuilder b, MeshBuilder glow, Scenery.Palette p)
    {
        var metal = p.Stone[0].Scale(0.6f);
        b.AddCylinder(Vector3.Zero, new Vector3(0, 7f, 0), 0.14f, 6, metal, metal);
        b.AddBox(new Vector3(0, 7f, 1.1f), new Vector3(0.2f, 0.2f, 2.4f), metal);
        glow.AddBox(new Vector3(0, 6.8f, 2.1f), new Vector3(0.5f, 0.25f, 0.9f), p.Window);
    }

    // A stone or steel arch over the road, spanning Scenery.ArchSpan metres at scale 1, with a coloured band.
    public static void Arch(MeshBuilder b, MeshBuilder glow, int v, Scenery.Palette p)
    {
        var stone = p.Stone[v % p.Stone.Length];
        var band = p.Roofs[v % p.Roofs.Length];
        float half = Scenery.ArchSpan / 2f + 1.2f;
        // The arch stands across the road: its legs to the left and right (x), 2 m thick along the road (z).
        b.AddBox(new Vector3(-half, 4f, 0), new Vector3(2.4f, 8f, 2.4f), stone, stone.Scale(1.1f));
        b.AddBox(new Vector3(half, 4f, 0), new Vector3(2.4f, 8f, 2.4f), stone, stone.Scale(1.1f));
        const int segments = 9;
        Span<Vector3> k = stackalloc Vector3[8]; // one buffer for all pieces: every corner is rewritten each pass
        for (int i = 0; i < segments; i++)
        {
            float a0 = MathF.PI * i / segments, a1 = MathF.PI * (i + 1) / segments;
            var p0 = new Vector3(-MathF.Cos(a0) * half, 8f + MathF.Sin(a0) * 4f, 0);
            var p1 = new Vector3(-MathF.Cos(a1) * half, 8f + MathF.Sin(a1) * 4f, 0);
            for (int c = 0; c < 8; c++)
            {
                bool outer = (c & 2) != 0, front = (c & 4) != 0, second = (c & 1) != 0;
                var q = second ? p1 : p0;
                float ang = second ? a1 : a0;
                var radial = new Vector3(-MathF.Cos(ang), MathF.Sin(ang), 0);
                k[c] = q + radial * (outer ? 0.9f : -0.9f) + new Vector3(0, 0, front ? 1.1f : -1.1f);
            }
            b.AddHexahedron(k, i % 2 == 0 ? stone : band, i % 2 == 0 ? stone.Scale(1.1f) : band.Scale(1.1f));
        }
        if (p.Lit)
            foreach (float x in new[] { -half, half })
                glow.AddBox(new Vector3(x, 8.3f, 1.25f), new Vector3(1.2f, 0.5f, 0.1f), p.Window);
    }

    // A chunk of cliff: a tapering block of rock, Size wide (along the road), high and deep.
    public static void Cliff(MeshBuilder b, int v, Vector3 size, Scenery.Palette p)
    {
        var c = p.Stone[v % p.Stone.Length];
        var rnd = new System.Random(v);
        float j() => 0.85f + 0.3f * (float)rnd.NextDouble();
        Span<Vector3> k = stackalloc Vector3[8];
        for (int i = 0; i < 8; i++)
        {
            bool right = (i & 1) != 0, top = (i & 2) != 0, front = (i & 4) != 0;
            float taper = top ? 0.7f : 1f;
            k[i] = new Vector3((right ? 0.5f : -0.5f) * size.Z * taper * j(), top ? size.Y * j() : -1f,
                (front ? 0.5f : -0.5f) * size.X * taper * j());
        }
        b.AddHexahedron(k, c, c.Scale(1.15f));
        // A ledge of lighter rock part-way up breaks the face into strata.
        float ledge = size.Y * (0.35f + 0.3f * (float)rnd.NextDouble());
        b.AddBox(new Vector3(0, ledge, 0), new Vector3(size.Z * 0.95f, 1.2f, size.X * 0.95f), c.Scale(1.2f), c.Scale(1.3f));
    }
}
