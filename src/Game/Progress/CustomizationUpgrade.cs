using System.Globalization;
using Wingrush.Engine;
using Wingrush.Game.Audio;
using Wingrush.Game.Services;
using Wingrush.Game.Ui;

namespace Wingrush.Game.Progress;

/// <summary>
/// The upgrades view of the garage: top speed, acceleration, handling and nitro of the selected
/// car, each through four levels bought at four shared price steps. A maxed-out stat hides its
/// price tag (and the upgrade control in it) and shows its maxed-out mark.
/// </summary>
public sealed class CustomizationUpgrade : Component
{
    public Text curr_TopSpeedValue;
    public Text TopSpeedUpgraded;
    public GameObject UpgradedTopSpeed_Img;
    public Text curr_AccelerationValue;
    public Text AccelerationUpgraded;
    public GameObject UpgradedAcceleration_Img;
    public Text curr_HandlingValue;
    public Text HandlingUpgraded;
    public GameObject UpgradedHandling_Img;
    public Text curr_NitroValue;
    public Text NitroUpgraded;
    public GameObject UpgradedNitro_Img;
    public int FirstPrice;
    public int SecondPrice;
    public int ThirdPrice;
    public int ForthPrice;
    public int TopSpeedPrice, AccelerationPrice, HandlingPrice, NitroPrice;
    /// <summary>Each label's parent is that stat's price tag.</summary>
    public Text TopSpeedPrice_Text, AccelerationPrice_Text, HandlingPrice_Text, NitroPrice_Text;
    /// <summary>Each stat's bar (its share of the best) with the segment its next level adds.</summary>
    public StatBar TopSpeedBar, AccelerationBar, HandlingBar, NitroBar;
    /// <summary>What the next level adds to each number ("+4"), shown while the stat can be bought.</summary>
    public Text TopSpeedGain, AccelerationGain, HandlingGain, NitroGain;
    public int max_Upgrade = 4;
    /// <summary>The car being upgraded: the selected car when the view opened.</summary>
    public int count;

    // What each level adds to its stat.
    public const int TopSpeedStep = 4;
    public const int AccelerationStep = 1;
    public const float HandlingStep = 0.04f;
    public const int NitroStep = 2;

    /// <summary>
    /// Stat <paramref name="stat"/> (0 top speed, 1 acceleration, 2 handling, 3 nitro) one level up
    /// from <paramref name="value"/>, in the stat's own type as the record keeps it (handling sums
    /// in float32, so a preview carries the same float error the purchase does).
    /// </summary>
    public static float Raise(int stat, float value) => stat switch
    {
        0 => (int)value + TopSpeedStep,
        1 => (int)value + AccelerationStep,
        2 => value + HandlingStep,
        3 => (int)value + NitroStep,
        _ => value,
    };

    private static DATA Data => DataHandler.Instance.inGameData;

    protected override void OnEnable()
    {
        count = Data.SelectedCarIndex;
        foreach (var t in new[] { TopSpeedPrice_Text, AccelerationPrice_Text, HandlingPrice_Text, NitroPrice_Text }) Tag(t, true);
        foreach (var m in new[] { UpgradedTopSpeed_Img, UpgradedAcceleration_Img, UpgradedHandling_Img, UpgradedNitro_Img })
            if (m.IsAlive()) m.SetActive(false);
        UpdateCarDetails();
    }

    /// <summary>Numbers (of the car the shop shows), level labels, prices and maxed-out marks (of car <see cref="count"/>).</summary>
    public void UpdateCarDetails()
    {
        var shop = Garage_Manager.instance;
        if (shop != null)
        {
            shop.UpdateCarDetails();
            Copy(shop.curr_TopSpeedValue, curr_TopSpeedValue);
            Copy(shop.curr_AccelerationValue, curr_AccelerationValue);
            Copy(shop.curr_HandlingValue, curr_HandlingValue);
            Copy(shop.curr_NitroValue, curr_NitroValue);
        }
        var d = Data;
        Level(TopSpeedUpgraded, d.TopSpeedUpgraded);
        Level(AccelerationUpgraded, d.AccelerationUpgraded);
        Level(HandlingUpgraded, d.HandlingUpgraded);
        Level(NitroUpgraded, d.NitroUpgraded);
        Price(d.TopSpeedUpgraded, ref TopSpeedPrice, TopSpeedPrice_Text, UpgradedTopSpeed_Img);
        Price(d.AccelerationUpgraded, ref AccelerationPrice, AccelerationPrice_Text, UpgradedAcceleration_Img);
        Price(d.HandlingUpgraded, ref HandlingPrice, HandlingPrice_Text, UpgradedHandling_Img);
        Price(d.NitroUpgraded, ref NitroPrice, NitroPrice_Text, UpgradedNitro_Img);
        Write(TopSpeedPrice_Text, TopSpeedPrice);
        Write(AccelerationPrice_Text, AccelerationPrice);
        Write(HandlingPrice_Text, HandlingPrice);
        Write(NitroPrice_Text, NitroPrice);
        Preview(0, At(d.TopSpeeds, count), TopSpeedPrice_Text, TopSpeedBar, TopSpeedGain);
        Preview(1, At(d.Accelerations, count), AccelerationPrice_Text, AccelerationBar, AccelerationGain);
        Preview(2, d.Handling != null && count >= 0 && count < d.Handling.Length ? d.Handling[count] : 0f, HandlingPrice_Text, HandlingBar, HandlingGain);
        Preview(3, At(d.Nitro, count), NitroPrice_Text, NitroBar, NitroGain);
    }

    // The bar of car count's stat and, while its price tag offers the next level, what that level
    // adds: the segment to the share it will reach and the "+N" its number will gain.
    private static void Preview(int stat, float v, Text price, StatBar bar, Text gain)
    {
        var tag = price.IsAlive() ? price.transform.parent?.gameObject : null;
        bool offered = tag.IsAlive() && tag.activeSelf;
        var shop = Garage_Manager.instance;
        if (bar.IsAlive() && shop != null)
            bar.Show(shop.Share(stat, v), offered ? shop.Share(stat, Raise(stat, v)) : 0f);
        if (!gain.IsAlive()) return;
        gain.text = offered ? Garage_Manager.Gain(stat, v) : "";
        gain.gameObject.SetActive(offered);
    }

    public void UpgradeTopSpeed()
    {
        int car = count;
        if (!Pay(TopSpeedPrice, d => { d.TopSpeedUpgraded[car]++; d.TopSpeeds[car] += TopSpeedStep; }, d => d.TopSpeedUpgraded, d => d.TopSpeeds)) return;
        Done(AnalyticsEvents.Speed_Upgraded(car, Data.TopSpeedUpgraded[car]));
    }

    public void UpgradeAcceleration()
    {
        int car = count;
        if (!Pay(AccelerationPrice, d => { d.AccelerationUpgraded[car]++; d.Accelerations[car] += AccelerationStep; }, d => d.AccelerationUpgraded, d => d.Accelerations)) return;
        Done(AnalyticsEvents.Acceleration_Upgraded(car, Data.AccelerationUpgraded[car]));
    }

    public void UpgradeHandling()
    {
        int car = count;
        if (!Pay(HandlingPrice, d => { d.HandlingUpgraded[car]++; d.Handling[car] += HandlingStep; }, d => d.HandlingUpgraded, d => d.Handling)) return;
        Done(AnalyticsEvents.Handling_Upgraded(car, Data.HandlingUpgraded[car]));
    }

    public void UpgradeNitro()
    {
        int car = count;
        if (!Pay(NitroPrice, d => { d.NitroUpgraded[car]++; d.Nitro[car] += NitroStep; }, d => d.NitroUpgraded, d => d.Nitro)) return;
        Done(AnalyticsEvents.Nitro_Upgraded(car, Data.NitroUpgraded[car]));
    }

    // Buys the next level through the wallet, or shows the shop's not-enough-coins panel. A car
    // whose arrays don't reach it (a record the repair didn't see) is never charged.
    private bool Pay<T>(int price, Action<DATA> upgrade, Func<DATA, int[]> levels, Func<DATA, T[]> stats)
    {
        if (count < 0 || count >= levels(Data).Length || count >= stats(Data).Length)
        {
            Log.Warning($"{this}: car {count} has no upgrade entry in the progress record; nothing is bought");
            return false;
        }
        if (!Garage_Manager.Answer(Wallet.Current.Buy(price, upgrade), Garage_Manager.instance?.Error)) return false;
        Garage_Manager.instance?.UpdateTotalCash();
        return true;
    }

    private void Done(string eventName)
    {
        UpdateCarDetails();
        var garage = Garage_Manager.instance;
        if (garage != null) garage.Bought();
        else PurchaseFeedback.Celebrate(null);
        Analytics.Report(ProgressionStatus.Complete, eventName);
    }

    private void Level(Text label, int[] levels)
    {
        if (label.IsAlive()) label.text = Int(At(levels, count)) + "/" + Int(max_Upgrade);
    }

    private void Price(int[] levels, ref int price, Text label, GameObject maxed)
    {
        switch (At(levels, count))
        {
            case 0: price = FirstPrice; break;
            case 1: price = SecondPrice; break;
            case 2: price = ThirdPrice; break;
            case 3: price = ForthPrice; break;
            case 4:
                Tag(label, false);
                if (maxed.IsAlive()) maxed.SetActive(true);
                break;
        }
    }

    private static void Tag(Text label, bool on)
    {
        var tag = label.IsAlive() ? label.transform.parent?.gameObject : null;
        if (tag.IsAlive()) tag.SetActive(on);
    }

    private static void Write(Text label, int price)
    {
        if (label.IsAlive()) label.text = Int(price);
    }

    private static void Copy(Text from, Text to)
    {
        if (from.IsAlive() && to.IsAlive()) to.text = from.text;
    }

    private static string Int(int v) => v.ToString(CultureInfo.InvariantCulture);

    private static int At(int[] items, int index) => items != null && index >= 0 && index < items.Length ? items[index] : 0;
}
