namespace Wingrush.Game.Race;

/// <summary>Which side of its car a bump volume covers.</summary>
public enum BumperType
{
    LeftBumper = 0,
    RightBumper = 1,
    BackBumper = 2,
}
