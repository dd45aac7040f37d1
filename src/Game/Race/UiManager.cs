using System.Globalization;
using System.Numerics;
using Wingrush.Engine;
using Wingrush.Game.Audio;
using Wingrush.Game.Core;
using Wingrush.Game.Levels;
using Wingrush.Game.Scenes;
using Wingrush.Game.Services;
using Wingrush.Game.Ui;

namespace Wingrush.Game.Race;

/// <summary>
/// The race screen's own overlay: the player's place and progress, the leaderboard that slides in
/// once the player has finished (the player's row highlighted, made-up names on the others), its
/// continue control leading to the level-complete panel, and the pause panel with resume and home.
/// </summary>
public sealed class UiManager : Component
{
    public Text playerPos;
    public Image fillBar;
    public DistanceCounter playerDistanceCounter;
    public ITextLabel playerText;
    public Finish finish;
    public PathFollower playerPath;
    /// <summary>Leaderboard rows, 1st first; each row's second child holds its name text.</summary>
    public Image[] leaders = Array.Empty<Image>();
    public Sprite GreenBg;
    public GameObject TaptoContinueLeadBoardBtn;
    public GameObject LeaderBoardPanel;
    public List<string> NameList = new();
    public bool finishOnce;
    public GameObject pausePanel;
    /// <summary>The shower over the screen of a player who crossed the line first.</summary>
    public ConfettiShower confetti;

    public const string PlayerName = "Player";
    public const int Rows = 6;
    /// <summary>Real seconds from the finish to the leaderboard's continue control.</summary>
    public const float ContinueDelay = 3f;
    /// <summary>Game seconds before the rows start sliding in: the board is never seen empty.</summary>
    public const float SlideDelay = 0.1f;
    /// <summary>Each row slides for (row + 0.5) times this, seconds.</summary>
    public const float SlideStep = 0.15f;

    /// <summary>Game time the player's car started, or a negative value before it has.</summary>
    public float startedAt = -1f;
    /// <summary>Each row's finish time, seconds from the start, as shown (estimated for a car still driving).</summary>
    public readonly float[] rowTimes = new float[Rows];

    private VertexPath _trackPath;
    // The shuffled copy of the names the leaderboard draws from, kept: the finish frame makes no list.
    private readonly List<string> _shuffled = new();

    protected override void Awake()
    {
        var player = FindTagged(Tags.Player);
        if (player == null) Log.Error("UiManager: no object tagged \"Player\" with a distance counter; the HUD shows nothing");
        else
        {
            playerDistanceCounter = player.GetComponent<DistanceCounter>();
            playerText = playerDistanceCounter.text;
            playerPath = player.GetComponent<PathFollower>();
        }
        finishOnce = false;
        Time.timeScale = 1f;
    }

    protected override void Start()
    {
        var finishObject = FindTagged(Tags.Finish);
        finish = finishObject?.GetComponent<Finish>();
        if (finish == null) Log.Error("UiManager: no object tagged \"Finish\" with the finish line; the progress bar stays empty");
        if (TaptoContinueLeadBoardBtn.IsAlive()) TaptoContinueLeadBoardBtn.SetActive(false);
        _shuffled.Capacity = Math.Max(_shuffled.Capacity, NameList?.Count ?? 0);
        MakeFinishTweens();
    }

    // The leaderboard's slides and its continue button are made before the race and played at the finish.
    private Tween _showContinue;
    private Tween[] _slides;
    private Image[] _slidesFor;

    private void MakeFinishTweens()
    {
        _showContinue ??= Tween.DelayedCall(ContinueDelay, ShowContinue).SetTarget(this).Kept();
        if (leaders == null || _slidesFor == leaders) return;
        _slidesFor = leaders;
        _slides = new Tween[leaders.Length];
        for (int i = 0; i < leaders.Length; i++)
            _slides[i] = leaders[i]?.rectTransform.TweenAnchorPosX(0f, (i + 0.5f) * SlideStep).SetDelay(SlideDelay).SetEase(Ease.OutBack).Kept();
    }

    private void ShowContinue()
    {
        if (TaptoContinueLeadBoardBtn.IsAlive()) TaptoContinueLeadBoardBtn.SetActive(true);
    }

    protected override void Update()
    {
        // Esc and P work the pause as its buttons do, while the race screen with its pause button is up.
        if (Input.GetKeyDown(Key.Escape) || Input.GetKeyDown(Key.P))
        {
            if (pausePanel.IsAlive() && pausePanel.activeSelf) ResumeGame();
            else if (GameplayPanelControl.Instance.IsAlive() && GameplayPanelControl.Instance.gameObject.activeInHierarchy) PauseGame();
        }
        if (startedAt < 0f && playerPath.IsAlive() && playerPath.isStart) startedAt = Time.time;
        if (playerPos != null && playerText != null) playerPos.text = playerText.text;
        if (fillBar != null && playerPath.IsAlive()) fillBar.fillAmount = Progress();
        if (playerPath.IsAlive() && playerPath.isfinish && !finishOnce)
        {
            finishOnce = true;
            SetLeaderBoard();
        }
    }

    /// <summary>The player's distance over the track's distance to the finish line (the bar clamps it).</summary>
    private float Progress()
    {
        _trackPath ??= playerPath.trackPath.IsAlive() ? playerPath.trackPath.path : null;
        if (_trackPath == null || !finish.IsAlive()) return 0f;
        // The finish line stands still in a race (and the track is made once): its distance along
        // the track is looked up again only when it has moved.
        var at = finish.transform.position;
        if (!_finishKnown || at != _finishAt)
        {
            _finishDistance = _trackPath.GetClosestDistanceAlongPath(at);
            _finishAt = at;
            _finishKnown = true;
        }
        float d = _finishDistance;
        return d > 0f ? playerPath.distanceTravelled / d : 1f;
    }

    private Vector3 _finishAt;
    private float _finishDistance;
    private bool _finishKnown;

    public void SetLeaderBoard()
    {
        MakeFinishTweens();
        _showContinue.Restart();
        var background = LeaderBoardPanel.IsAlive() ? LeaderBoardPanel.GetComponent<Image>() : null;
        if (background != null) background.enabled = true;
        if (LeaderBoardPanel.IsAlive()) LeaderBoardPanel.SetActive(true);
        // The results take the top of the screen: the race's "level N" pill would sit under their title.
        var gameplay = GameCanvasControl.Instance?.gameplayPanelControl;
        if (gameplay.IsAlive() && gameplay.levelNumberText.IsAlive()) gameplay.levelNumberText.gameObject.SetActive(false);

        if (leaders == null || leaders.Length != Rows || NameList == null || NameList.Count < Rows)
        {
            Log.Error($"UiManager: the leaderboard needs {Rows} rows and at least {Rows} names (has {leaders?.Length ?? 0} rows, {NameList?.Count ?? 0} names); it stays empty");
            return;
        }
        int r = playerDistanceCounter != null ? Math.Clamp(playerDistanceCounter.rank, 1, Rows) : Rows;
        // The same draws as GetUniqueRandomElements, into the kept list.
        _shuffled.Clear();
        _shuffled.AddRange(NameList);
        Shuffle(_shuffled);
        var names = _shuffled;
        for (int i = 0; i < Rows; i++)
        {
            var row = leaders[i];
            if (row == null) continue;
            if (i == r - 1) row.sprite = GreenBg;
            SetRowName(row, i == r - 1 ? PlayerName : names[i]);
        }
        FillTimes();
        for (int i = 0; i < Rows; i++)
        {
            if (leaders[i] == null) continue;
            SetRowTime(leaders[i], i == 0 ? TimeText(rowTimes[0]) : TimeText(rowTimes[i]) + "  " + GapText(rowTimes[i] - rowTimes[0]));
        }
        for (int i = 0; i < Rows; i++) _slides[i]?.Restart();
    }

    /// <summary>The player's race time in seconds: to its crossing of the line, or to now.</summary>
    public float PlayerSeconds()
    {
        if (startedAt < 0f) return 0f;
        var c = playerDistanceCounter;
        return (c != null && c.finishedAt >= 0f ? c.finishedAt : Time.time) - startedAt;
    }

    // Cars past the line show the time they crossed it; a car still driving shows its estimate
    // from the road it has left at the speed it drives. Times never run backwards down the board.
    private void FillTimes()
    {
        var ranking = finish.IsAlive() && finish.raceManager != null ? finish.raceManager.allDistance : null;
        Progress(); // the finish line's distance along the track
        float now = startedAt >= 0f ? Time.time - startedAt : 0f;
        float previous = 0f;
        for (int i = 0; i < Rows; i++)
        {
            var c = ranking != null && i < ranking.Length ? ranking[i] : (i == PlayerRow() ? playerDistanceCounter : null);
            float t = EstimateSeconds(c, now, _finishKnown ? _finishDistance : 0f);
            if (c != null && c.finishedAt >= 0f && startedAt >= 0f) t = c.finishedAt - startedAt;
            rowTimes[i] = previous = Math.Max(previous, t);
        }
    }

    private int PlayerRow() => playerDistanceCounter != null ? Math.Clamp(playerDistanceCounter.rank, 1, Rows) - 1 : Rows - 1;

    /// <summary>Seconds from the start to the line for a car at its distance and speed, <paramref name="now"/> seconds into the race.</summary>
    public static float EstimateSeconds(DistanceCounter c, float now, float finishDistance)
    {
        if (c == null) return now;
        float left = Math.Max(0f, finishDistance - c.distance);
        return now + left / Math.Max(c.speed, MinEstimateSpeed);
    }

    /// <summary>The slowest speed an estimate assumes, so a stopped car still gets a time.</summary>
    public const float MinEstimateSpeed = 10f;

    /// <summary>A race time as "m:ss.cc".</summary>
    public static string TimeText(float seconds)
    {
        int cs = (int)MathF.Round(Math.Max(0f, seconds) * 100f);
        return string.Create(CultureInfo.InvariantCulture, $"{cs / 6000}:{cs / 100 % 60:00}.{cs % 100:00}");
    }

    /// <summary>A gap to the winner as "+s.cc".</summary>
    public static string GapText(float seconds)
    {
        int cs = (int)MathF.Round(Math.Max(0f, seconds) * 100f);
        return string.Create(CultureInfo.InvariantCulture, $"+{cs / 100}.{cs % 100:00}");
    }

    private static void SetRowTime(Image row, string time)
    {
        var t = row.transform.childCount > 2 ? row.transform.GetChild(2).gameObject.GetComponent<Text>() : null;
        if (t != null) t.text = time;
        else Log.Warning($"Leaderboard row '{row.name}' has no time text as its third child");
    }

    private static void SetRowName(Image row, string name)
    {
        var t = row.transform.childCount > 1 ? row.transform.GetChild(1).gameObject.GetComponent<Text>() : null;
        if (t != null)
        {
            t.text = name;
            t.bold = name == PlayerName;
        }
        else Log.Warning($"Leaderboard row '{row.name}' has no name text as its second child");
    }

    /// <summary>The first <paramref name="count"/> entries of a shuffled copy: no repeats when the list has none.</summary>
    public static List<T> GetUniqueRandomElements<T>(List<T> inputList, int count)
    {
        var copy = new List<T>(inputList);
        Shuffle(copy);
        return copy.GetRange(0, Math.Min(count, copy.Count));
    }

    /// <summary>Shuffles in place, each position swapped with a random one at or after it.</summary>
    public static void Shuffle<T>(List<T> inputList)
    {
        for (int i = 0; i < inputList.Count - 1; i++)
        {
            int j = Rng.Range(i, inputList.Count);
            (inputList[i], inputList[j]) = (inputList[j], inputList[i]);
        }
    }

    public void TapToContinueLeaderBoard()
    {
        if (TaptoContinueLeadBoardBtn.IsAlive()) TaptoContinueLeadBoardBtn.SetActive(false);
        if (LeaderBoardPanel.IsAlive()) LeaderBoardPanel.SetActive(false);
        var results = GameOverPanelControl.Instance;
        if (results.IsAlive() && results.LevelCompletePanel.IsAlive()) results.LevelCompletePanel.SetActive(true);
        else Log.Error("UiManager: no results panel with a level-complete panel to continue to");
        Analytics.Report(ProgressionStatus.Complete, AnalyticsEvents.Tap_To_Continue_Leaderboard);
    }

    public void PauseGame()
    {
        if (pausePanel.IsAlive()) pausePanel.SetActive(true);
        World.Current.SetPause(PauseReason.Player, true);
        AudioManager.instance?.Play(SoundNames.YES_OR_NO_BUTTON);
        var ads = AdsManagerCustom.Live;
        if (ads.IsAlive()) ads.ShowAdmobPriorityInterstitial();
        Analytics.Report(ProgressionStatus.Undefined, AnalyticsEvents.Pause_Button);
    }

    // A race interrupted (a full-screen ad, the consent dialog, the window minimised or left)
    // comes back under the pause card: the player resumes it, it does not drive on by itself.
    // No sound, ad or pause event: the player pressed nothing.
    protected override void OnApplicationPause(bool paused)
    {
        if (!paused || !RaceRunning()) return;
        if (pausePanel.IsAlive()) pausePanel.SetActive(true);
        World.Current.SetPause(PauseReason.Player, true);
    }

    private bool RaceRunning() =>
        playerPath.IsAlive() && playerPath.isStart && !playerPath.isfinish
        && !(pausePanel.IsAlive() && pausePanel.activeSelf)
        && GameplayPanelControl.Instance.IsAlive() && GameplayPanelControl.Instance.gameObject.activeInHierarchy;

    public void ResumeGame()
    {
        if (pausePanel.IsAlive()) pausePanel.SetActive(false);
        World.Current.SetPause(PauseReason.Player, false);
        Analytics.Report(ProgressionStatus.Undefined, AnalyticsEvents.Resume_Button);
    }

    public void Home()
    {
        World.Current.Scenes.LoadScene(GameBuild.MenuName);
        Analytics.Report(ProgressionStatus.Undefined, AnalyticsEvents.Home_Button);
    }

    // The first active object with the tag that carries the component the HUD reads from it.
    private static GameObject FindTagged(string tag)
    {
        foreach (var g in World.Current.Scenes.AllObjects())
            if (g.CompareTag(tag) && g.activeInHierarchy && (g.GetComponent<DistanceCounter>() != null || g.GetComponent<Finish>() != null))
                return g;
        return null;
    }
}
