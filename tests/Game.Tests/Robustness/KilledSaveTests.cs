using Wingrush.Robustness;

namespace Wingrush.Game.Tests.Robustness;

public class KilledSaveTests
{
    [Fact]
    public void A_process_killed_at_random_moments_while_saving_always_leaves_files_that_load_whole()
    {
        var run = KillRun.Run(kills: 30, seed: 424242);

        Assert.True(run.Failures.Count == 0, string.Join("\n", run.Failures));
        Assert.Equal(30, run.Kills);
        // Both records must come back, or the kills aren't landing between saves.
        Assert.True(run.LoadedFresh > 0 && run.LoadedMaxed > 0, $"fresh {run.LoadedFresh}, maxed {run.LoadedMaxed}");
    }
}
