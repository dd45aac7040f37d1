using System.Globalization;
using System.Text;
using Wingrush.Engine;

namespace Wingrush.Desktop.Tests.Fixtures;

/// <summary>
/// Fixture option <c>--alloc-log</c>: counts the bytes the main thread allocates in each whole frame
/// of the window (the step, the drawing, the swap and the window's events, from one step's start to
/// the next) and writes them to <see cref="FileName"/> in the data folder at the end, one line a
/// frame: "FRAME SCENE LOAD BYTES STEPBYTES": LOAD counts the scenes loaded so far (a scene loaded
/// again is a new one), STEPBYTES is the world's step's share of BYTES. Nothing is allocated while counting: the figures go into arrays made
/// up front and are written out once the run is over.
/// </summary>
public sealed class FrameAllocations : IFrameHook, IDisposable
{
    public const string FileName = "allocations.txt";

    private readonly string _path;
    private readonly long[] _bytes, _step;
    private readonly string[] _scenes;
    private readonly int[] _loads;
    private Scene _scene;
    private int _load;
    private long _last = -1, _lastFrame = -1;
    private string _lastScene;

    public FrameAllocations(string dataDir, int frames)
    {
        _path = Path.Combine(dataDir, FileName);
        _bytes = new long[Math.Max(frames, 1)];
        _step = new long[_bytes.Length];
        _scenes = new string[_bytes.Length];
        _loads = new int[_bytes.Length];
    }

    public static List<string> TakeOption(IReadOnlyList<string> args, out bool wanted)
    {
        var rest = args.Where(a => a != "--alloc-log").ToList();
        wanted = rest.Count != args.Count;
        return rest;
    }

    // A frame ends where the next one's step begins.
    public void BeforeStep(World world, long frame)
    {
        long now = GC.GetAllocatedBytesForCurrentThread();
        if (_lastFrame >= 0 && _lastFrame < _bytes.Length)
        {
            _bytes[_lastFrame] = now - _last;
            _scenes[_lastFrame] = _lastScene;
        }
        _lastFrame = frame;
        _last = GC.GetAllocatedBytesForCurrentThread();
    }

    public void AfterStep(World world, long frame)
    {
        if (frame < 0 || frame >= _step.Length) return;
        _step[frame] = GC.GetAllocatedBytesForCurrentThread() - _last;
        var scene = world.Scenes.ActiveScene;
        if (scene != _scene) { _scene = scene; _load++; }
        _lastScene = scene?.name;
        _loads[frame] = _load;
    }

    public void Dispose()
    {
        var sb = new StringBuilder();
        int n = (int)Math.Min(_lastFrame, _bytes.Length);
        for (int i = 0; i < n; i++)
            sb.Append(i.ToString(CultureInfo.InvariantCulture)).Append(' ').Append(_scenes[i] ?? "-").Append(' ')
              .Append(_loads[i].ToString(CultureInfo.InvariantCulture)).Append(' ')
              .Append(_bytes[i].ToString(CultureInfo.InvariantCulture)).Append(' ')
              .Append(_step[i].ToString(CultureInfo.InvariantCulture)).Append('\n');
        File.WriteAllText(_path, sb.ToString());
    }
}
