using Wingrush.Engine;

namespace Wingrush.Desktop;

/// <summary>
/// Steps the world in whole game steps of 1/60 s, whatever the window's frame rate: a drawn frame
/// runs as many steps as the real time since the last one holds (none in a fast frame on a 144 Hz
/// screen, two at 30 fps), so rules written per frame mean the same everywhere. A frame slower than
/// <see cref="MaxStepsPerFrame"/> steps runs only those and drops the rest: the game then plays in
/// slow motion rather than jumping, and says so once in the log. With a fixed step (scripted runs)
/// every drawn frame is exactly one step of that length.
/// </summary>
public sealed class GameStepper
{
    public const double Step = 1.0 / 60.0;
    /// <summary>Four steps: down to 15 drawn frames a second the game keeps real time.</summary>
    public const int MaxStepsPerFrame = 4;

    private readonly World _world;
    private readonly IReadOnlyList<IFrameHook> _hooks;
    private readonly float _fixedStep;
    private double _owed;
    private bool _toldDropped;

    /// <summary>Game steps run so far; hooks and scripts count frames in these.</summary>
    public long Steps { get; private set; }
    /// <summary>Real seconds the machine could not keep up with and the game skipped.</summary>
    public double DroppedSeconds { get; private set; }

    public GameStepper(World world, IReadOnlyList<IFrameHook> hooks, float fixedStep)
    {
        _world = world;
        _hooks = hooks;
        _fixedStep = fixedStep;
    }

    /// <summary>Runs the steps one drawn frame owes, given the real seconds since the last frame; returns how many ran.</summary>
    public int Advance(double frameSeconds)
    {
        if (_fixedStep > 0f) { RunStep(_fixedStep); return 1; }
        _owed += Math.Max(frameSeconds, 0.0);
        int n = (int)Math.Floor(_owed / Step + 1e-6);
        if (n > MaxStepsPerFrame)
        {
            double dropped = _owed - MaxStepsPerFrame * Step;
            DroppedSeconds += dropped;
            if (!_toldDropped)
            {
                _toldDropped = true;
                _world.Logs.Write(LogLevel.Warning, $"The machine can't keep up: a frame took {frameSeconds * 1000:F0} ms; the game runs at most {MaxStepsPerFrame} steps of 1/60 s a frame and plays slower when frames take longer (said once)");
            }
            n = MaxStepsPerFrame;
            _owed = 0;
        }
        else _owed = Math.Max(_owed - n * Step, 0.0);
        for (int i = 0; i < n && !_world.HasQuit; i++) RunStep((float)Step);
        return n;
    }

    private void RunStep(float dt)
    {
        long step = Steps;
        // Scripted input (--input) is fed here, after the window's own input.
        for (int i = 0; i < _hooks.Count; i++) _hooks[i].BeforeStep(_world, step);
        _world.Step(dt);
        Steps = step + 1;
        // Traces (--trace) record the stepped frame here.
        for (int i = 0; i < _hooks.Count; i++) _hooks[i].AfterStep(_world, step);
    }
}
