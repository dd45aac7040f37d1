using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;
using Wingrush.Engine;

namespace Wingrush.Desktop;

/// <summary>
/// Plays the engine's voices on raylib's audio device. One-shot clips play as sounds (uploaded
/// once per clip, aliased per voice so two channels can play the same clip); looping clips play
/// on a stream per voice that we feed ourselves, wrapping at the clip's end without a gap.
/// </summary>
public sealed unsafe class RaylibAudioBackend : IAudioBackend, IDeviceWatch
{
    // Frames per stream half-buffer: about 0.19 s at 44.1 kHz, so a slow frame (a scene load)
    // does not starve the music. Pitch and volume act at mixing time, so this adds no lag to them.
    private const int StreamChunk = 8192;
    private const float MinPitch = 0.05f; // raylib ignores a pitch of 0 or less
    // The heartbeat: a silent stream of short buffers that the device takes every 23 ms or so while it plays.
    private const int BeatChunk = 1024;
    /// <summary>Real seconds of ticks without the device taking a heartbeat buffer before it counts as stalled.</summary>
    public const float StallSeconds = 1.5f;

    private sealed class Voice
    {
        public AudioClip Clip;
        public bool Loop;
        public bool Playing;
        public float Volume = -1f, Pitch = -1f;
        public Sound Current;          // one-shot playing now
        public bool OnSound;
        public AudioStream Stream;     // looping clips
        public bool HasStream;
        public int StreamRate;
        public int Cursor;
        public bool Ended;
        public bool Destroyed;
        public readonly Dictionary<AudioClip, Sound> Aliases = new();
    }

    private readonly List<Voice> _voices = new();
    private readonly Dictionary<AudioClip, Sound> _sounds = new();
    private readonly float[] _chunk = new float[StreamChunk];
    private readonly float[] _silence = new float[BeatChunk];
    private AudioStream _beat;
    private bool _hasBeat;
    private float _unfed;
    private bool _disposed;

    /// <summary>
    /// The device stopped taking sound (its server went away): the heartbeat went unfed for
    /// <see cref="StallSeconds"/> of ticks. raylib itself still says the device is ready.
    /// </summary>
    public bool Stalled { get; private set; }

    public string Name => "raylib";

    private readonly bool _ownsDevice = true;

    private RaylibAudioBackend() { StartBeat(); }
    private RaylibAudioBackend(bool ownsDevice) { _ownsDevice = ownsDevice; StartBeat(); }

    private void StartBeat()
    {
        Raylib.SetAudioStreamBufferSizeDefault(BeatChunk);
        _beat = Raylib.LoadAudioStream(44100, 32, 1);
        _hasBeat = Raylib.IsAudioStreamValid(_beat);
        if (!_hasBeat) return;
        Raylib.SetAudioStreamVolume(_beat, 0f);
        FeedBeat();
        Raylib.PlayAudioStream(_beat);
    }

    private bool FeedBeat()
    {
        bool fed = false;
        while (Raylib.IsAudioStreamProcessed(_beat))
        {
            fixed (float* p = _silence) Raylib.UpdateAudioStream(_beat, p, BeatChunk);
            fed = true;
        }
        return fed;
    }

    /// <summary>A backend on a device the host has already opened (and closes itself).</summary>
    public static IAudioBackend OnOpenDevice() => Raylib.IsAudioDeviceReady() ? new RaylibAudioBackend(ownsDevice: false) : null;

    /// <summary>
    /// Opens the default sound device. Null, with the reason, when there is none (a machine
    /// without sound, a CI runner): the host then keeps the silent backend.
    /// </summary>
    public static IAudioBackend TryCreate(out string whyNot)
    {
        whyNot = null;
        try
        {
            using (AlsaQuiet.Enter()) Raylib.InitAudioDevice();
            if (!Raylib.IsAudioDeviceReady())
            {
                whyNot = "no sound device could be opened";
                return null;
            }
            return new RaylibAudioBackend();
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or BadImageFormatException)
        {
            whyNot = "raylib's audio could not be loaded (" + e.Message + ")";
            return null;
        }
    }

    /// <summary>Gives the world the device's sound, or logs one line and leaves it silent.</summary>
    public static void AttachTo(World world)
    {
        var backend = TryCreate(out string whyNot);
        if (backend == null)
        {
            world.Logs.Write(LogLevel.Info, $"Audio: {whyNot}; the game runs silently");
            return;
        }
        AudioSystem.Of(world).SetBackend(backend);
    }

    public int CreateVoice()
    {
        _voices.Add(new Voice());
        return _voices.Count - 1;
    }

    public void Play(int voice, AudioClip clip, float volume, float pitch, bool loop)
    {
        var v = Get(voice);
        if (v == null) return;
        Silence(v);
        v.Clip = clip;
        v.Loop = loop;
        v.Volume = v.Pitch = -1f;
        if (clip == null || clip.samples == 0) return;
        if (loop) StartStream(v, clip);
        else
        {
            v.Current = AliasFor(v, clip);
            v.OnSound = true;
        }
        v.Playing = true;
        Apply(v, volume, pitch);
        if (v.OnSound) Raylib.PlaySound(v.Current);
        else Raylib.PlayAudioStream(v.Stream);
    }

    public void Stop(int voice)
    {
        var v = Get(voice);
        if (v != null) Silence(v);
    }

    public void Update(int voice, float volume, float pitch, bool loop)
    {
        var v = Get(voice);
        if (v == null || !v.Playing) return;
        v.Loop = loop; // a stream stops wrapping at the clip's end once loop is off
        Apply(v, volume, pitch);
    }

    public void DestroyVoice(int voice)
    {
        var v = Get(voice);
        if (v == null) return;
        Silence(v);
        foreach (var s in v.Aliases.Values) Raylib.UnloadSoundAlias(s);
        v.Aliases.Clear();
        if (v.HasStream) Raylib.UnloadAudioStream(v.Stream);
        v.HasStream = false;
        v.Destroyed = true;
    }

    public void Tick(float realDelta)
    {
        if (_hasBeat && !_disposed)
        {
            if (FeedBeat()) _unfed = 0f;
            else if ((_unfed += realDelta) >= StallSeconds) Stalled = true;
        }
        foreach (var v in _voices)
        {
            if (v.Destroyed || !v.Playing || v.OnSound || !v.HasStream) continue;
            while (Raylib.IsAudioStreamProcessed(v.Stream)) Feed(v);
        }
    }

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        for (int i = 0; i < _voices.Count; i++) DestroyVoice(i);
        foreach (var s in _sounds.Values) Raylib.UnloadSound(s);
        _sounds.Clear();
        if (_hasBeat) Raylib.UnloadAudioStream(_beat);
        _hasBeat = false;
        if (_ownsDevice) Raylib.CloseAudioDevice();
    }

    private Voice Get(int voice) =>
        !_disposed && voice >= 0 && voice < _voices.Count && !_voices[voice].Destroyed ? _voices[voice] : null;

    private static void Silence(Voice v)
    {
        if (v.OnSound) Raylib.StopSound(v.Current);
        else if (v.HasStream && v.Playing) Raylib.StopAudioStream(v.Stream);
        v.OnSound = false;
        v.Playing = false;
    }

    private void Apply(Voice v, float volume, float pitch)
    {
        pitch = MathF.Max(MinPitch, pitch);
        if (volume != v.Volume)
        {
            v.Volume = volume;
            if (v.OnSound) Raylib.SetSoundVolume(v.Current, volume);
            else Raylib.SetAudioStreamVolume(v.Stream, volume);
        }
        if (pitch != v.Pitch)
        {
            v.Pitch = pitch;
            if (v.OnSound) Raylib.SetSoundPitch(v.Current, pitch);
            else Raylib.SetAudioStreamPitch(v.Stream, pitch);
        }
    }

    private Sound AliasFor(Voice v, AudioClip clip)
    {
        if (v.Aliases.TryGetValue(clip, out var alias)) return alias;
        if (!_sounds.TryGetValue(clip, out var sound))
        {
            fixed (float* data = clip.Data)
            {
                var wave = new Wave
                {
                    SampleCount = (uint)clip.samples,
                    SampleRate = (uint)clip.sampleRate,
                    SampleSize = 32,
                    Channels = 1,
                    Data = data,
                };
                sound = Raylib.LoadSoundFromWave(wave); // copies the samples
            }
            _sounds[clip] = sound;
        }
        alias = Raylib.LoadSoundAlias(sound);
        v.Aliases[clip] = alias;
        return alias;
    }

    private void StartStream(Voice v, AudioClip clip)
    {
        if (v.HasStream && v.StreamRate != clip.sampleRate)
        {
            Raylib.UnloadAudioStream(v.Stream);
            v.HasStream = false;
        }
        if (!v.HasStream)
        {
            Raylib.SetAudioStreamBufferSizeDefault(StreamChunk);
            v.Stream = Raylib.LoadAudioStream((uint)clip.sampleRate, 32, 1);
            v.StreamRate = clip.sampleRate;
            v.HasStream = true;
        }
        v.Cursor = 0;
        v.Ended = false;
        while (Raylib.IsAudioStreamProcessed(v.Stream)) Feed(v);
    }

    // Fills one half-buffer from the play position, wrapping for a loop, silence after the end.
    private void Feed(Voice v)
    {
        var src = v.Clip.Data;
        int n = src.Length;
        for (int i = 0; i < StreamChunk; i++)
        {
            if (v.Cursor >= n)
            {
                if (v.Loop) v.Cursor = 0;
                else { v.Ended = true; _chunk[i] = 0f; continue; }
            }
            _chunk[i] = src[v.Cursor++];
        }
        fixed (float* p = _chunk) Raylib.UpdateAudioStream(v.Stream, p, StreamChunk);
    }

    /// <summary>
    /// Keeps libasound's complaints about missing sound cards off the console while the device
    /// is opened; the host logs its own single line instead. A no-op where libasound is absent.
    /// </summary>
    private static class AlsaQuiet
    {
        [DllImport("libasound.so.2")]
        private static extern int snd_lib_error_set_handler(IntPtr handler);

        [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
        private static void Ignore(IntPtr file, int line, IntPtr function, int err, IntPtr fmt) { }

        public static IDisposable Enter()
        {
            if (!OperatingSystem.IsLinux()) return null;
            try
            {
                snd_lib_error_set_handler((IntPtr)(delegate* unmanaged[Cdecl]<IntPtr, int, IntPtr, int, IntPtr, void>)&Ignore);
                return new Restore();
            }
            catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { return null; }
        }

        private sealed class Restore : IDisposable
        {
            public void Dispose() => snd_lib_error_set_handler(IntPtr.Zero);
        }
    }
}
