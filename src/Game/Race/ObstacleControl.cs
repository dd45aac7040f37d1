using System.Numerics;
using Wingrush.Engine;
using Wingrush.Game.Audio;
using Wingrush.Game.Core;

namespace Wingrush.Game.Race;

/// <summary>
/// A loose object on the road with its own physics body. The first car to hit it knocks it away
/// and almost stops; later hits only push it on. The push is an impulse along the car's heading,
/// given a little above the object's centre so it tumbles. At rest the body is held still
/// (kinematic), so the physics simulation only runs while something is tumbling.
/// A push along the heading alone leaves the obstacle in the car's lane, where the car catches it
/// again and juggles it on its bonnet and roof: every hit also shoves it off the car's line, and
/// one that comes to lie on a car is thrown off it.
/// </summary>
public sealed class ObstacleControl : Component
{
    public Rigidbody physicsBody;
    public bool collided;
    public float minForce = 10f;
    public float currentSpeed;

    /// <summary>Speed a car drops to on the first hit.</summary>
    public const float HitSpeed = 5f;
    /// <summary>How far above the body's centre the push lands, metres: enough to tip it over.</summary>
    public float tumbleHeight = 0.35f;
    /// <summary>Below this speed (and turn rate) for <see cref="RestTime"/> the body is held still again.</summary>
    public const float RestSpeed = 0.2f;
    public const float RestTime = 1f;

    /// <summary>The sideways shove off the car's line, as a share of the push along its heading.</summary>
    public const float SideShare = 0.5f;
    /// <summary>How fast an obstacle lying on a car is thrown off it sideways, m/s, and upwards.</summary>
    public const float ThrowOffSpeed = 6f, ThrowOffLift = 2f;
    /// <summary>Faster than any car drives, m/s: a step this long is a jump, not a drive.</summary>
    private const float MaxCarSpeed = 150f;

    private float _still;
    // The last car that hit it, to notice the obstacle coming to lie on it.
    private BoxCollider _car;
    private Vector3 _carWas;
    private bool _carWasSet;

    protected override void Awake()
    {
        physicsBody = GetComponent<Rigidbody>();
        if (physicsBody == null) Log.Error($"ObstacleControl on '{name}' has no physics body; hits won't move it");
    }

    protected override void FixedUpdate()
    {
        if (physicsBody == null || physicsBody.isKinematic) return;
        ThrowOffCar();
        bool resting = physicsBody.velocity.LengthSquared() < RestSpeed * RestSpeed
            && physicsBody.angularVelocity.LengthSquared() < RestSpeed * RestSpeed;
        _still = resting ? _still + Time.fixedDeltaTime : 0f;
        if (_still < RestTime) return;
        physicsBody.isKinematic = true;
        physicsBody.velocity = Vector3.Zero;
        physicsBody.angularVelocity = Vector3.Zero;
        _still = 0f;
        _carWasSet = false;
    }

    protected override void OnCollisionEnter(Collision collision)
    {
        var other = collision.collider;
        if (other == null) return;
        if (other.gameObject.CompareTag(Tags.Player))
        {
            var c = other.GetComponentInParent<PathFollower>();
            if (c == null) return;
            AudioManager.instance?.Play(SoundNames.Car_Collide_After_Jump);
            if (!collided)
            {
                collided = true;
                currentSpeed = c.speed / 1.25f;
                Push(other, c.transform, currentSpeed);
                if (!c.landBoost) c.speed = HitSpeed;
            }
            else
            {
                currentSpeed = MathF.Max(c.speed * 0.5f, minForce);
                Push(other, c.transform, currentSpeed);
            }
            HapticManager.Instance.PlayHaptic(HapticType.MediumImpact);
        }
        else if (other.gameObject.CompareTag(Tags.Ai))
        {
            var c = other.GetComponentInParent<AIPathFollower>();
            if (c == null) return;
            if (!collided)
            {
                collided = true;
                Push(other, c.transform, c.speed / 1.25f);
                c.speed = HitSpeed;
            }
            else Push(other, c.transform, MathF.Max(c.speed * 0.5f, minForce));
        }
    }

    private void Push(Collider car, Transform follower, float size)
    {
        if (physicsBody == null) return;
        physicsBody.isKinematic = false;
        var heading = follower.forward;
        var at = physicsBody.position + Vector3.UnitY * tumbleHeight;
        physicsBody.AddForceAtPosition(heading * size, at, ForceMode.Impulse);
        physicsBody.AddForce(OffTheLine(follower) * (size * SideShare), ForceMode.Impulse);
        // Its speed is measured afresh from this hit on: the last measure may be from long ago.
        if (car is BoxCollider box) { _car = box; _carWasSet = false; }
    }

    // Away from the car's centre line, on the side the obstacle already is (right when dead ahead).
    private Vector3 OffTheLine(Transform car)
    {
        var right = car.right;
        return Vector3.Dot(physicsBody.position - car.position, right) < 0f ? -right : right;
    }

    /// <summary>
    /// An obstacle over the last car that hit it, above its roof, is thrown off sideways: resting on a
    /// moving car, the contact's friction would carry it along at the car's speed.
    /// </summary>
    private void ThrowOffCar()
    {
        if (!_car.IsAlive() || !_car.enabled || !_car.gameObject.activeInHierarchy) { _car = null; return; }
        var t = _car.transform;
        var carAt = t.position;
        var carVelocity = _carWasSet && Time.fixedDeltaTime > 0f ? (carAt - _carWas) / Time.fixedDeltaTime : Vector3.Zero;
        // A car set back on the road jumps: no speed of its own.
        if (carVelocity.LengthSquared() > MaxCarSpeed * MaxCarSpeed) carVelocity = Vector3.Zero;
        _carWas = carAt;
        _carWasSet = true;
        var local = t.InverseTransformPoint(physicsBody.position) - _car.center;
        var half = _car.size * 0.5f;
        bool over = MathF.Abs(local.X) < half.X + 0.3f && MathF.Abs(local.Z) < half.Z + 0.3f && local.Y > half.Y;
        if (!over) return;
        var side = local.X < 0f ? -t.right : t.right;
        // Keeps half the car's speed, so it falls behind as it slides off.
        physicsBody.velocity = carVelocity * 0.5f + side * ThrowOffSpeed + Vector3.UnitY * ThrowOffLift;
    }
}
