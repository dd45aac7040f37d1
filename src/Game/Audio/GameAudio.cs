using Wingrush.Engine;

namespace Wingrush.Game.Audio;

/// <summary>Lays out the game's sound objects with their channels and clips, for the scene builders.</summary>
public static class GameAudio
{
    public const float MusicVolume = 0.5f;

    /// <summary>
    /// The game-wide sound object: an effects channel, a looping music channel (which starts its
    /// track again when music is switched back on) and every clip.
    /// </summary>
    public static AudioManager CreateManager()
    {
        var bank = ClipBank.Shared;
        var go = new GameObject(nameof(AudioManager));
        var effects = go.AddComponent<AudioSource>();
        var music = go.AddComponent<AudioSource>();
        music.loop = true;
        music.playOnAwake = true;
        music.volume = MusicVolume;
        var manager = go.AddComponent<AudioManager>();
        manager.audioClips = bank.Effects;
        manager.audioSource = effects;
        manager.bgm_AudioSource = music;
        manager.MenuAudioClip = bank.MenuMusic;
        manager.GPAudioClip = bank.GameplayMusic;
        return manager;
    }

    /// <summary>The engine sound on the player's car, following <paramref name="car"/>'s speed.</summary>
    public static CarEngineSound AddEngineSound(GameObject carObject, ICarSpeed car)
    {
        var channel = carObject.AddComponent<AudioSource>();
        var engine = carObject.AddComponent<CarEngineSound>();
        channel.volume = engine.initialCarEngineVolume;
        engine.carAudioSource = channel;
        engine.engineSound = ClipBank.Shared.EngineLoop;
        engine._PathFollower = car;
        return engine;
    }
}
