/*
 * Tests the test ad network directly, without an ad manager, so its behaviour can be relied on
 * when the manager is tested. Each test loads an ad or banner through kit.Net, steps frames until
 * the delayed answer arrives, and then reads the overlay, the callbacks or the frame trace. Most
 * tests switch events to the main thread first, so callbacks run while the kit steps and can write
 * to plain locals. Runtime failures such as no fill or a spent ad arrive through callbacks, while
 * misuse such as a null callback throws at the call.
 */
using System.Numerics;
using Wingrush.Engine;
using Wingrush.Game.Platform;
using Wingrush.Game.Services;

namespace Wingrush.Game.Tests.Services;

/// <summary>The stand-in ad network on its own: what it shows where, its controls, its failures.</summary>
public class AdsTestNetworkTests
{
    private static AdRequest Request() => new();

    /// <summary>
    /// Starts a load and steps the kit until the callback delivers an ad or an error, then insists
    /// on the ad. T has to match the format: a mismatch makes the cast give null, so the wait runs
    /// out and the first assertion fails. A format other than interstitial or rewarded loads an
    /// app-open ad.
    /// </summary>
    private static T Load<T>(AdsKit kit, AdFormat format) where T : class, IFullScreenAd
    {
        T got = null;
        LoadAdError error = null;
        switch (format)
        {
            case AdFormat.Interstitial: kit.Net.LoadInterstitialAd(AdsManagerCustom.TestInterstitialUnit, Request(), (a, e) => { got = a as T; error = e; }); break;
            case AdFormat.Rewarded: kit.Net.LoadRewardedAd(AdsManagerCustom.TestRewardedUnit, Request(), (a, e) => { got = a as T; error = e; }); break;
            default: kit.Net.LoadAppOpenAd(AdsManagerCustom.TestAppOpenUnit, ScreenOrientation.Portrait, Request(), (a, e) => { got = a as T; error = e; }); break;
        }
        Assert.True(kit.RunUntil(() => got != null || error != null, 5));
        Assert.Null(error);
        return got;
    }

    /// <summary>
    /// Callbacks from this kit run inside its frame steps, on the test's own thread, so no locking
    /// or waiting is needed.
    /// </summary>
    private static AdsKit MainThreadKit(Action<TestAdNetworkOptions> configure = null)
    {
        var kit = new AdsKit(configure);
        kit.Net.RaiseAdEventsOnMainThread = true;
        return kit;
    }

    /// <summary>
    /// The canvas is 1080 by 1920 with y counted from the bottom, and the rectangle is 900 by 750.
    /// Centred, x is (1080 - 900) / 2 = 90 and y is (1920 - 750) / 2 = 585. At the top y is 1920 -
    /// 750 = 1170, and at the right x is 1080 - 900 = 180.
    /// </summary>
    public static TheoryData<AdPosition, CanvasRect> Positions => new()
    {
        { AdPosition.Top, new CanvasRect(90, 1170, 900, 750) },
        { AdPosition.Bottom, new CanvasRect(90, 0, 900, 750) },
        { AdPosition.TopLeft, new CanvasRect(0, 1170, 900, 750) },
        { AdPosition.TopRight, new CanvasRect(180, 1170, 900, 750) },
        { AdPosition.BottomLeft, new CanvasRect(0, 0, 900, 750) },
        { AdPosition.BottomRight, new CanvasRect(180, 0, 900, 750) },
        { AdPosition.Center, new CanvasRect(90, 585, 900, 750) },
    };

    [Theory]
    [MemberData(nameof(Positions))]
    public void A_medium_rectangle_sits_where_its_position_says_once_loaded(AdPosition position, CanvasRect expected)
    {
        using var kit = MainThreadKit();
        var banner = kit.Net.CreateBanner(AdsManagerCustom.TestBannerUnit, AdSize.MediumRectangle, AdPosition.Top);
        // The banner is created at the top, so the other rows pass only if SetPosition overrides
        // the position given at creation.
        banner.SetPosition(position);
        banner.LoadAd(Request());
        Assert.Empty(kit.Overlay.Banners);
        kit.RunSeconds(kit.Options.LoadDelay + 0.05);
        var shown = kit.Overlay.Banners.Single();
        Assert.Equal(AdFormat.Rectangle, shown.Format);
        Assert.Equal(expected, shown.Bounds);
    }

    [Fact]
    public void The_adaptive_banner_is_a_strip_across_the_bottom_and_hides_shows_and_goes_away_on_request()
    {
        using var kit = MainThreadKit();
        var size = kit.Net.GetLandscapeAnchoredAdaptiveBannerAdSizeWithWidth(AdSize.FullWidth);
        // The full width is 1080 / 3 = 360 units. The height of 54 units becomes the 162 canvas
        // pixels checked below.
        Assert.Equal(new AdSize(360, 54, true), size);
        var banner = kit.Net.CreateBanner(AdsManagerCustom.TestBannerUnit, size, AdPosition.Bottom);
        // Hiding before the load must outlast it: the ad arrives unseen, and Show then displays it
        // at once without another request.
        banner.Hide();
        banner.LoadAd(Request());
        kit.RunSeconds(1);
        Assert.Empty(kit.Overlay.Banners);
        banner.Show();
        Assert.Equal(new CanvasRect(0, 0, 1080, 162), kit.Overlay.Banners.Single().Bounds);
        banner.Destroy();
        // A second Destroy has to be harmless.
        banner.Destroy();
        Assert.Empty(kit.Overlay.Banners);
        Assert.Empty(kit.Net.Banners);
    }

    [Fact]
    public void An_interstitial_pauses_the_app_and_can_be_closed_only_after_2_s()
    {
        using var kit = MainThreadKit();
        var ad = Load<IInterstitialAd>(kit, AdFormat.Interstitial);
        var paused = new List<bool>();
        kit.World.Scenes.Build(_ => new GameObject("Probe").AddComponent<PauseProbe>().seen = paused);
        Assert.True(ad.CanShowAd());
        ad.Show();
        Assert.False(ad.CanShowAd());
        // Show spends the ad immediately, but the view goes up only when the next frame runs.
        Assert.Null(kit.FullScreen);
        kit.Run(1);
        Assert.Equal(new[] { true }, paused);
        var view = kit.FullScreen;
        Assert.Equal(CanvasRect.Canvas, view.Bounds);
        Assert.False(view.CloseAvailable);

        // About 0.2 s of the 2 s delay is left, and the range allows for the frames already run.
        // The tap that follows comes too early and must leave the same view up.
        kit.RunSeconds(1.8);
        Assert.InRange(view.CloseIn, 0.15f, 0.25f);
        kit.TapClose();
        Assert.Same(view, kit.FullScreen);

        kit.RunSeconds(0.2);
        Assert.True(view.CloseAvailable);
        kit.TapClose();
        Assert.Null(kit.FullScreen);
        // Closing resumes the app, so the probe sees exactly one pause and one resume.
        Assert.Equal(new[] { true, false }, paused);
    }

    [Fact]
    public void A_rewarded_video_counts_down_5_s_pays_once_and_can_be_left_at_any_time()
    {
        using var kit = MainThreadKit();
        var ad = Load<IRewardedAd>(kit, AdFormat.Rewarded);
        var rewards = new List<Reward>();
        ad.Show(r => rewards.Add(r));
        kit.Run(1);
        var view = kit.FullScreen;
        // Unlike the interstitial, a rewarded ad can be closed from its first frame, before the
        // reward is earned.
        Assert.True(view.CloseAvailable);
        Assert.Equal(5f, view.RewardIn, 3);
        kit.RunSeconds(2.5);
        Assert.Equal(2.5f, view.RewardIn, 2);
        Assert.Empty(rewards);
        kit.RunSeconds(2.5);
        Assert.True(view.RewardEarned);
        Assert.Equal(new[] { kit.Options.Reward }, rewards);
        // The ad stays up for 3 s after paying and is then closed. Neither may pay a second time.
        kit.RunSeconds(3);
        Assert.Single(rewards);
        kit.TapClose();
        Assert.Null(kit.FullScreen);
        Assert.Single(rewards);
    }

    [Fact]
    public void Presses_on_an_ad_count_as_clicks_but_not_the_press_in_the_frame_it_opened()
    {
        // With no close delay the close button works at once, so only the rule about the opening
        // frame can explain why the first press is ignored.
        using var kit = MainThreadKit(o => o.AppOpenCloseDelay = 0);
        var ad = Load<IAppOpenAd>(kit, AdFormat.AppOpen);
        int clicks = 0, closes = 0;
        ad.OnAdClicked += () => clicks++;
        ad.OnAdFullScreenContentClosed += () => closes++;

        ad.Show();
        var close = new Vector2(540, 185);
        kit.Host.Input.PointerPress(close.X, close.Y);
        kit.Run(1);
        kit.Host.Input.PointerRelease(close.X, close.Y);
        kit.Run(1);
        Assert.NotNull(kit.FullScreen);
        // The ignored press did lie on the close button, so the ad did not stay up merely because
        // the press missed.
        Assert.True(kit.FullScreen.Close.Contains(close));

        kit.Tap(new Vector2(540, 960));
        Assert.Equal(1, clicks);
        kit.Tap(close);
        Assert.Null(kit.FullScreen);
        Assert.Equal(1, closes);
    }

    [Fact]
    public void Showing_a_spent_ad_or_a_second_ad_at_once_fails_to_show()
    {
        using var kit = MainThreadKit();
        var first = Load<IInterstitialAd>(kit, AdFormat.Interstitial);
        var second = Load<IRewardedAd>(kit, AdFormat.Rewarded);
        var errors = new List<string>();
        first.OnAdFullScreenContentFailed += e => errors.Add("first: " + e.GetMessage());
        second.OnAdFullScreenContentFailed += e => errors.Add("second: " + e.GetMessage());

        first.Show();
        second.Show(_ => { });
        first.Show();
        kit.Run(1);
        // The second ad fails because the first is on screen, and the first fails because it is
        // already spent. The errors come in the order of the calls.
        Assert.Equal(new[] { "second: " + TestAdNetwork.AlreadyShowingMessage, "first: " + TestAdNetwork.AdReusedMessage }, errors);
        // An ad refused because another was showing is not spent and can be shown later.
        Assert.True(second.CanShowAd());
        Assert.Equal(AdFormat.Interstitial, kit.FullScreen.Format);
    }

    /// <summary>
    /// Each row gives the outcome, whether the callback comes at all, and the expected error
    /// message. NoAd completes with neither ad nor error, so a caller cannot take a missing error
    /// as proof of an ad. Never leaves the callback uncalled.
    /// </summary>
    public static TheoryData<TestLoadOutcome, bool, string> Outcomes => new()
    {
        { TestLoadOutcome.Fill, true, null },
        { TestLoadOutcome.NoFill, true, "No fill." },
        { TestLoadOutcome.Error(0, "Internal error."), true, "Internal error." },
        { TestLoadOutcome.NoAd, true, null },
        { TestLoadOutcome.Never, false, null },
    };

    [Theory]
    [MemberData(nameof(Outcomes))]
    public void A_load_ends_as_the_test_decides_after_the_load_delay(TestLoadOutcome outcome, bool completes, string message)
    {
        using var kit = MainThreadKit(o => { o.LoadDelay = 1f; o.DecideLoad = (_, _) => outcome; });
        bool done = false;
        IInterstitialAd ad = null;
        LoadAdError error = null;
        kit.Net.LoadInterstitialAd(AdsManagerCustom.TestInterstitialUnit, Request(), (a, e) => { done = true; ad = a; error = e; });
        kit.RunSeconds(0.95);
        Assert.False(done);
        // The wait goes far beyond the 1 s delay, so that a callback still missing counts as never
        // coming and not as late.
        kit.RunSeconds(10);
        Assert.Equal(completes, done);
        Assert.Equal(outcome.Result == TestLoadResult.Fill, ad != null);
        Assert.Equal(message, error?.GetMessage());
    }

    [Fact]
    public void The_fill_rate_decides_with_a_seeded_draw()
    {
        static int Fills(int seed)
        {
            // Without a load delay, all 200 loads are answered in the single frame run below.
            using var kit = MainThreadKit(o => { o.FillRate = 0.5; o.Seed = seed; o.LoadDelay = 0; });
            int fills = 0;
            for (int i = 0; i < 200; i++)
                kit.Net.LoadRewardedAd(AdsManagerCustom.TestRewardedUnit, Request(), (a, _) => { if (a != null) fills++; });
            kit.Run(1);
            return fills;
        }
        int f = Fills(7);
        // At a rate of 0.5 about 100 of 200 loads fill, with a standard deviation near 7. The
        // range is therefore wide enough for any reasonable seed but still rejects a rate that is
        // ignored.
        Assert.InRange(f, 60, 140);
        // A fresh kit with the same seed must repeat the count exactly.
        Assert.Equal(f, Fills(7));
    }

    [Theory]
    [InlineData("")]
    [InlineData(null)]
    [InlineData("banner-1")]
    public void A_malformed_unit_fails_to_load_as_an_invalid_request(string unit)
    {
        using var kit = MainThreadKit();
        LoadAdError error = null;
        kit.Net.LoadAppOpenAd(unit, ScreenOrientation.Portrait, Request(), (_, e) => error = e);
        kit.RunSeconds(1);
        // The bad unit does not throw at the call. It comes back through the callback as an error
        // code, and a callback that never came would leave null and fail here.
        Assert.Equal(TestAdNetwork.ErrorInvalidRequest, error?.Code);
    }

    [Fact]
    public void Events_arrive_on_a_worker_thread_unless_asked_for_on_the_main_thread()
    {
        using var kit = new AdsKit(o => o.LoadDelay = 0);
        int main = Environment.CurrentManagedThreadId;
        using var arrived = new ManualResetEventSlim();
        int thread = -1;
        kit.Net.LoadInterstitialAd(AdsManagerCustom.TestInterstitialUnit, Request(), (_, _) => { thread = Environment.CurrentManagedThreadId; arrived.Set(); });
        kit.Run(1);
        // The worker runs in real time, not on the kit's clock, so the test blocks on the event.
        // Waiting for it also makes the thread id written by the callback visible here.
        Assert.True(arrived.Wait(TimeSpan.FromSeconds(20)));
        Assert.NotEqual(main, thread);

        kit.Net.RaiseAdEventsOnMainThread = true;
        long frame = -1;
        kit.Net.LoadInterstitialAd(AdsManagerCustom.TestInterstitialUnit, Request(), (_, _) => { thread = Environment.CurrentManagedThreadId; frame = kit.World.Clock.FrameCount; });
        kit.Run(1);
        Assert.Equal(main, thread);
        // On the main thread the callback runs inside the frame just stepped, so both frame
        // numbers agree.
        Assert.Equal(kit.World.Clock.FrameCount, frame);
    }

    [Fact]
    public void Misuse_fails_loudly()
    {
        using var kit = MainThreadKit();
        var ad = Load<IInterstitialAd>(kit, AdFormat.Interstitial);
        ad.Destroy();
        Assert.False(ad.CanShowAd());
        Assert.Throws<InvalidOperationException>(() => ad.Show());
        var banner = kit.Net.CreateBanner(AdsManagerCustom.TestBannerUnit, AdSize.Banner, AdPosition.Top);
        banner.Destroy();
        Assert.Throws<InvalidOperationException>(() => banner.LoadAd(Request()));
        Assert.Throws<InvalidOperationException>(() => banner.Show());
        Assert.Throws<ArgumentException>(() => kit.Net.CreateBanner(AdsManagerCustom.TestBannerUnit, default, AdPosition.Top));
        Assert.Throws<ArgumentNullException>(() => kit.Net.LoadRewardedAd(AdsManagerCustom.TestRewardedUnit, Request(), null));
        Assert.Throws<ArgumentNullException>(() => Load<IRewardedAd>(kit, AdFormat.Rewarded).Show(null));
        // The kit's world already has its network, and a second installation in the same world is
        // refused.
        Assert.Throws<InvalidOperationException>(() => TestAdNetwork.Install(kit.World, new TestAdNetworkOptions()));
    }

    [Fact]
    public void A_handler_that_throws_does_not_stop_the_other_events_of_the_frame()
    {
        // The exception below is expected to end up as an error in the log, so the host runs with
        // strict turned off.
        using var host = new HeadlessHost(strict: false);
        var net = TestAdNetwork.Install(host.World, new TestAdNetworkOptions { LoadDelay = 0 });
        net.RaiseAdEventsOnMainThread = true;
        bool second = false;
        // The throwing load is queued first, so the second callback runs only if the network
        // carries on after the exception.
        net.LoadInterstitialAd(AdsManagerCustom.TestInterstitialUnit, Request(), (_, _) => throw new InvalidOperationException("boom"));
        net.LoadInterstitialAd(AdsManagerCustom.TestInterstitialUnit, Request(), (_, _) => second = true);
        host.Step();
        Assert.True(second);
        Assert.Contains(host.World.Logs.Lines, l => l.Level == LogLevel.Error && l.Text.Contains("boom"));
    }

    [Fact]
    public void The_trace_tells_each_frame_what_happened_to_ads()
    {
        using var kit = MainThreadKit(o => o.LoadDelay = 0.1f);
        var trace = AdsFrameTrace.Of(kit.World);
        var frames = new List<string>();
        // Runs one frame at a time, since the trace holds only the current frame's lines. Frames
        // without ad events are skipped, and several events in one frame are joined with commas.
        void Step(int n = 1)
        {
            for (int i = 0; i < n; i++)
            {
                kit.Run(1);
                if (trace.Lines.Count > 0) frames.Add(string.Join(",", trace.Lines));
            }
        }
        IRewardedAd ad = null;
        kit.Run(1);
        kit.Net.LoadRewardedAd(AdsManagerCustom.TestRewardedUnit, Request(), (a, _) => ad = a);
        // A request made between frames has to be read here, because the next frame clears the
        // trace.
        frames.Add(string.Join(",", trace.Lines));
        Step(10);
        ad.Show(_ => { });
        // Five seconds at 60 frames per second, plus five spare frames, takes the video past its
        // reward.
        Step(60 * 5 + 5);
        var close = kit.FullScreen.Close.Center;
        kit.Host.Input.PointerPress(close.X, close.Y);
        // Run is used here instead of Step, so the closing line stays in the trace and is
        // collected below together with the rectangle request.
        kit.Run(1);
        // Whatever happens between two frames counts with the frame just stepped.
        kit.Host.Input.PointerRelease(close.X, close.Y);
        var banner = kit.Net.CreateBanner(AdsManagerCustom.TestBannerUnit, AdSize.MediumRectangle, AdPosition.Top);
        banner.LoadAd(Request());
        frames.Add(string.Join(",", trace.Lines));
        Step(10);
        banner.Hide();
        frames.Add(string.Join(",", trace.Lines));
        // The reads taken directly from the trace may add empty strings, and the filter removes
        // them before the comparison.
        Assert.Equal(new[]
        {
            "request rewarded", "loaded rewarded", "show rewarded", "reward rewarded",
            "closed rewarded,request rectangle", "loaded rectangle,show rectangle", "closed rectangle",
        }, frames.Where(f => f.Length > 0));
        kit.Run(1);
        Assert.Empty(trace.Lines);
    }

    /// <summary>
    /// Records each pause change in a list owned by the test. That list must be assigned before the
    /// first pause arrives, because the handler adds to it without a null check.
    /// </summary>
    private sealed class PauseProbe : Component
    {
        public List<bool> seen;
        protected override void OnApplicationPause(bool paused) => seen.Add(paused);
    }
}
