using Wingrush.Engine;

namespace Wingrush.Game;

/// <summary>
/// What happened to ads during one frame, as "VERB FORMAT" texts in the order it happened
/// (VERB: request, loaded, failed, show, closed, reward; FORMAT: see <see cref="AdFormatNames"/>).
/// A host's trace reads <see cref="Lines"/> after each step; the list belongs to the frame being
/// stepped and empties itself when a later frame first touches it.
/// </summary>
public sealed class AdsFrameTrace
{
    public const string Request = "request";
    public const string Loaded = "loaded";
    public const string Failed = "failed";
    public const string Show = "show";
    public const string Closed = "closed";
    public const string Reward = "reward";

    private readonly Clock _clock;
    private readonly List<string> _lines = new();
    private long _frame = -1;

    private AdsFrameTrace(Clock clock) { _clock = clock; }

    public static AdsFrameTrace Of(World world)
    {
        if (!world.TryGetService(out AdsFrameTrace t))
        {
            t = new AdsFrameTrace(world.Clock);
            world.SetService(t);
        }
        return t;
    }

    /// <summary>The frame <see cref="Lines"/> belongs to.</summary>
    public long Frame { get { Roll(); return _frame; } }

    public IReadOnlyList<string> Lines { get { Roll(); return _lines; } }

    public void Add(string verb, AdFormat format)
    {
        Roll();
        _lines.Add(verb + " " + format.TraceName());
    }

    private void Roll()
    {
        if (_frame == _clock.FrameCount) return;
        _frame = _clock.FrameCount;
        _lines.Clear();
    }
}
