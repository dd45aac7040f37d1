using Wingrush.Engine;

namespace Wingrush.Game;

/// <summary>The finish line. Its waypoints close the track; its slots are where the finishers park.</summary>
public sealed class Finish : Component
{
    /// <summary>The last points of the track, appended to the track path when it is built.</summary>
    public Transform[] finishLineWayPoints = Array.Empty<Transform>();
    /// <summary>Parking slots beyond the line, one per finishing place, in place order.</summary>
    public Transform[] finishLineFinishPositions = Array.Empty<Transform>();
}
