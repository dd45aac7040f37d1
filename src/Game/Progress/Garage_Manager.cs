using System.Globalization;
using Wingrush.Engine;
using Wingrush.Game.Audio;
using Wingrush.Game.Core;
using Wingrush.Game.Services;
using Wingrush.Game.Ui;

namespace Wingrush.Game.Progress;

/// <summary>
/// The car shop and the garage's tabs: one car model shown at a time with its name, four stat
/// bars and numbers, a price tag on every car not owned, and the coin balance. Tapping a car
/// previews it and, when owned, selects it for racing; a car not owned is bought through its
/// price tag. Closing the garage always leaves the selected car showing.
/// </summary>
public sealed class Garage_Manager : Component
{
    /// <summary>The first live shop; the wheel shop, the upgrades and the menu reach it here.</summary>
    public static Garage_Manager instance => SingleInstance<Garage_Manager>.Current;

    public GameObject CarsView;
    public GameObject WheelsView;
    public GameObject CustomizationView;
    public Button CarViewBtn;
    public Button WheelViewBtn;
    public Button CustomizationViewBtn;
    /// <summary>One model per car; only the previewed one is shown.</summary>
    public GameObject[] Car_Objects = Array.Empty<GameObject>();
    /// <summary>One per car; the first child of each is its selection highlight.</summary>
    public Button[] Car_Buttons = Array.Empty<Button>();
    /// <summary>The not-enough-coins panel, shared with the upgrades.</summary>
    public GameObject Error;
    public int[] Character_Price = Array.Empty<int>();
    public Text TotalCash_Text;
    /// <summary>One per car; each label's parent is the car's price tag.</summary>
    public Text[] Car_Prices_Text = Array.Empty<Text>();
    public string[] Car_Names = Array.Empty<string>();
    public int i;
    /// <summary>The car shown (previewed).</summary>
    public int count;
    public Text curr_CarName;
    public Text curr_TopSpeedValue; public Slider curr_TopSpeedSlider;
    public Text curr_AccelerationValue; public Slider curr_AccelerationSlider;
    public Text curr_HandlingValue; public Slider curr_HandlingSlider;
    public Text curr_NitroValue; public Slider curr_NitroSlider;
    /// <summary>Stat values that fill their bars (the garage sets them to the catalogue's best, fully upgraded).</summary>
    public int TopSpeed = 60;
    public int TopAcceleration = 15;
    public float TopHandling = 0.15f;
    public int TopNitro = 20;
    public ParticleEffect[] Car_Selection_Particles = Array.Empty<ParticleEffect>();
    /// <summary>The gold burst a purchase sets off over the turntable.</summary>
    public ParticleEffect Purchase_Burst;

    private static DATA Data => DataHandler.Instance.inGameData;

    protected override void Awake() => SingleInstance<Garage_Manager>.Claim(this);

    protected override void OnEnable()
    {
        // Coins granted while the garage was closed (the menu's video and test coins) show at once.
        UpdateTotalCash();
        count = Data.SelectedCarIndex;
        for (i = 0; i < Data.Cars.Length; i++) Check_Purchase(i);
        CarBtnClick(count);
    }

    protected override void Start() => UpdateTotalCash();

    protected override void OnDisable()
    {
        // A previewed car never stays behind when the garage closes: the selected one does.
        Show(count, false);
        count = Data.SelectedCarIndex;
        Show(count, true);
        UpdateCarDetails();
        Check_Purchase(count);
        // The not-enough-coins card goes with the garage: the next visit opens on the garage itself.
        Error_Disable();
    }

    public void UpdateTotalCash()
    {
        CoinLabel.Refresh(TotalCash_Text, Wallet.Current.Balance);
    }

    /// <summary>Name, numbers and bars of the car shown.</summary>
    public void UpdateCarDetails()
    {
        var d = Data;
        int speed = At(d.TopSpeeds, count), accel = At(d.Accelerations, count), nitro = At(d.Nitro, count);
        float handling = At(d.Handling, count);
        Bar(curr_TopSpeedSlider, Share(0, speed));
        Bar(curr_AccelerationSlider, Share(1, accel));
        Bar(curr_HandlingSlider, Share(2, handling));
        Bar(curr_NitroSlider, Share(3, nitro));
        Label(curr_TopSpeedValue, Int(speed + 180));
        Label(curr_AccelerationValue, Int(accel + 240));
        Label(curr_NitroValue, Int(nitro + 300));
        Label(curr_HandlingValue, HandlingNumber(handling));
        Label(curr_CarName, At(Car_Names, count) ?? "");
    }

    /// <summary>
    /// Stat <paramref name="stat"/> (0 top speed, 1 acceleration, 2 handling, 3 nitro) at
    /// <paramref name="value"/> as the share of its bar it fills; above 1 past the best (a full bar).
    /// </summary>
    public float Share(int stat, float value)
    {
        float top = stat switch { 0 => TopSpeed, 1 => TopAcceleration, 2 => TopHandling, 3 => TopNitro, _ => 0f };
        return top > 0f && float.IsFinite(value) ? value / top : 0f;
    }

    /// <summary>
    /// What the next level of stat <paramref name="stat"/> adds to its number as the garage shows
    /// it ("+4"), worked out from the number before and after, as the purchase will change it.
    /// </summary>
    public static string Gain(int stat, float value)
    {
        float next = CustomizationUpgrade.Raise(stat, value);
        // The shown handling is the stat times 1000; the others are whole numbers with an offset.
        float added = stat == 2 ? next * 1000f - value * 1000f : next - value;
        return "+" + MathF.Round(added).ToString("0", CultureInfo.InvariantCulture);
    }

    /// <summary>
    /// The handling shown: the stat times 1000 as a float, in general form with at most 7
    /// significant digits ("G7"), so float error shows as it would on the device (99.99999).
    /// </summary>
    public static string HandlingNumber(float handling) => (handling * 1000f).ToString("G7", CultureInfo.CurrentCulture);

    /// <summary>Previews car <paramref name="carIndex"/>; selects it when owned.</summary>
    public void CarBtnClick(int carIndex)
    {
        Show(count, false);
        count = carIndex;
        Show(count, true);
        UpdateCarDetails();
        Check_Purchase(count);
        if (Owned(count)) Data.SelectedCarIndex = count;
        PlayParticles(count);
        AudioManager.instance?.Play(SoundNames.Tyre_Selection);
    }

    /// <summary>Shows the price tag of a car not owned, hides it for an owned one.</summary>
    public void Check_Purchase(int parameter) => ShowPriceTag(At(Car_Prices_Text, parameter), Owned(parameter), At(Character_Price, parameter));

    /// <summary>An item's price tag (its label's parent): the price shown while it isn't owned, the tag hidden once it is.</summary>
    internal static void ShowPriceTag(Text label, bool owned, int price)
    {
        if (label == null) return;
        var tag = label.transform.parent?.gameObject;
        if (!owned)
        {
            label.text = Int(price);
            tag?.SetActive(true);
        }
        else tag?.SetActive(false);
    }

    /// <summary>Buys car <paramref name="carIndex"/> when the balance allows; it is neither selected nor shown by this.</summary>
    public void BuyCar(int carIndex)
    {
        if (carIndex < 0 || carIndex >= Data.Cars.Length) return;
        if (!Answer(Wallet.Current.Buy(At(Character_Price, carIndex), d => d.Cars[carIndex] = 1), Error)) return;
        Check_Purchase(carIndex);
        UpdateTotalCash();
        PlayParticles(carIndex);
        Bought();
        Analytics.Report(ProgressionStatus.Start, AnalyticsEvents.Purchased_Car(carIndex));
    }

    /// <summary>
    /// The garage's answer to a purchase of any of its views: the not-enough-coins card
    /// (<paramref name="notEnoughCoins"/>) and its sound when the coins fall short; true only when bought.
    /// </summary>
    internal static bool Answer(Purchase result, GameObject notEnoughCoins)
    {
        if (result == Purchase.NotEnoughCoins)
        {
            if (notEnoughCoins.IsAlive()) notEnoughCoins.SetActive(true);
            AudioManager.instance?.Play(SoundNames.NOT_Money_Button);
        }
        return result == Purchase.Bought;
    }

    /// <summary>The moment of any purchase in the garage (a car, a wheel set, an upgrade): its sting and burst.</summary>
    internal void Bought() => PurchaseFeedback.Celebrate(Purchase_Burst);

    public void Error_Disable()
    {
        if (Error.IsAlive()) Error.SetActive(false);
    }

    /// <summary>Marks every car owned; no coins, sound, event or selection change.</summary>
    public void UnLock_AllObject()
    {
        for (i = 0; i < Data.Cars.Length; i++)
        {
            Data.Cars[i] = 1;
            Check_Purchase(i);
        }
    }

    public void OnClickCarView() => SwitchView(CarViewBtn, CarsView, AnalyticsEvents.CarSelection_Opened);

    public void OnClickWheelsView() => SwitchView(WheelViewBtn, WheelsView, AnalyticsEvents.WheelSelection_Opened);

    public void OnClickCustomizationView() => SwitchView(CustomizationViewBtn, CustomizationView, AnalyticsEvents.Upgrade_Panel_Opened);

    /// <summary>Plays the effect of the selected car (after a wheel purchase).</summary>
    public void PlayCarParticles() => PlayParticles(Data.SelectedCarIndex);

    private void SwitchView(Button tab, GameObject view, string eventName)
    {
        foreach (var b in new[] { CarViewBtn, WheelViewBtn, CustomizationViewBtn })
            if (b.IsAlive()) b.interactable = b != tab;
        foreach (var v in new[] { CarsView, WheelsView, CustomizationView })
            if (v.IsAlive()) v.SetActive(v == view);
        Analytics.Report(ProgressionStatus.Start, eventName);
    }

    private static bool Owned(int car) => car >= 0 && car < Data.Cars.Length && Data.Cars[car] == 1;

    private void Show(int car, bool on)
    {
        var model = At(Car_Objects, car);
        if (model.IsAlive()) model.SetActive(on);
        var b = At(Car_Buttons, car);
        if (b.IsAlive() && b.transform.childCount > 0) b.transform.GetChild(0).gameObject.SetActive(on);
    }

    private void PlayParticles(int car)
    {
        var p = At(Car_Selection_Particles, car);
        // Not p.IsAlive(): an effect's own IsAlive tells whether particles are flying.
        if (p != null && !p.IsDestroyed) p.Play();
    }

    private static void Bar(Slider s, float v)
    {
        if (s.IsAlive()) s.value = v;
    }

    private static void Label(Text t, string s)
    {
        if (t.IsAlive()) t.text = s;
    }

    private static string Int(int v) => v.ToString(CultureInfo.InvariantCulture);

    /// <summary>The item at an index, or the default where the list is missing or too short.</summary>
    internal static T At<T>(T[] items, int index) => items != null && index >= 0 && index < items.Length ? items[index] : default;
}
