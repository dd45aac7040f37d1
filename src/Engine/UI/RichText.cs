/*
 * Turns marked-up text into a flat list of styled runs in one left-to-right scan. Parse collects
 * plain characters in a buffer and offers each '<...>' stretch to TryTag, which either yields the
 * next style or refuses, leaving the '<' as ordinary text. The list of open tags, shared by the
 * two, remembers the style in force before each tag, so closing one restores a saved style and
 * undoes nothing by hand. StripTags reuses the same scan, so both agree on what counts as a tag.
 */
using System.Globalization;
using System.Text;

namespace Wingrush.Engine;

public readonly record struct TextStyle(float size, bool bold, Color color, bool italic = false);

/// <summary>A stretch of text in one style.</summary>
public readonly record struct TextRun(string text, TextStyle style);

/// <summary>
/// Splits rich text into styled runs. Tags: &lt;b&gt;, &lt;i&gt;, &lt;color=...&gt;, &lt;size=N&gt; and their
/// closing forms; they nest. Anything else that looks like a tag (an unknown name, a bad value, a
/// closing tag with nothing open) is kept as plain text, and tags left open run to the end.
/// </summary>
public static class RichText
{
    /// <summary>
    /// Keys ignore case; values are 0xRRGGBB with no alpha, the form passed to Color.Hex.
    /// </summary>
    private static readonly Dictionary<string, uint> Named = new(StringComparer.OrdinalIgnoreCase)
    {
        ["black"] = 0x000000, ["white"] = 0xFFFFFF, ["red"] = 0xFF0000, ["green"] = 0x008000, ["lime"] = 0x00FF00,
        ["blue"] = 0x0000FF, ["yellow"] = 0xFFFF00, ["cyan"] = 0x00FFFF, ["aqua"] = 0x00FFFF, ["magenta"] = 0xFF00FF,
        ["orange"] = 0xFFA500, ["purple"] = 0x800080, ["grey"] = 0x808080, ["gray"] = 0x808080, ["brown"] = 0xA52A2A,
        ["navy"] = 0x000080, ["teal"] = 0x008080, ["olive"] = 0x808000, ["maroon"] = 0x800000, ["silver"] = 0xC0C0C0,
    };

    private enum Tag { B, I, Color, Size }

    public static List<TextRun> Parse(string text, TextStyle baseStyle)
    {
        var list = new List<TextRun>();
        Parse(text, baseStyle, list);
        return list;
    }

    /// <summary>
    /// Appends to the caller's list without clearing it. Null or empty text adds nothing.
    /// </summary>
    public static void Parse(string text, TextStyle baseStyle, List<TextRun> into)
    {
        text ??= "";
        if (text.IndexOf('<') < 0) { if (text.Length > 0) into.Add(new TextRun(text, baseStyle)); return; }

        // Innermost tag last, each paired with the style to return to when it closes.
        var open = new List<(Tag tag, TextStyle before)>();
        var style = baseStyle;
        var sb = new StringBuilder();
        int i = 0;
        while (i < text.Length)
        {
            char ch = text[i];
            if (ch == '<')
            {
                int close = text.IndexOf('>', i + 1);
                // On refusal only the '<' is consumed, so the scan can still find a tag further
                // in: "a<<b>x" refuses the body "<b", keeps one '<', then accepts <b> and gives
                // "a<" plain and "x" bold.
                if (close > i && TryTag(text.AsSpan(i + 1, close - i - 1), style, open, out var next))
                {
                    // The buffered text belongs to the old style, so it must be flushed before the
                    // switch. An empty buffer adds no run, so "<b></b>" yields nothing.
                    if (sb.Length > 0) { into.Add(new TextRun(sb.ToString(), style)); sb.Clear(); }
                    style = next;
                    i = close + 1;
                    continue;
                }
            }
            sb.Append(ch);
            i++;
        }
        if (sb.Length > 0) into.Add(new TextRun(sb.ToString(), style));
    }

    /// <summary>
    /// Changes the open list only when it returns true; on false, next is the unchanged style.
    /// </summary>
    private static bool TryTag(ReadOnlySpan<char> body, TextStyle style, List<(Tag, TextStyle)> open, out TextStyle next)
    {
        next = style;
        if (body.Length == 0) return false;
        if (body[0] == '/')
        {
            if (!TryName(body[1..].Trim(), out var closing)) return false;
            // Close the innermost tag of that kind; whatever opened after it closes with it.
            for (int k = open.Count - 1; k >= 0; k--)
            {
                if (open[k].Item1 != closing) continue;
                // In "<b><i>x</b>y" the </b> restores the style from before <b>, so y is neither
                // bold nor italic, and a later </i> finds nothing open and stays as text.
                next = open[k].Item2;
                open.RemoveRange(k, open.Count - k);
                return true;
            }
            return false;
        }
        int eq = body.IndexOf('=');
        var nameSpan = (eq < 0 ? body : body[..eq]).Trim();
        if (!TryName(nameSpan, out var tag)) return false;
        // Without '=' the value is empty, which the colour and size cases both refuse.
        var value = eq < 0 ? ReadOnlySpan<char>.Empty : body[(eq + 1)..].Trim().Trim('"');
        switch (tag)
        {
            case Tag.B: if (eq >= 0) return false; next = style with { bold = true }; break;
            case Tag.I: if (eq >= 0) return false; next = style with { italic = true }; break;
            case Tag.Color:
                if (!TryColor(value, out var c)) return false;
                next = style with { color = c };
                break;
            case Tag.Size:
                // Written as !(sz > 0) so that NaN is refused along with zero and negatives.
                if (!float.TryParse(value, NumberStyles.Float, CultureInfo.InvariantCulture, out var sz) || !(sz > 0) || float.IsInfinity(sz)) return false;
                next = style with { size = sz };
                break;
        }
        open.Add((tag, style));
        return true;
    }

    private static bool TryName(ReadOnlySpan<char> name, out Tag tag)
    {
        tag = default;
        if (name.Equals("b", StringComparison.OrdinalIgnoreCase)) { tag = Tag.B; return true; }
        if (name.Equals("i", StringComparison.OrdinalIgnoreCase)) { tag = Tag.I; return true; }
        if (name.Equals("color", StringComparison.OrdinalIgnoreCase)) { tag = Tag.Color; return true; }
        if (name.Equals("size", StringComparison.OrdinalIgnoreCase)) { tag = Tag.Size; return true; }
        return false;
    }

    /// <summary>#RGB, #RRGGBB, #RRGGBBAA or a colour name.</summary>
    public static bool TryColor(ReadOnlySpan<char> value, out Color color)
    {
        color = default;
        if (value.Length > 0 && value[0] == '#')
        {
            var hex = value[1..];
            if (!uint.TryParse(hex, NumberStyles.HexNumber, CultureInfo.InvariantCulture, out var v)) return false;
            switch (hex.Length)
            {
                case 3:
                    // Each digit is scaled by 15: #F80 gives 1, 0.533 and 0.
                    color = new Color(((v >> 8) & 0xF) / 15f, ((v >> 4) & 0xF) / 15f, (v & 0xF) / 15f);
                    return true;
                case 6: color = Color.Hex(v); return true;
                // The low byte is alpha: #FF000080 splits into 0xFF0000 and 128/255, about 0.5.
                case 8: color = Color.Hex(v >> 8, (v & 0xFF) / 255f); return true;
                default: return false;
            }
        }
        if (Named.TryGetValue(value.ToString(), out var rgb)) { color = Color.Hex(rgb); return true; }
        return false;
    }

    /// <summary>The text with its tags removed, as it reads on screen.</summary>
    public static string StripTags(string text)
    {
        // Only the runs' text is read, so the style given here does not affect the result.
        var runs = Parse(text, new TextStyle(14, false, Color.White));
        if (runs.Count == 1) return runs[0].text;
        var sb = new StringBuilder();
        foreach (var r in runs) sb.Append(r.text);
        return sb.ToString();
    }
}
