using System.Globalization;
using Wingrush.Engine;
using Wingrush.Game.Audio;
using Wingrush.Game.Core;
using Wingrush.Game.Progress;
using Wingrush.Game.Race;
using Wingrush.Game.Scenes;
using Wingrush.Game.Services;
using Wingrush.Game.Replays;
using Wingrush.Game.Ui;

namespace Wingrush.Game.Levels;

/// <summary>
/// The results panel of a level scene. A completed level advances the cycle and pays the place
/// reward at once, then offers to double it for a rewarded video; a failed level offers a retry,
/// or a skip for a rewarded video. The finish line opens it with a 3 s delay, the ground with 1.5 s.
/// </summary>
public sealed class GameOverPanelControl : Component
{
    /// <summary>The results panel of the current level scene.</summary>
    public static GameOverPanelControl Instance => SingleInstance<GameOverPanelControl>.Current;

    public bool useBGColor;
    public Image BGImage;
    public Color BGColor = new(0f, 0f, 0f, 0.6f);
    public GameObject HiddenNextButton;
    public Text tapToNextText;
    public UiManager uiManager;
    /// <summary>Coins paid for this race.</summary>
    public int FinalReward;
    public int Reward1st;
    public int Reward2nd;
    public int Reward3rd;
    public Sprite Trophy1st;
    public Sprite Trophy2nd;
    public Sprite Trophy3rd;
    public Image TrophyImg;
    public Text PositionText;
    public GameObject TapToContinueBtn;
    /// <summary>Every coin this race has paid: the place reward, then what the video added.</summary>
    public Text RewardCoinsText;
    /// <summary>How the coins paid add up, and the balance they made.</summary>
    public Text RewardDetailText;
    /// <summary>The player's best time and place on the level.</summary>
    public Text BestText;
    /// <summary>The double-reward button's and offer's labels, set to what the video pays.</summary>
    public Text DoubleRewardLabel;
    public Text DoubleRewardOfferText;
    /// <summary>The place reward paid at the finish.</summary>
    public int PlaceReward;
    /// <summary>What the rewarded video paid on top, 0 until it has.</summary>
    public int VideoReward;
    public GameObject DoubleRewardBtn;
    public GameObject DoubleRewardPanel;
    public GameObject Congrats2xReward;
    public GameObject LevelCompletePanel;
    public GameObject SkipLevelRewardBtn;
    public GameObject SkipLevelRewardPanel;
    public GameObject LevelFailPanel;

    public const string TapToRetry = "tap to retry";
    /// <summary>Game seconds from a completed level to its continue control.</summary>
    public const float ContinueDelay = 1f;

    protected override void Awake() => SingleInstance<GameOverPanelControl>.Take(this);

    protected override void OnDestroy()
    {
        SingleInstance<GameOverPanelControl>.Release(this);
    }

    public void ResetPanel()
    {
        if (BGImage != null)
        {
            BGImage.enabled = false;
            BGImage.color = BGColor;
        }
        Show(HiddenNextButton, false);
        if (tapToNextText != null) tapToNextText.TweenFade(0f, 0f);
        gameObject.SetActive(false);
    }

    /// <summary>Opens the panel for a completed or a failed level; it appears after <paramref name="appearDelay"/> seconds of real time.</summary>
    public void EnablePanel(GameState gameState, float appearDelay)
    {
        var canvas = GameCanvasControl.Instance;
        var loader = LevelLoader.Instance;
        // A replay's race ends as the race did, but pays, keeps and shows nothing of it.
        if (ReplaySession.IsWatching(World.Current))
        {
            if (canvas.IsAlive()) canvas.gameState = gameState;
            if (gameState == GameState.LevelCompleted)
            {
                CarEngineSound.instance?.StopCarEngineSound();
                AudioManager.instance?.StopBGMSource();
                AudioManager.instance?.Play(SoundNames.GameWin_Sound);
            }
            return;
        }
        if (gameState == GameState.LevelCompleted)
        {
            if (canvas.IsAlive()) canvas.gameState = GameState.LevelCompleted;
            // The level and the coins reach the settings file together, in one write.
            using var progress = PlayerPrefs.Batched();
            int raced = PlayerPrefs.GetInt(PrefKeys.CurrentLevel, 1);
            loader.LevelCompleted();
            Log.Info("Level Completed");
            CarEngineSound.instance?.StopCarEngineSound();
            int place = PlayerPlace();
            var audio = AudioManager.instance;
            audio?.StopBGMSource();
            // A win gets the bigger fanfare and the confetti; any other place the level-complete one.
            audio?.Play(place == 1 ? SoundNames.Win_Fanfare : SoundNames.GameWin_Sound);
            if (place == 1) Celebrate();

            SetText(PositionText, place);
            var trophy = place switch { 1 => Trophy1st, 2 => Trophy2nd, _ => Trophy3rd };
            FinalReward = place switch { 1 => Reward1st, 2 => Reward2nd, _ => Reward3rd };
            if (TrophyImg != null) TrophyImg.sprite = trophy;
            _placeNominal = FinalReward;
            VideoReward = 0;
            // What was paid, not what was due: a balance at its cap takes less.
            PlaceReward = AddCoins(FinalReward);
            ShowCoins();
            if (DoubleRewardLabel != null) DoubleRewardLabel.text = CachedText.Of("+", VideoPays) + " coins (video)";
            if (DoubleRewardOfferText != null)
                DoubleRewardOfferText.text = $"Watch a short video for {VideoPays.ToString(CultureInfo.InvariantCulture)} more coins: {(PlaceReward + VideoPays).ToString(CultureInfo.InvariantCulture)} for this race in all.";
            RecordBest(raced, place, uiManager.IsAlive() ? uiManager.PlayerSeconds() : 0f);

            Show(TapToContinueBtn, false);
            Tween.DelayedCall(ContinueDelay, ActiveTapToContinueBtn, ignoreTimeScale: false).SetTarget(this);
            Analytics.Report(ProgressionStatus.Complete, AnalyticsEvents.Completed_Level(loader.SetLevelIndexForDirectPlay()));
        }
        else
        {
            if (canvas.IsAlive()) canvas.gameState = GameState.LevelFailed;
            Analytics.Report(ProgressionStatus.Fail, AnalyticsEvents.Failed_Level(loader.SetLevelIndexForDirectPlay()));
            if (tapToNextText != null) tapToNextText.text = TapToRetry;
            Log.Info("Level_failed");
        }

        bool failed = gameState != GameState.LevelCompleted;
        Tween.DelayedCall(appearDelay, () =>
        {
            if (GameplayPanelControl.Instance.IsAlive()) GameplayPanelControl.Instance.HidePanel();
            if (useBGColor && BGImage != null) BGImage.enabled = true;
            if (failed)
            {
                Show(LevelFailPanel, true);
                AudioManager.instance?.StopBGMSource();
            }
            gameObject.SetActive(true);
        }).SetTarget(this);
    }

    public void ActiveTapToContinueBtn() => Show(TapToContinueBtn, true);

    /// <summary>Back to the menu after a completed level.</summary>
    public void OnTaptoContinue()
    {
        Analytics.Report(ProgressionStatus.Start, AnalyticsEvents.Tap_To_Continue_To_Menu);
        World.Current.Scenes.LoadScene(GameBuild.MenuName);
    }

    /// <summary>Next level after a completion, the same level again after a failure.</summary>
    public void OnNextButtonPressed() => LevelLoader.Instance.LoadLevel();

    public void On2xRewardClick()
    {
        Show(DoubleRewardPanel, true);
        Show(LevelCompletePanel, false);
    }

    public void On2xRewardYes()
    {
        var ads = AdsManagerCustom.Live;
        string evt;
        if (ads.IsAlive() && ads.isAdmobRewardedVideoAvailable())
        {
            ads.ShowRewardedAdmobPriority(Give2xReward);
            evt = AnalyticsEvents.Rewarded_Video_2x;
        }
        else
        {
            ShowNoAdPanel(ads);
            Show(DoubleRewardPanel, false);
            Show(LevelCompletePanel, true);
            Show(DoubleRewardBtn, false);
            evt = AnalyticsEvents.Rewarded_2x_NotAvailable;
        }
        Analytics.Report(ProgressionStatus.Start, evt);
    }

    public void On2xRewardNo()
    {
        Show(LevelCompletePanel, true);
        Show(DoubleRewardPanel, false);
    }

    /// <summary>The rewarded video earned its reward: the work goes to the main thread.</summary>
    public void Give2xReward() => Post(() =>
    {
        Show(Congrats2xReward, true);
        Show(DoubleRewardPanel, false);
        // The video pays twice the place reward on top of it: three times it in all.
        FinalReward *= 2;
        VideoReward = AddCoins(FinalReward);
        ShowCoins();
        Analytics.Report(ProgressionStatus.Complete, AnalyticsEvents.Got_2x_Rewarded);
    });

    public void OnClaim2xReward()
    {
        ShowCoins();
        Show(Congrats2xReward, false);
        Show(LevelCompletePanel, true);
        Show(DoubleRewardBtn, false);
    }

    public void OnSkipLevelRewardClick()
    {
        Show(SkipLevelRewardPanel, true);
        Show(LevelFailPanel, false);
    }

    public void OnSkipLevelRewardYes()
    {
        var ads = AdsManagerCustom.Live;
        string evt;
        if (ads.IsAlive() && ads.isAdmobRewardedVideoAvailable())
        {
            ads.ShowRewardedAdmobPriority(GiveSkipLevelReward);
            evt = AnalyticsEvents.Rewarded_Video_Skip_Level;
        }
        else
        {
            ShowNoAdPanel(ads);
            Show(SkipLevelRewardPanel, false);
            Show(LevelFailPanel, true);
            Show(SkipLevelRewardBtn, false);
            evt = AnalyticsEvents.Rewarded_Skip_Level_NotAvailable;
        }
        Analytics.Report(ProgressionStatus.Start, evt);
    }

    public void OnSkipLevelRewardNo()
    {
        Show(LevelFailPanel, true);
        Show(SkipLevelRewardPanel, false);
    }

    /// <summary>The rewarded video earned the skip: the next level, no coins.</summary>
    public void GiveSkipLevelReward() => Post(() =>
    {
        var loader = LevelLoader.Instance;
        loader.LevelCompleted();
        loader.LoadLevel();
        Analytics.Report(ProgressionStatus.Complete, AnalyticsEvents.Got_Skip_Level_Rewarded);
    });

    // ---- helpers ----

    /// <summary>What the rewarded video would add: twice the place reward.</summary>
    public int VideoPays => _placeNominal * 2;

    private int _placeNominal;

    // The card says what was paid, how, and the balance it made, so its figures add up.
    private void ShowCoins()
    {
        CountUpText.Show(RewardCoinsText, PlaceReward + VideoReward);
        Log.Info($"Results: {(PlaceReward + VideoReward).ToString(CultureInfo.InvariantCulture)} coins paid ({PlaceReward.ToString(CultureInfo.InvariantCulture)} place + {VideoReward.ToString(CultureInfo.InvariantCulture)} video), balance {Wallet.Current.Balance.ToString(CultureInfo.InvariantCulture)}");
        if (RewardDetailText == null) return;
        string balance = "balance " + Wallet.Current.Balance.ToString(CultureInfo.InvariantCulture);
        RewardDetailText.text = VideoReward > 0
            ? $"{PlaceReward.ToString(CultureInfo.InvariantCulture)} place + {VideoReward.ToString(CultureInfo.InvariantCulture)} video · {balance}"
            : $"{PlaceReward.ToString(CultureInfo.InvariantCulture)} place · {balance}";
    }

    /// <summary>Keeps the player's best time and place on <paramref name="level"/> and shows them.</summary>
    public void RecordBest(int level, int place, float seconds)
    {
        if (level < 1 || level > LevelLoader.LastLevelOfCycle)
        {
            Log.Warning($"GameOverPanelControl: level {level} is not one of the cycle's; no best time or place is kept");
            if (BestText != null) BestText.text = "";
            return;
        }
        string timeKey = PrefKeys.BestTime(level);
        int ms = (int)MathF.Round(seconds * 1000f);
        int bestMs = PlayerPrefs.GetInt(timeKey, 0);
        if (ms > 0 && (bestMs <= 0 || ms < bestMs)) PlayerPrefs.SetInt(timeKey, bestMs = ms);
        LevelLoader.RecordPlace(level, place);
        int bestPlace = LevelLoader.BestPlace(level);
        if (BestText == null) return;
        BestText.text = "best " + (bestMs > 0 ? UiManager.TimeText(bestMs / 1000f) : "-:--.--")
            + (bestPlace >= 1 ? " · " + RaceManager.PlaceLabels[bestPlace - 1] : "");
    }

    private void Celebrate()
    {
        var confetti = uiManager.IsAlive() ? uiManager.confetti : null;
        if (confetti.IsAlive()) confetti.Play();
    }

    private int PlayerPlace()
    {
        var counter = uiManager.IsAlive() ? uiManager.playerDistanceCounter : null;
        if (counter == null)
        {
            Log.Error("GameOverPanelControl: no race HUD with the player's counter; the place reward is the lowest");
            return 0;
        }
        return counter.rank;
    }

    // The wallet caps a balance at the top of the int range rather than wrapping it to a debt.
    private static int AddCoins(int coins) => Wallet.Current.Add(coins);

    private static void Post(Action job)
    {
        var worker = VortaMainThread.wkr;
        if (worker.IsAlive()) worker.AddJob(job);
        else
        {
            Log.Warning("No main-thread worker; the reward runs at once");
            job();
        }
    }

    private static void ShowNoAdPanel(AdsManagerCustom ads)
    {
        var panel = ads.IsAlive() ? ads.NoAdavailablePanel : null;
        if (panel.IsAlive()) panel.SetActive(true);
        else Log.Warning("No rewarded video is available and there is no panel to say so");
    }

    private static void Show(GameObject g, bool on)
    {
        if (g.IsAlive()) g.SetActive(on);
    }

    private static void SetText(Text label, int value)
    {
        if (label != null) label.text = CachedText.Of(value);
    }
}
