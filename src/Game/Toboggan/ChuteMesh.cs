using System.Numerics;
using Wingrush.Engine;
using Wingrush.Game.Models;

namespace Wingrush.Game.Toboggan;

/// <summary>
/// Generated meshes of the snowy chute: the ice channel with its blue walls and white lips, the
/// snow banks rising to the valley sides (together the surface the rider's probes hit), and the
/// snow-laden pines standing on the banks.
/// </summary>
public static class ChuteMesh
{
    public const float RowSpacing = 2f;

    /// <summary>
    /// Half-widths across the channel (in half chute widths) and heights (metres), left lip to
    /// centre. The lip stays under a metre: the rider's ground probe starts a metre above the
    /// path, so every part of the channel it can reach lies below it, narrowing included.
    /// </summary>
    private static readonly (float U, float V)[] Channel =
    {
        (-1.25f, 0.94f), (-1.17f, 0.74f), (-1.06f, 0.51f), (-0.92f, 0.32f), (-0.74f, 0.15f), (-0.5f, 0.045f), (-0.2f, 0f),
    };

    /// <summary>Beyond the lip: metres out from it and heights, the lip's flat top first, then the banks.</summary>
    private static readonly (float Out, float V)[] Bank =
    {
        (0f, 0.94f), (0.35f, 0.94f), (1.6f, 0.6f), (6f, 0.55f), (14f, 1.4f), (24f, 3.4f), (32f, 6.3f),
    };

    /// <summary>How far past the lip the banks reach, metres.</summary>
    public static float BankReach => Bank[^1].Out;

    public sealed record Look(Color Ice, Color LowWall, Color HighWall, Color Lip, Color LipAlt, Color Snow);

    public static readonly Look Ice = new(Color.Hex(0xE6F3FC), Color.Hex(0xBFDFF4), Color.Hex(0x86BCE6),
        Color.White, Color.Hex(0xDCEBF7), Color.Hex(0xF3F7FB));

    /// <summary>The narrowing's warning look: deeper blue walls and red and white lips.</summary>
    public static readonly Look Warning = Ice with { HighWall = Color.Hex(0x5E98D4), Lip = Color.Hex(0xE0463C), LipAlt = Color.White };

    /// <summary>Height of the chute's cross-section above its centre at <paramref name="lateral"/> metres from it.</summary>
    public static float HeightAt(float lateral, float halfWidth)
    {
        var p = Profile(halfWidth);
        float x = -MathF.Abs(lateral);   // the profile is the left half; the right mirrors it
        if (x <= p[0].X) return p[0].Y;
        for (int i = 1; i < p.Count; i++)
            if (x <= p[i].X) return MathX.Lerp(p[i - 1].Y, p[i].Y, (x - p[i - 1].X) / (p[i].X - p[i - 1].X));
        return 0f;   // the flat middle of the floor
    }

    // Left half of the cross-section, outermost bank first, in (lateral, height).
    private static List<Vector2> Profile(float halfWidth)
    {
        var p = new List<Vector2>();
        float lip = Channel[0].U * halfWidth;
        for (int i = Bank.Length - 1; i >= 0; i--) p.Add(new Vector2(lip - Bank[i].Out, Bank[i].V));
        for (int i = 1; i < Channel.Length; i++) p.Add(new Vector2(Channel[i].U * halfWidth, Channel[i].V));
        return p;
    }

    /// <summary>The channel and banks of a module, in the module's frame.</summary>
    public static Mesh BuildSurface(ChuteLine line, float chuteWidth, Look look, string name)
    {
        var b = new MeshBuilder();
        var stations = line.Stations(Math.Max(1, (int)MathF.Round(line.Length / RowSpacing)));
        Vector3[] previous = null;
        for (int r = 0; r < stations.Length; r++)
        {
            var (c, yaw, width) = line.At(stations[r]);
            var right = ChuteLine.RightOf(yaw);
            var half = Profile(chuteWidth * 0.5f * width);
            // Both sides: the left half as it is, then the right half mirrored, left to right across.
            var row = new Vector3[half.Count * 2];
            for (int k = 0; k < half.Count; k++)
            {
                row[k] = c + right * half[k].X + Vector3.UnitY * half[k].Y;
                row[row.Length - 1 - k] = c - right * half[k].X + Vector3.UnitY * half[k].Y;
            }
            if (previous != null)
                for (int k = 0; k + 1 < row.Length; k++)
                    b.AddQuad(previous[k], previous[k + 1], row[k + 1], row[k], Vector3.UnitY,
                        BandColour(look, half, k, row.Length, r));
            previous = row;
        }
        return b.ToMesh(name);
    }

    // The colour of the band between profile points k and k + 1 of a full row, striped every other row.
    private static Color BandColour(Look look, List<Vector2> half, int k, int rowLength, int row)
    {
        int fromEdge = Math.Min(k, rowLength - 2 - k);   // 0 = the outermost bank band
        int banks = Bank.Length - 1;
        bool stripe = (row & 1) == 0;
        Color c;
        if (fromEdge < banks - 1) c = look.Snow.Scale(0.97f + 0.05f * RoadMesh.Hash(row * 31 + k));
        else if (fromEdge == banks - 1) c = stripe ? look.Lip : look.LipAlt;   // the lip's flat top
        else
        {
            int inChannel = fromEdge - banks;   // 0 = the top of the wall
            c = inChannel < 2 ? look.HighWall : inChannel < 4 ? look.LowWall : look.Ice;
            if (stripe) c = c.Scale(0.96f);
        }
        return c;
    }

    /// <summary>Pines on the banks of a module, placed by a seed so every copy of a module looks alike.</summary>
    public static Mesh BuildPines(ChuteLine line, float chuteWidth, int seed, float perMetre, string name)
    {
        var b = new MeshBuilder();
        var rnd = new System.Random(seed);
        var palette = Scenery.PaletteFor("snow");
        int count = Math.Max(1, (int)(line.Length * perMetre));
        float lip = Channel[0].U * chuteWidth * 0.5f;
        for (int i = 0; i < count; i++)
        {
            float s = (float)rnd.NextDouble() * line.Length;
            float side = rnd.Next(2) == 0 ? -1f : 1f;
            float outFromLip = 5f + (float)rnd.NextDouble() * (BankReach - 7f);
            var (c, yaw, width) = line.At(s);
            float lateral = lip * width + outFromLip;
            var at = c + ChuteLine.RightOf(yaw) * (side * lateral) + Vector3.UnitY * (HeightAt(lateral, chuteWidth * 0.5f * width) - 0.3f);
            float scale = 0.7f + (float)rnd.NextDouble() * 0.7f;
            b.Transform = Matrix4x4.CreateScale(scale) * Matrix4x4.CreateFromQuaternion(MathX.Euler(0, (float)rnd.NextDouble() * 360f, 0))
                          * Matrix4x4.CreateTranslation(at);
            Scenery.Tree(b, rnd.Next(1000), palette);
        }
        return b.ToMesh(name);
    }
}
