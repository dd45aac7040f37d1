/*
 * Holds the effects code to no managed allocation per frame once warmed up. Each test first runs
 * long enough for buffers to be made, then compares this thread's allocated byte count before and
 * after more frames. The second test also pins down how overlapping PlayFor calls end.
 */
using System.Numerics;

namespace Wingrush.Engine.Tests.Effects;

public class EffectAllocationTests
{
    /// <summary>
    /// Keeps the car moving and turning each frame, so the trail has new points to lay and the
    /// camera rig has something to chase.
    /// </summary>
    private sealed class Spinner : Component
    {
        protected internal override void LateUpdate()
        {
            transform.position += new Vector3(0.3f, 0, 1f);
            transform.Rotate(Vector3.UnitY, 2f);
        }
    }

    [Fact]
    public void Running_effects_trails_tweens_and_the_camera_rig_allocate_nothing_per_frame_after_warm_up()
    {
        using var host = new HeadlessHost(fixedStep: 1f / 60f);
        var car = new GameObject("car");
        car.AddComponent<Spinner>();
        foreach (ParticlePreset preset in Enum.GetValues<ParticlePreset>())
        {
            var p = car.CreateChild(preset.ToString()).AddComponent<ParticleEffect>();
            p.ApplyPreset(preset);
            p.looping = true; // keep the one-shots going for the whole run
            p.Play();
        }
        var trail = car.CreateChild("light").AddComponent<TrailEffect>();
        trail.time = 0.3f;
        var cam = new GameObject("cam");
        cam.AddComponent<Camera>();
        var rig = cam.AddComponent<VirtualCamera>();
        rig.Follow = car.transform; rig.LookAt = car.transform; rig.YawDamping = 1.5f; rig.NoiseAmplitudeGain = 2f;
        float v = 0;
        Tween.To(() => v, x => v = x, 1f, 0.4f).SetLoops(-1, LoopType.Yoyo);
        Tween.Sequence().Append(car.transform.TweenScale(1.2f, 0.3f)).AppendInterval(0.1f).AppendCallback(() => { }).SetLoops(-1);

        var fx = host.World.Service<EffectsSystem>();
        // Two seconds: longer than the trail's 0.3 s, and about five rounds of the 0.4 s tween and
        // of the sequence (0.3 s + 0.1 s), so looping is warmed up too.
        host.Run(120);
        // Guards the measurement: zero allocation would mean little if few particles or trail
        // points were alive.
        Assert.True(fx.ParticleCount > 50);
        Assert.True(trail.pointCount > 5);

        long before = GC.GetAllocatedBytesForCurrentThread();
        host.Run(240);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Equal(0, allocated);
    }

    [Fact]
    public void Flashes_in_quick_succession_allocate_nothing_and_each_brings_its_stop()
    {
        // Cars jammed together flash the same sparks many times within one flash's length.
        using var host = new HeadlessHost(fixedStep: 1f / 480f);
        var sparks = new GameObject("sparks").AddComponent<ParticleEffect>();
        sparks.ApplyPreset(ParticlePreset.Sparks);
        sparks.PlayFor(0.1f); // the first play makes the particles' room
        // 60 steps are 0.125 s, so this flash is over before the measured ones begin.
        host.Run(60);

        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 24; i++) { sparks.PlayFor(0.1f); host.Step(); } // 24 flashes in 0.05 s
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.True(sparks.isPlaying);

        host.Run(30);                  // 0.1125 s after the first flash: its stop has come
        // A later flash doesn't push back an earlier stop. The last one began 23 steps in and
        // would run to about 0.148 s, yet the first one's stop has already ended the play.
        Assert.False(sparks.isPlaying);
        host.Run(30);                  // every other stop came and went
        sparks.PlayFor(0.1f);
        // 40 steps are 0.083 s, inside the flash's 0.1 s; the 10 after them make 0.104 s, just
        // past it.
        host.Run(40);
        Assert.True(sparks.isPlaying); // a new flash lasts its own length
        host.Run(10);
        Assert.False(sparks.isPlaying);
    }
}
