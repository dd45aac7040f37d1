/*
 * Checks VortaMainThread, which takes jobs from any thread and runs them on the game's thread,
 * oldest first and one per frame for each worker. Tests add jobs, run a known number of frames and
 * compare what ran, in which frame and on which thread. The static wkr field points to the first
 * live worker, while later workers keep queues of their own.
 */
using System.Collections.Concurrent;
using Wingrush.Engine;
using Wingrush.Game.Services;

namespace Wingrush.Game.Tests.Services;

public class MainThreadTests
{
    [Fact]
    public void Jobs_run_oldest_first_one_per_frame_and_also_while_the_game_is_paused()
    {
        using var kit = new AdsKit();
        var worker = kit.MakeWorker();
        kit.Run(1);
        // Stops game time, so the jobs below can run only if the worker doesn't depend on scaled
        // time.
        Time.timeScale = 0f;
        var ran = new List<(int Job, long Frame)>();
        for (int i = 0; i < 3; i++)
        {
            // Each closure needs its own copy, since the loop variable is shared and would read 3
            // by the time the jobs run.
            int n = i;
            worker.AddJob(() => ran.Add((n, kit.World.Clock.FrameCount)));
        }
        kit.Run(5);
        Assert.Equal(new[] { 0, 1, 2 }, ran.Select(r => r.Job));
        // Frame 1 was used up above, so three jobs take frames 2, 3 and 4 although five frames
        // were run.
        Assert.Equal(new long[] { 2, 3, 4 }, ran.Select(r => r.Frame));
        Assert.Equal(0, worker.PendingJobs);
    }

    [Fact]
    public void Jobs_added_from_many_threads_at_once_all_run_exactly_once_in_each_threads_order()
    {
        const int threads = 8, perThread = 400;
        using var kit = new AdsKit();
        var worker = kit.MakeWorker();
        kit.Run(1);
        var ran = new ConcurrentQueue<(int Thread, int Job, int RanOn)>();
        int mainThread = Environment.CurrentManagedThreadId;
        // Holds the threads back until all are started, so that their additions really overlap.
        using var go = new ManualResetEventSlim();
        var producers = Enumerable.Range(0, threads).Select(t => new Thread(() =>
        {
            go.Wait();
            for (int j = 0; j < perThread; j++)
            {
                int job = j;
                worker.AddJob(() => ran.Enqueue((t, job, Environment.CurrentManagedThreadId)));
            }
        })).ToList();
        producers.ForEach(p => p.Start());
        go.Set();
        // The main thread takes jobs while the producers are still adding.
        while (producers.Any(p => p.IsAlive)) kit.Run(1);
        producers.ForEach(p => p.Join());
        // With the producers joined the queue can't grow any more, and one job per frame means
        // PendingJobs frames empty it; one more is run to spare.
        kit.Run(worker.PendingJobs + 1);

        Assert.Equal(threads * perThread, ran.Count);
        Assert.All(ran, r => Assert.Equal(mainThread, r.RanOn));
        // Order is promised per thread only, as jobs of different threads may interleave. Grouping
        // keeps the order in which they ran.
        foreach (var byThread in ran.GroupBy(r => r.Thread))
            Assert.Equal(Enumerable.Range(0, perThread), byThread.Select(r => r.Job));
    }

    [Fact]
    public void A_job_runs_outside_the_lock_so_another_thread_can_add_while_it_runs()
    {
        using var kit = new AdsKit();
        var worker = kit.MakeWorker();
        bool added = false, second = false;
        worker.AddJob(() =>
        {
            var t = new Thread(() => worker.AddJob(() => second = true));
            t.Start();
            // If the worker held its lock while running a job, the other thread would wait in
            // AddJob. The time limit turns that deadlock into a failed check.
            added = t.Join(TimeSpan.FromSeconds(20));
        });
        kit.Run(3);
        Assert.True(added, "the adding thread was blocked while the job ran");
        Assert.True(second);
    }

    [Fact]
    public void The_first_live_worker_stays_and_a_later_one_keeps_its_own_queue()
    {
        using var kit = new AdsKit();
        var first = kit.MakeWorker("First");
        var second = kit.MakeWorker("Second");
        Assert.Same(first, VortaMainThread.wkr);

        int a = 0, b = 0;
        VortaMainThread.wkr.AddJob(() => a++);
        second.AddJob(() => b++);
        Assert.Equal(1, first.PendingJobs);
        kit.Run(1);
        // Both jobs ran in a single frame: the limit of one applies to a worker, not to the whole
        // game.
        Assert.Equal((1, 1), (a, b));

        GameObject.Destroy(first.gameObject);
        kit.Run(1);
        var third = kit.MakeWorker("Third");
        // The second worker is still alive but didn't take over when the first went; the place
        // stayed free for the next one made.
        Assert.Same(third, VortaMainThread.wkr);
    }

    [Fact]
    public void A_missing_job_is_logged_and_not_queued()
    {
        using var kit = new AdsKit();
        var worker = kit.MakeWorker();
        worker.AddJob(null);
        Assert.Equal(0, worker.PendingJobs);
        Assert.Contains(kit.Logs.Lines, l => l.Level == LogLevel.Warning && l.Text.Contains("AddJob"));
    }
}
