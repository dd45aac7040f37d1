/*
 * Tests tween sequences: where appended, joined and inserted parts land on the timeline, when
 * callbacks fire, and how loops, pausing and misuse behave. Each test makes a HeadlessHost with a
 * fixed step, builds a sequence and runs a counted number of frames, so elapsed time is frames
 * times step and poses can be computed by hand. HandSequence supplies the looping timeline that
 * the first two tests share.
 */
using System.Numerics;

namespace Wingrush.Engine.Tests.Tweens;

public class SequenceTests
{
    // The hand tutorial's timeline: two appended rotations, two moves inserted at fixed times, looping.
    private static (Sequence seq, GameObject hand, Func<float> x) HandSequence()
    {
        var hand = new GameObject("hand");
        float x = 0;
        // The parts land at 0 to 0.5 s, 0.2 to 1.2 s, 1.2 to 1.7 s and 1.55 to 2.55 s. The second
        // Append starts at 1.2 and not 0.5, because the inserted move has already pushed the end
        // of the sequence out. Reordering these calls therefore moves the parts.
        var seq = Tween.Sequence()
            .Append(hand.transform.TweenLocalRotate(new Vector3(0, 0, -35), 0.5f).SetEase(Ease.InOutQuad))
            .Insert(0.2f, Tween.To(() => x, v => x = v, -120f, 1f).SetEase(Ease.InSine))
            .Append(hand.transform.TweenLocalRotate(new Vector3(0, 0, 35), 0.5f).SetEase(Ease.InOutQuad))
            .Insert(1.55f, Tween.To(() => x, v => x = v, 120f, 1f).SetEase(Ease.InSine))
            .SetLoops(-1, LoopType.Restart);
        // Handed out as a function because x keeps changing after this method returns; a plain
        // float would freeze it at 0.
        return (seq, hand, () => x);
    }

    /// <summary>
    /// Euler angles that read back as 325 mean the same as -35, so the roll is folded into the half
    /// turn either side of zero before comparing.
    /// </summary>
    private static float Roll(GameObject g) => MathX.Wrap180(g.transform.localEulerAngles.Z);

    [Fact]
    public void Appends_start_where_the_sequence_ends_so_far_and_inserts_at_their_time()
    {
        using var host = new HeadlessHost(fixedStep: 0.05f);
        var (seq, hand, x) = HandSequence();
        // The last insert starts at 1.55 and lasts 1, which sets the total; the second rotation
        // ends earlier, at 1.7.
        Assert.Equal(2.55f, seq.Duration, 4);

        host.Run(10); // 0.5 s: first rotation done; the first move is 0.3 s into its 1 s
        Assert.Equal(-35f, Roll(hand), 2);
        Assert.Equal(-120f * EaseCurves.Evaluate(Ease.InSine, 0.3f), x(), 2);

        host.Run(14); // 1.2 s: first move done, second rotation just starting from -35
        Assert.Equal(-120f, x(), 2);
        Assert.Equal(-35f, Roll(hand), 2);

        host.Run(5); // 1.45 s: second rotation halfway (in-out: exactly the middle)
        Assert.Equal(0f, Roll(hand), 2);

        host.Run(3); // 1.6 s: second move 0.05 s in, from -120 towards 120
        // The move starts from where x is when its turn comes, -120, and not from the 0 it held
        // when the sequence was built. The distance to 120 is therefore 240.
        Assert.Equal(-120f + 240f * EaseCurves.Evaluate(Ease.InSine, 0.05f), x(), 2);
    }

    [Fact]
    public void Restart_loops_put_every_tween_back_to_the_start_pose()
    {
        using var host = new HeadlessHost(fixedStep: 0.05f);
        var (seq, hand, x) = HandSequence();
        host.Run(51); // 2.55 s: end of the first loop = start of the second
        // Both values must be back at their starting pose, although the first loop ended at a roll
        // of 35 and x at 120.
        Assert.Equal(0f, Roll(hand), 2);
        Assert.Equal(0f, x(), 2);
        host.Run(10); // 0.5 s into the second loop: the same pose as in the first
        // The second rotation's end pose must not leak into this loop: the first one again goes
        // from 0 to -35.
        Assert.Equal(-35f, Roll(hand), 2);
        Assert.Equal(-120f * EaseCurves.Evaluate(Ease.InSine, 0.3f), x(), 2);
        Assert.True(seq.IsActive);
    }

    [Fact]
    public void Callbacks_fire_in_timeline_order_with_nested_completions_then_the_sequence_completion()
    {
        using var host = new HeadlessHost(fixedStep: 0.1f);
        var log = new List<string>();
        float a = 0, b = 0;
        // Stamps each event with its frame. At a 0.1 s step, frame 3 is 0.3 s, so both order and
        // time can be checked.
        void Mark(string what) => log.Add($"{what}@{Time.frameCount}");
        // Here a runs to 0.3 s and b to 0.5 s, so the next callback lands at 0.5, and the interval
        // puts "end" at 0.7. The two inserted callbacks are added last but must fire by their
        // times. "begin", at time 0, fires in the first frame, ahead of the one at 0.1.
        Tween.Sequence()
            .AppendCallback(() => Mark("begin"))
            .Append(Tween.To(() => a, v => a = v, 1f, 0.3f).OnComplete(() => Mark("a")))
            .Join(Tween.To(() => b, v => b = v, 1f, 0.5f).OnComplete(() => Mark("b")))
            .AppendCallback(() => Mark("after both"))
            .AppendInterval(0.2f)
            .AppendCallback(() => Mark("end"))
            .InsertCallback(0.3f, () => Mark("at 0.3"))
            .InsertCallback(0.1f, () => Mark("at 0.1"))
            .OnComplete(() => Mark("done"));
        host.Run(9);
        // Join starts b with a; a callback at a tween's end time runs after that tween completes.
        Assert.Equal(new[] { "begin@1", "at 0.1@1", "a@3", "at 0.3@3", "b@5", "after both@5", "end@7", "done@7" }, log);
    }

    [Fact]
    public void Yoyo_sequence_runs_its_timeline_back_and_ends_at_the_start()
    {
        using var host = new HeadlessHost(fixedStep: 0.1f);
        float v = 0;
        var seq = Tween.Sequence()
            .Append(Tween.To(() => v, x => v = x, 10f, 1f).SetEase(Ease.Linear))
            .SetLoops(2, LoopType.Yoyo);
        // 1.3 s is 0.3 s into the way back, so the value is 10 - 3 = 7. Seven more frames end the
        // second loop at 0.
        host.Run(13);
        Assert.Equal(7f, v, 3);
        host.Run(7);
        Assert.Equal(0f, v, 3);
        Assert.False(seq.IsActive);
    }

    [Fact]
    public void A_game_time_sequence_stands_still_while_paused_and_a_real_time_one_runs_on()
    {
        using var host = new HeadlessHost(fixedStep: 0.1f);
        float game = 0, real = 0;
        Tween.Sequence().Append(Tween.To(() => game, x => game = x, 1f, 1f).SetEase(Ease.Linear));
        // SetUpdate is called on the sequence, not on the tween inside it, so the nested tween has
        // to follow its sequence's clock.
        Tween.Sequence().Append(Tween.To(() => real, x => real = x, 1f, 1f).SetEase(Ease.Linear)).SetUpdate(true);
        Time.timeScale = 0;
        host.Run(4);
        Assert.Equal(0f, game);
        Assert.Equal(0.4f, real, 4);
    }

    [Fact]
    public void A_tween_joins_one_sequence_only_and_a_started_sequence_refuses_changes()
    {
        using var host = new HeadlessHost(fixedStep: 0.1f);
        float v = 0;
        var t = Tween.To(() => v, x => v = x, 1f, 1f);
        var s1 = Tween.Sequence().Append(t);
        // The tween already belongs to s1. The second Append is logged and ignored, which leaves
        // s2 empty with duration 0.
        var s2 = Tween.Sequence().Append(t);
        Assert.Equal(1f, s1.Duration, 5);
        Assert.Equal(0f, s2.Duration, 5);
        Assert.True(host.World.Logs.Contains("A tween can join a sequence only once"));
        // One frame starts s1. The interval added after that must be refused, leaving the duration
        // at 1 instead of 6.
        host.Step();
        s1.AppendInterval(5f);
        Assert.Equal(1f, s1.Duration, 5);
        Assert.True(host.World.Logs.Contains("A sequence can't be changed once it has started"));
    }
}
