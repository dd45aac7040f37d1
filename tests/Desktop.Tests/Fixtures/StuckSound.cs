using Wingrush.Engine;

namespace Wingrush.Desktop.Tests.Fixtures;

/// <summary>
/// A sound device as raylib's is once the sound server has gone away: it opened, its voices take
/// every call, and freeing them all or closing it never returns.
/// </summary>
internal sealed class StuckSound : ISoundDevice
{
    public bool Ready { get; private set; }
    public bool Open() => Ready = true;
    public IAudioBackend CreateBackend() => new Voices();
    public void Close() => Thread.Sleep(Timeout.Infinite);
    public void Unstick() { } // nothing wakes it

    private sealed class Voices : IAudioBackend
    {
        private readonly NullAudioBackend _voices = new();
        public string Name => "stuck";
        public int CreateVoice() => _voices.CreateVoice();
        public void Play(int voice, AudioClip clip, float volume, float pitch, bool loop) => _voices.Play(voice, clip, volume, pitch, loop);
        public void Stop(int voice) => _voices.Stop(voice);
        public void Update(int voice, float volume, float pitch, bool loop) => _voices.Update(voice, volume, pitch, loop);
        public void DestroyVoice(int voice) => _voices.DestroyVoice(voice);
        public void Tick(float realDelta) { }
        public void Dispose() => Thread.Sleep(Timeout.Infinite);
    }
}
