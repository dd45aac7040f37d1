using Wingrush.Desktop.Rendering;
using Wingrush.Engine;

namespace Wingrush.Desktop.Tests.Fixtures;

/// <summary>
/// Writes the pictures of chosen frames (fixture option --shots N,N,...) into the data folder,
/// so one run shows a scene at several moments. It must be the last screen layer: it is added
/// by its frame hook before the first step, after the host has added its own layers.
/// </summary>
public sealed class ShotLayer : IScreenLayer, IFrameHook
{
    private readonly DesktopHost _host;
    private readonly HashSet<long> _frames;
    private readonly string _folder;
    private bool _added;

    public ShotLayer(DesktopHost host, IEnumerable<long> frames, string folder)
    {
        _host = host;
        _frames = new HashSet<long>(frames);
        _folder = folder;
    }

    public static string FileName(long frame) => $"shot-{frame}.png";

    public void BeforeStep(World world, long frame)
    {
        if (_added || !_host.HasWindow) return;
        _host.ScreenLayers.Add(this);
        _added = true;
    }

    public void AfterStep(World world, long frame) { }

    public void DrawScreen(DrawContext context)
    {
        if (_frames.Contains(context.Frame)) Screenshot.Save(Path.Combine(_folder, FileName(context.Frame)));
    }

    /// <summary>Takes "--shots N,N,..." out of <paramref name="args"/>; null frames when it isn't there.</summary>
    public static List<string> TakeOption(IReadOnlyList<string> args, out List<long> frames, out string error)
    {
        frames = null;
        error = null;
        var rest = new List<string>();
        for (int i = 0; i < args.Count; i++)
        {
            if (args[i] != "--shots") { rest.Add(args[i]); continue; }
            if (i + 1 >= args.Count) { error = "--shots needs frame numbers, for example 10,20"; return rest; }
            frames = new List<long>();
            foreach (var part in args[++i].Split(','))
            {
                if (!long.TryParse(part, out long f) || f < 0) { error = $"--shots: '{part}' is not a frame number"; return rest; }
                frames.Add(f);
            }
        }
        return rest;
    }
}
