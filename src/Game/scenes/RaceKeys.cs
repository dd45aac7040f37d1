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
        Scope(hud.pausePanel, ui.ResumeButton, hud.ResumeGame).alsoBack = Key.P;
        Scope(ui.ContinueLeaderboardButton.gameObject, ui.ContinueLeaderboardButton, null);
        Scope(results.LevelCompletePanel, ui.NextButton, results.OnTaptoContinue);
        Scope(results.DoubleRewardPanel, ui.DoubleYesButton, results.On2xRewardNo);
        Scope(results.Congrats2xReward, ui.ClaimButton, results.OnClaim2xReward);
        Scope(results.LevelFailPanel, ui.RetryButton, null);
        Scope(results.SkipLevelRewardPanel, ui.SkipYesButton, results.OnSkipLevelRewardNo);
    }

    private static FocusScope Scope(GameObject panel, Selectable first, Action back)
    {
        var scope = panel.AddComponent<FocusScope>();
        scope.firstSelected = first;
        if (back != null) scope.onBack.AddListener(back);
        return scope;
    }
}
