namespace Tarmelic;

/// <summary>Shared key names of the settings store (held with every other key in <see cref="Wingrush.Game.Progress.PrefKeys"/>).</summary>
public static partial class Constants
{
    public const string CurrentLevel = Wingrush.Game.Progress.PrefKeys.CurrentLevel;
    public const string GamesPlayed = Wingrush.Game.Progress.PrefKeys.GamesPlayed;
}
