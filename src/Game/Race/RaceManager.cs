using Wingrush.Engine;

namespace Wingrush.Game.Race;

/// <summary>
/// The ranking: every frame, until the player's car finishes, the six cars are sorted by how far
/// each has come along the track and each gets its place, as a rank and as the label above it.
/// A wrecked car's counter is held: it keeps the place it had at the wreck (the race HUD's pill
/// shows it), while the others are ranked on around it.
/// </summary>
public sealed class RaceManager : Component
{
    /// <summary>The six cars' counters; reordered in place by the ranking, leader first.</summary>
    public DistanceCounter[] allDistance = Array.Empty<DistanceCounter>();
    public bool canSort;

    public static readonly string[] PlaceLabels = { "1st", "2nd", "3rd", "4th", "5th", "6th" };

    protected override void Awake()
    {
        canSort = true;
        allDistance ??= Array.Empty<DistanceCounter>();
        if (Array.IndexOf(allDistance, null) >= 0)
        {
            Log.Error("RaceManager: a car's counter is missing; the ranking leaves it out");
            allDistance = allDistance.Where(c => c != null).ToArray();
        }
        if (allDistance.Length != PlaceLabels.Length)
            Log.Error($"RaceManager ranks {allDistance.Length} cars; the race needs {PlaceLabels.Length}");
    }

    protected override void Update()
    {
        if (!canSort) return;
        BubbleSort(allDistance);
        int n = Math.Min(allDistance.Length, PlaceLabels.Length);
        for (int i = 0; i < n; i++)
        {
            if (allDistance[i].held) continue;
            var label = allDistance[i].text;
            if (label != null) label.text = PlaceLabels[i];
        }
        for (int i = 0; i < n; i++)
            if (!allDistance[i].held) allDistance[i].rank = i + 1;
    }

    /// <summary>Sorts in place, furthest first. Equal distances are never swapped, so ties keep last frame's order.</summary>
    public void BubbleSort(DistanceCounter[] dis)
    {
        for (int i = dis.Length - 2; i >= 0; i--)
            for (int j = 0; j <= i; j++)
                if (dis[j].distance < dis[j + 1].distance)
                    (dis[j], dis[j + 1]) = (dis[j + 1], dis[j]);
    }
}
