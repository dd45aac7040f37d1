/*
 * Checks that one DataHandler serves a whole run: DataHandler.Instance returns the handler already
 * there or makes a hidden one, and a handler added later gives way without touching the file. The
 * progress file and the log show which handler read or wrote. A surplus handler is removed only
 * when the host steps a frame, so its behaviour before that step matters too. Disposing the host
 * ends the run and saves, after which a new host gets a new handler.
 */
using Wingrush.Engine;
using Wingrush.Game.Progress;
using Wingrush.Game.Scenes;
using static Wingrush.Game.Tests.Progress.ProgressKit;

namespace Wingrush.Game.Tests.Progress;

public class DataHandlerInstanceTests
{
    [Fact]
    public void Asked_for_before_any_exists_a_hidden_handler_is_made_on_progress_dat_and_loads_at_once()
    {
        using var host = new HeadlessHost();
        var stored = new DATA();
        stored.Cars[9] = 1;
        // Has to be on disk before Instance is first asked for, since that first access also
        // loads.
        File.WriteAllBytes(FilePath(host), Bytes(stored));

        var handler = DataHandler.Instance;

        Assert.Equal("progress.dat", handler.fileName);
        Assert.Equal(FilePath(host), handler.path);
        Assert.True(handler.gameObject.hideAndDontSave);
        Assert.Equal(1, handler.inGameData.Cars[9]);
        Assert.Same(handler, DataHandler.Instance);
    }

    [Fact]
    public void A_handler_brought_by_a_later_scene_neither_loads_nor_saves_and_goes_away()
    {
        using var host = new HeadlessHost();
        var first = MakeHandler(host);
        // This pause saves a file in which Cars[5] is still 0. A second handler that loaded it and
        // answered the next pause would write that 0 over the purchase.
        host.World.NotifyPause(true);
        host.Step();
        first.inGameData.Cars[5] = 1; // bought since the last save: only in memory

        var second = MakeHandler(host);
        // In the same frame, before the copy is removed, the application is paused.
        host.World.NotifyPause(true);

        Assert.Equal(1, ReadFile(FilePath(host)).Cars[5]);
        Assert.Same(first, DataHandler.Instance);
        host.Step();
        Assert.True(second.IsDestroyed);
        Assert.Same(first, DataHandler.Instance);
        Assert.Equal(1, DataHandler.Instance.inGameData.Cars[5]);
        Assert.Empty(host.World.Logs.Lines);
    }

    [Fact]
    public void A_handler_brought_by_a_later_scene_never_reads_the_file_again()
    {
        using var host = new HeadlessHost();
        var first = MakeHandler(host);
        first.inGameData.Cars[4] = 1;
        host.Step();
        // Another record on disk (and a damaged one at that): a copy that read it would log, move it aside or take it.
        byte[] other = [.. Bytes(Sound(seed: 5))[..^3]];
        File.WriteAllBytes(FilePath(host), other);

        MakeHandler(host);
        host.Step();

        Assert.Same(first, DataHandler.Instance);
        Assert.Equal(1, DataHandler.Instance.inGameData.Cars[4]);
        Assert.Empty(host.World.Logs.Lines);
        // Read while the host is still open, because its save on quitting would replace these
        // bytes.
        Assert.Equal(other, File.ReadAllBytes(FilePath(host)));
        Assert.False(File.Exists(FilePath(host) + ".damaged"));
    }

    [Fact]
    public void The_handler_survives_scene_loads_with_its_record()
    {
        using var host = new HeadlessHost();
        // Both scenes are empty, so neither brings a handler of its own that could be mistaken for
        // the first.
        host.World.Scenes.SetBuildList([new SceneDefinition("A", _ => { }), new SceneDefinition("B", _ => { })]);
        var handler = MakeHandler(host);
        handler.inGameData.Wheels[3] = 1;

        host.World.Scenes.LoadScene(1);
        host.Step();

        Assert.False(handler.IsDestroyed);
        Assert.Same(handler, DataHandler.Instance);
        Assert.Equal(1, DataHandler.Instance.inGameData.Wheels[3]);
    }

    [Fact]
    public void A_new_run_gets_its_own_handler_reading_the_file_the_last_run_left()
    {
        using var folder = new DataFolder();
        using (var host = new HeadlessHost(folder.Path))
        {
            // No save is called; the change reaches the next run only through the save made when
            // the host is disposed.
            DataHandler.Instance.inGameData.TopSpeedUpgraded[0] = 2;
        } // quitting saves
        using (var host = new HeadlessHost(folder.Path))
        {
            Assert.Equal(2, DataHandler.Instance.inGameData.TopSpeedUpgraded[0]);
        }
    }

    [Fact]
    public void The_boot_scene_creates_the_handler_on_progress_dat()
    {
        using var folder = new DataFolder();
        // The selected wheels are also marked as owned below, so the stored record doesn't
        // contradict itself.
        var stored = new DATA { SelectedWheelsIndex = 4 };
        stored.Wheels[4] = 1;
        File.WriteAllBytes(folder.File(FileName), Bytes(stored));
        using var world = GameBuild.Create(new GameOptions { DataFolder = folder.Path, Seed = 1 });

        Assert.Equal(4, DataHandler.Instance.inGameData.SelectedWheelsIndex);
        Assert.Equal(folder.File(FileName), DataHandler.Instance.path);
    }
}
