using Wingrush.Engine;
using Wingrush.Game.Progress;
using Wingrush.Game.Race;
using Wingrush.Game.Replays;
using Wingrush.Game.Scenes;

namespace Wingrush.Game.Tests.Replays;

/// <summary>A second race of level 1 against the first one's ghost.</summary>
public class GhostRaceTests
{
    private static void Again(ReplayKit kit)
    {
        kit.World.Scenes.LoadScene(GameBuild.FirstLevelIndex);
        kit.Host.Step();
        Assert.True(kit.Host.RunUntil(() => kit.Player != null && kit.World.Scenes.FindFirst<UiManager>() != null, 600));
        kit.Host.Step();
    }

    [Fact]
    public void The_best_run_races_along_on_its_own_clock_touching_nothing_and_the_hud_shows_the_gap()
    {
        using var kit = new ReplayKit(1);
        kit.Race();
        var best = Replay.Read(ReplayFiles.BestPath(kit.World, 1));
        Assert.True(best.Ok, best.Reason);

        Again(kit);
        var ghost = kit.World.Scenes.FindFirst<GhostCar>();
        Assert.NotNull(ghost);
        // Not a race car: nothing to hit, no tag to be ranked or bumped by, no sound.
        Assert.Empty(ghost.gameObject.GetComponentsInChildren<Collider>());
        Assert.Empty(ghost.gameObject.GetComponentsInChildren<AudioSource>());
        Assert.Equal("Untagged", ghost.gameObject.tag);
        Assert.All(ghost.gameObject.GetComponentsInChildren<MeshRenderer>(), r => Assert.True(r.material.transparent && r.material.color.a < 0.6f));
        var ranking = kit.World.Scenes.FindFirst<Finish>().raceManager.allDistance;
        Assert.Equal(6, ranking.Length);
        Assert.DoesNotContain(ranking, c => c.GetComponentInParent<GhostCar>() != null);
        // Before the start it waits, unseen, with no figure.
        kit.Host.Run(20);
        Assert.False(ghost.body.activeSelf);
        Assert.False(ghost.gapPill.activeSelf);

        // The car leaving the grid starts its clock: running frame n shows the best run's start + n.
        int start = GhostCar.StartFrame(best.Replay);
        Assert.True(start > 0);
        kit.Host.Input.PointerPress(540, 900);
        var grid = kit.Player.distanceTravelled;
        Assert.True(kit.Host.RunUntil(() => kit.Player.distanceTravelled > grid + GhostCar.StartMoved, 600));
        Assert.Equal(start, ghost.GhostFrame);
        kit.Host.Run(120);
        Assert.Equal(start + 120, ghost.GhostFrame);
        var pose = best.Replay.PlayerPoseAt(start + 120);
        Assert.True(System.Numerics.Vector3.Distance(pose.Position, ghost.transform.position) < 1e-3f);
        Assert.True(ghost.body.activeSelf);

        // The player's pause stops its clock too.
        kit.World.SetPause(PauseReason.Player, true);
        kit.Host.Run(30);
        Assert.Equal(start + 120, ghost.GhostFrame);
        kit.World.SetPause(PauseReason.Player, false);
        kit.Host.Step();
        Assert.Equal(start + 121, ghost.GhostFrame);

        // The same car from the same grid 2 s in: level with the ghost, give or take the bumps of
        // another race's opponents; the figure reads what the gap is.
        Assert.True(ghost.HasGap);
        Assert.InRange(ghost.GapSeconds, -1f, 1f);
        Assert.True(ghost.gapPill.activeSelf);
        Assert.Equal(GhostCar.GapText((int)MathF.Round(ghost.GapSeconds * 10f)), ghost.gapText.text);

        // A player 40 m further back than now is behind the ghost: the figure turns to "+".
        kit.Player.distanceTravelled -= 40f;
        kit.Host.Step();
        Assert.True(ghost.GapSeconds > 0.5f, $"40 m down is {ghost.GapSeconds} s");
        Assert.StartsWith("+", ghost.gapText.text);
        kit.Host.Input.PointerRelease(540, 900);
        Assert.Equal(0, kit.World.ExceptionCount);
    }

    public static TheoryData<string> NoGhosts() => new() { "switched off", "damaged", "another level" };

    [Theory]
    [MemberData(nameof(NoGhosts))]
    public void No_ghost_races_when_it_is_switched_off_or_its_file_cant_be_one(string why)
    {
        using var kit = new ReplayKit(1);
        kit.Race();
        string best = ReplayFiles.BestPath(kit.World, 1);
        switch (why)
        {
            case "switched off": GameSettings.SetGhost(false); break;
            case "damaged":
                var bytes = File.ReadAllBytes(best);
                bytes[bytes.Length / 2] ^= 0x5A;
                File.WriteAllBytes(best, bytes);
                break;
            default:
                // A good run, of level 1, kept under level 2's name: racing level 2 must not show it.
                File.Copy(best, ReplayFiles.BestPath(kit.World, 2), overwrite: true);
                break;
        }
        int level = why == "another level" ? 2 : 1;
        kit.World.Scenes.LoadScene(GameBuild.FirstLevelIndex + level - 1);
        Assert.True(kit.Host.RunUntil(() => kit.World.Scenes.ActiveScene.name == LevelScenes.SceneName(level) && kit.Player != null, 600));
        kit.Host.Run(2);
        Assert.Null(kit.World.Scenes.FindFirst<GhostCar>());
        if (why != "switched off")
            Assert.Contains(kit.World.Logs.Lines, l => l.Text.Contains("is not raced as a ghost", StringComparison.Ordinal));
        Assert.Equal(0, kit.World.ExceptionCount);
    }
}
