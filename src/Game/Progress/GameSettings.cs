using Wingrush.Engine;

namespace Wingrush.Game.Progress;

/// <summary>
/// The desktop's own settings beside the phone's switches, kept in the settings store with them:
/// the speed effect (off for players who get queasy), full screen and the best run's ghost. The host applies full screen.
/// </summary>
public static class GameSettings
{
    public static bool SpeedEffect => PlayerPrefs.GetInt(PrefKeys.SpeedEffect, PrefKeys.SpeedEffectDefault) == 1;
    public static bool FullScreen => PlayerPrefs.GetInt(PrefKeys.FullScreen, PrefKeys.FullScreenDefault) == 1;

    /// <summary>A level's best run races along as a ghost.</summary>
    public static bool Ghost => PlayerPrefs.GetInt(PrefKeys.GhostEnabled, PrefKeys.GhostEnabledDefault) == 1;

    public static bool ToggleSpeedEffect() => Set(PrefKeys.SpeedEffect, !SpeedEffect);
    public static bool ToggleFullScreen() => Set(PrefKeys.FullScreen, !FullScreen);
    public static bool SetSpeedEffect(bool on) => Set(PrefKeys.SpeedEffect, on);
    public static bool SetFullScreen(bool on) => Set(PrefKeys.FullScreen, on);
    public static bool SetGhost(bool on) => Set(PrefKeys.GhostEnabled, on);

    private static bool Set(string key, bool on)
    {
        PlayerPrefs.SetInt(key, on ? 1 : 0);
        return on;
    }
}
