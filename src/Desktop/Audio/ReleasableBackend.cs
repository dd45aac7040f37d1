using Wingrush.Engine;

namespace Wingrush.Desktop;

/// <summary>
/// The world's voices on the host's sound device, which the host can take away (to close a
/// device that stopped, or at quit) and give back (a device opened again). While it is away the
/// world's calls go nowhere, so nothing on the main thread waits on a device that may never answer;
/// when one comes back, every live voice gets a voice there and the looping ones (engine, music)
/// play on. Voice ids are this wrapper's own, so the world's stay valid across devices.
/// </summary>
internal sealed class ReleasableBackend : IAudioBackend
{
    private sealed class Voice
    {
        public int Device = -1;
        public AudioClip Clip;
        public float Volume, Pitch;
        public bool Loop, Playing, Destroyed;
    }

    private IAudioBackend _device;
    private readonly List<Voice> _voices = new();

    public ReleasableBackend(IAudioBackend device) { _device = device; }

    public string Name => _device?.Name ?? "none";

    /// <summary>The device stopped playing without being closed (its sound server is gone).</summary>
    public bool Stalled => _device is IDeviceWatch watch && watch.Stalled;

    public bool Attached => _device != null;

    /// <summary>The device's backend, for the host to free; null once taken.</summary>
    public IAudioBackend Release()
    {
        var device = _device;
        _device = null;
        foreach (var v in _voices) v.Device = -1;
        return device;
    }

    /// <summary>Plays on <paramref name="device"/> from now on: live voices get voices there, looping ones start again.</summary>
    public void Attach(IAudioBackend device)
    {
        _device = device;
        foreach (var v in _voices)
        {
            if (v.Destroyed) continue;
            v.Device = device.CreateVoice();
            if (v.Playing && v.Loop && v.Clip != null) device.Play(v.Device, v.Clip, v.Volume, v.Pitch, true);
            else v.Playing = false; // a one-shot cut off with the old device stays cut off
        }
    }

    public int CreateVoice()
    {
        _voices.Add(new Voice { Device = _device?.CreateVoice() ?? -1 });
        return _voices.Count - 1;
    }

    public void Play(int voice, AudioClip clip, float volume, float pitch, bool loop)
    {
        var v = Get(voice);
        if (v == null) return;
        (v.Clip, v.Volume, v.Pitch, v.Loop, v.Playing) = (clip, volume, pitch, loop, clip != null);
        if (v.Device >= 0) _device?.Play(v.Device, clip, volume, pitch, loop);
    }

    public void Stop(int voice)
    {
        var v = Get(voice);
        if (v == null) return;
        v.Playing = false;
        if (v.Device >= 0) _device?.Stop(v.Device);
    }

    public void Update(int voice, float volume, float pitch, bool loop)
    {
        var v = Get(voice);
        if (v == null) return;
        (v.Volume, v.Pitch, v.Loop) = (volume, pitch, loop);
        if (v.Device >= 0) _device?.Update(v.Device, volume, pitch, loop);
    }

    public void DestroyVoice(int voice)
    {
        var v = Get(voice);
        if (v == null) return;
        v.Destroyed = true;
        v.Playing = false;
        if (v.Device >= 0) _device?.DestroyVoice(v.Device);
    }

    public void Tick(float realDelta) => _device?.Tick(realDelta);

    /// <summary>The device is the host's to free (<see cref="Release"/>), never the world's.</summary>
    public void Dispose() { }

    private Voice Get(int voice) => voice >= 0 && voice < _voices.Count && !_voices[voice].Destroyed ? _voices[voice] : null;
}
