using Wingrush.Engine;
using Wingrush.Game.Levels;
using Wingrush.Game.Race;
using Wingrush.Game.Scenes;

namespace Wingrush.Game.Tests.Race;

/// <summary>Held steering keys steer like a finger dragged from the screen's centre: as fast, and no further.</summary>
public class KeySteeringTests
{
    private static (HeadlessHost Host, LevelLayout Level) Level1()
    {
        var host = new HeadlessHost();
        LevelLayout level = null;
        host.World.Scenes.Build(_ => level = LevelBuilder.Build(TrackContent.Load(TrackContent.PathFor("level01.json"))));
        host.Step();
        return (host, level);
    }

    // Runs two seconds of the race, failing at the first frame the car is off the road.
    private static float MaxDeviationOnTheRoad(HeadlessHost host, PathFollower car, int frames)
    {
        float max = 0f;
        for (int i = 0; i < frames; i++)
        {
            host.Step();
            Assert.True(car.onPath, $"off the road after {i + 1} frames at deviation {car.deviation}");
            max = MathF.Max(max, MathF.Abs(car.deviation));
        }
        return max;
    }

    [Fact]
    public void Right_held_2_s_on_level_1s_first_straight_keeps_the_car_on_the_road_as_a_drag_to_the_edge_does()
    {
        var (host, level) = Level1();
        using (host)
        {
            var car = level.Player;
            host.Input.KeyDown(Key.Right);
            float keys = MaxDeviationOnTheRoad(host, car, 120);
            var player = car.playerControl;
            Assert.True(car.enabled && player.enabled, "the car was wrecked");
            Assert.InRange(keys, 0.8f, car.ejectionThresold);
            float keysTarget = player.targetDeviation;
            host.Input.KeyUp(Key.Right);
            host.Step();
            Assert.False(host.World.Router.WorldPointerDown);

            // A finger from the centre dragged past the right edge (a window's pointer stops there) gets as far.
            var (mouseHost, mouseLevel) = Level1();
            using (mouseHost)
            {
                var mouseCar = mouseLevel.Player;
                mouseHost.Input.PointerPress(InputState.CanvasWidth / 2, 900);
                mouseHost.Step();
                for (int x = 600; x <= 1080; x += 60) { mouseHost.Input.PointerMove(x, 900); mouseHost.Step(); }
                float mouse = MaxDeviationOnTheRoad(mouseHost, mouseCar, 110);
                Assert.Equal(mouseCar.playerControl.targetDeviation, keysTarget, 3);
                Assert.Equal(mouse, keys, 2);
            }
        }
    }

    [Theory]
    [InlineData(Key.Left, -1)]
    [InlineData(Key.A, -1)]
    [InlineData(Key.Right, 1)]
    [InlineData(Key.D, 1)]
    public void Each_steering_key_moves_the_car_its_way_at_the_drag_rate(Key key, int side)
    {
        var (host, level) = Level1();
        using (host)
        {
            host.Input.KeyDown(key);
            host.Run(10);
            var player = level.Player.playerControl;
            // The first frame puts the finger down; then 1400 px/s, at 0.1 deviation per pixel per second of frame time.
            float expected = side * 9 * (1400f / 60f) * player.dragControl / 60f;
            Assert.Equal(expected, player.targetDeviation, 3);
            Assert.Equal(side, MathF.Sign(level.Player.deviation));
        }
    }

    [Fact]
    public void Both_keys_held_cancel_and_a_held_key_steers_at_most_a_whole_screen_drag()
    {
        var (host, level) = Level1();
        using (host)
        {
            var player = level.Player.playerControl;
            host.Input.KeyDown(Key.Left);
            host.Run(60);
            float left = player.targetDeviation;
            Assert.True(left < -0.8f, $"{left}");
            host.Input.KeyDown(Key.Right);
            host.Run(20);
            Assert.Equal(left, player.targetDeviation, 3); // both held: the finger stays
            host.Input.KeyUp(Key.Left);
            host.Run(120);
            // From the left edge to the right one: a whole screen's drag, no more.
            Assert.InRange(player.targetDeviation, 0.8f, 0.91f);
            Assert.True(level.Player.onPath);
        }
    }
}
