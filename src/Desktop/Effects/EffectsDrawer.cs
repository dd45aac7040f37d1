/*
 * Turns the live particles and trails of a world's EffectsSystem into quads, sent through raylib's
 * batch. Draw sets the render state and runs DrawPass twice, first for ordinary effects and then
 * for additive ones. Each pass draws trails before particles, because the two use different
 * textures. The soft particle texture is made on the first Draw that has something to show and
 * kept in static fields until Unload, so both calls need an open window.
 */
using System.Numerics;
using Raylib_cs;
using Wingrush.Engine;
using EngineColor = Wingrush.Engine.Color;

namespace Wingrush.Desktop;

/// <summary>
/// Draws the world's particle effects (camera-facing or velocity-stretched quads) and trails
/// (ribbons) with raylib. Call inside BeginMode3D, after the opaque scene: positions go in as
/// world coordinates, the view matrix does any mirroring. Translucent pieces test depth but do
/// not write it; additive effects (flames, sparks) are drawn last. Face culling is off while it
/// draws (a mirrored view flips the winding) and back on afterwards.
/// </summary>
public static class EffectsDrawer
{
    private static Texture2D _soft;
    /// <summary>
    /// Kept apart from the texture's Id so that a failed attempt isn't repeated, with its warning,
    /// on every frame.
    /// </summary>
    private static bool _softTried;

    // Skid marks lie this far above the surface they were laid on, so the road does not hide them.
    private const float FlatLift = 0.015f;

    public static void Draw(World world, Vector3 cameraPosition)
    {
        if (world == null || !world.TryGetService<EffectsSystem>(out var fx)) return;
        if (fx.ParticleEffects.Count == 0 && fx.Trails.Count == 0) return;
        EnsureTexture();

        // raylib collects vertices and draws them later with whatever state is then in force.
        // Flushing here draws the earlier geometry with culling and depth writes still on; the
        // flush in the finally does the same for the effects before the state is restored.
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableBackfaceCulling();
        Rlgl.DisableDepthMask();
        try
        {
            DrawPass(fx, cameraPosition, additive: false);
            // Changing the blend mode flushes the batch, so the first pass is drawn with normal
            // blending.
            Raylib.BeginBlendMode(BlendMode.Additive);
            DrawPass(fx, cameraPosition, additive: true);
            Raylib.EndBlendMode();
        }
        finally
        {
            Rlgl.DrawRenderBatchActive();
            Rlgl.EnableDepthMask();
            Rlgl.EnableBackfaceCulling();
        }
    }

    /// <summary>Frees the particle texture; call before the window closes.</summary>
    public static void Unload()
    {
        if (_soft.Id != 0) Raylib.UnloadTexture(_soft);
        _soft = default;
        // Lets a later Draw make the texture again, for instance in a new window.
        _softTried = false;
    }

    private static void DrawPass(EffectsSystem fx, Vector3 cam, bool additive)
    {
        // The default texture is plain white, so a trail shows just its vertex colours.
        Rlgl.SetTexture(Rlgl.GetTextureIdDefault());
        var trails = fx.Trails;
        for (int i = 0; i < trails.Count; i++)
        {
            var t = trails[i];
            if (t.additive == additive && t.isActiveAndEnabled) DrawTrail(t, cam);
        }

        Rlgl.SetTexture(_soft.Id != 0 ? _soft.Id : Rlgl.GetTextureIdDefault());
        var effects = fx.ParticleEffects;
        for (int i = 0; i < effects.Count; i++)
        {
            var p = effects[i];
            if (p.additive == additive && p.isActiveAndEnabled && p.particleCount > 0) DrawParticles(p, cam);
        }
        Rlgl.SetTexture(0);
    }

    private static void DrawParticles(ParticleEffect effect, Vector3 cam)
    {
        bool local = effect.simulationSpace == SimulationSpace.Local;
        // Local particles are stored relative to the effect's transform and are moved into the
        // world here. Velocity is a direction, so it gets the rotation but not the translation or
        // scale.
        Matrix4x4 toWorld = local ? effect.transform.localToWorldMatrix : Matrix4x4.Identity;
        Quaternion turn = local ? effect.transform.rotation : Quaternion.Identity;
        bool stretched = effect.renderMode == ParticleRenderMode.Stretched;
        float lengthScale = effect.lengthScale;
        var particles = effect.Particles;

        for (int i = 0; i < particles.Length; i++)
        {
            ref readonly var q = ref particles[i];
            Vector3 p = local ? Vector3.Transform(q.Position, toWorld) : q.Position;
            Vector3 toCam = cam - p;
            // A particle at the camera's own position has no direction to face, and normalising a
            // zero vector would give NaN corners.
            if (toCam.LengthSquared() < 1e-8f) continue;
            toCam = Vector3.Normalize(toCam);
            float half = q.Size * 0.5f;
            Vector3 a, b;

            Vector3 vel = local ? Vector3.Transform(q.Velocity, turn) : q.Velocity;
            float speed = vel.Length();
            if (stretched && speed > 1e-4f)
            {
                Vector3 along = vel / speed;
                Vector3 across = Vector3.Cross(along, toCam);
                // Flying straight at or away from the camera leaves no sideways direction, so the
                // world's up axis is tried. If the motion is vertical as well, the particle is
                // skipped.
                if (across.LengthSquared() < 1e-8f) across = Vector3.Cross(along, Vector3.UnitY);
                if (across.LengthSquared() < 1e-8f) continue;
                // a is half the quad's length and b half its width. With size 0.2, speed 10 and
                // lengthScale 0.1, a is 0.1 + 0.5 = 0.6 long, giving a quad 1.2 by 0.2.
                a = along * (half + speed * lengthScale * 0.5f);
                b = Vector3.Normalize(across) * half;
            }
            else
            {
                Vector3 right = Vector3.Cross(Vector3.UnitY, toCam);
                // Seen from straight above or below, the cross product with the up axis vanishes,
                // so a fixed axis stands in for it.
                if (right.LengthSquared() < 1e-8f) right = Vector3.UnitX;
                right = Vector3.Normalize(right);
                Vector3 up = Vector3.Cross(toCam, right);
                a = up * half;
                b = right * half;
            }

            // Makes room for four more vertices, flushing if necessary; it must come before Begin
            // so that a quad isn't split.
            Rlgl.CheckRenderBatchLimit(4);
            Rlgl.Begin(DrawMode.Quads);
            SetColor(q.Color);
            Rlgl.TexCoord2f(0f, 0f); Vertex(p - a - b);
            Rlgl.TexCoord2f(0f, 1f); Vertex(p + a - b);
            Rlgl.TexCoord2f(1f, 1f); Vertex(p + a + b);
            Rlgl.TexCoord2f(1f, 0f); Vertex(p - a + b);
            Rlgl.End();
        }
    }

    private static void DrawTrail(TrailEffect t, Vector3 cam)
    {
        int n = t.pointCount;
        bool live = t.HasLiveEnd;
        // A live trail has one extra point at the transform's present position, with age 0. With 3
        // stored points, total is 4 and index 3 is that head.
        int total = n + (live ? 1 : 0);
        if (total < 2) return;
        Vector3 head = live ? t.transform.position : default;
        bool flat = t.alignment == TrailAlignment.Flat;
        Vector3 lift = flat ? new Vector3(0f, FlatLift, 0f) : Vector3.Zero;

        Vector3 prevP = default, prevSide = default;
        EngineColor prevC = default;
        for (int i = 0; i < total; i++)
        {
            Vector3 p = i < n ? t.GetPoint(i) : head;
            float age = i < n ? t.GetAge(i) : 0f;
            // The direction at a point runs from its previous to its next neighbour, which smooths
            // corners. The two ends have one neighbour and use the point itself for the other.
            Vector3 before = i > 0 ? (i - 1 < n ? t.GetPoint(i - 1) : head) : p;
            Vector3 after = i + 1 < total ? (i + 1 < n ? t.GetPoint(i + 1) : head) : p;
            Vector3 tangent = after - before;
            if (tangent.LengthSquared() < 1e-10f) tangent = Vector3.UnitZ;

            // Flat trails widen horizontally, and others widen across the line of sight. The
            // fallbacks cover directions that are parallel and would give a side of no length.
            Vector3 side = flat ? Vector3.Cross(Vector3.UnitY, tangent) : Vector3.Cross(tangent, cam - p);
            if (side.LengthSquared() < 1e-10f) side = Vector3.Cross(tangent, Vector3.UnitY);
            if (side.LengthSquared() < 1e-10f) side = Vector3.UnitX;
            side = Vector3.Normalize(side) * (t.WidthAt(age) * 0.5f);
            var c = t.ColorAt(age);
            // Applied after the side is computed, so the lift changes the height but not the
            // ribbon's direction.
            p += lift;

            if (i > 0)
            {
                Rlgl.CheckRenderBatchLimit(4);
                Rlgl.Begin(DrawMode.Quads);
                Rlgl.TexCoord2f(0.5f, 0.5f);
                // Two corners repeat the previous point's edge, so neighbouring segments join
                // without a gap and the colour blends from one age to the next.
                SetColor(prevC); Vertex(prevP - prevSide);
                SetColor(prevC); Vertex(prevP + prevSide);
                SetColor(c); Vertex(p + side);
                SetColor(c); Vertex(p - side);
                Rlgl.End();
            }
            prevP = p; prevSide = side; prevC = c;
        }
    }

    private static void SetColor(EngineColor c) =>
        Rlgl.Color4ub(ToByte(c.r), ToByte(c.g), ToByte(c.b), ToByte(c.a));

    /// <summary>
    /// Adding 0.5 rounds to the nearest value: 0.5 gives 128 and 1 gives 255. The clamp keeps
    /// brighter colours from wrapping round in the byte.
    /// </summary>
    private static byte ToByte(float v) => (byte)(Math.Clamp(v, 0f, 1f) * 255f + 0.5f);

    private static void Vertex(Vector3 v) => Rlgl.Vertex3f(v.X, v.Y, v.Z);

    // A soft round dot: particles read as puffs and sparks, not squares.
    private static void EnsureTexture()
    {
        if (_softTried) return;
        _softTried = true;
        // White at the centre, fading to full transparency at the rim, so the particle's own
        // colour sets the tint.
        var img = Raylib.GenImageGradientRadial(64, 64, 0f, new Raylib_cs.Color(255, 255, 255, 255), new Raylib_cs.Color(255, 255, 255, 0));
        _soft = Raylib.LoadTextureFromImage(img);
        Raylib.UnloadImage(img);
        if (_soft.Id == 0) Log.Warning("Particle texture couldn't be made; particles are drawn as plain quads");
        else Raylib.SetTextureFilter(_soft, TextureFilter.Bilinear);
    }
}
