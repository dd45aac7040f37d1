using System.Numerics;
using Tarmelic;
using Wingrush.Engine;

namespace Wingrush.Game.Tests.Levels;

/// <summary>
/// The whole game booted headless on fresh storage into a level scene, with the stand-in ad
/// network under the test's control (no app-open or interstitial fill unless asked, so nothing
/// covers the race by chance). Collects every analytics text, sound and log line the run let out,
/// and presses the interface the way a finger does, on the control's place on the canvas.
/// </summary>
internal sealed class RaceUiKit : IDisposable
{
    public readonly HeadlessHost Host;
    public readonly TestAdNetworkOptions AdOptions = new();
    private readonly List<string> _events = new(), _sounds = new(), _ads = new();
    private long _seenFrame = -1;
    private int _seenEvents, _seenSounds, _seenAds;

    /// <summary>Analytics texts so far ("Status:Name" for progression, "Name" for named), also those sent between frames.</summary>
    public List<string> Events { get { Collect(); return _events; } }
    public List<string> Sounds { get { Collect(); return _sounds; } }
    public List<string> Ads { get { Collect(); return _ads; } }

    public RaceUiKit(int level = 1, int seed = 5, Action<TestAdNetworkOptions> ads = null, Action prefs = null, bool rewardedFill = true)
    {
        Host = new HeadlessHost();
        // Consent given on an earlier run, so no dialog stands over the race.
        Directory.CreateDirectory(World.DataFolder);
        File.WriteAllText(Path.Combine(World.DataFolder, TestConsentService.DefaultFileName), "{\"choice\":\"consent\"}");
        AdOptions.DecideLoad = (format, _) => format switch
        {
            AdFormat.AppOpen or AdFormat.Interstitial => TestLoadOutcome.NoFill,
            AdFormat.Rewarded when !rewardedFill => TestLoadOutcome.NoFill,
            _ => null,
        };
        ads?.Invoke(AdOptions);
        TestAdNetwork.Install(World, AdOptions);
        World.MakeCurrent();
        PlayerPrefs.SetInt(Constants.CurrentLevel, level);
        prefs?.Invoke();
        GameBuild.Create(new GameOptions { DataFolder = World.DataFolder, Seed = seed, StartScene = (level + 1).ToString() }, _ => World);
        Assert.True(RunUntil(() => World.Scenes.ActiveScene.buildIndex == level + 1 && GameCanvasControl.Instance.IsAlive(), 60),
            $"level {level} never came up\n{LogText}");
        Step(); // the scene's first run
    }

    public World World => Host.World;
    public GameCanvasControl Canvas => GameCanvasControl.Instance;
    public GameplayPanelControl Gameplay => GameplayPanelControl.Instance;
    public GameOverPanelControl Results => GameOverPanelControl.Instance;
    public UiManager Hud => World.Scenes.FindFirst<UiManager>();
    public PathFollower Player => Hud?.playerPath;
    public int Cash => PlayerPrefs.GetInt(GameOverPanelControl.CashKey);
    public string LogText => string.Join("\n", World.Logs.Lines.Select(l => $"{l.Level}: {l.Text}"));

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
        if (fe.Frame != _seenFrame) { _seenFrame = fe.Frame; _seenEvents = _seenSounds = _seenAds = 0; }
        Take(fe.Events, _events, ref _seenEvents);
        Take(fe.Sounds, _sounds, ref _seenSounds);
        Take(fe.Ads, _ads, ref _seenAds);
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

    /// <summary>The first tap on the play area, away from every control.</summary>
    public void TapToStart() => Tap(new Vector2(540f, 900f));

    /// <summary>The object at a path below a root, e.g. "LevelCompletePanel/NextLevel".</summary>
    public static GameObject Find(Component root, string path)
    {
        var t = root.transform;
        foreach (var part in path.Split('/'))
        {
            t = t?.Find(part);
            if (t == null) break;
        }
        Assert.True(t != null, $"no '{path}' under '{root.name}'");
        return t.gameObject;
    }

    /// <summary>Every named analytics event (the event service's texts, without a status).</summary>
    public List<string> Named => Events.Where(e => !e.Contains(':')).ToList();

    public int Count(string evt) => Events.Count(e => e == evt);

    public AdOverlay Overlay => AdOverlay.Of(World);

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
