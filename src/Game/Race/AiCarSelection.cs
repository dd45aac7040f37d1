using Wingrush.Engine;

namespace Wingrush.Game.Race;

/// <summary>
/// Gives an opponent a random look: when it becomes active it shows one of the car models placed
/// under it, drawn from all but the last (a single model is always shown). The others stay as the
/// scene left them, hidden.
/// </summary>
public sealed class AiCarSelection : Component
{
    protected override void OnEnable()
    {
        int n = transform.childCount;
        if (n == 0)
        {
            Log.Warning($"AiCarSelection on '{gameObject.name}' has no car models under it; nothing to show");
            return;
        }
        transform.GetChild(Rng.Range(0, n - 1)).gameObject.SetActive(true);
    }
}
