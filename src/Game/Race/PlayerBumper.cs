using Wingrush.Engine;
using Wingrush.Game.Audio;

namespace Wingrush.Game.Race;

/// <summary>
/// One bump volume of the player's car (left, right or back). From the side, the car that moved
/// sideways faster in the last frame pushes the other; an opponent ramming the player from
/// behind gives the player a boost and drops back itself.
/// </summary>
public sealed class PlayerBumper : CarBumper<PathFollower>
{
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
                // Rammed from behind: the player shoots off, the opponent drops to 7 below its own cap.
                if (a.isfinish || b.isfinish) return;
                a.speed = b.MaxSpeed - 2.5f;
                b.speed = a.speed - 4.5f;
                a.ApplyTempMultiplicator(backBumpSpeedMultiplicator, backBumpDuration);
                HapticManager.Instance.PlayHaptic(HapticType.MediumImpact);
                break;
        }
    }

    protected override void BumpedBy(PathFollower b)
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
                b.speed = a.speed - 2.5f;
                a.ApplyTempMultiplicator(backBumpSpeedMultiplicator, backBumpDuration);
                break;
        }
    }

    /// <summary>The side push with another player's car as the other car.</summary>
    public void SideBumper(PathFollower other)
    {
        if (!(other.absDeviationAcceleration > movementsComponent.absDeviationAcceleration) || other.isfinish) return;
        Push(other.absDeviationAcceleration);
        other.ApplyDeviationStop(sideBumpTime);
    }

    /// <summary>The side push with an opponent as the other car.</summary>
    public void SideBumper(AIPathFollower other)
    {
        if (!(other.absDeviationAcceleration > movementsComponent.absDeviationAcceleration) || other.isfinish) return;
        Push(other.absDeviationAcceleration);
        other.ApplyDeviationStop(sideBumpTime);
    }

    // A hit on the left side pushes the car to the right, and the other way round.
    private void Push(float otherSideways)
    {
        float dir = type == BumperType.LeftBumper ? 1f : -1f;
        movementsComponent.ApplyTempDeviation(25f * otherSideways * dir * (bumpDeviation + 0.0005f), sideBumpTime);
    }
}
