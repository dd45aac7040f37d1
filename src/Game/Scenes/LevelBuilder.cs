using System.Numerics;
using Wingrush.Engine;
using Wingrush.Game.Core;
using Wingrush.Game.Levels;
using Wingrush.Game.Models;
using Wingrush.Game.Race;
using Timer = Wingrush.Game.Race.Timer; // the start countdown, not the implicit System.Threading.Timer

namespace Wingrush.Game.Scenes;

/// <summary>What a level build made, for the level's own code and for tests.</summary>
public sealed class LevelLayout
{
    public TrackContent Content;
    public GameManager Manager;
    public PathFollower Player;
    public AIPathFollower[] Opponents = Array.Empty<AIPathFollower>();
    public CameraManagement CameraManagement;
    public Camera Camera;
    public VirtualCamera VirtualCamera;
    public Canvas RaceCanvas;
    public Timer Countdown;
    public GameObject Road;
    public GameObject Ground;
    public Finish Finish;
    /// <summary>The ranking, the hazards and the ground's collision.</summary>
    public RaceRulesBuilder.Built Rules;
    /// <summary>The centre line the road was laid along (the same curve the manager builds).</summary>
    public VertexPath Path;
    public float GroundHeight;
    public RaceUi Ui;
    /// <summary>The level's best run racing along, or null (none, switched off, or a replay being watched).</summary>
    public Replays.GhostCar Ghost;
}

/// <summary>
/// Lays out a race scene from its track content: the look (fog, sky, light), the road with its
/// collision surface, the ground and scenery, the track pieces and finish line the manager reads,
/// the manager itself, the player's car on grid slot 0, and the race camera.
/// </summary>
public static class LevelBuilder
{
    /// <param name="levelNumber">The level this scene plays (1 shows the sliding-hand tutorial); 0 when it is no level of the cycle.</param>
    public static LevelLayout Build(TrackContent content, int levelNumber = 0)
    {
        var level = new LevelLayout { Content = content };
        ApplyLook(content);

        var anchors = content.ControlPoints();
        var centre = new VertexPath(new BezierPath(anchors, isClosed: false, BezierPath.DefaultAutoHandleFactor));
        level.Path = centre;
        float width = content.roadWidth;

        // Road: drawn slab, collision surface on the road layer, pillars where it runs high.
        float lowest = float.MaxValue;
        foreach (var p in centre.Points) lowest = MathF.Min(lowest, p.Y);
        float groundY = content.ground.height;
        if (groundY > lowest - RoadMesh.SlabDepth - 0.5f)
        {
            float lowered = lowest - RoadMesh.SlabDepth - 2f;
            Log.Warning($"Ground height {groundY} is not below the road (lowest point {lowest:0.##}); using {lowered:0.##}");
            groundY = lowered;
        }
        level.GroundHeight = groundY;

        var rc = content.road;
        var style = new RoadMesh.Style(
            TrackContent.ParseColor(rc.asphalt, Color.Hex(0x3A3D42)), TrackContent.ParseColor(rc.line, Color.Hex(0xEDEDED)),
            TrackContent.ParseColor(rc.kerbA, Color.Hex(0xD0312D)), TrackContent.ParseColor(rc.kerbB, Color.Hex(0xF2F2F2)),
            TrackContent.ParseColor(rc.side, Color.Hex(0x6C6257)));
        float finishLine = centre.GetClosestDistanceAlongPath(TrackContent.V(content.finishLine[0]));
        var road = new GameObject("Road") { layer = GameLayers.Road };
        var roadRenderer = road.AddComponent<MeshRenderer>();
        roadRenderer.mesh = RoadMesh.BuildSurface(centre, width, style, new[] { content.startLineDistance, finishLine });
        roadRenderer.material = new Material(Color.White, "road");
        road.AddComponent<MeshCollider>().sharedMesh = RoadMesh.BuildCollision(centre, width);
        level.Road = road;

        var supports = new GameObject("RoadSupports");
        var supportRenderer = supports.AddComponent<MeshRenderer>();
        supportRenderer.mesh = RoadMesh.BuildSupports(centre, width, groundY, TrackContent.ParseColor(rc.support, Color.Hex(0x8C8B86)));
        supportRenderer.material = new Material(Color.White, "concrete");

        // Ground and scenery (not on the road layer: the cars' probes must not find them).
        var (min, max) = Bounds(centre);
        var ground = new GameObject("Ground");
        var groundRenderer = ground.AddComponent<MeshRenderer>();
        var groundColour = TrackContent.ParseColor(content.ground.color, Color.Hex(0x6E9444));
        groundRenderer.mesh = Scenery.BuildGround(min, max, groundY, groundColour,
            TrackContent.TryParseColor(content.ground.accent, out var accent) ? accent : null);
        groundRenderer.material = new Material(Color.White, "ground");
        groundRenderer.castShadow = false;
        level.Ground = ground;
        var scenery = new GameObject("Scenery");
        Scenery.Build(scenery.transform, Scenery.Place(content.scenery, centre, width, groundY, content.road.lampSpacing));
        TrackDressing.Build(content, centre, groundY);

        // Track pieces with their waypoints, then the finish line.
        var track = new GameObject("Track");
        var pieces = new List<GameObject>();
        for (int i = 0; i < content.pieces.Count; i++)
        {
            var pc = content.pieces[i];
            var piece = new GameObject(string.IsNullOrEmpty(pc.name) ? $"Piece {i + 1}" : pc.name);
            piece.transform.SetParent(track.transform, false);
            var wp = piece.AddComponent<WayPoints>();
            if (pc.waypoints.Count > 0) piece.transform.position = TrackContent.V(pc.waypoints[0]);
            for (int k = 0; k < pc.waypoints.Count; k++)
                wp.waypoints.Add(Point(piece.transform, $"WayPoint {k}", TrackContent.V(pc.waypoints[k]), centre));
            pieces.Add(piece);
        }
        var finishObject = new GameObject("Finish") { tag = Tags.Finish };
        finishObject.transform.position = TrackContent.V(content.finishLine[0]);
        // Turned along the track, so its volume lies across it.
        finishObject.transform.rotation = RaceRulesBuilder.Yaw(RoadMesh.FrameAt(centre, finishLine).Forward);
        var finish = finishObject.AddComponent<Finish>();
        finish.finishLineWayPoints = content.finishLine
            .Select((p, k) => Point(finishObject.transform, $"FinishWayPoint {k}", TrackContent.V(p), centre)).ToArray();
        finish.finishLineFinishPositions = content.finishPositions
            .Select((p, k) => Point(finishObject.transform, $"FinishSlot {k + 1}", TrackContent.V(p), centre)).ToArray();
        TrackDressing.FinishArch(finishObject.transform, centre, finishLine, width, content);
        level.Finish = finish;

        // The manager, with the path object every car runs on.
        var pathObject = new GameObject("TrackPath");
        var pathCreator = pathObject.AddComponent<PathCreator>();
        var managerObject = new GameObject("GameManager");
        var manager = managerObject.AddComponent<GameManager>();
        manager.Paths = pieces;
        manager.finish = finish;
        manager.path = pathCreator;
        level.Manager = manager;

        // The player's car takes grid slot 0; the other five slots are the opponents'.
        var car = PlayerCarBuilder.Build<PathFollower>("PlayerCar", pathCreator, width, content.grid[0], content.playerCar);
        level.Player = car;
        // The five opponents on the other slots, and the bump volumes on all six cars.
        level.Opponents = OpponentBuilder.Build(pathCreator, width, content.grid, car);
        level.Rules = RaceRulesBuilder.Build(content, centre, finish, finishLine, car, level.Opponents, ground, groundY);

        BuildCamera(level, content, car, centre);
        level.Countdown = BuildCountdown();
        level.RaceCanvas = level.Countdown.GetComponent<Canvas>();
        level.Ui = RaceUiBuilder.Build(handTutorial: levelNumber == 1);

        // The best run's ghost (after the cars: it is placed after them every frame), or a replay's controls.
        Replays.ReplayViewer.LevelBuilt(World.Current, level, levelNumber);

        Log.Info($"Level '{content.name}' built: {pieces.Count} pieces, {anchors.Count} waypoints, track {centre.Length:0} m");
        return level;
    }

    // The race camera: a rig following the car and aiming at its look-at point, driving the
    // camera on its object at the end of every frame, with the managers of its moves and blur.
    private static void BuildCamera(LevelLayout level, TrackContent content, PathFollower car, VertexPath centre)
    {
        var camObject = new GameObject("Main Camera") { tag = Tags.MainCamera };
        var cam = camObject.AddComponent<Camera>();
        cam.backgroundColor = TrackContent.ParseColor(content.sky.horizon, cam.backgroundColor);
        var rig = camObject.AddComponent<VirtualCamera>();
        rig.Follow = car.transform;
        rig.LookAt = car.CameraLookAt;
        rig.FollowOffset = TrackContent.V(content.camera.followOffset);
        rig.YawDamping = content.camera.yawDamping;
        rig.FarClip = content.camera.farClip;
        rig.FieldOfView = content.camera.fieldOfView;
        // The car's body, not the centre line it runs on, is what must stay in the picture.
        rig.GetComposer().Target = car.Car.transform;
        rig.GetComposer().SoftZone = content.camera.softZone;
        cam.fieldOfView = rig.FieldOfView;
        cam.farClipPlane = rig.FarClip;
        var blur = camObject.AddComponent<MotionBlur>();
        blur.keepClear = car.Car.transform; // the streaks rush past the car, never across it
        var management = camObject.AddComponent<CameraManagement>();
        // Until the rig's first update places it, stand behind the grid slot.
        var slotFrame = RoadMesh.FrameAt(centre, content.grid[0].startDistance);
        camObject.transform.position = slotFrame.Point + slotFrame.Forward * rig.FollowOffset.Z + Vector3.UnitY * rig.FollowOffset.Y;
        camObject.transform.LookAt(slotFrame.Point);
        level.Manager.cameraManagement = management;
        level.Manager.motionBlur = blur;
        level.Camera = cam;
        level.VirtualCamera = rig;
        level.CameraManagement = management;
    }

    /// <summary>The race's own canvas with the start countdown, big and centred over the race view.</summary>
    public static Timer BuildCountdown()
    {
        var canvas = UI.CreateCanvas("RaceCanvas", sortingOrder: 5);
        var timer = canvas.gameObject.AddComponent<Timer>();
        var backdrop = UI.CreateImage(canvas.transform, "CountdownBackdrop", new Color(0.05f, 0.06f, 0.1f, 0.55f), Sprite.RoundedRect(60f));
        backdrop.rectTransform.SetPoint(new Vector2(0.5f, 0.5f), new Vector2(0, 520), new Vector2(620, 400));
        backdrop.raycastTarget = false;
        var label = UI.CreateText(canvas.transform, "Countdown", "3", 300, Color.White);
        label.rectTransform.SetPoint(new Vector2(0.5f, 0.5f), new Vector2(0, 520), new Vector2(1000, 400));
        label.bold = true;
        label.horizontalOverflow = HorizontalWrapMode.Overflow;
        timer.counter = label;
        timer.bg = backdrop.gameObject;
        // Hidden until the first press; above the car so the count never covers it.
        label.gameObject.SetActive(false);
        backdrop.gameObject.SetActive(false);
        return timer;
    }

    private static void ApplyLook(TrackContent c)
    {
        var r = World.Current.Render;
        r.fog = false; // the manager switches it on when it becomes active
        r.fogColor = TrackContent.ParseColor(c.fog.color, r.fogColor);
        r.fogStartDistance = c.fog.start;
        r.fogEndDistance = c.fog.end;
        r.skyTop = TrackContent.ParseColor(c.sky.top, r.skyTop);
        r.skyHorizon = TrackContent.ParseColor(c.sky.horizon, r.skyHorizon);
        r.sunColor = TrackContent.ParseColor(c.sky.sun, r.sunColor);
        r.ambientLight = TrackContent.ParseColor(c.sky.ambient, r.ambientLight);
        r.groundColor = TrackContent.ParseColor(c.ground.color, r.groundColor);
        r.sunDirection = TrackDressing.SunDirection(c.sky.sunElevation, c.sky.sunAzimuth);
    }

    // A scene point at a world position, facing along the track there.
    private static Transform Point(Transform parent, string name, Vector3 world, VertexPath centre)
    {
        var g = new GameObject(name);
        g.transform.SetParent(parent, false);
        g.transform.position = world;
        var dir = centre.GetDirectionAtDistance(centre.GetClosestDistanceAlongPath(world), EndOfPathInstruction.Stop);
        g.transform.rotation = MathX.LookRotation(dir, Vector3.UnitY);
        return g.transform;
    }

    private static (Vector3 min, Vector3 max) Bounds(VertexPath path)
    {
        var min = new Vector3(float.MaxValue); var max = new Vector3(float.MinValue);
        foreach (var p in path.Points) { min = Vector3.Min(min, p); max = Vector3.Max(max, p); }
        return (min, max);
    }
}
