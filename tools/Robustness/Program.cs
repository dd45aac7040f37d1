using System.Diagnostics;
using System.Globalization;
using Wingrush.Engine;

namespace Wingrush.Robustness;

/// <summary>
/// The long robustness runs, on demand (the tests run short versions of the same):
///   mutants [N] [SEED]   N damaged progress files through the loader (default 10000)
///   kills [N] [SEED]     N kills of a process saving in a loop, each followed by a load (default 1000)
///   save-loop DIR        the saving process the kill run starts
///   purchase-kills       a car, a wheel-set and an upgrade purchase, each killed at every one of its file operations
///   buy DIR KIND         the buying process the purchase kills start (KIND: Car, WheelSet, Upgrade)
/// Exit code 0 when every case held, 1 when one failed, 2 on a bad command line.
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
        string mode = args.Length > 0 ? args[0] : "";
        if (mode == "save-loop" && args.Length == 2) { KillRun.SaveLoop(args[1]); return 0; }
        if (mode == "buy" && args.Length == 3 && Enum.TryParse(args[2], out PurchaseKills.Kind kind)) return PurchaseKills.Buy(args[1], kind);
        if (mode == "purchase-kills" && args.Length == 1) return PurchaseTable();
        if (mode is not ("mutants" or "kills") || !Number(args, 1, mode == "mutants" ? 10_000 : 1_000, out int n) || !Number(args, 2, 20261224, out int seed))
        {
            Console.Error.WriteLine("Usage: Wingrush.Robustness mutants [N] [SEED] | kills [N] [SEED] | purchase-kills");
            return 2;
        }
        Console.WriteLine($"{Environment.ProcessorCount} cores, {System.Runtime.InteropServices.RuntimeInformation.OSDescription}, .NET {Environment.Version}");
        var clock = Stopwatch.StartNew();
        List<string> failures;
        if (mode == "mutants")
        {
            failures = new();
            foreach (var (name, record, offset) in new[] { ("a fresh record", Records.Fresh(), 0), ("a maxed record", Records.Maxed(), 1) })
            {
                var ms = new MemoryStream();
                NrbfWriter.WriteObject(ms, record, Wingrush.Game.Progress.DataHandler.RecordClassName);
                var run = MutationRun.Run(seed + offset, n, ms.ToArray());
                Console.WriteLine($"{run.Total} mutants of {name}: {run.Rejected} kept aside, {run.Repaired} loaded with values mended, {run.Clean} loaded as they were; {run.Failures.Count} failures");
                failures.AddRange(run.Failures);
            }
        }
        else
        {
            var run = KillRun.Run(n, seed);
            Console.WriteLine($"{run.Kills} kills: loaded {run.LoadedFresh} times as the fresh record and {run.LoadedMaxed} as the maxed one, never otherwise, the coins always what the record leaves ({run.Squared} squared at start); {run.StaleFiles} temporary files of a killed save removed; {run.Failures.Count} failures");
            failures = run.Failures;
        }
        Console.WriteLine($"{clock.Elapsed.TotalSeconds:F1} s");
        foreach (var f in failures) Console.WriteLine("FAILED " + f);
        return failures.Count == 0 ? 0 : 1;
    }

    private static int PurchaseTable()
    {
        string why = PurchaseKills.Unavailable();
        if (why != null) { Console.Error.WriteLine($"Purchase kills need strace: {why}"); return 2; }
        Console.WriteLine($"{Environment.ProcessorCount} cores, {System.Runtime.InteropServices.RuntimeInformation.OSDescription}, .NET {Environment.Version}");
        var clock = Stopwatch.StartNew();
        var run = PurchaseKills.Run(Enum.GetValues<PurchaseKills.Kind>());
        foreach (string line in run.Table()) Console.WriteLine(line);
        var failures = run.Failures.ToList();
        Console.WriteLine($"{run.Rows.Count} runs ({run.Rows.Count(r => r.Operation > 0)} killed), {run.Rows.Count(r => r.Bought)} found the purchase made, {run.Rows.Count(r => !r.Bought)} found it not made, {run.Rows.Count(r => r.Squared)} squared at start; {failures.Count} failures; {clock.Elapsed.TotalSeconds:F1} s");
        foreach (var f in failures) Console.WriteLine("FAILED " + f);
        return failures.Count == 0 ? 0 : 1;
    }

    private static bool Number(string[] args, int at, int fallback, out int value)
    {
        value = fallback;
        return args.Length <= at || int.TryParse(args[at], NumberStyles.Integer, CultureInfo.InvariantCulture, out value);
    }
}
