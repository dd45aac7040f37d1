/*
 * Tests what surrounds a running tween: rotation paths, game time against real time, delayed
 * calls, killing by handle or id, destroyed targets, and errors in arguments or callbacks. Each
 * test steps a HeadlessHost with a fixed step a counted number of frames and compares values with
 * what linear easing gives at that time. Several also read the number of live tweens from
 * TweenEngine, to show that finished or dropped ones are really gone.
 */
using System.Numerics;

namespace Wingrush.Engine.Tests.Tweens;

public class TweenControlTests
{
    /// <summary>
    /// From 350 to 10 the short way is 20 degrees up through 0, so a quarter of the way is 355;
    /// plain interpolation of the numbers would give 265. The last row is an exact half turn, where
    /// both ways are equally long, and fixes the choice to the rising one.
    /// </summary>
    [Theory]
    [InlineData(350f, 10f, 0.25f, 355f)]
    [InlineData(350f, 10f, 0.5f, 0f)]
    [InlineData(350f, 10f, 0.75f, 5f)]
    [InlineData(10f, 350f, 0.5f, 0f)]
    [InlineData(270f, 0f, 0.5f, 315f)]   // a folded wing (0, -90, 0) opening to (0, 0, 0)
    [InlineData(0f, 180f, 0.5f, 90f)]
    public void Euler_rotation_takes_the_shortest_way_round(float fromYaw, float toYaw, float at, float expectedYaw)
    {
        using var host = new HeadlessHost(fixedStep: 0.05f);
        var g = new GameObject("wing");
        g.transform.localEulerAngles = new Vector3(0, fromYaw, 0);
        g.transform.TweenLocalRotate(new Vector3(0, toYaw, 0), 1f).SetEase(Ease.Linear);
        // Rounds before the cast, since a float quotient just under a whole number would otherwise
        // lose a frame.
        host.Run((int)MathF.Round(at / 0.05f));
        float yaw = g.transform.localEulerAngles.Y;
        // Compares by angular difference, because an expected 0 may read back as 359.99.
        Assert.True(MathF.Abs(MathX.DeltaAngle(yaw, expectedYaw)) < 0.05f, $"yaw {yaw}, expected {expectedYaw}");
    }

    [Fact]
    public void World_rotation_tween_reaches_its_euler_angles_under_a_turned_parent()
    {
        using var host = new HeadlessHost(fixedStep: 0.05f);
        var parent = new GameObject("car");
        // With the parent turned by 90, a tween that mistook its target for local angles would end
        // up with the parent's turn added on top.
        parent.transform.rotation = MathX.Euler(0, 90, 0);
        var body = parent.CreateChild("body");
        body.transform.TweenRotate(new Vector3(10, 200, 0), 0.1f).SetEase(Ease.Linear);
        // Two frames of 0.05 s make up the whole 0.1 s, so the end pose is checked and not a point
        // on the way.
        host.Run(2);
        var e = body.transform.eulerAngles;
        Assert.Equal(10f, e.X, 2);
        Assert.Equal(200f, e.Y, 2);
        Assert.Equal(0f, MathX.Wrap180(e.Z), 2);
    }

    [Fact]
    public void Time_scale_zero_freezes_game_time_tweens_but_not_real_time_ones_or_delayed_calls()
    {
        using var host = new HeadlessHost(fixedStep: 0.1f);
        float game = 0, real = 0;
        long firedAt = -1;
        Tween.To(() => game, x => game = x, 10f, 1f).SetEase(Ease.Linear);
        Tween.To(() => real, x => real = x, 10f, 1f).SetEase(Ease.Linear).SetUpdate(true);
        // Without the ignoreTimeScale argument a delayed call runs on real time, so it fires in
        // frame 3 despite the pause. The one below opts into game time and has to wait.
        Tween.DelayedCall(0.3f, () => firedAt = Time.frameCount);
        bool gameTimeCallFired = false;
        Tween.DelayedCall(0.3f, () => gameTimeCallFired = true, ignoreTimeScale: false);
        Time.timeScale = 0;
        host.Run(5);
        Assert.Equal(0f, game);
        Assert.Equal(5f, real, 3);
        Assert.Equal(3, firedAt);
        Assert.False(gameTimeCallFired);
        Time.timeScale = 1;
        // Three frames of 0.1 s after the pause bring the game tween to 3 and complete the call's
        // 0.3 s. The five paused frames counted for neither.
        host.Run(3);
        Assert.Equal(3f, game, 3);
        Assert.True(gameTimeCallFired);
    }

    /// <summary>
    /// The frame count is the delay divided by the step, rounded up: 0.051 s at 60 frames a second
    /// is 3.06 frames, so 4. The rows that divide evenly, such as 0.4 s in 24 frames, catch float
    /// error that would add or lose a frame.
    /// </summary>
    [Theory]
    [InlineData(0.4f, 1f / 60f, 24)]
    [InlineData(1.5f, 1f / 60f, 90)]
    [InlineData(0.051f, 1f / 60f, 4)]
    [InlineData(0.5f, 0.02f, 25)]
    [InlineData(3f, 0.1f, 30)]
    [InlineData(0f, 0.1f, 0)]
    public void Delayed_call_fires_after_exactly_the_frames_its_real_time_takes(float delay, float step, int frames)
    {
        using var host = new HeadlessHost(fixedStep: step);
        host.Step();
        long madeAt = Time.frameCount;
        long firedAt = -1;
        int calls = 0;
        // Made between frames, as a handler in the frame before would: counts from the next frame.
        Tween.DelayedCall(delay, () => { firedAt = Time.frameCount; calls++; });
        // Runs five frames too many, so a late call shows its real frame and a repeated one raises
        // the count.
        host.Run(frames + 5);
        // A delay of 0 still waits for the next frame, hence the minimum of 1; it must not fire
        // inside DelayedCall itself.
        Assert.Equal(madeAt + Math.Max(frames, 1), firedAt);
        Assert.Equal(1, calls);
    }

    [Fact]
    public void A_killed_delayed_call_never_fires_and_kill_reports_whether_it_stopped_anything()
    {
        using var host = new HeadlessHost(fixedStep: 0.1f);
        bool fired = false;
        var call = Tween.DelayedCall(0.5f, () => fired = true);
        host.Run(2);
        Assert.True(Tween.Kill(call));
        // The second kill finds nothing left to stop and says so, without an error.
        Assert.False(Tween.Kill(call));
        host.Run(10);
        Assert.False(fired);
    }

    [Fact]
    public void Kill_by_id_stops_only_that_id_without_completing_and_complete_jumps_to_the_end()
    {
        using var host = new HeadlessHost(fixedStep: 0.1f);
        float a = 0, b = 0, c = 0;
        var log = new List<string>();
        // Loops forever, so it would still be running at the end if the kill by id had missed it.
        Tween.To(() => a, x => a = x, 10f, 1f).SetEase(Ease.Linear).SetId("tap to play").SetLoops(-1, LoopType.Yoyo).OnComplete(() => log.Add("a"));
        Tween.To(() => b, x => b = x, 10f, 1f).SetEase(Ease.Linear).SetId("other").OnComplete(() => log.Add("b"));
        Tween.To(() => c, x => c = x, 10f, 1f).SetEase(Ease.Linear).SetId("third").OnComplete(() => log.Add("c"));
        host.Run(3);
        string sameName = new string("tap to play".ToCharArray()); // ids compare by value, as object names do
        Assert.True(Tween.IsTweening(sameName));
        Assert.Equal(1, Tween.KillById(sameName));
        // With complete set, the tween jumps to 10 and its OnComplete runs. The kill above,
        // without it, leaves a at 3 and logs nothing.
        Assert.Equal(1, Tween.KillById("third", complete: true));
        Assert.Equal(10f, c);
        Assert.False(Tween.IsTweening("tap to play"));
        host.Run(3);
        Assert.Equal(3f, a, 3);
        Assert.Equal(6f, b, 3);
        Assert.Equal(new[] { "c" }, log);
        // Of the three tweens just b is left, 0.6 s into its second.
        Assert.Equal(1, host.World.Service<TweenEngine>().Count);
    }

    [Fact]
    public void A_tween_dies_with_its_destroyed_target_without_completing()
    {
        using var host = new HeadlessHost(fixedStep: 0.1f);
        var g = new GameObject("ramp");
        bool completed = false;
        var t = g.transform.TweenLocalMove(new Vector3(10, 0, 0), 1f).SetEase(Ease.Linear).OnComplete(() => completed = true);
        // The sequence has no target of its own; it is tied to the object through the scale tween
        // inside it, which is running by the time of the destroy. It has to go as well.
        var seq = Tween.Sequence().AppendInterval(0.2f).Append(g.transform.TweenScale(2f, 1f));
        host.Run(3);
        Assert.True(Tween.IsTweening(g.transform));
        GameObject.Destroy(g);
        host.Run(20);
        Assert.False(t.IsActive);
        Assert.False(seq.IsActive);
        Assert.False(completed);
        // The destroy lands at the end of the next frame, which still moved it once.
        Assert.Equal(4f, g.transform.localPosition.X, 3);
        Assert.Equal(0, host.World.Service<TweenEngine>().Count);
    }

    [Fact]
    public void Bad_durations_and_loop_counts_are_logged_and_fall_back()
    {
        using var host = new HeadlessHost(fixedStep: 0.1f);
        float v = 0;
        // The bad duration makes the tween finish in its first frame at its end value, and the bad
        // loop count doesn't stop it from playing once. Both are reported in the log.
        Tween.To(() => v, x => v = x, 5f, -1f).SetLoops(0);
        host.Step();
        Assert.Equal(5f, v);
        Assert.True(host.World.Logs.Contains("duration -1 is not valid"));
        Assert.True(host.World.Logs.Contains("SetLoops(0)"));
    }

    [Fact]
    public void A_throwing_setter_drops_only_its_tween_and_a_throwing_callback_is_logged()
    {
        using var host = new HeadlessHost(fixedStep: 0.1f, strict: false);
        float good = 0;
        int calls = 0;
        Tween.To(() => 0f, _ => { calls++; throw new InvalidOperationException("label gone"); }, 1f, 1f);
        Tween.DelayedCall(0.2f, () => throw new InvalidOperationException("panel gone"));
        Tween.To(() => good, x => good = x, 1f, 1f).SetEase(Ease.Linear);
        host.Run(5);
        // The setter threw in the first frame and wasn't called in the four that followed, so the
        // tween was dropped at once.
        Assert.Equal(1, calls);
        // Five frames of 0.1 s give 0.5: the failures beside it cost this tween no frame.
        Assert.Equal(0.5f, good, 4);
        Assert.True(host.World.Logs.Contains("label gone"));
        Assert.True(host.World.Logs.Contains("panel gone"));
        // The good tween alone remains; the delayed call counts as finished even though its
        // callback threw.
        Assert.Equal(1, host.World.Service<TweenEngine>().Count);
    }
}
