using Wingrush.Engine;

namespace Wingrush.Game;

/// <summary>Scene 1, the main menu.</summary>
public static class MenuScene
{
    public static void Build(Scene scene)
    {
        // No menu panels yet: the menu hands straight over to the current level, as its play button will.
        Log.Info("Menu: no menu panels yet; the menu hands over to the current level");
        new GameObject("Menu").AddComponent<BootLoader>();
    }
}
