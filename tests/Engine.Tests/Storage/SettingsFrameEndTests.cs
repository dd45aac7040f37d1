/*
 * Checks when settings changes reach the disk in a world that holds the SettingsAtFrameEnd
 * service. The tests set values through the static PlayerPrefs, then end a frame with Step or Run,
 * flush, or quit. They parse the JSON file themselves, because the store would answer from memory
 * and hide a write that has not happened. The last test leaves the service out and expects the
 * write at once.
 */
using System.Text.Json;

namespace Wingrush.Engine.Tests.Storage;

/// <summary>The window game's settings: changes written once at the end of the frame that made them.</summary>
public class SettingsFrameEndTests
{
    private static HeadlessHost Host()
    {
        var host = new HeadlessHost();
        host.World.SetService(new SettingsAtFrameEnd());
        return host;
    }

    private static string Path(HeadlessHost host, string name = SettingsStore.FileName) => System.IO.Path.Combine(host.World.DataFolder, name);

    /// <summary>
    /// GetInt32 throws on a text value, so this reads only files whose entries are all ints.
    /// </summary>
    private static Dictionary<string, int> Ints(string path)
    {
        using var doc = JsonDocument.Parse(File.ReadAllBytes(path));
        return doc.RootElement.EnumerateObject().ToDictionary(p => p.Name, p => p.Value.GetInt32());
    }

    [Fact]
    public void Three_keys_set_in_one_frame_are_one_write_at_its_end_and_a_quiet_frame_writes_nothing()
    {
        using var host = Host();
        PlayerPrefs.SetInt("CurrentLevel", 1);
        host.Step();
        Assert.Equal(new Dictionary<string, int> { ["CurrentLevel"] = 1 }, Ints(Path(host)));

        PlayerPrefs.SetInt("CurrentLevel", 2);
        PlayerPrefs.SetInt("Level_Index", 2);
        PlayerPrefs.SetInt("Total_Cash", 40);
        Assert.Equal(1, Ints(Path(host))["CurrentLevel"]); // not yet: the frame is not over
        host.Step();
        Assert.Equal(new Dictionary<string, int> { ["CurrentLevel"] = 2, ["Level_Index"] = 2, ["Total_Cash"] = 40 }, Ints(Path(host)));
        // One replacement: the backup is the file as the frame began, not a half-way state of the frame.
        Assert.Equal(new Dictionary<string, int> { ["CurrentLevel"] = 1 }, Ints(Path(host, SettingsStore.FileName + ".bak")));

        var written = File.GetLastWriteTimeUtc(Path(host));
        // The file's time is moved back five minutes so that a rewrite during the three quiet
        // frames shows, even where the file clock is too coarse to tell two quick writes apart.
        File.SetLastWriteTimeUtc(Path(host), written.AddMinutes(-5));
        host.Run(3);
        Assert.Equal(written.AddMinutes(-5), File.GetLastWriteTimeUtc(Path(host)));
    }

    [Fact]
    public void A_paused_frame_and_the_quit_write_what_is_pending_and_a_flush_writes_at_once_but_never_half_a_batch()
    {
        using (var host = Host())
        {
            PlayerPrefs.SetInt("A", 1);
            host.World.SetPause(PauseReason.Minimized, true);
            host.Step();
            Assert.Equal(1, Ints(Path(host))["A"]);

            PlayerPrefs.SetInt("B", 2);
            PlayerPrefs.Store.Flush();
            Assert.Equal(2, Ints(Path(host))["B"]);

            using (PlayerPrefs.Batched())
            {
                // The flush falls between C and D: writing there would put C on disk without D, so
                // it has to wait for the scope's end.
                PlayerPrefs.SetInt("C", 3);
                PlayerPrefs.Store.Flush();
                Assert.False(Ints(Path(host)).ContainsKey("C"));
                PlayerPrefs.SetInt("D", 4);
            }
            // The batch asked to be written at once: it is, whole, as it ends.
            Assert.Equal((3, 4), (Ints(Path(host))["C"], Ints(Path(host))["D"]));

            // No Step follows, so only the quit can have written E.
            PlayerPrefs.SetInt("E", 5);
            host.World.Quit();
            Assert.Equal(5, Ints(Path(host))["E"]);
        }
    }

    [Fact]
    public void Without_the_marker_every_change_is_written_at_once()
    {
        using var host = new HeadlessHost();
        PlayerPrefs.SetInt("A", 1);
        Assert.Equal(1, Ints(Path(host))["A"]);
    }
}
