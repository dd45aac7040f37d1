using System.Numerics;
using Wingrush.Engine;

namespace Wingrush.Game.Tests.Race;

/// <summary>
/// A small race scene: a straight, flat road along +z (y = 0, 10 wide, on the road layer),
/// a manager whose track runs from z = 0 to z = 400, a race camera manager, and the player's
/// car from the level's own car builder.
/// </summary>
internal sealed class RaceFixture : IDisposable
{
    public const float RoadWidth = 10f;
    public const float TrackEnd = 400f;

    public HeadlessHost Host { get; }
    public GameManager Manager { get; private set; }
    public PathCreator Path { get; private set; }
    public CameraManagement Camera { get; private set; }
    public PathFollower Car { get; private set; }
    public GameObject Road { get; private set; }

    public VertexPath Track => Path.path;
    public ShowHideEffect Effect(IParticleEffect e) => (ShowHideEffect)e;

    private RaceFixture(float step) { Host = new HeadlessHost(fixedStep: step); }

    /// <summary>Builds the scene; <paramref name="configure"/> runs on the saved record before the car's first run.</summary>
    public static RaceFixture Create<T>(float step = 1f / 60f, float startDistance = 10f, float deviation = 0f,
        float ejectionThresold = 0.98f, Action<DATA> configure = null) where T : PathFollower, new()
    {
        var f = new RaceFixture(step);
        configure?.Invoke(DataHandler.Instance.inGameData);
        f.Host.World.Scenes.Build(_ =>
        {
            f.Road = FlatRoad(-20f, TrackEnd + 20f, RoadWidth);
            var piece = new GameObject("Piece");
            var wp = piece.AddComponent<WayPoints>();
            foreach (float z in new[] { 0f, 100f, 200f })
                wp.waypoints.Add(piece.CreateChild($"wp {z}", new Vector3(0, 0, z)).transform);
            var finishObject = new GameObject("Finish") { tag = Tags.Finish };
            var finish = finishObject.AddComponent<Finish>();
            finish.finishLineWayPoints = new[] { 300f, TrackEnd }
                .Select(z => finishObject.CreateChild($"fin {z}", new Vector3(0, 0, z)).transform).ToArray();

            f.Path = new GameObject("TrackPath").AddComponent<PathCreator>();
            var cam = new GameObject("Camera");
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
                new TrackContent.CarSettings { ejectionThresold = ejectionThresold, ejectionForce = 6f });
        });
        return f;
    }

    public static RaceFixture Create(float step = 1f / 60f, float startDistance = 10f, float deviation = 0f,
        Action<DATA> configure = null) => Create<PathFollower>(step, startDistance, deviation, 0.98f, configure);

    /// <summary>A flat quad on the road layer from z0 to z1, <paramref name="width"/> wide, at y = 0.</summary>
    public static GameObject FlatRoad(float z0, float z1, float width)
    {
        var b = new MeshBuilder();
        float h = width / 2;
        b.AddQuad(new Vector3(-h, 0, z0), new Vector3(-h, 0, z1), new Vector3(h, 0, z1), new Vector3(h, 0, z0), Vector3.UnitY, Color.Gray);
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

    public void Dispose() => Host.Dispose();
}
