/*
 * Paints placeholder advertising and consent screens with raylib from the overlay state that a
 * world service holds, changing none of that state. Draw checks its inputs, picks the font and
 * hands each visible item to its own method. Those methods lay everything out in canvas pixels and
 * draw through a few shared helpers, which convert to window pixels at the last moment using the
 * mapping function and the scale. The font is kept in static fields rather than passed along, so
 * the helpers depend on Draw having set it first.
 */
using System.Numerics;
using Wingrush.Engine;
using Wingrush.Game.Platform;
using RColor = Raylib_cs.Color;
using RFont = Raylib_cs.Font;
using RL = Raylib_cs.Raylib;
using Rectangle = Raylib_cs.Rectangle;

namespace Wingrush.Desktop;

/// <summary>
/// Draws what the stand-in ad and consent services show (<see cref="AdOverlay"/>): banners, the
/// consent dialog, then the full-screen ad over everything. Called in the host's 2D pass after
/// the game's interface; the overlay state is in canvas pixels (origin bottom-left, y up).
/// </summary>
public static class AdOverlayDrawer
{
    private static readonly RColor BannerFill = new(246, 246, 240, 255);
    private static readonly RColor BannerEdge = new(90, 90, 90, 255);
    private static readonly RColor Badge = new(250, 196, 40, 255);
    private static readonly RColor Ink = new(30, 30, 34, 255);
    private static readonly RColor Muted = new(110, 110, 118, 255);
    private static readonly RColor AdBackground = new(22, 32, 48, 255);
    private static readonly RColor AdPanel = new(60, 110, 190, 255);
    private static readonly RColor White = new(255, 255, 255, 255);
    /// <summary>
    /// Alpha 150 of 255 leaves the picture behind the dialog showing at roughly 41%.
    /// </summary>
    private static readonly RColor Dim = new(0, 0, 0, 150);
    private static readonly RColor Button = new(38, 110, 220, 255);
    private static readonly RColor Progress = new(250, 196, 40, 255);

    /// <summary>
    /// Chosen again on each Draw that gets past its checks; text measuring and drawing both read
    /// it, so they agree on glyph widths.
    /// </summary>
    private static RFont _font;
    private static bool _defaultFont;

    /// <summary>
    /// canvasScale is window pixels per canvas pixel and must match the scale inside
    /// canvasToWindow: boxes are sized by the mapping but text and line widths by the scale, so a
    /// mismatch would make labels outgrow or underfill their boxes.
    /// </summary>
    public static void Draw(World world, Func<Vector2, Vector2> canvasToWindow, float canvasScale, RFont font)
    {
        // Written as a negated comparison so that NaN is turned away along with zero and negative
        // scales.
        if (world == null || canvasToWindow == null || !(canvasScale > 0f)) return;
        if (!world.TryGetService(out AdOverlay overlay)) return;
        // A texture id of 0 means the font has no atlas loaded, so raylib's built-in font stands
        // in.
        _font = font.Texture.Id != 0 ? font : RL.GetFontDefault();
        // Compared by texture, so the built-in font is recognised even when the caller passed it
        // in.
        _defaultFont = _font.Texture.Id == RL.GetFontDefault().Texture.Id;

        foreach (var b in overlay.Banners) DrawBanner(b, canvasToWindow, canvasScale);
        if (overlay.Dialog is { } dialog) DrawDialog(dialog, canvasToWindow, canvasScale);
        if (overlay.FullScreen is { } ad) DrawFullScreen(ad, canvasToWindow, canvasScale);
    }

    private static void DrawBanner(in OverlayBanner b, Func<Vector2, Vector2> map, float s)
    {
        var r = b.Bounds;
        Fill(r, BannerFill, map);
        // Outline takes its thickness in window pixels, hence the scaling here, whereas Text
        // scales its own size.
        Outline(r, 3f * s, BannerEdge, map);
        // With y pointing up, a box is placed by its bottom edge: 8 down from the banner's top,
        // then the badge's own height of 44.
        var badge = new CanvasRect(r.X + 8, r.Top - 8 - 44, 72, 44);
        Fill(badge, Badge, map);
        Text("Ad", badge.Center, 30, Ink, map, s);
        bool rect = b.Format == AdFormat.Rectangle;
        // Strip banners vary in height, so the title shrinks with them: a height of 100 gives 42,
        // and the cap of 64 takes over from about 153.
        float title = rect ? 90 : MathF.Min(64, r.Height * 0.42f);
        Text("Test ad", new Vector2(r.Center.X, r.Center.Y + (rect ? 60 : title * 0.25f)), title, Ink, map, s);
        string kind = rect ? "Medium rectangle" : "Adaptive banner";
        // The tall format has room for two lines under the title; a strip joins kind and unit id
        // into one line centred 22% up from its bottom edge.
        if (rect)
        {
            Text(kind, new Vector2(r.Center.X, r.Center.Y - 40), 44, Muted, map, s);
            Text(b.UnitId, new Vector2(r.Center.X, r.Y + 40), 28, Muted, map, s);
        }
        else Text(kind + "  " + b.UnitId, new Vector2(r.Center.X, r.Y + r.Height * 0.22f), MathF.Min(28, r.Height * 0.2f), Muted, map, s);
    }

    private static void DrawFullScreen(OverlayFullScreen ad, Func<Vector2, Vector2> map, float s)
    {
        var r = ad.Bounds;
        Fill(r, AdBackground, map);
        float cx = r.Center.X;
        string kind = ad.Format switch
        {
            AdFormat.Rewarded => "Rewarded video",
            AdFormat.AppOpen => "App open ad",
            _ => "Interstitial",
        };
        Text("Test ad", new Vector2(cx, r.Top - 300), 130, White, map, s);
        Text(kind, new Vector2(cx, r.Top - 430), 64, Badge, map, s);

        // The 140 margin on both sides accounts for the 280 taken off the width. The panel runs
        // from 330 below the screen's middle to 230 above it.
        var panel = new CanvasRect(r.X + 140, r.Center.Y - 330, r.Width - 280, 560);
        Fill(panel, AdPanel, map);
        Text("Wingrush", new Vector2(cx, panel.Center.Y + 60), 96, White, map, s);
        Text("Your ad could be here", new Vector2(cx, panel.Center.Y - 60), 48, White, map, s);
        Text(ad.UnitId, new Vector2(cx, panel.Y - 60), 30, Muted, map, s);

        if (ad.Format == AdFormat.Rewarded)
        {
            var bar = new CanvasRect(r.X + 140, panel.Y - 200, r.Width - 280, 36);
            Fill(bar, new RColor(255, 255, 255, 60), map);
            // The total wait is rebuilt as elapsed plus remaining: 10 s gone with 20 s left gives
            // 10 / 30, a third of the bar. The 0.001 floor avoids 0 / 0, which would put NaN into
            // the width.
            float done = ad.RewardEarned ? 1f : Math.Clamp(ad.Elapsed / MathF.Max(0.001f, ad.Elapsed + ad.RewardIn), 0f, 1f);
            Fill(bar with { Width = bar.Width * done }, Progress, map);
            // Rounding up shows 4.2 s as 5 and keeps the count at 1 or more until no time remains.
            string line = ad.RewardEarned ? "Reward earned" : $"Reward in {(int)MathF.Ceiling(ad.RewardIn)} s";
            Text(line, new Vector2(cx, bar.Y - 70), 56, White, map, s);
        }

        var close = ad.Close;
        // App-open ads use the close area as a wide labelled button, then return so the round
        // cross below isn't drawn over it.
        if (ad.Format == AdFormat.AppOpen)
        {
            if (ad.CloseAvailable)
            {
                Fill(close, Button, map);
                Text("Continue to app  >", close.Center, 56, White, map, s);
            }
            else Text($"Continue in {(int)MathF.Ceiling(ad.CloseIn)} s", close.Center, 48, Muted, map, s);
            return;
        }
        if (ad.CloseAvailable)
        {
            // From here on the work is in window pixels. A width of 96 at scale 0.5 gives radius
            // 24, arms of 10.8 and a 4-pixel stroke; each arm tip lies about 0.64 of the radius
            // from the centre, inside the circle.
            var c = map(close.Center);
            float radius = close.Width * 0.5f * s;
            RL.DrawCircleV(c, radius, new RColor(0, 0, 0, 170));
            RL.DrawCircleLines((int)c.X, (int)c.Y, radius, White);
            float arm = radius * 0.45f, thick = MathF.Max(2f, 8f * s);
            RL.DrawLineEx(c + new Vector2(-arm, -arm), c + new Vector2(arm, arm), thick, White);
            RL.DrawLineEx(c + new Vector2(-arm, arm), c + new Vector2(arm, -arm), thick, White);
        }
        else Text(((int)MathF.Ceiling(ad.CloseIn)).ToString(System.Globalization.CultureInfo.InvariantCulture), close.Center, 56, Muted, map, s);
    }

    private static void DrawDialog(ConsentDialogView d, Func<Vector2, Vector2> map, float s)
    {
        Fill(CanvasRect.Canvas, Dim, map);
        var p = d.Bounds;
        Fill(p, White, map);
        Outline(p, 2f * s, BannerEdge, map);
        Text(d.Title, new Vector2(p.Center.X, p.Top - 90), 72, Ink, map, s);

        // The body wraps inside the panel, between the title and the first button.
        float size = 44, lineHeight = 60, left = p.X + 60, width = p.Width - 120;
        float y = p.Top - 200;
        // Wrapping measures real glyphs, so size and width go in as window pixels, while the
        // position stepped down per line stays in canvas pixels.
        foreach (var line in Wrap(d.Text, size * s, width * s))
        {
            TextLeft(line, new Vector2(left, y), size, Muted, map, s);
            y -= lineHeight;
        }
        for (int i = 0; i < d.Buttons.Count; i++)
        {
            var b = d.Buttons[i];
            // The first button is filled to stand out as the main choice; the others get only an
            // outline and coloured text.
            if (i == 0)
            {
                Fill(b.Bounds, Button, map);
                Text(b.Label, b.Bounds.Center, 54, White, map, s);
            }
            else
            {
                Outline(b.Bounds, 3f * s, Button, map);
                Text(b.Label, b.Bounds.Center, 54, Button, map, s);
            }
        }
    }

    // ---- helpers ----

    private static Rectangle ToWindow(CanvasRect r, Func<Vector2, Vector2> map)
    {
        var topLeft = map(new Vector2(r.X, r.Top));
        var bottomRight = map(new Vector2(r.Right, r.Y));
        return new Rectangle(topLeft.X, topLeft.Y, bottomRight.X - topLeft.X, bottomRight.Y - topLeft.Y);
    }

    private static void Fill(CanvasRect r, RColor c, Func<Vector2, Vector2> map) => RL.DrawRectangleRec(ToWindow(r, map), c);

    /// <summary>
    /// At least one window pixel thick, so edges survive small scales.
    /// </summary>
    private static void Outline(CanvasRect r, float thickness, RColor c, Func<Vector2, Vector2> map) =>
        RL.DrawRectangleLinesEx(ToWindow(r, map), MathF.Max(1f, thickness), c);

    /// <summary>
    /// Measuring and drawing must use the same spacing, or centred text drifts and wrapped lines
    /// miss their width. The built-in font gets a tenth of the size, 3 pixels at 30; other fonts
    /// get none.
    /// </summary>
    private static float Spacing(float px) => _defaultFont ? px / 10f : 0f;

    /// <summary>Text centred on a canvas point; the size is in canvas pixels.</summary>
    private static void Text(string text, Vector2 canvasCenter, float canvasSize, RColor c, Func<Vector2, Vector2> map, float s)
    {
        if (string.IsNullOrEmpty(text)) return;
        float px = canvasSize * s;
        if (px < 1f) return;
        var size = RL.MeasureTextEx(_font, text, px, Spacing(px));
        // The centre is mapped first and half the measured size taken off afterwards, since the
        // measurement is already in window pixels.
        var at = map(canvasCenter) - size / 2f;
        RL.DrawTextEx(_font, text, at, px, Spacing(px), c);
    }

    /// <summary>Text from a canvas point at its left, vertically centred on it.</summary>
    private static void TextLeft(string text, Vector2 canvasLeft, float canvasSize, RColor c, Func<Vector2, Vector2> map, float s)
    {
        float px = canvasSize * s;
        if (px < 1f || string.IsNullOrEmpty(text)) return;
        // Only the vertical shift is needed for left-aligned text, so the font size serves as the
        // line's height and nothing is measured.
        var at = map(canvasLeft) - new Vector2(0, px / 2f);
        RL.DrawTextEx(_font, text, at, px, Spacing(px), c);
    }

    /// <summary>
    /// Greedy wrapping that yields lines as the caller draws them. Runs of spaces collapse to one,
    /// and null or empty text gives no lines.
    /// </summary>
    private static IEnumerable<string> Wrap(string text, float px, float maxWidth)
    {
        if (string.IsNullOrEmpty(text) || px < 1f) yield break;
        string line = "";
        foreach (var word in text.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            string tryLine = line.Length == 0 ? word : line + " " + word;
            // The length check lets a word wider than the limit take a line of its own, unbroken,
            // rather than yielding an empty line before it.
            if (line.Length > 0 && RL.MeasureTextEx(_font, tryLine, px, Spacing(px)).X > maxWidth)
            {
                yield return line;
                line = word;
            }
            else line = tryLine;
        }
        // The loop yields a line only when the next word overflows it, so the last one is still
        // pending here.
        if (line.Length > 0) yield return line;
    }
}
