using System.Collections;
using Wingrush.Engine;

namespace Wingrush.Engine.Tests;

/// <summary>Routines started without a handle reuse their bookkeeping, and hand reusable bodies back when over.</summary>
public class RecycledRoutineTests
{
    private sealed class Host : Component { }

    // Waits once for a second of game time, then counts; handed back to its spares when over.
    private sealed class Body : IEnumerator, IRecycledRoutine
    {
        public readonly Stack<Body> Spares;
        public int State, Finished, Recycled;
        public Body(Stack<Body> spares) { Spares = spares; }
        public object Current { get; private set; }
        public bool MoveNext()
        {
            // The first call yields the wait and the second finishes. Recycle must set State back
            // to 0, or a reused body would finish without waiting.
            if (State++ == 0) { Current = WaitForSeconds.Of(1f); return true; }
            Finished++;
            return false;
        }
        public void Reset() { }
        public void Recycle() { Recycled++; State = 0; Spares.Push(this); }
    }

    // Bytes twenty more rounds allocate after a first one has warmed everything up.
    private static long AllocatedOnceWarm(Action round)
    {
        round();
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int k = 0; k < 20; k++) round();
        return GC.GetAllocatedBytesForCurrentThread() - before;
    }

    private static (HeadlessHost host, Host owner) Make()
    {
        // At 0.1 s a frame, the tests' Run(12) covers 1.2 s, enough to outlast the 1 s wait.
        var host = new HeadlessHost(fixedStep: 0.1f);
        Host owner = null;
        host.World.Scenes.Build(_ => owner = new GameObject("owner").AddComponent<Host>());
        host.Step();
        return (host, owner);
    }

    [Fact]
    public void A_body_is_handed_back_once_when_it_ends_and_when_its_owner_stops_it()
    {
        var (host, owner) = Make();
        using var _ = host;
        var spares = new Stack<Body>();
        var ends = new Body(spares);
        var stopped = new Body(spares);
        host.World.Routines.Run(owner, ends);
        host.Run(12);
        Assert.Equal((1, 1), (ends.Finished, ends.Recycled));

        host.World.Routines.Run(owner, stopped);
        host.Step();
        owner.gameObject.SetActive(false); // stops its routines half-way
        host.Run(12);
        // Finished stays 0 because the second MoveNext never came. The extra 12 frames show that
        // the stopped body is neither resumed nor handed back twice.
        Assert.Equal((0, 1), (stopped.Finished, stopped.Recycled));
        Assert.Equal(2, spares.Count);
        Assert.Equal(0, host.World.Routines.Count);
    }

    [Fact]
    public void Once_warm_a_routine_started_and_finished_again_and_again_allocates_nothing()
    {
        var (host, owner) = Make();
        using var _ = host;
        var spares = new Stack<Body>();
        for (int i = 0; i < 4; i++) spares.Push(new Body(spares));
        void Round()
        {
            for (int i = 0; i < 3; i++) host.World.Routines.Run(owner, spares.Pop());
            host.Run(12);
        }
        Assert.Equal(0, AllocatedOnceWarm(Round));
        Assert.Equal(4, spares.Count);
    }

    [Fact]
    public void A_fresh_world_runs_a_jams_worth_of_routines_at_once_without_allocating()
    {
        // Opponents jammed in a tight bend bump many times a second; each side bump starts two
        // routines of 2 s, about 80 at once. A world is new for each race, so its routine
        // records must be ready before the first jam, not grown during it.
        const int AtOnce = 90;
        void Jam(bool measure)
        {
            var (host, owner) = Make();
            using var _ = host;
            var spares = new Stack<Body>();
            for (int i = 0; i < AtOnce; i++) spares.Push(new Body(spares));
            host.Run(12); // the world's own first steps, routines aside
            long before = GC.GetAllocatedBytesForCurrentThread();
            for (int i = 0; i < AtOnce; i++) host.World.Routines.Run(owner, spares.Pop());
            int running = host.World.Routines.Count;
            host.Run(12);
            long made = GC.GetAllocatedBytesForCurrentThread() - before;
            Assert.Equal(AtOnce, running);
            Assert.Equal((0, AtOnce), (host.World.Routines.Count, spares.Count));
            if (measure) Assert.Equal(0, made);
        }
        Jam(measure: false); // first runs of the code in this process
        Jam(measure: true);
    }

    [Fact]
    public void Shared_waits_are_one_object_per_length()
    {
        Assert.Same(WaitForSeconds.Of(0.25f), WaitForSeconds.Of(0.25f));
        Assert.NotSame(WaitForSeconds.Of(0.25f), WaitForSeconds.Of(0.5f));
        Assert.Equal(0.5f, WaitForSeconds.Of(0.5f).Seconds);
    }

    // Waits once, for a length given at its start, through its own reusable wait; notes the game time it woke at.
    private sealed class OwnWait : RoutineBody
    {
        public readonly WaitForSeconds Wait = WaitForSeconds.Reusable();
        public float Length;
        public double WokeAt = -1;
        protected override bool Next()
        {
            if (Step++ == 0) { Current = Wait.Set(Length); return true; }
            WokeAt = Time.timeAsDouble;
            return false;
        }
    }

    [Fact]
    public void A_reusable_wait_is_read_when_yielded_so_setting_it_again_changes_no_running_wait()
    {
        var (host, owner) = Make();
        using var _ = host;
        var pool = new RoutineBodyPool<OwnWait>(ready: 1);
        var slow = pool.Take();
        slow.Length = 0.5f;
        double start = Time.timeAsDouble;
        host.World.Routines.Run(owner, slow);
        slow.Wait.Set(0.1f); // the next yield's length; the wait under way keeps its 0.5 s
        host.Run(3);
        Assert.Equal(-1, slow.WokeAt);
        host.Run(4);
        Assert.InRange(slow.WokeAt - start, 0.5 - 1e-6, 0.6 + 1e-6);
    }

    [Fact]
    public void A_body_waiting_through_its_reusable_wait_allocates_nothing_even_for_lengths_never_waited_before()
    {
        var (host, owner) = Make();
        using var _ = host;
        var pool = new RoutineBodyPool<OwnWait>(ready: 2);
        float length = 0.1f;
        void Round()
        {
            for (int i = 0; i < 2; i++)
            {
                var b = pool.Take();
                b.Length = length += 0.0137f; // a new length every time: a shared wait would be made for each
                host.World.Routines.Run(owner, b);
            }
            host.Run(12);
        }
        Assert.Equal(0, AllocatedOnceWarm(Round));
        Assert.Equal(2, pool.Spares);
    }

    [Fact]
    public void Only_a_reusable_wait_changes_its_length()
    {
        Assert.Throws<InvalidOperationException>(() => WaitForSeconds.Of(0.75f).Set(1f));
        Assert.Throws<InvalidOperationException>(() => new WaitForSeconds(0.75f).Set(1f));
        Assert.Equal(0.75f, WaitForSeconds.Of(0.75f).Seconds);
        Assert.Equal(2f, WaitForSeconds.Reusable().Set(2f).Seconds);
    }

    // Counts its resumes: waits 0.2 s of game time (or real time), then a frame, then ends.
    private sealed class Counter : RoutineBody
    {
        public int Resumes, Ends;
        public bool RealTime;
        protected override bool Next()
        {
            Resumes++;
            switch (Step++)
            {
                case 0: Current = RealTime ? WaitForSecondsRealtime.Of(0.2f) : WaitForSeconds.Of(0.2f); return true;
                case 1: Current = null; return true;
                default: Ends++; return false;
            }
        }
    }

    [Fact]
    public void A_stale_handle_of_a_reused_body_stops_nothing_and_a_live_one_stops_before_the_next_resume()
    {
        var (host, owner) = Make();
        using var _ = host;
        var pool = new RoutineBodyPool<Counter>(ready: 1);
        var first = pool.Take();
        var stale = first.Handle;
        host.World.Routines.Run(owner, first);
        host.Run(5);
        Assert.Equal((3, 1), (first.Resumes, first.Ends));
        Assert.False(stale.IsRunning);

        var again = pool.Take();
        Assert.Same(first, again);            // the one body, used again
        var live = again.Handle;
        host.World.Routines.Run(owner, again);
        stale.Stop();
        Assert.True(live.IsRunning);
        host.Run(5);
        Assert.Equal((6, 2), (again.Resumes, again.Ends));

        var stopped = pool.Take();
        var h = stopped.Handle;
        host.World.Routines.Run(owner, stopped);
        h.Stop();
        Assert.False(h.IsRunning);
        host.Run(5);
        Assert.Equal((7, 2), (stopped.Resumes, stopped.Ends)); // no resume after the stop
        Assert.Equal(1, pool.Spares);
        Assert.Equal(0, host.World.Routines.Count);
        Assert.False(default(RoutineBodyHandle).IsRunning);
        default(RoutineBodyHandle).Stop();
    }

    [Theory]
    [InlineData(false, 1f)]   // game time stands still at time scale 0
    [InlineData(false, 0f)]
    [InlineData(true, 0f)]    // real time runs on
    public void Pooled_bodies_wait_in_game_or_real_time_and_hand_themselves_back_when_their_owner_stops(bool realTime, float timeScale)
    {
        var (host, owner) = Make();
        using var _ = host;
        var pool = new RoutineBodyPool<Counter>(ready: 0);
        var b = pool.Take();
        b.RealTime = realTime;
        host.World.Routines.Run(owner, b);
        Time.timeScale = timeScale;
        host.Run(5);
        Time.timeScale = 1f;
        bool waited = timeScale == 0f && !realTime;
        Assert.Equal(waited ? 1 : 3, b.Resumes);
        Assert.Equal(waited ? 0 : 1, pool.Spares);

        var held = pool.Take();
        Assert.Equal(!waited, ReferenceEquals(b, held)); // a running body is never handed out
        host.World.Routines.Run(owner, held);
        owner.gameObject.SetActive(false);
        host.Run(3);
        Assert.False(held.Handle.IsRunning);
        Assert.Equal(waited ? 2 : 1, pool.Spares); // the stopped ones are back, once each
    }

    [Fact]
    public void Once_warm_pooled_bodies_run_again_and_again_with_no_allocation()
    {
        var (host, owner) = Make();
        using var _ = host;
        var pool = new RoutineBodyPool<Counter>(ready: 3);
        void Round()
        {
            for (int i = 0; i < 3; i++) host.World.Routines.Run(owner, pool.Take());
            host.Run(8);
        }
        Assert.Equal(0, AllocatedOnceWarm(Round));
        Assert.Equal(3, pool.Spares);
    }
}
