using Wingrush.Engine;

namespace Wingrush.Game.Core;

/// <summary>Tags and physics layers the game relies on.</summary>
public static class Tags
{
    public const string Player = "Player";
    public const string Ai = "Ai";
    public const string Finish = "Finish";
    public const string MainCamera = "MainCamera";
}

public static class GameLayers
{
    /// <summary>The road: every ground probe of the cars hits only this layer.</summary>
    public const int Road = 9;
    public const int RoadMask = 1 << Road; // 512
    /// <summary>The cars' bump volumes: they only ever meet other cars' colliders, never the road nor each other.</summary>
    public const int Bumper = 10;
    /// <summary>The road's trigger volumes (ramps, no-fly zones, the finish line): they listen for the cars' colliders only.</summary>
    public const int Zone = 11;
    /// <summary>Loose obstacles: only the cars' colliders knock them (the rigid-body simulation still has them meet the road).</summary>
    public const int Obstacle = 12;
    /// <summary>The ground under the play area: it wrecks the cars that fall on it.</summary>
    public const int Ground = 13;

    /// <summary>
    /// Every trigger and contact handler of a race listens for the cars' colliders only (by tag). The
    /// physics is told so: bump volumes, zones, obstacles and the ground never meet each other, nor
    /// the road, so it spends no test and no notification on those pairs.
    /// </summary>
    public static void IgnoreNonCarPairs()
    {
        foreach (var (a, b) in NeverMeet) Physics.IgnoreLayerCollision(a, b);
    }

    private static readonly (int, int)[] NeverMeet =
    {
        (Bumper, Road), (Bumper, Bumper), (Bumper, Zone), (Bumper, Obstacle),
        (Zone, Road), (Zone, Zone), (Zone, Obstacle),
        (Obstacle, Road), (Obstacle, Obstacle),
        (Ground, Bumper), (Ground, Zone), (Ground, Obstacle), (Ground, Road),
    };
}
