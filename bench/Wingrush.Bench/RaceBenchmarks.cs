using BenchmarkDotNet.Attributes;
using Wingrush.Engine;

namespace Wingrush.Bench;

/// <summary>
/// Whole race frames (<c>World.Step</c>) of the real first level, booted as the game boots it with
/// seed 1, ads off: the six cars with their colliders and bump volumes, and the player's car alone (the five
/// opponents switched off). Each iteration builds a fresh race, starts it with a press and drives
/// 2 s to warm up; the measured invocation is the next 20 s of racing (1,200 frames at 60 fps, the
/// finger dragging left and right), so every iteration measures the same stretch of the same race.
/// Figures are per frame.
/// </summary>
[MemoryDiagnoser]
[InvocationCount(1, 1)]
public class RaceBenchmarks
{
    public const int WarmUpFrames = 120;
    public const int Frames = 1200;
    private const float Step = 1f / 60f;

    private HeadlessHost _host;
    private int _frame;

    [IterationSetup(Target = nameof(SixCars))]
    public void SetUpSixCars() => SetUp(opponents: true);

    [IterationSetup(Target = nameof(PlayerOnly))]
    public void SetUpPlayerOnly() => SetUp(opponents: false);

    private void SetUp(bool opponents)
    {
        _host = new HeadlessHost(fixedStep: Step, strict: false);
        BenchRace.Boot(_host, opponents, maxFrames: 30);

        _host.Input.PointerPress(540, 900);
        _frame = 0;
        for (int i = 0; i < WarmUpFrames; i++) Frame();
    }

    [IterationCleanup]
    public void CleanUp()
    {
        if (_host.World.ExceptionCount > 0) throw new InvalidOperationException($"{_host.World.ExceptionCount} exceptions in the race");
        _host.Dispose();
    }

    private void Frame()
    {
        float t = _frame++ * Step;
        _host.Input.PointerMove(540 + 380 * MathF.Sin(t * 1.7f), 900);
        _host.World.Step(Step);
    }

    [Benchmark(OperationsPerInvoke = Frames)]
    public void SixCars()
    {
        for (int i = 0; i < Frames; i++) Frame();
    }

    [Benchmark(Baseline = true, OperationsPerInvoke = Frames)]
    public void PlayerOnly()
    {
        for (int i = 0; i < Frames; i++) Frame();
    }
}
