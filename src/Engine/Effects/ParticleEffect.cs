using System.Numerics;

namespace Wingrush.Engine;

public enum SimulationSpace
{
    /// <summary>Particles move with the emitter's object (a flame on a nozzle).</summary>
    Local,
    /// <summary>Particles stay where they were emitted (dust left behind).</summary>
    World,
}

public enum ParticleRenderMode
{
    /// <summary>Round camera-facing quads.</summary>
    Billboard,
    /// <summary>Quads stretched along the velocity (sparks, speed lines).</summary>
    Stretched,
}

/// <summary>One live particle. Positions and velocities are in the effect's simulation space.</summary>
public struct Particle
{
    public Vector3 Position;
    public Vector3 Velocity;
    public float Age;
    public float Lifetime;
    public float StartSize;
    /// <summary>Size now (start size scaled over the lifetime).</summary>
    public float Size;
    /// <summary>Colour now (start colour times the colour over the lifetime).</summary>
    public Color Color;
    internal Color StartColor;
}

/// <summary>
/// A particle emitter simulated by the engine (<see cref="EffectsSystem"/>, end of frame, game time)
/// and drawn by the host. Looping (a steady rate) or one-shot (a burst, then the rate for
/// <see cref="duration"/> seconds). Storage is fixed at <see cref="maxParticles"/>: no allocation
/// per frame. With <see cref="playOnAwake"/> it starts whenever its object becomes active; hiding
/// the object stops and clears it.
/// </summary>
public sealed class ParticleEffect : Component
{
    // Main
    public bool looping = true;
    /// <summary>Seconds of one emission cycle; a one-shot effect emits for this long.</summary>
    public float duration = 1f;
    public bool playOnAwake = true;
    public int maxParticles = 200;
    public SimulationSpace simulationSpace = SimulationSpace.World;
    /// <summary>Multiple of 9.81 units/s² pulling down the world's -y.</summary>
    public float gravity;
    /// <summary>Fraction of velocity lost per second.</summary>
    public float drag;

    // Emission
    public float emissionRate = 10f;
    /// <summary>Particles emitted at once at the start of every cycle.</summary>
    public int burstCount;

    // Start values, picked evenly between the two ends
    public float minLifetime = 1f, maxLifetime = 1f;
    public float minSpeed = 5f, maxSpeed = 5f;
    public float minSize = 0.5f, maxSize = 0.5f;
    public Color startColor = Color.White;
    public Color startColorAlt = Color.White;

    // Shape: a cone around `direction` (object space), from a disc of `radius` across it
    public Vector3 direction = Vector3.UnitZ;
    /// <summary>Half-angle in degrees; 180 emits in every direction.</summary>
    public float coneAngle = 25f;
    public float radius;

    // Over the lifetime
    public float sizeOverLifeStart = 1f, sizeOverLifeEnd = 1f;
    public Color colorOverLifeStart = Color.White;
    public Color colorOverLifeEnd = Color.White;

    // Drawing
    public bool additive;
    public ParticleRenderMode renderMode = ParticleRenderMode.Billboard;
    /// <summary>Stretched quads are this many seconds of travel long (plus their size).</summary>
    public float lengthScale = 0.03f;

    /// <summary>Random seed; 0 takes the next one from the world's effects, in creation order.</summary>
    public uint seed;

    private Particle[] _particles = Array.Empty<Particle>();
    private int _count;
    private bool _playing, _emitting, _burstPending;
    private float _cycleTime, _emitCarry;
    private uint _state;

    public bool isPlaying => _playing;
    public bool isEmitting => _emitting;
    public int particleCount => _count;
    /// <summary>The live particles, oldest arrangement not guaranteed.</summary>
    public ReadOnlySpan<Particle> Particles
    {
        get
        {
            // Size and colour over the lifetime are only looked at when drawn: worked out then, once
            // per step, so a run with no window never spends time on them.
            if (_looksStale)
            {
                _looksStale = false;
                for (int i = 0; i < _count; i++) Evaluate(ref _particles[i]);
            }
            return new(_particles, 0, _count);
        }
    }
    private bool _looksStale;

    /// <summary>Not playing, no particle alive, no stop waiting: a step would change nothing.</summary>
    internal bool IsIdle => !_playing && _count == 0 && _stops == 0;

    /// <summary>Whether any particle is alive (or the effect is still emitting).</summary>
    public bool IsAlive() => _playing || _count > 0;

    protected internal override void Awake() => EnsureCapacity();

    protected internal override void OnEnable()
    {
        var fx = World.Current?.Service<EffectsSystem>();
        fx?.Add(this);
        if (seed == 0 && fx != null) seed = fx.NextSeed();
        if (playOnAwake) { Clear(); Play(); }
    }

    protected internal override void OnDisable()
    {
        Stop(clear: true);
        _stops = 0;
        World.Current?.Service<EffectsSystem>().Remove(this);
    }

    /// <summary>Starts emitting from the beginning of a cycle; does nothing while already playing.</summary>
    public void Play()
    {
        if (_playing && _emitting) return;
        EnsureCapacity();
        _playing = true;
        _emitting = true;
        _burstPending = true;
        _cycleTime = 0f;
        _emitCarry = 0f;
    }

    // Real times at which PlayFor asked for a stop, soonest first. Roomy: jammed cars flash the
    // same sparks several times within one flash's length.
    private double[] _stopsAt = new double[32];
    private int _stops;

    /// <summary>
    /// Plays now and stops after <paramref name="seconds"/> of real time, as a play followed by a
    /// delayed stop would, with nothing allocated. Every call brings its own stop, so a flash
    /// stops a play started in between too.
    /// </summary>
    public void PlayFor(float seconds)
    {
        var world = World.Current;
        Play();
        if (world == null) return;
        double at = world.Clock.RealTime + seconds;
        if (_stops == _stopsAt.Length) Array.Resize(ref _stopsAt, _stops * 2);
        int i = _stops++;
        while (i > 0 && _stopsAt[i - 1] > at) { _stopsAt[i] = _stopsAt[i - 1]; i--; }
        _stopsAt[i] = at;
    }

    /// <summary>Stops for every PlayFor whose time is up (real time, within a hundredth of a millisecond).</summary>
    internal void StopWhenDue(double realTime)
    {
        int due = 0;
        while (due < _stops && realTime >= _stopsAt[due] - 1e-5) due++;
        if (due == 0) return;
        Array.Copy(_stopsAt, due, _stopsAt, 0, _stops - due);
        _stops -= due;
        Stop();
    }

    /// <summary>Stops emitting; live particles play out unless <paramref name="clear"/>.</summary>
    public void Stop(bool clear = false)
    {
        _playing = false;
        _emitting = false;
        _burstPending = false;
        if (clear) Clear();
    }

    public void Clear() => _count = 0;

    /// <summary>Emits <paramref name="count"/> particles now, playing or not.</summary>
    public void Emit(int count)
    {
        EnsureCapacity();
        for (int i = 0; i < count; i++) Spawn();
    }

    /// <summary>Sets every field to one of the stock looks.</summary>
    /// <remarks>Also sizes the particle store, so an effect first shown mid-race allocates nothing then.</remarks>
    public void ApplyPreset(ParticlePreset preset)
    {
        ParticlePresets.Apply(this, preset);
        EnsureCapacity();
    }

    private void EnsureCapacity()
    {
        int n = Math.Max(0, maxParticles);
        if (_particles.Length == n) return;
        var bigger = new Particle[n];
        _count = Math.Min(_count, n);
        Array.Copy(_particles, bigger, _count);
        _particles = bigger;
    }

    internal void Simulate(float dt)
    {
        if (_particles.Length != Math.Max(0, maxParticles)) EnsureCapacity();
        if (dt > 0f) Age(dt);
        _looksStale = true;

        if (_emitting)
        {
            if (_burstPending)
            {
                // The frame of Play gives the burst; the rate counts from the next frame.
                _burstPending = false;
                for (int i = 0; i < burstCount; i++) Spawn();
            }
            else if (dt > 0f) EmitOverTime(dt);
        }

        if (_playing && !_emitting && !looping && _count == 0) _playing = false;
    }

    private void EmitOverTime(float dt)
    {
        float cycle = duration > 0f ? duration : float.PositiveInfinity;
        float left = dt;
        while (left > 0f && _emitting)
        {
            float span = MathF.Min(left, cycle - _cycleTime);
            _emitCarry += emissionRate * MathF.Max(span, 0f);
            // A hair under 1 counts: 20 per second over three 1/60 s frames makes one.
            while (_emitCarry >= 1f - 1e-4f) { Spawn(); _emitCarry -= 1f; }
            _cycleTime += span;
            left -= span;
            if (_cycleTime >= cycle - 1e-6f)
            {
                if (looping)
                {
                    _cycleTime = 0f;
                    for (int i = 0; i < burstCount; i++) Spawn();
                }
                else
                {
                    _emitting = false;
                    if (_count == 0) _playing = false;
                }
            }
            if (span <= 0f) break;
        }
    }

    private void Age(float dt)
    {
        if (_count == 0) return; // most effects stand idle most of the time
        Vector3 g = new Vector3(0f, -9.81f * gravity, 0f);
        if (simulationSpace == SimulationSpace.Local && gravity != 0f) g = transform.InverseTransformDirection(g);
        float keep = drag > 0f ? MathF.Max(0f, 1f - drag * dt) : 1f;
        var gdt = g * dt;
        // Locals, not the fields: the writes through the particle's reference would make the
        // compiler read the array and the count afresh every time round.
        var particles = _particles;
        int count = _count;
        for (int i = 0; i < count;)
        {
            ref var p = ref particles[i];
            float age = p.Age + dt;
            if (age >= p.Lifetime)
            {
                // The last one, not yet aged, takes its place and is aged next.
                p = particles[--count];
                continue;
            }
            p.Age = age;
            var v = p.Velocity * keep + gdt;
            p.Velocity = v;
            p.Position += v * dt;
            i++;
        }
        _count = count;
    }

    private void Evaluate(ref Particle p)
    {
        float t = p.Lifetime > 0f ? p.Age / p.Lifetime : 1f;
        p.Size = p.StartSize * (sizeOverLifeStart + (sizeOverLifeEnd - sizeOverLifeStart) * t);
        var c = Color.Lerp(colorOverLifeStart, colorOverLifeEnd, t);
        p.Color = new Color(p.StartColor.r * c.r, p.StartColor.g * c.g, p.StartColor.b * c.b, p.StartColor.a * c.a);
    }

    private void Spawn()
    {
        if (_count >= _particles.Length) return;
        if (_state == 0) _state = Scramble(seed);

        // The cone's frame, made again only when its direction or angle changed since the last particle.
        if (direction != _coneDirection || coneAngle != _coneAngle || !_coneMade)
        {
            _coneDirection = direction;
            _coneAngle = coneAngle;
            _coneMade = true;
            _coneAxis = direction.LengthSquared() > 1e-12f ? Vector3.Normalize(direction) : Vector3.UnitZ;
            Basis(_coneAxis, out _coneU, out _coneV);
            _coneCosMax = MathF.Cos(Math.Clamp(coneAngle, 0f, 180f) * MathX.Deg2Rad);
        }
        Vector3 axis = _coneAxis, u = _coneU, v = _coneV;
        float cosMax = _coneCosMax;
        float cosT = 1f - Next() * (1f - cosMax);
        float sinT = MathF.Sqrt(MathF.Max(0f, 1f - cosT * cosT));
        float phi = Next() * MathF.PI * 2f;
        var (sinPhi, cosPhi) = MathF.SinCos(phi);
        Vector3 dir = axis * cosT + (u * cosPhi + v * sinPhi) * sinT;

        Vector3 start = Vector3.Zero;
        if (radius > 0f)
        {
            float r = radius * MathF.Sqrt(Next());
            float a = Next() * MathF.PI * 2f;
            var (sinA, cosA) = MathF.SinCos(a);
            start = (u * cosA + v * sinA) * r;
        }

        float speed = Between(minSpeed, maxSpeed);
        Vector3 pos = start, vel = dir * speed;
        if (simulationSpace == SimulationSpace.World)
        {
            pos = transform.TransformPoint(start);
            vel = transform.TransformDirection(dir) * speed;
        }

        _looksStale = true;
        ref var p = ref _particles[_count++];
        p.Position = pos;
        p.Velocity = vel;
        p.Age = 0f;
        p.Lifetime = MathF.Max(1e-3f, Between(minLifetime, maxLifetime));
        p.StartSize = Between(minSize, maxSize);
        p.StartColor = Color.Lerp(startColor, startColorAlt, Next());
    }

    private Vector3 _coneDirection, _coneAxis, _coneU, _coneV;
    private float _coneAngle, _coneCosMax;
    private bool _coneMade;

    // Spreads neighbouring seeds (1, 2, 3...) far apart before the first draw.
    private static uint Scramble(uint x)
    {
        x ^= x >> 16; x *= 0x85EBCA6Bu; x ^= x >> 13; x *= 0xC2B2AE35u; x ^= x >> 16;
        return x != 0 ? x : 0x6D2B79F5u;
    }

    private static void Basis(Vector3 n, out Vector3 u, out Vector3 v)
    {
        Vector3 helper = MathF.Abs(n.Y) < 0.9f ? Vector3.UnitY : Vector3.UnitX;
        u = Vector3.Normalize(Vector3.Cross(helper, n));
        v = Vector3.Cross(n, u);
    }

    private float Between(float a, float b) => a + (b - a) * Next();

    // xorshift32: each effect has its own stream, so effects never shift the game's shared random numbers.
    private float Next()
    {
        uint x = _state;
        x ^= x << 13; x ^= x >> 17; x ^= x << 5;
        _state = x;
        return (x >> 8) * (1f / 16777216f);
    }
}
