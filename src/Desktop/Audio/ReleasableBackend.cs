using Wingrush.Engine;

namespace Wingrush.Desktop;

/// <summary>
/// The world's voices on the host's sound device, until the host takes the device back to close
/// it: from then on the world's calls (its own dispose included) go nowhere, so nothing on the
/// main thread waits on a device that may never answer again.
/// </summary>
internal sealed class ReleasableBackend : IAudioBackend
{
    private IAudioBackend _device;

    public ReleasableBackend(IAudioBackend device) { _device = device; }

    public string Name => _device?.Name ?? "none";

    /// <summary>The device's backend, for the host to free; null once taken.</summary>
    public IAudioBackend Release()
    {
        var device = _device;
        _device = null;
        return device;
    }

    public int CreateVoice() => _device?.CreateVoice() ?? -1;
    public void Play(int voice, AudioClip clip, float volume, float pitch, bool loop) => _device?.Play(voice, clip, volume, pitch, loop);
    public void Stop(int voice) => _device?.Stop(voice);
    public void Update(int voice, float volume, float pitch, bool loop) => _device?.Update(voice, volume, pitch, loop);
    public void DestroyVoice(int voice) => _device?.DestroyVoice(voice);
    public void Tick(float realDelta) => _device?.Tick(realDelta);
    public void Dispose() { }
}
