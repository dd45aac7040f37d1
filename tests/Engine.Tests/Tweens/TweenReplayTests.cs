/*
 * Checks that restarting an existing tween gives the same frames and callbacks as making a new one
 * at that moment. The main theory runs one scenario twice through Trace, once with fresh tweens
 * and once with a kept one, and compares the two lists of strings, so timing, values and callback
 * order are all covered at once. The remaining tests pin down the edges: idleness, stale handles,
 * restarts from a completion, refused restarts, allocation and changed end values. Each run has
 * its own headless host with a fixed step, which makes frame counts and values repeatable.
 */
namespace Wingrush.Engine.Tests.Tweens;

/// <summary>Kept tweens replayed with Restart play frame for frame as new ones, and nothing is ever recycled under a handle.</summary>
public class TweenReplayTests
{
    private sealed class OnUpdate : Component
    {
        /// <summary>
        /// Cleared before it is invoked, so an action runs in one Update only and may set a new
        /// Body for the next frame.
        /// </summary>
        public Action Body;
        protected internal override void Update() { var b = Body; Body = null; b?.Invoke(); }
    }

    // A tween of the box's value; events go to the log as they happen.
    private delegate Tween Maker(Func<float> get, Action<float> set, Action<string> log);

    /// <summary>
    /// Recipes rather than tweens: Trace calls one again for a fresh play, so each call must build
    /// a new tween. The two delayed calls ignore the getter and setter, so their traces differ only
    /// in when the callbacks fire.
    /// </summary>
    private static readonly Dictionary<string, Maker> Makers = new()
    {
        ["linear"] = (g, s, log) => Tween.To(g, s, 10f, 0.5f).SetEase(Ease.Linear).OnComplete(() => log("done")),
        ["delay and out-back"] = (g, s, log) => Tween.To(g, s, 10f, 0.4f).SetDelay(0.2f).SetEase(Ease.OutBack).OnComplete(() => log("done")),
        ["yoyo loops"] = (g, s, log) => Tween.To(g, s, 10f, 0.2f).SetLoops(3, LoopType.Yoyo).OnComplete(() => log("done")),
        ["real time"] = (g, s, log) => Tween.To(g, s, 10f, 0.5f).SetUpdate(true).OnComplete(() => log("done")),
        ["sequence"] = (g, s, log) => Tween.Sequence()
            .Append(Tween.To(g, s, 4f, 0.2f).SetEase(Ease.Linear))
            .AppendCallback(() => log("half"))
            .Append(Tween.To(g, s, 10f, 0.3f).SetEase(Ease.InQuad))
            .SetLoops(2).OnComplete(() => log("done")),
        ["delayed call"] = (_, _, log) => Tween.DelayedCall(0.3f, () => log("call")).OnComplete(() => log("done")),
        ["game-time delayed call"] = (_, _, log) => Tween.DelayedCall(0.3f, () => log("call"), ignoreTimeScale: false),
    };

    /// <summary>
    /// Seven recipes, three earlier states and two calling places give 42 cases.
    /// </summary>
    public static IEnumerable<object[]> Cases() =>
        from name in Makers.Keys
        from before in new[] { "played out", "killed half-way", "still running" }
        from inUpdate in new[] { false, true }
        select new object[] { name, before, inUpdate };

    /// <summary>
    /// Plays the tween once as <paramref name="before"/> says, moves the value on, then starts it
    /// again (a restart of the kept tween, or a new one after killing the old) and records every
    /// frame, with a stretch at time scale 0 in the middle.
    /// </summary>
    private static List<string> Trace(string name, string before, bool inUpdate, bool kept)
    {
        using var host = new HeadlessHost(fixedStep: 0.05f);
        var caller = new GameObject("caller").AddComponent<OnUpdate>();
        float v = 2f;
        var trace = new List<string>();
        Action<string> log = e => trace.Add($"{Time.frameCount}:{e}");
        var make = Makers[name];
        // A kept tween stays idle until Restart, so the next line starts it in the same frame in
        // which the fresh one starts by being made.
        Tween t = kept ? make(() => v, x => v = x, log).Kept() : make(() => v, x => v = x, log);
        if (kept) t.Restart();
        // 40 steps of 0.05 s are 2 s, past the longest recipe (the sequence, 2 loops of 0.5 s). 4
        // steps are 0.2 s, short of the shortest, the 0.3 s delayed calls.
        host.Run(before == "played out" ? 40 : 4);
        if (before == "killed half-way") t.Kill();
        // The first play began at 2. Moving the value to 5 makes a replay that reused its old
        // start show up as different numbers in the trace.
        v = 5f;

        void Again()
        {
            // Restart takes the place of a play still under way. The fresh path has to kill its
            // old tween first, or two tweens would write v in the same frames.
            if (kept) t.Restart();
            else { t.Kill(); t = make(() => v, x => v = x, log); }
        }
        // With inUpdate the restart happens inside the Update of the loop's first step; otherwise
        // it happens between frames, before that step.
        if (inUpdate) caller.Body = Again; else Again();
        for (int i = 0; i < 40; i++)
        {
            // The pause begins after 8 steps, 0.4 s into the second play, so a 0.5 s game-time
            // tween is caught before its end while the real-time one goes on to finish.
            Time.timeScale = i is >= 8 and < 14 ? 0f : 1f;
            host.Step();
            trace.Add($"{Time.frameCount}={v:F4}");
        }
        Time.timeScale = 1f;
        return trace;
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_restarted_tween_plays_exactly_as_a_new_one_made_in_the_same_frame(string name, string before, bool inUpdate)
    {
        var fresh = Trace(name, before, inUpdate, kept: false);
        var replay = Trace(name, before, inUpdate, kept: true);
        Assert.Equal(fresh, replay);
        // Two traces in which nothing ever fired would also be equal, so at least one end or call
        // must have been logged.
        Assert.Contains(fresh, e => e.EndsWith(":done") || e.EndsWith(":call"));
    }

    [Fact]
    public void A_kept_tween_is_idle_until_restarted_and_again_after_it_ends()
    {
        using var host = new HeadlessHost(fixedStep: 0.05f);
        int reads = 0, completions = 0;
        float v = 1f;
        // Counting the getter's calls shows when the start value is sampled: not while idle, and
        // once per play, which is why reads is 0 before the restart and 1 after it.
        var t = Tween.To(() => { reads++; return v; }, x => v = x, 3f, 0.1f).OnComplete(() => completions++).Kept();
        host.Run(10);
        Assert.Equal((0, 0, 1f), (reads, completions, v));
        Assert.False(t.IsActive);
        // An idle kept tween is not in the engine's count, either before its first play or after
        // it has ended.
        Assert.Equal(0, host.World.Service<TweenEngine>().Count);

        t.Restart();
        Assert.True(t.IsActive);
        host.Run(10);
        Assert.Equal((1, 1, 3f), (reads, completions, v));
        Assert.False(t.IsActive);
        Assert.Equal(0, host.World.Service<TweenEngine>().Count);
    }

    [Fact]
    public void A_handle_kept_after_its_tween_ended_touches_no_other_tween()
    {
        using var host = new HeadlessHost(fixedStep: 0.05f);
        var g = new GameObject("box");
        var old = g.transform.TweenLocalMoveX(1f, 0.1f);
        // 5 steps are 0.25 s, so the 0.1 s tween has ended and its handle is stale before the next
        // tween on the same property is made.
        host.Run(5);
        var next = g.transform.TweenLocalMoveX(4f, 0.5f).SetEase(Ease.Linear).SetId("move");
        old.Kill();
        old.Complete();
        Assert.False(Tween.Kill(old));
        host.Run(5);
        Assert.True(next.IsActive);
        // Half of the 0.5 s has passed: from 1, where the old tween left the box, 3 units times
        // 0.5 gives 2.5. A kill or completion that reached the new tween would break this.
        Assert.Equal(1f + 3f * 0.5f, g.transform.localPosition.X, 4);
        Assert.Equal(1, Tween.KillById("move"));
    }

    [Fact]
    public void A_restart_from_its_own_completion_plays_again_as_a_new_tween_made_there_would()
    {
        List<long> Completions(bool kept)
        {
            using var host = new HeadlessHost(fixedStep: 0.05f);
            float v = 0f;
            var at = new List<long>();
            Tween t = null;
            Action done = null;
            // OnComplete receives the value done has when Make runs, so done must be assigned
            // before the first call to Make.
            Tween Make() => Tween.To(() => v, x => v = x, 1f, 0.1f).OnComplete(done);
            done = () =>
            {
                at.Add(Time.frameCount);
                // Ends the chain after three plays; otherwise each completion would start another
                // until the 20 steps ran out.
                if (at.Count == 3) return;
                if (kept) t.Restart(); else t = Make();
            };
            t = Make();
            host.Run(20);
            return at;
        }
        var fresh = Completions(kept: false);
        Assert.Equal(3, fresh.Count);
        Assert.Equal(fresh, Completions(kept: true));
    }

    [Fact]
    public void Restart_refuses_a_tween_inside_a_sequence_and_one_whose_target_is_gone()
    {
        using var host = new HeadlessHost(fixedStep: 0.05f);
        var g = new GameObject("box");
        var inner = g.transform.TweenLocalMoveX(1f, 0.2f);
        var seq = Tween.Sequence().Append(inner);
        host.Run(2);
        inner.Restart();
        // The count of 1 is the sequence alone: the refused restart did not add the inner tween as
        // a second, independent one.
        Assert.Equal(1, host.World.Service<TweenEngine>().Count);

        var move = g.transform.TweenLocalMoveY(1f, 0.2f).Kept();
        GameObject.Destroy(g);
        host.Step();
        move.Restart();
        Assert.False(move.IsActive);
        host.Step(); // the sequence finds its tween's target gone in its next pass
        Assert.False(seq.IsActive);
    }

    [Fact]
    public void Restarting_kept_tweens_and_delayed_calls_again_and_again_allocates_nothing()
    {
        using var host = new HeadlessHost(fixedStep: 1f / 60f);
        var g = new GameObject("wing");
        int calls = 0;
        Action call = () => calls++;
        var turn = g.transform.TweenLocalRotate(new System.Numerics.Vector3(0, 90, 0), 0.2f).Kept();
        var move = g.transform.TweenMove(System.Numerics.Vector3.Zero, 0.3f).Kept();
        var later = Tween.DelayedCall(0.1f, call).Kept();

        void Cycle(int i)
        {
            // The longest of the three lasts 0.3 s and 25 steps of 1/60 s are about 0.42 s, so all
            // have ended before the next cycle restarts them.
            turn.Restart();
            move.SetEndValue(new System.Numerics.Vector3(i, 0, 0)).Restart();
            later.Restart();
            host.Run(25);
        }
        // Warm-up, so that one-time allocations fall before the measurement. These 5 cycles and
        // the 20 measured make the 25 calls, and the last end value is i = 19.
        for (int i = 0; i < 5; i++) Cycle(i);
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 20; i++) Cycle(i);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Equal(25, calls);
        Assert.Equal(19f, g.transform.position.X, 4);
    }

    [Fact]
    public void Set_end_value_of_another_kind_of_value_is_refused_and_a_running_play_keeps_its_end()
    {
        using var host = new HeadlessHost(fixedStep: 0.05f, strict: false);
        float v = 0f;
        var t = Tween.To(() => v, x => v = x, 2f, 0.2f).SetEase(Ease.Linear);
        t.SetEndValue(System.Numerics.Vector3.One);
        host.Run(2);
        // After 2 of 4 steps the play is on its way to 2 and still ends there. The 8 takes effect
        // with the next Restart, which runs from 2 to 8.
        t.SetEndValue(8f);
        host.Run(5);
        Assert.Equal(2f, v);
        t.Restart();
        host.Run(5);
        Assert.Equal(8f, v);
    }
}
