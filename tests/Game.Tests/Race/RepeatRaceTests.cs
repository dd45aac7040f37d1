using System.Numerics;
using Wingrush.Engine;
using Wingrush.Game.Platform;
using Wingrush.Game.Race;
using Wingrush.Game.Scenes;

namespace Wingrush.Game.Tests.Race;

/// <summary>
/// The same seed and the same finger make the same race, knocked obstacles included: every body,
/// every car, every sound and event the same in every frame of a second fresh game.
/// </summary>
public class RepeatRaceTests
{
    private const int Frames = 1500;

    private sealed class Run
    {
        public readonly List<string> Trace = new();
        public readonly List<ulong> Poses = new();
        public int Knocked;
    }

    private static HeadlessHost Boot(int level)
    {
        var host = new HeadlessHost(fixedStep: 1f / 60f);
        // Consent given on an earlier run: the first-run dialog would hold the race still.
        File.WriteAllText(Path.Combine(host.World.DataFolder, TestConsentService.DefaultFileName), "{\"choice\":\"consent\"}");
        // The start-of-game app-open ad would pause the race until someone taps it away: no fill for it here.
        TestAdNetwork.Install(host.World, new TestAdNetworkOptions { DecideLoad = (f, _) => f == AdFormat.AppOpen ? TestLoadOutcome.NoFill : null });
        GameBuild.Create(new GameOptions { DataFolder = host.World.DataFolder, Seed = 2, StartScene = (GameBuild.FirstLevelIndex + level - 1).ToString() }, _ => host.World);
        Assert.True(host.RunUntil(() => host.World.Scenes.ActiveScene.name == "Level" + level, 30));
        return host;
    }

    // From the level's first frame: a press, then the finger weaves left and right across the road.
    private static Run Race(HeadlessHost host)
    {
        var run = new Run();
        var trace = new RaceTrace();
        var bodies = new List<Rigidbody>();
        var players = new List<PathFollower>();
        var opponents = new List<AIPathFollower>();
        var transforms = new List<Transform>();
        host.Input.PointerPress(540, 900);
        for (int f = 0; f < Frames; f++)
        {
            if (f > 0) host.Input.PointerMove(540 + 380 * MathF.Sin(f / 60f * 1.1f), 900);
            host.Step();
            run.Trace.Add(trace.Line(host.World, f));
            transforms.Clear();
            bodies.Clear(); host.World.Scenes.FindAll(bodies);
            players.Clear(); host.World.Scenes.FindAll(players);
            opponents.Clear(); host.World.Scenes.FindAll(opponents);
            transforms.AddRange(bodies.Select(b => b.transform));
            transforms.AddRange(players.Select(p => p.Car.transform));
            transforms.AddRange(opponents.Select(o => o.Car.transform));
            run.Poses.Add(PoseHash(transforms));
        }
        host.Input.PointerRelease(540, 900);
        Assert.Equal(0, host.World.ExceptionCount);
        var obstacles = new List<ObstacleControl>();
        host.World.Scenes.FindAll(obstacles);
        run.Knocked = obstacles.Count(o => o.collided);
        return run;
    }

    // FNV-1a over the bits of every position and rotation.
    private static ulong PoseHash(List<Transform> transforms)
    {
        ulong h = 14695981039346656037;
        void Mix(float v)
        {
            uint bits = BitConverter.SingleToUInt32Bits(v);
            for (int i = 0; i < 4; i++) { h ^= (bits >> (8 * i)) & 0xFF; h *= 1099511628211; }
        }
        foreach (var t in transforms)
        {
            var p = t.position;
            var q = t.rotation;
            Mix(p.X); Mix(p.Y); Mix(p.Z); Mix(q.X); Mix(q.Y); Mix(q.Z); Mix(q.W);
        }
        return h;
    }

    public static TheoryData<int> Levels() => new() { 5, 6, 10, 11, 15 };

    [Theory]
    [MemberData(nameof(Levels))]
    public void A_race_whose_obstacles_are_knocked_repeats_every_frame_in_a_second_fresh_game(int level)
    {
        Run first, second;
        using (var host = Boot(level)) first = Race(host);
        using (var host = Boot(level)) second = Race(host);
        Assert.True(first.Knocked >= 2, $"only {first.Knocked} obstacles of level {level} were knocked");
        Assert.Equal(first.Knocked, second.Knocked);
        Assert.Equal(first.Trace.Count, second.Trace.Count);
        for (int f = 0; f < first.Trace.Count; f++)
        {
            if (first.Poses[f] != second.Poses[f]) Assert.Fail($"level {level}: the bodies and cars stand elsewhere in the second game from frame {f} on");
            if (first.Trace[f] != second.Trace[f]) Assert.Fail($"level {level}: the traces part in frame {f}:\n{first.Trace[f]}\n{second.Trace[f]}");
        }
    }
}
