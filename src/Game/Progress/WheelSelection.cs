using System.Globalization;
using Wingrush.Engine;
using Wingrush.Game.Audio;
using Wingrush.Game.Core;
using Wingrush.Game.Services;
using Wingrush.Game.Ui;

namespace Wingrush.Game.Progress;

/// <summary>
/// The wheels view of the garage: one button per wheel set, a price tag on every set not owned,
/// buying and selecting. Tapping a set previews its rim design on every rim shown; tapping an
/// owned set also fits it. Closing the view puts the fitted set back on every rim.
/// </summary>
public sealed class WheelSelection : Component
{
    /// <summary>The first live wheel shop.</summary>
    public static WheelSelection instance => SingleInstance<WheelSelection>.Current;

    /// <summary>One per wheel set; the first child of each is its selection highlight.</summary>
    public Button[] WheelButtons = Array.Empty<Button>();
    /// <summary>One per wheel set; each label's parent is the set's price tag.</summary>
    public Text[] WheelPrices_Text = Array.Empty<Text>();
    public int[] WheelPrices = Array.Empty<int>();
    /// <summary>This view's own not-enough-coins panel.</summary>
    public GameObject Error;
    public Text TotalCash_Text;
    /// <summary>The set highlighted and previewed.</summary>
    public int SelectedWheelIndex;
    public int i;

    private readonly List<Rim> _rims = new();

    private static DATA Data => DataHandler.Instance.inGameData;

    protected override void Awake()
    {
        SingleInstance<WheelSelection>.Claim(this);
        SelectedWheelIndex = Data.SelectedWheelsIndex;
    }

    protected override void OnEnable() => WheelBtnClick(SelectedWheelIndex);

    protected override void Start()
    {
        for (i = 0; i < Data.Wheels.Length; i++) Check_Purchase(i);
    }

    protected override void OnDisable()
    {
        // Leaving the view takes back a preview: every rim shows the fitted set again.
        CallUpdateRim(Data.SelectedWheelsIndex);
        WheelBtnClick(Data.SelectedWheelsIndex);
        // Its not-enough-coins card goes with the view.
        if (Error.IsAlive()) Error.SetActive(false);
    }

    /// <summary>Previews wheel set <paramref name="parameter"/> on every rim; fits it when owned.</summary>
    public void WheelBtnClick(int parameter)
    {
        Highlight(SelectedWheelIndex, false);
        SelectedWheelIndex = parameter;
        Highlight(SelectedWheelIndex, true);
        Check_Purchase(parameter);
        if (Owned(parameter)) Data.SelectedWheelsIndex = parameter;
        CallUpdateRim(parameter);
        AudioManager.instance?.Play(SoundNames.Tyre_Selection);
    }

    /// <summary>Shows the price tag of a set not owned, hides it for an owned one.</summary>
    public void Check_Purchase(int parameter) =>
        Garage_Manager.ShowPriceTag(At(WheelPrices_Text, parameter), Owned(parameter), At(WheelPrices, parameter));

    /// <summary>Buys wheel set <paramref name="wheelIndex"/> when the balance allows; it is not fitted until tapped.</summary>
    public void BuyWheel(int wheelIndex)
    {
        if (wheelIndex < 0 || wheelIndex >= Data.Wheels.Length) return;
        if (!Garage_Manager.Answer(Wallet.Current.Buy(At(WheelPrices, wheelIndex), d => d.Wheels[wheelIndex] = 1), Error)) return;
        Check_Purchase(wheelIndex);
        CoinLabel.Refresh(TotalCash_Text, Wallet.Current.Balance);
        var garage = Garage_Manager.instance;
        garage?.PlayCarParticles();
        if (garage != null) garage.Bought();
        else PurchaseFeedback.Celebrate(null);
        Analytics.Report(ProgressionStatus.Start, AnalyticsEvents.Purchased_Wheel(wheelIndex));
    }

    /// <summary>Marks every wheel set owned; no coins, sound or event.</summary>
    public void UnLock_AllWheels()
    {
        for (i = 0; i < Data.Wheels.Length; i++)
        {
            Data.Wheels[i] = 1;
            Check_Purchase(i);
        }
    }

    /// <summary>Shows design <paramref name="index"/> on every active rim; hidden rims catch up when shown.</summary>
    public void CallUpdateRim(int index)
    {
        _rims.Clear();
        World.Current.Scenes.FindAll(_rims);
        foreach (var r in _rims) r.UpdateRim(index);
    }

    private static bool Owned(int wheel) => wheel >= 0 && wheel < Data.Wheels.Length && Data.Wheels[wheel] == 1;

    private void Highlight(int wheel, bool on)
    {
        var b = At(WheelButtons, wheel);
        if (b.IsAlive() && b.transform.childCount > 0) b.transform.GetChild(0).gameObject.SetActive(on);
    }

    private static T At<T>(T[] items, int index) => Garage_Manager.At(items, index);
}
