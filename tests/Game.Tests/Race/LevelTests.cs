/*
 * Builds the first level from its content file in a headless world and checks that its road,
 * finish line, camera, countdown and player's car are wired and placed as the race needs. The
 * scene tests take a fresh host and level from a shared helper and dispose of the host themselves.
 * The mesh tests need no scene and inspect generated vertices and triangles directly. The menu
 * test takes the long way: the consent file is written before the game is created, each scene must
 * become active in turn, and only then does a press start the car.
 */
using System.Numerics;
using Wingrush.Engine;
using Wingrush.Game.Core;
using Wingrush.Game.Levels;
using Wingrush.Game.Menu;
using Wingrush.Game.Models;
using Wingrush.Game.Platform;
using Wingrush.Game.Race;
using Wingrush.Game.Scenes;
using Timer = Wingrush.Game.Race.Timer; // the start countdown, not the implicit System.Threading.Timer

namespace Wingrush.Game.Tests.Race;

public class LevelTests
{
    /// <summary>
    /// The level is captured from inside the scene callback, so it is only set because the build
    /// runs that callback before returning. The host comes back undisposed, and the caller has to
    /// take ownership of it.
    /// </summary>
    private static (HeadlessHost host, LevelLayout level) BuildLevel1()
    {
        var host = new HeadlessHost();
        LevelLayout level = null;
        host.World.Scenes.Build(_ => level = LevelBuilder.Build(TrackContent.Load(TrackContent.PathFor("level01.json"))));
        return (host, level);
    }

    [Fact]
    public void The_road_is_found_under_every_lane_of_the_whole_track_and_nowhere_beyond_its_edges()
    {
        var (host, level) = BuildLevel1();
        // A using declaration cannot wrap a value taken from a deconstructed tuple, so this second
        // name is what disposes of the host at the end of the test.
        using var owner = host;
        var path = level.Manager.path.path;
        float half = level.Content.roadWidth / 2;
        for (float d = 0; d < path.Length; d += 3.3f)
        {
            var p = path.GetPointAtDistance(d, EndOfPathInstruction.Stop);
            var e = MathX.ToEuler(path.GetRotationAtDistance(d, EndOfPathInstruction.Stop));
            // Sideways is taken from the path's heading and climb with the roll set to zero. A
            // rolled vector would tilt the sample points up or down and spoil the height check
            // against the path.
            var right = MathX.Right(MathX.Euler(e.X, e.Y, 0));
            foreach (float dev in new[] { -0.99f, -0.5f, 0f, 0.5f, 0.99f })
            {
                // A deviation runs from -1 at the left edge to 1 at the right, so it is scaled by
                // half the width. The ray starts 1 above the path and reaches 5 down, leaving 4
                // below the path to find a surface.
                bool hit = Physics.Raycast(p + Vector3.UnitY + right * (dev * half), -Vector3.UnitY, out var h, 5f, GameLayers.RoadMask);
                Assert.True(hit, $"no road at {d:0.0} m, deviation {dev}");
                Assert.True(MathF.Abs(h.point.Y - p.Y) < 0.05f, $"road at {h.point.Y} under a path at {p.Y} ({d:0.0} m)");
                Assert.True(h.normal.Y > 0.9f);
            }
            // Just outside the edges, 8 % of the half width further out, the same ray must miss.
            // On a road 10 wide that is 0.4 past the edge.
            foreach (float dev in new[] { -1.08f, 1.08f })
                Assert.False(Physics.Raycast(p + Vector3.UnitY + right * (dev * half), -Vector3.UnitY, out _, 5f, GameLayers.RoadMask),
                    $"road found beyond the edge at {d:0.0} m");
        }
        Assert.Equal(GameLayers.Road, level.Road.layer);
        Assert.NotNull(level.Road.GetComponent<MeshCollider>());
        // If the ground shared the road's layer, the rays beyond the edges would hit it and a car
        // off the road could find something to land on.
        Assert.NotEqual(GameLayers.Road, level.Ground.layer);
        Assert.Equal(level.Content.roadWidth, level.Player.roadWidth);
    }

    [Fact]
    public void The_scene_holds_the_manager_the_finish_line_the_camera_and_the_players_car_as_the_race_expects()
    {
        var (host, level) = BuildLevel1();
        using var owner = host;
        // One frame is run first, so the checks below see the scene as the race finds it and not
        // merely as it was built.
        host.Step();
        var m = level.Manager;
        Assert.Same(m, GameManager.Instance);
        Assert.Equal(level.Content.pieces.Count, m.Paths.Count);
        Assert.Equal(level.Content.ControlPoints().Count, m.mainControlPoints.Count);
        Assert.Equal(level.Path.Length, m.path.path.Length, 0.01);
        Assert.Equal(Tags.Finish, level.Finish.tag);
        Assert.Equal(level.Content.finishLine.Count, level.Finish.finishLineWayPoints.Length);
        Assert.Equal(6, level.Finish.finishLineFinishPositions.Length);
        Assert.True(host.World.Render.fog);

        Assert.Same(level.Camera, Camera.main);
        Assert.Equal(Tags.MainCamera, level.Camera.tag);
        Assert.Same(m.motionBlur, level.Camera.GetComponent<MotionBlur>());
        Assert.True(m.motionBlur.enabled);
        Assert.Same(m.cameraManagement, level.CameraManagement);
        Assert.Same(level.VirtualCamera, level.CameraManagement.virtualCamera);
        Assert.Same(level.Player.transform, level.VirtualCamera.Follow);
        Assert.Same(level.Player.CameraLookAt, level.VirtualCamera.LookAt);
        // The countdown waits, hidden, for the first press.
        Assert.Same(level.Countdown, host.World.Scenes.FindFirst<Timer>());
        // The two flags are joined with "or" under a False, so both the counter and its background
        // have to be hidden.
        Assert.False(level.Countdown.counter.gameObject.activeInHierarchy || level.Countdown.bg.activeInHierarchy);
        Assert.NotNull(level.Player._carEngineSound);

        var car = level.Player;
        Assert.Equal(Tags.Player, car.tag);
        Assert.Same(car.transform.GetChild(0).gameObject, car.Car);
        Assert.Equal("Car", car.Car.name);
        Assert.NotNull(car.GetComponent<Player>());
        Assert.Same(car.GetComponent<DistanceCounter>(), car.distance);
        Assert.Same(car.transform, car.CameraLookAt.parent);
        Assert.Same(car, car.playerControl._movements);
        Assert.Equal(CarModels.Count, car.CarsParent.Length);
        // The wings are mirror images, a quarter turn to either side. The comparer absorbs the
        // rounding left by turning a rotation back into angles.
        Assert.Equal(new Vector3(0, 270, 0), car.WingLeft.transform.localEulerAngles, new Vec3Near(0.01f));
        Assert.Equal(new Vector3(0, 90, 0), car.WingRight.transform.localEulerAngles, new Vec3Near(0.01f));
        Assert.False(car.leftWingTrail.activeSelf || car.RightWingTrail.activeSelf);
        Assert.False(car.warpEffect.gameObject.activeSelf);
        Assert.False(car.nos.gameObject.activeSelf);
        Assert.False(car.brokencar.activeSelf);
        // Below the steering's own limit of 0.98, or drifting to the edge could never launch the car.
        Assert.InRange(car.ejectionThresold, 0.9f, 0.979f);
        Assert.Equal(6f, car.ejectionForce);
        foreach (var e in new[] { car.spark, car.dropspark, car.dust, car.dead }) Assert.False(e.isPlaying);
        // Nothing of the car is on the road layer: its own probes must never find it.
        foreach (var r in car.gameObject.GetComponentsInChildren<MeshRenderer>(includeInactive: true))
            Assert.NotEqual(GameLayers.Road, r.gameObject.layer);
    }

    [Fact]
    public void The_twelve_cars_look_different_from_one_another()
    {
        var looks = new List<string>();
        for (int i = 0; i < CarModels.Count; i++)
        {
            var mesh = CarModels.Build(i);
            var (min, max) = mesh.Bounds();
            Assert.InRange(min.Y, -0.001f, 0.001f);            // the tyres stand on y = 0
            Assert.True(max.Z - min.Z > 3f && max.X - min.X > 1.5f, $"car {i} is {max - min}");
            // Most-used colour and proportions together make a car's silhouette and paint.
            var paint = mesh.colors.GroupBy(c => c).OrderByDescending(g => g.Count()).First().Key;
            // Sizes are rounded to a tenth and the vertex count is divided by 100 as an integer,
            // so 1234 vertices count as 12. Cars that differ by less than this in every part give
            // the same text and fail the distinct count.
            looks.Add($"{paint} {max.X - min.X:0.0} {max.Y - min.Y:0.0} {max.Z - min.Z:0.0} {mesh.vertices.Length / 100}");
        }
        Assert.Equal(CarModels.Count, looks.Distinct().Count());
        Assert.Equal(CarModels.Count, CarModels.Designs.Select(d => d.Paint).Distinct().Count());
    }

    [Fact]
    public void Generated_faces_point_outwards()
    {
        var b = new MeshBuilder();
        b.AddBox(new Vector3(1, 2, 3), new Vector3(2, 1, 4), Color.White);
        b.AddCylinder(new Vector3(10, 0, 0), new Vector3(10, 0, 2), 0.5f, 8, Color.White, Color.White);
        var m = b.ToMesh();
        var boxCentre = new Vector3(1, 2, 3);
        for (int t = 0; t < m.triangles.Length; t += 3)
        {
            var a = m.vertices[m.triangles[t]]; var bb = m.vertices[m.triangles[t + 1]]; var c = m.vertices[m.triangles[t + 2]];
            var n = Vector3.Cross(bb - a, c - a);
            var mid = (a + bb + c) / 3;
            // For a side face the reference is the axis point level with it, so the offset is
            // purely radial. The clamp serves the end caps: a cap triangle at z = 0 is compared
            // with z = 0.001, which leaves an offset of -0.001 along its outward normal.
            // Unclamped, the product would be exactly 0 and fail the strict check.
            var centre = mid.X < 5 ? boxCentre : new Vector3(10, 0, Math.Clamp(mid.Z, 0.001f, 1.999f));
            Assert.True(Vector3.Dot(n, mid - centre) > 0, $"triangle {t / 3} faces inwards");
            // The stored normal must agree with the winding order, or a face would be lit from the
            // wrong side.
            Assert.True(Vector3.Dot(n, m.normals[m.triangles[t]]) > 0);
        }
        // The curve both bends and climbs, so the winding is checked on slanted quads and not only
        // on flat ones.
        var roadMesh = RoadMesh.BuildCollision(new VertexPath(new BezierPath(new[] { Vector3.Zero, new Vector3(20, 5, 60), new Vector3(0, 0, 120) })), 10f);
        for (int t = 0; t < roadMesh.triangles.Length; t += 3)
        {
            var a = roadMesh.vertices[roadMesh.triangles[t]];
            var n = Vector3.Cross(roadMesh.vertices[roadMesh.triangles[t + 1]] - a, roadMesh.vertices[roadMesh.triangles[t + 2]] - a);
            Assert.True(n.Y > 0, "road surface faces down");
        }
    }

    [Fact]
    public void Play_in_the_menu_opens_level_1_where_the_car_waits_on_slot_0_and_drives_off_along_the_track_after_a_press()
    {
        using var host = new HeadlessHost();
        // A returning player: consent was given on an earlier run, so no dialog takes the press.
        File.WriteAllText(Path.Combine(host.World.DataFolder, TestConsentService.DefaultFileName), "{\"choice\":\"consent\"}");
        // The factory hands back the existing world, so the game runs under this host's clock and
        // input and reads the data folder that already holds the consent file.
        GameBuild.Create(new GameOptions { DataFolder = host.World.DataFolder, Seed = 5 }, _ => host.World);
        Assert.True(host.RunUntil(() => host.World.Scenes.ActiveScene.name == GameBuild.MenuName, 700));
        Menu_Manager.instance.TapToPlay();
        Assert.True(host.RunUntil(() => host.World.Scenes.ActiveScene.name == "Level1", 30));
        host.Run(3);

        var car = host.World.Scenes.FindFirst<PathFollower>();
        var content = TrackContent.Load(TrackContent.PathFor("level01.json"));
        var slot = content.grid[0];
        var path = car.trackPath.path;
        Assert.Same(GameManager.Instance.path, car.trackPath);
        Assert.False(car.isStart);
        Assert.Equal(slot.startDistance, car.distanceTravelled);
        Assert.Equal(slot.deviation, car.deviation);
        Assert.True(Vector3.Distance(path.GetPointAtDistance(slot.startDistance), car.transform.position) < 1e-3f);
        // The car object itself stays on the centre line and only its body is moved aside.
        // Projecting the gap between them on the car's right gives the signed sideways shift,
        // without any height or forward offset.
        float bodyAside = Vector3.Dot(car.Car.transform.position - car.transform.position, car.transform.right);
        Assert.Equal(slot.deviation * content.roadWidth / 2, bodyAside, 0.05);
        var startPosition = car.transform.position;
        host.Run(30);
        Assert.Equal(startPosition, car.transform.position); // no press, no start

        host.Input.PointerPress(540, 900);
        // The press has to be held over one frame to be seen; the release is then left for the
        // next frame to pick up.
        host.Step();
        host.Input.PointerRelease(540, 900);
        Assert.True(car.isStart);
        host.RunSeconds(3f);
        Assert.True(car.distanceTravelled > slot.startDistance + 20f, $"only at {car.distanceTravelled}");
        Assert.True(car.speed > 5f);
        Assert.True(Vector3.Distance(path.GetPointAtDistance(car.distanceTravelled), car.transform.position) < 1e-3f);
        Assert.Equal(car.distanceTravelled, car.distance.distance);
        // Forward along the path: the car is where the path is at its new distance, ahead of the slot.
        Assert.True(Vector3.Dot(car.transform.position - startPosition, path.GetDirectionAtDistance(slot.startDistance)) > 20f);
        // The body is still on the road, and the camera behind and above the car.
        Assert.True(Physics.Raycast(car.Car.transform.position + Vector3.UnitY, -Vector3.UnitY, out _, 3f, GameLayers.RoadMask));
        var cam = Camera.main.transform;
        // A negative projection on the car's forward direction means the camera is behind it, here
        // by more than 5.
        Assert.True(Vector3.Dot(cam.position - car.transform.position, car.transform.forward) < -5f);
        Assert.True(cam.position.Y > car.transform.position.Y + 3f);
        Assert.Equal(0, host.World.ExceptionCount);
    }

    private sealed class Vec3Near : IEqualityComparer<Vector3>
    {
        /// <summary>
        /// Largest difference allowed on each axis, in degrees; a difference of exactly this much
        /// still counts as equal.
        /// </summary>
        private readonly float _tol;
        public Vec3Near(float tol) { _tol = tol; }
        public bool Equals(Vector3 a, Vector3 b)
        {
            // Angles compare round the circle: 359.99 and 0 are the same.
            for (int i = 0; i < 3; i++)
                if (MathF.Abs(MathX.DeltaAngle(a[i], b[i])) > _tol) return false;
            return true;
        }
        /// <summary>
        /// Values within a tolerance of each other must share a hash code, and no hash of the
        /// components could promise that, so a constant is used.
        /// </summary>
        public int GetHashCode(Vector3 v) => 0;
    }
}
