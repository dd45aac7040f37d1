/*
 * Tests the garage catalogue from the shipped JSON file, through GarageCatalogue.Load and Parse,
 * to the rewards shown after a race. Most tests take the shipped text, change one thing with Apply
 * and parse the result, so they rely on the shipped file being valid and on the entries it holds.
 * A faulty catalogue is replaced as a whole by the built-in one, while absent race rewards are
 * filled in and the file's prices kept. The host gathers the log, so it is created before the
 * parse whose messages are checked.
 */
using System.Text.Json.Nodes;
using Wingrush.Engine;
using Wingrush.Game.Progress;
using Wingrush.Game.Race;

namespace Wingrush.Game.Tests.Progress;

public class GarageCatalogueTests
{
    private static string Shipped => File.ReadAllText(GarageCatalogue.PathFor());

    [Fact]
    public void The_shipped_catalogue_loads_without_a_complaint()
    {
        using var host = new HeadlessHost();
        var c = GarageCatalogue.Load(GarageCatalogue.PathFor());
        Assert.False(c.IsBuiltIn);
        Assert.Empty(host.World.Logs.Lines);
        Assert.Equal(12, c.CarCount);
        Assert.Equal(10, c.WheelCount);
        Assert.Equal(12, c.CarNames.Distinct().Count());
        Assert.Equal(12, Enumerable.Range(0, 12).Select(c.WingColor).Distinct().Count());
        Assert.Equal(4, c.upgradePrices.Length);
        // Zipping the list with itself one entry on gives neighbouring pairs, and the strict
        // comparison refuses equal prices too. The wheels start from set 1, as set 0 is owned from
        // the start and free.
        Assert.True(c.upgradePrices.Zip(c.upgradePrices.Skip(1)).All(p => p.First < p.Second));
        Assert.True(c.WheelPrices.Skip(1).Zip(c.WheelPrices.Skip(2)).All(p => p.First < p.Second));
        Assert.Equal(new[] { 100, 60, 30 }, c.raceRewards);
    }

    [Fact]
    public void A_mid_field_finisher_affords_the_first_cars_every_few_races_and_an_upgrade_every_race_or_two()
    {
        // Third place and below pay the lowest reward.
        var c = GarageCatalogue.Shared;
        // With the shipped 30 coins, the bounds below ask for steps of 60 to 180 coins between the
        // first cars, 15 to 60 for the first upgrade and 30 to 90 for the first wheels on sale.
        int midField = c.RaceReward(3);
        var prices = c.CarPrices;
        for (int car = 1; car <= 3; car++)
            Assert.InRange((prices[car] - prices[car - 1]) / (float)midField, 2f, 6f);
        // The cast keeps the fraction; integer division would turn 59 / 30 into 1 and blur the
        // bounds.
        Assert.InRange(c.upgradePrices[0] / (float)midField, 0.5f, 2f);
        Assert.InRange(c.WheelPrices[1] / (float)midField, 1f, 3f);
        Assert.InRange(prices[^1], 3000, 9999);
    }

    // A change to the shipped file, and the words the error must hold.
    public static TheoryData<string, string> Faults() => new()
    {
        { "cars[3].price=-5", "car 3 ('Duster') has a negative price -5" },
        { "cars[0].price=100", "car 0 ('Comet') is owned in a new record but costs 100" },
        { "cars[7].price=0", "car 7 ('Bolt') is for sale but costs nothing" },
        { "cars[5].name=", "car 5 has no name" },
        { "cars[2].wings=red", "car 2 ('Viper') has wings 'red'" },
        { "cars[9].stats=[48,8,0.02,8]", "car 9 ('Phantom') has top speed 48, a new progress record gives it 44" },
        { "cars[4].stats=[44,7]", "car 4 ('Pebble') needs four stats" },
        { "wheels[6].price=-1", "wheel set 6 ('Blade') has a negative price -1" },
        { "wheels[0].price=10", "wheel set 0 ('Classic') is owned in a new record but costs 10" },
        { "upgradePrices=[50,100,160]", "it needs 4 upgrade prices, it has 3" },
        { "upgradePrices=[50,0,160,250]", "upgrade price 2 is 0" },
        { "cars.drop", "it lists 11 cars, the progress record has 12" },
        { "wheels.drop", "it lists 9 wheel sets, the progress record has 10" },
        { "raceRewards=[100,60]", "it needs 3 race rewards (1st, 2nd, 3rd and lower), it has 2" },
        { "raceRewards=[100,0,30]", "race reward 2 is 0, not between 1 and 100000" },
        { "raceRewards=[100,60,2000000000]", "race reward 3 is 2000000000, not between 1 and 100000" },
        { "raceRewards=[100,120,30]", "race reward 2 is 120, more than the 100 of the place above" },
    };

    [Theory]
    [MemberData(nameof(Faults))]
    public void A_wrong_entry_is_named_in_the_log_and_the_built_in_catalogue_stands_in(string change, string message)
    {
        using var host = new HeadlessHost(strict: false);
        var c = GarageCatalogue.Parse(Apply(Shipped, change), "garage.json");
        Assert.True(c.IsBuiltIn);
        var line = Assert.Single(host.World.Logs.Lines);
        // The expected words must follow the prefix directly, so the changed entry has to be the
        // first fault reported.
        Assert.Contains("Garage catalogue 'garage.json' is not usable: " + message, line.Text);
        Assert.Contains("using the built-in catalogue", line.Text);
        // Null means no fault found: the built-in catalogue must itself pass the rules the changed
        // file broke.
        Assert.Null(c.Validate());
    }

    [Fact]
    public void A_file_without_race_rewards_keeps_its_prices_and_races_pay_the_built_in_rewards()
    {
        using var host = new HeadlessHost(strict: false);
        // Removing the list is not the same as giving a wrong one: wrong rewards cost the file its
        // prices as well, as the Faults cases show.
        var c = GarageCatalogue.Parse(Apply(Shipped, "raceRewards.remove"), "garage.json");
        Assert.False(c.IsBuiltIn);
        Assert.Equal(4500, c.CarPrices[^1]);
        Assert.Equal(GarageCatalogue.BuiltInRaceRewards, c.raceRewards);
        Assert.Contains("Garage catalogue 'garage.json' gives no 'raceRewards'; races pay the built-in 100, 60, 30", Assert.Single(host.World.Logs.Lines).Text);
    }

    [Theory]
    [InlineData(1, 500)]
    [InlineData(2, 200)]
    [InlineData(3, 7)]
    [InlineData(6, 7)]
    public void A_race_pays_its_place_what_the_catalogue_gives(int place, int coins)
    {
        using var host = new HeadlessHost();
        // These rewards differ from the shipped and built-in 100, 60 and 30, so falling back to
        // either would show. Places 3 and 6 both get the last one, 7.
        var c = GarageCatalogue.Parse(Apply(Shipped, "raceRewards=[500,200,7]"), "garage.json");
        Assert.Equal(coins, c.RaceReward(place));
        RaceUi ui = null;
        host.World.Scenes.Build(_ => ui = RaceUiBuilder.Build(catalogue: c));
        var r = ui.Results;
        Assert.Equal(coins, place switch { 1 => r.Reward1st, 2 => r.Reward2nd, _ => r.Reward3rd });
    }

    /// <summary>
    /// Three ways to be unusable: JSON that breaks off, valid JSON whose root is a list, and a
    /// null, which parses without an error but yields no catalogue.
    /// </summary>
    [Theory]
    [InlineData("{ \"cars\": [ ")]
    [InlineData("[1, 2]")]
    [InlineData("null")]
    public void A_damaged_file_is_logged_and_the_built_in_catalogue_stands_in(string text)
    {
        using var host = new HeadlessHost(strict: false);
        var c = GarageCatalogue.Parse(text, "garage.json");
        Assert.True(c.IsBuiltIn);
        Assert.Contains("Garage catalogue 'garage.json'", Assert.Single(host.World.Logs.Lines).Text);
        Assert.Equal(12, c.CarCount);
    }

    // "path=json value", "path=" for an empty text, "list.drop" to drop the list's last entry, or "field.remove".
    private static string Apply(string text, string change)
    {
        // JsonNode.Parse refuses comments by default, so lines that start with // are taken out
        // first. A comment behind a value on the same line would still make the parse fail.
        var lines = text.Split('\n').Where(l => !l.TrimStart().StartsWith("//"));
        var root = JsonNode.Parse(string.Join('\n', lines))!;
        if (change.EndsWith(".drop"))
        {
            // The last five characters are ".drop", so "cars.drop" leaves "cars".
            var list = root[change[..^5]]!.AsArray();
            list.RemoveAt(list.Count - 1);
            return root.ToJsonString();
        }
        if (change.EndsWith(".remove"))
        {
            root.AsObject().Remove(change[..^7]);
            return root.ToJsonString();
        }
        // Splits at the first equals sign, and only the path is later split at dots, so a value
        // such as [48,8,0.02,8] stays whole.
        int eq = change.IndexOf('=');
        string path = change[..eq], value = change[(eq + 1)..];
        JsonNode node = root;
        var steps = path.Split('.');
        // Walks to the parent of the entry to change. For "cars[3].price=-5" it takes the one step
        // "cars[3]", and "price" is then set on that car; for "upgradePrices=[50,100,160]" it
        // takes none and the root itself is changed.
        foreach (var step in steps[..^1]) node = Step(node, step);
        string last = steps[^1];
        var parsed = value.Length == 0 ? JsonValue.Create("") : TryParse(value);
        // An index in the last step replaces an entry of a list instead of a field.
        if (last.Contains('[')) { var (n, i) = Index(last); node[n]![i] = parsed; }
        else node[last] = parsed;
        return root.ToJsonString();
    }

    private static JsonNode Step(JsonNode node, string step)
    {
        if (!step.Contains('[')) return node[step]!;
        var (name, i) = Index(step);
        return node[name]![i]!;
    }

    /// <summary>
    /// Expects the closing bracket as the last character: for "cars[3]" the opening one is at 4,
    /// which gives "cars" and 3.
    /// </summary>
    private static (string, int) Index(string step)
    {
        int b = step.IndexOf('[');
        return (step[..b], int.Parse(step[(b + 1)..^1]));
    }

    /// <summary>
    /// Lets a change leave out the quotes: -5 and [44,7] parse as a number and a list, while red is
    /// not JSON and becomes a text.
    /// </summary>
    private static JsonNode TryParse(string value)
    {
        try { return JsonNode.Parse(value); }
        catch (System.Text.Json.JsonException) { return JsonValue.Create(value); }
    }
}
