namespace Wingrush.Engine;

/// <summary>
/// Simulates every active particle effect and trail at the end of the frame (after the late
/// updates have placed their objects), in game time; the host draws what it holds.
/// </summary>
public sealed class EffectsSystem : IWorldSystem
{
    // Room for a race's effects from the start: effects first shown mid-race (wing trails, nitro) add no growth.
    private readonly List<ParticleEffect> _particles = new(128);
    private readonly List<TrailEffect> _trails = new(64);
    private uint _seeds;

    public IReadOnlyList<ParticleEffect> ParticleEffects => _particles;
    public IReadOnlyList<TrailEffect> Trails => _trails;

    internal void Add(ParticleEffect p) { if (!_particles.Contains(p)) _particles.Add(p); }
    internal void Remove(ParticleEffect p) => _particles.Remove(p);
    internal void Add(TrailEffect t) { if (!_trails.Contains(t)) _trails.Add(t); }
    internal void Remove(TrailEffect t) => _trails.Remove(t);

    internal uint NextSeed() => ++_seeds;

    /// <summary>Live particles over every effect (for traces and benchmarks).</summary>
    public int ParticleCount
    {
        get { int n = 0; for (int i = 0; i < _particles.Count; i++) n += _particles[i].particleCount; return n; }
    }

    public bool TicksIn(FramePhase phase) => phase == FramePhase.EndOfFrame;

    public void Tick(World world, FramePhase phase)
    {
        if (phase != FramePhase.EndOfFrame) return;
        float dt = world.Clock.DeltaTime;
        double now = world.Clock.GameTime;
        for (int i = 0; i < _particles.Count; i++)
        {
            var p = _particles[i];
            // Most effects stand idle most of the time: nothing to age, emit or stop.
            if (p.IsIdle || !p.isActiveAndEnabled) continue;
            try { p.StopWhenDue(world.Clock.RealTime); p.Simulate(dt); }
            catch (Exception e) { world.ReportException(e, p, "Particle effect"); }
        }
        for (int i = 0; i < _trails.Count; i++)
        {
            var t = _trails[i];
            if (t.IsIdle || !t.isActiveAndEnabled) continue;
            try { t.Tick(now); }
            catch (Exception e) { world.ReportException(e, t, "Trail effect"); }
        }
    }
}
