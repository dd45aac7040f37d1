/*
 * Checks the start countdown that LevelBuilder.BuildCountdown makes: the first pointer press
 * starts it, the numbers run down in game time, and the final GO text is hidden after a second of
 * real time. Tests build it with Countdown, start it with Press, then step the host and read the
 * text, the flags and, through Shown, the visibility. The last test looks only at the layout.
 */
using Wingrush.Engine;
using Wingrush.Game.Scenes;
using Timer = Wingrush.Game.Race.Timer; // the start countdown, not the implicit System.Threading.Timer

namespace Wingrush.Game.Tests.Race;

public class TimerTests
{
    // 1/64 s frames add up exactly, so the count's boundaries fall on known frames.
    private const float Step = 1f / 64f;

    /// <summary>
    /// Steps no frame, so a test can choose whether the press falls in the scene's first frame or
    /// later. The caller disposes the host.
    /// </summary>
    private static (HeadlessHost host, Timer timer) Countdown()
    {
        var host = new HeadlessHost(fixedStep: Step);
        Timer timer = null;
        host.World.Scenes.Build(_ => timer = LevelBuilder.BuildCountdown());
        return (host, timer);
    }

    /// <summary>
    /// True only if label and backdrop are both active; false therefore means at least one is
    /// hidden, not necessarily both.
    /// </summary>
    private static bool Shown(Timer t) => t.counter.gameObject.activeInHierarchy && t.bg.activeInHierarchy;

    /// <summary>
    /// Runs exactly one frame with the pointer down, which is frame 1 of a count it starts. The
    /// release is not followed by a step here.
    /// </summary>
    private static void Press(HeadlessHost host)
    {
        host.Input.PointerPress(540, 900);
        host.Step();
        host.Input.PointerRelease(540, 900);
    }

    [Fact]
    public void The_first_press_counts_3_2_1_then_shows_GO_for_a_second_of_real_time()
    {
        var (host, timer) = Countdown();
        using var owner = host;
        host.Run(10);
        Assert.False(Shown(timer));
        Assert.False(timer.isStart);

        Press(host);                       // frame 1 of the count: 4 - 1/64 shows "3"
        Assert.True(Shown(timer));
        Assert.True(timer.isStart);
        Assert.Equal("3", timer.counter.text);

        // Holds only changes of text, each with the frame it first appeared in; null stands for
        // hidden.
        var seen = new List<(int frame, string text)> { (1, "3") };
        // After frame n the time is 4 - n/64. Frame 64 leaves exactly 3 and still shows "3"; frame
        // 65 is the first below it. Frame 192 reaches 1, GO follows at 193, and 64 frames later,
        // at 257, it is hidden. Running on to 300 would catch a label that came back.
        for (int frame = 2; frame <= 300; frame++)
        {
            host.Step();
            string text = Shown(timer) ? timer.counter.text : null;
            if (text != seen[^1].text) seen.Add((frame, text));
        }
        // "2" below 3 s left, "1" below 2, "GO !!" the frame after the time reaches 1 (3 s after the
        // press), hidden one second later.
        Assert.Equal(new (int, string)[] { (1, "3"), (65, "2"), (129, "1"), (193, "GO !!"), (257, null) }, seen);
        Assert.True(timer.isFinish);
        Assert.False(timer.isStart);
        // The count stops at 1, not at 0.
        Assert.Equal(1f, timer.time);
    }

    [Fact]
    public void Later_presses_change_nothing_during_the_count_nor_after_GO()
    {
        var (host, timer) = Countdown();
        using var owner = host;
        host.Step();
        Press(host);
        host.RunSeconds(1.5f);
        float left = timer.time;
        Press(host);
        // Only the single frame run by Press has gone by. About 2.5 s were left, hence the "2".
        Assert.Equal(left - Step, timer.time, 1e-6);   // the count goes on, not from 4 again
        Assert.Equal("2", timer.counter.text);

        // Roughly 1.5 s remain until GO and one more until it is hidden, so 3 s passes both.
        host.RunSeconds(3f);
        Assert.False(Shown(timer));
        Press(host);
        host.RunSeconds(2f);
        Assert.False(Shown(timer));
        Assert.False(timer.isStart);
        Assert.True(timer.isFinish);
    }

    [Fact]
    public void A_press_in_the_scenes_first_frame_starts_the_count_at_once()
    {
        var (host, timer) = Countdown();
        using var owner = host;
        // No step comes before this press, unlike in the other tests that press.
        Press(host);
        Assert.True(Shown(timer));
        Assert.Equal("3", timer.counter.text);
    }

    [Fact]
    public void A_pause_freezes_the_number_but_GO_still_goes_away_after_a_second()
    {
        var (host, timer) = Countdown();
        using var owner = host;
        host.Step();
        Press(host);
        host.RunSeconds(1.5f);
        Time.timeScale = 0f;
        float left = timer.time;
        host.RunSeconds(5f);
        Assert.Equal(left, timer.time);
        Assert.Equal("2", timer.counter.text);
        Time.timeScale = 1f;

        Assert.True(host.RunUntil(() => timer.counter.text == Timer.Go, 300));
        Time.timeScale = 0f;
        // 0.9 s and then 0.2 s straddle the one second of real time. With the scale at 0, a delay
        // in game time would never end.
        host.RunSeconds(0.9f);
        Assert.True(Shown(timer));
        host.RunSeconds(0.2f);
        Assert.False(Shown(timer));
        Time.timeScale = 1f;
    }

    [Fact]
    public void The_label_is_big_centred_across_and_above_the_car_with_its_backdrop_behind_it()
    {
        var (host, timer) = Countdown();
        using var owner = host;
        host.Step();
        var label = timer.counter.rectTransform.worldRect;
        var backdrop = timer.bg.GetComponent<UIRect>().worldRect;
        Assert.Equal(Canvas.referenceWidth / 2, label.center.X, 1);
        Assert.Equal(Canvas.referenceWidth / 2, backdrop.center.X, 1);
        // The car sits in the middle of the view: the count stands in the upper part so it never hides it.
        Assert.InRange(label.center.Y, Canvas.referenceHeight * 0.68f, Canvas.referenceHeight * 0.85f);
        Assert.True(timer.counter.fontSize >= 200);
        Assert.True(backdrop.Contains(label.center));
        // The backdrop draws first (it comes before the label under the canvas) and never takes the pointer.
        Assert.Same(timer.bg.transform.parent, timer.counter.transform.parent);
        // Sibling positions can be compared only because both share one parent, as asserted just
        // before.
        Assert.True(timer.bg.transform.parent.Children.ToList().IndexOf(timer.bg.transform)
                    < timer.counter.transform.parent.Children.ToList().IndexOf(timer.counter.transform));
        Assert.False(timer.bg.GetComponent<Image>().raycastTarget);
    }
}
