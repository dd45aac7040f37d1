using Wingrush.Engine;
using Wingrush.Game.Levels;
using Wingrush.Game.Platform;
using Wingrush.Game.Race;
using Wingrush.Game.Scenes;
using Wingrush.Game.Services;

namespace Wingrush.Game.Tests.Race;

/// <summary>
/// The first level with the stand-in ad network and consent form: what the steering sees of presses
/// that belong to the screens over the race.
/// </summary>
public class InputOwnershipRaceTests
{
    private const string InterstitialUnit = "ca-app-pub-3940256099942544/1033173712";

    private sealed class Race : IDisposable
    {
        public readonly HeadlessHost Host = new();
        public readonly TestAdNetwork Net;
        public TestConsentService Consent;
        public LevelLayout Level;

        public Race(bool consent = false)
        {
            // The load delay means an ad is not ready when it is asked for, so tests wait with
            // RunUntil before they use one.
            Net = TestAdNetwork.Install(Host.World, new TestAdNetworkOptions { LoadDelay = 0.1f });
            Net.RaiseAdEventsOnMainThread = true;
            if (consent) Consent = TestConsentService.Install(Host.World, new TestConsentOptions());
            Host.World.Scenes.Build(_ =>
            {
                Level = LevelBuilder.Build(TrackContent.Load(TrackContent.PathFor("level01.json")));
                if (consent) new GameObject("Consent").AddComponent<ConsentManager>();
            });
            Host.Step();
        }

        public Player Player => Level.Player.GetComponent<Player>();
        public PathFollower Car => Level.Player;
        public AdOverlay Overlay => AdOverlay.Of(Host.World);
        public InputState Input => Host.Input;

        /// <summary>
        /// Moves the pointer in equal parts, one frame each, and never presses or releases: after a
        /// press it is a drag, otherwise a hover. Counting from 1 makes the last frame land exactly
        /// on toX; 540 to 640 in 10 frames gives 550, 560 and so on to 640.
        /// </summary>
        public void Drag(float fromX, float toX, int frames, float y = 900)
        {
            for (int i = 1; i <= frames; i++)
            {
                Input.PointerMove(fromX + (toX - fromX) * i / frames, y);
                Host.Step();
            }
        }

        /// <summary>
        /// The callback's error argument is ignored, so a failed load shows up as an ad that is
        /// still null when the wait runs out, and the assertion fails.
        /// </summary>
        public TestInterstitialAd LoadInterstitial()
        {
            TestInterstitialAd ad = null;
            Net.LoadInterstitialAd(InterstitialUnit, new AdRequest(), (a, _) => ad = (TestInterstitialAd)a);
            Assert.True(Host.RunUntil(() => ad != null, 60));
            return ad;
        }

        public void Dispose() => Host.Dispose();
    }

    [Fact]
    public void A_consent_dialog_over_a_drag_holds_the_race_ends_the_steering_and_its_answer_steers_nothing()
    {
        using var r = new Race(consent: true);
        r.Input.PointerPress(540, 900);
        r.Host.Step();
        r.Drag(540, 640, 10);
        Assert.True(r.Player.touched);
        Assert.True(r.Host.RunUntil(() => r.Overlay.Dialog != null, 120));
        r.Host.Step();
        // Baselines for the checks below, read one frame after the dialog appeared so that the
        // hold has taken effect.
        float target = r.Player.targetDeviation;
        float distance = r.Car.distanceTravelled;
        // Held, and the race goes under the pause card: the answer does not set it driving.
        Assert.Equal(PauseReason.Consent | PauseReason.Player, r.Host.World.PauseReasons);
        var hud = r.Host.World.Scenes.FindFirst<UiManager>();
        Assert.True(hud.pausePanel.activeSelf);

        // The finger goes on dragging, lifts on the dialog, then the mouse moves with no button held:
        // the race stands still under the dialog and steers nothing.
        r.Drag(640, 900, 10);
        r.Input.PointerRelease(900, 900);
        r.Host.Step();
        r.Drag(900, 1000, 10);
        // Only the upper side is checked because these moves go right, which raises the target;
        // the small margin allows for float rounding.
        Assert.True(r.Player.targetDeviation <= target + 1e-4f, $"steered behind the dialog: {target} -> {r.Player.targetDeviation}");
        Assert.Equal(distance, r.Car.distanceTravelled);

        // The press on "Consent" and the drag after it belong to the dialog.
        var consent = r.Overlay.Dialog.Buttons.Single(b => b.Label == TestConsentService.ConsentLabel).Bounds.Center;
        r.Input.PointerPress(consent.X, consent.Y);
        r.Host.Step();
        Assert.Null(r.Overlay.Dialog);
        // The dialog is already gone while the button is still down, so this drag runs over the
        // bare race and shows whether the press kept its owner.
        r.Drag(consent.X, consent.X + 360, 10, consent.Y);
        r.Input.PointerRelease(consent.X + 360, consent.Y);
        r.Host.Step();
        r.Drag(consent.X + 360, 1000, 10, consent.Y);
        Assert.False(r.Player.touched);
        Assert.True(r.Player.targetDeviation <= target + 1e-4f, $"the answer steered: {target} -> {r.Player.targetDeviation}");
        Assert.Equal(PauseReason.Player, r.Host.World.PauseReasons);
        Assert.Equal(distance, r.Car.distanceTravelled);
        // The answer removed only the Consent reason; the Player reason needs its own resume
        // before the distance can grow.
        hud.ResumeGame();
        r.Host.Run(10);
        Assert.Equal(PauseReason.None, r.Host.World.PauseReasons);
        Assert.True(r.Car.distanceTravelled > distance, "the race did not go on after the resume");
    }

    [Fact]
    public void A_tap_on_the_banner_is_an_ad_click_and_does_not_start_the_race()
    {
        using var r = new Race();
        var banner = r.Net.CreateBanner("ca-app-pub-3940256099942544/6300978111", new AdSize(360, 60), AdPosition.Bottom);
        int clicks = 0;
        banner.OnAdClicked += () => clicks++;
        banner.LoadAd(new AdRequest());
        Assert.True(r.Host.RunUntil(() => r.Overlay.Banners.Count == 1, 60));
        var at = r.Overlay.Banners[0].Bounds.Center;

        r.Input.PointerPress(at.X, at.Y);
        r.Host.Step();
        r.Input.PointerRelease(at.X, at.Y);
        r.Host.Step();

        Assert.Equal(1, clicks);
        Assert.False(r.Car.isStart);
        Assert.All(r.Level.Opponents, o => Assert.False(o.isStart));

        // A press away from the banner does start the car, which shows the checks above did not
        // pass merely because the race could not start.
        r.Input.PointerPress(540, 900);
        r.Host.Step();
        Assert.True(r.Car.isStart);
    }

    [Fact]
    public void After_a_full_screen_ad_over_a_drag_hovering_steers_nothing()
    {
        using var r = new Race();
        var ad = r.LoadInterstitial();
        r.Input.PointerPress(540, 900);
        r.Host.Step();
        r.Drag(540, 700, 10);
        ad.Show();
        r.Host.Step();
        Assert.True(r.Host.World.IsPaused);
        // The finger that was steering lifts while the race is paused, and touched must still be
        // false once the ad has closed.
        r.Input.PointerRelease(700, 900);
        r.Host.Run(130); // the close cross comes after 2 s
        var close = r.Overlay.FullScreen.Close.Center;
        r.Input.PointerPress(close.X, close.Y);
        r.Host.Step();
        r.Input.PointerRelease(close.X, close.Y);
        r.Host.Step();
        Assert.False(r.Host.World.IsPaused);
        Assert.False(r.Player.touched);
        float target = r.Player.targetDeviation;

        r.Drag(close.X, 1080, 30, 900);
        Assert.True(r.Player.targetDeviation <= target + 1e-4f, $"hovering steered: {target} -> {r.Player.targetDeviation}");
    }

    [Fact]
    public void Enter_and_escape_answer_the_dialog_and_close_an_ad_and_the_race_hears_neither()
    {
        using var r = new Race(consent: true);
        Assert.True(r.Host.RunUntil(() => r.Overlay.Dialog != null, 120));
        // Escape counts as a refusal: the dialog closes and Choice is false. The key is held over
        // one Step before it is let go, so that a frame sees it down.
        r.Input.KeyDown(Key.Escape);
        r.Host.Step();
        r.Input.KeyUp(Key.Escape);
        Assert.Null(r.Overlay.Dialog);
        Assert.False(r.Consent.Choice);

        var ad = r.LoadInterstitial();
        ad.Show();
        r.Host.Step();
        r.Input.KeyDown(Key.Enter); // too early: the close cross is not there yet
        r.Host.Step();
        r.Input.KeyUp(Key.Enter);
        Assert.NotNull(r.Overlay.FullScreen);
        r.Host.Run(130);
        // The early press was released, so this is a fresh key down. At 60 frames a second the 130
        // frames last about 2.17 s, just past the 2 s the close cross needs.
        r.Input.KeyDown(Key.Enter);
        r.Host.Step();
        r.Input.KeyUp(Key.Enter);
        Assert.Null(r.Overlay.FullScreen);
        Assert.False(r.Host.World.IsPaused);
        Assert.False(r.Car.isStart);
    }
}
