using System.Diagnostics;
using System.Numerics;
using Raylib_cs;
using Wingrush.Desktop.Rendering;
using Wingrush.Engine;

namespace Wingrush.Desktop;

/// <summary>
/// Makes the world a run plays in. <paramref name="prepare"/> must be applied to the new world
/// before its first scene is built: it opens the log file and installs the host's services.
/// </summary>
public delegate World WorldFactory(HostOptions options, Action<World> prepare);

/// <summary>
/// The window host: opens the raylib window and audio device, makes the world, and runs the
/// frame loop (window events and input, one world step, drawing) until the window is closed,
/// the game quits, or the asked number of frames has run.
/// </summary>
public sealed class DesktopHost : IDisposable
{
    public const string Title = "Wingrush";
    /// <summary>
    /// Frames 0 to 59 are left out of the timing totals, so that slow first frames don't distort
    /// the averages.
    /// </summary>
    private const int WarmUpFrames = 60;

    public HostOptions Options { get; }
    public World World { get; private set; }
    public Fonts Fonts { get; private set; }
    public SceneRenderer Renderer { get; private set; }
    public CanvasLayout Layout { get; private set; }
    public bool HasWindow { get; private set; }
    public bool AudioReady => Sound.Ready;
    /// <summary>The sound device; set before <see cref="RunSession"/> to stand another in.</summary>
    internal ISoundDevice Sound { get; set; } = new AudioDevice();
    private SoundKeeper _sound;
    /// <summary>How long quitting waits for the sound device to close.</summary>
    internal static readonly TimeSpan AudioCloseWait = TimeSpan.FromSeconds(1);
    public long FramesRun { get; private set; }

    /// <summary>Run around every world step (scripted input before, traces after).</summary>
    public readonly List<IFrameHook> FrameHooks = new();
    /// <summary>Drawn in the scene's 3D pass after its meshes, in world coordinates (effects).</summary>
    public readonly List<IWorldLayer> WorldLayers = new();
    /// <summary>Drawn over the scene in window pixels (the interface).</summary>
    public readonly List<IScreenLayer> ScreenLayers = new();

    private readonly AppStateRelay _appState = new();
    private readonly WindowInput _input = new();
    private FullScreenSwitch _fullScreen;
    private readonly DrawContext _context = new();
    private readonly Stopwatch _clock = new();
    private readonly FrameTimes _frames = new();
    /// <summary>
    /// Seconds on _clock at which the previous step began; StepWorld subtracts it from the present
    /// time to get the frame's length.
    /// </summary>
    private double _lastFrameStart;
    /// <summary>
    /// Set while the window is minimised and cleared by the next StepWorld, which then ignores the
    /// time spent away.
    /// </summary>
    private bool _suspended;
    private GameStepper _stepper;
    private readonly QuitSignals _signals = new();
    /// <summary>
    /// Starts at -1, which ApplyFrameRate can't compute, so its first call always reaches raylib.
    /// </summary>
    private int _targetFps = -1;
    private double _stepSeconds, _drawSeconds;
    /// <summary>
    /// Sums over the frames Draw measured; Shutdown divides them by _measuredFrames.
    /// </summary>
    private long _drawAllocated, _drawnTriangles, _measuredFrames;
    /// <summary>
    /// Two flags rather than one: with neither set, no save was attempted, and RunSession reports
    /// that nothing was drawn. Either one stops RunWindowed from trying again after its loop.
    /// </summary>
    private bool _screenshotTaken, _screenshotFailed;

    public DesktopHost(HostOptions options) { Options = options; }

    /// <summary>Runs the whole session; returns the process exit code.</summary>
    public static int Run(HostOptions options, WorldFactory createWorld)
    {
        // The using disposes the host after RunSession has returned, so Shutdown has already run
        // by then on the paths that made a world.
        using var host = new DesktopHost(options);
        return host.RunSession(createWorld);
    }

    public int RunSession(WorldFactory createWorld)
    {
        RaylibLog.Install();
        if (!TakeDataFolder()) return 1;
        OpenWindow();
        OpenAudio();
        try
        {
            World = createWorld(Options, Prepare);
        }
        catch (Exception e)
        {
            RaylibLog.Write(LogLevel.Error, $"The game could not start: {e}");
            return 1;
        }
        if (HasWindow)
        {
            WorldLayers.Add(new EffectsLayer());
            ScreenLayers.Add(new InterfaceLayer());
            ScreenLayers.Add(new AdsLayer());
            Renderer = new SceneRenderer(WorldLayers) { DetailByDistance = !Options.FullDetail };
        }
        if (!AddScriptHooks()) { Shutdown(); return 2; }

        bool failed = false;
        _clock.Start();
        try
        {
            if (HasWindow) RunWindowed();
            else if (Options.Frames > 0) RunWithoutWindow();
            else
            {
                Log.Error("No window could be opened (is there a display?); the game needs one to be played: without one, run it under xvfb-run -a (README, Quick start)");
                failed = true;
            }
        }
        catch (Exception e)
        {
            Log.Error($"The host stopped on an error: {e}");
            failed = true;
        }
        finally
        {
            Shutdown();
        }
        if (_trace != null && !_trace.Finish()) failed = true;
        if (Options.Screenshot != null && !_screenshotTaken)
        {
            if (!_screenshotFailed) Log.Error($"Screenshot '{Options.Screenshot}' not written: nothing was drawn");
            failed = true;
        }
        return failed ? 1 : 0;
    }

    private DataFolderLock _folderLock;

    // Before anything opens: a second game on the folder would write over the first one's saves.
    private bool TakeDataFolder()
    {
        switch (DataFolderLock.TryTake(Options.DataDir, out _folderLock, out string problem))
        {
            case DataFolderLock.Outcome.InUse:
                RaylibLog.Write(LogLevel.Error, problem);
                return false;
            case DataFolderLock.Outcome.Unavailable:
                RaylibLog.Write(LogLevel.Warning, $"Data folder '{Options.DataDir}' couldn't be locked ({problem}); a second game started on it could write over this one's saves");
                return true;
            default:
                return true;
        }
    }

    // --input replays before each step, --trace records after it.
    private bool AddScriptHooks()
    {
        // A file that can't be read ends the session, but errors collected while parsing are only
        // logged as warnings and the events that were understood are still replayed.
        if (Options.InputFile != null)
        {
            var errors = new List<string>();
            InputScript script;
            try { script = InputScript.Load(Options.InputFile, errors); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidDataException)
            {
                Log.Error($"Input file '{Options.InputFile}' couldn't be read: {e.Message}");
                return false;
            }
            foreach (var e in errors) Log.Warning(e);
            Log.Info($"Input: {script.Events.Count} pointer and key events from '{Options.InputFile}'");
            FrameHooks.Add(new InputReplay(script));
        }
        if (Options.TraceFile != null)
        {
            try { _trace = new TraceWriter(Options.TraceFile); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Log.Error($"Trace file '{Options.TraceFile}' couldn't be opened: {e.Message}");
                return false;
            }
            FrameHooks.Add(_trace);
        }
        return true;
    }

    /// <summary>
    /// Also held outside FrameHooks so that RunSession can finish it and Dispose can close it. Null
    /// when no trace was asked for.
    /// </summary>
    private TraceWriter _trace;

    private void OpenWindow()
    {
        if (!DisplayProbe.Available(out string reason))
        {
            RaylibLog.Write(LogLevel.Warning, $"No window: {reason}");
            return;
        }
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow);
        var (width, height) = (Options.Width, Options.Height);
        if (WindowSize.Fit(width, height, 0, 0) is var (w, h))
        {
            RaylibLog.Write(LogLevel.Warning, $"Window {width}x{height} is larger than any screen; opening it at {w}x{h}");
            (width, height) = (w, h);
        }
        try { RaylibLog.OpeningWindow(() => Raylib.InitWindow(width, height, Title)); }
        finally { DisplayProbe.Release(); }
        HasWindow = Raylib.IsWindowReady();
        if (!HasWindow)
        {
            RaylibLog.Write(LogLevel.Warning, "No window: raylib could not open one");
            return;
        }
        Raylib.SetExitKey(KeyboardKey.Null); // Esc belongs to the game (pause)
        if (!ButtonEvents.TryHook(out string whyNot))
            RaylibLog.Write(LogLevel.Info, $"Mouse: the button is read once a frame ({whyNot}); a click shorter than a frame may be missed");
        Raylib.SetWindowMinSize(135, 240);
        _fullScreen = new FullScreenSwitch(new RaylibFullScreenWindow()); // keeps the windowed size to come back to
        if (Options.Fullscreen)
        {
            _fullScreen.StartFull();
            int monitor = Raylib.GetCurrentMonitor();
            RaylibLog.Write(LogLevel.Info, $"Window full screen on a {Raylib.GetMonitorWidth(monitor)}x{Raylib.GetMonitorHeight(monitor)} monitor");
        }
        else
        {
            // X applies a new size a frame or two later: until then raylib still reports the old one.
            var (madeWidth, madeHeight) = FitScreen(width, height);
            Layout = CanvasLayout.Fit(madeWidth, madeHeight);
            RaylibLog.Write(LogLevel.Info, $"Window {madeWidth}x{madeHeight}, {Layout}");
        }
    }

    /// <summary>Shrinks a window larger than its screen; the size the window is made.</summary>
    private static (int Width, int Height) FitScreen(int width, int height)
    {
        int monitor = Raylib.GetCurrentMonitor();
        // No size from Fit means the window fits, and raylib's own figures can be used. After a
        // resize the new size is returned directly, because raylib may still report the old one.
        if (WindowSize.Fit(width, height, Raylib.GetMonitorWidth(monitor), Raylib.GetMonitorHeight(monitor)) is not var (w, h))
            return (Raylib.GetRenderWidth(), Raylib.GetRenderHeight());
        RaylibLog.Write(LogLevel.Warning, $"Window {width}x{height} doesn't fit the {Raylib.GetMonitorWidth(monitor)}x{Raylib.GetMonitorHeight(monitor)} screen; made {w}x{h}");
        Raylib.SetWindowSize(w, h);
        return (w, h);
    }

    private void OpenAudio()
    {
        _sound = new SoundKeeper(Sound);
        if (Sound.Open()) RaylibLog.Write(LogLevel.Info, "Audio device ready");
        else RaylibLog.Write(LogLevel.Warning, "No audio device: the game runs silently");
    }

    // Runs on the new world before its first scene: anything the scenes may use on creation goes here.
    private void Prepare(World world)
    {
        world.Logs.OpenFile(Path.Combine(world.DataFolder, "log.txt"));
        RaylibLog.Attach(world.Logs);
        world.Platform = new DesktopPlatform();
        if (HasWindow) Fonts = Fonts.Load();
        var audio = _sound?.Attach();
        if (audio == null) return;
        AudioSystem.Of(world).SetBackend(audio);
        world.Logs.Write(LogLevel.Info, "Audio: playing through the sound device");
    }

    private void RunWindowed()
    {
        FrameHooks.Insert(0, _input); // before scripted input, as a player's own keys would come
        for (long frame = 0; ; frame++)
        {
            if (Raylib.WindowShouldClose()) break; // the player closed the window
            if (QuitBySignal()) break;
            bool minimised = Raylib.IsWindowMinimized();
            _appState.Update(World, minimised, Raylib.IsWindowFocused());
            _sound.Update(); // a device that stopped playing is closed and opened again
            ApplyFrameRate();
            UpdateLayout();
            // The window's presses since the last frame; they reach the game step by step (the first frame hook).
            if (!minimised) _input.Collect(World.Input, Layout);
            _fullScreen.Update(World, minimised ? 0 : _input.FullScreenPresses);
            UpdateLayout();

            if (minimised)
            {
                // Like a phone app in the background: nothing runs until the window comes back.
                _suspended = true;
                Raylib.BeginDrawing();
                Raylib.EndDrawing();
                frame--;
                continue;
            }

            if (frame >= WarmUpFrames) _frames.Begin();
            StepWorld(frame);

            bool last = Options.Frames > 0 && frame + 1 >= Options.Frames;
            Draw(frame, last ? Options.Screenshot : null);
            if (frame >= WarmUpFrames && !last) _frames.End();
            FramesRun = frame + 1;
            if (World.HasQuit || last) break;
        }
        // Closed early or quit by the game: the last picture is the world as it stands.
        if (Options.Screenshot != null && !_screenshotTaken && !_screenshotFailed && FramesRun > 0)
            Draw(FramesRun, Options.Screenshot);
    }

    private void RunWithoutWindow()
    {
        Log.Warning($"Running {Options.Frames} frames without a window; nothing is drawn");
        for (long frame = 0; frame < Options.Frames; frame++)
        {
            if (QuitBySignal()) break;
            // Passing a fixed length makes the run independent of the machine's speed.
            // Options.Frames is above 0 here, which RunSession has checked.
            StepWorld(frame, GameStepper.Step); // nothing to keep time with: a step a frame
            FramesRun = frame + 1;
            if (World.HasQuit) break;
        }
    }

    private bool QuitBySignal()
    {
        if (!_signals.Requested) return false;
        Log.Info($"Quitting on {_signals.Received}, as closing the window would");
        return true;
    }

    private void StepWorld(long frame, double? frameSeconds = null)
    {
        // On frame 0 the start is set one step back, so dt comes out as exactly the time of one
        // step instead of everything since the clock started. After a minimise this prevents a
        // jump by the whole pause.
        double now = _clock.Elapsed.TotalSeconds;
        // The first frame, and the first after the window was minimised, owe one step.
        if (frame == 0 || _suspended) { _lastFrameStart = now - GameStepper.Step; _suspended = false; }
        double dt = frameSeconds ?? now - _lastFrameStart;
        _lastFrameStart = now;
        // Made on the first step, when the world exists and RunSession has already added its
        // script hooks.
        _stepper ??= new GameStepper(World, FrameHooks, Options.FixedStep);
        long t0 = Stopwatch.GetTimestamp();
        _stepper.Advance(dt);
        if (frame >= WarmUpFrames) _stepSeconds += Stopwatch.GetElapsedTime(t0).TotalSeconds;
    }

    private void Draw(long frame, string screenshot)
    {
        long t0 = Stopwatch.GetTimestamp();
        long a0 = GC.GetAllocatedBytesForCurrentThread();
        Raylib.BeginDrawing();
        Raylib.ClearBackground(Raylib_cs.Color.Black);
        _context.World = World;
        _context.Canvas = Layout;
        _context.Fonts = Fonts;
        _context.Frame = frame;
        // Under an opaque full-screen ad the game's scene and interface are not drawn at all.
        _context.GameHidden = AdCover.HidesGame(World);
        _context.Covered = _context.GameHidden ? default : AdCover.Bands(World);
        if (!_context.GameHidden) Renderer.Render(World, Layout, _context);
        for (int i = 0; i < ScreenLayers.Count; i++)
        {
            try { ScreenLayers[i].DrawScreen(_context); }
            catch (Exception e) { Log.Error($"Screen layer {ScreenLayers[i].GetType().Name} failed: {e.Message}"); ScreenLayers.RemoveAt(i--); }
        }
        DrawBars(Layout);
        if (screenshot != null)
        {
            if (Screenshot.Save(screenshot)) _screenshotTaken = true;
            else _screenshotFailed = true;
        }
        if (frame >= WarmUpFrames && screenshot == null)
        {
            _drawSeconds += Stopwatch.GetElapsedTime(t0).TotalSeconds;
            _drawAllocated += GC.GetAllocatedBytesForCurrentThread() - a0;
            _drawnTriangles += Renderer.DrawnTriangles;
            _measuredFrames++;
        }
        Raylib.EndDrawing();
    }

    private static void DrawBars(in CanvasLayout l)
    {
        // Each bar fills the gap between canvas and window edge. In a window 1000 wide with the
        // canvas at X 275 and 450 wide, right is 725 and both side bars are 275 wide.
        if (!l.HasBars) return;
        var black = Raylib_cs.Color.Black;
        if (l.X > 0) Raylib.DrawRectangle(0, 0, l.X, l.WindowHeight, black);
        int right = l.X + l.Width;
        if (right < l.WindowWidth) Raylib.DrawRectangle(right, 0, l.WindowWidth - right, l.WindowHeight, black);
        if (l.Y > 0) Raylib.DrawRectangle(0, 0, l.WindowWidth, l.Y, black);
        int bottom = l.Y + l.Height;
        if (bottom < l.WindowHeight) Raylib.DrawRectangle(0, bottom, l.WindowWidth, l.WindowHeight - bottom, black);
    }

    private void UpdateLayout()
    {
        int w = Raylib.GetRenderWidth(), h = Raylib.GetRenderHeight();
        // Refits only when the size has changed, so resizes by the player and full-screen switches
        // are both picked up here.
        if (w != Layout.WindowWidth || h != Layout.WindowHeight) Layout = CanvasLayout.Fit(w, h);
    }

    private void ApplyFrameRate()
    {
        // raylib takes 0 as no cap, so a negative targetFrameRate becomes 0 too. The game may
        // change the rate while running, which is why this is checked on each pass.
        int fps = Options.Unthrottled ? 0 : Math.Max(Application.targetFrameRate, 0);
        if (fps == _targetFps) return;
        _targetFps = fps;
        Raylib.SetTargetFPS(fps);
    }

    private void Shutdown()
    {
        if (World == null) return;
        try
        {
            // Exceptions are caught so that a failing quit handler can't prevent the summary or
            // the clean-up that follows.
            World.Quit(); // the same OnApplicationQuit a player closing the window causes
        }
        catch (Exception e)
        {
            Log.Error($"Quitting the game failed: {e}");
        }
        // The clock hasn't started if the script hooks failed, so seconds can be 0 and the rate is
        // then given as 0. Without drawn frames after warm-up, as in a windowless run, the
        // per-frame part is omitted.
        double seconds = _clock.Elapsed.TotalSeconds;
        string perFrame = _measuredFrames > 0
            ? $"; after warm-up, a whole frame {_frames.Spread().Median:F2} ms (median; 95 % within {_frames.Spread().P95:F2} ms), world step {_stepSeconds * 1000 / _measuredFrames:F2} ms, drawing {_drawSeconds * 1000 / _measuredFrames:F2} ms, {_drawnTriangles / _measuredFrames} triangles drawn, {_drawAllocated / _measuredFrames} bytes allocated by drawing"
            : "";
        Log.Info($"Ran {FramesRun} frames in {seconds:F2} s ({(seconds > 0 ? FramesRun / seconds : 0):F1} fps{perFrame}); {World.ExceptionCount} component exceptions");
    }

    // The sound device closes on a thread of its own: once the sound server has gone away raylib's
    // close may never return, and quitting must not wait on it.
    private void CloseAudio()
    {
        if (_sound == null || _sound.Close(AudioCloseWait)) return;
        RaylibLog.Write(LogLevel.Warning, $"Audio device didn't close within {AudioCloseWait.TotalSeconds:0.#} s (is the sound server gone?); quitting without it");
    }

    public void Dispose()
    {
        _signals.Dispose();
        _trace?.Dispose();
        _trace = null;
        if (HasWindow)
        {
            EffectsDrawer.Unload();
            UiDrawer.ReleaseTextures();
        }
        Renderer?.Dispose();
        Renderer = null;
        Fonts?.Dispose();
        Fonts = null;
        CloseAudio();
        if (HasWindow) { Raylib.CloseWindow(); HasWindow = false; }
        RaylibLog.Detach();
        World?.Dispose();
        World = null;
        // Last: nothing of this game writes into the folder after another may have taken it.
        _folderLock?.Dispose();
        _folderLock = null;
    }
}
