/*
 * Drives an audio source on a headless host and reads the results from its NullAudioBackend, which
 * records starts and voices without a device. Most tests begin with Channel, set a clip, play it
 * and step the host by fixed frames of 0.1 s, then compare the source's own state with the
 * backend's voices and the sounds in FrameEvents. Others measure allocation, or swap the backend
 * while a sound plays. Clip positions follow from the number of frames stepped, so changing the
 * step or the clip length changes the expected numbers.
 */
using Wingrush.Engine;

namespace Wingrush.Engine.Tests.Audio;

public class AudioSourceTests
{
    // 0.5 s of a quiet tone at a low rate keeps the numbers easy: 1 frame at 0.1 s = 10 % of it.
    private static AudioClip Clip(string name, float seconds = 0.5f, int rate = 1000) =>
        new(name, Enumerable.Range(0, (int)(seconds * rate)).Select(i => 0.1f * MathF.Sin(i * 0.3f)).ToArray(), rate);

    /// <summary>
    /// Hands the host over to the caller, which must dispose it; hence the discarded using variable
    /// at the top of the tests that call this.
    /// </summary>
    private static (HeadlessHost host, NullAudioBackend backend, AudioSource source) Channel(float step = 0.1f)
    {
        var host = new HeadlessHost(fixedStep: step);
        var backend = (NullAudioBackend)AudioSystem.Of(host.World).Backend;
        var source = new GameObject("speaker").AddComponent<AudioSource>();
        return (host, backend, source);
    }

    /// <summary>
    /// Starts the source from inside a frame's update. A test calling Play itself does so between
    /// frames, which counts time differently: a start inside a frame leaves that frame out.
    /// </summary>
    private sealed class PlayInFrame : Component
    {
        public AudioSource source;
        public long frame;
        protected internal override void Update() { if (Time.frameCount == frame) source.Play(); }
    }

    [Fact]
    public void A_one_shot_plays_from_its_start_advances_in_real_time_and_ends_on_its_own()
    {
        var (host, backend, s) = Channel();
        using var _ = host;
        s.clip = Clip("blip");
        s.pitch = 2f;
        var player = s.gameObject.AddComponent<PlayInFrame>();
        player.source = s;
        // Frame 2 is the last of the two run below, so the checks after them see a sound that has
        // started but has not advanced.
        player.frame = 2;
        host.Run(2);
        Assert.True(s.isPlaying);
        Assert.Equal(0f, s.time); // the frame it started in does not count
        Assert.Equal(new[] { "blip" }, FrameEvents.Of(host.World).Sounds);
        var voice = Assert.Single(backend.Playing);
        Assert.Equal("blip", voice.Clip.name);

        Time.timeScale = 0f; // a paused game does not hold the sound
        host.Step();
        Assert.Equal(0.2f, s.time, 4); // 0.1 s at double speed
        Assert.Empty(FrameEvents.Of(host.World).Sounds);

        // Two frames have counted after this step, 0.4 s of the clip at double speed, so it is
        // still short of its end.
        host.Step();
        Assert.True(s.isPlaying);
        host.Step(); // 0.6 s of clip time: past its 0.5 s
        Assert.False(s.isPlaying);
        Assert.Equal(0f, s.time);
        Assert.Empty(backend.Playing);
    }

    [Fact]
    public void A_loop_wraps_its_position_and_keeps_playing()
    {
        var (host, backend, s) = Channel();
        using var _ = host;
        s.clip = Clip("hum");
        s.loop = true;
        s.Play();
        // Play was called between frames, so all seven count: 0.7 s less one length of 0.5 s
        // leaves 0.2 s.
        host.Run(7); // 0.7 s into a 0.5 s loop
        Assert.True(s.isPlaying);
        Assert.Equal(0.2f, s.time, 3);
        Assert.True(Assert.Single(backend.Playing).Loop);
    }

    [Fact]
    public void Playing_again_restarts_the_clip_and_a_new_clip_cuts_the_old_one()
    {
        var (host, backend, s) = Channel();
        using var _ = host;
        var a = Clip("a");
        var b = Clip("b");
        s.clip = a;
        s.Play();
        // Moves the position off zero, so that the zero read after the second Play can only come
        // from a restart.
        host.Run(3);
        s.Play();
        Assert.Equal(0f, s.time);
        s.clip = b;
        Assert.False(s.isPlaying); // changing the clip stops the channel
        s.Play();
        var voice = Assert.Single(backend.Playing);
        Assert.Equal("b", voice.Clip.name);
        // The restart of a is recorded as a start of its own, though it reuses the same voice.
        Assert.Equal(new[] { "a", "a", "b" }, backend.Plays.Select(p => p.Clip));
        Assert.Single(backend.Voices); // one channel, one voice
    }

    [Fact]
    public void The_deviceless_backend_keeps_the_latest_starts_of_a_long_run_in_order()
    {
        var (host, backend, s) = Channel();
        using var _ = host;
        var clips = new[] { Clip("a"), Clip("b"), Clip("c") };
        // Ten starts more than the record holds, so exactly the ten oldest must drop out. The
        // voice's PlayCount is not limited this way and still counts them all.
        int started = NullAudioBackend.KeptPlays + 10;
        for (int i = 0; i < started; i++)
        {
            s.clip = clips[i % 3];
            s.Play();
        }
        Assert.Equal(NullAudioBackend.KeptPlays, backend.Plays.Count);
        Assert.Equal(started, backend.Voices[0].PlayCount);
        var names = new[] { "a", "b", "c" };
        // The kept starts begin at number 10, and 10 % 3 = 1, so the oldest name left is b.
        Assert.Equal(Enumerable.Range(started - NullAudioBackend.KeptPlays, NullAudioBackend.KeptPlays).Select(i => names[i % 3]),
            backend.Plays.Select(p => p.Clip));
    }

    [Fact]
    public void A_disabled_channel_is_silent_and_disabling_stops_what_it_played()
    {
        var (host, backend, s) = Channel();
        using var _ = host;
        s.clip = Clip("tone");
        s.Play();
        s.enabled = false;
        Assert.False(s.isPlaying);
        Assert.Empty(backend.Playing);
        s.Play();
        Assert.False(s.isPlaying);
        s.gameObject.SetActive(true);
        s.enabled = true;
        s.gameObject.SetActive(false);
        s.Play();
        Assert.False(s.isPlaying);
        // Only the first Play got through. The calls made with the component disabled or its
        // object inactive left no record, and enabling the source again without playOnAwake
        // started nothing.
        Assert.Single(backend.Plays);
    }

    [Fact]
    public void Play_on_awake_starts_the_clip_whenever_the_channel_is_enabled()
    {
        var (host, backend, s) = Channel();
        using var _ = host;
        // Off while it is set up, so that the start comes from enabling the channel and not from
        // assigning the clip or the flag.
        s.enabled = false;
        s.playOnAwake = true;
        s.clip = Clip("music");
        s.enabled = true;
        Assert.True(s.isPlaying);
        s.enabled = false;
        s.enabled = true;
        Assert.Equal(2, backend.Plays.Count);
    }

    [Fact]
    public void The_silent_backend_keeps_the_latest_starts_in_bounded_memory_with_no_allocation()
    {
        var (host, backend, s) = Channel();
        using var _ = host;
        var a = Clip("a");
        var b = Clip("b");
        s.clip = a;
        void Frames(int n)
        {
            // The second Play restarts a sound begun in the same frame, which gives two records a
            // frame and also puts the restart path under the allocation check.
            for (int i = 0; i < n; i++) { s.Play(); s.Play(); host.Step(); }
        }
        // Two starts a frame make about KeptPlays + 20, so the record has filled and begun
        // dropping old starts before counting begins. The measured run then adds 6 * KeptPlays
        // more, enough to show any growth that comes with long use.
        Frames(NullAudioBackend.KeptPlays / 2 + 10);
        long before = GC.GetAllocatedBytesForCurrentThread();
        Frames(3 * NullAudioBackend.KeptPlays);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        s.clip = b;
        s.Play();
        // The count may sit below the limit after old starts are dropped, but must stay above half
        // of it, so a long enough history remains to read.
        Assert.True(backend.Plays.Count <= NullAudioBackend.KeptPlays);
        Assert.True(backend.Plays.Count > NullAudioBackend.KeptPlays / 2);
        Assert.Equal("b", backend.Plays[^1].Clip); // the newest is always kept, last
    }

    [Fact]
    public void A_channel_has_its_voice_from_when_it_comes_on_so_its_first_sound_allocates_nothing()
    {
        var (host, backend, first) = Channel();
        using var _ = host;
        var clip = Clip("bump");
        first.clip = clip;
        first.Play(); // the channel's code and the backend's record warmed by another channel
        host.Step();
        var later = new GameObject("later").AddComponent<AudioSource>();
        later.clip = clip;
        host.Step();
        Assert.Equal(2, backend.Voices.Count); // ready before it has made a sound
        // Taken after the new channel's voice exists, so only the cost of Play itself is measured.
        // The counter covers this thread alone.
        long before = GC.GetAllocatedBytesForCurrentThread();
        later.Play();
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Equal(2, backend.Voices.Count);
        Assert.True(later.isPlaying);
    }

    [Fact]
    public void No_clip_or_an_empty_clip_plays_nothing()
    {
        var (host, backend, s) = Channel();
        using var _ = host;
        // Two cases in turn: no clip set, then a clip of zero samples. Neither may reach the
        // backend or the frame's events.
        s.Play();
        s.clip = new AudioClip("empty", Array.Empty<float>(), 1000);
        s.Play();
        Assert.False(s.isPlaying);
        Assert.Empty(backend.Plays);
        Assert.Empty(FrameEvents.Of(host.World).Sounds);
    }

    [Fact]
    public void Volume_pitch_and_mute_reach_the_voice_each_frame()
    {
        var (host, backend, s) = Channel();
        using var _ = host;
        s.clip = Clip("engine", 2f);
        s.Play();
        // Changed after Play, so values handed over at the start could not pass the checks; the
        // next frame has to carry these to the voice.
        s.volume = 0.4f;
        s.pitch = 1.25f;
        host.Step();
        var voice = backend[0];
        Assert.Equal(0.4f, voice.Volume);
        Assert.Equal(1.25f, voice.Pitch);
        s.mute = true;
        host.Step();
        Assert.Equal(0f, voice.Volume);
        Assert.True(s.isPlaying); // muted, not stopped
    }

    [Fact]
    public void Destroying_the_channel_frees_its_voice()
    {
        var (host, backend, s) = Channel();
        using var _ = host;
        s.clip = Clip("x");
        s.Play();
        GameObject.Destroy(s.gameObject);
        // A frame runs before the checks, so the voice need not be freed at the moment of the
        // Destroy call.
        host.Step();
        Assert.True(backend[0].Destroyed);
        Assert.Empty(backend.Playing);
    }

    [Fact]
    public void A_new_backend_takes_over_and_the_old_one_is_freed()
    {
        var (host, oldBackend, s) = Channel();
        using var _ = host;
        s.clip = Clip("x");
        s.loop = true;
        s.Play();
        var next = new NullAudioBackend();
        AudioSystem.Of(host.World).SetBackend(next);
        // The swap stops even a looping sound, and nothing resumes it: Play must be called again
        // for the new backend to sound it.
        Assert.False(s.isPlaying);
        Assert.True(oldBackend[0].Destroyed);
        s.Play();
        Assert.Equal("x", Assert.Single(next.Playing).Clip.name);
    }

    [Fact]
    public void Frame_events_belong_to_one_frame()
    {
        using var host = new HeadlessHost();
        var events = FrameEvents.Of(host.World);
        host.Step();
        // Added after a step, these belong to the frame just run and stay readable until the next
        // step clears them.
        events.AddSound("a");
        events.AddHaptic("LightImpact");
        events.AddEvent("Start:x");
        Assert.Equal(host.World.Clock.FrameCount, events.Frame);
        Assert.Equal(new[] { "a" }, events.Sounds);
        host.Step();
        Assert.Empty(events.Sounds);
        Assert.Empty(events.Haptics);
        Assert.Empty(events.Events);
    }
}
