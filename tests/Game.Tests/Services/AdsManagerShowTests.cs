/*
 * Drives the ads manager against the test ad network and checks what it requests, shows, logs and
 * pays out. Each test makes its own AdsKit, sets the network's answers, and moves real time by
 * stepping frames, while the calendar clock stands still until the test sets it. Most timings hang
 * on the first loads, which start 12 s into the run; tests that need a ready ad go through
 * BootPastStartAd, which also closes the app-open ad of the start. After that they call the
 * manager, step a few frames and look at the overlay, the request list and the log.
 */
using Wingrush.Engine;
using Wingrush.Game.Platform;
using Wingrush.Game.Progress;
using Wingrush.Game.Services;

namespace Wingrush.Game.Tests.Services;

public class AdsManagerShowTests
{
    // ---- app-open ad ----

    [Fact]
    public void The_first_app_open_ad_shows_1_s_after_it_loads_and_only_once_per_run()
    {
        // With a load delay of 0.5 s the ad asked for at 12.0 s arrives at 12.5 s and should open
        // at 13.5 s. The checks at 12.55, 13.45 and 13.55 s close in on those moments.
        using var kit = new AdsKit(o => o.LoadDelay = 0.5f);
        var ads = kit.MakeManager();
        kit.RunTo(12.55);
        Assert.True(ads.IsAppOpenAdAvailable);
        Assert.True(ads.IsStartGame);
        // The expiry is counted in calendar time, which stands still here, so it is exactly 4
        // hours after the kit's wall clock.
        Assert.Equal(kit.Wall.UtcDateTime + TimeSpan.FromHours(4), ads.appOpenExpireTime);
        Assert.True(kit.Logged("App Open ad loaded. Please background the app and return."));

        kit.RunTo(13.45);
        Assert.Null(kit.FullScreen);
        kit.RunTo(13.55);
        Assert.Equal(AdFormat.AppOpen, kit.FullScreen?.Format);
        Assert.True(kit.World.IsPaused, "a full-screen ad pauses the app");
        Assert.True(ads.isShowingAd);
        Assert.True(kit.Logged("App open ad opened."));

        kit.TapClose();
        Assert.Null(kit.FullScreen);
        Assert.False(kit.World.IsPaused);
        Assert.False(ads.isShowingAd);
        Assert.True(kit.Logged("App open ad closed."));
        // Closing destroys it and asks for the next one at once; that one waits for a return to the app.
        Assert.Equal(2, kit.RequestsOf(AdFormat.AppOpen).Count);
        Assert.True(kit.RunUntil(() => ads.IsAppOpenAdAvailable));
        // Three seconds is well past the 1 s after which the first ad opened by itself, so a
        // second ad opening the same way would be seen.
        kit.RunSeconds(3);
        Assert.Null(kit.FullScreen);
    }

    /// <summary>
    /// The limit itself is outside: 3:59:59 (14,399 s) still shows the ad, exactly 4 hours (14,400
    /// s) does not.
    /// </summary>
    [Theory]
    [InlineData(3 * 3600 + 59 * 60 + 59, true)]
    [InlineData(4 * 3600, false)]
    [InlineData(4 * 3600 + 1, false)]
    [InlineData(30 * 24 * 3600, false)]
    public void An_app_open_ad_is_shown_on_return_only_within_4_hours_of_its_load(int secondsAway, bool shown)
    {
        using var kit = new AdsKit();
        kit.BootPastStartAd();
        // The calendar clock has not moved since the kit was made, so its present value is also
        // the time of the load.
        var loadedAt = kit.Wall;
        kit.Background();
        kit.Run(1);
        // Only the calendar jumps while the app is away; real time moves by a single frame. The
        // age of the ad must therefore come from the wall clock.
        kit.Wall = loadedAt.AddSeconds(secondsAway);
        kit.Return();
        kit.Run(2);
        Assert.Equal(shown, kit.FullScreen?.Format == AdFormat.AppOpen);
        Assert.Equal(shown, kit.Ads.isShowingAd);
    }

    [Theory]
    [InlineData(AdFormat.Interstitial)]
    [InlineData(AdFormat.Rewarded)]
    public void The_return_after_an_interstitial_or_video_shows_no_app_open_ad_the_next_return_does(AdFormat format)
    {
        using var kit = new AdsKit();
        kit.BootPastStartAd();
        var ads = kit.Ads;
        Assert.True(format == AdFormat.Interstitial ? ads.isAdmobInterstitialIsLoaded() : ads.isAdmobRewardedVideoAvailable());

        if (format == AdFormat.Interstitial) ads.ShowAdmobPriorityInterstitial();
        else ads.ShowRewardedAdmobPriority(() => { });
        // The counter goes to 1 at the show and back to 0 at the close. The return that the ad's
        // own closing causes is used up this way, which leaves the next real one free to show an
        // app-open ad.
        Assert.Equal(1, ads.appOpenAdCounter);
        kit.Run(1);
        Assert.Equal(format, kit.FullScreen?.Format);
        // The close tap comes 2.1 s after opening. For the video that is before the reward at
        // about 5 s, so this test never reaches the callback.
        kit.RunSeconds(2.1);
        kit.TapClose();
        Assert.False(kit.World.IsPaused);
        Assert.Equal(0, ads.appOpenAdCounter);
        kit.Run(3);
        Assert.Null(kit.FullScreen);
        // The app-open ad was there all along, so its absence after the close is a decision and
        // not a missing load.
        Assert.True(ads.IsAppOpenAdAvailable);

        kit.Background();
        kit.Run(1);
        kit.Return();
        kit.Run(2);
        Assert.Equal(AdFormat.AppOpen, kit.FullScreen?.Format);
    }

    /// <summary>
    /// Short names keep the rows of the table below readable.
    /// </summary>
    private const PauseReason Min = PauseReason.Minimized, Unf = PauseReason.Unfocused;

    /// <summary>Pause reasons held (true) and lifted one after the other, as the desktop host relays window states.</summary>
    public static TheoryData<string, (PauseReason Reason, bool Hold)[], bool> Interruptions => new()
    {
        { "focus to another window and back", new[] { (Unf, true), (Unf, false) }, false },
        { "focus away twice", new[] { (Unf, true), (Unf, false), (Unf, true), (Unf, false) }, false },
        { "minimised and restored", new[] { (Min, true), (Min, false) }, true },
        // A window manager takes the focus from the window it minimises and gives it back after the restore.
        { "unfocused, minimised, restored, focused", new[] { (Unf, true), (Min, true), (Min, false), (Unf, false) }, true },
        { "unfocused then minimised, focused before the restore", new[] { (Unf, true), (Min, true), (Unf, false), (Min, false) }, true },
        { "minimised and restored, then a focus change", new[] { (Min, true), (Min, false), (Unf, true), (Unf, false) }, true },
    };

    /// <summary>
    /// Every row ends with all its pause reasons lifted, so the end state is the same and only the
    /// path to it differs. What decides is whether Minimized was among the reasons lifted.
    /// </summary>
    [Theory]
    [MemberData(nameof(Interruptions))]
    public void Only_a_restore_from_minimised_is_a_return_to_the_app_a_focus_change_shows_no_app_open_ad(
        string what, (PauseReason Reason, bool Hold)[] steps, bool appOpen)
    {
        using var kit = new AdsKit();
        kit.BootPastStartAd();
        foreach (var (reason, hold) in steps)
        {
            kit.World.SetPause(reason, hold);
            // Three frames after each step give an ad time to appear before the next change, so
            // one set off by a step in the middle also counts.
            kit.Run(3);
        }
        Assert.True(appOpen == (kit.FullScreen?.Format == AdFormat.AppOpen), $"{what}: app-open ad {(appOpen ? "not " : "")}shown");
        // Where the ad has shown it is still on screen, and there is nothing left to check. The
        // other rows go on to prove that the ad was not used up.
        if (appOpen) return;
        // The ad is kept for the next real return.
        Assert.True(kit.Ads.IsAppOpenAdAvailable);
        kit.Background();
        kit.Run(1);
        kit.Return();
        kit.Run(2);
        Assert.Equal(AdFormat.AppOpen, kit.FullScreen?.Format);
    }

    /// <summary>
    /// Stands in for the game: its count rises only in frames where the world runs components'
    /// Update, so an unchanged count means the game stood still.
    /// </summary>
    private sealed class UpdateCounter : Component
    {
        public int Updates;
        protected override void Update() => Updates++;
    }

    [Fact]
    public void Minimising_and_restoring_during_an_interstitial_keeps_the_game_paused_and_is_no_return_to_the_app()
    {
        using var kit = new AdsKit();
        kit.BootPastStartAd();
        var ads = kit.Ads;
        var game = new GameObject("Game").AddComponent<UpdateCounter>();
        ads.ShowAdmobPriorityInterstitial();
        kit.Run(1);
        Assert.Equal(AdFormat.Interstitial, kit.FullScreen?.Format);
        // Taken once the ad is up, so that frames before the pause don't count.
        int updates = game.Updates;

        kit.Background();
        kit.Run(5);
        kit.Return();
        kit.Run(5);
        Assert.True(kit.World.IsPaused, "the restore resumed the game under the ad");
        // Reasons are held side by side: lifting Minimized takes away only that one, and the world
        // stays paused as long as FullScreenAd remains.
        Assert.Equal(PauseReason.FullScreenAd, kit.World.PauseReasons);
        Assert.Equal(updates, game.Updates);
        // Still 1: the restore under the ad must not use up the mark that the ad's own close
        // needs.
        Assert.Equal(1, ads.appOpenAdCounter);

        kit.RunSeconds(2.1);
        kit.TapClose();
        kit.Run(3);
        Assert.False(kit.World.IsPaused);
        Assert.Null(kit.FullScreen); // no app-open ad straight after
        // The count moves again after the close, which shows that the probe works and that the
        // earlier standstill came from the pause.
        Assert.True(game.Updates > updates);
    }

    [Fact]
    public void A_return_without_an_app_open_ad_shows_nothing()
    {
        // DecideLoad answers for one request; null leaves the others to the network's normal
        // outcome, so only the app-open ad is missing here.
        using var kit = new AdsKit(o => o.DecideLoad = (f, _) => f == AdFormat.AppOpen ? TestLoadOutcome.NoFill : null);
        var ads = kit.MakeManager();
        kit.RunTo(13);
        Assert.False(ads.IsAppOpenAdAvailable);
        kit.Background();
        kit.Return();
        kit.Run(2);
        Assert.Null(kit.FullScreen);
    }

    // ---- interstitial and rewarded video ----

    [Theory]
    [InlineData(AdFormat.Interstitial)]
    [InlineData(AdFormat.Rewarded)]
    public void A_show_request_without_a_ready_ad_loads_one_and_shows_nothing_a_later_request_shows_it(AdFormat format)
    {
        // The start's own load of the format finds no ad.
        int loads = 0;
        // The && counts only requests of the tested format: its first sees 0 and gets no fill,
        // later ones get null and load normally.
        using var kit = new AdsKit(o => o.DecideLoad = (f, _) => f == format && loads++ == 0 ? TestLoadOutcome.NoFill : null);
        var ads = kit.MakeManager();
        kit.RunTo(13);
        Assert.Single(kit.RequestsOf(format));
        bool rewarded = false;
        // One call for both formats, so that the same steps and counts hold for each.
        void Ask()
        {
            if (format == AdFormat.Interstitial) ads.ShowAdmobPriorityInterstitial();
            else ads.ShowRewardedAdmobPriority(() => rewarded = true);
        }

        Ask();
        // The start's request was the first, this one is the second. Nothing opens, so the counter
        // and the cover must stay untouched; a raised counter would swallow a later return to the
        // app.
        Assert.Equal(2, kit.RequestsOf(format).Count);
        Assert.Equal(0, ads.appOpenAdCounter);
        Assert.False(ads.adloadingImage.activeSelf);
        kit.Run(2);
        Assert.Null(kit.FullScreen);

        Assert.True(kit.RunUntil(() => format == AdFormat.Interstitial ? ads.isAdmobInterstitialIsLoaded() : ads.isAdmobRewardedVideoAvailable()));
        Ask();
        Assert.True(ads.adloadingImage.activeSelf, "the cover shows while the ad opens");
        Assert.Equal(1, ads.appOpenAdCounter);
        kit.Run(1);
        Assert.Equal(format, kit.FullScreen?.Format);
        // Still 2: the second ask used the ad that had loaded instead of requesting another.
        Assert.Equal(2, kit.RequestsOf(format).Count);
        // Opening the video pays nothing yet.
        Assert.False(rewarded);
    }

    [Fact]
    public void While_no_ad_fills_every_show_request_asks_once_and_nothing_retries_by_itself()
    {
        using var kit = new AdsKit(o => o.FillRate = 0);
        var ads = kit.MakeManager();
        kit.RunTo(13);
        Assert.Single(kit.RequestsOf(AdFormat.Interstitial));
        Assert.True(kit.Logged("Interstitial ad failed to load with error: No fill."));
        Assert.True(kit.Logged("Rewarded ad failed to load with error: No fill."));
        Assert.True(kit.Logged("App open ad failed to load with error: No fill."));
        Assert.True(kit.Logged("Banner ad failed to load with error: No fill."));
        kit.RunSeconds(30);
        // Four is the start's one request each for banner, interstitial, video and app-open ad.
        // Thirty seconds later the number is the same, so a failure sets off no retry.
        Assert.Equal(4, kit.Net.Requests.Count);

        ads.ShowAdmobPriorityInterstitial();
        ads.ShowAdmobPriorityInterstitial();
        ads.ShowRewardedAdmobPriority(() => { });
        kit.RunSeconds(2);
        // One from the start plus one for each of the two calls. The second call comes while the
        // first load is still in flight and asks all the same.
        Assert.Equal(3, kit.RequestsOf(AdFormat.Interstitial).Count);
        Assert.Equal(2, kit.RequestsOf(AdFormat.Rewarded).Count);
        Assert.Null(kit.FullScreen);
    }

    [Fact]
    public void A_refused_reload_is_answered_and_logged_without_allocating_on_the_game_thread()
    {
        using var kit = new AdsKit(o => o.FillRate = 0);
        var ads = kit.MakeManager();
        kit.RunTo(13);
        // The start has already logged this line, so the test counts from here instead of looking
        // for the text.
        int logged = kit.Logs.Lines.Count(l => l.Text == "Interstitial ad failed to load with error: No fill.");

        // The ask itself makes its request; the frames up to and with the answer make nothing.
        ads.ShowAdmobPriorityInterstitial();
        long allocated = 0;
        // 120 frames are 2 s, long enough for the answer to arrive. Only the step lies between the
        // two readings, so the test's own work is left out, and the counter covers this thread
        // alone.
        for (int i = 0; i < 120; i++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            kit.Host.Step();
            allocated += GC.GetAllocatedBytesForCurrentThread() - before;
        }
        // Proves that the answer and its log line fell inside the measured frames; without that,
        // zero bytes would say nothing.
        Assert.Equal(logged + 1, kit.Logs.Lines.Count(l => l.Text == "Interstitial ad failed to load with error: No fill."));
        Assert.Equal(2, kit.RequestsOf(AdFormat.Interstitial).Count);
        Assert.Equal(0, allocated);
    }

    [Fact]
    public void Two_loads_in_flight_leave_one_ad_the_one_that_arrived_first_is_destroyed()
    {
        // No start-of-game app-open ad to cover the show at the end.
        using var kit = new AdsKit(o => o.DecideLoad = (f, _) => f == AdFormat.AppOpen ? TestLoadOutcome.NoFill : null);
        var ads = kit.MakeManager();
        // The start asks for the first; a show request frames later, with it still in flight, for another.
        kit.RunTo(12.05);
        Assert.Single(kit.RequestsOf(AdFormat.Interstitial));
        // No interstitial is ready at 12.05 s, so this call shows nothing and sends a second
        // request beside the first.
        ads.ShowAdmobPriorityInterstitial();
        Assert.True(kit.RunUntil(() => ads.interstitial_MainMenu != null));
        var first = Assert.IsType<TestInterstitialAd>(ads.interstitial_MainMenu);
        // One more second lets the second ad arrive and take the place of the first.
        kit.RunSeconds(1);
        Assert.Equal(2, kit.RequestsOf(AdFormat.Interstitial).Count);
        var kept = Assert.IsType<TestInterstitialAd>(ads.interstitial_MainMenu);
        Assert.NotSame(first, kept);
        // The manager has one place for an interstitial, so the ad pushed out of it must be
        // destroyed, or it would stay loaded with nobody holding it.
        Assert.True(first.IsDestroyed);
        Assert.True(kept.CanShowAd());
        Assert.Equal(2, kit.Logs.Lines.Count(l => l.Text == "Interstitial ad loaded."));
        ads.ShowAdmobPriorityInterstitial();
        kit.Run(1);
        // What goes on screen is the very object that was kept, not merely an ad of the same
        // format.
        Assert.Same(kept, kit.Net.OnScreen);
    }

    /// <summary>
    /// An error puts its message at the end of the line; a result with neither ad nor error gives
    /// the short line without a reason.
    /// </summary>
    public static TheoryData<AdFormat, TestLoadResult, string> LoadFailures => new()
    {
        { AdFormat.Interstitial, TestLoadResult.Error, "Interstitial ad failed to load with error: Network error." },
        { AdFormat.Interstitial, TestLoadResult.NoAd, "Interstitial ad failed to load." },
        { AdFormat.Rewarded, TestLoadResult.Error, "Rewarded ad failed to load with error: Network error." },
        { AdFormat.Rewarded, TestLoadResult.NoAd, "Rewarded ad failed to load." },
        { AdFormat.AppOpen, TestLoadResult.Error, "App open ad failed to load with error: Network error." },
        { AdFormat.AppOpen, TestLoadResult.NoAd, "App open ad failed to load." },
        { AdFormat.Banner, TestLoadResult.Error, "Banner ad failed to load with error: Network error." },
    };

    [Theory]
    [MemberData(nameof(LoadFailures))]
    public void A_failed_load_is_logged_and_leaves_the_format_empty(AdFormat format, TestLoadResult result, string line)
    {
        // Only the tested format fails, so the other loads of the start run normally beside it and
        // must not hide or cause the logged line.
        using var kit = new AdsKit(o => o.DecideLoad = (f, _) => f != format ? null
            : result == TestLoadResult.Error ? TestLoadOutcome.Error(2, "Network error.") : TestLoadOutcome.NoAd);
        var ads = kit.MakeManager();
        kit.RunTo(13);
        Assert.True(kit.Logged(line), $"expected the line '{line}'");
        // A single request by 13 s: the failure did not start another load.
        Assert.Single(kit.RequestsOf(format));
        // Each format keeps its ad in a place of its own, and banners are looked up in the
        // overlay. A place left filled would make a later show request believe that an ad is
        // ready.
        switch (format)
        {
            case AdFormat.Interstitial: Assert.Null(ads.interstitial_MainMenu); break;
            case AdFormat.Rewarded: Assert.Null(ads.rewarded_MainMenu); break;
            case AdFormat.AppOpen: Assert.Null(ads.openAdd); Assert.Null(kit.FullScreen); break;
            case AdFormat.Banner: Assert.Empty(kit.Overlay.Banners); break;
        }
    }

    /// <summary>
    /// Follows one ad through its whole life, from opening to the load of its successor, and checks
    /// the order of the log lines as well as their number.
    /// </summary>
    [Theory]
    [InlineData(AdFormat.Interstitial, "Interstitial ad")]
    [InlineData(AdFormat.Rewarded, "Rewarded ad")]
    public void Showing_logs_each_event_and_closing_starts_exactly_one_reload(AdFormat format, string prefix)
    {
        using var kit = new AdsKit();
        kit.BootPastStartAd();
        var ads = kit.Ads;
        // Drops the lines of the start, whose loads would otherwise be mixed with those of this
        // show.
        kit.Logs.Lines.Clear();
        if (format == AdFormat.Interstitial) ads.ShowAdmobPriorityInterstitial();
        else ads.ShowRewardedAdmobPriority(null);
        kit.Run(2);
        // A tap in the middle of the ad counts as a click on it and leaves it open.
        kit.Tap(kit.FullScreen.Bounds.Center);
        kit.RunSeconds(2.1);
        kit.TapClose();
        Assert.True(kit.RunUntil(() => format == AdFormat.Interstitial ? ads.isAdmobInterstitialIsLoaded() : ads.isAdmobRewardedVideoAvailable()));
        // The wait gives a second, unwanted reload time to show up in the lines and in the request
        // count.
        kit.RunSeconds(2);

        var lines = kit.Logs.Lines.Select(l => l.Text).Where(t => t.StartsWith(prefix)).ToList();
        Assert.Equal(new[]
        {
            prefix + " opening.",
            prefix + " recorded an impression.",
            prefix + " received a paid event. (currency: USD, value: 2500",
            prefix + " recorded a click.",
            prefix + " closed.",
            prefix + " loaded.",
        }, lines);
        // The load of the start and the one set off by closing.
        Assert.Equal(2, kit.RequestsOf(format).Count);
    }

    [Fact]
    public void App_open_and_banner_events_are_logged_with_their_paid_line()
    {
        // 9,000,000,000 is larger than a 32-bit int can hold (2,147,483,647), so the value must
        // travel as a long all the way to the log.
        using var kit = new AdsKit(o => o.PaidValue = new AdValue("EUR", 9_000_000_000L));
        kit.BootPastStartAd();
        Assert.True(kit.Logged("App open ad recorded an impression."));
        Assert.True(kit.Logged("App open ad received a paid event. (currency: EUR, value: 9000000000"));

        kit.Ads.ShowBanner();
        // Single() also demands that exactly one banner is up right after ShowBanner, without a
        // frame in between.
        kit.Tap(kit.Overlay.Banners.Single().Bounds.Center);
        Assert.True(kit.Logged("Banner ad loaded."));
        Assert.True(kit.Logged("Banner ad recorded an impression."));
        Assert.True(kit.Logged("Banner ad received a paid event. (currency: EUR, value: 9000000000"));
        Assert.True(kit.Logged("Banner ad recorded a click."));
    }

    [Fact]
    public void A_failed_show_is_logged_and_takes_the_cover_away()
    {
        using var kit = new AdsKit();
        kit.BootPastStartAd();
        // Set only after the start, so that the app-open ad of the start opens normally and just
        // the shows from here on fail.
        kit.Options.ShowError = f => new AdError(9, "The app is in the background.");
        kit.Ads.ShowAdmobPriorityInterstitial();
        Assert.True(kit.Ads.adloadingImage.activeSelf);
        kit.Run(2);
        Assert.Null(kit.FullScreen);
        Assert.True(kit.Logged("Interstitial ad failed to show with error: The app is in the background."));
        // A failed show brings no close event, so the failure itself has to take the cover down;
        // otherwise it would stay over the game and swallow its presses.
        Assert.False(kit.Ads.adloadingImage.activeSelf);
    }

    [Fact]
    public void While_an_interstitial_is_up_the_cover_takes_presses_meant_for_the_game_beneath()
    {
        using var kit = new AdsKit();
        kit.BootPastStartAd();
        var ads = kit.Ads;
        // The kit's own cover is an empty object with nothing to press. The test needs the one the
        // game builds, as it is this that must catch the taps.
        kit.World.Scenes.Build(_ => ads.adloadingImage = AdsBoot.MakeCover(ads.gameObject));
        int clicks = 0;
        kit.World.Scenes.Build(_ =>
        {
            var canvas = new GameObject("GameCanvas");
            canvas.AddComponent<Canvas>();
            var button = canvas.CreateChild("Play");
            // The button fills the canvas, so the tap below hits it wherever the point lies.
            UIRect.Of(button).SetStretch(System.Numerics.Vector2.Zero, System.Numerics.Vector2.One);
            button.AddComponent<Image>();
            button.AddComponent<Button>().onClick.AddListener(() => clicks++);
        });
        kit.Tap(new System.Numerics.Vector2(540, 960));
        // A tap without an ad reaches the button first. This makes the unchanged count under the
        // ad meaningful.
        Assert.Equal(1, clicks);

        ads.ShowAdmobPriorityInterstitial();
        kit.Run(1);
        kit.Tap(new System.Numerics.Vector2(540, 960));
        Assert.Equal(1, clicks);
        kit.RunSeconds(2.1);
        kit.TapClose();
        Assert.False(ads.adloadingImage.activeSelf);
        kit.Tap(new System.Numerics.Vector2(540, 960));
        // The third tap gets through again, so the cover leaves nothing behind that blocks the
        // game.
        Assert.Equal(2, clicks);
    }

    // ---- rewards ----

    [Fact]
    public void A_reward_comes_only_through_the_callback_after_the_whole_video_and_lands_on_the_main_thread_through_the_worker()
    {
        using var kit = new AdsKit();
        // The worker must exist before the reward, because the callback reaches it through the
        // static wkr.
        var worker = kit.MakeWorker();
        kit.BootPastStartAd();
        var ads = kit.Ads;
        int mainThread = Environment.CurrentManagedThreadId;
        // -1 means "has not happened": no frame count or thread id has that value.
        int granted = 0, grantThread = -1;
        long callbackFrame = -1, grantFrame = -1;

        // The callback only notes its frame and queues the grant; the grant itself runs later,
        // when the worker takes the job.
        ads.ShowRewardedAdmobPriority(() =>
        {
            callbackFrame = kit.World.Clock.FrameCount;
            VortaMainThread.wkr.AddJob(() =>
            {
                granted++;
                grantThread = Environment.CurrentManagedThreadId;
                grantFrame = kit.World.Clock.FrameCount;
            });
        });
        Assert.NotNull(ads.successCallBack);
        kit.Run(1);
        double opened = kit.World.Clock.RealTime;
        kit.RunTo(opened + 4.95);
        // The checks at 4.95 s and 5.05 s after opening close in on the reward at 5 s.
        Assert.Equal(-1, callbackFrame);
        Assert.True(kit.FullScreen.RewardIn > 0);
        kit.RunTo(opened + 5.05);
        Assert.True(kit.FullScreen.RewardEarned);
        Assert.NotEqual(-1, callbackFrame);
        // The callback is let go once it has run, so the same video cannot pay a second time.
        Assert.Null(ads.successCallBack);
        // The game stands still behind the video, as on a phone: the queued grant waits for the return.
        kit.Run(2);
        Assert.Equal(0, granted);

        kit.TapClose();
        kit.Run(2);
        Assert.Equal(1, granted);
        // Frames are stepped on the test's own thread, which makes it the main thread here.
        Assert.Equal(mainThread, grantThread);
        // A strictly later frame: the job waited in the queue and did not run inside the callback.
        Assert.True(grantFrame > callbackFrame);
        kit.RunSeconds(1);
        // Another second of running frames shows that the job was taken off the queue after its
        // one run.
        Assert.Equal(1, granted);
        Assert.Same(worker, VortaMainThread.wkr);
    }

    [Fact]
    public void Closing_the_video_early_earns_nothing()
    {
        using var kit = new AdsKit();
        kit.BootPastStartAd();
        var ads = kit.Ads;
        bool rewarded = false;
        ads.ShowRewardedAdmobPriority(() => rewarded = true);
        kit.Run(1);
        // 4.5 s is half a second short of the reward, while the close control is already
        // available.
        kit.RunSeconds(4.5);
        Assert.True(kit.FullScreen.CloseAvailable);
        kit.TapClose();
        // Goes well past the 5 s mark, so a reward timer that outlived the closed video would be
        // caught.
        kit.RunSeconds(6);
        Assert.False(rewarded);
        Assert.Null(kit.FullScreen);
        Assert.True(kit.Logged("Rewarded ad closed."));
        // Leaving early is a normal outcome and must not be logged as an error.
        Assert.DoesNotContain(kit.Logs.Lines, l => l.Level == LogLevel.Error);
    }

    // ---- remove-ads ----

    [Theory]
    [InlineData(null, false)]
    [InlineData("", false)]
    [InlineData("false", false)]
    [InlineData("TRUE", false)]
    [InlineData("true ", false)]
    [InlineData("1", false)]
    [InlineData("true", true)]
    public void Exactly_true_under_RemoveAds_stops_banners_interstitials_and_videos_with_their_rewards(string value, bool removed)
    {
        // The rows hold near misses: other case, a trailing space, "1". The comparison is exact,
        // so only the plain lower-case word removes ads.
        using var kit = new AdsKit();
        // For null the key is never written, which covers a player without any such setting.
        if (value != null) PlayerPrefs.SetString(PrefKeys.RemoveAds, value);
        kit.BootPastStartAd();
        var ads = kit.Ads;

        ads.ShowBanner();
        ads.ShowRectBanner();
        kit.RunSeconds(1);
        Assert.Equal(removed ? 0 : 2, kit.Overlay.Banners.Count);
        // With ads removed the rectangle is not even requested: the flag stops the request and not
        // just the display.
        Assert.Equal(removed ? 0 : 1, kit.RequestsOf(AdFormat.Rectangle).Count);

        // Loads don't look at the flag: the video is there, its show does nothing.
        Assert.True(ads.isAdmobInterstitialIsLoaded());
        Assert.True(ads.isAdmobRewardedVideoAvailable());
        ads.ShowAdmobPriorityInterstitial();
        kit.Run(2);
        Assert.Equal(removed ? null : AdFormat.Interstitial, kit.FullScreen?.Format);
        // The interstitial has to be closed first, or it would still hold the screen when the
        // video is asked for.
        if (!removed) { kit.RunSeconds(2.1); kit.TapClose(); }

        bool rewarded = false;
        ads.ShowRewardedAdmobPriority(() => rewarded = true);
        kit.Run(2);
        Assert.Equal(removed ? null : AdFormat.Rewarded, kit.FullScreen?.Format);
        // 5.5 s is past the 5 s reward. With ads removed no video ran, so the callback must stay
        // silent: the player doesn't get the reward for free.
        kit.RunSeconds(5.5);
        Assert.Equal(!removed, rewarded);
    }

    [Fact]
    public void With_ads_removed_the_app_open_ad_still_shows_and_a_banner_shown_before_goes_on_the_next_request()
    {
        using var kit = new AdsKit();
        // Written before the manager is made, so the flag already holds for the loads of the
        // start.
        PlayerPrefs.SetString(PrefKeys.RemoveAds, "true");
        var ads = kit.MakeManager();
        Assert.True(kit.RunUntil(() => kit.FullScreen?.Format == AdFormat.AppOpen));
        // The start skips the banner while the flag is set, unlike the interstitial and the video,
        // which are loaded all the same.
        Assert.Empty(kit.RequestsOf(AdFormat.Banner));

        // The flag is read again at each request, so changing it in the middle of a run takes
        // effect without a new manager: "no" lets the banner load, "true" leaves none on screen.
        PlayerPrefs.SetString(PrefKeys.RemoveAds, "no");
        kit.Run(1);
        kit.TapClose();
        ads.ShowBanner();
        kit.RunSeconds(1);
        Assert.Single(kit.Overlay.Banners);
        PlayerPrefs.SetString(PrefKeys.RemoveAds, "true");
        ads.HideBanner();
        ads.ShowBanner();
        Assert.Empty(kit.Overlay.Banners);
    }

    // ---- leaving and returning ----

    [Fact]
    public void Leaving_the_app_hides_the_banners_returning_brings_back_only_the_rectangle()
    {
        using var kit = new AdsKit();
        kit.BootPastStartAd();
        var ads = kit.Ads;
        ads.ShowBanner();
        ads.ShowRectBanner();
        // Marks the rectangle as wanted by the panel on screen. The return looks at this to decide
        // whether to bring it back.
        ads.isMRectActive = true;
        kit.RunSeconds(1);
        Assert.Equal(new[] { AdFormat.Banner, AdFormat.Rectangle }, kit.Overlay.Banners.Select(b => b.Format));

        kit.Background();
        // Checked without a frame in between: the banners go within the pause call itself, before
        // the window stops drawing.
        Assert.Empty(kit.Overlay.Banners);
        // Five hours is past the 4 hours for which the loaded ad may be shown.
        kit.Wall = kit.Wall.AddHours(5); // no app-open ad to cover the return
        kit.Return();
        Assert.Equal(new[] { AdFormat.Rectangle }, kit.Overlay.Banners.Select(b => b.Format));
        ads.ShowBanner();
        Assert.Equal(2, kit.Overlay.Banners.Count);
        // One request in the whole run: the hidden banner was kept and shown again, not loaded
        // anew.
        Assert.Single(kit.RequestsOf(AdFormat.Banner));
    }

    [Fact]
    public void Before_initialisation_leaving_keeps_the_adaptive_banner_and_a_return_keeps_the_rectangle_hidden_and_drops_the_cover()
    {
        // An adapter that reports NotReady keeps isInit false, although the network has answered
        // and the loads start at 12 s as usual.
        using var kit = new AdsKit(o => o.Adapters = new() { new("A", AdapterState.NotReady) });
        var ads = kit.MakeManager();
        kit.RunTo(12.05);
        Assert.False(ads.isInit);
        ads.ShowBanner();
        ads.ShowRectBanner();
        ads.isMRectActive = true;
        kit.RunSeconds(1);

        // The adaptive banner stays up while not initialised; the panel's rectangle goes either way.
        kit.Background();
        Assert.Equal(new[] { AdFormat.Banner }, kit.Overlay.Banners.Select(b => b.Format));
        // Switched on by hand, as if an ad had left it up, to see that the return takes it down.
        ads.adloadingImage.SetActive(true);
        kit.Return();
        Assert.Equal(new[] { AdFormat.Banner }, kit.Overlay.Banners.Select(b => b.Format));
        Assert.False(ads.adloadingImage.activeSelf);
    }

    [Fact]
    public void Ads_asked_for_before_the_start_are_not_requested_and_the_banner_comes_with_the_first_loads()
    {
        using var kit = new AdsKit();
        var ads = kit.MakeManager();
        kit.Run(2);
        // Before initialisation and after it, up to the start of the loads: the network hears nothing.
        foreach (double t in new[] { 0.1, 3.0, 11.9 })
        {
            // The three moments are before initialisation, after it, and just before the loads at
            // 12 s. Each show and load call must be held back at all of them.
            kit.RunTo(t);
            ads.ShowBanner();
            ads.ShowRectBanner();
            ads.ShowAdmobPriorityInterstitial();
            ads.ShowRewardedAdmobPriority(() => { });
            ads.RequestAndLoadAppOpenAd();
            kit.Run(1);
            Assert.Empty(kit.Net.Requests);
            Assert.Empty(kit.Net.Banners);
            Assert.Null(kit.FullScreen);
        }
        // LoadsStarted is the gate: until it opens, a call may note a wish but sends nothing.
        Assert.False(ads.LoadsStarted);

        // The start: one of each format, the banner the one asked for, at its adaptive size, shown once loaded.
        kit.RunTo(12.05);
        Assert.True(ads.LoadsStarted);
        // The order is part of the check. Three banner asks became one request, and the rectangle
        // is missing because isMRectActive was never set.
        Assert.Equal(new[] { AdFormat.Banner, AdFormat.Interstitial, AdFormat.Rewarded, AdFormat.AppOpen }, kit.Net.Requests.Select(r => r.Format));
        Assert.True(kit.Net.Requests.All(r => r.RealTime >= AdsManagerCustom.InitDelay + AdsManagerCustom.LoadAllDelay - 1e-6));
        kit.RunSeconds(1);
        var banner = kit.Overlay.Banners.Single();
        Assert.Equal(new CanvasRect(0, 0, 1080, 162), banner.Bounds);
    }

    [Fact]
    public void An_sdk_slow_to_initialise_holds_the_first_loads_until_it_answers()
    {
        // An answer delayed by 15 s comes after the usual 12 s start, so the loads have to wait
        // for it and not for the clock alone.
        using var kit = new AdsKit(o => o.InitDelay = 15f);
        var ads = kit.MakeManager();
        kit.RunTo(12.5);
        // By the clock the loads would be running at 12.5 s, but the answer is still out, so this
        // ask has to be kept too.
        ads.ShowBanner();
        kit.RunTo(16.9);
        Assert.Equal(1, kit.Net.InitializeCalls);
        Assert.False(kit.Net.IsInitialized);
        Assert.Empty(kit.Net.Requests);
        // The answer falls between 16.9 s and 17.9 s, which puts the initialise call about 2 s
        // into the run. The loads follow it without another 10 s wait.
        Assert.True(kit.RunUntil(() => kit.Net.Requests.Count > 0, 1));
        Assert.True(kit.Net.IsInitialized);
        Assert.Equal(new[] { AdFormat.Banner, AdFormat.Interstitial, AdFormat.Rewarded, AdFormat.AppOpen }, kit.Net.Requests.Select(r => r.Format));
    }

    [Fact]
    public void A_panel_with_the_rectangle_shown_before_the_start_gets_it_with_the_first_loads()
    {
        using var kit = new AdsKit();
        var ads = kit.MakeManager();
        kit.RunTo(5);
        ads.ShowRectBanner();
        // Together with the ask above this makes the wish last: the start sees the flag and adds
        // the rectangle to its loads.
        ads.isMRectActive = true;
        kit.RunTo(11.9);
        Assert.Empty(kit.RequestsOf(AdFormat.Rectangle));
        kit.RunTo(13);
        // Exactly one request, so the early ask and the start did not both load it.
        Assert.Single(kit.RequestsOf(AdFormat.Rectangle));
        Assert.Contains(kit.Overlay.Banners, b => b.Format == AdFormat.Rectangle);
    }
}
