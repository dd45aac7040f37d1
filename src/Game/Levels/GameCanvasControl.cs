using Wingrush.Engine;
using Wingrush.Game.Audio;
using Wingrush.Game.Core;
using Wingrush.Game.Services;

namespace Wingrush.Game.Levels;

/// <summary>
/// The gameplay canvas of a level scene: holds the race state and links the gameplay panel and
/// the results panel. The first touch on the play area starts the race state; the finish line
/// and the ground end it through the results panel.
/// </summary>
public sealed class GameCanvasControl : Component
{
    /// <summary>The canvas of the current level scene (the last one created).</summary>
    public static GameCanvasControl Instance => SingleInstance<GameCanvasControl>.Current;

    public GameState gameState = GameState.None;
    public GameplayPanelControl gameplayPanelControl;
    public GameOverPanelControl gameOverPanelControl;

    protected override void Awake() => SingleInstance<GameCanvasControl>.Take(this);

    protected override void OnEnable()
    {
        if (gameOverPanelControl.IsAlive()) gameOverPanelControl.ResetPanel();
        else Log.Error($"GameCanvasControl on '{gameObject.name}' has no results panel; a finish or a crash shows nothing");
    }

    protected override void Start()
    {
        var audio = AudioManager.instance;
        if (audio != null) audio.PlayGamePlayBGM();
        Analytics.Report(ProgressionStatus.Start, AnalyticsEvents.Entered_Gameplay);
    }

    protected override void OnDestroy()
    {
        SingleInstance<GameCanvasControl>.Release(this);
    }

    /// <summary>A touch on the play area.</summary>
    public void OnTouched()
    {
        if (gameplayPanelControl.IsAlive()) gameplayPanelControl.GameStarted();
        else Log.Warning("GameCanvasControl: the touch has no gameplay panel to start");
    }

    /// <summary>The touch on the play area lifted: nothing to do.</summary>
    public void OnTouchedWithdraw() { }
}
