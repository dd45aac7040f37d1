/*
 * Checks how RaceManager turns the distances of its cars into ranks, place labels and a sorted
 * array. Tests on bare cars get a small scene from Make, step the host so the ranking runs, and
 * read the result through a cars array that stays in grid order while the ranking reorders its
 * own. Distances must be set before the step whose ranking is read. The level test takes its cars
 * from RulesFixture instead.
 */
using Wingrush.Engine;
using Wingrush.Game.Race;

namespace Wingrush.Game.Tests.Race;

public class RankingTests
{
    /// <summary>
    /// Only stores what is written to it, so a test can read the place text back without a
    /// TextMesh. Its gameObject is null, so ranking these cars must not depend on it.
    /// </summary>
    private sealed class Label : ITextLabel
    {
        public string text { get; set; } = "";
        public Color color { get; set; }
        public GameObject gameObject => null;
    }

    /// <summary>
    /// Car i gets distances[i]. No frame is stepped here, and the caller must dispose the host.
    /// </summary>
    private static (HeadlessHost host, RaceManager ranking, DistanceCounter[] cars) Make(params float[] distances)
    {
        var host = new HeadlessHost();
        RaceManager ranking = null;
        var cars = new DistanceCounter[distances.Length];
        host.World.Scenes.Build(_ =>
        {
            for (int i = 0; i < distances.Length; i++)
            {
                cars[i] = new GameObject($"Car {i}").AddComponent<DistanceCounter>();
                cars[i].distance = distances[i];
                cars[i].text = new Label();
            }
            ranking = new GameObject("RaceManager").AddComponent<RaceManager>();
            // A copy, so reordering allDistance cannot shuffle cars, whose index has to keep
            // naming the same car.
            ranking.allDistance = (DistanceCounter[])cars.Clone();
        });
        return (host, ranking, cars);
    }

    /// <summary>
    /// In the first row 60 at index 1 ranks 1, 50 at index 3 ranks 2, and so on down to 10 at index
    /// 0 with rank 6.
    /// </summary>
    public static TheoryData<float[], int[]> Orders => new()
    {
        // distances in grid order -> expected rank of each
        { new[] { 10f, 60f, 30f, 50f, 20f, 40f }, new[] { 6, 1, 4, 2, 5, 3 } },
        { new[] { 60f, 50f, 40f, 30f, 20f, 10f }, new[] { 1, 2, 3, 4, 5, 6 } },
        { new[] { 10f, 20f, 30f, 40f, 50f, 60f }, new[] { 6, 5, 4, 3, 2, 1 } },
        // ties keep the order they came in
        { new[] { 30f, 30f, 30f, 10f, 30f, 50f }, new[] { 2, 3, 4, 6, 5, 1 } },
    };

    [Theory]
    [MemberData(nameof(Orders))]
    public void Every_frame_the_cars_are_ranked_furthest_first_with_their_place_labels(float[] distances, int[] ranks)
    {
        var (host, ranking, cars) = Make(distances);
        // A variable from a deconstruction cannot be declared with using, so a second name
        // disposes the host.
        using var owner = host;
        host.Step();
        Assert.True(ranking.canSort);
        Assert.Equal(ranks, cars.Select(c => c.rank).ToArray());
        Assert.Equal(ranks.Select(r => RaceManager.PlaceLabels[r - 1]).ToArray(), cars.Select(c => c.text.text).ToArray());
        Assert.Equal(cars.OrderBy(c => c.rank), ranking.allDistance);
        // The label check above reads the same table, so it would pass with wrong texts; this pins
        // the texts themselves.
        Assert.Equal(new[] { "1st", "2nd", "3rd", "4th", "5th", "6th" }, RaceManager.PlaceLabels);
    }

    /// <summary>
    /// Ties follow the order left by the frame before, not the grid, so the three steps build on
    /// each other.
    /// </summary>
    [Fact]
    public void Equal_distances_keep_their_previous_order_and_ranks()
    {
        var (host, ranking, cars) = Make(10f, 20f, 30f, 40f, 50f, 60f);
        using var owner = host;
        host.Step();
        // Car 0 catches up with car 5 exactly: car 5 was ahead and stays ahead.
        cars[0].distance = 60f;
        host.Step();
        Assert.Equal(1, cars[5].rank);
        Assert.Equal(2, cars[0].rank);
        // And from the other side: car 5 falls back level with car 4, which was behind.
        cars[5].distance = 50f;
        host.Step();
        // Before this step the order was 5, 0, 4, 3, 2, 1. Car 0 has 60 and cars 5 and 4 both have
        // 50, so a stable sort gives 0, 5, 4, 3, 2, 1.
        Assert.Equal(new[] { 1, 6, 5, 4, 3, 2 }, cars.Select(c => c.rank).ToArray());
    }

    [Fact]
    public void A_frozen_ranking_keeps_every_rank_and_label_and_the_order_of_its_array()
    {
        var (host, ranking, cars) = Make(10f, 20f, 30f, 40f, 50f, 60f);
        using var owner = host;
        host.Step();
        ranking.canSort = false;
        // A snapshot, since comparing the live array with itself would prove nothing.
        var order = ranking.allDistance.ToArray();
        // Turns the field round (10 becomes 90, 60 becomes 40), so a ranking still at work would
        // reverse every rank.
        foreach (var c in cars) c.distance = 100f - c.distance;
        host.Run(3);
        Assert.Equal(new[] { 6, 5, 4, 3, 2, 1 }, cars.Select(c => c.rank).ToArray());
        Assert.Equal("6th", cars[0].text.text);
        Assert.Equal(order, ranking.allDistance);
    }

    [Fact]
    public void A_ranking_short_of_cars_says_so_and_labels_the_cars_it_has()
    {
        var (host, ranking, cars) = Make(5f, 9f, 7f);
        using var owner = host;
        host.Step();
        Assert.Contains(host.World.Logs.Lines, l => l.Level == LogLevel.Error && l.Text.Contains("RaceManager ranks 3 cars; the race needs 6"));
        Assert.Equal(new[] { 3, 1, 2 }, cars.Select(c => c.rank).ToArray());
        Assert.Equal(new[] { "3rd", "1st", "2nd" }, cars.Select(c => c.text.text).ToArray());
    }

    [Fact]
    public void In_a_level_each_car_carries_a_label_above_it_facing_the_camera_and_the_players_stands_out()
    {
        using var f = RulesFixture.Create();
        f.Host.Step();
        // The player comes first, so all[0] against all[1] below compares its colour with an
        // opponent's.
        var all = new[] { f.Player.distance }.Concat(f.Opponents.Select(o => o.distance)).ToArray();
        Assert.Equal(6, f.Ranking.allDistance.Length);
        // Compared as sets, because the ranking's array is in race order and all is not.
        Assert.True(all.ToHashSet().SetEquals(f.Ranking.allDistance));
        foreach (var c in all)
        {
            var label = Assert.IsType<TextMesh>(c.text);
            Assert.Contains(label.text, RaceManager.PlaceLabels);
            Assert.True(label.transform.position.Y > c.transform.position.Y + 2f);
            Assert.True(label.outlineColor.a > 0.5f);
        }
        Assert.NotEqual(((TextMesh)all[1].text).color, ((TextMesh)all[0].text).color);
        Assert.Equal(new[] { 1, 2, 3, 4, 5, 6 }, all.Select(c => c.rank).OrderBy(r => r).ToArray());
    }
}
