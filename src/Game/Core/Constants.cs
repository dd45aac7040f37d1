namespace Tarmelic;

/// <summary>Shared key names of the settings store.</summary>
public static partial class Constants
{
    public const string CurrentLevel = "CurrentLevel";
    public const string GamesPlayed = "GamesPlayed";
}
