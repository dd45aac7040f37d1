using RL = Raylib_cs.Raylib;

namespace Wingrush.Desktop;

/// <summary>Measures interface text with a raylib font, the way <see cref="UiDrawer"/> draws it.</summary>
public sealed class RaylibTextMeasure : Wingrush.Engine.ITextMeasure
{
    private Raylib_cs.Font _font;
    private bool _isDefault, _used;

    public RaylibTextMeasure(Raylib_cs.Font font) => Use(font);

    public Raylib_cs.Font Font => _font;

    /// <summary>Changes whenever the font does, so layouts measured in the old one are made again.</summary>
    public int Stamp { get; private set; }

    public void Use(Raylib_cs.Font font)
    {
        if (_used && font.Texture.Id == _font.Texture.Id && font.BaseSize == _font.BaseSize && font.GlyphCount == _font.GlyphCount) return;
        _used = true;
        Stamp++;
        _font = font;
        _isDefault = font.Texture.Id == 0 || font.Texture.Id == RL.GetFontDefault().Texture.Id;
    }

    /// <summary>Gap between letters: raylib's bitmap font needs one; outline fonts carry their own.</summary>
    public float Spacing(float size) => _isDefault ? size / 10f : 0f;

    /// <summary>How far the second stroke of a faux-bold text sits to the right.</summary>
    public static float BoldOffset(float size) => MathF.Max(1f, size / 24f);

    public float Width(string text, float size, bool bold)
    {
        if (string.IsNullOrEmpty(text) || !(size > 0)) return 0f;
        float w = RL.MeasureTextEx(_font, text, size, Spacing(size)).X;
        return bold ? w + BoldOffset(size) : w;
    }
}
