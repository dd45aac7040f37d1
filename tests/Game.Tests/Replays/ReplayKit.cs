using Wingrush.Engine;
using Wingrush.Game.Levels;
using Wingrush.Game.Platform;
using Wingrush.Game.Race;
using Wingrush.Game.Replays;
using Wingrush.Game.Scenes;

namespace Wingrush.Game.Tests.Replays;

/// <summary>
/// A whole game booted headless on fresh storage straight into a level (consent given, no app-open
/// ad), a race driven by a weaving finger to its end, and the replay it left opened.
/// </summary>
internal sealed class ReplayKit : IDisposable
{
    public readonly HeadlessHost Host;
    public World World => Host.World;

    public ReplayKit(int level, int seed = 1, string dataFolder = null, string startScene = null)
    {
        Host = new HeadlessHost(dataFolder, fixedStep: 1f / 60f);
        File.WriteAllText(Path.Combine(World.DataFolder, TestConsentService.DefaultFileName), "{\"choice\":\"consent\"}");
        TestAdNetwork.Install(World, new TestAdNetworkOptions { DecideLoad = (f, _) => f == AdFormat.AppOpen ? TestLoadOutcome.NoFill : null });
        GameBuild.Create(new GameOptions { DataFolder = World.DataFolder, Seed = seed, StartScene = startScene ?? (GameBuild.FirstLevelIndex + level - 1).ToString() }, _ => World);
        if (startScene == null) Assert.True(Host.RunUntil(() => World.Scenes.ActiveScene.name == LevelScenes.SceneName(level), 600));
    }

    public PathFollower Player => World.Scenes.FindFirst<Player>()?._movements;

    public bool RaceOver => RaceRecorder.RaceEnd(World) is GameState.LevelCompleted or GameState.LevelFailed;

    /// <summary>
    /// Drives the race from its first frame: a press, then the finger weaves across the road with
    /// <paramref name="sway"/> canvas pixels each way, to the race's end. Each frame's trace line is kept.
    /// </summary>
    public List<string> Race(float sway = 300f, int maxFrames = 120 * 60, Action<int> everyFrame = null, Action<int> afterFrame = null)
    {
        var lines = new List<string>();
        var trace = new RaceTrace();
        Host.Input.PointerPress(540, 900);
        int f = 0;
        for (; f < maxFrames && !RaceOver; f++)
        {
            if (f > 0) Host.Input.PointerMove(540 + sway * MathF.Sin(f / 60f * 1.3f), 900 + 0.3f * f % 7);
            everyFrame?.Invoke(f);
            Host.Step();
            lines.Add(trace.Line(World, f));
            afterFrame?.Invoke(f);
        }
        Host.Input.PointerRelease(540, 900);
        Assert.True(RaceOver, $"the race did not end in {maxFrames} frames");
        Assert.Equal(0, World.ExceptionCount);
        return lines;
    }

    /// <summary>Opens a replay file and steps until it has been run again; the playback, ready or refused.</summary>
    public ReplayPlayback Watch(string path)
    {
        string refusal = ReplayLauncher.Watch(World, path);
        Assert.Null(refusal);
        ReplayPlayback playback = null;
        Assert.True(Host.RunUntil(() => (playback = ReplayPlayback.Current(World)) != null && (playback.Ready || playback.Refusal != null), 20));
        return playback;
    }

    public void Dispose() => Host.Dispose();
}
