using System.Numerics;
using Wingrush.Engine;

namespace Wingrush.Game.Race;

/// <summary>
/// A wing torn off a wrecked car: thrown free of the body, it tumbles through the air and lies
/// flat where it lands. Put on each wing with the car and left off until the wreck, so the crash
/// frame makes nothing.
/// </summary>
public sealed class WingDebris : Component
{
    public const float Gravity = 9.81f;

    /// <summary>Metres per second, world space.</summary>
    public Vector3 velocity;
    /// <summary>Degrees per second about the wing's own axes (pitch, yaw, roll).</summary>
    public Vector3 spin;
    /// <summary>The height it comes to rest at.</summary>
    public float floor;
    public bool thrown;
    public bool resting;

    /// <summary>Breaks the wing off its parent and sends it off at <paramref name="throwVelocity"/>, turning at <paramref name="spinDegrees"/>.</summary>
    public void Throw(Vector3 throwVelocity, Vector3 spinDegrees, float floorHeight)
    {
        transform.SetParent(null, worldPositionStays: true);
        velocity = throwVelocity;
        spin = spinDegrees;
        floor = floorHeight;
        thrown = true;
        resting = false;
        enabled = true;
    }

    protected override void Update()
    {
        if (!thrown || resting) return;
        float dt = Time.deltaTime;
        if (dt <= 0f) return;
        velocity.Y -= Gravity * dt;
        var p = transform.position + velocity * dt;
        var turn = spin * (dt * MathF.PI / 180f);
        transform.rotation *= Quaternion.CreateFromYawPitchRoll(turn.Y, turn.X, turn.Z);
        if (p.Y <= floor)
        {
            // Down: flat on the ground, still facing the way it turned to.
            p.Y = floor;
            var e = MathX.ToEuler(transform.rotation);
            transform.rotation = MathX.Euler(0f, e.Y, 0f);
            velocity = Vector3.Zero;
            resting = true;
            enabled = false;
        }
        transform.position = p;
    }
}
