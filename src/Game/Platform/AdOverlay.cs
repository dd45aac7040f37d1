using System.Numerics;
using Wingrush.Engine;

namespace Wingrush.Game.Platform;

/// <summary>A rectangle in canvas pixels: left, bottom (origin bottom-left, y up, as pointer positions), width, height.</summary>
public readonly record struct CanvasRect(float X, float Y, float Width, float Height)
{
    public float Right => X + Width;
    public float Top => Y + Height;
    public Vector2 Center => new(X + Width / 2, Y + Height / 2);

    public bool Contains(Vector2 p) => p.X >= X && p.X <= Right && p.Y >= Y && p.Y <= Top;

    public static readonly CanvasRect Canvas = new(0, 0, InputState.CanvasWidth, InputState.CanvasHeight);
}

/// <summary>A banner on screen.</summary>
public readonly record struct OverlayBanner(AdFormat Format, string UnitId, CanvasRect Bounds);

/// <summary>The full-screen ad on screen: what it is, how long it has been up, its close control.</summary>
public sealed class OverlayFullScreen
{
    public AdFormat Format { get; internal set; }
    public string UnitId { get; internal set; }
    public CanvasRect Bounds { get; internal set; } = CanvasRect.Canvas;
    /// <summary>The close control (a cross for interstitials and videos, "Continue to app" for app-open ads).</summary>
    public CanvasRect Close { get; internal set; }
    /// <summary>Real seconds since it opened.</summary>
    public float Elapsed { get; internal set; }
    public bool CloseAvailable { get; internal set; }
    /// <summary>Seconds until the close control appears; 0 once it is there.</summary>
    public float CloseIn { get; internal set; }
    /// <summary>Rewarded videos: seconds left before the reward is earned; 0 once earned, and for other formats.</summary>
    public float RewardIn { get; internal set; }
    public bool RewardEarned { get; internal set; }
}

/// <summary>A button of the consent dialog.</summary>
public readonly record struct DialogButton(string Label, CanvasRect Bounds);

/// <summary>The consent dialog on screen.</summary>
public sealed class ConsentDialogView
{
    public CanvasRect Bounds { get; internal set; }
    public string Title { get; internal set; }
    public string Text { get; internal set; }
    public IReadOnlyList<DialogButton> Buttons { get; internal set; } = Array.Empty<DialogButton>();
}

/// <summary>
/// What the stand-in ad and consent services show over the game, in canvas pixels: the visible
/// banners, at most one full-screen ad, the consent dialog. A window host draws it after the game;
/// tests read it. Draw order, bottom to top: banners, dialog, full-screen ad (an ad covers the
/// whole app like a separate screen would, the dialog belongs to the app).
/// </summary>
public sealed class AdOverlay
{
    private readonly List<OverlayBanner> _banners = new();
    internal TestAdNetwork Network;

    public static AdOverlay Of(World world)
    {
        if (!world.TryGetService(out AdOverlay o))
        {
            o = new AdOverlay();
            world.SetService(o);
        }
        return o;
    }

    /// <summary>Banners that are loaded and not hidden, in the order they were created.</summary>
    public IReadOnlyList<OverlayBanner> Banners
    {
        get
        {
            _banners.Clear();
            Network?.CollectVisibleBanners(_banners);
            return _banners;
        }
    }

    public OverlayFullScreen FullScreen { get; internal set; }

    public ConsentDialogView Dialog { get; internal set; }

    /// <summary>Anything on screen that takes the pointer before the game would.</summary>
    public bool CoversGame => FullScreen != null || Dialog != null;
}
