using System.Numerics;
using Wingrush.Engine;
using Wingrush.Game.Core;
using Wingrush.Game.Levels;
using Wingrush.Game.Models;

namespace Wingrush.Game.Race;

/// <summary>
/// Lays out the race's field: the five opponents on grid slots 1 to 5, each a car object with
/// its follower, driver and progress record, the body as its first child holding a random pick
/// of car models, the car's collider, its three bump volumes and its lights and effects; and the
/// same collider and bump volumes on the player's car. Call inside a scene build.
/// </summary>
public static class OpponentBuilder
{
    public const int Opponents = 5;

    /// <summary>The car's own collider in body space: a box around the widest and longest of the models.</summary>
    public static readonly Vector3 ColliderCentre = new(0f, 0.6f, 0f);
    public static readonly Vector3 ColliderSize = new(2.1f, 1.2f, 4.6f);

    // The volumes sit just outside the collider (a car never bumps itself), 0.5 deep, at bumper
    // height: clear of the road unless the car leans hard, which spares the physics testing them
    // against the road's triangles every step.
    private const float Gap = 0.05f, Depth = 0.5f, VolumeHeight = 0.8f;
    public static readonly Vector3 SideVolumeSize = new(Depth, 0.7f, 3.6f);
    public static readonly Vector3 BackVolumeSize = new(1.6f, 0.7f, Depth);
    public static Vector3 VolumeCentre(BumperType type) => type switch
    {
        BumperType.LeftBumper => new(-(ColliderSize.X / 2 + Gap + Depth / 2), VolumeHeight, 0f),
        BumperType.RightBumper => new(ColliderSize.X / 2 + Gap + Depth / 2, VolumeHeight, 0f),
        _ => new(0f, VolumeHeight, -(ColliderSize.Z / 2 + Gap + Depth / 2)),
    };

    // Driver settings of this field.
    public static readonly Vector2 DeviationChangeTimeRange = new(1.5f, 3.5f);
    public const float MarginFromEjection = 0.2f;
    /// <summary>Models under each opponent's selection; the last one is never picked.</summary>
    public const int ModelsPerOpponent = 4;

    /// <summary>
    /// Adds the bump volumes to the player's car and builds the opponents on the grid slots after
    /// the player's (slot 0). Returns the opponents in slot order.
    /// </summary>
    public static AIPathFollower[] Build(PathCreator path, float roadWidth, IReadOnlyList<TrackContent.GridSlot> grid, PathFollower player)
    {
        if (player != null) AddPlayerBumpers(player, roadWidth, grid.Count > 0 ? grid[0].deviation : 0f);
        int count = Math.Min(Opponents, Math.Max(0, grid.Count - 1));
        if (count < Opponents)
            Log.Warning($"The grid has {grid.Count} slots; {count} opponents instead of {Opponents} take the start");
        var field = new AIPathFollower[count];
        var paint = new Material(Color.White, "car paint");
        for (int i = 0; i < count; i++)
            field[i] = BuildOpponent($"Opponent {i + 1}", path, roadWidth, grid[i + 1], player != null ? player.playerControl : null,
                ModelsFor(i), paint);
        return field;
    }

    /// <summary>Model indices for opponent <paramref name="i"/>: spread over the garage, different for every car.</summary>
    public static int[] ModelsFor(int i)
    {
        var m = new int[ModelsPerOpponent];
        for (int k = 0; k < m.Length; k++) m[k] = (2 * i + 1 + 3 * k) % CarModels.Count;
        return m;
    }

    public static AIPathFollower BuildOpponent(string name, PathCreator path, float roadWidth, TrackContent.GridSlot slot,
        Player player, int[] models, Material paint = null)
    {
        paint ??= new Material(Color.White, "car paint");
        var root = new GameObject(name) { tag = Tags.Ai };
        var follower = root.AddComponent<AIPathFollower>();
        var driver = root.AddComponent<AI>();
        root.AddComponent<DistanceCounter>();

        // The body first: the follower takes the first child as the car.
        var body = root.CreateChild("Car");
        var choice = body.CreateChild("Models");
        foreach (int m in models)
        {
            int index = Math.Clamp(m, 0, CarModels.Count - 1);
            var model = choice.CreateChild($"Car {index} {CarModels.Designs[index].Name}");
            var r = model.AddComponent<MeshRenderer>();
            r.mesh = CarBody.Plain(index); // shared: not built, nor uploaded, again for every race
            r.material = paint;
            model.SetActive(false);
        }
        choice.AddComponent<AiCarSelection>();

        var collider = AddCollider(body, Tags.Ai);
        foreach (var type in new[] { BumperType.LeftBumper, BumperType.RightBumper, BumperType.BackBumper })
        {
            var bumper = Volume(body, type, collider).AddComponent<Bumper>();
            bumper.type = type;
            bumper.movementsComponent = follower;
        }

        var red = Color.Hex(0xFF2A1A).WithAlpha(0.8f);
        follower.backLight1 = MakeTrail(body.transform, "BackLight1", new Vector3(-0.65f, 0.55f, -2.25f), red);
        follower.backLight2 = MakeTrail(body.transform, "BackLight2", new Vector3(0.65f, 0.55f, -2.25f), red);
        follower.spark = MakeParticles(body.transform, "Spark", new Vector3(0f, 0.1f, -0.4f), ParticlePreset.Sparks);
        follower.dropspark = MakeParticles(body.transform, "Dropspark", new Vector3(0f, 0.3f, 0f), ParticlePreset.Sparks);
        follower.nos = MakeParticles(body.transform, "Nos", new Vector3(0f, 0.3f, -2.35f), ParticlePreset.NitroFlame);
        follower.nos.gameObject.SetActive(false);
        follower.dust = MakeParticles(body.transform, "Dust", new Vector3(0f, 0.1f, -1.9f), ParticlePreset.Dust);
        // The flame of an ejection bursts out each time it is shown, then burns on.
        var fire = MakeParticles(body.transform, "Fire", new Vector3(0f, 0.8f, 0f), ParticlePreset.Fire);
        var blast = fire.gameObject.CreateChild("Blast").AddComponent<ParticleEffect>();
        blast.ApplyPreset(ParticlePreset.Explosion);
        blast.playOnAwake = true;
        follower.fire = fire;

        follower.trackPath = path;
        follower.startDistance = slot.startDistance;
        follower.deviation = slot.deviation;
        follower.roadWidth = roadWidth;
        StandOnSlotSide(body, slot.deviation, roadWidth);

        driver.player = player;
        driver.deviationChangeTimeRange = DeviationChangeTimeRange;
        driver._marginFromEjection = MarginFromEjection;
        return follower;
    }

    /// <summary>The player's car gets the same collider and volumes, with the player's bump rules.</summary>
    public static void AddPlayerBumpers(PathFollower player, float roadWidth, float slotDeviation)
    {
        var body = player.Car;
        if (body == null)
        {
            Log.Error($"'{player.gameObject.name}' has no body; it gets no collider and no bump volumes");
            return;
        }
        var collider = AddCollider(body, Tags.Player);
        foreach (var type in new[] { BumperType.LeftBumper, BumperType.RightBumper, BumperType.BackBumper })
        {
            var bumper = Volume(body, type, collider).AddComponent<PlayerBumper>();
            bumper.type = type;
            bumper.movementsComponent = player;
        }
        StandOnSlotSide(body, slotDeviation, roadWidth);
    }

    // The first physics step can come before the first frame step poses the cars: until then the
    // bodies stand on their own side of the road, not all on the centre line inside each other.
    private static void StandOnSlotSide(GameObject body, float deviation, float roadWidth) =>
        body.transform.localPosition = new Vector3(deviation * roadWidth * 0.5f, 0f, 0f);

    private static BoxCollider AddCollider(GameObject body, string tag)
    {
        var g = body.CreateChild("Collider");
        g.tag = tag;
        var box = g.AddComponent<BoxCollider>();
        box.center = ColliderCentre;
        box.size = ColliderSize;
        return box;
    }

    // Bump volumes carry no car tag: only the cars' colliders count as bumping into them. They
    // never meet their own car's collider, the road, other volumes, zones or obstacles, so the
    // physics spends no test on those every step.
    private static GameObject Volume(GameObject body, BumperType type, BoxCollider own)
    {
        var g = body.CreateChild(type.ToString(), VolumeCentre(type));
        g.layer = GameLayers.Bumper;
        var box = g.AddComponent<BoxCollider>();
        box.isTrigger = true;
        box.size = type == BumperType.BackBumper ? BackVolumeSize : SideVolumeSize;
        Physics.IgnoreCollision(box, own);
        GameLayers.IgnoreNonCarPairs();
        return g;
    }

    private static ParticleEffect MakeParticles(Transform parent, string name, Vector3 local, ParticlePreset preset)
    {
        var g = new GameObject(name);
        g.transform.SetParent(parent, false);
        g.transform.localPosition = local;
        var fx = g.AddComponent<ParticleEffect>();
        fx.ApplyPreset(preset);
        return fx;
    }

    private static TrailEffect MakeTrail(Transform parent, string name, Vector3 local, Color colour)
    {
        var g = new GameObject(name);
        g.transform.SetParent(parent, false);
        g.transform.localPosition = local;
        var t = g.AddComponent<TrailEffect>();
        t.emitting = false;
        t.time = 0.25f;
        t.startWidth = 0.16f;
        t.endWidth = 0f;
        t.startColor = colour;
        t.endColor = colour.WithAlpha(0f);
        t.minVertexDistance = 0.2f;
        t.additive = true;
        return t;
    }
}
