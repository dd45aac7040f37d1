/*
 * Hands MutationRun the bytes of one progress record, 2500 mutants per seed, and passes only if it
 * reports no failure and the rejected, repaired and clean counts each pass a floor. Record seed 0
 * starts from a default record, any other from ProgressKit.Sound.
 */
using Wingrush.Game.Progress;
using Wingrush.Game.Tests.Progress;
using Wingrush.Robustness;

namespace Wingrush.Game.Tests.Robustness;

public class ProgressMutationTests
{
    [Theory]
    [InlineData(20261224, 0)]
    [InlineData(7, 1)]
    public void Thousands_of_damaged_files_load_sound_or_are_kept_aside_never_anything_else(int seed, int recordSeed)
    {
        byte[] original = ProgressKit.Bytes(recordSeed == 0 ? new DATA() : ProgressKit.Sound(recordSeed));

        var run = MutationRun.Run(seed, mutants: 2500, original);

        Assert.True(run.Failures.Count == 0, string.Join("\n", run.Failures));
        // Each outcome must be reached often, or the mutants aren't testing what they claim to.
        Assert.True(run.Rejected > 500, $"only {run.Rejected} rejected");
        Assert.True(run.Repaired > 100, $"only {run.Repaired} mended");
        Assert.True(run.Clean > 20, $"only {run.Clean} loaded as they were");
    }
}
