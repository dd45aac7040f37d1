using System.Numerics;
using Wingrush.Engine;
using Wingrush.Game.Platform;
using Wingrush.Game.Scenes;

namespace Wingrush.Game.Tests;

/// <summary>
/// The whole game booted headless on fresh storage (consent given on an earlier run unless asked),
/// with the stand-in ad network under the test's control. Collects every analytics text, sound and
/// ad line the run let out, also those sent between frames, and presses the interface the way a
/// finger does, on the control's place on the canvas. Frames are 1/60 s.
/// </summary>
internal abstract class GameKit : IDisposable
{
    public readonly HeadlessHost Host;
    public readonly TestAdNetworkOptions AdOptions = new();
    private readonly List<string> _events = new(), _sounds = new(), _ads = new(), _effects = new();
    private long _seenFrame = -1;
    private int _seenEvents, _seenSounds, _seenAds, _seenEffects;

    /// <summary>Analytics texts so far ("Status:Name" for progression, "Name" for named).</summary>
    public List<string> Events { get { Collect(); return _events; } }
    public List<string> Sounds { get { Collect(); return _sounds; } }
    public List<string> Ads { get { Collect(); return _ads; } }
    /// <summary>On-screen effects started so far, by name.</summary>
    public List<string> Effects { get { Collect(); return _effects; } }

    /// <param name="fill">Which ad formats the network fills (app-open ads never, so nothing covers a run by chance).</param>
    protected GameKit(GameOptions options, Func<AdFormat, bool> fill, Action<TestAdNetworkOptions> ads, Action prefs,
        string dataFolder = null, bool askConsent = false)
    {
        Host = new HeadlessHost(dataFolder);
        Directory.CreateDirectory(World.DataFolder);
        string consent = Path.Combine(World.DataFolder, TestConsentService.DefaultFileName);
        if (!askConsent && !File.Exists(consent)) File.WriteAllText(consent, "{\"choice\":\"consent\"}");
        AdOptions.DecideLoad = (format, _) => format != AdFormat.AppOpen && fill(format) ? null : TestLoadOutcome.NoFill;
        ads?.Invoke(AdOptions);
        TestAdNetwork.Install(World, AdOptions);
        World.MakeCurrent();
        prefs?.Invoke();
        options.DataFolder = World.DataFolder;
        GameBuild.Create(options, _ => World);
    }

    public World World => Host.World;
    public string LogText => string.Join("\n", World.Logs.Lines.Select(l => $"{l.Level}: {l.Text}"));
    public AdOverlay Overlay => AdOverlay.Of(World);

    public void Step()
    {
        Collect();
        Host.Step();
        Collect();
    }

    // The frame's lists empty when the next frame first touches them: take what is new in them.
    private void Collect()
    {
        var fe = FrameEvents.Of(World);
        if (fe.Frame != _seenFrame) { _seenFrame = fe.Frame; _seenEvents = _seenSounds = _seenAds = _seenEffects = 0; }
        Take(fe.Events, _events, ref _seenEvents);
        Take(fe.Sounds, _sounds, ref _seenSounds);
        Take(fe.Ads, _ads, ref _seenAds);
        Take(fe.Effects, _effects, ref _seenEffects);
    }

    private static void Take(IReadOnlyList<string> from, List<string> into, ref int seen)
    {
        for (int i = seen; i < from.Count; i++) into.Add(from[i]);
        seen = from.Count;
    }

    public void Run(int frames) { for (int i = 0; i < frames; i++) Step(); }

    public void RunSeconds(float seconds) => Run((int)MathF.Round(seconds * 60f));

    public bool RunUntil(Func<bool> condition, float maxSeconds = 30f)
    {
        int frames = (int)(maxSeconds * 60f);
        for (int i = 0; i < frames; i++)
        {
            if (condition()) return true;
            Step();
        }
        return condition();
    }

    /// <summary>A finger down for one frame and up in the next at a canvas point.</summary>
    public void Tap(Vector2 p)
    {
        Host.Input.PointerPress(p.X, p.Y);
        Step();
        Host.Input.PointerRelease(p.X, p.Y);
        Step();
    }

    /// <summary>Taps the middle of a visible control; fails when it is hidden.</summary>
    public void Tap(GameObject control)
    {
        Assert.True(control.IsAlive() && control.activeInHierarchy, $"'{control?.name}' is not shown");
        Tap(UIRect.Of(control).worldRect.center);
    }

    public void Tap(Component control) => Tap(control?.gameObject);

    /// <summary>A key down for one frame and up in the next.</summary>
    public void Key(Key k)
    {
        Host.Input.KeyDown(k);
        Step();
        Host.Input.KeyUp(k);
        Step();
    }

    /// <summary>Every named analytics event (the event service's texts, without a status).</summary>
    public List<string> Named => Events.Where(e => !e.Contains(':')).ToList();

    public int Count(string evt) => Events.Count(e => e == evt);

    /// <summary>Watches the rewarded video on screen to its end (or closes it after <paramref name="watchSeconds"/>) and closes it.</summary>
    public void WatchRewarded(float watchSeconds = float.MaxValue)
    {
        Assert.True(RunUntil(() => Overlay.FullScreen?.Format == AdFormat.Rewarded, 5f), "no rewarded video came up");
        float watched = 0f;
        while (!Overlay.FullScreen.RewardEarned && watched < watchSeconds && watched < 30f) { Step(); watched += 1f / 60f; }
        Assert.True(RunUntil(() => Overlay.FullScreen.CloseAvailable, 10f), "the video can't be closed");
        Tap(Overlay.FullScreen.Close.Center);
        Assert.True(RunUntil(() => Overlay.FullScreen == null, 2f), "the video did not close");
    }

    public bool Logged(string exact) => World.Logs.Lines.Any(l => l.Text == exact);

    public void Dispose() => Host.Dispose();
}
