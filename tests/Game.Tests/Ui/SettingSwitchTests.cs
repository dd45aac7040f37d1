/*
 * Checks that each settings switch and the setting behind it agree, whichever of them is changed.
 * The theory runs once per name from Switches; Parts turns the name into the button, a reader and
 * a setter that bypasses the button, and ShowsOn reads the button's display. All steps of a run
 * share one MenuKit, each starting from the state the last one left.
 */
using Wingrush.Engine;
using Wingrush.Game.Audio;
using Wingrush.Game.Progress;
using Wingrush.Game.Tests.Menu;
using Wingrush.Game.Ui;

namespace Wingrush.Game.Tests.Ui;

public class SettingSwitchTests
{
    /// <summary>
    /// Exactly one of the On and Off children must be active; both or neither fails the test here.
    /// </summary>
    private static bool ShowsOn(Button sw)
    {
        bool on = sw.transform.Find("On").gameObject.activeSelf;
        Assert.NotEqual(on, sw.transform.Find("Off").gameObject.activeSelf);
        return on;
    }

    // Each settings switch, what it reads, and how the game changes the setting without it.
    public static TheoryData<string> Switches() => new() { "Sound", "Music", "MotionBlur", "FullScreen", "Ghost" };

    private static (Button sw, Func<bool> setting, Action<bool> elsewhere) Parts(MenuKit kit, string name)
    {
        var audio = AudioManager.instance;
        // Sound and music are toggled, so their setters compare first and leave a matching value
        // alone. The last arm takes every unlisted name, so a new switch without its own arm would
        // test full screen.
        return name switch
        {
            "Sound" => (kit.Ui.SoundSwitch, () => audio.soundEnabled, on => { if (on != audio.soundEnabled) audio.ToggleSound(); }),
            "Music" => (kit.Ui.MusicSwitch, () => audio.musicEnabled, on => { if (on != audio.musicEnabled) audio.ToggleMusic(); }),
            "MotionBlur" => (kit.Ui.BlurSwitch, () => GameSettings.SpeedEffect, on => GameSettings.SetSpeedEffect(on)),
            "Ghost" => (kit.Ui.GhostSwitch, () => GameSettings.Ghost, on => GameSettings.SetGhost(on)),
            _ => (kit.Ui.FullScreenSwitch, () => GameSettings.FullScreen, on => GameSettings.SetFullScreen(on)),
        };
    }

    [Theory]
    [MemberData(nameof(Switches))]
    public void A_press_turns_the_setting_over_and_the_switch_shows_the_setting_however_it_changed(string name)
    {
        using var kit = new MenuKit().ToMenu();
        kit.Tap(kit.Ui.SettingsButton);
        var (sw, setting, elsewhere) = Parts(kit, name);
        // Read, not assumed, so either starting value works: from true the setting goes false,
        // true, false, true.
        bool start = setting();
        Assert.Equal(start, ShowsOn(sw));

        kit.Tap(sw);
        Assert.Equal(!start, setting());
        Assert.Equal(!start, ShowsOn(sw));

        // Changed while the panel shows (F11 for full screen): shown the next frame.
        elsewhere(start);
        kit.Step();
        Assert.Equal(start, ShowsOn(sw));

        // Changed while the panel is closed: right as soon as it opens again.
        kit.Tap(kit.Ui.SettingsBack);
        elsewhere(!start);
        kit.Tap(kit.Ui.SettingsButton);
        Assert.Equal(!start, ShowsOn(sw));
        kit.Tap(sw);
        Assert.Equal(start, setting());
        Assert.Equal(start, ShowsOn(sw));
    }
}
