/*
 * Steps the game through pause, level-completed and level-failed panels on a fixed timetable,
 * calling the button handlers directly after set frames instead of sending taps.
 */
using Wingrush.Engine;
using Wingrush.Game;

namespace Wingrush.Desktop.Tests.Fixtures;

// scratch: drives the panels by calls, to look at them
public sealed class PeekPanels : IFrameHook
{
    public void BeforeStep(World world, long frame) { }
    public void AfterStep(World world, long frame)
    {
        var hud = world.Scenes.FindFirst<UiManager>();
        var res = GameOverPanelControl.Instance;
        switch (frame)
        {
            case 40: hud.PauseGame(); break;
            // Reached only if steps keep being counted during the pause begun at 40.
            case 60: hud.ResumeGame(); break;
            case 70:
                // Rank and finish flag are set by hand, since no car has to cross the line.
                hud.playerDistanceCounter.rank = 3;
                hud.playerPath.isfinish = true;
                res.EnablePanel(GameState.LevelCompleted, 3f);
                break;
            case 400: hud.TapToContinueLeaderBoard(); break;
            case 420: res.On2xRewardClick(); break;
            case 440: res.On2xRewardNo(); break;
            // Hides the completed panel first, so one run shows both outcomes.
            case 460: res.LevelCompletePanel.SetActive(false); res.EnablePanel(GameState.LevelFailed, 0.5f); break;
            case 500: res.OnSkipLevelRewardClick(); break;
        }
    }
}
