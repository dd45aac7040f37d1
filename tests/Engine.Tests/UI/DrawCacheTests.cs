/*
 * Exercises the two caches behind interface drawing, TextLayoutCache and ImageMeshCache, and the
 * triangles ImageGeometry builds for rounded rectangles. Update on either cache returns true when
 * it had to rebuild and false when the kept result still holds, and a counter (Layouts or Builds)
 * confirms it. The cache tests follow one pattern: fill the cache, ask again unchanged, change one
 * input, then compare the rebuilt result with one made from nothing, so leftovers in reused lists
 * would be noticed. A fake text measure keeps widths predictable without a font.
 */
using System.Numerics;

namespace Wingrush.Engine.Tests;

/// <summary>
/// What the interface drawer keeps between frames: a text's layout and an image's triangles, made
/// again exactly when something they depend on changes, and the same as made afresh.
/// </summary>
public class DrawCacheTests
{
    // Every letter is half its size wide; counts its calls.
    private sealed class Mono : ITextMeasure
    {
        public int Calls;
        /// <summary>
        /// "224" in bold at size 20 is 3 * 20 * 0.5 + 1 = 31 wide. The extra 1 makes bold and plain
        /// text measure differently, so a layout made with the wrong weight can be told apart.
        /// </summary>
        public float Width(string text, float size, bool bold) { Calls++; return text.Length * size * 0.5f + (bold ? 1f : 0f); }
    }

    /// <summary>
    /// At these defaults "Top speed " measures 100 and the bold "224" 31, together 131 against a
    /// width of 120, so wrapping has something to do. Being a record, a case can be copied with a
    /// single input changed.
    /// </summary>
    private sealed record TextCase(string Text = "Top speed <b>224</b>", bool Rich = true, float Size = 20f, bool Bold = false,
        float Width = 120f, float Height = 80f, TextAnchor Alignment = TextAnchor.MiddleCenter, bool Wrap = true,
        float LineSpacing = 1f, int Stamp = 0)
    {
        public bool Update(TextLayoutCache c, ITextMeasure m, Color color) =>
            c.Update(Text, Rich, new TextStyle(Size, Bold, color), Width, Height, Alignment, Wrap, LineSpacing, m, Stamp);
    }

    public static TheoryData<string> TextChanges => new()
    {
        "words", "rich", "size", "bold", "width", "height", "alignment", "wrap", "line spacing", "font", "measure",
    };

    /// <summary>
    /// "measure" has no arm and comes back unchanged, because the measure is not part of the case;
    /// the test swaps it itself. A misspelt name would also come back unchanged and then fail the
    /// test, as nothing would be laid out again.
    /// </summary>
    private static TextCase Changed(TextCase c, string what) => what switch
    {
        "words" => c with { Text = "Top speed <b>225</b>" },
        "rich" => c with { Rich = false },
        "size" => c with { Size = 21f },
        "bold" => c with { Bold = true },
        "width" => c with { Width = 60f },
        "height" => c with { Height = 81f },
        "alignment" => c with { Alignment = TextAnchor.UpperLeft },
        "wrap" => c with { Wrap = false },
        "line spacing" => c with { LineSpacing = 1.5f },
        "font" => c with { Stamp = 1 },
        _ => c,
    };

    [Theory]
    [MemberData(nameof(TextChanges))]
    public void A_text_is_laid_out_again_when_what_it_depends_on_changes_and_then_matches_a_fresh_layout(string what)
    {
        var m = new Mono();
        var cache = new TextLayoutCache();
        var first = new TextCase();
        Assert.True(first.Update(cache, m, Color.White));
        // The same again, with new copies of equal words: nothing measured, nothing laid out.
        int calls = m.Calls;
        // The copy is a different string object with equal characters, so the cache must compare
        // contents and not references.
        Assert.False((first with { Text = new string(first.Text.ToCharArray()) }).Update(cache, m, Color.White));
        Assert.Equal(calls, m.Calls);

        var next = Changed(first, what);
        // The new Mono gives identical widths; being another instance must be enough to cause a
        // new layout.
        var measure = what == "measure" ? new Mono() : m;
        Assert.True(next.Update(cache, measure, Color.White));
        // The first layout and the changed one; the repeat between them must not count.
        Assert.Equal(2, cache.Layouts);

        // The used cache has held another layout before, so pieces or caret positions left from it
        // would differ from this one.
        var fresh = new TextLayoutCache();
        next.Update(fresh, measure, Color.White);
        Assert.Equal(fresh.Layout.Pieces, cache.Layout.Pieces);
        Assert.Equal(fresh.Layout.CaretX, cache.Layout.CaretX);
        Assert.Equal(fresh.Layout.LineCount, cache.Layout.LineCount);
    }

    [Fact]
    public void A_fading_text_keeps_its_layout_and_its_own_pieces_still_tell_from_tagged_ones()
    {
        var m = new Mono();
        var cache = new TextLayoutCache();
        var text = new TextCase(Text: "Win <color=#FFD23F>500</color> coins");
        text.Update(cache, m, Color.White);
        // Only the alpha differs, so the layout is kept and its pieces still carry the white they
        // were made with.
        Assert.False(text.Update(cache, m, Color.White.WithAlpha(0.3f)));
        Assert.Equal(Color.White, cache.BaseColor);
        // BaseColor is the colour the layout was made with, not the one passed last. Comparing a
        // piece with it tells untagged words, which should follow the fade, from "500", which has
        // a colour of its own.
        var own = cache.Layout.Pieces.Where(p => p.style.color == cache.BaseColor).Select(p => p.text.Trim());
        var tagged = cache.Layout.Pieces.Where(p => p.style.color != cache.BaseColor).Select(p => p.text.Trim());
        // Pieces that are blank once trimmed are dropped, so the check does not depend on how
        // spaces beside the tags are split.
        Assert.Equal(new[] { "Win", "coins" }, own.Where(t => t.Length > 0));
        Assert.Equal(new[] { "500" }, tagged);
    }

    [Fact]
    public void Laying_the_same_words_out_at_a_new_size_makes_no_new_strings()
    {
        // A label above a car grows as the car nears: laid out again every frame, it must not allocate.
        var m = new Mono();
        var cache = new TextLayoutCache();
        foreach (var text in new[] { "2nd", "2nd place of six", "<b>2nd</b> place" })
        {
            for (int i = 0; i < 3; i++) Size(i); // first layouts and the lists' growth
            long before = GC.GetAllocatedBytesForCurrentThread();
            for (int i = 3; i < 50; i++) Size(i);
            Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);

            // Sizes go up by 0.37 from 18, so no two calls in a loop share one. Asserting true
            // proves a layout was really made each time; otherwise plain cache hits would pass the
            // allocation check.
            void Size(int i) => Assert.True(cache.Update(text, text.IndexOf('<') < 0, new TextStyle(18f + i * 0.37f, true, Color.White),
                0f, 0f, TextAnchor.LowerCenter, false, 1f, m));
        }
    }

    public static TheoryData<string> ImageChanges => new() { "sprite", "size", "method", "amount", "origin", "direction" };

    [Theory]
    [MemberData(nameof(ImageChanges))]
    public void An_image_is_cut_again_when_its_sprite_size_or_fill_changes(string what)
    {
        using var host = new HeadlessHost();
        var img = new GameObject("bar").AddComponent<Image>();
        img.sprite = Sprite.RoundedRect(20);
        img.fillMethod = FillMethod.Radial360;
        img.fillAmount = 0.4f;
        var cache = new ImageMeshCache();
        var size = new Vector2(300, 80);
        Assert.True(cache.Update(img, size));
        Assert.False(cache.Update(img, size));
        // One input changes per case, some by very little (height 80 to 81, amount 0.4 to 0.41),
        // so a cache that compared with a coarse tolerance would fail.
        switch (what)
        {
            case "sprite": img.sprite = Sprite.Ellipse; break;
            case "size": size = new Vector2(300, 81); break;
            case "method": img.fillMethod = FillMethod.Vertical; break;
            case "amount": img.fillAmount = 0.41f; break;
            case "origin": img.fillOrigin = FillOrigin.Radial360Top; break;
            case "direction": img.fillClockwise = false; break;
        }
        Assert.True(cache.Update(img, size));
        Assert.Equal(2, cache.Builds);
        var fresh = new List<UITriangle>();
        ImageGeometry.Build(img, size, fresh);
        // Compares triangle by triangle and in order with a direct build from the same image and
        // size.
        Assert.Equal(fresh, cache.Triangles);
    }

    [Theory]
    [InlineData(300f, 80f, 20f)]
    [InlineData(300f, 80f, 40f)]   // a pill: no flat sides
    [InlineData(80f, 80f, 40f)]    // a disc
    [InlineData(300f, 80f, 0.5f)]
    public void A_rounded_rectangle_covers_its_outline_once_everywhere(float w, float h, float radius)
    {
        var tris = new List<UITriangle>();
        ImageGeometry.Build(Sprite.RoundedRect(radius), new Vector2(w, h), FillMethod.Horizontal, 1f, 0, true, tris);
        // A radius beyond half the shorter side is cut to it: at 300 by 80 it can be 40 at most.
        // This also keeps r <= w - r and r <= h - r, without which Math.Clamp below would throw.
        float r = MathF.Min(radius, MathF.Min(w, h) * 0.5f);
        // An uneven grid, so no sample sits exactly on an edge two triangles share.
        for (float x = 0.31f; x < w; x += 1.37f)
            for (float y = 0.43f; y < h; y += 1.29f)
            {
                var p = new Vector2(x, y);
                // Inside the rounded outline (the corner arcs, a little inside to stay clear of the chords).
                var nearest = new Vector2(Math.Clamp(x, r, w - r), Math.Clamp(y, r, h - r));
                // Distance to the rectangle shrunk by r on all sides; the outline lies where it
                // equals r. With r = 20, the point (5, 5) has (20, 20) as nearest and d = 21.2, so
                // it is outside the corner.
                float d = Vector2.Distance(p, nearest);
                int covering = tris.Count(t => Inside(t, p));
                // For r = 20, below 19.8 exactly one triangle must cover the point, so gaps and
                // overlaps both fail. Beyond 20.01 none may. Between them either is accepted,
                // since straight chords cut slightly inside the arc.
                if (d < r - 0.2f) Assert.True(covering == 1, $"({x}, {y}) covered {covering} times");
                else if (d > r + 0.01f) Assert.Equal(0, covering);
                else Assert.InRange(covering, 0, 1);
            }
    }

    /// <summary>
    /// The point is inside when the three cross products do not have mixed signs, which works for
    /// either winding. A zero means on an edge and counts as inside, but three zeros mean a
    /// triangle without area, which covers nothing.
    /// </summary>
    private static bool Inside(UITriangle t, Vector2 p)
    {
        static float Cross(Vector2 a, Vector2 b, Vector2 c) => (b.X - a.X) * (c.Y - a.Y) - (b.Y - a.Y) * (c.X - a.X);
        float d1 = Cross(t.a, t.b, p), d2 = Cross(t.b, t.c, p), d3 = Cross(t.c, t.a, p);
        bool neg = d1 < 0 || d2 < 0 || d3 < 0, pos = d1 > 0 || d2 > 0 || d3 > 0;
        return !(neg && pos) && !(d1 == 0 && d2 == 0 && d3 == 0);
    }
}
