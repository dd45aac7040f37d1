/*
 * Works the keys panel as a player does, from the menu through the settings, with pointer,
 * keyboard and gamepad. Choosing a row puts its action in panel.Waiting, and the next press then
 * binds, swaps, is refused or cancels. Row texts and row buttons are both looked up by the
 * action's index in ControlKeys.Actions, so the three must keep one order. Bindings are saved in
 * PlayerPrefs, which lets the last test carry one into a second kit on the same data folder.
 */
using Wingrush.Engine;
using Wingrush.Game.Race;
using Wingrush.Game.Menu;
using Wingrush.Game.Progress;

namespace Wingrush.Game.Tests.Menu;

public class KeysPanelTests
{
    /// <summary>
    /// Searches beside the settings panel, so the two must stay under one parent.
    /// </summary>
    private static KeysPanel Panel(MenuKit kit) => kit.Menu.Setting_Panel.transform.parent.Find("Keys_Panel").gameObject.GetComponent<KeysPanel>();
    private static string Focused(MenuKit kit) => kit.World.Service<KeyboardFocus>().focused?.name;
    /// <summary>
    /// An action missing from ControlKeys.Actions gives index -1, and the lookup throws rather than
    /// reading another row.
    /// </summary>
    private static string Row(KeysPanel p, Key action) => p.rowTexts[Array.FindIndex(ControlKeys.Actions, a => a.Action == action)].text;

    /// <summary>
    /// The kit must already be at the menu. Shown() goes from "setting" to empty as the keys panel
    /// opens: the settings give way to it, and the keys panel itself is not listed there.
    /// </summary>
    private static KeysPanel OpenFromSettings(MenuKit kit)
    {
        kit.Tap(kit.Ui.SettingsButton);
        Assert.Equal(new[] { "setting" }, kit.Shown());
        var panel = Panel(kit);
        kit.Tap(panel.openButton);
        Assert.True(panel.gameObject.activeSelf);
        Assert.Empty(kit.Shown());
        return panel;
    }

    [Fact]
    public void Each_action_shows_its_key_and_a_new_key_takes_it_over_from_the_keyboard_alone_and_is_saved()
    {
        using var kit = new MenuKit().ToMenu();
        var panel = OpenFromSettings(kit);
        Assert.Equal("Right arrow / D-pad right", Row(panel, Key.Right));
        Assert.Equal("Esc / B button", Row(panel, Key.Escape));
        Assert.Equal("Space", Row(panel, Key.Space));
        Assert.Equal("LeftKey", Focused(kit));

        kit.Key(Key.Down); // to steer right
        Assert.Equal("RightKey", Focused(kit));
        kit.Key(Key.Enter);
        Assert.Equal(Key.Right, panel.Waiting);
        Assert.Equal("press a key...", Row(panel, Key.Right));
        // Only the keyboard half of the row changes: "Right arrow / D-pad right" becomes "L /
        // D-pad right".
        kit.Key(Key.L);
        Assert.Equal(Key.None, panel.Waiting);
        Assert.Equal("L / D-pad right", Row(panel, Key.Right));
        Assert.Equal("RightKey", Focused(kit)); // the new key moved no focus
        // Checked with the panel still open: the binding is stored as soon as the key is taken,
        // not when the panel closes.
        Assert.Contains("Right=L", PlayerPrefs.GetString(PrefKeys.KeyBindings));
        Assert.Contains("Keys: Steer right is now on L", kit.LogText);

        // The old key holds nothing now: Down still moves the focus, Right arrow does not.
        kit.Key(Key.Right);
        Assert.Equal("RightKey", Focused(kit));

        // Esc cancels a wait and keeps the key; a second Esc goes back to the settings.
        kit.Key(Key.Enter);
        Assert.Equal(Key.Right, panel.Waiting);
        kit.Key(Key.Escape);
        Assert.Equal(Key.None, panel.Waiting);
        Assert.Equal("L / D-pad right", Row(panel, Key.Right));
        Assert.True(panel.gameObject.activeSelf);
        kit.Key(Key.Escape);
        Assert.False(panel.gameObject.activeSelf);
        Assert.Equal(new[] { "setting" }, kit.Shown());
    }

    [Fact]
    public void A_gamepad_button_binds_its_back_button_cancels_a_taken_key_swaps_a_reserved_key_is_refused_and_defaults_put_all_back()
    {
        using var kit = new MenuKit().ToMenu();
        var panel = OpenFromSettings(kit);
        var bindings = kit.World.Input.Bindings;

        kit.Tap(panel.rows[Array.FindIndex(ControlKeys.Actions, a => a.Action == Key.P)]);
        // Press and release each get a step of their own, so that a frame sees the button down
        // before it goes up.
        kit.Host.Input.GamepadDown(GamepadButton.Y); kit.Step();
        kit.Host.Input.GamepadUp(GamepadButton.Y); kit.Step();
        Assert.Equal("P / Y button", Row(panel, Key.P));
        // Y took the place of Start for this action, so Start now leads to no action.
        Assert.Equal(Key.None, bindings.LookupButton(GamepadButton.Start));

        // The pad's back button cancels a wait as Esc does.
        kit.Tap(panel.rows[Array.FindIndex(ControlKeys.Actions, a => a.Action == Key.Enter)]);
        kit.Host.Input.GamepadDown(GamepadButton.B); kit.Step();
        kit.Host.Input.GamepadUp(GamepadButton.B); kit.Step();
        Assert.Equal(Key.None, panel.Waiting);
        Assert.Equal("Enter / A button", Row(panel, Key.Enter));

        kit.Tap(panel.rows[Array.FindIndex(ControlKeys.Actions, a => a.Action == Key.Right)]);
        kit.Key(Key.Tab);
        // A refused key leaves the row waiting, which is why the next key needs no second tap on
        // it.
        Assert.Equal(Key.Right, panel.Waiting);
        Assert.Contains("Tab keeps its own job", panel.hint.text);
        kit.Key(Key.A); // steer left's 2nd key: the two swap
        // Key.A is both the pressed key and the name of the action that held it. Steer right takes
        // A and gives up its Right arrow to that action, whose row shows no pad half.
        Assert.Equal("A / D-pad right", Row(panel, Key.Right));
        Assert.Equal("Right arrow", Row(panel, Key.A));

        kit.Tap(panel.defaultsButton);
        // Covers the pad change made to P above as well as the swapped keys.
        Assert.True(bindings.AreDefaults);
        Assert.Equal("Right arrow / D-pad right", Row(panel, Key.Right));
        // Defaults are kept as absent entries, not as a saved copy of the default keys.
        Assert.False(PlayerPrefs.HasKey(PrefKeys.KeyBindings));
        Assert.False(PlayerPrefs.HasKey(PrefKeys.PadBindings));
        kit.Tap(panel.doneButton);
        Assert.Equal(new[] { "setting" }, kit.Shown());
    }

    [Fact]
    public void A_key_bound_in_one_run_steers_the_race_in_the_next_and_the_old_key_does_not()
    {
        // A new name for each run keeps saved bindings of other runs out; both kits below share
        // the folder, and it is deleted at the end.
        string folder = Path.Combine(Path.GetTempPath(), "wingrush-keys-" + Guid.NewGuid().ToString("N"));
        try
        {
            using (var kit = new MenuKit(dataFolder: folder).ToMenu())
            {
                var panel = OpenFromSettings(kit);
                kit.Tap(panel.rows[Array.FindIndex(ControlKeys.Actions, a => a.Action == Key.Right)]);
                kit.Key(Key.L);
            }
            // The first kit is disposed by now, so the binding can reach this one only by being
            // loaded again.
            using (var kit = new MenuKit(dataFolder: folder).ToMenu())
            {
                Assert.Equal(Key.Right, kit.World.Input.Bindings.Lookup(Key.L));
                kit.Tap(kit.Ui.Play);
                // While no UiManager exists the ?. yields null and the wait goes on, for at most
                // 10 s.
                Assert.True(kit.RunUntil(() => kit.World.Scenes.FindFirst<UiManager>()?.playerPath != null, 10f), kit.LogText);
                kit.Run(30);
                var car = kit.World.Scenes.FindFirst<UiManager>().playerPath;
                kit.Host.Input.KeyDown(Key.Right); // the old key: nothing
                kit.Run(30);
                kit.Host.Input.KeyUp(Key.Right);
                // The race is still waiting for its first input, so a car that has not started
                // shows that the old key reached no action.
                Assert.False(car.isStart);
                kit.Host.Input.KeyDown(Key.L);
                kit.Run(30);
                // One held key does both jobs: L is read as Key.Right, which starts the race and
                // then steers, with deviation growing positive to the right.
                Assert.True(car.isStart);
                Assert.True(car.deviation > 0.3f, $"deviation {car.deviation}");
                kit.Host.Input.KeyUp(Key.L);
            }
        }
        finally { try { Directory.Delete(folder, true); } catch (IOException) { } }
    }
}
