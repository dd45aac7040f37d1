/*
 * Drives the game's AudioManager in a headless world and checks what is heard, what is recorded
 * for the frame and what is stored in PlayerPrefs. Each test makes a Rig, whose Start creates the
 * manager inside a scene build and steps the host once, then calls the manager and reads the
 * results through the rig's properties. The manager keeps two channels, audioSource for effects
 * and bgm_AudioSource for music, each with its own stored switch. Because AudioManager.instance is
 * static, the last tests check that it survives a scene load but not the end of its host.
 */
using Wingrush.Engine;
using Wingrush.Game.Audio;

namespace Wingrush.Game.Tests.Audio;

public class AudioManagerTests
{
    /// <summary>
    /// Owns one host and the manager built in it; disposing the rig ends that world, so each test
    /// holds it in a using.
    /// </summary>
    private sealed class Rig : IDisposable
    {
        public readonly HeadlessHost Host = new();
        public AudioManager Manager;
        public GameObject SoundOn, SoundOff, MusicOn, MusicOff;
        public NullAudioBackend Backend => (NullAudioBackend)AudioSystem.Of(Host.World).Backend;
        public FrameEvents Frame => FrameEvents.Of(Host.World);

        /// <summary>The sound object as the boot scene makes it, with its switch looks; started.</summary>
        public Rig Start(Action prefs = null)
        {
            // Stored switches have to be written before the manager is made and stepped, or it
            // would start from the default of both switches on.
            prefs?.Invoke();
            Host.World.Scenes.Build(_ =>
            {
                Manager = GameAudio.CreateManager();
                // The switch objects are handed over inside the build, ahead of the first step, so
                // the manager already has them when it starts and sets their active state.
                Manager.SoundOnBtn = SoundOn = new GameObject("sound on");
                Manager.SoundOffBtn = SoundOff = new GameObject("sound off");
                Manager.MusicOnBtn = MusicOn = new GameObject("music on");
                Manager.MusicOffBtn = MusicOff = new GameObject("music off");
            });
            Host.Step();
            return this;
        }

        /// <summary>
        /// Null stands for a silent channel, whatever clip it may still hold, and isPlaying is
        /// asked first so that the name of a missing clip is not read.
        /// </summary>
        public string Effect => Manager.audioSource.isPlaying ? Manager.audioSource.clip.name : null;
        public string Music => Manager.bgm_AudioSource.isPlaying ? Manager.bgm_AudioSource.clip.name : null;

        public void Dispose() => Host.Dispose();
    }

    public static TheoryData<string> Names() => new(SoundNames.All);

    /// <summary>
    /// One play is checked in three places: the channel's own clip, the names recorded for the
    /// frame and the backend's list of playing sounds. Single also fails if the backend plays
    /// anything besides this clip.
    /// </summary>
    [Theory]
    [MemberData(nameof(Names))]
    public void Every_sound_name_plays_its_own_clip_on_the_effects_channel(string name)
    {
        using var rig = new Rig().Start();
        AudioManager.instance.Play(name);
        Assert.Equal(name, rig.Effect);
        Assert.Equal(new[] { name }, rig.Frame.Sounds);
        Assert.Equal(name, rig.Backend.Playing.Single().Clip.name);
    }

    /// <summary>
    /// Names are matched exactly: a change of case, a trailing space or a doubled space makes an
    /// unknown name, and an empty or null one is treated the same way without throwing.
    /// </summary>
    [Theory]
    [InlineData("car_blast")]
    [InlineData("Car_Blast ")]
    [InlineData("GameWin  Sound")]
    [InlineData("")]
    [InlineData(null)]
    public void A_name_without_a_clip_plays_nothing_and_silences_the_channel(string name)
    {
        using var rig = new Rig().Start();
        // A known effect is started first, so that the empty channel afterwards shows the unknown
        // name cut it off rather than that nothing had ever played.
        rig.Manager.Play(SoundNames.Car_Blast);
        rig.Manager.Play(name);
        // The repeat is deliberate: two calls with the same unknown name must leave just one
        // warning in the log.
        rig.Manager.Play(name);
        Assert.Null(rig.Effect);
        Assert.Null(rig.Manager.audioSource.clip);
        Assert.Empty(rig.Backend.Playing);
        Assert.Single(rig.Host.World.Logs.Lines, l => l.Level == LogLevel.Warning && l.Text.Contains("has no clip"));
    }

    [Fact]
    public void A_new_effect_cuts_the_one_playing()
    {
        using var rig = new Rig().Start();
        rig.Manager.Play(SoundNames.CAR_FLY);
        rig.Manager.Play(SoundNames.Car_Collide_After_Jump);
        Assert.Equal(SoundNames.Car_Collide_After_Jump, rig.Effect);
        Assert.Equal(SoundNames.Car_Collide_After_Jump, rig.Backend.Playing.Single().Clip.name);
        // The frame's record lists what was asked for, in order, so it still holds the effect that
        // was cut within the same frame.
        Assert.Equal(new[] { SoundNames.CAR_FLY, SoundNames.Car_Collide_After_Jump }, rig.Frame.Sounds);

        // Running a few frames moves the playback position on, so a time of 0 after the next call
        // can only come from a restart.
        rig.Host.Run(3);
        rig.Manager.Play(SoundNames.Car_Collide_After_Jump); // the same effect again starts over
        Assert.Equal(0f, rig.Manager.audioSource.time);
    }

    /// <summary>
    /// The order inside ToggleSound shows in what is recorded: switching off leaves no click in the
    /// frame, while switching on enables the channel in time for the click to be played and
    /// recorded.
    /// </summary>
    [Fact]
    public void Turning_effects_off_stores_0_silences_them_and_turning_on_again_clicks()
    {
        using var rig = new Rig().Start();
        rig.Manager.ToggleSound();
        Assert.Equal(0, PlayerPrefs.GetInt(AudioManager.SoundKey));
        Assert.False(rig.Manager.soundEnabled);
        Assert.False(rig.SoundOn.activeSelf);
        Assert.True(rig.SoundOff.activeSelf);
        // A Play call while effects are off is dropped entirely: it starts no clip and adds no
        // name to the frame's record.
        rig.Manager.Play(SoundNames.EXIT);
        Assert.Null(rig.Effect);
        Assert.Empty(rig.Frame.Sounds); // the switch's own click is not heard when turning off

        rig.Host.Step();
        rig.Manager.ToggleSound();
        Assert.Equal(1, PlayerPrefs.GetInt(AudioManager.SoundKey));
        Assert.True(rig.SoundOn.activeSelf);
        Assert.False(rig.SoundOff.activeSelf);
        Assert.Equal(new[] { SoundNames.Sound_On_Off_Button }, rig.Frame.Sounds);
    }

    /// <summary>
    /// The stored number is compared with 1 rather than tested for being non-zero, so 2 and -1
    /// count as off, just like 0. A null case stores nothing and shows the default, which is on.
    /// </summary>
    [Theory]
    [InlineData(null, true)]
    [InlineData(1, true)]
    [InlineData(0, false)]
    [InlineData(2, false)]
    [InlineData(-1, false)]
    public void Only_a_stored_1_or_no_value_means_on(int? stored, bool on)
    {
        using var rig = new Rig().Start(() =>
        {
            // The pattern fails for a null, so in that case neither key is written.
            if (stored is int v)
            {
                PlayerPrefs.SetInt(AudioManager.SoundKey, v);
                PlayerPrefs.SetInt(AudioManager.MusicKey, v);
            }
        });
        Assert.Equal(on, rig.Manager.soundEnabled);
        Assert.Equal(on, rig.Manager.musicEnabled);
        Assert.Equal(on, rig.Manager.audioSource.enabled);
        Assert.Equal(on, rig.Manager.bgm_AudioSource.enabled);
        Assert.Equal(on, rig.SoundOn.activeSelf);
        Assert.Equal(!on, rig.MusicOff.activeSelf);
    }

    [Fact]
    public void Music_plays_the_menu_or_race_track_in_a_loop_and_stops()
    {
        using var rig = new Rig().Start();
        rig.Manager.PlayMenuBGM();
        Assert.Equal(SoundNames.MenuMusic, rig.Music);
        Assert.True(rig.Manager.bgm_AudioSource.loop);
        rig.Host.RunSeconds(25f); // longer than the track
        Assert.Equal(SoundNames.MenuMusic, rig.Music);

        rig.Manager.Play(SoundNames.EXIT); // effects do not touch the music
        rig.Manager.PlayGamePlayBGM();
        Assert.Equal(SoundNames.GameplayMusic, rig.Music);
        Assert.Equal(0f, rig.Manager.bgm_AudioSource.time);
        // One music track and one effect: the race track has replaced the menu track, and the
        // effect on the other channel plays on.
        Assert.Equal(2, rig.Backend.Playing.Count());

        rig.Manager.StopBGMSource();
        Assert.Null(rig.Music);
        Assert.Equal(SoundNames.EXIT, rig.Effect);
    }

    /// <summary>
    /// PlayMenuBGM is called while music is off and must still remember its track, since
    /// ToggleMusic is given no track and has to bring that one back.
    /// </summary>
    [Fact]
    public void Music_switched_off_stays_silent_and_comes_back_with_its_track_when_switched_on()
    {
        using var rig = new Rig().Start(() => PlayerPrefs.SetInt(AudioManager.MusicKey, 0));
        rig.Manager.PlayMenuBGM();
        Assert.Null(rig.Music);
        rig.Manager.ToggleMusic();
        Assert.Equal(1, PlayerPrefs.GetInt(AudioManager.MusicKey));
        Assert.True(rig.MusicOn.activeSelf);
        Assert.Equal(SoundNames.MenuMusic, rig.Music);
        // The click goes through the effects channel, which is on here because only the music key
        // was stored as 0.
        Assert.Equal(SoundNames.Sound_On_Off_Button, rig.Effect);

        rig.Manager.ToggleMusic();
        Assert.Equal(0, PlayerPrefs.GetInt(AudioManager.MusicKey));
        Assert.Null(rig.Music);
        Assert.True(rig.Manager.soundEnabled); // the other switch is untouched
    }

    [Fact]
    public void A_second_sound_object_removes_itself_and_the_first_stays_across_loads()
    {
        using var rig = new Rig().Start();
        var first = AudioManager.instance;
        AudioManager second = null;
        // Both checks are needed: the first object is still the instance as soon as the second is
        // made, but the second is only destroyed once the host has stepped.
        rig.Host.World.Scenes.Build(_ => second = GameAudio.CreateManager());
        Assert.Same(first, AudioManager.instance);
        rig.Host.Step();
        Assert.True(second.IsDestroyed);
        Assert.Same(first, AudioManager.instance);

        // LoadNow takes an index into the build list, so a list with one empty scene is set first
        // and 0 loads it.
        rig.Host.World.Scenes.SetBuildList(new[] { new SceneDefinition("next", _ => { }) });
        rig.Host.World.Scenes.LoadNow(0);
        Assert.Same(first, AudioManager.instance); // it outlives scene loads
    }

    [Fact]
    public void The_instance_of_an_ended_game_is_gone()
    {
        // The using statement disposes the rig right after the assertion, so its world has ended
        // before the next host is made.
        using (new Rig().Start()) Assert.NotNull(AudioManager.instance);
        using var next = new HeadlessHost();
        Assert.Null(AudioManager.instance);
    }
}
