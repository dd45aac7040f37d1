using Wingrush.Engine;
using Wingrush.Game.Core;
using Wingrush.Game.Progress;

namespace Wingrush.Game.Audio;

/// <summary>
/// Effects by name on one shared channel (a new effect cuts the last), menu or race music on a
/// second channel, and the player's sound and music switches. One instance serves the whole run.
/// </summary>
public sealed class AudioManager : Component
{
    /// <summary>The live instance of the running game; null before one exists.</summary>
    public static AudioManager instance => SingleInstance<AudioManager>.Current;

    public AudioClip[] audioClips;
    public AudioSource audioSource;
    public AudioSource bgm_AudioSource;
    public AudioClip MenuAudioClip;
    public AudioClip GPAudioClip;
    public GameObject SoundOnBtn, SoundOffBtn;
    public GameObject MusicOnBtn, MusicOffBtn;
    public bool soundEnabled = true;
    public bool musicEnabled = true;

    public const string SoundKey = PrefKeys.SoundEnabled;
    public const string MusicKey = PrefKeys.MusicEnabled;

    private bool _duplicate;
    private readonly HashSet<string> _reportedMissing = new(StringComparer.Ordinal);

    protected override void Awake()
    {
        if (!SingleInstance<AudioManager>.Claim(this))
        {
            _duplicate = true;
            Destroy(gameObject);
            return;
        }
        DontDestroyOnLoad(gameObject);
    }

    protected override void Start()
    {
        if (_duplicate) return;
        soundEnabled = PlayerPrefs.GetInt(SoundKey, PrefKeys.SoundEnabledDefault) == 1;
        musicEnabled = PlayerPrefs.GetInt(MusicKey, PrefKeys.MusicEnabledDefault) == 1;
        ShowSwitch(soundEnabled, SoundOnBtn, SoundOffBtn);
        ShowSwitch(musicEnabled, MusicOnBtn, MusicOffBtn);
        if (audioSource != null) audioSource.enabled = soundEnabled;
        if (bgm_AudioSource != null) bgm_AudioSource.enabled = musicEnabled;
    }

    /// <summary>Plays the effect clip of that name (exact match) from its start.</summary>
    public void Play(string name)
    {
        AudioClip found = null;
        if (audioClips != null)
            foreach (var c in audioClips)
                if (c != null && c.name == name) { found = c; break; }
        if (found == null) Report($"Sound '{name}' has no clip; nothing plays");
        if (audioSource == null) { Report("AudioManager has no effects channel; effects are silent"); return; }
        if (audioSource.clip != found) audioSource.clip = found;
        audioSource.Play();
    }

    public void ToggleSound()
    {
        soundEnabled = !soundEnabled;
        PlayerPrefs.SetInt(SoundKey, soundEnabled ? 1 : 0);
        if (audioSource != null) audioSource.enabled = soundEnabled;
        ShowSwitch(soundEnabled, SoundOnBtn, SoundOffBtn);
        Play(SoundNames.Sound_On_Off_Button);
    }

    public void ToggleMusic()
    {
        musicEnabled = !musicEnabled;
        PlayerPrefs.SetInt(MusicKey, musicEnabled ? 1 : 0);
        if (bgm_AudioSource != null) bgm_AudioSource.enabled = musicEnabled;
        ShowSwitch(musicEnabled, MusicOnBtn, MusicOffBtn);
        Play(SoundNames.Sound_On_Off_Button);
    }

    public void PlayMenuBGM() => PlayMusic(MenuAudioClip);

    public void PlayGamePlayBGM() => PlayMusic(GPAudioClip);

    public void StopBGMSource()
    {
        if (bgm_AudioSource != null) bgm_AudioSource.Stop();
    }

    private void PlayMusic(AudioClip track)
    {
        if (bgm_AudioSource == null) { Report("AudioManager has no music channel; music is silent"); return; }
        bgm_AudioSource.Stop();
        bgm_AudioSource.clip = track;
        bgm_AudioSource.Play();
    }

    private static void ShowSwitch(bool on, GameObject onLook, GameObject offLook)
    {
        if (onLook.IsAlive()) onLook.SetActive(on);
        if (offLook.IsAlive()) offLook.SetActive(!on);
    }

    // Once per text, so a wrong name in a per-frame path does not flood the log.
    private void Report(string text)
    {
        if (_reportedMissing.Add(text)) Log.Warning(text);
    }
}
