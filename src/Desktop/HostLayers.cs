using System.Numerics;
using Wingrush.Desktop.Rendering;
using Wingrush.Engine;
using Wingrush.Game.Scenes;

namespace Wingrush.Desktop;

/// <summary>Particles and trails, in the 3D pass.</summary>
internal sealed class EffectsLayer : IWorldLayer
{
    public void DrawWorld(DrawContext context) => EffectsDrawer.Draw(context.World, context.View.Position);
}

/// <summary>The game's canvases and 3D labels, projected through the camera the scene was drawn with.</summary>
internal sealed class InterfaceLayer : IScreenLayer
{
    private DrawContext _context;
    private readonly Func<Vector3, Vector2?> _project;

    public InterfaceLayer() { _project = Project; }

    public void DrawScreen(DrawContext context)
    {
        if (context.GameHidden) return;
        _context = context;
        var c = context.Canvas;
        UiDrawer.Draw(context.World, c.WindowWidth, c.WindowHeight, context.Fonts.Main, _project);
    }

    private Vector2? Project(Vector3 world) =>
        _context.View.WorldToCanvas(world, out var canvas) ? _context.Canvas.CanvasToWindow(canvas) : null;
}

/// <summary>The test ad network's banners, full-screen ads and consent dialog, over everything.</summary>
internal sealed class AdsLayer : IScreenLayer
{
    private DrawContext _context;
    private readonly Func<Vector2, Vector2> _toWindow;

    public AdsLayer() { _toWindow = p => _context.Canvas.CanvasToWindow(p); }

    public void DrawScreen(DrawContext context)
    {
        _context = context;
        AdOverlayDrawer.Draw(context.World, _toWindow, context.Canvas.Scale, context.Fonts.Main);
    }
}

/// <summary>Feeds a recorded pointer script into the frames it names.</summary>
internal sealed class InputReplay : IFrameHook
{
    private readonly InputScript _script;
    public InputReplay(InputScript script) { _script = script; }
    public void BeforeStep(World world, long frame) => _script.Apply(frame, world.Input);
    public void AfterStep(World world, long frame) { }
}

/// <summary>
/// Writes the race trace, one JSON line per stepped frame. A write that fails (a full disk) is
/// logged once and ends the trace; the run goes on and <see cref="Finish"/> reports the failure.
/// </summary>
internal sealed class TraceWriter : IFrameHook, IDisposable
{
    private readonly RunFile _out;
    private readonly RaceTrace _trace = new();

    public bool Failed => _out.Failed;

    public TraceWriter(string path) { _out = new RunFile(path, "Trace file", "the trace"); }

    // A replay opened while tracing keeps its race's lines, so the trace of the replay is the race's.
    public void BeforeStep(World world, long frame) => Wingrush.Game.Replays.ReplaySession.Of(world).KeepTraceLines = true;

    public void AfterStep(World world, long frame)
    {
        if (!_out.IsOpen) return;
        _out.Write(System.Text.Encoding.UTF8.GetBytes(_trace.Line(world, frame) + "\n"));
    }

    /// <summary>Writes out what is buffered and closes the file; false when the trace is incomplete.</summary>
    public bool Finish() => _out.Finish();

    public void Dispose() => _out.Dispose();
}
