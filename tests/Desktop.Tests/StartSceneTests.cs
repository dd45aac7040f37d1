/*
 * Tests StartScene.Check, which returns null for a start scene it accepts and a message for one it
 * refuses, on a small fixed list and then on the game's own build list.
 */
using Wingrush.Game.Scenes;

namespace Wingrush.Desktop.Tests;

public class StartSceneTests
{
    /// <summary>
    /// A scene's position here is its number: "3" is Level2, the last one accepted, and "4" is one
    /// past the end.
    /// </summary>
    private static readonly string[] Build = { "Boot", "Menu", "Level1", "Level2" };

    [Theory]
    [InlineData(null)]
    [InlineData("Menu")]
    [InlineData("Level2")]
    [InlineData("1")]
    [InlineData("3")]
    public void A_scene_after_the_boot_scene_is_accepted(string value) => Assert.Null(StartScene.Check(value, Build));

    /// <summary>
    /// Names match by case: "level1" is refused although Level1 is listed.
    /// </summary>
    [Theory]
    [InlineData("0", "boot scene")]
    [InlineData("Boot", "boot scene")]
    [InlineData("4", "scenes 1 to 3")]
    [InlineData("-1", "scenes 1 to 3")]
    [InlineData("level1", "no scene named 'level1'; scenes: Menu, Level1, Level2")]
    public void Anything_else_is_refused_with_the_scenes_there_are(string value, string message) =>
        Assert.Contains(message, StartScene.Check(value, Build));

    [Fact]
    public void The_game_build_list_has_the_menu_after_the_boot_scene()
    {
        var names = GameBuild.Scenes().Select(s => s.Name).ToList();
        Assert.Null(StartScene.Check("Menu", names));
        Assert.Null(StartScene.Check(GameBuild.FirstLevelIndex.ToString(), names));
        Assert.NotNull(StartScene.Check(GameBuild.BootIndex.ToString(), names));
    }
}
