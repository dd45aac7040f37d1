using System.Numerics;
using Wingrush.Engine;
using Wingrush.Game.Core;
using Wingrush.Game.Menu;
using Wingrush.Game.Progress;
using Wingrush.Game.Services;
using Wingrush.Game.Tests.Menu;
using Wingrush.Game.Ui;

namespace Wingrush.Game.Tests.Ui;

/// <summary>
/// Balance labels roll to a new balance rather than jump: from the value shown to the wallet's,
/// through values between the two only, ending on it exactly; coins granted in the menu fly into
/// the counter. Frames are 1/60 s.
/// </summary>
public class CoinLabelTests
{
    private static (HeadlessHost host, Text text, CoinLabel label) Label(int balance)
    {
        var host = new HeadlessHost();
        PlayerPrefs.SetInt(PrefKeys.Total_Cash, balance);
        Text text = null;
        host.World.Scenes.Build(_ =>
        {
            var canvas = UI.CreateCanvas("Canvas");
            text = UI.CreateText(canvas.transform, "Coins", "", 40, Color.White);
            text.gameObject.AddComponent<CoinLabel>();
        });
        host.Step();
        return (host, text, text.GetComponent<CoinLabel>());
    }

    // What the label shows each frame from the change until it settles (at most a second).
    private static List<int> Roll(HeadlessHost host, Text text, CoinLabel label, List<string> effects)
    {
        var shown = new List<int>();
        for (int i = 0; i < 60 && (label.Rolling || shown.Count == 0); i++)
        {
            host.Step();
            effects?.AddRange(FrameEvents.Of(host.World).Effects);
            shown.Add(int.Parse(text.text));
        }
        return shown;
    }

    public static TheoryData<int, int> Changes() => new()
    {
        { 40, 240 },          // a reward
        { 1000, 250 },        // a purchase counts down
        { 0, int.MaxValue },  // the whole int range, no overflow on the way
        { 7, 8 },             // a single coin
    };

    [Theory]
    [MemberData(nameof(Changes))]
    public void A_change_rolls_from_the_old_balance_to_the_new_one_in_0_6_s_and_ends_on_it_exactly(int from, int to)
    {
        var (host, text, label) = Label(from);
        using var _ = host;
        Assert.Equal(from.ToString(), text.text);

        if (to > from) Wallet.Current.Add(to - from); else Assert.True(Wallet.Current.TrySpend(from - to));
        Assert.Equal(new[] { EffectNames.CoinCountUp }, FrameEvents.Of(host.World).Effects);
        Assert.Equal(from.ToString(), text.text); // nothing jumps in the frame of the change
        var effects = new List<string>();
        var shown = Roll(host, text, label, effects);

        Assert.Equal(to, shown[^1]);
        Assert.False(label.Rolling);
        // 0.6 s: 36 frames, give or take the frame the roll ends in.
        Assert.InRange(shown.Count, (int)(CoinLabel.RollSeconds * 60) - 1, (int)(CoinLabel.RollSeconds * 60) + 1);
        if (Math.Abs((long)to - from) > 1) Assert.NotEqual(to, shown[0]);
        // Never past either end, and always the same way.
        int sign = Math.Sign((long)to - from);
        long last = from;
        foreach (int v in shown)
        {
            Assert.InRange(v, Math.Min(from, to), Math.Max(from, to));
            Assert.True(Math.Sign(v - last) * sign >= 0, $"the roll turned back at {v} after {last}");
            last = v;
        }
        Assert.Empty(effects); // one count-up, started at the change
    }

    [Fact]
    public void A_change_in_mid_roll_rolls_on_from_the_value_shown_to_the_newest_balance()
    {
        var (host, text, label) = Label(100);
        using var _ = host;
        Wallet.Current.Add(900);
        for (int i = 0; i < 10; i++) host.Step();
        int mid = label.Shown;
        Assert.InRange(mid, 101, 999);

        Assert.True(Wallet.Current.TrySpend(600)); // the balance is 400 now
        Assert.Equal(mid, label.Shown);
        var shown = Roll(host, text, label, null);
        Assert.Equal(400, shown[^1]);
        Assert.All(shown, v => Assert.InRange(v, 400, mid));
    }

    [Fact]
    public void A_hidden_label_shows_the_balance_at_once_when_it_appears_and_a_write_by_hand_does_not_cut_a_roll()
    {
        var (host, text, label) = Label(50);
        using var _ = host;
        text.gameObject.SetActive(false);
        Wallet.Current.Add(450);
        Assert.Empty(FrameEvents.Of(host.World).Effects);
        text.gameObject.SetActive(true);
        Assert.Equal("500", text.text);
        Assert.False(label.Rolling);

        Wallet.Current.Add(500);
        CoinLabel.Refresh(text, Wallet.Current.Balance);
        Assert.Equal("500", text.text);
        Assert.True(label.Rolling);
        // Hidden in mid-roll, it comes back showing the balance.
        host.Step();
        text.gameObject.SetActive(false);
        text.gameObject.SetActive(true);
        Assert.Equal("1000", text.text);

        // A label no coin label follows is written at once.
        Text plain = null;
        host.World.Scenes.Build(_ => plain = UI.CreateText(UI.CreateCanvas("Other").transform, "Plain", "", 40, Color.White));
        CoinLabel.Refresh(plain, 1234);
        Assert.Equal("1234", plain.text);
    }

    [Fact]
    public void Video_coins_in_the_menu_fly_from_the_middle_into_the_counter_which_counts_up_as_they_land()
    {
        using var kit = new MenuKit(prefs: () => PlayerPrefs.SetInt(PrefKeys.Total_Cash, 30)).ToMenu();
        var flight = kit.Menu.CoinFlight;
        Assert.NotNull(flight);
        Assert.False(flight.Flying);
        kit.Effects.Clear();

        kit.Menu.GiveCoinsReward();
        Assert.True(kit.RunUntil(() => kit.Cash == 230, 2f));
        Assert.Contains(EffectNames.CoinFly, kit.Effects);
        Assert.Contains(EffectNames.CoinCountUp, kit.Effects);
        Assert.True(flight.Flying);
        Assert.NotEqual("230", kit.Menu.Total_Coins.text); // counting, not there yet

        // The coins close in on the counter and are gone once they have all landed.
        var counter = UIRect.Of(kit.Menu.Total_Coins.gameObject).worldRect.center;
        var first = UIRect.Of(flight.transform.GetChild(0).gameObject);
        float start = Vector2.Distance(first.anchoredPosition, counter);
        kit.RunSeconds(0.3f);
        Assert.True(Vector2.Distance(first.anchoredPosition, counter) < start - 100f, "the first coin is not on its way to the counter");
        Assert.InRange(flight.CoinsShown, 1, CoinFlight.CoinCount);
        kit.RunSeconds(CoinFlight.Seconds);
        Assert.False(flight.Flying);
        Assert.Equal(0, flight.CoinsShown);
        Assert.Equal("230", kit.Menu.Total_Coins.text);
    }
}
