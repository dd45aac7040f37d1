/*
 * Holds the event names as constants and builds the ones that carry a car, wheel or level number,
 * so that Analytics.Report can be given finished text. Purchase names take their number from Num,
 * upgrade names go through Upgrade and then Num, and both make a new string on each call; level
 * names come from CachedText instead. Nothing here sends an event or keeps state of its own.
 */
using System.Globalization;
using Wingrush.Game.Core;

namespace Wingrush.Game.Services;

/// <summary>Every event name the game reports; numbered names are put together here.</summary>
public static class AnalyticsEvents
{
    // menu
    public const string Entered_MainMenu = "Entered_MainMenu";
    public const string TapToPlay_Clicked = "TapToPlay_Clicked";
    public const string Setting_Opened = "Setting_Opened";
    public const string Exit_Opened = "Exit_Opened";
    public const string Garage_Opened = "Garage_Opened";
    public const string Rewarded_Video_Menu = "Rewarded_Video_Menu";
    public const string Rewarded_Menu_NotAvailable = "Rewarded_Menu_NotAvailable";
    public const string Got_Coins_Menu_Rewarded = "Got_Coins_Menu_Rewarded";
    // garage
    public const string CarSelection_Opened = "CarSelection_Opened";
    public const string WheelSelection_Opened = "WheelSelection_Opened";
    public const string Upgrade_Panel_Opened = "Upgrade_Panel_Opened";
    // race
    public const string Entered_Gameplay = "Entered_Gameplay";
    public const string Race_Started_Gameplay = "Race_Started_Gameplay";
    public const string Tap_To_Continue_Leaderboard = "Tap_To_Continue_Leaderboard";
    public const string Pause_Button = "Pause_Button";
    public const string Resume_Button = "Resume_Button";
    public const string Home_Button = "Home_Button";
    // results
    public const string Tap_To_Continue_To_Menu = "Tap_To_Continue_To_Menu";
    public const string Rewarded_Video_2x = "Rewarded_Video_2x";
    public const string Rewarded_2x_NotAvailable = "Rewarded_2x_NotAvailable";
    public const string Got_2x_Rewarded = "Got_2x_Rewarded";
    public const string Rewarded_Video_Skip_Level = "Rewarded_Video_Skip_Level";
    public const string Rewarded_Skip_Level_NotAvailable = "Rewarded_Skip_Level_NotAvailable";
    public const string Got_Skip_Level_Rewarded = "Got_Skip_Level_Rewarded";

    /// <summary>
    /// The index goes in as passed, with no offset or range check: car 3 gives "Purchased_Car_3".
    /// </summary>
    public static string Purchased_Car(int carIndex) => "Purchased_Car_" + Num(carIndex);
    public static string Purchased_Wheel(int wheelIndex) => "Purchased_Wheel_" + Num(wheelIndex);

    // No separator after the car index: car 0 reaching handling 1 is "Car_0Handling_Upgraded_To_1".
    public static string Speed_Upgraded(int carIndex, int newLevel) => Upgrade(carIndex, "Speed", newLevel);
    public static string Acceleration_Upgraded(int carIndex, int newLevel) => Upgrade(carIndex, "Acceleration", newLevel);
    public static string Handling_Upgraded(int carIndex, int newLevel) => Upgrade(carIndex, "Handling", newLevel);
    public static string Nitro_Upgraded(int carIndex, int newLevel) => Upgrade(carIndex, "Nitro", newLevel);

    /// <summary><paramref name="levelCounter"/>: the stored "CurrentLevel" after the result was recorded.</summary>
    // Sent at the finish line: made once per level number.
    public static string Completed_Level(int levelCounter) => CachedText.Of("Completed_Level_", levelCounter);
    /// <summary>
    /// Shares the cached route of Completed_Level; only the prefix tells the two results apart, so
    /// 7 gives "Failed_Level_7".
    /// </summary>
    public static string Failed_Level(int levelCounter) => CachedText.Of("Failed_Level_", levelCounter);

    /// <summary>
    /// The stat word becomes part of the sent name, so changing its spelling starts a different
    /// event: car 2, "Nitro", level 3 gives "Car_2Nitro_Upgraded_To_3".
    /// </summary>
    private static string Upgrade(int carIndex, string stat, int newLevel) =>
        "Car_" + Num(carIndex) + stat + "_Upgraded_To_" + Num(newLevel);

    /// <summary>
    /// The invariant culture keeps the text the same on every device's language setting. A negative
    /// number brings a "-", which fails the name pattern in Analytics.Report: that logs one warning
    /// per name and still sends it.
    /// </summary>
    private static string Num(int n) => n.ToString(CultureInfo.InvariantCulture);
}
