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
using System.Runtime.InteropServices;
using Raylib_cs;
using Wingrush.Engine;
using Color = Wingrush.Engine.Color;
using Material = Wingrush.Engine.Material;

namespace Wingrush.Desktop.Rendering;

/// <summary>
/// Draws the world through the main camera into the canvas area: sky, opaque meshes (those that
/// share a mesh and a look in one instanced draw), transparent meshes back to front, the world
/// layers, and the camera's speed lines while its speed effect is on. Objects outside the view are skipped.
/// </summary>
public sealed class SceneRenderer : IDisposable
{
    private const int CullFront = 0, CullBack = 1;             // rlgl's RL_CULL_FACE_FRONT / _BACK
    private const int GlSrcAlpha = 0x0302, GlOneMinusSrcAlpha = 0x0303, GlOne = 1, GlFuncAdd = 0x8006;

    private readonly List<IWorldLayer> _worldLayers;

    private readonly SceneShader _shader, _instancedShader;
    private readonly MeshCache _meshes = new();
    private readonly List<Opaque> _opaque = new();
    private Matrix4x4[] _instances = new Matrix4x4[64];
    private readonly SpeedLines _speedLines = new();
    private FrameDump _dump; // only in the frame a dump was asked for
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
        _shader = new SceneShader(instanced: false);
        _instancedShader = new SceneShader(instanced: true);
        if (!_shader.Compiled) Log.Error("The scene shader did not compile; meshes are drawn unlit and without fog");
        if (!_instancedShader.Compiled) Log.Error("The instanced scene shader did not compile; every object is drawn on its own");
    }

    // Opaque objects with the same mesh and the same look are drawn in one instanced call: on a
    // software renderer each draw call costs more than the triangles of a small mesh.
    private readonly struct Opaque
    {
        public readonly MeshCache.Entry Mesh;
        public readonly SceneShader.Surface Surface;
        public readonly Matrix4x4 Transform; // raylib's (column-vector) convention
        public Opaque(MeshCache.Entry mesh, SceneShader.Surface surface, in Matrix4x4 worldRowVector)
        {
            Mesh = mesh; Surface = surface; Transform = Matrix4x4.Transpose(worldRowVector);
        }
        public bool SameBatch(in Opaque o) => ReferenceEquals(Mesh, o.Mesh) && Surface == o.Surface;
    }

    // Cached delegates: sorting a span with them allocates nothing (List.Sort with a comparer makes a delegate each time).
    private static readonly Comparison<Opaque> ByMeshAndSurface = CompareOpaque;
    private static readonly Comparison<Transparent> FarthestFirst = (a, b) => b.DistanceSq.CompareTo(a.DistanceSq);

    private static int CompareOpaque(Opaque a, Opaque b)
    {
        int c = a.Mesh.Id.CompareTo(b.Mesh.Id);
        if (c != 0) return c;
        var x = a.Surface; var y = b.Surface;
        if ((c = x.Color.r.CompareTo(y.Color.r)) != 0) return c;
        if ((c = x.Color.g.CompareTo(y.Color.g)) != 0) return c;
        if ((c = x.Color.b.CompareTo(y.Color.b)) != 0) return c;
        if ((c = x.Color.a.CompareTo(y.Color.a)) != 0) return c;
        if ((c = x.Unlit.CompareTo(y.Unlit)) != 0) return c;
        return x.IgnoreFog.CompareTo(y.IgnoreFog);
    }

    private readonly struct Transparent
    {
        public readonly MeshRenderer Renderer;
        public readonly MeshCache.Entry Mesh;
        public readonly Matrix4x4 World;
        public readonly float DistanceSq;
        public Transparent(MeshRenderer r, MeshCache.Entry m, Matrix4x4 w, float d) { Renderer = r; Mesh = m; World = w; DistanceSq = d; }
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
        _dump = FrameDump.For(context.Frame, view, world.Render);

        // Rows under an edge-to-edge banner are never seen: the software renderer need not fill them.
        var vp = window.Viewport(view.Rect);
        var shown = Uncovered(vp, window, context.Covered);
        bool clip = !shown.IsEmpty && shown != vp;
        if (clip) Raylib.BeginScissorMode(shown.X, shown.Y, shown.Width, shown.Height);
        DrawScene(world, view, window, camera, context);
        var speed = camera?.GetComponent<MotionBlur>();
        if (speed != null && speed.isActiveAndEnabled)
        {
            var subject = speed.keepClear != null && speed.keepClear.gameObject.activeInHierarchy ? speed.keepClear.position : (Vector3?)null;
            _speedLines.Draw(view, new Rectangle(vp.X, vp.Y, vp.Width, vp.Height), world.Clock.DeltaTime, speed.blurAmount, subject, speed.keepClearRadius);
            _dump?.SpeedLines(_speedLines.Strength);
        }
        else _speedLines.Reset();
        if (clip) Raylib.EndScissorMode();
        _dump?.Write();
        _dump = null;

        long frame = context.Frame;
        _meshes.TakeDetail(frame);
        if (_sweepAfterSceneChange) { _meshes.Sweep(frame, 0); _sweepAfterSceneChange = false; }
        else if (frame % 120 == 0) _meshes.Sweep(frame, _meshes.KeepFrames);
    }

    /// <summary>
    /// Nothing past the fog's end shows but the fog's colour, so a fogged object wholly past it is
    /// not drawn: the view ends there for everything the fog covers (a material that ignores the
    /// fog still shows to the camera's far plane).
    /// </summary>
    internal static bool HiddenByFog(float distanceToCentre, float radius, bool fogOn, float fogEnd, bool ignoresFog) =>
        fogOn && !ignoresFog && distanceToCentre - radius >= fogEnd;

    /// <summary>
    /// Far objects drawn from coarser copies and the view ending at the fog's end (the game's
    /// way); off draws everything at full detail to the camera's far plane, to compare pictures.
    /// </summary>
    public bool DetailByDistance
    {
        get => _meshes.DetailByDistance;
        set => _meshes.DetailByDistance = value;
    }

    /// <summary>The part of a viewport (window pixels) not under the covered bands (canvas pixels) along the canvas's bottom and top.</summary>
    internal static PixelRect Uncovered(PixelRect vp, in CanvasLayout canvas, (float Bottom, float Top) covered)
    {
        int canvasBottom = canvas.Y + canvas.Height;
        int bottom = Math.Min(vp.Y + vp.Height, canvasBottom - (int)MathF.Floor(covered.Bottom / CanvasLayout.CanvasHeight * canvas.Height));
        int top = Math.Max(vp.Y, canvas.Y + (int)MathF.Floor(covered.Top / CanvasLayout.CanvasHeight * canvas.Height));
        return new PixelRect(vp.X, top, vp.Width, Math.Max(0, bottom - top));
    }

    private void DrawScene(World world, in ViewInfo view, in CanvasLayout target, Camera camera, DrawContext context)
    {
        var vp = target.Viewport(view.Rect);
        if (vp.IsEmpty) return;
        _viewportHeight = vp.Height;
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

    private void DrawBackground(PixelRect vp, in ViewInfo view, RenderSettings s, Camera camera)
    {
        if (camera != null && !camera.clearToSky)
        {
            var plain = SceneShader.ToRaylib(camera.backgroundColor.WithAlpha(1f));
            Raylib.DrawRectangle(vp.X, vp.Y, vp.Width, vp.Height, plain);
            _dump?.Sky(plain, plain, plain, vp.Height);
            return;
        }
        // Sky from its top colour at the top of the view to the horizon colour at the horizon line.
        float horizon = view.HorizonFromTop() * vp.Height;
        var top = SceneShader.ToRaylib(s.skyTop.WithAlpha(1f));
        var below = SceneShader.ToRaylib(s.skyHorizon.WithAlpha(1f));
        if (horizon <= 0f)
        {
            Raylib.DrawRectangle(vp.X, vp.Y, vp.Width, vp.Height, below);
            _dump?.Sky(below, below, below, 0);
            return;
        }
        int gradientHeight = (int)MathF.Ceiling(MathF.Min(horizon, vp.Height));
        var bottom = SceneShader.ToRaylib(Color.Lerp(s.skyTop, s.skyHorizon, gradientHeight / horizon).WithAlpha(1f));
        Raylib.DrawRectangleGradientV(vp.X, vp.Y, vp.Width, gradientHeight, top, bottom);
        _dump?.Sky(top, bottom, below, gradientHeight);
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
        // Alpha blending that keeps the target's alpha at 1.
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
        bool instancing = _instancedShader.Compiled;
        if (instancing) _instancedShader.BeginFrame(settings, view.Position);
        bool fog = settings.fog;
        _drawn = _triangles = _culled = 0;
        _fogOn = fog && settings.fogEndDistance > settings.fogStartDistance;
        _fogStart = settings.fogStartDistance; _fogEnd = settings.fogEndDistance;
        _byDistance = DetailByDistance;

        for (int i = 0; i < _renderers.Count; i++)
        {
            var r = _renderers[i];
            if (!r.visible || r.mesh == null) continue;
            var entry = _meshes.Get(r.mesh, frame);
            if (entry == null) continue;
            var m = r.transform.localToWorldMatrix;
            ScaleRange(m, out float minScale, out float maxScale);
            var material = r.material ?? _fallbackMaterial;
            // Instancing turns normals with the model matrix itself, right for uniform scale only.
            bool batch = instancing && maxScale - minScale <= 1e-3f * maxScale;
            var cells = entry.Cells;
            if (cells == null) Submit(r, material, entry, m, maxScale, batch, view, fog);
            else for (int k = 0; k < cells.Length; k++) Submit(r, material, cells[k], m, maxScale, batch, view, fog);
        }

        DrawBatched(fog);

        if (_transparent.Count > 0)
        {
            CollectionsMarshal.AsSpan(_transparent).Sort(FarthestFirst);
            Rlgl.DisableDepthMask();
            for (int i = 0; i < _transparent.Count; i++)
            {
                var t = _transparent[i];
                _shader.SetSurface(t.Renderer.material, fog);
                Raylib.DrawMesh(t.Mesh.Gpu, _shader.Material, Matrix4x4.Transpose(t.World));
                _dump?.Mesh(t.Mesh.Gpu, Matrix4x4.Transpose(t.World), new SceneShader.Surface(t.Renderer.material), fog);
            }
            Rlgl.EnableDepthMask();
            _transparent.Clear();
        }
        DrawnMeshes = _drawn; DrawnTriangles = _triangles; CulledMeshes = _culled;
    }

    private int _drawn, _triangles, _culled;
    private float _viewportHeight, _fogStart, _fogEnd;
    private bool _fogOn, _byDistance;

    // One mesh, or one cell of a big one: culled on its own bounds, then queued or drawn.
    private void Submit(MeshRenderer r, Material material, MeshCache.Entry entry, in Matrix4x4 m, float maxScale, bool batch, in ViewInfo view, bool fog)
    {
        var centre = Vector3.Transform(entry.Centre, m);
        if (!view.SphereVisible(centre, entry.Radius * maxScale)) { _culled++; return; }
        float toCentre = Vector3.Distance(centre, view.Position);
        if (_byDistance && HiddenByFog(toCentre, entry.Radius * maxScale, _fogOn, _fogEnd, material.ignoreFog)) { _culled++; return; }
        var lods = entry.Lods;
        if (lods != null)
        {
            float allowed = MeshDetail.AllowedSize(view, _viewportHeight, toCentre, entry.Radius * maxScale, _fogOn, _fogStart, _fogEnd);
            for (int i = 0; i < lods.Length && lods[i].LodSize * maxScale <= allowed; i++) entry = lods[i];
            if (entry.Triangles == 0) { _culled++; return; }
        }
        _drawn++; _triangles += entry.Triangles;
        if (material.transparent)
            _transparent.Add(new Transparent(r, entry, m, Vector3.DistanceSquared(centre, view.Position)));
        else if (batch)
            _opaque.Add(new Opaque(entry, new SceneShader.Surface(material), m));
        else
        {
            _shader.SetSurface(material, fog);
            Raylib.DrawMesh(entry.Gpu, _shader.Material, Matrix4x4.Transpose(m));
            _dump?.Mesh(entry.Gpu, Matrix4x4.Transpose(m), new SceneShader.Surface(material), fog);
        }
    }

    private void DrawBatched(bool fog)
    {
        CollectionsMarshal.AsSpan(_opaque).Sort(ByMeshAndSurface);
        for (int i = 0; i < _opaque.Count;)
        {
            var first = _opaque[i];
            int end = i + 1;
            while (end < _opaque.Count && _opaque[end].SameBatch(first)) end++;
            int count = end - i;
            if (_dump != null) for (int k = 0; k < count; k++) _dump.Mesh(first.Mesh.Gpu, _opaque[i + k].Transform, first.Surface, fog);
            if (count == 1)
            {
                _shader.SetSurface(first.Surface, fog);
                Raylib.DrawMesh(first.Mesh.Gpu, _shader.Material, first.Transform);
            }
            else
            {
                if (_instances.Length < count) _instances = new Matrix4x4[Math.Max(count, _instances.Length * 2)];
                for (int k = 0; k < count; k++) _instances[k] = _opaque[i + k].Transform;
                _instancedShader.SetSurface(first.Surface, fog);
                Raylib.DrawMeshInstanced(first.Mesh.Gpu, _instancedShader.Material, _instances, count);
            }
            i = end;
        }
        _opaque.Clear();
    }

    private static void ScaleRange(in Matrix4x4 m, out float min, out float max)
    {
        float x = MathF.Sqrt(m.M11 * m.M11 + m.M12 * m.M12 + m.M13 * m.M13);
        float y = MathF.Sqrt(m.M21 * m.M21 + m.M22 * m.M22 + m.M23 * m.M23);
        float z = MathF.Sqrt(m.M31 * m.M31 + m.M32 * m.M32 + m.M33 * m.M33);
        min = MathF.Min(x, MathF.Min(y, z));
        max = MathF.Max(x, MathF.Max(y, z));
    }

    public void Dispose()
    {
        _meshes.Dispose();
        _shader.Dispose();
        _instancedShader.Dispose();
    }
}
