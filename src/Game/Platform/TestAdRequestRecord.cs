namespace Wingrush.Game.Platform;

/// <summary>One load the stand-in network was asked for, as tests look at it.</summary>
public readonly record struct TestAdRequestRecord(AdFormat Format, string UnitId, IReadOnlyList<string> Keywords, double RealTime, long Frame);
