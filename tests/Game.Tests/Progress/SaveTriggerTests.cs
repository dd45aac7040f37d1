/*
 * Checks when the progress record held in memory reaches the disk. Each test makes a handler on a
 * headless host, changes handler.inGameData directly, then raises a focus, pause or quit
 * notification on the world or calls the handler's own save, and reads the file back to compare.
 * Between notifications the file is expected to lag behind memory, so several tests look at both
 * sides. The last tests make a save fail and check that the earlier file, the live record and the
 * log stay in order.
 */
using Wingrush.Engine;
using Wingrush.Game.Progress;
using static Wingrush.Game.Tests.Progress.ProgressKit;

namespace Wingrush.Game.Tests.Progress;

public class SaveTriggerTests
{
    /// <summary>
    /// Turns a case name into the world call it stands for. An unknown name throws, so a misspelt
    /// case fails the test instead of raising nothing.
    /// </summary>
    private static void Raise(World world, string trigger)
    {
        switch (trigger)
        {
            case "focus gained": world.NotifyFocus(true); break;
            case "focus lost": world.NotifyFocus(false); break;
            case "paused": world.NotifyPause(true); break;
            case "resumed": world.NotifyPause(false); break;
            case "quit": world.Quit(); break;
            default: throw new ArgumentException(trigger);
        }
    }

    /// <summary>
    /// These names must match the case labels in Raise exactly.
    /// </summary>
    public static TheoryData<string> Triggers() => new() { "focus gained", "focus lost", "paused", "resumed", "quit" };

    [Theory]
    [MemberData(nameof(Triggers))]
    public void Each_lifecycle_notification_writes_the_live_record(string trigger)
    {
        using var host = new HeadlessHost();
        var handler = MakeHandler(host);
        host.Run(3);
        handler.inGameData.Cars[4] = 1;
        handler.inGameData.Handling[4] += 0.04f;
        // With no file after the run, the one read below can only have come from the trigger.
        Assert.False(File.Exists(FilePath(host)));

        Raise(host.World, trigger);

        var saved = ReadFile(FilePath(host));
        Assert.Equal(1, saved.Cars[4]);
        AssertSameRecord(handler.inGameData, saved);
        Assert.Empty(host.World.Logs.Lines);
    }

    /// <summary>
    /// The four cases here are raised twice on the same world; quit is not among them.
    /// </summary>
    [Theory]
    [InlineData("focus gained")]
    [InlineData("focus lost")]
    [InlineData("paused")]
    [InlineData("resumed")]
    public void A_notification_rewrites_the_file_even_when_nothing_changed(string trigger)
    {
        using var host = new HeadlessHost();
        MakeHandler(host);
        Raise(host.World, trigger);
        // An unchanged record would give the same contents again, so only a deleted file that
        // comes back proves the second write.
        File.Delete(FilePath(host));

        Raise(host.World, trigger);

        AssertSameRecord(new DATA(), ReadFile(FilePath(host)));
    }

    [Fact]
    public void A_purchase_shows_in_the_file_only_after_the_next_pause()
    {
        using var host = new HeadlessHost();
        var handler = MakeHandler(host);
        // This first save creates the file with Cars[3] still 0, which gives the check before the
        // next pause something to read.
        host.World.NotifyPause(false);

        handler.inGameData.Cars[3] = 1;
        handler.inGameData.SelectedCarIndex = 3;
        host.Run(10);
        Assert.Equal(0, ReadFile(FilePath(host)).Cars[3]);

        host.World.NotifyPause(true);
        var saved = ReadFile(FilePath(host));
        Assert.Equal(1, saved.Cars[3]);
        Assert.Equal(3, saved.SelectedCarIndex);
    }

    [Fact]
    public void Reset_changes_only_memory_until_the_next_save_which_writes_the_defaults()
    {
        using var host = new HeadlessHost();
        var handler = MakeHandler(host);
        handler.inGameData = Unusual();
        host.World.NotifyFocus(false);
        // These bytes are taken after a save and compared after resetData, which shows that the
        // reset by itself writes nothing.
        byte[] before = File.ReadAllBytes(FilePath(host));

        handler.resetData();

        AssertSameRecord(new DATA(), handler.inGameData);
        Assert.Equal(before, File.ReadAllBytes(FilePath(host)));

        host.World.NotifyPause(true);
        AssertSameRecord(new DATA(), ReadFile(FilePath(host)));
    }

    [Fact]
    public void SaveData_writes_like_save()
    {
        using var host = new HeadlessHost();
        var handler = MakeHandler(host);
        handler.inGameData.Wheels[6] = 1;

        handler.saveData();

        Assert.Equal(1, ReadFile(FilePath(host)).Wheels[6]);
    }

    [Fact]
    public void A_save_that_cannot_write_logs_a_warning_keeps_the_record_and_the_game_runs_on()
    {
        using var host = new HeadlessHost();
        var handler = MakeHandler(host);
        handler.inGameData.Cars[1] = 1;
        host.World.NotifyPause(true);
        byte[] before = File.ReadAllBytes(FilePath(host));
        // Holding the reference lets Assert.Same show that a failed save neither replaces nor
        // reloads the live record.
        var record = handler.inGameData;
        record.Cars[2] = 1;
        // A folder where the temporary file must go makes the write fail.
        Directory.CreateDirectory(FilePath(host) + ".tmp");

        host.World.NotifyPause(false);
        // The run after the failure must add no further lines, so the single warning below covers
        // both the save and the time after it.
        host.Run(5);

        var warning = Assert.Single(host.World.Logs.Lines);
        Assert.Equal(LogLevel.Warning, warning.Level);
        Assert.Contains("couldn't be saved", warning.Text);
        Assert.Same(record, handler.inGameData);
        Assert.Equal(1, handler.inGameData.Cars[2]);
        Assert.Equal(before, File.ReadAllBytes(FilePath(host)));

        // With the obstacle gone, the next notification saves Cars[2] from memory, so one failure
        // does not stop later saves.
        Directory.Delete(FilePath(host) + ".tmp");
        host.World.NotifyFocus(true);
        Assert.Equal(1, ReadFile(FilePath(host)).Cars[2]);
    }

    [Fact]
    public void A_record_that_cannot_be_written_leaves_the_last_good_file_loadable()
    {
        using var folder = new DataFolder();
        using (var host = new HeadlessHost(folder.Path))
        {
            var handler = MakeHandler(host);
            handler.inGameData.Cars[7] = 1;
            // This save, with Cars[7] set and Wheels still whole, is the good file that the second
            // host must load.
            host.World.NotifyFocus(false);
            handler.inGameData.Wheels = null; // a broken record must not cost the saved progress

            host.World.NotifyFocus(true);

            Assert.Contains("couldn't be saved", Assert.Single(host.World.Logs.Lines).Text);
            // A null record fails like a broken one: the host carries on and a second line joins
            // the first, hence the count of 2.
            handler.inGameData = null;
            host.World.NotifyPause(true);
            Assert.Equal(2, host.World.Logs.Lines.Count);
        }
        // No backup was made of a file that was never replaced, and no temporary file is left.
        Assert.Equal(new[] { FileName }, Directory.GetFiles(folder.Path).Select(Path.GetFileName).Where(n => n.StartsWith(FileName, StringComparison.Ordinal)));
        using (var host = new HeadlessHost(folder.Path))
        {
            var loaded = MakeHandler(host).inGameData;
            Assert.Equal(1, loaded.Cars[7]);
            // Wheels is present because the loaded file dates from before the record was broken.
            Assert.NotNull(loaded.Wheels);
            Assert.Empty(host.World.Logs.Lines);
        }
    }

    [Fact]
    public void A_file_name_from_the_scene_is_used_inside_the_data_folder()
    {
        using var host = new HeadlessHost();
        var handler = MakeHandler(host, fileName: "slot2.dat");

        host.World.NotifyPause(true);

        // The handler joins the given name to the world's data folder, and the file at the usual
        // path must not appear as well.
        Assert.Equal(Path.Combine(host.World.DataFolder, "slot2.dat"), handler.path);
        Assert.True(File.Exists(handler.path));
        Assert.False(File.Exists(FilePath(host)));
    }
}
