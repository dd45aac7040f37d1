/*
 * Checks that GameStepper turns uneven frame times into equal simulation steps, so a race doesn't
 * depend on the display's rate. One test replays the same seeded race and scripted drag at three
 * frame rates and compares the traces line by line. The others feed frame times straight in and
 * read the step count, the time dropped and the clock. A last constructor argument of zero lets
 * frame time decide the number of steps, while a positive one fixes the step's length.
 */
using Wingrush.Engine;
using Wingrush.Game.Levels;
using Wingrush.Game.Scenes;

namespace Wingrush.Desktop.Tests;

public class GameStepperTests
{
    /// <summary>
    /// Records one line after each step, not each drawn frame, so runs at different frame rates can
    /// be compared index by index.
    /// </summary>
    private sealed class Lines : IFrameHook
    {
        public readonly List<string> All = new();
        private readonly RaceTrace _trace = new();
        public void BeforeStep(World world, long frame) { }
        public void AfterStep(World world, long frame) => All.Add(_trace.Line(world, frame));
    }

    // A 560-pixel drag over 0.7 s, then the finger held still and lifted: it steers hard right.
    private const string Drag = """
        0 press 400 900
        10 move 480 900
        20 move 560 900
        30 move 640 900
        40 move 720 900
        50 move 800 900
        60 move 880 900
        70 move 960 900
        90 release 960 900
        """;

    private static List<string> Race(double fps, double seconds)
    {
        using var host = new HeadlessHost();
        // Seeding comes before the level is built and is repeated for each race, so every run
        // starts from the same random sequence.
        Rng.Seed(7); // the opponents' choices repeat
        host.World.Scenes.Build(_ => LevelBuilder.Build(TrackContent.Load(TrackContent.PathFor("level01.json"))));
        var lines = new Lines();
        var hooks = new List<IFrameHook> { new InputReplay(InputScript.Parse(Drag, new List<string>())), lines };
        var stepper = new GameStepper(host.World, hooks, 0f);
        for (double t = 0; t < seconds; t += 1.0 / fps) stepper.Advance(1.0 / fps);
        return lines.All;
    }

    [Fact]
    public void A_scripted_drag_gives_the_same_trace_at_30_60_and_144_frames_a_second()
    {
        var at60 = Race(60, 3);
        var at30 = Race(30, 3);
        var at144 = Race(144, 3);
        Assert.InRange(at60.Count, 179, 181);
        // Summing fractions such as 1/144 can leave a run a step short or over, so only the shared
        // length is compared; the floor of 178 keeps a nearly empty run from passing.
        int n = Math.Min(at60.Count, Math.Min(at30.Count, at144.Count));
        Assert.True(n >= 178, $"only {n} steps in 3 s");
        for (int i = 0; i < n; i++)
        {
            Assert.Equal(at60[i], at30[i]);
            Assert.Equal(at60[i], at144[i]);
        }
        // The drag did steer (the same everywhere is not the same as nothing).
        using var line = System.Text.Json.JsonDocument.Parse(at60[100]);
        float deviation = line.RootElement.GetProperty("player").GetProperty("deviation").GetSingle();
        Assert.True(deviation > 0.3f, $"deviation {deviation}");
    }

    /// <summary>
    /// With 60 steps a second, 1/30 s holds two, 1/144 s is under one and gives none, and 0.05 s
    /// holds three. Half a second would hold 30, so the cap decides.
    /// </summary>
    [Theory]
    [InlineData(1.0 / 30, 2)]
    [InlineData(1.0 / 144, 0)]
    [InlineData(0.05, 3)]
    [InlineData(0.5, GameStepper.MaxStepsPerFrame)]
    public void A_frame_runs_the_whole_steps_its_time_holds_up_to_the_cap(double frameSeconds, int steps)
    {
        using var host = new HeadlessHost();
        var stepper = new GameStepper(host.World, Array.Empty<IFrameHook>(), 0f);
        Assert.Equal(steps, stepper.Advance(frameSeconds));
    }

    [Fact]
    public void Time_a_slow_machine_cannot_keep_up_with_is_dropped_and_said_once()
    {
        using var host = new HeadlessHost();
        var stepper = new GameStepper(host.World, Array.Empty<IFrameHook>(), 0f);
        // Each 0.2 s frame holds 12 steps but runs no more than the cap. The excess is discarded
        // rather than carried over, so the dropped time grows by the same amount each frame, while
        // the log gets a single line for all ten.
        for (int i = 0; i < 10; i++) stepper.Advance(0.2);
        Assert.Equal(10 * GameStepper.MaxStepsPerFrame, stepper.Steps);
        Assert.Equal(10 * (0.2 - GameStepper.MaxStepsPerFrame * GameStepper.Step), stepper.DroppedSeconds, 6);
        Assert.Single(host.World.Logs.Lines, l => l.Text.StartsWith("The machine can't keep up", StringComparison.Ordinal));
        // 144 frames of a 144 Hz screen owe 60 steps, give or take the rounding.
        var fast = new GameStepper(host.World, Array.Empty<IFrameHook>(), 0f);
        for (int i = 0; i < 144; i++) fast.Advance(1.0 / 144);
        Assert.InRange(fast.Steps, 59, 60);
    }

    /// <summary>
    /// Frame times of 0 and 1 s both give one step, so the clock reads 2 x 0.05 = 0.1 s, whatever
    /// real time passed.
    /// </summary>
    [Fact]
    public void A_fixed_step_makes_every_frame_one_step_of_that_length()
    {
        using var host = new HeadlessHost();
        var stepper = new GameStepper(host.World, Array.Empty<IFrameHook>(), 0.05f);
        Assert.Equal(1, stepper.Advance(0.0));
        Assert.Equal(1, stepper.Advance(1.0));
        Assert.Equal(0.1, host.World.Clock.GameTime, 5);
    }
}
