/*
 * Checks the font that ships with the game from two sides: what the file holds and when it is
 * chosen. The first test decodes the real file with CharacterMap and compares it with the code
 * points from TextCodepoints.ForGame(). The second runs Fonts.Candidates once per row of Orders
 * over a temporary folder, counting calls to the system lookup.
 */
using System.Buffers.Binary;
using Wingrush.Game.Core;

namespace Wingrush.Desktop.Tests;

/// <summary>The font the game ships: beside the binaries with its licence, tried first, holding every character the game's texts use.</summary>
public class ShippedFontTests
{
    [Fact]
    public void The_shipped_font_has_a_glyph_for_every_character_the_game_draws()
    {
        Assert.True(File.Exists(Fonts.ShippedFile), $"no font at {Fonts.ShippedFile}");
        Assert.True(File.Exists(Path.Combine(Path.GetDirectoryName(Fonts.ShippedFile)!, "DejaVuSans-LICENSE.txt")), "the font's licence is not beside it");
        var glyphs = CharacterMap(File.ReadAllBytes(Fonts.ShippedFile));
        // The game's own list: the fixed ranges, the built-in names and every content file's texts.
        var needed = TextCodepoints.ForGame();
        // U+010D lies outside ASCII and Latin-1, so a list that came back empty or held only basic
        // letters fails here instead of passing the next check.
        Assert.Contains((int)'č', needed);
        var missing = needed.Where(c => !glyphs.Contains(c)).Select(c => $"U+{c:X4}").ToList();
        Assert.True(missing.Count == 0, $"the shipped font has no glyph for {string.Join(", ", missing)}");
    }

    /// <summary>
    /// "{shipped}" marks the temporary path, known only once the test runs. In the third row the
    /// system offers the shipped file itself, which must be tried once, not twice.
    /// </summary>
    public static TheoryData<bool, string, string[]> Orders => new()
    {
        // shipped file there, what the system offers, the files tried in order
        { true, "/usr/share/fonts/Other.ttf", new[] { "{shipped}", "/usr/share/fonts/Other.ttf" } },
        { true, null, new[] { "{shipped}" } },
        { true, "{shipped}", new[] { "{shipped}" } },
        { false, "/usr/share/fonts/Other.ttf", new[] { "/usr/share/fonts/Other.ttf" } },
        { false, null, new string[0] },
    };

    [Theory]
    [MemberData(nameof(Orders))]
    public void The_shipped_font_is_tried_first_and_the_systems_looked_up_only_when_it_is_needed(bool shippedThere, string system, string[] expected)
    {
        string dir = Path.Combine(Path.GetTempPath(), "wingrush-font-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        try
        {
            string shipped = Path.Combine(dir, "DejaVuSans.ttf");
            if (shippedThere) File.WriteAllBytes(shipped, new byte[] { 0, 1, 0, 0 });
            int lookups = 0;
            string Lookup() { lookups++; return system?.Replace("{shipped}", shipped); }

            // Stepped by hand so the lookup count can be read between the first candidate and the
            // rest.
            using var tried = Fonts.Candidates(shipped, Lookup).GetEnumerator();
            var order = new List<string>();
            if (tried.MoveNext())
            {
                order.Add(tried.Current);
                // The first file tried loads in a normal start: the system is not asked until it fails.
                Assert.Equal(shippedThere ? 0 : 1, lookups);
                while (tried.MoveNext()) order.Add(tried.Current);
            }
            Assert.Equal(expected.Select(e => e.Replace("{shipped}", shipped)), order);
            // Once the sequence is exhausted there has been one lookup, even if it found nothing.
            Assert.Equal(1, lookups);
        }
        finally { Directory.Delete(dir, true); }
    }

    /// <summary>The code points a TrueType file maps to glyphs (its Unicode "cmap" subtables, formats 4 and 12).</summary>
    private static HashSet<int> CharacterMap(byte[] ttf)
    {
        ushort U16(int at) => BinaryPrimitives.ReadUInt16BigEndian(ttf.AsSpan(at));
        uint U32(int at) => BinaryPrimitives.ReadUInt32BigEndian(ttf.AsSpan(at));
        int cmap = -1;
        // The table directory starts at byte 12 with 16 bytes a table: tag first, offset at +8.
        for (int i = 0, tables = U16(4); i < tables; i++)
            if (U32(12 + 16 * i) == 0x636D6170) cmap = (int)U32(12 + 16 * i + 8); // "cmap"
        Assert.True(cmap >= 0, "the font has no character map");
        var set = new HashSet<int>();
        for (int i = 0, subtables = U16(cmap + 2); i < subtables; i++)
        {
            int platform = U16(cmap + 4 + 8 * i), encoding = U16(cmap + 6 + 8 * i);
            // Only Unicode subtables count: platform 0, or Windows (3) with encoding 1 or 10.
            // Codes in the others need not be Unicode and could match falsely.
            if (!(platform == 0 || (platform == 3 && (encoding == 1 || encoding == 10)))) continue;
            int at = cmap + (int)U32(cmap + 8 + 8 * i);
            switch (U16(at))
            {
                case 4:
                {
                    int segments = U16(at + 6) / 2;
                    // Four parallel 16-bit arrays, with 2 bytes of padding after the ends. With 3
                    // segments they begin at +14, +22, +28 and +34.
                    int ends = at + 14, starts = ends + 2 * segments + 2, deltas = starts + 2 * segments, offsets = deltas + 2 * segments;
                    for (int s = 0; s < segments; s++)
                    {
                        int start = U16(starts + 2 * s), end = U16(ends + 2 * s), delta = (short)U16(deltas + 2 * s), offset = U16(offsets + 2 * s);
                        for (int c = start; c <= end && c != 0xFFFF; c++)
                        {
                            // With no offset the glyph is code plus delta, modulo 65536: code 65
                            // with delta -29 gives 36. Otherwise the offset counts bytes from its
                            // own slot in the offsets array, and delta is added only to a non-zero
                            // entry, since 0 means no glyph.
                            int glyph = offset == 0 ? (c + delta) & 0xFFFF : U16(offsets + 2 * s + offset + 2 * (c - start));
                            if (offset != 0 && glyph != 0) glyph = (glyph + delta) & 0xFFFF;
                            if (glyph != 0) set.Add(c);
                        }
                    }
                    break;
                }
                case 12:
                {
                    for (uint g = 0, groups = U32(at + 12); g < groups; g++)
                    {
                        int group = at + 16 + 12 * (int)g;
                        // Each 12-byte group maps a run of codes to consecutive glyphs.
                        for (uint c = U32(group), end = U32(group + 4), glyph = U32(group + 8); c <= end; c++, glyph++)
                            if (glyph != 0) set.Add((int)c);
                    }
                    break;
                }
            }
        }
        return set;
    }
}
