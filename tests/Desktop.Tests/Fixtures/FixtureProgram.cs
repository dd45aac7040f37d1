using Wingrush.Engine;

namespace Wingrush.Desktop.Tests.Fixtures;

/// <summary>
/// This assembly doubles as a host for test scenes: <c>dotnet exec Wingrush.Desktop.Tests.dll
/// SCENE [host options]</c> runs the real window host with one scene from <see cref="FixtureScenes"/>
/// instead of the game, so the window tests can check the renderer on pictures they know.
/// </summary>
public static class FixtureProgram
{
    public static int Main(string[] args)
    {
        if (args.Length == 0 || !FixtureScenes.All.TryGetValue(args[0], out var build))
        {
            Console.Error.WriteLine($"Give a test scene first: {string.Join(", ", FixtureScenes.All.Keys)}");
            return CommandLine.BadUsage;
        }
        string name = args[0];
        int? exit = CommandLine.Read(args[1..], Console.Out, Console.Error, out var options);
        if (exit != null) return exit.Value;
        using var host = new DesktopHost(options);
        if (FixtureScenes.Layers.TryGetValue(name, out var layer)) host.WorldLayers.Add(layer());
        return host.RunSession((o, prepare) =>
        {
            var world = new World(o.DataDir);
            prepare(world);
            world.Scenes.SetBuildList(new[] { new SceneDefinition(name, build) });
            world.Scenes.LoadNow(0);
            return world;
        });
    }
}
