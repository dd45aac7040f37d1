namespace Wingrush.Engine;

/// <summary>
/// What the game let out during one frame: sounds started, haptic presets played, analytics
/// texts sent and on-screen effects started, in the order they happened. A host's trace reads them after each step. The lists
/// belong to the frame being stepped and empty themselves when the next frame first touches them.
/// </summary>
public sealed class FrameEvents
{
    private readonly Clock _clock;
    private long _frame = -1;
    // Room for a busy frame from the start, so the first bump or landing of a race grows nothing.
    private const int Room = 16;
    private readonly List<string> _sounds = new(Room);
    private readonly List<string> _haptics = new(Room);
    private readonly List<string> _events = new(Room);
    private readonly List<string> _ads = new(Room);
    private readonly List<string> _effects = new(Room);

    private FrameEvents(Clock clock) { _clock = clock; }

    /// <summary>The recorder of a world, made on first use.</summary>
    public static FrameEvents Of(World world)
    {
        if (!world.TryGetService(out FrameEvents f))
        {
            f = new FrameEvents(world.Clock);
            world.SetService(f);
        }
        return f;
    }

    /// <summary>The recorder of the running world; null when no world runs.</summary>
    public static FrameEvents Current => World.Current is { } w ? Of(w) : null;

    /// <summary>Frame the lists belong to.</summary>
    public long Frame { get { Roll(); return _frame; } }

    /// <summary>Names of the clips that started playing this frame.</summary>
    public IReadOnlyList<string> Sounds { get { Roll(); return _sounds; } }

    /// <summary>Haptic kinds played this frame.</summary>
    public IReadOnlyList<string> Haptics { get { Roll(); return _haptics; } }

    /// <summary>
    /// Analytics sends of this frame: a progression event as "Status:Name", a named event as "Name".
    /// </summary>
    public IReadOnlyList<string> Events { get { Roll(); return _events; } }

    /// <summary>What happened to ads this frame, as "VERB FORMAT" texts.</summary>
    public IReadOnlyList<string> Ads { get { Roll(); return _ads; } }

    /// <summary>On-screen effects started this frame, by name (a coin count-up, confetti, wings torn off).</summary>
    public IReadOnlyList<string> Effects { get { Roll(); return _effects; } }

    public void AddAd(string text) { Roll(); _ads.Add(text); }
    public void AddEffect(string name) { Roll(); _effects.Add(name); }

    public void AddSound(string name) { Roll(); _sounds.Add(name); }
    public void AddHaptic(string kind) { Roll(); _haptics.Add(kind); }
    public void AddEvent(string text) { Roll(); _events.Add(text); }

    private void Roll()
    {
        if (_frame == _clock.FrameCount) return;
        _frame = _clock.FrameCount;
        _sounds.Clear();
        _haptics.Clear();
        _events.Clear();
        _ads.Clear();
        _effects.Clear();
    }
}
