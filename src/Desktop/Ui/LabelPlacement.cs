using Wingrush.Engine;

namespace Wingrush.Desktop;

/// <summary>
/// Which 3D labels (the place labels over the cars) are drawn, and how faded. Labels are drawn
/// under the interface, but a translucent panel (the race's progress bar, the level pill) would
/// show a label through it as if drawn on top: a label such a panel covers in part is left out. Far
/// labels fade as they shrink below their smallest size and go once they are a third of it, and
/// where two labels overlap the nearer car's wins, so a cluster far ahead never reads as a smudge.
/// Rectangles in window pixels.
/// </summary>
public static class LabelPlacement
{
    /// <summary>An interface image at least this opaque hides the labels behind it.</summary>
    public const float CoverAlpha = 0.3f;
    /// <summary>
    /// The share of a label's box another box must cover to hide it: a text box runs a little past
    /// its letters, so a panel's edge grazing it leaves the letters clear.
    /// </summary>
    public const float HiddenShare = 0.15f;
    /// <summary>Shares of the label's smallest size: gone below the first, fully drawn from the second.</summary>
    public const float GoneShare = 1f / 3f, FullShare = 2f / 3f;

    public struct Candidate
    {
        /// <summary>The label's text box as drawn, its outline included.</summary>
        public Rect Box;
        /// <summary>Distance from the camera: nearer labels are placed first.</summary>
        public float Depth;
        /// <summary>How opaque it is drawn, 0 for not at all; set by <see cref="Place"/>.</summary>
        public float Alpha;
        public int Index;
    }

    /// <summary>The fade of a label whose projected height is <paramref name="pixels"/> and whose smallest drawn height is <paramref name="smallest"/>.</summary>
    public static float FadeFor(float pixels, float smallest)
    {
        if (!(smallest > 0f)) return 1f;
        float share = pixels / smallest;
        if (!(share > GoneShare)) return 0f;
        return Math.Clamp((share - GoneShare) / (FullShare - GoneShare), 0f, 1f);
    }

    /// <summary>
    /// Sorts <paramref name="labels"/> nearest first and sets each one's <see cref="Candidate.Alpha"/>
    /// to 0 where a rectangle of <paramref name="cover"/> or a nearer label kept covers it in part; the
    /// others keep the fade they came with.
    /// </summary>
    public static void Place(List<Candidate> labels, List<Rect> cover)
    {
        labels.Sort(NearerFirst);
        for (int i = 0; i < labels.Count; i++)
        {
            var l = labels[i];
            if (l.Alpha <= 0f) continue;
            bool hidden = false;
            for (int c = 0; c < cover.Count && !hidden; c++) hidden = Covers(cover[c], l.Box);
            for (int j = 0; j < i && !hidden; j++) hidden = labels[j].Alpha > 0f && Covers(labels[j].Box, l.Box);
            if (hidden) { l.Alpha = 0f; labels[i] = l; }
        }
    }

    private static readonly Comparison<Candidate> NearerFirst = static (a, b) =>
        a.Depth != b.Depth ? a.Depth.CompareTo(b.Depth) : a.Index.CompareTo(b.Index);

    /// <summary>Whether <paramref name="over"/> covers at least <see cref="HiddenShare"/> of <paramref name="label"/>.</summary>
    public static bool Covers(Rect over, Rect label)
    {
        float w = MathF.Min(over.xMax, label.xMax) - MathF.Max(over.xMin, label.xMin);
        float h = MathF.Min(over.yMax, label.yMax) - MathF.Max(over.yMin, label.yMin);
        if (w <= 0f || h <= 0f) return false;
        float area = label.width * label.height;
        return area <= 0f || w * h >= HiddenShare * area;
    }
}
