using Wingrush.Engine;

namespace Wingrush.Desktop.Tests;

public class LabelPlacementTests
{
    [Theory]
    [InlineData(30f, 18f, 1f)]   // bigger than the smallest size
    [InlineData(12f, 18f, 1f)]   // two thirds of it: still whole
    [InlineData(9f, 18f, 0.5f)]  // half: half faded
    [InlineData(6f, 18f, 0f)]    // a third: gone
    [InlineData(1f, 18f, 0f)]
    [InlineData(float.NaN, 18f, 0f)]
    [InlineData(5f, 0f, 1f)]     // no smallest size: never faded
    public void A_label_fades_below_two_thirds_of_its_smallest_size_and_goes_at_a_third(float pixels, float smallest, float fade) =>
        Assert.Equal(fade, LabelPlacement.FadeFor(pixels, smallest), 3);

    private static LabelPlacement.Candidate L(int index, float x, float y, float depth, float alpha = 1f) =>
        new() { Index = index, Box = new Rect(x, y, 40f, 20f), Depth = depth, Alpha = alpha };

    [Fact]
    public void The_nearer_of_two_overlapping_labels_wins_and_a_panel_hides_what_it_covers_in_part()
    {
        var labels = new List<LabelPlacement.Candidate>
        {
            L(0, 100f, 100f, depth: 80f),   // far, behind the near one
            L(1, 110f, 105f, depth: 20f),   // near
            L(2, 300f, 100f, depth: 50f),   // under the bar
            L(3, 300f, 200f, depth: 50f),   // grazed by the bar's edge: 1 px of 20
            L(4, 500f, 100f, depth: 90f),   // alone
            L(5, 505f, 100f, depth: 10f, alpha: 0f), // already gone: hides nothing
        };
        var cover = new List<Rect> { new(280f, 60f, 200f, 60f), new(280f, 219f, 200f, 40f) };
        LabelPlacement.Place(labels, cover);
        var alpha = labels.ToDictionary(l => l.Index, l => l.Alpha);
        Assert.Equal(new[] { 5, 1, 2, 3, 0, 4 }, labels.Select(l => l.Index).ToArray()); // nearest first
        Assert.Equal(0f, alpha[0]);
        Assert.Equal(1f, alpha[1]);
        Assert.Equal(0f, alpha[2]);
        Assert.Equal(1f, alpha[3]);
        Assert.Equal(1f, alpha[4]);
    }

    [Theory]
    [InlineData(0f, 0f, 40f, 20f, true)]      // the same box
    [InlineData(33f, 0f, 40f, 20f, true)]     // 7 of 40 wide: over 15 %
    [InlineData(36f, 0f, 40f, 20f, false)]    // 4 of 40: less
    [InlineData(40f, 0f, 40f, 20f, false)]    // edge to edge
    [InlineData(-10f, -10f, 100f, 100f, true)] // all round it
    public void A_box_hides_a_label_when_it_covers_15_percent_of_it(float x, float y, float w, float h, bool hides) =>
        Assert.Equal(hides, LabelPlacement.Covers(new Rect(x, y, w, h), new Rect(0f, 0f, 40f, 20f)));
}
