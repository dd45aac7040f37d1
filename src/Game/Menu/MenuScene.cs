/*
 * Builds the main menu in code: one call to Lay creates the canvas, the studio camera, the garage
 * and the panels, and returns a MenuUi holding the controls that scene code and tests use.
 * Menu_Manager is the hub: the builders store their panels in its fields and wire buttons to its
 * methods, while Level_Manager handles the mode and level choices. The manager's object stays
 * inactive until everything is in place, so the builders must run before Lay activates it. Dialogs
 * follow one pattern: build the card, store the panel, register its first focus and back action
 * with FocusScope, then hide it.
 */
using System.Numerics;
using Wingrush.Engine;
using Wingrush.Game.Audio;
using Wingrush.Game.Levels;
using Wingrush.Game.Progress;
using Wingrush.Game.Services;
using Wingrush.Game.Ui;

namespace Wingrush.Game.Menu;

/// <summary>What the menu is made of, for the scene's code and for tests.</summary>
public sealed class MenuUi
{
    /// <summary>
    /// Lay and the panel builders fill these fields one by one, so a field is null until its
    /// builder has run; read them only once Lay has returned.
    /// </summary>
    public Menu_Manager Manager;
    public Level_Manager Levels;
    public CameraMovement CameraMove;
    public CameraController Orbit;
    /// <summary>
    /// Besides the panel, the parts give the turntable that the cameras aim at and the shop whose
    /// first button takes the garage's focus.
    /// </summary>
    public GarageBuilder.Parts Garage;
    public Button Play, GarageButton, LevelsButton, FreeCoinsButton, StoreButton, SettingsButton;
    public Button PrivacyButton, RateUsButton, MoreGamesButton, ExitButton;
    public Button ExitYes, ExitNo, WatchYes, WatchNo, CongratsOk, GarageBack;
    public Button SoundSwitch, MusicSwitch, BlurSwitch, FullScreenSwitch, ConsentButton, SettingsBack;
    public Button GhostSwitch;
    /// <summary>
    /// The index carries meaning: ModeButtons[k] chooses mode k, and LevelButtons[k] races level k
    /// + 1. Level_Manager holds the same two arrays, so replacing an element here changes it there
    /// as well.
    /// </summary>
    public Button[] ModeButtons, LevelButtons;
    public LevelDebugControl Debug;
    /// <summary>
    /// Both start hidden. Level_Manager shows the first once a mode is chosen and the second once
    /// an open level is chosen.
    /// </summary>
    public Button ModeContinue, LevelContinue;
}

/// <summary>Keeps the menu's parts with its canvas, for the scene's code and tests.</summary>
public sealed class MenuLayout : Component
{
    /// <summary>
    /// The same object that Lay returns, so code that finds the canvas can reach the controls
    /// without having called Lay itself.
    /// </summary>
    public MenuUi Ui;
}

/// <summary>
/// Scene 1, the main menu: the selected car on the garage's stage with the orbiting camera, and
/// the menu's panels on one canvas (main, settings, exit, garage, store, level and mode select,
/// loading, selection, popup, privacy, rate us, more games, video coins and its thanks).
/// </summary>
public static class MenuScene
{
    public const int CanvasOrder = 5;
    public const string PrivacyLink = "https://wingrush.example/privacy";
    public const string RateUsLink = "https://wingrush.example/rate";
    public const string MoreGamesLink = "https://wingrush.example/games";
    /// <summary>
    /// With three columns this makes five rows. The count sets how many tiles are built, not how
    /// many open: progress decides that, and a level beyond 15 has no tile to choose it from.
    /// </summary>
    public const int LevelButtonCount = 15;
    public const string StoreSoon = "Coming soon";
    public const string StoreNote = "Nothing is sold in this build. Win races and watch videos for coins.";
    // Both modes race the one cycle of tracks; they differ in where a race starts from.
    public const string CareerText = "The tracks in turn: finish one to open the next.";
    public const string ChallengeText = "Any track you have opened: beat your best.";

    /// <summary>Viewports in viewport units (x, y from the bottom, width, height).</summary>
    public static readonly Rect MenuRect = new(0f, 0f, 1f, 1f);
    /// <summary>
    /// The bottom edge and the height add up to 1, so the view reaches the top of the screen. On a
    /// screen 1920 pixels high it starts about 1075 pixels up and is about 845 high, leaving the
    /// rest to the garage's panel. Change the two numbers together.
    /// </summary>
    public static readonly Rect GarageRect = new(0f, 0.56f, 1f, 0.44f);

    private static readonly Vector2 Centre = new(0.5f, 0.5f);
    private static readonly Vector2 TopLeft = new(0f, 1f);
    // The whole car in the middle of the portrait screen, between the title and the buttons.
    public static readonly Vector3 CameraPosition = new(0f, 5.5f, -22f);
    /// <summary>
    /// Seen from 5.9 above the target and 22 behind it, the camera looks down at about 15 degrees
    /// from a distance of about 22.8.
    /// </summary>
    public static readonly Vector3 CameraTarget = new(0f, -0.4f, 0f);
    // In the garage the camera comes in to frame the car as large as the garage scene does: that
    // scene's distance times the garage viewport's share of the screen's height, from about the
    // same height above the car, aimed so the car stands in the band between the tabs and the panel.
    public static readonly Vector3 GarageCameraPosition = new(0f, 1.9f, -6.7f);
    /// <summary>
    /// The camera stands 0.5 above this point and 6.7 behind it, so it is about 6.7 away, less than
    /// a third of the menu's distance, and looks down by only about 4 degrees.
    /// </summary>
    public static readonly Vector3 GarageCameraTarget = new(0f, 1.4f, 0f);

    /// <summary>
    /// The returned MenuUi is dropped here; it stays reachable through the MenuLayout on the
    /// canvas.
    /// </summary>
    public static void Build(Scene scene) => Lay();

    /// <summary>
    /// Builds in order of need: the manager first, since buttons bind to its methods, then the
    /// camera and the garage, whose turntable the camera follows, then the panels, and last the
    /// coin flight and the manager's activation.
    /// </summary>
    public static MenuUi Lay()
    {
        var ui = new MenuUi();
        var canvas = UI.CreateCanvas("MenuCanvas", CanvasOrder);
        // The layout gets the still empty object; since it is a reference, what the builders store
        // later shows up here too.
        canvas.gameObject.AddComponent<MenuLayout>().Ui = ui;
        var managerObject = new GameObject("Menu_Manager");
        managerObject.SetActive(false); // filled in before its creation step runs
        var m = managerObject.AddComponent<Menu_Manager>();
        ui.Manager = m;
        m.Scene_Name = GarageScene.Name;

        // The camera orbits the stage; the garage's panel takes the lower part of the screen, so
        // its viewport keeps the car above it.
        var camObject = GarageScene.Studio("MenuCamera", Color.Hex(0x14213A), Color.Hex(0x3B5B8C), CameraPosition, CameraTarget).gameObject;
        // CameraMovement holds a viewport and a view for the menu and another pair for the garage.
        // Each viewport is tuned to its view, so a change to GarageRect usually calls for a new
        // look at the garage camera's position and target.
        ui.CameraMove = camObject.AddComponent<CameraMovement>();
        ui.CameraMove.MenuRect = MenuRect;
        ui.CameraMove.GarageRect = GarageRect;
        m.camMoveClass = ui.CameraMove;

        // Built before the other panels because the lines below need its turntable and its shop
        // button. It also makes the garage's panel an early child of the canvas, under the dialogs
        // that follow.
        ui.Garage = GarageBuilder.Build(canvas.transform, Vector3.Zero);
        m.Garage_Panel = ui.Garage.Panel;
        ui.Orbit = camObject.AddComponent<CameraController>();
        // The orbit and the movement share one target, the turntable's transform; giving them
        // different ones would make the two components disagree about where the car is.
        ui.Orbit.car = ui.Garage.Turntable.transform;
        ui.CameraMove.car = ui.Garage.Turntable.transform;
        ui.CameraMove.MenuView = new CameraMovement.CameraView(CameraPosition, CameraTarget);
        ui.CameraMove.GarageView = new CameraMovement.CameraView(GarageCameraPosition, GarageCameraTarget);
        ui.Garage.Panel.AddComponent<TurntableWithPanel>().turntable = ui.Garage.Turntable;
        // Beside the garage's title, clear of the banner at the bottom.
        ui.GarageBack = PanelKit.PillButton(ui.Garage.Panel.transform, "BackButton", "BACK", m.Enable_Menu_Panel, TopLeft, new Vector2(360f, -40f), new Vector2(220f, 100f), 40);
        FocusScope.Add(ui.Garage.Panel, ui.Garage.Shop.CarViewBtn, m.Enable_Menu_Panel);

        // The order of these calls is the drawing order of the panels. MainPanel must also come
        // before CoinFlight.Build, which reads the Total_Coins label that MainPanel creates.
        MainPanel(canvas.transform, m, ui);
        SettingsPanel(canvas.transform, m, ui);
        ExitPanel(canvas.transform, m, ui);
        StorePanel(canvas.transform, m);
        LevelPanels(canvas.transform, m, ui);
        LoadingPanel(canvas.transform, m);
        SelectionPanel(canvas.transform, m);
        PopupPanel(canvas.transform, m);
        // The three link panels differ only in their texts, their link and the manager field they
        // fill, so the last argument is a small setter that stores the panel in the right field.
        LinkPanel(canvas.transform, m, "Privacy_Panel", "PRIVACY", "We keep your progress on this computer. Ads may use your consent choice, which you can change in the settings.", "READ THE POLICY", PrivacyLink, p => m.Privacy_Panel = p);
        LinkPanel(canvas.transform, m, "RateUs_Panel", "RATE US", "Enjoying the race? A rating helps a small team a lot.", "RATE WINGRUSH", RateUsLink, p => m.RateUs_Panel = p);
        LinkPanel(canvas.transform, m, "MoreGames_Panel", "MORE GAMES", "Find our other games on our page.", "SEE MORE GAMES", MoreGamesLink, p => m.MoreGames_Panel = p);
        VideoCoinPanels(canvas.transform, m, ui);
        ui.Debug = DebugPanel(canvas.transform);
        // After every panel, so the coins fly over them into the balance.
        m.CoinFlight = CoinFlight.Build(canvas.transform, m.Total_Coins.rectTransform, UiArt.Coin);

        // Activation lets the manager's creation step run, now that its panels, progress bar, coin
        // label and coin flight are set. A panel added below this line would still be missing from
        // the manager at that moment.
        managerObject.SetActive(true);
        return ui;
    }

    // ---- the main panel ----

    private static void MainPanel(Transform root, Menu_Manager m, MenuUi ui)
    {
        // The one panel built here that covers the canvas without a backdrop or card, and the one
        // its builder leaves active, so the menu opens on it.
        var panel = UI.CreateRect(root, "Menu_Panel").gameObject;
        UIRect.Of(panel).SetFill();
        m.Menu_Panel = panel;

        var title = PanelKit.OverlayLabel(panel.transform, "Title", "WINGRUSH", 118, new Vector2(0.5f, 1f), new Vector2(0f, -150f), new Vector2(1000f, 160f));
        title.color = Color.White;
        PanelKit.OverlayLabel(panel.transform, "Tagline", "drift, fly, land, win", 48, new Vector2(0.5f, 1f), new Vector2(0f, -250f), new Vector2(900f, 70f));

        var coins = UI.CreateImage(panel.transform, "CoinsPill", UiArt.Shade, UiArt.PillShape);
        coins.rectTransform.SetPoint(new Vector2(1f, 1f), new Vector2(-40f, -330f), new Vector2(330f, 100f), new Vector2(1f, 1f));
        // The pill only displays the balance, so it and its coin are taken out of hit testing and
        // do not catch a press or drag.
        coins.raycastTarget = false;
        var coin = UI.CreateImage(coins.transform, "Coin", Color.White, UiArt.Coin);
        coin.rectTransform.SetPoint(new Vector2(0f, 0.5f), new Vector2(55f, 0f), new Vector2(66f, 66f));
        coin.raycastTarget = false;
        var total = UI.CreateText(coins.transform, "Total_Coins", "0", 56, Color.White);
        total.rectTransform.SetPoint(Centre, new Vector2(30f, 0f), new Vector2(230f, 90f));
        total.bold = true;
        total.gameObject.AddComponent<CoinLabel>(); // a garage purchase shows here at once
        // CoinFlight later takes this label's rectangle as the place where the coins land.
        m.Total_Coins = total;

        ui.SettingsButton = PanelKit.PillButton(panel.transform, "SettingsButton", "SETTINGS", m.Enable_Setting_Panel, TopLeft, new Vector2(40f, -330f), new Vector2(330f, 100f), 42);

        // Starts a race without touching the cycle's position, unlike RACE in the level grid,
        // which moves the cycle to the chosen level first and then calls the same TapToPlay.
        ui.Play = PanelKit.Primary(panel.transform, "PlayButton", "PLAY", m.TapToPlay, new Vector2(0f, -420f), 720f);
        ui.Play.GetComponentInChildren<Text>().fontSize = 76;

        // Two rows of four under the play button: the tiles, then the small ways out.
        var rows = new LayoutGrid(4, 250f, -600f, 135f);
        // The grid turns an index into a place, four to a row: 0 to 3 fill the upper row and 4 to
        // 7 the lower, so index 5 is the second place of the lower row.
        ui.GarageButton = PanelKit.Tile(panel.transform, "GarageButton", "GARAGE", m.Enable_Garage_Panel, rows.At(0));
        ui.LevelsButton = PanelKit.Tile(panel.transform, "LevelsButton", "LEVELS", m.Enable_Mode_Panel, rows.At(1));
        ui.FreeCoinsButton = PanelKit.Tile(panel.transform, "FreeCoinsButton", "+200", m.Enable_WatchVideoForCoins_Panel, rows.At(2));
        ui.StoreButton = PanelKit.Tile(panel.transform, "StoreButton", "STORE", m.Enable_Store_Panel, rows.At(3));

        ui.PrivacyButton = PanelKit.SmallButton(panel.transform, "PrivacyButton", "Privacy", m.Enable_Privacy_Panel, rows.At(4));
        ui.RateUsButton = PanelKit.SmallButton(panel.transform, "RateUsButton", "Rate us", m.Enable_Rateus_Panel, rows.At(5));
        ui.MoreGamesButton = PanelKit.SmallButton(panel.transform, "MoreGamesButton", "More games", m.Enable_MoreGames_Panel, rows.At(6));
        ui.ExitButton = PanelKit.SmallButton(panel.transform, "ExitButton", "Exit", m.Enable_Exit_Panel, rows.At(7));
        FocusScope.Add(panel, ui.Play, m.Enable_Exit_Panel); // Esc in the menu asks before quitting
    }

    // ---- dialogs: a dimmed backdrop and a card ----

    private static void SettingsPanel(Transform root, Menu_Manager m, MenuUi ui)
    {
        var (panel, card) = PanelKit.Dialog(root, "Setting_Panel", "SETTINGS", new Vector2(900f, 1320f));
        m.Setting_Panel = panel;
        // Read once, while the menu is laid; the switches below keep this reference. With no live
        // audio manager they read as off and a press changes nothing.
        var audio = AudioManager.instance;
        var rows = new LayoutStack(400f, 145f);
        // The manager offers a toggle, not a setter, so the wanted state is compared first. Asked
        // for on while the sound is already on, an unguarded toggle would turn it off.
        ui.SoundSwitch = PanelKit.Switch(card, "Sound", "Sound", rows.Next(), () => audio.IsAlive() && audio.soundEnabled,
            on => { if (audio.IsAlive() && on != audio.soundEnabled) audio.ToggleSound(); });
        ui.MusicSwitch = PanelKit.Switch(card, "Music", "Music", rows.Next(), () => audio.IsAlive() && audio.musicEnabled,
            on => { if (audio.IsAlive() && on != audio.musicEnabled) audio.ToggleMusic(); });
        // These settings have real setters, so the wanted state is passed straight on with no
        // comparison.
        ui.BlurSwitch = PanelKit.Switch(card, "MotionBlur", "Speed blur", rows.Next(), () => GameSettings.SpeedEffect, on => GameSettings.SetSpeedEffect(on));
        ui.FullScreenSwitch = PanelKit.Switch(card, "FullScreen", "Full screen", rows.Next(), () => GameSettings.FullScreen, on => GameSettings.SetFullScreen(on));
        ui.GhostSwitch = PanelKit.Switch(card, "Ghost", "Best run ghost", rows.Next(), () => GameSettings.Ghost, on => GameSettings.SetGhost(on));
        rows.Gap(20f);
        ui.ConsentButton = PanelKit.Secondary(card, "ConsentButton", "AD CONSENT", () => ConsentManager.AskAgain(), new Vector2(0f, rows.Next()), 640f);
        ui.SettingsBack = PanelKit.Primary(card, "BackButton", "DONE", m.Enable_Menu_Panel, new Vector2(0f, -520f), 640f);
        FocusScope.Add(panel, ui.SoundSwitch, m.Enable_Menu_Panel);
        // The keys panel needs both: the card, to hold its KEYS button, and the panel, which it
        // hides when opened and shows again when closed. It goes under the root, not the card,
        // because a child would vanish with the hidden settings.
        KeysPanel.Add(root, card, panel);
        panel.SetActive(false);
    }

    private static void ExitPanel(Transform root, Menu_Manager m, MenuUi ui)
    {
        var (panel, card) = PanelKit.Dialog(root, "Exit_Panel", "LEAVE THE GAME?", new Vector2(900f, 700f));
        m.Exit_Panel = panel;
        PanelKit.Label(card, "Text", "Your cars and coins are saved.", 48, UiArt.Muted, new Vector2(0f, 80f), new Vector2(800f, 90f));
        ui.ExitNo = PanelKit.Primary(card, "NoButton", "KEEP RACING", m.Enable_Menu_Panel, new Vector2(0f, -80f), 640f);
        ui.ExitYes = PanelKit.TextButton(card, "YesButton", "QUIT", m.Quit_Application, new Vector2(0f, -240f), 640f);
        // Focus starts on KEEP RACING, and going back does the same thing, so quitting takes a
        // deliberate move to the other button.
        FocusScope.Add(panel, ui.ExitNo, m.Enable_Menu_Panel);
        panel.SetActive(false);
    }

    private static void StorePanel(Transform root, Menu_Manager m)
    {
        // Nothing is for sale in this build: the store says so and offers the free ways to coins.
        var (panel, card) = PanelKit.Dialog(root, "Store_Panel", "STORE", new Vector2(900f, 1100f));
        m.Store_Panel = panel;
        PanelKit.Picture(card, "Coin", UiArt.Coin, new Vector2(0f, 270f), new Vector2(150f, 150f));
        PanelKit.Label(card, "Soon", StoreSoon, 64, UiArt.Ink, new Vector2(0f, 130f), new Vector2(780f, 100f), bold: true);
        PanelKit.Label(card, "Note", StoreNote, 44, UiArt.Muted, new Vector2(0f, 0f), new Vector2(760f, 150f));
        // Kept in a local only to give it the first focus; it leads to the same video offer as the
        // coin tile of the main panel.
        var coins = PanelKit.Primary(card, "FreeCoinsButton", "FREE COINS", m.Enable_WatchVideoForCoins_Panel, new Vector2(0f, -200f), 640f);
        PanelKit.TextButton(card, "BackButton", "BACK", m.Enable_Menu_Panel, new Vector2(0f, -370f), 640f);
        FocusScope.Add(panel, coins, m.Enable_Menu_Panel);
        panel.SetActive(false);
    }

    /// <summary>A padlock for the grid's locked tiles.</summary>
    private static readonly Sprite LockSign = Sprite.FromShapes("LockSign",
        SpriteShape.Box(Color.White, 0.26f, 0.5f, 0.37f, 0.84f),
        SpriteShape.Box(Color.White, 0.63f, 0.5f, 0.74f, 0.84f),
        SpriteShape.Box(Color.White, 0.26f, 0.76f, 0.74f, 0.88f),
        SpriteShape.Box(Color.White, 0.18f, 0.08f, 0.82f, 0.56f),
        SpriteShape.Oval(UiArt.AccentDark, 0.5f, 0.36f, 0.07f, 0.07f),
        SpriteShape.Box(UiArt.AccentDark, 0.47f, 0.18f, 0.53f, 0.34f));

    private static void LevelPanels(Transform root, Menu_Manager m, MenuUi ui)
    {
        var levelsObject = new GameObject("Level_Manager");
        // This object can be active while it is filled: Level_Manager has no creation step of its
        // own, and its arrays start empty, not null.
        var lm = levelsObject.AddComponent<Level_Manager>();
        ui.Levels = lm;

        var (mode, modeCard) = PanelKit.Dialog(root, "Mode_Panel", "CHOOSE A MODE", new Vector2(900f, 1200f));
        m.Mode_Panel = mode;
        var modes = new LayoutStack(290f, 280f);
        // The position in this array is the mode number. OnClick_Mode(1) stores 1 and marks
        // element 1 as chosen, so the order here must match the numbers passed in the handlers.
        ui.ModeButtons = new[]
        {
            PanelKit.Choice(modeCard, "Mode0", "CAREER", CareerText, () => lm.OnClick_Mode(0), new Vector2(0f, modes.Next()), 640f),
            PanelKit.Choice(modeCard, "Mode1", "CHALLENGE", ChallengeText, () => lm.OnClick_Mode(1), new Vector2(0f, modes.Next()), 640f),
        };
        lm.Mode_Buttons = ui.ModeButtons;
        // By the time this can be pressed, OnClick_Mode has stored the mode and refilled the grid,
        // so the level panel opens with that mode's locks.
        ui.ModeContinue = PanelKit.Primary(modeCard, "Select_ModeBtn", "CONTINUE", m.Enable_Level_Panel, new Vector2(0f, -280f), 640f);
        lm.Select_ModeBtn = ui.ModeContinue.gameObject;
        lm.Select_ModeBtn.SetActive(false);
        PanelKit.TextButton(modeCard, "BackButton", "BACK", m.Enable_Menu_Panel, new Vector2(0f, -440f), 640f);
        FocusScope.Add(mode, ui.ModeButtons[0], m.Enable_Menu_Panel);
        mode.SetActive(false);

        var (level, levelCard) = PanelKit.Dialog(root, "Level_Panel", "CHOOSE A LEVEL", new Vector2(960f, 1400f));
        m.Level_Panel = level;
        var buttons = new Button[LevelButtonCount];
        var grid = new LayoutGrid(3, 260f, 420f, 170f);
        for (int k = 0; k < LevelButtonCount; k++)
        {
            // A copy for each tile. The lambda would otherwise capture the loop variable itself,
            // and each tile would pass its final value, 15, instead of its own index.
            int index = k;
            var b = UI.CreateButton(levelCard, "Level" + (k + 1), "", UiArt.Accent, () => lm.OnClick_Level(index), 56, Color.White, UiArt.ButtonShape);
            UIRect.Of(b.gameObject).SetPoint(Centre, grid.At(k), new Vector2(220f, 140f));
            // The tile's children in the order Level_Manager shows them: number, best place, lock.
            var label = b.GetComponentInChildren<Text>();
            label.text = (k + 1).ToString(System.Globalization.CultureInfo.InvariantCulture);
            label.bold = true;
            // Raised by 14 to leave room for the best place underneath.
            label.rectTransform.SetPoint(Centre, new Vector2(0f, 14f), new Vector2(220f, 90f));
            // Empty until Check_LevelUnlocK writes a text such as "BEST 2nd", or hides the label
            // where there is no result.
            var best = PanelKit.Label(b.transform, "BestPlace", "", 28, Color.White, new Vector2(0f, -42f), new Vector2(220f, 40f), bold: true);
            best.raycastTarget = false;
            PanelKit.Picture(b.transform, "Lock", LockSign, new Vector2(0f, 0f), new Vector2(84f, 84f));
            buttons[k] = b;
        }
        lm.Level = buttons;
        ui.LevelButtons = buttons;
        // Needs the tiles assigned just above. If the highest level reached is 4, UnlockedIndex
        // gives 3, so tiles 0 to 3 open and the rest show locks. RACE does not exist yet, so the
        // call skips hiding it, and that is done by hand below.
        lm.Check_LevelUnlocK();
        // TapToPlay is handed over rather than called, so that OnClick_Race can move the cycle
        // first. Tile index 3 becomes level 4, and the race then loads from there.
        ui.LevelContinue = PanelKit.Primary(levelCard, "Select_LevelBtn", "RACE", () => lm.OnClick_Race(m.TapToPlay), new Vector2(0f, -450f), 640f);
        lm.Select_LevelBtn = ui.LevelContinue.gameObject;
        lm.Select_LevelBtn.SetActive(false);
        PanelKit.TextButton(levelCard, "BackButton", "BACK", m.Enable_Mode_Panel, new Vector2(0f, -600f), 640f);
        // Going back leads one step up, to the modes, not to the main menu.
        FocusScope.Add(level, buttons[0], m.Enable_Mode_Panel);
        level.SetActive(false);
    }

    private static void LoadingPanel(Transform root, Menu_Manager m)
    {
        // Has no card, no buttons and no focus scope, so it offers no back action while it is up.
        var panel = PanelKit.Backdrop(root, "Loading_Panel", UiArt.Dark.Ground);
        m.Loading_Panel = panel.gameObject;
        PanelKit.OverlayLabel(panel.transform, "Title", "LOADING", 80, Centre, new Vector2(0f, 80f), new Vector2(900f, 120f));
        var bar = UI.CreateSlider(panel.transform, "progressBar", UiArt.Dark.BarBack, UiArt.Accent);
        UIRect.Of(bar.gameObject).SetPoint(Centre, new Vector2(0f, -40f), new Vector2(800f, 40f));
        // The manager gets the bar itself, since only it knows how far the loading has come.
        m.progressBar = bar;
        panel.gameObject.SetActive(false);
    }

    private static void SelectionPanel(Transform root, Menu_Manager m)
    {
        var (panel, card) = PanelKit.Dialog(root, "Selection_Panel", "READY?", new Vector2(900f, 700f));
        m.Selection_Panel = panel;
        var play = PanelKit.Primary(card, "PlayButton", "PLAY", m.TapToPlay, new Vector2(0f, -40f), 640f);
        PanelKit.TextButton(card, "BackButton", "BACK", m.Enable_Menu_Panel, new Vector2(0f, -200f), 640f);
        FocusScope.Add(panel, play, m.Enable_Menu_Panel);
        panel.SetActive(false);
    }

    private static void PopupPanel(Transform root, Menu_Manager m)
    {
        // A hint between the car and the play button; it covers neither.
        var card = PanelKit.Card(root, "Popup_Panel", new Vector2(900f, 180f), new Vector2(0f, -235f));
        m.Popup_Panel = card;
        // The text runs from -420 to 240 and the OK button from 260 to 420, a gap of 20. Widening
        // either one means moving the other.
        PanelKit.Label(card.transform, "Text", "Drag or press the arrows to steer. Fly off the edge, land for nitro.", 40, UiArt.Ink, new Vector2(-90f, 0f), new Vector2(660f, 160f));
        // Closes just this card and leaves the panel behind it as it was, so it does not go
        // through Enable_Menu_Panel.
        PanelKit.TextButton(card.transform, "OkButton", "OK", () => card.SetActive(false), new Vector2(340f, 0f), 160f);
        card.SetActive(false);
    }

    /// <summary>
    /// Here action is the link button's caption, not a callback. The callback is assign, which runs
    /// once during the build, while the link is used only when the button is pressed.
    /// </summary>
    private static void LinkPanel(Transform root, Menu_Manager m, string name, string title, string text, string action, string link, Action<GameObject> assign)
    {
        var (panel, card) = PanelKit.Dialog(root, name, title, new Vector2(900f, 900f));
        assign(panel);
        PanelKit.Label(card, "Text", text, 44, UiArt.Muted, new Vector2(0f, 110f), new Vector2(780f, 260f));
        PanelKit.Primary(card, "LinkButton", action, () => m.Open_Link(link), new Vector2(0f, -140f), 640f);
        var back = PanelKit.TextButton(card, "BackButton", "BACK", m.Enable_Menu_Panel, new Vector2(0f, -300f), 640f);
        // BACK has the first focus, so confirming at once returns to the menu instead of opening a
        // page.
        FocusScope.Add(panel, back, m.Enable_Menu_Panel);
        panel.SetActive(false);
    }

    /// <summary>The level jump for developers: hidden, opened by F3 where debugging is permitted.</summary>
    private static LevelDebugControl DebugPanel(Transform root)
    {
        // The control and its key listener live on an object of their own that stays active. On
        // the hidden panel they would be inactive with it, and the key could not open it.
        var holder = new GameObject("LevelDebug");
        var debug = holder.AddComponent<LevelDebugControl>();
        debug.permitDebugging = DebugPanelKey.Permitted;
        holder.AddComponent<DebugPanelKey>().debug = debug;

        var panel = UI.CreateImage(root, "bottomPanel", UiArt.Shade, UiArt.CardShape);
        panel.rectTransform.SetPoint(new Vector2(0.5f, 0f), new Vector2(0f, 330f), new Vector2(900f, 190f));
        var input = UI.CreateInputField(panel.transform, "levelInput", "level", 48);
        UIRect.Of(input.gameObject).SetPoint(Centre, new Vector2(-170f, 0f), new Vector2(460f, 120f));
        input.contentType = InputContentType.IntegerNumber;
        var load = PanelKit.Primary(panel.transform, "LoadButton", "LOAD", debug.OnLevelLoadButtonPressed, new Vector2(250f, 0f), 300f);
        // Replaces the standard button size so that LOAD is as high as the input field, 120. The
        // field ends at 60 and the button starts at 100, leaving a gap of 40.
        UIRect.Of(load.gameObject).sizeDelta = new Vector2(300f, 120f);
        // The handler is bound to the control, which reads its fields when called, so they may be
        // assigned after this line, as long as that happens before the panel is used.
        FocusScope.Add(panel.gameObject, input, debug.OnPanelActivateButtonPressed);
        debug.levelInput = input;
        debug.bottomPanel = panel.gameObject;
        panel.gameObject.SetActive(false);
        return debug;
    }

    private static void VideoCoinPanels(Transform root, Menu_Manager m, MenuUi ui)
    {
        var (offer, card) = PanelKit.Dialog(root, "WatchVideoForCoins_Panel", "FREE COINS", new Vector2(900f, 800f));
        m.WatchVideoForCoins_Panel = offer;
        PanelKit.Picture(card, "Coin", UiArt.Coin, new Vector2(0f, 140f), new Vector2(150f, 150f));
        // The offer and the thanks both take the amount from Menu_Manager.VideoCoins, so these two
        // texts follow when the constant changes.
        PanelKit.Label(card, "Text", "Watch a short video for +" + Menu_Manager.VideoCoins + " coins.", 46, UiArt.Muted, new Vector2(0f, 10f), new Vector2(800f, 90f));
        ui.WatchYes = PanelKit.Primary(card, "YesButton", "WATCH", m.OnWatchVideoYes, new Vector2(0f, -140f), 640f);
        ui.WatchNo = PanelKit.TextButton(card, "NoButton", "NO THANKS", m.Enable_Menu_Panel, new Vector2(0f, -300f), 640f);
        FocusScope.Add(offer, ui.WatchYes, m.Enable_Menu_Panel);
        offer.SetActive(false);

        // A separate dialog, so the offer can be closed before the thanks appear; its only button
        // and its back action both return to the menu.
        var (thanks, thanksCard) = PanelKit.Dialog(root, "CongratsForCoins_Panel", "+" + Menu_Manager.VideoCoins + " COINS", new Vector2(900f, 700f));
        m.CongratsForCoins_Panel = thanks;
        PanelKit.Picture(thanksCard, "Coin", UiArt.Coin, new Vector2(0f, 60f), new Vector2(150f, 150f));
        ui.CongratsOk = PanelKit.Primary(thanksCard, "OkButton", "GREAT", m.Enable_Menu_Panel, new Vector2(0f, -200f), 640f);
        FocusScope.Add(thanks, ui.CongratsOk, m.Enable_Menu_Panel);
        thanks.SetActive(false);
    }
}
