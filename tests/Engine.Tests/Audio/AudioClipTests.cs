/*
 * Checks clips whose samples come from a delegate run on demand instead of from an array given up
 * front. Deferred builds such a clip at 1000 samples a second around a Maker that counts its runs,
 * so a test can tell whether and how often the samples were made. Reading Data or calling Make
 * asks for them; playing on the headless host does not.
 */
using Wingrush.Engine;

namespace Wingrush.Engine.Tests.Audio;

public class AudioClipTests
{
    private sealed class Maker
    {
        public int Calls;
        public Func<float[]> Make;
        /// <summary>
        /// Counts before making, so a run that blocks or throws still counts. The increment is
        /// atomic because readers on several threads may get here together.
        /// </summary>
        public float[] Invoke() { Interlocked.Increment(ref Calls); return Make(); }
    }

    private static (AudioClip clip, Maker maker) Deferred(int samples, Func<float[]> make, bool loopable = false)
    {
        var maker = new Maker { Make = make };
        return (new AudioClip("later", samples, 1000, maker.Invoke, loopable), maker);
    }

    [Fact]
    public void A_deferred_clip_plays_and_times_out_on_a_deviceless_backend_without_being_made()
    {
        using var host = new HeadlessHost(fixedStep: 0.1f);
        var (clip, maker) = Deferred(250, () => new float[250]);
        // 250 samples at 1000 a second give 0.25 s from the declared count alone, with no need to
        // run the maker.
        Assert.Equal(0.25f, clip.length);
        Assert.False(clip.isReady);
        var s = new GameObject("speaker").AddComponent<AudioSource>();
        s.clip = clip;
        s.Play();
        Assert.True(s.isPlaying);
        Assert.Equal(new[] { "later" }, FrameEvents.Of(host.World).Sounds);
        host.Run(3); // 0.3 s: past its 0.25 s
        Assert.False(s.isPlaying);
        Assert.Equal(0, maker.Calls);
        Assert.False(clip.isReady);
    }

    [Fact]
    public async Task Its_samples_are_made_once_whichever_threads_ask_and_all_see_the_same()
    {
        using var gate = new ManualResetEventSlim();
        var (clip, maker) = Deferred(500, () =>
        {
            gate.Wait(); // hold the first maker so the others arrive while it works
            return Enumerable.Range(0, 500).Select(i => i / 500f).ToArray();
        });
        var readers = Enumerable.Range(0, 6).Select(_ => Task.Run(() => clip.Data.ToArray())).ToArray();
        // Waits until a reader is inside the maker, held at the gate. Only then does the isReady
        // check below show that a clip still being made is not ready.
        Assert.True(SpinWait.SpinUntil(() => maker.Calls > 0, TimeSpan.FromSeconds(30)));
        Assert.False(clip.isReady);
        gate.Set();
        var seen = await Task.WhenAll(readers);
        Assert.Equal(1, maker.Calls);
        Assert.True(clip.isReady);
        foreach (var r in seen) Assert.Equal(Enumerable.Range(0, 500).Select(i => i / 500f), r);
        clip.Make();
        Assert.Equal(1, maker.Calls);
    }

    public static TheoryData<string, Func<float[]>, float[], string> BadMakes() => new()
    {
        { "fails", () => throw new InvalidOperationException("no notes"), new float[4], "Clip 'later' could not be made (InvalidOperationException: no notes); it plays as silence" },
        { "makes nothing", () => null, new float[4], "Clip 'later' was made with no samples; it plays as silence" },
        { "short", () => new[] { 0.5f, 0.5f }, new[] { 0.5f, 0.5f, 0f, 0f }, "Clip 'later' was made with 2 samples, not its 4; it is cut or padded with silence to its length" },
        { "long", () => new[] { 0.1f, 0.2f, 0.3f, 0.4f, 0.5f, 0.6f }, new[] { 0.1f, 0.2f, 0.3f, 0.4f }, "Clip 'later' was made with 6 samples, not its 4; it is cut or padded with silence to its length" },
    };

    [Theory]
    [MemberData(nameof(BadMakes))]
    public void A_clip_that_cannot_be_made_keeps_its_length_and_says_why(string _, Func<float[]> make, float[] heard, string logged)
    {
        using var host = new HeadlessHost(fixedStep: 0.1f);
        var (clip, maker) = Deferred(4, make);
        // This first read runs the maker, so the log can be checked only after it. A throw or a
        // null gives four zeros.
        Assert.Equal(heard, clip.Data.ToArray());
        Assert.True(host.World.Logs.Contains(logged), logged);
        Assert.Equal(4, clip.samples);
        clip.Make(); // made once, failure included: no retry per play, no log per play
        Assert.Equal(1, maker.Calls);
    }
}
