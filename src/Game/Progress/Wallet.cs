using System.Globalization;
using Wingrush.Engine;
using Wingrush.Game.Ui;

namespace Wingrush.Game.Progress;

/// <summary>How a purchase through <see cref="Wallet.Buy"/> went.</summary>
public enum Purchase
{
    Bought,
    /// <summary>The balance is below the price: nothing changed.</summary>
    NotEnoughCoins,
    /// <summary>The progress record can't be saved: nothing changed, the player was told why.</summary>
    NotSaved,
}

/// <summary>
/// The one owner of the coin balance ("Total_Cash"): adds capped at the int maximum, spends never
/// below 0, and tells every balance label through <see cref="Changed"/>. A purchase changes the
/// progress record and the coins as one step: the record is written first (the commit point),
/// then the balance together with a ledger of what the record owned when it was paid for. At
/// start <see cref="Reconcile"/> squares the two, so a kill between the writes (or a restored
/// copy of either file) neither loses what was paid for nor gives anything away.
/// </summary>
public sealed class Wallet
{
    private bool _capLogged;

    /// <summary>The running world's wallet.</summary>
    public static Wallet Current
    {
        get
        {
            var w = World.Current;
            if (!w.TryGetService<Wallet>(out var wallet)) { wallet = new Wallet(); w.SetService(wallet); }
            return wallet;
        }
    }

    private Wallet()
    {
        // A balance that can't reach the disk is as lost as a record that can't: the player is told.
        PlayerPrefs.Store.WriteFailed += e => SaveNotice.Show(DataHandler.Why(e));
    }

    /// <summary>The balance changed; the new balance.</summary>
    public event Action<int> Changed;

    public int Balance => Math.Max(0, PlayerPrefs.GetInt(PrefKeys.Total_Cash));

    /// <summary>Pays <paramref name="coins"/>; a balance at the top of the int range stays there rather than wrapping to a debt.</summary>
    /// <returns>The coins actually paid.</returns>
    public int Add(int coins)
    {
        if (coins <= 0)
        {
            if (coins < 0) Log.Warning($"Wallet: a payment of {coins.ToString(CultureInfo.InvariantCulture)} coins is not made (a payment can't take coins)");
            return 0;
        }
        int before = Balance;
        long sum = (long)before + coins;
        if (sum > int.MaxValue && !_capLogged)
        {
            _capLogged = true;
            Log.Warning($"Coin balance capped at {int.MaxValue}; {sum - int.MaxValue} coins are not paid");
        }
        int after = (int)Math.Min(sum, int.MaxValue);
        Store(after);
        return after - before;
    }

    /// <summary>Takes <paramref name="price"/> when the balance covers it; false, nothing changed, when it doesn't.</summary>
    public bool TrySpend(int price)
    {
        if (price < 0) return false;
        int balance = Balance;
        if (price > balance) return false;
        Store(balance - price);
        return true;
    }

    /// <summary>
    /// Buys an item of the progress record for <paramref name="price"/>: <paramref name="change"/>
    /// makes it owned in the record. The record is saved first; when that fails the record is put
    /// back, the coins stay, and the player is told why. Only a saved record is paid for.
    /// </summary>
    public Purchase Buy(int price, Action<DATA> change)
    {
        ArgumentNullException.ThrowIfNull(change);
        var handler = DataHandler.Instance;
        if (!handler.CanSave)
        {
            Log.Warning($"Purchase refused: progress can't be saved ({handler.SaveProblem}); coins and items stay as they are");
            SaveNotice.Show(handler.SaveProblem);
            return Purchase.NotSaved;
        }
        int balance = Balance;
        if (price < 0 || price > balance) return Purchase.NotEnoughCoins;

        var record = handler.inGameData;
        // The first purchase of a folder notes what was owned before it, or a kill after the
        // record's write would leave nothing to square it against.
        if (!PlayerPrefs.HasKey(PrefKeys.Coins_Ledger)) Store(balance, record);
        var before = record.Copy();
        change(record);
        bool recovered = handler.SaveProblem != null;
        if (!handler.Commit())
        {
            Restore(record, before);
            SaveNotice.Show(handler.SaveProblem);
            return Purchase.NotSaved;
        }
        if (recovered) Log.Info($"Progress saved to '{handler.path}' again; the coins are written again with it");
        Store(balance - price, record);
        return Purchase.Bought;
    }

    /// <summary>
    /// After the record was saved outside a purchase: notes what it owns beside the balance when
    /// that changed (items given for free, never paid for), or writes both again when
    /// <paramref name="rewrite"/> (saving works again after failing). A folder without a ledger
    /// whose record owns only what every player owns needs none yet.
    /// </summary>
    public void Follow(DATA record, bool rewrite = false)
    {
        if (record == null) return;
        string text = PlayerPrefs.GetString(PrefKeys.Coins_Ledger);
        string now = CoinLedger.Of(record, GarageCatalogue.Shared);
        if (rewrite || (text != now && (text.Length > 0 || now != DefaultLedger))) Store(Balance, record);
    }

    private static string DefaultLedger => CoinLedger.Of(new DATA(), GarageCatalogue.Shared);

    /// <summary>
    /// Writes the balance again with the ledger of <paramref name="record"/>, once that record is
    /// on disk (a change of the record that its own write has committed, as a purchase does).
    /// </summary>
    public void Rewrite(DATA record) => Store(Balance, record);

    /// <summary>
    /// Squares the balance with the progress record at start. Items the record owns that the
    /// ledger doesn't were saved but not paid for (a kill between the two writes, or a settings
    /// file restored from an older copy): they are charged at catalogue price, the balance floored
    /// at 0. Items the ledger holds that the record lost (a progress file restored from an older
    /// copy, or lost) are refunded. No ledger (files of an older build) is nothing to square: it is written.
    /// </summary>
    public void Reconcile(DATA record, GarageCatalogue catalogue)
    {
        ArgumentNullException.ThrowIfNull(record);
        ArgumentNullException.ThrowIfNull(catalogue);
        string text = PlayerPrefs.GetString(PrefKeys.Coins_Ledger);
        string now = CoinLedger.Of(record, catalogue);
        if (text.Length == 0)
        {
            if (now != DefaultLedger) Store(Balance, record);
            return;
        }
        if (!CoinLedger.TryParse(text, out var paid))
        {
            Log.Warning($"Settings key '{PrefKeys.Coins_Ledger}' holds \"{Shown(text)}\", which is no ledger; it is written again from the progress record, the balance kept");
            Store(Balance, record);
            return;
        }
        if (text == now) return;

        var owned = CoinLedger.Parse(now);
        var (charged, refunded, items) = CoinLedger.Difference(paid, owned, catalogue);
        int balance = Balance;
        long after = Math.Clamp((long)balance - charged + refunded, 0, int.MaxValue);
        if (charged != 0 || refunded != 0)
            Log.Warning($"Settings key '{PrefKeys.Total_Cash}' was {balance.ToString(CultureInfo.InvariantCulture)}, written for other items than the progress record holds ({items}); " +
                        $"{charged.ToString(CultureInfo.InvariantCulture)} coins charged and {refunded.ToString(CultureInfo.InvariantCulture)} refunded, set to {after.ToString(CultureInfo.InvariantCulture)}");
        Store((int)after, record);
    }

    // A hand-edited value is shown short (the log escapes its control characters).
    private static string Shown(string s) => s.Length <= 40 ? s : s[..40] + "...";

    private void Store(int balance, DATA record = null)
    {
        int old = PlayerPrefs.GetInt(PrefKeys.Total_Cash);
        using (PlayerPrefs.Batched())
        {
            PlayerPrefs.SetInt(PrefKeys.Total_Cash, balance);
            if (record != null) PlayerPrefs.SetString(PrefKeys.Coins_Ledger, CoinLedger.Of(record, GarageCatalogue.Shared));
        }
        // Coins are on disk before the next file is: a purchase's ledger, record and balance go in that order.
        PlayerPrefs.Store.Flush();
        if (old != balance) Changed?.Invoke(balance);
    }

    // Puts the values of from back into d's own arrays (others may hold them).
    private static void Restore(DATA d, DATA from)
    {
        foreach (var f in typeof(DATA).GetFields())
        {
            object v = f.GetValue(from);
            if (v is Array a && f.GetValue(d) is Array mine && mine.Length == a.Length) Array.Copy(a, mine, a.Length);
            else f.SetValue(d, v is Array fresh ? fresh.Clone() : v);
        }
    }
}
