/*
 * Exercises the shutdown of sound at three levels. AudioDevice.CloseWithin is run against a fake
 * backend and a fake device that can hang, ReleasableBackend is checked to let go of its device,
 * and a real game process with a stuck device is told to quit by signal. The two fakes write to
 * one shared list, which is how the order of their closing is seen.
 */
using System.Diagnostics;
using Wingrush.Engine;
using Wingrush.Game.Progress;

namespace Wingrush.Desktop.Tests;

/// <summary>Quitting never waits for ever on the sound device (raylib's close hangs once the sound server has gone away).</summary>
public class AudioQuitTests : WindowTest
{
    public AudioQuitTests(DisplayFixture display) : base(display) { }

    private sealed class Device : ISoundDevice
    {
        public readonly List<string> Calls = new();
        public bool Hangs;
        public bool Ready { get; set; } = true;
        public bool Open() => Ready;
        public IAudioBackend CreateBackend() => null;
        public void Unstick() { }
        public void Close()
        {
            // Recorded before the sleep, so a close that hangs still shows that it was reached.
            // The lock is needed because the closing may run on another thread than the one
            // reading the list.
            lock (Calls) Calls.Add("device closed");
            if (Hangs) Thread.Sleep(Timeout.Infinite);
            Ready = false;
        }
    }

    private sealed class Backend : IAudioBackend
    {
        /// <summary>
        /// The device's own Calls list in the first test, so both fakes also lock the same object.
        /// </summary>
        private readonly List<string> _calls;
        public bool Hangs;
        public Backend(List<string> calls) { _calls = calls; }
        public string Name => "test";
        public int CreateVoice() => 0;
        public void Play(int voice, AudioClip clip, float volume, float pitch, bool loop) { }
        public void Stop(int voice) { }
        public void Update(int voice, float volume, float pitch, bool loop) { }
        public void DestroyVoice(int voice) { }
        public void Tick(float realDelta) { }
        public void Dispose()
        {
            lock (_calls) _calls.Add("voices freed");
            if (Hangs) Thread.Sleep(Timeout.Infinite);
        }
    }

    /// <summary>
    /// Voices first, device second. Both hanging is no separate case, since a hang in the voices
    /// already keeps the device from being reached.
    /// </summary>
    public static TheoryData<bool, bool> Hangs => new() { { false, false }, { true, false }, { false, true } };

    [Theory]
    [MemberData(nameof(Hangs))]
    public async Task The_device_closes_after_its_voices_and_a_hang_in_either_is_given_up_on(bool voicesHang, bool deviceHangs)
    {
        var device = new Device { Hangs = deviceHangs };
        var backend = new Backend(device.Calls) { Hangs = voicesHang };
        // Run aside, so a close that waits for ever fails this test instead of hanging the run.
        var closing = Task.Run(() => AudioDevice.CloseWithin(backend, device, TimeSpan.FromMilliseconds(200)));
        // The limit given to CloseWithin is 200 ms; 30 s leaves ample room for a slow machine
        // before the close counts as stuck.
        Assert.True(await Task.WhenAny(closing, Task.Delay(TimeSpan.FromSeconds(30))) == closing, "the close waited on the device");
        // The result is true only when both steps finished in time.
        Assert.Equal(!voicesHang && !deviceHangs, await closing);
        lock (device.Calls)
            Assert.Equal(voicesHang ? new[] { "voices freed" } : new[] { "voices freed", "device closed" }, device.Calls);
    }

    [Fact]
    public void Once_released_the_world_s_voices_go_nowhere_and_its_dispose_leaves_the_device_alone()
    {
        var calls = new List<string>();
        var device = new Backend(calls) { Hangs = true };
        var voices = new ReleasableBackend(device);
        // The first release hands the device over to the caller; a second one finds nothing left
        // and returns null.
        Assert.Same(device, voices.Release());
        Assert.Null(voices.Release());
        voices.Play(voices.CreateVoice(), null, 1f, 1f, false);
        voices.DestroyVoice(0);
        voices.Dispose(); // would hang on the device's
        // Backend.Dispose adds its line before it sleeps, so an empty list shows that the dispose
        // stopped at the wrapper.
        Assert.Empty(calls);
    }

    [SkippableFact]
    public void Quitting_with_a_sound_device_that_never_closes_saves_and_exits()
    {
        var signalled = new Stopwatch();
        using var run = HostRun.FixtureWhile(Display, FixtureProgram.StuckAudio,
            dir => File.WriteAllText(Path.Combine(dir, HostRun.ConsentFile), HostRun.ConsentGiven),
            (p, r) =>
            {
                // Waits until the log reports something built, so that the signal meets a game
                // that is up; the deadline keeps a stuck start from blocking the test.
                var until = DateTime.UtcNow + TimeSpan.FromSeconds(60);
                while (!p.HasExited && !r.Log.Contains("' built: ", StringComparison.Ordinal) && DateTime.UtcNow < until) Thread.Sleep(100);
                Thread.Sleep(1000);
                // An early exit leaves the stopwatch at zero, and the assertions on the exit code
                // and log report the failure.
                if (p.HasExited) return;
                // Process.Kill would send SIGKILL, which a process can't handle; SIGTERM lets the
                // game go through its own quitting and saving.
                using var kill = Process.Start("kill", new[] { "-TERM", p.Id.ToString() })!;
                kill.WaitForExit();
                signalled.Start();
                p.WaitForExit(TimeSpan.FromSeconds(60));
                signalled.Stop();
            },
            "--seed", "1", "--scene", "2", "--ad-fill", "0");
        Assert.True(run.ExitCode == 0, run.Describe());
        Assert.Contains("Audio: playing through the sound device", run.Log);
        Assert.Contains("Quitting on SIGTERM, as closing the window would", run.Log);
        Assert.Matches(@"Ran \d+ frames in", run.Log);
        Assert.Contains("Audio device didn't close within 1 s", run.Log);
        Assert.True(File.Exists(run.PathIn(DataHandler.DefaultFileName)), "no progress was saved\n" + run.Describe());
        // The wait for the device is 1 s; the rest of quitting is quick. A hang would be the 60 s.
        Assert.True(signalled.Elapsed < TimeSpan.FromSeconds(15), $"quit took {signalled.Elapsed.TotalSeconds:F1} s\n{run.Describe()}");
    }
}
