/*
 * Checks how the player car's engine sound follows an ICarSpeed source. Race builds a host with
 * the sound attached to a car object and steps it once; the tests then change the fake car's speed
 * or call the volume methods and read the audio channel. The speed is read during a step, so a new
 * speed shows in the pitch only after the host has stepped again.
 */
using Wingrush.Engine;
using Wingrush.Game.Audio;

namespace Wingrush.Game.Tests.Audio;

public class CarEngineSoundTests
{
    private sealed class Car : ICarSpeed
    {
        public float speed { get; set; }
        public float MaxSpeed { get; set; } = 80f;
    }

    /// <summary>
    /// Preferences are written before the engine sound is built, because its start decides whether
    /// the channel is enabled. The caller receives the host and has to dispose it.
    /// </summary>
    private static (HeadlessHost host, CarEngineSound engine, Car car) Race(Car car = null, Action prefs = null)
    {
        var host = new HeadlessHost();
        prefs?.Invoke();
        car ??= new Car();
        CarEngineSound engine = null;
        host.World.Scenes.Build(_ => engine = GameAudio.AddEngineSound(new GameObject("player car"), car));
        host.Step();
        return (host, engine, car);
    }

    /// <summary>
    /// Pitch is 0.5 plus the clamped speed divided by the top speed: 20 of 80 gives 0.5 + 0.25 =
    /// 0.75, and 80 gives 1.5. A speed of -5 counts as 0 and 95 as 80.
    /// </summary>
    [Theory]
    [InlineData(-5f, 0.5f)]
    [InlineData(0f, 0.5f)]
    [InlineData(20f, 0.75f)]
    [InlineData(40f, 1f)]
    [InlineData(80f, 1.5f)]
    [InlineData(95f, 1.5f)]
    public void Pitch_follows_speed_up_to_the_car_top_speed(float speed, float pitch)
    {
        var (host, engine, car) = Race();
        using var _ = host;
        Assert.Equal(80f, engine.maxCarSpeed); // taken from the car, not the default 60
        car.speed = speed;
        host.Step();
        Assert.Equal(pitch, engine.carAudioSource.pitch, 4);
        Assert.Equal(Math.Clamp(speed, 0f, 80f), engine.currentCarSpeed);
        // GetCarSpeed gives the car's own value, without the clamping that currentCarSpeed has.
        Assert.Equal(speed, engine.GetCarSpeed());
    }

    [Fact]
    public void The_engine_loop_runs_until_stopped_and_drops_its_volume_in_flight()
    {
        var (host, engine, _) = Race();
        using var __ = host;
        var channel = engine.carAudioSource;
        Assert.True(channel.isPlaying);
        Assert.True(channel.loop);
        Assert.Equal(SoundNames.EngineLoop, channel.clip.name);
        Assert.Equal(0.5f, channel.volume);
        engine.CarEngineFlyVolumeFun();
        Assert.Equal(0.1f, channel.volume);
        host.RunSeconds(2f);
        Assert.True(channel.isPlaying);
        engine.CarEngineLandVolumeFun();
        Assert.Equal(0.5f, channel.volume);
        engine.StopCarEngineSound();
        Assert.False(channel.isPlaying);
        // Stopping silences the channel but leaves the component registered as the instance.
        Assert.Same(engine, CarEngineSound.instance);
    }

    [Fact]
    public void With_effects_switched_off_the_race_starts_with_a_silent_engine()
    {
        var (host, engine, _) = Race(prefs: () => PlayerPrefs.SetInt(AudioManager.SoundKey, 0));
        using var __ = host;
        Assert.False(engine.carAudioSource.enabled);
        Assert.False(engine.carAudioSource.isPlaying);
        // The backend's list of plays is searched as well, so a loop that was started and then
        // stopped at once would also fail the test.
        Assert.DoesNotContain(SoundNames.EngineLoop, ((NullAudioBackend)AudioSystem.Of(host.World).Backend).Plays.Select(p => p.Clip));
    }

    [Fact]
    public void A_car_without_top_speed_idles_instead_of_breaking_the_pitch()
    {
        // A top speed of 0 leaves nothing to divide by: 10 / 0 is infinity in float arithmetic, so
        // the pitch has to fall back to its idle value of 0.5.
        var (host, engine, car) = Race(new Car { MaxSpeed = 0f, speed = 10f });
        using var _ = host;
        host.Step();
        Assert.Equal(0.5f, engine.carAudioSource.pitch);
    }
}
