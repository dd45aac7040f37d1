namespace Wingrush.Game.Replays;

/// <summary>
/// The states of a fixed list of things through a race, one state per thing per frame, kept as a
/// full copy every <see cref="KeyEvery"/> frames and the changes in between: any frame is rebuilt
/// from the key frame at or before it and at most <see cref="KeyEvery"/> - 1 frames of changes.
/// </summary>
internal sealed class SnapshotTrack<T> where T : struct, IEquatable<T>
{
    public const int KeyEvery = 30;

    private readonly T[] _now;       // the state as last captured
    private readonly bool[] _changed; // ever changed after the first frame
    private readonly T[] _shown;     // the state of the frame rebuilt last
    private readonly List<T[]> _keys = new();
    private readonly List<int> _changedIndex = new();
    private readonly List<T> _changedState = new();
    private readonly List<int> _frameStart = new(); // into the change lists, per frame
    private int _shownFrame = -1;

    public int Count => _now.Length;
    public int Frames => _frameStart.Count;

    public SnapshotTrack(int count)
    {
        _now = new T[count];
        _shown = new T[count];
        _changed = new bool[count];
    }

    /// <summary>Keeps the state of the next frame; <paramref name="read"/> gives each thing's state now.</summary>
    public void Capture(Func<int, T> read)
    {
        int frame = _frameStart.Count;
        _frameStart.Add(_changedIndex.Count);
        for (int i = 0; i < _now.Length; i++)
        {
            var s = read(i);
            if (frame > 0 && s.Equals(_now[i])) continue;
            _now[i] = s;
            if (frame > 0) { _changedIndex.Add(i); _changedState.Add(s); _changed[i] = true; }
        }
        if (frame % KeyEvery == 0) _keys.Add((T[])_now.Clone());
    }

    /// <summary>The states at <paramref name="frame"/>, rebuilt from the nearest key frame (or on from the frame shown last).</summary>
    public T[] At(int frame)
    {
        frame = Math.Clamp(frame, 0, Frames - 1);
        if (frame == _shownFrame) return _shown;
        int from;
        if (_shownFrame >= 0 && frame > _shownFrame && frame - _shownFrame < KeyEvery) from = _shownFrame;
        else
        {
            int key = frame / KeyEvery;
            Array.Copy(_keys[key], _shown, _shown.Length);
            from = key * KeyEvery;
        }
        for (int f = from + 1; f <= frame; f++)
        {
            int end = f + 1 < _frameStart.Count ? _frameStart[f + 1] : _changedIndex.Count;
            for (int c = _frameStart[f]; c < end; c++) _shown[_changedIndex[c]] = _changedState[c];
        }
        _shownFrame = frame;
        return _shown;
    }

    /// <summary>The things whose state changed in some frame after the first: the only ones a frame shown sets.</summary>
    public int[] Changed()
    {
        var list = new List<int>();
        for (int i = 0; i < _changed.Length; i++) if (_changed[i]) list.Add(i);
        return list.ToArray();
    }

    /// <summary>How many states the track keeps in all, for the log.</summary>
    public long Stored => _changedIndex.Count + (long)_keys.Count * _now.Length;
}
