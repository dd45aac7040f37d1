using System.Numerics;
using Wingrush.Engine;
using Wingrush.Game.Audio;
using Wingrush.Game.Levels;
using Wingrush.Game.Progress;
using Wingrush.Game.Services;
using Wingrush.Game.Ui;

namespace Wingrush.Game.Scenes;

/// <summary>Scene 0: creates the game-wide objects, then hands over to the next scene behind the loading screen.</summary>
public static class BootScene
{
    public static void Build(Scene scene, GameOptions options)
    {
        var data = new GameObject("DataHandler");
        data.AddComponent<DataHandler>().fileName = DataHandler.DefaultFileName;

        LevelScenes.CheckContent(); // a wrong level file is named in the log at start
        ControlKeys.Load(World.Current); // the player's keys, before anything reads one
        GameAudio.CreateManager();
        new GameObject(nameof(HapticManager)).AddComponent<HapticManager>();
        new GameObject(nameof(LevelLoader)).AddComponent<LevelLoader>();
        AdsBoot.Create();
        // The frame-time readout, for developers who permit debugging; it stays across scenes.
        var fps = new GameObject(nameof(DisplayFrameRate));
        fps.SetActive(false);
        fps.AddComponent<DisplayFrameRate>().selectAlignment = DebugPanelKey.Permitted ? alignmentType.UpperLeft : alignmentType.Nothing;
        fps.GetComponent<DisplayFrameRate>().fontSize = 32;
        fps.SetActive(true);
        GameObject.DontDestroyOnLoad(fps);

        var boot = new GameObject("Boot");
        var loader = boot.AddComponent<BootLoader>();
        loader.startScene = options.StartScene;
        loader.replayFile = options.ReplayFile;
        loader.loadingScreen = LoadingScreen(GameBuild.MenuName);
    }

    /// <summary>The loading screen: a dark card with the game's name, a bar and its status line. Built hidden.</summary>
    public static GameObject LoadingScreen(string nextScene)
    {
        var look = World.Current.Render;
        look.skyTop = Color.Hex(0x0B1220);
        look.skyHorizon = Color.Hex(0x1C2A44);
        var camera = new GameObject("LoadingCamera").AddComponent<Camera>();
        camera.backgroundColor = look.skyHorizon;

        var canvas = UI.CreateCanvas("LoadingCanvas", sortingOrder: 20);
        canvas.gameObject.SetActive(false);
        var back = PanelKit.Backdrop(canvas.transform, "Backdrop", Color.Hex(0x0E1624));
        PanelKit.OverlayLabel(back.transform, "progressTitleText", "WINGRUSH", 120, new Vector2(0.5f, 0.5f), new Vector2(0f, 260f), new Vector2(1000f, 170f));
        var bar = UI.CreateSlider(back.transform, "loadingSlider", Color.Hex(0x33405A), UiArt.Accent);
        UIRect.Of(bar.gameObject).SetPoint(new Vector2(0.5f, 0.5f), new Vector2(0f, -40f), new Vector2(820f, 44f));
        var text = UI.CreateText(back.transform, "progressText", "", 48, Color.Hex(0xC9D3E6));
        text.rectTransform.SetPoint(new Vector2(0.5f, 0.5f), new Vector2(0f, -130f), new Vector2(900f, 80f));
        text.bold = true;
        var loader = canvas.gameObject.AddComponent<SceneLoader>();
        loader.loadingSlider = bar;
        loader.progressText = text;
        loader.progressTitleText = back.transform.Find("progressTitleText").gameObject.GetComponent<Text>();
        loader.nextSceneName = nextScene;
        return canvas.gameObject;
    }
}
