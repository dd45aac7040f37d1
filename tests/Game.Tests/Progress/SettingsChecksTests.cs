/*
 * Puts sound, damaged or hand-edited files in a data folder, starts a host on it and checks the
 * values read, the log lines and the files left beside the original. For a settings file these are
 * the .bak copy, which holds the last good state, and the .damaged copy, which holds the rejected
 * bytes. Most tests dispose the first host and start a second on the same folder, to show that a
 * repaired file loads whole and silently. PlayerPrefs is static, so its calls are made while a
 * host is alive. The progress file gets the same restore test through ProgressKit.
 */
using System.Text.Json;
using Wingrush.Engine;
using Wingrush.Game.Levels;
using Wingrush.Game.Menu;
using Wingrush.Game.Progress;
using Wingrush.Game.Scenes;
using Wingrush.Game.Tests.Robustness;

namespace Wingrush.Game.Tests.Progress;

/// <summary>
/// Hand-edited and damaged settings beside a good backup, read through the game's key checks:
/// each bad entry is mended alone with one line, every other key keeps its value, and the
/// backup keeps the last good coins.
/// </summary>
[System.Runtime.Versioning.SupportedOSPlatform("linux")]
public class SettingsChecksTests
{
    /// <summary>
    /// Differs from the 500 and 20000 used for newer files, so a total read back tells which file
    /// it came from.
    /// </summary>
    private const int GoodCoins = 12345;

    /// <summary>The last good file: what the backup holds.</summary>
    private static readonly string Good = Json(new() { ["CurrentLevel"] = "7", ["Mode"] = "1", ["SoundEnabled"] = "0", ["Total_Cash"] = GoodCoins.ToString() });

    /// <summary>
    /// Values go in exactly as given, so a text must bring its own quotes and odd forms such as 1e3
    /// or null can be written. Key order and spacing matter too: a restored file is compared with
    /// Good character by character.
    /// </summary>
    private static string Json(SortedDictionary<string, string> entries) =>
        "{" + string.Join(", ", entries.Select(e => $"\"{e.Key}\": {e.Value}")) + "}";

    /// <summary>A host on <paramref name="folder"/> whose settings store checks what it loads, as the game's does.</summary>
    private static HeadlessHost Start(DataFolder folder)
    {
        var host = new HeadlessHost(folder.Path);
        // The checks go in before a test reads any setting. The caller owns the host and must
        // dispose it before starting another on the same folder.
        SettingsChecks.Install(host.World);
        return host;
    }

    /// <summary>
    /// The last column is only the tail of the log line; the test puts the path, key and raw value
    /// in front. For Total_Cash written as 1.5 the line ends with "key 'Total_Cash': 1.5 is not a
    /// whole number; the entry is dropped".
    /// </summary>
    public static TheoryData<string, string, string, string> HostileValues()
    {
        // key, the value as written in the file, what the game then reads, the end of the key's log line
        var d = new TheoryData<string, string, string, string>();
        const string dropped = "the entry is dropped";
        // 100.0 and 1e3 are whole in value, so they are kept as 100 and 1000 and only the notation
        // is reported.
        d.Add("Total_Cash", "100.0", "100", "is a whole number in another notation; it is read as 100");
        d.Add("Total_Cash", "1e3", "1000", "is a whole number in another notation; it is read as 1000");
        // One more than the largest int, 2147483647.
        d.Add("Total_Cash", "2147483648", "0", $"is outside the integer range; {dropped}");
        d.Add("Total_Cash", "1.5", "0", $"is not a whole number; {dropped}");
        d.Add("Total_Cash", "true", "0", $"is neither an integer nor a text; {dropped}");
        d.Add("Total_Cash", "null", "0", $"is neither an integer nor a text; {dropped}");
        d.Add("Total_Cash", "[1]", "0", $"is neither an integer nor a text; {dropped}");
        d.Add("Total_Cash", "{}", "0", $"is neither an integer nor a text; {dropped}");
        d.Add("Total_Cash", "-5", "0", $"is not a value the game writes (0 to 2147483647); {dropped} and reads as 0");
        // Two findings share one line here: -5.0 is first read as -5, and then -5 fails the range.
        // The plain -5 above skips the first step.
        d.Add("Total_Cash", "-5.0", "0", $"is a whole number in another notation; it is read as -5, which is not a value the game writes (0 to 2147483647); {dropped} and reads as 0");
        // A quoted number is converted and then range checked like a bare one, so "98765" is kept
        // while "-5" is dropped.
        d.Add("Total_Cash", "\"98765\"", "98765", "is a text where a number belongs; it is read as 98765");
        d.Add("Total_Cash", "\"-5\"", "0", $"is not a value the game writes (0 to 2147483647); {dropped} and reads as 0");
        d.Add("Total_Cash", "\"lots\"", "0", $"is a text where a number belongs; {dropped} and reads as 0");
        // Sound and music read as 1 once their entry is dropped, unlike the other switches here,
        // which read as 0.
        d.Add("SoundEnabled", "7", "1", $"is not a value the game writes (0 or 1); {dropped} and reads as 1");
        d.Add("MusicEnabled", "-1", "1", $"is not a value the game writes (0 or 1); {dropped} and reads as 1");
        d.Add("LevelRepeater", "-3", "0", $"is not a value the game writes (0 to 8); {dropped} and reads as 0");
        d.Add("LevelRepeater", "9", "0", $"is not a value the game writes (0 to 8); {dropped} and reads as 0");
        d.Add("CurrentLevel", "99999", "0", $"is not a value the game writes (0 to 15); {dropped} and reads as 0");
        // 16 is the first value past the top of the range and -1 the first below it, so these two
        // rows pin both ends.
        d.Add("CurrentLevel", "16", "0", $"is not a value the game writes (0 to 15); {dropped} and reads as 0");
        d.Add("CurrentLevel", "-1", "0", $"is not a value the game writes (0 to 15); {dropped} and reads as 0");
        d.Add("Mode", "2", "0", $"is not a value the game writes (0 or 1); {dropped} and reads as 0");
        d.Add("Level1", "-1", "0", $"is not a value the game writes (0 to 14); {dropped} and reads as 0");
        // Current_Level and CurrentLevel are separate keys with different ranges: 15 is too high
        // here but allowed for CurrentLevel.
        d.Add("Current_Level", "15", "0", $"is not a value the game writes (0 to 14); {dropped} and reads as 0");
        d.Add("RemoveAds", "1", "", $"is a number where a text belongs; {dropped} and reads as \"\"");
        d.Add("FullScreen", "3", "0", $"is not a value the game writes (0 or 1); {dropped} and reads as 0");
        d.Add("KeyBindings", "\"Right=Tab\"", "", $"'Tab' keeps its own job; {dropped} and reads as \"\"");
        // One fault drops the whole text, not just the pair at fault: both Right and Left are lost
        // and the entry reads as "".
        d.Add("KeyBindings", "\"Right=L,Left=L\"", "", $"gives 'L' to two actions; {dropped} and reads as \"\"");
        d.Add("KeyBindings", "\"Jump=L\"", "", $"names 'Jump', which is no action; {dropped} and reads as \"\"");
        d.Add("KeyBindings", "\"Right=7\"", "", $"'7' is no key; {dropped} and reads as \"\"");
        d.Add("PadBindings", "\"Right=Turbo\"", "", $"'Turbo' is no gamepad button; {dropped} and reads as \"\"");
        d.Add("PadBindings", "3", "", $"is a number where a text belongs; {dropped} and reads as \"\"");
        return d;
    }

    /// <summary>
    /// Reads a key with the getter for its type and returns text to compare with the table. A
    /// dropped entry falls back to the default given here, so the 1 for sound and music must agree
    /// with the "reads as 1" in their log lines.
    /// </summary>
    private static string Read(string key) => key switch
    {
        "RemoveAds" or "KeyBindings" or "PadBindings" => PlayerPrefs.GetString(key),
        "SoundEnabled" or "MusicEnabled" => PlayerPrefs.GetInt(key, 1).ToString(),
        _ => PlayerPrefs.GetInt(key).ToString(),
    };

    [Theory]
    [MemberData(nameof(HostileValues))]
    public void A_hostile_value_is_mended_alone_with_one_line_and_the_backup_keeps_the_last_good_coins(string key, string raw, string read, string said)
    {
        using var folder = new DataFolder();
        string path = folder.File(SettingsStore.FileName);
        // The backup must be in place before the host starts, so that the test can show it is not
        // overwritten by the mended file.
        File.WriteAllText(path + ".bak", Good);
        // The newer file: other values than the backup's, and the hostile one.
        var entries = new SortedDictionary<string, string> { ["CurrentLevel"] = "3", ["Mode"] = "0", ["Total_Cash"] = "500", ["MusicEnabled"] = "0" };
        // Replaces one of the four entries or adds a fifth: Total_Cash takes the place of 500,
        // while SoundEnabled is new.
        entries[key] = raw;
        string hostile = Json(entries);
        File.WriteAllText(path, hostile);

        using (var host = Start(folder))
        {
            Assert.Equal(read, Read(key));
            Assert.Equal(SettingsLoad.Mended, PlayerPrefs.LoadOutcome);
            // Every other key keeps the file's value.
            foreach (var (other, value) in entries.Where(e => e.Key != key)) Assert.Equal(value, Read(other));
            // Other levels are left out, so the count of 2 below concerns warnings alone.
            var lines = host.World.Logs.Lines.Where(l => l.Level == LogLevel.Warning).ToList();
            Assert.Equal($"Settings file '{path}' key '{key}': {raw} {said}", Assert.Single(lines, l => l.Text.Contains($"key '{key}'")).Text);
            Assert.Equal(2, lines.Count); // the entry, and the file kept aside
            Assert.Equal(hostile, File.ReadAllText(path + ".damaged"));

            // Saves of this run never put the mended file in the backup's place.
            Assert.Equal(Good, File.ReadAllText(path + ".bak"));
            PlayerPrefs.SetInt(PrefKeys.Mode, 1);
            // Adding 1 makes this a real change whatever was read. The largest total in the table
            // is 98765, so it cannot overflow.
            PlayerPrefs.SetInt(PrefKeys.Total_Cash, PlayerPrefs.GetInt(PrefKeys.Total_Cash) + 1);
            Assert.Equal(Good, File.ReadAllText(path + ".bak"));
        }
        // The file written back holds what was read, and reads whole.
        using (var host = Start(folder))
        {
            // Loaded, with an empty log, means the mended file needs no second repair.
            Assert.Equal(SettingsLoad.Loaded, PlayerPrefs.LoadOutcome);
            Assert.Empty(host.World.Logs.Lines);
        }
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_file_cut_by_one_byte_keeps_every_value_with_or_without_a_backup(bool withBackup)
    {
        using var folder = new DataFolder();
        string path = folder.File(SettingsStore.FileName);
        using (Start(folder))
        {
            PlayerPrefs.SetInt(PrefKeys.Total_Cash, GoodCoins);
            // A second total, so that the newer value can be told from GoodCoins after the
            // restore.
            if (withBackup) PlayerPrefs.SetInt(PrefKeys.Total_Cash, 20000);
            PlayerPrefs.SetInt(PrefKeys.CurrentLevel, 4);
            PlayerPrefs.SetString(PrefKeys.RemoveAds, "true");
        }
        if (!withBackup) File.Delete(path + ".bak");
        byte[] backup = withBackup ? File.ReadAllBytes(path + ".bak") : null;
        // Losing the last byte breaks the JSON but leaves its three entries complete, which is why
        // the log line speaks of 3 whole entries.
        byte[] cut = File.ReadAllBytes(path)[..^1];
        File.WriteAllBytes(path, cut);

        using (var host = Start(folder))
        {
            // A backup makes the outcome Restored; without one the entries are picked out of the
            // cut file and the outcome is Salvaged.
            Assert.Equal(withBackup ? SettingsLoad.Restored : SettingsLoad.Salvaged, PlayerPrefs.LoadOutcome);
            // Even when restoring, the whole entries of the cut file are used along with the
            // backup, so the values set last survive.
            Assert.Equal(withBackup ? 20000 : GoodCoins, PlayerPrefs.GetInt(PrefKeys.Total_Cash));
            Assert.Equal(4, PlayerPrefs.GetInt(PrefKeys.CurrentLevel));
            Assert.Equal("true", PlayerPrefs.GetString(PrefKeys.RemoveAds));
            var line = Assert.Single(host.World.Logs.Lines);
            Assert.Contains($"Settings file '{path}' couldn't be read", line.Text);
            Assert.Contains(withBackup ? $"restored from its last good copy '{path}.bak', with the 3 whole entries" : "there is no backup; the 3 whole entries still in it are kept", line.Text);
            Assert.Equal(cut, File.ReadAllBytes(path + ".damaged"));
            // Neither path touches the backup in this run: an existing one keeps its bytes, and a
            // salvaged file is not yet taken as a good copy.
            if (withBackup) Assert.Equal(backup, File.ReadAllBytes(path + ".bak"));
            else Assert.False(File.Exists(path + ".bak"));
        }
        using (var host = Start(folder))
        {
            Assert.Equal(SettingsLoad.Loaded, PlayerPrefs.LoadOutcome);
            Assert.Equal(withBackup ? 20000 : GoodCoins, PlayerPrefs.GetInt(PrefKeys.Total_Cash));
            Assert.Empty(host.World.Logs.Lines);
            // Loaded whole, so it is the last good copy now.
            Assert.Equal(File.ReadAllBytes(path), File.ReadAllBytes(path + ".bak"));
        }
    }

    [Fact]
    public void A_settings_restore_is_written_back_and_the_second_start_finds_the_file_good()
    {
        using var folder = new DataFolder();
        string path = folder.File(SettingsStore.FileName);
        File.WriteAllText(path + ".bak", Good);
        // Nothing here can be salvaged as an entry, so the values must all come from the backup
        // and the file written back must equal Good exactly.
        File.WriteAllText(path, "\u0001garbage");

        using (var host = Start(folder))
        {
            Assert.Equal(SettingsLoad.Restored, PlayerPrefs.LoadOutcome);
            Assert.Equal(GoodCoins, PlayerPrefs.GetInt(PrefKeys.Total_Cash));
            Assert.Contains("and written back", Assert.Single(host.World.Logs.Lines).Text);
        }
        Assert.Equal(Good, File.ReadAllText(path));
        using (var host = Start(folder))
        {
            Assert.Equal(SettingsLoad.Loaded, PlayerPrefs.LoadOutcome);
            Assert.Equal(GoodCoins, PlayerPrefs.GetInt(PrefKeys.Total_Cash));
            Assert.Equal(7, PlayerPrefs.GetInt(PrefKeys.CurrentLevel));
            Assert.Empty(host.World.Logs.Lines);
        }
    }

    [Fact]
    public void A_progress_restore_is_written_back_and_the_second_start_finds_the_file_good()
    {
        using var folder = new DataFolder();
        string path = folder.File(ProgressKit.FileName);
        var sound = ProgressKit.Sound(3);
        using (var host = new HeadlessHost(folder.Path))
        {
            var handler = ProgressKit.MakeHandler(host);
            handler.inGameData = sound;
            handler.save();
            // The first save has no earlier file to keep, so a second one is needed before a .bak
            // exists.
            handler.save();
        }
        byte[] good = File.ReadAllBytes(path + ".bak");
        // These four bytes take the record's place, so the handler has to fall back on the backup.
        File.WriteAllBytes(path, [0, 1, 0, 0]);

        using (var host = new HeadlessHost(folder.Path))
        {
            ProgressKit.AssertSameRecord(sound, ProgressKit.MakeHandler(host).inGameData);
            Assert.Contains("and written back", Assert.Single(host.World.Logs.Lines).Text);
        }
        // The restored file must match the backup byte for byte, not merely load to an equal
        // record.
        Assert.Equal(good, File.ReadAllBytes(path));
        using (var host = new HeadlessHost(folder.Path))
        {
            ProgressKit.AssertSameRecord(sound, ProgressKit.MakeHandler(host).inGameData);
            Assert.Empty(host.World.Logs.Lines);
        }
    }

    [Fact]
    public void Keys_the_game_has_no_rule_for_are_kept_as_they_are()
    {
        using var folder = new DataFolder();
        string path = folder.File(SettingsStore.FileName);
        // Level1 is range checked in the table above but Level7 is not, so 99 stays. The negative
        // count and the unknown key also pass without a log line.
        File.WriteAllText(path, """{"GamesPlayed": -40, "Level7": 99, "SomeoneElses": "x", "Total_Cash": 5}""");

        using var host = Start(folder);

        Assert.Equal(-40, PlayerPrefs.GetInt(PrefKeys.GamesPlayed));
        Assert.Equal(99, PlayerPrefs.GetInt(PrefKeys.Level(7)));
        Assert.Equal("x", PlayerPrefs.GetString("SomeoneElses"));
        Assert.Equal(5, PlayerPrefs.GetInt(PrefKeys.Total_Cash));
        Assert.Empty(host.World.Logs.Lines);
    }

    /// <summary>
    /// Guards against rules that are too strict, which would throw away a player's real settings.
    /// Several upper limits come from the game's own constants, so a rule that no longer admits one
    /// of them fails here.
    /// </summary>
    [Fact]
    public void Every_value_the_game_writes_passes_its_check()
    {
        var rules = SettingsChecks.Rules();
        var written = new (string key, object value)[]
        {
            (PrefKeys.Total_Cash, 0), (PrefKeys.Total_Cash, int.MaxValue), (PrefKeys.CurrentLevel, 0), (PrefKeys.CurrentLevel, 1),
            (PrefKeys.CurrentLevel, LevelLoader.LastLevelOfCycle), (PrefKeys.LevelRepeater, 0), (PrefKeys.LevelRepeater, GameplayPanelControl.RepeaterPasses),
            (PrefKeys.SoundEnabled, 0), (PrefKeys.SoundEnabled, 1), (PrefKeys.MusicEnabled, 0), (PrefKeys.MusicEnabled, 1),
            (PrefKeys.RemoveAds, "true"), (PrefKeys.RemoveAds, ""), (PrefKeys.Mode, 0), (PrefKeys.Mode, 1),
            (PrefKeys.Current_Level, 0), (PrefKeys.Current_Level, MenuScene.LevelButtonCount - 1),
            (PrefKeys.Level(0), 0), (PrefKeys.Level(1), MenuScene.LevelButtonCount - 1),
            (PrefKeys.SpeedEffect, 0), (PrefKeys.FullScreen, 1), (PrefKeys.PermitDebugging, 1), (PrefKeys.GhostEnabled, 0), (PrefKeys.GhostEnabled, 1),
        };
        foreach (var (key, value) in written)
        {
            // A value passes only if it comes back unchanged and no problem is reported, since a
            // check may also convert a value and say so.
            Assert.Equal(value, rules.Check(key, value, out string problem));
            Assert.True(problem == null, $"{key} = {value}: {problem}");
        }
    }

    /// <summary>
    /// Pairs each way of making a file unreadable with both moments: false spoils the backup before
    /// the host starts, true only once it is running.
    /// </summary>
    public static TheoryData<string, bool> UnreadableBackups()
    {
        var d = new TheoryData<string, bool>();
        foreach (var way in Unreadable.Ways)
        {
            d.Add(way, false);
            d.Add(way, true);
        }
        return d;
    }

    [Theory]
    [MemberData(nameof(UnreadableBackups))]
    public void A_backup_that_cant_be_read_is_never_written_over(string way, bool afterStart)
    {
        using var folder = new DataFolder();
        string path = folder.File(SettingsStore.FileName), bak = path + ".bak";
        // Setting the total twice leaves 2 in the file and a backup beside it for the test to
        // spoil.
        using (Start(folder))
        {
            PlayerPrefs.SetInt(PrefKeys.Total_Cash, 1);
            PlayerPrefs.SetInt(PrefKeys.Total_Cash, 2);
        }
        // A backup still readable at start becomes the file that loaded whole, before it turns unreadable.
        byte[] backup = afterStart ? File.ReadAllBytes(path) : File.ReadAllBytes(bak);
        // The game runs as someone who may write the folder and the file, not the backup.
        File.SetUnixFileMode(folder.Path, (UnixFileMode)0x1FF);
        // 0x1B6 is octal 666, read and write for everyone, and 0x1FF above is octal 777. Both must
        // be set before the switch to the other user, who has to save into this folder.
        File.SetUnixFileMode(path, (UnixFileMode)0x1B6);
        if (!afterStart) Unreadable.Make(bak, way);

        // Permission bits do not stop root, so the game part runs as an unprivileged user;
        // otherwise the NoPermission case would prove nothing.
        Unreadable.AsNobody(() =>
        {
            using var host = Start(folder);
            Assert.Equal(2, PlayerPrefs.GetInt(PrefKeys.Total_Cash));
            if (afterStart) Unreadable.Make(bak, way);
            // Stops the test here if the backup can still be opened, as the checks that follow
            // would then pass or fail for the wrong reason.
            if (way == Unreadable.NoPermission) Assert.False(Unreadable.CanOpen(bak), "the backup is still readable: the test can't show the fault");

            // Two saves meet the same unreadable backup, yet a single warning is expected for
            // both.
            PlayerPrefs.SetInt(PrefKeys.Total_Cash, 3);
            PlayerPrefs.SetInt(PrefKeys.Total_Cash, 4);

            var warning = Assert.Single(host.World.Logs.Lines);
            Assert.Equal(LogLevel.Warning, warning.Level);
            Assert.Contains($"backup '{bak}' can't be read", warning.Text);
            Assert.Contains("left as it is", warning.Text);
        });

        // Giving up on the backup must not stop the settings file itself from being saved, so it
        // holds the last total, 4.
        Assert.Contains("\"Total_Cash\": 4", File.ReadAllText(path));
        switch (way)
        {
            case Unreadable.NoPermission:
                Assert.Equal(UnixFileMode.None, File.GetUnixFileMode(bak));
                // The mode is still None, so reading the bytes here relies on the test's own user
                // having the rights that the unprivileged one lacked.
                Assert.Equal(backup, File.ReadAllBytes(bak));
                break;
            case Unreadable.Fifo:
                // The pipe is probed rather than read, because opening a pipe that has no writer
                // would block.
                Assert.Equal(FileKind.NotRegular, SafeFile.Probe(bak, out _));
                break;
            case Unreadable.Folder:
                Assert.True(Directory.Exists(bak));
                break;
            case Unreadable.LinkLoop:
                // The link still names itself, so it was neither replaced by a file nor followed.
                Assert.Equal(SettingsStore.FileName + ".bak", new FileInfo(bak).LinkTarget);
                break;
        }
        Assert.False(File.Exists(bak + ".tmp"));
    }

    /// <summary>
    /// Follows a bad level from the file through to play: 16 is one past the range, the entry is
    /// dropped and reads as 0, and Play then opens level 1.
    /// </summary>
    [Fact]
    public void A_level_past_the_last_one_in_the_file_is_mended_at_start_and_play_loads_level_1_not_the_garage()
    {
        using var folder = new DataFolder();
        string path = folder.File(SettingsStore.FileName);
        File.WriteAllText(path, """{"CurrentLevel": 16, "Total_Cash": 50}""");

        using var kit = new Menu.MenuKit(dataFolder: folder.Path).ToMenu();
        Assert.Contains(kit.World.Logs.Lines, l => l.Text == $"Settings file '{path}' key 'CurrentLevel': 16 is not a value the game writes (0 to 15); the entry is dropped and reads as 0");
        kit.Tap(kit.Ui.Play);

        // Waits for the scene change up to the limit of 2; on failure the message names the scene
        // that was active instead.
        Assert.True(kit.RunUntil(() => kit.World.Scenes.ActiveScene.name == LevelScenes.SceneName(1), 2f), kit.World.Scenes.ActiveScene.name);
        // The other entry in the same file must survive both the mending and the start of the
        // level.
        Assert.Equal(50, PlayerPrefs.GetInt(PrefKeys.Total_Cash));
    }
}
