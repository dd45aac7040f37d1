/*
 * Checks how the hazards block of a track file is read: where each hazard lands along the road,
 * what omitted fields fall back to, and which entries are dropped with a warning. Each test opens
 * a HeadlessHost, then sends a JSON fragment through Parse, which splices it into one fixed track,
 * and inspects the TrackContent that comes back. The rejection test also reads the host's log, so
 * the host has to exist before Parse runs and outlive the assertions.
 */
using Wingrush.Engine;
using Wingrush.Game.Levels;

namespace Wingrush.Game.Tests.Race;

public class HazardContentTests
{
    /// <summary>
    /// HAZARDS stands for a whole JSON property, key included, so a test can also splice in
    /// something harmless such as a name.
    /// </summary>
    private const string Track = """
        {
          "pieces": [ { "waypoints": [[0, 0, 0], [0, 0, 200], [0, 0, 400]] } ],
          "finishLine": [[0, 0, 500], [0, 0, 600]],
          HAZARDS
        }
        """;

    // Parsed inside a host, whose log hears the warnings.
    private static TrackContent Parse(string hazards) =>
        TrackContent.Parse(Track.Replace("HAZARDS", hazards), "test.json");

    [Fact]
    public void Hazards_are_placed_by_distance_or_by_the_share_of_the_way_to_the_finish_line()
    {
        using var host = new HeadlessHost();
        var t = Parse("""
            "hazards": {
              "ramps": [ { "fraction": 0.5, "deviation": 0.3, "width": 4, "canAiJump": true } ],
              "obstacles": [ { "distance": 120, "deviation": -0.5, "kind": "cone", "mass": 1 }, { "fraction": 0.2, "distance": 90 } ],
              "noFlyZones": [ { "fraction": 0.6, "length": 70 } ]
            }
            """);
        Assert.False(t.IsBuiltIn);
        // The finish line of the test track starts at z = 500, so fraction 0.5 becomes 250 and 0.6
        // becomes 300.
        float line = 500f;
        var ramp = Assert.Single(t.hazards.ramps);
        Assert.Equal(250f, ramp.At(line));
        Assert.Equal(0.3f, ramp.deviation);
        // The ramp entry sets canAiJump alone, so this pins the default of the omitted flag.
        Assert.False(ramp.canPlayerJump);
        Assert.True(ramp.canAiJump);
        Assert.Equal(120f, t.hazards.obstacles[0].At(line));
        Assert.Equal("cone", t.hazards.obstacles[0].kind);
        // A distance wins over a fraction.
        Assert.Equal(90f, t.hazards.obstacles[1].At(line));
        Assert.Equal("barrel", t.hazards.obstacles[1].kind);
        Assert.Equal(300f, t.hazards.noFlyZones[0].At(line));
        Assert.Equal(70f, t.hazards.noFlyZones[0].length);
    }

    /// <summary>
    /// Each row holds a single bad entry, so its index in the warning is 0 and all three lists must
    /// end up empty.
    /// </summary>
    [Theory]
    [InlineData("""{ "ramps": [ { "deviation": 0 } ] }""", "ramp 0 is left out: it has neither a distance nor a fraction")]
    [InlineData("""{ "ramps": [ { "fraction": 1.5 } ] }""", "ramp 0 is left out: fraction 1.5 is not between 0 and 1")]
    [InlineData("""{ "ramps": [ { "distance": 100, "width": 0 } ] }""", "ramp 0 is left out: its width, length and height must be positive")]
    [InlineData("""{ "obstacles": [ { "distance": -4 } ] }""", "obstacle 0 is left out: distance -4 is not a distance")]
    [InlineData("""{ "obstacles": [ { "distance": 40, "deviation": 3 } ] }""", "obstacle 0 is left out: deviation 3 is off the road")]
    [InlineData("""{ "obstacles": [ { "distance": 40, "mass": 0 } ] }""", "obstacle 0 is left out: mass 0 is not positive")]
    [InlineData("""{ "noFlyZones": [ null ] }""", "no-fly zone 0 is left out: it is empty")]
    [InlineData("""{ "noFlyZones": [ { "distance": 10, "length": -1 } ] }""", "no-fly zone 0 is left out: length -1 is not positive")]
    public void A_hazard_that_cannot_be_placed_is_left_out_with_a_warning_and_the_track_still_loads(string hazards, string warning)
    {
        using var host = new HeadlessHost();
        var t = Parse($"\"hazards\": {hazards}");
        Assert.False(t.IsBuiltIn);
        Assert.Empty(t.hazards.ramps);
        Assert.Empty(t.hazards.obstacles);
        Assert.Empty(t.hazards.noFlyZones);
        // Start and end of the line are matched separately, which leaves the wording between them
        // free to change.
        Assert.Contains(host.World.Logs.Lines, l => l.Level == LogLevel.Warning && l.Text.StartsWith("Track file 'test.json'") && l.Text.EndsWith(warning));
    }

    [Fact]
    public void A_track_without_hazards_has_none_and_the_built_in_track_has_all_three_kinds()
    {
        using var host = new HeadlessHost();
        var t = Parse("\"name\": \"Plain\"");
        Assert.Empty(t.hazards.ramps);
        Assert.Empty(t.hazards.obstacles);
        Assert.Empty(t.hazards.noFlyZones);
        var b = TrackContent.BuiltIn();
        Assert.Contains(b.hazards.ramps, r => r.canPlayerJump && r.canAiJump);
        Assert.NotEmpty(b.hazards.obstacles);
        Assert.NotEmpty(b.hazards.noFlyZones);
    }
}
