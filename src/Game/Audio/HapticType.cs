namespace Wingrush.Game.Audio;

/// <summary>The game's feedback kinds.</summary>
public enum HapticType
{
    LightImpact = 0,
    MediumImpact = 1,
    HeavyImpact = 2,
    Success = 3,
    Failure = 4,
}
