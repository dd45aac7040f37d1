using System.Diagnostics;
using System.Text.RegularExpressions;
using Wingrush.Engine;
using Wingrush.Game.Audio;
using Wingrush.Game.Progress;

namespace Wingrush.Robustness;

/// <summary>
/// Kills a purchase at each of its file operations for real: a child process builds the garage on
/// a data folder and makes one purchase through its controls (a car, a wheel set or an upgrade);
/// strace first lists the purchase's operations on the saved files (writes, flushes, renames,
/// removals), then the child is run again from the same folder once per operation, killed with
/// SIGKILL as that operation begins (so every one before it took effect). After each kill the
/// folder is loaded as the next start would and must hold the state before the purchase or after
/// it: the coins plus the catalogue prices of everything owned are the coins the folder started
/// with, nothing is kept aside as damaged.
/// </summary>
public sealed class PurchaseKills
{
    public enum Kind { Car, WheelSet, Upgrade }

    public const int StartCoins = 100_000;
    public const int Car = 3, WheelSet = 2;
    private const string Ready = "ready";

    /// <summary>One kill: the operation it stopped (1-based; 0 for the run left to finish), and what the next start found.</summary>
    public sealed record Row(Kind Kind, int Operation, string Call, bool Bought, bool Squared, string Failure);

    public readonly List<Row> Rows = new();
    public IEnumerable<string> Failures => Rows.Where(r => r.Failure != null).Select(r => $"{r.Kind} killed at operation {r.Operation} ({r.Call}): {r.Failure}");

    /// <summary>Why real kills can't run here (no strace, tracing not permitted); null when they can.</summary>
    public static string Unavailable()
    {
        try
        {
            using var p = Process.Start(new ProcessStartInfo("strace", ["-qq", "-e", "trace=none", "true"]) { RedirectStandardError = true, UseShellExecute = false });
            if (p == null) return "strace couldn't be started";
            string err = p.StandardError.ReadToEnd();
            p.WaitForExit();
            return p.ExitCode == 0 ? null : $"strace can't trace here: {err.Trim()}";
        }
        catch (System.ComponentModel.Win32Exception) { return "strace is not installed (apt-get install strace)"; }
    }

    /// <summary>The buying child: loads the folder, opens the garage, makes one purchase and stops dead (no quit save).</summary>
    public static int Buy(string folder, Kind kind)
    {
        using var host = new HeadlessHost(folder);
        // As the window game does: settings wait for the frame's end, and a purchase must not.
        host.World.SetService(new SettingsAtFrameEnd());
        SettingsChecks.Install(host.World);
        host.World.Scenes.Build(_ => GameAudio.CreateManager());
        host.World.Scenes.Build(_ => new GameObject("DataHandler").AddComponent<DataHandler>());
        host.Step();
        GarageBuilder.Parts parts = default;
        host.World.Scenes.Build(_ => parts = GarageBuilder.Build(UI.CreateCanvas("GarageCanvas").transform, System.Numerics.Vector3.Zero, GarageCatalogue.Shared));
        host.Step();
        if (kind == Kind.Upgrade) parts.Shop.OnClickCustomizationView();
        if (kind == Kind.WheelSet) parts.Shop.OnClickWheelsView();
        host.Step();
        Console.Out.WriteLine(Ready);
        Console.Out.Flush();
        switch (kind)
        {
            case Kind.Car: parts.Shop.BuyCar(Car); break;
            case Kind.WheelSet: parts.Wheels.BuyWheel(WheelSet); break;
            default: parts.Upgrades.UpgradeNitro(); break;
        }
        Console.Out.Flush();
        // Stop as a kill right after the purchase would: no quit save, no flush of anything else.
        Environment.Exit(Owns(DataHandler.Instance.inGameData, kind) ? 0 : 3);
        return 0;
    }

    private static bool Owns(DATA d, Kind kind) => kind switch
    {
        Kind.Car => d.Cars[Car] == 1,
        Kind.WheelSet => d.Wheels[WheelSet] == 1,
        _ => d.NitroUpgraded[0] == 1,
    };

    /// <param name="which">Which operations of a purchase are killed (kind, 1-based operation, its call); all when null.</param>
    public static PurchaseKills Run(IEnumerable<Kind> kinds, Func<Kind, int, string, bool> which = null)
    {
        var run = new PurchaseKills();
        string root = Path.Combine(Path.GetTempPath(), "wingrush-purchase-kills-" + Guid.NewGuid().ToString("N"));
        string start = Path.Combine(root, "start");
        try
        {
            MakeStart(start);
            foreach (var kind in kinds) run.Kill(kind, start, Path.Combine(root, kind.ToString()), which);
        }
        finally
        {
            try { Directory.Delete(root, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        }
        return run;
    }

    /// <summary>
    /// The folder every purchase starts from: a player who has bought one wheel set (so the coins
    /// already carry their ledger, as after any purchase), with the start coins less its price.
    /// </summary>
    private static void MakeStart(string folder)
    {
        Directory.CreateDirectory(folder);
        var host = new HeadlessHost(folder);
        SettingsChecks.Install(host.World);
        host.World.Scenes.Build(_ => new GameObject("DataHandler").AddComponent<DataHandler>());
        var wallet = Wallet.Current;
        wallet.Add(StartCoins);
        if (wallet.Buy(GarageCatalogue.Shared.wheels[1].price, d => d.Wheels[1] = 1) != Purchase.Bought)
            throw new InvalidOperationException("the first purchase of the start folder was refused");
        host.World.Quit();
        host.Dispose();
        // Started once more, as the player's next start: the copies a start keeps of cleanly loaded
        // files are made here, so the buyer's own start writes nothing before its purchase.
        using var again = new HeadlessHost(folder);
        SettingsChecks.Install(again.World);
        again.World.Scenes.Build(_ => new GameObject("DataHandler").AddComponent<DataHandler>());
        again.World.Quit();
    }

    private void Kill(Kind kind, string start, string work, Func<Kind, int, string, bool> which)
    {
        var calls = ListCalls(kind, start, work);
        if (calls.Count == 0)
        {
            Rows.Add(new Row(kind, 0, "-", false, false, "the purchase made no file operation"));
            return;
        }
        var seen = new Dictionary<string, int>();
        for (int op = 1; op <= calls.Count + 1; op++)
        {
            string call = "none (left to finish)";
            string inject = null;
            if (op <= calls.Count)
            {
                var (name, text) = calls[op - 1];
                int nth = seen[name] = seen.GetValueOrDefault(name) + 1;
                inject = $"{name}:signal=SIGKILL:when={nth}";
                call = text;
                if (which != null && !which(kind, op, text)) continue;
            }
            Fresh(start, work);
            int exit = Child(kind, work, inject, out _);
            string failure = (inject != null, exit) switch
            {
                (true, 137) or (false, 0) => null,
                _ => $"the child exited with {exit}",
            };
            Rows.Add(Check(kind, op <= calls.Count ? op : 0, call, work, failure));
        }
    }

    // The purchase's operations on the saved files, in order, from a run left to finish.
    private static List<(string Name, string Text)> ListCalls(Kind kind, string start, string work)
    {
        Fresh(start, work);
        int exit = Child(kind, work, null, out string trace);
        if (exit != 0) throw new InvalidOperationException($"the {kind} purchase exited with {exit}");
        var calls = new List<(string, string)>();
        foreach (string line in trace.Split('\n'))
        {
            var m = Regex.Match(line, @"^\d+\s+(\w+)\((.*)$");
            if (!m.Success || line.Contains("resumed>")) continue;
            string text = Regex.Replace(m.Groups[1].Value + "(" + m.Groups[2].Value, @"\s+=\s+.*$", "");
            calls.Add((m.Groups[1].Value, Shorten(text, work)));
        }
        return calls;
    }

    private static string Shorten(string call, string folder)
    {
        call = call.Replace(folder + "/", "");
        call = Regex.Replace(call, "AT_FDCWD, ", "");
        return call.Length <= 70 ? call : call[..70] + "...";
    }

    private static readonly string[] Traced = ["write", "pwrite64", "writev", "fsync", "fdatasync", "rename", "renameat", "renameat2", "unlink", "unlinkat", "ftruncate"];

    private static int Child(Kind kind, string folder, string inject, out string trace)
    {
        string log = Path.Combine(Path.GetDirectoryName(folder)!, "strace-" + Path.GetFileName(folder) + ".log");
        var psi = new ProcessStartInfo("strace") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in new[] { "-f", "-qq", "-o", log, "-e", "trace=" + string.Join(",", Traced) }) psi.ArgumentList.Add(a);
        // Only operations on the saved files (and the folder's own flush) count and can be stopped.
        psi.ArgumentList.Add("-P"); psi.ArgumentList.Add(folder);
        foreach (string file in new[] { DataHandler.DefaultFileName, SettingsStore.FileName })
            foreach (string suffix in new[] { "", SafeFile.TempSuffix, BackedUpFile.BackupSuffix, BackedUpFile.BackupSuffix + SafeFile.TempSuffix })
            {
                psi.ArgumentList.Add("-P");
                psi.ArgumentList.Add(Path.Combine(folder, file + suffix));
            }
        if (inject != null) { psi.ArgumentList.Add("-e"); psi.ArgumentList.Add("inject=" + inject); }
        foreach (var a in new[] { KillRun.DotnetPath(), "exec", typeof(PurchaseKills).Assembly.Location, "buy", folder, kind.ToString() }) psi.ArgumentList.Add(a);
        using var child = Process.Start(psi)!;
        var output = child.StandardOutput.ReadToEndAsync();
        var errors = child.StandardError.ReadToEndAsync();
        if (!child.WaitForExit(TimeSpan.FromSeconds(120)))
        {
            child.Kill(entireProcessTree: true);
            child.WaitForExit();
        }
        if (!output.Result.Contains(Ready)) throw new InvalidOperationException($"the buyer didn't start: {errors.Result}");
        trace = File.Exists(log) ? File.ReadAllText(log) : "";
        return child.ExitCode;
    }

    private static void Fresh(string start, string work)
    {
        if (Directory.Exists(work)) Directory.Delete(work, recursive: true);
        Directory.CreateDirectory(work);
        foreach (string f in Directory.GetFiles(start)) File.Copy(f, Path.Combine(work, Path.GetFileName(f)));
    }

    private static Row Check(Kind kind, int op, string call, string folder, string failure)
    {
        using var host = new HeadlessHost(folder);
        DataHandler handler = null;
        host.World.Scenes.Build(_ => handler = new GameObject("DataHandler").AddComponent<DataHandler>());
        var record = handler.inGameData;
        var catalogue = GarageCatalogue.Shared;
        long worth = Wallet.Current.Balance + CoinLedger.Difference(
            CoinLedger.Parse(CoinLedger.Of(new DATA(), catalogue)), CoinLedger.Parse(CoinLedger.Of(record, catalogue)), catalogue).Charged;
        bool squared = false;
        var problems = new List<string>();
        if (failure != null) problems.Add(failure);
        if (worth != StartCoins) problems.Add($"coins {Wallet.Current.Balance} and owned items worth {worth - Wallet.Current.Balance} make {worth}, not {StartCoins}");
        if (record.Wheels[1] != 1) problems.Add("the wheel set bought before is gone");
        foreach (var line in host.World.Logs.Lines)
        {
            if (line.Level == LogLevel.Info && line.Text.Contains("left by a save that didn't finish")) continue;
            if (line.Level == LogLevel.Warning && line.Text.StartsWith($"Settings key '{PrefKeys.Total_Cash}' was", StringComparison.Ordinal)) { squared = true; continue; }
            problems.Add($"the load said '{line.Text}'");
        }
        foreach (string damaged in Directory.GetFiles(folder, "*" + SafeFile.DamagedSuffix + "*"))
            problems.Add($"'{Path.GetFileName(damaged)}' was kept aside");
        return new Row(kind, op, call, Owns(record, kind), squared, problems.Count == 0 ? null : string.Join("; ", problems));
    }

    /// <summary>The table for the README: one line per kill.</summary>
    public IEnumerable<string> Table()
    {
        yield return "| purchase | killed as operation N began | next start | coins + owned = start |";
        yield return "|---|---|---|---|";
        foreach (var r in Rows)
            yield return $"| {r.Kind} | {(r.Operation == 0 ? "not killed" : $"{r.Operation}: `{r.Call}`")} | {(r.Bought ? "after the purchase" : "before it")}{(r.Squared ? ", coins squared at start" : "")} | {(r.Failure == null ? "yes" : "NO: " + r.Failure)} |";
    }
}
