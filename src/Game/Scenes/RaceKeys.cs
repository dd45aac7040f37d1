using Wingrush.Engine;
using Wingrush.Game.Race;

namespace Wingrush.Game.Scenes;

/// <summary>
/// The race's panels from the keyboard and the gamepad: each panel that stops the race takes the
/// keys while it is the one on top (focus on its main choice, Esc for its way out); while the race
/// runs no panel does, so the arrows steer and Esc or P pause. Esc presses a panel's own way-out
/// control, so it does nothing while that control is hidden (the level-complete card's Menu for
/// its first second). The failed card's small pause card brings its own keys (PanelKit.PauseCard).
/// </summary>
public static class RaceKeys
{
    public static void Wire(RaceUi ui)
    {
        var hud = ui.Hud;
        var results = ui.Results;
        FocusScope.Add(hud.pausePanel, ui.ResumeButton, ui.ResumeButton).alsoBack = Key.P;
        FocusScope.Add(ui.ContinueLeaderboardButton.gameObject, ui.ContinueLeaderboardButton);
        FocusScope.Add(results.LevelCompletePanel, ui.NextButton, ui.MenuButton);
        FocusScope.Add(results.DoubleRewardPanel, ui.DoubleYesButton, ui.DoubleNoButton);
        FocusScope.Add(results.Congrats2xReward, ui.ClaimButton, ui.ClaimButton);
        FocusScope.Add(results.LevelFailPanel, ui.RetryButton, ui.FailMenuButton).alsoBack = Key.P; // Esc, P and Start pause, as in the race
        FocusScope.Add(results.SkipLevelRewardPanel, ui.SkipYesButton, ui.SkipNoButton);
    }
}
