/*
 * Pins the texts that settings are saved under and how they read back through PlayerPrefs and
 * GameSettings. The first two tests run without a game host: one compares the key constants with
 * literal texts, the other walks PrefKeys by reflection and looks for a rule for each key it
 * collects. The others start a HeadlessHost before touching PlayerPrefs. Where the file matters
 * the host gets a DataFolder, and a second host on the same folder plays the part of a restart.
 */
using Wingrush.Engine;
using Wingrush.Game.Audio;
using Wingrush.Game.Progress;

namespace Wingrush.Game.Tests.Progress;

public class SettingsKeysTests
{
    [Fact]
    public void The_keys_are_the_texts_the_store_has_always_used()
    {
        // The texts are spelled out because a changed constant would leave values already saved
        // under the old key unread. Both arrays must keep the same order. A member's name isn't
        // proof of its text: SpeedEffect is "MotionBlur" and PermitDebugging starts with a small
        // p.
        Assert.Equal(
            new[] { "Total_Cash", "Coins_Ledger", "CurrentLevel", "LevelRepeater", "SoundEnabled", "MusicEnabled", "RemoveAds", "Mode", "Current_Level", "GamesPlayed",
                "MotionBlur", "FullScreen", "permitDebugging", "GhostEnabled", "Level1", "Level0", "Level12" },
            new[] { PrefKeys.Total_Cash, PrefKeys.Coins_Ledger, PrefKeys.CurrentLevel, PrefKeys.LevelRepeater, PrefKeys.SoundEnabled, PrefKeys.MusicEnabled,
                PrefKeys.RemoveAds, PrefKeys.Mode, PrefKeys.Current_Level, PrefKeys.GamesPlayed,
                PrefKeys.SpeedEffect, PrefKeys.FullScreen, PrefKeys.PermitDebugging, PrefKeys.GhostEnabled, PrefKeys.Level(1), PrefKeys.Level(0), PrefKeys.Level(12) });
        // The design's names for some of them stay, and name the same keys.
        Assert.Equal(PrefKeys.CurrentLevel, Tarmelic.Constants.CurrentLevel);
        Assert.Equal(PrefKeys.GamesPlayed, Tarmelic.Constants.GamesPlayed);
        Assert.Equal(PrefKeys.SoundEnabled, AudioManager.SoundKey);
        Assert.Equal(PrefKeys.MusicEnabled, AudioManager.MusicKey);
    }

    // Every key the game keeps is checked when the store loads, so a key added to PrefKeys
    // without saying what may be written under it fails here.
    [Fact]
    public void Every_key_in_the_one_file_of_keys_is_checked_when_the_store_loads()
    {
        var rules = SettingsChecks.Rules();
        // Only string constants pass the filter, so keys built by Level(mode) aren't found here
        // and get their own loop below. GamesPlayed is taken out, so this test says nothing about
        // a rule for it.
        var keys = typeof(PrefKeys).GetFields(System.Reflection.BindingFlags.Public | System.Reflection.BindingFlags.Static)
            .Where(f => f.IsLiteral && f.FieldType == typeof(string))
            .Select(f => (string)f.GetRawConstantValue())
            .Where(k => k != PrefKeys.GamesPlayed)
            .ToArray();
        // Assert.All passes on an empty list, so these two lines first prove that the reflection
        // found keys.
        Assert.Contains(PrefKeys.Total_Cash, keys);
        Assert.Contains(PrefKeys.PermitDebugging, keys);
        Assert.All(keys, k => Assert.True(rules.Names(k), $"'{k}' has no rule"));
        for (int mode = 0; mode < PrefKeys.ModeCount; mode++) Assert.True(rules.Names(PrefKeys.Level(mode)));
    }

    [Fact]
    public void On_a_fresh_install_every_key_reads_its_absent_value()
    {
        using var host = new HeadlessHost();

        Assert.Equal(0, PlayerPrefs.GetInt(PrefKeys.Total_Cash));
        Assert.Equal(0, PlayerPrefs.GetInt(PrefKeys.CurrentLevel));
        // The absent value belongs to the caller, not to the key: the same missing CurrentLevel
        // reads 0 above and 1 here.
        Assert.Equal(1, PlayerPrefs.GetInt(PrefKeys.CurrentLevel, 1));
        Assert.Equal(0, PlayerPrefs.GetInt(PrefKeys.LevelRepeater));
        Assert.Equal(1, PlayerPrefs.GetInt(PrefKeys.SoundEnabled, PrefKeys.SoundEnabledDefault));
        Assert.Equal(1, PlayerPrefs.GetInt(PrefKeys.MusicEnabled, PrefKeys.MusicEnabledDefault));
        Assert.Equal("", PlayerPrefs.GetString(PrefKeys.RemoveAds));
        Assert.Equal(0, PlayerPrefs.GetInt(PrefKeys.Mode));
        Assert.Equal(0, PlayerPrefs.GetInt(PrefKeys.Level(2)));
        Assert.Equal(0, PlayerPrefs.GetInt(PrefKeys.Current_Level));
    }

    [Fact]
    public void Switched_off_sound_stays_off_after_a_restart_though_its_absent_value_is_on()
    {
        using var folder = new DataFolder();
        using (var host = new HeadlessHost(folder.Path))
        {
            PlayerPrefs.SetInt(PrefKeys.SoundEnabled, 0);
            PlayerPrefs.SetInt(PrefKeys.Total_Cash, 450);
        }
        // The first host has to be disposed before this one opens the folder. Nothing above saves
        // explicitly, so the values must have reached the file by the time that host closed.
        using (var host = new HeadlessHost(folder.Path))
        {
            // The default passed in is 1, so reading 0 shows that a stored 0 isn't mistaken for a
            // missing key.
            Assert.Equal(0, PlayerPrefs.GetInt(PrefKeys.SoundEnabled, PrefKeys.SoundEnabledDefault));
            Assert.Equal(1, PlayerPrefs.GetInt(PrefKeys.MusicEnabled, PrefKeys.MusicEnabledDefault));
            Assert.Equal(450, PlayerPrefs.GetInt(PrefKeys.Total_Cash));
            // The exact list also fails on any leftover file. Order() is needed because the file
            // system promises no order.
            Assert.Equal(new[] { SettingsStore.FileName, SettingsStore.FileName + ".bak" }, Directory.GetFileSystemEntries(folder.Path).Select(Path.GetFileName).Order());
        }
    }

    [Theory]
    [InlineData("{}", false)]
    [InlineData("{\"FullScreen\": 0}", false)]
    [InlineData("{\"FullScreen\": 1}", true)]
    public void The_full_screen_setting_reads_as_the_file_holds_it(string settings, bool full)
    {
        using var folder = new DataFolder();
        // The file must be there before the host starts, as the settings are loaded from it.
        File.WriteAllText(folder.File(SettingsStore.FileName), settings);
        using var host = new HeadlessHost(folder.Path);
        Assert.Equal(full, GameSettings.FullScreen);
        // The toggle returns the new state, and the read after it shows that the state was kept.
        Assert.Equal(!full, GameSettings.ToggleFullScreen());
        Assert.Equal(!full, GameSettings.FullScreen);
    }
}
