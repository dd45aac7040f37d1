/*
 * Checks the steering component that turns pointer drags into the car's deviation on the road and
 * into heading and bank in the air. Tests queue pointer events on the host's input and then step,
 * since the steering reads them frame by frame. On the road a drag moves targetDeviation and the
 * car follows it at catchUpSpeed; with the finger up, or after the finish, the car takes the
 * target's value directly. A launch blocks control for a while in real time. Expected values
 * follow from pixels, rates and frame time, so the step length matters throughout.
 */
using System.Numerics;
using Wingrush.Engine;

namespace Wingrush.Game.Tests.Race;

public class PlayerTests
{
    private const float Y = 600f;

    /// <summary>Presses at <paramref name="x"/> and keeps the finger down: the car starts.</summary>
    private static void PressAndHold(RaceFixture f, float x = 540f)
    {
        f.Host.Input.PointerPress(x, Y);
        f.Host.Step();
    }

    [Fact]
    public void Becoming_active_sets_the_rates_the_game_plays_with_whatever_the_scene_says()
    {
        using var f = RaceFixture.Create();
        var p = f.Steering;
        f.Host.Step();
        Assert.Equal((7f, 0.8f, 0.1f), (p.leftRightRotation, p.releaseHardness, p.dragControl));
        // The fields are changed while the component is off, so only switching it on again can
        // have restored the three rates.
        p.enabled = false;
        p.leftRightRotation = 9f; p.releaseHardness = 2f; p.dragControl = 1f;
        p.enabled = true;
        Assert.Equal((7f, 0.8f, 0.1f), (p.leftRightRotation, p.releaseHardness, p.dragControl));
    }

    [Theory]
    [InlineData(120f, 0.2f)]
    [InlineData(-120f, -0.2f)]
    [InlineData(30f, 0.05f)]
    public void At_60_fps_a_drag_within_one_frame_moves_the_target_by_pixels_times_a_tenth_times_the_frame_time(float pixels, float added)
    {
        using var f = RaceFixture.Create(step: 1f / 60f);
        f.Host.Step();
        PressAndHold(f);
        var p = f.Steering;
        Assert.True(f.Car.isStart);
        // The press only records where the drag begins, so the frame that starts the car steers
        // nothing.
        Assert.Equal(0f, p.difference);
        Assert.Equal(540f, p.LastMouseX);

        f.Host.Input.PointerMove(540f + pixels, Y);
        f.Host.Step();
        Assert.Equal(pixels, p.difference);
        Assert.Equal(540f + pixels, p.currentMouseX);
        Assert.Equal(added, p.targetDeviation, 1e-5);
        // The car follows at the catch-up speed: 10 per second at speed 5.
        Assert.Equal(added * 10f / 60f, f.Car.deviation, 1e-5);

        // A steady drag keeps adding until the target stops at the steering's limit.
        for (int i = 2; i <= 60; i++)
        {
            // The pointer moves on by the same distance in each frame. At 120 pixels the target
            // gains 0.2 per frame and meets the 0.98 limit in the fifth; at 30 pixels it gains
            // 0.05 and needs twenty.
            f.Host.Input.PointerMove(540f + pixels * i, Y);
            f.Host.Step();
            Assert.InRange(MathF.Abs(p.targetDeviation), 0f, 0.98f);
        }
        Assert.Equal(0.98f * MathF.Sign(pixels), p.targetDeviation, 1e-6);
        Assert.InRange(MathF.Abs(f.Car.deviation), 0.9f, 0.98f);
        Assert.True(f.Car.onPath); // below the fixture's 0.98 threshold: steering alone never launches
    }

    [Fact]
    public void The_same_drag_steers_less_at_a_higher_frame_rate()
    {
        // The 120 pixels are already the movement of one frame, and the frame time scales them
        // again: 120 x 0.1 / 30 = 0.4 against 120 x 0.1 / 120 = 0.1.
        float Target(float step)
        {
            using var f = RaceFixture.Create(step: step);
            f.Host.Step();
            PressAndHold(f);
            f.Host.Input.PointerMove(660f, Y);
            f.Host.Step();
            return f.Steering.targetDeviation;
        }
        Assert.Equal(0.4f, Target(1f / 30f), 1e-5);
        Assert.Equal(0.1f, Target(1f / 120f), 1e-5);
    }

    /// <summary>
    /// 44 / 3 = 14.67 and 36 / 3 = 12 pass unchanged. 29.9 / 3 is just under 10 and is raised to
    /// it, and 45.1 / 3 is just over 15 and is cut.
    /// </summary>
    [Theory]
    [InlineData(44f, 14.6667f)]
    [InlineData(36f, 12f)]
    [InlineData(29.9f, 10f)]
    [InlineData(5f, 10f)]
    [InlineData(45.1f, 15f)]
    [InlineData(80f, 15f)]
    public void The_catch_up_speed_is_a_third_of_the_car_speed_between_10_and_15(float speed, float catchUp)
    {
        using var f = RaceFixture.Create();
        f.Host.Step();
        PressAndHold(f);
        // The speed must still be the row's value when the steering reads it: no acceleration may
        // add to it, and the raised top speed keeps 80 from being cut.
        f.Car.acclearionRate = 0f;
        f.Car.MaxSpeed = 100f;
        f.Car.speed = speed;
        f.Steering.targetDeviation = 0.5f;
        float before = f.Car.deviation;
        f.Host.Step();
        Assert.Equal(catchUp, f.Steering.catchUpSpeed, 1e-3);
        Assert.Equal(MathX.Lerp(before, 0.5f, catchUp / 60f), f.Car.deviation, 1e-5);
    }

    [Fact]
    public void A_lifted_finger_lets_the_car_drift_back_to_the_centre_and_overrides_anything_else_that_moved_it()
    {
        using var f = RaceFixture.Create(step: 1f / 60f);
        f.Host.Step();
        f.Press();
        f.Host.Step(); // the finger is lifted in this frame
        var p = f.Steering;
        Assert.False(p.touched);
        p.targetDeviation = 0.8f;
        f.Car.deviation = 0.8f;

        // The target loses 0.8 / 60 of itself per frame. After 52 frames about 0.498 of it is
        // left, and 0.8 x 0.498 is close to 0.4.
        for (int i = 0; i < 52; i++) // about 0.87 s
        {
            if (i == 10) f.Car.deviation = 0.1f; // a push in between is overwritten by the target
            f.Host.Step();
            Assert.Equal(p.targetDeviation, f.Car.deviation);
            Assert.Equal(0f, p.difference);
        }
        Assert.Equal(0.4f, f.Car.deviation, 0.005);
    }

    /// <summary>
    /// Unlike a lifted finger, a resting one leaves the target alone, and the car closes the gap
    /// bit by bit. At a catch-up speed of 10 a sixth goes per frame, so a push to 0.8 falls to 0.75
    /// in the first.
    /// </summary>
    [Fact]
    public void A_finger_held_still_keeps_the_target_and_the_car_converges_to_it_even_after_a_push()
    {
        using var f = RaceFixture.Create();
        f.Host.Step();
        PressAndHold(f, 700f);
        var p = f.Steering;
        p.targetDeviation = 0.5f;
        f.Host.RunSeconds(1f);
        Assert.Equal(0.5f, p.targetDeviation);
        Assert.Equal(0.5f, f.Car.deviation, 1e-4);

        f.Car.deviation = 0.8f; // a bump's push ...
        f.Host.Step();
        Assert.InRange(f.Car.deviation, 0.5f, 0.79f); // ... is pulled back towards the target
        f.Host.RunSeconds(1f);
        Assert.Equal(0.5f, f.Car.deviation, 1e-4);
        Assert.Equal(700f, p.LastMouseX);
    }

    [Fact]
    public void After_the_finish_the_car_glides_into_its_lane_whatever_the_finger_does()
    {
        using var f = RaceFixture.Create(step: 1f / 60f);
        f.Host.Step();
        PressAndHold(f);
        var p = f.Steering;
        f.Car.isfinish = true;
        f.Car.finishDistanceTravelled = 300f;
        p.finishDeviation = 0.5f;

        f.Host.Input.PointerMove(300f, Y); // a hard drag left: ignored
        f.Host.Step();
        // After the finish the target covers 0.4 x frame time of the remaining way per frame,
        // starting from 0: 0.5 x 0.4 / 60 = 0.0033. The rest shrinks by a fixed share, so the car
        // nears the lane ever more slowly.
        Assert.Equal(0.5f * 0.4f / 60f, p.targetDeviation, 1e-6);
        Assert.Equal(p.targetDeviation, f.Car.deviation);

        f.Host.RunSeconds(1.73f);  // half the way in about 1.7 s
        Assert.Equal(0.25f, f.Car.deviation, 0.005);
        f.Host.RunSeconds(15f);
        Assert.Equal(0.5f, f.Car.deviation, 0.005);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_launch_blocks_the_steering_for_0_35_s_of_real_time_also_during_a_pause(bool paused)
    {
        using var f = RaceFixture.Create(step: 1f / 60f);
        f.Host.Step();
        PressAndHold(f);
        var p = f.Steering;
        if (paused) Time.timeScale = 0f;
        p.DisallowControl();
        Assert.False(p.permitControl);

        // Dragging during the block steers nothing.
        for (int i = 1; i <= 20; i++)
        {
            f.Host.Input.PointerMove(540f + 50f * i, Y);
            f.Host.Step();
            Assert.False(p.permitControl);
        }
        Assert.Equal(0f, p.targetDeviation);
        Assert.Equal(0f, f.Car.deviation);
        f.Host.Step();   // 21 frames of 1/60 s
        Assert.True(p.permitControl);
        // The time scale is static, so a value of 0 would carry over into tests that run later.
        Time.timeScale = 1f;
    }

    [Fact]
    public void A_press_during_the_launch_block_changes_nothing_but_the_finger_state()
    {
        using var f = RaceFixture.Create(step: 1f / 60f, deviation: 0.3f);
        f.Host.Step();
        f.Press();
        var p = f.Steering;
        p.targetDeviation = 0.3f;
        f.Car.deviation = 0.3f;
        p.targetRotation = 12f;
        f.Host.Step();
        p.DisallowControl();
        // The finger is up here, so without the block the target would drift to the centre.
        // Comparing all four values shows that the block halts this drift as well as the drag.
        var before = (p.targetDeviation, f.Car.deviation, p.targetRotation, f.Car.transform.rotation);

        f.Host.Input.PointerPress(800f, Y);
        f.Host.Step();
        Assert.True(p.touched);
        // The drag origin is still recorded during the block, so a finger put down then does not
        // count as a jump from an older position.
        Assert.Equal(800f, p.LastMouseX);
        f.Host.Input.PointerMove(900f, Y);
        f.Host.Step();
        Assert.Equal(before, (p.targetDeviation, f.Car.deviation, p.targetRotation, f.Car.transform.rotation));
        Assert.False(p.permitControl);
    }

    /// <summary>
    /// Both events arrive in the same frame. The press must still start the car, although the
    /// finger already counts as lifted when the frame ends.
    /// </summary>
    [Fact]
    public void A_press_and_release_within_one_frame_starts_the_car_and_steers_nothing()
    {
        using var f = RaceFixture.Create();
        f.Host.Step();
        f.Host.Input.PointerPress(900f, Y);
        f.Host.Input.PointerRelease(900f, Y);
        f.Host.Step();
        var p = f.Steering;
        Assert.True(f.Car.isStart);
        Assert.False(p.touched);
        Assert.Equal(0f, p.difference);
        Assert.Equal(0f, p.targetDeviation);
        Assert.Equal(0f, f.Car.deviation);
    }

    [Fact]
    public void Before_the_first_press_nothing_steers_and_a_second_press_only_resets_the_drag_origin()
    {
        using var f = RaceFixture.Create(deviation: 0.5f);
        f.Host.Run(5);
        // The drift to the centre with the finger up begins only after the start; otherwise the
        // car would slide off its slot while it waits.
        Assert.Equal(0.5f, f.Car.deviation);   // the grid slot stays as the scene set it
        Assert.False(f.Car.isStart);

        PressAndHold(f, 500f);
        f.Host.Input.PointerRelease(500f, Y);
        f.Host.Step();
        PressAndHold(f, 200f);                  // a new press elsewhere is no jump of 300 pixels
        Assert.Equal(0f, f.Steering.difference);
        Assert.Equal(200f, f.Steering.LastMouseX);
    }

    [Fact]
    public void In_the_air_the_drag_turns_the_heading_right_and_banks_the_body_up_to_30_degrees()
    {
        using var f = RaceFixture.Create(step: 1f / 60f);
        f.Host.Step();
        PressAndHold(f);
        f.Host.Run(5);
        f.Road.SetActive(false); // nothing to land on: the flight goes on
        f.Car.StartFly();
        var p = f.Steering;
        // Wait out the steering block, the rise and the body's turn back to level.
        f.Host.RunSeconds(0.8f);
        Assert.True(p.permitControl);
        Assert.False(f.Car.istransation);
        float yaw = f.Car.transform.eulerAngles.Y;

        f.Host.Input.PointerMove(600f, Y);
        f.Host.Step();
        // The drag is 60 pixels in one frame, and 60 x 7 / 60 gives 7 degrees of heading. Wrap360
        // keeps the sum comparable if it passes a full turn.
        Assert.Equal(MathX.Wrap360(yaw + 7f), f.Car.transform.eulerAngles.Y, 1e-3);
        Assert.Equal(0.8f, p.targetRotation, 1e-5);
        // The body rolls by the negative of targetRotation. Wrap180 is needed because an Euler
        // angle of -0.8 may be read back as 359.2.
        Assert.Equal(-0.8f, MathX.Wrap180(f.Car.Car.transform.localEulerAngles.Z), 1e-3);
        Assert.True(f.Car.transform.forward.X > 0f); // heading right

        for (int i = 2; i <= 60; i++)
        {
            f.Host.Input.PointerMove(540f + 60f * i, Y);
            f.Host.Step();
        }
        Assert.Equal(30f, p.targetRotation);
        Assert.Equal(-30f, MathX.Wrap180(f.Car.Car.transform.localEulerAngles.Z), 1e-3);

        // A finger held still lets the bank settle back.
        f.Host.RunSeconds(5f);
        Assert.InRange(p.targetRotation, 0f, 1f);
        // In the air the target and the deviation drift to the centre until the landing replaces them.
        Assert.Equal(p.targetDeviation, f.Car.deviation);
    }

    [Fact]
    public void During_the_launch_rise_the_drag_only_turns_the_heading()
    {
        using var f = RaceFixture.Create(step: 1f / 60f);
        f.Host.Step();
        PressAndHold(f);
        var p = f.Steering;
        f.Car.StartFly();
        // Clearing the block by hand leaves the rise as the only thing that can hold back the
        // bank. The checks of istransation before and after the step make sure the drag fell
        // within it.
        p.permitControl = true; // as if the block had already run out
        Assert.True(f.Car.istransation);
        float yaw = f.Car.transform.eulerAngles.Y;
        f.Host.Input.PointerMove(600f, Y);
        f.Host.Step();
        Assert.True(f.Car.istransation);
        Assert.Equal(MathX.Wrap360(yaw + 7f), f.Car.transform.eulerAngles.Y, 1e-3);
        Assert.Equal(0f, p.targetRotation);
    }

    [Fact]
    public void A_steering_without_its_car_says_so_once_and_does_nothing()
    {
        using var f = RaceFixture.Create();
        f.Steering._movements = null;
        f.Host.Step();
        PressAndHold(f);
        f.Host.Run(3);
        Assert.False(f.Car.isStart);
        // The steering runs in several frames here, so a single matching line shows that it does
        // not repeat the message. The car stays parked because the press reaches it only through
        // the steering.
        Assert.Single(f.Host.World.Logs.Lines, l => l.Text.Contains("has no car to steer"));
    }
}
