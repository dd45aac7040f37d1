using System.Globalization;
using Wingrush.Engine;

namespace Wingrush.Game.Levels;

public enum alignmentType
{
    Nothing = 0, UpperLeft = 1, UpperCenter = 2, UpperRight = 3, MiddleLeft = 4, MiddleCenter = 5,
    MiddleRight = 6, LowerLeft = 7, LowerCenter = 8, LowerRight = 9,
}

/// <summary>An on-screen frame-time and frames-per-second readout.</summary>
public sealed class DisplayFrameRate : Component, IOnGUI
{
    public alignmentType selectAlignment = alignmentType.Nothing;
    public Color textColor = new(0f, 1f, 1f, 1f);
    public int fontSize = 10;
    public TextAnchor textAnchor = TextAnchor.UpperLeft;
    public float deltaTime;

    private readonly GUIStyle _style = new();
    private float _shownDelta = float.NaN;
    private string _shown = "";

    protected override void Awake()
    {
        if (selectAlignment >= alignmentType.UpperLeft && selectAlignment <= alignmentType.LowerRight)
            textAnchor = (TextAnchor)((int)selectAlignment - 1);
    }

    // Real frame time: game time stands still in a pause, and smoothing zeros would read thousands of FPS.
    protected override void Update()
    {
        float frame = Time.unscaledDeltaTime;
        if (frame > 0f && float.IsFinite(frame)) deltaTime += (frame - deltaTime) * 0.1f;
    }

    /// <summary>The readout's text for a smoothed frame time; before the first frame there is nothing to show.</summary>
    public static string Format(float deltaTime) => deltaTime > 0f
        ? string.Format(CultureInfo.InvariantCulture, "{0:0.0} ms ({1:0.} FPS)", deltaTime * 1000f, 1f / deltaTime)
        : "-- ms (-- FPS)";

    public void OnGUI()
    {
        if (selectAlignment == alignmentType.Nothing) return;
        // The text only changes with the smoothed time; keep the string between frames.
        if (deltaTime != _shownDelta) { _shown = Format(deltaTime); _shownDelta = deltaTime; }
        _style.alignment = textAnchor;
        _style.fontSize = fontSize;
        _style.textColor = textColor;
        GUI.Label(new Rect(0, 0, Screen.width, Screen.height), _shown, _style);
    }
}
