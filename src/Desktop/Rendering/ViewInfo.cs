using System.Numerics;
using Wingrush.Engine;

namespace Wingrush.Desktop.Rendering;

/// <summary>
/// One camera's view of the left-handed world, as OpenGL matrices. Matrices are System.Numerics
/// row-vector matrices (clip = world * View * Projection); their memory layout is exactly the
/// column-major float[16] that OpenGL and rlgl's MultMatrixf take.
/// <para>
/// The view matrix maps the camera's right axis to screen right, its up axis to screen up and its
/// forward axis into the screen. Because the world is left-handed and OpenGL right-handed, that map
/// is a mirror (determinant -1): world +X on the camera's right lands on the right of the screen,
/// and triangles that face the camera (clockwise seen from the front in the world) stay clockwise on
/// screen. OpenGL calls counter-clockwise "front", so the renderer culls GL front faces.
/// </para>
/// </summary>
public readonly struct ViewInfo
{
    public readonly Matrix4x4 View;
    public readonly Matrix4x4 Projection;
    public readonly Matrix4x4 ViewProjection;
    public readonly Vector3 Position, Right, Up, Forward;
    public readonly float FieldOfView, Near, Far, Aspect;
    /// <summary>The camera's viewport on the canvas, normalised, origin bottom-left.</summary>
    public readonly Vector4 Rect;
    private readonly Vector4 _left, _right, _bottom, _top, _near, _far;

    /// <summary>Camera-facing triangles are clockwise on screen (OpenGL's back-face winding).</summary>
    public const bool FrontFacesClockwiseOnScreen = true;

    public ViewInfo(Vector3 position, Quaternion rotation, float fieldOfView, float near, float far, Vector4 rect)
    {
        rotation = rotation.LengthSquared() < 1e-12f ? Quaternion.Identity : Quaternion.Normalize(rotation);
        Position = position;
        Right = Vector3.Transform(Vector3.UnitX, rotation);
        Up = Vector3.Transform(Vector3.UnitY, rotation);
        Forward = Vector3.Transform(Vector3.UnitZ, rotation);
        FieldOfView = Math.Clamp(fieldOfView, 1f, 179f);
        Near = near > 1e-4f ? near : 0.01f;
        Far = far > Near ? far : Near + 1f;
        Rect = rect;
        float rw = MathF.Max(rect.Z, 1e-4f) * InputState.CanvasWidth, rh = MathF.Max(rect.W, 1e-4f) * InputState.CanvasHeight;
        Aspect = rw / rh;

        var r = Right; var u = Up; var f = Forward; var p = position;
        View = new Matrix4x4(
            r.X, u.X, -f.X, 0f,
            r.Y, u.Y, -f.Y, 0f,
            r.Z, u.Z, -f.Z, 0f,
            -Vector3.Dot(p, r), -Vector3.Dot(p, u), Vector3.Dot(p, f), 1f);

        float fy = 1f / MathF.Tan(FieldOfView * MathX.Deg2Rad * 0.5f);
        float n = Near, fa = Far;
        Projection = new Matrix4x4(
            fy / Aspect, 0f, 0f, 0f,
            0f, fy, 0f, 0f,
            0f, 0f, (fa + n) / (n - fa), -1f,
            0f, 0f, 2f * fa * n / (n - fa), 0f);

        ViewProjection = View * Projection;
        var m = ViewProjection;
        var c0 = new Vector4(m.M11, m.M21, m.M31, m.M41);
        var c1 = new Vector4(m.M12, m.M22, m.M32, m.M42);
        var c2 = new Vector4(m.M13, m.M23, m.M33, m.M43);
        var c3 = new Vector4(m.M14, m.M24, m.M34, m.M44);
        _left = Plane(c3 + c0); _right = Plane(c3 - c0);
        _bottom = Plane(c3 + c1); _top = Plane(c3 - c1);
        _near = Plane(c3 + c2); _far = Plane(c3 - c2);
    }

    private static Vector4 Plane(Vector4 p)
    {
        float len = new Vector3(p.X, p.Y, p.Z).Length();
        return len > 1e-12f ? p / len : p;
    }

    /// <summary>Normalised device coordinates (x right, y up, z depth in [-1, 1]); false behind the camera.</summary>
    public bool WorldToNdc(Vector3 world, out Vector3 ndc)
    {
        var clip = Vector4.Transform(new Vector4(world, 1f), ViewProjection);
        if (clip.W <= 1e-6f) { ndc = default; return false; }
        ndc = new Vector3(clip.X, clip.Y, clip.Z) / clip.W;
        return true;
    }

    /// <summary>Where a world point shows on the canvas, in canvas pixels (origin bottom-left).</summary>
    public bool WorldToCanvas(Vector3 world, out Vector2 canvas)
    {
        if (!WorldToNdc(world, out var ndc)) { canvas = default; return false; }
        canvas = new Vector2(
            (Rect.X + (ndc.X + 1f) * 0.5f * Rect.Z) * InputState.CanvasWidth,
            (Rect.Y + (ndc.Y + 1f) * 0.5f * Rect.W) * InputState.CanvasHeight);
        return true;
    }

    /// <summary>False when a bounding sphere lies wholly outside the view volume.</summary>
    public bool SphereVisible(Vector3 centre, float radius)
    {
        var c = new Vector4(centre, 1f);
        return Vector4.Dot(_left, c) >= -radius && Vector4.Dot(_right, c) >= -radius
            && Vector4.Dot(_bottom, c) >= -radius && Vector4.Dot(_top, c) >= -radius
            && Vector4.Dot(_near, c) >= -radius && Vector4.Dot(_far, c) >= -radius;
    }

    /// <summary>
    /// The horizon's height in the viewport as a fraction from its top (0 top, 1 bottom; outside
    /// [0, 1] when the horizon is off screen).
    /// </summary>
    public float HorizonFromTop()
    {
        var flat = new Vector3(Forward.X, 0f, Forward.Z);
        if (flat.LengthSquared() < 1e-8f) return Forward.Y > 0f ? 2f : -1f;
        flat = Vector3.Normalize(flat);
        float ahead = Vector3.Dot(flat, Forward);
        if (ahead < 1e-4f) return Forward.Y > 0f ? 2f : -1f;
        float fy = 1f / MathF.Tan(FieldOfView * MathX.Deg2Rad * 0.5f);
        float ndcY = fy * Vector3.Dot(flat, Up) / ahead;
        return (1f - ndcY) * 0.5f;
    }
}
