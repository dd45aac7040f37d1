using Wingrush.Engine;
using Wingrush.Game.Core;
using Wingrush.Game.Replays;

namespace Wingrush.Game.Progress;

/// <summary>
/// The rim designs of one wheel, as its child objects in wheel-set order (child k is set k's
/// design); it shows one of them: the selected set's, or the one the wheel shop previews.
/// </summary>
public sealed class Rim : Component
{
    /// <summary>The first live rim; nothing else uses it.</summary>
    public static Rim instance => SingleInstance<Rim>.Current;

    private bool _reported;

    protected override void Awake() => SingleInstance<Rim>.Claim(this);

    // A rim that was hidden while the shop changed designs catches up here.
    protected override void OnEnable() => UpdateRim(ReplaySession.CarData.SelectedWheelsIndex);

    /// <summary>Shows the design of wheel set <paramref name="index"/> and hides the others.</summary>
    public void UpdateRim(int index)
    {
        DeactivateAllRims();
        if (index >= 0 && index < transform.childCount)
        {
            transform.GetChild(index).gameObject.SetActive(true);
            return;
        }
        if (_reported) return;
        _reported = true;
        Log.Warning($"Rim '{name}' has {transform.childCount} designs, no design for wheel set {index}; the wheel shows none");
    }

    public void DeactivateAllRims()
    {
        for (int k = 0; k < transform.childCount; k++) transform.GetChild(k).gameObject.SetActive(false);
    }
}
