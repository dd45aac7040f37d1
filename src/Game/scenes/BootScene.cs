using Wingrush.Engine;

namespace Wingrush.Game;

/// <summary>Scene 0: creates the game-wide objects, then hands over to the next scene.</summary>
public static class BootScene
{
    public static void Build(Scene scene, GameOptions options)
    {
        var data = new GameObject("DataHandler");
        data.AddComponent<DataHandler>().fileName = DataHandler.DefaultFileName;

        _ = GarageCatalogue.Shared; // checked at start, so a wrong entry shows in the log at once
        LevelScenes.CheckContent();
        GameAudio.CreateManager();
        new GameObject(nameof(HapticManager)).AddComponent<HapticManager>();
        new GameObject(nameof(LevelLoader)).AddComponent<LevelLoader>();
        AdsBoot.Create();

        var boot = new GameObject("Boot");
        var loader = boot.AddComponent<BootLoader>();
        loader.startScene = options.StartScene;
    }
}
