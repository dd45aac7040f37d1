/*
 * Builds the garage's cars as meshes out of boxes, cylinders and eight-cornered blocks, from one
 * row of numbers per car. Build picks the row, and its Shape sends it to BuildFormula, BuildBuggy
 * or, for the rest, BuildSaloon; each adds its parts to one MeshBuilder, which becomes the mesh at
 * the end. Heights are stacked from the ground up: clearance, body, then cabin or cage. The
 * builders share the field _hubs, set by Build for the length of one model: when it holds a list,
 * RimAt records where each rim belongs instead of drawing it. Corners and CornersCabin fill the
 * blocks in a fixed corner order that the callers rely on when they move single corners.
 */
using System.Numerics;
using Wingrush.Engine;

namespace Wingrush.Game.Models;

/// <summary>
/// The garage's twelve cars as generated meshes. Each model stands on y = 0 (the tyres touch
/// it), faces +z and is centred on x = 0. The designs differ in body shape, cabin, wheels,
/// paint, stripes and rear wings, so every car reads as its own at a glance.
/// </summary>
public static partial class CarModels
{
    /// <summary>
    /// Must equal the number of rows in Designs: Build clamps to it, and CarBody sizes its mesh
    /// caches by it.
    /// </summary>
    public const int Count = 12;

    /// <summary>
    /// Formula and Buggy have builders of their own. The others go through BuildSaloon, where
    /// Wedge, Hyper, Hatch, Bubble, Pickup and Rally change proportions or add parts; Coupe, Muscle
    /// and Grand take the default branches and differ by their numbers alone.
    /// </summary>
    public enum Shape { Coupe, Hatch, Wedge, Muscle, Bubble, Hyper, Pickup, Rally, Grand, Buggy, Formula }
    /// <summary>
    /// Read by RearWing, which only BuildSaloon calls. BuildFormula draws its own wings whatever
    /// the row says, and BuildBuggy draws none.
    /// </summary>
    public enum Wing { None, Lip, Low, High, Twin }

    /// <summary>
    /// Which values count depends on the shape. NoseDrop, the cabin's start and end, Wing and Scoop
    /// act only in BuildSaloon. BuildFormula also leaves out Width, CabinHeight and Exhausts, as
    /// its tub and track have fixed widths, and BuildBuggy leaves out Stripes.
    /// </summary>
    public sealed record Design(
        string Name, Shape Shape, Color Paint, Color Accent,
        float Length, float Width, float BodyHeight, float NoseDrop,
        float CabinStart, float CabinEnd, float CabinHeight, float Clearance,
        float WheelRadius, Wing Wing, bool Stripes, bool Scoop, int Exhausts);

    /// <summary>
    /// Colours that do not vary with the design; Tyre and Trim also colour the wreck and the flying
    /// wings in the other half of this class.
    /// </summary>
    private static readonly Color Glass = Color.Hex(0x1E2A36);
    private static readonly Color Tyre = Color.Hex(0x161616);
    private static readonly Color Rim = Color.Hex(0xB8BCC2);
    private static readonly Color Head = Color.Hex(0xFFF4C8);
    private static readonly Color Tail = Color.Hex(0xD81E1E);
    private static readonly Color Trim = Color.Hex(0x2A2A2E);
    private static readonly Color Chrome = Color.Hex(0x9EA3A8);

    // Cabin start/end are fractions of the length from the back (0) to the nose (1).
    public static readonly Design[] Designs =
    {
        new("Comet",   Shape.Coupe,   Color.Hex(0xD7262B), Color.Hex(0xF5F5F5), 4.2f, 1.90f, 0.62f, 0.20f, 0.22f, 0.62f, 0.42f, 0.20f, 0.36f, Wing.Low,  false, false, 2),
        new("Brick",   Shape.Hatch,   Color.Hex(0x2F62C8), Color.Hex(0xE8E8E8), 3.7f, 1.85f, 0.70f, 0.10f, 0.08f, 0.66f, 0.62f, 0.24f, 0.38f, Wing.None, false, false, 1),
        new("Viper",   Shape.Wedge,   Color.Hex(0x2FA84A), Color.Hex(0x111111), 4.5f, 1.95f, 0.58f, 0.40f, 0.18f, 0.52f, 0.36f, 0.17f, 0.37f, Wing.High, true,  false, 2),
        new("Duster",  Shape.Muscle,  Color.Hex(0xF07A16), Color.Hex(0xFAFAFA), 4.6f, 2.00f, 0.72f, 0.08f, 0.20f, 0.55f, 0.44f, 0.22f, 0.40f, Wing.Lip,  true,  true,  2),
        new("Pebble",  Shape.Bubble,  Color.Hex(0xF2CB1D), Color.Hex(0x2B2B2B), 3.3f, 1.75f, 0.68f, 0.18f, 0.15f, 0.78f, 0.66f, 0.22f, 0.34f, Wing.None, false, false, 1),
        new("Blade",   Shape.Hyper,   Color.Hex(0x6C2BB8), Color.Hex(0x111111), 4.6f, 2.10f, 0.52f, 0.30f, 0.30f, 0.66f, 0.32f, 0.14f, 0.38f, Wing.Twin, false, true,  4),
        new("Hauler",  Shape.Pickup,  Color.Hex(0xF0F0EA), Color.Hex(0x3B7DD8), 4.9f, 2.00f, 0.80f, 0.12f, 0.50f, 0.78f, 0.62f, 0.32f, 0.44f, Wing.None, false, false, 1),
        new("Bolt",    Shape.Hatch,   Color.Hex(0x17B9C9), Color.Hex(0x0F3C57), 3.9f, 1.85f, 0.66f, 0.14f, 0.06f, 0.64f, 0.56f, 0.22f, 0.37f, Wing.High, false, false, 2),
        new("Rally",   Shape.Rally,   Color.Hex(0xF4F4F4), Color.Hex(0x1C55C9), 4.1f, 1.90f, 0.68f, 0.14f, 0.16f, 0.64f, 0.54f, 0.32f, 0.40f, Wing.High, true,  true,  1),
        new("Phantom", Shape.Grand,   Color.Hex(0xA9AFB6), Color.Hex(0x202024), 4.9f, 1.95f, 0.60f, 0.16f, 0.16f, 0.52f, 0.40f, 0.18f, 0.38f, Wing.Lip,  false, false, 4),
        new("Buggy",   Shape.Buggy,   Color.Hex(0x8BD21E), Color.Hex(0x222222), 3.5f, 1.95f, 0.55f, 0.20f, 0.25f, 0.65f, 0.75f, 0.42f, 0.50f, Wing.None, false, false, 1),
        new("Formula", Shape.Formula, Color.Hex(0xE0247A), Color.Hex(0xF7F7F7), 4.8f, 0.90f, 0.45f, 0.25f, 0.35f, 0.55f, 0.40f, 0.12f, 0.40f, Wing.Twin, true,  false, 1),
    };

    /// <summary>
    /// Where a rim design sits on a wheel: the centre of the tyre's outer face, the side it faces
    /// (+1 right, −1 left) and the rim's radius.
    /// </summary>
    public readonly record struct WheelHub(Vector3 Center, int Side, float RimRadius);

    /// <summary>The mesh of car <paramref name="index"/> (0 .. <see cref="Count"/> − 1), with plain rims.</summary>
    public static Mesh Build(int index) => Build(index, null);

    /// <summary>
    /// The mesh of car <paramref name="index"/>. Given a list, the tyres are left without rims and
    /// the list gets one hub per wheel, for rim designs fitted as their own objects.
    /// </summary>
    public static Mesh Build(int index, List<WheelHub> hubs)
    {
        // An index outside the range gives the nearest car instead of an exception: -1 builds car
        // 0 and 15 builds car 11. The mesh's name still carries the index as it was passed.
        var d = Designs[Math.Clamp(index, 0, Count - 1)];
        var b = new MeshBuilder();
        // Set before any builder runs, because RimAt reads it for each wheel. The finally block
        // clears it even if a builder throws; otherwise the next plain build on this thread would
        // add hubs to an old list and come out without rims.
        _hubs = hubs;
        try
        {
            switch (d.Shape)
            {
                case Shape.Formula: BuildFormula(b, d); break;
                case Shape.Buggy: BuildBuggy(b, d); break;
                default: BuildSaloon(b, d); break;
            }
        }
        finally { _hubs = null; }
        return b.ToMesh($"car {index} {d.Name}");
    }

    // Set while one model is built (meshes are built on the main thread only).
    [ThreadStatic] private static List<WheelHub> _hubs;

    /// <summary>
    /// Each wheel passes through here after its tyre is drawn. With a list the hub is recorded and
    /// nothing is drawn; without one a flat disc 0.015 thick is added, pointing away from the car
    /// because side is its sign.
    /// </summary>
    private static void RimAt(MeshBuilder b, Vector3 outerFace, int side, float radius)
    {
        if (_hubs != null) { _hubs.Add(new WheelHub(outerFace, side, radius)); return; }
        b.AddCylinder(outerFace, outerFace + new Vector3(side * 0.015f, 0, 0), radius, 10, Rim, Rim);
    }

    // Closed cars: a lower body (with a sloping nose), a glass cabin with a painted roof, lights, wheels.
    private static void BuildSaloon(MeshBuilder b, Design d)
    {
        float L = d.Length, W = d.Width, hw = W / 2, back = -L / 2, front = L / 2;
        // For the Comet, clearance 0.20 and body height 0.62 put the underside at 0.20 and the
        // deck at 0.82; its nose drop of 0.20 brings the top of the nose to 0.62.
        float y0 = d.Clearance, y1 = d.Clearance + d.BodyHeight;
        float noseTop = y1 - d.NoseDrop;

        // Lower body; the nose narrows a little so the plan view isn't a plain rectangle.
        Span<Vector3> k = stackalloc Vector3[8];
        // Taken off each side at the nose, and one and a half times as much at its top edge. The
        // Viper's half-width of 0.975 shrinks to 0.795 at the bottom of the nose and 0.705 at the
        // top.
        float taper = d.Shape is Shape.Wedge or Shape.Hyper ? 0.18f : 0.06f;
        Corners(k, back, front, y0, y1, noseTop, hw, hw, hw - taper, hw - taper * 1.5f);
        b.AddHexahedron(k, d.Paint, d.Paint);

        // Bumpers and side skirts in trim colour.
        b.AddBox(new Vector3(0, y0 + 0.1f, back - 0.04f), new Vector3(W * 0.96f, 0.2f, 0.12f), Trim);
        // The front bumper is sized from the tapered nose, not from the full width, so that it
        // does not jut out past the narrowed corners.
        b.AddBox(new Vector3(0, y0 + 0.08f, front + 0.03f), new Vector3((hw - taper) * 1.9f, 0.16f, 0.1f), Trim);
        b.AddBox(new Vector3(-hw - 0.02f, y0 + 0.06f, 0), new Vector3(0.06f, 0.14f, L * 0.55f), d.Accent);
        b.AddBox(new Vector3(hw + 0.02f, y0 + 0.06f, 0), new Vector3(0.06f, 0.14f, L * 0.55f), d.Accent);

        // Cabin.
        float cz0 = back + L * d.CabinStart, cz1 = back + L * d.CabinEnd;
        float cabinLen = cz1 - cz0;
        // Shares of the cabin's length by which the roof is set in from the back and front of its
        // base; small values make steep windows. The Comet's cabin runs from -1.176 to 0.504, 1.68
        // long, so with 0.3 and 0.42 its roof spans -0.672 to about -0.202.
        float roofBack = d.Shape is Shape.Hatch or Shape.Bubble or Shape.Pickup ? 0.05f : 0.3f;
        float roofFront = d.Shape is Shape.Pickup ? 0.1f : d.Shape is Shape.Bubble ? 0.3f : 0.42f;
        float cy1 = y1 + d.CabinHeight;
        float cabinW = hw * (d.Shape == Shape.Hyper ? 0.78f : 0.86f);
        var cabinBase = CabinBaseHeight(d, y1, noseTop, cz0, cz1, back, front);
        CornersCabin(k, cz0, cz1, cabinBase.back, cabinBase.front, cy1, cabinW, cabinW * 0.86f,
            cz0 + cabinLen * roofBack, cz1 - cabinLen * roofFront);
        b.AddHexahedron(k, Glass, d.Paint);
        // Door pillars keep the glass from reading as one dark block.
        float pillarZ = (cz0 + cz1) * 0.5f;
        // The cabin's sides lean in from cabinW at the base to 0.86 of it at the roof. At 0.93,
        // halfway between, the upright pillar meets the glass at mid-height and shows above that.
        b.AddBox(new Vector3(-cabinW * 0.93f, (cabinBase.back + cy1) * 0.5f, pillarZ), new Vector3(0.05f, cy1 - cabinBase.back, 0.1f), d.Paint);
        b.AddBox(new Vector3(cabinW * 0.93f, (cabinBase.back + cy1) * 0.5f, pillarZ), new Vector3(0.05f, cy1 - cabinBase.back, 0.1f), d.Paint);

        // The bed fills the space from the tail to the cabin, so a pickup needs a cabin that
        // starts well forward. The Hauler's starts at 0.50 of a length of 4.9, which is z = 0,
        // leaving a bed from -2.4 to -0.05.
        if (d.Shape == Shape.Pickup)
        {
            // Open bed behind the cabin: side walls and a tailgate.
            float bedFront = cz0 - 0.05f, bedBack = back + 0.05f, wallH = 0.32f;
            b.AddBox(new Vector3(0, y1 - 0.02f, (bedFront + bedBack) / 2), new Vector3(W * 0.88f, 0.04f, bedFront - bedBack), Trim);
            b.AddBox(new Vector3(-hw + 0.06f, y1 + wallH / 2, (bedFront + bedBack) / 2), new Vector3(0.1f, wallH, bedFront - bedBack), d.Paint);
            b.AddBox(new Vector3(hw - 0.06f, y1 + wallH / 2, (bedFront + bedBack) / 2), new Vector3(0.1f, wallH, bedFront - bedBack), d.Paint);
            b.AddBox(new Vector3(0, y1 + wallH / 2, bedBack + 0.05f), new Vector3(W - 0.02f, wallH, 0.1f), d.Accent);
            b.AddBox(new Vector3(0, cy1 + 0.08f, (cz0 + cz1) / 2), new Vector3(cabinW * 1.6f, 0.08f, 0.5f), Chrome);
        }
        if (d.Shape == Shape.Rally)
        {
            // Roof vent, mud flaps and a light bar.
            b.AddBox(new Vector3(0, cy1 + 0.06f, cz1 - cabinLen * 0.55f), new Vector3(0.4f, 0.12f, 0.35f), d.Accent);
            // Vent, bar and lamps are placed back from the cabin's front by shares of its length,
            // and up from the roof, so they follow the cabin if the design's numbers change.
            b.AddBox(new Vector3(0, cy1 + 0.1f, cz1 - cabinLen * 0.4f), new Vector3(cabinW * 1.5f, 0.1f, 0.12f), Trim);
            for (int s = -1; s <= 1; s += 2)
                b.AddBox(new Vector3(s * 0.35f, cy1 + 0.18f, cz1 - cabinLen * 0.4f), new Vector3(0.22f, 0.14f, 0.08f), Head);
        }

        // Stripes run over the body's top and the roof.
        if (d.Stripes)
        {
            for (int s = -1; s <= 1; s += 2)
            {
                // sx is a stripe's centre and sw half its width. On a car 2.0 wide the stripes are
                // centred at 0.24 either side and run from 0.18 to 0.30, leaving a bare strip of
                // 0.36 between them.
                float sx = s * W * 0.12f, sw = W * 0.06f;
                // The half-widths are passed as zero because the loop below overwrites each X. The
                // top lies 0.012 above the paint, since two faces in the same plane would flicker
                // against each other.
                Corners(k, back + 0.02f, front - 0.02f, y1 - 0.02f, y1 + 0.012f, noseTop + 0.012f, 0, 0, 0, 0);
                for (int i = 0; i < 8; i++)
                {
                    k[i].X = sx + ((i & 1) == 0 ? -sw : sw);
                    // The stripe's underside follows the sloping bonnet too.
                    if ((i & 4) != 0 && (i & 2) == 0) k[i].Y = noseTop - 0.02f;
                }
                b.AddHexahedron(k, d.Accent, d.Accent);
                // The roof needs its own piece: a box centred between the roof's back and front
                // edges and 0.98 of its length, so it stops just short of both.
                b.AddBox(new Vector3(sx, cy1 + 0.012f, (cz0 + cabinLen * roofBack + cz1 - cabinLen * roofFront) / 2),
                    new Vector3(sw * 2, 0.02f, cabinLen * (1 - roofBack - roofFront) * 0.98f), d.Accent);
            }
        }
        if (d.Scoop)
        {
            float hz = front - L * 0.22f;
            // Finds the bonnet's height under the scoop by sliding from y1 at the cabin's front to
            // noseTop at the nose. For the Duster, hz is 1.288 and cz1 0.23, about 0.51 of the
            // way, giving a height near 0.90. The 0.01 floor avoids dividing by zero when a cabin
            // reaches the nose.
            float hy = MathX.Lerp(y1, noseTop, (hz - cz1) / Math.Max(0.01f, front - cz1));
            b.AddBox(new Vector3(0, hy + 0.07f, hz), new Vector3(0.55f, 0.16f, 0.7f), Trim, Color.Hex(0x0C0C0C));
        }

        // Tail lights sit a little over halfway up the body, while the headlights hang from the
        // top of the nose and so sink with a larger NoseDrop.
        Lights(b, d, back, front, y0 + d.BodyHeight * 0.55f, noseTop - 0.12f, hw);
        RearWing(b, d, back, y1, hw);
        Exhausts(b, d, back, y0);
        // Both axle distances are passed as positive numbers and Wheels negates the rear one. For
        // a length of 4.2 the axles lie at -1.386 and 1.344.
        Wheels(b, d, hw, L * 0.33f, L * 0.32f, d.Shape == Shape.Rally || d.Shape == Shape.Pickup ? 0.3f : 0.24f);
    }

    /// <summary>
    /// The slope applies only to a z in front of cz1. The two places asked for are the cabin's
    /// ends, at or behind cz1, so with a cabin that starts behind its front both results are y1.
    /// </summary>
    private static (float back, float front) CabinBaseHeight(Design d, float y1, float noseTop, float cz0, float cz1, float back, float front)
    {
        // The body top slopes from y1 at the back to noseTop at the nose (the slope starts at the cabin's front).
        float At(float z) => z <= cz1 ? y1 : MathX.Lerp(y1, noseTop, (z - cz1) / Math.Max(0.01f, front - cz1));
        return (At(cz0), At(cz1));
    }

    private static void Lights(MeshBuilder b, Design d, float back, float front, float tailY, float headY, float hw)
    {
        for (int s = -1; s <= 1; s += 2)
        {
            b.AddBox(new Vector3(s * (hw - 0.28f), headY, front - 0.01f), new Vector3(0.36f, 0.12f, 0.06f), Head);
            b.AddBox(new Vector3(s * (hw - 0.26f), tailY, back - 0.02f), new Vector3(0.38f, 0.12f, 0.06f), Tail);
        }
    }

    /// <summary>
    /// Heights count up from deckY, the top of the body at the back. Wing.None has no case and
    /// draws nothing.
    /// </summary>
    private static void RearWing(MeshBuilder b, Design d, float back, float deckY, float hw)
    {
        switch (d.Wing)
        {
            case Wing.Lip:
                // The lip has no struts: it is 0.08 high and centred 0.04 above the deck, so it
                // rests on it.
                b.AddBox(new Vector3(0, deckY + 0.04f, back + 0.12f), new Vector3(hw * 1.8f, 0.08f, 0.22f), d.Accent);
                break;
            case Wing.Low:
                Struts(b, back + 0.25f, deckY, 0.16f, hw * 0.6f, Trim);
                b.AddBox(new Vector3(0, deckY + 0.2f, back + 0.22f), new Vector3(hw * 1.9f, 0.06f, 0.36f), d.Paint, d.Accent);
                break;
            case Wing.High:
                Struts(b, back + 0.3f, deckY, 0.42f, hw * 0.55f, Trim);
                b.AddBox(new Vector3(0, deckY + 0.46f, back + 0.26f), new Vector3(hw * 2.05f, 0.07f, 0.44f), d.Accent, d.Paint);
                // End plates close the tips of the blade. The blade is 2.05 half-widths long, so
                // each tip is at 1.025 and the plate's centre, at 1.03, falls just beyond it.
                for (int s = -1; s <= 1; s += 2)
                    b.AddBox(new Vector3(s * hw * 1.03f, deckY + 0.4f, back + 0.26f), new Vector3(0.04f, 0.2f, 0.5f), d.Paint);
                break;
            case Wing.Twin:
                // These struts pass through the lower blade, centred 0.30 above the deck, and
                // carry on up towards the upper one at 0.54.
                Struts(b, back + 0.3f, deckY, 0.5f, hw * 0.45f, Trim);
                b.AddBox(new Vector3(0, deckY + 0.3f, back + 0.28f), new Vector3(hw * 1.9f, 0.06f, 0.36f), d.Paint, d.Accent);
                b.AddBox(new Vector3(0, deckY + 0.54f, back + 0.2f), new Vector3(hw * 2.1f, 0.06f, 0.4f), d.Accent, d.Paint);
                for (int s = -1; s <= 1; s += 2)
                    b.AddBox(new Vector3(s * hw * 1.05f, deckY + 0.42f, back + 0.24f), new Vector3(0.04f, 0.34f, 0.5f), Trim);
                break;
        }
    }

    /// <summary>
    /// Adds a mirrored pair standing on the deck. A box is placed by its centre, hence the half
    /// height; x is each strut's distance from the middle of the car.
    /// </summary>
    private static void Struts(MeshBuilder b, float z, float deckY, float height, float x, Color c)
    {
        for (int s = -1; s <= 1; s += 2)
            b.AddBox(new Vector3(s * x, deckY + height / 2, z), new Vector3(0.06f, height, 0.14f), c);
    }

    private static void Exhausts(MeshBuilder b, Design d, float back, float y0)
    {
        int n = d.Exhausts;
        for (int i = 0; i < n; i++)
        {
            // One pipe sits off-centre at 0.45. Four are spaced 0.22 apart and then pushed 0.25
            // outwards in pairs, giving -0.58, -0.36, 0.36 and 0.58. Two are set to -0.5 and 0.5
            // by the next line, and zero draws none.
            float x = n == 1 ? 0.45f : (i - (n - 1) / 2f) * 0.22f + (n == 4 ? (i < 2 ? -0.25f : 0.25f) : 0);
            if (n == 2) x = i == 0 ? -0.5f : 0.5f;
            b.AddCylinder(new Vector3(x, y0 + 0.06f, back + 0.05f), new Vector3(x, y0 + 0.06f, back - 0.1f), 0.055f, 8, Chrome, Trim);
        }
    }

    private static void Wheels(MeshBuilder b, Design d, float hw, float rearZ, float frontZ, float width)
    {
        float r = d.WheelRadius;
        // Hubs are recorded axle by axle: rear left, rear right, front left, front right.
        // BuildFormula and BuildBuggy go side by side instead, so read a hub's Side and Center
        // rather than its place in the list.
        foreach (float z in new[] { -rearZ, frontZ })
            for (int s = -1; s <= 1; s += 2)
            {
                // The tyre reaches 0.02 past the body's side, which keeps the rim in view. With a
                // half-width of 0.95 and a width of 0.24 it spans 0.69 to 0.97. Its centre is at
                // height r, so it touches y = 0.
                float inner = s * (hw - width - 0.02f), outer = s * (hw + 0.02f);
                b.AddCylinder(new Vector3(inner, r, z), new Vector3(outer, r, z), r, 16, Tyre, Tyre);
                RimAt(b, new Vector3(outer, r, z), s, r * 0.62f);
            }
    }

    // An open-wheel racer: a narrow tub, a nose cone, side pods, exposed wheels and two wings.
    private static void BuildFormula(MeshBuilder b, Design d)
    {
        float L = d.Length, back = -L / 2, front = L / 2;
        float y0 = d.Clearance, y1 = y0 + d.BodyHeight;
        Span<Vector3> k = stackalloc Vector3[8];
        // The tub's half-widths are constants, 0.42 at the back narrowing to 0.16 and 0.10 at the
        // nose; only its length and heights come from the design.
        Corners(k, back + 0.3f, front - 0.2f, y0, y1, y0 + 0.18f, 0.42f, 0.42f, 0.16f, 0.1f);
        b.AddHexahedron(k, d.Paint, d.Paint);
        // Side pods.
        for (int s = -1; s <= 1; s += 2)
            b.AddBox(new Vector3(s * 0.6f, y0 + 0.2f, -0.3f), new Vector3(0.36f, 0.34f, 1.5f), d.Paint, d.Accent);
        // Cockpit, driver's helmet, roll hoop and engine cover.
        b.AddBox(new Vector3(0, y1 + 0.02f, 0.1f), new Vector3(0.44f, 0.06f, 0.7f), Trim);
        b.AddFrustum(new Vector3(0, y1 + 0.02f, 0.02f), new Vector3(0, y1 + 0.3f, 0.02f), 0.16f, 0.12f, 10, d.Accent, Glass);
        b.AddBox(new Vector3(0, y1 + 0.22f, -0.35f), new Vector3(0.16f, 0.44f, 0.2f), Trim);
        // Here the top rises towards the front, from 0.32 to 0.42 above the tub, so the engine
        // cover climbs to the roll hoop and ends at the hoop's front face, 0.02 below its top.
        Corners(k, back + 0.35f, -0.25f, y1 - 0.05f, y1 + 0.32f, y1 + 0.42f, 0.2f, 0.2f, 0.1f, 0.08f);
        b.AddHexahedron(k, d.Paint, d.Accent);
        if (d.Stripes) b.AddBox(new Vector3(0, y1 + 0.01f, 1.0f), new Vector3(0.12f, 0.02f, 1.6f), d.Accent);
        // Front wing and end plates.
        b.AddBox(new Vector3(0, y0 + 0.02f, front - 0.1f), new Vector3(1.9f, 0.05f, 0.4f), d.Accent, d.Paint);
        // The plates stand at 0.95, half the wing's width of 1.9; change the two together.
        for (int s = -1; s <= 1; s += 2)
            b.AddBox(new Vector3(s * 0.95f, y0 + 0.1f, front - 0.1f), new Vector3(0.04f, 0.2f, 0.45f), d.Paint);
        // Rear wing, high, with its end plates.
        Struts(b, back + 0.3f, y1, 0.52f, 0.12f, Trim);
        b.AddBox(new Vector3(0, y1 + 0.56f, back + 0.28f), new Vector3(1.5f, 0.06f, 0.42f), d.Paint, d.Accent);
        b.AddBox(new Vector3(0, y1 + 0.4f, back + 0.28f), new Vector3(1.5f, 0.05f, 0.3f), d.Accent);
        for (int s = -1; s <= 1; s += 2)
            b.AddBox(new Vector3(s * 0.76f, y1 + 0.45f, back + 0.28f), new Vector3(0.04f, 0.36f, 0.5f), d.Paint);
        b.AddBox(new Vector3(0, y0 + 0.15f, back + 0.05f), new Vector3(0.2f, 0.1f, 0.06f), Tail);
        // Wide exposed wheels, bigger at the back.
        for (int s = -1; s <= 1; s += 2)
        {
            // From a design radius of 0.40 the rear wheels get 0.44 and the front ones 0.38.
            // WheelAt puts each centre at its own radius, so both sizes still stand on the ground.
            WheelAt(b, s, 0.8f, 1.2f, -1.35f, d.WheelRadius + 0.04f, 0.42f);
            WheelAt(b, s, 0.8f, 1.15f, 1.35f, d.WheelRadius - 0.02f, 0.34f);
        }
    }

    // An open buggy: a short tub on big wheels with a tubular roll cage and a spare wheel.
    private static void BuildBuggy(MeshBuilder b, Design d)
    {
        // The tub is 0.25 narrower on each side than the design's width, which makes room for the
        // wheels beside it: a width of 1.95 leaves a half-width of 0.725.
        float L = d.Length, W = d.Width, hw = W / 2 - 0.25f, back = -L / 2, front = L / 2;
        float y0 = d.Clearance, y1 = y0 + d.BodyHeight;
        Span<Vector3> k = stackalloc Vector3[8];
        Corners(k, back + 0.2f, front - 0.1f, y0, y1, y0 + 0.25f, hw, hw, hw - 0.2f, hw - 0.3f);
        b.AddHexahedron(k, d.Paint, d.Paint);
        b.AddBox(new Vector3(0, y1 + 0.01f, -0.1f), new Vector3(hw * 1.6f, 0.04f, 1.1f), Trim);
        // Seats.
        for (int s = -1; s <= 1; s += 2)
            b.AddBox(new Vector3(s * 0.35f, y1 + 0.25f, -0.45f), new Vector3(0.4f, 0.5f, 0.12f), Color.Hex(0x333333));
        // Roll cage of tubes.
        float cageTop = y1 + d.CabinHeight;
        // Each side is a rear post leaning forward, a front post leaning back and a rail joining
        // their tops. The rails and the two crossbars after the loop reuse the posts' end points,
        // so moving a post means moving those too.
        for (int s = -1; s <= 1; s += 2)
        {
            float x = s * (hw - 0.1f);
            b.AddCylinder(new Vector3(x, y1, -0.7f), new Vector3(x, cageTop, -0.55f), 0.045f, 6, d.Accent, d.Accent);
            b.AddCylinder(new Vector3(x, y1, 0.55f), new Vector3(x, cageTop, 0.1f), 0.045f, 6, d.Accent, d.Accent);
            b.AddCylinder(new Vector3(x, cageTop, -0.55f), new Vector3(x, cageTop, 0.1f), 0.045f, 6, d.Accent, d.Accent);
        }
        b.AddCylinder(new Vector3(-hw + 0.1f, cageTop, -0.55f), new Vector3(hw - 0.1f, cageTop, -0.55f), 0.045f, 6, d.Accent, d.Accent);
        b.AddCylinder(new Vector3(-hw + 0.1f, cageTop, 0.1f), new Vector3(hw - 0.1f, cageTop, 0.1f), 0.045f, 6, d.Accent, d.Accent);
        // Spare wheel on the back, bull bar at the front.
        b.AddCylinder(new Vector3(0, y1 + 0.25f, back + 0.1f), new Vector3(0, y1 + 0.25f, back - 0.1f), 0.34f, 12, Tyre, Rim);
        b.AddCylinder(new Vector3(-hw * 0.8f, y0 + 0.2f, front), new Vector3(hw * 0.8f, y0 + 0.2f, front), 0.05f, 6, Chrome, Chrome);
        for (int s = -1; s <= 1; s += 2)
            b.AddBox(new Vector3(s * 0.4f, y0 + 0.32f, front - 0.08f), new Vector3(0.22f, 0.16f, 0.06f), Head);
        // The tub begins 0.2 ahead of the car's back, so the pipes are moved forward by the same
        // amount to stay attached to it.
        Exhausts(b, d, back + 0.2f, y0);
        for (int s = -1; s <= 1; s += 2)
        {
            WheelAt(b, s, hw - 0.05f, hw + 0.35f, -1.1f, d.WheelRadius, 0.4f);
            WheelAt(b, s, hw - 0.05f, hw + 0.35f, 1.1f, d.WheelRadius, 0.4f);
        }
    }

    private static void WheelAt(MeshBuilder b, int side, float innerX, float outerX, float z, float r, float width)
    {
        // The wheel is at least width wide, even if outerX asks for less. The Formula's rear wheel
        // has 0.8 + 0.42 = 1.22 against 1.2 and takes 1.22; its front has 1.14 against 1.15 and
        // keeps 1.15.
        float inner = side * innerX, outer = side * Math.Max(outerX, innerX + width);
        b.AddCylinder(new Vector3(inner, r, z), new Vector3(outer, r, z), r, 16, Tyre, Tyre);
        RimAt(b, new Vector3(outer, r, z), side, r * 0.6f);
    }

    /// <summary>
    /// Corners of a body block: flat bottom at y0, top at <paramref name="topBack"/> over the back
    /// half and sloping to <paramref name="topFront"/> at the nose, with separate half-widths
    /// at the back and front, bottom and top.
    /// </summary>
    private static void Corners(Span<Vector3> k, float back, float front, float y0, float topBack, float topFront,
        float hwBackBottom, float hwBackTop, float hwFrontBottom, float hwFrontTop)
    {
        // The bits of i name the corner: 1 is right, 2 is top, 4 is front, so 5 is the bottom
        // right corner at the front. The stripes and the wreck change corners by these numbers.
        // With corners only at the two ends, the top is one straight slope from back to front.
        for (int i = 0; i < 8; i++)
        {
            bool right = (i & 1) != 0, top = (i & 2) != 0, fr = (i & 4) != 0;
            float hw = fr ? (top ? hwFrontTop : hwFrontBottom) : (top ? hwBackTop : hwBackBottom);
            float y = top ? (fr ? topFront : topBack) : y0;
            k[i] = new Vector3(right ? hw : -hw, y, fr ? front : back);
        }
    }

    private static void CornersCabin(Span<Vector3> k, float z0, float z1, float yBack, float yFront, float yTop,
        float hwBottom, float hwTop, float roofZ0, float roofZ1)
    {
        // Uses the same corner numbering as Corners, but the roof has its own z range, which is
        // what slants the windows.
        for (int i = 0; i < 8; i++)
        {
            bool right = (i & 1) != 0, top = (i & 2) != 0, fr = (i & 4) != 0;
            float hw = top ? hwTop : hwBottom;
            float z = top ? (fr ? roofZ1 : roofZ0) : (fr ? z1 : z0);
            float y = top ? yTop : (fr ? yFront : yBack);
            // The base is lowered by 0.02 so that the cabin sinks into the body instead of lying
            // in the same plane as its top; the roof stays at yTop.
            k[i] = new Vector3(right ? hw : -hw, y - (top ? 0 : 0.02f), z);
        }
    }
}
