namespace Wingrush.Engine;

/// <summary>
/// One text's layout, kept until something it depends on changes: the words, rich text or not, the
/// size and weight, the rectangle, alignment, wrapping, line spacing and the font. The colour is not
/// among them (labels fade and flash every frame): pieces laid out in <see cref="BaseColor"/> are the
/// text's own colour, whatever it is when drawn; the others carry a colour of their own from a tag.
/// </summary>
public sealed class TextLayoutCache
{
    public readonly TextLayout Layout = new();
    private readonly List<TextRun> _runs = new();

    private bool _valid;
    private string _text;
    private bool _rich, _bold, _wrap;
    private float _size, _width, _height, _lineSpacing;
    private TextAnchor _alignment;
    private ITextMeasure _measure;
    private int _measureStamp;

    /// <summary>The text's own colour as it was laid out: pieces in it take the colour the text has when drawn.</summary>
    public Color BaseColor { get; private set; }

    /// <summary>Times the text was laid out again (for checks).</summary>
    public int Layouts { get; private set; }

    /// <summary>
    /// Lays the text out unless the last layout still holds. <paramref name="measureStamp"/> changes
    /// when the measure's font does. Returns true when it laid the text out again.
    /// </summary>
    public bool Update(string text, bool rich, TextStyle baseStyle, float width, float height, TextAnchor alignment, bool wrap,
        float lineSpacing, ITextMeasure measure, int measureStamp = 0)
    {
        text ??= "";
        if (_valid && string.Equals(text, _text) && rich == _rich && baseStyle.size.Equals(_size) && baseStyle.bold == _bold
            && width.Equals(_width) && height.Equals(_height) && alignment == _alignment && wrap == _wrap && lineSpacing.Equals(_lineSpacing)
            && ReferenceEquals(measure, _measure) && measureStamp == _measureStamp)
        {
            _text = text; // the newest copy of equal words: the old one may go
            return false;
        }
        _runs.Clear();
        if (rich) RichText.Parse(text, baseStyle, _runs);
        else if (text.Length > 0) _runs.Add(new TextRun(text, baseStyle));
        Layout.Layout(_runs, width, height, alignment, wrap, lineSpacing, baseStyle, measure);
        _valid = true;
        _text = text; _rich = rich; _size = baseStyle.size; _bold = baseStyle.bold;
        _width = width; _height = height; _alignment = alignment; _wrap = wrap; _lineSpacing = lineSpacing;
        _measure = measure; _measureStamp = measureStamp;
        BaseColor = baseStyle.color;
        Layouts++;
        return true;
    }

    /// <summary>Forgets the layout, so the next <see cref="Update"/> lays the text out whatever it is given.</summary>
    public void Invalidate() => _valid = false;
}
