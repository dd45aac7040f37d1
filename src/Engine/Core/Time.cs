namespace Wingrush.Engine;

/// <summary>Game time (scaled, stops at time scale 0) and real time, for the current frame.</summary>
public sealed class Clock
{
    public const float PhysicsStep = 0.02f;
    /// <summary>Longest game-time frame; a stall does not turn into a huge step.</summary>
    public const float MaximumDeltaTime = 1f / 3f;

    public float TimeScale = 1f;
    public float DeltaTime;
    public float UnscaledDeltaTime;
    public double GameTime;
    public double RealTime;
    public long FrameCount;
    internal bool InPhysics;

    /// <summary>
    /// Where <see cref="WallUtc"/> reads from. Tests and replays set a fixed source so files
    /// stamped with it repeat too.
    /// </summary>
    public Func<DateTimeOffset> WallSource = ReadSystemClock;

    /// <summary>
    /// Calendar time, for stamps on records that leave the game (analytics files). Game rules
    /// never read it: they run on game and real time, which repeat with the same input.
    /// </summary>
    public DateTimeOffset WallUtc => WallSource();

#pragma warning disable RS0030 // the one sanctioned read of the machine's clock; everything else goes through WallUtc
    private static DateTimeOffset ReadSystemClock() => DateTimeOffset.UtcNow;
#pragma warning restore RS0030
}

/// <summary>Static view of the running world's clock.</summary>
public static class Time
{
    private static Clock C => World.Current.Clock;

    /// <summary>Frame time in game time; the physics step during the physics phase.</summary>
    public static float deltaTime => C.InPhysics ? Clock.PhysicsStep * C.TimeScale : C.DeltaTime;
    public static float unscaledDeltaTime => C.UnscaledDeltaTime;
    public static float fixedDeltaTime => Clock.PhysicsStep;
    public static float time => (float)C.GameTime;
    public static float unscaledTime => (float)C.RealTime;
    public static double timeAsDouble => C.GameTime;
    public static double realtimeSinceStartup => C.RealTime;
    public static long frameCount => C.FrameCount;

    public static float timeScale
    {
        get => C.TimeScale;
        set => C.TimeScale = value < 0f ? 0f : value;
    }
}
