/*
 * Checks the garage's wheels view: previewing, buying and fitting a set, and what stays when the
 * view is closed. The tests open the view through the shop, press a wheel control through rig.Run
 * to collect the sounds and events it caused, then compare the record, the price tags and the
 * design on each of the four rims. Three states are kept apart throughout: the set previewed, the
 * sets owned in Wheels, and the one fitted in SelectedWheelsIndex.
 */
using Wingrush.Engine;
using Wingrush.Game.Audio;
using Wingrush.Game.Progress;

namespace Wingrush.Game.Tests.Progress;

public class WheelShopTests
{
    [Fact]
    public void Opening_the_wheels_view_highlights_the_fitted_set_and_tags_the_sets_not_owned()
    {
        using var rig = new GarageRig(record: d => { d.Wheels[6] = 1; d.SelectedWheelsIndex = 6; });
        var (sounds, _) = rig.Run(rig.Shop.OnClickWheelsView);
        Assert.Equal(new[] { SoundNames.Tyre_Selection }, sounds);
        Assert.Equal(6, GarageRig.Highlighted(rig.Wheels.WheelButtons));
        rig.Host.Step(); // the tags are checked before the view's first frame
        var prices = GarageCatalogue.Shared.WheelPrices;
        for (int w = 0; w < prices.Length; w++)
        {
            // Set 6 was made owned by the record above, while set 0 is owned without being given,
            // so these two carry no tag.
            bool owned = w is 0 or 6;
            Assert.Equal(!owned, GarageRig.TagShown(rig.Wheels.WheelPrices_Text[w]));
            if (!owned) Assert.Equal(prices[w].ToString(), rig.Wheels.WheelPrices_Text[w].text);
        }
        Assert.Equal(Enumerable.Repeat(6, 4), rig.RimDesigns());
    }

    [Fact]
    public void A_set_not_owned_is_previewed_on_every_rim_and_closing_the_view_puts_the_fitted_set_back()
    {
        using var rig = new GarageRig();
        rig.Shop.OnClickWheelsView();
        var (sounds, _) = rig.Run(() => rig.Wheels.WheelBtnClick(8));
        Assert.Equal(new[] { SoundNames.Tyre_Selection }, sounds);
        Assert.Equal(Enumerable.Repeat(8, 4), rig.RimDesigns());
        Assert.Equal(8, GarageRig.Highlighted(rig.Wheels.WheelButtons));
        // The preview changes the rims and the highlight but not the record, which is why closing
        // the view can return to set 0.
        Assert.Equal(0, rig.Data.SelectedWheelsIndex);
        rig.Host.Step();
        // The tick stays on the fitted set 0 while the highlight is on the previewed set 8.
        Assert.Equal(new[] { 0 }, CarShopTests.Ticked(rig.Shop.WheelsView));

        // A rim that was hidden during the preview catches up when it is shown.
        rig.Shop.CarBtnClick(3);
        Assert.Equal(Enumerable.Repeat(0, 4), rig.RimDesigns());

        var (closing, _) = rig.Run(rig.Shop.OnClickCarView);
        Assert.Equal(new[] { SoundNames.Tyre_Selection }, closing);
        Assert.Equal(Enumerable.Repeat(0, 4), rig.RimDesigns());
        Assert.Equal(0, GarageRig.Highlighted(rig.Wheels.WheelButtons));
    }

    [Fact]
    public void Buying_a_set_at_its_exact_price_leaves_nothing_plays_the_selected_cars_effect_and_is_saved()
    {
        int price = GarageCatalogue.Shared.WheelPrices[4];
        // The balance equals the price, which tests that the last coin may be spent. Car 9 is
        // owned and selected while car 2 is only previewed, so the effect checked below can be
        // traced to the right car.
        using var rig = new GarageRig(cash: price, record: d => { d.Cars[9] = 1; d.SelectedCarIndex = 9; });
        rig.Shop.CarBtnClick(2); // previewed, not owned
        rig.Shop.OnClickWheelsView();
        rig.Wheels.WheelBtnClick(4);
        // Earlier clicks may have left an effect running, so all are stopped and cleared first. An
        // effect playing afterwards must then come from the purchase.
        foreach (var p in rig.Shop.Car_Selection_Particles) p.Stop(clear: true);
        var (sounds, events) = rig.Run(() => rig.Wheels.BuyWheel(4));
        Assert.Equal(1, rig.Data.Wheels[4]);
        Assert.Equal(0, rig.Cash);
        Assert.False(GarageRig.TagShown(rig.Wheels.WheelPrices_Text[4]));
        Assert.Equal(new[] { SoundNames.Purchase_Sting }, sounds);
        Assert.True(rig.Shop.Purchase_Burst.isPlaying);
        // A wheel purchase reports "Start:" before the plain name, where an upgrade reports
        // "Complete:".
        Assert.Equal(new[] { "Start:Purchased_Wheel_4", "Purchased_Wheel_4" }, events);
        Assert.True(rig.Shop.Car_Selection_Particles[9].isPlaying);
        Assert.False(rig.Shop.Car_Selection_Particles[2].isPlaying);
        // Reads the file again, so the purchase is known to be on disk without closing the garage.
        Assert.Equal(1, ProgressKit.ReadFile(rig.ProgressFile).Wheels[4]);
        // Bought, not fitted, until tapped again.
        Assert.Equal(0, rig.Data.SelectedWheelsIndex);
        rig.RollCoins();
        Assert.Equal("0", rig.Wheels.TotalCash_Text.text);
        // The same click that only previewed set 4 before now fits it, because the set is owned.
        rig.Wheels.WheelBtnClick(4);
        Assert.Equal(4, rig.Data.SelectedWheelsIndex);
        rig.Shop.OnClickCarView();
        // Closing the view keeps design 4 this time, since the fitted set is what the rims go back
        // to.
        Assert.Equal(Enumerable.Repeat(4, 4), rig.RimDesigns());
    }

    [Fact]
    public void Too_few_coins_shows_the_wheel_views_own_panel_and_changes_nothing()
    {
        int price = GarageCatalogue.Shared.WheelPrices[1];
        using var rig = new GarageRig(cash: price - 1);
        rig.Shop.OnClickWheelsView();
        var before = ProgressKit.Bytes(rig.Data);
        var (sounds, events) = rig.Run(() => rig.Wheels.BuyWheel(1));
        Assert.True(rig.Wheels.Error.activeSelf);
        // The shop has an error panel of its own, which must stay hidden while the wheels view
        // shows its one.
        Assert.False(rig.Shop.Error.activeSelf);
        Assert.Equal(new[] { SoundNames.NOT_Money_Button }, sounds);
        Assert.Empty(events);
        Assert.Equal(price - 1, rig.Cash);
        Assert.Equal(before, ProgressKit.Bytes(rig.Data));
        // The button is looked up by the names of its parents, so renaming "Box" or "OK" breaks
        // this line.
        CarShopTests.Click(rig, rig.Wheels.Error.transform.Find("Box").Find("OK").gameObject);
        Assert.False(rig.Wheels.Error.activeSelf);
    }

    [Fact]
    public void Unlock_all_wheels_owns_every_set_without_coins_sound_or_event()
    {
        using var rig = new GarageRig(cash: 10);
        rig.Shop.OnClickWheelsView();
        var (sounds, events) = rig.Run(rig.Wheels.UnLock_AllWheels);
        // The 10 coins and the empty event list show that this path goes round the purchase: it
        // marks the sets as owned and clears their tags without charging.
        Assert.All(rig.Data.Wheels, w => Assert.Equal(1, w));
        Assert.All(rig.Wheels.WheelPrices_Text, t => Assert.False(GarageRig.TagShown(t)));
        Assert.Equal(10, rig.Cash);
        Assert.Empty(sounds);
        Assert.Empty(events);
    }
}
