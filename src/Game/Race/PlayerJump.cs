using Wingrush.Engine;
using Wingrush.Game.Audio;
using Wingrush.Game.Core;

namespace Wingrush.Game.Race;

/// <summary>
/// A ramp: its trigger volume throws the cars that drive into it into the air. The two flags say
/// which cars it launches; a car already in the air is launched again.
/// </summary>
public sealed class PlayerJump : Component
{
    public bool canPlayerJump;
    public bool canAiJump;

    protected override void OnTriggerEnter(Collider other)
    {
        if (other.gameObject.CompareTag(Tags.Player) && canPlayerJump)
        {
            var car = other.GetComponentInParent<PathFollower>();
            if (car != null)
            {
                car.StartFly();
                AudioManager.instance?.Play(SoundNames.CAR_FLY);
            }
        }
        if (other.gameObject.CompareTag(Tags.Ai) && canAiJump)
        {
            var car = other.GetComponentInParent<AIPathFollower>();
            if (car != null)
            {
                // Mirrored across the centre line; the landing puts it back on the centre.
                car.deviation = -car.deviation;
                car.StartFlyRamp();
            }
        }
    }
}
