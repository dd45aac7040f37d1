using System.Numerics;

namespace Wingrush.Engine;

/// <summary>
/// Where a world point appears in the window for a camera, in the game's left-handed world (X right,
/// Y up, Z forward: a point to the camera's right appears right of centre). A host that mirrors X to
/// draw with a right-handed library shows points exactly here. Window pixels: origin top-left, y down;
/// the camera draws into its viewport rectangle (normalised, origin bottom-left).
/// </summary>
public static class CameraProjection
{
    /// <summary>The window pixel (x, y) and the depth in front of the camera (z); null behind the near plane.</summary>
    public static Vector3? WorldToWindow(Vector3 position, Quaternion rotation, float fieldOfView, float nearClip,
        Vector4 viewport, int windowWidth, int windowHeight, Vector3 world)
    {
        var rel = Vector3.Transform(world - position, Quaternion.Inverse(rotation));
        if (!(rel.Z > MathF.Max(nearClip, 1e-4f))) return null;
        float vx = viewport.X * windowWidth, vw = viewport.Z * windowWidth;
        float vh = viewport.W * windowHeight;
        float vyTop = windowHeight - (viewport.Y + viewport.W) * windowHeight;
        if (vw <= 0 || vh <= 0) return null;
        float f = 1f / MathF.Tan(Math.Clamp(fieldOfView, 1f, 179f) * MathX.Deg2Rad * 0.5f);
        float aspect = vw / vh;
        float ndcX = rel.X / rel.Z * f / aspect;
        float ndcY = rel.Y / rel.Z * f;
        return new Vector3(vx + (ndcX + 1f) * 0.5f * vw, vyTop + (1f - ndcY) * 0.5f * vh, rel.Z);
    }

    public static Vector3? WorldToWindow(Camera cam, int windowWidth, int windowHeight, Vector3 world) =>
        cam == null ? null : WorldToWindow(cam.transform.position, cam.transform.rotation, cam.fieldOfView, cam.nearClipPlane,
            cam.rect, windowWidth, windowHeight, world);
}
