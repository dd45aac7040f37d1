namespace Wingrush.Engine;

/// <summary>
/// Kept tweens of one kind (a landing's nitro end, a launch's steering block) for plays that may
/// overlap. One kept tween restarted at every use cuts its running play short; here each play
/// takes a tween of the pool that is not playing, so every play runs to its own end, exactly as
/// a new tween made in that frame would. The tweens are made with the pool (and one more whenever
/// all of them play at once), never per play.
/// </summary>
public sealed class TweenPool
{
    private readonly Func<Tween> _make;
    private readonly List<Tween> _tweens;

    /// <param name="make">Makes one tween of the kind; the pool keeps it (see <see cref="TweenSettings.Kept{T}"/>).</param>
    /// <param name="ready">Tweens made now: as many as may play at once, so no play has to make one.</param>
    public TweenPool(Func<Tween> make, int ready = 2)
    {
        _make = make ?? throw new ArgumentNullException(nameof(make));
        _tweens = new List<Tween>(Math.Max(4, ready * 2));
        for (int i = 0; i < ready; i++) _tweens.Add(_make().Kept());
    }

    /// <summary>Tweens in the pool, playing or not.</summary>
    public int Count => _tweens.Count;

    /// <summary>Plays under way.</summary>
    public int Playing
    {
        get
        {
            int n = 0;
            for (int i = 0; i < _tweens.Count; i++) if (_tweens[i].IsActive) n++;
            return n;
        }
    }

    /// <summary>
    /// A tween that is not playing, to set up (say <see cref="Tween.SetEndValue{T}"/>) and
    /// <see cref="Tween.Restart"/> in this frame; one more is made when all of them play.
    /// </summary>
    public Tween Idle()
    {
        for (int i = 0; i < _tweens.Count; i++)
            if (!_tweens[i].IsActive) return _tweens[i];
        var t = _make().Kept();
        _tweens.Add(t);
        return t;
    }

    /// <summary>Starts one more play, beside those under way.</summary>
    public Tween Play() => Idle().Restart();
}
