using Wingrush.Engine;

namespace Wingrush.Game.Progress;

/// <summary>
/// The desktop's own settings beside the phone's switches, kept in the settings store with them:
/// the speed effect (off for players who get queasy) and full screen. The host applies full screen.
/// </summary>
public static class GameSettings
{
    public const string SpeedEffectKey = PrefKeys.SpeedEffect;
    public const string FullScreenKey = PrefKeys.FullScreen;

    public static bool SpeedEffect => PlayerPrefs.GetInt(SpeedEffectKey, 1) == 1;
    public static bool FullScreen => PlayerPrefs.GetInt(FullScreenKey, 0) == 1;

    public static bool ToggleSpeedEffect() => Set(SpeedEffectKey, !SpeedEffect);
    public static bool ToggleFullScreen() => Set(FullScreenKey, !FullScreen);
    public static bool SetSpeedEffect(bool on) => Set(SpeedEffectKey, on);
    public static bool SetFullScreen(bool on) => Set(FullScreenKey, on);

    private static bool Set(string key, bool on)
    {
        PlayerPrefs.SetInt(key, on ? 1 : 0);
        return on;
    }
}
