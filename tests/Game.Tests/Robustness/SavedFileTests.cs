using Wingrush.Engine;
using Wingrush.Game.Progress;
using Wingrush.Game.Tests.Progress;

namespace Wingrush.Game.Tests.Robustness;

/// <summary>
/// Both saved files under the faults a player's disk can have: unreadable (left alone, never
/// written over), damaged (its last good copy read instead), both copies bad, stale temporary files.
/// </summary>
[System.Runtime.Versioning.SupportedOSPlatform("linux")]
public class SavedFileTests
{
    /// <summary>One of the two saved files, seen through the value the tests change in it.</summary>
    public sealed class Saved
    {
        public string Name, FileName;
        /// <summary>
        /// Default is the value seen when no file could be loaded. The three must differ, or a test
        /// couldn't tell which copy was read.
        /// </summary>
        public int Default, A, B;
        /// <summary>What the backup holds after <see cref="WriteAThenB"/>: the progress file is saved once more at quit.</summary>
        public int Backed;
        public Action<HeadlessHost> Start;
        /// <summary>
        /// Sets the value and also brings about a save.
        /// </summary>
        public Action<HeadlessHost, int> Write;
        /// <summary>
        /// Reads the value held in memory, not the file.
        /// </summary>
        public Func<int> Read;
        public override string ToString() => Name;
    }

    private static readonly Saved Progress = new()
    {
        // Car 0's nitro level, with the nitro it gives: a record the game could write.
        Name = "progress", FileName = ProgressKit.FileName, Default = 0, A = 2, B = 3, Backed = 3,
        Start = host => ProgressKit.MakeHandler(host),
        Write = (host, v) =>
        {
            var d = DataHandler.Instance.inGameData;
            d.NitroUpgraded[0] = v;
            d.Nitro[0] = new DATA().Nitro[0] + ProgressRepair.NitroStep * v;
            host.World.NotifyFocus(false);
        },
        Read = () => DataHandler.Instance.inGameData.NitroUpgraded[0],
    };

    /// <summary>
    /// SetInt saves by itself, and quitting adds no further save, so the backup still holds A. The
    /// answer of HasKey is dropped: the call is there to make the store load.
    /// </summary>
    private static readonly Saved Settings = new()
    {
        Name = "settings", FileName = SettingsStore.FileName, Default = 0, A = 98765, B = 1234, Backed = 98765,
        Start = _ => PlayerPrefs.HasKey(PrefKeys.Total_Cash),
        Write = (_, v) => PlayerPrefs.SetInt(PrefKeys.Total_Cash, v),
        Read = () => PlayerPrefs.GetInt(PrefKeys.Total_Cash),
    };

    public static TheoryData<Saved> Files() => [Progress, Settings];

    /// <summary>
    /// Pairs both files with each of the four ways, which gives eight cases.
    /// </summary>
    public static TheoryData<Saved, string> FilesAndWays()
    {
        var d = new TheoryData<Saved, string>();
        foreach (var f in new[] { Progress, Settings })
            foreach (var way in Unreadable.Ways) d.Add(f, way);
        return d;
    }

    /// <summary>A first run that writes A, then B: the file holds B and its backup <see cref="Saved.Backed"/>.</summary>
    private static void WriteAThenB(DataFolder folder, Saved f)
    {
        // Disposing the host at the end of the method ends the session, including any save made at
        // quit.
        using var host = new HeadlessHost(folder.Path);
        f.Start(host);
        f.Write(host, f.A);
        f.Write(host, f.B);
    }

    /// <summary>
    /// Sorted by ordinal value, since the file system lists entries in no fixed order. Folders and
    /// FIFOs are listed as well as files.
    /// </summary>
    private static string[] Names(DataFolder folder) =>
        Directory.GetFileSystemEntries(folder.Path).Select(Path.GetFileName).Order(StringComparer.Ordinal).ToArray();

    // The file's own copies: the coins beside a progress record are the settings file's.
    private static string[] Names(DataFolder folder, Saved f) => Names(folder).Where(n => n.StartsWith(f.FileName, StringComparison.Ordinal)).ToArray();

    // Squaring the coins with a record that lost upgrades is the wallet's, tested with it.
    private static bool NotCoins(LogLine l) => !l.Text.StartsWith($"Settings key '{PrefKeys.Total_Cash}' was", StringComparison.Ordinal);

    [Theory]
    [MemberData(nameof(FilesAndWays))]
    public void A_file_that_cant_be_read_is_never_moved_or_written_over_and_the_game_starts_on_defaults_with_a_warning(Saved f, string way)
    {
        using var folder = new DataFolder();
        WriteAThenB(folder, f);
        string path = folder.File(f.FileName);
        byte[] before = File.ReadAllBytes(path);
        byte[] backupBefore = File.ReadAllBytes(path + ".bak");
        Unreadable.Make(path, way);
        // Taken after the fault is made, so any file that the game adds, moves or removes later
        // shows up as a difference.
        var names = Names(folder);

        Unreadable.AsNobody(() =>
        {
            if (way == Unreadable.NoPermission) Assert.False(Unreadable.CanOpen(path), "the file is still readable: the test can't show the fault");
            using var host = new HeadlessHost(folder.Path);
            f.Start(host);

            // The default is expected although a good backup lies beside the file: only a damaged
            // file is replaced by its backup, not an unreadable one.
            Assert.Equal(f.Default, f.Read());
            var warning = Assert.Single(host.World.Logs.Lines);
            Assert.Equal(LogLevel.Warning, warning.Level);
            Assert.Contains("can't be read", warning.Text);
            Assert.Contains("left as it is", warning.Text);

            // Saves and the quit save leave it alone, and say so once.
            f.Write(host, f.Default + 1);
            f.Write(host, f.Default + 2);
            // With the two writes above, this makes three occasions to save, yet only one line may
            // say that the file is not written.
            host.World.Quit();
            Assert.Single(host.World.Logs.Lines, l => l.Text.Contains("is not written"));
        });

        Assert.Equal(names, Names(folder));
        Assert.Equal(backupBefore, File.ReadAllBytes(path + ".bak"));
        // Only this way leaves the original bytes in place; the others delete the file to put
        // something else there.
        if (way == Unreadable.NoPermission) Assert.Equal(before, File.ReadAllBytes(path));
        // The FIFO is probed instead of read, because opening one for reading waits until a writer
        // comes along.
        if (way == Unreadable.Fifo) Assert.Equal(FileKind.NotRegular, SafeFile.Probe(path, out _));

        // Once readable again, the next run finds the player's values.
        if (way == Unreadable.NoPermission)
        {
            File.SetUnixFileMode(path, UnixFileMode.UserRead | UnixFileMode.UserWrite);
            using var host = new HeadlessHost(folder.Path);
            f.Start(host);
            // The writes of the blocked session lived only in memory, so progress reads 15 here
            // and not 9.
            Assert.Equal(f.B, f.Read());
        }
    }

    [Theory]
    [MemberData(nameof(Files))]
    public void A_damaged_file_is_kept_aside_and_its_last_good_copy_loaded_with_a_log_line(Saved f)
    {
        using var folder = new DataFolder();
        WriteAThenB(folder, f);
        string path = folder.File(f.FileName);
        byte[] cut = File.ReadAllBytes(path)[..^1];
        File.WriteAllBytes(path, cut);

        byte[] backup = File.ReadAllBytes(path + ".bak");
        using (var host = new HeadlessHost(folder.Path))
        {
            f.Start(host);

            // The settings file's last entry is still whole one byte short, and newer than its backup.
            Assert.Equal(f == Settings ? f.B : f.Backed, f.Read());
            var line = Assert.Single(host.World.Logs.Lines);
            Assert.Contains("couldn't be read", line.Text);
            Assert.Contains($"restored from its last good copy '{path}.bak'", line.Text);
            Assert.Equal(cut, File.ReadAllBytes(path + ".damaged"));
            // Written back at once; the backup is left as it was.
            Assert.True(File.Exists(path));
            Assert.Equal(backup, File.ReadAllBytes(path + ".bak"));

            f.Write(host, f.Default + 1);
        }
        using (var host = new HeadlessHost(folder.Path))
        {
            f.Start(host);
            Assert.Equal(f.Default + 1, f.Read());
            Assert.Empty(host.World.Logs.Lines);
        }
    }

    [Theory]
    [MemberData(nameof(Files))]
    public void With_both_copies_damaged_the_game_starts_on_defaults_and_keeps_both_aside(Saved f)
    {
        using var folder = new DataFolder();
        WriteAThenB(folder, f);
        string path = folder.File(f.FileName);
        File.WriteAllBytes(path, [0x7B, 0x00]);
        File.WriteAllBytes(path + ".bak", []);

        using var host = new HeadlessHost(folder.Path);
        f.Start(host);

        Assert.Equal(f.Default, f.Read());
        var line = Assert.Single(host.World.Logs.Lines, NotCoins);
        Assert.Contains("its backup is damaged too", line.Text);
        Assert.Equal(new byte[] { 0x7B, 0x00 }, File.ReadAllBytes(path + ".damaged"));
        Assert.Empty(File.ReadAllBytes(path + ".bak.damaged"));

        // The next saves build a new pair from the defaults on.
        f.Write(host, f.A);
        f.Write(host, f.B);
        host.Dispose();
        File.WriteAllBytes(path, [1]);
        using var next = new HeadlessHost(folder.Path);
        f.Start(next);
        Assert.Equal(f.Backed, f.Read());
    }

    [Theory]
    [MemberData(nameof(Files))]
    public void A_damaged_file_beside_an_unreadable_backup_starts_on_defaults_and_never_writes_the_backup(Saved f)
    {
        using var folder = new DataFolder();
        WriteAThenB(folder, f);
        string path = folder.File(f.FileName);
        File.WriteAllBytes(path, [0xFF]);
        Unreadable.Make(path + ".bak", Unreadable.Folder);

        using var host = new HeadlessHost(folder.Path);
        f.Start(host);
        f.Write(host, f.A);
        f.Write(host, f.B);

        // This is still the same session, so it shows that play goes on with the new values in
        // memory.
        Assert.Equal(f.B, f.Read());
        Assert.Contains("its backup can't be read", host.World.Logs.Lines[0].Text);
        Assert.True(Directory.Exists(path + ".bak"));
        // The folder must be neither replaced by a file nor used as a place to put one.
        Assert.Empty(Directory.GetFileSystemEntries(path + ".bak"));
    }

    [Theory]
    [MemberData(nameof(Files))]
    public void Each_save_keeps_the_previous_good_file_as_the_backup(Saved f)
    {
        using var folder = new DataFolder();
        string path = folder.File(f.FileName);
        using var host = new HeadlessHost(folder.Path);
        f.Start(host);
        f.Write(host, f.A);
        Assert.False(File.Exists(path + ".bak")); // nothing good was there before the first save
        byte[] first = File.ReadAllBytes(path);

        f.Write(host, f.B);

        Assert.Equal(first, File.ReadAllBytes(path + ".bak"));
        Assert.NotEqual(first, File.ReadAllBytes(path));
        Assert.Equal([f.FileName, f.FileName + ".bak"], Names(folder, f));
    }

    [Theory]
    [MemberData(nameof(Files))]
    public void Temporary_files_of_a_killed_save_are_removed_at_the_next_start(Saved f)
    {
        using var folder = new DataFolder();
        WriteAThenB(folder, f);
        string path = folder.File(f.FileName);
        File.WriteAllBytes(path + ".tmp", [1, 2, 3]);
        File.WriteAllBytes(path + ".bak.tmp", [4]);

        using var host = new HeadlessHost(folder.Path);
        f.Start(host);

        Assert.Equal(f.B, f.Read());
        Assert.Equal([f.FileName, f.FileName + ".bak"], Names(folder, f));
        Assert.Equal(2, host.World.Logs.Lines.Count(l => l.Text.Contains("left by a save that didn't finish")));
    }

    [Fact]
    public void A_data_folder_that_cant_be_listed_is_a_warning_at_start()
    {
        using var folder = new DataFolder();
        WriteAThenB(folder, Progress);
        // Entries can be reached by name but not listed.
        File.SetUnixFileMode(folder.Path, (UnixFileMode)0b111_000_000 | UnixFileMode.OtherWrite | UnixFileMode.OtherExecute);
        // Others also need read permission on the file itself, or the test would show an
        // unreadable file instead of an unlistable folder.
        File.SetUnixFileMode(folder.File(ProgressKit.FileName), UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.OtherRead);
        // The folder's mode is put back even when an assertion fails, and before the DataFolder is
        // disposed.
        try
        {
            Unreadable.AsNobody(() =>
            {
                using var host = new HeadlessHost(folder.Path);
                Progress.Start(host);

                var warning = Assert.Single(host.World.Logs.Lines);
                Assert.Equal(LogLevel.Warning, warning.Level);
                Assert.Contains($"Data folder '{folder.Path}' can't be listed", warning.Text);
                // Loading needs only the file's name, so the saved value still arrives.
                Assert.Equal(Progress.B, Progress.Read());
            });
        }
        finally { File.SetUnixFileMode(folder.Path, (UnixFileMode)0b111_000_000); }
    }
}
