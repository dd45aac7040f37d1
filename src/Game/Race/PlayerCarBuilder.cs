using System.Numerics;
using Wingrush.Engine;
using Wingrush.Game.Audio;
using Wingrush.Game.Core;
using Wingrush.Game.Levels;
using Wingrush.Game.Models;
using Wingrush.Game.Progress;
using Wingrush.Game.Replays;

namespace Wingrush.Game.Race;

/// <summary>
/// Lays out the player's car: the car object with its follower, steering, progress record and
/// engine sound; the body as its first child holding the twelve garage models (the racing one with its rims), the folded wings
/// with their tip trails, the tail-light trails, skid marks, sparks, nitro flame, dust and
/// explosion; the camera's look-at point and the speed lines.
/// Call inside a scene build, so the car's creation runs once all of it exists.
/// </summary>
public static class PlayerCarBuilder
{
    public static Vector3 WingLeftFolded => PathFollower.WingLeftFolded;
    public static Vector3 WingRightFolded => PathFollower.WingRightFolded;

    public static T Build<T>(string name, PathCreator path, float roadWidth, TrackContent.GridSlot slot,
        TrackContent.CarSettings settings) where T : PathFollower, new()
    {
        var root = new GameObject(name) { tag = Tags.Player };
        var follower = root.AddComponent<T>();
        var player = root.AddComponent<Player>();
        var counter = root.AddComponent<DistanceCounter>();
        player._movements = follower;
        GameAudio.AddEngineSound(root, follower);

        var body = root.CreateChild("Car");
        var models = body.CreateChild("Models");
        var cars = new GameObject[CarModels.Count];
        var paint = new Material(Color.White, "car paint");
        // Only the model that races is ever shown: it alone carries the rim designs.
        int racing = ReplaySession.CarData.SelectedCarIndex;
        if (racing < 0 || racing >= cars.Length) racing = 0; // the follower reports it and drives car 0
        for (int i = 0; i < cars.Length; i++) cars[i] = CarBody.Create(models.transform, i, paint, rims: i == racing);
        var wreck = body.CreateChild("Wreck");
        wreck.AddComponent<MeshRenderer>().mesh = CarModels.BuildWreck();
        wreck.GetComponent<MeshRenderer>().material = paint;
        wreck.SetActive(false);

        // Wings hinge at the body's shoulders and fold back along its flanks.
        var wingLeft = body.CreateChild("WingLeft", new Vector3(-0.98f, 0.82f, 0.6f));
        wingLeft.transform.localEulerAngles = WingLeftFolded;
        Renderer(wingLeft, CarModels.BuildWing(left: true, Color.Hex(0xE23A2A)), paint);
        var wingRight = body.CreateChild("WingRight", new Vector3(0.98f, 0.82f, 0.6f));
        wingRight.transform.localEulerAngles = WingRightFolded;
        Renderer(wingRight, CarModels.BuildWing(left: false, Color.Hex(0xE23A2A)), paint);
        // Each car opens wings of its own colour.
        var wingLooks = WingMaterials();
        foreach (var wing in new[] { wingLeft, wingRight }) wing.AddComponent<WingsSelection>().WingsMaterials = wingLooks;
        // Ready to be torn off in a wreck; idle until then.
        foreach (var wing in new[] { wingLeft, wingRight }) wing.AddComponent<WingDebris>().enabled = false;
        var leftTrail = Trail(wingLeft.transform, "LeftWingTrail", new Vector3(-CarModels.WingSpan + 0.05f, 0, -CarModels.WingSweep - CarModels.WingTipChord), WingTrailLook);
        var rightTrail = Trail(wingRight.transform, "RightWingTrail", new Vector3(CarModels.WingSpan - 0.05f, 0, -CarModels.WingSweep - CarModels.WingTipChord), WingTrailLook);
        leftTrail.gameObject.SetActive(false);
        rightTrail.gameObject.SetActive(false);

        var back1 = Trail(body.transform, "BackLight1", new Vector3(-0.65f, 0.55f, -2.1f), TailLightLook);
        var back2 = Trail(body.transform, "BackLight2", new Vector3(0.65f, 0.55f, -2.1f), TailLightLook);
        var skid1 = Trail(body.transform, "SkidMark1", new Vector3(-0.75f, 0.03f, -1.35f), SkidMarkLook);
        var skid2 = Trail(body.transform, "SkidMark2", new Vector3(0.75f, 0.03f, -1.35f), SkidMarkLook);

        // Edge sparks scrape off the sill on both sides; drop sparks from under the tail.
        var spark = Effect(body.transform, "Spark", new Vector3(0, 0.1f, -0.4f), ParticlePreset.Sparks, p => p.radius = 1.05f);
        var dropspark = Effect(body.transform, "Dropspark", new Vector3(0, 0.1f, -2f), ParticlePreset.Sparks, p =>
        {
            p.radius = 0.5f;
            p.startColorAlt = new Color(1f, 0.45f, 0.1f);
        });
        var nos = Effect(body.transform, "Nos", new Vector3(0, 0.3f, -2.2f), ParticlePreset.NitroFlame, p => p.radius = 0.35f);
        nos.gameObject.SetActive(false);
        // A landing throws one cloud of dust rather than trailing it all the way.
        var dust = Effect(body.transform, "Dust", new Vector3(0, 0.1f, -1.4f), ParticlePreset.Dust, p =>
        {
            p.playOnAwake = false;
            p.looping = false;
            p.duration = 0.4f;
            p.burstCount = 24;
            p.emissionRate = 30f;
            p.radius = 1.1f;
        });
        var dead = Effect(body.transform, "Dead", new Vector3(0, 0.8f, 0), ParticlePreset.Explosion);

        var lookAt = root.CreateChild("CameraLookAt");
        // Speed lines start well ahead of the car and rush past it and the camera behind.
        var warp = Effect(root.transform, "WarpEffect", new Vector3(0, 2f, 18f), ParticlePreset.SpeedLines, p => p.radius = 6f);
        warp.gameObject.SetActive(false);

        follower.trackPath = path;
        follower.startDistance = slot.startDistance;
        follower.deviation = slot.deviation;
        follower.roadWidth = roadWidth;
        follower.ejectionThresold = settings.ejectionThreshold;
        follower.ejectionForce = settings.ejectionForce;
        follower.backLight1 = back1; follower.backLight2 = back2;
        follower.skidMark1 = skid1; follower.skidMark2 = skid2;
        follower.warpEffect = warp; follower.spark = spark; follower.dropspark = dropspark;
        follower.nos = nos; follower.dust = dust; follower.dead = dead;
        follower.WingLeft = wingLeft; follower.WingRight = wingRight;
        follower.Car = body;
        follower.CameraLookAt = lookAt.transform;
        follower.leftWingTrail = leftTrail.gameObject; follower.RightWingTrail = rightTrail.gameObject;
        follower.distance = counter;
        follower.playerControl = player;
        follower.solidcar = models; follower.brokencar = wreck;
        follower.CarsParent = cars;
        return follower;
    }

    private static Material[] WingMaterials()
    {
        var catalogue = GarageCatalogue.Shared;
        var looks = new Material[CarModels.Count];
        for (int i = 0; i < looks.Length; i++) looks[i] = new Material(catalogue.WingColor(i), $"wings of car {i}");
        return looks;
    }

    private static void Renderer(GameObject g, Mesh mesh, Material material)
    {
        var r = g.AddComponent<MeshRenderer>();
        r.mesh = mesh;
        r.material = material;
    }

    // Time is how long a point lives; Spacing the distance between points (a skid mark lives
    // long and needs fewer of them to fit the trail's fixed storage).
    private sealed record TrailLook(float Time, float Width, Color Start, Color End, TrailAlignment Alignment, bool Additive, float Spacing = 0.2f);

    private static readonly TrailLook WingTrailLook = new(0.6f, 0.09f, Color.White.WithAlpha(0.7f), Color.White.WithAlpha(0f), TrailAlignment.View, true);
    private static readonly TrailLook TailLightLook = new(0.25f, 0.16f, Color.Hex(0xFF2A1A).WithAlpha(0.8f), Color.Hex(0xFF2A1A).WithAlpha(0f), TrailAlignment.View, true);
    private static readonly TrailLook SkidMarkLook = new(6f, 0.3f, Color.Hex(0x101010).WithAlpha(0.75f), Color.Hex(0x101010).WithAlpha(0f), TrailAlignment.Flat, false, 0.5f);

    private static TrailEffect Trail(Transform parent, string name, Vector3 local, TrailLook look)
    {
        var g = new GameObject(name);
        g.transform.SetParent(parent, false);
        g.transform.localPosition = local;
        var t = g.AddComponent<TrailEffect>();
        t.emitting = false;
        t.time = look.Time;
        t.startWidth = look.Width;
        t.endWidth = look.Alignment == TrailAlignment.Flat ? look.Width : 0f;
        t.startColor = look.Start;
        t.endColor = look.End;
        t.alignment = look.Alignment;
        t.additive = look.Additive;
        t.minVertexDistance = look.Spacing;
        return t;
    }

    private static ParticleEffect Effect(Transform parent, string name, Vector3 local, ParticlePreset preset, Action<ParticleEffect> tune = null)
    {
        var g = new GameObject(name);
        g.transform.SetParent(parent, false);
        g.transform.localPosition = local;
        var e = g.AddComponent<ParticleEffect>();
        e.ApplyPreset(preset);
        tune?.Invoke(e);
        return e;
    }
}
