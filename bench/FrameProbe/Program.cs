// Bare raylib probe: redraws one frame of the game's content (its meshes, sky, the speed lines, a
// countdown text) with raylib directly, no engine, every frame, and times it like the game's host.
// The frame comes from the game: WINGRUSH_DUMP_FRAME=N WINGRUSH_DUMP_FILE=frame.bin (see README.md).
using System.Diagnostics;
using System.Numerics;
using Raylib_cs;

unsafe
{
    string file = "frame.bin"; int frames = 600; bool speed = true, fx = true, text = true, fog = true; string shot = null; double spin = 0; bool floor = false;
    for (int i = 0; i < args.Length; i++)
    {
        switch (args[i])
        {
            case "--scene": file = args[++i]; break;
            case "--frames": frames = int.Parse(args[++i]); break;
            case "--nospeed": speed = false; break;
            case "--nofx": fx = false; break;
            case "--notext": text = false; break;
            case "--nofog": fog = false; break;
            case "--shot": shot = args[++i]; break;
            case "--spin": spin = double.Parse(args[++i]); break;
            case "--floor": floor = true; break; // the machine's floor: an empty clear and swap
        }
    }
    var r = new BinaryReader(File.OpenRead(file));
    if (r.ReadInt32() != 0x57524450) throw new Exception("bad file");
    Matrix4x4 view = ReadM(r), proj = ReadM(r);
    var u = new float[18]; for (int i = 0; i < 18; i++) u[i] = r.ReadSingle();
    Color skyTop = ReadC(r), skyBottom = ReadC(r), skyBelow = ReadC(r); int gradH = r.ReadInt32();
    float speedStrength = r.ReadSingle();
    if (speedStrength <= 0.01f) speed = false;
    int meshCount = r.ReadInt32();
    var recs = new List<(Matrix4x4 t, Color c, bool unlit, bool fogOn, bool opaque, Mesh m, int vc, int tc, bool idx, bool col, float[] v, float[] n, byte[] cols, ushort[] ind)>();
    int triangles = 0;
    for (int k = 0; k < meshCount; k++)
    {
        var t = ReadM(r); var c = ReadC(r); bool unlit = r.ReadBoolean(), fogOn = r.ReadBoolean(), opaque = r.ReadBoolean();
        int vc = r.ReadInt32(), tc = r.ReadInt32(); bool idx = r.ReadBoolean(), col = r.ReadBoolean();
        var v = new float[vc * 3]; for (int i = 0; i < v.Length; i++) v[i] = r.ReadSingle();
        var n = new float[vc * 3]; for (int i = 0; i < n.Length; i++) n[i] = r.ReadSingle();
        byte[] cols = col ? r.ReadBytes(vc * 4) : null;
        ushort[] ind = null; if (idx) { ind = new ushort[tc * 3]; for (int i = 0; i < ind.Length; i++) ind[i] = r.ReadUInt16(); }
        recs.Add((t, c, unlit, fogOn, opaque, default, vc, tc, idx, col, v, n, cols, ind));
        triangles += tc;
    }
    int fxVerts = r.ReadInt32();
    var fxv = new List<(int mode, Vector3 p, Vector2 uv, Color c)>();
    for (int i = 0; i < fxVerts; i++)
    {
        int mode = r.ReadInt32(); var p = new Vector3(r.ReadSingle(), r.ReadSingle(), r.ReadSingle()); var uv = new Vector2(r.ReadSingle(), r.ReadSingle());
        fxv.Add((mode, p, uv, ReadC(r)));
    }
    Console.WriteLine($"probe: {meshCount} meshes, {triangles} triangles, {fxVerts / 4} effect quads, speed lines {(speed ? speedStrength : 0):F2}, fx {fx}, text {text}, fog {fog}");

    Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
    Raylib.SetConfigFlags(ConfigFlags.ResizableWindow);
    Raylib.InitWindow(540, 960, "probe");
    Raylib.SetTargetFPS(0);

    const string vs = """
        #version 330
        in vec3 vertexPosition; in vec3 vertexNormal; in vec4 vertexColor;
        uniform mat4 matModel; uniform mat4 matNormal; uniform mat4 mvp; uniform vec4 colDiffuse;
        uniform vec3 sunDirection; uniform vec3 sunColor; uniform vec3 ambientColor; uniform float unlit;
        out vec4 fragColor; out vec3 fragPosition;
        void main() {
            fragPosition = (matModel * vec4(vertexPosition, 1.0)).xyz;
            vec3 normal = (matNormal * vec4(vertexNormal, 0.0)).xyz;
            vec4 base = vertexColor * colDiffuse;
            if (unlit < 0.5) base.rgb *= ambientColor + sunColor * max(dot(normalize(normal), -sunDirection), 0.0);
            fragColor = base;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;
    const string fs = """
        #version 330
        in vec4 fragColor; in vec3 fragPosition;
        uniform vec3 viewPosition; uniform vec3 fogColor; uniform vec3 fogRange; uniform float opaque;
        out vec4 finalColor;
        void main() {
            vec4 c = fragColor;
            if (fogRange.z > 0.5) { float d = length(fragPosition - viewPosition); c.rgb = mix(fogColor, c.rgb, clamp((fogRange.y - d) / (fogRange.y - fogRange.x), 0.0, 1.0)); }
            if (opaque > 0.5) c.a = 1.0;
            finalColor = c;
        }
        """;
    var shader = Raylib.LoadShaderFromMemory(vs, fs);
    var mat = Raylib.LoadMaterialDefault(); mat.Shader = shader;
    int lSun = Raylib.GetShaderLocation(shader, "sunDirection"), lSunC = Raylib.GetShaderLocation(shader, "sunColor"), lAmb = Raylib.GetShaderLocation(shader, "ambientColor");
    int lUnlit = Raylib.GetShaderLocation(shader, "unlit"), lView = Raylib.GetShaderLocation(shader, "viewPosition"), lFogC = Raylib.GetShaderLocation(shader, "fogColor");
    int lFogR = Raylib.GetShaderLocation(shader, "fogRange"), lOpaque = Raylib.GetShaderLocation(shader, "opaque");
    Raylib.SetShaderValue(shader, lSun, new Vector3(u[0], u[1], u[2]), ShaderUniformDataType.Vec3);
    Raylib.SetShaderValue(shader, lSunC, new Vector3(u[3], u[4], u[5]), ShaderUniformDataType.Vec3);
    Raylib.SetShaderValue(shader, lAmb, new Vector3(u[6], u[7], u[8]), ShaderUniformDataType.Vec3);
    Raylib.SetShaderValue(shader, lView, new Vector3(u[9], u[10], u[11]), ShaderUniformDataType.Vec3);
    Raylib.SetShaderValue(shader, lFogC, new Vector3(u[12], u[13], u[14]), ShaderUniformDataType.Vec3);

    var meshes = new Mesh[recs.Count];
    for (int k = 0; k < recs.Count; k++)
    {
        var q = recs[k];
        var m = new Mesh { VertexCount = q.vc, TriangleCount = q.tc };
        m.AllocVertices(); m.AllocNormals(); if (q.col) m.AllocColors(); if (q.idx) m.AllocIndices();
        for (int i = 0; i < q.v.Length; i++) { m.Vertices[i] = q.v[i]; m.Normals[i] = q.n[i]; }
        if (q.col) for (int i = 0; i < q.cols.Length; i++) m.Colors[i] = q.cols[i];
        if (q.idx) for (int i = 0; i < q.ind.Length; i++) m.Indices[i] = q.ind[i];
        Raylib.UploadMesh(ref m, false);
        meshes[k] = m;
    }
    var img = Raylib.GenImageGradientRadial(64, 64, 0f, Color.White, new Color(255, 255, 255, 0));
    var soft = Raylib.LoadTextureFromImage(img); Raylib.UnloadImage(img); Raylib.SetTextureFilter(soft, TextureFilter.Bilinear);
    var font = Raylib.LoadFontEx("/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf", 72, null, 0);
    Raylib.SetTextureFilter(font.Texture, TextureFilter.Bilinear);

    var drawMs = new double[frames]; var endMs = new double[frames]; var frameMs = new double[frames];
    long last = Stopwatch.GetTimestamp();
    for (int f = 0; f < frames && !Raylib.WindowShouldClose(); f++)
    {
        long t0 = Stopwatch.GetTimestamp();
        Raylib.BeginDrawing();
        Raylib.ClearBackground(Color.Black);
        if (floor)
        {
            Raylib.EndDrawing();
            long e = Stopwatch.GetTimestamp();
            drawMs[f] = Stopwatch.GetElapsedTime(t0, e).TotalMilliseconds; endMs[f] = 0;
            frameMs[f] = Stopwatch.GetElapsedTime(last, e).TotalMilliseconds;
            last = e;
            continue;
        }
        Raylib.DrawRectangleGradientV(0, 0, 540, gradH, skyTop, skyBottom);
        if (gradH < 960) Raylib.DrawRectangle(0, gradH, 540, 960 - gradH, skyBelow);
        // 3D: the game's own view and projection (a mirrored view: cull GL front faces)
        Rlgl.DrawRenderBatchActive();
        Rlgl.Viewport(0, 0, 540, 960);
        Rlgl.MatrixMode(MatrixMode.Projection); Rlgl.PushMatrix(); Rlgl.LoadIdentity(); Rlgl.MultMatrixf((float*)&proj);
        Rlgl.MatrixMode(MatrixMode.ModelView); Rlgl.LoadIdentity(); Rlgl.MultMatrixf((float*)&view);
        Rlgl.EnableDepthTest(); Rlgl.EnableDepthMask(); Rlgl.EnableBackfaceCulling(); Rlgl.SetCullFace(0);
        for (int k = 0; k < meshes.Length; k++)
        {
            var q = recs[k];
            mat.Maps[(int)MaterialMapIndex.Diffuse].Color = q.c;
            Raylib.SetShaderValue(shader, lUnlit, q.unlit ? 1f : 0f, ShaderUniformDataType.Float);
            Raylib.SetShaderValue(shader, lOpaque, q.opaque ? 1f : 0f, ShaderUniformDataType.Float);
            Raylib.SetShaderValue(shader, lFogR, new Vector3(u[15], u[16], fog && q.fogOn ? 1f : 0f), ShaderUniformDataType.Vec3);
            Raylib.DrawMesh(meshes[k], mat, q.t);
        }
        if (fx && fxv.Count > 0)
        {
            Rlgl.DisableBackfaceCulling(); Rlgl.DisableDepthMask();
            for (int pass = 0; pass < 2; pass++)
            {
                if (pass == 1) { Rlgl.DrawRenderBatchActive(); Raylib.BeginBlendMode(BlendMode.Additive); }
                for (int tex = 0; tex < 2; tex++)
                {
                    int mode = pass * 2 + tex;
                    Rlgl.SetTexture(tex == 1 ? soft.Id : Rlgl.GetTextureIdDefault());
                    for (int i = 0; i + 3 < fxv.Count; i += 4)
                    {
                        if (fxv[i].mode != mode) continue;
                        Rlgl.CheckRenderBatchLimit(4);
                        Rlgl.Begin(DrawMode.Quads);
                        for (int j = 0; j < 4; j++) { var e = fxv[i + j]; Rlgl.Color4ub(e.c.R, e.c.G, e.c.B, e.c.A); Rlgl.TexCoord2f(e.uv.X, e.uv.Y); Rlgl.Vertex3f(e.p.X, e.p.Y, e.p.Z); }
                        Rlgl.End();
                    }
                    Rlgl.SetTexture(0);
                }
                if (pass == 1) Raylib.EndBlendMode();
            }
            Rlgl.DrawRenderBatchActive(); Rlgl.EnableDepthMask(); Rlgl.EnableBackfaceCulling();
        }
        Rlgl.SetCullFace(1);
        Raylib.EndMode3D(); // pops the projection, resets modelview, disables depth test
        if (speed)
        {
            // 40 wedges from the middle outwards, as many and as big as the game's, moving each frame.
            Rlgl.DrawRenderBatchActive(); Rlgl.DisableBackfaceCulling();
            Rlgl.SetTexture(Rlgl.GetTextureIdDefault());
            Rlgl.Begin(DrawMode.Triangles);
            float reach = 0.5f * MathF.Sqrt(540f * 540f + 960f * 960f);
            for (int i = 0; i < 40; i++)
            {
                float phase = (f * 0.05f + i * 0.618f) % 1f;
                float angle = i * MathF.Tau / 40f;
                var dir = new Vector2(MathF.Cos(angle), MathF.Sin(angle));
                var a = new Vector2(270, 480) + dir * reach * (0.42f + 0.5f * phase);
                var b = a + dir * reach * 0.25f;
                var side = new Vector2(-dir.Y, dir.X) * 2.5f;
                byte alpha = (byte)(97 * speedStrength * MathF.Sin(MathF.PI * phase));
                Rlgl.Color4ub(255, 255, 255, 0); Rlgl.Vertex2f(a.X, a.Y);
                Rlgl.Color4ub(255, 255, 255, alpha); Rlgl.Vertex2f(b.X + side.X, b.Y + side.Y);
                Rlgl.Color4ub(255, 255, 255, alpha); Rlgl.Vertex2f(b.X - side.X, b.Y - side.Y);
            }
            Rlgl.End();
            Rlgl.DrawRenderBatchActive(); Rlgl.EnableBackfaceCulling();
        }
        if (text)
        {
            // the countdown: a bold "3" (drawn twice) and a panel of 36 triangles
            for (int i = 0; i < 18; i++) { var a = new Vector2(150 + i * 13, 200); Raylib.DrawTriangle(a, a + new Vector2(0, 12), a + new Vector2(12, 12), new Color(0, 0, 0, 120)); Raylib.DrawTriangle(a, a + new Vector2(12, 12), a + new Vector2(12, 0), new Color(0, 0, 0, 120)); }
            Raylib.DrawTextEx(font, "3", new Vector2(250, 380), 160, 0, Color.White);
            Raylib.DrawTextEx(font, "3", new Vector2(252, 380), 160, 0, Color.White);
        }
        if (spin > 0) { long s0 = Stopwatch.GetTimestamp(); while (Stopwatch.GetElapsedTime(s0).TotalMilliseconds < spin) { } }
        long t1 = Stopwatch.GetTimestamp();
        if (shot != null && f == frames - 1) { Rlgl.DrawRenderBatchActive(); var im = Raylib.LoadImageFromScreen(); Raylib.ExportImage(im, shot); Raylib.UnloadImage(im); }
        Raylib.EndDrawing();
        long t2 = Stopwatch.GetTimestamp();
        drawMs[f] = Stopwatch.GetElapsedTime(t0, t1).TotalMilliseconds;
        endMs[f] = Stopwatch.GetElapsedTime(t1, t2).TotalMilliseconds;
        frameMs[f] = Stopwatch.GetElapsedTime(last, t2).TotalMilliseconds;
        last = t2;
    }
    const int warm = 60;
    Console.WriteLine($"PERF median_ms step 0 draw {Med(drawMs, warm, frames - 1):F3} end {Med(endMs, warm, frames - 1):F3} frame {Med(frameMs, warm + 1, frames - 1):F3} p95frame {Pct(frameMs, warm + 1, frames - 1, 0.95):F3} mean_draw {drawMs[warm..(frames - 1)].Average():F3}");
    Raylib.CloseWindow();
}

static Matrix4x4 ReadM(BinaryReader r) { var m = new Matrix4x4(); unsafe { float* p = (float*)&m; for (int i = 0; i < 16; i++) p[i] = r.ReadSingle(); } return m; }
static Color ReadC(BinaryReader r) => new(r.ReadByte(), r.ReadByte(), r.ReadByte(), r.ReadByte());
static double Med(double[] a, int from, int to) { var c = a[from..to]; Array.Sort(c); return c[c.Length / 2]; }
static double Pct(double[] a, int from, int to, double q) { var c = a[from..to]; Array.Sort(c); return c[Math.Min(c.Length - 1, (int)(c.Length * q))]; }
