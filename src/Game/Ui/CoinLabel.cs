using Wingrush.Engine;
using Wingrush.Game.Core;
using Wingrush.Game.Progress;

namespace Wingrush.Game.Ui;

/// <summary>
/// Shows the wallet's balance in the text of its own object, and follows every change of it
/// while shown: nobody refreshes a balance label by hand, so none is ever stale. A change seen
/// on screen rolls from the value shown to the new balance over <see cref="RollSeconds"/>
/// (real time, so a paused game still counts), passing only through values between the two
/// and ending on the balance exactly; a label that appears shows the balance at once.
/// </summary>
public sealed class CoinLabel : Component
{
    /// <summary>Seconds a change takes to roll to the new balance.</summary>
    public const float RollSeconds = 0.6f;

    private Text _text;
    private Wallet _wallet;
    private Action<int> _changed;
    private int _from, _to, _shown = -1;
    private float _elapsed;
    private bool _rolling;

    /// <summary>The value the label shows now.</summary>
    public int Shown => _shown;

    /// <summary>The balance the label is rolling towards (or shows).</summary>
    public int Target => _to;

    /// <summary>Whether the label is still rolling to <see cref="Target"/>.</summary>
    public bool Rolling => _rolling;

    /// <summary>
    /// Shows <paramref name="balance"/> in <paramref name="label"/>, unless a coin label follows
    /// the wallet there (it counts to the balance itself; a write would cut its roll short).
    /// </summary>
    public static void Refresh(Text label, int balance)
    {
        if (!label.IsAlive()) return;
        var follower = label.GetComponent<CoinLabel>();
        if (follower != null && follower.isActiveAndEnabled) return;
        label.text = CachedText.Of(balance);
    }

    protected override void OnEnable()
    {
        _text ??= GetComponent<Text>();
        _changed ??= OnChanged;
        _wallet = Wallet.Current;
        _wallet.Changed += _changed;
        ShowNow(_wallet.Balance);
    }

    protected override void OnDisable()
    {
        if (_wallet != null) _wallet.Changed -= _changed;
        _wallet = null;
        if (_rolling) ShowNow(_to);
    }

    protected override void Update()
    {
        if (!_rolling) return;
        _elapsed += Time.unscaledDeltaTime;
        if (_elapsed >= RollSeconds) { ShowNow(_to); return; }
        Show(Rolled(_from, _to, _elapsed));
    }

    /// <summary>The value a roll from <paramref name="from"/> to <paramref name="to"/> shows <paramref name="elapsed"/> seconds in.</summary>
    internal static int Rolled(int from, int to, float elapsed)
    {
        if (elapsed >= RollSeconds) return to;
        float k = Math.Max(0f, elapsed) / RollSeconds;
        // Quick at first, settling on the value: the eye reads the end, not the blur.
        float eased = 1f - (1f - k) * (1f - k);
        return (int)(from + Math.Round(((long)to - from) * (double)eased));
    }

    private void OnChanged(int balance)
    {
        if (!isActiveAndEnabled) { ShowNow(balance); return; }
        if (balance == _shown && !_rolling) return;
        _from = _shown;
        _to = balance;
        _elapsed = 0f;
        _rolling = true;
        EffectNames.Started(EffectNames.CoinCountUp);
    }

    private void ShowNow(int balance)
    {
        _rolling = false;
        _from = _to = balance;
        _shown = int.MinValue; // written even when equal: the text may not say it yet
        Show(balance);
    }

    private void Show(int value)
    {
        if (value == _shown) return;
        _shown = value;
        if (_text.IsAlive()) _text.text = CachedText.Of(value);
    }
}
