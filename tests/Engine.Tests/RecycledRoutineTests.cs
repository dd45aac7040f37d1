/*
 * Checks the life of routine bodies that are reused instead of created anew. A test passes a Body
 * to Routines.Run and steps the host; when the routine ends or is stopped, Recycle resets the body
 * and pushes it onto the stack of spares it was built with. The tests count those returns and
 * measure that repeated runs allocate nothing, which also depends on WaitForSeconds.Of sharing its
 * objects.
 */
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
            // Each round takes three of the four spares, so all three must be back before the next
            // round or Pop will run out.
            for (int i = 0; i < 3; i++) host.World.Routines.Run(owner, spares.Pop());
            host.Run(12);
        }
        // An unmeasured round first, so one-time costs such as creating the shared wait and
        // growing collections stay out of the count.
        Round();
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int k = 0; k < 20; k++) Round();
        // The counter covers this thread only, and 20 rounds make 60 routines, so even one small
        // allocation per start would show.
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Equal(4, spares.Count);
    }

    [Fact]
    public void Shared_waits_are_one_object_per_length()
    {
        Assert.Same(WaitForSeconds.Of(0.25f), WaitForSeconds.Of(0.25f));
        Assert.NotSame(WaitForSeconds.Of(0.25f), WaitForSeconds.Of(0.5f));
        Assert.Equal(0.5f, WaitForSeconds.Of(0.5f).Seconds);
    }
}
