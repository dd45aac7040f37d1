using Wingrush.Engine;

namespace Wingrush.Game;

/// <summary>Scene 1, the main menu.</summary>
public static class MenuScene
{
    public static void Build(Scene scene)
    {
        // The menu panels arrive with the garage; until then the menu hands straight over to the level.
        new GameObject("Menu").AddComponent<BootLoader>();
    }
}
