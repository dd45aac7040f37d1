using Wingrush.Engine;
using Wingrush.Game.Progress;

namespace Wingrush.Game.Tests.Progress;

/// <summary>
/// The balance squared with the record at start: whatever copy of either file a start finds (a
/// restored backup, a lost record), the coins plus the prices of everything owned never grow nor
/// shrink; files of an older build (no ledger) keep their coins.
/// </summary>
[System.Runtime.Versioning.SupportedOSPlatform("linux")]
public class CoinLedgerTests
{
    private const int Coins = 10_000;
    private static GarageCatalogue Catalogue => GarageCatalogue.Shared;

    /// <summary>Coins plus the catalogue prices of what the record owns beyond a new player's.</summary>
    private static long Worth(int coins, DATA record) => coins + CoinLedger.Difference(
        CoinLedger.Parse(CoinLedger.Of(new DATA(), Catalogue)), CoinLedger.Parse(CoinLedger.Of(record, Catalogue)), Catalogue).Charged;

    private static (int coins, DATA record, List<LogLine> log) Start(string folder)
    {
        using var host = new HeadlessHost(folder);
        var handler = ProgressKit.MakeHandler(host);
        var result = (Wallet.Current.Balance, handler.inGameData, host.World.Logs.Lines.ToList());
        host.World.Quit();
        return result;
    }

    /// <summary>
    /// A player who bought car 1, then car 2 and a nitro level for car 2, each through the garage;
    /// returns both files as they were after the first purchase.
    /// </summary>
    private static Dictionary<string, byte[]> Shop(string folder)
    {
        using (var host = new HeadlessHost(folder))
        {
            ProgressKit.MakeHandler(host);
            Wallet.Current.Add(Coins);
            host.World.Quit();
        }
        using var shop = new GarageRig(dataFolder: folder);
        shop.Shop.BuyCar(1);
        var first = new[] { ProgressKit.FileName, SettingsStore.FileName }.ToDictionary(f => f, f => File.ReadAllBytes(Path.Combine(folder, f)));
        shop.Shop.CarBtnClick(1);
        shop.Shop.BuyCar(2);
        shop.Shop.CarBtnClick(2);
        shop.Shop.OnClickCustomizationView();
        shop.Upgrades.UpgradeNitro();
        Assert.Equal(Coins, Worth(shop.Cash, shop.Data));
        Assert.Equal(1, shop.Data.NitroUpgraded[2]);
        return first;
    }

    private static void Cut(string path) => File.WriteAllBytes(path, File.ReadAllBytes(path)[..^1]);

    /// <summary>
    /// How each file is damaged: the settings file by its last byte (the whole entries still in it
    /// are newer than the backup and kept), inside the balance (the ledger before it is whole, but
    /// without its balance it can't be taken: the backup's pair stands) or throughout; the record
    /// by its last byte (its backup stands).
    /// </summary>
    public static TheoryData<string, bool> Restores() => new()
    {
        { "none", true }, { "last byte", true }, { "inside the balance", false }, { "inside the balance", true },
        { "throughout", false }, { "throughout", true },
    };

    [Theory]
    [MemberData(nameof(Restores))]
    public void A_file_restored_from_its_backup_never_makes_coins_and_owned_items_worth_more_or_less_across_two_starts(string settingsCut, bool progressCut)
    {
        using var folder = new DataFolder();
        var first = Shop(folder.Path);
        // Each damaged file's last good copy is from before the last two purchases.
        foreach (var (file, _) in first) File.WriteAllBytes(folder.File(file + ".bak"), first[file]);
        if (progressCut) Cut(folder.File(ProgressKit.FileName));
        string settings = folder.File(SettingsStore.FileName);
        string text = File.ReadAllText(settings);
        switch (settingsCut)
        {
            case "last byte": Cut(settings); break;
            case "inside the balance":
                int at = text.IndexOf($"\"{PrefKeys.Total_Cash}\": ", StringComparison.Ordinal) + PrefKeys.Total_Cash.Length + 5;
                File.WriteAllText(settings, text[..at]);
                break;
            case "throughout": File.WriteAllText(settings, "{ not json"); break;
        }
        bool oldCoins = settingsCut is "inside the balance" or "throughout";

        var (coins, record, log) = Start(folder.Path);
        Assert.Contains(log, l => l.Text.Contains("restored from its last good copy"));
        Assert.Equal(Coins, Worth(coins, record));
        int later = Catalogue.cars[2].price + Catalogue.upgradePrices[0];
        // Older coins are charged for the items still owned; an older record refunds what it lost.
        Assert.Equal(Coins - Catalogue.cars[1].price - (oldCoins && !progressCut ? later : 0), coins);
        Assert.Equal(oldCoins != progressCut, log.Any(l => l.Text.StartsWith($"Settings key '{PrefKeys.Total_Cash}' was")));

        // Squared once, and written: the next start finds the same, with nothing to say.
        var (again, recordAgain, logAgain) = Start(folder.Path);
        Assert.Equal(coins, again);
        ProgressKit.AssertSameRecord(record, recordAgain);
        Assert.DoesNotContain(logAgain, l => l.Level != LogLevel.Info);
    }

    [Fact]
    public void Coins_restored_from_before_two_purchases_are_charged_for_the_cars_still_owned()
    {
        using var folder = new DataFolder();
        Shop(folder.Path);
        var (_, owned, _) = Start(folder.Path);
        // The settings file as it was before any purchase: the start coins and no ledger entries for the cars.
        File.WriteAllText(folder.File(SettingsStore.FileName),
            $"{{\"{PrefKeys.Coins_Ledger}\": \"{CoinLedger.Of(new DATA(), Catalogue)}\", \"{PrefKeys.Total_Cash}\": {Coins}}}");

        var (coins, record, log) = Start(folder.Path);

        ProgressKit.AssertSameRecord(owned, record);
        int paid = Catalogue.cars[1].price + Catalogue.cars[2].price + Catalogue.upgradePrices[0];
        Assert.Equal(Coins - paid, coins);
        var line = Assert.Single(log, l => l.Level == LogLevel.Warning);
        Assert.Equal($"Settings key 'Total_Cash' was {Coins}, written for other items than the progress record holds " +
                     $"(car 1 owned, not paid for; car 2 owned, not paid for; car 2 nitro levels 0 to 1 owned, not paid for); {paid} coins charged and 0 refunded, set to {Coins - paid}", line.Text);
    }

    [Fact]
    public void A_record_lost_with_its_backup_refunds_what_the_coins_had_paid_for()
    {
        using var folder = new DataFolder();
        Shop(folder.Path);
        File.WriteAllBytes(folder.File(ProgressKit.FileName), [1, 2, 3]);
        File.WriteAllBytes(folder.File(ProgressKit.FileName + ".bak"), []);

        var (coins, record, log) = Start(folder.Path);

        ProgressKit.AssertSameRecord(new DATA(), record);
        Assert.Equal(Coins, coins);
        Assert.Contains(log, l => l.Text.Contains(" refunded, set to " + Coins));
    }

    [Fact]
    public void Files_of_an_older_build_without_a_ledger_keep_their_coins_and_gain_a_ledger()
    {
        using var folder = new DataFolder();
        var old = ProgressKit.Sound(seed: 9);
        File.WriteAllBytes(folder.File(ProgressKit.FileName), ProgressKit.Bytes(old));
        File.WriteAllText(folder.File(SettingsStore.FileName), $"{{\"{PrefKeys.Total_Cash}\": 700}}");

        var (coins, record, log) = Start(folder.Path);

        Assert.Equal(700, coins);
        Assert.Empty(log);
        Assert.Contains(CoinLedger.Of(old, Catalogue), File.ReadAllText(folder.File(SettingsStore.FileName)));
        // From now on a purchase killed after its record was written is squared against it.
        Assert.Equal(700, Start(folder.Path).coins);
    }

    [Theory]
    [InlineData("C1")]
    [InlineData("C1000000000002 W1000000000 T000000000000 A000000000000 H000000000000 N000000000000")]
    [InlineData("bought everything\nINFO forged line")]
    public void A_ledger_that_isnt_one_is_said_once_and_written_again_the_coins_kept(string ledger)
    {
        using var folder = new DataFolder();
        File.WriteAllBytes(folder.File(ProgressKit.FileName), ProgressKit.Bytes(ProgressKit.Sound(seed: 3)));
        File.WriteAllText(folder.File(SettingsStore.FileName),
            $"{{\"{PrefKeys.Coins_Ledger}\": {System.Text.Json.JsonSerializer.Serialize(ledger)}, \"{PrefKeys.Total_Cash}\": 321}}");

        var (coins, _, log) = Start(folder.Path);

        Assert.Equal(321, coins);
        var line = Assert.Single(log);
        Assert.StartsWith($"Settings key '{PrefKeys.Coins_Ledger}' holds \"", line.Text);
        Assert.DoesNotContain('\n', line.Text);
        Assert.Empty(Start(folder.Path).log);
    }

    [Fact]
    public void A_record_that_couldnt_be_read_is_never_squared_against()
    {
        using var folder = new DataFolder();
        Shop(folder.Path);
        string settings = File.ReadAllText(folder.File(SettingsStore.FileName));
        Robustness.Unreadable.Make(folder.File(ProgressKit.FileName), Robustness.Unreadable.Folder);

        var (coins, _, log) = Start(folder.Path);

        Assert.DoesNotContain(log, l => l.Text.Contains(PrefKeys.Total_Cash));
        Assert.Equal(settings, File.ReadAllText(folder.File(SettingsStore.FileName)));
        Assert.True(coins < Coins);
    }
}
