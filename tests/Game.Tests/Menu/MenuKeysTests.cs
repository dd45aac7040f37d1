/*
 * Plays the menu, the garage and the start of a race with keys and a gamepad only. Enter acts on
 * whatever has the focus, so the tests follow the focus as closely as the open panels: a wrong
 * focus would send the next key to the wrong button. Focused names the control that has it,
 * kit.Key presses a key, and TabTo walks to a control whose place in the tab order is not fixed by
 * the test. The steps within a test build on each other, each key starting from the focus the last
 * one left.
 */
using Tarmelic;
using Wingrush.Engine;
using Wingrush.Game.Audio;
using Wingrush.Game.Levels;
using Wingrush.Game.Progress;
using Wingrush.Game.Race;
using Wingrush.Game.Scenes;
using Wingrush.Game.Services;

namespace Wingrush.Game.Tests.Menu;

public class MenuKeysTests
{
    /// <summary>
    /// Null when nothing has the focus.
    /// </summary>
    private static string Focused(MenuKit kit) => kit.World.Service<KeyboardFocus>().focused?.name;

    [Fact]
    public void The_menu_works_from_the_keyboard_alone_through_garage_settings_and_play()
    {
        using var kit = new MenuKit(prefs: () => PlayerPrefs.SetInt(Constants.CurrentLevel, 2)).ToMenu();
        Assert.Equal("PlayButton", Focused(kit));

        // The arrows follow the layout on screen, so moving these buttons changes the route.
        kit.Key(Key.Down);
        kit.Key(Key.Left);
        Assert.Equal("GarageButton", Focused(kit));
        kit.Key(Key.Enter);
        Assert.Equal(new[] { "garage" }, kit.Shown());
        Assert.NotNull(Focused(kit));
        kit.Key(Key.Escape);
        Assert.Equal(new[] { "menu" }, kit.Shown());
        // Coming back puts the focus on play, not on the garage button that was used to leave.
        Assert.Equal("PlayButton", Focused(kit));

        kit.Key(Key.Up);
        Assert.Equal("SettingsButton", Focused(kit));
        kit.Key(Key.Space);
        Assert.Equal(new[] { "setting" }, kit.Shown());
        Assert.Equal("SoundSwitch", Focused(kit));
        // Sound is on by default, so one press of the focused switch turns it off.
        kit.Key(Key.Enter);
        Assert.False(AudioManager.instance.soundEnabled);
        kit.Key(Key.Escape);
        Assert.Equal(new[] { "menu" }, kit.Shown());

        kit.Key(Key.Escape); // Esc in the menu asks before quitting
        Assert.Equal(new[] { "exit" }, kit.Shown());
        // The question opens on No, so a second careless Enter returns to the menu instead of
        // quitting.
        Assert.Equal("NoButton", Focused(kit));
        kit.Key(Key.Enter);
        Assert.Equal(new[] { "menu" }, kit.Shown());
        Assert.False(kit.World.QuitRequested);

        // Works only because the focus is on play again. Stored level 2 is scene 3.
        kit.Key(Key.Enter);
        Assert.True(kit.RunUntil(() => kit.World.Scenes.ActiveScene.buildIndex == 3, 2f));
    }

    /// <summary>Presses Tab until <paramref name="target"/> has the focus; how many it took.</summary>
    private static int TabTo(MenuKit kit, Selectable target)
    {
        // The limit turns a control that cannot be reached into a failure instead of an endless
        // loop.
        for (int n = 0; n < 80; n++)
        {
            // Looked at before the key is pressed, so a control that already has the focus takes 0
            // presses.
            if (kit.World.Service<KeyboardFocus>().focused == target) return n;
            kit.Key(Key.Tab);
        }
        Assert.Fail($"Tab never reached '{target.name}'");
        // Never reached, as Assert.Fail throws; the compiler still wants a return value.
        return -1;
    }

    [Fact]
    public void In_the_garage_the_not_enough_coins_card_owns_the_keys_and_a_bought_car_keeps_the_focus()
    {
        var prices = GarageCatalogue.Shared.CarPrices;
        // Exactly the price of car 1, taken from the catalogue so that the test follows price
        // changes. The purchase leaves 0, which makes car 2 too dear.
        using var kit = new MenuKit(prefs: () => PlayerPrefs.SetInt(PrefKeys.Total_Cash, prices[1])).ToMenu();
        var shop = kit.Ui.Garage.Shop;
        var data = DataHandler.Instance.inGameData;
        kit.Key(Key.Down);
        kit.Key(Key.Left);
        kit.Key(Key.Enter);
        Assert.Equal(new[] { "garage" }, kit.Shown());

        // Enter on car 1's price buys it; the focus stays on its card, so the next Enter picks it.
        TabTo(kit, shop.Car_Prices_Text[1].transform.parent.gameObject.GetComponent<Button>());
        kit.Key(Key.Enter);
        Assert.Equal(1, data.Cars[1]);
        Assert.Equal(0, kit.Cash);
        // The focus moves from the price tag to the car's own button. If it were lost, the next
        // Enter would not select the car.
        Assert.Equal(shop.Car_Buttons[1].name, Focused(kit));
        kit.Key(Key.Enter);
        Assert.Equal(1, data.SelectedCarIndex);
        Assert.Equal(new[] { "garage" }, kit.Shown());
        Assert.Equal(GameBuild.MenuName, kit.World.Scenes.ActiveScene.name);

        // Car 2 costs more than there is: the card comes up with the focus on its OK, and Esc or Enter close only the card.
        var tag2 = shop.Car_Prices_Text[2].transform.parent.gameObject.GetComponent<Button>();
        TabTo(kit, tag2);
        // The second round opens the card again with Enter, which works only if the first one gave
        // the focus back to the price tag.
        foreach (var close in new[] { Key.Escape, Key.Enter })
        {
            kit.Key(Key.Enter);
            Assert.True(shop.Error.activeInHierarchy, "no not-enough-coins card");
            Assert.Equal("OK", Focused(kit));
            kit.Key(Key.Tab);
            kit.Key(Key.Left);
            Assert.Equal("OK", Focused(kit)); // nothing under the card can be reached
            kit.Key(close);
            Assert.False(shop.Error.activeSelf, $"{close} did not close the card");
            // Escape closes one layer at a time: the card goes and the garage stays.
            Assert.Equal(new[] { "garage" }, kit.Shown());
            Assert.Equal(tag2.name, Focused(kit));
        }
        Assert.Equal(0, data.Cars[2]);

        // Left with the card up, the garage opens again without it.
        kit.Key(Key.Enter);
        Assert.True(shop.Error.activeSelf);
        // Leaves through the manager and not by key, because Escape would only close the card.
        kit.Menu.Enable_Menu_Panel();
        kit.Step();
        kit.Menu.Enable_Garage_Panel();
        kit.Step();
        Assert.False(shop.Error.activeSelf, "the card is still up on the next visit");
        Assert.Equal(new[] { "garage" }, kit.Shown());
        // A single Escape leads to the menu, so no hidden card is still catching the key.
        kit.Key(Key.Escape);
        Assert.Equal(new[] { "menu" }, kit.Shown());
    }

    [Fact]
    public void In_the_wheels_view_a_bought_set_keeps_the_focus_and_its_own_card_closes_by_key_and_with_the_view()
    {
        var prices = GarageCatalogue.Shared.WheelPrices;
        // The cheap set is the first that costs anything, the dear one the last that costs more.
        // Prices of 0, 500, 0, 900 would give 1 and 3. The catalogue must hold both, as a search
        // without a match gives -1.
        int cheap = Array.FindIndex(prices, p => p > 0), dear = Array.FindLastIndex(prices, p => p > prices[cheap]);
        // Pays for the cheap set exactly, so the dear one is out of reach afterwards.
        using var kit = new MenuKit(prefs: () => PlayerPrefs.SetInt(PrefKeys.Total_Cash, prices[cheap])).ToMenu();
        var shop = kit.Ui.Garage.Shop;
        var wheels = kit.Ui.Garage.Wheels;
        kit.Menu.Enable_Garage_Panel();
        kit.Step();
        TabTo(kit, shop.WheelViewBtn);
        kit.Key(Key.Enter);
        Assert.True(shop.WheelsView.activeInHierarchy);

        TabTo(kit, wheels.WheelPrices_Text[cheap].transform.parent.gameObject.GetComponent<Button>());
        kit.Key(Key.Enter);
        Assert.Equal(1, DataHandler.Instance.inGameData.Wheels[cheap]);
        Assert.Equal(wheels.WheelButtons[cheap].name, Focused(kit));

        TabTo(kit, wheels.WheelPrices_Text[dear].transform.parent.gameObject.GetComponent<Button>());
        kit.Key(Key.Enter);
        Assert.True(wheels.Error.activeInHierarchy);
        Assert.Equal("OK", Focused(kit));
        // The wheels have a card of their own, separate from the shop's, and Escape must find that
        // one before it closes the garage.
        kit.Key(Key.Escape);
        Assert.False(wheels.Error.activeSelf);
        Assert.Equal(new[] { "garage" }, kit.Shown());

        kit.Key(Key.Enter);
        Assert.True(wheels.Error.activeSelf);
        kit.Menu.Enable_Menu_Panel();
        kit.Step();
        // Checked before the garage opens again, so the card must go on leaving and not only on
        // the next visit.
        Assert.False(wheels.Error.activeSelf, "the card outlived the garage");
    }

    [Fact]
    public void A_gamepad_presses_play_with_A_and_its_stick_starts_and_steers_the_race()
    {
        using var kit = new MenuKit(prefs: () => PlayerPrefs.SetInt(Constants.CurrentLevel, 1)).ToMenu();
        // Down and up get a frame each, so the press is seen before the release.
        kit.Host.Input.GamepadDown(GamepadButton.A); kit.Step();
        kit.Host.Input.GamepadUp(GamepadButton.A); kit.Step();
        // Level 1 is scene 2. The race's manager must be alive as well before the test goes on to
        // the car.
        Assert.True(kit.RunUntil(() => kit.World.Scenes.ActiveScene.buildIndex == 2 && GameManager.Instance.IsAlive(), 2f));
        kit.Run(30);
        var car = kit.World.Scenes.FindFirst<PathFollower>();
        // Half a second without input: the race does not start by itself, so the start below is
        // owed to the stick.
        Assert.False(car.isStart);
        kit.Host.Input.GamepadStick(1f, 0f);
        kit.Run(60);
        Assert.True(car.isStart, "the stick's made-up finger starts the race");
        Assert.True(car.deviation > 0.1f, $"deviation {car.deviation}");
        // Centres the stick and runs two frames, so the made-up finger is lifted before the kit is
        // disposed.
        kit.Host.Input.GamepadStick(0f, 0f);
        kit.Run(2);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void F3_opens_the_level_jump_only_where_debugging_is_permitted(bool permitted)
    {
        // Without permission the key is not written at all, which is the state of an ordinary
        // player.
        using var kit = new MenuKit(prefs: () => { if (permitted) PlayerPrefs.SetInt(PrefKeys.PermitDebugging, 1); }).ToMenu();
        var debug = kit.Ui.Debug;
        kit.Key(Key.F3);
        Assert.Equal(permitted, debug.bottomPanel.activeSelf);
        if (!permitted) return;
        Assert.Equal("levelInput", Focused(kit));
        kit.Key(Key.Enter); // starts the edit
        kit.Host.Input.Type('7');
        kit.Step();
        kit.Key(Key.Enter); // ends it
        Assert.Equal("7", debug.levelInput.text);
        // The edit has to be ended first, so that Tab moves the focus on to the load button.
        kit.Key(Key.Tab);
        Assert.Equal("LoadButton", Focused(kit));
        kit.Key(Key.Enter);
        // The typed 7 leads to scene 8, and it is also stored as the current level, not just
        // visited.
        Assert.True(kit.RunUntil(() => kit.World.Scenes.ActiveScene.buildIndex == 8, 2f));
        Assert.Equal(7, PlayerPrefs.GetInt(Constants.CurrentLevel));
    }

    [Theory]
    [InlineData(Key.Enter)]
    [InlineData(Key.Escape)]
    public void With_no_video_ready_the_keys_close_the_no_ad_notice_and_press_nothing_under_it(Key key)
    {
        // With rewardedFill off, saying yes to the offer brings up the notice instead of a video.
        using var kit = new MenuKit(rewardedFill: false).ToMenu();
        Assert.Equal("PlayButton", Focused(kit));
        kit.Menu.Enable_WatchVideoForCoins_Panel();
        kit.Menu.OnWatchVideoYes();
        kit.Run(2);
        var notice = AdsManagerCustom.instance.NoAdavailablePanel;
        Assert.True(notice.activeSelf);
        Assert.Equal("Ok", Focused(kit));

        kit.Key(key);
        Assert.False(notice.activeSelf);
        // Extra frames for a key that slipped through to show itself: Enter would press play and
        // leave the scene, and Escape would open the exit panel. The two checks below cover one
        // each.
        kit.Run(5);
        Assert.Equal(GameBuild.MenuName, kit.World.Scenes.ActiveScene.name);
        Assert.Equal(new[] { "menu" }, kit.Shown());
        Assert.Equal("PlayButton", Focused(kit));
    }
}
