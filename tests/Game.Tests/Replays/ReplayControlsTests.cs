using System.Numerics;
using Wingrush.Engine;
using Wingrush.Game.Replays;

namespace Wingrush.Game.Tests.Replays;

public class ReplayControlsTests
{
    public static TheoryData<float, int, float> SpeedSteps() => new()
    {
        { 1f, +1, 2f }, { 2f, +1, 4f }, { 4f, +1, 4f },
        { 1f, -1, 0.5f }, { 0.5f, -1, 0.25f }, { 0.25f, -1, 0.25f },
        // a speed off the ladder steps from the nearest rung
        { 1.1f, +1, 2f }, { 3.5f, -1, 2f },
    };

    [Theory]
    [MemberData(nameof(SpeedSteps))]
    public void Speed_steps_along_the_ladder_and_stops_at_its_ends(float from, int direction, float to)
    {
        Assert.Equal(to, ReplayScreen.NextSpeed(from, direction));
    }

    [Theory]
    [InlineData(0.25f, "¼×")]
    [InlineData(0.5f, "½×")]
    [InlineData(1f, "1×")]
    [InlineData(4f, "4×")]
    public void Speeds_read_as_fractions_and_times(float speed, string label) => Assert.Equal(label, ReplayScreen.SpeedLabel(speed));

    [Fact]
    public void The_time_reads_the_frames_time_against_the_races_length()
    {
        Assert.Equal("0:00.00 / 0:45.00", ReplayScreen.TimeLabel(0, 2700));
        Assert.Equal("0:22.50 / 0:45.00", ReplayScreen.TimeLabel(1350, 2700));
        Assert.Equal("1:01.00 / 1:01.00", ReplayScreen.TimeLabel(3660, 3660));
    }

    // A road along +z that bends to +x after 200 m, its finish line at 300 m.
    private static VertexPath Road() => new(new[] { new Vector3(0, 0, 0), new Vector3(0, 0, 200), new Vector3(200, 0, 400) });

    [Fact]
    public void The_far_view_stands_back_down_the_road_and_above_the_car_looking_at_it()
    {
        var road = Road();
        var car = road.GetPointAtDistance(100f, EndOfPathInstruction.Stop) + new Vector3(2f, 0.5f, 0f);
        ReplayCameras.Pose(ReplayCameras.View.Behind, road, 100f, car, 300f, 10f, out var at, out var look);
        Assert.Equal(car, look);
        Assert.Equal(100f - ReplayCameras.BehindDistance, at.Z, 2);
        Assert.Equal(0f, at.X, 2);
        Assert.Equal(car.Y + ReplayCameras.BehindHeight, at.Y, 2);
    }

    [Fact]
    public void The_finish_view_stands_past_the_line_beside_the_road_and_turns_to_the_car_as_it_comes_in()
    {
        var road = Road();
        const float line = 300f;
        var far = road.GetPointAtDistance(20f, EndOfPathInstruction.Stop);
        ReplayCameras.Pose(ReplayCameras.View.Finish, road, 20f, far, line, 10f, out var at, out var lookFar);
        var past = road.GetPointAtDistance(line + ReplayCameras.FinishPast, EndOfPathInstruction.Stop);
        // Beside the road (to its right, off the tarmac) and a few metres up, past the line.
        var right = Vector3.Normalize(Vector3.Cross(Vector3.UnitY, road.GetDirectionAtDistance(line + ReplayCameras.FinishPast, EndOfPathInstruction.Stop)));
        float aside = Vector3.Dot(at - past, right);
        Assert.True(aside > 5f, $"the finish view is {aside:0.0} m aside, on the road");
        Assert.Equal(ReplayCameras.FinishHeight, at.Y - past.Y, 2);
        // Far out it looks back down the road before the line, not at a car round the bend.
        var before = road.GetPointAtDistance(line - 60f, EndOfPathInstruction.Stop);
        Assert.True(Vector3.Distance(lookFar, before) < 1f, $"looks at {lookFar}, not down the road at {before}");
        // Near the line it looks at the car.
        var near = road.GetPointAtDistance(line - 5f, EndOfPathInstruction.Stop);
        ReplayCameras.Pose(ReplayCameras.View.Finish, road, line - 5f, near, line, 10f, out _, out var lookNear);
        Assert.True(Vector3.Distance(lookNear, near) < 0.1f, $"looks at {lookNear}, not at the car at {near}");
    }
}
