/*
 * Checks the consent step at the start of the game: a test consent service decides whether a form
 * is needed, ConsentManager drives it, and the answer is given in a dialog on the ad overlay and
 * kept in a file. ConsentKit sets this up alone, while the tests that involve ads use AdsKit and
 * install the service there themselves. In both cases the service is installed before the manager
 * is built. The tests press real buttons through the input and then look at the status, the stored
 * choice, the log and the pause reasons. The last ones check the order between dialog and
 * full-screen ads: whichever is open, the other waits.
 */
using System.Text.Json;
using Wingrush.Engine;
using Wingrush.Game.Platform;
using Wingrush.Game.Services;

namespace Wingrush.Game.Tests.Services;

public class ConsentTests
{
    /// <summary>
    /// One run of the game with consent only. Making a second kit on the same folder, after
    /// disposing the first, plays the next start of the game with the files the first one left.
    /// </summary>
    private sealed class ConsentKit : IDisposable
    {
        public readonly HeadlessHost Host;
        public readonly TestConsentService Service;

        /// <summary>
        /// Options are filled in before the service gets them, and the service is in place before
        /// the scene with the manager is built, so the manager finds it when it starts.
        /// </summary>
        public ConsentKit(string folder = null, Action<TestConsentOptions> configure = null)
        {
            Host = new HeadlessHost(folder);
            var options = new TestConsentOptions();
            configure?.Invoke(options);
            Service = TestConsentService.Install(Host.World, options);
            Host.World.Scenes.Build(_ => new GameObject("Consent").AddComponent<ConsentManager>());
        }

        /// <summary>
        /// Looked up afresh on each use, as it is null whenever no dialog is open and a second
        /// request brings a new one.
        /// </summary>
        public ConsentDialogView Dialog => AdOverlay.Of(Host.World).Dialog;

        /// <summary>
        /// Press and release get a step each, so that the game sees both as separate frames of
        /// input. The point is taken once beforehand, since the dialog may already be gone when the
        /// button is released. Single makes a missing or doubled label fail the test.
        /// </summary>
        public void Press(string label)
        {
            var p = Dialog.Buttons.Single(b => b.Label == label).Bounds.Center;
            Host.Input.PointerPress(p.X, p.Y);
            Host.Step();
            Host.Input.PointerRelease(p.X, p.Y);
            Host.Step();
        }

        /// <summary>
        /// Evaluated when it is read, so it reflects the log at that moment and not at the time the
        /// kit was made.
        /// </summary>
        public IEnumerable<LogLine> Errors => Host.World.Logs.Lines.Where(l => l.Level == LogLevel.Error);

        public void Dispose() => Host.Dispose();
    }

    /// <summary>
    /// Gives a fresh path but doesn't create the folder; a test that puts a file there before the
    /// host starts has to create it first.
    /// </summary>
    private static string Folder() => Path.Combine(Path.GetTempPath(), "wingrush-consent-" + Guid.NewGuid().ToString("N"));

    [Theory]
    [InlineData(TestConsentService.ConsentLabel, "consent", true)]
    [InlineData(TestConsentService.DoNotConsentLabel, "do-not-consent", false)]
    public void The_first_run_asks_in_a_dialog_the_choice_is_kept_and_the_next_run_does_not_ask(string button, string stored, bool consent)
    {
        string folder = Folder();
        try
        {
            // The block disposes the first run before the second opens the same folder, so the
            // second knows only what is on disk.
            using (var kit = new ConsentKit(folder))
            {
                Assert.True(kit.Host.RunUntil(() => kit.Dialog != null, 120));
                Assert.False(kit.Service.LastRequest.TagForUnderAgeOfConsent);
                Assert.Equal(ConsentStatus.Required, kit.Service.ConsentStatus);
                Assert.Equal(new[] { TestConsentService.ConsentLabel, TestConsentService.DoNotConsentLabel }, kit.Dialog.Buttons.Select(b => b.Label));

                // A press beside the buttons chooses nothing.
                kit.Host.Input.PointerPress(40, 40);
                kit.Host.Step();
                Assert.NotNull(kit.Dialog);

                kit.Press(button);
                Assert.Null(kit.Dialog);
                Assert.Equal(consent, kit.Service.Choice);
                Assert.Empty(kit.Errors);
                using var doc = JsonDocument.Parse(File.ReadAllText(kit.Service.FilePath));
                Assert.Equal(stored, doc.RootElement.GetProperty("choice").GetString());
                // No temporary file may be left beside the saved choice.
                Assert.False(File.Exists(kit.Service.FilePath + SafeFile.TempSuffix));
            }
            using (var again = new ConsentKit(folder))
            {
                // Time enough for a dialog to come up if one were going to; the checks for "no
                // dialog" would mean little right after the start.
                again.Host.RunSeconds(3);
                Assert.Equal(ConsentStatus.Obtained, again.Service.ConsentStatus);
                // The choice must come back from the file with its value, so a refusal is
                // remembered as a refusal and isn't asked about again.
                Assert.Equal(consent, again.Service.Choice);
                Assert.Null(again.Dialog);
                Assert.Equal(0, again.Service.FormsShown);
            }
        }
        finally { Directory.Delete(folder, true); }
    }

    /// <summary>
    /// Plays the part of game code behind the dialog: it polls the mouse button each frame and
    /// notes the frame in which it saw a press.
    /// </summary>
    private sealed class PressWatcher : Component
    {
        public readonly List<long> Presses = new();
        protected override void Update() { if (Input.GetMouseButtonDown(0)) Presses.Add(Time.frameCount); }
    }

    [Fact]
    public void The_dialog_is_modal_the_game_behind_it_sees_no_press_until_it_is_gone()
    {
        using var kit = new ConsentKit();
        var game = new GameObject("Game").AddComponent<PressWatcher>();
        Assert.True(kit.Host.RunUntil(() => kit.Dialog != null, 120));

        kit.Host.Input.PointerPress(40, 40); // beside the buttons
        kit.Host.Step();
        kit.Host.Input.PointerRelease(40, 40);
        kit.Host.Step();
        kit.Press(TestConsentService.ConsentLabel);
        Assert.Null(kit.Dialog);
        // Covers the press beside the buttons and also the one that closed the dialog; neither may
        // leak through to the game.
        Assert.Empty(game.Presses);

        kit.Host.Input.PointerPress(540, 600);
        kit.Host.Step();
        // With the dialog gone the next press arrives in the very frame it was made, which also
        // proves that the watcher works and the empty list above meant something.
        Assert.Equal(new[] { kit.Host.World.Clock.FrameCount }, game.Presses);
    }

    [Fact]
    public void When_no_form_is_required_the_step_ends_silently()
    {
        using var kit = new ConsentKit(configure: o => o.RegionNeedsConsent = false);
        kit.Host.RunSeconds(3);
        Assert.Equal(ConsentStatus.NotRequired, kit.Service.ConsentStatus);
        Assert.Null(kit.Dialog);
        Assert.Equal(0, kit.Service.FormsShown);
        // The whole log must be empty, not just free of errors: needing no form is a normal
        // outcome.
        Assert.Empty(kit.Host.World.Logs.Lines);
    }

    /// <summary>
    /// The flag picks the step that fails, true for the update and false for the form. The text is
    /// the full log line, made of a prefix for the step, the message and the code.
    /// </summary>
    public static TheoryData<bool, string> Errors => new()
    {
        { true, "Consent information couldn't be updated: Network unreachable. (code 2)" },
        { false, "Consent form error: The form couldn't be loaded. (code 4)" },
    };

    [Theory]
    [MemberData(nameof(Errors))]
    public void An_update_or_form_error_is_only_logged_and_ads_are_still_requested(bool updateFails, string line)
    {
        using var kit = new AdsKit();
        // Just one of the two error factories is set per case; the other stays null, so that step
        // goes through.
        var consent = TestConsentService.Install(kit.World, new TestConsentOptions
        {
            UpdateError = updateFails ? () => new FormError(2, "Network unreachable.") : null,
            FormError = updateFails ? null : () => new FormError(4, "The form couldn't be loaded."),
        });
        kit.World.Scenes.Build(_ => new GameObject("Consent").AddComponent<ConsentManager>());
        kit.MakeManager();
        kit.RunTo(12.1);
        // The exact list allows one error line only, so a failed update must not also be reported
        // as a form error.
        Assert.Equal(new[] { line }, kit.Logs.Lines.Where(l => l.Level == LogLevel.Error).Select(l => l.Text));
        Assert.Null(kit.Overlay.Dialog);
        // Requests going out show that a consent error doesn't hold back the ads as an unanswered
        // dialog does.
        Assert.Equal(4, kit.Net.Requests.Count);
        Assert.Equal(1, consent.UpdateCalls);
    }

    [Fact]
    public void A_damaged_consent_file_is_kept_aside_and_the_form_asks_again()
    {
        string folder = Folder();
        Directory.CreateDirectory(folder);
        try
        {
            // The closing brace is missing, so the file can't be parsed. It has to be there before
            // the kit is made, as the service reads it in this run.
            File.WriteAllText(Path.Combine(folder, TestConsentService.DefaultFileName), "{\"choice\": 7");
            using var kit = new ConsentKit(folder);
            Assert.True(kit.Host.RunUntil(() => kit.Dialog != null, 120));
            // The unreadable content stays on disk under the damaged suffix, so asking again
            // doesn't destroy it.
            Assert.True(File.Exists(Path.Combine(folder, TestConsentService.DefaultFileName + SafeFile.DamagedSuffix)));
            Assert.Contains(kit.Host.World.Logs.Lines, l => l.Level == LogLevel.Warning && l.Text.StartsWith("Consent file"));
        }
        finally { Directory.Delete(folder, true); }
    }

    [Fact]
    public void A_choice_that_cannot_be_written_holds_for_the_run_and_is_reported_as_a_form_error()
    {
        using var kit = new ConsentKit();
        Directory.CreateDirectory(kit.Service.FilePath); // a folder where the file should go
        Assert.True(kit.Host.RunUntil(() => kit.Dialog != null, 120));
        kit.Press(TestConsentService.ConsentLabel);
        // The answer counts for this run although it couldn't be saved, so the player isn't held
        // at the dialog by a disk problem.
        Assert.Equal(ConsentStatus.Obtained, kit.Service.ConsentStatus);
        Assert.True(kit.Service.Choice);
        // The failed save reaches the log through the manager's form error line, hence the same
        // prefix as for a form that couldn't load.
        Assert.Single(kit.Errors, l => l.Text.StartsWith("Consent form error: The consent choice couldn't be kept"));
    }

    [Fact]
    public void An_under_age_request_gets_no_form()
    {
        using var host = new HeadlessHost();
        var service = TestConsentService.Install(host.World, new TestConsentOptions());
        // Both start out as real errors, because null is the callbacks' success value: a null
        // afterwards proves that the callback was called, not merely that nothing happened.
        FormError updated = new(0, "not called"), dismissed = new(0, "not called");
        service.Update(new ConsentRequestParameters { TagForUnderAgeOfConsent = true }, e => updated = e);
        host.RunSeconds(1);
        // Asked for after the update has had time to answer, the same order the manager test
        // expects; the callback still comes, though no dialog was shown.
        service.LoadAndShowConsentFormIfRequired(e => dismissed = e);
        host.RunSeconds(1);
        Assert.Null(updated);
        Assert.Null(dismissed);
        Assert.Equal(ConsentStatus.NotRequired, service.ConsentStatus);
        Assert.Null(AdOverlay.Of(host.World).Dialog);
    }

    [Fact]
    public void The_first_run_dialog_holds_the_game_and_the_ads_wait_for_the_answer_then_never_open_over_a_dialog()
    {
        using var kit = new AdsKit(o => o.LoadDelay = 0.5f);
        var consent = TestConsentService.Install(kit.World, new TestConsentOptions());
        kit.World.Scenes.Build(_ => new GameObject("Consent").AddComponent<ConsentManager>());
        var ads = kit.MakeManager();
        Assert.True(kit.RunUntil(() => kit.Overlay.Dialog != null, 2));
        kit.Run(1);
        // The comparison is exact, so consent must be the only reason for the pause while the
        // dialog is up.
        Assert.Equal(PauseReason.Consent, kit.World.PauseReasons);
        Assert.True(kit.World.IsPaused);
        Assert.Same(consent, kit.World.Router.TopModal);

        // Left unanswered well past the ads' own start: nothing is asked of the network, nothing covers the dialog.
        kit.RunTo(20);
        Assert.Empty(kit.Net.Requests);
        Assert.Null(kit.FullScreen);
        Assert.NotNull(kit.Overlay.Dialog);

        kit.Tap(kit.Overlay.Dialog.Buttons.Single(b => b.Label == TestConsentService.ConsentLabel).Bounds.Center);
        Assert.Null(kit.Overlay.Dialog);
        Assert.Equal(PauseReason.None, kit.World.PauseReasons);
        // Read after the answer, so that the request times below can be compared with it: the ads
        // may start loading only once there is a choice.
        double answered = kit.World.Clock.RealTime;

        // The start-of-game app-open ad comes after the answer; a dialog asked for while it is up waits for it to close.
        Assert.True(kit.RunUntil(() => kit.FullScreen?.Format == AdFormat.AppOpen, 20));
        Assert.All(kit.Net.Requests, r => Assert.True(r.RealTime > answered, $"{r.Format} requested at {r.RealTime} s, before the answer at {answered} s"));
        // Asks for the dialog while the app-open ad covers the screen. It is checked after each of
        // 30 frames, so a dialog that opened only briefly would be caught as well.
        ConsentManager.AskAgain();
        for (int i = 0; i < 30; i++)
        {
            kit.Run(1);
            Assert.Null(kit.Overlay.Dialog);
        }
        kit.TapClose();
        Assert.True(kit.RunUntil(() => kit.Overlay.Dialog != null, 1));
        Assert.Null(kit.FullScreen);

        // Under that dialog, an app-open ad asked for waits for the answer; interstitials and videos are not shown.
        Assert.True(kit.RunUntil(() => ads.IsAppOpenAdAvailable, 5));
        ads.ShowAppOpenAd();
        ads.ShowAdmobPriorityInterstitial();
        ads.ShowRewardedAdmobPriority(() => { });
        kit.Run(30);
        Assert.Null(kit.FullScreen);
        // The manager itself holds them back: none was handed to the network to open.
        Assert.Equal(TestAdState.Ready, Assert.IsAssignableFrom<TestFullScreenAd>(ads.openAdd).State);
        Assert.Equal(TestAdState.Ready, Assert.IsAssignableFrom<TestFullScreenAd>(ads.interstitial_MainMenu).State);
        Assert.Equal(TestAdState.Ready, Assert.IsAssignableFrom<TestFullScreenAd>(ads.rewarded_MainMenu).State);
        kit.Tap(kit.Overlay.Dialog.Buttons.Single(b => b.Label == TestConsentService.DoNotConsentLabel).Bounds.Center);
        // The second answer replaces the first, which was a consent.
        Assert.False(consent.Choice);
        kit.Run(2);
        // The app-open request made under the dialog was remembered and is carried out now,
        // without another call.
        Assert.Equal(AdFormat.AppOpen, kit.FullScreen?.Format);
        Assert.Null(kit.Overlay.Dialog);
    }

    [Fact]
    public void A_full_screen_ad_the_network_is_asked_to_show_under_the_dialog_opens_only_once_it_is_answered()
    {
        // Goes past the ads manager and asks the network directly, so here the network itself has
        // to keep the ad from opening over the dialog.
        using var kit = new AdsKit(o => o.LoadDelay = 0.1f);
        var consent = TestConsentService.Install(kit.World, new TestConsentOptions());
        kit.World.Scenes.Build(_ => new GameObject("Consent").AddComponent<ConsentManager>());
        Assert.True(kit.RunUntil(() => kit.Overlay.Dialog != null, 2));
        IInterstitialAd ad = null;
        kit.Net.RaiseAdEventsOnMainThread = true;
        // The error argument is ignored, so a failed load leaves ad null and shows up as a failed
        // wait below.
        kit.Net.LoadInterstitialAd(AdsManagerCustom.TestInterstitialUnit, new AdRequest(), (a, _) => ad = a);
        Assert.True(kit.RunUntil(() => ad != null, 1));
        ad.Show();
        kit.Run(10);
        Assert.Equal(PauseReason.Consent, kit.World.PauseReasons);
        Assert.Null(kit.FullScreen);
        Assert.Same(consent, kit.World.Router.TopModal);
        kit.Tap(kit.Overlay.Dialog.Buttons[0].Bounds.Center);
        Assert.Null(kit.Overlay.Dialog);
        kit.Run(1);
        Assert.Equal(AdFormat.Interstitial, kit.FullScreen?.Format);
        // The consent pause must have ended and given way to the ad's own, with no moment's
        // leftover of the first in the set.
        Assert.Equal(PauseReason.FullScreenAd, kit.World.PauseReasons);
    }
}
