namespace Wingrush.Engine.Tests.Tweens;

/// <summary>A pool of kept tweens: overlapping plays run side by side, each as a new tween made in its frame would.</summary>
public class TweenPoolTests
{
    /// <summary>
    /// Three overlapping plays of a value tween (each to its own end) and of a delayed call, made
    /// new each time or taken from pools that start with one tween each; every frame recorded,
    /// with a stretch at time scale 0 where the game-time tween stands and the real-time call runs.
    /// </summary>
    private static List<string> Trace(bool pooled, out int tweens)
    {
        using var host = new HeadlessHost(fixedStep: 0.05f);
        float v = 0f;
        var trace = new List<string>();
        Tween Move(float to) => Tween.To(() => v, x => v = x, to, 0.3f).OnComplete(() => trace.Add($"{Time.frameCount}:done"));
        Tween Call() => Tween.DelayedCall(0.2f, () => trace.Add($"{Time.frameCount}:call"));
        var moves = new TweenPool(() => Move(0f), ready: 1);
        var calls = new TweenPool(Call, ready: 1);
        for (int frame = 0; frame < 24; frame++)
        {
            if (frame is 0 or 2 or 3 or 14)
            {
                float to = 10f * (frame + 1);
                if (pooled) { moves.Idle().SetEndValue(to).Restart(); calls.Play(); }
                else { Move(to); Call(); }
            }
            Time.timeScale = frame is 4 or 5 ? 0f : 1f;
            host.Step();
            trace.Add($"{Time.frameCount}={v:F4}");
        }
        Time.timeScale = 1f;
        tweens = moves.Count + calls.Count;
        return trace;
    }

    [Fact]
    public void Overlapping_plays_run_side_by_side_exactly_as_new_tweens_made_in_their_frames()
    {
        var fresh = Trace(pooled: false, out _);
        var pooled = Trace(pooled: true, out int tweens);
        Assert.Equal(fresh, pooled);
        // Each play ended on its own frame: the pool made one more tween per play under way, and
        // the play after them all took one of those again.
        Assert.Equal(4, pooled.Where(e => e.EndsWith(":call")).Distinct().Count());
        Assert.Equal(4, pooled.Where(e => e.EndsWith(":done")).Distinct().Count());
        Assert.Equal(6, tweens);
    }

    [Fact]
    public void A_pool_as_big_as_its_plays_under_way_plays_again_and_again_without_allocating()
    {
        using var host = new HeadlessHost(fixedStep: 1f / 60f);
        int calls = 0;
        var pool = new TweenPool(() => Tween.DelayedCall(0.5f, () => calls++), ready: 2);
        Assert.Equal((2, 0), (pool.Count, pool.Playing));
        host.Run(60);
        Assert.Equal(0, calls); // the ready tweens are kept: idle until played

        void Cycle()
        {
            pool.Play();
            host.Run(12);
            pool.Play();
            host.Run(40);
        }
        Cycle();
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 20; i++) Cycle();
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Equal(42, calls);
        Assert.Equal((2, 0), (pool.Count, pool.Playing));
    }
}
