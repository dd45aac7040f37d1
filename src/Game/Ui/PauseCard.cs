using Wingrush.Engine;

namespace Wingrush.Game.Ui;

/// <summary>
/// A small pause card over a screen (the failed card, the toboggan ride): while it shows the game
/// stands still with the player's pause, and it takes the keys (Esc and P resume). Its other
/// choices leave the screen; the pause goes with the card.
/// </summary>
public sealed class PauseCard : Component
{
    public Button resumeButton;
    private bool _holds;

    public bool IsOpen => gameObject.activeSelf;

    public void Open()
    {
        if (IsOpen) return;
        gameObject.SetActive(true);
        _holds = true;
        World.Current.SetPause(PauseReason.Player, true);
    }

    public void Resume()
    {
        if (!IsOpen) return;
        gameObject.SetActive(false);
    }

    // However the card goes (resumed, or its scene left), the pause it held goes with it.
    protected override void OnDisable() => Release();
    protected override void OnDestroy() => Release();

    private void Release()
    {
        if (!_holds) return;
        _holds = false;
        World.Current?.SetPause(PauseReason.Player, false);
    }
}
