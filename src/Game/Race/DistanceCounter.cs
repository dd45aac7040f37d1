using Wingrush.Engine;

namespace Wingrush.Game.Race;

/// <summary>A car's progress in the race: its distance along the track and its place.</summary>
public sealed class DistanceCounter : Component
{
    public float distance;
    /// <summary>Label above the car showing its place.</summary>
    public ITextLabel text;
    public int rank;
}
