using Wingrush.Engine;
using Wingrush.Game.Audio;
using Wingrush.Game.Progress;

namespace Wingrush.Game.Tests.Progress;

/// <summary>
/// The garage as the garage scene lays it out (sound manager, progress handler, canvas, stage and
/// panel), on a fresh data folder with a chosen balance and record, started and stepped once.
/// </summary>
internal sealed class GarageRig : IDisposable
{
    public readonly HeadlessHost Host;
    public GarageBuilder.Parts Parts;
    public DataHandler Handler;

    public Garage_Manager Shop => Parts.Shop;
    public WheelSelection Wheels => Parts.Wheels;
    public CustomizationUpgrade Upgrades => Parts.Upgrades;
    public DATA Data => Handler.inGameData;
    public FrameEvents Frame => FrameEvents.Of(Host.World);
    public List<LogLine> Log => Host.World.Logs.Lines;

    public int Cash
    {
        get => PlayerPrefs.GetInt(PrefKeys.Total_Cash);
        set => PlayerPrefs.SetInt(PrefKeys.Total_Cash, value);
    }

    public string ProgressFile => ProgressKit.FilePath(Host);

    /// <param name="dataFolder">A folder prepared beforehand, whose coins are left as they are; a fresh one when null.</param>
    public GarageRig(int cash = 0, Action<DATA> record = null, GarageCatalogue catalogue = null, string dataFolder = null)
    {
        Host = new HeadlessHost(dataFolder);
        Host.World.Scenes.Build(_ => GameAudio.CreateManager());
        Handler = ProgressKit.MakeHandler(Host);
        Host.Step();
        if (dataFolder == null) Cash = cash;
        record?.Invoke(Data);
        Host.World.Scenes.Build(_ =>
        {
            var canvas = UI.CreateCanvas("GarageCanvas");
            Parts = GarageBuilder.Build(canvas.transform, System.Numerics.Vector3.Zero, catalogue ?? GarageCatalogue.Shared);
        });
        Host.Step();
    }

    /// <summary>What an action played and reported (sounds, and analytics as "Status:Name" then "Name").</summary>
    public (List<string> sounds, List<string> events) Run(Action action)
    {
        Host.Step();
        int s = Frame.Sounds.Count, e = Frame.Events.Count;
        action();
        return (Frame.Sounds.Skip(s).ToList(), Frame.Events.Skip(e).ToList());
    }

    /// <summary>Steps until every balance label has rolled to the balance.</summary>
    public void RollCoins()
    {
        for (int i = 0; i <= (int)MathF.Ceiling(Wingrush.Game.Ui.CoinLabel.RollSeconds * 60f); i++) Host.Step();
    }

    /// <summary>The one car model shown.</summary>
    public int ShownCar()
    {
        var shown = Enumerable.Range(0, Shop.Car_Objects.Length).Where(i => Shop.Car_Objects[i].activeSelf).ToList();
        Assert.Single(shown);
        return shown[0];
    }

    /// <summary>The one highlighted button of a row (its first child shown).</summary>
    public static int Highlighted(Button[] buttons)
    {
        var lit = Enumerable.Range(0, buttons.Length).Where(i => buttons[i].transform.GetChild(0).gameObject.activeSelf).ToList();
        Assert.Single(lit);
        return lit[0];
    }

    public static bool TagShown(Text priceLabel) => priceLabel.transform.parent.gameObject.activeSelf;

    /// <summary>The design each active rim shows (its one active child), for every active rim.</summary>
    public List<int> RimDesigns()
    {
        var rims = new List<Rim>();
        Host.World.Scenes.FindAll(rims);
        return rims.Select(DesignOf).ToList();
    }

    public static int DesignOf(Rim r)
    {
        var on = Enumerable.Range(0, r.transform.childCount).Where(k => r.transform.GetChild(k).gameObject.activeSelf).ToList();
        Assert.Single(on);
        return on[0];
    }

    public void Dispose() => Host.Dispose();
}
