using Wingrush.Engine;

namespace Wingrush.Game;

/// <summary>
/// The race's panels from the keyboard and the gamepad: each panel that stops the race takes the
/// keys while it shows (focus on its main choice, Esc for its way out); while the race runs no
/// panel does, so the arrows steer and Esc or P pause.
/// </summary>
public static class RaceKeys
{
    public static void Wire(RaceUi ui)
    {
        var hud = ui.Hud;
        var results = ui.Results;
        FocusScope.Add(hud.pausePanel, ui.ResumeButton, hud.ResumeGame).alsoBack = Key.P;
        FocusScope.Add(ui.ContinueLeaderboardButton.gameObject, ui.ContinueLeaderboardButton, null);
        FocusScope.Add(results.LevelCompletePanel, ui.NextButton, results.OnTaptoContinue);
        FocusScope.Add(results.DoubleRewardPanel, ui.DoubleYesButton, results.On2xRewardNo);
        FocusScope.Add(results.Congrats2xReward, ui.ClaimButton, results.OnClaim2xReward);
        FocusScope.Add(results.LevelFailPanel, ui.RetryButton, null);
        FocusScope.Add(results.SkipLevelRewardPanel, ui.SkipYesButton, results.OnSkipLevelRewardNo);
    }
}
