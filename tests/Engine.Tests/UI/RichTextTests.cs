/*
 * Checks text in two stages: RichText.Parse cuts a tagged string into styled runs, and TextLayout
 * places those runs as pieces inside a box. Describe turns a run into a short string, so that
 * expected runs can be written as test data. For the layout tests, Lay chains both stages and Mono
 * gives every letter a fixed width, which lets positions be worked out by hand. Tops are measured
 * upwards from the bottom of the box.
 */
namespace Wingrush.Engine.Tests;

public class RichTextTests
{
    /// <summary>
    /// Text outside any tag gets this style, which appears as 40||FFFFFF in the expected runs.
    /// </summary>
    private static readonly TextStyle Base = new(40, false, Color.White);

    // Each run written as text|size|b|RRGGBB
    [Theory]
    [InlineData("plain", "plain|40||FFFFFF")]
    [InlineData("level <b>3</b>", "level |40||FFFFFF", "3|40|b|FFFFFF")]
    [InlineData("<color=#FF8800>tap</color> to play", "tap|40||FF8800", " to play|40||FFFFFF")]
    [InlineData("<size=80><b>GO</b> !!</size>", "GO|80|b|FFFFFF", " !!|80||FFFFFF")]
    [InlineData("<color=red>a<size=20>b</size>c</color>", "a|40||FF0000", "b|20||FF0000", "c|40||FF0000")]
    [InlineData("<b>open to the end", "open to the end|40|b|FFFFFF")]
    [InlineData("1 < 2 > 0", "1 < 2 > 0|40||FFFFFF")]
    [InlineData("<u>x</u>", "<u>x</u>|40||FFFFFF")]
    [InlineData("<color=#GG0000>x", "<color=#GG0000>x|40||FFFFFF")]
    [InlineData("<size=-3>x", "<size=-3>x|40||FFFFFF")]
    [InlineData("x</b>", "x</b>|40||FFFFFF")]
    [InlineData("<color=#00FF00><b>a</color>b", "a|40|b|00FF00", "b|40||FFFFFF")]
    public void Rich_text_splits_into_styled_runs(string text, params string[] expected)
    {
        // Tags that are unknown, have a bad value or close nothing stay in the text as written,
        // and an unclosed tag lasts to the end. In the last case, closing the colour also ends the
        // bold opened inside it.
        var runs = RichText.Parse(text, Base);
        Assert.Equal(expected, runs.Select(Describe));
    }

    [Fact]
    public void Colour_values_take_alpha_short_forms_and_names()
    {
        Assert.True(RichText.TryColor("#FF000080", out var c));
        // The last two of eight digits are the alpha: hex 80 is 128, about 0.502.
        Assert.Equal(128 / 255f, c.a, 3);
        // Three digits are short for six, so 0F0 means 00FF00. Five digits fit no form and are
        // refused below.
        Assert.True(RichText.TryColor("#0F0", out c));
        Assert.Equal(Color.Green, c);
        Assert.True(RichText.TryColor("orange", out c));
        Assert.False(RichText.TryColor("#12345", out _));
        Assert.False(RichText.TryColor("notacolour", out _));
        Assert.Equal("level 33", RichText.StripTags("<b>level</b> <color=#FFFFFF>33</color>"));
    }

    [Fact]
    public void A_text_without_rich_text_keeps_its_tags()
    {
        using var host = new HeadlessHost();
        var t = new GameObject("t").AddComponent<Text>();
        t.text = "<b>x</b>";
        t.supportRichText = false;
        var runs = new List<TextRun>();
        t.GetRuns(runs);
        Assert.Equal("<b>x</b>", Assert.Single(runs).text);
    }

    private static string Describe(TextRun r)
    {
        var c = r.style.color;
        // Packs the channels as RRGGBB, rounding since 128 / 255 and the like are not exact in
        // floats. X6 keeps leading zeros, so green prints as 00FF00.
        int rgb = ((int)MathF.Round(c.r * 255) << 16) | ((int)MathF.Round(c.g * 255) << 8) | (int)MathF.Round(c.b * 255);
        return $"{r.text}|{r.style.size:0}|{(r.style.bold ? "b" : "")}|{rgb:X6}";
    }
}

public class TextLayoutTests
{
    // Every letter (space included) is half its size wide.
    private sealed class Mono : ITextMeasure
    {
        /// <summary>
        /// At size 20 a letter is 10 px wide, bold or not.
        /// </summary>
        public float Width(string text, float size, bool bold) => text.Length * size * 0.5f;
    }

    private static TextLayout Lay(string text, float w, float h, TextAnchor a, bool wrap = true, float size = 20)
    {
        var style = new TextStyle(size, false, Color.White);
        var layout = new TextLayout();
        // The style is passed to Layout as well, because an empty text has no piece from which the
        // caret line could take its height.
        layout.Layout(RichText.Parse(text, style), w, h, a, wrap, 1f, style, new Mono());
        return layout;
    }

    [Fact]
    public void Words_wrap_to_the_width_and_long_words_break_between_letters()
    {
        // 10 px per letter, 100 px wide: ten letters a line.
        var l = Lay("the quick brown fox", 100, 200, TextAnchor.UpperLeft);
        // "the quick " is ten letters with its space, exactly 100 px, so a full line still fits
        // and the space stays at its end.
        Assert.Equal(new[] { "the quick ", "brown fox" }, l.Pieces.Select(p => p.text));
        Assert.Equal(2, l.LineCount);
        Assert.True(l.Pieces[1].top < l.Pieces[0].top);

        l = Lay("abcdefghijklmnopqrstuvwxy", 100, 200, TextAnchor.UpperLeft);
        Assert.Equal(new[] { "abcdefghij", "klmnopqrst", "uvwxy" }, l.Pieces.Select(p => p.text));

        l = Lay("one\n\ntwo", 100, 200, TextAnchor.UpperLeft);
        // The empty line between the two breaks counts as a line.
        Assert.Equal(3, l.LineCount);

        l = Lay("the quick brown fox", 100, 200, TextAnchor.UpperLeft, wrap: false);
        // Without wrapping, the 190 px of text stay on one line even though the box is 100 wide.
        Assert.Equal(1, l.LineCount);
    }

    [Theory]
    [InlineData(TextAnchor.UpperLeft, 0f, 100f)]
    [InlineData(TextAnchor.UpperCenter, 70f, 100f)]
    [InlineData(TextAnchor.MiddleRight, 140f, 61.5f)]
    [InlineData(TextAnchor.LowerCenter, 70f, 23f)]
    public void Alignment_places_the_line_in_the_rectangle(TextAnchor a, float x, float top)
    {
        // "abcdef" is 60 wide in a 200 x 100 box; a line is 23 high (1.15 x 20) with the 20 px glyph box centred in it.
        var l = Lay("abcdef", 200, 100, a);
        var p = Assert.Single(l.Pieces);
        Assert.Equal(x, p.x, 3);
        // The data gives the top of the line. The glyph box starts (23 - 20) / 2 = 1.5 lower; for
        // the middle row the line top is 50 + 11.5 = 61.5.
        Assert.Equal(top - 1.5f, p.top, 3);
        Assert.Equal(p.x + 60f, l.CaretX, 3);
    }

    [Fact]
    public void Mixed_sizes_share_a_baseline_and_an_empty_text_still_has_a_caret_line()
    {
        var l = Lay("a<size=40>B</size>c", 300, 100, TextAnchor.UpperLeft);
        Assert.Equal(3, l.Pieces.Count);
        // A piece's baseline lies its size times AscentFactor below its top. Pieces of 20 and 40
        // px have different tops but must agree here.
        float baseSmall = l.Pieces[0].top - 20 * TextLayout.AscentFactor;
        float baseBig = l.Pieces[1].top - 40 * TextLayout.AscentFactor;
        Assert.Equal(baseSmall, baseBig, 3);
        // "a" takes 10 px and the big "B" 20, so "c" starts at 30.
        Assert.Equal(30f, l.Pieces[2].x, 3);

        l = Lay("", 200, 100, TextAnchor.MiddleCenter);
        Assert.Empty(l.Pieces);
        Assert.Equal(1, l.LineCount);
        Assert.Equal(100f, l.CaretX, 3);
        Assert.Equal(20f, l.CaretHeight, 3);
    }
}
