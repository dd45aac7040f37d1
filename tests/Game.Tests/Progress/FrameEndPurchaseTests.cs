using System.Text.Json;
using Wingrush.Engine;
using Wingrush.Game.Progress;

namespace Wingrush.Game.Tests.Progress;

/// <summary>
/// The window game writes its settings at the end of a frame; a purchase still writes them at
/// once, in its order (the ledger of what was owned, the record, then the lower balance), so a
/// kill right after it finds the purchase paid for on disk.
/// </summary>
public class FrameEndPurchaseTests
{
    private static JsonElement Saved(string path) => JsonDocument.Parse(File.ReadAllBytes(path)).RootElement.Clone();

    [Fact]
    public void A_purchase_is_on_disk_when_it_returns_with_the_frames_other_changes_and_its_ledger_written_first()
    {
        using var host = new HeadlessHost();
        host.World.SetService(new SettingsAtFrameEnd());
        var handler = ProgressKit.MakeHandler(host);
        host.Step();
        var catalogue = GarageCatalogue.Shared;
        int price = catalogue.cars[1].price;
        string before = CoinLedger.Of(handler.inGameData, catalogue);
        Wallet.Current.Add(price + 25);
        string settings = Path.Combine(host.World.DataFolder, SettingsStore.FileName);
        PlayerPrefs.SetInt("CurrentLevel", 3); // waits for the frame's end...

        Assert.Equal(Purchase.Bought, Wallet.Current.Buy(price, d => d.Cars[1] = 1));

        // ...and goes with the purchase, which does not wait: a kill now loses nothing.
        var now = Saved(settings);
        Assert.Equal(25, now.GetProperty(PrefKeys.Total_Cash).GetInt32());
        Assert.Equal(CoinLedger.Of(handler.inGameData, catalogue), now.GetProperty(PrefKeys.Coins_Ledger).GetString());
        Assert.Equal(3, now.GetProperty("CurrentLevel").GetInt32());
        Assert.Equal(1, ProgressKit.ReadFile(ProgressKit.FilePath(host)).Cars[1]);
        // The write before it noted what was owned before the record's own write, at the old balance.
        var first = Saved(settings + ".bak");
        Assert.Equal((price + 25, before), (first.GetProperty(PrefKeys.Total_Cash).GetInt32(), first.GetProperty(PrefKeys.Coins_Ledger).GetString()));
    }
}
