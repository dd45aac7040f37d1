using System.Numerics;

namespace Wingrush.Engine.Tests;

public class InputRouterTests
{
    /// <summary>A screen over the game: a modal one when switched on, else a strip that takes presses on it.</summary>
    private sealed class Screen : IWorldSystem, IInputLayer, IRunsWhilePaused
    {
        public readonly string Name;
        public readonly List<string> Log;
        public bool Modal;
        public Rect Area;
        public int InputOrder { get; }
        public Screen(string name, int order, Rect area, List<string> log) { Name = name; InputOrder = order; Area = area; Log = log; }
        public bool IsModal => Modal;
        public bool HitTest(Vector2 p) => Area.Contains(p);
        public void Tick(World world, FramePhase phase)
        {
            if (phase != FramePhase.Input) return;
            var v = world.Router.PointerFor(this);
            if (v.Pressed) Log.Add($"{Name}:press");
            if (v.Released) Log.Add(v.Cancelled ? $"{Name}:cancel" : $"{Name}:release");
            foreach (var k in new[] { Key.Enter, Key.Escape })
                if (world.Router.KeyDown(this, k)) Log.Add($"{Name}:{k}");
        }
    }

    /// <summary>The game world's view, as a steering component reads it.</summary>
    private sealed class WorldProbe : Component
    {
        public List<string> Log;
        private Vector2 _last;
        protected internal override void Update()
        {
            if (Input.GetMouseButtonDown(0)) { Log.Add(Input.GetMouseButtonUp(0) ? "world:tap" : "world:press"); _last = Input.mousePosition; }
            else if (Input.GetMouseButtonUp(0)) Log.Add(World.Current.Router.WorldPointerCancelled ? "world:cancel" : "world:release");
            else if (Input.GetMouseButton(0) && Input.mousePosition != _last) { Log.Add("world:drag"); _last = Input.mousePosition; }
            foreach (var k in new[] { Key.Enter, Key.Escape })
                if (Input.GetKeyDown(k)) Log.Add($"world:{k}");
        }
    }

    private sealed class Fixture : IDisposable
    {
        public readonly UiTestWorld Ui = new();
        public readonly List<string> Log = new();
        public readonly Screen Dialog, Banner;

        public Fixture()
        {
            Dialog = new Screen("dialog", 2000, new Rect(0, 0, 0, 0), Log);
            Banner = new Screen("banner", 500, new Rect(0, 0, 1080, 200), Log);
            Ui.World.AddSystem(Dialog);
            Ui.World.AddSystem(Banner);
            Ui.ButtonAt("button", 540, 1500, 300, 200, Log).onClick.AddListener(() => { });
            new GameObject("world").AddComponent<WorldProbe>().Log = Log;
            Ui.Host.Step();
        }

        /// <summary>Runs steps like "press 540 960", "move 600 960", "release 600 960", "dialog on", "key Enter", "hold Right", "lift Right", "ad on", "frames 3".</summary>
        public void Run(string script)
        {
            var input = Ui.Host.Input;
            foreach (var step in script.Split(';', StringSplitOptions.TrimEntries | StringSplitOptions.RemoveEmptyEntries))
            {
                var a = step.Split(' ');
                float X(int i) => float.Parse(a[i], System.Globalization.CultureInfo.InvariantCulture);
                switch (a[0])
                {
                    case "press": input.PointerPress(X(1), X(2)); break;
                    case "move": input.PointerMove(X(1), X(2)); break;
                    case "release": input.PointerRelease(X(1), X(2)); break;
                    case "tap": input.PointerPress(X(1), X(2)); input.PointerRelease(X(1), X(2)); break;
                    case "dialog": Dialog.Modal = a[1] == "on"; break;
                    // A full-screen ad: modal, and the application stands still behind it.
                    case "ad": Dialog.Modal = a[1] == "on"; Ui.World.SetPause(PauseReason.FullScreenAd, a[1] == "on"); break;
                    case "key": input.KeyDown(Enum.Parse<Key>(a[1])); Ui.Host.Step(); input.KeyUp(Enum.Parse<Key>(a[1])); break;
                    case "hold": input.KeyDown(Enum.Parse<Key>(a[1])); break;
                    case "lift": input.KeyUp(Enum.Parse<Key>(a[1])); break;
                    case "frames": Ui.Host.Run((int)X(1) - 1); break;
                    default: throw new ArgumentException(step);
                }
                Ui.Host.Step();
            }
        }

        public void Dispose() => Ui.Dispose();
    }

    public static TheoryData<string, string> Cases => new()
    {
        // press on a modal screen: it takes the press, the drag and the release, whatever is under them
        { "dialog on; press 540 1500; move 540 900; release 540 100", "dialog:press dialog:release" },
        // press on the banner: an ad click only, the race never hears of it
        { "press 540 100; release 540 100", "banner:press banner:release" },
        // press on a button: a click only
        { "press 540 1500; release 540 1500", "button" },
        // press on the world: the whole gesture is the world's
        { "press 540 960; move 600 960; release 600 960", "world:press world:drag world:release" },
        { "tap 540 960", "world:tap" },
        // a screen appearing mid-drag ends the world's gesture at once; the finger must lift before anyone gets a press
        { "press 540 960; move 600 960; dialog on; move 700 960; release 700 960; press 540 960", "world:press world:drag world:cancel dialog:press" },
        { "press 540 960; dialog on; dialog off; move 700 960; release 700 960; press 540 960", "world:press world:cancel world:press" },
        // ... and a held button lets go without a click
        { "press 540 1500; dialog on; release 540 1500", "" },
        // a release over another owner still belongs to the one that took the press
        { "press 540 960; move 540 1500; release 540 1500", "world:press world:drag world:release" },
        { "press 540 1500; move 540 960; release 540 960", "" },
        { "press 540 100; move 540 960; release 540 960", "banner:press banner:release" },
        // keys while a dialog is up are the dialog's alone; with none up, every screen and the world get them
        // (Enter held by the world is its finger held still too)
        { "dialog on; key Enter; key Escape; dialog off; key Enter", "dialog:Enter dialog:Escape dialog:Enter banner:Enter world:press world:Enter world:release" },
        // a full-screen ad over a drag: the world hears the end in its first frame after the ad, then nothing until a new press
        { "press 540 960; ad on; release 540 960; move 800 960; ad off; move 900 960; frames 3; press 540 960", "world:press world:cancel world:press" },
        { "press 540 960; ad on; ad off; move 900 960; release 900 960", "world:press world:cancel" },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Every_press_has_one_owner_from_press_to_release(string script, string expected)
    {
        using var f = new Fixture();
        f.Run(script);
        Assert.Equal(expected, string.Join(' ', f.Log));
    }

    [Fact]
    public void Steering_keys_drag_for_the_world_and_a_dialog_takes_them_until_they_are_released()
    {
        using var f = new Fixture();
        var router = f.Ui.World.Router;
        f.Run("hold Right; frames 5");
        Assert.True(router.WorldPointerFromKeys);
        Assert.Equal("world:press world:drag world:drag world:drag world:drag world:drag", string.Join(' ', f.Log));
        f.Log.Clear();

        f.Run("dialog on");
        Assert.Equal("world:cancel", string.Join(' ', f.Log));
        Assert.False(Input.GetKey(Key.Right));
        f.Run("dialog off; frames 5");
        // Still held, but lost to the dialog: no drag until the key is pressed again.
        Assert.Equal("world:cancel", string.Join(' ', f.Log));
        Assert.False(Input.GetMouseButton(0));
        f.Run("lift Right; hold Right");
        Assert.Equal("world:cancel world:press", string.Join(' ', f.Log));
    }

    [Fact]
    public void A_focused_text_field_takes_the_keys_from_the_world()
    {
        using var f = new Fixture();
        var field = UI.CreateInputField(f.Ui.Canvas.transform, "field", "");
        field.GetComponent<UIRect>().SetPoint(Vector2.Zero, new Vector2(540, 600), new Vector2(600, 120));
        f.Run("tap 540 600; hold Right; frames 3; key Enter");
        Assert.DoesNotContain("world:press", f.Log);
        Assert.DoesNotContain("world:Enter", f.Log);
    }

    private sealed class StillLayer : IInputLayer
    {
        public bool Modal;
        public int InputOrder => 10;
        public bool IsModal => Modal;
        public bool HitTest(Vector2 p) => p.Y < 100;
    }

    [Fact]
    public void Routing_a_frame_allocates_nothing()
    {
        var input = new InputState();
        var router = new InputRouter(input);
        var layer = new StillLayer();
        router.AddLayer(layer);
        void Frame(int i)
        {
            if (i % 40 == 0) input.PointerPress(500, 900);
            else if (i % 40 == 20) input.PointerRelease(500, 900);
            else input.PointerMove(500 + i % 40, 900);
            if (i % 50 == 0) input.KeyDown(Key.Right);
            if (i % 50 == 25) input.KeyUp(Key.Right);
            layer.Modal = i % 100 > 90;
            input.Sample();
            router.Route(worldRuns: i % 7 != 0, 1f / 60f);
            _ = router.PointerFor(layer);
        }
        for (int i = 0; i < 300; i++) Frame(i); // warm up: the sets and lists reach their size
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 300; i < 1300; i++) Frame(i);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    [Theory]
    [InlineData(PauseReason.Minimized)]
    [InlineData(PauseReason.Unfocused)]
    [InlineData(PauseReason.FullScreenAd)]
    [InlineData(PauseReason.Minimized | PauseReason.FullScreenAd)]
    public void The_application_runs_again_only_when_every_reason_is_lifted(PauseReason reasons)
    {
        using var host = new HeadlessHost();
        var heard = new List<bool>();
        var probe = new GameObject("p").AddComponent<PauseProbe>();
        probe.Heard = heard;
        host.Step();
        int updates = probe.Updates;
        foreach (PauseReason r in Enum.GetValues<PauseReason>())
            if (r != PauseReason.None && r != PauseReason.Application && (reasons & r) == r) host.World.SetPause(r, true);
        host.Run(10);
        Assert.Equal(updates, probe.Updates);
        Assert.Equal(0f, Time.time - 1f / 60f, 5);

        // Lift them one by one: the game stands still until the last goes.
        var held = Enum.GetValues<PauseReason>().Where(r => r is not PauseReason.None and not PauseReason.Application && (reasons & r) == r).ToList();
        foreach (var r in held)
        {
            Assert.True(host.World.IsPaused);
            host.World.SetPause(r, false);
            host.Run(2);
        }
        Assert.False(host.World.IsPaused);
        Assert.Equal(updates + 2, probe.Updates);
        Assert.Equal(new[] { true, false }, heard); // one pause, one resume, however many reasons
    }

    [Fact]
    public void The_players_pause_is_time_scale_zero_and_counts_among_the_reasons()
    {
        using var host = new HeadlessHost();
        host.World.SetPause(PauseReason.Player, true);
        Assert.Equal(0f, Time.timeScale);
        Assert.Equal(PauseReason.Player, host.World.PauseReasons);
        Assert.False(host.World.IsPaused); // the interface still runs
        host.World.SetPause(PauseReason.FullScreenAd, true);
        host.World.SetPause(PauseReason.FullScreenAd, false);
        Assert.Equal(PauseReason.Player, host.World.PauseReasons);
        host.World.SetPause(PauseReason.Player, false);
        Assert.Equal(1f, Time.timeScale);
        Assert.Equal(PauseReason.None, host.World.PauseReasons);
    }

    private sealed class PauseProbe : Component
    {
        public List<bool> Heard;
        public int Updates;
        protected internal override void Update() => Updates++;
        protected internal override void OnApplicationPause(bool paused) => Heard.Add(paused);
    }
}
