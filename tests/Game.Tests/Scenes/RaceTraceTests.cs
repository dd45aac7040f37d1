using System.Text.Json;
using Wingrush.Engine;

namespace Wingrush.Game.Tests.Scenes;

public class RaceTraceTests
{
    private static List<JsonElement> Run(int seed, int frames, Action<HeadlessHost, int> script)
    {
        using var host = new HeadlessHost();
        GameBuild.Create(new GameOptions { DataFolder = host.World.DataFolder, Seed = seed, StartScene = "2" }, _ => host.World);
        var trace = new RaceTrace();
        var lines = new List<JsonElement>();
        for (int f = 0; f < frames; f++)
        {
            script(host, f);
            host.Step();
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
        Assert.Equal(JsonValueKind.Null, lines[9].GetProperty("countdown").ValueKind);
        Assert.Equal("3", lines[10].GetProperty("countdown").GetString());
    }

    [Fact]
    public void Same_seed_and_input_give_the_same_trace()
    {
        Action<HeadlessHost, int> drive = (h, f) =>
        {
            if (f == 5) h.Input.PointerPress(540, 600);
            if (f > 5 && f < 60) h.Input.PointerMove(540 + (f - 5) * 4, 600);
            if (f == 60) h.Input.PointerRelease(760, 600);
        };
        var a = Run(7, 120, drive).Select(e => e.GetRawText()).ToList();
        var b = Run(7, 120, drive).Select(e => e.GetRawText()).ToList();
        Assert.Equal(a, b);
    }
}
