using Wingrush.Engine;
using Wingrush.Game.Progress;
using Wingrush.Game.Replays;
using Wingrush.Game.Scenes;

namespace Wingrush.Game.Tests.Replays;

/// <summary>
/// Watching a replay: it pays, saves and sends nothing; a race that no longer ends where it was
/// recorded is refused; its frames rebuild the same whatever order they are jumped to.
/// </summary>
public class ReplayWatchTests
{
    // Every file of the data folder but the log and the replays, by content, once the analytics
    // written in the background are on disk.
    private static Dictionary<string, string> Saved(World world)
    {
        Wingrush.Game.Services.ProgressionAnalytics.Of(world).Flush();
        Wingrush.Game.Services.EventAnalytics.Of(world).Flush();
        return Directory.EnumerateFiles(world.DataFolder, "*", SearchOption.AllDirectories)
            .Where(f => !f.Contains(Path.DirectorySeparatorChar + ReplayFiles.Folder + Path.DirectorySeparatorChar) && !f.EndsWith(".log", StringComparison.Ordinal))
            .ToDictionary(f => Path.GetRelativePath(world.DataFolder, f), f => Convert.ToBase64String(File.ReadAllBytes(f)));
    }

    [Fact]
    public void Watching_a_finished_race_pays_saves_and_sends_nothing()
    {
        using var kit = new ReplayKit(1, seed: 5);
        kit.Race();
        kit.Host.Run(240); // the results card is up, its coins paid
        Assert.True(kit.Host.RunUntil(() => Wallet.Current.Balance > 0, 600));
        kit.World.Scenes.LoadScene(GameBuild.MenuIndex);
        kit.Host.Run(120);
        int coins = Wallet.Current.Balance;
        int best = PlayerPrefs.GetInt(PrefKeys.BestTime(1));
        var before = Saved(kit.World);
        var sent = new List<string>();
        var playback = kit.Watch(ReplayFiles.LastPath(kit.World));
        Assert.True(playback.Ready, playback.Refusal);
        bool ended = false;
        playback.Ended += () => ended = true;
        playback.Speed = 4f;
        for (int i = 0; i < playback.FrameCount / 4 + 240 && !ended; i++)
        {
            kit.Host.Step();
            var fe = FrameEvents.Of(kit.World);
            sent.AddRange(fe.Events);
            sent.AddRange(fe.Ads);
        }
        Assert.True(ended, "the replay never reached its end");
        kit.Host.Run(300); // the race's own results card would have come up and paid by now
        Assert.Equal(coins, Wallet.Current.Balance);
        Assert.Equal(best, PlayerPrefs.GetInt(PrefKeys.BestTime(1)));
        Assert.Empty(sent);
        Assert.Equal(before, Saved(kit.World));
        var results = kit.World.Scenes.FindFirst<Wingrush.Game.Levels.GameOverPanelControl>();
        Assert.False(results != null && results.gameObject.activeInHierarchy, "the results card came up over the replay");
        Assert.Equal(0, kit.World.ExceptionCount);
        ReplayLauncher.Back(kit.World);
        kit.Host.Run(5);
        Assert.Equal(GameBuild.MenuName, kit.World.Scenes.ActiveScene.name);
        Assert.Equal(1f, kit.World.Clock.TimeScale);
    }

    public static TheoryData<string, Func<Replay, Replay>> Altered() => new()
    {
        { "another end state", r => r.WithEndCheck(r.EndCheck ^ 1) },
        { "another seed", r => r.WithSeed(r.Seed + 1) },
    };

    [Theory]
    [MemberData(nameof(Altered))]
    public void A_replay_that_ends_elsewhere_than_it_was_recorded_is_refused(string what, Func<Replay, Replay> alter)
    {
        using var kit = new ReplayKit(2, seed: 9);
        kit.Race(sway: 350f);
        var read = Replay.Read(ReplayFiles.LastPath(kit.World));
        Assert.True(read.Ok, read.Reason);
        string altered = Path.Combine(kit.World.DataFolder, "altered.replay");
        alter(read.Replay).Write(altered);
        var playback = kit.Watch(altered);
        Assert.False(playback.Ready, $"{what}: shown");
        Assert.Equal(ReplayRead.Earlier, playback.Refusal);
        kit.Host.Run(30);
        Assert.Equal(0, kit.World.ExceptionCount);
    }

    [Fact]
    public void A_race_paused_by_the_player_and_by_a_lost_focus_replays_to_its_end_state()
    {
        using var kit = new ReplayKit(3, seed: 6);
        var world = kit.World;
        kit.Race(sway: 240f, everyFrame: f =>
        {
            // The player's pause (P) for two seconds, the finger still on the glass and moving.
            if (f == 300) kit.Host.Input.KeyDown(Key.P);
            if (f == 301) kit.Host.Input.KeyUp(Key.P);
            if (f == 420) kit.Host.Input.KeyDown(Key.P);
            if (f == 421) kit.Host.Input.KeyUp(Key.P);
            // The window loses the focus for two seconds; the race comes back under the pause card, P resumes it.
            if (f == 700) world.SetPause(PauseReason.Unfocused, true);
            if (f == 820) world.SetPause(PauseReason.Unfocused, false);
            if (f == 840) kit.Host.Input.KeyDown(Key.P);
            if (f == 841) kit.Host.Input.KeyUp(Key.P);
        });
        var read = Replay.Read(ReplayFiles.LastPath(world));
        Assert.True(read.Ok, read.Reason);
        // The player's pause is in the file as the clock's time scale; the frames behind the lost focus ran nothing and are not.
        Assert.Contains(read.Replay.Inputs, e => e.Kind == ReplayInputKind.TimeScale && e.X == 0f);
        var playback = kit.Watch(ReplayFiles.LastPath(world));
        Assert.True(playback.Ready, playback.Refusal);
    }

    [Fact]
    public void A_race_run_against_the_best_runs_ghost_replays_to_its_end_state()
    {
        using var kit = new ReplayKit(1, seed: 8);
        kit.Race(sway: 200f);
        Assert.True(File.Exists(ReplayFiles.BestPath(kit.World, 1)), "the first finish left no best run");
        kit.World.Scenes.LoadScene(GameBuild.FirstLevelIndex);
        Assert.True(kit.Host.RunUntil(() => kit.World.Scenes.ActiveScene.name == "Level1" && !kit.RaceOver, 60));
        Assert.NotNull(kit.World.Scenes.FindFirst<GhostCar>());
        kit.Race(sway: 320f);
        var playback = kit.Watch(ReplayFiles.LastPath(kit.World));
        Assert.True(playback.Ready, playback.Refusal);
    }

    [Fact]
    public void A_race_steered_by_the_keys_replays_to_its_end_state()
    {
        using var kit = new ReplayKit(6, seed: 4);
        var input = kit.Host.Input;
        // The finger lifts at once; then Right and Left held by turns, a second or so each.
        kit.Race(sway: 0f, everyFrame: f =>
        {
            if (f == 1) input.PointerRelease(540, 900);
            if (f < 60) return;
            int phase = (f - 60) % 150;
            if (phase == 0) input.KeyDown(Key.Right);
            if (phase == 50) input.KeyUp(Key.Right);
            if (phase == 75) input.KeyDown(Key.Left);
            if (phase == 125) input.KeyUp(Key.Left);
        });
        var read = Replay.Read(ReplayFiles.LastPath(kit.World));
        Assert.True(read.Ok, read.Reason);
        // The keys' finger moves off the pixel grid: its places are kept whole.
        Assert.Contains(read.Replay.Inputs, e => e.Kind == ReplayInputKind.Move && Replay.Unquantise(Replay.Quantise(e.X)) != e.X);
        var playback = kit.Watch(ReplayFiles.LastPath(kit.World));
        Assert.True(playback.Ready, playback.Refusal);
    }

    [Theory]
    [InlineData(4)]
    [InlineData(10)]
    public void A_replay_watched_again_straight_after_itself_still_ends_in_the_recorded_state(int level)
    {
        using var kit = new ReplayKit(level, seed: 2);
        kit.Race(sway: 260f);
        string path = ReplayFiles.LastPath(kit.World);
        for (int time = 1; time <= 3; time++)
        {
            var playback = kit.Watch(path);
            Assert.True(playback.Ready, $"watched {time} times: {playback.Refusal}");
            kit.Host.Run(30);
        }
        Assert.Equal(0, kit.World.ExceptionCount);
    }

    [Fact]
    public void Frames_jumped_to_in_any_order_show_what_the_race_showed_then()
    {
        using var kit = new ReplayKit(5, seed: 3);
        // What the race showed in words each frame: the HUD's texts and the place labels over the cars.
        var shown = new List<string>();
        string Words() => string.Join("|", kit.World.Scenes.ActiveScene.GetRootGameObjects()
            .Where(r => r.GetComponent<ReplayPlayback>() == null) // the watching screen is no part of the race
            .SelectMany(r => r.GetComponentsInChildren<ITextLabel>(includeInactive: true)).Select(t => t.text));
        kit.Race(sway: 380f, afterFrame: _ => shown.Add(Words()));
        ReplaySession.Of(kit.World).KeepTraceLines = true;
        var playback = kit.Watch(ReplayFiles.LastPath(kit.World));
        Assert.True(playback.Ready, playback.Refusal);
        var all = new List<Transform>();
        foreach (var root in kit.World.Scenes.ActiveScene.GetRootGameObjects()) all.AddRange(root.GetComponentsInChildren<Transform>(includeInactive: true));
        var bodies = new List<Rigidbody>();
        kit.World.Scenes.FindAll(bodies);
        string Pose() => string.Join(";", all.Select(t => $"{t.localPosition}{t.localRotation}{t.gameObject.activeSelf}"));
        string Bodies() => "\"bodies\":[" + string.Join(",", bodies.Select(b => $"[{R(b.transform.position.X)},{R(b.transform.position.Y)},{R(b.transform.position.Z)}]")) + "]";
        static string R(float v) => System.Text.Json.JsonSerializer.Serialize(MathF.Round(v, 3));

        // Frame by frame from the start: each frame's poses, and the bodies where the race's trace has them.
        var inOrder = new string[playback.FrameCount];
        for (int f = 0; f < playback.FrameCount; f++)
        {
            playback.Seek(f);
            inOrder[f] = Pose();
            Assert.Contains(Bodies(), playback.TraceLine);
        }
        var rnd = new Random(11);
        for (int i = 0; i < 60; i++)
        {
            int f = rnd.Next(playback.FrameCount);
            playback.Seek(f);
            Assert.True(inOrder[f] == Pose(), $"frame {f} shows otherwise when jumped to");
            Assert.Equal(shown[f], Words());
            playback.StepFrames(-1 - rnd.Next(12));
            Assert.True(inOrder[playback.Frame] == Pose(), $"frame {playback.Frame} shows otherwise when stepped back to");
            Assert.True(playback.Paused);
        }
        // The car shown stands where the file's pose track has it.
        for (int f = 0; f < playback.FrameCount; f += 37)
        {
            playback.Seek(f);
            var pose = playback.Replay.PlayerPoseAt(f);
            Assert.True(System.Numerics.Vector3.Distance(pose.Position, playback.PlayerCar.position) < 0.05f, $"frame {f}: the car at {playback.PlayerCar.position}, its pose track at {pose.Position}");
        }
    }
}
