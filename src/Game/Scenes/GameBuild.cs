using Wingrush.Engine;
using Wingrush.Game.Menu;
using Wingrush.Game.Platform;
using Wingrush.Game.Progress;
using Wingrush.Game.Toboggan;

namespace Wingrush.Game.Scenes;

/// <summary>
/// The build list and the start of a run: 0 the boot scene, 1 "Menu", then the levels, level k
/// at build index k + 1.
/// </summary>
public static class GameBuild
{
    public const int BootIndex = 0;
    public const int MenuIndex = 1;
    public const int FirstLevelIndex = 2;
    public const string MenuName = "Menu";

    public static List<SceneDefinition> Scenes()
    {
        var list = new List<SceneDefinition>
        {
            new("Boot", _ => { }),   // filled in Create, which knows the options
            new(MenuName, MenuScene.Build),
        };
        list.AddRange(LevelScenes.All());
        // Scenes after the levels, so they never shift a level's build index; they are reached by name.
        list.Add(new SceneDefinition(GarageScene.Name, GarageScene.Build));
        list.Add(new SceneDefinition(TobogganScene.Name, TobogganScene.Build));
        return list;
    }

    /// <summary>Makes a world for a run and loads the boot scene into it.</summary>
    public static World Create(GameOptions options, Func<string, World> makeWorld = null)
    {
        var world = makeWorld != null ? makeWorld(options.DataFolder) : new World(options.DataFolder);
        SettingsChecks.Install(world);
        Rng.Seed(options.Seed ?? Environment.TickCount);
        if (!world.TryGetService(out IAdsSdk _))
            TestAdNetwork.Install(world, new TestAdNetworkOptions { FillRate = Math.Clamp(options.AdFill, 0.0, 1.0) });
        var scenes = Scenes();
        scenes[BootIndex] = new SceneDefinition("Boot", s => BootScene.Build(s, options));
        world.Scenes.SetBuildList(scenes);
        // After every load, the levels PLAY, Retry and Next level would build are made ahead (when on).
        world.Scenes.SceneLoaded += _ =>
        {
            if (LevelGeometry.Ahead.Enabled) LevelScenes.PrepareNext(PlayerPrefs.GetInt(Tarmelic.Constants.CurrentLevel, 1));
        };
        world.Scenes.LoadNow(BootIndex);
        return world;
    }
}
