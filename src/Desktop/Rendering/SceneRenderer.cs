// Coordinates. The game world is left-handed (X right, Y up, Z forward); OpenGL is right-handed.
// The 3D pass does not convert anything: its view matrix (ViewInfo.View) maps the camera's right
// axis to screen right, which in a right-handed API is a mirror of X built into the view. So
// every 3D draw inside the pass -- meshes here, raylib's DrawLine3D/DrawCube/DrawSphere from the
// effects layers -- passes world coordinates exactly as the game has them, and +X on the camera's
// right appears on the right of the screen. The mirror also flips winding: triangles facing the
// camera (clockwise seen from the front, the game's convention) are clockwise on screen, so the
// pass culls OpenGL's "front" (counter-clockwise) faces; raylib's own shapes, counter-clockwise
// in its right-handed space, come out clockwise too and survive the same culling.

using System.Numerics;
using Raylib_cs;
using Wingrush.Engine;
using Color = Wingrush.Engine.Color;
using Material = Wingrush.Engine.Material;

namespace Wingrush.Desktop.Rendering;

/// <summary>
/// Draws the world through the main camera into the canvas area: sky, opaque meshes, transparent
/// meshes back to front, the world layers, and the camera's motion blur when it is on.
/// </summary>
public sealed class SceneRenderer : IDisposable
{
    private const int CullFront = 0, CullBack = 1;             // rlgl's RL_CULL_FACE_FRONT / _BACK
    private const int GlSrcAlpha = 0x0302, GlOneMinusSrcAlpha = 0x0303, GlOne = 1, GlFuncAdd = 0x8006;

    private readonly List<IWorldLayer> _worldLayers;

    private readonly SceneShader _shader;
    private readonly MeshCache _meshes = new();
    private readonly MotionBlurPass _blur = new();
    private readonly List<MeshRenderer> _renderers = new();
    private readonly List<Transparent> _transparent = new();
    private readonly Material _fallbackMaterial = new();
    private Scene _scene;
    private bool _sweepAfterSceneChange;
    private Scene _warnedNoCamera;

    /// <summary>The view of the last frame drawn (for the interface's 3D labels).</summary>
    public ViewInfo LastView { get; private set; }
    public int DrawnMeshes { get; private set; }
    public int DrawnTriangles { get; private set; }
    public int CulledMeshes { get; private set; }
    public int MeshUploads => _meshes.Uploads;
    public int CachedMeshes => _meshes.Count;

    /// <summary>The view used when a scene has no camera: from behind and above the origin, looking along +Z.</summary>
    public static readonly Vector3 DefaultCameraPosition = new(0f, 3f, -10f);
    public static readonly Quaternion DefaultCameraRotation = MathX.Euler(10f, 0f, 0f);

    /// <param name="worldLayers">Drawn in the 3D pass after the meshes, in order; one that throws is logged and dropped.</param>
    public SceneRenderer(List<IWorldLayer> worldLayers)
    {
        _worldLayers = worldLayers;
        _shader = new SceneShader();
        if (!_shader.Compiled) Log.Error("The scene shader did not compile; meshes are drawn unlit and without fog");
    }

    private readonly struct Transparent
    {
        public readonly MeshRenderer Renderer;
        public readonly MeshCache.Entry Mesh;
        public readonly Matrix4x4 World;
        public readonly float DistanceSq;
        public Transparent(MeshRenderer r, MeshCache.Entry m, Matrix4x4 w, float d) { Renderer = r; Mesh = m; World = w; DistanceSq = d; }
    }

    private sealed class FarthestFirst : IComparer<Transparent>
    {
        public static readonly FarthestFirst Instance = new();
        public int Compare(Transparent a, Transparent b) => b.DistanceSq.CompareTo(a.DistanceSq);
    }

    /// <summary>Draws the frame's scene into the canvas area of the window (between BeginDrawing and EndDrawing).</summary>
    public void Render(World world, in CanvasLayout window, DrawContext context)
    {
        if (!ReferenceEquals(world.Scenes.ActiveScene, _scene))
        {
            _scene = world.Scenes.ActiveScene;
            _sweepAfterSceneChange = true;
        }

        var camera = Camera.main;
        ViewInfo view;
        if (camera != null)
        {
            var t = camera.transform;
            view = new ViewInfo(t.position, t.rotation, camera.fieldOfView, camera.nearClipPlane, camera.farClipPlane, camera.rect);
        }
        else
        {
            if (!ReferenceEquals(_warnedNoCamera, _scene))
            {
                _warnedNoCamera = _scene;
                Log.Info($"No camera in scene '{_scene?.name}': drawing the sky through a default view");
            }
            view = new ViewInfo(DefaultCameraPosition, DefaultCameraRotation, 60f, 0.3f, 1000f, new Vector4(0, 0, 1, 1));
        }
        LastView = view;
        context.View = view;

        var blur = camera?.GetComponent<MotionBlur>();
        if (blur != null && blur.isActiveAndEnabled)
        {
            _blur.BeginScene(window.Width, window.Height);
            Raylib.ClearBackground(Raylib_cs.Color.Black);
            DrawScene(world, view, window.AtOrigin(), camera, context);
            _blur.EndScene(blur.blurAmount, new Vector2(window.X, window.Y));
        }
        else
        {
            _blur.Reset();
            DrawScene(world, view, window, camera, context);
        }

        long frame = context.Frame;
        if (_sweepAfterSceneChange) { _meshes.Sweep(frame, 0); _sweepAfterSceneChange = false; }
        else if (frame % 120 == 0) _meshes.Sweep(frame, _meshes.KeepFrames);
    }

    private void DrawScene(World world, in ViewInfo view, in CanvasLayout target, Camera camera, DrawContext context)
    {
        var vp = target.Viewport(view.Rect);
        if (vp.IsEmpty) return;
        var settings = world.Render;
        DrawBackground(vp, view, settings, camera);

        Begin3D(view, vp, target);
        DrawMeshes(world, view, settings, context.Frame);
        for (int i = 0; i < _worldLayers.Count; i++)
        {
            try { _worldLayers[i].DrawWorld(context); }
            catch (Exception e) { Log.Error($"World layer {_worldLayers[i].GetType().Name} failed: {e.Message}"); _worldLayers.RemoveAt(i--); }
            Use3DState(); // whatever the layer changed, the next one starts from the pass's state
        }
        End3D(target);
    }

    private static void DrawBackground(PixelRect vp, in ViewInfo view, RenderSettings s, Camera camera)
    {
        if (camera != null && !camera.clearToSky)
        {
            Raylib.DrawRectangle(vp.X, vp.Y, vp.Width, vp.Height, SceneShader.ToRaylib(camera.backgroundColor.WithAlpha(1f)));
            return;
        }
        // Sky from its top colour at the top of the view to the horizon colour at the horizon line.
        float horizon = view.HorizonFromTop() * vp.Height;
        var top = SceneShader.ToRaylib(s.skyTop.WithAlpha(1f));
        var below = SceneShader.ToRaylib(s.skyHorizon.WithAlpha(1f));
        if (horizon <= 0f)
        {
            Raylib.DrawRectangle(vp.X, vp.Y, vp.Width, vp.Height, below);
            return;
        }
        int gradientHeight = (int)MathF.Ceiling(MathF.Min(horizon, vp.Height));
        var bottom = SceneShader.ToRaylib(Color.Lerp(s.skyTop, s.skyHorizon, gradientHeight / horizon).WithAlpha(1f));
        Raylib.DrawRectangleGradientV(vp.X, vp.Y, vp.Width, gradientHeight, top, bottom);
        if (gradientHeight < vp.Height) Raylib.DrawRectangle(vp.X, vp.Y + gradientHeight, vp.Width, vp.Height - gradientHeight, below);
    }

    private static unsafe void Begin3D(in ViewInfo view, PixelRect vp, in CanvasLayout target)
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.Viewport(vp.X, target.WindowHeight - (vp.Y + vp.Height), vp.Width, vp.Height);
        var projection = view.Projection;
        var viewMatrix = view.View;
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.PushMatrix();
        Rlgl.LoadIdentity();
        Rlgl.MultMatrixf((float*)&projection);
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
        Rlgl.MultMatrixf((float*)&viewMatrix);
        Use3DState();
    }

    private static void Use3DState()
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthTest();
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
        Rlgl.SetCullFace(CullFront);
        // Alpha blending that keeps the target's alpha at 1, so the motion blur can reuse the picture.
        Rlgl.SetBlendFactorsSeparate(GlSrcAlpha, GlOneMinusSrcAlpha, GlOne, GlOneMinusSrcAlpha, GlFuncAdd, GlFuncAdd);
        Raylib.BeginBlendMode(BlendMode.CustomSeparate);
    }

    private static void End3D(in CanvasLayout target)
    {
        Raylib.EndBlendMode();
        Rlgl.SetCullFace(CullBack);
        Raylib.EndMode3D();
        Rlgl.Viewport(0, 0, target.WindowWidth, target.WindowHeight);
    }

    private void DrawMeshes(World world, in ViewInfo view, RenderSettings settings, long frame)
    {
        _renderers.Clear();
        world.Scenes.FindAll(_renderers);
        _shader.BeginFrame(settings, view.Position);
        bool fog = settings.fog;
        int drawn = 0, triangles = 0, culled = 0;

        for (int i = 0; i < _renderers.Count; i++)
        {
            var r = _renderers[i];
            if (!r.visible || r.mesh == null) continue;
            var entry = _meshes.Get(r.mesh, frame);
            if (entry == null) continue;
            var m = r.transform.localToWorldMatrix;
            var centre = Vector3.Transform(entry.Centre, m);
            if (!view.SphereVisible(centre, entry.Radius * MaxScale(m))) { culled++; continue; }
            var material = r.material ?? _fallbackMaterial;
            if (material.transparent)
            {
                _transparent.Add(new Transparent(r, entry, m, Vector3.DistanceSquared(centre, view.Position)));
                continue;
            }
            _shader.SetSurface(material, fog);
            Raylib.DrawMesh(entry.Gpu, _shader.Material, Matrix4x4.Transpose(m));
            drawn++; triangles += entry.Triangles;
        }

        if (_transparent.Count > 0)
        {
            _transparent.Sort(FarthestFirst.Instance);
            Rlgl.DisableDepthMask();
            for (int i = 0; i < _transparent.Count; i++)
            {
                var t = _transparent[i];
                _shader.SetSurface(t.Renderer.material, fog);
                Raylib.DrawMesh(t.Mesh.Gpu, _shader.Material, Matrix4x4.Transpose(t.World));
                drawn++; triangles += t.Mesh.Triangles;
            }
            Rlgl.EnableDepthMask();
            _transparent.Clear();
        }
        DrawnMeshes = drawn; DrawnTriangles = triangles; CulledMeshes = culled;
    }

    private static float MaxScale(in Matrix4x4 m)
    {
        float x = m.M11 * m.M11 + m.M12 * m.M12 + m.M13 * m.M13;
        float y = m.M21 * m.M21 + m.M22 * m.M22 + m.M23 * m.M23;
        float z = m.M31 * m.M31 + m.M32 * m.M32 + m.M33 * m.M33;
        return MathF.Sqrt(MathF.Max(x, MathF.Max(y, z)));
    }

    public void Dispose()
    {
        _meshes.Dispose();
        _blur.Dispose();
        _shader.Dispose();
    }
}
