using Wingrush.Engine;
using Wingrush.Game;

namespace Wingrush.Desktop.Tests.Fixtures;

/// <summary>
/// The first level under the ad manager on the stand-in network with quick loads: the banner at
/// the bottom, an interstitial shown at <see cref="InterstitialFrame"/> once the race has started,
/// the window minimised at <see cref="MinimizeFrame"/> and restored at <see cref="RestoreFrame"/>
/// (through the host's own window-state relay), and an app-open ad loaded and waiting for a return
/// to the app. The test's input script does the tapping, dragging and closing.
/// </summary>
public static class RaceAdsScene
{
    public const int InterstitialFrame = 180;
    public const int MinimizeFrame = 240;
    public const int RestoreFrame = 270;
    public const float InterstitialCloseDelay = 1.5f;

    public static void Build()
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
        go.AddComponent<Director>().ads = ads;
        World.Current.AddSystem(new WindowStates());
    }

    private sealed class Director : Component
    {
        public AdsManagerCustom ads;
        private bool _shown;

        protected override void Start()
        {
            ads.RequestBanner();
            ads.LoadAdmobInterstitial();
            ads.RequestAndLoadAppOpenAd();
        }

        protected override void Update()
        {
            if (_shown || Time.frameCount < InterstitialFrame + 1 || !ads.isAdmobInterstitialIsLoaded()) return;
            _shown = true;
            ads.ShowAdmobPriorityInterstitial();
        }
    }

    // Minimises and restores the window as the host relays it; runs while the game is paused.
    private sealed class WindowStates : IWorldSystem, IRunsWhilePaused
    {
        private readonly AppStateRelay _relay = new();

        public void Tick(World world, FramePhase phase)
        {
            if (phase != FramePhase.Input) return;
            long step = world.Clock.FrameCount - 1;
            if (step == MinimizeFrame) _relay.Update(world, minimized: true, focused: true);
            else if (step == RestoreFrame) _relay.Update(world, minimized: false, focused: true);
        }
    }
}
