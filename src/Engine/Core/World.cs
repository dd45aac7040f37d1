using System.Diagnostics;

namespace Wingrush.Engine;

/// <summary>Frame phases a system can hook into, in frame order.</summary>
public enum FramePhase
{
    /// <summary>After the input sample and the first runs of new components, before the physics phase: interface events (clicks, drags, typing).</summary>
    Input,
    /// <summary>After the physics step's contacts, before routines waiting for the step.</summary>
    PhysicsStep,
    /// <summary>With the routines waiting for the next frame or for time: tweens, delayed calls.</summary>
    Timers,
    /// <summary>After the late updates, before destroys and scene loads.</summary>
    EndOfFrame,
}

/// <summary>
/// Marks a system that keeps ticking while the application is paused, as a platform's own screens
/// (a full-screen ad) do while the game behind them stands still.
/// </summary>
public interface IRunsWhilePaused { }

/// <summary>An engine service that runs in one or more frame phases (tweens, effects, audio...).</summary>
public interface IWorldSystem
{
    void Tick(World world, FramePhase phase);

    /// <summary>
    /// Whether <see cref="Tick"/> has work in this phase. Asked once, as the system is added: a
    /// system is only called in the phases it names (a frame has four, most systems use one).
    /// </summary>
    bool TicksIn(FramePhase phase) => true;
}

/// <summary>
/// One running game: scene graph, clock, input, routines, physics and systems, stepped one frame
/// at a time by a host. Exactly one world is current at a time.
/// </summary>
public sealed class World : IDisposable
{
    [ThreadStatic] private static World _threadCurrent;
    private static World _globalCurrent;

    /// <summary>The running world (per thread when set on one, else the last one made).</summary>
    public static World Current => _threadCurrent ?? _globalCurrent;

    public readonly Clock Clock = new();
    public readonly InputState Input = new();
    /// <summary>Decides who each press and key belongs to: modal screen, interface, or the game world.</summary>
    public readonly InputRouter Router;
    public readonly LogSink Logs = new();
    public readonly SceneManager Scenes;
    public readonly RoutineRunner Routines;
    internal readonly Lifecycle Lifecycle;
    public PhysicsWorld Physics { get; }
    public IPlatform Platform { get; set; } = new HeadlessPlatform();
    public RenderSettings Render { get; } = new();

    private readonly List<IWorldSystem> _systems = new();
    // Per frame phase, the systems that tick in it, in the order they were added, with their Tick
    // bound once: a call through the interface to one of many kinds of system is a slow look-up.
    private readonly List<(IWorldSystem System, Action<World, FramePhase> Tick)>[] _phaseSystems =
        Enumerable.Range(0, Enum.GetValues<FramePhase>().Length).Select(_ => new List<(IWorldSystem, Action<World, FramePhase>)>()).ToArray();
    private readonly Dictionary<Type, object> _services = new();

    public string DataFolder { get; }
    public bool IsFocused { get; private set; } = true;
    /// <summary>The application is paused (minimised, unfocused, under a full-screen ad or the consent dialog): only screens that run while paused go on.</summary>
    public bool IsPaused => (_pauseReasons & PauseReason.Application) != 0;
    private PauseReason _pauseReasons;
    /// <summary>
    /// Every application reason that held at some moment of the current pause, or of the last one
    /// once it ended: a resume after a restore from minimised is a return to the app, one after a
    /// focus change or a closed dialog is not, though both end in no reason at all.
    /// </summary>
    public PauseReason ReasonsOfLastPause { get; private set; }
    /// <summary>Every reason the game stands still now; the player's pause is a time scale of 0.</summary>
    public PauseReason PauseReasons => _pauseReasons | (Clock.TimeScale == 0f ? PauseReason.Player : PauseReason.None);
    public bool QuitRequested { get; private set; }
    public bool HasQuit { get; private set; }

    /// <summary>Told how long each piece of a frame took (benchmarks); null in the game.</summary>
    public IFrameProfiler Profiler { get; set; }

    /// <summary>Rethrow exceptions from components (tests) instead of logging and going on (the game).</summary>
    public bool StrictExceptions { get; set; }
    public int ExceptionCount { get; private set; }

    /// <summary>At most this many physics steps per frame; the rest of a long frame is dropped.</summary>
    public int MaxPhysicsStepsPerFrame = 4;
    private double _physicsAccumulator;
    internal long PhysicsStepIndex;
    internal bool PhysicsResumedThisStep = true;

    public World(string dataFolder)
    {
        DataFolder = dataFolder;
        Router = new InputRouter(Input);
        Directory.CreateDirectory(dataFolder);
        Lifecycle = new Lifecycle(this);
        Routines = new RoutineRunner(this);
        MakeCurrent();
        Scenes = new SceneManager(this);
        Physics = new PhysicsWorld(this);
    }

    public void MakeCurrent() { _threadCurrent = this; _globalCurrent = this; }

    public void AddSystem(IWorldSystem s)
    {
        if (_systems.Contains(s)) return;
        _systems.Add(s);
        var tick = new Action<World, FramePhase>(s.Tick);
        foreach (var phase in Enum.GetValues<FramePhase>())
            if (s.TicksIn(phase)) _phaseSystems[(int)phase].Add((s, tick));
        if (s is IInputLayer layer) Router.AddLayer(layer);
    }

    /// <summary>A per-world service, made on first use (tween engine, audio, effects...).</summary>
    public T Service<T>() where T : class, new()
    {
        if (_services.TryGetValue(typeof(T), out var s)) return (T)s;
        var made = new T();
        _services[typeof(T)] = made;
        if (made is IWorldSystem sys) AddSystem(sys);
        return made;
    }

    public bool TryGetService<T>(out T service) where T : class
    {
        if (_services.TryGetValue(typeof(T), out var s)) { service = (T)s; return true; }
        service = null; return false;
    }

    public void SetService<T>(T service) where T : class
    {
        _services[typeof(T)] = service;
        if (service is IWorldSystem sys) AddSystem(sys);
    }

    private int _extraFrames;

    /// <summary>
    /// Asks for <paramref name="frames"/> more whole frames of the same length right after the one
    /// running, before the host draws (a replay running its race ahead behind the loading view).
    /// </summary>
    public void RunExtraFrames(int frames) => _extraFrames = Math.Max(_extraFrames, frames);

    /// <summary>Runs one frame (and any extra ones asked for in it). <paramref name="realDelta"/> is the real time since the last frame.</summary>
    public void Step(float realDelta)
    {
        StepFrame(realDelta);
        while (_extraFrames > 0 && !HasQuit)
        {
            _extraFrames--;
            StepFrame(realDelta);
        }
    }

    /// <summary>
    /// Game time owed to the physics phase, short of a whole fixed step: which frames the coming
    /// fixed steps fall on. A replay starts its race where the race started.
    /// </summary>
    public double PhysicsPhase
    {
        get => _physicsAccumulator;
        set => _physicsAccumulator = double.IsFinite(value) ? Math.Clamp(value, 0, Clock.PhysicsStep) : 0;
    }

    private void StepFrame(float realDelta)
    {
        MakeCurrent();
        if (HasQuit) return;
        var c = Clock;
        c.FrameCount++;
        c.UnscaledDeltaTime = realDelta;
        c.RealTime += realDelta;
        // While the application is paused (a full-screen ad over it, like on a phone) the game stands
        // still: no game time, no updates; only the screens marked to run while paused go on.
        c.DeltaTime = IsPaused ? 0f : MathF.Min(realDelta, Clock.MaximumDeltaTime) * c.TimeScale;
        c.GameTime += c.DeltaTime;
        long f0 = Profiler != null ? Stopwatch.GetTimestamp() : 0;
        Input.Sample();
        Router.Route(worldRuns: !IsPaused, realDelta);
        if (IsPaused)
        {
            TickWhilePaused(FramePhase.Input);
            TickWhilePaused(FramePhase.Timers);
            TickWhilePaused(FramePhase.EndOfFrame);
            Lifecycle.FlushDestroys();
            if (QuitRequested) Quit();
            return;
        }

        // 1. input: sampled and given its owners above
        // 2. physics phase in fixed steps of game time (components get their first run before their first step)
        Lifecycle.RunStarts();
        ProfileFrameWork(f0);
        Tick(FramePhase.Input); // interface events, after the first runs so actions wired there are in place
        _physicsAccumulator += c.DeltaTime;
        int steps = 0;
        while (_physicsAccumulator >= Clock.PhysicsStep - 1e-7 && steps < MaxPhysicsStepsPerFrame)
        {
            _physicsAccumulator -= Clock.PhysicsStep;
            steps++;
            PhysicsStepIndex++;
            PhysicsResumedThisStep = false;
            c.InPhysics = true;
            try
            {
                ForEachComponent(static x => x.FixedUpdate(), "FixedUpdate", UpdateKind.Fixed);
                long p0 = Profiler != null ? Stopwatch.GetTimestamp() : 0;
                Physics.Step(Clock.PhysicsStep);
                Profiler?.Record(ProfiledWork.Physics, Physics, Stopwatch.GetTimestamp() - p0);
                Tick(FramePhase.PhysicsStep);
                p0 = Profiler != null ? Stopwatch.GetTimestamp() : 0;
                Routines.Resume(physics: true);
                Profiler?.Record(ProfiledWork.Routines, Routines, Stopwatch.GetTimestamp() - p0);
            }
            finally { c.InPhysics = false; PhysicsResumedThisStep = true; }
        }
        if (steps == MaxPhysicsStepsPerFrame && _physicsAccumulator > Clock.PhysicsStep) _physicsAccumulator = 0;

        // 3. first runs, then every-frame updates
        f0 = Profiler != null ? Stopwatch.GetTimestamp() : 0;
        Lifecycle.RunStarts();
        ProfileFrameWork(f0);
        ForEachComponent(static x => x.Update(), "Update", UpdateKind.Update);

        // 4. routines, tweens, delayed calls
        long r0 = Profiler != null ? Stopwatch.GetTimestamp() : 0;
        Routines.Resume(physics: false);
        Profiler?.Record(ProfiledWork.Routines, Routines, Stopwatch.GetTimestamp() - r0);
        Tick(FramePhase.Timers);

        // 5. late updates (followers, cameras)
        ForEachComponent(static x => x.LateUpdate(), "LateUpdate", UpdateKind.Late);

        // 6. end of frame
        Tick(FramePhase.EndOfFrame);
        f0 = Profiler != null ? Stopwatch.GetTimestamp() : 0;
        Lifecycle.FlushDestroys();
        Scenes.ProcessPending();
        ProfileFrameWork(f0);
        if (QuitRequested) Quit();
    }

    private void ProfileFrameWork(long t0) => Profiler?.Record(ProfiledWork.Frame, Lifecycle, Stopwatch.GetTimestamp() - t0);

    private void Tick(FramePhase phase)
    {
        var profiler = Profiler;
        var systems = _phaseSystems[(int)phase];
        for (int i = 0; i < systems.Count; i++)
        {
            var (system, tick) = systems[i];
            long t0 = profiler != null ? Stopwatch.GetTimestamp() : 0;
            try { tick(this, phase); }
            catch (Exception e) { ReportException(e, null, system.GetType().Name); }
            profiler?.Record(ProfiledWork.System, system, Stopwatch.GetTimestamp() - t0);
        }
    }

    private void TickWhilePaused(FramePhase phase)
    {
        var systems = _phaseSystems[(int)phase];
        for (int i = 0; i < systems.Count; i++)
        {
            var (system, tick) = systems[i];
            if (system is not IRunsWhilePaused) continue;
            try { tick(this, phase); }
            catch (Exception e) { ReportException(e, null, system.GetType().Name); }
        }
    }

    internal enum UpdateKind { Fixed, Update, Late }

    // Only the components taking part in the phase, in creation order (see PhaseList).
    private void ForEachComponent(Action<Component> call, string what, UpdateKind kind)
    {
        var list = Lifecycle.Phase(kind);
        var profiler = Profiler;
        try
        {
            for (var comp = list.First(); comp != null; comp = list.Next())
            {
                if (profiler == null) { Invoke(comp, call, what); continue; }
                long t0 = Stopwatch.GetTimestamp();
                Invoke(comp, call, what);
                profiler.Record((ProfiledWork)kind, comp, Stopwatch.GetTimestamp() - t0);
            }
        }
        finally { list.EndWalk(); }
    }

    internal void Invoke(Component c, Action<Component> call, string what)
    {
        try { call(c); }
        catch (Exception e) { ReportException(e, c, what); }
    }

    internal void ReportException(Exception e, Component c, string what)
    {
        ExceptionCount++;
        Logs.Write(LogLevel.Error, $"{what} of {(c == null ? "engine" : c.ToString())} threw: {e}");
        if (StrictExceptions) throw new ComponentException($"{what} of {c} threw {e.GetType().Name}: {e.Message}", e);
    }

    // Application notifications, raised by the host (window events) or by services (full-screen ads).
    /// <summary>
    /// Holds or lifts one reason to stand still. Components hear OnApplicationPause only when the
    /// application as a whole stops or starts again, so a window restored while a full-screen ad
    /// is up neither resumes the game nor counts as a return to the app. The player's reason is
    /// the time scale: 0 while held, 1 when lifted.
    /// </summary>
    public void SetPause(PauseReason reason, bool hold)
    {
        if ((reason & PauseReason.Player) != 0)
            Clock.TimeScale = hold ? 0f : Clock.TimeScale == 0f ? 1f : Clock.TimeScale;
        var app = reason & PauseReason.Application;
        if (app == 0) return;
        bool was = IsPaused;
        _pauseReasons = hold ? _pauseReasons | app : _pauseReasons & ~app;
        NoteReasons(was);
        bool now = IsPaused;
        if (now != was) Broadcast(x => x.OnApplicationPause(now), "OnApplicationPause");
    }

    /// <summary>
    /// The platform's own notice that the app went to the background (true) or came back (false):
    /// holds or lifts <see cref="PauseReason.Minimized"/> and is heard every time, as a platform
    /// repeats it. Hosts relaying window states use <see cref="SetPause"/>, heard once per change.
    /// </summary>
    public void NotifyPause(bool paused)
    {
        bool was = IsPaused;
        _pauseReasons = paused ? _pauseReasons | PauseReason.Minimized : _pauseReasons & ~PauseReason.Minimized;
        NoteReasons(was);
        if (!paused) ReasonsOfLastPause |= PauseReason.Minimized;
        Broadcast(x => x.OnApplicationPause(paused), "OnApplicationPause");
    }

    // A pause that begins forgets the last one's reasons; while it lasts, each reason held is kept.
    private void NoteReasons(bool wasPaused)
    {
        var held = _pauseReasons & PauseReason.Application;
        if (wasPaused) ReasonsOfLastPause |= held;
        else if (held != 0) ReasonsOfLastPause = held;
    }

    public void NotifyFocus(bool focused)
    {
        IsFocused = focused;
        Broadcast(x => x.OnApplicationFocus(focused), "OnApplicationFocus");
    }

    public void RequestQuit() => QuitRequested = true;

    /// <summary>Raises the quit notification once; the world steps no more frames.</summary>
    public void Quit()
    {
        if (HasQuit) return;
        MakeCurrent();
        Broadcast(static x => x.OnApplicationQuit(), "OnApplicationQuit");
        HasQuit = true;
        foreach (var s in _services.Values) (s as IDisposable)?.Dispose();
    }

    private void Broadcast(Action<Component> call, string what)
    {
        var snapshot = Lifecycle.All.ToArray();
        foreach (var comp in snapshot)
            if (comp.awoken && !comp.IsDestroyed && comp.isActiveAndEnabled) Invoke(comp, call, what);
    }

    public void Dispose()
    {
        if (!HasQuit) Quit();
        Logs.Dispose();
        if (_threadCurrent == this) _threadCurrent = null;
        if (_globalCurrent == this) _globalCurrent = null;
    }
}

public sealed class ComponentException : Exception
{
    public ComponentException(string message, Exception inner) : base(message, inner) { }
}

/// <summary>Which frame notifications a component type overrides, so the loops skip the rest.</summary>
internal static class ComponentInfo
{
    public const System.Diagnostics.CodeAnalysis.DynamicallyAccessedMemberTypes Members =
        System.Diagnostics.CodeAnalysis.DynamicallyAccessedMemberTypes.PublicParameterlessConstructor
        | System.Diagnostics.CodeAnalysis.DynamicallyAccessedMemberTypes.PublicMethods
        | System.Diagnostics.CodeAnalysis.DynamicallyAccessedMemberTypes.NonPublicMethods;

    private static readonly System.Collections.Concurrent.ConcurrentDictionary<Type, byte> Cache = new();

    /// <summary>One bit per <see cref="World.UpdateKind"/> the type overrides.</summary>
    public static byte Phases([System.Diagnostics.CodeAnalysis.DynamicallyAccessedMembers(Members)] Type t)
    {
        if (Cache.TryGetValue(t, out byte known)) return known;
        byte f = 0;
        if (Overrides(t, "FixedUpdate")) f |= 1;
        if (Overrides(t, "Update")) f |= 2;
        if (Overrides(t, "LateUpdate")) f |= 4;
        return Cache.GetOrAdd(t, f);
    }

    private static bool Overrides([System.Diagnostics.CodeAnalysis.DynamicallyAccessedMembers(Members)] Type t, string method)
    {
        var m = t.GetMethod(method, System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Public, Type.EmptyTypes);
        return m != null && m.DeclaringType != typeof(Component);
    }
}
