using System.Numerics;
using Wingrush.Engine;
using Wingrush.Game.Platform;
using Wingrush.Game.Race;
using Wingrush.Game.Scenes;

namespace Wingrush.Game.Tests.Race;

public class RaceRunTests
{
    private const int Frames = 60 * 60;

    private sealed class Run
    {
        /// <summary>
        /// One array per frame with ten values per car, so value v of car i sits at i * 10 + v.
        /// </summary>
        public readonly List<float[]> Records = new();
        public float[] StartDistances, EndDistances;
        public Vector3[] StartPositions, EndPositions;
        /// <summary>
        /// Sums the opponents that are off the path over the frames: two in the air in one frame
        /// add 2. The player is not counted.
        /// </summary>
        public int AirborneFrames;
        /// <summary>The player's car came down beside the road and lies wrecked on the ground.</summary>
        public bool PlayerWrecked;
    }

    // Per car and frame: position, deviation, speed, cap, distance and the three state flags.
    private static void Record(List<float[]> into, PathFollower player, List<AIPathFollower> field)
    {
        var r = new float[(1 + field.Count) * 10];
        int k = 0;
        // Writes at the shared index k, so the order of these writes is the record's layout. The
        // test reads the position back from the first three slots, and a new value here also means
        // changing the 10 in the array size and in those reads.
        void Put(Vector3 p, float dev, float speed, float cap, float dist, bool onPath, bool trans, bool fin)
        {
            r[k++] = p.X; r[k++] = p.Y; r[k++] = p.Z; r[k++] = dev; r[k++] = speed; r[k++] = cap; r[k++] = dist;
            r[k++] = onPath ? 1 : 0; r[k++] = trans ? 1 : 0; r[k++] = fin ? 1 : 0;
        }
        Put(player.Car.transform.position, player.deviation, player.speed, player.MaxSpeed, player.distanceTravelled,
            player.onPath, player.istransation, player.isfinish);
        foreach (var c in field)
            Put(c.Car.transform.position, c.deviation, c.speed, c.MaxSpeed, c.distanceTravelled, c.onPath, c.istransation, c.isfinish);
        into.Add(r);
    }

    /// <summary>The real game from its boot, level 1, seed 1: a press, then the finger drags left and right, lifts and presses again.</summary>
    private static Run RaceLevel1()
    {
        using var host = new HeadlessHost(fixedStep: 1f / 60f);
        // The start-of-game app-open ad would pause the race until someone taps it away: no fill for it here.
        TestAdNetwork.Install(host.World, new TestAdNetworkOptions { DecideLoad = (f, _) => f == AdFormat.AppOpen ? TestLoadOutcome.NoFill : null });
        // Consent given on an earlier run: the first-run dialog would hold the race.
        File.WriteAllText(Path.Combine(host.World.DataFolder, TestConsentService.DefaultFileName), "{\"choice\":\"consent\"}");
        GameBuild.Create(new GameOptions { DataFolder = host.World.DataFolder, Seed = 1, StartScene = "2" }, _ => host.World);
        Assert.True(host.RunUntil(() => host.World.Scenes.ActiveScene.name == "Level1", 30));
        host.Run(3);
        var player = host.World.Scenes.FindFirst<PathFollower>();
        var field = new List<AIPathFollower>();
        host.World.Scenes.FindAll(field);
        Assert.Equal(OpponentBuilder.Opponents, field.Count);

        var run = new Run
        {
            StartDistances = field.Select(c => c.distanceTravelled).Prepend(player.distanceTravelled).ToArray(),
            StartPositions = field.Select(c => c.Car.transform.position).Prepend(player.Car.transform.position).ToArray(),
        };
        host.Input.PointerPress(540, 900);
        for (int frame = 0; frame < Frames; frame++)
        {
            float t = frame / 60f;
            if (frame == 25 * 60) host.Input.PointerRelease(540, 900);
            else if (frame == 26 * 60) host.Input.PointerPress(300, 900);
            else if (frame > 0) host.Input.PointerMove(540 + 380 * MathF.Sin(t * 1.7f), 900 + 60 * MathF.Sin(t * 0.4f));
            host.Step();
            Record(run.Records, player, field);
            run.AirborneFrames += field.Count(c => !c.onPath);
        }
        Assert.Equal(0, host.World.ExceptionCount);
        run.PlayerWrecked = !player.enabled;
        if (run.PlayerWrecked)
        {
            var ground = host.World.Scenes.FindFirst<Ground>();
            Assert.True(player.brokencar.activeSelf && !player.solidcar.activeSelf, "a stopped car that is not the wreck");
            Assert.InRange(player.transform.position.Y - ground.GetComponent<BoxCollider>().Bounds.max.Y, -1.5f, 1.5f);
        }
        run.EndDistances = field.Select(c => c.distanceTravelled).Prepend(player.distanceTravelled).ToArray();
        run.EndPositions = field.Select(c => c.Car.transform.position).Prepend(player.Car.transform.position).ToArray();
        return run;
    }

    [Fact]
    public void Six_cars_race_the_first_track_for_a_minute_every_one_advances_or_lies_wrecked_and_a_second_run_repeats_every_frame_exactly()
    {
        var first = RaceLevel1();
        // A wrecked player ends the race: the field has raced until then.
        float expected = first.PlayerWrecked ? 150f : 1000f;
        // A wrecked player is left out by starting at 1, and the opponents then need 150 of track
        // instead of 1000.
        for (int i = first.PlayerWrecked ? 1 : 0; i < first.StartDistances.Length; i++)
        {
            Assert.True(first.EndDistances[i] > first.StartDistances[i] + expected, $"car {i} only got to {first.EndDistances[i]}");
            // Fifteen seconds in, every car is well away from the grid (later a short track may lead it back past it).
            var r = first.Records[15 * 60];
            var at15 = new Vector3(r[i * 10], r[i * 10 + 1], r[i * 10 + 2]);
            // This is the straight-line distance from the grid, unlike the track distance above:
            // at least 300 for a full race, 45 after a wreck.
            Assert.True(Vector3.Distance(first.StartPositions[i], at15) > expected * 0.3f, $"car {i} stayed near the grid: {first.StartPositions[i]} -> {at15}");
        }
        // Must be checked separately, because SequenceEqual takes NaN as equal to NaN and two
        // equally broken runs would pass.
        foreach (var r in first.Records)
            Assert.All(r, v => Assert.True(float.IsFinite(v)));

        var second = RaceLevel1();
        Assert.Equal(first.Records.Count, second.Records.Count);
        // Compares without tolerance and stops at the first frame that differs, which is where to
        // look for the cause.
        for (int f = 0; f < first.Records.Count; f++)
            if (!first.Records[f].AsSpan().SequenceEqual(second.Records[f]))
                Assert.Fail($"the runs part in frame {f}: {string.Join(" ", first.Records[f])} / {string.Join(" ", second.Records[f])}");
        Assert.Equal(first.AirborneFrames, second.AirborneFrames);
        Assert.Equal(first.PlayerWrecked, second.PlayerWrecked);
    }
}
