using Wingrush.Engine;
using Wingrush.Game.Levels;
using Wingrush.Game.Platform;
using Wingrush.Game.Scenes;
using Wingrush.Game.Services;

namespace Wingrush.Desktop.Tests.Fixtures;

/// <summary>
/// The first level under the ad manager on the stand-in network with quick loads: the banner at
/// the bottom, an interstitial shown at <see cref="InterstitialFrame"/> once the race has started,
/// the window minimised at <see cref="MinimizeFrame"/> and restored at <see cref="RestoreFrame"/>
/// (through the host's own window-state relay), and an app-open ad loaded and waiting for a return
/// to the app. The test's input script does the tapping, dragging and closing. "race-focus" is
/// the same race with no interstitial: the focus goes to another window at <see cref="UnfocusFrame"/>
/// and comes back at <see cref="RefocusFrame"/>, then the window is minimised and restored.
/// </summary>
public static class RaceAdsScene
{
    public const int InterstitialFrame = 180;
    public const int MinimizeFrame = 240;
    public const int RestoreFrame = 270;
    public const float InterstitialCloseDelay = 1.5f;
    public const int UnfocusFrame = 150;
    public const int RefocusFrame = 180;

    private static readonly (int Frame, bool Minimized, bool Focused)[] MinimizeAndRestore =
        { (0, false, true), (MinimizeFrame, true, true), (RestoreFrame, false, true) };

    private static readonly (int Frame, bool Minimized, bool Focused)[] FocusThenMinimize =
    {
        (0, false, true), (UnfocusFrame, false, false), (RefocusFrame, false, true),
        // A window manager takes the focus from a window it minimises and gives it back on the restore.
        (MinimizeFrame, false, false), (MinimizeFrame + 1, true, false), (RestoreFrame, false, false), (RestoreFrame + 1, false, true),
    };

    public static void Build() => Build(interstitial: true, MinimizeAndRestore);

    public static void BuildFocus() => Build(interstitial: false, FocusThenMinimize);

    private static void Build(bool interstitial, (int Frame, bool Minimized, bool Focused)[] states)
    {
        var network = TestAdNetwork.Install(World.Current, new TestAdNetworkOptions
        {
            LoadDelay = 0.2f,
            InterstitialCloseDelay = InterstitialCloseDelay,
        });
        network.RaiseAdEventsOnMainThread = true;
        LevelBuilder.Build(TrackContent.Load(TrackContent.PathFor("level01.json")));

        var go = new GameObject(nameof(AdsManagerCustom));
        var ads = go.AddComponent<AdsManagerCustom>();
        ads.isTestMode = true;
        ads.IsStartGame = true; // the start-of-game app-open ad has been: the next one waits for a return
        ads.adloadingImage = AdsBoot.MakeCover(go);
        new GameObject(nameof(VortaMainThread)).AddComponent<VortaMainThread>();
        var director = go.AddComponent<Director>();
        director.ads = ads;
        director.interstitial = interstitial;
        World.Current.AddSystem(new WindowStates(states));
    }

    private sealed class Director : Component
    {
        public AdsManagerCustom ads;
        public bool interstitial;
        private bool _shown;

        // The loads start at once rather than 12 s in.
        protected override void Start() => ads.LoadAllAds();

        protected override void Update()
        {
            if (!interstitial || _shown || Time.frameCount < InterstitialFrame + 1 || !ads.isAdmobInterstitialIsLoaded()) return;
            _shown = true;
            ads.ShowAdmobPriorityInterstitial();
        }
    }

    // Minimises and restores the window as the host relays it; runs while the game is paused.
    private sealed class WindowStates : IWorldSystem, IRunsWhilePaused
    {
        private readonly AppStateRelay _relay = new();
        private readonly (int Frame, bool Minimized, bool Focused)[] _states;

        public WindowStates((int Frame, bool Minimized, bool Focused)[] states) { _states = states; }

        public void Tick(World world, FramePhase phase)
        {
            if (phase != FramePhase.Input) return;
            long step = world.Clock.FrameCount - 1;
            foreach (var s in _states)
                if (s.Frame == step) _relay.Update(world, s.Minimized, s.Focused);
        }
    }
}
