using Wingrush.Engine;
using Wingrush.Game.Core;
using Wingrush.Game.Progress;

namespace Wingrush.Game.Ui;

/// <summary>
/// Shows the wallet's balance in the text of its own object, and follows every change of it
/// while shown: nobody refreshes a balance label by hand, so none is ever stale.
/// </summary>
public sealed class CoinLabel : Component
{
    private Text _text;
    private Wallet _wallet;
    private Action<int> _show;

    protected override void OnEnable()
    {
        _text ??= GetComponent<Text>();
        _show ??= Show;
        _wallet = Wallet.Current;
        _wallet.Changed += _show;
        Show(_wallet.Balance);
    }

    protected override void OnDisable()
    {
        if (_wallet != null) _wallet.Changed -= _show;
        _wallet = null;
    }

    private void Show(int balance)
    {
        if (_text.IsAlive()) _text.text = CachedText.Of(balance);
    }
}
