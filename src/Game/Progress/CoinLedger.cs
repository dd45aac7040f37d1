using System.Globalization;
using System.Text;

namespace Wingrush.Game.Progress;

/// <summary>
/// What the progress record owned when the balance beside it was written: cars, wheel sets and
/// the four upgrade levels of every car, one digit an entry, e.g.
/// "C100100000000 W1000000000 T000000000000 A000000000000 H000000000000 N000000000000".
/// Kept in the settings file next to the balance, so a start can tell which items the balance has
/// paid for.
/// </summary>
public sealed class CoinLedger
{
    private const string Parts = "CWTAHN";
    private static readonly string[] StatNames = ["top speed", "acceleration", "handling", "nitro"];

    public int[] Cars = [], Wheels = [];
    /// <summary>Top speed, acceleration, handling, nitro levels per car.</summary>
    public int[][] Levels = [[], [], [], []];

    public static string Of(DATA d, GarageCatalogue catalogue)
    {
        var b = new StringBuilder(80);
        Append(b, 'C', d.Cars, catalogue.CarCount);
        Append(b, 'W', d.Wheels, catalogue.WheelCount);
        Append(b, 'T', d.TopSpeedUpgraded, catalogue.CarCount);
        Append(b, 'A', d.AccelerationUpgraded, catalogue.CarCount);
        Append(b, 'H', d.HandlingUpgraded, catalogue.CarCount);
        Append(b, 'N', d.NitroUpgraded, catalogue.CarCount);
        return b.ToString();
    }

    private static void Append(StringBuilder b, char part, int[] values, int count)
    {
        if (b.Length > 0) b.Append(' ');
        b.Append(part);
        for (int i = 0; i < count; i++)
            b.Append((char)('0' + (values != null && i < values.Length ? Math.Clamp(values[i], 0, 9) : 0)));
    }

    public static CoinLedger Parse(string text) =>
        TryParse(text, out var ledger) ? ledger : throw new FormatException($"\"{text}\" is no ledger");

    /// <summary>Reads a ledger written by <see cref="Of"/>; false for anything else.</summary>
    public static bool TryParse(string text, out CoinLedger ledger)
    {
        ledger = null;
        if (string.IsNullOrEmpty(text)) return false;
        string[] parts = text.Split(' ');
        if (parts.Length != Parts.Length) return false;
        var arrays = new int[Parts.Length][];
        for (int p = 0; p < parts.Length; p++)
        {
            string s = parts[p];
            if (s.Length == 0 || s[0] != Parts[p] || s.Length > 65) return false;
            var values = new int[s.Length - 1];
            int max = p < 2 ? 1 : ProgressRepair.MaxUpgradeLevel;
            for (int i = 1; i < s.Length; i++)
            {
                int v = s[i] - '0';
                if (v < 0 || v > max) return false;
                values[i - 1] = v;
            }
            arrays[p] = values;
        }
        ledger = new CoinLedger { Cars = arrays[0], Wheels = arrays[1], Levels = [arrays[2], arrays[3], arrays[4], arrays[5]] };
        return true;
    }

    /// <summary>
    /// The coins <paramref name="owned"/> holds beyond what <paramref name="paid"/> paid for
    /// (charged), those <paramref name="paid"/> paid for that <paramref name="owned"/> lost
    /// (refunded), at catalogue prices, and the items named for the log.
    /// </summary>
    public static (long Charged, long Refunded, string Items) Difference(CoinLedger paid, CoinLedger owned, GarageCatalogue catalogue)
    {
        long charged = 0, refunded = 0;
        var items = new List<string>();
        void Item(long price, bool gained, string what)
        {
            if (gained) charged += price; else refunded += price;
            items.Add(what + (gained ? " owned, not paid for" : " paid for, no longer owned"));
        }
        for (int i = 0; i < catalogue.CarCount; i++)
        {
            int was = At(paid.Cars, i), now = At(owned.Cars, i);
            if (was != now) Item(catalogue.cars[i].price, now > was, "car " + Int(i));
        }
        for (int i = 0; i < catalogue.WheelCount; i++)
        {
            int was = At(paid.Wheels, i), now = At(owned.Wheels, i);
            if (was != now) Item(catalogue.wheels[i].price, now > was, "wheel set " + Int(i));
        }
        for (int s = 0; s < StatNames.Length; s++)
            for (int car = 0; car < catalogue.CarCount; car++)
            {
                int was = At(paid.Levels[s], car), now = At(owned.Levels[s], car);
                if (was == now) continue;
                long price = 0;
                for (int level = Math.Min(was, now); level < Math.Max(was, now); level++) price += At(catalogue.upgradePrices, level);
                Item(price, now > was, $"car {Int(car)} {StatNames[s]} levels {Int(Math.Min(was, now))} to {Int(Math.Max(was, now))}");
            }
        const int shown = 6;
        string list = string.Join("; ", items.Take(shown)) + (items.Count > shown ? $"; and {items.Count - shown} more" : "");
        return (charged, refunded, list);
    }

    private static int At(int[] a, int i) => a != null && i >= 0 && i < a.Length ? a[i] : 0;

    private static string Int(int v) => v.ToString(CultureInfo.InvariantCulture);
}
