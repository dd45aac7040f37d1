/*
 * Checks what SettingsStore makes of a settings file that is cut, garbled, missing or only partly
 * usable, and how the '.bak' copy beside it is made, used and protected. A test lays files in a
 * temporary folder, opens a HeadlessHost on it to catch the log lines, and then constructs a
 * store, whose constructor does the loading. LoadOutcome, the values, the log and the files on
 * disk are then compared. Many tests open a second host and store on the same folder, since only a
 * fresh load proves what was really saved.
 */
using System.Diagnostics;
using System.Text;

namespace Wingrush.Engine.Tests.Storage;

/// <summary>
/// The settings file's last good copy and what a damaged file still gives: salvage, restores that
/// are written back, backups that are kept from the first clean load and never from mended content.
/// </summary>
[System.Runtime.Versioning.SupportedOSPlatform("linux")]
public class SettingsRecoveryTests
{
    private static string SettingsPath(TempFolder folder) => folder.File(SettingsStore.FileName);
    private static string BackupPath(TempFolder folder) => SettingsPath(folder) + ".bak";

    private static List<LogLine> Warnings(HeadlessHost host) => host.World.Logs.Lines.Where(l => l.Level == LogLevel.Warning).ToList();

    /// <summary>
    /// Its values differ from those in the damaged files, so a result tells where each key came
    /// from: A=1 was salvaged, A=10 came from here. E is in no damaged file and can come only from
    /// here.
    /// </summary>
    private const string Backup = """{"A": 10, "B": "old", "C": 30, "D": 40, "E": 50}""";

    /// <summary>
    /// An expected text lists the keys the store must hold, and a key it leaves out must be absent.
    /// Salvaged means the file's own whole entries were all there was; Restored means the backup
    /// took part, even if it only filled gaps.
    /// </summary>
    public static TheoryData<string, string, bool, string, SettingsLoad> DamagedFiles()
    {
        // name, damaged content, a good backup beside it, the values then held ("key=value ..."), the outcome
        var d = new TheoryData<string, string, bool, string, SettingsLoad>();
        const string cutOne = "{\n  \"A\": 1,\n  \"B\": \"new\",\n  \"C\": 3\n"; // the closing brace gone
        // C=3 counts as whole here because a line break follows the digit. Where the file ends
        // right after the 3, as in the rows for a cut last number, C is given up.
        d.Add("one byte cut, no backup", cutOne, false, "A=1 B=new C=3", SettingsLoad.Salvaged);
        d.Add("one byte cut, beside a backup", cutOne, true, "A=1 B=new C=3 D=40 E=50", SettingsLoad.Restored);
        const string late = """{"A": 1, "B": "new", "C" 3, "D": 4}""";
        // Salvage stops at the fault: C has no colon, so D is lost too although it is well formed.
        // With the backup beside it D therefore becomes 40, not 4.
        d.Add("a syntax error late, no backup", late, false, "A=1 B=new", SettingsLoad.Salvaged);
        d.Add("a syntax error late, beside a backup", late, true, "A=1 B=new C=30 D=40 E=50", SettingsLoad.Restored);
        // A number at the very end may have lost digits: not trusted.
        d.Add("cut inside the last number", """{"A": 1, "C": 3""", true, "A=1 B=old C=30 D=40 E=50", SettingsLoad.Restored);
        d.Add("cut inside the last number, no backup", """{"A": 1, "C": 3""", false, "A=1", SettingsLoad.Salvaged);
        d.Add("cut inside a text", """{"A": 1, "B": "ne""", false, "A=1", SettingsLoad.Salvaged);
        d.Add("cut inside a list", """{"A": 1, "L": [1, 2""", false, "A=1", SettingsLoad.Salvaged);
        d.Add("garbage after the object", """{"A": 1} x""", false, "A=1", SettingsLoad.Salvaged);
        // An entry of the wrong kind does not end the salvage. F is passed over, and C is still
        // kept because the comma after its 3 shows the number is complete.
        d.Add("a dropped entry before the fault", """{"A": 1, "F": true, "C": 3, x""", false, "A=1 C=3", SettingsLoad.Salvaged);
        d.Add("nothing whole, beside a backup", "{\"A", true, "A=10 B=old C=30 D=40 E=50", SettingsLoad.Restored);
        return d;
    }

    [Theory]
    [MemberData(nameof(DamagedFiles))]
    public void A_damaged_file_gives_every_whole_entry_laid_over_its_backup_and_the_result_is_written_at_once(
        string name, string damaged, bool withBackup, string expected, SettingsLoad outcome)
    {
        // The damaged file and its backup must be in place before the store is constructed,
        // because that is when they are read. The name only labels a failed check.
        using var folder = new TempFolder();
        File.WriteAllText(SettingsPath(folder), damaged);
        if (withBackup) File.WriteAllText(BackupPath(folder), Backup);

        using (var host = new HeadlessHost(folder.Path))
        {
            var store = new SettingsStore(folder.Path);

            Assert.Equal(outcome, store.LoadOutcome);
            AssertHolds(store, expected, name);
            // Other lines may be logged, such as one for a dropped entry, so the single match is
            // sought among the lines about the unreadable file.
            var line = Assert.Single(host.World.Logs.Lines, l => l.Text.Contains("couldn't be read"));
            Assert.Contains($"kept as '{SettingsPath(folder)}.damaged'", line.Text);
            if (outcome == SettingsLoad.Restored) Assert.Contains($"restored from its last good copy '{BackupPath(folder)}'", line.Text);
            else Assert.Contains("there is no backup; the", line.Text);
            Assert.Equal(damaged, File.ReadAllText(SettingsPath(folder) + ".damaged"));
            // The backup is left as it was, also after a later save of this run.
            store.SetInt("Z", 9);
            // An ordinary save turns the previous file into the backup. After a damaged load that
            // would replace a good copy with patched content, so setting Z must neither change a
            // backup nor create one.
            if (withBackup) Assert.Equal(Backup, File.ReadAllText(BackupPath(folder)));
            else Assert.False(File.Exists(BackupPath(folder)), name);
        }
        // What the load gave is on disk: the next start reads it whole.
        using (var host = new HeadlessHost(folder.Path))
        {
            var again = new SettingsStore(folder.Path);
            Assert.Equal(SettingsLoad.Loaded, again.LoadOutcome);
            // Z=9 is the save made in the first run. Finding it beside the salvaged values shows
            // that the save kept them.
            AssertHolds(again, expected + " Z=9", name);
            Assert.Empty(host.World.Logs.Lines);
        }
    }

    /// <summary>
    /// Goes through a fixed list of keys rather than the expected pairs, so a key that should have
    /// been lost is noticed too. For "A=1 B=new", A is compared as an int, B as a text, and the
    /// other six must be absent. A new key in the test data has to be added to this list, or it
    /// goes unchecked.
    /// </summary>
    private static void AssertHolds(SettingsStore store, string expected, string name)
    {
        var pairs = expected.Split(' ').Select(p => p.Split('=')).ToList();
        foreach (var key in new[] { "A", "B", "C", "D", "E", "F", "L", "Z" })
        {
            var pair = pairs.FirstOrDefault(p => p[0] == key);
            if (pair == null) Assert.False(store.HasKey(key), $"{name}: {key} should be absent");
            else if (int.TryParse(pair[1], out int i)) Assert.Equal(i, store.GetInt(key, -1));
            else Assert.Equal(pair[1], store.GetString(key));
        }
    }

    [Fact]
    public void A_file_written_once_is_the_backup_as_soon_as_it_loads_whole_so_a_later_cut_loses_nothing()
    {
        using var folder = new TempFolder();
        using (new HeadlessHost(folder.Path))
            new SettingsStore(folder.Path).SetInt("Total_Cash", 12345);
        // The first save has no earlier file to keep, so there is no backup yet. The load in the
        // next run makes it.
        Assert.False(File.Exists(BackupPath(folder)));

        using (new HeadlessHost(folder.Path))
            Assert.Equal(12345, new SettingsStore(folder.Path).GetInt("Total_Cash"));
        Assert.Equal(File.ReadAllBytes(SettingsPath(folder)), File.ReadAllBytes(BackupPath(folder)));

        // Cut inside the number: the backup has it whole.
        File.WriteAllText(SettingsPath(folder), """{"Total_Cash": 123""");
        using (var host = new HeadlessHost(folder.Path))
        {
            var store = new SettingsStore(folder.Path);
            // The cut leaves 123 of 12345. That would parse as a number, so the outcome and the
            // value together show that the shortened one was not taken.
            Assert.Equal(SettingsLoad.Restored, store.LoadOutcome);
            Assert.Equal(12345, store.GetInt("Total_Cash"));
        }
    }

    [Fact]
    public void A_restore_is_written_back_so_the_next_start_finds_a_good_file()
    {
        using var folder = new TempFolder();
        File.WriteAllText(BackupPath(folder), """{"Total_Cash": 12345}""");
        // These bytes hold no entry, so everything has to come from the backup, and the file
        // written back can be compared with it byte for byte.
        File.WriteAllBytes(SettingsPath(folder), [0, 0, 0]);

        using (var host = new HeadlessHost(folder.Path))
        {
            var store = new SettingsStore(folder.Path);
            Assert.Equal(SettingsLoad.Restored, store.LoadOutcome);
            Assert.Equal(12345, store.GetInt("Total_Cash"));
            Assert.Contains("and written back", Assert.Single(host.World.Logs.Lines).Text);
            Assert.Equal(File.ReadAllBytes(BackupPath(folder)), File.ReadAllBytes(SettingsPath(folder)));
        }
        using (var host = new HeadlessHost(folder.Path))
        {
            var store = new SettingsStore(folder.Path);
            Assert.Equal(SettingsLoad.Loaded, store.LoadOutcome);
            Assert.Equal(12345, store.GetInt("Total_Cash"));
            Assert.Empty(host.World.Logs.Lines);
        }
    }

    [Fact]
    public void A_missing_file_beside_its_backup_is_restored_from_it_with_a_line()
    {
        using var folder = new TempFolder();
        File.WriteAllText(BackupPath(folder), """{"Total_Cash": 12345}""");

        using var host = new HeadlessHost(folder.Path);
        var store = new SettingsStore(folder.Path);

        Assert.Equal(SettingsLoad.Restored, store.LoadOutcome);
        Assert.Equal(12345, store.GetInt("Total_Cash"));
        Assert.Contains("is missing; restored from its last good copy", Assert.Single(host.World.Logs.Lines).Text);
        Assert.True(File.Exists(SettingsPath(folder)));
    }

    [Fact]
    public void A_mended_file_never_becomes_the_backup_in_its_run()
    {
        using var folder = new TempFolder();
        const string good = """{"CurrentLevel": 7, "Total_Cash": 12345}""";
        File.WriteAllText(BackupPath(folder), good);
        // This is valid JSON, but 100.0 has to be read as 100 and Odd has to be dropped, so the
        // load is Mended rather than Loaded. The backup's 12345 must not replace the 100, since
        // the file could be read.
        File.WriteAllText(SettingsPath(folder), """{"CurrentLevel": 7, "Total_Cash": 100.0, "Odd": true}""");

        using var host = new HeadlessHost(folder.Path);
        var store = new SettingsStore(folder.Path);
        Assert.Equal(SettingsLoad.Mended, store.LoadOutcome);
        Assert.Equal(100, store.GetInt("Total_Cash"));
        Assert.Equal(7, store.GetInt("CurrentLevel"));
        // Several saves, because the second and third start from a file this run wrote itself, and
        // even that must not replace the backup. The last one leaves Mode at 2.
        for (int i = 0; i < 3; i++) store.SetInt("Mode", i);

        Assert.Equal(good, File.ReadAllText(BackupPath(folder)));
        Assert.Contains("\"Mode\": 2", File.ReadAllText(SettingsPath(folder)));
    }

    [Fact]
    public void A_backup_write_that_fails_still_saves_the_file_and_says_so_once()
    {
        using var folder = new TempFolder();
        using var host = new HeadlessHost(folder.Path);
        var store = new SettingsStore(folder.Path);
        // This save finds no earlier file, so no backup is due. The two saves below are the first
        // that try to write one.
        store.SetInt("Total_Cash", 1);
        // The backup's temporary name taken by a folder: every backup write fails.
        Directory.CreateDirectory(BackupPath(folder) + ".tmp");

        store.SetInt("Total_Cash", 2);
        store.SetInt("Total_Cash", 3);

        // Two backups failed but one warning is expected. It is read before another store is
        // opened on the folder, whose own load could add lines.
        var warning = Assert.Single(Warnings(host));
        Assert.Contains($"backup '{BackupPath(folder)}' couldn't be written", warning.Text);
        Assert.False(File.Exists(BackupPath(folder)));
        Assert.Equal(3, new SettingsStore(folder.Path).GetInt("Total_Cash"));
    }

    [Fact]
    public void More_keys_than_the_first_key_buffer_holds_survive_a_restart()
    {
        using var folder = new TempFolder();
        using (new HeadlessHost(folder.Path))
        {
            var store = new SettingsStore(folder.Path);
            // The keys run from Key000 to Key099 and the values from 0 to 693. Key000 holds 0,
            // which is also what an absent key reads by default, so the check below asks with -1
            // instead.
            for (int i = 0; i < 100; i++) store.SetInt($"Key{i:D3}", i * 7);
            store.SetString("Text", "kept");
        }
        using var host = new HeadlessHost(folder.Path);
        var again = new SettingsStore(folder.Path);
        Assert.Equal(SettingsLoad.Loaded, again.LoadOutcome);
        for (int i = 0; i < 100; i++) Assert.Equal(i * 7, again.GetInt($"Key{i:D3}", -1));
        Assert.Equal("kept", again.GetString("Text"));
        Assert.Empty(host.World.Logs.Lines);
    }

    public static TheoryData<string> StaleTemporaryFiles() => ["a file", "a read-only file", "a FIFO"];

    [Theory]
    [MemberData(nameof(StaleTemporaryFiles))]
    public void A_stale_temporary_file_appearing_after_start_fails_no_save(string kind)
    {
        using var folder = new TempFolder();
        using var host = new HeadlessHost(folder.Path);
        var store = new SettingsStore(folder.Path);
        store.SetInt("Total_Cash", 1);
        // The files are put there only after the store has started, because a start clears
        // leftovers away by itself. This way the save has to cope with them.
        foreach (string tmp in new[] { SettingsPath(folder) + ".tmp", BackupPath(folder) + ".tmp" })
        {
            // Opening a FIFO for writing waits until someone reads from it, so a save that simply
            // opened this name would hang.
            if (kind == "a FIFO") MakeFifo(tmp);
            else File.WriteAllText(tmp, "{\"Total_Cash\": 99");
            if (kind == "a read-only file") File.SetUnixFileMode(tmp, UnixFileMode.UserRead);
        }

        store.SetInt("Total_Cash", 2);
        store.SetInt("Total_Cash", 3);

        Assert.Empty(Warnings(host));
        // Each save moves the previous version into the backup: after 1, 2 and 3 the backup holds
        // 2 and the file 3. The 99 from the stale files may turn up in neither.
        Assert.Contains("\"Total_Cash\": 2", File.ReadAllText(BackupPath(folder)));
        Assert.Equal([SettingsStore.FileName, SettingsStore.FileName + ".bak"], folder.Names());
        Assert.Equal(3, new SettingsStore(folder.Path).GetInt("Total_Cash"));
    }

    /// <summary>
    /// Runs the system's mkfifo tool and waits, so the FIFO exists on return. The path goes in as a
    /// separate argument and needs no quoting, and a failing tool fails the test.
    /// </summary>
    private static void MakeFifo(string path)
    {
        using var p = Process.Start(new ProcessStartInfo("mkfifo", [path]) { UseShellExecute = false })!;
        p.WaitForExit();
        Assert.Equal(0, p.ExitCode);
    }

    [Fact]
    public void A_salvaged_value_is_checked_like_a_loaded_one()
    {
        using var folder = new TempFolder();
        // A is whole and becomes 1000. B is whole too, but one above the largest int, 2147483647.
        // C ends with the file, so its 5 may be the start of a longer number.
        File.WriteAllBytes(SettingsPath(folder), Encoding.UTF8.GetBytes("""{"A": 1e3, "B": 2147483648, "C": 5"""));

        using var host = new HeadlessHost(folder.Path);
        var store = new SettingsStore(folder.Path);

        Assert.Equal(SettingsLoad.Salvaged, store.LoadOutcome);
        Assert.Equal(1000, store.GetInt("A"));
        Assert.False(store.HasKey("B"));
        Assert.False(store.HasKey("C"));
        Assert.Contains(host.World.Logs.Lines, l => l.Text.EndsWith("key 'A': 1e3 is a whole number in another notation; it is read as 1000"));
        Assert.Contains(host.World.Logs.Lines, l => l.Text.EndsWith("key 'B': 2147483648 is outside the integer range; the entry is dropped"));
    }
}
