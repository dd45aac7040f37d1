namespace Wingrush.Engine;

/// <summary>The nine places a text can sit in its rectangle (the order is fixed: 0..8).</summary>
public enum TextAnchor { UpperLeft, UpperCenter, UpperRight, MiddleLeft, MiddleCenter, MiddleRight, LowerLeft, LowerCenter, LowerRight }

public enum HorizontalWrapMode { Wrap, Overflow }

/// <summary>A text whose words and colour other code sets: screen texts and 3D labels alike.</summary>
public interface ITextLabel
{
    string text { get; set; }
    Color color { get; set; }
    GameObject gameObject { get; }
}

/// <summary>
/// A text on a canvas. Sizes are canvas pixels. With <see cref="supportRichText"/> the text may carry
/// &lt;b&gt;, &lt;i&gt;, &lt;color=#RRGGBB&gt; (or #RRGGBBAA, or a colour name) and &lt;size=N&gt; tags.
/// Texts do not catch the pointer unless <see cref="Graphic.raycastTarget"/> is set, so a label never
/// hides the control or play area under it.
/// </summary>
public sealed class Text : Graphic, ITextLabel
{
    private string _text = "";

    public Text()
    {
        color = new Color(50 / 255f, 50 / 255f, 50 / 255f);
        raycastTarget = false;
    }

    public string text { get => _text; set => _text = value ?? ""; }
    public int fontSize = 14;
    public bool bold;
    public TextAnchor alignment = TextAnchor.UpperLeft;
    public bool supportRichText = true;
    public HorizontalWrapMode horizontalOverflow = HorizontalWrapMode.Wrap;
    /// <summary>Line height as a multiple of the font's.</summary>
    public float lineSpacing = 1f;
    /// <summary>A copy drawn under the text, offset down-right, so a label stays readable over the 3D scene; alpha 0 draws none.</summary>
    public Color shadowColor = Color.Clear;
    /// <summary>Offset of the shadow in canvas pixels (x right, y down).</summary>
    public System.Numerics.Vector2 shadowDistance = new(0f, 6f);

    Color ITextLabel.color { get => color; set => color = value; }

    /// <summary>The styled runs of the text, tags removed.</summary>
    public void GetRuns(List<TextRun> into)
    {
        var style = new TextStyle(fontSize, bold, color);
        if (supportRichText) RichText.Parse(_text, style, into);
        else into.Add(new TextRun(_text, style));
    }
}
