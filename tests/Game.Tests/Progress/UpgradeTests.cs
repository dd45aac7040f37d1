/*
 * Checks the garage's upgrade view: what it shows, what a purchase charges and what it writes into
 * the progress record. Each test opens a GarageRig with a chosen balance and record, then opens
 * the customization view, which fills the labels, before it reads or presses anything. Controls,
 * Levels and Preview map a Stat to its button, labels and record array, so one theory body serves
 * the four stats. Snapshot and Skip turn the record into text with the bought stat masked, to show
 * that a purchase touches nothing else.
 */
using Wingrush.Engine;
using Wingrush.Game.Audio;
using Wingrush.Game.Progress;
using Wingrush.Game.Ui;

namespace Wingrush.Game.Tests.Progress;

public class UpgradeTests
{
    /// <summary>
    /// The switches below name three of these and let Nitro fall into the default arm, so a new
    /// stat needs its own arm in each or it would be tested as Nitro.
    /// </summary>
    public enum Stat { TopSpeed, Acceleration, Handling, Nitro }

    /// <summary>
    /// Returns the live controls rather than their texts, so a caller fetches them once and sees
    /// each later change by reading them again. eventText is the middle of the event name, between
    /// the car's number and the level reached.
    /// </summary>
    private static (Action buy, Text level, Text price, GameObject maxed, Text number, string eventText) Controls(CustomizationUpgrade u, Stat s) => s switch
    {
        Stat.TopSpeed => (u.UpgradeTopSpeed, u.TopSpeedUpgraded, u.TopSpeedPrice_Text, u.UpgradedTopSpeed_Img, u.curr_TopSpeedValue, "Speed_Upgraded_To_"),
        Stat.Acceleration => (u.UpgradeAcceleration, u.AccelerationUpgraded, u.AccelerationPrice_Text, u.UpgradedAcceleration_Img, u.curr_AccelerationValue, "Acceleration_Upgraded_To_"),
        Stat.Handling => (u.UpgradeHandling, u.HandlingUpgraded, u.HandlingPrice_Text, u.UpgradedHandling_Img, u.curr_HandlingValue, "Handling_Upgraded_To_"),
        _ => (u.UpgradeNitro, u.NitroUpgraded, u.NitroPrice_Text, u.UpgradedNitro_Img, u.curr_NitroValue, "Nitro_Upgraded_To_"),
    };

    /// <summary>
    /// Gives the whole array, indexed by car. It takes the record as an argument so that the one in
    /// memory and one read back from the file can be checked the same way.
    /// </summary>
    private static int[] Levels(DATA d, Stat s) => s switch
    {
        Stat.TopSpeed => d.TopSpeedUpgraded, Stat.Acceleration => d.AccelerationUpgraded,
        Stat.Handling => d.HandlingUpgraded, _ => d.NitroUpgraded,
    };

    // Car 2 starts at 44, 7, 0.02, 7; the numbers shown after each of the four levels.
    public static TheoryData<Stat, string[]> Steps() => new()
    {
        { Stat.TopSpeed, new[] { "224", "228", "232", "236", "240" } },
        { Stat.Acceleration, new[] { "247", "248", "249", "250", "251" } },
        // float32 sums of 0.04 times 1000, written with 7 significant digits.
        { Stat.Handling, new[] { "20", "60", "99.99999", "140", "180" } },
        { Stat.Nitro, new[] { "307", "309", "311", "313", "315" } },
    };

    [Theory]
    [MemberData(nameof(Steps))]
    public void Each_stat_goes_through_four_priced_levels_to_its_maxed_out_mark(Stat stat, string[] numbers)
    {
        var steps = GarageCatalogue.Shared.upgradePrices;
        // The balance is the four prices plus 5, so exactly 5 must remain at the end; a price
        // charged twice or skipped would show there.
        int total = steps.Sum();
        using var rig = new GarageRig(cash: total + 5, record: d => { d.Cars[2] = 1; d.SelectedCarIndex = 2; });
        rig.Shop.OnClickCustomizationView();
        var before = ProgressKit.Bytes(rig.Data);
        // Taken after the view was opened, so that anything opening it writes isn't counted as an
        // effect of buying.
        var untouched = Snapshot(rig.Data, stat, car: 2);
        var c = Controls(rig.Upgrades, stat);
        // The label shows a converted value: a stored top speed of 44 reads 44 + 180 = 224, and a
        // handling of 0.02 reads 0.02 * 1000 = 20. The array has five entries, this starting
        // number and one for each level.
        Assert.Equal(numbers[0], c.number.text);
        int cash = total + 5;
        for (int level = 0; level < 4; level++)
        {
            Assert.Equal($"{level}/4", c.level.text);
            Assert.True(GarageRig.TagShown(c.price));
            Assert.False(c.maxed.activeSelf);
            // The current level is the index of the next price: at "2/4" the tag shows steps[2],
            // and paying it leads to "3/4".
            Assert.Equal(steps[level].ToString(), c.price.text);
            var (sounds, events) = rig.Run(c.buy);
            cash -= steps[level];
            Assert.Equal(cash, rig.Cash);
            Assert.Equal(new[] { SoundNames.Purchase_Sting }, sounds);
            // The balance is right straight after the purchase, but the coin label is read only
            // once RollCoins has let it reach the new number.
            rig.RollCoins();
            Assert.Equal(cash.ToString(), rig.Parts.Coins.text);
            // For the first top speed level this gives "Car_2Speed_Upgraded_To_1". The level in
            // the name is the one reached, not the one left, and the event is expected twice,
            // first with the "Complete:" prefix.
            string name = $"Car_2{c.eventText}{level + 1}";
            Assert.Equal(new[] { "Complete:" + name, name }, events);
            Assert.Equal(numbers[level + 1], c.number.text);
            Assert.Equal(level + 1, Levels(rig.Data, stat)[2]);
            // Saved with each purchase.
            Assert.Equal(level + 1, Levels(ProgressKit.ReadFile(rig.ProgressFile), stat)[2]);
        }
        Assert.Equal("4/4", c.level.text);
        Assert.False(GarageRig.TagShown(c.price));
        Assert.True(c.maxed.activeSelf);
        Assert.Equal(5, rig.Cash);
        // No other stat of this car and nothing of another car moved.
        Assert.Equal(untouched, Snapshot(rig.Data, stat, car: 2));
        // Guards the line above: if nothing had been written at all, the masked snapshots would be
        // equal too.
        Assert.NotEqual(before, ProgressKit.Bytes(rig.Data));
    }

    private static (StatBar bar, Text gain) Preview(CustomizationUpgrade u, Stat s) => s switch
    {
        Stat.TopSpeed => (u.TopSpeedBar, u.TopSpeedGain),
        Stat.Acceleration => (u.AccelerationBar, u.AccelerationGain),
        Stat.Handling => (u.HandlingBar, u.HandlingGain),
        _ => (u.NitroBar, u.NitroGain),
    };

    [Theory]
    [MemberData(nameof(AllStats))]
    public void The_preview_before_each_level_is_what_buying_it_then_gives(Stat stat)
    {
        using var rig = new GarageRig(cash: 10_000, record: d => { d.Cars[2] = 1; d.SelectedCarIndex = 2; });
        rig.Shop.OnClickCustomizationView();
        var u = rig.Upgrades;
        var c = Controls(u, stat);
        var (bar, gain) = Preview(u, stat);
        // Handling can show a fraction such as 99.99999, so the text is parsed with the current
        // culture's decimal sign.
        float Number(Text t) => float.Parse(t.text, System.Globalization.CultureInfo.CurrentCulture);
        for (int level = 0; level < 4; level++)
        {
            // Before buying: the "+N" beside the number and the segment after the bar's fill.
            Assert.True(gain.gameObject.activeSelf);
            // The pattern allows just a plus sign and whole digits, which is what lets [1..] below
            // cut the sign off and parse the rest.
            Assert.Matches(@"^\+\d+$", gain.text);
            Assert.True(bar.gain.gameObject.activeSelf);
            Assert.True(bar.next > bar.share, $"level {level}: no segment ({bar.share} to {bar.next})");
            // All three are read before buying, because the purchase refreshes the view and the
            // same controls then offer the following level.
            float before = Number(c.number), promised = float.Parse(gain.text[1..]), reaches = bar.next;
            // Handling's second purchase takes the label from 60 to 99.99999, a rise of 39.99999.
            // Rounded to three decimals that equals the promised 40, which an exact comparison
            // would reject.
            c.buy();
            // What the purchase gave: the number rose by the "+N" (handling to float error) and the bar reached the segment's end.
            Assert.Equal(promised, Number(c.number) - before, 3);
            Assert.Equal(reaches, bar.share, 6);
        }
        // Maxed out: nothing more is offered.
        Assert.False(gain.gameObject.activeSelf);
        Assert.False(bar.gain.gameObject.activeSelf);
        // With no level left the segment has no length, so its end falls together with the end of
        // the fill.
        Assert.Equal(bar.share, bar.next);
        Assert.InRange(bar.share, 0.5f, 1f);
    }

    // Every value of the record except the one stat of the one car.
    private static string Snapshot(DATA d, Stat stat, int car)
    {
        // Walks the public fields by reflection, so a field added to DATA joins the comparison
        // without a change here.
        var parts = new List<string>();
        foreach (var f in typeof(DATA).GetFields())
        {
            var v = f.GetValue(d);
            // Arrays are written item by item because ToString on an array gives only its type
            // name. A masked item becomes "*" and keeps its place, and floats use "R" so that even
            // a tiny change shows in the text.
            if (v is int[] ints) parts.Add(f.Name + ":" + string.Join(",", ints.Select((x, i) => Skip(f.Name, stat, i, car) ? "*" : x.ToString())));
            else if (v is float[] fl) parts.Add(f.Name + ":" + string.Join(",", fl.Select((x, i) => Skip(f.Name, stat, i, car) ? "*" : x.ToString("R"))));
            else parts.Add(f.Name + ":" + v);
        }
        return string.Join(";", parts);
    }

    /// <summary>
    /// A purchase changes two arrays, the stat's value and its level, so each stat masks a pair of
    /// field names. The switch binds tighter than &amp;&amp;, so the mask holds for the given car
    /// alone: for top speed and car 2, TopSpeeds[2] is hidden while TopSpeeds[1] is still compared.
    /// </summary>
    private static bool Skip(string field, Stat stat, int i, int car) => i == car && (stat, field) switch
    {
        (Stat.TopSpeed, "TopSpeeds" or "TopSpeedUpgraded") => true,
        (Stat.Acceleration, "Accelerations" or "AccelerationUpgraded") => true,
        (Stat.Handling, "Handling" or "HandlingUpgraded") => true,
        (Stat.Nitro, "Nitro" or "NitroUpgraded") => true,
        _ => false,
    };

    public static TheoryData<Stat> AllStats() => [Stat.TopSpeed, Stat.Acceleration, Stat.Handling, Stat.Nitro];

    [Theory]
    [MemberData(nameof(AllStats))]
    public void Too_few_coins_shows_the_shops_panel_and_changes_nothing(Stat stat)
    {
        int first = GarageCatalogue.Shared.upgradePrices[0];
        // One coin short of the first price is the closest balance that must still be refused.
        using var rig = new GarageRig(cash: first - 1);
        rig.Shop.OnClickCustomizationView();
        // Comparing the whole serialized record catches any change, not just one to the stat that
        // was pressed.
        var before = ProgressKit.Bytes(rig.Data);
        var c = Controls(rig.Upgrades, stat);
        var (sounds, events) = rig.Run(c.buy);
        Assert.True(rig.Shop.Error.activeSelf);
        Assert.Equal(new[] { SoundNames.NOT_Money_Button }, sounds);
        Assert.Empty(events);
        Assert.Equal(first - 1, rig.Cash);
        Assert.Equal(before, ProgressKit.Bytes(rig.Data));
        Assert.Equal("0/4", c.level.text);
    }

    [Fact]
    public void After_a_maxed_out_car_was_looked_at_the_next_cars_price_tags_show_again()
    {
        using var rig = new GarageRig(record: d =>
        {
            d.Cars[1] = 1;
            // Car 0 is the one shown first, so the view has to hide all four tags before it moves
            // on to car 1.
            d.TopSpeedUpgraded[0] = d.AccelerationUpgraded[0] = d.HandlingUpgraded[0] = d.NitroUpgraded[0] = 4;
        });
        var u = rig.Upgrades;
        var tags = new[] { u.TopSpeedPrice_Text, u.AccelerationPrice_Text, u.HandlingPrice_Text, u.NitroPrice_Text };
        var marks = new[] { u.UpgradedTopSpeed_Img, u.UpgradedAcceleration_Img, u.UpgradedHandling_Img, u.UpgradedNitro_Img };
        rig.Shop.OnClickCustomizationView();
        // Without this check the test could pass on tags that were never hidden.
        Assert.All(tags, t => Assert.False(GarageRig.TagShown(t)));

        rig.Shop.OnClickCarView();
        // Car 1 is owned, so this click makes it the car that the upgrades apply to. A car not
        // owned would only be previewed.
        rig.Shop.CarBtnClick(1);
        rig.Shop.OnClickCustomizationView();

        Assert.All(tags, t => Assert.True(GarageRig.TagShown(t)));
        Assert.All(marks, m => Assert.False(m.activeSelf));
        Assert.All(tags, t => Assert.Equal(GarageCatalogue.Shared.upgradePrices[0].ToString(), t.text));
    }

    [Fact]
    public void An_upgrade_of_a_car_its_record_has_no_entry_for_charges_nothing()
    {
        using var rig = new GarageRig(cash: 10_000, record: d => { d.Cars[2] = 1; d.SelectedCarIndex = 2; });
        rig.Shop.OnClickCustomizationView();
        // Two entries cover cars 0 and 1, so the selected car 2 lies past the end. The swap comes
        // after the view was opened, which filled its labels from the full array.
        rig.Data.NitroUpgraded = [0, 0]; // a record changed in memory by hand; one read from the file is made whole
        var (_, events) = rig.Run(rig.Upgrades.UpgradeNitro);
        Assert.Equal(10_000, rig.Cash);
        Assert.Empty(events);
        Assert.Contains(rig.Log, l => l.Text.Contains("has no upgrade entry in the progress record; nothing is bought"));
    }

    [Fact]
    public void A_stat_already_maxed_out_shows_its_mark_while_the_others_show_their_next_price()
    {
        var steps = GarageCatalogue.Shared.upgradePrices;
        // Four different levels give four different tags: level 3 shows steps[3], level 1 shows
        // steps[1], the untouched acceleration shows steps[0], and level 4 has no price left to
        // show.
        using var rig = new GarageRig(record: d => { d.HandlingUpgraded[0] = 4; d.TopSpeedUpgraded[0] = 3; d.NitroUpgraded[0] = 1; });
        rig.Shop.OnClickCustomizationView();
        var u = rig.Upgrades;
        Assert.False(GarageRig.TagShown(u.HandlingPrice_Text));
        Assert.True(u.UpgradedHandling_Img.activeSelf);
        Assert.Equal("4/4", u.HandlingUpgraded.text);
        Assert.Equal(steps[3].ToString(), u.TopSpeedPrice_Text.text);
        Assert.Equal(steps[0].ToString(), u.AccelerationPrice_Text.text);
        Assert.Equal(steps[1].ToString(), u.NitroPrice_Text.text);
        foreach (var t in new[] { u.TopSpeedPrice_Text, u.AccelerationPrice_Text, u.NitroPrice_Text }) Assert.True(GarageRig.TagShown(t));
        foreach (var m in new[] { u.UpgradedTopSpeed_Img, u.UpgradedAcceleration_Img, u.UpgradedNitro_Img }) Assert.False(m.activeSelf);
    }

    [Fact]
    public void With_a_car_not_owned_previewed_the_numbers_are_its_own_while_the_upgrades_go_to_the_selected_car()
    {
        using var rig = new GarageRig(cash: 1000, record: d => { d.TopSpeeds[5] = 40; d.TopSpeedUpgraded[0] = 2; });
        rig.Shop.CarBtnClick(5);
        rig.Shop.OnClickCustomizationView();
        var u = rig.Upgrades;
        // count is the index of the car the upgrades go to. It stays 0 because car 5 is only
        // previewed.
        Assert.Equal(0, u.count);
        Assert.Equal("220", u.curr_TopSpeedValue.text);            // car 5: 40 + 180
        Assert.Equal("2/4", u.TopSpeedUpgraded.text);               // car 0's level
        Assert.Equal(GarageCatalogue.Shared.upgradePrices[2].ToString(), u.TopSpeedPrice_Text.text);
        // The view mixes two cars at this point, so the lines below check both: car 0 takes the
        // new value and level, and car 5 keeps its 40 and its level 0.
        u.UpgradeTopSpeed();
        Assert.Equal(48, rig.Data.TopSpeeds[0]);
        Assert.Equal(3, rig.Data.TopSpeedUpgraded[0]);
        Assert.Equal(40, rig.Data.TopSpeeds[5]);
        Assert.Equal(0, rig.Data.TopSpeedUpgraded[5]);
        Assert.Equal("3/4", u.TopSpeedUpgraded.text);
    }
}
