using System.Diagnostics;
using System.Globalization;
using Wingrush.Engine;
using Wingrush.Game.Levels;
using Wingrush.Game.Replays;
using Wingrush.Game.Scenes;

namespace Wingrush.Bench;

/// <summary>
/// "replay": on every level, a race driven to its end by a weaving finger, the size of the replay
/// file it left, the time to open it (the race run again and its frames kept, over several opens
/// after a first one that warms up), and the time of jumps to random frames and of ten frames back.
/// </summary>
internal static class ReplayRun
{
    public static int Run(string[] args)
    {
        int opens = 5, seeks = 400;
        var levels = Enumerable.Range(1, LevelScenes.TrackFiles.Length).ToList();
        for (int i = 0; i < args.Length; i++)
            if (args[i] == "--level" && i + 1 < args.Length) levels = new List<int> { int.Parse(args[++i], CultureInfo.InvariantCulture) };
        Console.WriteLine($"level | frames | file bytes (window finger) | file bytes (script finger) | open ms (first) | open ms (median of {opens}) | jump ms median / max of {seeks} | 10 back ms max");
        foreach (int level in levels)
        {
            long windowBytes;
            using (var window = new HeadlessHost(fixedStep: 1f / 60f, strict: false))
            {
                BenchRace.Boot(window, opponents: true, maxFrames: 600, level);
                Race(window, windowFinger: true);
                windowBytes = new FileInfo(ReplayFiles.LastPath(window.World)).Length;
            }
            using var host = new HeadlessHost(fixedStep: 1f / 60f, strict: false);
            BenchRace.Boot(host, opponents: true, maxFrames: 600, level);
            int frames = Race(host, windowFinger: false);
            string path = ReplayFiles.LastPath(host.World);
            long bytes = new FileInfo(path).Length;
            var openMs = new List<double>();
            ReplayPlayback playback = null;
            for (int k = 0; k <= opens; k++)
            {
                ReplayLauncher.Watch(host.World, path);
                host.Step();
                if (!host.RunUntil(() => (playback = ReplayPlayback.Current(host.World)) != null && (playback.Ready || playback.Refusal != null), 10))
                    throw new InvalidOperationException($"level {level}: the replay did not open");
                if (!playback.Ready)
                    throw new InvalidOperationException($"level {level}, open {k}: {playback.Refusal}\n" + string.Join("\n", host.World.Logs.Lines.Where(l => l.Level >= LogLevel.Warning).Select(l => l.Text).TakeLast(8)));
                openMs.Add(playback.OpenMilliseconds);
            }
            var rnd = new Random(level);
            var jump = new List<double>();
            double back = 0;
            for (int s = 0; s < seeks; s++)
            {
                int to = rnd.Next(playback.FrameCount);
                long t0 = Stopwatch.GetTimestamp();
                playback.Seek(to);
                jump.Add(Stopwatch.GetElapsedTime(t0).TotalMilliseconds);
                t0 = Stopwatch.GetTimestamp();
                playback.StepFrames(-10);
                back = Math.Max(back, Stopwatch.GetElapsedTime(t0).TotalMilliseconds);
            }
            jump.Sort();
            var warm = openMs.Skip(1).OrderBy(x => x).ToList();
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"{level} | {frames} | {windowBytes} | {bytes} | {openMs[0]:0} | {warm[warm.Count / 2]:0} | {jump[jump.Count / 2]:0.00} / {jump[^1]:0.00} | {back:0.00}"));
        }
        return 0;
    }

    // The finger down from the grid, weaving across the road, to the race's end (finish or wreck):
    // on whole pixels of a 540 x 960 window (two canvas pixels each), as a window reports a mouse,
    // or anywhere, as a script may put it.
    private static int Race(HeadlessHost host, bool windowFinger)
    {
        host.Input.PointerPress(540, 900);
        int f = 0;
        while (f < 120 * 60 && !(GameCanvasControl.Instance is { } canvas && canvas.gameState is GameState.LevelCompleted or GameState.LevelFailed))
        {
            float x = 540 + 260 * MathF.Sin(f / 60f * 1.3f);
            if (windowFinger) x = 2f * MathF.Round(x / 2f);
            if (f > 0) host.Input.PointerMove(x, 900);
            host.Step();
            f++;
        }
        host.Input.PointerRelease(540, 900);
        return f;
    }
}
