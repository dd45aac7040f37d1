using Wingrush.Game.Replays;

namespace Wingrush.Game.Tests.Replays;

public class GhostGapTests
{
    // The ghost's reach down the road by its running frame: 10 m a frame, standing still for
    // frames 3-5 (a bump), then on again.
    private static readonly float[] Reach = { 0f, 10f, 20f, 30f, 30f, 30f, 40f, 50f, 60f };

    public static TheoryData<int, float, float> Cases() => new()
    {
        // level with the ghost: the player is where the ghost was at the same frame
        { 2, 20f, 0f },
        // the player got to 20 m two frames later than the ghost did: behind
        { 4, 20f, 2f / 60f },
        // the player is at 60 m at frame 5: the ghost got there at frame 8, so the player is ahead
        { 5, 60f, -3f / 60f },
        // between two of the ghost's frames: the first frame it had got that far
        { 1, 25f, -2f / 60f },
        // on the ghost's standstill: the first frame at 30 m counts, not the last
        { 5, 30f, 2f / 60f },
        // past anywhere the ghost got: counted from its last frame
        { 12, 75f, 4f / 60f },
        // before the ghost moved at all
        { 0, 0f, 0f },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void The_gap_is_the_players_frame_against_the_first_frame_the_ghost_was_as_far(int running, float distance, float seconds)
    {
        Assert.Equal(seconds, GhostCar.Gap(Reach, running, distance), 5);
    }

    [Fact]
    public void A_gap_too_large_to_mean_anything_is_held_at_its_limit_and_an_empty_run_gives_none()
    {
        Assert.Equal(GhostCar.MaxGapSeconds, GhostCar.Gap(Reach, 100_000, 5f));
        Assert.Equal(0f, GhostCar.Gap(System.Array.Empty<float>(), 40, 5f));
    }

    [Theory]
    [InlineData(12, "+1.2 s")]
    [InlineData(-4, "\u22120.4 s")]
    [InlineData(0, "0.0 s")]
    [InlineData(-123, "\u221212.3 s")]
    public void The_figure_reads_plus_behind_and_minus_ahead_in_tenths(int tenths, string text)
    {
        Assert.Equal(text, GhostCar.GapText(tenths));
        Assert.Same(GhostCar.GapText(tenths), GhostCar.GapText(tenths)); // made once
    }
}
