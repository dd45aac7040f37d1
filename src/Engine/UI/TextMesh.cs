namespace Wingrush.Engine;

/// <summary>
/// A text label in the 3D scene, at its object's position (a place label above a car). The host draws
/// it after the scene, projected through the main camera, facing the viewer, with no depth test, and
/// under every canvas. <see cref="characterSize"/> is the height of a line in world units, so the label
/// shrinks with distance; <see cref="anchor"/> says which point of the text sits at the position.
/// </summary>
public sealed class TextMesh : Component, ITextLabel
{
    private string _text = "";

    public string text { get => _text; set => _text = value ?? ""; }
    public Color color { get; set; } = Color.White;
    public float characterSize = 1f;
    public TextAnchor anchor = TextAnchor.MiddleCenter;
    public bool bold;
    /// <summary>A rim drawn round the letters so the label reads against sky and road alike; clear for none.</summary>
    public Color outlineColor = Color.Clear;
    /// <summary>The drawn height is kept between these, in window pixels, so far labels stay readable and near ones do not fill the screen.</summary>
    public float minPixelSize = 8f;
    public float maxPixelSize = 200f;
}
