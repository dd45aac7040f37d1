namespace Wingrush.Engine;

/// <summary>
/// Tweens and callbacks laid out on one timeline. <see cref="Append"/> places a tween at the
/// current end, <see cref="Join"/> at the start of the previously placed tween, <see cref="Insert"/>
/// at a fixed time. Nested tweens take their start values when the timeline first reaches them;
/// a restart loop rewinds them to those values. A sequence's ease is Linear unless set, and it is
/// killed when any tween in it loses its target.
/// </summary>
public sealed class Sequence : Tween
{
    private struct Entry
    {
        public double Start;
        public double End;
        public Tween Tween;     // null for a callback
        public Action Callback;
    }

    private readonly List<Entry> _entries = new();
    private double _length;
    private double _lastStart;
    private int _loop;
    private double _timeline;    // raw (uneased) position in the current loop
    private bool _inclusiveStart = true;

    internal Sequence() { }

    /// <summary>Places <paramref name="t"/> at the current end of the sequence.</summary>
    public Sequence Append(Tween t) => Place(_length, t);

    /// <summary>Places <paramref name="t"/> at the same start as the tween placed before it.</summary>
    public Sequence Join(Tween t) => Place(_lastStart, t);

    /// <summary>Places <paramref name="t"/> at <paramref name="atTime"/> seconds from the start.</summary>
    public Sequence Insert(float atTime, Tween t) => Place(Math.Max(0f, atTime), t);

    /// <summary>Moves the end of the sequence on by <paramref name="seconds"/>.</summary>
    public Sequence AppendInterval(float seconds)
    {
        if (!CanEdit()) return this;
        _length += CheckedDuration(seconds, "AppendInterval");
        return this;
    }

    public Sequence AppendCallback(Action callback) => InsertCallback((float)_length, callback);

    public Sequence InsertCallback(float atTime, Action callback)
    {
        if (callback == null) throw new ArgumentNullException(nameof(callback));
        if (!CanEdit()) return this;
        double at = Math.Max(0f, atTime);
        AddSorted(new Entry { Start = at, End = at, Callback = callback });
        _length = Math.Max(_length, at);
        return this;
    }

    private Sequence Place(double at, Tween t)
    {
        if (t == null) throw new ArgumentNullException(nameof(t));
        if (!CanEdit()) return this;
        if (t == this || t.parent != null || t.started || t.killed || t.completed)
        {
            Log.Error("A tween can join a sequence only once, before it has started");
            return this;
        }
        if (t.loops < 0)
        {
            Log.Warning("Endless loops inside a sequence would never end; the nested tween plays one loop");
            t.loops = 1;
        }
        t.parent = this;
        t.engine = null;
        double full = t.FullDuration;
        AddSorted(new Entry { Start = at, End = at + full, Tween = t });
        _lastStart = at;
        _length = Math.Max(_length, at + full);
        duration = (float)_length;
        return this;
    }

    private bool CanEdit()
    {
        if (started || killed)
        {
            Log.Error("A sequence can't be changed once it has started");
            return false;
        }
        return true;
    }

    // Kept sorted by start (stable), so a tween that begins where another ends on the same
    // value takes its start from the finished one whatever order they were added in.
    private void AddSorted(Entry e)
    {
        int i = _entries.Count;
        while (i > 0 && _entries[i - 1].Start > e.Start) i--;
        _entries.Insert(i, e);
        duration = (float)_length;
    }

    internal override double LoopLength => _length;

    internal override bool TargetGone()
    {
        if (IsGone(target)) return true;
        for (int i = 0; i < _entries.Count; i++)
            if (_entries[i].Tween != null && _entries[i].Tween.TargetGone()) return true;
        return false;
    }

    internal override void Goto(double time)
    {
        duration = (float)_length;
        if (time < delay - Epsilon) return;
        if (!started) { started = true; _loop = 0; _timeline = 0; _inclusiveStart = true; }
        Resolve(Math.Max(0, time - delay), out int loop, out double target, out bool done);

        while (_loop < loop)
        {
            bool backward = loopType == LoopType.Yoyo && (_loop & 1) == 1;
            double end = backward ? 0 : _length;
            Move(_timeline, end);
            if (!started) return;
            _loop++;
            if (loopType == LoopType.Restart)
            {
                RewindChildren();
                _timeline = 0;
                _inclusiveStart = true;
            }
            else _timeline = end;
        }
        Move(_timeline, target);
        if (!started) return;
        _timeline = target;

        if (done)
        {
            if (!completed) { completed = true; FireComplete(); }
        }
        else completed = false;
    }

    /// <summary>Moves the playhead over [from, to] of the raw timeline, updating what lies in between.</summary>
    private void Move(double rawFrom, double rawTo)
    {
        double from = Eased(rawFrom), to = Eased(rawTo);
        bool inclusive = _inclusiveStart;
        _inclusiveStart = false;
        if (to >= from)
        {
            for (int i = 0; i < _entries.Count; i++)
            {
                var e = _entries[i];
                if (e.Start > to + Epsilon) break;
                if (e.Tween == null)
                {
                    if (e.Start > from + Epsilon || (inclusive && e.Start >= from - Epsilon)) Invoke(e.Callback);
                }
                else if (e.End >= from)
                {
                    e.Tween.Goto(Math.Clamp(to - e.Start, 0, e.End - e.Start));
                }
                if (killed || !started) return; // killed or restarted by a callback
            }
        }
        else
        {
            for (int i = _entries.Count - 1; i >= 0; i--)
            {
                var e = _entries[i];
                if (e.Start > from + Epsilon) continue;
                if (e.Tween == null)
                {
                    if (e.Start < from - Epsilon && e.Start >= to - Epsilon) Invoke(e.Callback);
                }
                else if (e.End >= to && e.Tween.started)
                {
                    e.Tween.Goto(Math.Clamp(to - e.Start, 0, e.End - e.Start));
                }
                if (killed || !started) return; // killed or restarted by a callback
            }
        }
    }

    private double Eased(double raw)
    {
        if (ease == Ease.Linear || _length <= 0) return raw;
        double e = _length * EaseCurves.Evaluate(ease, (float)(raw / _length));
        return Math.Clamp(e, 0, _length);
    }

    private void RewindChildren()
    {
        for (int i = _entries.Count - 1; i >= 0; i--) _entries[i].Tween?.Rewind();
    }

    internal override void ResetPlay()
    {
        base.ResetPlay();
        for (int i = 0; i < _entries.Count; i++) _entries[i].Tween?.ResetPlay();
    }

    internal override void Rewind()
    {
        if (!started) return;
        RewindChildren();
        _loop = 0;
        _timeline = 0;
        _inclusiveStart = true;
        completed = false;
    }
}
