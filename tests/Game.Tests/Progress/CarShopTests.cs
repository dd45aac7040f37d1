/*
 * Drives the garage's car shop through GarageRig and checks what a player would see, hear and pay.
 * Each test shapes the progress record, balance or catalogue through the rig's arguments, acts on
 * the shop by calling its handlers or by pointer, then compares the widgets with the record, the
 * balance and, for purchases, the file on disk. Where sounds and events matter, the action goes
 * through rig.Run, which returns both lists. Ticked and Click are shared helpers that read the
 * selection ticks and press an element through the input.
 */
using Wingrush.Engine;
using Wingrush.Game.Core;
using Wingrush.Game.Audio;
using Wingrush.Game.Progress;

namespace Wingrush.Game.Tests.Progress;

/// <summary>
/// The tests rest on a split between the car in view and the selected car. Tapping a car that isn't
/// owned only brings it into view, tapping an owned one also selects it, and buying does not
/// select. Hiding the panel brings the selected car back into view.
/// </summary>
public class CarShopTests
{
    // speed, acceleration, handling, nitro -> the four numbers and the four bars. A bar is the
    // stat's share of the best the catalogue's cars reach fully upgraded: 60, 12, 0.19 and 16.
    public static TheoryData<int, int, float, int, string[], float[]> Stats() => new()
    {
        // The worked example.
        { 44, 8, 0.03f, 8, new[] { "224", "248", "30", "308" }, new[] { 44f / 60, 8f / 12, 0.03f / 0.19f, 8f / 16 } },
        // Above their top values: full bars, true numbers.
        { 76, 16, 0.19f, 24, new[] { "256", "256", "190", "324" }, new[] { 1f, 1f, 1f, 1f } },
        { 0, 0, 0f, 0, new[] { "180", "240", "0", "300" }, new[] { 0f, 0f, 0f, 0f } },
    };

    /// <summary>
    /// Each printed number is a base plus the stat, with bases 180, 240 and 300 for speed,
    /// acceleration and nitro; handling has no base and is multiplied by 1000. Speed 76 prints 180
    /// + 76 = 256, while its bar, 76 / 60, is capped at 1. Speed 44 prints 224 and fills 44 / 60 of
    /// the bar.
    /// </summary>
    [Theory]
    [MemberData(nameof(Stats))]
    public void The_stat_display_shows_the_numbers_and_bars_of_the_previewed_car(int speed, int accel, float handling, int nitro,
        string[] numbers, float[] bars)
    {
        using var rig = new GarageRig(record: d =>
        {
            // The stats are written to the record and the catalogue is left alone, so a display
            // that read the catalogue's starting values would fail here.
            d.TopSpeeds[5] = speed; d.Accelerations[5] = accel; d.Handling[5] = handling; d.Nitro[5] = nitro;
        });
        rig.Shop.CarBtnClick(5);
        var s = rig.Shop;
        Assert.Equal(numbers, new[] { s.curr_TopSpeedValue.text, s.curr_AccelerationValue.text, s.curr_HandlingValue.text, s.curr_NitroValue.text });
        var shown = new[] { s.curr_TopSpeedSlider.value, s.curr_AccelerationSlider.value, s.curr_HandlingSlider.value, s.curr_NitroSlider.value };
        for (int k = 0; k < 4; k++) Assert.Equal(bars[k], shown[k], 5);
        Assert.Equal(GarageCatalogue.Shared.cars[5].name, s.curr_CarName.text);
    }

    [Fact]
    public void Every_cars_bars_are_a_share_of_the_best_car_fully_upgraded_which_fills_them()
    {
        var catalogue = GarageCatalogue.Shared;
        // Owning every car makes each tap a selection, and the balance has to cover the sixteen
        // upgrades bought at the end.
        using var rig = new GarageRig(cash: 100_000, record: d => { for (int i = 0; i < d.Cars.Length; i++) d.Cars[i] = 1; });
        var s = rig.Shop;
        Slider[] Bars() => new[] { s.curr_TopSpeedSlider, s.curr_AccelerationSlider, s.curr_HandlingSlider, s.curr_NitroSlider };
        for (int car = 0; car < catalogue.CarCount; car++)
        {
            s.CarBtnClick(car);
            var bars = Bars();
            for (int k = 0; k < 4; k++)
            {
                Assert.InRange(bars[k].value, 0.05f, 1f);
                // No stat was edited in this record, so each bar must equal the catalogue's
                // starting value over BestStat, the same scale the garage uses.
                Assert.Equal(catalogue.cars[car].stats[k] / catalogue.BestStat(k), bars[k].value, 5);
            }
        }
        // The first car's handling of 20 is a bar a player sees, not an empty one.
        s.CarBtnClick(0);
        Assert.Equal("20", s.curr_HandlingValue.text);
        Assert.True(s.curr_HandlingSlider.value > 0.1f, $"handling 20 fills {s.curr_HandlingSlider.value:P0} of its bar");

        // The best car of each stat, upgraded four times by the garage's own buttons, fills that bar exactly.
        for (int k = 0; k < 4; k++)
        {
            // On a tie MaxBy returns the first car with the highest value.
            int best = Enumerable.Range(0, catalogue.CarCount).MaxBy(c => catalogue.cars[c].stats[k]);
            s.CarBtnClick(best);
            rig.Shop.OnClickCustomizationView();
            // The upgrade methods take no car index, so the CarBtnClick(best) above decides which
            // car is upgraded.
            Action buy = k switch { 0 => rig.Upgrades.UpgradeTopSpeed, 1 => rig.Upgrades.UpgradeAcceleration, 2 => rig.Upgrades.UpgradeHandling, _ => rig.Upgrades.UpgradeNitro };
            for (int level = 0; level < 4; level++) buy();
            rig.Shop.OnClickCarView();
            // Compared without a tolerance, unlike the checks above: a sum of upgrade steps that
            // ended a hair below the best would leave the bar short and fail.
            Assert.Equal(1f, Bars()[k].value);
            Assert.True(s.Share(k, k switch { 0 => rig.Data.TopSpeeds[best], 1 => rig.Data.Accelerations[best], 2 => rig.Data.Handling[best], _ => rig.Data.Nitro[best] }) >= 1f);
        }
    }

    [Fact]
    public void The_bars_scale_follows_the_catalogue_not_fixed_numbers()
    {
        // A catalogue whose first car is far quicker: every other car's speed bar shrinks to match.
        var c = GarageCatalogue.BuiltIn();
        // The catalogue sets the scale and the record supplies the shown value, so both get 84.
        // Four upgrades add 16 to it, which gives the best speed of 100 expected below.
        c.cars[3].stats[0] = 84; // a record with the same start, below
        using var rig = new GarageRig(record: d => { d.TopSpeeds[3] = 84; }, catalogue: c);
        Assert.Equal(100f, c.BestStat(0));
        Assert.Equal(100, rig.Shop.TopSpeed);
        rig.Shop.CarBtnClick(2);
        // Car 2 keeps its speed of 44, so its bar is 44 / 100. On the usual scale of 60 it would
        // be about 0.73.
        Assert.Equal(0.44f, rig.Shop.curr_TopSpeedSlider.value, 5);
        Assert.Equal(c.BestStat(1), rig.Shop.TopAcceleration);
        Assert.Equal(c.BestStat(2), rig.Shop.TopHandling);
    }

    [Fact]
    public void Opening_shows_the_selected_car_with_price_tags_on_every_car_not_owned()
    {
        using var rig = new GarageRig(cash: 1234, record: d => { d.Cars[7] = 1; d.SelectedCarIndex = 7; });
        Assert.Equal(7, rig.ShownCar());
        Assert.Equal(7, GarageRig.Highlighted(rig.Shop.Car_Buttons));
        Assert.Equal("1234", rig.Parts.Coins.text);
        var prices = GarageCatalogue.Shared.CarPrices;
        for (int i = 0; i < prices.Length; i++)
        {
            // Car 0 counts as owned although the setup never marks it, because a new record
            // already holds it.
            bool owned = i is 0 or 7;
            Assert.Equal(!owned, GarageRig.TagShown(rig.Shop.Car_Prices_Text[i]));
            if (!owned) Assert.Equal(prices[i].ToString(), rig.Shop.Car_Prices_Text[i].text);
        }
        // Prices rise with the car index, from a free first car.
        Assert.Equal(0, prices[0]);
        // Pairs each price from car 1 on with the next one, so two equal neighbours fail as well
        // as a drop.
        Assert.True(prices.Skip(1).Zip(prices.Skip(2)).All(p => p.First < p.Second), string.Join(",", prices));
        Assert.InRange(prices[^1], 3000, 9999);
    }

    [Fact]
    public void Tapping_a_car_not_owned_previews_it_and_closing_the_garage_shows_the_selected_car_again()
    {
        // A speed of 50 prints 230 where the selected car prints 224, so the text tells which
        // car's numbers are on display.
        using var rig = new GarageRig(record: d => { d.TopSpeeds[4] = 50; });
        var (sounds, _) = rig.Run(() => rig.Shop.CarBtnClick(4));
        Assert.Equal(4, rig.ShownCar());
        Assert.Equal(4, GarageRig.Highlighted(rig.Shop.Car_Buttons));
        Assert.Equal("230", rig.Shop.curr_TopSpeedValue.text);
        Assert.True(GarageRig.TagShown(rig.Shop.Car_Prices_Text[4]));
        Assert.True(rig.Shop.Car_Selection_Particles[4].isPlaying);
        Assert.Equal(new[] { SoundNames.Tyre_Selection }, sounds);
        Assert.Equal(0, rig.Data.SelectedCarIndex);
        // The card of the car that races keeps its tick while another is looked at.
        rig.Host.Step();
        // A frame is stepped before the ticks are read, while the highlight and price tag above
        // are checked straight after the tap.
        Assert.Equal(new[] { 0 }, Ticked(rig.Shop.CarsView));

        // Hiding the panel is how the garage is closed here. It has to restore the selected car's
        // model, highlight and numbers without a sound.
        var (closing, _) = rig.Run(() => rig.Parts.Panel.SetActive(false));
        Assert.Empty(closing);
        Assert.Equal(0, rig.ShownCar());
        Assert.Equal(0, GarageRig.Highlighted(rig.Shop.Car_Buttons));
        Assert.Equal("224", rig.Shop.curr_TopSpeedValue.text);
        Assert.Equal(0, rig.Shop.count);
    }

    [Fact]
    public void Hosted_in_the_menu_the_garage_shown_and_hidden_at_start_leaves_the_selected_car_showing()
    {
        // The menu at its start: show the garage panel, show the selected car, hide the panel.
        using var rig = new GarageRig(record: d => { d.Cars[8] = 1; d.SelectedCarIndex = 8; });
        rig.Parts.Panel.SetActive(false);
        rig.Parts.Panel.SetActive(true);
        rig.Shop.CarBtnClick(rig.Data.SelectedCarIndex);
        // Car 2 isn't owned, so this is only a preview, and hiding the panel must undo it.
        rig.Shop.CarBtnClick(2);
        rig.Parts.Panel.SetActive(false);
        Assert.Equal(8, rig.ShownCar());
        Assert.Equal(8, rig.Data.SelectedCarIndex);
        Assert.Equal(Enumerable.Repeat(0, 4), rig.RimDesigns());
    }

    [Fact]
    public void Tapping_an_owned_car_selects_it_at_once()
    {
        using var rig = new GarageRig(record: d => d.Cars[9] = 1);
        rig.Shop.CarBtnClick(9);
        Assert.Equal(9, rig.Data.SelectedCarIndex);
        rig.Host.Step();
        Assert.Equal(new[] { 9 }, Ticked(rig.Shop.CarsView));
        Assert.False(GarageRig.TagShown(rig.Shop.Car_Prices_Text[9]));
        // Closing undoes a preview, so car 9 still showing afterwards confirms that the tap really
        // selected it.
        rig.Parts.Panel.SetActive(false);
        Assert.Equal(9, rig.ShownCar());
    }

    [Fact]
    public void A_balance_equal_to_the_price_buys_the_car_leaves_nothing_and_saves_the_record_at_once()
    {
        int price = GarageCatalogue.Shared.CarPrices[3];
        using var rig = new GarageRig(cash: price);
        // Tapped outside Run so that the selection sound stays out of the list, which must hold
        // the purchase sting alone.
        rig.Shop.CarBtnClick(3);
        var (sounds, events) = rig.Run(() => rig.Shop.BuyCar(3));

        Assert.Equal(1, rig.Data.Cars[3]);
        Assert.Equal(0, rig.Cash);
        Assert.False(GarageRig.TagShown(rig.Shop.Car_Prices_Text[3]));
        Assert.Equal(new[] { SoundNames.Purchase_Sting }, sounds);
        Assert.True(rig.Shop.Purchase_Burst.isPlaying);
        Assert.Equal(new[] { EffectNames.CoinCountUp, EffectNames.PurchaseBurst }, rig.Frame.Effects);
        Assert.Equal(new[] { "Start:Purchased_Car_3", "Purchased_Car_3" }, events);
        Assert.True(rig.Shop.Car_Selection_Particles[3].isPlaying);
        Assert.False(rig.Shop.Error.activeSelf);
        // Bought, not selected: the player taps it to drive it.
        Assert.Equal(0, rig.Data.SelectedCarIndex);
        // Cash was already 0 right after the purchase; the coin label is read only once its count
        // has been rolled to the end.
        rig.RollCoins();
        Assert.Equal("0", rig.Parts.Coins.text);
        Assert.Equal(3, rig.ShownCar());
        // The purchase is on disk before any save trigger.
        Assert.Equal(1, ProgressKit.ReadFile(rig.ProgressFile).Cars[3]);

        // Car 3 is owned by now but was never selected, so closing goes back to car 0.
        rig.Parts.Panel.SetActive(false);
        Assert.Equal(0, rig.ShownCar());
    }

    [Fact]
    public void A_balance_below_the_price_shows_the_not_enough_coins_panel_and_changes_nothing()
    {
        int price = GarageCatalogue.Shared.CarPrices[3];
        // One coin short, the nearest failing case to the exact balance that buys the car in the
        // test above.
        using var rig = new GarageRig(cash: price - 1);
        var (sounds, events) = rig.Run(() => rig.Shop.BuyCar(3));
        Assert.True(rig.Shop.Error.activeSelf);
        Assert.Equal(new[] { SoundNames.NOT_Money_Button }, sounds);
        Assert.Empty(events);
        Assert.Equal(0, rig.Data.Cars[3]);
        Assert.Equal(price - 1, rig.Cash);
        Assert.True(GarageRig.TagShown(rig.Shop.Car_Prices_Text[3]));
        // Storage starts empty, so a missing file shows that neither opening the garage nor the
        // refused purchase wrote a record.
        Assert.False(File.Exists(rig.ProgressFile));
        rig.Shop.Error_Disable();
        Assert.False(rig.Shop.Error.activeSelf);
    }

    [Fact]
    public void Unlock_all_owns_every_car_hides_every_tag_and_touches_nothing_else()
    {
        using var rig = new GarageRig(cash: 77);
        // Leaves an unowned car in view before the unlock. It becomes owned while shown, yet the
        // selection must stay on car 0.
        rig.Shop.CarBtnClick(6);
        var (sounds, events) = rig.Run(rig.Shop.UnLock_AllObject);
        Assert.All(rig.Data.Cars, c => Assert.Equal(1, c));
        Assert.All(rig.Shop.Car_Prices_Text, t => Assert.False(GarageRig.TagShown(t)));
        Assert.Equal(77, rig.Cash);
        Assert.Empty(sounds);
        Assert.Empty(events);
        Assert.Equal(0, rig.Data.SelectedCarIndex);
    }

    [Fact]
    public void Each_tab_shows_its_view_locks_its_own_button_and_reports_its_event()
    {
        using var rig = new GarageRig();
        var s = rig.Shop;
        // The car tab comes last, so opening it has to hide the upgrade view and unlock that tab's
        // button again.
        var cases = new (Action open, GameObject view, Button tab, string name)[]
        {
            (s.OnClickWheelsView, s.WheelsView, s.WheelViewBtn, "WheelSelection_Opened"),
            (s.OnClickCustomizationView, s.CustomizationView, s.CustomizationViewBtn, "Upgrade_Panel_Opened"),
            (s.OnClickCarView, s.CarsView, s.CarViewBtn, "CarSelection_Opened"),
        };
        foreach (var (open, view, tab, name) in cases)
        {
            var (_, events) = rig.Run(open);
            Assert.Equal(new[] { "Start:" + name, name }, events);
            foreach (var v in new[] { s.CarsView, s.WheelsView, s.CustomizationView }) Assert.Equal(v == view, v.activeSelf);
            // The open tab's button is the one that can't be pressed; the other two must be
            // pressable again.
            foreach (var b in new[] { s.CarViewBtn, s.WheelViewBtn, s.CustomizationViewBtn }) Assert.Equal(b != tab, b.interactable);
        }
    }

    [Fact]
    public void The_tab_buttons_and_a_price_tag_work_by_pointer()
    {
        using var rig = new GarageRig(cash: 5000);
        Click(rig, rig.Shop.WheelViewBtn.gameObject);
        Assert.True(rig.Shop.WheelsView.activeSelf);
        Click(rig, rig.Shop.CarViewBtn.gameObject);
        // The clickable element is the parent of the price text, and clicking it buys the car
        // without selecting it. The click on the card below does that.
        Click(rig, rig.Shop.Car_Prices_Text[2].transform.parent.gameObject);
        Assert.Equal(1, rig.Data.Cars[2]);
        Click(rig, rig.Shop.Car_Buttons[2].gameObject);
        Assert.Equal(2, rig.Data.SelectedCarIndex);
    }

    /// <summary>The cards of a view whose "selected" tick shows.</summary>
    internal static int[] Ticked(GameObject view)
    {
        // Positions in badges stand for card indexes. Because activeInHierarchy also depends on
        // the parents, a hidden view gives an empty array even if a badge itself is switched on.
        var badges = view.GetComponent<SelectedBadges>().badges;
        return Enumerable.Range(0, badges.Length).Where(i => badges[i].activeInHierarchy).ToArray();
    }

    /// <summary>Presses and releases at the middle of an element, a frame apart.</summary>
    internal static void Click(GarageRig rig, GameObject element)
    {
        var r = element.GetComponent<UIRect>().worldRect;
        var p = r.center;
        // Press and release each get their own step, so the interface sees the pointer go down in
        // one frame and up in the next.
        rig.Host.Input.PointerPress(p.X, p.Y);
        rig.Host.Step();
        rig.Host.Input.PointerRelease(p.X, p.Y);
        rig.Host.Step();
    }

    [Fact]
    public void A_record_saved_with_one_car_entry_prices_every_car_and_sells_them_again()
    {
        // Declared before the rig so that it is disposed after it, and the saved file can still be
        // read at the end.
        using var folder = new DataFolder();
        // Cars holds a single entry here against the catalogue's twelve, so indexes 1 to 11 don't
        // exist until the loaded record is lengthened.
        File.WriteAllBytes(folder.File(ProgressKit.FileName), ProgressKit.Bytes(new DATA { Cars = [1] }));
        File.WriteAllText(folder.File(SettingsStore.FileName), $"{{\"{PrefKeys.Total_Cash}\": 100000}}");
        using (var rig = new GarageRig(dataFolder: folder.Path))
        {
            for (int car = 1; car < 12; car++)
            {
                Assert.True(GarageRig.TagShown(rig.Shop.Car_Prices_Text[car]), $"car {car} has no price tag");
                Assert.Equal(GarageCatalogue.Shared.cars[car].price.ToString(), rig.Shop.Car_Prices_Text[car].text);
            }
            // The last index is the furthest past the saved array, and the purchase must both mark
            // it and take the full price.
            rig.Shop.BuyCar(11);
            Assert.Equal(1, rig.Data.Cars[11]);
            Assert.Equal(100000 - GarageCatalogue.Shared.cars[11].price, rig.Cash);
        }
        // Read after the rig is disposed, this shows that the lengthened array reached the disk
        // and wasn't only in memory.
        Assert.Equal(12, ProgressKit.ReadFile(folder.File(ProgressKit.FileName)).Cars.Length);
    }
}
