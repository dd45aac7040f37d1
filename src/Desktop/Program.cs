using Wingrush.Engine;
using Wingrush.Game.Audio;
using Wingrush.Game.Scenes;

namespace Wingrush.Desktop;

public static class Program
{
    public static int Main(string[] args)
    {
        int? exit = CommandLine.Read(args, Console.Out, Console.Error, out var options,
            o => o.Scene == null ? null : StartScene.Check(o.Scene, GameBuild.Scenes().Select(s => s.Name).ToList()));
        if (exit != null) return exit.Value;
        // The game's clips take about as long to make as the window takes to open: made meanwhile,
        // the boot scene finds them ready instead of making them before the first frame.
        ThreadPool.QueueUserWorkItem(static _ => _ = ClipBank.Shared);
        return DesktopHost.Run(options, CreateGame);
    }

    /// <summary>The game's world: the boot scene first, then the scene the options ask for.</summary>
    public static World CreateGame(HostOptions options, Action<World> prepare) =>
        GameBuild.Create(
            new GameOptions { DataFolder = options.DataDir, StartScene = options.Scene, Seed = options.Seed, AdFill = options.AdFill, ReplayFile = options.ReplayFile },
            folder =>
            {
                var world = new World(folder);
                prepare(world);
                return world;
            });
}
