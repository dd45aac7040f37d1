using System.Numerics;
using Wingrush.Engine;
using Wingrush.Game.Core;
using Wingrush.Game.Levels;
using Wingrush.Game.Models;

namespace Wingrush.Game.Race;

/// <summary>
/// Lays out what a level's race rules act through: the finish volume with its celebration, the
/// ranking with a place label above every car, the ramps, loose obstacles and no-fly zones of the
/// track file, and the ground's collision surface under the whole play area.
/// Call inside a scene build, after the cars.
/// </summary>
public static class RaceRulesBuilder
{
    /// <summary>The finish volume: across the road and its margins, tall enough to catch a car flying over the line.</summary>
    public static readonly Vector3 FinishVolumeSize = new(24f, 60f, 3f);
    /// <summary>How far below the ground's surface its collision box reaches: no fall crosses it in a step.</summary>
    public const float GroundDepth = 60f;
    /// <summary>The ground reaches this far beyond the track on every side, as its drawn surface does.</summary>
    public const float GroundMargin = 900f;
    public const float NoFlySegment = 10f;
    public const float LabelHeight = 2.7f;

    public sealed class Built
    {
        public RaceManager Ranking;
        public Ground Ground;
        public readonly List<PlayerJump> Ramps = new();
        public readonly List<ObstacleControl> Obstacles = new();
        public readonly List<NoFlyManager> NoFlyZones = new();
    }

    public static Built Build(TrackContent content, VertexPath centre, Finish finish, float finishLineDistance,
        PathFollower player, IReadOnlyList<AIPathFollower> opponents, GameObject groundObject, float groundY)
    {
        var built = new Built();
        float width = content.roadWidth;
        if (finish != null) FinishVolume(finish, centre, finishLineDistance);
        built.Ranking = Ranking(player, opponents);
        if (finish != null) finish.raceManager = built.Ranking;

        GameLayers.IgnoreNonCarPairs();
        var hazards = content.hazards ?? new TrackContent.HazardSettings();
        var parent = new GameObject("Hazards").transform;
        float end = centre.Length;
        for (int i = 0; i < hazards.ramps.Count; i++)
            built.Ramps.Add(Ramp(parent, $"Ramp {i + 1}", hazards.ramps[i], centre, finishLineDistance, width));
        for (int i = 0; i < hazards.obstacles.Count; i++)
            built.Obstacles.Add(Obstacle(parent, $"Obstacle {i + 1}", hazards.obstacles[i], centre, finishLineDistance, width));
        for (int i = 0; i < hazards.noFlyZones.Count; i++)
            built.NoFlyZones.Add(NoFlyZone(parent, $"NoFlyZone {i + 1}", hazards.noFlyZones[i], centre, finishLineDistance, width));
        built.Ground = GroundSurface(groundObject, centre, groundY);
        return built;
    }

    // The volume sits on the line across the track (the finish object stands there, turned along
    // it); the celebration bursts from the banner.
    private static void FinishVolume(Finish finish, VertexPath centre, float distance)
    {
        // The finish line hears its own volume: the box is on its object.
        finish.gameObject.layer = GameLayers.Zone;
        GameLayers.IgnoreNonCarPairs();
        var box = finish.gameObject.AddComponent<BoxCollider>();
        box.isTrigger = true;
        box.center = new Vector3(0f, FinishVolumeSize.Y / 2 - 10f, 0f);
        box.size = FinishVolumeSize;

        var f = RoadMesh.FrameAt(centre, distance);
        var confetti = new GameObject("FinishParticle");
        confetti.transform.SetParent(finish.transform, false);
        confetti.transform.position = f.Point + Vector3.UnitY * 7f;
        var fx = confetti.AddComponent<ParticleEffect>();
        fx.ApplyPreset(ParticlePreset.Confetti);
        fx.playOnAwake = false;
        finish.finishParticle = fx;
    }

    /// <summary>The ranking over the six cars, the player's first, and the label above each car that shows its place.</summary>
    public static RaceManager Ranking(PathFollower player, IReadOnlyList<AIPathFollower> opponents)
    {
        var counters = new List<DistanceCounter>();
        if (player != null) counters.Add(Labelled(player.GetComponent<DistanceCounter>(), player.Car, true));
        // Built before the cars' creation runs: their bodies are their first children.
        foreach (var o in opponents)
            counters.Add(Labelled(o.GetComponent<DistanceCounter>(), o.transform.childCount > 0 ? o.transform.GetChild(0).gameObject : null, false));
        var g = new GameObject("RaceManager");
        var ranking = g.AddComponent<RaceManager>();
        ranking.allDistance = counters.Where(c => c != null).ToArray();
        return ranking;
    }

    private static DistanceCounter Labelled(DistanceCounter counter, GameObject body, bool isPlayer)
    {
        if (counter == null || body == null) return counter;
        var label = UI.CreateLabel3D(body.transform, "PlaceLabel", "", new Vector3(0f, LabelHeight, 0f), 0.9f,
            isPlayer ? Color.Hex(0xFFD23F) : Color.White);
        label.bold = true;
        label.outlineColor = new Color(0.05f, 0.05f, 0.08f, 0.9f);
        label.minPixelSize = 18f;
        label.maxPixelSize = 64f;
        counter.text = label;
        return counter;
    }

    public static PlayerJump Ramp(Transform parent, string name, TrackContent.Ramp r, VertexPath centre, float finishLine, float roadWidth)
    {
        var g = Place(parent, name, centre, r.At(finishLine), r.deviation, roadWidth, 0.01f);
        var mesh = g.AddComponent<MeshRenderer>();
        mesh.mesh = HazardMeshes.Ramp(r.width, r.length, r.height);
        mesh.material = new Material(Color.White, "ramp");
        g.layer = GameLayers.Zone;
        var box = g.AddComponent<BoxCollider>();
        box.isTrigger = true;
        // From the foot up past the lip, so the car is launched as it reaches the ramp.
        box.center = new Vector3(0f, 1.5f, r.length / 2);
        box.size = new Vector3(r.width, 3f, r.length);
        var jump = g.AddComponent<PlayerJump>();
        jump.canPlayerJump = r.canPlayerJump;
        jump.canAiJump = r.canAiJump;
        return jump;
    }

    public static ObstacleControl Obstacle(Transform parent, string name, TrackContent.Obstacle o, VertexPath centre, float finishLine, float roadWidth)
    {
        var kind = HazardMeshes.ParseKind(o.kind);
        var size = HazardMeshes.ObstacleSize(kind);
        // Standing on the road, held still until a car knocks it.
        var g = Place(parent, name, centre, o.At(finishLine), o.deviation, roadWidth, 0.01f);
        var look = g.CreateChild("Look", new Vector3(0f, -size.Y / 2, 0f));
        g.transform.position += g.transform.up * (size.Y / 2);
        var mesh = look.AddComponent<MeshRenderer>();
        mesh.mesh = HazardMeshes.Obstacle(kind);
        mesh.material = new Material(Color.White, "obstacle");
        g.layer = GameLayers.Obstacle;
        g.AddComponent<BoxCollider>().size = size;
        var body = g.AddComponent<Rigidbody>();
        body.mass = o.mass;
        body.isKinematic = true;
        return g.AddComponent<ObstacleControl>();
    }

    // A zone along the road is a row of volumes on one still body, so the zone hears them all as one;
    // posts at both edges mark where it starts, runs and ends.
    public static NoFlyManager NoFlyZone(Transform parent, string name, TrackContent.NoFlyZone z, VertexPath centre, float finishLine, float roadWidth)
    {
        var g = new GameObject(name);
        g.transform.SetParent(parent, false);
        var body = g.AddComponent<Rigidbody>();
        body.isKinematic = true;
        body.useGravity = false;
        var zone = g.AddComponent<NoFlyManager>();
        float from = Math.Clamp(z.At(finishLine), 0f, centre.Length);
        float to = Math.Clamp(from + z.length, from, centre.Length);
        int segments = Math.Max(1, (int)MathF.Ceiling((to - from) / NoFlySegment));
        float step = (to - from) / segments;
        var post = HazardMeshes.NoFlyPost();
        var postMaterial = new Material(Color.White, "no-fly post");
        for (int i = 0; i < segments; i++)
        {
            var seg = Place(g.transform, $"Volume {i + 1}", centre, from + step * (i + 0.5f), 0f, roadWidth, 0f);
            seg.layer = GameLayers.Zone;
            var box = seg.AddComponent<BoxCollider>();
            box.isTrigger = true;
            // A little longer than its share, so a car between two volumes is inside both.
            box.center = new Vector3(0f, 4f, 0f);
            box.size = new Vector3(roadWidth + 6f, 12f, step + 1f);
        }
        for (int i = 0; i <= segments; i++)
            foreach (float side in new[] { -1.08f, 1.08f })
            {
                var p = Place(g.transform, "Post", centre, from + step * i, side, roadWidth, 0f);
                var r = p.AddComponent<MeshRenderer>();
                r.mesh = post;
                r.material = postMaterial;
            }
        return zone;
    }

    /// <summary>
    /// The ground's collision: a thick box whose top is the ground's surface, under the whole play
    /// area. It carries a still body so the cars' colliders, which have none, report touching it.
    /// </summary>
    public static Ground GroundSurface(GameObject ground, VertexPath centre, float groundY)
    {
        var min = new Vector3(float.MaxValue); var max = new Vector3(float.MinValue);
        foreach (var p in centre.Points) { min = Vector3.Min(min, p); max = Vector3.Max(max, p); }
        ground.layer = GameLayers.Ground;
        var box = ground.AddComponent<BoxCollider>();
        box.center = new Vector3((min.X + max.X) / 2, groundY - GroundDepth / 2, (min.Z + max.Z) / 2);
        box.size = new Vector3(max.X - min.X + 2 * GroundMargin, GroundDepth, max.Z - min.Z + 2 * GroundMargin);
        var body = ground.AddComponent<Rigidbody>();
        body.isKinematic = true;
        body.useGravity = false;
        return ground.AddComponent<Ground>();
    }

    // An object on the road at a distance and deviation, turned along the road (its pitch too).
    private static GameObject Place(Transform parent, string name, VertexPath centre, float distance, float deviation, float roadWidth, float lift)
    {
        var f = RoadMesh.FrameAt(centre, Math.Clamp(distance, 0f, centre.Length));
        var g = new GameObject(name);
        g.transform.SetParent(parent, false);
        var up = Vector3.Normalize(Vector3.Cross(f.Forward, f.Right));
        g.transform.position = f.Point + f.Right * (deviation * roadWidth / 2) + up * lift;
        g.transform.rotation = MathX.LookRotation(f.Forward, up);
        return g;
    }

    /// <summary>A turn about the vertical only, facing along <paramref name="forward"/>.</summary>
    public static Quaternion Yaw(Vector3 forward) =>
        MathX.Euler(0f, MathF.Atan2(forward.X, forward.Z) * MathX.Rad2Deg, 0f);
}
