namespace Wingrush.Engine;

/// <summary>The pieces of a frame a profiler is told about (the first three match the component phases).</summary>
public enum ProfiledWork
{
    FixedUpdate,
    Update,
    LateUpdate,
    /// <summary>One engine system's tick in one phase (tweens, effects, audio, ads...).</summary>
    System,
    /// <summary>The physics world's step with its contact and trigger notifications.</summary>
    Physics,
    /// <summary>The rigid bodies' simulation, inside the physics step (so also counted in it).</summary>
    Bodies,
    /// <summary>A component's trigger or contact notification, inside the physics step (so also counted in it).</summary>
    Contact,
    /// <summary>Resuming the routines (the physics step's or the frame's).</summary>
    Routines,
    /// <summary>The frame's own work between the other pieces: input sampling and routing, first runs, destroys, scene loads.</summary>
    Frame,
}

/// <summary>
/// Told the time of every component call, system tick and physics step of a frame, in
/// <see cref="System.Diagnostics.Stopwatch"/> ticks, with who did the work. For benchmarks: the
/// game runs without one, and the frame then pays one null check per call.
/// </summary>
public interface IFrameProfiler
{
    void Record(ProfiledWork work, object who, long ticks);
}
