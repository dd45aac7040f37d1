using Wingrush.Engine;
using Wingrush.Game.Core;
using Wingrush.Game.Progress;

namespace Wingrush.Game.Audio;

/// <summary>
/// The player car's engine loop: pitch follows the car's speed (0.5 at standstill, 1.5 at top
/// speed), volume drops while the car flies.
/// </summary>
public sealed class CarEngineSound : Component
{
    /// <summary>The first live engine sound of the running game; null when there is none.</summary>
    public static CarEngineSound instance => SingleInstance<CarEngineSound>.Current;

    public ICarSpeed _PathFollower;
    public AudioSource carAudioSource;
    public AudioClip engineSound;
    public float maxCarSpeed = 60f;
    public float currentCarSpeed;
    public float initialCarEngineVolume = 0.5f;
    public float carEngineFlyVolume = 0.1f;

    private const float LowPitch = 0.5f, HighPitch = 1.5f;

    protected override void Awake() => SingleInstance<CarEngineSound>.Claim(this);

    protected override void Start()
    {
        if (carAudioSource == null)
        {
            Log.Warning($"CarEngineSound on '{name}' has no engine channel; the engine is silent");
            return;
        }
        carAudioSource.enabled = PlayerPrefs.GetInt(PrefKeys.SoundEnabled, PrefKeys.SoundEnabledDefault) == 1;
        if (_PathFollower != null) maxCarSpeed = _PathFollower.MaxSpeed;
        else Log.Warning($"CarEngineSound on '{name}' has no car to follow; the engine idles");
        carAudioSource.clip = engineSound;
        carAudioSource.loop = true;
        carAudioSource.Play();
    }

    protected override void Update()
    {
        if (carAudioSource == null) return;
        float speed = _PathFollower?.speed ?? 0f;
        currentCarSpeed = Math.Clamp(speed, 0f, MathF.Max(0f, maxCarSpeed));
        // A car without a top speed would divide by zero: it idles at the low pitch.
        carAudioSource.pitch = maxCarSpeed > 0f
            ? LowPitch + (HighPitch - LowPitch) * currentCarSpeed / maxCarSpeed
            : LowPitch;
    }

    public float GetCarSpeed() => _PathFollower?.speed ?? 0f;

    public void StopCarEngineSound() => carAudioSource?.Stop();

    public void CarEngineFlyVolumeFun()
    {
        if (carAudioSource != null) carAudioSource.volume = carEngineFlyVolume;
    }

    public void CarEngineLandVolumeFun()
    {
        if (carAudioSource != null) carAudioSource.volume = initialCarEngineVolume;
    }
}
