using System.Numerics;

namespace Wingrush.Engine;

/// <summary>
/// Framing of a <see cref="VirtualCamera"/>: keeps <see cref="Target"/> inside the middle part of
/// the view. After the rig has aimed at its look-at point, a target that shows beyond
/// <see cref="SoftZone"/> of the view's half-width or half-height turns the camera (yaw about the
/// vertical, then pitch) just far enough to bring it back to that edge; inside the zone nothing
/// changes. So a car that drifts to the road's edge, or is thrown off it, never leaves the picture.
/// </summary>
public sealed class ComposerStage
{
    /// <summary>What must stay in view (the car's body); null: no framing.</summary>
    public Transform Target;

    /// <summary>Part of the half-width and half-height the target may use, in (0, 1]; 2/3 keeps it in the middle two thirds.</summary>
    public float SoftZone = 0.6f;

    /// <summary>Width over height of the view the camera draws into (a portrait phone by default).</summary>
    public float Aspect = 9f / 16f;

    /// <summary>Turns <paramref name="rotation"/> so that the target shows inside the zone from <paramref name="position"/>.</summary>
    internal Quaternion Frame(Vector3 position, Quaternion rotation, float fieldOfView)
    {
        if (Target == null || Target.gameObject.IsDestroyed || !(SoftZone > 0f)) return rotation;
        float tanV = MathF.Tan(Math.Clamp(fieldOfView, 1f, 179f) * MathX.Deg2Rad * 0.5f);
        float tanH = tanV * (Aspect > 0f ? Aspect : 1f);
        float zone = MathF.Min(SoftZone, 1f);
        var world = Target.position - position;
        if (world.LengthSquared() < 1e-6f) return rotation;

        float limitH = MathF.Atan(tanH * zone), limitV = MathF.Atan(tanV * zone);
        // Yaw about the world's vertical (the horizon stays level), then pitch about the camera's right.
        // On a pitched camera a turn about the vertical moves the target less than its angle, and a
        // pitch changes its depth: a few rounds settle both.
        for (int round = 0; round < 4; round++)
        {
            var local = Vector3.Transform(world, Quaternion.Inverse(rotation));
            if (!(local.Z > 1e-3f)) break;
            float h = Excess(MathF.Atan2(local.X, local.Z), limitH);
            if (h != 0f) rotation = Quaternion.Normalize(Quaternion.CreateFromAxisAngle(Vector3.UnitY, h * 1.05f) * rotation);
            local = Vector3.Transform(world, Quaternion.Inverse(rotation));
            if (!(local.Z > 1e-3f)) break;
            // Up in the picture is a negative pitch.
            float v = Excess(MathF.Atan2(local.Y, local.Z), limitV);
            if (v != 0f) rotation = Quaternion.Normalize(rotation * Quaternion.CreateFromAxisAngle(Vector3.UnitX, -v * 1.05f));
            if (h == 0f && v == 0f) break;
        }
        return rotation;
    }

    private static float Excess(float angle, float limit) => angle > limit ? angle - limit : angle < -limit ? angle + limit : 0f;
}
