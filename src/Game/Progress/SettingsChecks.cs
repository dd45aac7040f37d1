using Wingrush.Engine;
using Wingrush.Game.Levels;
using Wingrush.Game.Menu;
using Wingrush.Game.Scenes;

namespace Wingrush.Game.Progress;

/// <summary>
/// What the game can write under each settings key, for the store to check every entry it loads
/// against: a value outside it (a hand edit, another writer, a flipped bit) is dropped with one
/// log line, so it reads as a fresh install would. Keys not named here are kept as they are.
/// </summary>
public static class SettingsChecks
{
    public static SettingsRules Rules()
    {
        int lastButton = MenuScene.LevelButtonCount - 1;
        var rules = new SettingsRules()
            .Int(PrefKeys.Total_Cash, 0, int.MaxValue)
            // 0 is "never set" (a first run); the loader brings anything else into the levels of the build as it loads.
            .Int(PrefKeys.CurrentLevel, 0, LevelScenes.TrackFiles.Length)
            // Completing level 15 after the last counted pass stores one more, which the race HUD then starts again from 0.
            .Int(PrefKeys.LevelRepeater, 0, GameplayPanelControl.RepeaterPasses)
            .Int(PrefKeys.SoundEnabled, 0, 1, PrefKeys.SoundEnabledDefault)
            .Int(PrefKeys.MusicEnabled, 0, 1, PrefKeys.MusicEnabledDefault)
            .Text(PrefKeys.RemoveAds)
            .Text(PrefKeys.Coins_Ledger)
            // The balance is squared against the ledger at start: the two always come from one copy of the file.
            .Together(PrefKeys.Total_Cash, PrefKeys.Coins_Ledger)
            .Int(PrefKeys.Mode, 0, PrefKeys.ModeCount - 1)
            .Int(PrefKeys.Current_Level, 0, lastButton)
            .Int(PrefKeys.SpeedEffect, 0, 1, PrefKeys.SpeedEffectDefault)
            .Int(PrefKeys.FullScreen, 0, 1, PrefKeys.FullScreenDefault)
            .Int(PrefKeys.PermitDebugging, 0, 1, PrefKeys.PermitDebuggingDefault)
            .Int(PrefKeys.GhostEnabled, 0, 1, PrefKeys.GhostEnabledDefault)
            .Text(PrefKeys.KeyBindings, ControlKeys.KeysProblem)
            .Text(PrefKeys.PadBindings, ControlKeys.ButtonsProblem);
        for (int mode = 0; mode < PrefKeys.ModeCount; mode++) rules.Int(PrefKeys.Level(mode), 0, lastButton);
        for (int level = 1; level <= LevelLoader.LastLevelOfCycle; level++)
            rules.Int(PrefKeys.BestTime(level), 1, int.MaxValue).Int(PrefKeys.BestPlace(level), 1, PrefKeys.LowestPlace);
        return rules;
    }

    /// <summary>
    /// Makes the world's settings store check the entries it loads against <see cref="Rules"/>.
    /// Before anything reads a setting: a store made earlier has loaded its file already (only a
    /// test sets values before the game starts, and those are the game's own writes).
    /// </summary>
    public static void Install(World world) => world.SetService(Rules());
}
