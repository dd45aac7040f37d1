using RL = Raylib_cs.Raylib;

namespace Wingrush.Desktop;

/// <summary>
/// Measures interface text with a raylib font, the way <see cref="UiDrawer"/> draws it: raylib's own
/// arithmetic over the font's glyph table, done here so a measure crosses into native code for nothing
/// and makes no copy of the text.
/// </summary>
public sealed unsafe class RaylibTextMeasure : Wingrush.Engine.ITextMeasure
{
    private Raylib_cs.Font _font;
    private bool _isDefault, _used;
    private readonly Dictionary<int, int> _glyphs = new();
    private int _fallback;

    public RaylibTextMeasure(Raylib_cs.Font font) => Use(font);

    public Raylib_cs.Font Font => _font;

    /// <summary>Changes whenever the font does, so layouts measured in the old one are made again.</summary>
    public int Stamp { get; private set; }

    public void Use(Raylib_cs.Font font)
    {
        if (_used && font.Texture.Id == _font.Texture.Id && font.Glyphs == _font.Glyphs && font.BaseSize == _font.BaseSize) return;
        _used = true;
        Stamp++;
        _font = font;
        _isDefault = font.Texture.Id == 0 || font.Texture.Id == RL.GetFontDefault().Texture.Id;
        _glyphs.Clear();
        _fallback = 0;
        for (int i = 0; i < font.GlyphCount && font.Glyphs != null; i++)
        {
            int cp = font.Glyphs[i].Value;
            if (cp == '?') _fallback = i;
            _glyphs.TryAdd(cp, i);
        }
    }

    /// <summary>The glyph a codepoint is drawn with: its own, else the font's '?' (as raylib picks).</summary>
    public int Glyph(int codepoint) => _glyphs.TryGetValue(codepoint, out var i) ? i : _fallback;

    /// <summary>Gap between letters: raylib's bitmap font needs one; outline fonts carry their own.</summary>
    public float Spacing(float size) => _isDefault ? size / 10f : 0f;

    /// <summary>How far the second stroke of a faux-bold text sits to the right.</summary>
    public static float BoldOffset(float size) => MathF.Max(1f, size / 24f);

    public float Width(string text, float size, bool bold)
    {
        if (string.IsNullOrEmpty(text) || !(size > 0)) return 0f;
        float w = LineWidth(text, size, Spacing(size));
        return bold ? w + BoldOffset(size) : w;
    }

    // MeasureTextEx's width: the widest line's advances in font units, scaled, plus the spacing
    // between the letters of the line with the most of them.
    private float LineWidth(string text, float size, float spacing)
    {
        var font = _font;
        if (font.Texture.Id == 0 || font.Glyphs == null || font.Recs == null) return 0f;
        float width = 0f, widest = 0f;
        int letters = 0, most = 0;
        foreach (var rune in text.EnumerateRunes())
        {
            letters++;
            int cp = rune.Value;
            if (cp != '\n')
            {
                int i = Glyph(cp);
                var g = font.Glyphs[i];
                width += g.AdvanceX > 0 ? g.AdvanceX : font.Recs[i].Width + g.OffsetX;
            }
            else
            {
                if (widest < width) widest = width;
                letters = 0;
                width = 0f;
            }
            if (most < letters) most = letters;
        }
        if (widest < width) widest = width;
        return widest * (size / font.BaseSize) + (most - 1) * spacing;
    }
}
