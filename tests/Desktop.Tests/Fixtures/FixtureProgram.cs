using Wingrush.Engine;
using Wingrush.Game.Scenes;
using Wingrush.Game.Toboggan;

namespace Wingrush.Desktop.Tests.Fixtures;

/// <summary>
/// This assembly doubles as a host for test scenes: <c>dotnet exec Wingrush.Desktop.Tests.dll
/// SCENE [--shots N,N,...] [host options]</c> runs the real window host with one scene from
/// <see cref="FixtureScenes"/> instead of the game, so the window tests can check the renderer on
/// pictures they know. SCENE <see cref="Race"/> runs the game itself with its player's car marked
/// (<see cref="MarkedCar"/>); SCENE <see cref="Game"/> runs the game as it is. --shots writes the
/// pictures of those frames into the data folder; --jump FRAME:FRACTION moves the race on (see
/// <see cref="JumpAhead"/>); --poses writes every body's and car's pose each frame (see
/// <see cref="BodyPoses"/>); --alloc-log writes the bytes each frame allocates (see
/// <see cref="FrameAllocations"/>); --toboggan FILE gives the toboggan scene its
/// data from FILE instead of the shipped file.
/// </summary>
public static class FixtureProgram
{
    public const string Race = "race";
    public const string Game = "game";
    /// <summary>The game with the field moved close to the finish once the race starts (<see cref="NearFinish"/>).</summary>
    public const string RaceFinish = "race-finish";
    /// <summary>As <see cref="RaceFinish"/> with the player leading the field, so it wins.</summary>
    public const string RaceWin = "race-win";
    /// <summary>The game on a sound device that never closes (<see cref="StuckSound"/>), as raylib's once the sound server is gone.</summary>
    public const string StuckAudio = "stuck-audio";

    public static int Main(string[] args)
    {
        if (args.Length == 0 || !(args[0] == Race || args[0] == Game || args[0] == RaceFinish || args[0] == RaceWin || args[0] == StuckAudio || FixtureScenes.All.ContainsKey(args[0])))
        {
            Console.Error.WriteLine($"Give a test scene first: {Race}, {Game}, {RaceFinish}, {RaceWin}, {StuckAudio}, {string.Join(", ", FixtureScenes.All.Keys)}");
            return CommandLine.BadUsage;
        }
        string name = args[0];
        var hostArgs = ShotLayer.TakeOption(args[1..], out var shots, out string shotsError);
        hostArgs = TakeTobogganOption(hostArgs);
        hostArgs = JumpAhead.TakeOption(hostArgs, out var jump, out string jumpError);
        hostArgs = BodyPoses.TakeOption(hostArgs, out bool poses);
        hostArgs = FrameAllocations.TakeOption(hostArgs, out bool allocations);
        if ((shotsError ?? jumpError) is string error)
        {
            Console.Error.WriteLine($"Wingrush fixture: {error}");
            return CommandLine.BadUsage;
        }
        Func<HostOptions, string> check = name is Race or Game or RaceFinish or RaceWin or StuckAudio
            ? o => o.Scene == null ? null : StartScene.Check(o.Scene, GameBuild.Scenes().Select(s => s.Name).ToList())
            : null;
        int? exit = CommandLine.Read(hostArgs, Console.Out, Console.Error, out var options, check);
        if (exit != null) return exit.Value;

        using var host = new DesktopHost(options);
        if (shots != null) host.FrameHooks.Add(new ShotLayer(host, shots, options.DataDir));
        using var poseLog = poses && name is Race or Game ? new BodyPoses(options.DataDir) : null;
        if (poseLog != null) host.FrameHooks.Add(poseLog);
        using var allocationLog = allocations ? new FrameAllocations(options.DataDir, options.Frames) : null;
        if (allocationLog != null) host.FrameHooks.Add(allocationLog);
        if (FixtureScenes.Layers.TryGetValue(name, out var layer)) host.WorldLayers.Add(layer());
        if (name == Race)
        {
            using var marked = new MarkedCar(options.DataDir);
            host.FrameHooks.Add(marked);
            if (jump != null) host.FrameHooks.Add(jump);
            return host.RunSession(Program.CreateGame);
        }
        if (name == Game)
        {
            if (jump != null) host.FrameHooks.Add(jump);
            return host.RunSession(Program.CreateGame);
        }
        if (name == StuckAudio)
        {
            host.Sound = new StuckSound();
            return host.RunSession(Program.CreateGame);
        }
        if (name is RaceFinish or RaceWin)
        {
            host.FrameHooks.Add(new NearFinish(leading: name == RaceWin));
            return host.RunSession(Program.CreateGame);
        }
        return host.RunSession((o, prepare) =>
        {
            var world = new World(o.DataDir);
            prepare(world);
            world.Scenes.SetBuildList(new[] { new SceneDefinition(name, FixtureScenes.All[name]) });
            world.Scenes.LoadNow(0);
            return world;
        });
    }

    private static List<string> TakeTobogganOption(List<string> args)
    {
        int at = args.IndexOf("--toboggan");
        if (at < 0 || at + 1 >= args.Count) return args;
        TobogganScene.ContentPath = args[at + 1];
        args.RemoveRange(at, 2);
        return args;
    }
}
