using BenchmarkDotNet.Running;

namespace Wingrush.Bench;

public static class Program
{
    /// <summary>"race" runs the headless race benchmark, "replay" the replay one; anything else goes to BenchmarkDotNet's switcher.</summary>
    public static int Main(string[] args)
    {
        if (args.Length > 0 && args[0] == "race") return RaceRun.Run(args[1..]);
        if (args.Length > 0 && args[0] == "replay") return ReplayRun.Run(args[1..]);
        BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
        return 0;
    }
}
