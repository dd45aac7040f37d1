using System.Numerics;
using Wingrush.Desktop.Rendering;
using Wingrush.Engine;

namespace Wingrush.Desktop.Tests.Fixtures;

/// <summary>
/// Small scenes whose pictures are known: flat unlit quads in pure colours seen by a camera at
/// (0, 0, -10) looking along +Z, unless a scene says otherwise.
/// </summary>
public static class FixtureScenes
{
    public static readonly Color Red = new(1, 0, 0), Blue = new(0, 0, 1), Green = new(0, 1, 0), Magenta = new(1, 0, 1);

    public static readonly Dictionary<string, Action<Scene>> All = new()
    {
        ["mirror"] = _ => Mirror(null),
        ["mirror-turned"] = _ => Mirror(TurnedRoot()),
        ["viewport"] = _ => Viewport(),
        ["speed-on"] = _ => Speed(true),
        ["speed-off"] = _ => Speed(false),
        ["transparent"] = _ => TransparentPair(),
        ["shading"] = _ => Shading(),
        ["mesh-update"] = _ => MeshUpdate(),
        ["instanced"] = _ => Instanced(),
        ["big-mesh"] = _ => BigMesh(),
        ["quit-at-10"] = _ => QuitAt(10),
        ["layer"] = _ => { AddCamera(null); Probe(); },
        ["bench"] = _ => BenchScene.Build(wide: false),
        ["bench-wide"] = _ => BenchScene.Build(wide: true),
        ["ads"] = _ => AdsScene.Build(),
        ["race-ads"] = _ => RaceAdsScene.Build(),
        ["race-focus"] = _ => RaceAdsScene.BuildFocus(),
        ["glyphs"] = _ => Glyphs(),
        ["labels"] = _ => LabelsScene.Build(),
    };

    /// <summary>The letters <see cref="GlyphLetters"/> in white, each in its own third of the canvas's width.</summary>
    public static readonly string[] GlyphLetters = { "č", "?", "c" };

    private static void Glyphs()
    {
        AddCamera(null);
        var canvas = UI.CreateCanvas("Glyphs", 1);
        for (int i = 0; i < GlyphLetters.Length; i++)
        {
            var t = UI.CreateText(canvas.transform, "Letter " + GlyphLetters[i], GlyphLetters[i], 300, new Color(1, 1, 1));
            t.alignment = TextAnchor.MiddleCenter;
            t.rectTransform.SetPoint(new Vector2(0.5f, 0.5f), new Vector2((i - 1) * 360f, 0f), new Vector2(340f, 500f));
        }
    }

    /// <summary>World layers a scene runs with, as the effects add theirs.</summary>
    public static readonly Dictionary<string, Func<IWorldLayer>> Layers = new()
    {
        ["layer"] = () => new CubesLayer(),
    };

    // Camera and quads under a parent turned 90 degrees and moved: what counts is the camera's own right.
    private static Transform TurnedRoot()
    {
        var root = new GameObject("Turned");
        root.transform.localPosition = new Vector3(50f, 0f, 20f);
        root.transform.localRotation = MathX.Euler(0f, 90f, 0f);
        return root.transform;
    }

    private static void Mirror(Transform parent)
    {
        AddCamera(parent);
        Quad("Right", new Vector3(3f, 0f, 0f), 2f, Red, parent);
        Quad("Left", new Vector3(-3f, 0f, 0f), 2f, Blue, parent);
        Quad("Up", new Vector3(0f, 4f, 0f), 2f, Green, parent);
        Quad("Facing away", new Vector3(0f, -4f, 0f), 2f, Magenta, parent, facingAway: true);
        Probe();
    }

    private static void Viewport()
    {
        var cam = AddCamera(null);
        cam.rect = new Vector4(0f, 0.5f, 1f, 0.5f); // the top half of the canvas
        cam.clearToSky = false;
        cam.backgroundColor = Green;
        Probe();
    }

    // The camera and a quad that jumps from side to side every frame both cruise forward at 60 m/s.
    private static void Speed(bool on)
    {
        var cam = AddCamera(null);
        cam.clearToSky = false;
        cam.backgroundColor = Color.Black;
        cam.gameObject.AddComponent<Cruiser>();
        var speed = cam.gameObject.AddComponent<MotionBlur>();
        speed.blurAmount = 0.5f;
        speed.enabled = on;
        var rig = new GameObject("Rig");
        rig.AddComponent<Cruiser>();
        var quad = Quad("Blinker", Vector3.Zero, 2f, Color.White, rig.transform);
        quad.gameObject.AddComponent<Blinker>().offset = 1.5f;
        Probe();
    }

    private static void TransparentPair()
    {
        var cam = AddCamera(null);
        cam.clearToSky = false;
        cam.backgroundColor = Color.Black;
        // Made nearest first, so drawing in creation order would be front to back.
        var near = Quad("Near", new Vector3(0f, 0f, 0f), 4f, Blue.WithAlpha(0.5f), null);
        near.material.transparent = true;
        var far = Quad("Far", new Vector3(0f, 0f, 5f), 8f, Red.WithAlpha(0.5f), null);
        far.material.transparent = true;
        Probe();
    }

    private static void Shading()
    {
        var cam = AddCamera(null);
        cam.transform.position = Vector3.Zero;
        cam.clearToSky = false;
        cam.backgroundColor = Color.Black;
        var render = World.Current.Render;
        render.fog = true;
        render.fogColor = new Color(0.2f, 0.8f, 0.2f);
        render.fogStartDistance = 10f;
        render.fogEndDistance = 30f;
        render.sunDirection = new Vector3(0f, 0f, 1f);      // travelling away from the camera: full light on facing quads
        render.sunColor = new Color(0.5f, 0.5f, 0.5f);
        render.ambientLight = new Color(0.2f, 0.2f, 0.2f);
        // Beyond the fog's end, at the left: fog colour. The same at the right but ignoring fog: white.
        Quad("Fogged", new Vector3(-15f, 0f, 50f), 12f, Color.White, null);
        Quad("Clear", new Vector3(15f, 0f, 50f), 12f, Color.White, null).material.ignoreFog = true;
        // Near and lit: vertex colour x material colour x (ambient + sun).
        var lit = Quad("Lit", new Vector3(0f, 1.5f, 5f), 2f, Color.White, null, vertexColour: new Color(1f, 0.5f, 1f));
        lit.material.unlit = false;
        Probe();
    }

    /// <summary>One mesh, five objects in a row, lit by a sun shining along +Z, each with its own but equal material.</summary>
    public static readonly float[] RowX = { -2.4f, -1.2f, 0f, 1.2f, 2.4f };

    private static void Instanced()
    {
        var cam = AddCamera(null);
        cam.clearToSky = false;
        cam.backgroundColor = Color.Black;
        var render = World.Current.Render;
        render.sunDirection = new Vector3(0f, 0f, 1f);
        render.sunColor = new Color(0.5f, 0.5f, 0.5f);
        render.ambientLight = new Color(0.2f, 0.2f, 0.2f);
        var shared = Quad("Template", Vector3.Zero, 0.8f, Color.White, null);
        shared.gameObject.SetActive(false);
        for (int i = 0; i < RowX.Length; i++)
        {
            var go = new GameObject("Copy " + i);
            go.transform.localPosition = new Vector3(RowX[i], 0f, 0f);
            if (i == 3) go.transform.localRotation = MathX.Euler(0f, 30f, 0f);   // turned from the sun: darker
            if (i == 4) go.transform.localScale = new Vector3(1.5f, 0.5f, 1f);   // stretched: drawn on its own
            var r = go.AddComponent<MeshRenderer>();
            r.mesh = shared.mesh;
            r.material = new Material(Color.White) { unlit = false };
        }
        Probe();
    }

    private static void MeshUpdate()
    {
        AddCamera(null);
        var quad = Quad("Changing", Vector3.Zero, 4f, Color.White, null, vertexColour: Red);
        quad.gameObject.AddComponent<Recolour>();
        Probe();
    }

    private static void BigMesh()
    {
        AddCamera(null);
        // 300 x 300 vertices: more than 16-bit indices reach.
        const int n = 300;
        var mesh = new Mesh { name = "grid" };
        var v = new Vector3[n * n];
        for (int y = 0; y < n; y++)
            for (int x = 0; x < n; x++)
                v[y * n + x] = new Vector3(-4f + 8f * x / (n - 1), -4f + 8f * y / (n - 1), 0f);
        var t = new int[(n - 1) * (n - 1) * 6];
        int k = 0;
        for (int y = 0; y < n - 1; y++)
            for (int x = 0; x < n - 1; x++)
            {
                int bl = y * n + x, br = bl + 1, tl = bl + n, tr = tl + 1;
                t[k++] = bl; t[k++] = tl; t[k++] = tr;
                t[k++] = bl; t[k++] = tr; t[k++] = br;
            }
        mesh.vertices = v;
        mesh.triangles = t;
        mesh.RecalculateNormals();
        var r = new GameObject("Grid").AddComponent<MeshRenderer>();
        r.mesh = mesh;
        r.material = new Material(Color.Yellow) { unlit = true };
        Probe();
    }

    private static void QuitAt(int frame)
    {
        AddCamera(null);
        new GameObject("Quitter").AddComponent<Quitter>().atFrame = frame;
        Probe();
    }

    public static Camera AddCamera(Transform parent)
    {
        var go = new GameObject("Main Camera");
        if (parent != null) go.transform.SetParent(parent, worldPositionStays: false);
        go.transform.localPosition = new Vector3(0f, 0f, -10f);
        var cam = go.AddComponent<Camera>();
        cam.fieldOfView = 60f;
        return cam;
    }

    /// <summary>A square facing the camera (clockwise seen from -Z, the game's front), or facing away.</summary>
    public static MeshRenderer Quad(string name, Vector3 position, float size, Color colour, Transform parent,
        bool facingAway = false, Color? vertexColour = null)
    {
        float h = size / 2f;
        var mesh = new Mesh
        {
            name = name,
            vertices = new[] { new Vector3(-h, -h, 0f), new Vector3(-h, h, 0f), new Vector3(h, h, 0f), new Vector3(h, -h, 0f) },
            triangles = facingAway ? new[] { 0, 2, 1, 0, 3, 2 } : new[] { 0, 1, 2, 0, 2, 3 },
        };
        if (vertexColour is { } vc) mesh.colors = new[] { vc, vc, vc, vc };
        mesh.RecalculateNormals();
        var go = new GameObject(name);
        if (parent != null) go.transform.SetParent(parent, worldPositionStays: false);
        go.transform.localPosition = position;
        var r = go.AddComponent<MeshRenderer>();
        r.mesh = mesh;
        r.material = new Material(colour, name) { unlit = true };
        return r;
    }

    private static void Probe() => new GameObject("Probe").AddComponent<QuitProbe>();
}
