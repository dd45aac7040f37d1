/*
 * Runs the real game headless from scene "2" and reads its trace back as JSON, one element per
 * frame. Run builds the game in the host's world, calls the test's script before each step and
 * parses the line written after it, so the index in the list is the frame number. The tests then
 * compare chosen frames, or two whole runs, to check the race, the ad activity and repeatability.
 */
using System.Text.Json;
using Wingrush.Engine;
using Wingrush.Game.Levels;
using Wingrush.Game.Platform;
using Wingrush.Game.Scenes;

namespace Wingrush.Game.Tests.Scenes;

public class RaceTraceTests
{
    private static List<JsonElement> Run(int seed, int frames, Action<HeadlessHost, int> script, bool consentGiven = false)
    {
        using var host = new HeadlessHost();
        // The consent file must be in the data folder before the game is created, so that the
        // choice already stands when the game starts.
        if (consentGiven) File.WriteAllText(Path.Combine(host.World.DataFolder, TestConsentService.DefaultFileName), "{\"choice\":\"consent\"}");
        GameBuild.Create(new GameOptions { DataFolder = host.World.DataFolder, Seed = seed, StartScene = "2" }, _ => host.World);
        var trace = new RaceTrace();
        var lines = new List<JsonElement>();
        for (int f = 0; f < frames; f++)
        {
            script(host, f);
            host.Step();
            // Clone detaches the element from its JsonDocument, so the list can keep it after the
            // document is gone.
            lines.Add(JsonDocument.Parse(trace.Line(host.World, f)).RootElement.Clone());
        }
        return lines;
    }

    [Fact]
    public void Each_frame_is_one_json_object_with_the_player_car_and_what_the_frame_let_out()
    {
        var lines = Run(3, 40, (h, f) => { if (f == 10) h.Input.PointerPress(540, 600); });
        Assert.Equal(0, lines[0].GetProperty("frame").GetInt64());
        Assert.Equal("Level1", lines[39].GetProperty("scene").GetString());
        var before = lines[9].GetProperty("player");
        var after = lines[39].GetProperty("player");
        Assert.False(before.GetProperty("isStart").GetBoolean());
        Assert.True(after.GetProperty("isStart").GetBoolean());
        Assert.True(after.GetProperty("distanceTravelled").GetSingle() > before.GetProperty("distanceTravelled").GetSingle());
        foreach (var name in new[] { "deviation", "speed", "MaxSpeed", "onPath", "istransation", "isfinish" })
            Assert.True(after.TryGetProperty(name, out _), name);
        foreach (var name in new[] { "sounds", "haptics", "events" })
            Assert.Equal(JsonValueKind.Array, lines[20].GetProperty(name).ValueKind);
        var cars = lines[39].GetProperty("cars");
        Assert.Equal(6, cars.GetArrayLength());
        // The player's car is also the first entry of the cars array, so both must report the same
        // distance.
        Assert.Equal(after.GetProperty("distanceTravelled").GetSingle(), cars[0].GetProperty("distanceTravelled").GetSingle());
        for (int i = 0; i < 6; i++)
        {
            foreach (var name in new[] { "distanceTravelled", "deviation", "speed", "MaxSpeed", "onPath", "istransation", "isfinish" })
                Assert.True(cars[i].TryGetProperty(name, out _), $"car {i} {name}");
            Assert.True(cars[i].GetProperty("distanceTravelled").GetSingle() > lines[9].GetProperty("cars")[i].GetProperty("distanceTravelled").GetSingle(), $"car {i} advances");
        }
        // Before the start every car stands on its grid slot, in slot order.
        var grid = TrackContent.Load(TrackContent.PathFor("level01.json")).grid;
        var standing = lines[9].GetProperty("cars");
        for (int i = 0; i < 6; i++)
        {
            Assert.Equal(grid[i].startDistance, standing[i].GetProperty("distanceTravelled").GetSingle(), 2);
            Assert.Equal(grid[i].deviation, standing[i].GetProperty("deviation").GetSingle(), 2);
        }
        // The countdown is null until the press and reads "3" in the very frame of the press.
        Assert.Equal(JsonValueKind.Null, lines[9].GetProperty("countdown").ValueKind);
        Assert.Equal("3", lines[10].GetProperty("countdown").GetString());
    }

    [Fact]
    public void Ad_activity_shows_in_the_frame_it_happens_and_nothing_is_asked_of_the_network_in_the_first_twelve_seconds()
    {
        // 60 * 14 is 840 frames, or 14 s at 60 frames a second: two seconds more than the quiet
        // time, enough for the first loads to appear.
        var lines = Run(3, 60 * 14, (_, _) => { }, consentGiven: true);
        var withAds = lines.Where(l => l.GetProperty("ads").GetArrayLength() > 0).ToList();
        Assert.NotEmpty(withAds);
        // The gameplay panel asks for the banner 3 s after it appears: it comes with the first loads, 12 s in.
        Assert.All(withAds, l => Assert.True(l.GetProperty("time").GetDouble() >= 12.0 - 1e-6, $"ad activity at {l.GetProperty("time").GetDouble()} s: {l.GetProperty("ads")}"));
        var firstBanner = withAds.First(l => l.GetProperty("ads").EnumerateArray().Any(a => a.GetString() == "request banner"));
        Assert.Equal(12.0, firstBanner.GetProperty("time").GetDouble(), 1);
        var all = withAds.SelectMany(l => l.GetProperty("ads").EnumerateArray()).Select(a => a.GetString()).ToList();
        // One banner request in the whole run: the panel's early ask and the start of the loads
        // must not each make their own.
        Assert.Single(all, a => a == "request banner");
        Assert.Contains("show banner", all);
        Assert.Contains(all, a => a!.StartsWith("request ") && !a.EndsWith(" banner"));
    }

    [Fact]
    public void Same_seed_and_input_give_the_same_trace()
    {
        // A drag with fixed numbers: pressed at x 540 in frame 5, moved 4 further each frame from
        // 544 in frame 6 to 756 in frame 59, and released at 760 in frame 60.
        Action<HeadlessHost, int> drive = (h, f) =>
        {
            if (f == 5) h.Input.PointerPress(540, 600);
            if (f > 5 && f < 60) h.Input.PointerMove(540 + (f - 5) * 4, 600);
            if (f == 60) h.Input.PointerRelease(760, 600);
        };
        // Raw text is compared, so a difference in any digit of any frame fails the test.
        var a = Run(7, 120, drive).Select(e => e.GetRawText()).ToList();
        var b = Run(7, 120, drive).Select(e => e.GetRawText()).ToList();
        Assert.Equal(a, b);
    }
}
