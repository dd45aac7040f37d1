using System.Numerics;
using Wingrush.Engine;

namespace Wingrush.Game.Models;

// What the race adds to a car beside its garage design: the wings it flies on and the wreck left after a crash.
public static partial class CarModels
{
    /// <summary>The wrecked car shown after a crash: a crumpled, scorched shell on bent wheels.</summary>
    public static Mesh BuildWreck()
    {
        var b = new MeshBuilder();
        var soot = Color.Hex(0x2B2622);
        var rust = Color.Hex(0x5A3A26);
        b.Transform = Matrix4x4.CreateFromQuaternion(MathX.Euler(4, 8, -6));
        Span<Vector3> k = stackalloc Vector3[8];
        Corners(k, -2.0f, 2.0f, 0.15f, 0.65f, 0.35f, 0.95f, 0.8f, 0.7f, 0.5f);
        k[3] += new Vector3(0, -0.15f, 0); k[7] += new Vector3(0.1f, -0.1f, 0.1f);
        b.AddHexahedron(k, soot, rust);
        b.AddBox(new Vector3(0.1f, 0.8f, -0.3f), new Vector3(1.3f, 0.3f, 1.2f), Color.Hex(0x1A1A1A), soot);
        b.Transform = Matrix4x4.Identity;
        foreach (var (x, z, tilt) in new[] { (-0.95f, -1.3f, 12f), (0.95f, -1.3f, -4f), (-0.95f, 1.3f, -15f), (0.95f, 1.3f, 20f) })
        {
            b.Transform = Matrix4x4.CreateFromQuaternion(MathX.Euler(0, tilt, 0)) * Matrix4x4.CreateTranslation(x, 0.3f, z);
            b.AddCylinder(new Vector3(-0.12f, 0, 0), new Vector3(0.12f, 0, 0), 0.3f, 10, Tyre, soot);
        }
        return b.ToMesh("wrecked car");
    }

    /// <summary>Span of a wing from its hinge to its tip, metres.</summary>
    public const float WingSpan = 2.3f;

    /// <summary>Chord of a wing at its root and its tip, metres; the tip sits <see cref="WingSweep"/> further back.</summary>
    public const float WingRootChord = 0.8f, WingTipChord = 0.42f, WingSweep = 0.45f;

    /// <summary>
    /// One wing, open pose: the span runs from the hinge (origin) outwards along −x for the left
    /// wing and +x for the right, the hinge on the leading edge and the chord trailing behind it.
    /// Folded (turned 90 degrees about y) the span lies back along the car's shoulder and the
    /// chord tucks in over the body, so a folded wing sits flat on the car instead of standing off it.
    /// </summary>
    public static Mesh BuildWing(bool left, Color tip)
    {
        var b = new MeshBuilder();
        float s = left ? -1 : 1;
        var skin = Color.Hex(0xEDEFF2);
        Span<Vector3> k = stackalloc Vector3[8];
        const float t = 0.06f;
        for (int i = 0; i < 8; i++)
        {
            bool outer = (i & 1) != 0, top = (i & 2) != 0, leading = (i & 4) != 0;
            float lead = outer ? -WingSweep : 0f;
            float z = leading ? lead : lead - (outer ? WingTipChord : WingRootChord);
            // The upper skin is a touch thicker at the root: a wing, not a plank.
            float y = top ? (outer ? t / 2 : t) : -t / 2;
            k[i] = new Vector3(s * (outer ? WingSpan : 0f), y, z);
        }
        b.AddHexahedron(k, skin, skin);
        // A coloured tip and a stripe along the leading edge, the hinge fairing at the root.
        b.AddBox(new Vector3(s * (WingSpan - 0.15f), 0.01f, -WingSweep - WingTipChord / 2), new Vector3(0.3f, t + 0.03f, WingTipChord * 1.04f), tip);
        Span<Vector3> e = stackalloc Vector3[8];
        for (int i = 0; i < 8; i++)
        {
            bool outer = (i & 1) != 0, top = (i & 2) != 0, front = (i & 4) != 0;
            float lead = outer ? -WingSweep : 0f;
            e[i] = new Vector3(s * (outer ? WingSpan - 0.3f : 0.15f), top ? t / 2 + 0.025f : -t / 2 - 0.005f, front ? lead + 0.01f : lead - 0.12f);
        }
        b.AddHexahedron(e, tip, tip);
        b.AddBox(new Vector3(s * 0.08f, 0, -WingRootChord / 2), new Vector3(0.18f, 0.14f, WingRootChord * 0.95f), Trim);
        return b.ToMesh(left ? "left wing" : "right wing");
    }
}
