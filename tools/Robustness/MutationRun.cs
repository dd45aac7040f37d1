using Wingrush.Engine;
using Wingrush.Game.Progress;

namespace Wingrush.Robustness;

/// <summary>
/// Loads seeded mutants of a good progress file through a real handler and checks each outcome:
/// nothing escapes the load, the record afterwards is one the game can write, and the file is
/// either kept aside (with its bytes, one log line, the defaults or the backup in play) or loaded
/// with one log line per value mended. Used by the robustness tests and by this tool's long runs.
/// </summary>
public sealed class MutationRun
{
    public int Clean, Repaired, Rejected;
    public readonly List<string> Failures = new();

    public int Total => Clean + Repaired + Rejected;

    public static MutationRun Run(int seed, int mutants, byte[] original)
    {
        var run = new MutationRun();
        var mutator = new ProgressMutator(seed);
        using var host = new HeadlessHost(strict: true);
        DataHandler handler = null;
        host.World.Scenes.Build(_ => handler = new GameObject("DataHandler").AddComponent<DataHandler>());
        string path = handler.path, aside = path + SafeFile.DamagedSuffix;
        for (int i = 0; i < mutants && run.Failures.Count < 20; i++)
        {
            byte[] content = mutator.Mutate(original);
            File.WriteAllBytes(path, content);
            File.Delete(aside);
            // Each mutant alone, as on a first load: a sound one before it would be its backup now.
            File.Delete(path + BackedUpFile.BackupSuffix);
            host.World.Logs.Lines.Clear();
            handler.inGameData = null; // as at the first load
            try
            {
                handler.loadData();
                run.Check(i, content, handler, path, aside, host.World.Logs.Lines);
            }
            catch (Exception e)
            {
                run.Failures.Add($"mutant {i}: {e.GetType().Name} escaped the load: {e.Message}");
            }
        }
        return run;
    }

    private void Check(int i, byte[] content, DataHandler handler, string path, string aside, List<LogLine> lines)
    {
        var record = handler.inGameData;
        if (record == null) { Failures.Add($"mutant {i}: no record after the load"); return; }
        if (!ProgressRepair.IsSound(record)) { Failures.Add($"mutant {i}: the record holds values the game can't write"); return; }
        if (File.Exists(aside))
        {
            Rejected++;
            if (File.Exists(path)) Failures.Add($"mutant {i}: kept aside but still in place");
            else if (!content.AsSpan().SequenceEqual(File.ReadAllBytes(aside))) Failures.Add($"mutant {i}: the kept-aside copy differs from the file");
            if (lines.Count != 1 || !lines[0].Text.Contains("couldn't be read")) Failures.Add($"mutant {i}: rejected with {lines.Count} log lines");
            return;
        }
        if (!File.Exists(path)) { Failures.Add($"mutant {i}: the file is gone but not kept aside"); return; }
        if (lines.Count == 0) { Clean++; return; }
        Repaired++;
        foreach (var line in lines)
            if (line.Level != LogLevel.Warning || !line.Text.Contains("Progress file") || !line.Text.Contains('\''))
                Failures.Add($"mutant {i}: a load with mended values logged '{line.Text}'");
    }
}
