/*
 * Builds each level from its file in a headless host and checks where its hazards, parking slots
 * and ground lie, then drives cars over the ramps. Distances along the path are the common
 * measure: a world point is projected onto the path and compared with the finish line. The level
 * tests take a host and layout from Build and dispose of the host themselves. The listener test
 * instead starts the whole game at level one, attaches recorders to box colliders, runs a full
 * race and then reads what they heard.
 */
using System.Numerics;
using Wingrush.Engine;
using Wingrush.Game.Audio;
using Wingrush.Game.Core;
using Wingrush.Game.Levels;
using Wingrush.Game.Models;
using Wingrush.Game.Platform;
using Wingrush.Game.Race;
using Wingrush.Game.Scenes;

namespace Wingrush.Game.Tests.Race;

/// <summary>The hazards, finish line and ground of the fifteen level files, built as the game builds them.</summary>
public class LevelHazardTests
{
    /// <summary>
    /// Level numbers start at 1 here, and Build subtracts 1 to index the file list.
    /// </summary>
    public static TheoryData<int> Levels()
    {
        var d = new TheoryData<int>();
        for (int i = 1; i <= LevelScenes.TrackFiles.Length; i++) d.Add(i);
        return d;
    }

    /// <summary>
    /// The caller owns the returned host; each test puts it in a using variable, because the parts
    /// of a deconstructed tuple cannot be declared with using.
    /// </summary>
    private static (HeadlessHost host, LevelLayout level) Build(int level)
    {
        var host = new HeadlessHost();
        LevelLayout built = null;
        host.World.Scenes.Build(_ =>
        {
            GameAudio.CreateManager();
            built = LevelBuilder.Build(TrackContent.Load(TrackContent.PathFor(LevelScenes.TrackFiles[level - 1])));
        });
        // Guards against a silent pass: built-in content would otherwise be tested in place of the
        // level's file.
        Assert.False(built.Content.IsBuiltIn, "the level's file did not load");
        return (host, built);
    }

    private static float FinishLineDistance(LevelLayout l) =>
        l.Path.GetClosestDistanceAlongPath(TrackContent.V(l.Content.finishLine[0]));

    [Theory]
    [MemberData(nameof(Levels))]
    public void Every_level_has_a_ramp_obstacles_a_no_fly_zone_and_six_parking_slots_beyond_the_line_all_where_they_belong(int n)
    {
        var (host, level) = Build(n);
        using var owner = host;
        var h = level.Content.hazards;
        float line = FinishLineDistance(level);
        Assert.Contains(h.ramps, r => r.canPlayerJump);
        Assert.NotEmpty(h.obstacles);
        Assert.NotEmpty(h.noFlyZones);
        Assert.Equal(h.ramps.Count, level.Rules.Ramps.Count);
        Assert.Equal(h.obstacles.Count, level.Rules.Obstacles.Count);
        Assert.Equal(h.noFlyZones.Count, level.Rules.NoFlyZones.Count);
        // Clear of the grid and the start, and before the line.
        foreach (var p in h.ramps.Cast<TrackContent.HazardPlacement>().Concat(h.obstacles).Concat(h.noFlyZones))
            Assert.InRange(p.At(line), level.Content.startLineDistance + 50f, line - 60f);
        foreach (var z in h.noFlyZones) Assert.True(z.At(line) + z.length < line, "a no-fly zone runs over the finish line");

        var slots = level.Finish.finishLineFinishPositions.Select(t => level.Path.GetClosestDistanceAlongPath(t.position)).ToArray();
        Assert.Equal(6, slots.Length);
        // The winner drives furthest; each later finisher parks behind the one before, all beyond the line.
        Assert.True(slots[5] > line + 5f, $"slot 6 at {slots[5]:0} is not beyond the line at {line:0}");
        // With slots[5] more than 5 past the line and slots[0] short of the path's end, this
        // falling order bounds all six. Index 0 is the furthest, and the messages count from 1.
        for (int i = 1; i < 6; i++) Assert.True(slots[i] < slots[i - 1], $"slot {i + 1} at {slots[i]:0} is not behind slot {i} at {slots[i - 1]:0}");
        Assert.True(slots[0] < level.Path.Length - 1f);

        // The obstacles settle on the road where they were put, and stay there.
        host.RunSeconds(1.5f);
        foreach (var o in level.Rules.Obstacles)
        {
            var p = o.transform.position;
            float d = level.Path.GetClosestDistanceAlongPath(p);
            var on = level.Path.GetPointAtDistance(d, EndOfPathInstruction.Stop);
            Assert.True(p.Y > on.Y - 0.2f && p.Y < on.Y + 1.5f, $"'{o.name}' at {p} is not on the road at {on}");
            // Height is zeroed on both points, since it was checked just above and would otherwise
            // add to the sideways distance.
            Assert.True(Vector3.Distance(new Vector3(p.X, 0, p.Z), new Vector3(on.X, 0, on.Z)) < level.Content.roadWidth / 2, $"'{o.name}' is off the road");
            Assert.False(o.collided);
        }
    }

    [Theory]
    [MemberData(nameof(Levels))]
    public void Beside_the_road_everywhere_on_every_level_a_falling_car_meets_the_ground(int n)
    {
        var (host, level) = Build(n);
        using var owner = host;
        host.Step();
        var ground = level.Rules.Ground;
        var box = ground.GetComponent<BoxCollider>();
        var body = ground.GetComponent<Rigidbody>();
        Assert.False(box.isTrigger);
        Assert.True(body.isKinematic);
        Assert.Equal(level.GroundHeight, box.Bounds.max.Y, 2);
        float half = level.Content.roadWidth / 2;
        // Samples every 20 m along the path, with three rays on each side: a path of 1000 m gives
        // 50 samples (0 to 980) and 300 rays.
        for (float d = 0; d < level.Path.Length; d += 20f)
        {
            var f = RoadMesh.FrameAt(level.Path, d);
            foreach (float side in new[] { -1f, 1f })
                foreach (float beyond in new[] { 2f, 60f, 400f })
                {
                    // Starts 20 above the road point's height, outside the road's edge, and looks
                    // straight down. The mask lets the ray see just the ground's layer.
                    var from = f.Point + f.Right * (side * (half + beyond)) + Vector3.UnitY * 20f;
                    Assert.True(Physics.Raycast(from, -Vector3.UnitY, out var hit, 500f, 1 << ground.gameObject.layer),
                        $"nothing below {from} ({d:0} m along, {beyond} m beyond the edge)");
                    if (hit.collider != box) continue; // an obstacle or a crossing stands in the way
                    Assert.Equal(level.GroundHeight, hit.point.Y, 2);
                }
        }
    }

    [Theory]
    [MemberData(nameof(Levels))]
    public void A_car_launched_from_each_ramp_with_no_one_steering_comes_down_on_the_road(int n)
    {
        var (host, level) = Build(n);
        using var owner = host;
        host.Step();
        float line = FinishLineDistance(level);
        var player = level.Player;
        // With the steering and the AI switched off, nothing steers a car after its deviation is
        // set, so where it lands is down to the ramp and the road.
        player.playerControl.enabled = false;
        player.isStart = true;
        foreach (var o in level.Opponents) o.GetComponent<AI>().enabled = false;
        var ramps = level.Content.hazards.ramps;
        for (int i = 0; i < ramps.Count; i++)
        {
            var r = ramps[i];
            float at = r.At(line);
            if (r.canPlayerJump)
            {
                // No acceleration during the run-up, which begins 25 m before the ramp and in line
                // with its deviation.
                player.acclearionRate = 0f;
                RulesFixture.SetDistance(player, at - 25f, 40f);
                player.deviation = r.deviation;
                Assert.True(host.RunUntil(() => !player.onPath, 120), $"ramp {i + 1} at {at:0} did not launch the player");
                Assert.True(host.RunUntil(() => player.onPath || !player.enabled, 600), $"the player never came down from ramp {i + 1}");
                Assert.True(player.enabled, $"the player's car crashed off ramp {i + 1} at {at:0} m");
                Assert.InRange(player.distanceTravelled, at, at + 200f);
                host.RunSeconds(2f); // the nitro runs out
            }
            if (r.canAiJump)
            {
                // Ramps are shared out among the opponents in turn: with five of them, the seventh
                // ramp (i = 6) would take index 6 % 5 = 1.
                var car = level.Opponents[i % level.Opponents.Length];
                car.isStart = true;
                car.acclearionRate = 0f;
                RulesFixture.SetDistance(car, at - 25f, 40f);
                car.deviation = r.deviation;
                Assert.True(host.RunUntil(() => !car.onPath, 120), $"ramp {i + 1} at {at:0} did not launch '{car.name}'");
                // Coming down on the ground also ends the wait, so a car that missed the road
                // fails the check below with its own message instead of timing out.
                Assert.True(host.RunUntil(() => car.onPath || car.onGround, 900), $"'{car.name}' never came down from ramp {i + 1}");
                Assert.False(car.onGround, $"'{car.name}' came down beside the road after ramp {i + 1} at {at:0} m");
                car.isStart = false;
            }
        }
    }
}

/// <summary>What the race's volumes and obstacles hear in a real race: the cars' colliders, nothing else.</summary>
public class HazardListenerTests
{
    // Sits beside a volume's or an obstacle's own handler and hears what it hears.
    private sealed class Heard : Component
    {
        /// <summary>
        /// Enter and exit both add an entry, so one pass of a car can appear twice; the test uses
        /// the entries only for who was heard and whether there were any.
        /// </summary>
        public readonly List<Collider> Others = new();
        protected override void OnTriggerEnter(Collider other) => Others.Add(other);
        protected override void OnTriggerExit(Collider other) => Others.Add(other);
        protected override void OnCollisionEnter(Collision collision) => Others.Add(collision.collider);
    }

    private static bool IsCar(Collider c) => c.gameObject.CompareTag(Tags.Player) || c.gameObject.CompareTag(Tags.Ai);

    [Fact]
    public void Bump_volumes_zones_and_obstacles_hear_only_the_cars_colliders_and_still_hear_them()
    {
        using var host = new HeadlessHost();
        // Consent given and no ad ever filled: nothing stands the race still.
        Directory.CreateDirectory(host.World.DataFolder);
        // The answer has to be on disk before GameBuild.Create starts the game, or the dialog
        // could come up and hold the race.
        File.WriteAllText(Path.Combine(host.World.DataFolder, TestConsentService.DefaultFileName), "{\"choice\":\"consent\"}");
        GameBuild.Create(new GameOptions { DataFolder = host.World.DataFolder, StartScene = LevelScenes.SceneName(1), Seed = 1 }, _ =>
        {
            TestAdNetwork.Install(host.World, new TestAdNetworkOptions { FillRate = 0 });
            return host.World;
        });
        Assert.True(host.RunUntil(() => host.World.Scenes.ActiveScene.name == LevelScenes.SceneName(1), 1800));
        host.Run(3);

        var listeners = new List<(string what, int layer, Heard heard)>();
        var boxes = new List<BoxCollider>();
        // Boxes are collected once, after the scene is up, so one created later would have no
        // recorder.
        host.World.Scenes.FindAll(boxes);
        foreach (var box in boxes)
        {
            int layer = box.gameObject.layer;
            if (layer != GameLayers.Bumper && layer != GameLayers.Zone && layer != GameLayers.Obstacle && layer != GameLayers.Ground) continue;
            listeners.Add(($"'{box.gameObject.name}' under '{box.transform.root.gameObject.name}'", layer, box.gameObject.AddComponent<Heard>()));
        }
        // Without these four checks the loop over the listeners could pass on an empty list.
        Assert.Contains(listeners, l => l.layer == GameLayers.Bumper);
        Assert.Contains(listeners, l => l.layer == GameLayers.Zone);
        Assert.Contains(listeners, l => l.layer == GameLayers.Obstacle);
        Assert.Contains(listeners, l => l.layer == GameLayers.Ground);

        var car = host.World.Scenes.FindFirst<PathFollower>();
        host.Input.PointerPress(540, 900);
        // The finger sweeps across the road, so the player's car meets the opponents too.
        for (int i = 0; i < 60 * 60 && !car.isfinish && car.enabled; i++)
        {
            // The pointer swings between 240 and 840 around 540, one full sweep taking 2 pi / 1.7,
            // about 3.7 s.
            host.Input.PointerMove(540 + 300 * MathF.Sin(i / 60f * 1.7f), 900);
            host.Step();
        }
        Assert.True(car.isfinish, "the race did not finish in a minute");
        Assert.Equal(0, host.World.ExceptionCount);

        foreach (var (what, _, heard) in listeners)
            foreach (var other in heard.Others)
                Assert.True(IsCar(other), $"{what} heard '{other.gameObject.name}' (layer {other.gameObject.layer}), which is no car's collider");
        // The rules cut nothing the game listens for: each kind heard cars.
        foreach (int layer in new[] { GameLayers.Bumper, GameLayers.Zone, GameLayers.Obstacle })
            Assert.Contains(listeners, l => l.layer == layer && l.heard.Others.Count > 0);
        var obstacles = new List<ObstacleControl>();
        host.World.Scenes.FindAll(obstacles);
        // At least one obstacle's own handler must have reacted, not merely the recorder beside
        // it.
        Assert.Contains(obstacles, o => o.collided);
    }
}
