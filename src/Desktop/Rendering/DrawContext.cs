using Wingrush.Engine;

namespace Wingrush.Desktop.Rendering;

/// <summary>What a drawing layer gets each frame.</summary>
public sealed class DrawContext
{
    public World World { get; internal set; }
    /// <summary>Where the canvas sits in the window (the interface draws in window pixels through it).</summary>
    public CanvasLayout Canvas { get; internal set; }
    /// <summary>The camera the scene was drawn through this frame.</summary>
    public ViewInfo View { get; internal set; }
    public Fonts Fonts { get; internal set; }
    public long Frame { get; internal set; }
    /// <summary>Something opaque covers the whole canvas (a full-screen ad): the scene was not drawn, layers under it need not draw.</summary>
    public bool GameHidden { get; internal set; }
    /// <summary>Canvas pixels along the bottom and top edges that opaque banners cover edge to edge: the scene is not drawn there.</summary>
    public (float Bottom, float Top) Covered { get; internal set; }
}

/// <summary>
/// Draws into the 3D pass after the scene's meshes, in world coordinates as the game has them
/// (the pass's matrices carry the left-handed mirror; see <see cref="SceneRenderer"/>). It starts
/// with depth test and writes on, culling of faces turned away and alpha blending; it may change
/// them freely, the pass sets them back before the next layer.
/// </summary>
public interface IWorldLayer
{
    void DrawWorld(DrawContext context);
}

/// <summary>Draws over the finished scene in window pixels (the interface), before the letterbox bars.</summary>
public interface IScreenLayer
{
    void DrawScreen(DrawContext context);
}
