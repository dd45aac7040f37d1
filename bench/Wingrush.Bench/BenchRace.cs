using Wingrush.Engine;
using Wingrush.Game.Platform;
using Wingrush.Game.Race;
using Wingrush.Game.Scenes;

namespace Wingrush.Bench;

/// <summary>A level (1 unless told) booted as the game boots it (seed 1), consent given and ads off, so nothing stands the race still.</summary>
internal static class BenchRace
{
    /// <summary>Boots into the level and leaves it on its grid, the five opponents switched off unless <paramref name="opponents"/>.</summary>
    public static void Boot(HeadlessHost host, bool opponents, int maxFrames, int level = 1)
    {
        string scene = LevelScenes.SceneName(level);
        string folder = host.World.DataFolder;
        Directory.CreateDirectory(folder);
        File.WriteAllText(Path.Combine(folder, TestConsentService.DefaultFileName), "{\"choice\":\"consent\"}");
        GameBuild.Create(new GameOptions { DataFolder = folder, Seed = 1, StartScene = scene }, _ =>
        {
            // No ad ever fills, so none pauses the race.
            TestAdNetwork.Install(host.World, new TestAdNetworkOptions { FillRate = 0 });
            return host.World;
        });
        if (!host.RunUntil(() => host.World.Scenes.ActiveScene.name == scene, maxFrames))
            throw new InvalidOperationException($"level {level} did not load");
        host.Run(3);
        var field = new List<AIPathFollower>();
        host.World.Scenes.FindAll(field);
        if (field.Count != OpponentBuilder.Opponents) throw new InvalidOperationException($"{field.Count} opponents on the grid");
        if (!opponents) foreach (var car in field) car.gameObject.SetActive(false);
    }

    /// <summary>
    /// Waits on the grid until the app's launch-time ad work is over: the network initialised,
    /// the ad manager's first loads (banner, interstitial, rewarded, app-open, about 12 s after
    /// launch) asked and answered. A played session has got there in the menu before its first
    /// race; the benchmark boots straight into the level, so without this every race it builds
    /// would carry the launch's work.
    /// </summary>
    public static void SettleLaunchAds(HeadlessHost host, int maxFrames)
    {
        if (!host.World.TryGetService(out TestAdNetwork network)) throw new InvalidOperationException("no test ad network");
        if (!host.RunUntil(() => network.IsInitialized && network.Requests.Count >= 4 && network.IsIdle, maxFrames))
            throw new InvalidOperationException($"the launch's ad loads did not settle ({network.Requests.Count} asked)");
    }
}
