using System.Numerics;
using Raylib_cs;
using Wingrush.Engine;

namespace Wingrush.Desktop.Rendering;

/// <summary>
/// Writes one drawn frame's content (view, light and fog, sky, every mesh drawn with its transform
/// and look, the speed lines' strength) to a file, for bench/FrameProbe to redraw with bare raylib
/// and compare. Off unless WINGRUSH_DUMP_FRAME names a frame; the file is WINGRUSH_DUMP_FILE
/// (default frame.bin). A measuring aid: the game never needs it.
/// </summary>
internal sealed unsafe class FrameDump
{
    private const int Magic = 0x57524450;
    private static readonly long DumpFrame =
        long.TryParse(Environment.GetEnvironmentVariable("WINGRUSH_DUMP_FRAME"), out var f) ? f : -1;
    private static readonly string DumpFile = Environment.GetEnvironmentVariable("WINGRUSH_DUMP_FILE") is { Length: > 0 } p ? p : "frame.bin";

    private readonly MemoryStream _meshes = new();
    private readonly BinaryWriter _mw;
    private int _meshCount;
    private readonly Matrix4x4 _view, _projection;
    private readonly float[] _uniforms = new float[18];
    private Raylib_cs.Color _skyTop, _skyBottom, _skyBelow;
    private int _gradientHeight;
    private float _speed = -1f;

    private FrameDump(in ViewInfo view, RenderSettings s)
    {
        _mw = new BinaryWriter(_meshes);
        _view = view.View; _projection = view.Projection;
        var sun = s.sunDirection.LengthSquared() > 1e-12f ? Vector3.Normalize(s.sunDirection) : -Vector3.UnitY;
        float end = s.fogEndDistance > s.fogStartDistance + 1e-3f ? s.fogEndDistance : s.fogStartDistance + 1e-3f;
        float[] u = { sun.X, sun.Y, sun.Z, s.sunColor.r, s.sunColor.g, s.sunColor.b, s.ambientLight.r, s.ambientLight.g, s.ambientLight.b,
            view.Position.X, view.Position.Y, view.Position.Z, s.fogColor.r, s.fogColor.g, s.fogColor.b, s.fogStartDistance, end, s.fog ? 1f : 0f };
        u.CopyTo(_uniforms, 0);
    }

    /// <summary>A dump for this frame when one was asked for, else null.</summary>
    public static FrameDump For(long frame, in ViewInfo view, RenderSettings settings) =>
        frame == DumpFrame ? new FrameDump(view, settings) : null;

    public void Sky(Raylib_cs.Color top, Raylib_cs.Color bottom, Raylib_cs.Color below, int gradientHeight)
    {
        _skyTop = top; _skyBottom = bottom; _skyBelow = below; _gradientHeight = gradientHeight;
    }

    public void SpeedLines(float strength) => _speed = strength;

    /// <summary>One mesh drawn at a transform in raylib's (column-vector) convention.</summary>
    public void Mesh(in Raylib_cs.Mesh m, Matrix4x4 transform, in SceneShader.Surface surface, bool sceneFog)
    {
        _meshCount++;
        for (int i = 0; i < 16; i++) _mw.Write(((float*)&transform)[i]);
        var c = SceneShader.ToRaylib(surface.Color);
        _mw.Write(c.R); _mw.Write(c.G); _mw.Write(c.B); _mw.Write(c.A);
        _mw.Write(surface.Unlit); _mw.Write(sceneFog && !surface.IgnoreFog); _mw.Write(!surface.Transparent);
        _mw.Write(m.VertexCount); _mw.Write(m.TriangleCount); _mw.Write(m.Indices != null); _mw.Write(m.Colors != null);
        for (int i = 0; i < m.VertexCount * 3; i++) _mw.Write(m.Vertices[i]);
        for (int i = 0; i < m.VertexCount * 3; i++) _mw.Write(m.Normals[i]);
        if (m.Colors != null) for (int i = 0; i < m.VertexCount * 4; i++) _mw.Write(m.Colors[i]);
        if (m.Indices != null) for (int i = 0; i < m.TriangleCount * 3; i++) _mw.Write(m.Indices[i]);
    }

    public void Write()
    {
        try
        {
            using var w = new BinaryWriter(File.Create(DumpFile));
            w.Write(Magic);
            var v = _view; var p = _projection;
            for (int i = 0; i < 16; i++) w.Write(((float*)&v)[i]);
            for (int i = 0; i < 16; i++) w.Write(((float*)&p)[i]);
            foreach (var u in _uniforms) w.Write(u);
            foreach (var c in new[] { _skyTop, _skyBottom, _skyBelow }) { w.Write(c.R); w.Write(c.G); w.Write(c.B); w.Write(c.A); }
            w.Write(_gradientHeight);
            w.Write(_speed);
            w.Write(_meshCount);
            _mw.Flush();
            w.Write(_meshes.ToArray());
            w.Write(0); // effect vertices: not recorded
            Log.Info($"Frame dump: {_meshCount} meshes written to '{DumpFile}'");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"Frame dump '{DumpFile}' couldn't be written: {e.Message}");
        }
    }
}
