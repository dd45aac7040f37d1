/*
 * Drives FullScreenSwitch against a simulated window, checking that the window's state, the saved
 * setting and the size to return to stay in step whoever changes the window. The simulation
 * applies the switch's size requests some frames late, while the window manager's own moves land
 * at once. Each test builds a rig, which advances the window and then updates the switch every
 * frame, so the switch sees a change in the frame it lands. Actions are short words run one after
 * another, each followed by enough frames for delayed changes to arrive before the results are
 * read.
 */
using Wingrush.Engine;
using Wingrush.Game.Progress;

namespace Wingrush.Desktop.Tests;

public class FullScreenSwitchTests
{
    private const int MonitorWidth = 1920, MonitorHeight = 1080;

    /// <summary>
    /// raylib's window under a window manager: raylib's flags change at once, sizes and places
    /// when the window manager applies them, <see cref="Lag"/> frames later. The window manager
    /// has its own full screen (which ignores size requests until it is dropped) and resizes.
    /// </summary>
    private sealed class ManagedWindow : IFullScreenWindow
    {
        /// <summary>
        /// The starting place is the centre of the monitor: (1920 - 540) / 2 = 690 and (1080 - 960)
        /// / 2 = 60.
        /// </summary>
        public int Width { get; private set; } = 540;
        public int Height { get; private set; } = 960;
        public int X { get; private set; } = 690;
        public int Y { get; private set; } = 60;
        public int ScreenWidth => MonitorWidth;
        public int ScreenHeight => MonitorHeight;
        public bool Maximised => false;
        public bool Borderless { get; private set; }
        public bool Exclusive { get; private set; }
        public bool ManagerFull { get; private set; }
        public int Lag = 2;
        /// <summary>A window manager that never applies what raylib asks.</summary>
        public bool Refuses;

        /// <summary>
        /// Two separate memories, because each side returns to what it saw itself: if the manager
        /// is already full when borderless is switched on, raylib's memory holds 1920 x 1080 and
        /// going back restores that, not the windowed size.
        /// </summary>
        private (int W, int H, int X, int Y) _raylibBefore, _managerBefore;
        private readonly Queue<(int Due, Action Change)> _pending = new();
        private int _frame;

        /// <summary>
        /// Only the head of the queue is checked, which is enough while Lag stays constant, since
        /// due frames then never decrease. A request made in frame 10 with a lag of 2 lands in the
        /// tick of frame 12, before that frame's switch update.
        /// </summary>
        public void Tick()
        {
            _frame++;
            while (_pending.Count > 0 && _pending.Peek().Due <= _frame) _pending.Dequeue().Change();
        }

        private void Apply((int W, int H, int X, int Y) g) => (Width, Height, X, Y) = g;
        /// <summary>
        /// A refused request is dropped, not postponed, so Borderless can read true while the size
        /// never changes.
        /// </summary>
        private void Later(Action change) { if (!Refuses) _pending.Enqueue((_frame + Lag, change)); }
        private void Later((int W, int H, int X, int Y) g) => Later(() => Apply(g));

        // raylib keeps the size it had to return to, whatever made the window that size.
        public void ToggleBorderless()
        {
            if (!Borderless)
            {
                _raylibBefore = (Width, Height, X, Y);
                Borderless = true;
                Later((MonitorWidth, MonitorHeight, 0, 0));
            }
            else
            {
                Borderless = false;
                Later(_raylibBefore);
            }
        }

        // GLFW's monitor mode keeps the window's size; leaving it tells the window manager to drop its full screen.
        public void ToggleExclusive()
        {
            Exclusive = !Exclusive;
            if (!Exclusive) ManagerFull = false;
        }

        /// <summary>
        /// The manager's full screen is checked when the request is made, not when it lands, so a
        /// caller must drop that full screen first; a request made earlier is lost.
        /// </summary>
        public void SetSize(int width, int height) { if (!ManagerFull) Later(() => (Width, Height) = (width, height)); }
        public void SetPosition(int x, int y) { if (!ManagerFull) Later(() => (X, Y) = (x, y)); }

        public void ManagerFullScreen()
        {
            // A second request must not save again, or the remembered size would become the
            // full-screen one.
            if (ManagerFull) return;
            ManagerFull = true;
            _managerBefore = (Width, Height, X, Y);
            Apply((MonitorWidth, MonitorHeight, 0, 0));
        }

        public void ManagerUndo()
        {
            if (!ManagerFull) return;
            ManagerFull = false;
            Apply(_managerBefore);
        }

        /// <summary>
        /// Leaves Borderless as it was, so after F11 the flag can still say full while the window
        /// is 600 x 1000; the flag alone doesn't tell whether the screen is covered.
        /// </summary>
        public void ManagerResize(int w, int h)
        {
            ManagerFull = false;
            Apply((w, h, 100, 40));
        }
    }

    private sealed class Rig : IDisposable
    {
        public readonly HeadlessHost Host = new();
        public readonly ManagedWindow Window = new();
        public readonly FullScreenSwitch Switch;

        public Rig(bool startFull = false)
        {
            Switch = new FullScreenSwitch(Window);
            if (startFull) Switch.StartFull(); // --fullscreen, as the host opens the window
            Frames(5);
        }

        /// <summary>
        /// Key presses go to the first frame only, so one press toggles once however many frames
        /// follow.
        /// </summary>
        public void Frames(int n, int keyPresses = 0)
        {
            for (int i = 0; i < n; i++)
            {
                Window.Tick();
                Switch.Update(Host.World, i == 0 ? keyPresses : 0);
            }
        }

        /// <summary>
        /// F11 returns early because its press already ran inside its five frames; the other
        /// actions change something first and then get theirs. Five frames outlast the two-frame
        /// lag, and an unknown word throws so that a typo can't pass as a step that did nothing.
        /// </summary>
        public void Do(string action)
        {
            switch (action)
            {
                case "f11": Frames(5, keyPresses: 1); return;
                case "wm-full": Window.ManagerFullScreen(); break;
                case "wm-undo": Window.ManagerUndo(); break;
                case "wm-resize": Window.ManagerResize(600, 1000); break;
                case "panel-on": GameSettings.SetFullScreen(true); break;
                case "panel-off": GameSettings.SetFullScreen(false); break;
                default: throw new ArgumentException(action);
            }
            Frames(5);
        }

        public void Dispose() => Host.Dispose();
    }

    // Actions from a 540 x 960 window; then whether it covers the screen, the setting, and its size.
    public static TheoryData<string, bool, int, int> Sequences => new()
    {
        { "wm-full", true, MonitorWidth, MonitorHeight },
        { "wm-full wm-undo", false, 540, 960 },
        { "wm-full f11", false, 540, 960 },
        { "wm-full f11 wm-undo f11", true, MonitorWidth, MonitorHeight },
        { "wm-full f11 wm-undo f11 f11", false, 540, 960 },
        { "f11", true, MonitorWidth, MonitorHeight },
        { "f11 f11", false, 540, 960 },
        { "f11 wm-resize", false, 600, 1000 },
        { "f11 wm-resize f11", true, MonitorWidth, MonitorHeight },
        { "f11 wm-resize f11 f11", false, 600, 1000 },
        { "wm-resize f11 f11", false, 600, 1000 },
        { "wm-full panel-off", false, 540, 960 },
        { "panel-on", true, MonitorWidth, MonitorHeight },
        { "panel-on panel-off", false, 540, 960 },
    };

    /// <summary>
    /// Place is compared only for windows back at 540 wide, since a manager resize also moves the
    /// window to (100, 40).
    /// </summary>
    [Theory]
    [MemberData(nameof(Sequences))]
    public void Full_screen_follows_the_window_and_comes_back_to_its_windowed_size(string actions, bool full, int width, int height)
    {
        using var rig = new Rig();
        foreach (var a in actions.Split(' ')) rig.Do(a);
        Assert.Equal(full, rig.Switch.IsFull);
        Assert.Equal(full, GameSettings.FullScreen);
        Assert.Equal((width, height), (rig.Window.Width, rig.Window.Height));
        if (!full && width == 540) Assert.Equal((690, 60), (rig.Window.X, rig.Window.Y));
    }

    /// <summary>
    /// The middle check matters: the setting must fall back to false when the manager resizes the
    /// window, so that the second switch-on is a real change from off to on.
    /// </summary>
    [Fact]
    public void The_panel_switched_on_again_after_the_window_manager_took_the_window_out_makes_it_full_again()
    {
        using var rig = new Rig();
        rig.Do("panel-on");
        rig.Do("wm-resize");
        Assert.False(GameSettings.FullScreen);
        rig.Do("panel-on");
        Assert.True(rig.Switch.IsFull);
        rig.Do("panel-off");
        Assert.Equal((600, 1000), (rig.Window.Width, rig.Window.Height));
    }

    /// <summary>
    /// Full screen asked for at start is not the player's saved choice, so the setting stays false
    /// both while the window is full and after F11 leaves it.
    /// </summary>
    [Fact]
    public void Starting_full_screen_leaves_the_setting_alone_and_F11_comes_back_to_the_asked_size()
    {
        using var rig = new Rig(startFull: true);
        Assert.True(rig.Switch.IsFull);
        Assert.False(GameSettings.FullScreen);
        rig.Do("f11");
        Assert.False(rig.Switch.IsFull);
        Assert.Equal((540, 960, 690, 60), (rig.Window.Width, rig.Window.Height, rig.Window.X, rig.Window.Y));
        Assert.False(GameSettings.FullScreen);
    }

    /// <summary>
    /// Refusal begins after the rig has settled. The press sets the setting at once, and only after
    /// the settling frames pass without the window growing does it return to false.
    /// </summary>
    [Fact]
    public void A_window_that_never_goes_full_screen_puts_the_setting_back_after_a_while()
    {
        using var rig = new Rig();
        rig.Window.Refuses = true;
        rig.Frames(1, keyPresses: 1);
        Assert.True(GameSettings.FullScreen);
        rig.Frames(FullScreenSwitch.SettleFrames + 1);
        Assert.False(GameSettings.FullScreen);
        Assert.False(rig.Switch.IsFull);
    }
}
