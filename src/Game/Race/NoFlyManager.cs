using Wingrush.Engine;
using Wingrush.Game.Core;

namespace Wingrush.Game.Race;

/// <summary>
/// A stretch of road where no car is thrown off the edge: a car inside it stays on the road when
/// it drifts past its ejection threshold (ramps still launch it). A zone along a bend is several
/// volumes on one body; a car counts as inside while it touches any of them.
/// </summary>
public sealed class NoFlyManager : Component
{
    // Volumes of this zone each car's collider touches now; room for the six cars, so the first car in grows nothing.
    private readonly Dictionary<Collider, int> _inside = new(8);

    protected override void OnTriggerEnter(Collider other)
    {
        if (!IsCar(other)) return;
        _inside.TryGetValue(other, out int n);
        _inside[other] = n + 1;
        if (n == 0) SetCanFly(other, false);
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (!_inside.TryGetValue(other, out int n)) return;
        if (n > 1) { _inside[other] = n - 1; return; }
        _inside.Remove(other);
        SetCanFly(other, true);
    }

    private static bool IsCar(Collider c) => c.gameObject.CompareTag(Tags.Player) || c.gameObject.CompareTag(Tags.Ai);

    private static void SetCanFly(Collider other, bool canFly)
    {
        if (other.gameObject.CompareTag(Tags.Player))
        {
            var car = other.GetComponentInParent<PathFollower>();
            if (car != null) car.canFly = canFly;
        }
        else
        {
            var car = other.GetComponentInParent<AIPathFollower>();
            if (car != null) car.canFly = canFly;
        }
    }
}
