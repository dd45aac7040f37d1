using System.Numerics;
using Raylib_cs;

namespace Wingrush.Desktop.Rendering;

/// <summary>
/// The camera's speed effect: thin streaks rushing outwards from the point the camera travels
/// towards, in the outer part of the view so the car stays clear. They grow with speed and stand
/// still when the game does. A few dozen triangles: it costs next to nothing on a software
/// renderer, where blending whole frames into each other cost 40 % of the frame and turned a car
/// moving sideways into a row of ghost copies.
/// </summary>
internal sealed class SpeedLines
{
    public const int Count = 40;
    /// <summary>Speeds (world units a second) where the streaks start to show and where they are at full strength.</summary>
    public const float SlowSpeed = 12f, FastSpeed = 45f;
    /// <summary>World units travelled for one streak to run its course from inner to outer end.</summary>
    private const float Stride = 22f;

    private Vector3 _lastPosition;
    private bool _hasLast;
    private float _travelled, _speed;

    /// <summary>How strong the effect is this frame (0 off, 1 full), for tests and tuning.</summary>
    public float Strength { get; private set; }

    /// <summary>The effect was off: the next frame starts from rest.</summary>
    public void Reset() { _hasLast = false; _speed = 0f; Strength = 0f; }

    /// <summary>
    /// Advances with the camera (by <paramref name="gameDelta"/> seconds of game time) and draws
    /// the streaks over the view's rectangle in window pixels; <paramref name="amount"/> scales them.
    /// </summary>
    public void Draw(in ViewInfo view, Rectangle area, float gameDelta, float amount)
    {
        var position = view.Position;
        if (_hasLast && gameDelta > 0f)
        {
            float moved = Vector3.Distance(position, _lastPosition);
            // A jump of the camera (a cut, a respawn) is not speed.
            if (moved < 60f * gameDelta + 1f)
            {
                _speed = Approach(_speed, moved / gameDelta, MathF.Min(1f, gameDelta * 8f));
                _travelled += moved;
            }
        }
        var motion = position - _lastPosition;
        _lastPosition = position;
        _hasLast = true;

        float strength = Math.Clamp((_speed - SlowSpeed) / (FastSpeed - SlowSpeed), 0f, 1f) * Math.Clamp(amount / 0.45f, 0f, 1.5f);
        Strength = strength;
        if (strength <= 0.01f || area.Width < 8 || area.Height < 8) return;

        // The streaks leave from where the camera is heading, else from the middle of the view.
        var centre = new Vector2(area.X + area.Width * 0.5f, area.Y + area.Height * 0.5f);
        if (motion.LengthSquared() > 1e-6f && view.WorldToNdc(position + Vector3.Normalize(motion) * 100f, out var ndc)
            && MathF.Abs(ndc.X) < 1f && MathF.Abs(ndc.Y) < 1f)
            centre = new Vector2(area.X + (ndc.X + 1f) * 0.5f * area.Width, area.Y + (1f - ndc.Y) * 0.5f * area.Height);

        float reach = 0.5f * MathF.Sqrt(area.Width * area.Width + area.Height * area.Height);
        float width = MathF.Max(1.5f, area.Width / 300f);
        float cycle = _travelled / Stride;

        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableBackfaceCulling(); // wedges come in either winding
        Rlgl.SetTexture(Rlgl.GetTextureIdDefault());
        Rlgl.Begin(DrawMode.Triangles);
        for (int i = 0; i < Count; i++)
        {
            // Each streak runs from inner to outer once a stride, taking a new angle every run.
            float t = cycle + Hash(i, 0);
            int run = (int)MathF.Floor(t);
            float phase = t - run;
            float angle = (i + Hash(i, run)) * (MathF.Tau / Count);
            var dir = new Vector2(MathF.Cos(angle), MathF.Sin(angle));
            float inner = reach * (0.42f + 0.5f * phase);
            float length = reach * (0.12f + 0.18f * Hash(i, run + 7919)) * (0.5f + 0.5f * strength);
            float alpha = 0.38f * strength * MathF.Sin(MathF.PI * phase);
            var a = centre + dir * inner;
            var b = centre + dir * (inner + length);
            var side = new Vector2(-dir.Y, dir.X) * (width * (0.6f + 0.8f * Hash(i, run + 104729)));
            byte head = (byte)(Math.Clamp(alpha, 0f, 1f) * 255f);
            // A wedge, fading from nothing at its inner tip: read as speed, not as a line drawn on the glass.
            Rlgl.Color4ub(255, 255, 255, 0); Rlgl.Vertex2f(a.X, a.Y);
            Rlgl.Color4ub(255, 255, 255, head); Rlgl.Vertex2f(b.X + side.X, b.Y + side.Y);
            Rlgl.Color4ub(255, 255, 255, head); Rlgl.Vertex2f(b.X - side.X, b.Y - side.Y);
        }
        Rlgl.End();
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
    }

    private static float Approach(float from, float to, float t) => from + (to - from) * t;

    // A repeatable value in [0, 1) per streak and run, so pictures repeat with the same input.
    private static float Hash(int i, int run)
    {
        uint h = (uint)(i * 73856093) ^ (uint)(run * 19349663) ^ 0x9E3779B9u;
        h ^= h >> 16; h *= 0x7FEB352Du; h ^= h >> 15; h *= 0x846CA68Bu; h ^= h >> 16;
        return (h & 0xFFFFFF) / 16777216f;
    }
}
