using System.Globalization;

namespace Wingrush.Game.Progress;

/// <summary>
/// Every key the game keeps in the settings store, in one place so a typo can't start a new key.
/// Absent int keys read 0 unless a default is named at the read; absent text keys read "".
/// </summary>
public static class PrefKeys
{
    /// <summary>int: the coin balance.</summary>
    public const string Total_Cash = "Total_Cash";

    /// <summary>
    /// text: what the progress record owned when the balance was last written (see <see cref="CoinLedger"/>);
    /// written and read by the wallet only.
    /// </summary>
    public const string Coins_Ledger = "Coins_Ledger";

    /// <summary>int: position in the level cycle, a level number from 1 up (0 when never set).</summary>
    public const string CurrentLevel = "CurrentLevel";

    /// <summary>int: how many times level 15 was passed and the cycle started over.</summary>
    public const string LevelRepeater = "LevelRepeater";

    /// <summary>int, 1 or 0: sound effects on; read with <see cref="SoundEnabledDefault"/>.</summary>
    public const string SoundEnabled = "SoundEnabled";

    /// <summary>int, 1 or 0: music on; read with <see cref="MusicEnabledDefault"/>.</summary>
    public const string MusicEnabled = "MusicEnabled";

    /// <summary>text: exactly "true" turns banners, interstitials and rewarded videos off.</summary>
    public const string RemoveAds = "RemoveAds";

    /// <summary>int: the mode number last chosen in the mode select.</summary>
    public const string Mode = "Mode";

    /// <summary>int: the level button last chosen in the level select (button k races level k + 1).</summary>
    public const string Current_Level = "Current_Level";

    /// <summary>int: declared as a shared constant; the game neither reads nor writes it.</summary>
    public const string GamesPlayed = "GamesPlayed";

    /// <summary>int, 1 or 0: the speed effect (blur and speed lines) on; read with <see cref="SpeedEffectDefault"/>.</summary>
    public const string SpeedEffect = "MotionBlur";

    /// <summary>int, 1 or 0: the desktop window fills the screen; read with <see cref="FullScreenDefault"/>.</summary>
    public const string FullScreen = "FullScreen";

    /// <summary>int, 1 or 0: F3 may open the debug panel; only a developer sets it.</summary>
    public const string PermitDebugging = "permitDebugging";

    /// <summary>text: the keys the player bound, "Action=Key" by commas (see <see cref="ControlKeys"/>); "" is the defaults.</summary>
    public const string KeyBindings = "KeyBindings";

    /// <summary>text: the gamepad buttons the player bound, "Action=Button" by commas, "Action=" for none; "" is the defaults.</summary>
    public const string PadBindings = "PadBindings";

    /// <summary>int, 1 or 0: a level's best run races along as a ghost; read with <see cref="GhostEnabledDefault"/>.</summary>
    public const string GhostEnabled = "GhostEnabled";

    /// <summary>The modes of the mode select, numbered from 0.</summary>
    public const int ModeCount = 2;

    public const int SoundEnabledDefault = 1;
    public const int MusicEnabledDefault = 1;
    public const int SpeedEffectDefault = 1;
    public const int FullScreenDefault = 0;
    public const int PermitDebuggingDefault = 0;
    public const int GhostEnabledDefault = 1;

    /// <summary>int: the player's best race time on a level of the cycle (1..15), milliseconds; absent until a finish.</summary>
    public static string BestTime(int level) => "BestTime_L" + level.ToString(CultureInfo.InvariantCulture);

    /// <summary>int, 1..6: the player's best finishing place on a level of the cycle; absent until a finish.</summary>
    public static string BestPlace(int level) => "BestPlace_L" + level.ToString(CultureInfo.InvariantCulture);

    /// <summary>
    /// int: the highest level button unlocked in a mode, under "Level" and the mode number. Both modes
    /// race the one cycle, so the loader raises every mode's key as the cycle reaches a new level.
    /// </summary>
    public static string Level(int mode) => "Level" + mode.ToString(CultureInfo.InvariantCulture);

    /// <summary>The lowest place a race has: one per car on the grid.</summary>
    public const int LowestPlace = 6;
}
