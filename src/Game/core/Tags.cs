namespace Wingrush.Game;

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
}
