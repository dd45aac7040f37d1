/*
 * Runs the whole menu scene through MenuKit: boot, panel switches, coins for a video, the start of
 * a race, links, settings, ad consent and the garage stand. A test gives the kit its stored prefs,
 * calls ToMenu, acts by tapping a control or calling Menu_Manager, lets frames pass with Step, Run
 * or RunUntil, and then reads the result. Shown lists the open panels, Sounds and Named what was
 * played and reported, and Cash the stored coins. Sounds and Events keep growing from boot, so
 * tests that compare them exactly clear them just before acting.
 */
using Tarmelic;
using Wingrush.Engine;
using Wingrush.Game.Audio;
using Wingrush.Game.Levels;
using Wingrush.Game.Menu;
using Wingrush.Game.Ui;
using Wingrush.Game.Platform;
using Wingrush.Game.Progress;
using Wingrush.Game.Scenes;
using Wingrush.Game.Services;

namespace Wingrush.Game.Tests.Menu;

public class MenuFlowTests
{
    [Fact]
    public void The_game_boots_through_the_loading_screen_into_the_menu_with_its_music_coins_banner_and_car()
    {
        // The prefs callback goes into the constructor so that the amount is stored before the
        // game reads it.
        using var kit = new MenuKit(prefs: () => PlayerPrefs.SetInt(PrefKeys.Total_Cash, 750));
        kit.Step();
        var loading = kit.World.Scenes.FindFirst<SceneLoader>();
        Assert.NotNull(loading);
        Assert.Equal("0%  LOADING GARAGE...", loading.progressText.text);
        kit.ToMenu();
        // Game time since boot. The lower bound shows that the loading screen really waits, the
        // upper one that it goes on soon afterwards.
        Assert.InRange(kit.World.Clock.GameTime, 8.0, 8.3); // the default pretend load
        // Arriving from boot brings the popup up along with the menu, whereas Enable_Menu_Panel
        // shows the menu alone.
        Assert.Equal(new[] { "menu", "popup" }, kit.Shown());
        Assert.Equal("750", kit.Menu.Total_Coins.text);
        Assert.Equal(AudioManager.instance.MenuAudioClip, AudioManager.instance.bgm_AudioSource.clip);
        Assert.Contains(AnalyticsEvents.Entered_MainMenu, kit.Named);
        int selected = DataHandler.Instance.inGameData.SelectedCarIndex;
        var cars = Garage_Manager.instance.Car_Objects;
        Assert.True(cars[selected].activeSelf);
        // Together with the line above, this says that the selected car is on the stand and no
        // second one stands inside it.
        Assert.Single(cars, c => c.activeSelf);
        Assert.Equal(1f, Time.timeScale);
    }

    /// <summary>
    /// Each row holds a method name, the panels open afterwards, the sounds in the order played,
    /// and the event or null. The first "EXIT" comes from the panel switch that they share. A
    /// second sound belongs to the method itself, which for the exit and privacy panels is "EXIT"
    /// again.
    /// </summary>
    public static TheoryData<string, string[], string[], string> Switches => new()
    {
        { nameof(Menu_Manager.Enable_Setting_Panel), new[] { "setting" }, new[] { "EXIT", "Setting_Button" }, AnalyticsEvents.Setting_Opened },
        { nameof(Menu_Manager.Enable_Exit_Panel), new[] { "exit" }, new[] { "EXIT", "EXIT" }, AnalyticsEvents.Exit_Opened },
        { nameof(Menu_Manager.Enable_Garage_Panel), new[] { "garage" }, new[] { "EXIT", "Tyre_Selection" }, AnalyticsEvents.Garage_Opened },
        { nameof(Menu_Manager.Enable_Privacy_Panel), new[] { "privacy" }, new[] { "EXIT", "EXIT" }, null },
        { nameof(Menu_Manager.Enable_Store_Panel), new[] { "store" }, new[] { "EXIT" }, null },
        { nameof(Menu_Manager.Enable_Mode_Panel), new[] { "mode" }, new[] { "EXIT" }, null },
        { nameof(Menu_Manager.Enable_Level_Panel), new[] { "level" }, new[] { "EXIT" }, null },
        { nameof(Menu_Manager.Enable_Rateus_Panel), new[] { "rateus" }, new[] { "EXIT" }, null },
        { nameof(Menu_Manager.Enable_MoreGames_Panel), new[] { "moregames" }, new[] { "EXIT" }, null },
        { nameof(Menu_Manager.Enable_Selection_Panel), new[] { "selection" }, new[] { "EXIT" }, null },
        { nameof(Menu_Manager.Enable_WatchVideoForCoins_Panel), new[] { "watchvideoforcoins" }, new[] { "EXIT", "COINS_BUTTON" }, null },
        { nameof(Menu_Manager.Enable_Menu_Panel), new[] { "menu" }, new[] { "EXIT" }, null },
    };

    [Theory]
    [MemberData(nameof(Switches))]
    public void Each_switch_shows_one_panel_plays_exit_first_and_reports_its_event(string operation, string[] shown, string[] sounds, string evt)
    {
        using var kit = new MenuKit().ToMenu();
        // Booting into the menu has already played sounds and sent events, and the exact
        // comparisons below must see only what this one switch adds.
        kit.Sounds.Clear();
        kit.Events.Clear();
        // Found by name through reflection, so an operation has to be a public method without
        // parameters and without overloads.
        typeof(Menu_Manager).GetMethod(operation)!.Invoke(kit.Menu, null);
        Assert.Equal(shown, kit.Shown());
        Assert.Equal(sounds, kit.Sounds);
        // A null event is a claim too: the switch must report nothing at all.
        if (evt != null) Assert.Equal(new[] { evt }, kit.Named);
        else Assert.Empty(kit.Named);
    }

    [Fact]
    public void The_switch_skips_panels_a_scene_lacks_and_plays_exit_only_with_a_menu_panel()
    {
        using var kit = new MenuKit().ToMenu();
        var m = kit.Menu;
        // The fifth flag below asks for the store panel. With the panel missing, the switch has to
        // pass over it without throwing, and nothing is left open.
        m.Store_Panel = null;
        kit.Sounds.Clear();
        m.Panel_Activity(false, false, false, false, true, false, false, false, false, false, false, false, false, false, false);
        Assert.Empty(kit.Shown());
        // The menu panel still exists here, so the shared sound plays although no panel came up.
        Assert.Equal(new[] { "EXIT" }, kit.Sounds);
        // Without a menu panel the shared sound drops out, and only the settings method's own
        // sound is left.
        m.Menu_Panel = null;
        kit.Sounds.Clear();
        m.Enable_Setting_Panel();
        Assert.Equal(new[] { "Setting_Button" }, kit.Sounds);
    }

    [Fact]
    public void Hide_all_keeps_the_menu_and_the_video_coin_panels()
    {
        using var kit = new MenuKit().ToMenu();
        var m = kit.Menu;
        // All fifteen flags are on, so whatever is open after the hide is what the hide itself
        // spares.
        m.Panel_Activity(true, true, true, true, true, true, true, true, true, true, true, true, true, true, true);
        // Cleared after the switch, which plays "EXIT", so that the empty list below speaks for
        // the hide alone.
        kit.Sounds.Clear();
        m.Disable_All_Panels();
        Assert.Equal(new[] { "menu", "watchvideoforcoins", "congratsforcoins" }, kit.Shown());
        Assert.Empty(kit.Sounds);
    }

    [Fact]
    public void A_completed_menu_video_pays_200_once_on_the_main_thread_with_the_thanks_over_the_menu()
    {
        using var kit = new MenuKit().ToMenu();
        int before = kit.Cash;
        // The video loads in the background after boot, and tapping before it is there would lead
        // to the no-ad panel instead.
        Assert.True(kit.RunUntil(() => AdsManagerCustom.instance.isAdmobRewardedVideoAvailable(), 20f), "no rewarded video loaded");
        kit.Tap(kit.Ui.FreeCoinsButton);
        Assert.Equal(new[] { "watchvideoforcoins" }, kit.Shown());
        kit.Tap(kit.Ui.WatchYes);
        Assert.Contains(AnalyticsEvents.Rewarded_Video_Menu, kit.Named);
        Assert.True(kit.RunUntil(() => kit.Overlay.FullScreen?.Format == AdFormat.Rewarded, 5f));
        Assert.Equal(new[] { "watchvideoforcoins" }, kit.Shown()); // the offer stays while the video plays
        // Waits for both conditions: the close button must be there to take the tap, and the
        // reward must be earned for the coins to be paid.
        Assert.True(kit.RunUntil(() => kit.Overlay.FullScreen.CloseAvailable && kit.Overlay.FullScreen.RewardEarned, 40f));
        // The advertisement is drawn by the overlay and is no menu button, so it is tapped by
        // screen position.
        kit.Tap(kit.Overlay.FullScreen.Close.Center);
        Assert.True(kit.RunUntil(() => kit.Shown().Contains("congratsforcoins"), 5f));
        // The coin label counts up to a new amount over RollSeconds. The extra 0.05 s gets past
        // the last step, so the text can be compared exactly.
        kit.RunSeconds(Wingrush.Game.Ui.CoinLabel.RollSeconds + 0.05f);
        Assert.Equal(before + 200, kit.Cash);
        Assert.Equal(new[] { "menu", "congratsforcoins" }, kit.Shown());
        Assert.Equal((before + 200).ToString(), kit.Menu.Total_Coins.text);
        // Counted rather than looked up, because a reward paid twice would send the event twice.
        Assert.Equal(1, kit.Named.Count(e => e == AnalyticsEvents.Got_Coins_Menu_Rewarded));
        Assert.Contains("CASH_COLLECT", kit.Sounds);
        Assert.Contains(kit.Events, e => e.Contains(AnalyticsEvents.Got_Coins_Menu_Rewarded) && e.Contains("Complete"));
    }

    [Fact]
    public void With_no_video_ready_the_no_ad_panel_and_the_menu_show_and_nothing_is_paid()
    {
        // With rewardedFill off no video ever becomes ready, so saying yes takes the path without
        // an ad.
        using var kit = new MenuKit(rewardedFill: false).ToMenu();
        int before = kit.Cash;
        kit.Menu.Enable_WatchVideoForCoins_Panel();
        kit.Menu.OnWatchVideoYes();
        kit.Run(5);
        // The offer has closed and the menu is back, with the no-ad panel checked separately
        // because Shown does not list it.
        Assert.Equal(new[] { "menu" }, kit.Shown());
        Assert.True(AdsManagerCustom.instance.NoAdavailablePanel.activeSelf);
        Assert.Contains(AnalyticsEvents.Rewarded_Menu_NotAvailable, kit.Named);
        Assert.Equal(before, kit.Cash);
    }

    [Fact]
    public void With_ads_removed_the_video_sends_its_event_but_pays_nothing()
    {
        using var kit = new MenuKit(prefs: () => PlayerPrefs.SetString(PrefKeys.RemoveAds, "true")).ToMenu();
        int before = kit.Cash;
        // The result is left unchecked on purpose: the wait only gives a video the chance to load,
        // and the outcome must be the same either way.
        kit.RunUntil(() => AdsManagerCustom.instance.isAdmobRewardedVideoAvailable(), 15f);
        kit.Menu.OnWatchVideoYes();
        // Gives a video time to open or a reward time to arrive, so that the two checks below mean
        // something.
        kit.Run(120);
        Assert.Null(kit.Overlay.FullScreen);
        Assert.Equal(before, kit.Cash);
    }

    [Fact]
    public void Test_coins_add_ten_thousand()
    {
        using var kit = new MenuKit(prefs: () => PlayerPrefs.SetInt(PrefKeys.Total_Cash, 5)).ToMenu();
        // The name says 1000, but the method adds 10000: 5 becomes 10005.
        kit.Menu.GiveTest1000Coins();
        Assert.Equal(10005, kit.Cash);
        // The stored sum is right at once, while the label still has to roll up to it.
        kit.RunSeconds(Wingrush.Game.Ui.CoinLabel.RollSeconds + 0.05f);
        Assert.Equal("10005", kit.Menu.Total_Coins.text);
    }

    [Fact]
    public void Coins_granted_in_the_menu_show_in_the_garage_the_next_time_it_opens()
    {
        using var kit = new MenuKit(prefs: () => PlayerPrefs.SetInt(PrefKeys.Total_Cash, 5)).ToMenu();
        kit.Tap(kit.Ui.GarageButton);
        Assert.Equal("5", kit.Ui.Garage.Coins.text);
        // The garage has to be closed while the coins change, because the test is about the amount
        // being read afresh on opening.
        kit.Tap(kit.Ui.GarageBack);
        kit.Menu.GiveTest1000Coins();
        kit.Tap(kit.Ui.GarageButton);
        Assert.Equal(new[] { "garage" }, kit.Shown());
        // Read straight after the tap with no time to roll, so the garage label must show the full
        // amount as soon as it opens.
        Assert.Equal("10005", kit.Ui.Garage.Coins.text);
    }

    [Fact]
    public void Tap_to_play_loads_the_stored_level_with_its_sound_and_event()
    {
        using var kit = new MenuKit(prefs: () => PlayerPrefs.SetInt(Constants.CurrentLevel, 4)).ToMenu();
        kit.Sounds.Clear();
        kit.Tap(kit.Ui.Play);
        Assert.Contains("Garage_Screen_Appear", kit.Sounds);
        Assert.Contains(AnalyticsEvents.TapToPlay_Clicked, kit.Named);
        // A level's scene has the build index of its number plus one: level 4 is scene 5.
        Assert.True(kit.RunUntil(() => kit.World.Scenes.ActiveScene.buildIndex == 5, 2f));
    }

    [Fact]
    public void Tap_to_play_shows_a_ready_interstitial_over_the_race()
    {
        using var kit = new MenuKit(interstitialFill: true).ToMenu();
        // The interstitial must be loaded before the tap, since starting a race does not wait for
        // one.
        Assert.True(kit.RunUntil(() => AdsManagerCustom.instance.isAdmobInterstitialIsLoaded(), 20f), "no interstitial loaded");
        kit.Menu.TapToPlay();
        kit.Run(3);
        Assert.Equal(AdFormat.Interstitial, kit.Overlay.FullScreen?.Format);
    }

    [Fact]
    public void The_loading_bar_is_full_from_a_reported_progress_of_nine_tenths()
    {
        using var kit = new MenuKit().ToMenu();
        var m = kit.Menu;
        // Opening this panel also starts the load; nothing else in the test asks for a scene.
        m.Enable_Loading_Panel();
        var bars = new List<float>();
        // Ends as soon as the next scene is active, with eight frames as a limit in case the load
        // never finishes.
        for (int i = 0; i < 8 && kit.World.Scenes.ActiveScene.name == GameBuild.MenuName; i++)
        {
            kit.Step();
            // The manager goes away with its scene, so its bar is read only while it is alive.
            if (m.IsAlive()) bars.Add(m.progressBar.value);
        }
        Assert.True(m.Loading_Panel == null || !m.IsAlive() || m.Loading_Panel.activeSelf);
        // The bar must reach exactly 1 before the scene changes, so reported progress is scaled
        // up: 0.9 counts as full. The range check below makes sure that the scaling does not
        // overshoot.
        Assert.Contains(1f, bars);
        Assert.All(bars, b => Assert.InRange(b, 0f, 1f));
        // No level is stored in this test, and the load then leads to the garage scene.
        Assert.Equal(GarageScene.Name, kit.World.Scenes.ActiveScene.name);
    }

    [Fact]
    public void Entering_the_menu_from_a_paused_race_restores_normal_time()
    {
        using var kit = new MenuKit(prefs: () => PlayerPrefs.SetInt(Constants.CurrentLevel, 1)).ToMenu();
        kit.Tap(kit.Ui.Play);
        // Level 1 is scene 2. The race has to be running before it can be left paused.
        Assert.True(kit.RunUntil(() => kit.World.Scenes.ActiveScene.buildIndex == 2, 2f));
        kit.Run(5);
        // Stands for a race left while paused. The scene change must come through with game time
        // standing still, and the menu must set the scale back to 1.
        Time.timeScale = 0f;
        kit.World.Scenes.LoadScene(GameBuild.MenuName);
        kit.Run(3);
        Assert.Equal(1f, Time.timeScale);
    }

    [Fact]
    public void Links_open_through_the_platform_and_quit_closes_the_game_with_a_save()
    {
        using var kit = new MenuKit().ToMenu();
        kit.Menu.Enable_Privacy_Panel();
        kit.Menu.Open_Link(MenuScene.PrivacyLink);
        // Opening a link also closes the panel it was opened from.
        Assert.Equal(new[] { "menu" }, kit.Shown());
        Assert.Contains(MenuScene.PrivacyLink, ((HeadlessPlatform)kit.World.Platform).OpenedUrls);

        kit.Tap(kit.Ui.ExitButton);
        Assert.Equal(new[] { "exit" }, kit.Shown());
        kit.Tap(kit.Ui.ExitYes);
        Assert.True(kit.World.HasQuit);
        // The save file must exist by the time the game has quit, so the quit path itself has to
        // write it.
        Assert.True(File.Exists(Path.Combine(kit.World.DataFolder, DataHandler.DefaultFileName)));
    }

    // A computer with no browser opens nothing: every link's address shows on screen, a later link
    // replaces an earlier one, and the strip goes after its time.
    [Fact]
    public void Each_links_address_shows_on_screen_for_its_time_whether_or_not_a_browser_opens()
    {
        using var kit = new MenuKit().ToMenu();
        var m = kit.Menu;
        var panels = new (Action open, GameObject panel, string link)[]
        {
            (m.Enable_Privacy_Panel, m.Privacy_Panel, MenuScene.PrivacyLink),
            (m.Enable_Rateus_Panel, m.RateUs_Panel, MenuScene.RateUsLink),
            (m.Enable_MoreGames_Panel, m.MoreGames_Panel, MenuScene.MoreGamesLink),
        };
        // The links run one after another in the same menu, so each new notice meets the one
        // before it.
        foreach (var (open, panel, link) in panels)
        {
            open();
            kit.Step();
            kit.Tap(panel.transform.Find("Card").Find("LinkButton").gameObject);
            kit.Step();
            // Live is looked up again for each link, as a later link may put up a new notice.
            var notice = LinkNotice.Live;
            Assert.NotNull(notice);
            Assert.True(notice.gameObject.activeInHierarchy);
            Assert.Equal(LinkNotice.TextFor(link), notice.message.text);
            Assert.EndsWith(link, notice.message.text);
            // The newest address is the last in the list, which keeps growing through the loop.
            Assert.Equal(link, ((HeadlessPlatform)kit.World.Platform).OpenedUrls[^1]);
            // Half the time only, so the next link arrives while this notice is still up and has
            // to replace both its text and its remaining time.
            kit.RunSeconds(LinkNotice.ShowSeconds / 2f);
        }
        // The last one's full time: shown until then, gone after.
        kit.RunSeconds(LinkNotice.ShowSeconds / 2f - 0.2f);
        // Half the time passed in the loop and half less 0.2 s since, so about 0.2 s are left.
        Assert.True(LinkNotice.Live.gameObject.activeSelf);
        // 0.4 s more takes the notice about 0.2 s past its end.
        kit.RunSeconds(0.4f);
        Assert.False(LinkNotice.Live.gameObject.activeSelf);
        // It takes no presses: the menu under it still answers.
        Assert.Equal(new[] { "menu" }, kit.Shown());
    }

    [Fact]
    public void The_orbit_ignores_a_drag_over_the_menu_panel_and_turns_for_one_over_the_car()
    {
        using var kit = new MenuKit().ToMenu();
        var orbit = kit.Ui.Orbit;
        var over = UIRect.Of(kit.Ui.Play.gameObject).worldRect.center;
        // The gesture starts on the play button and then leaves it. What counts is where it began,
        // so the orbit must stay still even when the finger is over the car.
        kit.Host.Input.PointerPress(over.X, over.Y); kit.Step();
        // up off the button and across the car: the interface keeps the gesture, and no click
        for (int i = 0; i < 20; i++) { kit.Host.Input.PointerMove(over.X + i * 10, over.Y + i * 40); kit.Step(); }
        Assert.False(orbit.isRotating);
        kit.Host.Input.PointerRelease(over.X + 200, over.Y + 800); kit.Step();
        // Letting go away from the button is no click, so no race has started.
        Assert.Equal(GameBuild.MenuName, kit.World.Scenes.ActiveScene.name);

        // This point lies on the open part of the screen where the car is seen, so the same kind
        // of drag now belongs to the camera.
        kit.Host.Input.PointerPress(540, 1150); kit.Step();
        for (int i = 0; i < 20; i++) { kit.Host.Input.PointerMove(540 + i * 10, 1150); kit.Step(); }
        Assert.True(orbit.isRotating);
        kit.Host.Input.PointerRelease(740, 1150); kit.Step();
    }

    [Fact]
    public void The_settings_switches_keep_their_state_across_a_restart()
    {
        // A folder with a unique name, shared by the two kits below but by no other test run.
        string folder = Path.Combine(Path.GetTempPath(), "wingrush-menu-" + Guid.NewGuid().ToString("N"));
        try
        {
            // The block form disposes the first kit before the second opens the same folder, which
            // makes it a real restart.
            using (var kit = new MenuKit(dataFolder: folder).ToMenu())
            {
                kit.Tap(kit.Ui.SettingsButton);
                Assert.Equal(new[] { "setting" }, kit.Shown());
                // One tap turns each switch away from its default: sound, music and blur go off,
                // full screen goes on. Both directions are thus stored and read back.
                foreach (var s in new[] { kit.Ui.SoundSwitch, kit.Ui.MusicSwitch, kit.Ui.BlurSwitch, kit.Ui.FullScreenSwitch })
                    kit.Tap(s);
                Assert.False(GameSettings.SpeedEffect);
                Assert.True(GameSettings.FullScreen);
                Assert.False(AudioManager.instance.soundEnabled);
                kit.Tap(kit.Ui.SettingsBack);
                Assert.Equal(new[] { "menu" }, kit.Shown());
                // Settings are kept by leaving in the regular way; the Step lets the requested
                // quit take place before the kit is disposed.
                kit.World.RequestQuit();
                kit.Step();
            }
            using var again = new MenuKit(dataFolder: folder).ToMenu();
            again.Tap(again.Ui.SettingsButton);
            Assert.False(AudioManager.instance.soundEnabled);
            Assert.False(AudioManager.instance.musicEnabled);
            Assert.False(GameSettings.SpeedEffect);
            Assert.True(GameSettings.FullScreen);
            // each switch shows its stored state
            foreach (var (sw, on) in new[] { (again.Ui.SoundSwitch, false), (again.Ui.MusicSwitch, false), (again.Ui.BlurSwitch, false), (again.Ui.FullScreenSwitch, true) })
            {
                // The On and Off marks are separate objects, so both are checked: exactly one may
                // show.
                Assert.Equal(on, sw.transform.Find("On").gameObject.activeSelf);
                Assert.Equal(!on, sw.transform.Find("Off").gameObject.activeSelf);
            }
        }
        finally
        {
            // The second kit is disposed at the end of the try block, before this runs. A folder
            // that still cannot be deleted is left behind, so as not to hide the test's own
            // result.
            try { Directory.Delete(folder, true); } catch (IOException) { }
        }
    }

    [Fact]
    public void Ad_consent_can_be_asked_again_from_the_settings_and_the_new_choice_is_kept()
    {
        using var kit = new MenuKit().ToMenu();
        kit.Tap(kit.Ui.SettingsButton);
        kit.Tap(kit.Ui.ConsentButton);
        // The consent dialog belongs to the ad overlay and not to the menu panels, so it is
        // fetched from there and its button is tapped by position.
        var dialog = AdOverlay.Of(kit.World).Dialog;
        Assert.NotNull(dialog);
        var refuse = dialog.Buttons.Single(b => b.Label == TestConsentService.DoNotConsentLabel);
        kit.Tap(refuse.Bounds.Center);
        Assert.Null(AdOverlay.Of(kit.World).Dialog);
        // Read from the file rather than from the service, which shows that the answer was stored
        // at once, without quitting.
        Assert.Contains("do-not-consent", File.ReadAllText(Path.Combine(kit.World.DataFolder, TestConsentService.DefaultFileName)));
        Assert.Equal(new[] { "setting" }, kit.Shown()); // the tap on the dialog reached nothing behind it
    }

    [Fact]
    public void Behind_the_menu_only_the_camera_turns_the_view_and_in_the_garage_the_stand_turns_too()
    {
        using var kit = new MenuKit().ToMenu();
        var stand = kit.Ui.Garage.Turntable;
        float yaw = stand.yaw;
        kit.Run(60);
        Assert.False(stand.enabled);
        // Compared exactly: the stand must not move at all, or its turn would add to that of the
        // camera.
        Assert.Equal(yaw, stand.yaw);
        kit.Tap(kit.Ui.GarageButton);
        kit.Run(60);
        Assert.True(stand.enabled);
        Assert.NotEqual(yaw, stand.yaw);
        kit.Tap(kit.Ui.GarageBack);
        // No frame is run in between, so leaving the garage has to switch the stand off at once.
        Assert.False(stand.enabled);
    }
}
