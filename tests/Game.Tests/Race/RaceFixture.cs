using System.Numerics;
using Wingrush.Engine;
using Wingrush.Game.Core;
using Wingrush.Game.Levels;
using Wingrush.Game.Progress;
using Wingrush.Game.Race;

namespace Wingrush.Game.Tests.Race;

/// <summary>
/// A small race scene: a straight, flat road along +z (at <see cref="Height"/>, 10 wide, on the
/// road layer), a manager whose track runs from z = 0 to z = 400, the race camera rig with its
/// manager, and the player's car from the level's own car builder.
/// </summary>
internal sealed class RaceFixture : IDisposable
{
    public const float RoadWidth = 10f;
    public const float TrackEnd = 400f;

    public HeadlessHost Host { get; }
    public float Height { get; private set; }
    public GameManager Manager { get; private set; }
    public PathCreator Path { get; private set; }
    public CameraManagement Camera { get; private set; }
    public VirtualCamera Rig { get; private set; }
    public PathFollower Car { get; private set; }
    public GameObject Road { get; private set; }

    public VertexPath Track => Path.path;
    public Player Steering => Car.playerControl;

    private RaceFixture(float step) { Host = new HeadlessHost(fixedStep: step); }

    /// <summary>Builds the scene; <paramref name="configure"/> runs on the saved record before the car's first run.</summary>
    public static RaceFixture Create<T>(float step = 1f / 60f, float startDistance = 10f, float deviation = 0f,
        float ejectionThresold = 0.98f, Action<DATA> configure = null, float height = 0f) where T : PathFollower, new()
    {
        var f = new RaceFixture(step) { Height = height };
        configure?.Invoke(DataHandler.Instance.inGameData);
        f.Host.World.Scenes.Build(_ =>
        {
            f.Road = FlatRoad(-20f, TrackEnd + 20f, RoadWidth, height);
            var piece = new GameObject("Piece");
            var wp = piece.AddComponent<WayPoints>();
            foreach (float z in new[] { 0f, 100f, 200f })
                wp.waypoints.Add(piece.CreateChild($"wp {z}", new Vector3(0, height, z)).transform);
            var finishObject = new GameObject("Finish") { tag = Tags.Finish };
            var finish = finishObject.AddComponent<Finish>();
            finish.finishLineWayPoints = new[] { 300f, TrackEnd }
                .Select(z => finishObject.CreateChild($"fin {z}", new Vector3(0, height, z)).transform).ToArray();

            f.Path = new GameObject("TrackPath").AddComponent<PathCreator>();
            var cam = new GameObject("Camera");
            cam.AddComponent<Camera>();
            f.Rig = cam.AddComponent<VirtualCamera>();
            f.Camera = cam.AddComponent<CameraManagement>();
            var blur = cam.AddComponent<MotionBlur>();
            f.Manager = new GameObject("GameManager").AddComponent<GameManager>();
            f.Manager.Paths = new List<GameObject> { piece };
            f.Manager.finish = finish;
            f.Manager.path = f.Path;
            f.Manager.cameraManagement = f.Camera;
            f.Manager.motionBlur = blur;

            f.Car = PlayerCarBuilder.Build<T>("PlayerCar", f.Path, RoadWidth,
                new TrackContent.GridSlot { startDistance = startDistance, deviation = deviation },
                new TrackContent.CarSettings { ejectionThreshold = ejectionThresold, ejectionForce = 6f });
            f.Rig.Follow = f.Car.transform;
            f.Rig.LookAt = f.Car.CameraLookAt;
            f.Rig.FollowOffset = new Vector3(0, 7, -10);
            f.Rig.YawDamping = 1.5f;
            f.Rig.FarClip = 250f;
        });
        return f;
    }

    public static RaceFixture Create(float step = 1f / 60f, float startDistance = 10f, float deviation = 0f,
        Action<DATA> configure = null, float height = 0f, float ejectionThresold = 0.98f) =>
        Create<PathFollower>(step, startDistance, deviation, ejectionThresold, configure, height);

    /// <summary>A flat quad on the road layer from z0 to z1, <paramref name="width"/> wide, at height <paramref name="y"/>.</summary>
    public static GameObject FlatRoad(float z0, float z1, float width, float y = 0f)
    {
        var b = new MeshBuilder();
        float h = width / 2;
        b.AddQuad(new Vector3(-h, y, z0), new Vector3(-h, y, z1), new Vector3(h, y, z1), new Vector3(h, y, z0), Vector3.UnitY, Color.Gray);
        var road = new GameObject("Road") { layer = GameLayers.Road };
        road.AddComponent<MeshCollider>().sharedMesh = b.ToMesh("flat road");
        return road;
    }

    /// <summary>Presses and releases the pointer in the next frame, which starts the car.</summary>
    public void Press()
    {
        Host.Input.PointerPress(540, 600);
        Host.Step();
        Host.Input.PointerRelease(540, 600);
    }

    /// <summary>
    /// Starts the car without its steering, for checks of the follower alone: the steering
    /// would otherwise pull the deviation to its own target every frame.
    /// </summary>
    public void StartWithoutSteering()
    {
        Steering.enabled = false;
        Car.isStart = true;
        Host.Step();
    }

    public void Dispose() => Host.Dispose();
}
