/*
 * Checks how a ParticleEffect emits, ages, stops and draws its random numbers. Emitter supplies a
 * plain effect to both test classes, and its setup action overrides the defaults. The tests call
 * Play, run a fixed number of frames and compare the live particles with counts or motion worked
 * out from rate, step and lifetime. The frame that follows Play emits nothing from the rate, so
 * those sums use one frame fewer. ParticleRandomnessTests seeds the shared Rng and so belongs to a
 * collection that does not run in parallel.
 */
using System.Numerics;

namespace Wingrush.Engine.Tests.Effects;

public class ParticleEffectTests
{
    /// <summary>
    /// Playing on awake is off, so a test starts the effect itself. Speed is zero, which leaves
    /// particles where they were born unless a test says otherwise. The setup runs last and may
    /// replace any of these values.
    /// </summary>
    internal static ParticleEffect Emitter(string name = "fx", Action<ParticleEffect> setup = null)
    {
        var g = new GameObject(name);
        var p = g.AddComponent<ParticleEffect>();
        p.playOnAwake = false;
        p.emissionRate = 20f;
        p.minLifetime = p.maxLifetime = 0.99f;
        p.minSpeed = p.maxSpeed = 0f;
        setup?.Invoke(p);
        return p;
    }

    [Fact]
    public void Looping_rate_emits_from_the_frame_after_play_and_settles_at_rate_times_lifetime()
    {
        using var host = new HeadlessHost(fixedStep: 1f / 60f);
        var p = Emitter();
        p.Play();
        host.Step();
        Assert.Equal(0, p.particleCount);
        host.Run(30); // half a second of rate
        // 30 frames at 1/60 s and 20 per second make 10.
        Assert.Equal(10, p.particleCount);
        host.Run(120);
        // One particle is born every 3 frames and lives 59.4 frames. Those aged 0, 3, up to 57
        // frames are alive, which is 20; the next would be 60 frames old and is gone.
        Assert.Equal(20, p.particleCount);
        Assert.True(p.isPlaying);
    }

    [Fact]
    public void One_shot_burst_plays_once_and_ends_when_its_particles_are_gone()
    {
        using var host = new HeadlessHost(fixedStep: 0.05f);
        var p = Emitter(setup: e =>
        {
            e.looping = false; e.duration = 0.2f; e.burstCount = 30; e.emissionRate = 0f;
            e.minLifetime = 0.4f; e.maxLifetime = 0.6f; e.maxParticles = 100;
        });
        p.Play();
        p.Play(); // already playing: no second burst
        host.Step();
        // Unlike the rate, the burst comes out in the first frame. A second burst would have made
        // 60, which the capacity of 100 would not have hidden.
        Assert.Equal(30, p.particleCount);
        Assert.True(p.isPlaying);
        // 15 frames in all make 0.75 s, past both the duration of 0.2 s and the longest life of
        // 0.6 s.
        host.Run(14);
        Assert.Equal(0, p.particleCount);
        Assert.False(p.isPlaying);
        Assert.False(p.IsAlive());
    }

    [Fact]
    public void Stop_lets_particles_live_out_clear_removes_them_and_hiding_the_object_stops_and_clears()
    {
        using var host = new HeadlessHost(fixedStep: 0.1f);
        // A life of 10 s outlasts the test, so the count can fall only through Clear or hiding.
        var p = Emitter(setup: e => { e.playOnAwake = true; e.minLifetime = e.maxLifetime = 10f; });
        p.Play();
        // The first frame emits nothing, and the other ten give 2 each.
        host.Run(11);
        int live = p.particleCount;
        Assert.Equal(20, live);
        p.Stop();
        Assert.False(p.isPlaying);
        host.Run(5);
        Assert.Equal(live, p.particleCount);
        p.Clear();
        Assert.Equal(0, p.particleCount);

        p.Play();
        host.Run(5);
        Assert.True(p.particleCount > 0);
        p.gameObject.SetActive(false);
        Assert.Equal(0, p.particleCount);
        Assert.False(p.isPlaying);
        p.gameObject.SetActive(true); // plays on showing
        Assert.True(p.isPlaying);
        // Showing the object starts afresh: one empty frame and five with 2 particles give 10,
        // with none left from before.
        host.Run(6);
        Assert.Equal(10, p.particleCount);
    }

    [Fact]
    public void Capacity_caps_the_count_without_growing()
    {
        using var host = new HeadlessHost(fixedStep: 0.1f);
        var p = Emitter(setup: e => { e.maxParticles = 8; e.emissionRate = 100f; e.minLifetime = e.maxLifetime = 5f; });
        p.Play();
        // Nine emitting frames offer 90 particles and none dies within the second, so only the
        // capacity can hold the count at 8.
        host.Run(10);
        Assert.Equal(8, p.particleCount);
    }

    [Fact]
    public void World_space_particles_stay_behind_a_moving_emitter_and_local_ones_ride_with_it()
    {
        using var host = new HeadlessHost(fixedStep: 0.1f);
        // A capacity of one and a long life keep Particles[0] the same particle from birth to the
        // last check.
        var world = Emitter("world", e => { e.simulationSpace = SimulationSpace.World; e.maxParticles = 1; e.minLifetime = e.maxLifetime = 10f; });
        var local = Emitter("local", e => { e.simulationSpace = SimulationSpace.Local; e.maxParticles = 1; e.minLifetime = e.maxLifetime = 10f; });
        world.transform.position = local.transform.position = new Vector3(3, 0, 0);
        world.Play(); local.Play();
        // The particle is born in the second frame, so it exists before the emitter jumps to z =
        // 50.
        host.Run(2);
        world.transform.position = local.transform.position = new Vector3(3, 0, 50);
        host.Run(3);
        // Position is stored in the effect's own simulation space: world coordinates here, but
        // relative to the emitter for the local effect, which therefore reads zero until its
        // matrix is applied.
        Assert.Equal(new Vector3(3, 0, 0), world.Particles[0].Position);
        Assert.Equal(Vector3.Zero, local.Particles[0].Position);
        Assert.Equal(new Vector3(3, 0, 50), Vector3.Transform(local.Particles[0].Position, local.transform.localToWorldMatrix));
    }

    [Fact]
    public void Gravity_size_and_colour_follow_the_particles_age()
    {
        using var host = new HeadlessHost(fixedStep: 0.1f);
        var p = Emitter(setup: e =>
        {
            e.maxParticles = 1; e.minLifetime = e.maxLifetime = 2f; e.gravity = 1f;
            e.minSize = e.maxSize = 1f; e.sizeOverLifeStart = 1f; e.sizeOverLifeEnd = 3f;
            e.startColor = e.startColorAlt = new Color(1f, 0.5f, 1f, 1f);
            e.colorOverLifeStart = Color.White; e.colorOverLifeEnd = new Color(1f, 1f, 0f, 0f);
        });
        p.Play();
        host.Run(2); // born in the second frame
        host.Run(10); // one second old
        // At 1 s of a 2 s life the fades are halfway: size 1 to 3 gives 2, blue and alpha fall
        // from 1 to 0.5, and green stays at its start colour's 0.5.
        var q = p.Particles[0];
        Assert.Equal(1f, q.Age, 4);
        Assert.Equal(-9.81f, q.Velocity.Y, 3);
        // The exact fall is 4.905, but moving in ten steps misses it by an amount that depends on
        // whether velocity or position is updated first, hence a range.
        Assert.InRange(q.Position.Y, -0.5f * 9.81f * 1.2f, -0.5f * 9.81f * 0.9f);
        Assert.Equal(2f, q.Size, 3);
        Assert.Equal(0.5f, q.Color.g, 3);
        Assert.Equal(0.5f, q.Color.b, 3);
        Assert.Equal(0.5f, q.Color.a, 3);
    }

    [Fact]
    public void Time_scale_zero_freezes_the_particles()
    {
        using var host = new HeadlessHost(fixedStep: 0.1f);
        var p = Emitter(setup: e => { e.minSpeed = e.maxSpeed = 3f; e.minLifetime = e.maxLifetime = 10f; });
        p.Play();
        host.Run(5);
        // Copied, so the later frames cannot change the values being compared. Comparing whole
        // arrays also rules out births and deaths while time stands still.
        var before = p.Particles.ToArray();
        Time.timeScale = 0;
        host.Run(10);
        Assert.Equal(before, p.Particles.ToArray());
    }

    [Theory]
    [InlineData(ParticlePreset.NitroFlame)]
    [InlineData(ParticlePreset.Dust)]
    [InlineData(ParticlePreset.Sparks)]
    [InlineData(ParticlePreset.Explosion)]
    [InlineData(ParticlePreset.SpeedLines)]
    [InlineData(ParticlePreset.Fire)]
    [InlineData(ParticlePreset.Confetti)]
    public void Presets_emit_inside_their_cone_and_within_capacity(ParticlePreset preset)
    {
        using var host = new HeadlessHost(fixedStep: 1f / 60f);
        var p = Emitter(setup: e => e.ApplyPreset(preset));
        p.gravity = 0f; p.drag = 0f; // straight paths, so each direction is the emission direction
        p.Play();
        host.Run(20);
        Assert.InRange(p.particleCount, 1, p.maxParticles);
        var axis = Vector3.Normalize(p.direction);
        // The dot product of two unit vectors is the cosine of their angle and shrinks as the
        // angle grows, so inside the cone means at least this value. The small margin absorbs
        // rounding.
        float cosMax = MathF.Cos(p.coneAngle * MathX.Deg2Rad) - 1e-4f;
        foreach (var q in p.Particles)
        {
            // A particle that hardly moves has no usable direction to normalise.
            if (q.Velocity.LengthSquared() < 1e-8f) continue;
            Assert.True(Vector3.Dot(Vector3.Normalize(q.Velocity), axis) >= cosMax, $"{preset} left its cone");
            Assert.True(q.Size > 0f);
        }
    }
}

/// <summary>Uses the process-wide shared generator, so it runs alone.</summary>
[CollectionDefinition(nameof(SharedRandomNumbers), DisableParallelization = true)]
public class SharedRandomNumbers { }

/// <summary>
/// Membership of the collection is what keeps other tests from drawing between the Seed and the
/// final Value; without it the comparison could fail at random.
/// </summary>
[Collection(nameof(SharedRandomNumbers))]
public class ParticleRandomnessTests
{
    private static ParticleEffect Emitter(Action<ParticleEffect> setup) => ParticleEffectTests.Emitter(setup: setup);

    /// <summary>
    /// Seeds the shared generator, runs 20 frames with or without an effect, then draws one number
    /// as a probe. If the effect had drawn from Rng, the probe would come from a later place in the
    /// sequence.
    /// </summary>
    private static (Vector3[] positions, float nextShared) RunCone(bool withEffect)
    {
        using var host = new HeadlessHost(fixedStep: 0.05f);
        // Seeded after the host is built, so nothing drawn while building it can affect the probe.
        Rng.Seed(7);
        if (withEffect)
        {
            var p = Emitter(setup: e => { e.ApplyPreset(ParticlePreset.Sparks); e.transform.position = new Vector3(1, 2, 3); });
            p.Play();
            host.Run(20);
            return (p.Particles.ToArray().Select(x => x.Position).ToArray(), Rng.Value);
        }
        host.Run(20);
        return (Array.Empty<Vector3>(), Rng.Value);
    }

    [Fact]
    public void Emission_repeats_exactly_and_leaves_the_games_shared_random_numbers_alone()
    {
        var a = RunCone(true);
        var b = RunCone(true);
        var none = RunCone(false);
        // Two empty arrays would also be equal, so the comparison below needs particles to mean
        // anything.
        Assert.NotEmpty(a.positions);
        Assert.Equal(a.positions, b.positions);
        Assert.Equal(none.nextShared, a.nextShared);
    }
}
