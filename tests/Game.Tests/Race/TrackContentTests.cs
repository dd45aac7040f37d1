/*
 * Follows TrackContent from file to playable level: the level 1 file is loaded and measured as a
 * road, and broken or partly wrong JSON is fed in to see what is kept and what is logged.
 * IsBuiltIn tells two outcomes apart: an unusable track is replaced by the built-in one, while a
 * bad field in a good track costs a warning and falls back to a default. Each test creates its
 * HeadlessHost first, and messages are read from that world's log.
 */
using System.Numerics;
using Wingrush.Engine;
using Wingrush.Game.Levels;
using Wingrush.Game.Models;
using Wingrush.Game.Scenes;

namespace Wingrush.Game.Tests.Race;

public class TrackContentTests
{
    /// <summary>
    /// IsBuiltIn is checked at once because an unusable file doesn't throw: the built-in track
    /// would come back and the tests would measure the wrong road. The failure message is the log
    /// itself, which holds the reason.
    /// </summary>
    private static TrackContent LoadLevel1(HeadlessHost host)
    {
        var t = TrackContent.Load(TrackContent.PathFor("level01.json"));
        Assert.False(t.IsBuiltIn, string.Join("\n", host.World.Logs.Lines.Select(l => l.Text)));
        return t;
    }

    [Fact]
    public void Level_1_teaches_a_wide_road_of_easy_sweepers_with_a_full_grid_and_parking_slots()
    {
        using var host = new HeadlessHost();
        var t = LoadLevel1(host);
        Assert.DoesNotContain(host.World.Logs.Lines, l => l.Level != LogLevel.Info);
        Assert.InRange(t.pieces.Count, 6, 40);
        Assert.Equal(TrackContent.GridSlots, t.grid.Count);
        Assert.Equal(TrackContent.GridSlots, t.finishPositions.Count);
        Assert.True(t.roadWidth >= 13f, $"road {t.roadWidth} m wide");

        var path = new VertexPath(new BezierPath(t.ControlPoints()));
        Assert.InRange(path.Length, 800f, 1600f);
        // Walks the road in 5 m steps, comparing the direction at one step with the direction
        // before it. The first sample is at 5 m, so prev has to start from the direction at 0.
        float minY = float.MaxValue, maxY = float.MinValue, turning = 0f, sharpest = 0f;
        var prev = path.GetDirectionAtDistance(0, EndOfPathInstruction.Stop);
        for (float d = 5; d < path.Length; d += 5)
        {
            var p = path.GetPointAtDistance(d, EndOfPathInstruction.Stop);
            minY = MathF.Min(minY, p.Y); maxY = MathF.Max(maxY, p.Y);
            var dir = path.GetDirectionAtDistance(d, EndOfPathInstruction.Stop);
            // Y is dropped so that climbing doesn't count as turning, and the sign is dropped so
            // that left and right bends add up: 30 degrees left then 30 right is 60 of turning,
            // not 0.
            float turn = MathF.Abs(MathX.SignedAngle(new Vector3(prev.X, 0, prev.Z), new Vector3(dir.X, 0, dir.Z), Vector3.UnitY));
            turning += turn; sharpest = MathF.Max(sharpest, turn);
            prev = dir;
        }
        // It bends and climbs, but gently: never more than 2.5 degrees in 5 m (a radius over 110 m).
        Assert.True(maxY - minY > 4f, $"height range {maxY - minY}");
        Assert.True(turning > 120f, $"total turning {turning}");
        Assert.True(sharpest < 2.5f, $"a bend of {sharpest:0.0} degrees in 5 m");
        Assert.True(t.ground.height < minY - 2f);
        foreach (var g in t.grid)
        {
            Assert.InRange(g.startDistance, 0f, 60f);
            Assert.True(MathF.Abs(g.deviation) < t.playerCar.ejectionThreshold);
        }
    }

    [Fact]
    public void Level_1_never_comes_back_near_itself_so_the_nearest_point_of_the_track_is_always_the_right_one()
    {
        using var host = new HeadlessHost();
        var t = LoadLevel1(host);
        var path = new VertexPath(new BezierPath(t.ControlPoints()));
        for (float d = 0; d < path.Length; d += 4)
        {
            var f = RoadMesh.FrameAt(path, d);
            // Even a car at the road's edge (and a bit beyond) is placed back at its own distance.
            foreach (float lateral in new[] { 0f, 6f, -6f })
            {
                // The point is moved sideways and then projected back onto the path. If another
                // stretch of road were closer than the 6 m offset, the answer would jump to that
                // stretch and miss d by far more than the 1.5 m allowed.
                float found = path.GetClosestDistanceAlongPath(f.Point + f.Right * lateral);
                Assert.True(MathF.Abs(found - d) < 1.5f, $"at {d} m, {lateral} m aside, the nearest distance is {found}");
            }
        }
    }

    [Fact]
    public void A_missing_file_is_reported_and_the_built_in_track_is_used()
    {
        using var host = new HeadlessHost();
        var t = TrackContent.Load(Path.Combine(host.World.DataFolder, "nope.json"));
        Assert.True(t.IsBuiltIn);
        Assert.True(host.World.Logs.Contains("nope.json' not found; using the built-in track"));
        Assert.Equal(TrackContent.GridSlots, t.grid.Count);
        Assert.True(t.ControlPoints().Count >= 2);
    }

    /// <summary>
    /// The cases go from text that isn't whole JSON, through valid JSON with no content, to
    /// well-formed tracks that can't be raced. The zero road width comes with a two-point finish
    /// line, enough for a track, so the width is what gets it refused.
    /// </summary>
    [Theory]
    [InlineData("{ \"pieces\": [ { \"waypoints\": [[0,0,0], [0,0,10", "is damaged")]
    [InlineData("", "is damaged")]
    [InlineData("null", "is empty")]
    [InlineData("{ \"pieces\": [ { \"waypoints\": [[0,0,0], [0,10]] } ], \"finishLine\": [[0,0,50]] }", "waypoint 1 of piece 0")]
    [InlineData("{ \"pieces\": [], \"finishLine\": [] }", "the finish line has no points")]
    [InlineData("{ \"pieces\": [], \"finishLine\": [[0,0,0]] }", "the track has 1 waypoint")]
    [InlineData("{ \"roadWidth\": 0, \"finishLine\": [[0,0,0],[0,0,9]] }", "road width 0 is not positive")]
    [InlineData("{ \"pieces\": \"many\" }", "is damaged")]
    public void A_damaged_or_unusable_file_is_reported_and_the_built_in_track_is_used(string json, string message)
    {
        using var host = new HeadlessHost();
        var t = TrackContent.Parse(json, "bad.json");
        Assert.True(t.IsBuiltIn);
        Assert.True(host.World.Logs.Contains(message), string.Join("\n", host.World.Logs.Lines.Select(l => l.Text)));
        Assert.True(host.World.Logs.Contains("using the built-in track"));
    }

    // A good little track with one field spoilt.
    private const string Good = """
        { "pieces": [ { "name": "a", "waypoints": [[0,0,0], [0,0,40]] } ], "finishLine": [[0,0,80], [0,0,120]], FIELD }
        """;

    /// <summary>
    /// The wrong field replaces FIELD in Good, whose pieces and finish line stay usable. Fog from
    /// 200 to 100 is wrong as a pair, and it is the end that gets named.
    /// </summary>
    [Theory]
    [InlineData("\"fog\": { \"color\": \"#12345\" }", "field 'fog.color': colour '#12345' is not #RRGGBB")]
    [InlineData("\"road\": { \"edgeGlow\": \"bright\" }", "field 'road.edgeGlow': colour 'bright' is not #RRGGBB")]
    [InlineData("\"fog\": { \"start\": 200, \"end\": 100 }", "field 'fog.end': fog ends at 100, not beyond its start 200")]
    [InlineData("\"camera\": { \"fieldOfView\": 170 }", "field 'camera.fieldOfView': 170 is outside 20..120 degrees")]
    [InlineData("\"camera\": { \"followOffset\": [0, 7] }", "field 'camera.followOffset': not three numbers")]
    [InlineData("\"camera\": { \"softZone\": 0 }", "field 'camera.softZone': 0 is outside 0.1..1")]
    [InlineData("\"scenery\": { \"placements\": [ { \"kind\": \"tree\" } ] }", "field 'scenery.placements[0]': has neither a position")]
    [InlineData("\"scenery\": { \"walls\": [ { \"from\": 50, \"to\": 10 } ] }", "field 'scenery.walls[0]': needs 'from' before 'to'")]
    [InlineData("\"hazards\": { \"ramps\": [ { \"fraction\": 3 } ] }", "field 'hazards.ramps[0]': ramp 0 is left out: fraction 3 is not between 0 and 1")]
    public void A_wrong_field_is_named_with_its_file_and_the_track_still_loads_with_a_default(string field, string message)
    {
        using var host = new HeadlessHost();
        var t = TrackContent.Parse(Good.Replace("FIELD", field), "level99.json");
        Assert.False(t.IsBuiltIn);
        Assert.Contains(host.World.Logs.Lines, l => l.Level == LogLevel.Warning && l.Text.StartsWith("Track file 'level99.json' field '") && l.Text.Contains(message));
        // The defaults stand in: a level built from it plays.
        host.World.Scenes.Build(_ => LevelBuilder.Build(t));
        host.Step();
        Assert.Equal(0, host.World.ExceptionCount);
    }

    [Fact]
    public void The_level_files_are_checked_when_the_game_starts_and_a_bad_one_is_named()
    {
        using var host = new HeadlessHost();
        string folder = Path.Combine(host.World.DataFolder, "content");
        Directory.CreateDirectory(folder);
        // The files are copied to a folder of the test's own, so spoiling them below leaves the
        // real ones untouched. CheckContent takes the name-to-path function as an argument, which
        // lets it be pointed there.
        foreach (var file in LevelScenes.TrackFiles) File.Copy(TrackContent.PathFor(file), Path.Combine(folder, file));
        Assert.Equal(0, LevelScenes.CheckContent(f => Path.Combine(folder, f)));
        Assert.True(host.World.Logs.Contains("Level files checked: 15 of 15 usable"));
        File.WriteAllText(Path.Combine(folder, "level07.json"), "{ \"roadWidth\": -3, \"finishLine\": [[0,0,0],[0,0,9]] }");
        File.Delete(Path.Combine(folder, "level12.json"));
        // CheckContent returns the number of unusable files: one with a negative road width and
        // one deleted give 2, leaving 15 - 2 = 13 usable.
        Assert.Equal(2, LevelScenes.CheckContent(f => Path.Combine(folder, f)));
        Assert.Contains(host.World.Logs.Lines, l => l.Level == LogLevel.Error && l.Text.Contains("level07.json' is not usable: field 'roadWidth'"));
        Assert.Contains(host.World.Logs.Lines, l => l.Level == LogLevel.Error && l.Text.Contains("level12.json' not found"));
        Assert.True(host.World.Logs.Contains("Level files checked: 13 of 15 usable"));
    }

    [Fact]
    public void A_short_grid_is_filled_in_with_a_warning_and_comments_are_allowed()
    {
        using var host = new HeadlessHost();
        // The text also has a comma after its last field, which strict JSON forbids just as it
        // does comments; both must be accepted.
        var t = TrackContent.Parse("""
            // a designer's note
            { "pieces": [ { "name": "a", "waypoints": [[0,0,0], [0,0,40]] } ],
              "finishLine": [[0,0,80], [0,0,120]],
              "grid": [ { "startDistance": 3, "deviation": 0.25 } ], }
            """, "short.json");
        Assert.False(t.IsBuiltIn);
        // The slot given stays first with its own values, and five more are added to reach 6.
        // Below, two waypoints from the piece and two from the finish line give 4 control points.
        Assert.Equal(6, t.grid.Count);
        Assert.Equal(3f, t.grid[0].startDistance);
        Assert.Equal(0.25f, t.grid[0].deviation);
        Assert.True(host.World.Logs.Contains("has 1 grid slots, the race needs 6"));
        Assert.Equal(4, t.ControlPoints().Count);
    }

    [Fact]
    public void A_level_built_from_the_built_in_track_is_drivable()
    {
        using var host = new HeadlessHost();
        LevelLayout level = null;
        host.World.Scenes.Build(_ => level = LevelBuilder.Build(TrackContent.BuiltIn()));
        host.Step();
        host.Input.PointerPress(500, 500);
        // The pointer stays down for the 120 frames. Progress is measured from the first grid
        // slot, because the start distance itself is not driving.
        host.Run(120);
        Assert.True(level.Player.isStart);
        Assert.True(level.Player.distanceTravelled > level.Content.grid[0].startDistance + 10f);
    }
}
