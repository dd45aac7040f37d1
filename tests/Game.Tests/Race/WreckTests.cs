using System.Numerics;
using Wingrush.Engine;
using Wingrush.Game.Core;
using Wingrush.Game.Race;

namespace Wingrush.Game.Tests.Race;

/// <summary>
/// A wreck looks like one: the player's car crashing onto the ground loses its wings, which
/// tumble away and lie on the ground, and its place on the HUD stands as it was at the crash
/// while the opponents drive past.
/// </summary>
public class WreckTests
{
    // Thrown off the road beside the track from 100 m, where only the ground is below; steps until it hits.
    private static void Crash(RulesFixture f, List<string> effects = null)
    {
        var car = f.Player;
        car.playerControl.enabled = false;
        RulesFixture.SetDistance(car, 100f, 30f);
        car.deviation = 0.99f;
        Assert.True(f.Host.RunUntil(() => !car.onPath, 30));
        f.Host.RunUntil(() => !car.istransation, 60);
        car.transform.position = new Vector3(40f, 6f, 120f);
        Assert.True(f.Host.RunUntil(() =>
        {
            effects?.AddRange(f.Events.Effects);
            return !car.enabled;
        }, 300), "the car never met the ground");
    }

    [Fact]
    public void The_crash_tears_both_wings_off_and_they_tumble_away_to_either_side_and_lie_on_the_ground()
    {
        using var f = RulesFixture.Create();
        f.StartWithoutDrivers();
        var car = f.Player;
        var left = car.WingLeft.transform;
        var right = car.WingRight.transform;
        Assert.Same(car.Car.transform, left.parent);
        Assert.False(car.wingsTorn);
        var effects = new List<string>();
        Crash(f, effects);

        Assert.True(car.wingsTorn);
        Assert.Single(effects, e => e == EffectNames.WingsTorn);
        Assert.Null(left.parent);
        Assert.Null(right.parent);
        Assert.False(car.leftWingTrail.activeSelf);
        Assert.False(car.RightWingTrail.activeSelf);
        var wreck = car.Car.transform.position;
        var side = car.Car.transform.right;

        f.Host.RunSeconds(0.3f);
        // Spinning through the air, up and away from the wreck.
        Assert.True(left.position.Y > wreck.Y + 0.5f && right.position.Y > wreck.Y + 0.5f, "the wings are not thrown up");
        f.Host.RunSeconds(3f);
        foreach (var (wing, sign) in new[] { (left, -1f), (right, 1f) })
        {
            var debris = wing.gameObject.GetComponent<WingDebris>();
            Assert.True(debris.resting, $"{wing.gameObject.name} is still in the air");
            Assert.Equal(debris.floor, wing.position.Y, 3);
            Assert.InRange(debris.floor, RulesFixture.GroundHeight - 0.01f, RulesFixture.GroundHeight + 1f);
            // On its own side of the wreck, a few metres off, and lying flat.
            float across = Vector3.Dot(wing.position - wreck, side) * sign;
            Assert.True(across > 2f, $"{wing.gameObject.name} lies {across:0.0} m out on its side");
            var e = MathX.ToEuler(wing.rotation);
            Assert.True(Math.Min(e.X, 360f - e.X) < 0.5f && Math.Min(e.Z, 360f - e.Z) < 0.5f, $"{wing.gameObject.name} does not lie flat: {e}");
        }
        // It stays where it came to rest.
        var at = left.position;
        f.Host.RunSeconds(1f);
        Assert.Equal(at, left.position);
    }

    [Fact]
    public void The_place_on_the_hud_stands_as_it_was_at_the_crash_while_the_opponents_drive_past()
    {
        using var f = RulesFixture.Create();
        f.StartWithoutDrivers();
        var hud = f.Level.Ui.Hud;
        var counter = f.Player.distance;
        // Two ahead, three behind that will pass the wreck.
        float[] at = { 300f, 260f, 40f, 30f, 20f };
        for (int i = 0; i < f.Opponents.Length; i++) RulesFixture.SetDistance(f.Opponents[i], at[i], 30f);
        f.Host.Run(3);
        Crash(f);
        f.Host.Step();
        Assert.Equal(3, counter.rank);
        Assert.Equal("3rd", hud.playerPos.text);
        Assert.True(counter.held);

        // Once all three have gone by, the player would be 6th: the HUD still says 3rd.
        Assert.True(f.Host.RunUntil(() => f.Opponents.All(o => o.distanceTravelled > counter.distance + 5f), 1200), "the opponents never passed the wreck");
        f.Host.Run(3);
        Assert.Equal(3, counter.rank);
        Assert.Equal("3rd", hud.playerPos.text);
        Assert.Equal("3rd", counter.text.text);
        // The ranking carries on for the others.
        Assert.True(f.Ranking.canSort);
        var others = f.Ranking.allDistance.Where(c => c != counter).Select(c => c.rank).OrderBy(r => r).ToArray();
        Assert.Equal(new[] { 1, 2, 3, 4, 5 }, others);
    }
}
