using Wingrush.Engine;

namespace Wingrush.Game.Ui;

/// <summary>
/// A two-state switch bound to its setting: a press turns the setting over, and the switch shows
/// its "On" or its "Off" look from the setting itself whenever it shows, so no caller keeps the
/// two looks in step, and a setting changed elsewhere (F11 for full screen) shows at once.
/// </summary>
public sealed class SettingSwitch : Component
{
    public GameObject onLook, offLook;
    private Func<bool> _get;
    private Action<bool> _set;
    private bool _shown;

    public bool isOn => _get != null && _get();

    /// <summary>Binds the switch to a setting read by <paramref name="get"/> and written by <paramref name="set"/>.</summary>
    public void Bind(Func<bool> get, Action<bool> set)
    {
        _get = get;
        _set = set;
        Show();
    }

    /// <summary>Turns the setting over (the switch's press).</summary>
    public void Toggle()
    {
        if (_get == null) return;
        _set?.Invoke(!_get());
        Show();
    }

    protected override void OnEnable() => Show();

    protected override void Update()
    {
        if (isOn != _shown) Show();
    }

    private void Show()
    {
        _shown = isOn;
        if (onLook.IsAlive()) onLook.SetActive(_shown);
        if (offLook.IsAlive()) offLook.SetActive(!_shown);
    }
}
