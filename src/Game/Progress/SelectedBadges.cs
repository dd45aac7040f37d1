using Wingrush.Engine;

namespace Wingrush.Game.Progress;

/// <summary>
/// Marks the card of the car (or wheel set) that is selected for racing, so a card highlighted
/// only for a look never passes for the one the player drives.
/// </summary>
public sealed class SelectedBadges : Component
{
    /// <summary>One badge per card, in index order.</summary>
    public GameObject[] badges = Array.Empty<GameObject>();
    /// <summary>Reads the selected index from the progress record.</summary>
    public Func<DATA, int> selected = _ => -1;

    protected override void Update()
    {
        int s = selected(DataHandler.Instance.inGameData);
        for (int i = 0; i < badges.Length; i++)
            if (badges[i].IsAlive() && badges[i].activeSelf != (i == s)) badges[i].SetActive(i == s);
    }
}
