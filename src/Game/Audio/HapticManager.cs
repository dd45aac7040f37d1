using Wingrush.Engine;
using Wingrush.Game.Core;

namespace Wingrush.Game.Audio;

/// <summary>Vibration feedback of the race: maps the game's feedback kinds onto the service's presets.</summary>
public sealed class HapticManager : Singleton<HapticManager>
{
    protected override void Start() => HapticsService.Current.Initialise();

    // Made with the component: a static table would be made at the first vibration, mid-race.
    private readonly string[] _names = Enum.GetNames<HapticType>();

    /// <summary>Plays the preset of the kind; a value outside the known kinds plays nothing.</summary>
    public void PlayHaptic(HapticType _hapticType)
    {
        HapticPreset preset;
        switch (_hapticType)
        {
            case HapticType.LightImpact: preset = HapticPreset.LightImpact; break;
            case HapticType.MediumImpact: preset = HapticPreset.MediumImpact; break;
            case HapticType.HeavyImpact: preset = HapticPreset.HeavyImpact; break;
            case HapticType.Success: preset = HapticPreset.Success; break;
            case HapticType.Failure: preset = HapticPreset.Failure; break;
            default: return;
        }
        FrameEvents.Current?.AddHaptic(_names[(int)_hapticType]);
        HapticsService.Current.Play(preset);
    }
}
