using System.Diagnostics;
using Wingrush.Engine;
using Wingrush.Game.Progress;

namespace Wingrush.Robustness;

/// <summary>
/// Starts a process that buys everything and hands it back in a tight loop (alternating two
/// records, the coins going down and up by their price, each change written as a purchase is:
/// the record first, then the coins with what they paid for), kills it at a random moment, then
/// loads the folder as the next start would: the progress file must load as one of the two records
/// whole, and the coins must be what that record leaves (squared at start when the kill fell
/// between the two writes); nothing damaged, restored or mended; only temporary files of the killed
/// save may be left (and removed). Used by the robustness tests and by this tool's long runs.
/// </summary>
public sealed class KillRun
{
    /// <summary>The coins beside the fresh record; the maxed record leaves them less its price.</summary>
    public const int Total = 1_000_000;
    private const string Ready = "ready";
    private static readonly TimeSpan StartTimeout = TimeSpan.FromSeconds(60);

    public int Kills, LoadedFresh, LoadedMaxed, StaleFiles, Squared;
    public readonly List<string> Failures = new();

    /// <summary>What everything in the maxed record costs beyond the fresh one.</summary>
    public static int MaxedPrice => (int)CoinLedger.Difference(
        CoinLedger.Parse(CoinLedger.Of(Records.Fresh(), GarageCatalogue.Shared)),
        CoinLedger.Parse(CoinLedger.Of(Records.Maxed(), GarageCatalogue.Shared)), GarageCatalogue.Shared).Charged;

    /// <summary>The saving child: runs until it is killed.</summary>
    public static void SaveLoop(string folder)
    {
        using var host = new HeadlessHost(folder);
        DataHandler handler = null;
        host.World.Scenes.Build(_ => handler = new GameObject("DataHandler").AddComponent<DataHandler>());
        var wallet = Wallet.Current;
        int price = MaxedPrice;
        // Each run starts from the fresh record and the full coins, whatever the last one left.
        HandBack(handler, wallet, Total - wallet.Balance);
        for (long i = 0; ; i++)
        {
            if (i % 2 == 0)
            {
                if (wallet.Buy(price, d => Records.CopyInto(Records.Maxed(), d)) != Purchase.Bought) throw new InvalidOperationException("the purchase was refused");
            }
            else HandBack(handler, wallet, price);
            if (i == 0) { Console.Out.WriteLine(Ready); Console.Out.Flush(); }
        }
    }

    // The reverse of the purchase, written the same way: the record, then the coins with their ledger.
    private static void HandBack(DataHandler handler, Wallet wallet, int coins)
    {
        Records.CopyInto(Records.Fresh(), handler.inGameData);
        if (!handler.Commit()) throw new InvalidOperationException("the record couldn't be written");
        using (PlayerPrefs.Batched())
        {
            wallet.Add(coins);
            wallet.Rewrite(handler.inGameData);
        }
    }

    /// <param name="maxDelayMicroseconds">Kills land anywhere from the child's first save to this long after it.</param>
    public static KillRun Run(int kills, int seed, int maxDelayMicroseconds = 30_000)
    {
        var run = new KillRun();
        var rng = new Random(seed);
        string folder = Path.Combine(Path.GetTempPath(), "wingrush-kills-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        try
        {
            for (int i = 0; i < kills && run.Failures.Count < 10; i++)
            {
                if (!run.KillOnce(folder, TimeSpan.FromTicks(rng.Next(maxDelayMicroseconds) * 10L), i)) break;
                run.Check(folder, i);
            }
        }
        finally
        {
            try { Directory.Delete(folder, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        }
        return run;
    }

    private bool KillOnce(string folder, TimeSpan delay, int i)
    {
        var psi = new ProcessStartInfo(DotnetPath()) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in new[] { "exec", typeof(KillRun).Assembly.Location, "save-loop", folder }) psi.ArgumentList.Add(a);
        using var child = Process.Start(psi)!;
        var errors = child.StandardError.ReadToEndAsync();
        var ready = child.StandardOutput.ReadLineAsync();
        if (!ready.Wait(StartTimeout) || ready.Result != Ready)
        {
            if (!child.HasExited) child.Kill();
            child.WaitForExit();
            Failures.Add($"kill {i}: the saver didn't start: {errors.Result}");
            return false;
        }
        // Spin rather than sleep: sleeps are too coarse to land inside a save of a millisecond or two.
        var clock = Stopwatch.StartNew();
        while (clock.Elapsed < delay) Thread.SpinWait(50);
        child.Kill();
        child.WaitForExit();
        Kills++;
        return true;
    }

    private void Check(string folder, int i)
    {
        using var host = new HeadlessHost(folder);
        DataHandler handler = null;
        host.World.Scenes.Build(_ => handler = new GameObject("DataHandler").AddComponent<DataHandler>());
        int cash = Wallet.Current.Balance;

        var record = handler.inGameData;
        bool fresh = Records.Same(record, Records.Fresh()), maxed = Records.Same(record, Records.Maxed());
        if (fresh) LoadedFresh++;
        else if (maxed) LoadedMaxed++;
        else Failures.Add($"kill {i}: the progress loaded as neither record");
        if ((fresh && cash != Total) || (maxed && cash != Total - MaxedPrice))
            Failures.Add($"kill {i}: the coins loaded as {cash} beside the {(fresh ? "fresh" : "maxed")} record");
        foreach (var line in host.World.Logs.Lines)
        {
            if (line.Level == LogLevel.Info && line.Text.Contains("left by a save that didn't finish")) StaleFiles++;
            else if (line.Level == LogLevel.Warning && line.Text.StartsWith($"Settings key '{PrefKeys.Total_Cash}' was", StringComparison.Ordinal)) Squared++;
            else Failures.Add($"kill {i}: the load said '{line.Text}'");
        }
        foreach (var damaged in Directory.GetFiles(folder, "*" + SafeFile.DamagedSuffix + "*"))
            Failures.Add($"kill {i}: '{Path.GetFileName(damaged)}' was kept aside");
    }

    internal static string DotnetPath()
    {
        string self = Environment.ProcessPath;
        if (self != null && Path.GetFileNameWithoutExtension(self) == "dotnet") return self;
        string root = Environment.GetEnvironmentVariable("DOTNET_ROOT");
        if (!string.IsNullOrEmpty(root) && File.Exists(Path.Combine(root, "dotnet"))) return Path.Combine(root, "dotnet");
        return "dotnet";
    }
}
