/*
 * Drives a SoundKeeper over a fake sound device and checks how it recovers from a stall, gives up,
 * and quits. Device plays the server, and each CreateBackend call adds a Voices to Made, which
 * records what it is told. A test opens the device itself, calls Attach, and plays through the
 * backend that returns, whose voice numbers must outlive a reopening. Recovery needs repeated
 * keeper.Update calls, which Until makes while it waits.
 */
using Wingrush.Engine;

namespace Wingrush.Desktop.Tests;

/// <summary>A sound server that goes away and comes back, as the host's sound device sees it.</summary>
public class SoundKeeperTests
{
    /// <summary>
    /// The tests compare these call strings exactly, so their format matters. Voice numbers start
    /// at 0 in each instance, and setting Stalled is how a test reports a dead server.
    /// </summary>
    private sealed class Voices : IAudioBackend, IDeviceWatch
    {
        public readonly List<string> Calls = new();
        public bool Stalled { get; set; }
        public bool Disposed;
        private int _next;
        public string Name => "test";
        public int CreateVoice() => _next++;
        public void Play(int voice, AudioClip clip, float volume, float pitch, bool loop) => Calls.Add($"play {voice} {clip.name} {volume} {pitch} {loop}");
        public void Stop(int voice) => Calls.Add($"stop {voice}");
        public void Update(int voice, float volume, float pitch, bool loop) => Calls.Add($"update {voice} {volume}");
        public void DestroyVoice(int voice) => Calls.Add($"destroy {voice}");
        public void Tick(float realDelta) { }
        public void Dispose() => Disposed = true;
    }

    /// <summary>The server: gone while <see cref="ServerUp"/> is false; a close waits for ever unless woken (when <see cref="WakeUnsticks"/>).</summary>
    private sealed class Device : ISoundDevice
    {
        /// <summary>
        /// Volatile because a test changes these while the keeper may be using the device on
        /// another thread.
        /// </summary>
        public volatile bool ServerUp = true, CloseHangs, WakeUnsticks = true;
        public readonly List<Voices> Made = new();
        public int Opens, Wakes;
        /// <summary>
        /// Stays set once set, so a wake that comes before the close still releases it, and later
        /// closes pass straight through.
        /// </summary>
        private readonly ManualResetEventSlim _woken = new();
        public bool Ready { get; private set; }
        public bool Open()
        {
            // Failed attempts count too, which lets the tests wait for retries while the server is
            // gone.
            Interlocked.Increment(ref Opens);
            Ready = ServerUp;
            return Ready;
        }
        public IAudioBackend CreateBackend()
        {
            var v = new Voices();
            lock (Made) Made.Add(v);
            return v;
        }
        public void Close()
        {
            // Ready drops before the wait, so a hung close already shows the device as not ready.
            Ready = false;
            if (CloseHangs) _woken.Wait();
        }
        public void Unstick()
        {
            Interlocked.Increment(ref Wakes);
            if (WakeUnsticks) _woken.Set();
        }
    }

    private static readonly AudioClip Engine = new("engine", new float[100], 44100, loopable: true);
    private static readonly AudioClip Coin = new("coin", new float[100], 44100);

    /// <summary>
    /// Pumps the keeper every 5 ms until the condition holds, and fails the test with the given
    /// text after 20 seconds.
    /// </summary>
    private static void Until(SoundKeeper keeper, Func<bool> condition, string what)
    {
        var until = DateTime.UtcNow + TimeSpan.FromSeconds(20);
        while (!condition())
        {
            Assert.True(DateTime.UtcNow < until, $"never: {what}");
            keeper.Update();
            Thread.Sleep(5);
        }
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)] // the close waits on the gone server until the device is woken
    public void A_stalled_device_is_closed_opened_again_when_the_server_is_back_and_the_looping_voices_play_on(bool closeHangs)
    {
        var device = new Device { CloseHangs = closeHangs };
        var keeper = new SoundKeeper(device) { RetryEvery = TimeSpan.FromMilliseconds(10) };
        device.Open();
        var world = keeper.Attach();
        int engine = world.CreateVoice(), coin = world.CreateVoice();
        world.Play(engine, Engine, 0.5f, 1.2f, loop: true);
        world.Play(coin, Coin, 1f, 1f, loop: false);
        var first = device.Made[0];

        device.ServerUp = false;
        first.Stalled = true;
        keeper.Update();
        Assert.True(keeper.Recovering);
        world.Update(engine, 0.8f, 1.4f, true); // while the device is away: kept, not sent
        // The test's own Open is the first, so a count of 3 means at least two retries against the
        // gone server.
        Until(keeper, () => first.Disposed && !device.Ready && Volatile.Read(ref device.Opens) >= 3, "closed and tried again while the server is gone");
        // The device is woken only if its close hangs; an ordinary close must finish unaided.
        Assert.Equal(closeHangs, device.Wakes > 0);
        Assert.DoesNotContain("update 0 0.8", first.Calls);

        device.ServerUp = true;
        Until(keeper, () => !keeper.Recovering, "opened again");
        // Exactly one new backend, however many opens failed. Its engine starts at 0.8 and 1.4,
        // from the update made while the device was away, not the 0.5 and 1.2 it was first played
        // with.
        var second = Assert.Single(device.Made.Skip(1));
        // The engine plays on with what it was last told; the coin's one-shot ended with the old device.
        Assert.Equal(new[] { "play 0 engine 0.8 1.4 True" }, second.Calls);
        // The numbers handed out before the stall still reach the same voices on the new backend.
        world.Update(engine, 0.3f, 1f, true);
        world.DestroyVoice(coin);
        Assert.Equal(new[] { "play 0 engine 0.8 1.4 True", "update 0 0.3", "destroy 1" }, second.Calls);
        Assert.True(keeper.Close(TimeSpan.FromSeconds(5)));
        Assert.True(second.Disposed);
        Assert.False(device.Ready);
    }

    [Fact]
    public async Task A_stalled_device_that_never_closes_leaves_the_game_silent_and_quitting_quick()
    {
        var device = new Device { CloseHangs = true, WakeUnsticks = false };
        // StalledCloseWait bounds the wait for a close that never ends, kept short here so the
        // test is quick.
        var keeper = new SoundKeeper(device) { RetryEvery = TimeSpan.FromMilliseconds(10), StalledCloseWait = TimeSpan.FromMilliseconds(300) };
        device.Open();
        var world = keeper.Attach();
        device.Made[0].Stalled = true;
        keeper.Update();
        // Here the end of Recovering means the keeper gave up, not that sound came back.
        Until(keeper, () => !keeper.Recovering, "given up on");
        Assert.True(device.Wakes > 0);
        // Runs as a task so that a Close that hangs fails the test after 20 seconds instead of
        // blocking it.
        var quitting = Task.Run(() => keeper.Close(TimeSpan.FromSeconds(2)));
        Assert.True(await Task.WhenAny(quitting, Task.Delay(TimeSpan.FromSeconds(20))) == quitting, "quitting waited on the device");
        Assert.Equal(1, device.Opens); // never opened again over a device still closing
        // Playing after giving up and closing must neither throw nor make another backend.
        world.Play(world.CreateVoice(), Engine, 1f, 1f, true);
        Assert.Single(device.Made);
    }

    [Fact]
    public async Task Quitting_while_the_server_is_still_gone_stops_trying_and_returns()
    {
        var device = new Device();
        var keeper = new SoundKeeper(device) { RetryEvery = TimeSpan.FromMilliseconds(10) };
        device.Open();
        keeper.Attach();
        device.ServerUp = false;
        device.Made[0].Stalled = true;
        keeper.Update();
        Until(keeper, () => Volatile.Read(ref device.Opens) >= 3, "trying again");
        var quitting = Task.Run(() => keeper.Close(TimeSpan.FromSeconds(2)));
        Assert.True(await Task.WhenAny(quitting, Task.Delay(TimeSpan.FromSeconds(20))) == quitting, "quitting waited on the retries");
        Assert.True(await quitting);
        int opens = device.Opens;
        // About ten retry periods of 10 ms: a retry loop that outlived Close would raise the
        // count.
        Thread.Sleep(100);
        Assert.Equal(opens, device.Opens);
    }

    [Fact]
    public void A_device_that_plays_on_is_left_alone()
    {
        var device = new Device();
        var keeper = new SoundKeeper(device);
        device.Open();
        keeper.Attach();
        // With Stalled left false, repeated updates must not start a recovery, so the open and
        // backend counts stay at one.
        for (int i = 0; i < 100; i++) keeper.Update();
        Assert.False(keeper.Recovering);
        Assert.Equal(1, device.Opens);
        Assert.Single(device.Made);
    }
}
