using System.Globalization;
using System.Numerics;
using System.Text.RegularExpressions;

namespace Wingrush.Desktop.Tests;

/// <summary>
/// Full-screen ads of the stand-in network in a real window (fixture "ads"): drawn over the
/// game, closed with scripted presses on their close control, the reward only after the video.
/// Frames are 1/60 s; the ads load 12 frames after the first, and the interstitial is up from the
/// frame after that.
/// </summary>
public partial class AdsWindowTests : WindowTest
{
    public AdsWindowTests(DisplayFixture display) : base(display) { }

    private const int Frames = 300;
    private const int FramesPerSecond = 60;
    // The close control of interstitials and videos: 132 canvas pixels across, 36 in from the top right corner.
    private static readonly Vector2 CloseCentre = new(1080 - 36 - 66, 1920 - 36 - 66);
    private const int EarlyPress = 40;            // the interstitial's close control is still a countdown
    private const int InterstitialClose = 90;     // 1 s after it opened, the cross is there
    // The scene sees the close in its own frame and asks for the video Gap later; it shows in that frame.
    private const int VideoShown = InterstitialClose + (int)(AdsScene.Gap * FramesPerSecond);

    private static readonly CanvasLayout Layout = CanvasLayout.Fit(540, 960);

    private HostRun RunAds(int videoClose, params int[] shots)
    {
        string Press(int frame) => $"{frame} press {CloseCentre.X} {CloseCentre.Y}\n{frame + 1} release {CloseCentre.X} {CloseCentre.Y}\n";
        var files = new Dictionary<string, string> { ["close.txt"] = Press(EarlyPress) + Press(InterstitialClose) + Press(videoClose) };
        var run = HostRun.Fixture(Display, "ads", files, HostRun.Scripted(Frames,
            "--input", "{data}/close.txt", "--trace", "{data}/trace.jsonl", "--shots", string.Join(",", shots)));
        run.AssertSucceeded();
        return run;
    }

    [SkippableFact]
    public void An_interstitial_and_a_rewarded_video_cover_the_game_until_closed_and_the_reward_comes_after_the_countdown()
    {
        const int videoClose = 270;
        using var run = RunAds(videoClose, 45, 80, 110, 180, 260, 290);
        var trace = TraceFile.Load(run.PathIn("trace.jsonl"));
        var ads = AdFrames(trace);

        // Interstitial: up once loaded; a press on its countdown is a click on the ad, the press on the cross closes it.
        long loaded = ads.First(a => a.Text == "loaded interstitial").Frame;
        Assert.Equal(loaded + 1, ads.Single(a => a.Text == "show interstitial").Frame);
        Assert.Equal(InterstitialClose, ads.Single(a => a.Text == "closed interstitial").Frame);
        Assert.Single(run.LogLines, l => l == "Interstitial ad recorded a click.");
        AssertInOrder(run.LogLines, "Interstitial ad opening.", "Interstitial ad recorded a click.", "Interstitial ad closed.");

        // Rewarded video: the reward comes once, when the video has run its length, before it is closed.
        Assert.Equal(VideoShown, ads.Single(a => a.Text == "show rewarded").Frame);
        long reward = ads.Single(a => a.Text == "reward rewarded").Frame;
        Assert.Equal(VideoShown + AdsScene.RewardedDuration * FramesPerSecond, reward, 1.0);
        Assert.Equal(videoClose, ads.Single(a => a.Text == "closed rewarded").Frame);
        // Each closed ad is loaded again.
        Assert.Equal(2, ads.Count(a => a.Text == "loaded interstitial"));
        Assert.Equal(2, ads.Count(a => a.Text == "loaded rewarded"));

        var granted = run.LogLines.Where(l => l.StartsWith(AdsScene.RewardLine, StringComparison.Ordinal)).ToList();
        Assert.Single(granted);
        var seconds = float.Parse(RewardAfter().Match(granted[0]).Groups[1].Value, CultureInfo.InvariantCulture);
        Assert.InRange(seconds, AdsScene.RewardedDuration, AdsScene.RewardedDuration + 0.1f);
        // The game stands still behind the video: the grant lands on the main thread once it is closed.
        AssertInOrder(run.LogLines, "Rewarded ad opening.", "Rewarded ad closed.", granted[0]);

        // Pictures: the ad instead of the game, its close control a countdown and then a cross,
        // the video's progress bar, and the game again between and after the ads.
        var countdown = run.Shot(45);
        AssertAdCovers(countdown, 45);
        Assert.True(InClose(countdown, IsWhite) == 0, "the interstitial shows its cross before its countdown ended");
        Assert.True(InClose(countdown, IsMuted) > 20, "the interstitial's close control shows no countdown");
        var closable = run.Shot(80);
        AssertAdCovers(closable, 80);
        Assert.True(InClose(closable, IsWhite) > 100, "the interstitial has no cross 1 s after it opened");

        var watching = run.Shot(180);
        AssertAdCovers(watching, 180);
        Assert.True(InClose(watching, IsWhite) > 100, "a rewarded video can be left at any moment: its cross is there at once");
        Assert.Equal((180.0 - VideoShown) / (AdsScene.RewardedDuration * FramesPerSecond), ProgressBar(watching), 0.03);
        var earned = run.Shot(260);
        AssertAdCovers(earned, 260);
        Assert.Equal(1.0, ProgressBar(earned), 0.01);

        AssertGameOnly(run.Shot(110), 110);
        AssertGameOnly(run.Shot(290), 290);
    }

    [SkippableFact]
    public void A_rewarded_video_closed_before_its_countdown_ends_gives_no_reward()
    {
        // Half a second into the video; the reward would have come 1.5 s later.
        const int videoClose = VideoShown + 30;
        using var run = RunAds(videoClose, videoClose - 1, 280);
        var ads = AdFrames(TraceFile.Load(run.PathIn("trace.jsonl")));

        Assert.Equal(VideoShown, ads.Single(a => a.Text == "show rewarded").Frame);
        Assert.Equal(videoClose, ads.Single(a => a.Text == "closed rewarded").Frame);
        Assert.True(Frames > VideoShown + AdsScene.RewardedDuration * FramesPerSecond + 10, "the run ends before the reward could have come");
        Assert.DoesNotContain(ads, a => a.Text.StartsWith("reward ", StringComparison.Ordinal));
        Assert.DoesNotContain(run.LogLines, l => l.StartsWith(AdsScene.RewardLine, StringComparison.Ordinal));
        Assert.Contains("Rewarded ad closed.", run.LogLines);

        AssertAdCovers(run.Shot(videoClose - 1), videoClose - 1);
        AssertGameOnly(run.Shot(280), 280);
    }

    [GeneratedRegex(@"after (\d+\.\d+) s of video$")]
    private static partial Regex RewardAfter();

    private static List<(long Frame, string Text)> AdFrames(List<TraceFrame> trace) =>
        trace.SelectMany(f => f.Ads.Select(a => (f.Frame, a))).ToList();

    private static void AssertInOrder(string[] lines, params string[] expected)
    {
        int at = -1;
        foreach (var e in expected)
        {
            int i = Array.IndexOf(lines, e, at + 1);
            Assert.True(i > at, $"'{e}' is not logged after '{(at >= 0 ? lines[at] : "the start")}'\n{string.Join('\n', lines)}");
            at = i;
        }
    }

    // ---- pictures ----

    private static readonly (byte R, byte G, byte B) AdBackground = (22, 32, 48);

    private static bool IsSceneGreen((byte R, byte G, byte B, byte A) p) => p.R <= 2 && p.G >= 253 && p.B <= 2;
    private static bool IsAdBackground((byte R, byte G, byte B, byte A) p) =>
        Math.Abs(p.R - AdBackground.R) <= 2 && Math.Abs(p.G - AdBackground.G) <= 2 && Math.Abs(p.B - AdBackground.B) <= 2;
    private static bool IsWhite((byte R, byte G, byte B, byte A) p) => p.R >= 240 && p.G >= 240 && p.B >= 240;
    private static bool IsMuted((byte R, byte G, byte B, byte A) p) => p.R is >= 95 and <= 125 && p.B >= p.R && p.B - p.R <= 15;

    private static void AssertAdCovers(PngImage shot, int frame)
    {
        Assert.Equal(0, shot.Find(IsSceneGreen).Count);
        int background = shot.Find(IsAdBackground).Count;
        Assert.True(background > shot.Width * shot.Height / 2, $"frame {frame}: the full-screen ad is not drawn ({background} pixels of its background)");
    }

    private static void AssertGameOnly(PngImage shot, int frame) =>
        Assert.True(shot.Find(IsSceneGreen).Count == shot.Width * shot.Height, $"frame {frame}: the game's view is not all there again");

    /// <summary>Pixels of the close control's square that pass <paramref name="match"/>.</summary>
    private static int InClose(PngImage shot, Func<(byte R, byte G, byte B, byte A), bool> match)
    {
        var topLeft = Layout.CanvasToWindow(CloseCentre + new Vector2(-66, 66));
        var bottomRight = Layout.CanvasToWindow(CloseCentre + new Vector2(66, -66));
        return shot.Find(match, (int)topLeft.X, (int)topLeft.Y, (int)(bottomRight.X - topLeft.X), (int)(bottomRight.Y - topLeft.Y)).Count;
    }

    /// <summary>How much of the video's progress bar (canvas x 140 to 940, y 430 to 466) is filled.</summary>
    private static double ProgressBar(PngImage shot)
    {
        var left = Layout.CanvasToWindow(new Vector2(140, 448));
        var right = Layout.CanvasToWindow(new Vector2(940, 448));
        int y = (int)left.Y, x0 = (int)MathF.Ceiling(left.X), x1 = (int)right.X;
        int filled = shot.Find(p => p.R >= 240 && p.G is >= 180 and <= 210 && p.B <= 60, x0, y, x1 - x0, 1).Count;
        return (double)filled / (x1 - x0);
    }
}
