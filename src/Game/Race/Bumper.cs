using Wingrush.Engine;
using Wingrush.Game.Audio;

namespace Wingrush.Game.Race;

/// <summary>
/// One bump volume of an opponent car (left, right or back). When another car's collider enters
/// it, the cars push each other: from the side, the car that moved sideways faster in the last
/// frame pushes the other; from behind, the car in front is shot forward and the rammer slowed,
/// unless the rammer has its landing boost, which throws the front car off the track.
/// </summary>
public sealed class Bumper : CarBumper<AIPathFollower>
{
    protected override void BumpedBy(PathFollower b)
    {
        var a = movementsComponent;
        switch (type)
        {
            case BumperType.LeftBumper:
                // A player fresh from a landing throws off a car it catches from behind.
                if (!b.landBoost || b.distanceTravelled > a.distanceTravelled) SideBumper(b);
                else if (b.distanceTravelled < a.distanceTravelled) a.StartFly();
                BumpSparks.Flash(b.dropspark);
                break;
            case BumperType.RightBumper:
                SideBumper(b);
                BumpSparks.Flash(b.dropspark);
                break;
            case BumperType.BackBumper:
                AudioManager.instance?.Play(SoundNames.Car_Clank_Collision);
                if (a.isfinish || b.isfinish) return;
                if (b.landBoost) a.StartFly();
                else
                {
                    a.speed = a.MaxSpeed;
                    b.speed = a.speed - 4.5f;
                    a.ApplyTempMultiplicator(backBumpSpeedMultiplicator, backBumpDuration);
                }
                HapticManager.Instance.PlayHaptic(HapticType.MediumImpact);
                break;
        }
    }

    protected override void BumpedBy(AIPathFollower b)
    {
        var a = movementsComponent;
        switch (type)
        {
            case BumperType.LeftBumper:
            case BumperType.RightBumper:
                SideBumper(b);
                BumpSparks.Flash(b.dropspark);
                break;
            case BumperType.BackBumper:
                if (a.isfinish || b.isfinish) return;
                if (b.landBoost) a.StartFly();
                else
                {
                    a.speed = a.MaxSpeed;
                    b.speed = a.speed - 4.5f;
                    a.ApplyTempMultiplicator(backBumpSpeedMultiplicator, backBumpDuration);
                }
                break;
        }
    }

    /// <summary>The side push with the player's car as the other car; the phone vibrates when it pushes.</summary>
    public void SideBumper(PathFollower other)
    {
        if (!(other.absDeviationAcceleration > movementsComponent.absDeviationAcceleration) || other.isfinish) return;
        Push(other.absDeviationAcceleration);
        other.ApplyDeviationStop(sideBumpTime);
        HapticManager.Instance.PlayHaptic(HapticType.MediumImpact);
    }

    /// <summary>The side push with another opponent as the other car.</summary>
    public void SideBumper(AIPathFollower other)
    {
        if (!(other.absDeviationAcceleration > movementsComponent.absDeviationAcceleration) || other.isfinish) return;
        Push(other.absDeviationAcceleration);
        other.ApplyDeviationStop(sideBumpTime);
    }

    // A hit on the left side pushes this car to the right, and the other way round.
    private void Push(float otherSideways)
    {
        var a = movementsComponent;
        float dir = type == BumperType.LeftBumper ? 1f : -1f;
        a.ApplyTempDeviation(25f * otherSideways * dir * (bumpDeviation + 0.0005f), sideBumpTime);
    }
}

/// <summary>The short flash of sparks on the car that bumps into a side volume.</summary>
internal static class BumpSparks
{
    public const float Duration = 0.1f;

    public static void Flash(ParticleEffect sparks)
    {
        // Stops after a tenth of a second of real time, and goes with the car.
        sparks?.PlayFor(Duration);
    }
}
