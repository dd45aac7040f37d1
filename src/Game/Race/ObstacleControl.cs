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

    private float _still;

    protected override void Awake()
    {
        physicsBody = GetComponent<Rigidbody>();
        if (physicsBody == null) Log.Error($"ObstacleControl on '{name}' has no physics body; hits won't move it");
    }

    protected override void FixedUpdate()
    {
        if (physicsBody == null || physicsBody.isKinematic) return;
        bool resting = physicsBody.velocity.LengthSquared() < RestSpeed * RestSpeed
            && physicsBody.angularVelocity.LengthSquared() < RestSpeed * RestSpeed;
        _still = resting ? _still + Time.fixedDeltaTime : 0f;
        if (_still < RestTime) return;
        physicsBody.isKinematic = true;
        physicsBody.velocity = Vector3.Zero;
        physicsBody.angularVelocity = Vector3.Zero;
        _still = 0f;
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
                Push(c.transform.forward, currentSpeed);
                if (!c.landBoost) c.speed = HitSpeed;
            }
            else
            {
                currentSpeed = MathF.Max(c.speed * 0.5f, minForce);
                Push(c.transform.forward, currentSpeed);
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
                Push(c.transform.forward, c.speed / 1.25f);
                c.speed = HitSpeed;
            }
            else Push(c.transform.forward, MathF.Max(c.speed * 0.5f, minForce));
        }
    }

    private void Push(Vector3 heading, float size)
    {
        if (physicsBody == null) return;
        physicsBody.isKinematic = false;
        var at = physicsBody.position + Vector3.UnitY * tumbleHeight;
        physicsBody.AddForceAtPosition(heading * size, at, ForceMode.Impulse);
    }
}
