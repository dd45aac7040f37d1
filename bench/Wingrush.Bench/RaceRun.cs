using System.Diagnostics;
using Wingrush.Engine;
using Wingrush.Game.Levels;
using Wingrush.Game.Race;
using Wingrush.Game.Scenes;

namespace Wingrush.Bench;

/// <summary>
/// The headless race benchmark: level 1 (or the one asked for) booted as the game boots it (seed 1, ads off), started
/// with a press, the finger dragging left and right. Only racing frames count (the race under
/// way, the game not paused); a race that ends is replaced by a fresh one, its build not timed.
/// Rounds of one minute of racing repeat until three in a row agree, then the last round's
/// frames are reported, a profiled round splits them by phase, and every racing frame after the
/// first second of each race is checked for allocations. The first round is profiled too, so
/// what a fresh process allocates on first use is listed by piece.
/// </summary>
public static class RaceRun
{
    private const float Step = 1f / 60f;

    public sealed class Options
    {
        public bool Opponents = true;
        /// <summary>The level raced: 1, a new player's first race, unless told.</summary>
        public int Level = 1;
        /// <summary>Seconds of racing a round simulates.</summary>
        public int Seconds = 60;
        public int MaxRounds = 15;
        /// <summary>Only one round, reported second by second: how a fresh process runs before the JIT has settled.</summary>
        public bool Fresh;
        /// <summary>With --fresh: one frame every 1/60 s of real time, as a played session runs (the JIT tiers up in real time).</summary>
        public bool Paced;
        /// <summary>No round profiled: for a sampling profiler, whose samples the phase profiler would skew.</summary>
        public bool NoProfile;
        /// <summary>Every race against a ghost: the best run of one race recorded first (--ghost).</summary>
        public bool Ghost;
        internal byte[] GhostRun;
        /// <summary>One race in a fresh process, from the process's start to the finish line: build, grid and race together.</summary>
        public bool Whole;
        /// <summary>With --whole: every clip made on a worker from the start, as the window's host makes them.</summary>
        public bool MakeClips;
    }

    /// <summary>Racing frames of a fresh process that its figure counts: after the first two seconds, up to the thirtieth.</summary>
    public const int FreshSkip = 120, FreshUntil = 1800;

    public static int Run(string[] args)
    {
        var o = new Options();
        for (int i = 0; i < args.Length; i++)
        {
            switch (args[i])
            {
                case "--player-only": o.Opponents = false; break;
                case "--fresh": o.Fresh = true; break;
                case "--paced": o.Paced = true; break;
                case "--no-profile": o.NoProfile = true; break;
                case "--whole": o.Whole = true; break;
                case "--make-clips": o.MakeClips = true; break;
                case "--seconds": o.Seconds = int.Parse(args[++i]); break;
                case "--rounds": o.MaxRounds = int.Parse(args[++i]); break;
                case "--level": o.Level = int.Parse(args[++i]); break;
                case "--ghost": o.Ghost = true; break;
                default: Console.Error.WriteLine($"unknown option {args[i]} (race [--player-only] [--fresh [--paced]] [--whole [--make-clips]] [--seconds N] [--rounds N] [--level N] [--no-profile] [--ghost])"); return 2;
            }
        }
        if (o.Level < 1 || o.Level > LevelScenes.TrackFiles.Length)
        {
            Console.Error.WriteLine($"--level: 1 to {LevelScenes.TrackFiles.Length}");
            return 2;
        }
        Console.WriteLine($"Race benchmark: level {o.Level}, {(o.Opponents ? "six cars" : "the player's car only")}, {o.Seconds} s of racing a round, ads off; " +
            $".NET {Environment.Version}, {Environment.ProcessorCount} cores, {(Debugger.IsAttached ? "debugger" : "no debugger")}, " +
            $"JIT: TieredPGO {Setting("System.Runtime.TieredPGO", "DOTNET_TieredPGO")}, call counting delay {Setting("System.Runtime.TieredCompilation.CallCountingDelayMs", "DOTNET_TC_CallCountingDelayMs")} ms, " +
            $"TieredCompilation {Setting("System.Runtime.TieredCompilation", "DOTNET_TieredCompilation")}");
        if (o.Ghost)
        {
            o.GhostRun = RecordBest(o);
            Console.WriteLine($"every race against a ghost: the best run of a race recorded first ({o.GhostRun.Length} bytes)");
        }
        return o.Whole ? RunWhole(o) : o.Fresh ? RunFresh(o) : RunSteady(o);
    }

    // One race driven to the line with the finger held still (the weave of the timed races may
    // wreck the car), for the best run its ghost races.
    private static byte[] RecordBest(Options o)
    {
        var race = new Race(o);
        for (int i = 0; i < 60 * 60 * 5 && race.Racing; i++) race.World.Step(Step);
        race.World.Step(Step);
        string best = Wingrush.Game.Replays.ReplayFiles.BestPath(race.World, o.Level);
        if (!File.Exists(best)) throw new InvalidOperationException("the ghost's race left no best run (it did not finish)");
        var bytes = File.ReadAllBytes(best);
        race.Dispose();
        return bytes;
    }

    // The environment overrides the runtime configuration file.
    private static string Setting(string property, string variable) =>
        Environment.GetEnvironmentVariable(variable) is { } v ? $"{v} (environment)" : AppContext.GetData(property)?.ToString() ?? "default";

    // Since the process started: the runtime's own start-up included, as a player waits for it.
    private static TimeSpan SinceProcessStart() => DateTime.Now - Process.GetCurrentProcess().StartTime;

    /// <summary>
    /// One race as a fresh process meets it: booted, settled on its grid, started and driven to the
    /// line. The figure is the race's own time (start press to the line) against the real time
    /// from the process's start, so the build and the grid wait count as cost, not as game time.
    /// </summary>
    private static int RunWhole(Options o)
    {
        var bank = Wingrush.Game.Audio.ClipBank.Shared;
        var making = o.MakeClips ? Task.Run(bank.MakeAll) : Task.CompletedTask;
        // The weave of the timed races can wreck the car on some tracks' seeds: this one must reach the line.
        var race = new Race(o) { HoldStill = true };
        double built = SinceProcessStart().TotalSeconds;
        long gridFrames = race.World.Clock.FrameCount;
        while (race.Racing && race.RacingFrames < 20 * 60 * 60) race.TimedFrame(out _);
        double end = SinceProcessStart().TotalSeconds;
        bool finished = race.Finished;
        double raceSeconds = race.RacingFrames * (double)Step, simulated = race.World.Clock.FrameCount * (double)Step;
        race.Dispose();
        making.Wait();
        if (o.MakeClips) Console.WriteLine($"every clip made on a worker from the start, in {bank.BuildTime.TotalMilliseconds:F0} ms");
        Console.WriteLine($"whole race: built and on its grid {built * 1e3:F0} ms after the process started ({gridFrames} frames of boot and grid; " +
            $"{bank.ReadyCount} of the game's {bank.All.Count} clips made{(o.MakeClips ? "" : ": a headless race hears none")}), " +
            $"{(finished ? "the line crossed" : "ended without the line (a wreck)")} at {end * 1e3:F0} ms");
        Console.WriteLine($"  {raceSeconds:F1} s of racing in {end:F3} s from process start = {raceSeconds / end:F0}x real time " +
            $"(all {simulated:F1} s the game ran, boot and grid included: {simulated / end:F0}x)");
        return finished ? 0 : 1;
    }

    private static int RunFresh(Options o)
    {
        var process = Stopwatch.StartNew();
        var race = new Race(o);
        Console.WriteLine($"first race built {process.Elapsed.TotalMilliseconds:F0} ms after start{(o.Paced ? "; frames paced at 60 a second" : "")}");
        var frames = new List<double>();
        int perSecond = (int)MathF.Round(1f / Step); // 1 / (1/60f) is a hair under 60
        var pace = Stopwatch.StartNew();
        // Enough for the fresh-process figure (frames 121 to 1,800) whatever --seconds says.
        int wanted = Math.Max(o.Seconds * perSecond, FreshUntil);
        while (frames.Count < wanted)
        {
            if (!race.Racing) { race.Dispose(); race = new Race(o); continue; }
            double seconds = race.TimedFrame(out _);
            if (race.Racing) frames.Add(seconds); // the frame that ends a race is results, not racing
            if (!o.Paced) continue;
            double due = frames.Count * (double)Step;
            while (pace.Elapsed.TotalSeconds < due) Thread.Sleep(1);
        }
        race.Dispose();
        Console.WriteLine("second of racing: median µs a frame (max)");
        for (int s = 0; s * perSecond < frames.Count; s++)
        {
            var part = frames.Skip(s * perSecond).Take(perSecond).ToArray();
            Array.Sort(part);
            if (s < 10 || s % 10 == 9) Console.WriteLine($"  {s + 1,3}: {part[part.Length / 2] * 1e6,8:F1} ({part[^1] * 1e6:F0})");
        }
        var after = frames.Skip(perSecond).ToArray();
        Array.Sort(after);
        Console.WriteLine($"from the second second on: median {after[after.Length / 2] * 1e6:F1} µs, 95 % within {after[(int)(after.Length * 0.95)] * 1e6:F1} µs");
        {
            double sum = frames.Skip(FreshSkip).Take(FreshUntil - FreshSkip).Sum();
            Console.WriteLine($"racing frames {FreshSkip + 1} to {FreshUntil}: {sum * 1e3:F1} ms for {(FreshUntil - FreshSkip) * Step:F0} s of racing = {(FreshUntil - FreshSkip) * Step / sum:F0}x real time");
        }
        return 0;
    }

    private static int RunSteady(Options o)
    {
        int frames = o.Seconds * 60;
        var medians = new List<double>();
        double[] last = null;
        long allocatingFrames = 0, checkedFrames = 0, allocatedBytes = 0, maxBytes = 0, finishes = 0, finishBytes = 0;
        var finishTimes = new List<double>();
        int round = 0;
        // The process's first round (a player's first race) runs the code for the first time: its
        // first-use allocations are put down to their pieces. It is warm-up, so the profiling
        // costs no reported figure; later rounds are timed without it.
        var first = new PhaseProfile();
        for (; round < o.MaxRounds; round++)
        {
            var times = new double[frames];
            var stats = RunRound(o, frames, times, round == 0 && !o.NoProfile ? first : null);
            allocatingFrames += stats.AllocatingFrames; checkedFrames += stats.CheckedFrames;
            allocatedBytes += stats.Bytes; maxBytes = Math.Max(maxBytes, stats.MaxBytes);
            finishes += stats.Finishes; finishBytes += stats.FinishBytes;
            finishTimes.AddRange(stats.FinishTimes);
            var sorted = (double[])times.Clone();
            Array.Sort(sorted);
            medians.Add(sorted[frames / 2]);
            last = sorted;
            Console.WriteLine($"round {round + 1}: {times.Sum() * 1e3:F1} ms for {o.Seconds} s of racing, median frame {sorted[frames / 2] * 1e6:F2} µs, " +
                $"{stats.AllocatingFrames} of {stats.CheckedFrames} checked frames allocated{(round == 0 && !o.NoProfile ? " (profiled)" : "")}");
            if (round == 0 && first.HasAllocations)
            {
                Console.WriteLine("first round: allocating pieces");
                first.PrintAllocations();
            }
            // Only unprofiled rounds are compared.
            if (medians.Count >= 4)
            {
                var tail = medians.Skip(medians.Count - 3).ToArray();
                if (tail.Max() <= tail.Min() * 1.05) break;
            }
        }
        double total = last.Sum();
        Console.WriteLine();
        Console.WriteLine($"steady after {medians.Count} rounds; last round: {total * 1e3:F1} ms for {o.Seconds} s of racing = {o.Seconds / total:F0}x real time");
        Console.WriteLine($"  a frame: median {last[frames / 2] * 1e6:F2} µs, mean {total / frames * 1e6:F2} µs, 5-95 % {last[frames / 20] * 1e6:F2}-{last[frames * 19 / 20] * 1e6:F2} µs, max {last[^1] * 1e6:F0} µs");
        Console.WriteLine($"  rounds' medians: {string.Join(", ", medians.Select(m => (m * 1e6).ToString("F2")))} µs");
        if (finishTimes.Count > 0)
        {
            finishTimes.Sort();
            Console.WriteLine($"  not in the minute: the {finishTimes.Count} frames of all rounds that ended a race (results, progress written to disk), median {finishTimes[finishTimes.Count / 2] * 1e6:F0} µs, max {finishTimes[^1] * 1e6:F0} µs");
        }

        if (o.NoProfile) return allocatingFrames > 0 ? 1 : 0;
        var profile = new PhaseProfile();
        RunRound(o, frames, new double[frames], profile);
        Console.WriteLine("  by phase (a profiled round; the profiling itself adds about 0.05 µs a call):");
        profile.Print(frames);
        Console.WriteLine("  allocating pieces in the profiled round (after each race's first second):");
        profile.PrintAllocations();
        Console.WriteLine("  and in the frames that ended a race (the line crossed, or the car wrecked on the ground):");
        profile.PrintFinishAllocations();

        Console.WriteLine($"allocation: {allocatingFrames} of {checkedFrames} racing frames after each race's first second allocated ({allocatedBytes} B in all, at most {maxBytes} B in one frame)");
        Console.WriteLine($"  not racing, counted apart: {finishes} frames that ended a race at the line or in a wreck allocated {finishBytes} B (results, progress saved)");
        if (allocatingFrames > 0)
        {
            Console.WriteLine("FAIL: racing frames allocate");
            return 1;
        }
        return 0;
    }

    private readonly record struct RoundStats(long AllocatingFrames, long CheckedFrames, long Bytes, long MaxBytes, long Finishes, long FinishBytes, List<double> FinishTimes);

    private static RoundStats RunRound(Options o, int frames, double[] times, PhaseProfile profile)
    {
        long allocating = 0, checkedFrames = 0, bytes = 0, max = 0, finishes = 0, finishBytes = 0;
        var finishTimes = new List<double>();
        var race = new Race(o);
        race.World.Profiler = profile;
        for (int i = 0; i < frames;)
        {
            if (!race.Racing)
            {
                race.Dispose();
                race = new Race(o);
                race.World.Profiler = profile;
                continue;
            }
            bool check = race.RacingFrames >= 60;
            if (profile != null) profile.Counting = check;
            double seconds = race.TimedFrame(out long allocated);
            if (profile != null) allocated -= profile.TakeOwnBytes();
            profile?.EndFrame(racing: race.Racing);
            // The frame the player crosses the line (or wrecks the car) ends the race: the results
            // (the progress saved to disk, the analytics event, the panel) are not racing. Its time and
            // bytes are counted apart, and a racing frame is timed in its place.
            if (!race.Racing)
            {
                finishTimes.Add(seconds);
                if (check) { finishes++; finishBytes += allocated; }
                continue;
            }
            times[i++] = seconds;
            if (!check) continue;
            checkedFrames++;
            if (allocated > 0) { allocating++; bytes += allocated; max = Math.Max(max, allocated); }
        }
        race.Dispose();
        return new RoundStats(allocating, checkedFrames, bytes, max, finishes, finishBytes, finishTimes);
    }

    /// <summary>One race of the level, from a fresh boot to the start press.</summary>
    private sealed class Race : IDisposable
    {
        private readonly HeadlessHost _host;
        private readonly GameCanvasControl _canvas;
        private readonly PathFollower _car;
        private int _frame;
        public int RacingFrames { get; private set; }
        public World World => _host.World;
        /// <summary>The finger stays where it pressed instead of weaving (a race that must reach the line).</summary>
        public bool HoldStill;

        public Race(Options o)
        {
            string folder = Path.Combine(Path.GetTempPath(), "wingrush-bench-" + Guid.NewGuid().ToString("N"));
            _host = new HeadlessHost(folder, Step, strict: false);
            if (o.GhostRun != null)
            {
                Directory.CreateDirectory(Path.Combine(folder, Wingrush.Game.Replays.ReplayFiles.Folder));
                File.WriteAllBytes(Wingrush.Game.Replays.ReplayFiles.BestPath(_host.World, o.Level), o.GhostRun);
            }
            BenchRace.Boot(_host, o.Opponents, maxFrames: 600, o.Level);
            if (o.GhostRun != null && _host.World.Scenes.FindFirst<Wingrush.Game.Replays.GhostCar>() == null)
                throw new InvalidOperationException("the race has no ghost");
            BenchRace.SettleLaunchAds(_host, maxFrames: 1200);
            _canvas = _host.World.Scenes.FindFirst<GameCanvasControl>();
            _car = _host.World.Scenes.FindFirst<Player>()?._movements ?? throw new InvalidOperationException("no player's car");
            _host.Input.PointerPress(540, 900);
            for (int i = 0; i < 600 && !Racing; i++) Frame();
            if (!Racing) throw new InvalidOperationException($"the race did not start (state {_canvas?.gameState}, paused {_host.World.IsPaused})");
        }

        /// <summary>
        /// Under way: the player's car started, not yet finished and not wrecked (a car that falls
        /// onto the ground is switched off and the level fails), the level's state saying so where
        /// there is one, the game not paused.
        /// </summary>
        /// <summary>The player's car crossed the line (not wrecked).</summary>
        public bool Finished => _car.isfinish;

        public bool Racing => _car.isStart && !_car.isfinish && _car.enabled && !_car.IsDestroyed && !_host.World.IsPaused
            && (_canvas == null || _canvas.gameState == GameState.LevelStarted);

        private void Frame()
        {
            float t = _frame++ * Step;
            _host.Input.PointerMove(540 + 380 * MathF.Sin(t * 1.7f), 900);
            _host.World.Step(Step);
        }

        /// <summary>One racing frame: its seconds, and the bytes it allocated.</summary>
        public double TimedFrame(out long allocated)
        {
            float t = _frame++ * Step;
            if (!HoldStill) _host.Input.PointerMove(540 + 380 * MathF.Sin(t * 1.7f), 900);
            long a0 = GC.GetAllocatedBytesForCurrentThread();
            long t0 = Stopwatch.GetTimestamp();
            _host.World.Step(Step);
            long t1 = Stopwatch.GetTimestamp();
            allocated = GC.GetAllocatedBytesForCurrentThread() - a0;
            RacingFrames++;
            return (t1 - t0) / (double)Stopwatch.Frequency;
        }

        public void Dispose()
        {
            if (_host.World.ExceptionCount > 0) Console.WriteLine($"warning: {_host.World.ExceptionCount} exceptions in a race");
            _host.Dispose();
        }
    }
}
