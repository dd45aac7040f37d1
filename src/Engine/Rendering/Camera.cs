using System.Numerics;

namespace Wingrush.Engine;

/// <summary>A perspective camera; the host renders through the active camera with the highest depth.</summary>
public sealed class Camera : Component
{
    public float fieldOfView = 60f;
    public float nearClipPlane = 0.3f;
    public float farClipPlane = 1000f;
    /// <summary>Normalised viewport: x, y, width, height in [0, 1], origin bottom-left.</summary>
    public Vector4 rect = new(0, 0, 1, 1);
    public float depth;
    public Color backgroundColor = Color.Hex(0x87B8E8);
    public bool clearToSky = true;

    public static Camera main
    {
        get
        {
            var world = World.Current;
            if (world == null) return null;
            Camera best = null;
            var all = world.Lifecycle.All;
            for (int i = 0; i < all.Count; i++)
                if (all[i] is Camera c && c.isActiveAndEnabled && (best == null || c.depth > best.depth)) best = c;
            return best;
        }
    }
}

/// <summary>Scene-wide look: fog, light, sky, post effects.</summary>
public sealed class RenderSettings
{
    public bool fog;
    public Color fogColor = Color.Hex(0xC8D8F0);
    public float fogStartDistance = 60f;
    public float fogEndDistance = 300f;
    public Color ambientLight = new(0.45f, 0.45f, 0.5f);
    public Vector3 sunDirection = Vector3.Normalize(new Vector3(0.4f, -1f, 0.6f));
    public Color sunColor = new(1f, 0.97f, 0.9f);
    public Color skyTop = Color.Hex(0x4F8FD8);
    public Color skyHorizon = Color.Hex(0xCFE3F5);
    public Color groundColor = Color.Hex(0x5E8C3A);
}

/// <summary>Motion-blur image effect; the host applies it while it is enabled on the main camera's object.</summary>
public sealed class MotionBlur : Component
{
    public float blurAmount = 0.45f;
    /// <summary>What the speed effect keeps clear of (the player's car), or null; with its radius in world units.</summary>
    public Transform keepClear;
    public float keepClearRadius = 2.6f;
}
