/*
 * Follows the level pill from the grid into the race and past the finish, where the leaderboard's
 * title takes its place. The finish is forced by freezing the ranking, setting a rank and marking
 * the player finished, once for a winner and once for fourth place.
 */
using Wingrush.Engine;
using Wingrush.Game.Levels;
using Wingrush.Game.Race;

namespace Wingrush.Game.Tests.Levels;

/// <summary>What the race leaves on screen when the results come up over it.</summary>
public class ResultsOverHudTests
{
    [Theory]
    [InlineData(1)]
    [InlineData(4)]
    public void The_level_pill_goes_when_the_results_title_takes_the_top_of_the_screen(int rank)
    {
        using var kit = new RaceUiKit(level: 2);
        kit.Run(3);
        var pill = kit.Gameplay.levelNumberText;
        Assert.True(pill.gameObject.activeInHierarchy, "the level pill isn't shown on the grid");
        Assert.StartsWith("level ", pill.text);
        kit.TapToStart();
        kit.Run(5);
        Assert.True(pill.gameObject.activeInHierarchy, "the level pill went before the finish");

        kit.World.Scenes.FindFirst<RaceManager>().canSort = false;
        kit.Hud.playerDistanceCounter.rank = rank;
        kit.Player.isfinish = true;
        kit.Step();
        var title = RaceUiKit.Find(kit.Hud, "LeaderBoardPanel/Title");
        Assert.True(title.activeInHierarchy);
        Assert.False(pill.gameObject.activeInHierarchy, "the level pill is still drawn under the results title");
        // Thirty more frames would reveal an update that switches the pill back on.
        kit.Run(30);
        Assert.False(pill.gameObject.activeInHierarchy);
    }
}
