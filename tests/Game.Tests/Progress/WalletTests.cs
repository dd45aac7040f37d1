/*
 * Checks the coin balance directly through Wallet.Current and through the screens that pay into it
 * or spend from it. Tests of the wallet alone run on a bare HeadlessHost; the others use a race,
 * menu or garage kit, so that the real payment calls and labels take part. For the cap test,
 * CoinWriters names the ways to be paid and Writer turns a name into a call. SavedCoins then reads
 * the settings file, to compare what is on disk with the balance in memory.
 */
using System.Text.Json;
using Wingrush.Engine;
using Wingrush.Game.Levels;
using Wingrush.Game.Menu;
using Wingrush.Game.Progress;
using Wingrush.Game.Race;
using Wingrush.Game.Tests.Levels;
using Wingrush.Game.Tests.Menu;

namespace Wingrush.Game.Tests.Progress;

/// <summary>The one owner of the balance: capped payments from every writer, spends never below 0, labels that follow it.</summary>
public class WalletTests
{
    /// <summary>
    /// This is 47 below int.MaxValue (2,147,483,647), so a payment of 48 or more would overflow a
    /// plain int sum.
    /// </summary>
    private const int NearTheTop = 2_147_483_600;

    /// <summary>
    /// Parses the file itself instead of asking PlayerPrefs, which could answer from memory. It
    /// throws if the key is missing or the number doesn't fit an int.
    /// </summary>
    private static int SavedCoins(string folder)
    {
        using var doc = JsonDocument.Parse(File.ReadAllText(Path.Combine(folder, SettingsStore.FileName)));
        return doc.RootElement.GetProperty(PrefKeys.Total_Cash).GetInt32();
    }

    private static void Complete(RaceUiKit kit, int place)
    {
        // The place must be set before the panel is enabled, because enabling it is the step that
        // pays.
        kit.World.Scenes.FindFirst<RaceManager>().canSort = false;
        kit.Hud.playerDistanceCounter.rank = place;
        kit.Results.EnablePanel(GameState.LevelCompleted, 3f);
    }

    /// <summary>
    /// The names also steer the test: one containing "reward" runs in a race kit and the others in
    /// the menu, and Writer treats a name it doesn't list as the test coins.
    /// </summary>
    public static TheoryData<string> CoinWriters() => ["place reward", "doubled reward", "menu video coins", "test coins"];

    /// <summary>Pays once through the named writer as the game does; a second call pays again.</summary>
    private static Action Writer(GameKit kit, string writer) => writer switch
    {
        "place reward" => () => Complete((RaceUiKit)kit, 1),
        "doubled reward" => () => { ((RaceUiKit)kit).Results.FinalReward = 100; ((RaceUiKit)kit).Results.Give2xReward(); },
        "menu video coins" => () => Menu_Manager.instance.GiveCoinsReward(),
        _ => () => Menu_Manager.instance.GiveTest1000Coins(),
    };

    [Theory]
    [MemberData(nameof(CoinWriters))]
    public void Every_coin_writer_caps_the_balance_at_the_int_maximum_saying_so_once(string writer)
    {
        void Near() => PlayerPrefs.SetInt(PrefKeys.Total_Cash, NearTheTop);
        using GameKit kit = writer.Contains("reward") ? new RaceUiKit(level: 2, prefs: Near) : new MenuKit(prefs: Near).ToMenu();
        var pay = Writer(kit, writer);

        // The first payment crosses the limit and the second meets a balance already at it. The
        // single warning expected below shows that the second one adds no further message.
        pay();
        kit.Run(10);
        pay();
        kit.Run(10);

        Assert.Equal(int.MaxValue, Wallet.Current.Balance);
        Assert.Equal(int.MaxValue, SavedCoins(kit.World.DataFolder));
        Assert.Single(kit.World.Logs.Lines, l => l.Level == LogLevel.Warning && l.Text.StartsWith($"Coin balance capped at {int.MaxValue};"));
    }

    [Fact]
    public void Spending_never_goes_below_zero_and_only_a_real_change_is_told()
    {
        using var host = new HeadlessHost();
        var wallet = Wallet.Current;
        var told = new List<int>();
        wallet.Changed += told.Add;

        Assert.Equal(30, wallet.Add(30));
        Assert.False(wallet.TrySpend(31));
        Assert.False(wallet.TrySpend(-5)); // a negative price would pay the player
        Assert.True(wallet.TrySpend(30));
        Assert.False(wallet.TrySpend(1));
        Assert.Equal(0, wallet.Add(0));
        // A negative payment leaves the balance alone and returns it. It is the one call here that
        // logs the refusal; adding 0 just above stays silent.
        Assert.Equal(0, wallet.Add(-40));
        Assert.True(wallet.TrySpend(0));

        Assert.Equal(0, wallet.Balance);
        // Only Add(30) and TrySpend(30) moved the balance. The spend of 0 succeeds but raises no
        // event.
        Assert.Equal([30, 0], told);
        Assert.Single(host.World.Logs.Lines, l => l.Text.Contains("a payment can't take coins"));
    }

    [Fact]
    public void A_balance_stored_below_zero_reads_as_nothing_and_buys_nothing()
    {
        using var host = new HeadlessHost();
        // Written past the wallet, straight into the settings, to get a negative number in. The
        // later Add(10) counts from 0 and gives 10, not 5.
        PlayerPrefs.SetInt(PrefKeys.Total_Cash, -5);
        Assert.Equal(0, Wallet.Current.Balance);
        Assert.False(Wallet.Current.TrySpend(1));
        Assert.Equal(10, Wallet.Current.Add(10));
        Assert.Equal(10, Wallet.Current.Balance);
    }

    [Fact]
    public void A_car_bought_in_the_menus_garage_shows_its_new_balance_on_the_menu_at_once()
    {
        using var kit = new MenuKit(prefs: () => PlayerPrefs.SetInt(PrefKeys.Total_Cash, 500)).ToMenu();
        Assert.Equal("500", kit.Menu.Total_Coins.text);
        int price = GarageCatalogue.Shared.cars[1].price;

        kit.Menu.Enable_Garage_Panel();
        kit.Step();
        Garage_Manager.instance.BuyCar(1);
        kit.Menu.Enable_Menu_Panel();
        kit.Step();

        Assert.Equal(1, DataHandler.Instance.inGameData.Cars[1]);
        Assert.Equal((500 - price).ToString(), kit.Menu.Total_Coins.text);
        // The garage and the menu each have their own label, and both must show the balance after
        // a single purchase.
        Assert.Equal((500 - price).ToString(), Garage_Manager.instance.TotalCash_Text.text);
    }

    [Fact]
    public void The_garage_label_follows_coins_paid_while_it_shows()
    {
        using var rig = new GarageRig(cash: 40);
        // Paid directly to the wallet without telling the shop, so the label has to pick the
        // change up by itself: 40 + 200 = 240.
        Wallet.Current.Add(200);
        rig.RollCoins();
        Assert.Equal("240", rig.Shop.TotalCash_Text.text);
    }
}
