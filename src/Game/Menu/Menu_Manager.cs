/*
 * Runs the menu scene, from the first music and banner until another scene is loaded. Start fills
 * the coin label, has the garage show the selected car and opens the menu; from then on
 * Panel_Activity switches the panels, setting all fifteen in one call, while the loading panel is
 * laid over whatever is showing. Coins go into the shared Wallet first and UpdateCoinsText then
 * copies the balance to the label, because nothing here polls it. LoadScene and Update work
 * together through loadingOperation and isProgressRun: the first sets them, the second turns them
 * into the bar's position.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using Wingrush.Engine;
using Wingrush.Game.Audio;
using Wingrush.Game.Core;
using Wingrush.Game.Levels;
using Wingrush.Game.Progress;
using Wingrush.Game.Services;
using Wingrush.Game.Ui;

namespace Wingrush.Game.Menu;

/// <summary>
/// The main menu: music and banner, the coin balance, exactly one main panel at a time (with
/// optional overlays), starting a race, video coins, the loading bar, links and quitting.
/// </summary>
public sealed class Menu_Manager : Component
{
    /// <summary>The first live menu of the running world.</summary>
    public static Menu_Manager instance => SingleInstance<Menu_Manager>.Current;

    public GameObject Menu_Panel;
    public GameObject Setting_Panel;
    public GameObject Exit_Panel;
    public GameObject Garage_Panel;
    public GameObject Store_Panel;
    public GameObject Level_Panel;
    public GameObject Mode_Panel;
    public GameObject Loading_Panel;
    public GameObject Selection_Panel;
    public GameObject Popup_Panel;
    public GameObject Privacy_Panel;
    public GameObject RateUs_Panel;
    public GameObject MoreGames_Panel;
    public GameObject WatchVideoForCoins_Panel;
    public GameObject CongratsForCoins_Panel;
    public Text Total_Coins;
    /// <summary>Coins granted fly from the screen's middle into <see cref="Total_Coins"/>.</summary>
    public CoinFlight CoinFlight;
    /// <summary>
    /// Name of the scene LoadScene asks for; it must be set before Enable_Loading_Panel is called.
    /// </summary>
    public string Scene_Name;
    /// <summary>
    /// Null until LoadScene has started a load, which is why Update checks it before reading the
    /// progress.
    /// </summary>
    public SceneLoad loadingOperation;
    public Slider progressBar;
    /// <summary>
    /// Raised by LoadScene once the operation is stored, and not lowered again in this class.
    /// </summary>
    public bool isProgressRun;
    public CameraMovement camMoveClass;
    public Vector3 garageCamPos, MenuCamPos;

    /// <summary>Coins a completed menu video pays.</summary>
    public const int VideoCoins = 200;
    public const int TestCoins = 10000;

    protected override void Awake()
    {
        // Claimed in Awake and released in OnDestroy, so that instance can find this menu for as
        // long as the object lives.
        SingleInstance<Menu_Manager>.Claim(this);
        Time.timeScale = 1f; // a race paused at 0 runs normally again
    }

    protected override void Start()
    {
        AudioManager.instance?.PlayMenuBGM();
        UpdateCoinsText();
        // The garage panel is switched on before Garage_Manager is looked up and told which car to
        // show; the Panel_Activity call further down hides it again.
        Garage_Panel?.SetActive(true);
        var garage = Garage_Manager.instance;
        if (garage.IsAlive()) garage.CarBtnClick(DataHandler.Instance.inGameData.SelectedCarIndex);
        else Log.Warning($"{this}: no garage in the menu scene; the selected car is not shown");
        // The two true flags are menu and popup, so the menu opens with the popup over it.
        Panel_Activity(true, false, false, false, false, false, false, false, false, true, false, false, false, false, false);
        AdsManagerCustom.instance?.ShowBanner();
        Analytics.Report(ProgressionStatus.Start, AnalyticsEvents.Entered_MainMenu);
    }

    protected override void Update()
    {
        // The bar is full at a progress of 0.9 rather than 1: 0.45 gives 0.45 / 0.9 = 0.5, and
        // anything from 0.9 up is clamped to 1.
        if (isProgressRun && progressBar != null && loadingOperation != null)
            progressBar.value = Math.Clamp(loadingOperation.progress / 0.9f, 0f, 1f);
    }

    protected override void OnDestroy()
    {
        SingleInstance<Menu_Manager>.Release(this);
    }

    /// <summary>
    /// The flags are matched by position alone, so a new panel means changing every call in the
    /// same order. A panel whose flag is false is switched off, which is how opening one closes the
    /// others; a panel left unassigned is skipped.
    /// </summary>
    public void Panel_Activity(bool menu, bool setting, bool exit, bool garage, bool store, bool level, bool mode,
        bool loading, bool selection, bool popup, bool privacy, bool rateus, bool moregames,
        bool watchvideoforcoins, bool congratsforcoins)
    {
        if (Menu_Panel != null)
        {
            Menu_Panel.SetActive(menu);
            // Sounds on each switch while Menu_Panel is assigned, whatever the menu flag says.
            Play("EXIT");
        }
        Show(Setting_Panel, setting);
        Show(Exit_Panel, exit);
        Show(Garage_Panel, garage);
        Show(Store_Panel, store);
        Show(Level_Panel, level);
        Show(Mode_Panel, mode);
        Show(Loading_Panel, loading);
        Show(Selection_Panel, selection);
        Show(Popup_Panel, popup);
        Show(Privacy_Panel, privacy);
        Show(RateUs_Panel, rateus);
        Show(MoreGames_Panel, moregames);
        Show(WatchVideoForCoins_Panel, watchvideoforcoins);
        Show(CongratsForCoins_Panel, congratsforcoins);
    }

    private static void Show(GameObject panel, bool on)
    {
        if (panel != null) panel.SetActive(on);
    }

    private static void Play(string sound) => AudioManager.instance?.Play(sound);

    /// <summary>
    /// Besides closing the other panels, this moves the camera back to its menu view. Only this
    /// method and Enable_Garage_Panel move the camera; the other panels keep the view they were
    /// opened from.
    /// </summary>
    public void Enable_Menu_Panel()
    {
        Panel_Activity(true, false, false, false, false, false, false, false, false, false, false, false, false, false, false);
        camMoveClass?.SetMenuCam();
    }

    public void Enable_Setting_Panel()
    {
        Panel_Activity(false, true, false, false, false, false, false, false, false, false, false, false, false, false, false);
        Play("Setting_Button");
        Analytics.Report(ProgressionStatus.Start, AnalyticsEvents.Setting_Opened);
    }

    public void Enable_Exit_Panel()
    {
        Panel_Activity(false, false, true, false, false, false, false, false, false, false, false, false, false, false, false);
        Play("EXIT");
        Analytics.Report(ProgressionStatus.Start, AnalyticsEvents.Exit_Opened);
    }

    public void Enable_Garage_Panel()
    {
        Panel_Activity(false, false, false, true, false, false, false, false, false, false, false, false, false, false, false);
        camMoveClass?.SetGarageCam();
        Analytics.Report(ProgressionStatus.Start, AnalyticsEvents.Garage_Opened);
    }

    public void Enable_Store_Panel() =>
        Panel_Activity(false, false, false, false, true, false, false, false, false, false, false, false, false, false, false);

    public void Enable_Level_Panel() =>
        Panel_Activity(false, false, false, false, false, true, false, false, false, false, false, false, false, false, false);

    public void Enable_Mode_Panel() =>
        Panel_Activity(false, false, false, false, false, false, true, false, false, false, false, false, false, false, false);

    public void Enable_Selection_Panel() =>
        Panel_Activity(false, false, false, false, false, false, false, false, true, false, false, false, false, false, false);

    public void Enable_Privacy_Panel()
    {
        Panel_Activity(false, false, false, false, false, false, false, false, false, false, true, false, false, false, false);
        Play("EXIT");
    }

    public void Enable_Rateus_Panel() =>
        Panel_Activity(false, false, false, false, false, false, false, false, false, false, false, true, false, false, false);

    public void Enable_MoreGames_Panel() =>
        Panel_Activity(false, false, false, false, false, false, false, false, false, false, false, false, true, false, false);

    public void Enable_WatchVideoForCoins_Panel()
    {
        Panel_Activity(false, false, false, false, false, false, false, false, false, false, false, false, false, true, false);
        Play("COINS_BUTTON");
    }

    /// <summary>
    /// Coins are not paid here: GiveCoinsReward is handed to the ad service as a callback and pays
    /// when it is called. With no ad service or no video ready, the player goes back to the menu
    /// and, if the service exists, sees its notice panel.
    /// </summary>
    public void OnWatchVideoYes()
    {
        var ads = AdsManagerCustom.instance;
        if (ads != null && ads.isAdmobRewardedVideoAvailable())
        {
            ads.ShowRewardedAdmobPriority(GiveCoinsReward);
            Analytics.Report(ProgressionStatus.Start, AnalyticsEvents.Rewarded_Video_Menu);
        }
        else
        {
            ads?.NoAdavailablePanel?.SetActive(true);
            Enable_Menu_Panel();
            Analytics.Report(ProgressionStatus.Start, AnalyticsEvents.Rewarded_Menu_NotAvailable);
        }
    }

    /// <summary>The reward callback: whichever thread calls it, the grant runs on the main thread.</summary>
    public void GiveCoinsReward()
    {
        var queue = VortaMainThread.wkr;
        if (queue == null) { Log.Error("Menu video coins: no main-thread job queue; the reward is lost"); return; }
        queue.AddJob(GrantVideoCoins);
    }

    /// <summary>
    /// Shows the menu with the congratulations panel over it, then pays. The wallet is credited
    /// before UpdateCoinsText, since the label is written from the balance and would otherwise show
    /// the old sum.
    /// </summary>
    private void GrantVideoCoins()
    {
        Panel_Activity(true, false, false, false, false, false, false, false, false, false, false, false, false, false, true);
        Wallet.Current.Add(VideoCoins);
        UpdateCoinsText();
        // The coins start at half the reference width and height, the middle of the canvas in its
        // own units and not in screen pixels.
        if (CoinFlight.IsAlive()) CoinFlight.Fly(new Vector2(CanvasScaling.ReferenceWidth / 2f, CanvasScaling.ReferenceHeight / 2f));
        Play("CASH_COLLECT");
        Analytics.Report(ProgressionStatus.Complete, AnalyticsEvents.Got_Coins_Menu_Rewarded);
    }

    /// <summary>
    /// Pays TestCoins, which is 10000, straight into the wallet, with no panel, sound or report.
    /// </summary>
    public void GiveTest1000Coins()
    {
        Wallet.Current.Add(TestCoins);
        UpdateCoinsText();
    }

    /// <summary>
    /// Hides the twelve panels listed; the menu, watch-video and congratulations panels keep their
    /// state. All twelve fields must be assigned, as this loop does not go through Show and its
    /// null check.
    /// </summary>
    public void Disable_All_Panels()
    {
        foreach (var p in new[] { Setting_Panel, Exit_Panel, Garage_Panel, Store_Panel, Level_Panel, Mode_Panel,
                     Loading_Panel, Selection_Panel, Popup_Panel, Privacy_Panel, RateUs_Panel, MoreGames_Panel })
            p.SetActive(false);
    }

    public void TapToPlay()
    {
        AdsManagerCustom.instance?.ShowAdmobPriorityInterstitial();
        LevelLoader.Instance.LoadLevel();
        Play("Garage_Screen_Appear");
        Analytics.Report(ProgressionStatus.Start, AnalyticsEvents.TapToPlay_Clicked);
    }

    /// <summary>
    /// Switches on the loading panel alone, without Panel_Activity, so the panel below stays open
    /// behind it. The coroutine then starts the load and Update moves the bar.
    /// </summary>
    public void Enable_Loading_Panel()
    {
        Loading_Panel?.SetActive(true);
        StartCoroutine(LoadScene());
    }

    private IEnumerator LoadScene()
    {
        // The operation is stored before isProgressRun is raised. The loop then waits a frame at a
        // time until the load is done, and ends at once if no operation came back.
        loadingOperation = World.Current.Scenes.LoadSceneAsync(Scene_Name);
        isProgressRun = true;
        while (loadingOperation != null && !loadingOperation.isDone) yield return null;
    }

    public void Quit_Application() => Application.Quit();

    public void Open_Link(string Link)
    {
        Enable_Menu_Panel();
        Application.OpenURL(Link);
        // Whether a browser came up the game can't tell: the address stays readable on screen.
        LinkNotice.Show(Link);
    }

    /// <summary>
    /// Call this after every change to the wallet made from the menu; the label keeps its old text
    /// until then.
    /// </summary>
    public void UpdateCoinsText()
    {
        CoinLabel.Refresh(Total_Coins, Wallet.Current.Balance);
    }
}
