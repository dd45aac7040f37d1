using System.Numerics;
using System.Runtime.CompilerServices;
using Wingrush.Engine;
using RL = Raylib_cs.Raylib;
using Rlgl = Raylib_cs.Rlgl;
using RColor = Raylib_cs.Color;
using RFont = Raylib_cs.Font;
using RTexture = Raylib_cs.Texture2D;

namespace Wingrush.Desktop;

/// <summary>
/// Draws the interface of a world in the 2D pass after the 3D scene: first the 3D text labels
/// (projected, under every canvas and clear of its panels, see <see cref="LabelPlacement"/>), then every active canvas in sorting order (images with their
/// sprites and fills, texts with their rich-text runs, control tints, slider parts, the caret of the
/// focused input field), then the frame's immediate-mode labels. The canvas is scaled and letterboxed
/// into the window as <see cref="CanvasScaling"/> says (the same mapping the host uses for input).
/// </summary>
public static class UiDrawer
{
    private static RaylibTextMeasure _measure;
    private static readonly UiBatch Batch = new();
    private static readonly List<UIDrawItem> Items = new();
    private static readonly List<TextMesh> Labels = new();
    private static readonly List<Camera> Cameras = new();
    private static readonly Dictionary<Sprite, (RTexture tex, int version)> Textures = new();
    // Each text keeps its layout and each image its triangles until they change; the tables let go
    // of them with the component (a scene unloaded).
    private static readonly ConditionalWeakTable<Text, TextLayoutCache> TextLayouts = new();
    private static readonly ConditionalWeakTable<TextMesh, TextLayoutCache> LabelLayouts = new();
    private static readonly ConditionalWeakTable<Engine.Image, ImageMeshCache> Meshes = new();
    // Immediate-mode labels have no object of their own: the n-th label of a frame keeps the n-th layout.
    private static readonly List<TextLayoutCache> ImmediateLayouts = new();

    /// <summary>
    /// Draws the world's interface. <paramref name="project"/> maps a world point to a window pixel
    /// (top-left origin, y down), or null when it is behind the camera; it must match how the host drew
    /// the scene. Without it the main camera projects in the game's left-handed world (a point on the
    /// camera's right lands right of centre), which is what a host that mirrors X shows.
    /// </summary>
    public static void Draw(World world, int windowWidth, int windowHeight, RFont font, Func<Vector3, Vector2?> project = null)
    {
        if (world == null || windowWidth <= 0 || windowHeight <= 0) return;
        if (font.Texture.Id == 0) font = RL.GetFontDefault(); // as raylib's own text drawing does
        if (_measure == null) _measure = new RaylibTextMeasure(font); else _measure.Use(font);
        var scaling = CanvasScaling.For(windowWidth, windowHeight);
        var canvasToWindow = Matrix3x2.CreateScale(scaling.scale, -scaling.scale)
            * Matrix3x2.CreateTranslation(scaling.offsetX, scaling.offsetY + CanvasScaling.ReferenceHeight * scaling.scale);

        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableBackfaceCulling();
        UseFont(font);
        try
        {
            // Made here if no canvas made it yet, so immediate-mode labels run from the next frame on.
            var es = world.Service<EventSystem>();
            {
                Items.Clear();
                es.CollectDrawItems(Items);
                // Under the canvases, clear of their panels: the items say where those are.
                DrawLabels3D(world, windowWidth, windowHeight, project, canvasToWindow);
                foreach (var item in Items)
                {
                    var m = Matrix3x2.CreateTranslation(item.frame.LocalMin) * item.frame.ToCanvas * canvasToWindow;
                    if (item.graphic is Engine.Image img) DrawImage(img, item, m);
                    else if (item.graphic is Text txt) DrawText(txt, item, m);
                }
                var labels = es.immediateLabels;
                for (int i = 0; i < labels.Count; i++) DrawImmediate(labels[i], i, canvasToWindow);
                Batch.Flush();
                if (world.TryGetService<KeyboardFocus>(out var keys) && keys.TryGetFocusRect(out var focus)) DrawFocusRing(focus, canvasToWindow, scaling.scale);
            }
        }
        finally
        {
            if (!Batch.IsEmpty) Batch.Flush();
            Rlgl.DrawRenderBatchActive();
            Rlgl.EnableBackfaceCulling();
        }
    }

    private static readonly RColor FocusColour = new(255, 196, 40, 255);

    // The keyboard's focus: a bright rounded ring just outside the control.
    private static void DrawFocusRing(Rect canvas, Matrix3x2 canvasToWindow, float scale)
    {
        var a = Vector2.Transform(new Vector2(canvas.x, canvas.y + canvas.height), canvasToWindow);
        var b = Vector2.Transform(new Vector2(canvas.x + canvas.width, canvas.y), canvasToWindow);
        float pad = 10f * scale, thick = MathF.Max(2f, 8f * scale);
        var r = new Raylib_cs.Rectangle(a.X - pad, a.Y - pad, b.X - a.X + 2 * pad, b.Y - a.Y + 2 * pad);
        float roundness = MathF.Min(1f, 40f * scale * 2f / MathF.Max(1f, MathF.Min(r.Width, r.Height)));
        RL.DrawRectangleRoundedLinesEx(r, roundness, 12, thick, FocusColour);
    }

    private static uint _checkedFont;
    private static bool _fontHasWhite;
    // The texel shapes are drawn from.
    private static uint _shapesTexture;
    // raylib draws with its own font where it is given none.
    private static RFont _drawFont;
    private static Vector2 _whiteUv;

    private static void UseFont(RFont font)
    {
        _drawFont = font;
        Raylib_cs.Texture2D tex;
        Raylib_cs.Rectangle white;
        if (ShapesFromFont(font, out white)) tex = font.Texture;
        else { tex = RL.GetShapesTexture(); white = RL.GetShapesTextureRectangle(); }
        _shapesTexture = tex.Id;
        _whiteUv = tex.Width > 0 && tex.Height > 0
            ? new Vector2((white.X + white.Width * 0.5f) / tex.Width, (white.Y + white.Height * 0.5f) / tex.Height)
            : Vector2.Zero;
    }

    /// <summary>
    /// The white corner raylib leaves in a font atlas it makes (3 x 3 texels at the lower right),
    /// checked once per font: a font loaded otherwise (raylib's own, one without the corner) keeps
    /// raylib's shapes texture.
    /// </summary>
    private static bool ShapesFromFont(RFont font, out Raylib_cs.Rectangle white)
    {
        var tex = font.Texture;
        white = new Raylib_cs.Rectangle(tex.Width - 2, tex.Height - 2, 1, 1);
        if (tex.Id == 0 || tex.Width < 3 || tex.Height < 3) return false;
        if (tex.Id == _checkedFont) return _fontHasWhite;
        _checkedFont = tex.Id;
        var image = RL.LoadImageFromTexture(tex);
        _fontHasWhite = true;
        for (int y = tex.Height - 3; y < tex.Height && _fontHasWhite; y++)
            for (int x = tex.Width - 3; x < tex.Width; x++)
            {
                var c = RL.GetImageColor(image, x, y);
                if (c.R != 255 || c.G != 255 || c.B != 255 || c.A != 255) { _fontHasWhite = false; break; }
            }
        RL.UnloadImage(image);
        return _fontHasWhite;
    }

    /// <summary>Frees the sprite textures (call before closing the window).</summary>
    public static void ReleaseTextures()
    {
        foreach (var (tex, _) in Textures.Values) RL.UnloadTexture(tex);
        Textures.Clear();
        Batch.Dispose();
    }

    // ---- images ----

    private static void DrawImage(Engine.Image img, in UIDrawItem item, Matrix3x2 m)
    {
        if (item.color.a <= 0f) return;
        var mesh = Meshes.GetValue(img, static _ => new ImageMeshCache());
        mesh.Update(img, item.frame.Size);
        var tris = mesh.Triangles;
        if (tris.Count == 0) return;
        var size = item.frame.Size;
        if (img.sprite?.kind == SpriteKind.Pixels && TextureOf(img.sprite) is RTexture tex)
        {
            var c = ToRl(item.color);
            for (int i = 0; i < tris.Count; i++)
            {
                var t = tris[i];
                Batch.Triangle(tex.Id, Vector2.Transform(t.a, m), Vector2.Transform(t.b, m), Vector2.Transform(t.c, m),
                    TexCoord(t.a, size), TexCoord(t.b, size), TexCoord(t.c, size), c);
            }
            return;
        }
        var plain = Color.White;
        var rc = ToRl(item.color);
        for (int i = 0; i < tris.Count; i++)
        {
            var t = tris[i];
            if (t.color != plain) { plain = t.color; rc = ToRl(Multiply(item.color, t.color)); }
            Batch.Triangle(_shapesTexture, Vector2.Transform(t.a, m), Vector2.Transform(t.b, m), Vector2.Transform(t.c, m), _whiteUv, _whiteUv, _whiteUv, rc);
        }
    }

    // Bitmap rows run from the top.
    private static Vector2 TexCoord(Vector2 local, Vector2 size) => new(local.X / size.X, 1f - local.Y / size.Y);

    private static unsafe RTexture? TextureOf(Sprite s)
    {
        if (Textures.TryGetValue(s, out var entry) && entry.version == s.version) return entry.tex;
        var bytes = new byte[s.width * s.height * 4];
        for (int i = 0; i < s.pixels.Length; i++)
        {
            var p = s.pixels[i];
            bytes[i * 4] = B(p.r); bytes[i * 4 + 1] = B(p.g); bytes[i * 4 + 2] = B(p.b); bytes[i * 4 + 3] = B(p.a);
        }
        if (Textures.TryGetValue(s, out entry))
        {
            fixed (byte* ptr = bytes) RL.UpdateTexture(entry.tex, ptr);
            Textures[s] = (entry.tex, s.version);
            return entry.tex;
        }
        RTexture tex;
        fixed (byte* ptr = bytes)
        {
            var image = new Raylib_cs.Image { Data = ptr, Width = s.width, Height = s.height, Mipmaps = 1, Format = Raylib_cs.PixelFormat.UncompressedR8G8B8A8 };
            tex = RL.LoadTextureFromImage(image);
        }
        if (tex.Id == 0) { Log.Warning($"Sprite '{s.name}': its bitmap could not be uploaded; drawing a plain rectangle"); return null; }
        RL.SetTextureFilter(tex, Raylib_cs.TextureFilter.Bilinear);
        Textures[s] = (tex, s.version);
        return tex;
    }

    // ---- texts ----

    private static void DrawText(Text txt, in UIDrawItem item, Matrix3x2 m)
    {
        bool caretOn = item.caret && (RL.GetTime() % 1.0) < 0.55;
        if (item.color.a <= 0f && !caretOn) return;
        var cache = TextLayouts.GetValue(txt, static _ => new TextLayoutCache());
        var size = item.frame.Size;
        cache.Update(txt.text, txt.supportRichText, new TextStyle(txt.fontSize, txt.bold, txt.color), size.X, size.Y, txt.alignment,
            txt.horizontalOverflow == HorizontalWrapMode.Wrap, txt.lineSpacing, _measure, _measure.Stamp);
        float fade = txt.color.a > 0f ? item.color.a / txt.color.a : 0f;
        if (txt.shadowColor.a > 0f)
        {
            var shadow = txt.shadowColor.WithAlpha(txt.shadowColor.a * item.color.a);
            var offset = Matrix3x2.CreateTranslation(txt.shadowDistance.X, -txt.shadowDistance.Y) * m;
            DrawPieces(cache, offset, item.color, fade, shadow);
        }
        DrawPieces(cache, m, item.color, fade);
        if (caretOn)
        {
            var layout = cache.Layout;
            float w = MathF.Max(2f, txt.fontSize * 0.08f);
            var x = layout.CaretX + 1f; var top = layout.CaretTop; var h = layout.CaretHeight;
            var c = ToRl(item.color.WithAlpha(MathF.Max(item.color.a, 0.8f)));
            FillQuad(m, new(x, top - h), new(x + w, top - h), new(x + w, top), new(x, top), c);
        }
    }

    /// <summary>
    /// Draws the laid-out pieces through a matrix from layout space (y up) to the window: pieces in the
    /// colour the text was laid out in take <paramref name="baseColor"/>, tagged ones keep theirs, faded.
    /// </summary>
    private static void DrawPieces(TextLayoutCache cache, Matrix3x2 m, Color baseColor, float fade, Color? only = null)
    {
        float pxPerUnit = new Vector2(m.M21, m.M22).Length();
        var axis = Vector2.Normalize(new Vector2(m.M11, m.M12));
        var laidBase = cache.BaseColor;
        var pieces = cache.Layout.Pieces;
        for (int i = 0; i < pieces.Count; i++)
        {
            var p = pieces[i];
            if (p.text.Length == 0 || string.IsNullOrWhiteSpace(p.text)) continue;
            var color = only ?? (p.style.color == laidBase ? baseColor : p.style.color.WithAlpha(p.style.color.a * fade));
            if (color.a <= 0f) continue;
            var rc = ToRl(color);
            float px = p.style.size * pxPerUnit;
            if (px < 1f) continue;
            var pos = Vector2.Transform(new Vector2(p.x, p.top), m);
            Letters(p.text, pos, axis, px, _measure.Spacing(px), rc);
            if (p.style.bold) Letters(p.text, pos + axis * RaylibTextMeasure.BoldOffset(px), axis, px, _measure.Spacing(px), rc);
        }
    }

    /// <summary>
    /// A line of letters from its top-left corner along <paramref name="axis"/> (unit length; y runs
    /// down the window square to it), placed glyph by glyph as raylib's text drawing places them.
    /// </summary>
    private static unsafe void Letters(string text, Vector2 pos, Vector2 axis, float size, float spacing, RColor color)
    {
        var font = _drawFont;
        if (font.Glyphs == null || font.Recs == null) return;
        float scale = size / font.BaseSize, pad = font.GlyphPadding;
        float tw = font.Texture.Width, th = font.Texture.Height;
        var down = new Vector2(-axis.Y, axis.X);
        uint tex = font.Texture.Id;
        float x = 0f;
        foreach (var rune in text.EnumerateRunes())
        {
            int cp = rune.Value;
            int index = _measure.Glyph(cp);
            var g = font.Glyphs[index];
            var rec = font.Recs[index];
            if (cp != ' ' && cp != '\t')
            {
                float dx = x + g.OffsetX * scale - pad * scale, dy = g.OffsetY * scale - pad * scale;
                float dw = (rec.Width + 2f * pad) * scale, dh = (rec.Height + 2f * pad) * scale;
                float u0 = (rec.X - pad) / tw, v0 = (rec.Y - pad) / th;
                float u1 = (rec.X - pad + rec.Width + 2f * pad) / tw, v1 = (rec.Y - pad + rec.Height + 2f * pad) / th;
                var tl = pos + axis * dx + down * dy;
                var tr = pos + axis * (dx + dw) + down * dy;
                var bl = pos + axis * dx + down * (dy + dh);
                var br = pos + axis * (dx + dw) + down * (dy + dh);
                Batch.Quad(tex, tl, bl, br, tr, new(u0, v0), new(u0, v1), new(u1, v1), new(u1, v0), color);
            }
            x += (g.AdvanceX == 0 ? rec.Width * scale : g.AdvanceX * scale) + spacing;
        }
    }

    private static void DrawImmediate(in ImmediateLabel l, int index, Matrix3x2 canvasToWindow)
    {
        if (l.color.a <= 0f || l.text.Length == 0) return;
        while (ImmediateLayouts.Count <= index) ImmediateLayouts.Add(new TextLayoutCache());
        var cache = ImmediateLayouts[index];
        cache.Update(l.text, rich: false, new TextStyle(l.fontSize, l.bold, l.color), l.rect.width, l.rect.height, l.alignment,
            wrap: true, 1f, _measure, _measure.Stamp);
        // The label's rectangle is given from the top-left, y down; layout space is from its lower-left, y up.
        var origin = new Vector2(l.rect.x, CanvasScaling.ReferenceHeight - (l.rect.y + l.rect.height));
        DrawPieces(cache, Matrix3x2.CreateTranslation(origin) * canvasToWindow, l.color, 1f);
    }

    // ---- 3D labels ----

    private static readonly List<LabelPlacement.Candidate> Candidates = new();
    private static readonly List<Rect> Cover = new();
    private static (Vector2 at, float px)[] LabelSpots = new (Vector2, float)[8];
    // Each label's layout, from the placing pass for the drawing one.
    private static TextLayoutCache[] LabelCaches = Array.Empty<TextLayoutCache>();

    private static void DrawLabels3D(World world, int w, int h, Func<Vector3, Vector2?> project, Matrix3x2 canvasToWindow)
    {
        Labels.Clear();
        world.Scenes.FindAll(Labels);
        if (Labels.Count == 0) return;
        var cam = MainCamera(world);
        if (project == null)
        {
            if (cam == null) return;
            project = MainCameraProjection(cam, w, h);
        }
        var up = cam != null ? cam.transform.up : Vector3.UnitY;
        var eye = cam != null ? cam.transform.position : Vector3.Zero;
        // The pixel limits are for a 960-pixel-high window; a bigger window draws the labels bigger.
        float windowScale = h / 960f;
        Candidates.Clear();
        if (LabelSpots.Length < Labels.Count) LabelSpots = new (Vector2, float)[Labels.Count * 2];
        if (LabelCaches.Length < Labels.Count) Array.Resize(ref LabelCaches, Labels.Count * 2);
        for (int k = 0; k < Labels.Count; k++)
        {
            var tm = Labels[k];
            if (tm.text.Length == 0 || tm.color.a <= 0f) continue;
            var pos = tm.transform.position;
            if (project(pos) is not Vector2 a) continue;
            float lo = tm.minPixelSize * windowScale, hi = MathF.Max(lo, tm.maxPixelSize * windowScale);
            float px = project(pos + up * tm.characterSize) is Vector2 b ? Vector2.Distance(a, b) : lo;
            float fade = LabelPlacement.FadeFor(px, lo);
            if (fade <= 0f) continue;
            px = Math.Clamp(px, lo, hi);
            // A rectangle of no size at the point: the anchor says which side of the text touches it.
            // The size follows the distance, so this lays out again as the label nears (its words and
            // pieces are kept: no new strings); the drawing pass below uses the same layout.
            var laid = LabelLayouts.GetValue(tm, static _ => new TextLayoutCache());
            laid.Update(tm.text, rich: true, new TextStyle(px, tm.bold, tm.color), 0f, 0f, tm.anchor, wrap: false, 1f, _measure, _measure.Stamp);
            float o = tm.outlineColor.a > 0f ? MathF.Max(1f, px / 16f) : 0f;
            LabelSpots[k] = (a, px);
            LabelCaches[k] = laid;
            Candidates.Add(new LabelPlacement.Candidate { Box = LaidOutBox(laid.Layout.Pieces, a, o), Depth = Vector3.Distance(eye, pos), Alpha = fade, Index = k });
        }
        if (Candidates.Count == 0) return;
        Cover.Clear();
        foreach (var item in Items)
            if (item.graphic is Engine.Image && item.color.a >= LabelPlacement.CoverAlpha)
                Cover.Add(WindowBox(item, canvasToWindow));
        LabelPlacement.Place(Candidates, Cover);
        // Farthest first, so where a fading one still touches a nearer one the nearer is on top.
        for (int i = Candidates.Count - 1; i >= 0; i--)
        {
            var c = Candidates[i];
            if (c.Alpha <= 0f) continue;
            var tm = Labels[c.Index];
            var (a, px) = LabelSpots[c.Index];
            var cache = LabelCaches[c.Index];
            var m = Matrix3x2.CreateScale(1f, -1f) * Matrix3x2.CreateTranslation(a);
            if (tm.outlineColor.a > 0f)
            {
                float o = MathF.Max(1f, px / 16f);
                var rim = tm.outlineColor.WithAlpha(tm.outlineColor.a * c.Alpha);
                foreach (var d in OutlineOffsets)
                    DrawPieces(cache, m * Matrix3x2.CreateTranslation(d * o), tm.color, c.Alpha, rim);
            }
            // Every piece takes the fade: the label's own in its colour, a tagged one in the tag's.
            DrawPieces(cache, m, tm.color.WithAlpha(tm.color.a * c.Alpha), c.Alpha);
        }
    }

    // Camera.main's rule (the active camera of the greatest depth, the first of equals) over the
    // cameras alone rather than every component of the world.
    private static Camera MainCamera(World world)
    {
        Cameras.Clear();
        world.Scenes.FindAll(Cameras);
        Camera best = null;
        foreach (var c in Cameras) if (best == null || c.depth > best.depth) best = c;
        return best;
    }

    // Apart from the drawing so the closure is made only when it is used (a captured parameter
    // makes it on entry to the method that holds the lambda).
    private static Func<Vector3, Vector2?> MainCameraProjection(Camera cam, int w, int h) =>
        p => CameraProjection.WorldToWindow(cam, w, h, p) is Vector3 v ? new Vector2(v.X, v.Y) : null;

    // The laid-out label's box in the window, drawn at <paramref name="at"/> (layout y up, window y down), grown by its outline.
    private static Rect LaidOutBox(List<TextPiece> pieces, Vector2 at, float outline)
    {
        float xMin = float.MaxValue, xMax = float.MinValue, top = float.MinValue, bottom = float.MaxValue;
        for (int i = 0; i < pieces.Count; i++)
        {
            var p = pieces[i];
            if (p.text.Length == 0) continue;
            xMin = MathF.Min(xMin, p.x);
            xMax = MathF.Max(xMax, p.x + p.width);
            top = MathF.Max(top, p.top);
            bottom = MathF.Min(bottom, p.top - p.style.size);
        }
        if (xMin > xMax) return new Rect(at.X, at.Y, 0f, 0f);
        return Rect.MinMax(at.X + xMin - outline, at.Y - top - outline, at.X + xMax + outline, at.Y - bottom + outline);
    }

    private static Rect WindowBox(in UIDrawItem item, Matrix3x2 canvasToWindow)
    {
        var m = Matrix3x2.CreateTranslation(item.frame.LocalMin) * item.frame.ToCanvas * canvasToWindow;
        var size = item.frame.Size;
        var p0 = Vector2.Transform(Vector2.Zero, m);
        var p1 = Vector2.Transform(new Vector2(size.X, 0f), m);
        var p2 = Vector2.Transform(new Vector2(0f, size.Y), m);
        var p3 = Vector2.Transform(size, m);
        return Rect.MinMax(MathF.Min(MathF.Min(p0.X, p1.X), MathF.Min(p2.X, p3.X)), MathF.Min(MathF.Min(p0.Y, p1.Y), MathF.Min(p2.Y, p3.Y)),
            MathF.Max(MathF.Max(p0.X, p1.X), MathF.Max(p2.X, p3.X)), MathF.Max(MathF.Max(p0.Y, p1.Y), MathF.Max(p2.Y, p3.Y)));
    }

    private static readonly Vector2[] OutlineOffsets =
    {
        new(-1, 0), new(1, 0), new(0, -1), new(0, 1), new(-0.7f, -0.7f), new(0.7f, -0.7f), new(-0.7f, 0.7f), new(0.7f, 0.7f),
    };

    // ---- helpers ----

    private static void FillQuad(Matrix3x2 m, Vector2 a, Vector2 b, Vector2 c, Vector2 d, RColor color)
    {
        var wa = Vector2.Transform(a, m); var wb = Vector2.Transform(b, m);
        var wc = Vector2.Transform(c, m); var wd = Vector2.Transform(d, m);
        Batch.Triangle(_shapesTexture, wa, wb, wc, _whiteUv, _whiteUv, _whiteUv, color);
        Batch.Triangle(_shapesTexture, wa, wc, wd, _whiteUv, _whiteUv, _whiteUv, color);
    }

    private static Color Multiply(Color x, Color y) => new(x.r * y.r, x.g * y.g, x.b * y.b, x.a * y.a);

    private static byte B(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);

    private static RColor ToRl(Color c) => new(B(c.r), B(c.g), B(c.b), B(c.a));
}
