/*
 * Checks that HapticManager turns each HapticType into a preset, which HapticsService records and
 * FrameEvents lists by name for the frame. Reading HapticManager.Instance is enough to create the
 * manager in the current world, so the tests need only a host, and some play before its first
 * step.
 */
using Wingrush.Engine;
using Wingrush.Game.Audio;

namespace Wingrush.Game.Tests.Audio;

public class HapticManagerTests
{
    [Fact]
    public void Each_kind_plays_its_preset_and_shows_in_the_frame()
    {
        using var host = new HeadlessHost();
        host.Step();
        var haptics = HapticManager.Instance;
        // Enum.GetValues returns the kinds in order of their numeric values, so the expected lists
        // below depend on that order.
        foreach (var kind in Enum.GetValues<HapticType>()) haptics.PlayHaptic(kind);
        Assert.Equal(new[] { HapticPreset.LightImpact, HapticPreset.MediumImpact, HapticPreset.HeavyImpact, HapticPreset.Success, HapticPreset.Failure },
            HapticsService.Current.Played);
        Assert.Equal(new[] { "LightImpact", "MediumImpact", "HeavyImpact", "Success", "Failure" }, FrameEvents.Of(host.World).Haptics);
        Assert.True(host.World.Logs.Contains("Haptic preset: Failure"));
    }

    [Fact]
    public void The_record_keeps_the_latest_presets_of_a_long_session_in_order()
    {
        using var host = new HeadlessHost();
        host.Step();
        var kinds = new[] { HapticType.LightImpact, HapticType.MediumImpact, HapticType.Success };
        // Going 40 past the limit forces the oldest 40 entries out of the record.
        int played = HapticsService.Kept + 40;
        for (int i = 0; i < played; i++) HapticManager.Instance.PlayHaptic(kinds[i % 3]);
        var record = HapticsService.Current.Played;
        Assert.Equal(HapticsService.Kept, record.Count);
        var expected = new[] { HapticPreset.LightImpact, HapticPreset.MediumImpact, HapticPreset.Success };
        // Entry k is play number 40 + k. As 40 % 3 is 1, the oldest entry kept has to be
        // MediumImpact, the second of the cycle.
        for (int k = 0; k < record.Count; k++) Assert.Equal(expected[(played - HapticsService.Kept + k) % 3], record[k]);
    }

    /// <summary>
    /// A cast to an enum is not range-checked, so the manager itself has to ignore such a value.
    /// </summary>
    [Theory]
    [InlineData(-1)]
    [InlineData(5)]
    [InlineData(99)]
    public void A_kind_outside_the_known_ones_plays_nothing(int value)
    {
        using var host = new HeadlessHost();
        HapticManager.Instance.PlayHaptic((HapticType)value);
        Assert.Empty(HapticsService.Current.Played);
        Assert.Empty(FrameEvents.Of(host.World).Haptics);
    }

    /// <summary>
    /// No step comes before the first call, so the preset must be recorded while the service is
    /// still uninitialised; the step afterwards initialises it.
    /// </summary>
    [Fact]
    public void The_call_that_makes_the_manager_plays_before_the_service_starts()
    {
        using var host = new HeadlessHost();
        HapticManager.Instance.PlayHaptic(HapticType.Success);
        Assert.Equal("HapticManager", HapticManager.Instance.gameObject.name);
        Assert.Equal(new[] { HapticPreset.Success }, HapticsService.Current.Played);
        Assert.False(HapticsService.Current.IsInitialised);
        host.Step();
        Assert.True(HapticsService.Current.IsInitialised);
    }
}
