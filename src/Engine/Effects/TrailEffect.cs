using System.Numerics;

namespace Wingrush.Engine;

public enum TrailAlignment
{
    /// <summary>The ribbon turns to face the camera (light streaks).</summary>
    View,
    /// <summary>The ribbon lies flat, its width horizontal (skid marks on the road).</summary>
    Flat,
}

/// <summary>
/// A ribbon along the path its object has taken. While <see cref="emitting"/> it records the
/// object's world position (a new point every <see cref="minVertexDistance"/>); every point
/// expires <see cref="time"/> seconds (game time) after it was laid. Points are kept in world
/// space, so re-parenting the trail's object, or letting it go to the world, leaves the drawn
/// trail where it is. Fixed storage of <see cref="maxPoints"/>; the oldest point gives way.
/// </summary>
public sealed class TrailEffect : Component
{
    public bool emitting = true;
    public float time = 1f;
    public float startWidth = 0.2f;
    public float endWidth;
    public Color startColor = Color.White;
    public Color endColor = Color.White.WithAlpha(0f);
    public float minVertexDistance = 0.1f;
    public int maxPoints = DefaultMaxPoints;
    public const int DefaultMaxPoints = 256;
    public TrailAlignment alignment = TrailAlignment.View;
    public bool additive;

    // Sized when the trail is made, not when it first shows: a wing trail first opens mid-race.
    private Vector3[] _points = new Vector3[DefaultMaxPoints];
    private double[] _born = new double[DefaultMaxPoints];
    private int _first, _count;
    private double _now;

    public int pointCount => _count;

    /// <summary>Not emitting and no point left: a step would change nothing.</summary>
    internal bool IsIdle => !emitting && _count == 0;

    /// <summary>The live end: the object's position, drawn after the last point while emitting.</summary>
    public bool HasLiveEnd => emitting && isActiveAndEnabled && _count > 0;

    /// <summary>Point <paramref name="i"/>, oldest first, in world space.</summary>
    public Vector3 GetPoint(int i) => _points[(_first + i) % _points.Length];

    /// <summary>Seconds since point <paramref name="i"/> was laid.</summary>
    public float GetAge(int i) => (float)(_now - _born[(_first + i) % _points.Length]);

    /// <summary>Width and colour at an age: start values when new, end values when about to expire.</summary>
    public float WidthAt(float age) => MathX.Lerp(startWidth, endWidth, time > 0f ? age / time : 1f);
    public Color ColorAt(float age) => Color.Lerp(startColor, endColor, time > 0f ? age / time : 1f);

    /// <summary>Removes every point at once.</summary>
    public void Clear() { _first = 0; _count = 0; }

    protected internal override void Awake() => EnsureCapacity();

    protected internal override void OnEnable() => World.Current?.Service<EffectsSystem>().Add(this);
    protected internal override void OnDisable() => World.Current?.Service<EffectsSystem>().Remove(this);

    private void EnsureCapacity()
    {
        int n = Math.Max(2, maxPoints);
        if (_points.Length == n) return;
        var pts = new Vector3[n];
        var born = new double[n];
        int keep = Math.Min(_count, n);
        for (int i = 0; i < keep; i++)
        {
            int src = (_first + _count - keep + i) % _points.Length;
            pts[i] = _points[src];
            born[i] = _born[src];
        }
        _points = pts; _born = born; _first = 0; _count = keep;
    }

    internal void Tick(double now)
    {
        if (_points.Length != Math.Max(2, maxPoints)) EnsureCapacity();
        _now = now;
        while (_count > 0 && now - _born[_first] >= time - 1e-6)
        {
            _first = (_first + 1) % _points.Length;
            _count--;
        }
        if (_count == 0) _first = 0;
        if (!emitting) return;

        Vector3 here = transform.position;
        if (_count > 0 && Vector3.DistanceSquared(GetPoint(_count - 1), here) < minVertexDistance * minVertexDistance) return;
        if (_count == _points.Length)
        {
            _first = (_first + 1) % _points.Length;
            _count--;
        }
        int at = (_first + _count) % _points.Length;
        _points[at] = here;
        _born[at] = now;
        _count++;
    }
}
