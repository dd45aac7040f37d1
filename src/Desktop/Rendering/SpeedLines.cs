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

    /// <summary>Streaks left out this frame because they would cross the subject, for tests.</summary>
    public int Hidden { get; private set; }

    /// <summary>One streak in window pixels: from its inner tip to the two corners of its outer end.</summary>
    internal struct Wedge { public Vector2 Tip, Left, Right; public byte Head; }

    private readonly Wedge[] _wedges = new Wedge[Count];

    /// <summary>The streaks of the last <see cref="Plan"/> (the first <see cref="Planned"/> of them).</summary>
    internal ReadOnlySpan<Wedge> Wedges => _wedges.AsSpan(0, Planned);
    internal int Planned { get; private set; }

    /// <summary>
    /// Advances with the camera (by <paramref name="gameDelta"/> seconds of game time) and draws
    /// the streaks over the view's rectangle in window pixels; <paramref name="amount"/> scales them.
    /// </summary>
    public void Draw(in ViewInfo view, Rectangle area, float gameDelta, float amount, Vector3? subject = null, float subjectRadius = 0f)
    {
        Plan(view, area, gameDelta, amount, subject, subjectRadius);
        if (Planned == 0) return;
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableBackfaceCulling(); // wedges come in either winding
        Rlgl.SetTexture(Rlgl.GetTextureIdDefault());
        Rlgl.Begin(DrawMode.Triangles);
        foreach (ref readonly var w in Wedges)
        {
            // Fading from nothing at the inner tip: read as speed, not as a line drawn on the glass.
            Rlgl.Color4ub(255, 255, 255, 0); Rlgl.Vertex2f(w.Tip.X, w.Tip.Y);
            Rlgl.Color4ub(255, 255, 255, w.Head); Rlgl.Vertex2f(w.Left.X, w.Left.Y);
            Rlgl.Color4ub(255, 255, 255, w.Head); Rlgl.Vertex2f(w.Right.X, w.Right.Y);
        }
        Rlgl.End();
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
    }

    /// <summary>
    /// Advances the effect and lays out this frame's streaks, without drawing. A streak that would
    /// cross <paramref name="subject"/> (a world point, with its radius in world units) is left out:
    /// the streaks go over the finished scene, so one across the player's car would cover it.
    /// </summary>
    internal void Plan(in ViewInfo view, Rectangle area, float gameDelta, float amount, Vector3? subject = null, float subjectRadius = 0f)
    {
        Hidden = 0;
        Planned = 0;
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
            centre = ToArea(ndc, area);

        var clearAt = Vector2.Zero;
        float clearRadius = ClearRadius(view, area, subject, subjectRadius, ref clearAt);

        float reach = 0.5f * MathF.Sqrt(area.Width * area.Width + area.Height * area.Height);
        float width = MathF.Max(1.5f, area.Width / 300f);
        float cycle = _travelled / Stride;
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
            if (clearRadius > 0f && Crosses(a, b, clearAt, clearRadius + side.Length())) { Hidden++; continue; }
            _wedges[Planned++] = new Wedge { Tip = a, Left = b + side, Right = b - side, Head = (byte)(Math.Clamp(alpha, 0f, 1f) * 255f) };
        }
    }

    // The subject's circle on screen (pixels), from its centre and a point its radius to the camera's right; 0 when unseen.
    private static float ClearRadius(in ViewInfo view, Rectangle area, Vector3? subject, float radius, ref Vector2 at)
    {
        if (subject is not Vector3 p || radius <= 0f) return 0f;
        if (!view.WorldToNdc(p, out var c) || !view.WorldToNdc(p + view.Right * radius, out var e)) return 0f;
        at = ToArea(c, area);
        // The body stands above its pivot and the view looks down on it: a circle a little larger than the offset.
        return 1.35f * Vector2.Distance(at, ToArea(e, area));
    }

    private static Vector2 ToArea(Vector3 ndc, Rectangle area) =>
        new(area.X + (ndc.X + 1f) * 0.5f * area.Width, area.Y + (1f - ndc.Y) * 0.5f * area.Height);

    /// <summary>Whether the segment from <paramref name="a"/> to <paramref name="b"/> comes within <paramref name="radius"/> of <paramref name="centre"/>.</summary>
    internal static bool Crosses(Vector2 a, Vector2 b, Vector2 centre, float radius)
    {
        var ab = b - a;
        float len2 = ab.LengthSquared();
        float t = len2 > 0f ? Math.Clamp(Vector2.Dot(centre - a, ab) / len2, 0f, 1f) : 0f;
        return Vector2.DistanceSquared(a + ab * t, centre) <= radius * radius;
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
