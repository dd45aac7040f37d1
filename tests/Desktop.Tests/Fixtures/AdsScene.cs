using Wingrush.Engine;
using Wingrush.Game.Platform;
using Wingrush.Game.Services;

namespace Wingrush.Desktop.Tests.Fixtures;

/// <summary>
/// The ad manager over a plain green view, on the stand-in network with quick loads: it shows an
/// interstitial as soon as one has loaded, then, a moment after it is closed, a rewarded video
/// whose reward is handed to the main-thread worker and logged as <see cref="RewardLine"/>.
/// The test's input script does the closing.
/// </summary>
public static class AdsScene
{
    public const float LoadDelay = 0.2f;
    public const float InterstitialCloseDelay = 1f;
    public const float RewardedDuration = 2f;
    /// <summary>Real seconds between the interstitial closing and the video being asked for.</summary>
    public const float Gap = 0.5f;
    /// <summary>Logged by the reward job, followed by " after S s of video".</summary>
    public const string RewardLine = "Reward granted";

    public static void Build()
    {
        var network = TestAdNetwork.Install(World.Current, new TestAdNetworkOptions
        {
            LoadDelay = LoadDelay,
            InterstitialCloseDelay = InterstitialCloseDelay,
            RewardedDuration = RewardedDuration,
            // Only the two full-screen ads the director shows: no banner over the view, no app-open ad.
            DecideLoad = (format, _) => format is AdFormat.Interstitial or AdFormat.Rewarded ? null : TestLoadOutcome.NoFill,
        });
        // The manager asks for this when it initialises, 2 s in; these ads are loaded before that.
        network.RaiseAdEventsOnMainThread = true;

        var cam = FixtureScenes.AddCamera(null);
        cam.clearToSky = false;
        cam.backgroundColor = FixtureScenes.Green;

        var go = new GameObject(nameof(AdsManagerCustom));
        var ads = go.AddComponent<AdsManagerCustom>();
        ads.isTestMode = true;
        ads.adloadingImage = AdsBoot.MakeCover(go);
        new GameObject(nameof(VortaMainThread)).AddComponent<VortaMainThread>();
        go.AddComponent<AdDirector>().ads = ads;
        new GameObject("Probe").AddComponent<QuitProbe>();
    }

    /// <summary>Asks for the two ads in turn, as the menu would.</summary>
    public sealed class AdDirector : Component
    {
        public AdsManagerCustom ads;
        private int _step;
        private float _closedAt, _videoAskedAt;

        // The loads start at once rather than 12 s in.
        protected override void Start() => ads.LoadAllAds();

        // The game stands still while a full-screen ad is up; the pause notifications tell when one closed.
        private bool _adUp;

        protected override void OnApplicationPause(bool paused)
        {
            if (paused) { _adUp = true; return; }
            if (_adUp && _step == 1) { _closedAt = Time.unscaledTime; _step = 3; }
            _adUp = false;
        }

        protected override void Update()
        {
            switch (_step)
            {
                case 0 when ads.isAdmobInterstitialIsLoaded():
                    ads.ShowAdmobPriorityInterstitial();
                    _step = 1;
                    break;
                case 3 when Time.unscaledTime - _closedAt >= Gap - 1e-4f && ads.isAdmobRewardedVideoAvailable():
                    _videoAskedAt = Time.unscaledTime;
                    ads.ShowRewardedAdmobPriority(() =>
                    {
                        // Earned while the video plays; granted on the main thread once the player is back.
                        float earnedAfter = Time.unscaledTime - _videoAskedAt;
                        VortaMainThread.wkr.AddJob(() =>
                            Log.Info(FormattableString.Invariant($"{RewardLine} after {earnedAfter:F2} s of video")));
                    });
                    _step = 4;
                    break;
            }
        }
    }
}
