using System.Numerics;
using Wingrush.Engine;
using Wingrush.Game.Platform;
using Wingrush.Game.Services;

namespace Wingrush.Game.Tests.Services;

/// <summary>
/// A headless world with the stand-in ad network under the test's control, a fixed calendar clock
/// and helpers to press the overlay's controls. Frames are 1/60 s of real time.
/// </summary>
internal sealed class AdsKit : IDisposable
{
    public static readonly DateTimeOffset Start = new(2026, 12, 1, 12, 0, 0, TimeSpan.Zero);

    public readonly HeadlessHost Host;
    public readonly TestAdNetwork Net;
    public readonly TestAdNetworkOptions Options;
    public DateTimeOffset Wall = Start;
    public AdsManagerCustom Ads;

    public AdsKit(Action<TestAdNetworkOptions> configure = null, string dataFolder = null)
    {
        Host = new HeadlessHost(dataFolder);
        Options = new TestAdNetworkOptions();
        configure?.Invoke(Options);
        Net = TestAdNetwork.Install(World, Options);
        World.Clock.WallSource = () => Wall;
    }

    public World World => Host.World;
    public AdOverlay Overlay => AdOverlay.Of(World);
    public OverlayFullScreen FullScreen => Overlay.FullScreen;
    public LogSink Logs => World.Logs;

    /// <summary>A manager made the way a scene makes one (settings before its creation step), in test mode unless told.</summary>
    public AdsManagerCustom MakeManager(Action<AdsManagerCustom> set = null)
    {
        AdsManagerCustom made = null;
        World.Scenes.Build(_ =>
        {
            var go = new GameObject("AdsManager");
            made = go.AddComponent<AdsManagerCustom>();
            made.isTestMode = true;
            made.adloadingImage = go.CreateChild("AdLoadingImage");
            made.adloadingImage.SetActive(false);
            set?.Invoke(made);
        });
        Ads ??= made;
        return made;
    }

    public VortaMainThread MakeWorker(string name = "Worker")
    {
        VortaMainThread w = null;
        World.Scenes.Build(_ => w = new GameObject(name).AddComponent<VortaMainThread>());
        return w;
    }

    public void Run(int frames) => Host.Run(frames);

    /// <summary>Steps until the real clock reaches <paramref name="seconds"/> since the world began.</summary>
    public void RunTo(double seconds)
    {
        while (World.Clock.RealTime < seconds - 1e-9) Host.Step();
    }

    public void RunSeconds(double seconds) => RunTo(World.Clock.RealTime + seconds);

    public bool RunUntil(Func<bool> condition, double maxSeconds = 30) => Host.RunUntil(condition, (int)(maxSeconds * 60) + 1);

    /// <summary>A tap: pressed in one frame, released in the next.</summary>
    public void Tap(Vector2 canvasPoint)
    {
        Host.Input.PointerPress(canvasPoint.X, canvasPoint.Y);
        Host.Step();
        Host.Input.PointerRelease(canvasPoint.X, canvasPoint.Y);
        Host.Step();
    }

    public void TapClose() => Tap(FullScreen.Close.Center);

    /// <summary>Starts the manager and runs until the start-of-game app-open ad is up, then closes it.</summary>
    public void BootPastStartAd()
    {
        Ads ??= MakeManager();
        Assert.True(RunUntil(() => FullScreen?.Format == AdFormat.AppOpen), "the start-of-game app-open ad never showed");
        Run(1);
        TapClose();
        Assert.True(RunUntil(() => Ads.IsAppOpenAdAvailable), "no app-open ad loaded after the first one closed");
    }

    /// <summary>The window goes to the background and comes back, as the window host relays it.</summary>
    public void Background() => World.SetPause(PauseReason.Minimized, true);

    public void Return() => World.SetPause(PauseReason.Minimized, false);

    public List<TestAdRequestRecord> RequestsOf(AdFormat f) => Net.Requests.Where(r => r.Format == f).ToList();

    public bool Logged(string exact) => Logs.Lines.Any(l => l.Text == exact);

    public void Dispose() => Host.Dispose();
}
