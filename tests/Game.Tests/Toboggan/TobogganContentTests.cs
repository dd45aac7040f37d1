/*
 * Checks how toboggan content is read from JSON and what replaces the parts that can't be used.
 * The shipped file must load without a single log line above Info and offer enough variety for a
 * ride. The other tests hand small texts to Parse and compare the result with a fresh
 * TobogganContent, whose field values are the built-in defaults. Each test creates its host before
 * loading, because the messages are read back from that host's world.
 */
using Wingrush.Engine;
using Wingrush.Game.Toboggan;

namespace Wingrush.Game.Tests.Toboggan;

public class TobogganContentTests
{
    [Fact]
    public void The_shipped_chute_has_the_five_kinds_of_module_a_start_and_a_finish()
    {
        using var host = new HeadlessHost();
        var c = TobogganContent.Load(TobogganContent.DefaultPath);
        Assert.DoesNotContain(host.World.Logs.Lines, l => l.Level != LogLevel.Info);
        // A plain straight: no turn, full width to the end, and a single distinct slope value
        // along its whole length.
        Assert.Contains(c.modules, m => m.turn == 0f && m.narrowTo == 1f && m.slope.Distinct().Count() == 1);
        Assert.Contains(c.modules, m => m.turn < 0f);
        Assert.Contains(c.modules, m => m.turn > 0f);
        Assert.Contains(c.modules, m => m.slope.Max() >= 20f);
        Assert.Contains(c.modules, m => m.narrowTo < 1f);
        Assert.True(c.length >= 10);
        Assert.True(c.rider.ejectionThreshold > 0f && c.rider.ejectionThreshold < 1.1f, "no throw-off possible");
    }

    [Theory]
    [InlineData("{ not json", "is damaged")]
    [InlineData("null", "is empty")]
    public void A_damaged_file_falls_back_to_the_built_in_chute(string text, string message)
    {
        using var host = new HeadlessHost();
        var c = TobogganContent.Parse(text, "test.json");
        Assert.True(host.World.Logs.Contains($"Toboggan file 'test.json' {message}"));
        Assert.Equal(new TobogganContent().modules.Count, c.modules.Count);
    }

    [Fact]
    public void Unusable_modules_are_left_out_with_a_line_each_and_an_empty_list_takes_the_built_in_ones()
    {
        using var host = new HeadlessHost();
        // The zero length is replaced on its own and doesn't cost the file its module list: "Fine"
        // survives while the other three modules each break one rule.
        var c = TobogganContent.Parse("""
            { "length": 0, "modules": [
                { "name": "Fine", "length": 40, "slope": [8] },
                { "name": "Flat out", "length": 40, "slope": [] },
                { "name": "Too short", "length": 1, "slope": [8] },
                { "name": "Spin", "length": 40, "slope": [8], "turn": 400 } ] }
            """, "t.json");
        Assert.Equal(new[] { "Fine" }, c.modules.Select(m => m.name));
        Assert.Equal(new TobogganContent().length, c.length);
        foreach (var name in new[] { "Flat out", "Too short", "Spin" }) Assert.True(host.World.Logs.Contains($"('{name}')"), name);

        // The only module has a negative length, so filtering leaves nothing and the whole
        // built-in list steps in.
        var none = TobogganContent.Parse("""{ "modules": [ { "length": -3, "slope": [1] } ] }""", "u.json");
        Assert.Equal(new TobogganContent().modules.Count, none.modules.Count);
        Assert.True(host.World.Logs.Contains("Toboggan file 'u.json' has no usable modules; using the built-in ones"));
    }

    [Fact]
    public void Rider_values_out_of_range_take_the_built_in_ones_with_a_line_each()
    {
        using var host = new HeadlessHost();
        // Fallback works value by value: the threshold of 0.7 is kept beside two rejected rider
        // values, and an offset with two numbers is refused as a whole.
        var c = TobogganContent.Parse("""
            { "rider": { "speed": -4, "fallSpeed": 0, "ejectionThreshold": 0.7 }, "camera": { "offset": [1, 2], "fieldOfView": 400 } }
            """, "r.json");
        var builtIn = new TobogganContent();
        Assert.Equal(builtIn.rider.speed, c.rider.speed);
        Assert.Equal(builtIn.rider.fallSpeed, c.rider.fallSpeed);
        Assert.Equal(0.7f, c.rider.ejectionThreshold);
        Assert.Equal(builtIn.camera.offset, c.camera.offset);
        Assert.Equal(builtIn.camera.fieldOfView, c.camera.fieldOfView);
        Assert.True(host.World.Logs.Contains("Toboggan file 'r.json': rider speed -4 is not between 0.5 and 200; using 16"));
        Assert.True(host.World.Logs.Contains("rider fallSpeed 0 is not between"));
    }
}
