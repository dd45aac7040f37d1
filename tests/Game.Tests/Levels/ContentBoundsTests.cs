using Wingrush.Engine;
using Wingrush.Game.Levels;
using Wingrush.Game.Progress;
using Wingrush.Game.Scenes;
using Wingrush.Game.Tests.Robustness;
using Wingrush.Game.Toboggan;

namespace Wingrush.Game.Tests.Levels;

/// <summary>
/// Content files a designer (or anyone) got wrong must neither hang the start nor take the machine:
/// every count and size has a bound, each value over it is brought back with a line naming the
/// file, the field and the bound, and only regular files of a content file's size are read.
/// </summary>
public class ContentBoundsTests
{
    // A good little track with one field spoilt.
    private const string Good = """
        { "pieces": [ { "name": "a", "waypoints": [[0,0,0], [0,0,40]] } ], "finishLine": [[0,0,80], [0,0,120]], FIELD }
        """;

    private static string Many(int count, string item) => string.Join(", ", Enumerable.Repeat(item, count));

    public static TheoryData<string, string, Func<TrackContent, bool>> TrackOverBounds => new()
    {
        { "\"roadWidth\": 5000", "field 'roadWidth': road width 5000 is more than the 50 m a road can be; using 50", t => t.roadWidth == 50f },
        { "\"scenery\": { \"trees\": 2147483647 }", "field 'scenery.trees': 2147483647 trees, more than the 3000 a level can have; using 3000", t => t.scenery.trees == 3000 },
        { "\"scenery\": { \"rocks\": 100000 }", "field 'scenery.rocks': 100000 rocks, more than the 2000 a level can have; using 2000", t => t.scenery.rocks == 2000 },
        { "\"scenery\": { \"buildings\": 501 }", "field 'scenery.buildings': 501 buildings, more than the 500 a level can have; using 500", t => t.scenery.buildings == 500 },
        { "\"scenery\": { \"farBand\": 1e9 }", "field 'scenery.farBand': 1E+09 m is not within the 0..900 m the ground reaches; using 900", t => t.scenery.farBand == 900f },
        { "\"scenery\": { \"placements\": [" + Many(2001, "{ \"position\": [50, 0, 50] }") + "] }",
            "field 'scenery.placements': 2001 placements, more than the 2000 a level can have; the first 2000 are kept", t => t.scenery.placements.Count == 2000 },
        { "\"scenery\": { \"placements\": [ { \"position\": [50, 0, 50], \"scale\": 1e9 } ] }",
            "field 'scenery.placements[0].scale': 1E+09 is not within 0..20; using 1", t => t.scenery.placements[0].scale == 1f },
        { "\"scenery\": { \"walls\": [" + Many(17, "{ \"from\": 10, \"to\": 60 }") + "] }",
            "field 'scenery.walls': 17 walls, more than the 16 a level can have; the first 16 are kept", t => t.scenery.walls.Count == 16 },
        { "\"scenery\": { \"walls\": [ { \"from\": 10, \"to\": 60, \"height\": 1e6 } ] }",
            "field 'scenery.walls[0]': needs 'from' before 'to', a height of at most 200 m", t => t.scenery.walls.Count == 0 },
        { "\"road\": { \"lampSpacing\": 0.001 }", "field 'road.lampSpacing': 0.001 m is closer than the 8 m lamps can stand; using 8", t => t.road.lampSpacing == 8f },
        { "\"grid\": [" + Many(7, "{ \"startDistance\": 8 }") + "]", "field 'grid': 7 slots, more than the 6 cars of a race; the first 6 are kept", t => t.grid.Count == 6 },
        { "\"finishPositions\": [" + Many(9, "[0, 0, 100]") + "]",
            "field 'finishPositions': 9 parking slots, more than the 6 cars of a race; the first 6 are kept", t => t.finishPositions.Count == 6 },
        { "\"hazards\": { \"ramps\": [" + Many(101, "{ \"distance\": 50 }") + "] }",
            "field 'hazards.ramps': 101 ramps, more than the 100 a level can have; the first 100 are kept", t => t.hazards.ramps.Count == 100 },
        { "\"hazards\": { \"obstacles\": [" + Many(201, "{ \"distance\": 50 }") + "] }",
            "field 'hazards.obstacles': 201 obstacles, more than the 200 a level can have; the first 200 are kept", t => t.hazards.obstacles.Count == 200 },
        { "\"hazards\": { \"noFlyZones\": [" + Many(101, "{ \"distance\": 50 }") + "] }",
            "field 'hazards.noFlyZones': 101 no-fly zones, more than the 100 a level can have; the first 100 are kept", t => t.hazards.noFlyZones.Count == 100 },
        { "\"hazards\": { \"ramps\": [ { \"distance\": 50, \"width\": 1e6 } ] }",
            "field 'hazards.ramps[0]': ramp 0 is left out: its width, length and height must be at most 60 m", t => t.hazards.ramps.Count == 0 },
        { "\"hazards\": { \"noFlyZones\": [ { \"distance\": 50, \"length\": 1e9 } ] }",
            "field 'hazards.noFlyZones[0]': no-fly zone 0 is left out: length 1E+09 is more than the 10000 m a track can be", t => t.hazards.noFlyZones.Count == 0 },
        { "\"hazards\": { \"obstacles\": [ { \"distance\": 50, \"mass\": 1e9 } ] }",
            "field 'hazards.obstacles[0]': obstacle 0 is left out: mass 1E+09 is more than the 10000 kg", t => t.hazards.obstacles.Count == 0 },
        // A value put back to its default says so, even when the file wrote it as null.
        { "\"camera\": null", "field 'camera': is null; using the defaults", t => t.camera.fieldOfView == 60f },
        { "\"hazards\": { \"ramps\": null }", "field 'hazards.ramps': is null; using the defaults", t => t.hazards.ramps.Count == 0 },
        { "\"startLineDistance\": -5", "field 'startLineDistance': -5 is not a distance; using 34", t => t.startLineDistance == 34f },
    };

    [Theory]
    [MemberData(nameof(TrackOverBounds))]
    public void A_track_field_over_its_bound_is_brought_back_with_a_line_naming_the_file_field_and_bound(string field, string message, Func<TrackContent, bool> clamped)
    {
        using var host = new HeadlessHost();
        var t = TrackContent.Parse(Good.Replace("FIELD", field), "level07.json");
        Assert.False(t.IsBuiltIn);
        Assert.True(host.World.Logs.Contains($"Track file 'level07.json' {message}"), string.Join("\n", host.World.Logs.Lines.Select(l => l.Text)));
        Assert.True(clamped(t), "the value was not brought back");
    }

    private static string Pieces(int count) => "[" + Many(count, "{ \"waypoints\": [[0,0,0]] }") + "]";

    public static TheoryData<string, string> TracksBeyondUse => new()
    {
        { $"{{ \"pieces\": {Pieces(201)}, \"finishLine\": [[0,0,80], [0,0,120]] }}", "field 'pieces': 201 pieces, more than the 200 a track can have" },
        { $"{{ \"pieces\": [ {{ \"waypoints\": [{Many(2001, "[0,0,1]")}] }} ], \"finishLine\": [[0,0,80], [0,0,120]] }}",
            "field 'pieces[0].waypoints': the track has more than the 2000 waypoints a track can have" },
        { "{ \"pieces\": [ { \"waypoints\": [[0,0,0], [0,0,1e7]] } ], \"finishLine\": [[0,0,80], [0,0,120]] }",
            "field 'pieces[0].waypoints[1]': waypoint 1 of piece 0 ('Piece') lies beyond the 50000 m from the origin a track can reach" },
        { "{ \"pieces\": [ { \"waypoints\": [[0,0,0], [0,0,40000]] } ], \"finishLine\": [[0,0,40080], [0,0,40120]] }",
            "field 'pieces': the track is 40120 m long, more than the 10000 m a track can be" },
        { "{ \"pieces\": [ { \"waypoints\": [[0,0,0], [0,0,40]] } ], \"finishLine\": [[0,0,80], [1e30,0,120]] }",
            "field 'finishLine[1]': finish line point 1 lies beyond the 50000 m" },
        // Without pieces the race would run along the finish line and count the file as usable.
        { "{ \"pieces\": [], \"finishLine\": [[0,0,0], [0,0,50]] }", "field 'pieces': the track has no waypoints before its finish line" },
        { "{ \"finishLine\": [[0,0,0], [0,0,50]] }", "field 'pieces': the track has no waypoints before its finish line" },
    };

    [Theory]
    [MemberData(nameof(TracksBeyondUse))]
    public void A_track_too_large_to_build_or_without_pieces_is_not_used_and_the_built_in_track_plays(string json, string message)
    {
        using var host = new HeadlessHost();
        var t = TrackContent.Parse(json, "level07.json");
        Assert.True(t.IsBuiltIn);
        Assert.Contains(host.World.Logs.Lines, l => l.Level == LogLevel.Error
            && l.Text.StartsWith($"Track file 'level07.json' is not usable: {message}", StringComparison.Ordinal) && l.Text.EndsWith("; using the built-in track"));
    }

    [Fact]
    public void A_level_file_without_pieces_is_counted_unusable_when_the_game_starts()
    {
        using var host = new HeadlessHost();
        string folder = Path.Combine(host.World.DataFolder, "content");
        Directory.CreateDirectory(folder);
        foreach (var file in LevelScenes.TrackFiles) File.Copy(TrackContent.PathFor(file), Path.Combine(folder, file));
        File.WriteAllText(Path.Combine(folder, "level04.json"), "{ \"pieces\": [], \"finishLine\": [[0,0,0], [0,0,50]] }");
        Assert.Equal(1, LevelScenes.CheckContent(f => Path.Combine(folder, f)));
        Assert.True(host.World.Logs.Contains("Level files checked: 14 of 15 usable"));
    }

    public static TheoryData<string, string, Func<TobogganContent, bool>> ChuteOverBounds => new()
    {
        { "\"length\": 100000", "field 'length': 100000 modules, more than the 100 a chute can have; using 100", c => c.length == 100 },
        { "\"length\": 2147483647", "field 'length': 2147483647 modules, more than the 100 a chute can have; using 100", c => c.length == 100 },
        { "\"aiNumber\": 1000000", "field 'aiNumber': 1000000 is not within the 0..8 opponents a chute can have; using 8", c => c.aiNumber == 8 },
        { "\"aiNumber\": -1", "field 'aiNumber': -1 is not within the 0..8 opponents a chute can have; using 0", c => c.aiNumber == 0 },
        { "\"modules\": [" + Many(33, "{ \"length\": 40, \"slope\": [8] }") + "]",
            "field 'modules': 33 modules, more than the 32 kinds a chute can have; the first 32 are kept", c => c.modules.Count == 32 },
        { "\"modules\": [ { \"name\": \"Fine\", \"length\": 40, \"slope\": [8] }, { \"name\": \"Bumpy\", \"length\": 40, \"slope\": [" + Many(33, "8") + "] } ]",
            ": module 1 ('Bumpy') has 33 slopes, more than the 32 a module can have; it is left out", c => c.modules.Count == 1 },
        { "\"modules\": [ { \"name\": \"Fine\", \"length\": 40, \"slope\": [8] }, { \"name\": \"Dense\", \"length\": 1000, \"slope\": [8], \"pointSpacing\": 1 } ]",
            ": module 1 ('Dense') has path points 1 m apart, more than the 100 points a module can have; it is left out", c => c.modules.Count == 1 },
        { "\"rider\": null", "field 'rider': is null; using the built-in values", c => c.rider.speed == new TobogganContent().rider.speed },
        { "\"steering\": null", "field 'steering': is null; using the built-in values", c => c.steering != null },
        { "\"camera\": { \"lookAt\": [0, 1] }", "field 'camera.lookAt': not three numbers; using the built-in point", c => c.camera.lookAt.Length == 3 },
    };

    [Theory]
    [MemberData(nameof(ChuteOverBounds))]
    public void A_chute_field_over_its_bound_is_brought_back_with_a_line_naming_the_file_field_and_bound(string field, string message, Func<TobogganContent, bool> clamped)
    {
        using var host = new HeadlessHost();
        var c = TobogganContent.Parse("{ " + field + " }", "toboggan.json");
        Assert.True(host.World.Logs.Contains($"Toboggan file 'toboggan.json'{(message.StartsWith(':') ? "" : " ")}{message}"), string.Join("\n", host.World.Logs.Lines.Select(l => l.Text)));
        Assert.True(clamped(c), "the value was not brought back");
    }

    [Fact]
    public void The_longest_densest_chute_the_bounds_allow_builds_a_bounded_path()
    {
        using var host = new HeadlessHost();
        var c = TobogganContent.Parse("""
            { "length": 2147483647, "modules": [ { "name": "Dense", "length": 100, "slope": [8], "pointSpacing": 1 } ] }
            """, "toboggan.json");
        host.World.Scenes.Build(_ => TobogganScene.Build(c));
        host.Step();
        Assert.Equal(0, host.World.ExceptionCount);
        int points = TobogganGenerator.TotalPath.Count;
        Assert.InRange(points, TobogganContent.MaxLength * 50, (TobogganContent.MaxLength + 2) * (TobogganContent.MaxModulePoints + 1));
    }

    [Fact]
    public void A_garage_name_longer_than_a_price_tag_is_cut_with_a_line()
    {
        using var host = new HeadlessHost();
        var node = System.Text.Json.Nodes.JsonNode.Parse(File.ReadAllText(GarageCatalogue.PathFor()), documentOptions: new() { CommentHandling = System.Text.Json.JsonCommentHandling.Skip })!;
        node["cars"]![3]!["name"] = new string('W', 39) + "\U0001F697" + new string('x', 1000);
        var c = GarageCatalogue.Parse(node.ToJsonString(), "garage.json");
        Assert.False(c.IsBuiltIn);
        // Cut before the car sign rather than between its two halves.
        Assert.Equal(new string('W', 39), c.CarNames[3]);
        Assert.True(host.World.Logs.Contains("Garage catalogue 'garage.json' field 'cars[3].name': a name of 1041 characters, more than the 40 a price tag shows; cut to 40"));
    }

    private const string Huge = "a file larger than any content file";
    [System.Runtime.Versioning.SupportedOSPlatform("linux")]
    public static readonly string[] Ways = [.. Unreadable.Ways, Huge];

    [System.Runtime.Versioning.SupportedOSPlatform("linux")]
    public static TheoryData<string, string> LoadersAndWays()
    {
        var data = new TheoryData<string, string>();
        foreach (var loader in new[] { "track", "toboggan", "garage" })
            foreach (var way in Ways) data.Add(loader, way);
        return data;
    }

    [System.Runtime.Versioning.SupportedOSPlatform("linux")]
    [Theory]
    [MemberData(nameof(LoadersAndWays))]
    public Task A_content_file_that_is_no_readable_regular_file_of_a_sane_size_is_refused_and_the_built_in_one_used(string loader, string way) =>
        RefusedWithTheBuiltInUsed(loader, way);

    // Runs on the test's thread, where its world is current, and hands back the FIFO's writer for
    // the test to await once the world is gone.
    [System.Runtime.Versioning.SupportedOSPlatform("linux")]
    private static Task RefusedWithTheBuiltInUsed(string loader, string way)
    {
        using var host = new HeadlessHost();
        string path = Path.Combine(host.World.DataFolder, loader + ".json");
        File.Copy(loader switch { "track" => TrackContent.PathFor("level01.json"), "toboggan" => TobogganContent.DefaultPath, _ => GarageCatalogue.PathFor() }, path);
        if (way == Huge) using (var f = File.OpenWrite(path)) f.SetLength(5 << 20);
        else Unreadable.Make(path, way);
        // Were the FIFO ever opened, this writer would meet the open and hand it text that is no
        // content: the test then fails on the log line instead of hanging.
        var writer = way == Unreadable.Fifo
            ? Task.Run(() => { using var w = new FileStream(path, FileMode.Open, FileAccess.Write); w.Write("not content"u8); })
            : Task.CompletedTask;

        bool builtIn = false;
        void Load()
        {
            builtIn = loader switch
            {
                "track" => TrackContent.Load(path).IsBuiltIn,
                "toboggan" => TobogganContent.Load(path).modules.Count == new TobogganContent().modules.Count && host.World.Logs.Contains("using the built-in chute"),
                _ => GarageCatalogue.Load(path).IsBuiltIn,
            };
        }
        if (way == Unreadable.NoPermission) Unreadable.AsNobody(Load);
        else Load();
        if (!writer.IsCompleted) using (var r = new FileStream(path, FileMode.Open, FileAccess.Read)) r.CopyTo(Stream.Null);
        Assert.True(builtIn, string.Join("\n", host.World.Logs.Lines.Select(l => l.Text)));
        string reason = way switch
        {
            Unreadable.Fifo => "is a FIFO, not a regular file",
            Unreadable.Folder => "is a folder",
            Unreadable.LinkLoop => "can't be looked at",
            Unreadable.NoPermission => "denied",
            _ => "more than the",
        };
        Assert.Contains(host.World.Logs.Lines, l => l.Level == LogLevel.Error && l.Text.Contains($"'{path}' couldn't be read (") && l.Text.Contains(reason));
        return writer;
    }
}
