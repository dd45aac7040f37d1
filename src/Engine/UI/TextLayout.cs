using System.Text;

namespace Wingrush.Engine;

/// <summary>Widths of text in a font; the host measures with its real font, tests with a fixed one.</summary>
public interface ITextMeasure
{
    float Width(string text, float size, bool bold);
}

/// <summary>A laid-out stretch of one style: its left edge and the top of its glyph box, in the rectangle's space (y up).</summary>
public readonly record struct TextPiece(string text, TextStyle style, float x, float top, float width);

/// <summary>
/// Lays styled runs into a rectangle: explicit line breaks, word wrap (long words break between
/// letters), nine-way alignment, and mixed sizes on a line sharing one baseline. Coordinates are in
/// the rectangle's space from its lower-left corner, y up. Text taller than the rectangle overflows it
/// evenly about the alignment instead of being cut.
/// </summary>
public sealed class TextLayout
{
    /// <summary>Line height as a multiple of the line's largest size.</summary>
    public const float LineHeightFactor = 1.15f;
    /// <summary>Top of a glyph box to its baseline, as a multiple of its size.</summary>
    public const float AscentFactor = 0.8f;

    public readonly List<TextPiece> Pieces = new();
    public int LineCount { get; private set; }
    /// <summary>Where a caret after the last character goes: left edge, top and height.</summary>
    public float CaretX { get; private set; }
    public float CaretTop { get; private set; }
    public float CaretHeight { get; private set; }
    public float ContentHeight { get; private set; }

    private readonly List<Token> _tokens = new();
    private readonly List<Line> _lines = new();
    private readonly StringBuilder _sb = new();
    // The last layout's word and piece strings: laying out the same words again (a label at a new
    // size, a text re-measured in another font) makes no new strings.
    private readonly List<string> _words = new();
    private readonly List<string> _pieceTexts = new();

    private struct Token { public string Text; public TextStyle Style; public float Width; public bool Space; public bool Break; }
    private struct Line { public int Start, End; public float Width, MaxSize; public bool Wrapped; }

    public void Layout(IReadOnlyList<TextRun> runs, float width, float height, TextAnchor alignment, bool wrap,
        float lineSpacing, TextStyle baseStyle, ITextMeasure measure)
    {
        Pieces.Clear(); _tokens.Clear(); _lines.Clear();
        Tokenize(runs, measure);
        BreakLines(width, wrap, measure, baseStyle.size);
        if (!(lineSpacing > 0)) lineSpacing = 1f;

        int col = (int)alignment % 3, row = (int)alignment / 3;
        float total = 0;
        foreach (var l in _lines) total += l.MaxSize * LineHeightFactor * lineSpacing;
        ContentHeight = total;
        float top = row switch { 0 => height, 1 => (height + total) * 0.5f, _ => total };

        float lastRight = 0, lastTop = top, lastSize = baseStyle.size;
        for (int li = 0; li < _lines.Count; li++)
        {
            var line = _lines[li];
            float lineH = line.MaxSize * LineHeightFactor * lineSpacing;
            float baseline = top - (lineH - line.MaxSize) * 0.5f - line.MaxSize * AscentFactor;
            float x = col switch { 0 => 0f, 1 => (width - line.Width) * 0.5f, _ => width - line.Width };
            lastRight = x; lastTop = baseline + line.MaxSize * AscentFactor; lastSize = line.MaxSize;
            // Merge neighbouring tokens of one style into one piece.
            int i = line.Start;
            while (i < line.End)
            {
                var style = _tokens[i].Style;
                _sb.Clear();
                float w = 0;
                int j = i;
                while (j < line.End && _tokens[j].Style == style) { _sb.Append(_tokens[j].Text); w += _tokens[j].Width; j++; }
                float pieceTop = baseline + style.size * AscentFactor;
                var text = j == i + 1 ? _tokens[i].Text : Reuse(_pieceTexts, Pieces.Count, _sb);
                Pieces.Add(new TextPiece(text, style, x, pieceTop, w));
                x += w;
                lastRight = x; lastSize = style.size; lastTop = pieceTop;
                i = j;
            }
            top -= lineH;
        }
        LineCount = _lines.Count;
        CaretX = lastRight;
        CaretTop = lastTop;
        CaretHeight = lastSize;
    }

    private void Tokenize(IReadOnlyList<TextRun> runs, ITextMeasure measure)
    {
        int word = 0;
        for (int r = 0; r < runs.Count; r++) // by index: a foreach over the interface would box its enumerator
        {
            var run = runs[r];
            var s = run.text;
            int i = 0;
            while (i < s.Length)
            {
                char c = s[i];
                if (c == '\r') { i++; continue; }
                if (c == '\n') { _tokens.Add(new Token { Text = "", Style = run.style, Break = true }); i++; continue; }
                bool space = c == ' ' || c == '\t';
                int j = i;
                while (j < s.Length && s[j] != '\n' && s[j] != '\r' && ((s[j] == ' ' || s[j] == '\t') == space)) j++;
                string text;
                if (i == 0 && j == s.Length) text = s;
                else
                {
                    var span = s.AsSpan(i, j - i);
                    if (word < _words.Count && span.SequenceEqual(_words[word])) text = _words[word];
                    else
                    {
                        text = span.ToString();
                        if (word < _words.Count) _words[word] = text; else _words.Add(text);
                    }
                    word++;
                }
                _tokens.Add(new Token { Text = text, Style = run.style, Space = space, Width = measure.Width(text, run.style.size, run.style.bold) });
                i = j;
            }
        }
    }

    private void BreakLines(float width, bool wrap, ITextMeasure measure, float baseSize)
    {
        var line = new Line { Start = 0 };
        float x = 0;
        bool hasWord = false;
        for (int i = 0; i < _tokens.Count; i++)
        {
            var t = _tokens[i];
            if (t.Break)
            {
                Close(ref line, i, baseSize);
                line = new Line { Start = i + 1 };
                x = 0; hasWord = false;
                continue;
            }
            if (t.Space)
            {
                // A space that starts a wrapped line is dropped; spaces never wrap themselves.
                if (line.Wrapped && !hasWord) { _tokens[i] = t with { Text = "", Width = 0 }; continue; }
                x += t.Width;
                line.MaxSize = MathF.Max(line.MaxSize, t.Style.size);
                continue;
            }
            if (wrap && hasWord && x + t.Width > width + 0.01f)
            {
                Close(ref line, i, baseSize);
                line = new Line { Start = i, Wrapped = true };
                x = 0; hasWord = false;
            }
            if (wrap && !hasWord && x + t.Width > width + 0.01f && t.Text.Length > 1)
            {
                // A word too long for a whole line breaks between letters.
                int fit = Fit(t, width - x, measure);
                var head = t with { Text = t.Text[..fit], Width = measure.Width(t.Text[..fit], t.Style.size, t.Style.bold) };
                var tail = t with { Text = t.Text[fit..], Width = measure.Width(t.Text[fit..], t.Style.size, t.Style.bold) };
                _tokens[i] = head;
                _tokens.Insert(i + 1, tail);
                line.MaxSize = MathF.Max(line.MaxSize, t.Style.size);
                Close(ref line, i + 1, baseSize);
                line = new Line { Start = i + 1, Wrapped = true };
                x = 0; hasWord = false;
                continue;
            }
            x += t.Width;
            hasWord = true;
            line.MaxSize = MathF.Max(line.MaxSize, t.Style.size);
        }
        // The last line is kept even when empty (an empty text, or one ending in a line break),
        // but a wrap that used up the last word adds none.
        if (!(line.Wrapped && line.Start >= _tokens.Count)) Close(ref line, _tokens.Count, baseSize);
    }

    private void Close(ref Line line, int end, float baseSize)
    {
        line.End = end;
        int last = end - 1;
        while (last >= line.Start && _tokens[last].Space) last--; // trailing spaces do not count for alignment
        float w = 0;
        for (int k = line.Start; k <= last; k++) w += _tokens[k].Width;
        line.Width = w;
        if (line.MaxSize <= 0) line.MaxSize = baseSize;
        _lines.Add(line);
    }

    // The piece's string from the last layout when its letters are the same, else a new one kept for the next.
    private static string Reuse(List<string> kept, int index, StringBuilder sb)
    {
        if (index < kept.Count && kept[index].Length == sb.Length && sb.Equals(kept[index].AsSpan())) return kept[index];
        var text = sb.ToString();
        if (index < kept.Count) kept[index] = text;
        else
        {
            while (kept.Count < index) kept.Add("");
            kept.Add(text);
        }
        return text;
    }

    private static int Fit(in Token t, float width, ITextMeasure measure)
    {
        int fit = 1; // at least one letter per line, or the layout would never end
        for (int n = 2; n < t.Text.Length; n++)
        {
            if (measure.Width(t.Text[..n], t.Style.size, t.Style.bold) > width + 0.01f) break;
            fit = n;
        }
        return fit;
    }
}
