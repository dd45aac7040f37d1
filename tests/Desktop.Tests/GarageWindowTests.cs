using System.Numerics;
using System.Text;
using Wingrush.Engine;
using Wingrush.Game.Progress;

namespace Wingrush.Desktop.Tests;

/// <summary>
/// The garage scene in a real window, worked by scripted clicks: buy a car and drive it, buy and
/// fit a wheel set, upgrade top speed twice and acceleration once, then race. Pictures of the
/// three tabs and of the race, the trace and the saved files show what the player got.
/// </summary>
public class GarageWindowTests : WindowTest
{
    public GarageWindowTests(DisplayFixture display) : base(display) { }

    private const int Car = 3, Wheels = 4, Cash = 3000;
    private const int CarsShot = 40, WheelsShot = 90, UpgradesShot = 150, RaceClick = 160, RacePress = 200, Frames = 300;
    // In flight, wings open: the race's first level throws the car off its edge as the race test does.
    private static readonly int[] FlightShots = { RacePress + 80, RacePress + 87 };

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
        // In the race: the first press starts it, a drag to the right throws the car off the edge.
        s.AppendLine($"{RacePress} press 540 600");
        int x = 540;
        for (int f = RacePress + 1; f <= RacePress + 55; f += 2) s.AppendLine($"{f} move {x += 24} 600");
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
            "--shots", string.Join(",", FlightShots.Append(CarsShot).Append(WheelsShot).Append(UpgradesShot))));
        run.AssertSucceeded();
        var trace = TraceFile.Load(run.PathIn("trace.jsonl"));

        // The purchases, in order, each with its sound, and the race afterwards.
        string[] bought = { "Purchased_Car_3", "Purchased_Wheel_4", "Car_3Speed_Upgraded_To_1", "Car_3Speed_Upgraded_To_2", "Car_3Acceleration_Upgraded_To_1" };
        Assert.Equal(bought, trace.SelectMany(f => f.Events).Where(e => bought.Contains(e)));
        Assert.Equal(5, trace.FramesWith(f => f.Sounds, "Purchase_Sting").Count);
        Assert.Single(trace.FramesWith(f => f.Sounds, "Garage_Screen_Appear")); // the race button
        // Each purchase bursts over the car and rolls the balance down to what is left.
        Assert.Equal(trace.FramesWith(f => f.Sounds, "Purchase_Sting"), trace.FramesWith(f => f.Effects, "purchaseBurst"));
        Assert.Equal(trace.FramesWith(f => f.Sounds, "Purchase_Sting"), trace.FramesWith(f => f.Effects, "coinCountUp"));
        Assert.Empty(trace.FramesWith(f => f.Sounds, "NOT_Money_Button"));
        Assert.All(trace.Take(RaceClick), f => Assert.Equal(GarageScene.Name, f.Scene));
        Assert.Equal("Level1", trace[^1].Scene);

        // Upgraded top speed (40 + 2 x 4) is what the car is driven up to.
        var car = trace.Where(f => f.Player != null && f.Scene == "Level1").Select(f => f.Player).ToList();
        Assert.NotEmpty(car);
        int launch = car.FindIndex(c => !c.OnPath);
        Assert.True(launch > 0, "the car never left the road");
        Assert.All(car.Take(launch).Where(c => c.IsStart), c => Assert.Equal(48f, c.MaxSpeed));
        // The landing's nitro adds the car's own nitro stat (8) on top.
        Assert.Contains(car.Skip(launch), c => c.MaxSpeed == 56f);

        // The record was saved by the purchases and the coins written at once.
        var saved = NrbfReader.ReadObject<DATA>(File.ReadAllBytes(run.PathIn(DataHandler.DefaultFileName)), DataHandler.RecordClassName);
        Assert.Equal((1, Car, 1, Wheels), (saved.Cars[Car], saved.SelectedCarIndex, saved.Wheels[Wheels], saved.SelectedWheelsIndex));
        Assert.Equal((48, 9, 2, 1), (saved.TopSpeeds[Car], saved.Accelerations[Car], saved.TopSpeedUpgraded[Car], saved.AccelerationUpgraded[Car]));
        var catalogue = GarageCatalogue.Shared;
        int spent = catalogue.CarPrices[Car] + catalogue.WheelPrices[Wheels] + catalogue.upgradePrices[0] * 2 + catalogue.upgradePrices[1];
        Assert.Contains($"\"Total_Cash\": {Cash - spent}", File.ReadAllText(run.PathIn("settings.json")));

        // Pictures: the bought car on the turntable in every tab (its orange paint), the fitted
        // set's red rims in the wheels tab, and in the race the same car with its own wing colour.
        bool Paint((byte R, byte G, byte B, byte A) p) => p.R > 180 && p.G > p.R * 0.42f && p.G < p.R * 0.72f && p.B < 70;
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

        // In flight the wings are open: in the car's own wing colour, not plain white.
        var flight = FlightShots.Select(run.Shot).ToList();
        Assert.All(flight, img => Assert.True(img.Find(Paint).Count > 1500, "the race shows no orange car"));
        int wing = flight.Max(img => img.Find(Wing).Count);
        Assert.True(wing > 1500, $"only {wing} pixels of the car's wing colour in flight");
    }
}
