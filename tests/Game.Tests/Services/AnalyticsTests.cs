/*
 * Checks the analytics path from a static Analytics.Report call to the two JSON-lines files, one
 * kept by the progression service and one by the event service. Tests send reports on a headless
 * host, read FrameEvents while the frame that sent them is still current, then bring about a write
 * through a pause, a focus loss or a quit and parse the files line by line. The write has to come
 * before the files are read, since a report by itself doesn't promise a line on disk. Further
 * tests cover writes that fail, names that are refused, flagged or dropped, allocation on the game
 * thread, and the exact spelling of generated names.
 */
using System.Text.Json;
using Wingrush.Engine;
using Wingrush.Game.Services;

namespace Wingrush.Game.Tests.Services;

public class AnalyticsTests
{
    private static readonly DateTimeOffset Noon = new(2026, 12, 1, 12, 0, 0, TimeSpan.Zero);

    /// <summary>
    /// Builds a host whose wall clock moves on one second at each reading, so a time in a file
    /// tells which reading it came from: the first is 12:00:01, the second 12:00:02. The clock is
    /// replaced before the progression service starts, and the time test relies on neither
    /// Initialise nor the step taking a reading.
    /// </summary>
    private static HeadlessHost Host()
    {
        var host = new HeadlessHost();
        var t = Noon;
        host.World.Clock.WallSource = () => t = t.AddSeconds(1);
        ProgressionAnalytics.Of(host.World).Initialise();
        host.Step();
        return host;
    }

    /// <summary>
    /// Parses each line as its own JSON document, so a half-written line throws here and fails the
    /// test. A missing file gives an empty list, which means an empty result doesn't tell "no file"
    /// from "no lines". Clone frees the element from the lifetime of the document it was parsed
    /// from.
    /// </summary>
    private static List<JsonElement> Lines(HeadlessHost host, string file)
    {
        string path = Path.Combine(host.World.DataFolder, file);
        if (!File.Exists(path)) return new();
        return File.ReadAllLines(path).Select(l => JsonDocument.Parse(l).RootElement.Clone()).ToList();
    }

    /// <summary>
    /// GetProperty throws when the field is absent, so reading a field also checks that all the
    /// lines have it.
    /// </summary>
    private static string[] Read(List<JsonElement> lines, string field) => lines.Select(l => l.GetProperty(field).GetString()).ToArray();

    [Fact]
    public void A_report_goes_to_both_services_progression_first_and_is_on_disk_after_a_pause()
    {
        using var host = Host();
        Analytics.Report(ProgressionStatus.Start, AnalyticsEvents.Entered_MainMenu);
        Analytics.Report(ProgressionStatus.Undefined, AnalyticsEvents.Pause_Button);
        Analytics.Report(ProgressionStatus.Fail, AnalyticsEvents.Failed_Level(1));
        // Three reports give six entries: the progression one as "status:name", then the bare name
        // for the event service. This is read before any step, because the list is emptied with
        // the next frame.
        Assert.Equal(new[] { "Start:Entered_MainMenu", "Entered_MainMenu", "Undefined:Pause_Button", "Pause_Button", "Fail:Failed_Level_1", "Failed_Level_1" },
            FrameEvents.Of(host.World).Events);

        host.World.NotifyPause(true);
        var progression = Lines(host, ProgressionAnalytics.FileName);
        var events = Lines(host, EventAnalytics.FileName);
        Assert.Equal(new[] { "Entered_MainMenu", "Pause_Button", "Failed_Level_1" }, Read(progression, "name"));
        Assert.Equal(new[] { "Start", "Undefined", "Fail" }, Read(progression, "status"));
        Assert.Equal(new[] { "Entered_MainMenu", "Pause_Button", "Failed_Level_1" }, Read(events, "name"));
        // The status belongs to the progression file alone; an event line must not even hold an
        // empty one.
        Assert.All(events, e => Assert.False(e.TryGetProperty("status", out _)));
        // each send takes its own reading of the clock: progression, then event, report after report
        Assert.Equal(new[] { "2026-12-01T12:00:01.0000000Z", "2026-12-01T12:00:03.0000000Z", "2026-12-01T12:00:05.0000000Z" }, Read(progression, "time"));
        // The event service took the second reading, between the progression readings at seconds 1
        // and 3.
        Assert.Equal("2026-12-01T12:00:02.0000000Z", Read(events, "time")[0]);

        host.Step();
        Assert.Empty(FrameEvents.Of(host.World).Events);
    }

    [Fact]
    public void Events_sent_just_before_quitting_reach_the_files()
    {
        using var host = Host();
        // All 200 reports fall in one frame with no step or pause after them, so Quit alone has to
        // get them to disk, in order and without loss.
        for (int i = 0; i < 200; i++) Analytics.Report(ProgressionStatus.Complete, AnalyticsEvents.Completed_Level(i));
        host.World.Quit();
        Assert.Equal(200, Lines(host, ProgressionAnalytics.FileName).Count);
        Assert.Equal(Enumerable.Range(0, 200).Select(i => "Completed_Level_" + i), Read(Lines(host, EventAnalytics.FileName), "name"));
    }

    [Fact]
    public void Lines_that_cannot_be_written_are_kept_and_written_once_the_file_can_be()
    {
        using var host = Host();
        string blocked = Path.Combine(host.World.DataFolder, EventAnalytics.FileName);
        Directory.CreateDirectory(blocked); // a folder where the file should be
        Analytics.Report(ProgressionStatus.Start, AnalyticsEvents.Garage_Opened);
        // Losing focus brings about a write just as a pause does. It fails for the event file
        // only, so the progression file must still get its line.
        host.World.NotifyFocus(false);
        Assert.Contains(host.World.Logs.Lines, l => l.Level == LogLevel.Warning && l.Text.Contains("couldn't be written"));
        Assert.Single(Lines(host, ProgressionAnalytics.FileName));

        // This delete isn't recursive and would throw on a folder with content, so it also shows
        // that nothing was put inside the blocking folder.
        Directory.Delete(blocked);
        Analytics.Report(ProgressionStatus.Start, AnalyticsEvents.CarSelection_Opened);
        host.World.NotifyPause(true);
        // The held line comes before the newer one: a failed write must not lose events or change
        // their order.
        Assert.Equal(new[] { "Garage_Opened", "CarSelection_Opened" }, Read(Lines(host, EventAnalytics.FileName), "name"));
    }

    [Fact]
    public void An_analytics_file_that_is_a_symbolic_link_is_not_appended_through_and_its_events_wait()
    {
        using var host = Host();
        // The random part keeps runs that share the temp folder from meeting on one name. The file
        // lies outside the data folder, so the host doesn't clear it up and the finally block has
        // to.
        string outside = Path.Combine(Path.GetTempPath(), "wingrush-outside-" + Guid.NewGuid().ToString("N"));
        File.WriteAllText(outside, "someone else's file\n");
        try
        {
            string path = Path.Combine(host.World.DataFolder, EventAnalytics.FileName);
            // The link is in place before the first event is written, so the writer meets it on
            // its first try. Where the system doesn't let the user create links, the test ends
            // here with an exception.
            File.CreateSymbolicLink(path, outside);
            Analytics.Report(ProgressionStatus.Start, AnalyticsEvents.Garage_Opened);
            host.World.NotifyPause(true);
            Assert.Equal("someone else's file\n", File.ReadAllText(outside));
            Assert.Contains(host.World.Logs.Lines, l => l.Level == LogLevel.Warning
                && l.Text.StartsWith($"Analytics file '{path}' couldn't be written ('{path}' is a symbolic link to '{outside}'", StringComparison.Ordinal));
            // The other file is written as usual; once the link is gone the waiting event follows.
            Assert.Single(Lines(host, ProgressionAnalytics.FileName));
            // Deleting the link's path removes the link and leaves its target alone. No new report
            // follows, so the single line found afterwards can only be the one that waited.
            File.Delete(path);
            host.World.NotifyPause(false);
            host.World.NotifyPause(true);
            Assert.Equal(new[] { "Garage_Opened" }, Read(Lines(host, EventAnalytics.FileName), "name"));
        }
        finally { File.Delete(outside); }
    }

    [Fact]
    public void A_report_of_a_name_sent_before_allocates_nothing_on_the_game_thread_and_still_reaches_both_files()
    {
        using var host = Host();
        // Making the name lies inside the measured span too, so Completed_Level must return a name
        // it has given before without building a new string.
        void Send(int level)
        {
            Analytics.Report(ProgressionStatus.Complete, AnalyticsEvents.Completed_Level(level));
            Analytics.Report(ProgressionStatus.Undefined, AnalyticsEvents.Pause_Button);
        }
        // The first send may allocate, for instance for the name and for buffers that are kept, so
        // it is made and written out before measuring starts.
        Send(3);
        host.World.NotifyPause(true);
        host.Step();

        // A frame's sends, frame after frame (a race sends a few per frame at most).
        long allocated = 0;
        for (int i = 0; i < 20; i++)
        {
            // The counter covers this thread only, so work done on a background writer doesn't
            // show up. The step is left outside the span, as the rule is about sending and not
            // about the frame.
            long before = GC.GetAllocatedBytesForCurrentThread();
            Send(3);
            allocated += GC.GetAllocatedBytesForCurrentThread() - before;
            host.Step();
        }
        Assert.Equal(0, allocated);

        host.World.NotifyPause(true);
        // Two reports from the warm-up and 20 times two from the loop make 42, so saving
        // allocations hasn't cost any events.
        Assert.Equal(42, Lines(host, ProgressionAnalytics.FileName).Count);
        var events = Read(Lines(host, EventAnalytics.FileName), "name");
        Assert.Equal(42, events.Length);
        Assert.Equal(new[] { "Completed_Level_3", "Pause_Button" }, events[^2..]);
    }

    /// <summary>
    /// Null and empty names are treated alike: neither service gets the report, and the log says
    /// why.
    /// </summary>
    [Theory]
    [InlineData(null)]
    [InlineData("")]
    public void A_report_without_a_name_is_not_sent(string name)
    {
        using var host = Host();
        Analytics.Report(ProgressionStatus.Start, name);
        host.World.NotifyPause(true);
        Assert.Empty(FrameEvents.Of(host.World).Events);
        Assert.Empty(Lines(host, ProgressionAnalytics.FileName));
        Assert.True(host.World.Logs.Contains("no event name"));
    }

    [Fact]
    public void A_name_outside_letters_digits_and_underscores_is_flagged_but_still_sent()
    {
        using var host = Host();
        // The quotes break the naming rule and also need escaping in JSON, so reading the same
        // name back shows that the line was escaped properly.
        Analytics.Report(ProgressionStatus.Start, "Garage \"Opened\"");
        host.World.NotifyPause(true);
        Assert.True(host.World.Logs.Contains("holds characters other than"));
        Assert.Equal("Garage \"Opened\"", Read(Lines(host, EventAnalytics.FileName), "name").Single());
    }

    [Fact]
    public void A_name_that_is_no_valid_text_is_dropped_from_the_files_with_a_warning_and_the_others_are_written()
    {
        using var host = Host();
        Analytics.Report(ProgressionStatus.Start, AnalyticsEvents.Garage_Opened);
        // A lone high surrogate is not valid UTF-16 and can't be encoded as UTF-8. It stands
        // between two good names to show that neither the line before it nor the one after it is
        // lost.
        Analytics.Report(ProgressionStatus.Start, "Broken_\ud800");
        Analytics.Report(ProgressionStatus.Start, AnalyticsEvents.CarSelection_Opened);
        host.World.NotifyPause(true);
        Assert.Equal(new[] { "Garage_Opened", "CarSelection_Opened" }, Read(Lines(host, EventAnalytics.FileName), "name"));
        Assert.Equal(new[] { "Garage_Opened", "CarSelection_Opened" }, Read(Lines(host, ProgressionAnalytics.FileName), "name"));
        // One warning for each of the two files, since each writer meets the bad name by itself.
        Assert.Equal(2, host.World.Logs.Lines.Count(l => l.Level == LogLevel.Warning && l.Text.Contains("can't be written as JSON")));

        // The writers go on with later events.
        Analytics.Report(ProgressionStatus.Start, AnalyticsEvents.Garage_Opened);
        host.World.NotifyPause(true);
        Assert.Equal(3, Lines(host, EventAnalytics.FileName).Count);
    }

    [Fact]
    public void An_event_before_the_progression_service_starts_is_recorded_with_a_warning()
    {
        // Made without the Host helper, because that one calls Initialise and this test needs a
        // report that comes earlier.
        using var host = new HeadlessHost();
        Analytics.Report(ProgressionStatus.Start, AnalyticsEvents.Entered_MainMenu);
        host.World.NotifyPause(true);
        Assert.Single(Lines(host, ProgressionAnalytics.FileName));
        Assert.True(host.World.Logs.Contains("before it was initialised"));
    }

    /// <summary>
    /// The stat follows the index directly: car 11 and level 4 give "Car_11Speed_Upgraded_To_4".
    /// The names are compared whole, so a tidier spelling with an underscore there would fail.
    /// </summary>
    [Theory]
    [InlineData("Car_0Handling_Upgraded_To_1", 0, "Handling", 1)]
    [InlineData("Car_11Speed_Upgraded_To_4", 11, "Speed", 4)]
    [InlineData("Car_3Acceleration_Upgraded_To_2", 3, "Acceleration", 2)]
    [InlineData("Car_5Nitro_Upgraded_To_3", 5, "Nitro", 3)]
    public void Upgrade_names_have_no_separator_after_the_car_index(string expected, int car, string stat, int level)
    {
        // A stat other than the first three falls through to Nitro, so a new stat needs its own
        // arm before it gets a row above.
        string name = stat switch
        {
            "Handling" => AnalyticsEvents.Handling_Upgraded(car, level),
            "Speed" => AnalyticsEvents.Speed_Upgraded(car, level),
            "Acceleration" => AnalyticsEvents.Acceleration_Upgraded(car, level),
            _ => AnalyticsEvents.Nitro_Upgraded(car, level),
        };
        Assert.Equal(expected, name);
    }

    /// <summary>
    /// Covers zero and two-digit numbers: no padding, no sign and no group separator.
    /// </summary>
    [Fact]
    public void Numbered_names_are_written_in_plain_decimal()
    {
        Assert.Equal("Purchased_Car_0", AnalyticsEvents.Purchased_Car(0));
        Assert.Equal("Purchased_Wheel_10", AnalyticsEvents.Purchased_Wheel(10));
        Assert.Equal("Completed_Level_2", AnalyticsEvents.Completed_Level(2));
        Assert.Equal("Failed_Level_15", AnalyticsEvents.Failed_Level(15));
    }
}
