using System.Numerics;
using Wingrush.Engine;

namespace Wingrush.Game.Models;

/// <summary>
/// The road generated along the track path: a slab whose top is exactly the road's width,
/// centred on the path, with kerbs, edge lines and a dashed centre line painted in vertex
/// colours, chequered start and finish bands, and pillars down to the ground where it runs high.
/// </summary>
public static class RoadMesh
{
    /// <summary>Spacing of the drawn cross-sections, metres.</summary>
    public const float RowSpacing = 2f;
    /// <summary>Spacing of the collision surface's cross-sections, metres (fewer triangles to ray-test).</summary>
    public const float CollisionRowSpacing = 4f;
    public const float SlabDepth = 1.2f;

    public readonly record struct Frame(Vector3 Point, Vector3 Forward, Vector3 Right);

    /// <summary>The cross-section frame at a distance: the right axis is level, as the cars' is.</summary>
    public static Frame FrameAt(VertexPath path, float d)
    {
        var p = path.GetPointAtDistance(d, EndOfPathInstruction.Stop);
        var f = path.GetDirectionAtDistance(d, EndOfPathInstruction.Stop);
        var r = Vector3.Cross(Vector3.UnitY, f);
        r = r.LengthSquared() < 1e-10f ? Vector3.UnitX : Vector3.Normalize(r);
        return new Frame(p, f, r);
    }

    private static List<float> Rows(VertexPath path, float spacing)
    {
        var rows = new List<float>();
        int n = Math.Max(1, (int)MathF.Ceiling(path.Length / spacing));
        for (int i = 0; i <= n; i++) rows.Add(path.Length * i / n);
        return rows;
    }

    public sealed record Style(Color Asphalt, Color Line, Color KerbA, Color KerbB, Color Side);

    /// <summary>The visible road. <paramref name="bands"/> are distances of chequered start/finish bands.</summary>
    public static Mesh BuildSurface(VertexPath path, float width, Style style, IEnumerable<float> bands)
    {
        var b = new MeshBuilder();
        float h = width / 2f;
        // Lateral strips (from, to, kind): kerb, gap, edge line, asphalt, centre dash...
        var strips = new (float a, float b, int kind)[]
        {
            (-h, -h + 0.6f, 1), (-h + 0.6f, -h + 0.8f, 0), (-h + 0.8f, -h + 1.0f, 2), (-h + 1.0f, -0.1f, 0),
            (-0.1f, 0.1f, 3),
            (0.1f, h - 1.0f, 0), (h - 1.0f, h - 0.8f, 2), (h - 0.8f, h - 0.6f, 0), (h - 0.6f, h, 1),
        };
        var rows = Rows(path, RowSpacing);
        var frames = rows.ConvertAll(d => FrameAt(path, d));
        for (int i = 0; i + 1 < frames.Count; i++)
        {
            var f0 = frames[i]; var f1 = frames[i + 1];
            // Slight row-to-row variation keeps long straights from looking like one flat sheet.
            float shade = 0.94f + 0.08f * Hash(i);
            var asphalt = style.Asphalt.Scale(shade);
            foreach (var (a, bb, kind) in strips)
            {
                Color c = kind switch
                {
                    1 => (i & 1) == 0 ? style.KerbA : style.KerbB,
                    2 => style.Line,
                    3 => (i / 2 & 1) == 0 ? style.Line : asphalt,
                    _ => asphalt,
                };
                b.AddQuad(f0.Point + f0.Right * a, f1.Point + f1.Right * a, f1.Point + f1.Right * bb, f0.Point + f0.Right * bb,
                    Vector3.UnitY, c);
            }
            // Speed marks: short pale scuffs on the asphalt, scattered by a hash of the row, that stream
            // past under the car and make its speed readable even on a plain straight.
            if (Hash(i * 31 + 7) < 0.45f)
            {
                float lane = (Hash(i * 17 + 3) - 0.5f) * (width - 3f);
                if (MathF.Abs(lane) > 0.4f)
                {
                    var lift = new Vector3(0, 0.012f, 0);
                    float w = 0.12f + 0.1f * Hash(i * 5 + 1);
                    var mark = style.Asphalt.Scale(1.35f);
                    b.AddQuad(f0.Point + f0.Right * (lane - w) + lift, f1.Point + f1.Right * (lane - w) + lift,
                        f1.Point + f1.Right * (lane + w) + lift, f0.Point + f0.Right * (lane + w) + lift, Vector3.UnitY, mark);
                }
            }
            // Sides and underside of the slab.
            var down = new Vector3(0, -SlabDepth, 0);
            for (int s = -1; s <= 1; s += 2)
            {
                var e0 = f0.Point + f0.Right * (s * h); var e1 = f1.Point + f1.Right * (s * h);
                b.AddQuad(e0, e1, e1 + down, e0 + down, f0.Right * s, style.Side);
            }
            b.AddQuad(f0.Point - f0.Right * h + down, f1.Point - f1.Right * h + down, f1.Point + f1.Right * h + down,
                f0.Point + f0.Right * h + down, -Vector3.UnitY, style.Side.Scale(0.7f));
        }
        // End caps so the slab looks solid where the road starts and ends.
        CapEnd(b, frames[0], h, -1, style.Side);
        CapEnd(b, frames[^1], h, 1, style.Side);

        foreach (float d in bands) Chequer(b, path, d, width);
        return b.ToMesh("road");
    }

    private static void CapEnd(MeshBuilder b, Frame f, float h, int dir, Color c)
    {
        var down = new Vector3(0, -SlabDepth, 0);
        var l = f.Point - f.Right * h; var r = f.Point + f.Right * h;
        b.AddQuad(l, r, r + down, l + down, f.Forward * dir, c);
    }

    /// <summary>A chequered band 2 m long across the road, painted just above the surface.</summary>
    private static void Chequer(MeshBuilder b, VertexPath path, float d, float width)
    {
        const int across = 10, along = 2;
        float cell = width / across;
        var lift = new Vector3(0, 0.02f, 0);
        for (int j = 0; j < along; j++)
        {
            var f0 = FrameAt(path, d + j); var f1 = FrameAt(path, d + j + 1);
            for (int i = 0; i < across; i++)
            {
                float a = -width / 2 + i * cell, c = a + cell;
                var col = ((i + j) & 1) == 0 ? Color.White : Color.Hex(0x141414);
                b.AddQuad(f0.Point + f0.Right * a + lift, f1.Point + f1.Right * a + lift, f1.Point + f1.Right * c + lift,
                    f0.Point + f0.Right * c + lift, Vector3.UnitY, col);
            }
        }
    }

    /// <summary>The road's collision surface: the top of the slab, exactly the road's width.</summary>
    public static Mesh BuildCollision(VertexPath path, float width)
    {
        var b = new MeshBuilder();
        float h = width / 2f;
        var rows = Rows(path, CollisionRowSpacing);
        var prev = FrameAt(path, rows[0]);
        for (int i = 1; i < rows.Count; i++)
        {
            var f = FrameAt(path, rows[i]);
            b.AddQuad(prev.Point - prev.Right * h, f.Point - f.Right * h, f.Point + f.Right * h, prev.Point + prev.Right * h,
                Vector3.UnitY, Color.White);
            prev = f;
        }
        return b.ToMesh("road collision");
    }

    /// <summary>Pairs of pillars from the ground up to the slab, every <paramref name="spacing"/> metres where the road runs high.</summary>
    public static Mesh BuildSupports(VertexPath path, float width, float groundY, Color colour, float spacing = 32f)
    {
        var b = new MeshBuilder();
        for (float d = spacing / 2; d < path.Length; d += spacing)
        {
            var f = FrameAt(path, d);
            float top = f.Point.Y - SlabDepth;
            float height = top - groundY;
            if (height < 1f) continue;
            float yaw = MathF.Atan2(f.Forward.X, f.Forward.Z) * MathX.Rad2Deg;
            for (int s = -1; s <= 1; s += 2)
            {
                var centre = f.Point + f.Right * (s * width * 0.3f);
                b.Transform = Matrix4x4.CreateFromQuaternion(MathX.Euler(0, yaw, 0))
                              * Matrix4x4.CreateTranslation(centre.X, groundY + height / 2, centre.Z);
                b.AddBox(Vector3.Zero, new Vector3(1.3f, height, 1.3f), colour, colour.Scale(0.85f));
            }
            // A cross beam under the slab ties the pair together.
            b.Transform = Matrix4x4.CreateFromQuaternion(MathX.Euler(0, yaw, 0))
                          * Matrix4x4.CreateTranslation(f.Point.X, top - 0.3f, f.Point.Z);
            b.AddBox(Vector3.Zero, new Vector3(width * 0.75f, 0.6f, 1.1f), colour.Scale(0.9f));
        }
        return b.ToMesh("road supports");
    }

    /// <summary>
    /// Lights along both edges for a road at night: a glowing strip on each edge line and a marker
    /// post with a glowing cap every <paramref name="spacing"/> metres. Drawn unlit.
    /// </summary>
    public static Mesh BuildEdgeGlow(VertexPath path, float width, Color glow, float spacing = 10f)
    {
        var b = new MeshBuilder();
        float h = width / 2f;
        var lift = new Vector3(0, 0.03f, 0);
        var rows = Rows(path, RowSpacing * 2);
        var frames = rows.ConvertAll(d => FrameAt(path, d));
        for (int i = 0; i + 1 < frames.Count; i++)
        {
            var f0 = frames[i]; var f1 = frames[i + 1];
            foreach (float a in new[] { -h + 0.8f, h - 1.0f })
                b.AddQuad(f0.Point + f0.Right * a + lift, f1.Point + f1.Right * a + lift, f1.Point + f1.Right * (a + 0.2f) + lift,
                    f0.Point + f0.Right * (a + 0.2f) + lift, Vector3.UnitY, glow);
        }
        var post = glow.Scale(0.35f);
        for (float d = spacing / 2; d < path.Length; d += spacing)
        {
            var f = FrameAt(path, d);
            foreach (int s in new[] { -1, 1 })
            {
                var foot = f.Point + f.Right * (s * (h + 0.35f));
                b.AddBox(foot + new Vector3(0, 0.45f, 0), new Vector3(0.18f, 0.9f, 0.18f), post);
                b.AddBox(foot + new Vector3(0, 1.0f, 0), new Vector3(0.3f, 0.22f, 0.3f), glow);
            }
        }
        return b.ToMesh("road edge lights");
    }

    /// <summary>Railings along both edges wherever the road runs at least <paramref name="minHeight"/> above the ground: a bridge.</summary>
    public static Mesh BuildRailings(VertexPath path, float width, float groundY, Color colour, float minHeight = 7f)
    {
        var b = new MeshBuilder();
        float h = width / 2f + 0.15f;
        var rows = Rows(path, 4f);
        var frames = rows.ConvertAll(d => FrameAt(path, d));
        for (int i = 0; i + 1 < frames.Count; i++)
        {
            var f0 = frames[i]; var f1 = frames[i + 1];
            if (f0.Point.Y - groundY < minHeight || f1.Point.Y - groundY < minHeight) continue;
            foreach (int s in new[] { -1, 1 })
            {
                var a = f0.Point + f0.Right * (s * h); var c = f1.Point + f1.Right * (s * h);
                // A rail at hip height and a kick plate below it, posts at every row.
                var up = new Vector3(0, 0.9f, 0); var railH = new Vector3(0, 0.12f, 0);
                b.AddQuad(a + up, c + up, c + up + railH, a + up + railH, f0.Right * s, colour);
                b.AddQuad(a + up, c + up, c + up + railH, a + up + railH, -f0.Right * s, colour.Scale(0.9f));
                b.AddQuad(a + up + railH, c + up + railH, c + up + railH - f0.Right * (s * 0.12f), a + up + railH - f0.Right * (s * 0.12f),
                    Vector3.UnitY, colour.Scale(1.1f));
                b.AddQuad(a, c, c + new Vector3(0, 0.25f, 0), a + new Vector3(0, 0.25f, 0), f0.Right * s, colour.Scale(0.8f));
                b.AddQuad(a, c, c + new Vector3(0, 0.25f, 0), a + new Vector3(0, 0.25f, 0), -f0.Right * s, colour.Scale(0.75f));
                b.AddBox(a + new Vector3(0, 0.5f, 0), new Vector3(0.12f, 1.0f, 0.12f), colour.Scale(0.85f));
            }
        }
        return b.ToMesh("road railings");
    }

    internal static float Hash(int i)
    {
        uint x = (uint)i * 2654435761u;
        x ^= x >> 15; x *= 2246822519u; x ^= x >> 13;
        return (x & 0xFFFF) / 65535f;
    }
}
