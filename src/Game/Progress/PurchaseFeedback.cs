using System.Numerics;
using Wingrush.Engine;
using Wingrush.Game.Audio;
using Wingrush.Game.Core;

namespace Wingrush.Game.Progress;

/// <summary>
/// What a purchase in the garage looks and sounds like: a till's sting and a burst of gold over
/// the car, far brighter than the sparkle a tap on a car gets, so buying reads as buying.
/// </summary>
public static class PurchaseFeedback
{
    /// <summary>The burst over the turntable, made with the garage's stage and played at each purchase.</summary>
    public static ParticleEffect Burst(Transform stage)
    {
        var g = new GameObject("PurchaseBurst");
        if (stage != null) g.transform.SetParent(stage, false);
        g.transform.localPosition = new Vector3(0f, 1.4f, 0f);
        var p = g.AddComponent<ParticleEffect>();
        p.ApplyPreset(ParticlePreset.Confetti);
        p.maxParticles = 180;
        p.burstCount = 160;
        p.minSpeed = 7f; p.maxSpeed = 15f;
        p.coneAngle = 80f;
        p.minSize = 0.16f; p.maxSize = 0.3f;
        p.minLifetime = 1.2f; p.maxLifetime = 2f;
        p.startColor = new Color(1f, 0.82f, 0.22f);
        p.startColorAlt = new Color(1f, 0.96f, 0.72f);
        p.colorOverLifeEnd = new Color(1f, 0.6f, 0.1f, 0f);
        p.additive = true;
        return p;
    }

    /// <summary>The moment of a purchase: the sting, and the burst when there is one.</summary>
    public static void Celebrate(ParticleEffect burst)
    {
        if (burst != null && !burst.IsDestroyed)
        {
            burst.Stop(clear: true);
            burst.Play();
            EffectNames.Started(EffectNames.PurchaseBurst);
        }
        AudioManager.instance?.Play(SoundNames.Purchase_Sting);
    }
}
