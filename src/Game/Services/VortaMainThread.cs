using Wingrush.Engine;
using Wingrush.Game.Core;

namespace Wingrush.Game.Services;

/// <summary>
/// Main-thread job queue: code called back from anywhere (ad rewards) hands its work to
/// <see cref="wkr"/>, and the worker runs the oldest job once per frame on the main thread.
/// Any thread may add jobs; the lock is held only to append or take one, never while it runs.
/// </summary>
public sealed class VortaMainThread : Component
{
    public static VortaMainThread wkr => SingleInstance<VortaMainThread>.Current;

    private readonly Queue<Action> jobs = new();

    // The first live worker stays; a later one keeps its own (empty) queue.
    protected override void Awake() => SingleInstance<VortaMainThread>.Claim(this);

    protected override void Update()
    {
        Action job = null;
        lock (jobs)
        {
            if (jobs.Count > 0) job = jobs.Dequeue();
        }
        job?.Invoke();
    }

    /// <summary>Appends a job to this worker's queue; safe from any thread.</summary>
    public void AddJob(Action newJob)
    {
        if (newJob == null)
        {
            Log.Warning("VortaMainThread.AddJob was given no job; nothing is queued");
            return;
        }
        lock (jobs) jobs.Enqueue(newJob);
    }

    /// <summary>Jobs waiting in this worker's queue.</summary>
    public int PendingJobs
    {
        get { lock (jobs) return jobs.Count; }
    }
}
