using System.Numerics;
using Raylib_cs;

namespace Wingrush.Desktop.Rendering;

/// <summary>
/// Motion blur as the game's camera effect does it: each output frame is the new picture blended
/// with the previous output, the previous one weighted by the blur amount. The scene is drawn into
/// one texture and accumulated into a second, which is what reaches the window.
/// </summary>
internal sealed class MotionBlurPass : IDisposable
{
    private RenderTexture2D _scene, _accumulated;
    private int _width, _height;
    private bool _hasHistory;

    public bool Active { get; private set; }

    /// <summary>Starts drawing the scene into the effect's texture, sized to the canvas area.</summary>
    public void BeginScene(int width, int height)
    {
        if (width != _width || height != _height || _scene.Id == 0)
        {
            ReleaseTargets();
            _scene = Raylib.LoadRenderTexture(width, height);
            _accumulated = Raylib.LoadRenderTexture(width, height);
            _width = width; _height = height;
            _hasHistory = false;
        }
        Active = true;
        Raylib.BeginTextureMode(_scene);
    }

    /// <summary>Blends the new scene into the history and draws the result at the canvas position.</summary>
    public void EndScene(float blurAmount, Vector2 windowPosition)
    {
        Raylib.EndTextureMode();
        float keep = _hasHistory ? Math.Clamp(blurAmount, 0f, 0.95f) : 0f;
        // Premultiplied blending with a tint of (1 - keep) on every channel gives
        // new * (1 - keep) + old * keep in colour and keeps alpha at 1.
        byte k = (byte)MathF.Round((1f - keep) * 255f);
        var source = new Rectangle(0, 0, _width, -_height); // render textures are stored bottom-up
        Raylib.BeginTextureMode(_accumulated);
        Raylib.BeginBlendMode(BlendMode.AlphaPremultiply);
        Raylib.DrawTextureRec(_scene.Texture, source, Vector2.Zero, new Color(k, k, k, k));
        Raylib.EndBlendMode();
        Raylib.EndTextureMode();
        _hasHistory = true;
        Raylib.DrawTextureRec(_accumulated.Texture, source, windowPosition, Color.White);
        Active = false;
    }

    /// <summary>The effect was off for a frame: the next time it starts from a clean history.</summary>
    public void Reset() => _hasHistory = false;

    private void ReleaseTargets()
    {
        if (_scene.Id != 0) Raylib.UnloadRenderTexture(_scene);
        if (_accumulated.Id != 0) Raylib.UnloadRenderTexture(_accumulated);
        _scene = _accumulated = default;
        _width = _height = 0;
    }

    public void Dispose() => ReleaseTargets();
}
