using System.Numerics;
using Wingrush.Engine;
using Wingrush.Game.Audio;
using Wingrush.Game.Progress;

namespace Wingrush.Game.Toboggan;

/// <summary>
/// The rider's sounds: runners on the snow, a loop whose pitch (0.6 at a standstill, 1.2 at the
/// rider's cruising speed) and volume follow how fast the rider really moves; wind while thrown
/// off; a thump on landing; a sting at the finish. The loops fall silent while a screen holds the
/// ride (sound plays on in real time). Everything follows the sound switch: off, the rider is silent.
/// </summary>
public sealed class TobogganSound : Component
{
    public Movements rider;
    public AudioSource snowSource;
    public AudioSource windSource;
    public AudioSource landSource;
    public AudioSource finishSource;
    /// <summary>Snow volume at the reference speed.</summary>
    public float snowVolume = 0.6f;
    /// <summary>Wind volume once it has swelled.</summary>
    public float windVolume = 0.5f;
    /// <summary>Speed (metres a second) the snow plays at full pitch and volume; the rider's own speed when 0.</summary>
    public float referenceSpeed;
    /// <summary>The rider's measured speed, smoothed; what the snow follows.</summary>
    public float currentSpeed;
    /// <summary>Seconds in the air in the current throw.</summary>
    public float airTime;

    public const float LowPitch = 0.6f, HighPitch = 1.2f;
    public const float WindLowPitch = 0.85f, WindHighPitch = 1.15f;
    /// <summary>Seconds the wind takes to swell to full volume, and to its highest pitch (a throw lasts about 0.4 s).</summary>
    public const float WindSwell = 0.15f, WindRise = 0.6f;
    // How fast the measured speed is followed (per second): steady on the snow, quick off a stop.
    private const float SpeedFollow = 8f;

    private bool _prefSound = true;
    private bool _on;
    private bool _wasFlying, _wasEnded;
    private Vector3 _lastPosition;

    /// <summary>The sound switch: the running game's, or the saved setting where no sound manager runs.</summary>
    public bool SoundOn => AudioManager.instance is { } m ? m.soundEnabled : _prefSound;

    /// <summary>Share of the reference speed the snow plays at, 0..1.</summary>
    public float SpeedShare => referenceSpeed > 0f ? Math.Clamp(currentSpeed / referenceSpeed, 0f, 1f) : 0f;

    /// <summary>Puts the four channels and the clips on <paramref name="riderObject"/>, following <paramref name="movements"/>.</summary>
    public static TobogganSound AddTo(GameObject riderObject, Movements movements)
    {
        var bank = ClipBank.Shared;
        var sound = riderObject.AddComponent<TobogganSound>();
        sound.rider = movements;
        sound.snowSource = Channel(riderObject, bank.SledLoop, loop: true);
        sound.windSource = Channel(riderObject, bank.WindLoop, loop: true);
        sound.landSource = Channel(riderObject, bank.Effect(SoundNames.Car_Collide_After_Jump), loop: false);
        sound.finishSource = Channel(riderObject, bank.Effect(SoundNames.Sled_Finish), loop: false);
        return sound;
    }

    private static AudioSource Channel(GameObject go, AudioClip clip, bool loop)
    {
        var channel = go.AddComponent<AudioSource>();
        channel.clip = clip;
        channel.loop = loop;
        return channel;
    }

    protected override void Start()
    {
        rider ??= GetComponent<Movements>();
        if (rider == null)
        {
            Log.Warning($"TobogganSound on '{name}' has no rider to follow; the ride is silent");
            enabled = false;
            return;
        }
        if (snowSource == null || windSource == null || landSource == null || finishSource == null)
            Log.Warning($"TobogganSound on '{name}' is missing a channel; those sounds are silent");
        if (referenceSpeed <= 0f) referenceSpeed = rider.speed;
        _prefSound = PlayerPrefs.GetInt(PrefKeys.SoundEnabled, PrefKeys.SoundEnabledDefault) == 1;
        _lastPosition = rider.transform.position;
        _on = SoundOn;
        SetChannels(_on);
    }

    // After the frame's updates, so it hears what the rider did in this very frame.
    protected override void LateUpdate()
    {
        if (!rider.IsAlive()) return;
        bool on = SoundOn;
        if (on != _on) { _on = on; SetChannels(on); }

        float dt = Time.deltaTime;
        bool held = Movements.HeldByScreen;
        bool ended = !rider.enabled;
        bool flying = !rider.onPath && !ended;
        var position = rider.transform.position;
        if (!held && dt > 0f)
        {
            float measured = Vector3.Distance(position, _lastPosition) / dt;
            currentSpeed += (measured - currentSpeed) * MathF.Min(1f, dt * SpeedFollow);
        }
        _lastPosition = position;
        if (!flying) airTime = 0f;
        else if (!held) airTime += dt;

        // Channels switched off ignore these, so the switch alone decides what is heard.
        if (_wasFlying && rider.onPath) Play(landSource);
        if (ended && !_wasEnded)
        {
            Stop(snowSource);
            Stop(windSource);
            Play(finishSource);
        }
        _wasFlying = flying;
        _wasEnded = ended;
        if (ended) return;

        float share = SpeedShare;
        if (snowSource != null)
        {
            snowSource.pitch = LowPitch + (HighPitch - LowPitch) * share;
            // Nothing scrapes in the air.
            snowSource.volume = held || flying ? 0f : snowVolume * share;
            if (!snowSource.isPlaying) snowSource.Play();
        }
        if (windSource == null) return;
        if (!flying) { Stop(windSource); return; }
        windSource.volume = held ? 0f : windVolume * MathF.Min(1f, airTime / WindSwell);
        windSource.pitch = WindLowPitch + (WindHighPitch - WindLowPitch) * MathF.Min(1f, airTime / WindRise);
        if (!windSource.isPlaying) windSource.Play();
    }

    private void SetChannels(bool on)
    {
        // A disabled channel stops and plays nothing; the loops start again on the next frame.
        if (snowSource != null) snowSource.enabled = on;
        if (windSource != null) windSource.enabled = on;
        if (landSource != null) landSource.enabled = on;
        if (finishSource != null) finishSource.enabled = on;
    }

    private static void Play(AudioSource channel)
    {
        if (channel != null) channel.Play();
    }

    private static void Stop(AudioSource channel)
    {
        if (channel != null && channel.isPlaying) channel.Stop();
    }
}
