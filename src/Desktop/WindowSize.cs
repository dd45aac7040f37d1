namespace Wingrush.Desktop;

/// <summary>
/// Keeps the window within what the machine can show: a window larger than the screen is scaled
/// down to fit it (shape kept), and before the screen is known no side may exceed
/// <see cref="MaxSide"/>, since the window's buffers are made at the asked size at once.
/// </summary>
public static class WindowSize
{
    /// <summary>Larger than any screen in use today; a 16384-pixel square would take gigabytes of buffers.</summary>
    public const int MaxSide = 4096;

    /// <summary>
    /// The size to use for an asked <paramref name="width"/> x <paramref name="height"/> within
    /// <paramref name="maxWidth"/> x <paramref name="maxHeight"/> (0: unknown), shape kept;
    /// null when it already fits.
    /// </summary>
    public static (int Width, int Height)? Fit(int width, int height, int maxWidth, int maxHeight)
    {
        if (maxWidth <= 0 || maxHeight <= 0) { maxWidth = MaxSide; maxHeight = MaxSide; }
        maxWidth = Math.Min(maxWidth, MaxSide);
        maxHeight = Math.Min(maxHeight, MaxSide);
        if (width <= maxWidth && height <= maxHeight) return null;
        double scale = Math.Min((double)maxWidth / width, (double)maxHeight / height);
        return (Math.Max(1, (int)(width * scale)), Math.Max(1, (int)(height * scale)));
    }
}
