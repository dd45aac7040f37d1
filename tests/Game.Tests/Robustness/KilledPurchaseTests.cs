using Wingrush.Robustness;
using Kind = Wingrush.Robustness.PurchaseKills.Kind;

namespace Wingrush.Game.Tests.Robustness;

/// <summary>
/// Purchases killed for real (SIGKILL through strace as a file operation begins): the next start
/// finds the purchase made or not made, never paid for and lost, nor owned for free.
/// </summary>
public class KilledPurchaseTests
{
    [SkippableFact]
    public void A_purchase_killed_at_any_file_operation_leaves_the_coins_and_owned_items_worth_what_they_were()
    {
        string why = PurchaseKills.Unavailable();
        Skip.If(why != null, why);

        // Every operation of a car purchase; the renames (where a file changes on disk) of the others.
        var run = PurchaseKills.Run([Kind.Car, Kind.WheelSet, Kind.Upgrade],
            (kind, _, call) => kind == Kind.Car || call.StartsWith("rename", StringComparison.Ordinal));

        Assert.True(!run.Failures.Any(), string.Join("\n", run.Failures));
        var car = run.Rows.Where(r => r.Kind == Kind.Car && r.Operation > 0).ToList();
        Assert.True(car.Count >= 10, $"only {car.Count} operations seen in a car purchase");
        // Both outcomes must come up, and the kill between the two files must be squared at start.
        Assert.Contains(car, r => !r.Bought);
        Assert.Contains(car, r => r.Bought && r.Squared);
        foreach (var kind in new[] { Kind.WheelSet, Kind.Upgrade })
        {
            var rows = run.Rows.Where(r => r.Kind == kind).ToList();
            // The record's rename, then the coins' (their backups already hold the files as loaded), and the purchase left to finish.
            Assert.Equal(3, rows.Count);
            Assert.Contains(rows, r => !r.Bought);
            Assert.Contains(rows, r => r.Bought && r.Squared);
            Assert.True(rows.Single(r => r.Operation == 0).Bought);
        }
    }
}
