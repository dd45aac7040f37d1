/*
 * These tests race a player and its opponents without a display and check what crossing the finish
 * line does to a car and to the race. Each race test builds a RulesFixture, starts it without
 * drivers so that cars move only where the test puts them, and sends cars over the line one by
 * one. The order of crossing sets a car's place, and from the place follow its parking slot, lane
 * and speed. An opponent's crossing leaves the ranking running, while the player's stops it and
 * completes the level, so the order of the Cross calls decides what each assertion may expect.
 */
using System.Numerics;
using Wingrush.Engine;
using Wingrush.Game.Audio;
using Wingrush.Game.Levels;
using Wingrush.Game.Race;
using Wingrush.Game.Scenes;

namespace Wingrush.Game.Tests.Race;

public class FinishTests
{
    /// <summary>
    /// The player is at index 0 and the opponents follow in array order. ToArray reads the values
    /// at once, so a result kept from earlier can be compared with a later call.
    /// </summary>
    private static int[] Ranks(RulesFixture f) =>
        new[] { f.Player.distance.rank }.Concat(f.Opponents.Select(o => o.distance.rank)).ToArray();

    private static string[] Labels(RulesFixture f) =>
        new[] { f.Player.distance.text.text }.Concat(f.Opponents.Select(o => o.distance.text.text)).ToArray();

    [Fact]
    public void The_player_crossing_third_parks_at_slot_3_in_the_right_lane_at_31_freezes_the_ranking_and_opens_the_complete_panel_after_3_s()
    {
        using var f = RulesFixture.Create();
        f.StartWithoutDrivers();
        // Two opponents take places 1 and 2 first, which leaves place 3 for the player.
        f.Cross(f.Opponents[0]);
        f.Cross(f.Opponents[1]);
        // Earlier crossings can leave the particle playing. Stopping it here lets the later check
        // show that a third-place crossing does not start it again.
        f.Level.Finish.finishParticle.Stop();
        // The player crosses with the other three well behind it.
        for (int i = 2; i < f.Opponents.Length; i++) RulesFixture.SetDistance(f.Opponents[i], 300f + 10f * i, 20f);
        RulesFixture.SetDistance(f.Player, RulesFixture.FinishLine - 4f, 30f);
        var box = f.Player.Car.transform.Find("Collider").gameObject.GetComponent<BoxCollider>();
        bool success = false;
        // The flag is overwritten on every step, so it ends up holding the answer for the step in
        // which the player finished. The limit of 30 steps keeps a missed crossing from hanging
        // the test.
        for (int i = 0; i < 30 && !f.Player.isfinish; i++)
        {
            f.Host.Step();
            success = f.Events.Haptics.Contains(nameof(HapticType.Success));
        }
        Assert.True(f.Player.isfinish);
        Assert.True(success, "no Success vibration in the frame of the crossing");
        // The count covers every car that has crossed, opponents included, so at this moment it
        // equals the player's place.
        Assert.Equal(3, f.Finish.playerCount);
        Assert.Equal(3, f.Finish.playerPlace);
        Assert.Equal(f.SlotDistance(3), f.Player.finishDistanceTravelled, 3);
        Assert.Equal(0.3f, f.Player.playerControl.finishDeviation);
        // The speed drops by 3 with each place: 37 for first, 34 for second, 31 for third.
        Assert.Equal(31f, f.Player.speed);
        Assert.Equal(31f, f.Player.MaxSpeed);
        Assert.False(f.Level.Finish.finishParticle.isPlaying);
        Assert.False(box.enabled);
        Assert.False(f.Player.warpEffect.gameObject.activeSelf);
        Assert.False(f.Ranking.canSort);
        Assert.Equal(GameState.LevelCompleted, f.Canvas.gameState);

        // Frozen: the two cars behind overtaking the player change no rank and no label.
        var ranks = Ranks(f);
        var labels = Labels(f);
        RulesFixture.SetDistance(f.Opponents[2], 700f, 0f);
        RulesFixture.SetDistance(f.Opponents[3], 700f, 0f);
        f.Host.Run(5);
        Assert.Equal(ranks, Ranks(f));
        Assert.Equal(labels, Labels(f));
        Assert.Equal(3, f.Player.distance.rank);
        Assert.Equal("3rd", f.Player.distance.text.text);

        // The panel appears after 3 s; the camera swings round to its finish view within a second.
        f.Host.RunSeconds(2.8f);
        Assert.False(f.Panel.gameObject.activeSelf);
        Assert.Equal(Finish.FinishCameraOffset, f.Level.VirtualCamera.FollowOffset);
        f.Host.RunSeconds(0.3f);
        Assert.True(f.Panel.gameObject.activeSelf);

        // It drives on into the right lane and stops at its slot.
        f.Host.RunSeconds(10f);
        Assert.Equal(f.Player.finishDistanceTravelled, f.Player.distanceTravelled, 3);
        // The car eases towards its lane at 0.3, so a range is checked: close to the lane but not
        // beyond it.
        Assert.InRange(f.Player.deviation, 0.2f, 0.3f);
    }

    [Fact]
    public void Opponents_finishing_first_and_second_park_at_slots_1_and_2_in_alternate_lanes_at_37_and_34_while_the_ranking_goes_on()
    {
        using var f = RulesFixture.Create();
        f.StartWithoutDrivers();
        // Opponents 2 and 4 are used so that place, slot and lane must come from the order of
        // crossing and not from the array index.
        var first = f.Opponents[2];
        var second = f.Opponents[4];
        f.Cross(first);
        Assert.True(f.Level.Finish.finishParticle.isPlaying);
        f.Cross(second);

        Assert.Equal(2, f.Finish.playerCount);
        // Zero means that the player has not crossed yet.
        Assert.Equal(0, f.Finish.playerPlace);
        // Odd places get the right lane (0.3) and even places the left (-0.3).
        foreach (var (car, place, lane, speed) in new[] { (first, 1, 0.3f, 37f), (second, 2, -0.3f, 34f) })
        {
            Assert.True(car.isfinish);
            Assert.Equal(f.SlotDistance(place), car.finishDistanceTravelled, 3);
            Assert.Equal(lane, car.GetComponent<AI>().finishDeviation);
            Assert.Equal(speed, car.MaxSpeed);
            Assert.False(car.Car.transform.Find("Collider").gameObject.GetComponent<BoxCollider>().enabled);
        }
        Assert.True(f.Ranking.canSort);
        Assert.False(f.Panel.gameObject.activeSelf);
        Assert.NotEqual(GameState.LevelCompleted, f.Canvas.gameState);

        // Still ranking: the player driving past both takes 1st.
        RulesFixture.SetDistance(f.Player, 650f, 0f);
        f.Host.Run(2);
        Assert.Equal(1, f.Player.distance.rank);
        Assert.Equal("1st", f.Player.distance.text.text);

        // Both stop at their own slots.
        f.Host.RunSeconds(6f);
        Assert.Equal(first.finishDistanceTravelled, first.distanceTravelled, 3);
        Assert.Equal(second.finishDistanceTravelled, second.distanceTravelled, 3);
        // Slot 1 lies farther along the road than slot 2, so the second car stops short of the
        // first.
        Assert.True(f.SlotDistance(1) > f.SlotDistance(2));
    }

    [Fact]
    public void An_opponent_crossing_after_the_player_gets_the_next_place_slot_lane_and_speed_and_the_labels_stay()
    {
        using var f = RulesFixture.Create();
        f.StartWithoutDrivers();
        f.Cross(f.Player);
        Assert.Equal(1, f.Finish.playerPlace);
        Assert.True(f.Level.Finish.finishParticle.isPlaying);
        Assert.Equal(37f, f.Player.MaxSpeed);
        Assert.Equal(0.3f, f.Player.playerControl.finishDeviation);
        // Taken after the player has crossed, when the ranking is already frozen. The late
        // opponent must leave both snapshots unchanged even though it still receives a place.
        var labels = Labels(f);
        var ranks = Ranks(f);

        var late = f.Opponents[3];
        f.Cross(late);
        Assert.Equal(2, f.Finish.playerCount);
        Assert.Equal(f.SlotDistance(2), late.finishDistanceTravelled, 3);
        Assert.Equal(-0.3f, late.GetComponent<AI>().finishDeviation);
        Assert.Equal(34f, late.MaxSpeed);
        Assert.Equal(1, f.Finish.playerPlace);
        Assert.Equal(labels, Labels(f));
        Assert.Equal(ranks, Ranks(f));
    }

    [Fact]
    public void A_line_short_of_slots_parks_the_later_cars_at_its_last_slot_and_says_so()
    {
        var content = RulesFixture.Straight();
        // Only the first two slots remain. The content has to be cut before the fixture builds the
        // level from it.
        content.finishPositions.RemoveRange(2, 4);
        using var f = RulesFixture.Create(content);
        f.StartWithoutDrivers();
        f.Cross(f.Opponents[0]);
        f.Cross(f.Opponents[1]);
        f.Cross(f.Opponents[2]);
        Assert.Equal(f.SlotDistance(2), f.Opponents[2].finishDistanceTravelled, 3);
        // Only the slot is capped: the third car shares slot 2 but keeps the speed of place 3.
        Assert.Equal(31f, f.Opponents[2].MaxSpeed);
        Assert.Contains(f.Host.World.Logs.Lines, l => l.Level == LogLevel.Error && l.Text.Contains("Finish has no parking slot 3; the car parks at slot 2"));
    }

    [Fact]
    public void Only_the_cars_colliders_count_other_colliders_in_the_volume_change_nothing()
    {
        using var f = RulesFixture.Create();
        f.Host.World.Scenes.Build(_ =>
        {
            var g = new GameObject("Stray") { tag = "Untagged" };
            g.transform.position = new Vector3(0, 1, RulesFixture.FinishLine);
            g.AddComponent<BoxCollider>().size = Vector3.One;
            // Without gravity the box stays at the line for the five frames instead of dropping
            // out of the volume.
            g.AddComponent<Rigidbody>().useGravity = false;
        });
        f.Host.Run(5);
        Assert.Equal(0, f.Finish.playerCount);
    }

    [Fact]
    public void The_trace_gives_every_cars_rank_and_the_players_place_from_the_frame_it_crosses()
    {
        using var f = RulesFixture.Create();
        var trace = new RaceTrace();
        f.StartWithoutDrivers();
        f.Cross(f.Opponents[1]);
        var before = System.Text.Json.JsonDocument.Parse(trace.Line(f.Host.World, 0)).RootElement;
        // Until the player crosses, the trace writes null here, whereas Finish.playerPlace holds
        // 0.
        Assert.Equal(System.Text.Json.JsonValueKind.Null, before.GetProperty("player").GetProperty("finishPlace").ValueKind);
        f.Cross(f.Player);
        var after = System.Text.Json.JsonDocument.Parse(trace.Line(f.Host.World, 1)).RootElement;
        Assert.Equal(2, after.GetProperty("player").GetProperty("finishPlace").GetInt32());
        var cars = after.GetProperty("cars");
        // The trace lists the cars in the order Ranks uses, player first, so the two arrays can be
        // compared directly.
        var ranks = Enumerable.Range(0, 6).Select(i => cars[i].GetProperty("rank").GetInt32()).ToArray();
        Assert.Equal(Ranks(f), ranks);
        // Sorted, the ranks must be exactly 1 to 6, which rules out a shared or skipped rank.
        Assert.Equal(new[] { 1, 2, 3, 4, 5, 6 }, ranks.OrderBy(r => r).ToArray());
    }
}
