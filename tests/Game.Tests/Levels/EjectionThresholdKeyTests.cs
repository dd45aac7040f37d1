/*
 * Checks that the ejection threshold is read under both spellings of its key, in a track's
 * playerCar section and in the toboggan's rider section. One table of cases serves both parsers,
 * with only the value expected for an absent key differing. Each theory puts the case's keys into
 * a small JSON text, parses it, then compares the threshold and the logged warnings. The last test
 * does the same with a real level file on disk, loaded as shipped and then rewritten with the old
 * key.
 */
using Wingrush.Engine;
using Wingrush.Game.Levels;
using Wingrush.Game.Scenes;
using Wingrush.Game.Toboggan;

namespace Wingrush.Game.Tests.Levels;

/// <summary>
/// The content files spell the key "ejectionThreshold"; files written with the first spelling,
/// "ejectionThresold", still load, and say so once.
/// </summary>
public class EjectionThresholdKeyTests
{
    /// <summary>
    /// The part shared by the expected warnings; each case adds the ending, and each test puts the
    /// file and field in front.
    /// </summary>
    private const string Old = "is the old spelling of 'ejectionThreshold'";

    // The section's keys, the threshold read, and the warning expected (null: none at all).
    public static TheoryData<string, float?, string> Cases(float absent) => new()
    {
        { "\"ejectionThreshold\": 0.8", 0.8f, null },
        { "\"ejectionThresold\": 0.8", 0.8f, Old + "; read as 0.8" },
        { "\"ejectionThreshold\": 0.7, \"ejectionThresold\": 0.8", 0.7f, Old + ", which the file also gives; ignored" },
        { "\"ejectionThresold\": 0.8, \"ejectionThreshold\": 0.7", 0.7f, Old + ", which the file also gives; ignored" },
        { "\"EJECTIONTHRESOLD\": 0.8", 0.8f, Old + "; read as 0.8" },
        { "\"ejectionForce\": 6", absent, null },
    };

    /// <summary>
    /// With neither spelling present a track gives 0.95 and a rider 0.9. Changing either default in
    /// the content classes means changing it here.
    /// </summary>
    public static TheoryData<string, float?, string> TrackCases => Cases(0.95f);
    public static TheoryData<string, float?, string> RiderCases => Cases(0.9f);

    /// <summary>
    /// Takes every line above or below Info level, in logged order, from the host's whole run so
    /// far.
    /// </summary>
    private static string[] Warnings(HeadlessHost host) =>
        host.World.Logs.Lines.Where(l => l.Level != LogLevel.Info).Select(l => l.Text).ToArray();

    // The little tracks below lack a grid and parking slots, and say so; only the threshold's lines count here.
    private static void AssertWarned(HeadlessHost host, string expected)
    {
        var warnings = Warnings(host).Where(w => w.Contains("ejection", StringComparison.OrdinalIgnoreCase)).ToArray();
        // Comparing with a one-element array also proves the warning is logged only once.
        if (expected == null) Assert.Empty(warnings);
        else Assert.Equal(new[] { expected }, warnings);
    }

    [Theory]
    [MemberData(nameof(TrackCases))]
    public void A_track_reads_the_threshold_under_either_spelling_and_its_car_is_given_it(string keys, float? threshold, string warning)
    {
        using var host = new HeadlessHost();
        // With two dollar signs only doubled braces interpolate, so the single ones stay as JSON.
        var t = TrackContent.Parse($$"""
            { "pieces": [ { "waypoints": [[0,0,0], [0,0,40]] } ], "finishLine": [[0,0,80], [0,0,120]], "playerCar": { {{keys}} } }
            """, "level99.json");

        Assert.False(t.IsBuiltIn);
        Assert.Equal(threshold, t.playerCar.ejectionThreshold);
        // The field named is the old key as spelt here, even for the case that writes it in
        // capitals.
        AssertWarned(host, warning == null ? null : $"Track file 'level99.json' field 'playerCar.ejectionThresold': {warning}");

        // The edge of the content file: the car keeps its own field's name.
        LevelLayout built = null;
        // The level is built inside a scene build, and the closure carries the layout out for the
        // check below.
        host.World.Scenes.Build(_ => built = LevelBuilder.Build(t));
        Assert.Equal(threshold, built.Player.ejectionThresold);
    }

    [Theory]
    [MemberData(nameof(RiderCases))]
    public void The_toboggan_rider_reads_the_threshold_under_either_spelling(string keys, float? threshold, string warning)
    {
        using var host = new HeadlessHost();
        var c = TobogganContent.Parse($$"""{ "rider": { {{keys}} } }""", "r.json");

        // Where both keys are given, 0.7 under the current spelling wins over 0.8 under the old
        // one, whichever comes first.
        Assert.Equal(threshold, c.rider.ejectionThreshold);
        AssertWarned(host, warning == null ? null : $"Toboggan file 'r.json' field 'rider.ejectionThresold': {warning}");
    }

    [Fact]
    public void A_shipped_level_written_with_the_old_spelling_still_loads_and_says_so_and_as_shipped_loads_silently()
    {
        using var host = new HeadlessHost();
        string shipped = TrackContent.PathFor("level07.json");
        string text = File.ReadAllText(shipped);
        // The rewrite below is a plain text replacement, so the shipped file must hold the current
        // key and not the old one.
        Assert.Contains("\"ejectionThreshold\"", text);
        Assert.DoesNotContain("ejectionThresold", text);

        var asShipped = TrackContent.Load(shipped);
        Assert.False(asShipped.IsBuiltIn);
        // Must come before the second load: the log keeps growing, and the final check expects
        // that load's line alone.
        Assert.Empty(Warnings(host));

        string old = Path.Combine(host.World.DataFolder, "level07.json");
        // The value changes along with the key: 0.9 differs from both the shipped 0.95 and the
        // track default of 0.95, so reading 0.9 proves the old key was used. If the shipped number
        // changes, nothing is replaced and the checks below fail.
        File.WriteAllText(old, text.Replace("\"ejectionThreshold\": 0.95", "\"ejectionThresold\": 0.9"));
        var t = TrackContent.Load(old);
        Assert.False(t.IsBuiltIn);
        Assert.Equal(0.9f, t.playerCar.ejectionThreshold);
        Assert.Equal(asShipped.pieces.Count, t.pieces.Count);
        // Unlike AssertWarned this filters nothing, so any other warning from the rewritten level
        // fails too.
        Assert.Equal(new[] { $"Track file '{old}' field 'playerCar.ejectionThresold': {Old}; read as 0.9" }, Warnings(host));
    }
}
