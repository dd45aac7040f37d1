/*
 * Checks the settings store's everyday contract: defaults for absent keys, values that survive a
 * restart, which JSON entries count as ints or texts, batches, failed writes and leftover files. A
 * test puts a file into a headless host's data folder or lets a store write one, then looks at the
 * values, the host's log and the folder's contents. Loading happens in the SettingsStore
 * constructor, so a prepared file must exist before it runs, and a second store on the same folder
 * stands for a restart. PlayerPrefs is the static way to the current world's own store.
 */
using System.Text;
using System.Text.Json;

namespace Wingrush.Engine.Tests.Storage;

public class SettingsStoreTests
{
    private static string SettingsPath(HeadlessHost host) => Path.Combine(host.World.DataFolder, SettingsStore.FileName);

    /// <summary>
    /// Folders are listed as well as files, so a leftover of either kind shows. The ordinal sort
    /// gives the fixed order the array comparisons rely on, with the settings file ahead of its
    /// '.bak' and '.damaged' neighbours.
    /// </summary>
    private static string[] Files(HeadlessHost host) =>
        Directory.GetFileSystemEntries(host.World.DataFolder).Select(Path.GetFileName).Order(StringComparer.Ordinal).ToArray();

    private static List<LogLine> Warnings(HeadlessHost host) => host.World.Logs.Lines.Where(l => l.Level == LogLevel.Warning).ToList();

    [Fact]
    public void Absent_keys_read_zero_the_named_default_or_the_empty_text_and_reading_writes_nothing()
    {
        using var host = new HeadlessHost();
        Assert.Equal(0, PlayerPrefs.GetInt("Total_Cash"));
        Assert.Equal(1, PlayerPrefs.GetInt("SoundEnabled", 1));
        Assert.Equal("", PlayerPrefs.GetString("RemoveAds"));
        Assert.False(PlayerPrefs.HasKey("Total_Cash"));
        // An empty folder shows that asking for a default does not store it.
        Assert.Empty(Files(host));
        Assert.Empty(host.World.Logs.Lines);
    }

    [Fact]
    public void Values_survive_a_restart_as_one_json_object_of_ints_and_texts_with_no_temp_file_left()
    {
        using var host = new HeadlessHost();
        var store = new SettingsStore(host.World.DataFolder);
        store.SetInt("Total_Cash", 1250);
        // The lowest int is the edge of the range and must come back unchanged.
        store.SetInt("Negative", int.MinValue);
        store.SetString("RemoveAds", "true");
        store.SetString("Quoted", "a \"b\" \\ é ✓\n");
        // Set and then deleted, each with its own write, so the restart below shows that a
        // deletion reaches the disk too.
        store.SetInt("Gone", 3);
        store.DeleteKey("Gone");
        store.SetString("Total_Cash_text", "twelve");

        // The previous version is kept beside the file.
        Assert.Equal(new[] { SettingsStore.FileName, SettingsStore.FileName + ".bak" }, Files(host));

        // A second store has no memory of the first, so what it returns was read from the file.
        var again = new SettingsStore(host.World.DataFolder);
        Assert.Equal(1250, again.GetInt("Total_Cash"));
        Assert.Equal(int.MinValue, again.GetInt("Negative"));
        Assert.Equal("true", again.GetString("RemoveAds"));
        Assert.Equal("a \"b\" \\ é ✓\n", again.GetString("Quoted"));
        Assert.False(again.HasKey("Gone"));
        // A text that is no number is not an int and an int is not a text: the read gives its default.
        Assert.Equal(7, again.GetInt("Total_Cash_text", 7));
        // The conversion goes one way: a text of digits can be read as an int, but an int is not
        // turned into a text.
        Assert.Equal("", again.GetString("Total_Cash"));

        // Parsed without the store, so the check covers the file format itself: ints as JSON
        // numbers, texts as JSON strings, and no trace of Gone.
        using var doc = JsonDocument.Parse(File.ReadAllBytes(SettingsPath(host)));
        var kinds = doc.RootElement.EnumerateObject().ToDictionary(p => p.Name, p => p.Value.ValueKind);
        Assert.Equal(new Dictionary<string, JsonValueKind>
        {
            ["Negative"] = JsonValueKind.Number, ["Quoted"] = JsonValueKind.String, ["RemoveAds"] = JsonValueKind.String,
            ["Total_Cash"] = JsonValueKind.Number, ["Total_Cash_text"] = JsonValueKind.String,
        }, kinds);
        Assert.Empty(Warnings(host));
    }

    /// <summary>
    /// Files from which not one entry can be kept. With no backup beside them the outcome is
    /// Defaults, so a new row must not hold a whole entry ahead of its fault.
    /// </summary>
    public static TheoryData<string, byte[]> DamagedFiles()
    {
        var d = new TheoryData<string, byte[]>();
        void Add(string name, string text) => d.Add(name, Encoding.UTF8.GetBytes(text));
        Add("empty", "");
        Add("not json", "Total_Cash=5");
        Add("an array", "[1, 2, 3]");
        Add("a number", "42");
        Add("cut inside its first number", "{\"Total_Cash\": 12");
        Add("cut inside its first text", "{\"RemoveAds\": \"tr");
        // The brackets balance, so only the depth is at fault: 200 lists, well beyond the 64
        // levels System.Text.Json reads by default.
        Add("nested too deep", "{\"a\":" + new string('[', 200) + new string(']', 200) + "}");
        // 0xC3 opens a two-byte UTF-8 character, and 0x28 cannot be its second byte. The JSON
        // around the text is correct.
        d.Add("invalid utf-8 in a text", [.. "{\"a\":\""u8, 0xC3, 0x28, .. "\"}"u8]);
        d.Add("binary noise", RandomBytes(4096, seed: 7));
        // One byte over the limit, and otherwise a valid empty object padded with spaces, so
        // nothing but the size can make the store refuse it.
        var huge = new byte[SettingsStore.MaxFileBytes + 1];
        Array.Fill(huge, (byte)' ');
        huge[0] = (byte)'{'; huge[^1] = (byte)'}';
        d.Add("larger than any settings file", huge);
        return d;
    }

    /// <summary>
    /// The fixed seed gives the same noise on every run, so a failure can be repeated.
    /// </summary>
    private static byte[] RandomBytes(int n, int seed)
    {
        var bytes = new byte[n];
        new Random(seed).NextBytes(bytes);
        return bytes;
    }

    [Theory]
    [MemberData(nameof(DamagedFiles))]
    public void A_damaged_file_is_logged_once_kept_aside_and_the_store_starts_empty(string name, byte[] content)
    {
        using var host = new HeadlessHost();
        File.WriteAllBytes(SettingsPath(host), content);

        var store = new SettingsStore(host.World.DataFolder);

        Assert.Equal(SettingsLoad.Defaults, store.LoadOutcome);
        Assert.False(store.HasKey("Total_Cash"), name);
        Assert.False(store.HasKey("RemoveAds"), name);
        Assert.Equal(0, store.GetInt("Total_Cash"));
        var line = Assert.Single(host.World.Logs.Lines);
        Assert.Equal(LogLevel.Warning, line.Level);
        Assert.Contains("damaged", line.Text);
        Assert.Contains(SettingsStore.FileName + ".damaged", line.Text);
        // With nothing to keep, the damaged file is moved away and no new one is written until the
        // first save. A load that saves some entries writes its result back at once instead.
        Assert.Equal(new[] { SettingsStore.FileName + ".damaged" }, Files(host));
        Assert.Equal(content, File.ReadAllBytes(SettingsPath(host) + ".damaged"));

        // The next write makes a clean file and leaves the damaged copy alone.
        store.SetInt("Total_Cash", 5);
        Assert.Equal(5, new SettingsStore(host.World.DataFolder).GetInt("Total_Cash"));
        Assert.Equal(content, File.ReadAllBytes(SettingsPath(host) + ".damaged"));
    }

    [Fact]
    public void A_second_damaged_file_is_kept_beside_the_first_one()
    {
        using var host = new HeadlessHost();
        File.WriteAllText(SettingsPath(host) + ".damaged", "older");
        File.WriteAllText(SettingsPath(host), "newer {");

        // Constructing the store is the whole action under test, so the result is thrown away.
        _ = new SettingsStore(host.World.DataFolder);

        Assert.Equal("older", File.ReadAllText(SettingsPath(host) + ".damaged"));
        // The plain name is taken, so the copy gets a number instead of overwriting the older one.
        Assert.Equal("newer {", File.ReadAllText(SettingsPath(host) + ".damaged.1"));
        Assert.Contains(".damaged.1", Assert.Single(host.World.Logs.Lines).Text);
    }

    [Fact]
    public void Each_entry_that_is_neither_int_nor_text_is_dropped_alone_with_its_own_line_and_the_original_kept_aside()
    {
        using var host = new HeadlessHost();
        // Min is exactly the lowest int and is kept; Over is one above the highest and is dropped.
        // Whole, Exp and Neg are written as fractions or with exponents but come to 100, 1000 and
        // -20, so they stay.
        const string original = """
            {"Total_Cash": 300, "Ratio": 1.5, "Big": 1e20, "Over": 2147483648, "Flag": true, "Nothing": null,
             "Obj": {"x": 1}, "List": [1], "RemoveAds": "true", "Min": -2147483648, "Zero": 0, "Whole": 100.0, "Exp": 1e3, "Neg": -2.0E1}
            """;
        File.WriteAllText(SettingsPath(host), original);

        var store = new SettingsStore(host.World.DataFolder);

        Assert.Equal(SettingsLoad.Mended, store.LoadOutcome);
        Assert.Equal(300, store.GetInt("Total_Cash"));
        Assert.Equal("true", store.GetString("RemoveAds"));
        Assert.Equal(int.MinValue, store.GetInt("Min"));
        // Asked with HasKey because GetInt would give 0 for a missing key as well.
        Assert.True(store.HasKey("Zero"));
        // A whole number in another notation is that int.
        Assert.Equal(100, store.GetInt("Whole"));
        Assert.Equal(1000, store.GetInt("Exp"));
        Assert.Equal(-20, store.GetInt("Neg"));
        var dropped = new Dictionary<string, string>
        {
            ["Ratio"] = "1.5 is not a whole number", ["Big"] = "1e20 is outside the integer range",
            ["Over"] = "2147483648 is outside the integer range", ["Flag"] = "true is neither an integer nor a text",
            ["Nothing"] = "null is neither an integer nor a text", ["Obj"] = "{\"x\": 1} is neither an integer nor a text",
            ["List"] = "[1] is neither an integer nor a text",
        };
        var lines = Warnings(host);
        foreach (var (key, why) in dropped)
        {
            Assert.False(store.HasKey(key), key);
            Assert.Equal(-1, store.GetInt(key, -1));
            // The quotes belong to the search, so a key cannot match a longer name, and Single
            // makes sure that an entry is reported only once.
            var line = Assert.Single(lines, l => l.Text.Contains($"key '{key}'"));
            Assert.Equal($"Settings file '{SettingsPath(host)}' key '{key}': {why}; the entry is dropped", line.Text);
        }
        Assert.Contains(lines, l => l.Text == $"Settings file '{SettingsPath(host)}' key 'Whole': 100.0 is a whole number in another notation; it is read as 100");
        Assert.DoesNotContain(lines, l => l.Text.Contains("'Whole'") && l.Text.Contains("integer range"));
        // The line about the kept copy comes last, after those for the single entries.
        Assert.Contains("kept as '" + SettingsPath(host) + ".damaged'", lines[^1].Text);
        // Seven dropped entries, three numbers in another notation (Whole, Exp, Neg) and the line
        // about the kept copy make 11. A new entry in the text above changes this sum.
        Assert.Equal(dropped.Count + 3 + 1, lines.Count);
        Assert.Equal(original, File.ReadAllText(SettingsPath(host) + ".damaged"));

        // The file now holds only what was kept, and the next start reads it without complaint.
        using var host2 = new HeadlessHost(host.World.DataFolder);
        // Opened under a second host, whose log starts empty, so the first load's warnings cannot
        // mix with this one's.
        var again = new SettingsStore(host2.World.DataFolder);
        Assert.Equal(SettingsLoad.Loaded, again.LoadOutcome);
        Assert.Equal(300, again.GetInt("Total_Cash"));
        Assert.Equal(100, again.GetInt("Whole"));
        Assert.False(again.HasKey("Ratio"));
        Assert.Empty(host2.World.Logs.Lines);
    }

    [Fact]
    public void A_repeated_key_keeps_its_last_value_and_the_original_is_kept_aside()
    {
        using var host = new HeadlessHost();
        // JSON parsers commonly accept a repeated name without complaint, so the store has to
        // notice it itself. The file is kept aside because the first value is lost.
        File.WriteAllText(SettingsPath(host), """{"Mode": 1, "Mode": 2}""");

        var store = new SettingsStore(host.World.DataFolder);

        Assert.Equal(2, store.GetInt("Mode"));
        Assert.Contains("key 'Mode' appears more than once; the last one is kept", host.World.Logs.Lines[0].Text);
        Assert.True(File.Exists(SettingsPath(host) + ".damaged"));
    }

    [Fact]
    public void A_whole_number_stored_as_a_text_reads_as_that_number_for_an_int_key_said_once()
    {
        using var host = new HeadlessHost();
        // The outer spaces of " -3 " are ignored. "2.5" is not whole and "99999999999" is too
        // large for an int, so both give the caller's default.
        File.WriteAllText(SettingsPath(host), """{"Total_Cash": "98765", "CurrentLevel": " -3 ", "Mode": "2.5", "Level1": "99999999999", "RemoveAds": "true"}""");

        var store = new SettingsStore(host.World.DataFolder);

        Assert.Equal(98765, store.GetInt("Total_Cash"));
        // Read again on purpose: the second read must give the same number without a second
        // warning.
        Assert.Equal(98765, store.GetInt("Total_Cash"));
        Assert.Equal(-3, store.GetInt("CurrentLevel"));
        // Not a whole number in the int range: the default, as for any text.
        Assert.Equal(4, store.GetInt("Mode", 4));
        Assert.Equal(0, store.GetInt("Level1"));
        Assert.Equal("98765", store.GetString("Total_Cash"));
        var lines = Warnings(host);
        // One line for each converted key, not for each read. Mode and Level1 add none, because a
        // text that is no int simply gives the default.
        Assert.Equal(2, lines.Count);
        Assert.Contains("'Total_Cash' holds the text \"98765\"", lines[0].Text);
        Assert.Contains("'CurrentLevel'", lines[1].Text);

        // Written back as a number, it is a number from then on.
        store.SetInt("Total_Cash", store.GetInt("Total_Cash") + 5);
        // 98765 + 5 = 98770. SetInt replaces the text entry with a number, so the conversion is no
        // longer needed after the restart.
        Assert.Equal(98770, new SettingsStore(host.World.DataFolder).GetInt("Total_Cash"));
    }

    [Fact]
    public void A_byte_order_mark_is_accepted()
    {
        using var host = new HeadlessHost();
        // The three leading bytes are the UTF-8 byte order mark, which some editors put at the
        // start of a file. It must not count as damage, hence the empty log.
        File.WriteAllBytes(SettingsPath(host), [0xEF, 0xBB, 0xBF, .. """{"Total_Cash": 9}"""u8]);

        Assert.Equal(9, new SettingsStore(host.World.DataFolder).GetInt("Total_Cash"));
        Assert.Empty(host.World.Logs.Lines);
    }

    [Fact]
    public void Changes_in_a_batch_are_written_once_when_the_outermost_scope_ends()
    {
        using var host = new HeadlessHost();
        var store = new SettingsStore(host.World.DataFolder);
        store.SetInt("Total_Cash", 10);
        // Taken before the batch, these bytes serve twice: the file must still equal them inside
        // the scope, and the backup must equal them after it.
        byte[] before = File.ReadAllBytes(SettingsPath(host));
        using (store.Batched())
        {
            store.SetInt("CurrentLevel", 2);
            using (store.Batched()) store.SetInt("Total_Cash", 110);
            // The inner scope's end writes nothing; the values read back from memory at once.
            Assert.Equal(before, File.ReadAllBytes(SettingsPath(host)));
            Assert.Equal(110, store.GetInt("Total_Cash"));
            // Deleting a key that is not there is no change. It must not disturb the pending write
            // of the other two.
            store.DeleteKey("Missing");
        }
        // The backup is the file as it was before the batch: one replacement, not one per key.
        Assert.Equal(before, File.ReadAllBytes(SettingsPath(host) + ".bak"));
        var again = new SettingsStore(host.World.DataFolder);
        Assert.Equal(110, again.GetInt("Total_Cash"));
        Assert.Equal(2, again.GetInt("CurrentLevel"));

        // A batch that changes nothing writes nothing; after it every change writes at once again.
        byte[] after = File.ReadAllBytes(SettingsPath(host));
        // A write here would replace the backup as well as the file, so a scope without changes
        // has to end without one.
        using (store.Batched()) store.DeleteKey("Missing");
        Assert.Equal(after, File.ReadAllBytes(SettingsPath(host)));
        store.SetInt("Mode", 1);
        Assert.Equal(1, new SettingsStore(host.World.DataFolder).GetInt("Mode"));
    }

    [Fact]
    public void A_failed_write_is_a_warning_the_value_stays_in_memory_and_the_old_file_is_untouched()
    {
        using var host = new HeadlessHost();
        var store = new SettingsStore(host.World.DataFolder);
        store.SetInt("Total_Cash", 10);
        byte[] before = File.ReadAllBytes(SettingsPath(host));
        // A folder where the temporary file must go makes every write fail.
        Directory.CreateDirectory(SettingsPath(host) + ".tmp");

        store.SetInt("Total_Cash", 20);

        // The caller sees the new value although the save failed, so the running program goes on
        // with 20 while the disk still has 10.
        Assert.Equal(20, store.GetInt("Total_Cash"));
        Assert.Contains("couldn't be written", Assert.Single(Warnings(host)).Text);
        Assert.Equal(before, File.ReadAllBytes(SettingsPath(host)));

        Directory.Delete(SettingsPath(host) + ".tmp");
        // Only Mode is set here, yet the 20 from the failed save must arrive too, because a save
        // writes everything held in memory and not just the latest change.
        store.SetInt("Mode", 1);
        var again = new SettingsStore(host.World.DataFolder);
        Assert.Equal(20, again.GetInt("Total_Cash"));
        Assert.Equal(1, again.GetInt("Mode"));
    }

    [Fact]
    public void Temporary_files_left_by_a_killed_write_change_nothing_and_are_removed_at_the_next_start()
    {
        using var host = new HeadlessHost();
        // A single save leaves no backup, so the '.bak' expected below can only come from the
        // second store's load.
        new SettingsStore(host.World.DataFolder).SetInt("Total_Cash", 77);
        File.WriteAllText(SettingsPath(host) + ".tmp", "{\"Total_Cash\": 12");
        File.WriteAllText(SettingsPath(host) + ".bak.tmp", "{\"Total_Cash\"");

        var store = new SettingsStore(host.World.DataFolder);

        Assert.Equal(77, store.GetInt("Total_Cash"));
        // The file loaded whole, so it is the backup now too.
        Assert.Equal(new[] { SettingsStore.FileName, SettingsStore.FileName + ".bak" }, Files(host));
        // One Info line for each of the two leftovers. They are not warnings, since the settings
        // file itself was intact and nothing was lost.
        Assert.Equal(2, host.World.Logs.Lines.Count(l => l.Level == LogLevel.Info && l.Text.Contains("left by a save that didn't finish")));
        Assert.Empty(Warnings(host));
    }

    [Fact]
    public void PlayerPrefs_share_one_store_per_world_and_a_new_world_on_the_same_folder_sees_the_values()
    {
        string folder;
        // The folder has to outlive this host, because the next one opens it again. The random
        // name keeps test runs apart.
        using (var host = new HeadlessHost(Path.Combine(Path.GetTempPath(), "wingrush-prefs-" + Guid.NewGuid().ToString("N"))))
        {
            folder = host.World.DataFolder;
            PlayerPrefs.SetInt("CurrentLevel", 4);
            PlayerPrefs.SetString("RemoveAds", "true");
            Assert.Equal(4, PlayerPrefs.GetInt("CurrentLevel"));
        }
        // The second host is disposed when the try block ends, before the finally part deletes the
        // folder it uses.
        try
        {
            using var next = new HeadlessHost(folder);
            Assert.Equal(4, PlayerPrefs.GetInt("CurrentLevel"));
            Assert.Equal("true", PlayerPrefs.GetString("RemoveAds"));
            PlayerPrefs.DeleteAll();
            Assert.False(PlayerPrefs.HasKey("CurrentLevel"));
            // A fresh store reads from disk, so this shows that DeleteAll emptied the file and not
            // only the values in memory.
            Assert.False(new SettingsStore(folder).HasKey("RemoveAds"));
        }
        finally { Directory.Delete(folder, recursive: true); }
    }
}
