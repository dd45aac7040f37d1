namespace Wingrush.Engine;

/// <summary>
/// A host with no window: every frame takes the same fixed step in game and real time, so
/// runs with the same input and seed repeat exactly. Tests and benchmarks drive it.
/// </summary>
public sealed class HeadlessHost : IDisposable
{
    public World World { get; }
    public float FixedStep { get; set; }
    private readonly bool _ownsFolder;

    public HeadlessHost(string dataFolder = null, float fixedStep = 1f / 60f, bool strict = true)
    {
        _ownsFolder = dataFolder == null;
        dataFolder ??= Path.Combine(Path.GetTempPath(), "wingrush-test-" + Guid.NewGuid().ToString("N"));
        World = new World(dataFolder) { StrictExceptions = strict };
        World.Logs.Console = false;
        FixedStep = fixedStep;
    }

    public InputState Input => World.Input;

    public void Step() => World.Step(FixedStep);

    public void Run(int frames) { for (int i = 0; i < frames; i++) Step(); }

    /// <summary>Steps until the seconds of real time have passed.</summary>
    public void RunSeconds(float seconds)
    {
        int frames = (int)MathF.Round(seconds / FixedStep);
        Run(frames);
    }

    /// <summary>Steps until the condition holds; false if it did not within the frame budget.</summary>
    public bool RunUntil(Func<bool> condition, int maxFrames = 10000)
    {
        for (int i = 0; i < maxFrames; i++)
        {
            if (condition()) return true;
            Step();
        }
        return condition();
    }

    public void Dispose()
    {
        World.Dispose();
        if (_ownsFolder)
        {
            try { Directory.Delete(World.DataFolder, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        }
    }
}
