/*
 * Checks the looping fade that Constants starts on a text label, and its answer to a missing
 * label. The host advances a fixed 0.1 s a frame, so frame counts translate directly into
 * positions within the fade.
 */
using Tarmelic;
using Wingrush.Engine;

namespace Wingrush.Game.Tests.Core;

public class FadeInOutTests
{
    [Fact]
    public void Label_fades_to_target_and_back_endlessly_and_stops_by_its_object_name()
    {
        using var host = new HeadlessHost(fixedStep: 0.1f);
        var label = new GameObject("TapToPlay").AddComponent<Text>();
        label.alpha = 1f;
        // Each leg lasts 0.5 s, or 5 frames. After 5, 10 and 35 frames the label has done 1, 2 and
        // 7 legs; an odd count ends at 0.2, an even one at 1.
        var tween = Constants.FadeInOutAnimation(label, 0.2f, 0.5f);
        Assert.NotNull(tween);
        host.Run(5);                       // 0.5 s: down at the target
        Assert.Equal(0.2f, label.alpha, 3);
        host.Run(5);                       // back up
        Assert.Equal(1f, label.alpha, 3);
        host.Run(25);                      // still looping after several cycles
        Assert.Equal(0.2f, label.alpha, 3);
        Assert.True(Tween.IsTweening("TapToPlay"));
        Tween.KillById("TapToPlay");
        float stopped = label.alpha;
        host.Run(3);
        Assert.Equal(stopped, label.alpha);
    }

    [Fact]
    public void Missing_label_is_logged_not_thrown()
    {
        using var host = new HeadlessHost();
        Assert.Null(Constants.FadeInOutAnimation(null, 0f, 1f));
        Assert.True(host.World.Logs.Contains("FadeInOutAnimation"));
    }
}
