/*
 * Checks the code point list that TextCodepoints.ForGame hands to the font, once for the shipped
 * game and once for folders the tests make up. The first two tests collect characters from the
 * racers' names, the shipped JSON and the game's own source, and require each to be in the list.
 * The other two call ForGame with a folder, one partly damaged and one missing, and check what
 * still gets in. Each test opens its own HeadlessHost before asking for the list.
 */
using System.Text;
using System.Text.RegularExpressions;
using Tarmelic;
using Wingrush.Engine;
using Wingrush.Game.Core;
using Wingrush.Game.Race;

namespace Wingrush.Game.Tests.Core;

public class TextCodepointsTests
{
    /// <summary>
    /// Climbs from the test binaries' folder until a parent holds Wingrush.slnx, so the source scan
    /// depends on running inside the repository tree and throws elsewhere.
    /// </summary>
    private static string RepoRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Wingrush.slnx"))) return dir.FullName;
        throw new InvalidOperationException("Wingrush.slnx not found above " + AppContext.BaseDirectory);
    }

    /// <summary>
    /// Runes join a surrogate pair into one code point, so a character beyond U+FFFF is looked up
    /// whole and not as two halves.
    /// </summary>
    private static IEnumerable<int> Runes(string text) => text.EnumerateRunes().Select(r => r.Value);

    [Fact]
    public void Font_list_holds_every_character_of_the_racers_names_and_the_shipped_content()
    {
        using var host = new HeadlessHost();
        var list = TextCodepoints.ForGame();
        Assert.Contains('č', list);
        // Comparing with a sorted, distinct copy fails on a duplicate and on a wrong order alike.
        Assert.Equal(list.Distinct().OrderBy(c => c), list);   // raylib takes each once
        foreach (var name in RaceUiBuilder.Names)
            Assert.All(Runes(name), c => Assert.Contains(c, list));
        string content = Path.Combine(AppContext.BaseDirectory, "content");
        // The raw text is scanned, keys included; line breaks and other control characters below
        // 32 need no glyph.
        foreach (var file in Directory.GetFiles(content, "*.json"))
            Assert.All(Runes(File.ReadAllText(file)).Where(c => c >= 32), c => Assert.Contains(c, list));
    }

    // A text typed into the code with a character outside the base ranges must reach the font too.
    [Fact]
    public void Font_list_holds_every_character_written_in_the_games_string_literals()
    {
        using var host = new HeadlessHost();
        var list = TextCodepoints.ForGame().ToHashSet();
        var literal = new Regex("\"(?:[^\"\\\\]|\\\\.)*\"");
        var missing = new List<string>();
        foreach (var file in Directory.GetFiles(Path.Combine(RepoRoot(), "src", "Game"), "*.cs", SearchOption.AllDirectories))
            foreach (var line in File.ReadLines(file))
            {
                // Only whole-line comments are skipped; quoted text in a comment after code is
                // still checked.
                if (line.TrimStart().StartsWith("//")) continue;
                foreach (Match m in literal.Matches(line))
                    foreach (int c in Runes(m.Value).Where(c => c > 126 && !list.Contains(c)))
                        missing.Add($"{Path.GetFileName(file)}: U+{c:X4} in {m.Value}");
            }
        // Misses are gathered first, so one failure names them all with file and literal.
        Assert.Empty(missing);
    }

    [Fact]
    public void Content_folder_adds_its_string_values_and_skips_a_damaged_file_with_a_warning()
    {
        using var host = new HeadlessHost();
        string folder = Path.Combine(Path.GetTempPath(), "wingrush-codepoints-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        try
        {
            // Encoding.UTF8 writes a byte order mark of its own, so the file starts with two, and
            // a reader that strips one still meets the other.
            File.WriteAllText(folder + "/cars.json", "\uFEFF{ \"cars\": [ { \"name\": \"Ωmega 東\", \"Ж\": 3 } ] }", Encoding.UTF8);
            File.WriteAllText(folder + "/broken.json", "{ \"name\": \"Ψ");
            var list = TextCodepoints.ForGame(folder);
            Assert.Contains('Ω', list);
            Assert.Contains('東', list);
            Assert.DoesNotContain('Ж', list);        // a key, never shown
            Assert.DoesNotContain('Ψ', list);        // the damaged file gave nothing
            Assert.DoesNotContain(0xFEFF, list);
            Assert.Contains('ł', list);              // Latin Extended-A is always there
            Assert.True(host.World.Logs.Contains($"Content file '{folder}/broken.json' couldn't be read for its characters"));
        }
        finally { Directory.Delete(folder, true); }
    }

    [Fact]
    public void Missing_content_folder_still_gives_the_base_ranges_and_the_racers_names()
    {
        using var host = new HeadlessHost();
        var list = TextCodepoints.ForGame("/nonexistent/wingrush-content");
        Assert.Contains('č', list);
        Assert.Contains('é', list);
        Assert.Contains('–', list);
    }
}
