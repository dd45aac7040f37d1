/*
 * Buys from the garage and adds coins over a real data folder that is read-only, full, blocked or
 * holding an unreadable record, then checks memory, the notice on screen and the disk. Each test
 * calls Prepare before bringing in the fault, acts through a GarageRig and compares with the Coins
 * that Prepare left. NextStart reads the folder back once the rig is closed; while a rig is still
 * open, NextStartInside does so on a thread of its own.
 */
using System.Diagnostics;
using Wingrush.Engine;
using Wingrush.Game.Audio;
using Wingrush.Game.Progress;
using Wingrush.Game.Tests.Progress;
using Wingrush.Game.Ui;

namespace Wingrush.Game.Tests.Robustness;

/// <summary>
/// A disk that takes no more writes (read-only, full) or a record that couldn't be read: the
/// player is told on screen, no purchase is paid for without being kept, and everything kept in
/// memory meanwhile reaches the disk at the first save that works.
/// </summary>
[System.Runtime.Versioning.SupportedOSPlatform("linux")]
public class SaveFailureTests
{
    /// <summary>
    /// Must cover CarPrice, since the full-disk test ends with car 1 really bought.
    /// </summary>
    private const int Coins = 5000;
    private static int CarPrice => GarageCatalogue.Shared.cars[1].price;

    /// <summary>A player's folder: the coins, and a record saved once.</summary>
    private static void Prepare(string folder)
    {
        using var host = new HeadlessHost(folder);
        ProgressKit.MakeHandler(host);
        Wallet.Current.Add(Coins);
        // Quitting saves the record, so the folder holds a progress file as well as the coins.
        host.World.Quit();
    }

    /// <summary>
    /// Loads the folder in a fresh host, so the result comes from disk and not from a rig's memory.
    /// With quiet on, a log line of any level but Info fails the test; turn it off where the start
    /// itself has something to report.
    /// </summary>
    private static (int coins, DATA record) NextStart(string folder, bool quiet = true)
    {
        using var host = new HeadlessHost(folder);
        var handler = ProgressKit.MakeHandler(host);
        if (quiet) Assert.DoesNotContain(host.World.Logs.Lines, l => l.Level != LogLevel.Info);
        return (Wallet.Current.Balance, handler.inGameData);
    }

    /// <summary>
    /// Live still returns a notice that has been hidden, so being active in the hierarchy is what
    /// shows that the player sees it.
    /// </summary>
    private static void AssertNotice(string reason)
    {
        var notice = SaveNotice.Live;
        Assert.NotNull(notice);
        Assert.True(notice.gameObject.activeInHierarchy, "the notice is not on screen");
        Assert.Equal(SaveNotice.TextFor(reason), notice.message.text);
    }

    [Fact]
    public void On_a_read_only_folder_a_purchase_is_undone_the_player_told_once_and_all_written_once_it_is_writable()
    {
        using var folder = new DataFolder();
        Prepare(folder.Path);
        // Mode 755: the user that AsNobody switches to counts as "others", who may list and read
        // the folder but not create, rename or delete anything in it.
        File.SetUnixFileMode(folder.Path, (UnixFileMode)0b111_101_101);
        GarageRig rig = null;
        try
        {
            Unreadable.AsNobody(() =>
            {
                // Built inside AsNobody so that loading is checked as that user too, but declared
                // outside because the second block goes on with the same rig and its unsaved
                // memory.
                rig = new GarageRig(dataFolder: folder.Path);
                var (sounds, events) = rig.Run(() => rig.Shop.BuyCar(1));

                Assert.Equal(0, rig.Data.Cars[1]);
                Assert.Equal(Coins, rig.Cash);
                Assert.True(GarageRig.TagShown(rig.Shop.Car_Prices_Text[1]), "the car looks bought");
                Assert.Empty(events);
                Assert.DoesNotContain(SoundNames.Purchase_Sting, sounds);
                AssertNotice("the data folder can't be written (no permission)");

                // Told once: the next failed saves keep trying without showing it again.
                SaveNotice.Live.gameObject.SetActive(false);
                Wallet.Current.Add(300); // a race reward, kept in memory
                rig.Host.World.NotifyFocus(false);
                rig.Host.World.NotifyPause(true);
                Assert.False(SaveNotice.Live.gameObject.activeSelf);
            });
            Assert.Equal(Coins, NextStartInside(folder.Path)); // nothing reached the disk

            // Mode 777 lets the same user write, so only the folder's mode has changed between the
            // failed saves and the one that works.
            File.SetUnixFileMode(folder.Path, (UnixFileMode)0b111_111_111);
            Unreadable.AsNobody(() =>
            {
                rig.Data.Wheels[3] = 1; // unlocked while the disk was read-only
                // Regaining focus is what sets off the retry: nothing else here asks for a save
                // before the log is checked.
                rig.Host.World.NotifyFocus(true);
                Assert.Contains(rig.Log, l => l.Text.Contains("again; the coins are written again with it"));
                rig.Dispose();
                // Cleared so that the finally block doesn't dispose the rig a second time.
                rig = null;
            });
        }
        finally
        {
            // Made writable before the rig is disposed, so that cleaning up also works when an
            // assertion failed while the folder was read-only.
            File.SetUnixFileMode(folder.Path, (UnixFileMode)0b111_111_111);
            rig?.Dispose();
        }
        var (coins, record) = NextStart(folder.Path);
        Assert.Equal(Coins + 300, coins);
        Assert.Equal(1, record.Wheels[3]);
        Assert.Equal(0, record.Cars[1]);
    }

    [SkippableFact]
    public void On_a_full_disk_a_purchase_is_undone_with_the_notice_and_the_next_purchase_after_space_is_freed_is_kept()
    {
        using var folder = new DataFolder();
        // Mounted before Prepare, because a mount hides whatever the folder already held.
        string why = Mount(folder.Path);
        Skip.If(why != null, why);
        try
        {
            Prepare(folder.Path);
            string filler = Path.Combine(folder.Path, "filler");
            Fill(filler);

            using (var rig = new GarageRig(dataFolder: folder.Path))
            {
                rig.Run(() => rig.Shop.BuyCar(1));
                Assert.Equal(0, rig.Data.Cars[1]);
                Assert.Equal(Coins, rig.Cash);
                AssertNotice("the disk is full");
                Assert.Equal(Coins, NextStartInside(folder.Path));

                // Only the filler goes; the same rig then buys the same car, which works because
                // the first purchase was undone in memory.
                File.Delete(filler);
                rig.Run(() => rig.Shop.BuyCar(1));
                Assert.Equal(1, rig.Data.Cars[1]);
                Assert.Equal(Coins - CarPrice, rig.Cash);
            }
            var (coins, record) = NextStart(folder.Path);
            Assert.Equal(Coins - CarPrice, coins);
            Assert.Equal(1, record.Cars[1]);
        }
        finally { Unmount(folder.Path); }
    }

    // What a start would find now, without the rig's own handler in the way (another world). On
    // the full disk that start can't keep its copies of the files it loaded, which it says.
    private static int NextStartInside(string folder)
    {
        int coins = 0;
        Exception failed = null;
        // An exception that escapes a thread ends the whole test process, so it is caught here and
        // thrown again on the caller's thread with its stack trace kept.
        var t = new Thread(() =>
        {
            try { coins = NextStart(folder, quiet: false).coins; }
            catch (Exception e) { failed = e; }
        });
        t.Start();
        t.Join();
        if (failed != null) System.Runtime.ExceptionServices.ExceptionDispatchInfo.Throw(failed);
        return coins;
    }

    [Fact]
    public void Coins_that_cant_be_written_tell_the_player_once_and_are_all_written_at_the_next_write_that_works()
    {
        using var folder = new DataFolder();
        Prepare(folder.Path);
        // Something in the way of the settings file's replacement only (the record still saves).
        string blocker = folder.File(SettingsStore.FileName + SafeFile.TempSuffix);
        // A folder at the temporary file's path can't be opened as a file, even by root. .NET
        // reports that as access denied, hence the "no permission" reason below.
        Directory.CreateDirectory(blocker);
        using (var rig = new GarageRig(dataFolder: folder.Path))
        {
            Wallet.Current.Add(100);
            AssertNotice("the data folder can't be written (no permission)");
            SaveNotice.Live.gameObject.SetActive(false);
            Wallet.Current.Add(10);
            Assert.False(SaveNotice.Live.gameObject.activeSelf, "told again within one run of failures");
            Assert.Equal(Coins, NextStartInside(folder.Path));

            Directory.Delete(blocker);
            Wallet.Current.Add(1);
        }
        // 5000 + 100 + 10 + 1: the one write that works carries the whole balance, including the
        // two amounts whose writes failed.
        Assert.Equal(Coins + 111, NextStart(folder.Path).coins);
    }

    /// <summary>
    /// Each name picks an arm of the switch in the test below. "upgrade" is its default arm, so a
    /// new name without an arm of its own would run the nitro upgrade.
    /// </summary>
    public static TheoryData<string> Purchases() => ["car", "wheel set", "upgrade"];

    [Theory]
    [MemberData(nameof(Purchases))]
    public void With_a_record_that_couldnt_be_read_every_purchase_is_refused_with_the_notice(string purchase)
    {
        using var folder = new DataFolder();
        Prepare(folder.Path);
        string progress = folder.File(ProgressKit.FileName);
        byte[] before = File.ReadAllBytes(progress);
        // Done before the rig exists, so that its handler meets the unreadable record while
        // loading.
        File.SetUnixFileMode(progress, UnixFileMode.None);
        try
        {
            Unreadable.AsNobody(() =>
            {
                using var rig = new GarageRig(dataFolder: folder.Path);
                Assert.False(rig.Handler.CanSave);
                if (purchase == "upgrade") rig.Shop.OnClickCustomizationView();
                // Taken after the customization view is opened, so the comparison below sees only
                // what the purchase changed.
                var record = ProgressKit.Bytes(rig.Data);
                var (_, events) = rig.Run(purchase switch
                {
                    "car" => () => rig.Shop.BuyCar(1),
                    "wheel set" => () => rig.Wheels.BuyWheel(2),
                    _ => rig.Upgrades.UpgradeNitro,
                });

                Assert.Equal(Coins, rig.Cash);
                Assert.Equal(record, ProgressKit.Bytes(rig.Data));
                Assert.Empty(events);
                Assert.False(rig.Shop.Error.activeSelf, "refused for want of coins");
                AssertNotice("the saved progress couldn't be read at start");
                Assert.Contains(rig.Log, l => l.Text.StartsWith("Purchase refused: progress can't be saved"));
            });
        }
        finally { File.SetUnixFileMode(progress, UnixFileMode.UserRead | UnixFileMode.UserWrite); }
        // Readable again by now, so the bytes can be compared: the refused purchase and the rig's
        // closing left the file untouched.
        Assert.Equal(before, File.ReadAllBytes(progress));
    }

    /// <summary>
    /// Returns null once mounted, otherwise the reason, which the test uses as its skip message.
    /// </summary>
    private static string Mount(string path)
    {
        if (Environment.UserName != "root") return "mounting a small disk needs root";
        // 128 KB: room for the saved files, then filled up.
        var (code, err) = Run("mount", "-t", "tmpfs", "-o", "size=128k", "tmpfs", path);
        return code == 0 ? null : $"a small disk couldn't be mounted: {err.Trim()}";
    }

    private static void Unmount(string path) => Run("umount", path);

    private static void Fill(string path)
    {
        // A buffer size of 1 turns off FileStream's own buffering, so a full disk throws from
        // Write, inside the try blocks, and not later when the stream is closed.
        using var fs = new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.None, 1);
        var page = new byte[4096];
        // Whole pages first, then single bytes for any room smaller than a page. Both loops end
        // only on an IOException, so the path must lie on a disk of limited size.
        try { while (true) fs.Write(page); }
        catch (IOException) { }
        try { while (true) fs.Write(page, 0, 1); }
        catch (IOException) { }
    }

    /// <summary>
    /// Gives the exit code and error text. A tool that can't be started comes back as -1 with the
    /// system's message, which Mount turns into a skip.
    /// </summary>
    private static (int, string) Run(string tool, params string[] args)
    {
        var psi = new ProcessStartInfo(tool) { RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in args) psi.ArgumentList.Add(a);
        try
        {
            using var p = Process.Start(psi)!;
            // Read to the end before waiting: a tool that filled the pipe would otherwise block
            // and never exit.
            string err = p.StandardError.ReadToEnd();
            p.WaitForExit();
            return (p.ExitCode, err);
        }
        catch (System.ComponentModel.Win32Exception e) { return (-1, e.Message); }
    }
}
