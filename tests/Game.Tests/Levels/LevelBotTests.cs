using System.Numerics;
using Wingrush.Engine;
using Wingrush.Game.Levels;
using Wingrush.Game.Platform;
using Wingrush.Game.Race;
using Wingrush.Game.Scenes;

namespace Wingrush.Game.Tests.Levels;

/// <summary>
/// Every level driven from its grid by scripted fingers in the real game: a bot that keeps to the
/// centre line reaches the finish, and the race camera keeps the player's car inside the middle two
/// thirds of a portrait window through the drive, hard steering, the flight and the landing.
/// </summary>
public class LevelBotTests
{
    private const int Width = 540, Height = 960;
    // Two minutes of racing is far more than any track needs at a car's top speed.
    private const int MaxFrames = 120 * 60;

    public static IEnumerable<object[]> Levels() => Enumerable.Range(1, LevelScenes.TrackFiles.Length).Select(k => new object[] { k });

    private sealed class Race : IDisposable
    {
        public readonly HeadlessHost Host = new(fixedStep: 1f / 60f);
        public PathFollower Car;
        public Camera Camera;
        public float FinishLine;
        public readonly List<string> OutOfFrame = new();
        public int FramesChecked;

        public Race(int level)
        {
            // Consent given on an earlier run, and no app-open ad: either would take the finger away from the race.
            File.WriteAllText(Path.Combine(Host.World.DataFolder, TestConsentService.DefaultFileName), "{\"choice\":\"consent\"}");
            TestAdNetwork.Install(Host.World, new TestAdNetworkOptions { DecideLoad = (f, _) => f == AdFormat.AppOpen ? TestLoadOutcome.NoFill : null });
            GameBuild.Create(new GameOptions { DataFolder = Host.World.DataFolder, Seed = level, StartScene = (level + 1).ToString() }, _ => Host.World);
            Assert.True(Host.RunUntil(() => Host.World.Scenes.ActiveScene.name == LevelScenes.SceneName(level), 60));
            Host.Run(3);
            Car = Host.World.Scenes.FindFirst<PathFollower>();
            Camera = Host.World.Scenes.FindFirst<CameraManagement>().GetComponent<Camera>();
            var content = TrackContent.Load(TrackContent.PathFor(LevelScenes.TrackFiles[level - 1]));
            FinishLine = Car.trackPath.path.GetClosestDistanceAlongPath(TrackContent.V(content.finishLine[0]));
        }

        public string Phase => Car.isfinish ? "finished" : !Car.onPath ? (Car.istransation ? "launch" : "flight")
            : Car.landBoost ? "landing" : MathF.Abs(Car.deviation) > 0.6f ? "steering hard" : "driving";

        /// <summary>Where the car's body shows in a 540 x 960 window; outside the middle two thirds it is noted.</summary>
        public void CheckFrame(int frame)
        {
            if (Car.isfinish) return; // the finish view swings round on purpose
            var body = Car.Car.transform.position + Vector3.UnitY * 0.5f;
            var p = CameraProjection.WorldToWindow(Camera, Width, Height, body);
            FramesChecked++;
            bool inside = p is Vector3 q && q.X >= Width / 6f && q.X <= Width * 5f / 6f && q.Y >= Height / 6f && q.Y <= Height * 5f / 6f;
            if (!inside && OutOfFrame.Count < 5)
                OutOfFrame.Add($"frame {frame} ({Phase}, deviation {Car.deviation:0.00}): the car shows at {(p is Vector3 v ? $"({v.X:0}, {v.Y:0})" : "behind the camera")}");
        }

        public bool Wrecked => !Car.enabled;

        public void Dispose() => Host.Dispose();
    }

    [Theory]
    [MemberData(nameof(Levels))]
    public void A_bot_on_the_centre_line_reaches_the_finish_with_the_car_in_the_middle_of_the_view(int level)
    {
        using var race = new Race(level);
        var host = race.Host;
        // The check sees the car where it is: on the grid it is in the middle, a point 25 m to its side is not.
        race.CheckFrame(-1);
        Assert.Empty(race.OutOfFrame);
        var aside = race.Car.Car.transform.position + race.Car.transform.right * 25f;
        var shown = CameraProjection.WorldToWindow(race.Camera, Width, Height, aside);
        Assert.True(shown is not Vector3 q || q.X > Width * 5f / 6f, $"25 m to the right shows at {shown}");
        // One tap starts the race; a lifted finger keeps the car on the centre line.
        host.Input.PointerPress(540, 900);
        host.Step();
        host.Input.PointerRelease(540, 900);
        int frame = 0;
        var flights = new List<string>();
        bool wasOnPath = true;
        for (; frame < MaxFrames && !race.Car.isfinish && !race.Wrecked; frame++)
        {
            float deviation = race.Car.deviation;
            host.Step();
            race.CheckFrame(frame);
            if (wasOnPath && !race.Car.onPath) flights.Add($"{race.Car.distanceTravelled:0} m at deviation {deviation:0.00}");
            wasOnPath = race.Car.onPath;
        }
        Assert.Equal(0, host.World.ExceptionCount);
        Assert.False(race.Wrecked, $"level {level}: the bot crashed at {race.Car.distanceTravelled:0} m of {race.FinishLine:0} after flights from {string.Join(", ", flights)}");
        Assert.True(race.Car.isfinish, $"level {level}: after {frame / 60} s the bot is at {race.Car.distanceTravelled:0} m, the line at {race.FinishLine:0}");
        Assert.True(race.Car.distanceTravelled >= race.FinishLine - 5f);
        Assert.True(race.FramesChecked > 20 * 60, $"only {race.FramesChecked} frames checked");
        Assert.True(race.OutOfFrame.Count == 0, $"level {level}: " + string.Join("; ", race.OutOfFrame));
    }

    [Theory]
    [MemberData(nameof(Levels))]
    public void Hard_steering_a_launch_off_the_edge_the_flight_and_the_landing_keep_the_car_in_the_middle_of_the_view(int level)
    {
        using var race = new Race(level);
        var host = race.Host;
        host.Input.PointerPress(540, 900);
        host.Step();
        host.Input.PointerRelease(540, 900);
        int launches = 0, landings = 0;
        float widest = 0f;
        bool wasOnPath = true;
        // Ten seconds of straight driving, then strokes from one side of the screen to the other, each held
        // a while: the car swings to the edges and, where no no-fly zone holds it, is thrown off, glides and lands.
        const int Stroke = 150;
        for (int frame = 0; frame < 45 * 60 && !race.Wrecked; frame++)
        {
            if (frame >= 600)
            {
                int k = (frame - 600) % Stroke;
                bool right = (frame - 600) / Stroke % 2 == 0;
                float from = right ? 80 : 1000, to = right ? 1000 : 80;
                float x = from + (to - from) * Math.Clamp(k / 40f, 0f, 1f);
                if (k == 0) host.Input.PointerPress(from, 900);
                else if (k == Stroke - 2) host.Input.PointerRelease(x, 900);
                else if (k < Stroke - 2) host.Input.PointerMove(x, 900);
            }
            host.Step();
            race.CheckFrame(frame);
            if (!race.Car.isfinish) widest = MathF.Max(widest, MathF.Abs(race.Car.deviation));
            if (wasOnPath && !race.Car.onPath) launches++;
            if (!wasOnPath && race.Car.onPath) landings++;
            wasOnPath = race.Car.onPath;
            if (race.Car.isfinish) break;
        }
        Assert.Equal(0, host.World.ExceptionCount);
        // A flight off a bend may come down off the road: the wreck ends the run, the camera checked up to it.
        Assert.True(launches > 0 && (landings > 0 || race.Wrecked), $"level {level}: {launches} launches and {landings} landings; at {race.Car.distanceTravelled:0} m, deviation {race.Car.deviation:0.00}, widest {widest:0.00}, wrecked {race.Wrecked}, finished {race.Car.isfinish}, can fly {race.Car.canFly}");
        Assert.True(race.OutOfFrame.Count == 0, $"level {level}: " + string.Join("; ", race.OutOfFrame));
    }
}
