using Wingrush.Engine;
using Wingrush.Game.Core;

namespace Wingrush.Game.Race;

/// <summary>
/// What every bump volume shares, whichever car it belongs to: its settings and the routing of
/// an entering car's collider (tagged "Player" or "Ai") to the car found above it. The rules of a
/// bump differ by owner and live in the two volume types.
/// </summary>
public abstract class CarBumper<TCar> : Component where TCar : Component
{
    public BumperType type = BumperType.LeftBumper;
    /// <summary>The car this volume belongs to.</summary>
    public TCar movementsComponent;
    public float backBumpSpeedMultiplicator = 2f;
    public float backBumpDuration = 1f;
    public float sideBumpTime = 2f;
    public float bumpDeviation = 0.4f;

    private bool _reported;

    protected override void OnTriggerEnter(Collider other)
    {
        if (other == null) return;
        string tag = other.gameObject.tag;
        if (tag == Tags.Player)
        {
            var b = other.GetComponentInParent<PathFollower>();
            if (Ready(b, other)) BumpedBy(b);
        }
        else if (tag == Tags.Ai)
        {
            var b = other.GetComponentInParent<AIPathFollower>();
            if (Ready(b, other)) BumpedBy(b);
        }
    }

    protected abstract void BumpedBy(PathFollower b);
    protected abstract void BumpedBy(AIPathFollower b);

    private bool Ready(Component car, Collider other)
    {
        if (movementsComponent != null && car != null) return true;
        if (!_reported)
        {
            _reported = true;
            string self = GetType().Name;
            Log.Error(movementsComponent == null
                ? $"{self} '{gameObject.name}' has no car to push; its bumps are ignored"
                : $"{self} '{gameObject.name}': '{other.gameObject.name}' is tagged {other.gameObject.tag} but has no car above it; ignored");
        }
        return false;
    }
}
