using Wingrush.Engine;

namespace Wingrush.Game.Race;

/// <summary>The road's centre line through one track piece, in driving order.</summary>
public sealed class WayPoints : Component
{
    public List<Transform> waypoints = new();
}
