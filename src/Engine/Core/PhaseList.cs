namespace Wingrush.Engine;

/// <summary>
/// The started, active components that take part in one frame phase (fixed, every-frame or late
/// updates), in creation order. Components join when they start or are enabled and leave when
/// they are disabled or destroyed, so a frame only visits what runs. A change made while the list
/// is being walked (a component switching another one off) takes effect at once, as if every
/// component were checked when its turn comes.
/// </summary>
internal sealed class PhaseList
{
    private Component[] _items = new Component[64];
    private int _count;
    private int _cursor;
    private bool _walking;

    public int Count => _count;
    public Component this[int i] => _items[i];

    public void Add(Component c)
    {
        int at = Find(c.sequence);
        if (at >= 0) return;
        at = ~at;
        if (_count == _items.Length) Array.Resize(ref _items, _count * 2);
        Array.Copy(_items, at, _items, at + 1, _count - at);
        _items[at] = c;
        _count++;
        if (_walking && at <= _cursor) _cursor++;
    }

    public void Remove(Component c)
    {
        int at = Find(c.sequence);
        if (at < 0) return;
        _count--;
        Array.Copy(_items, at + 1, _items, at, _count - at);
        _items[_count] = null;
        if (_walking && at <= _cursor) _cursor--;
    }

    /// <summary>Walks the list from the start: the next component, or null at the end.</summary>
    public Component First() { _cursor = -1; _walking = true; return Next(); }

    public Component Next()
    {
        if (++_cursor < _count) return _items[_cursor];
        _walking = false;
        return null;
    }

    /// <summary>Ends a walk early (an exception escaped).</summary>
    public void EndWalk() => _walking = false;

    private int Find(long sequence)
    {
        int lo = 0, hi = _count - 1;
        while (lo <= hi)
        {
            int mid = (lo + hi) >> 1;
            long s = _items[mid].sequence;
            if (s == sequence) return mid;
            if (s < sequence) lo = mid + 1; else hi = mid - 1;
        }
        return ~lo;
    }
}
