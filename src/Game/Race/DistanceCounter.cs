using Wingrush.Engine;

namespace Wingrush.Game.Race;

/// <summary>A car's progress in the race: its distance along the track and its place.</summary>
public sealed class DistanceCounter : Component
{
    public float distance;
    /// <summary>Label above the car showing its place.</summary>
    public ITextLabel text;
    public int rank;
    /// <summary>Game time the car crossed the finish line, or a negative value before it has.</summary>
    public float finishedAt = -1f;
    /// <summary>The car's current speed, for an estimate of its finish while it is still driving.</summary>
    public float speed;
    /// <summary>A wrecked car's place stands as it was at the wreck: the ranking passes it by without relabelling it.</summary>
    public bool held;
}
