using Wingrush.Engine;
using Wingrush.Game.Progress;
using Wingrush.Game.Tests.Race;

namespace Wingrush.Game.Tests.Progress;

public class GarageToRaceTests
{
    /// <summary>
    /// In the garage: buys car 3, selects it, buys and fits wheel set 4, upgrades top speed twice
    /// and acceleration once. Returns the progress file the purchases saved.
    /// </summary>
    private static DATA ShopAndSave()
    {
        using var rig = new GarageRig(cash: 5000);
        rig.Shop.BuyCar(3);
        rig.Shop.CarBtnClick(3);
        rig.Shop.OnClickWheelsView();
        rig.Wheels.BuyWheel(4);
        rig.Wheels.WheelBtnClick(4);
        rig.Shop.OnClickCustomizationView();
        rig.Upgrades.UpgradeTopSpeed();
        rig.Upgrades.UpgradeTopSpeed();
        rig.Upgrades.UpgradeAcceleration();
        Assert.Equal(3, rig.Data.SelectedCarIndex);
        Assert.Equal(4, rig.Data.SelectedWheelsIndex);
        // Saved by the purchases themselves, with no save trigger.
        return ProgressKit.ReadFile(rig.ProgressFile);
    }

    private static void Copy(DATA from, DATA to)
    {
        foreach (var f in typeof(DATA).GetFields()) f.SetValue(to, f.GetValue(from));
    }

    [Fact]
    public void A_race_after_the_garage_drives_the_bought_car_with_its_upgrades_rims_and_wing_colour()
    {
        var saved = ShopAndSave();
        Assert.Equal(48, saved.TopSpeeds[3]);   // 40 + 2 x 4
        Assert.Equal(9, saved.Accelerations[3]); // 8 + 1

        using var race = RaceFixture.Create(configure: d => Copy(saved, d));
        using var plain = RaceFixture.Create(configure: d => { d.Cars[3] = 1; d.SelectedCarIndex = 3; });
        foreach (var f in new[] { race, plain })
        {
            f.Host.Step();
            f.Host.Input.PointerPress(540, 600);
            f.Host.Step();
        }
        var car = race.Car;
        Assert.Equal(48f, car.MaxSpeed);
        Assert.Equal(9f, car.acclearionRate);

        // The bought model is the one shown, on the fitted rims, with its own wing colour.
        var shown = car.CarsParent.Select((c, i) => (c, i)).Where(p => p.c.activeInHierarchy).Select(p => p.i).ToList();
        Assert.Equal(new[] { 3 }, shown);
        var rims = car.CarsParent[3].GetComponentsInChildren<Rim>();
        Assert.Equal(4, rims.Count);
        Assert.All(rims, r => Assert.Equal(4, GarageRig.DesignOf(r)));
        var wingColour = GarageCatalogue.Shared.WingColor(3);
        Assert.NotEqual(GarageCatalogue.Shared.WingColor(0), wingColour);
        foreach (var wing in new[] { car.WingLeft, car.WingRight })
            Assert.Equal(wingColour, wing.GetComponent<MeshRenderer>().material.color);

        // The acceleration upgrade shows within two seconds; the top speed is what the car reaches.
        race.Host.RunSeconds(2f);
        plain.Host.RunSeconds(2f);
        Assert.True(race.Car.speed > plain.Car.speed + 1.5f, $"upgraded {race.Car.speed}, plain {plain.Car.speed}");
        Assert.True(race.Host.RunUntil(() => race.Car.speed >= 48f, 600), $"the car reached only {race.Car.speed}");
        Assert.Equal(40f, plain.Car.MaxSpeed);
        race.Host.RunSeconds(0.5f);
        Assert.Equal(48f, race.Car.speed);
    }

    [Fact]
    public void A_new_players_car_0_races_with_car_0s_wing_colour_from_the_catalogue()
    {
        using var race = RaceFixture.Create();
        race.Host.Step();
        var colour = GarageCatalogue.Shared.WingColor(0);
        Assert.NotEqual(Color.White, colour);
        foreach (var wing in new[] { race.Car.WingLeft, race.Car.WingRight })
            Assert.Equal(colour, wing.GetComponent<MeshRenderer>().material.color);
    }
}
