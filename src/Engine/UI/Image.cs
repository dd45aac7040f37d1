namespace Wingrush.Engine;

public enum FillMethod { Horizontal, Vertical, Radial360 }

/// <summary>Where a fill starts: Horizontal uses Left/Right, Vertical Bottom/Top, Radial360 all four.</summary>
public static class FillOrigin
{
    public const int Left = 0, Right = 1;
    public const int Bottom = 0, Top = 1;
    public const int Radial360Bottom = 0, Radial360Right = 1, Radial360Top = 2, Radial360Left = 3;
}

/// <summary>
/// A coloured picture filling its rectangle: a sprite tinted by <see cref="Graphic.color"/>, shown in
/// part by <see cref="fillAmount"/> (1 shows all of it; progress bars run it from 0 to 1).
/// </summary>
public sealed class Image : Graphic
{
    private float _fillAmount = 1f;
    private bool _warnedNaN;

    /// <summary>The picture; null draws a plain rectangle.</summary>
    public Sprite sprite;
    public FillMethod fillMethod = FillMethod.Horizontal;
    public int fillOrigin;
    /// <summary>Radial fills sweep clockwise from their origin when set.</summary>
    public bool fillClockwise = true;

    /// <summary>The part shown, clamped to [0, 1].</summary>
    public float fillAmount
    {
        get => _fillAmount;
        set
        {
            if (float.IsNaN(value))
            {
                if (!_warnedNaN) { _warnedNaN = true; Log.Warning($"Image '{name}': fill amount is not a number; showing it empty"); }
                value = 0f;
            }
            _fillAmount = Math.Clamp(value, 0f, 1f);
        }
    }
}
