using System.Globalization;
using Tarmelic;
using Wingrush.Engine;
using Wingrush.Game.Core;
using Wingrush.Game.Progress;
using Wingrush.Game.Services;

namespace Wingrush.Game.Levels;

/// <summary>
/// The panel shown before and during the race: the level number, the progress bar reset, the
/// invitation to tap (a pulsing label or the sliding hand), and the banner ad 3 s after it appears.
/// </summary>
public sealed class GameplayPanelControl : Component
{
    /// <summary>The gameplay panel of the current level scene.</summary>
    public static GameplayPanelControl Instance => SingleInstance<GameplayPanelControl>.Current;

    public bool useLevelNumber;
    public bool useProgressBar;
    public bool useTapControlTutorial;
    public bool useHandSliderTutorial;
    public Text levelNumberText;
    public GameObject progressBar;
    public Image progressFillBar;
    public Text tapToPlayText;
    public HandTutorialControl handTutorialControl;
    /// <summary>Added to the stored level for display: 15 per pass through the cycle.</summary>
    public int levelRepeater;

    public const string LevelLabelPrefix = "level ";
    /// <summary>Game seconds from the panel appearing to the banner request.</summary>
    public const float BannerDelay = 3f;
    /// <summary>Passes through the cycle the label counts on before it starts again from the bare level.</summary>
    public const int RepeaterPasses = 8;

    protected override void Awake()
    {
        SingleInstance<GameplayPanelControl>.Take(this);
        if (!useLevelNumber && levelNumberText != null) levelNumberText.gameObject.SetActive(false);
        if (!useProgressBar && progressBar.IsAlive()) progressBar.SetActive(false);
        if (!useTapControlTutorial && tapToPlayText != null) tapToPlayText.gameObject.SetActive(false);
    }

    protected override void OnEnable()
    {
        if (useLevelNumber) ShowLevelNumber();
        if (useProgressBar && progressFillBar != null) progressFillBar.fillAmount = 0f;
        if (useTapControlTutorial)
            Constants.FadeInOutAnimation(tapToPlayText, 0.5f, 0.35f);
        else if (useHandSliderTutorial && handTutorialControl.IsAlive())
        {
            handTutorialControl.gameObject.SetActive(true);
            handTutorialControl.EnableHandAnimation();
        }
        Tween.DelayedCall(BannerDelay, InvokeBanner, ignoreTimeScale: false).SetTarget(this);
    }

    protected override void OnDestroy()
    {
        SingleInstance<GameplayPanelControl>.Release(this);
    }

    /// <summary>The display offset for a stored "LevelRepeater": 15 per pass for 0..7, else none (and the store is put right).</summary>
    public static int RepeaterOffset(int stored, out bool valid)
    {
        valid = stored >= 0 && stored < RepeaterPasses;
        return valid ? stored * LevelLoader.LastLevelOfCycle : 0;
    }

    private void ShowLevelNumber()
    {
        int stored = PlayerPrefs.GetInt(PrefKeys.LevelRepeater, 0);
        levelRepeater = RepeaterOffset(stored, out bool valid);
        if (!valid) PlayerPrefs.SetInt(PrefKeys.LevelRepeater, 0);
        int level = LevelLoader.Instance.SetLevelIndexForDirectPlay() + levelRepeater;
        if (levelNumberText != null) levelNumberText.text = LevelLabelPrefix + level.ToString(CultureInfo.InvariantCulture);
        else Log.Warning($"GameplayPanelControl on '{gameObject.name}' has no level label; level {level} is not shown");
    }

    /// <summary>The first touch of the race: starts the race state and clears the invitation to tap.</summary>
    public void GameStarted()
    {
        var canvas = GameCanvasControl.Instance;
        if (!canvas.IsAlive()) { Log.Warning("GameplayPanelControl: no gameplay canvas holds the race state; the touch is ignored"); return; }
        if (canvas.gameState != GameState.None) return;
        canvas.gameState = GameState.LevelStarted;

        if (tapToPlayText != null)
        {
            var label = tapToPlayText;
            Tween.KillById(label.gameObject.name);
            label.TweenFade(0f, 0.25f).OnComplete(() => label.gameObject.SetActive(false));
        }
        if (handTutorialControl.IsAlive()) handTutorialControl.DisablePanel();
        Analytics.Report(ProgressionStatus.Start, AnalyticsEvents.Race_Started_Gameplay);
    }

    public void InvokeBanner()
    {
        if (Replays.ReplaySession.IsWatching(World.Current)) return; // no ads over a replay
        var ads = AdsManagerCustom.Live;
        if (ads.IsAlive()) ads.ShowBanner();
        else Log.Warning("GameplayPanelControl: no ad manager; the banner is not shown");
    }

    public void HidePanel() => gameObject.SetActive(false);

    /// <summary>Kept for the panel's bar binding; the HUD fills the bar.</summary>
    public void ProgressFillBarControl() { }
}
