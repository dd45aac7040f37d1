using System.Numerics;
using Raylib_cs;
using Wingrush.Desktop.Rendering;

namespace Wingrush.Desktop.Tests.Fixtures;

/// <summary>Draws with raylib's own 3D shapes in world coordinates, as the effects do: red right, blue left, green above.</summary>
public sealed class CubesLayer : IWorldLayer
{
    public void DrawWorld(DrawContext context)
    {
        Raylib.DrawCube(new Vector3(3f, 0f, 0f), 2f, 2f, 2f, new Color(255, 0, 0, 255));
        Raylib.DrawCube(new Vector3(-3f, 0f, 0f), 2f, 2f, 2f, new Color(0, 0, 255, 255));
        Raylib.DrawSphere(new Vector3(0f, 4f, 0f), 1f, new Color(0, 255, 0, 255));
        // A layer may change state; the next drawing must not inherit it.
        Rlgl.DisableDepthMask();
        Raylib.BeginBlendMode(BlendMode.Additive);
    }
}
