using Wingrush.Engine;
using Wingrush.Game.Core;
using Wingrush.Game.Platform;

namespace Wingrush.Game.Services;

/// <summary>
/// What happened to ads during one frame, as "VERB FORMAT" texts in the order it happened
/// (VERB: request, loaded, failed, show, closed, reward; FORMAT: see <see cref="AdFormatNames"/>).
/// A host's trace reads <see cref="Lines"/> after each step; the list belongs to the frame being
/// stepped (kept with the frame's other events) and empties itself when a later frame first touches it.
/// </summary>
public sealed class AdsFrameTrace
{
    public const string Request = "request";
    public const string Loaded = "loaded";
    public const string Failed = "failed";
    public const string Show = "show";
    public const string Closed = "closed";
    public const string Reward = "reward";

    private readonly FrameEvents _events;

    private AdsFrameTrace(FrameEvents events) { _events = events; }

    public static AdsFrameTrace Of(World world)
    {
        if (!world.TryGetService(out AdsFrameTrace t))
        {
            t = new AdsFrameTrace(FrameEvents.Of(world));
            world.SetService(t);
        }
        return t;
    }

    /// <summary>The frame <see cref="Lines"/> belongs to.</summary>
    public long Frame => _events.Frame;

    public IReadOnlyList<string> Lines => _events.Ads;

    public void Add(string verb, AdFormat format) => _events.AddAd(CachedText.Join(verb, " ", format.TraceName()));
}
