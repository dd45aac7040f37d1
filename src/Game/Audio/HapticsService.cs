using Wingrush.Engine;

namespace Wingrush.Game.Audio;

/// <summary>The predefined vibration patterns of the haptics service.</summary>
public enum HapticPreset { LightImpact, MediumImpact, HeavyImpact, Success, Failure }

/// <summary>
/// Stand-in for the phone's haptics service: a desktop has no vibration, so every preset is
/// recorded and logged instead.
/// </summary>
public sealed class HapticsService
{
    /// <summary>How many of the latest presets <see cref="Played"/> keeps.</summary>
    public const int Kept = 256;
    // Bounded: a long session neither grows the record without end nor grows it mid-race.
    private readonly List<HapticPreset> _played = new(Kept);
    // The log line of each preset, made with the service (a static table would be made at the
    // first vibration, mid-race): a bump's vibration allocates nothing.
    private readonly string[] _lines = Enum.GetValues<HapticPreset>().Select(p => $"Haptic preset: {p}").ToArray();

    public bool IsInitialised { get; private set; }

    /// <summary>The latest presets played (up to <see cref="Kept"/>), oldest first.</summary>
    public IReadOnlyList<HapticPreset> Played => _played;

    /// <summary>The running world's service, made on first use.</summary>
    public static HapticsService Current => World.Current.Service<HapticsService>();

    public void Initialise()
    {
        if (IsInitialised) return;
        IsInitialised = true;
        Log.Info("Haptics: no vibration on this device; presets are logged");
    }

    public void Play(HapticPreset preset)
    {
        if (_played.Count == Kept) _played.RemoveAt(0);
        _played.Add(preset);
        Log.Info((uint)preset < (uint)_lines.Length ? _lines[(int)preset] : $"Haptic preset: {preset}");
    }
}
