/*
 * Checks what happens when one car enters the bump volume on another car's left, right or back,
 * for pairings of player and opponent. BumpFixture builds car A, which owns the volume, and car B;
 * a test sets both cars with Set, brings B in with Enter, reads the immediate effects, then runs
 * simulated time until the timed ones are over. The main theory reads its inputs and expected
 * results from the Cases table; the other tests cover timing, overlapping bumps, re-entry and
 * colliders without a car. A volume bumps once per entry, so B must be moved out and a frame
 * stepped before it can bump again.
 */
using System.Numerics;
using Wingrush.Engine;
using Wingrush.Game.Audio;
using Wingrush.Game.Core;
using Wingrush.Game.Race;

namespace Wingrush.Game.Tests.Race;

public class BumpTests
{
    // 25 x (0.4 + 0.0005) x 0.03: the push a car moving sideways by 0.03 per frame gives.
    private const float Push = 10.0125f * 0.03f;
    /// <summary>
    /// The two speeds differ and both lie below the opponent's cap of 48, so an unchanged speed, a
    /// swapped one and one raised to the cap give different numbers in the assertions.
    /// </summary>
    private const float SpeedA = 20f, SpeedB = 30f;

    /// <summary>
    /// One bump: A owns the volume, B enters it. B moves sideways by <see cref="BSideways"/> per frame and A by
    /// <see cref="ASideways"/>; <see cref="BAhead"/> is B's distance minus A's. A starts at speed 20, B at 30; an
    /// opponent's cap is 48. Expected: A's deviation shifted by <see cref="Shift"/> over the push, B blocked from
    /// steering, A thrown off, A boosted, the speeds after the bump (null: unchanged), the clank, the vibrations,
    /// B's sparks.
    /// </summary>
    public sealed record Case(CarKind A, BumperType Volume, CarKind B,
        float BSideways = 0.03f, float ASideways = 0.01f, bool LandBoost = false, float BAhead = 0f,
        bool AFinished = false, bool BFinished = false,
        float Shift = 0f, bool Blocked = false, bool Launched = false, bool Boosted = false,
        float? ASpeed = null, float? BSpeed = null, bool Clank = false, int Haptics = 0, bool Sparks = false);

    /// <summary>
    /// Each key is both the test's argument and its label, and a row names only what departs from
    /// the defaults of Case. Rows come in near pairs that isolate one condition: with a landing
    /// boost on an opponent's left side, a player 1 ahead pushes, a player 1 behind throws A off,
    /// and a level player does neither and only sparks. A rule changed in the game should therefore
    /// break a small, readable group of rows.
    /// </summary>
    private static readonly Dictionary<string, Case> Cases = new()
    {
        // An opponent's left side.
        ["ai left, player pushes"] = new(CarKind.Ai, BumperType.LeftBumper, CarKind.Player, Shift: Push, Blocked: true, Haptics: 1, Sparks: true),
        ["ai left, player slower sideways"] = new(CarKind.Ai, BumperType.LeftBumper, CarKind.Player, BSideways: 0.01f, ASideways: 0.03f, Sparks: true),
        ["ai left, player as fast sideways"] = new(CarKind.Ai, BumperType.LeftBumper, CarKind.Player, BSideways: 0.02f, ASideways: 0.02f, Sparks: true),
        ["ai left, boosted player ahead"] = new(CarKind.Ai, BumperType.LeftBumper, CarKind.Player, LandBoost: true, BAhead: 1f, Shift: Push, Blocked: true, Haptics: 1, Sparks: true),
        ["ai left, boosted player behind"] = new(CarKind.Ai, BumperType.LeftBumper, CarKind.Player, LandBoost: true, BAhead: -1f, Launched: true, Sparks: true),
        ["ai left, boosted player level"] = new(CarKind.Ai, BumperType.LeftBumper, CarKind.Player, LandBoost: true, Sparks: true),
        ["ai left, finished player"] = new(CarKind.Ai, BumperType.LeftBumper, CarKind.Player, BFinished: true, Sparks: true),
        ["ai left, ai pushes"] = new(CarKind.Ai, BumperType.LeftBumper, CarKind.Ai, Shift: Push, Blocked: true, Sparks: true),
        ["ai left, boosted ai behind"] = new(CarKind.Ai, BumperType.LeftBumper, CarKind.Ai, LandBoost: true, BAhead: -1f, Shift: Push, Blocked: true, Sparks: true),
        ["ai left, finished ai"] = new(CarKind.Ai, BumperType.LeftBumper, CarKind.Ai, BFinished: true, Sparks: true),
        // An opponent's right side: no landing-boost rule.
        ["ai right, player pushes"] = new(CarKind.Ai, BumperType.RightBumper, CarKind.Player, Shift: -Push, Blocked: true, Haptics: 1, Sparks: true),
        ["ai right, player slower sideways"] = new(CarKind.Ai, BumperType.RightBumper, CarKind.Player, BSideways: 0.01f, ASideways: 0.03f, Sparks: true),
        ["ai right, boosted player behind"] = new(CarKind.Ai, BumperType.RightBumper, CarKind.Player, LandBoost: true, BAhead: -1f, Shift: -Push, Blocked: true, Haptics: 1, Sparks: true),
        ["ai right, ai pushes"] = new(CarKind.Ai, BumperType.RightBumper, CarKind.Ai, Shift: -Push, Blocked: true, Sparks: true),
        // An opponent's back.
        ["ai back, player"] = new(CarKind.Ai, BumperType.BackBumper, CarKind.Player, Boosted: true, ASpeed: 48f, BSpeed: 43.5f, Clank: true, Haptics: 1),
        ["ai back, boosted player"] = new(CarKind.Ai, BumperType.BackBumper, CarKind.Player, LandBoost: true, BAhead: -1f, Launched: true, Clank: true, Haptics: 1),
        ["ai back, player, ai finished"] = new(CarKind.Ai, BumperType.BackBumper, CarKind.Player, AFinished: true, Clank: true),
        ["ai back, finished player"] = new(CarKind.Ai, BumperType.BackBumper, CarKind.Player, BFinished: true, Clank: true),
        ["ai back, boosted player, ai finished"] = new(CarKind.Ai, BumperType.BackBumper, CarKind.Player, LandBoost: true, AFinished: true, Clank: true),
        ["ai back, ai"] = new(CarKind.Ai, BumperType.BackBumper, CarKind.Ai, Boosted: true, ASpeed: 48f, BSpeed: 43.5f),
        ["ai back, boosted ai"] = new(CarKind.Ai, BumperType.BackBumper, CarKind.Ai, LandBoost: true, Launched: true),
        ["ai back, ai, ai finished"] = new(CarKind.Ai, BumperType.BackBumper, CarKind.Ai, AFinished: true),
        ["ai back, finished ai"] = new(CarKind.Ai, BumperType.BackBumper, CarKind.Ai, BFinished: true),
        // The player's sides: the plain push rule, never a vibration.
        ["player left, ai pushes"] = new(CarKind.Player, BumperType.LeftBumper, CarKind.Ai, Shift: Push, Blocked: true, Sparks: true),
        ["player left, ai slower sideways"] = new(CarKind.Player, BumperType.LeftBumper, CarKind.Ai, BSideways: 0.01f, ASideways: 0.03f, Sparks: true),
        ["player left, boosted ai behind"] = new(CarKind.Player, BumperType.LeftBumper, CarKind.Ai, LandBoost: true, BAhead: -1f, Shift: Push, Blocked: true, Sparks: true),
        ["player right, ai pushes"] = new(CarKind.Player, BumperType.RightBumper, CarKind.Ai, Shift: -Push, Blocked: true, Sparks: true),
        ["player left, ai pushes, player finished"] = new(CarKind.Player, BumperType.LeftBumper, CarKind.Ai, AFinished: true, Shift: Push, Blocked: true, Sparks: true),
        ["player right, finished ai"] = new(CarKind.Player, BumperType.RightBumper, CarKind.Ai, BFinished: true, Sparks: true),
        ["player left, player pushes"] = new(CarKind.Player, BumperType.LeftBumper, CarKind.Player, Shift: Push, Blocked: true, Sparks: true),
        // The player's back: rammed by an opponent, the player shoots off and the opponent drops to its cap - 7.
        ["player back, ai"] = new(CarKind.Player, BumperType.BackBumper, CarKind.Ai, Boosted: true, ASpeed: 45.5f, BSpeed: 41f, Haptics: 1),
        ["player back, boosted ai"] = new(CarKind.Player, BumperType.BackBumper, CarKind.Ai, LandBoost: true, BAhead: -1f, Boosted: true, ASpeed: 45.5f, BSpeed: 41f, Haptics: 1),
        ["player back, ai, player finished"] = new(CarKind.Player, BumperType.BackBumper, CarKind.Ai, AFinished: true),
        ["player back, finished ai"] = new(CarKind.Player, BumperType.BackBumper, CarKind.Ai, BFinished: true),
        ["player back, player"] = new(CarKind.Player, BumperType.BackBumper, CarKind.Player, Boosted: true, BSpeed: SpeedA - 2.5f),
        ["player back, player, both finished"] = new(CarKind.Player, BumperType.BackBumper, CarKind.Player, AFinished: true, BFinished: true, Boosted: true, BSpeed: SpeedA - 2.5f),
    };

    /// <summary>
    /// Hands out the keys and not the records: a string is something xUnit can serialize, so each
    /// row is listed and run as a test of its own under its readable name.
    /// </summary>
    public static TheoryData<string> CaseNames() => new(Cases.Keys);

    /// <summary>
    /// Runs one row in two stages. The first block of assertions reads the state right after the
    /// entry, while boost, steering stop and sparks are still active; the second reads it after
    /// 2.22 s, when they must be over and the full shift has been reached.
    /// </summary>
    [Theory]
    [MemberData(nameof(CaseNames))]
    public void A_car_entering_a_bump_volume_pushes_slows_boosts_or_ejects_as_the_rules_say(string name)
    {
        var c = Cases[name];
        using var f = BumpFixture.Create(c.A, c.Volume, c.B);
        f.A.Set(c.ASideways, landBoost: false, distance: 100f, c.AFinished, SpeedA);
        // BAhead is turned into a distance relative to A's 100, so -1 puts B at 99, just behind.
        f.B.Set(c.BSideways, c.LandBoost, 100f + c.BAhead, c.BFinished, SpeedB);
        // Read after Set and before Enter, because the shift is measured as a difference from this
        // value and the push already moves A during the entry.
        float deviationA = f.A.Deviation();

        f.Enter();

        Assert.Equal(c.Clank, f.Frame.Sounds.Contains(SoundNames.Car_Clank_Collision));
        Assert.Equal(c.Haptics, f.MediumImpacts);
        Assert.Equal(c.Launched, !f.A.OnPath());
        // One running boost adds 1 to the resting multiplier of 1, hence 2. It is timed, so it has
        // to be read before the clock is run on.
        Assert.Equal(c.Boosted ? 2f : 1f, f.A.Multiplicator());
        // A null in the row stands for the speed given to Set, so rows without a speed also prove
        // that the bump left it alone.
        Assert.Equal(c.ASpeed ?? SpeedA, f.A.Speed());
        Assert.Equal(c.BSpeed ?? SpeedB, f.B.Speed());
        Assert.Equal(c.Blocked, !f.B.MaySteer());
        Assert.Equal(c.Sparks, f.B.Dropspark().isPlaying);
        // Only rows with a push are checked here; for the others the expected shift of 0 is
        // compared after the wait, where a push begun by mistake would have had time to show.
        if (c.Shift != 0f) Assert.NotEqual(deviationA, f.A.Deviation()); // the push starts at once

        f.Host.RunSeconds(0.12f);
        Assert.False(f.B.Dropspark().isPlaying); // the flash lasts 0.1 s
        // Together with the 0.12 s above this makes 2.22 s, just past the 2 s that the push and
        // the steering stop last.
        f.Host.RunSeconds(2.1f);
        Assert.Equal(c.Shift, f.A.Deviation() - deviationA, 1e-4);
        Assert.True(f.B.MaySteer());
        Assert.Equal(1f, f.A.Multiplicator());
        // Staying inside the volume bumps no more.
        Assert.Equal(c.Haptics, f.MediumImpacts);
        // A launched car must still be off the path after this time, and a car that was not
        // launched must not have left it late.
        Assert.Equal(c.Launched, !f.A.OnPath());
    }

    /// <summary>
    /// Follows a single push through time, where the theory above sees only its start and end. The
    /// sign is negative because a bump on the right side moves the car to the left.
    /// </summary>
    [Fact]
    public void A_player_moving_sideways_by_0_03_into_a_right_side_moving_by_0_01_shifts_it_0_3_over_2_s_and_cannot_steer_for_2_s()
    {
        using var f = BumpFixture.Create(CarKind.Ai, BumperType.RightBumper, CarKind.Player);
        // The casts reach fields of the concrete cars, and they fail the test if the fixture
        // builds another type for either kind.
        var ai = (AIPathFollower)f.A;
        var player = (PathFollower)f.B;
        f.A.Set(0.01f, false, 100f, false, SpeedA);
        f.B.Set(0.03f, false, 100f, false, SpeedB);
        f.Enter();
        Assert.Equal(new[] { "MediumImpact" }, f.Frame.Haptics);
        f.Host.RunSeconds(0.98f);
        // About half of the 2 s has passed, so about half of the shift, -0.15, must be there. This
        // shows that the push is spread evenly and does not jump; the tolerance of 0.01 leaves
        // room for a frame more or less.
        Assert.Equal(-Push / 2f, ai.deviation, 0.01);
        Assert.False(player.deviationModifAuthorization);
        Assert.True(ai.dropspark.isPlaying); // the pushed car sparks while it is pushed
        f.Host.RunSeconds(0.9f);
        // 1.88 s after the entry the stop still holds; the next 0.2 s lead to 2.08 s, just past
        // its end. The two checks bracket the 2 s from both sides.
        Assert.False(player.deviationModifAuthorization);
        f.Host.RunSeconds(0.2f);
        Assert.True(player.deviationModifAuthorization);
        // Written out as a number, 10.0125 x 0.03 with the sign of a right-side bump, so this
        // check does not depend on the Push constant.
        Assert.Equal(-0.300375f, ai.deviation, 1e-4);
        Assert.False(ai.dropspark.isPlaying);
        Assert.Equal(1, f.MediumImpacts);
    }

    /// <summary>
    /// Checks two things about overlapping effects: starting them allocates nothing on the managed
    /// heap, and none is dropped or cut short when dozens run on the same car.
    /// </summary>
    [Fact]
    public void Cars_jammed_side_by_side_bump_forty_times_in_under_two_seconds_without_allocating()
    {
        // In a tight bend jammed opponents bump many times a second; each side bump runs a 2 s push
        // on one car and a 2 s steering stop on the other, so dozens run on one car at once.
        using var f = BumpFixture.Create(CarKind.Ai, BumperType.RightBumper, CarKind.Ai);
        var away = new Vector3(0f, 0f, -20f);
        // One entry and one exit. Moving B away and stepping a frame lets the volume see it leave;
        // without that the next Enter would find B still inside and cause no bump. Called
        // directly, the local function needs no delegate object, so it adds nothing to the byte
        // count.
        void Bump()
        {
            f.A.Set(0.01f, false, 100f, false, SpeedA);
            f.B.Set(0.03f, false, 100f, false, SpeedB);
            f.Enter();
            f.B.transform.position = away;
            f.Host.Step();
        }
        Bump(); // first runs of the code
        // Lets the warm-up push run out, so that the deviation read next holds all of it and none
        // of it leaks into the measured difference.
        f.Host.RunSeconds(2.5f);
        float before = f.A.Deviation();

        // The counter covers the current thread alone, so tests running in parallel on other
        // threads do not disturb it. Only the 40 bumps lie between the two readings.
        long bytes = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 40; i++) Bump(); // 1.6 s
        bytes = GC.GetAllocatedBytesForCurrentThread() - bytes;
        // The last push began at about 1.6 s and needs 2 s, so 2.5 s more brings every push to its
        // end before the total is compared.
        f.Host.RunSeconds(2.5f);

        Assert.Equal(0, bytes);
        // 40 x -0.300375 = -12.015. One lost push would be off by 0.3, six times the tolerance.
        Assert.Equal(40 * -Push, f.A.Deviation() - before, 0.05); // every push ran to its end
        Assert.True(f.B.MaySteer());
    }

    [Fact]
    public void A_car_that_leaves_a_volume_and_comes_back_bumps_again()
    {
        using var f = BumpFixture.Create(CarKind.Ai, BumperType.BackBumper, CarKind.Player);
        f.B.Set(0f, false, 99f, false, SpeedB);
        f.Enter();
        Assert.Equal(1, f.MediumImpacts);
        f.B.transform.position = new Vector3(0f, 0f, -20f);
        // The exit is only noticed in a frame, so this step must come between moving B out and
        // entering again.
        f.Host.Step();
        f.Enter();
        Assert.Equal(2, f.MediumImpacts);
        Assert.Equal(3f, f.A.Multiplicator()); // the two boosts overlap
    }

    /// <summary>
    /// The tags "player" and "AI" differ from the real ones only in case, which pins down that the
    /// comparison is case-sensitive.
    /// </summary>
    [Theory]
    [InlineData(CarKind.Ai, BumperType.LeftBumper, "Untagged")]
    [InlineData(CarKind.Ai, BumperType.BackBumper, "Finish")]
    [InlineData(CarKind.Ai, BumperType.RightBumper, "player")]
    [InlineData(CarKind.Player, BumperType.BackBumper, "Untagged")]
    [InlineData(CarKind.Player, BumperType.LeftBumper, "AI")]
    public void A_collider_tagged_neither_Player_nor_Ai_changes_nothing(CarKind owner, BumperType volume, string tag)
    {
        using var f = BumpFixture.Create(owner, volume, CarKind.Ai);
        var stranger = new GameObject("Stranger") { tag = tag };
        // The collider starts 80 units to the side and a frame is stepped there, so its later move
        // to the entry point is a real entry from outside.
        stranger.transform.position = new Vector3(80f, 0f, 0f);
        var box = stranger.AddComponent<BoxCollider>();
        // Centre and size are those of an opponent's collider, so it reaches the volume as a car
        // would and the tag is the only thing that can keep it from bumping.
        box.center = OpponentBuilder.ColliderCentre;
        box.size = OpponentBuilder.ColliderSize;
        f.Host.Step();
        f.A.Set(0f, false, 100f, false, SpeedA);
        stranger.transform.position = BumpFixture.EntryPoint(volume);
        f.Host.Step();
        Assert.Empty(f.Frame.Sounds);
        // Half a second gives a delayed effect, such as a push that grows over time, the chance to
        // show in the assertions below.
        f.Host.RunSeconds(0.5f);

        Assert.Equal(SpeedA, f.A.Speed());
        Assert.Equal(1f, f.A.Multiplicator());
        Assert.True(f.A.OnPath() && f.A.MaySteer());
        Assert.Equal(0f, f.A.Deviation());
        Assert.Empty(HapticsService.Current.Played);
        // The warning is meant for colliders that carry a car's tag; a stranger must be passed
        // over silently.
        Assert.False(f.Host.World.Logs.Contains("no car above it"));
    }

    [Fact]
    public void A_car_collider_with_no_car_above_it_is_reported_once_and_ignored()
    {
        using var f = BumpFixture.Create(CarKind.Ai, BumperType.BackBumper, CarKind.Ai);
        // Carries the player's tag but has neither a car component nor a parent with one, so the
        // tag check lets it through and the search for its car finds nothing.
        var loose = new GameObject("Loose part") { tag = Tags.Player };
        loose.transform.position = new Vector3(80f, 0f, 0f);
        var box = loose.AddComponent<BoxCollider>();
        box.center = OpponentBuilder.ColliderCentre;
        box.size = OpponentBuilder.ColliderSize;
        f.Host.Step();
        // Goes in and out twice with a frame after each move, which makes two separate entries. A
        // single log line after both shows that the report is not repeated for each entry.
        for (int i = 0; i < 2; i++)
        {
            loose.transform.position = BumpFixture.EntryPoint(BumperType.BackBumper);
            f.Host.Step();
            loose.transform.position = new Vector3(80f, 0f, 0f);
            f.Host.Step();
        }
        Assert.Single(f.Host.World.Logs.Lines, l => l.Text.Contains("'Loose part' is tagged Player but has no car above it"));
        Assert.Equal(1f, f.A.Multiplicator());
        Assert.Empty(HapticsService.Current.Played);
    }
}
