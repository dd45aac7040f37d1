/*
 * Checks tweens against frame counts: easing values, start values, loops, delays, kills and
 * completion callbacks. Apart from the two curve tests, each test builds its own HeadlessHost,
 * makes a tween and advances the host with Step or Run, so elapsed time is the number of frames
 * times the fixed step. A tween made between frames moves in the next frame. One with a length
 * that is made inside an Update, through the OnUpdate component, moves from the frame after.
 */
using System.Numerics;

namespace Wingrush.Engine.Tests.Tweens;

public class TweenTimingTests
{
    private sealed class OnUpdate : Component
    {
        public Action Body;
        /// <summary>
        /// Body is cleared before it is called, so it runs in one frame only, and a body that sets
        /// Body again has its new one kept for the next frame.
        /// </summary>
        protected internal override void Update() { var b = Body; Body = null; b?.Invoke(); }
    }

    /// <summary>
    /// InOutQuad is sampled once in each half: 2 * 0.25² = 0.125 on the way in and 1 - 2 * 0.25² =
    /// 0.875 on the way out. Default must give the same 0.75 as OutQuad.
    /// </summary>
    public static IEnumerable<object[]> EaseSamples => new[]
    {
        new object[] { Ease.Linear, 0.3f, 0.3f },
        new object[] { Ease.InQuad, 0.5f, 0.25f },
        new object[] { Ease.OutQuad, 0.5f, 0.75f },
        new object[] { Ease.InOutQuad, 0.25f, 0.125f },
        new object[] { Ease.InOutQuad, 0.75f, 0.875f },
        new object[] { Ease.InSine, 0.5f, 1f - MathF.Cos(MathF.PI / 4f) },
        new object[] { Ease.OutSine, 0.5f, MathF.Sin(MathF.PI / 4f) },
        new object[] { Ease.OutBack, 0.5f, 1.0876975f },
        new object[] { Ease.Default, 0.5f, 0.75f },
    };

    [Theory]
    [MemberData(nameof(EaseSamples))]
    public void Eases_have_their_textbook_values(Ease ease, float t, float expected)
    {
        Assert.Equal(expected, EaseCurves.Evaluate(ease, t), 5);
    }

    [Fact]
    public void Every_ease_starts_at_0_and_ends_at_1_and_out_back_overshoots()
    {
        foreach (Ease e in Enum.GetValues<Ease>())
        {
            Assert.Equal(0f, EaseCurves.Evaluate(e, 0f), 5);
            Assert.Equal(1f, EaseCurves.Evaluate(e, 1f), 5);
        }
        float peak = 0;
        for (int i = 0; i <= 100; i++) peak = MathF.Max(peak, EaseCurves.Evaluate(Ease.OutBack, i / 100f));
        Assert.True(peak > 1.05f, $"OutBack peaked at {peak}");
    }

    [Fact]
    public void Linear_move_made_before_a_frame_has_moved_k_frame_times_after_k_frames_and_completes_on_the_last()
    {
        using var host = new HeadlessHost(fixedStep: 1f / 60f);
        var g = new GameObject("box");
        long completedAt = -1;
        g.transform.TweenLocalMove(new Vector3(10, 0, 0), 1f).SetEase(Ease.Linear).OnComplete(() => completedAt = Time.frameCount);

        foreach (int frame in new[] { 1, 15, 30, 59 })
        {
            // Run takes a number of further frames, so the frames already done are subtracted: the
            // passes run 1, 14, 15 and 29 frames.
            host.Run(frame - (int)Time.frameCount);
            Assert.Equal(10f * frame / 60f, g.transform.localPosition.X, 4);
            Assert.Equal(-1, completedAt);
        }
        host.Step();
        Assert.Equal(10f, g.transform.localPosition.X, 5);
        Assert.Equal(60, completedAt);
        host.Run(10);
        Assert.Equal(10f, g.transform.localPosition.X, 5);
        Assert.False(Tween.IsTweening(g.transform));
    }

    [Fact]
    public void A_tween_made_in_an_update_takes_its_start_that_frame_and_moves_from_the_next()
    {
        using var host = new HeadlessHost(fixedStep: 0.1f);
        var g = new GameObject("box");
        var u = g.AddComponent<OnUpdate>();
        host.Step();
        // The position is set before the tween is made, so the start is 2 and the distance 10. At
        // 0.1 per frame that is 1 unit a frame: still 2 after this frame, 5 after three more.
        u.Body = () => { g.transform.localPosition = new Vector3(2, 0, 0); g.transform.TweenLocalMove(new Vector3(12, 0, 0), 1f).SetEase(Ease.Linear); };
        host.Step();
        Assert.Equal(2f, g.transform.localPosition.X, 5);
        host.Run(3);
        Assert.Equal(5f, g.transform.localPosition.X, 4);
    }

    [Fact]
    public void Tweens_without_an_ease_use_out_quad()
    {
        using var host = new HeadlessHost(fixedStep: 0.1f);
        float v = 0;
        Tween.To(() => v, x => v = x, 100f, 1f);
        host.Run(5);
        // Halfway, OutQuad gives 1 - 0.5² = 0.75 of 100; a linear default would give 50.
        Assert.Equal(75f, v, 3);
        Assert.Equal(Ease.OutQuad, host.World.Service<TweenEngine>().DefaultEase);
    }

    [Theory]
    [InlineData(LoopType.Restart, new[] { 5f, 0f, 5f, 10f, 10f })]
    [InlineData(LoopType.Yoyo, new[] { 5f, 10f, 5f, 0f, 0f })]
    public void Two_loops_restart_or_run_back(LoopType type, float[] expectedAtHalfSeconds)
    {
        using var host = new HeadlessHost(fixedStep: 0.1f);
        float v = 0;
        int completions = 0;
        Tween.To(() => v, x => v = x, 10f, 1f).SetEase(Ease.Linear).SetLoops(2, type).OnComplete(() => completions++);
        // Each pass is half a loop. At 1.0 s Restart already shows the second loop's start, 0,
        // while Yoyo shows the turning point, 10. Both loops are over at 2.0 s, which is i = 3,
        // and the fifth pass shows that the value stays and the callback does not run again.
        for (int i = 0; i < expectedAtHalfSeconds.Length; i++)
        {
            host.Run(5);
            Assert.Equal(expectedAtHalfSeconds[i], v, 3);
            Assert.Equal(i >= 3 ? 1 : 0, completions);
        }
    }

    [Fact]
    public void Endless_yoyo_keeps_running_and_a_kill_stops_it_where_it_is()
    {
        using var host = new HeadlessHost(fixedStep: 0.1f);
        float v = 1;
        var t = Tween.To(() => v, x => v = x, 0.5f, 0.5f).SetEase(Ease.Linear).SetLoops(-1, LoopType.Yoyo);
        host.Run(103); // 10.3 s: 20 half-second legs done, 0.3 s into a forward leg
        Assert.True(t.IsActive);
        Assert.Equal(1f - 0.5f * 0.6f, v, 3);
        t.Kill();
        host.Run(3);
        Assert.Equal(0.7f, v, 3);
        Assert.False(t.IsActive);
    }

    [Fact]
    public void Delay_holds_the_tween_and_its_start_value_is_read_when_the_delay_ends()
    {
        using var host = new HeadlessHost(fixedStep: 0.1f);
        float v = 0;
        Tween.To(() => v, x => v = x, 10f, 1f).SetEase(Ease.Linear).SetDelay(0.5f);
        host.Run(3);
        Assert.Equal(0f, v);
        v = 4f; // changed during the delay: the tween runs from here
        // These two frames use up the rest of the 0.5 s delay without moving the value. Five more
        // are half of the tween: 4 + (10 - 4) * 0.5 = 7.
        host.Run(2);
        Assert.Equal(4f, v, 4);
        host.Run(5);
        Assert.Equal(7f, v, 3);
    }

    [Fact]
    public void A_zero_length_tween_lands_in_the_frame_it_was_made_and_still_calls_back()
    {
        using var host = new HeadlessHost();
        var g = new GameObject("label");
        var u = g.AddComponent<OnUpdate>();
        host.Step();
        float alpha = 1;
        bool done = false;
        u.Body = () => Tween.To(() => alpha, a => alpha = a, 0f, 0f).OnComplete(() => done = true);
        // One step covers both the making and the landing, so the value and the callback are
        // checked with no further frame.
        host.Step();
        Assert.Equal(0f, alpha);
        Assert.True(done);
    }

    [Fact]
    public void A_completion_callback_can_chain_the_next_tween_without_a_gap()
    {
        using var host = new HeadlessHost(fixedStep: 0.1f);
        float v = 0;
        Tween.To(() => v, x => v = x, 1f, 0.5f).SetEase(Ease.Linear)
            .OnComplete(() => Tween.To(() => v, x => v = x, 2f, 0.5f).SetEase(Ease.Linear));
        host.Run(5);
        Assert.Equal(1f, v, 4);
        // The first tween ends on frame 5, and the chained one must move on frame 6: 1 + 0.1 / 0.5
        // = 1.2. A lost frame would leave 1.
        host.Run(1);
        Assert.Equal(1.2f, v, 4);
    }
}
