namespace Wingrush.Game.Tests.Progress;

public class GarageTurntableTests
{
    [Fact]
    public void The_car_turns_slowly_and_a_drag_over_it_turns_it_by_hand_while_one_on_the_panel_does_not()
    {
        using var rig = new GarageRig();
        var t = rig.Parts.Turntable;
        float a = t.yaw;
        rig.Host.RunSeconds(1f);
        Assert.Equal(t.degreesPerSecond, Turned(a, t.yaw), 1);

        // Over the car (upper screen): 100 pixels right turns it 35 degrees back, and the spin waits.
        rig.Host.Input.PointerPress(540, 1400);
        rig.Host.Step();
        a = t.yaw;
        rig.Host.Input.PointerMove(640, 1400);
        rig.Host.Run(30);
        Assert.True(t.dragging);
        Assert.Equal(-100 * t.degreesPerPixel, Turned(a, t.yaw), 2);
        rig.Host.Input.PointerRelease(640, 1400);
        rig.Host.Step();
        Assert.False(t.dragging);

        // On the panel: the press is the interface's; the car keeps its slow turn.
        var bar = rig.Shop.curr_NitroSlider.GetComponent<Wingrush.Engine.UIRect>().worldRect.center;
        rig.Host.Input.PointerPress(bar.X, bar.Y);
        rig.Host.Step();
        a = t.yaw;
        rig.Host.Input.PointerMove(bar.X + 200, bar.Y);
        rig.Host.RunSeconds(0.5f);
        Assert.False(t.dragging);
        Assert.Equal(t.degreesPerSecond * 0.5f, Turned(a, t.yaw), 1);
    }

    private static float Turned(float from, float to) => ((to - from) % 360f + 540f) % 360f - 180f;
}
