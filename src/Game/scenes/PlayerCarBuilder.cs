/*
 * Assembles the car in one pass: the root object gets the follower, steering and distance
 * components, the visible parts are hung under it, and last of all the references to those parts
 * are stored on the follower. Small factories wrap each streak or effect mesh in an object with
 * its own unlit material and a show/hide component, so the follower switches parts on and off and
 * spawns nothing. The meshes are generated from boxes and frustums with forward as +z, which is
 * why everything that trails behind has negative z. Random shapes use fixed seeds and come out the
 * same on each build.
 */
using System.Numerics;
using Wingrush.Engine;

namespace Wingrush.Game;

/// <summary>
/// Lays out the player's car: the car object with its follower, steering and progress record;
/// the body as its first child holding the twelve garage models, the folded wings, the lights,
/// skid marks and effects; the camera's look-at point and the speed lines.
/// Call inside a scene build, so the car's creation runs once all of it exists.
/// </summary>
public static class PlayerCarBuilder
{
    /// <summary>
    /// Yaw in degrees about the hinge. The left wing's tip lies at -x when open, so -90 swings it
    /// round to -z, the rear; the right wing mirrors this with +90. Swapping the signs would fold
    /// the wings forwards.
    /// </summary>
    public static readonly Vector3 WingLeftFolded = new(0, -90, 0);
    public static readonly Vector3 WingRightFolded = new(0, 90, 0);

    /// <summary>
    /// The type parameter lets the caller choose which follower drives the car, while the layout
    /// stays the same. The slot's and settings' values are read once here, so changing either
    /// object afterwards does not move or retune this car.
    /// </summary>
    public static T Build<T>(string name, PathCreator path, float roadWidth, TrackContent.GridSlot slot,
        TrackContent.CarSettings settings) where T : PathFollower, new()
    {
        var root = new GameObject(name) { tag = Tags.Player };
        var follower = root.AddComponent<T>();
        var player = root.AddComponent<Player>();
        var counter = root.AddComponent<DistanceCounter>();
        // Player reads this follower on a mouse press, so it has to be set before the first
        // update. The follower gets its link back to the player further down.
        player._movements = follower;

        var body = root.CreateChild("Car");
        var models = body.CreateChild("Models");
        // Index i is the design number in CarModels.Designs. The follower receives this array as
        // CarsParent, so its order must stay that of the designs.
        var cars = new GameObject[CarModels.Count];
        var paint = new Material(Color.White, "car paint");
        for (int i = 0; i < cars.Length; i++)
        {
            cars[i] = models.CreateChild($"Car {i} {CarModels.Designs[i].Name}");
            var r = cars[i].AddComponent<MeshRenderer>();
            r.mesh = CarModels.Build(i);
            r.material = paint;
        }
        // A sibling of the models, not a child, so that the intact set and the wreck can be shown
        // independently: the follower gets them as solidcar and brokencar. It starts inactive
        // because the car starts whole.
        var wreck = body.CreateChild("Wreck");
        wreck.AddComponent<MeshRenderer>().mesh = CarModels.BuildWreck();
        wreck.GetComponent<MeshRenderer>().material = paint;
        wreck.SetActive(false);

        // Wings hinge at the body's shoulders and fold back along its flanks.
        var wingLeft = body.CreateChild("WingLeft", new Vector3(-0.98f, 0.9f, 0.6f));
        wingLeft.transform.localEulerAngles = WingLeftFolded;
        Renderer(wingLeft, CarModels.BuildWing(left: true, Color.Hex(0xE23A2A)), paint);
        var wingRight = body.CreateChild("WingRight", new Vector3(0.98f, 0.9f, 0.6f));
        wingRight.transform.localEulerAngles = WingRightFolded;
        Renderer(wingRight, CarModels.BuildWing(left: false, Color.Hex(0xE23A2A)), paint);
        // Parented to the wing and set out by the full span, so the streak stays at the tip as the
        // wing turns on its hinge.
        var leftTrail = Trail(wingLeft.transform, "LeftWingTrail", new Vector3(-CarModels.WingSpan, 0, 0.05f), Streak(0.05f, 0.05f, 3f), Color.White.WithAlpha(0.55f));
        var rightTrail = Trail(wingRight.transform, "RightWingTrail", new Vector3(CarModels.WingSpan, 0, 0.05f), Streak(0.05f, 0.05f, 3f), Color.White.WithAlpha(0.55f));
        leftTrail.gameObject.SetActive(false);
        rightTrail.gameObject.SetActive(false);

        var red = Color.Hex(0xFF2A1A).WithAlpha(0.6f);
        var back1 = Trail(body.transform, "BackLight1", new Vector3(-0.65f, 0.55f, -2.1f), Streak(0.14f, 0.05f, 1.8f), red);
        var back2 = Trail(body.transform, "BackLight2", new Vector3(0.65f, 0.55f, -2.1f), Streak(0.14f, 0.05f, 1.8f), red);
        var rubber = Color.Hex(0x101010).WithAlpha(0.7f);
        // The streak is 0.01 high and centred at 0.02, so it spans 0.015 to 0.025 above the body's
        // zero height and does not lie in the same plane as a surface there.
        var skid1 = Trail(body.transform, "SkidMark1", new Vector3(-0.75f, 0.02f, -1.35f), Streak(0.28f, 0.01f, 2.4f), rubber);
        var skid2 = Trail(body.transform, "SkidMark2", new Vector3(0.75f, 0.02f, -1.35f), Streak(0.28f, 0.01f, 2.4f), rubber);

        // Placed at the body's origin because the mesh already contains the offsets; the nitro
        // flames do the reverse, with a mesh starting at zero and an offset object.
        var spark = Effect(body.transform, "Spark", Vector3.Zero, Sparks(new[] { -1.05f, 1.05f }, 0.1f, 0f), Color.Hex(0xFFC23A));
        var dropspark = Effect(body.transform, "Dropspark", Vector3.Zero, Sparks(new[] { -0.5f, 0.5f }, 0.1f, -2.2f), Color.Hex(0xFF8A1A));
        // Here the object's active flag is the switch. With playOnAwake true the renderer is left
        // visible, so activating the object is enough to show the flames; with false it would also
        // need a Play call.
        var nos = Effect(body.transform, "Nos", new Vector3(0, 0.26f, -2.2f), Flames(), Color.Hex(0x7FD3FF).WithAlpha(0.8f), playOnAwake: true);
        nos.gameObject.SetActive(false);
        var dust = Effect(body.transform, "Dust", Vector3.Zero, Puffs(), Color.Hex(0xB59B78).WithAlpha(0.5f));
        var dead = Effect(body.transform, "Dead", new Vector3(0, 0.8f, 0), Blast(), Color.Hex(0xFF6A1A).WithAlpha(0.85f));

        var lookAt = root.CreateChild("CameraLookAt");
        // Hung on the root and not the body, so turning or shifting the body within the car leaves
        // the speed lines steady.
        var warp = Effect(root.transform, "WarpEffect", new Vector3(0, 1.5f, 0), SpeedLines(), Color.White.WithAlpha(0.45f), playOnAwake: true);
        warp.gameObject.SetActive(false);

        follower.trackPath = path;
        follower.startDistance = slot.startDistance;
        follower.deviation = slot.deviation;
        follower.tobogganWidth = roadWidth;
        follower.ejectionThresold = settings.ejectionThresold;
        follower.ejectionForce = settings.ejectionForce;
        follower.backLight1 = back1; follower.backLight2 = back2;
        follower.skidMark1 = skid1; follower.skidMark2 = skid2;
        follower.warpEffect = warp; follower.spark = spark; follower.dropspark = dropspark;
        follower.nos = nos; follower.dust = dust; follower.dead = dead;
        follower.WingLeft = wingLeft; follower.WingRight = wingRight;
        follower.Car = body;
        follower.CameraLookAt = lookAt.transform;
        // Handed over as game objects, unlike the lights and skid marks, since these two start
        // inactive and are shown by activating the object rather than through emitting.
        follower.leftWingTrail = leftTrail.gameObject; follower.RightWingTrail = rightTrail.gameObject;
        follower.distance = counter;
        follower.playerControl = player;
        follower.solidcar = models; follower.brokencar = wreck;
        follower.CarsParent = cars;
        return follower;
    }

    private static void Renderer(GameObject g, Mesh mesh, Material material)
    {
        var r = g.AddComponent<MeshRenderer>();
        r.mesh = mesh;
        r.material = material;
    }

    /// <summary>
    /// Blending is asked for only when alpha is below 1: the rubber colour at 0.7 gets it, a fully
    /// opaque colour does not.
    /// </summary>
    private static Material Glow(Color c) => new(c, "effect") { unlit = true, transparent = c.a < 1f };

    private static ShowHideTrail Trail(Transform parent, string name, Vector3 local, Mesh mesh, Color colour)
    {
        var g = new GameObject(name);
        g.transform.SetParent(parent, false);
        g.transform.localPosition = local;
        var r = g.AddComponent<MeshRenderer>();
        r.mesh = mesh; r.material = Glow(colour); r.castShadow = false;
        return g.AddComponent<ShowHideTrail>();
    }

    private static ShowHideEffect Effect(Transform parent, string name, Vector3 local, Mesh mesh, Color colour, bool playOnAwake = false)
    {
        var g = new GameObject(name);
        g.transform.SetParent(parent, false);
        g.transform.localPosition = local;
        var r = g.AddComponent<MeshRenderer>();
        r.mesh = mesh; r.material = Glow(colour); r.castShadow = false;
        // Matches what ShowHideEffect sets in Awake, so the mesh already has the right visibility
        // before that runs.
        r.visible = playOnAwake;
        var e = g.AddComponent<ShowHideEffect>();
        e.playOnAwake = playOnAwake;
        return e;
    }

    // A streak that runs back from its origin.
    private static Mesh Streak(float width, float height, float length)
    {
        // The box is centred half its length back, putting its front face on the origin: length
        // 1.8 covers z from -1.8 to 0. Callers can therefore place the object exactly where the
        // streak should begin.
        var b = new MeshBuilder();
        b.AddBox(new Vector3(0, 0, -length / 2), new Vector3(width, height, length), Color.White);
        return b.ToMesh("streak");
    }

    private static Mesh Sparks(float[] xs, float y, float z)
    {
        var b = new MeshBuilder();
        var rnd = new System.Random(7);
        foreach (float x in xs)
            for (int i = 0; i < 9; i++)
            {
                // Scatters within 0.15 either side of x, up to 0.4 above y, and 0.4 to 2.0 behind
                // z. For Dropspark, z = -2.2 gives -2.6 to -4.2. The random calls are consumed in
                // order, so adding or moving one reshapes all later sparks.
                var p = new Vector3(x + (float)(rnd.NextDouble() - 0.5) * 0.3f, y + (float)rnd.NextDouble() * 0.4f,
                    z - 0.4f - (float)rnd.NextDouble() * 1.6f);
                float s = 0.05f + (float)rnd.NextDouble() * 0.06f;
                b.AddBox(p, new Vector3(s, s, s * 3), Color.Lerp(Color.White, Color.Hex(0xFFB020), (float)rnd.NextDouble()));
            }
        return b.ToMesh("sparks");
    }

    private static Mesh Flames()
    {
        var b = new MeshBuilder();
        foreach (float x in new[] { -0.5f, 0.5f })
        {
            b.AddFrustum(new Vector3(x, 0, 0), new Vector3(x, 0, -1.4f), 0.14f, 0f, 8, Color.Hex(0xBDE9FF), Color.White);
            // A shorter white core inside the outer cone: it starts at radius 0.08 against 0.14
            // and ends at half the length, so it never pokes through.
            b.AddFrustum(new Vector3(x, 0, 0), new Vector3(x, 0, -0.7f), 0.08f, 0f, 6, Color.White, Color.White);
        }
        return b.ToMesh("nitro flames");
    }

    private static Mesh Puffs()
    {
        var b = new MeshBuilder();
        var rnd = new System.Random(11);
        foreach (float x in new[] { -0.8f, 0.8f })
            for (int i = 0; i < 5; i++)
            {
                float s = 0.35f + (float)rnd.NextDouble() * 0.4f;
                // Half the size as height rests each puff on y = 0 whatever its size. The five
                // rows run from z = -1.8 back to -4.2.
                b.AddBox(new Vector3(x + (float)(rnd.NextDouble() - 0.5) * 0.6f, s / 2, -1.8f - i * 0.6f), new Vector3(s, s, s), Color.White);
            }
        return b.ToMesh("dust");
    }

    private static Mesh Blast()
    {
        var b = new MeshBuilder();
        var rnd = new System.Random(13);
        for (int i = 0; i < 16; i++)
        {
            // The y part is never negative, so the chunks fly outwards and up, not below the
            // effect's centre.
            var dir = Vector3.Normalize(new Vector3((float)rnd.NextDouble() - 0.5f, (float)rnd.NextDouble() * 0.8f, (float)rnd.NextDouble() - 0.5f));
            float s = 0.5f + (float)rnd.NextDouble() * 0.9f;
            b.AddBox(dir * (0.6f + (float)rnd.NextDouble() * 1.4f), new Vector3(s, s, s),
                Color.Lerp(Color.Hex(0xFFE080), Color.Hex(0x802010), (float)rnd.NextDouble()));
        }
        return b.ToMesh("explosion");
    }

    // Speed lines in a loose ring around the car's path ahead, rushing past the camera.
    private static Mesh SpeedLines()
    {
        var b = new MeshBuilder();
        var rnd = new System.Random(17);
        for (int i = 0; i < 18; i++)
        {
            float a = (float)rnd.NextDouble() * MathF.Tau;
            float r = 3.5f + (float)rnd.NextDouble() * 3.5f;
            // The absolute value folds the lower half of the ring upwards, so no line is centred
            // below the effect's origin, and 0.8 flattens the arch. With a at three quarters of a
            // turn and r = 5, the line sits at x = 0, y = 4.
            var c = new Vector3(MathF.Cos(a) * r, MathF.Abs(MathF.Sin(a)) * r * 0.8f, 2f + (float)rnd.NextDouble() * 22f);
            b.AddBox(c, new Vector3(0.04f, 0.04f, 3f + (float)rnd.NextDouble() * 4f), Color.White);
        }
        return b.ToMesh("speed lines");
    }
}
