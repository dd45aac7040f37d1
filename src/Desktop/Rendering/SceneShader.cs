using System.Numerics;
using Raylib_cs;
using Wingrush.Engine;
using Color = Wingrush.Engine.Color;

namespace Wingrush.Desktop.Rendering;

/// <summary>
/// The one shader every mesh is drawn with: vertex colour x material colour, Lambert light from
/// the sun plus ambient (per vertex; the game's meshes are low-poly and flat-shaded), and linear
/// fog by distance from the camera (per fragment, so long road and ground triangles fog correctly).
/// </summary>
internal sealed class SceneShader : IDisposable
{
    // One vertex program in two forms: the model matrix as a uniform (one object a draw) or as a
    // per-instance attribute (every object sharing a mesh and a surface in one draw).
    private const string VertexSource = """
        #version 330
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        #ifdef INSTANCED
        in mat4 instanceTransform;
        #else
        uniform mat4 matModel;
        uniform mat4 matNormal;
        #endif
        uniform mat4 mvp;
        uniform vec4 colDiffuse;
        uniform vec3 sunDirection;
        uniform vec3 sunColor;
        uniform vec3 ambientColor;
        uniform float unlit;
        out vec4 fragColor;
        out vec3 fragPosition;
        void main()
        {
        #ifdef INSTANCED
            vec4 world = instanceTransform * vec4(vertexPosition, 1.0);
            vec3 normal = mat3(instanceTransform) * vertexNormal;
            gl_Position = mvp * world;
        #else
            vec4 world = matModel * vec4(vertexPosition, 1.0);
            vec3 normal = (matNormal * vec4(vertexNormal, 0.0)).xyz;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        #endif
            fragPosition = world.xyz;
            vec4 base = vertexColor * colDiffuse;
            if (unlit < 0.5) base.rgb *= ambientColor + sunColor * max(dot(normalize(normal), -sunDirection), 0.0);
            fragColor = base;
        }
        """;

    private const string FragmentSource = """
        #version 330
        in vec4 fragColor;
        in vec3 fragPosition;
        uniform vec3 viewPosition;
        uniform vec3 fogColor;
        uniform vec3 fogRange;
        uniform float opaque;
        out vec4 finalColor;
        void main()
        {
            vec4 c = fragColor;
            if (fogRange.z > 0.5)
            {
                float d = length(fragPosition - viewPosition);
                c.rgb = mix(fogColor, c.rgb, clamp((fogRange.y - d) / (fogRange.y - fogRange.x), 0.0, 1.0));
            }
            if (opaque > 0.5) c.a = 1.0;
            finalColor = c;
        }
        """;

    public readonly Shader Shader;
    public Raylib_cs.Material Material;
    public readonly bool Compiled;
    private readonly int _sunDirection, _sunColor, _ambient, _unlit, _viewPosition, _fogColor, _fogRange, _opaque;
    private float _lastUnlit = -1f, _lastOpaque = -1f, _lastFogOn = -1f;
    private Vector3 _fogRangeValue;

    public unsafe SceneShader(bool instanced)
    {
        string vs = VertexSource.Replace("#version 330\n", instanced ? "#version 330\n#define INSTANCED\n" : "#version 330\n");
        Shader = Raylib.LoadShaderFromMemory(vs, FragmentSource);
        Compiled = Shader.Id != 0 && Shader.Id != Rlgl.GetShaderIdDefault();
        // raylib feeds instance matrices to the attribute registered as the model matrix.
        if (Compiled && instanced) Shader.Locs[(int)ShaderLocationIndex.MatrixModel] = Raylib.GetShaderLocationAttrib(Shader, "instanceTransform");
        Material = Raylib.LoadMaterialDefault();
        Material.Shader = Shader;
        _sunDirection = Raylib.GetShaderLocation(Shader, "sunDirection");
        _sunColor = Raylib.GetShaderLocation(Shader, "sunColor");
        _ambient = Raylib.GetShaderLocation(Shader, "ambientColor");
        _unlit = Raylib.GetShaderLocation(Shader, "unlit");
        _viewPosition = Raylib.GetShaderLocation(Shader, "viewPosition");
        _fogColor = Raylib.GetShaderLocation(Shader, "fogColor");
        _fogRange = Raylib.GetShaderLocation(Shader, "fogRange");
        _opaque = Raylib.GetShaderLocation(Shader, "opaque");
    }

    /// <summary>Per-frame values: light, fog and the camera position.</summary>
    public void BeginFrame(RenderSettings s, Vector3 cameraPosition)
    {
        var sun = s.sunDirection.LengthSquared() > 1e-12f ? Vector3.Normalize(s.sunDirection) : -Vector3.UnitY;
        Raylib.SetShaderValue(Shader, _sunDirection, sun, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Shader, _sunColor, Rgb(s.sunColor), ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Shader, _ambient, Rgb(s.ambientLight), ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Shader, _viewPosition, cameraPosition, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Shader, _fogColor, Rgb(s.fogColor), ShaderUniformDataType.Vec3);
        float start = s.fogStartDistance, end = s.fogEndDistance;
        if (!(end - start > 1e-3f)) end = start + 1e-3f;
        _fogRangeValue = new Vector3(start, end, s.fog ? 1f : 0f);
        Raylib.SetShaderValue(Shader, _fogRange, _fogRangeValue, ShaderUniformDataType.Vec3);
        _lastFogOn = _fogRangeValue.Z;
        _lastUnlit = _lastOpaque = -1f;
    }

    /// <summary>Per-draw values; uniforms are only sent when they change.</summary>
    public void SetSurface(Engine.Material m, bool sceneFog) => SetSurface(new Surface(m), sceneFog);

    public unsafe void SetSurface(in Surface m, bool sceneFog)
    {
        Material.Maps[(int)MaterialMapIndex.Diffuse].Color = ToRaylib(m.Color);
        float unlit = m.Unlit ? 1f : 0f;
        if (unlit != _lastUnlit) { Raylib.SetShaderValue(Shader, _unlit, unlit, ShaderUniformDataType.Float); _lastUnlit = unlit; }
        float opaque = m.Transparent ? 0f : 1f;
        if (opaque != _lastOpaque) { Raylib.SetShaderValue(Shader, _opaque, opaque, ShaderUniformDataType.Float); _lastOpaque = opaque; }
        float fogOn = sceneFog && !m.IgnoreFog ? 1f : 0f;
        if (fogOn != _lastFogOn)
        {
            _fogRangeValue.Z = fogOn;
            Raylib.SetShaderValue(Shader, _fogRange, _fogRangeValue, ShaderUniformDataType.Vec3);
            _lastFogOn = fogOn;
        }
    }

    /// <summary>What a material looks like this frame; materials with equal surfaces draw alike.</summary>
    public readonly record struct Surface(Color Color, bool Unlit, bool Transparent, bool IgnoreFog)
    {
        public Surface(Engine.Material m) : this(m.color, m.unlit, m.transparent, m.ignoreFog) { }
    }

    private static Vector3 Rgb(Color c) => new(c.r, c.g, c.b);

    public static Raylib_cs.Color ToRaylib(Color c) => new(
        (byte)Math.Clamp((int)MathF.Round(c.r * 255f), 0, 255),
        (byte)Math.Clamp((int)MathF.Round(c.g * 255f), 0, 255),
        (byte)Math.Clamp((int)MathF.Round(c.b * 255f), 0, 255),
        (byte)Math.Clamp((int)MathF.Round(c.a * 255f), 0, 255));

    public unsafe void Dispose()
    {
        // UnloadMaterial would also unload the shader and the default texture; free only what is ours.
        if (Compiled) Raylib.UnloadShader(Shader);
        Raylib.MemFree(Material.Maps);
        Material.Maps = null;
    }
}
