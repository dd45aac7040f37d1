using System.Collections;

namespace Wingrush.Engine;

/// <summary>
/// A routine body written as a small class so it can be used again: it comes from a
/// <see cref="RoutineBodyPool{T}"/>, runs through <see cref="RoutineRunner.Run"/> (no handle to
/// allocate) and goes back to its pool when the routine ends or is stopped. A routine a race
/// starts at every launch or landing then costs no allocation.
/// <para>The body keeps its place in <see cref="Step"/> and its locals in fields; <see cref="Next"/>
/// is one resume: set <see cref="Current"/> to what to wait for and return true, or return false at the end.</para>
/// <para>Stop it through its <see cref="Handle"/>: a handle of an earlier run (the body since
/// reused) stops nothing.</para>
/// </summary>
public abstract class RoutineBody : IEnumerator, IRecycledRoutine
{
    internal Stack<RoutineBody> spares;
    private int _generation;
    private bool _stopped;
    private bool _running;

    /// <summary>Where the body is: 0 before its first resume.</summary>
    protected int Step;

    public object Current { get; protected set; }

    /// <summary>This run of the body, to stop it or ask whether it still runs.</summary>
    public RoutineBodyHandle Handle => new(this, _generation);

    internal bool Runs(int generation) => generation == _generation && _running && !_stopped;

    internal void Stop(int generation)
    {
        if (Runs(generation)) _stopped = true;
    }

    /// <summary>Readies the body for a new run (the pool calls it; a subclass sets its fields after).</summary>
    internal void Begin()
    {
        Step = 0;
        Current = null;
        _stopped = false;
        _running = true;
    }

    /// <summary>One resume of the routine: false when it is over.</summary>
    protected abstract bool Next();

    /// <summary>Drops references the body holds once its run is over.</summary>
    protected virtual void Clear() { }

    public bool MoveNext()
    {
        // A stopped body ends at its next resume without doing anything more.
        if (_stopped || !_running) return false;
        return Next();
    }

    void IEnumerator.Reset() => throw new NotSupportedException("A routine body is reused through its pool");

    public void Recycle()
    {
        if (!_running) return; // handed back already
        _running = false;
        _generation++;
        Current = null;
        Clear();
        spares?.Push(this);
    }
}
