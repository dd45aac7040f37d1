using Wingrush.Engine;
using Wingrush.Game.Core;

namespace Wingrush.Game.Ui;

/// <summary>
/// A number label that counts up (or down) to each new value the player is to see: on screen it
/// rolls from the value last seen there over <see cref="CoinLabel.RollSeconds"/> (real time),
/// and a value set while it is hidden rolls in when it appears. The text holds the value itself
/// whenever no roll is on screen. The level-complete card counts its coins in with it.
/// </summary>
public sealed class CountUpText : Component
{
    private Text _text;
    private int _seen, _from, _to;
    private float _elapsed;
    private bool _rolling;

    /// <summary>The value the label counts to (or shows).</summary>
    public int Value => _to;

    /// <summary>Whether a roll is under way on screen.</summary>
    public bool Rolling => _rolling;

    /// <summary>Sets <paramref name="label"/> to <paramref name="value"/>: counted in when it counts, else written at once.</summary>
    public static void Show(Text label, int value)
    {
        if (label == null) return;
        var counter = label.GetComponent<CountUpText>();
        if (counter != null) counter.Set(value);
        else label.text = CachedText.Of(value);
    }

    public void Set(int value)
    {
        _to = value;
        if (isActiveAndEnabled) Roll(_seen);
        else Write(value);
    }

    protected override void OnEnable()
    {
        _text ??= GetComponent<Text>();
        if (_seen != _to) Roll(_seen);
    }

    protected override void OnDisable()
    {
        if (!_rolling) return;
        _rolling = false;
        Write(_to);
    }

    protected override void Update()
    {
        if (!_rolling) return;
        _elapsed += Time.unscaledDeltaTime;
        if (_elapsed >= CoinLabel.RollSeconds)
        {
            _rolling = false;
            _seen = _to;
            Write(_to);
            return;
        }
        _seen = CoinLabel.Rolled(_from, _to, _elapsed);
        Write(_seen);
    }

    // From the value on screen now (the last one seen there).
    private void Roll(int from)
    {
        _seen = from;
        if (from == _to) { _rolling = false; Write(_to); return; }
        _from = from;
        _elapsed = 0f;
        _rolling = true;
        Write(from);
        EffectNames.Started(EffectNames.CoinCountUp);
    }

    private void Write(int value)
    {
        _text ??= GetComponent<Text>();
        if (_text != null) _text.text = CachedText.Of(value);
    }
}
