/*
 * Checks how an opponent gets its look and how a built level sets its cars up on the grid. The
 * first test attaches AiCarSelection to bare lists of models and reads which child is left active.
 * The second builds level01 in a headless host, runs it for two seconds without any input and
 * compares the opponents with the grid slots in the level content. AssertBumpLayout then holds the
 * opponents and the player to the same collider and bumper rules. Both tests seed Rng before the
 * random draws, so their outcome can be repeated.
 */
using System.Numerics;
using Wingrush.Engine;
using Wingrush.Game.Audio;
using Wingrush.Game.Core;
using Wingrush.Game.Levels;
using Wingrush.Game.Race;
using Wingrush.Game.Scenes;

namespace Wingrush.Game.Tests.Race;

public class OpponentLevelTests
{
    /// <summary>
    /// Every model starts inactive, so a model found active later was switched on by the component
    /// under test.
    /// </summary>
    private static GameObject Selection(HeadlessHost host, int models)
    {
        var root = new GameObject("Models");
        for (int i = 0; i < models; i++) root.CreateChild($"model {i}").SetActive(false);
        return root;
    }

    /// <summary>
    /// Returns the indices of the active direct children, in child order.
    /// </summary>
    private static int[] Shown(GameObject root) =>
        Enumerable.Range(0, root.transform.childCount).Where(i => root.transform.GetChild(i).gameObject.activeSelf).ToArray();

    [Fact]
    public void A_car_selection_shows_one_model_drawn_from_all_but_the_last()
    {
        using var host = new HeadlessHost();
        var counts = new int[3];
        // The shown model is read right after AddComponent, without a host step, so the choice
        // must be made on attaching. With three models only 0 and 1 may come up, about 100 times
        // each in 200 seeds; the bound of 50 leaves room for chance.
        for (int seed = 0; seed < 200; seed++)
        {
            Rng.Seed(seed);
            var root = Selection(host, 3);
            root.AddComponent<AiCarSelection>();
            var shown = Shown(root);
            Assert.Single(shown);
            counts[shown[0]]++;
        }
        Assert.True(counts[0] > 50 && counts[1] > 50, $"{counts[0]} / {counts[1]}");
        Assert.Equal(0, counts[2]);

        // Leaving out the last model would leave nothing to draw from here, so a single model must
        // be shown itself.
        var one = Selection(host, 1);
        one.AddComponent<AiCarSelection>();
        Assert.Equal(new[] { 0 }, Shown(one));

        var none = Selection(host, 0);
        none.AddComponent<AiCarSelection>();
        Assert.True(host.World.Logs.Contains("AiCarSelection on 'Models' has no car models under it"));
    }

    [Fact]
    public void The_level_puts_five_opponents_on_slots_1_to_5_ready_to_bump_and_nobody_bumps_on_the_grid()
    {
        using var host = new HeadlessHost(fixedStep: 1f / 60f);
        // The seed fixes which models are drawn, which keeps the count of different looks at the
        // end of the loop repeatable.
        Rng.Seed(2);
        LevelLayout level = null;
        host.World.Scenes.Build(_ => level = LevelBuilder.Build(TrackContent.Load(TrackContent.PathFor("level01.json"))));
        host.Run(120);

        var content = level.Content;
        Assert.Equal(OpponentBuilder.Opponents, level.Opponents.Length);
        var path = level.Manager.path.path;
        var looks = new HashSet<string>();
        for (int i = 0; i < level.Opponents.Length; i++)
        {
            var car = level.Opponents[i];
            // Opponent i stands on slot i + 1, so slot 0 is not given to an opponent.
            var slot = content.grid[i + 1];
            Assert.Equal(Tags.Ai, car.tag);
            Assert.Same(level.Manager.path, car.trackPath);
            Assert.Equal(slot.startDistance, car.distanceTravelled);
            Assert.Equal(slot.deviation, car.deviation);
            Assert.Equal(content.roadWidth, car.roadWidth);
            Assert.Same(car.transform.GetChild(0).gameObject, car.Car);
            Assert.Same(car.GetComponent<DistanceCounter>(), car.distance);
            var driver = car.GetComponent<AI>();
            Assert.Same(car, driver._movements);
            Assert.Same(level.Player.playerControl, driver.player);
            Assert.True(Vector3.Distance(path.GetPointAtDistance(slot.startDistance, EndOfPathInstruction.Stop), car.transform.position) < 1e-3f);
            // The car object stays on the path and only its body moves sideways. The dot product
            // gives that shift along the car's right, negative to the left: deviation 0.5 on a
            // road 10 wide means 2.5.
            float aside = Vector3.Dot(car.Car.transform.position - car.transform.position, car.transform.right);
            Assert.Equal(slot.deviation * content.roadWidth / 2, aside, 0.05);

            var models = car.Car.GetComponentInChildren<AiCarSelection>().transform;
            Assert.Equal(OpponentBuilder.ModelsPerOpponent, models.childCount);
            var shown = Enumerable.Range(0, models.childCount).Where(k => models.GetChild(k).gameObject.activeSelf).ToList();
            Assert.Single(shown);
            looks.Add(models.GetChild(shown[0]).gameObject.name);

            AssertBumpLayout(car.Car, Tags.Ai, car.gameObject.GetComponentsInChildren<Bumper>().Select(b => (b.type, b.movementsComponent == car, b.gameObject)));
            Assert.False(car.fire.gameObject.activeSelf);
        }
        Assert.True(looks.Count >= 3, "the opponents should not all look alike");
        var player = level.Player;
        AssertBumpLayout(player.Car, Tags.Player, player.gameObject.GetComponentsInChildren<PlayerBumper>().Select(b => (b.type, b.movementsComponent == player, b.gameObject)));

        // Two seconds on the grid: no car has pushed, boosted or blocked another.
        foreach (var car in level.Opponents)
        {
            // Still the starting speed, with the multiplier at 1 and the deviation flag up: a push
            // would have lowered the flag and a boost would have raised the multiplier.
            Assert.Equal(5f, car.speed);
            Assert.Equal(1f, car.speedMultiplicator);
            Assert.True(car.deviationModifAuthorization && car.onPath);
        }
        Assert.Equal(1f, player.speedMultiplicator);
        Assert.True(player.deviationModifAuthorization);
        Assert.Empty(HapticsService.Current.Played);
    }

    /// <summary>
    /// Opponents carry Bumper and the player PlayerBumper, so callers reduce both to tuples. The
    /// bumpers must arrive in the order left, right, back, since the sequence is compared as a
    /// whole.
    /// </summary>
    private static void AssertBumpLayout(GameObject body, string tag, IEnumerable<(BumperType type, bool bound, GameObject volume)> bumpers)
    {
        var collider = body.transform.Find("Collider");
        Assert.NotNull(collider);
        Assert.Equal(tag, collider.gameObject.tag);
        var box = collider.gameObject.GetComponent<BoxCollider>();
        Assert.False(box.isTrigger);
        Assert.NotEqual(GameLayers.Road, collider.gameObject.layer);

        var list = bumpers.ToList();
        Assert.Equal(new[] { BumperType.LeftBumper, BumperType.RightBumper, BumperType.BackBumper }, list.Select(b => b.type));
        foreach (var (type, bound, volume) in list)
        {
            Assert.True(bound, $"{type} is bound to another car");
            Assert.Same(body.transform, volume.transform.parent);
            Assert.True(volume.GetComponent<BoxCollider>().isTrigger);
            Assert.Equal("Untagged", volume.tag); // only car colliders count as bumping
            // The volume lies outside the car's own box, on its side.
            var c = volume.transform.localPosition;
            var half = OpponentBuilder.ColliderSize / 2;
            var size = volume.GetComponent<BoxCollider>().size / 2;
            // Compares the volume's near face with the car's own face. With a half width of 1, a
            // side volume centred at x = -1.2 and 0.1 in half width passes, as 1.2 - 0.1 = 1.1.
            // Behind the car z is negative, hence the sign change.
            bool outside = MathF.Abs(c.X) - size.X > half.X || -c.Z - size.Z > half.Z;
            Assert.True(outside, $"{type} overlaps its own car");
            switch (type)
            {
                case BumperType.LeftBumper: Assert.True(c.X < 0); break;
                case BumperType.RightBumper: Assert.True(c.X > 0); break;
                default: Assert.True(c.Z < 0 && c.X == 0); break;
            }
        }
    }
}
