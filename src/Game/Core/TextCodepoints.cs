using System.Text;
using System.Text.Json;
using Wingrush.Engine;
using Wingrush.Game.Levels;
using Wingrush.Game.Race;

namespace Wingrush.Game.Core;

/// <summary>
/// The code points the interface font must hold: Latin-1, Latin Extended-A, the symbols the labels
/// use, and every character of the texts the game shows — the content files (car and level
/// names) and the names built into the code. A glyph the font lacks is drawn as "?".
/// </summary>
public static class TextCodepoints
{
    /// <summary>Largest content file read for its characters; a bigger one is skipped.</summary>
    public const long MaxFileBytes = 4 << 20;

    private static readonly int[] Symbols =
    {
        0x2013, 0x2014, 0x2018, 0x2019, 0x201C, 0x201D, 0x2022, 0x2026, 0x20AC, 0x2190, 0x2192, 0x2191, 0x2193, 0x2605, 0x2713, 0x2715, 0x00D7, 0x2212,
    };

    /// <summary>The fixed ranges: printable ASCII, Latin-1, Latin Extended-A and the label symbols.</summary>
    public static SortedSet<int> Base()
    {
        var set = new SortedSet<int>();
        for (int c = 32; c < 127; c++) set.Add(c);
        for (int c = 0xA0; c <= 0x17F; c++) set.Add(c);
        foreach (int c in Symbols) set.Add(c);
        return set;
    }

    /// <summary>
    /// The base ranges plus the characters of the built-in texts and of every JSON file in
    /// <paramref name="contentFolder"/> (the game's content folder unless told). An unreadable
    /// file is logged and skipped: the font still loads with what was gathered.
    /// </summary>
    public static int[] ForGame(string contentFolder = null)
    {
        var set = Base();
        foreach (var name in RaceUiBuilder.Names) AddText(set, name);
        contentFolder ??= Path.GetDirectoryName(TrackContent.PathFor("x"));
        string[] files;
        try { files = Directory.Exists(contentFolder) ? Directory.GetFiles(contentFolder, "*.json") : Array.Empty<string>(); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"Content folder '{contentFolder}' couldn't be listed ({e.Message}); the font holds the built-in characters only");
            files = Array.Empty<string>();
        }
        Array.Sort(files, StringComparer.Ordinal);
        foreach (var file in files) AddFile(set, file);
        var result = new int[set.Count];
        set.CopyTo(result);
        return result;
    }

    private static void AddFile(SortedSet<int> set, string file)
    {
        try
        {
            string text = Encoding.UTF8.GetString(SafeFile.ReadAllBytes(file, MaxFileBytes)).TrimStart('\uFEFF');
            using var doc = JsonDocument.Parse(text, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
            AddStrings(set, doc.RootElement);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidDataException or JsonException)
        {
            Log.Warning($"Content file '{file}' couldn't be read for its characters ({e.Message}); skipped");
        }
    }

    // Only string values are shown on screen (names, labels); keys are field names.
    private static void AddStrings(SortedSet<int> set, JsonElement e)
    {
        switch (e.ValueKind)
        {
            case JsonValueKind.String: AddText(set, e.GetString()); break;
            case JsonValueKind.Array: foreach (var item in e.EnumerateArray()) AddStrings(set, item); break;
            case JsonValueKind.Object: foreach (var p in e.EnumerateObject()) AddStrings(set, p.Value); break;
        }
    }

    /// <summary>Adds the printable code points of a text (controls and invalid surrogates left out).</summary>
    public static void AddText(ISet<int> set, string text)
    {
        if (string.IsNullOrEmpty(text)) return;
        foreach (Rune r in text.EnumerateRunes())
            if (r.Value >= 32 && !Rune.IsControl(r) && r != Rune.ReplacementChar) set.Add(r.Value);
    }
}
