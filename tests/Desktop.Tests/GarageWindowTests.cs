using System.Numerics;
using System.Text;
using Wingrush.Desktop.Tests.Fixtures;
using Wingrush.Desktop.Tests.Support;
using Wingrush.Engine;
using Wingrush.Game;

namespace Wingrush.Desktop.Tests;

/// <summary>
/// The garage scene in a real window, worked by scripted clicks: buy a car and drive it, buy and
/// fit a wheel set, upgrade top speed twice and acceleration once, then race. Pictures of the
/// three tabs and of the race, the trace and the saved files show what the player got.
/// </summary>
[Collection(DisplayCollection.Name)]
public class GarageWindowTests
{
    private readonly DisplayFixture _display;

    public GarageWindowTests(DisplayFixture display) { _display = display; }

    private string Display
    {
        get
        {
            Skip.If(_display.SkipReason != null, _display.SkipReason);
            return _display.Display;
        }
    }

    private const int Car = 3, Wheels = 4, Cash = 3000;
    private const int CarsShot = 40, WheelsShot = 90, UpgradesShot = 150, RaceClick = 160, RaceShot = 380, Frames = 390;

    /// <summary>Canvas centres of the garage's controls, read from the scene laid out headless.</summary>
    private static Dictionary<string, Vector2> Controls()
    {
        using var host = new HeadlessHost();
        host.World.Scenes.Build(GarageScene.Build);
        host.Step();
        var shop = Garage_Manager.instance;
        var wheels = shop.WheelsView.GetComponent<WheelSelection>();
        var up = shop.CustomizationView.GetComponent<CustomizationUpgrade>();
        shop.WheelsView.SetActive(true);
        shop.CustomizationView.SetActive(true);
        Vector2 C(GameObject g) => g.GetComponent<UIRect>().worldRect.center;
        var buttonRect = shop.Car_Buttons[Car].GetComponent<UIRect>().worldRect;
        var wheelRect = wheels.WheelButtons[Wheels].GetComponent<UIRect>().worldRect;
        return new()
        {
            ["car tag"] = C(shop.Car_Prices_Text[Car].transform.parent.gameObject),
            // The top of a card, clear of its price tag.
            ["car"] = new(buttonRect.center.X, buttonRect.yMax - 30),
            ["wheels tab"] = C(shop.WheelViewBtn.gameObject),
            ["upgrades tab"] = C(shop.CustomizationViewBtn.gameObject),
            ["wheel tag"] = C(wheels.WheelPrices_Text[Wheels].transform.parent.gameObject),
            ["wheel"] = new(wheelRect.center.X, wheelRect.yMax - 40),
            ["speed"] = C(up.TopSpeedPrice_Text.transform.parent.gameObject),
            ["acceleration"] = C(up.AccelerationPrice_Text.transform.parent.gameObject),
            ["race"] = C(GameObject.Find("RaceButton")),
        };
    }

    private static string Script()
    {
        var at = Controls();
        var s = new StringBuilder();
        void Click(int frame, string control)
        {
            var p = at[control];
            s.AppendLine($"{frame} press {p.X:0} {p.Y:0}");
            s.AppendLine($"{frame + 1} release {p.X:0} {p.Y:0}");
        }
        Click(10, "car tag");
        Click(20, "car");
        Click(50, "wheels tab");
        Click(60, "wheel tag");
        Click(70, "wheel");
        Click(100, "upgrades tab");
        Click(110, "speed");
        Click(120, "speed");
        Click(130, "acceleration");
        Click(RaceClick, "race");
        // In the race: the first press starts it; the finger stays down in the middle.
        s.AppendLine("200 press 540 600");
        return s.ToString();
    }

    [SkippableFact]
    public void Cars_wheels_and_upgrades_bought_in_the_garage_are_what_the_race_drives()
    {
        var files = new Dictionary<string, string>
        {
            [HostRun.ConsentFile] = HostRun.ConsentGiven,
            ["settings.json"] = $"{{\"Total_Cash\": {Cash}}}",
            ["garage.txt"] = Script(),
        };
        using var run = HostRun.Fixture(Display, FixtureProgram.Game, files, HostRun.Scripted(Frames,
            "--seed", "1", "--scene", GarageScene.Name, "--input", "{data}/garage.txt", "--trace", "{data}/trace.jsonl",
            "--shots", string.Join(",", CarsShot, WheelsShot, UpgradesShot, RaceShot)));
        run.AssertSucceeded();
        var trace = TraceFile.Load(run.PathIn("trace.jsonl"));

        // The purchases, in order, each with its sound, and the race afterwards.
        string[] bought = { "Purchased_Car_3", "Purchased_Wheel_4", "Car_3Speed_Upgraded_To_1", "Car_3Speed_Upgraded_To_2", "Car_3Acceleration_Upgraded_To_1" };
        Assert.Equal(bought, trace.SelectMany(f => f.Events).Where(e => bought.Contains(e)));
        Assert.Equal(6, trace.FramesWith(f => f.Sounds, "Garage_Screen_Appear").Count); // five purchases and the race button
        Assert.Empty(trace.FramesWith(f => f.Sounds, "NOT_Money_Button"));
        Assert.All(trace.Take(RaceClick), f => Assert.Equal(GarageScene.Name, f.Scene));
        Assert.Equal("Level1", trace[^1].Scene);

        // Upgraded top speed (40 + 2 x 4) is what the car is driven up to.
        var car = trace.Where(f => f.Player != null && f.Scene == "Level1").Select(f => f.Player).ToList();
        Assert.NotEmpty(car);
        Assert.All(car.Where(c => c.IsStart && c.OnPath), c => Assert.Equal(48f, c.MaxSpeed));

        // The record was saved by the purchases and the coins written at once.
        var saved = NrbfReader.ReadObject<DATA>(File.ReadAllBytes(run.PathIn(DataHandler.DefaultFileName)), DataHandler.RecordClassName);
        Assert.Equal((1, Car, 1, Wheels), (saved.Cars[Car], saved.SelectedCarIndex, saved.Wheels[Wheels], saved.SelectedWheelsIndex));
        Assert.Equal((48, 9, 2, 1), (saved.TopSpeeds[Car], saved.Accelerations[Car], saved.TopSpeedUpgraded[Car], saved.AccelerationUpgraded[Car]));
        var catalogue = GarageCatalogue.Shared;
        int spent = catalogue.CarPrices[Car] + catalogue.WheelPrices[Wheels] + catalogue.upgradePrices[0] * 2 + catalogue.upgradePrices[1];
        Assert.Contains($"\"Total_Cash\": {Cash - spent}", File.ReadAllText(run.PathIn("settings.json")));

        // Pictures: the bought car on the turntable in every tab (its orange paint), the fitted
        // set's red rims in the wheels tab, and in the race the same car with its own wing colour.
        bool Paint((byte R, byte G, byte B, byte A) p) => p.R > 180 && p.G is > 80 and < 150 && p.B < 60;
        bool RimRed((byte R, byte G, byte B, byte A) p) => p.R > 150 && p.G < 60 && p.B < 60;
        bool Wing((byte R, byte G, byte B, byte A) p) => p.R > 200 && p.G is > 150 and < 235 && p.B is > 70 and < 190 && p.R - p.B > 60;
        foreach (int shot in new[] { CarsShot, WheelsShot, UpgradesShot })
        {
            var img = run.Shot(shot);
            int top = img.Height * 12 / 100, h = img.Height * 32 / 100;
            Assert.True(img.Find(Paint, 0, top, img.Width, h).Count > 2000, $"no orange car in the picture of frame {shot}");
        }
        var wheelsShot = run.Shot(WheelsShot);
        var carsShot = run.Shot(CarsShot);
        int rimTop = wheelsShot.Height * 12 / 100, rimH = wheelsShot.Height * 32 / 100;
        int redWithSet = wheelsShot.Find(RimRed, 0, rimTop, wheelsShot.Width, rimH).Count;
        int redBefore = carsShot.Find(RimRed, 0, rimTop, carsShot.Width, rimH).Count;
        Assert.True(redWithSet > redBefore + 150, $"red rim pixels: {redBefore} on the first set, {redWithSet} on the bought one");

        var race = run.Shot(RaceShot);
        int lower = race.Height / 3;
        Assert.True(race.Find(Paint, 0, lower, race.Width, race.Height - lower).Count > 2000, "the race shows no orange car");
        Assert.True(race.Find(Wing, 0, lower, race.Width, race.Height - lower).Count > 1500, "the car's wings are not in its own colour");
    }
}
