using System.Numerics;

namespace Wingrush.Engine;

/// <summary>Stock looks for the race's effects.</summary>
public enum ParticlePreset
{
    /// <summary>Blue-white exhaust flame pointing back along -z; plays when shown.</summary>
    NitroFlame,
    /// <summary>Road dust puffing up and left behind; plays when shown.</summary>
    Dust,
    /// <summary>Hot streaks thrown back and up, falling; started and stopped by code.</summary>
    Sparks,
    /// <summary>One fireball burst in all directions; played by code.</summary>
    Explosion,
    /// <summary>Fast streaks rushing back past the car (-z); plays when shown.</summary>
    SpeedLines,
    /// <summary>Rising flames; plays when shown.</summary>
    Fire,
    /// <summary>A burst of coloured flakes that flutter down; played by code.</summary>
    Confetti,
}

public static class ParticlePresets
{
    public static void Apply(ParticleEffect p, ParticlePreset preset)
    {
        // Neutral values first, so a preset only says what makes it what it is.
        p.looping = true; p.duration = 1f; p.burstCount = 0; p.gravity = 0f; p.drag = 0f;
        p.radius = 0f; p.coneAngle = 25f; p.direction = Vector3.UnitZ;
        p.sizeOverLifeStart = 1f; p.sizeOverLifeEnd = 1f;
        p.colorOverLifeStart = Color.White; p.colorOverLifeEnd = Color.White;
        p.additive = false; p.renderMode = ParticleRenderMode.Billboard; p.lengthScale = 0.03f;

        switch (preset)
        {
            case ParticlePreset.NitroFlame:
                p.simulationSpace = SimulationSpace.Local; p.playOnAwake = true; p.maxParticles = 64;
                // A long, hot jet: white-yellow at the nozzle, orange as it thins out, with blue licks.
                p.emissionRate = 80f; p.minLifetime = 0.14f; p.maxLifetime = 0.26f;
                p.minSpeed = 8f; p.maxSpeed = 12f; p.direction = -Vector3.UnitZ; p.coneAngle = 7f; p.radius = 0.08f;
                p.minSize = 0.4f; p.maxSize = 0.6f; p.sizeOverLifeStart = 1.1f; p.sizeOverLifeEnd = 0.25f;
                p.startColor = new Color(1f, 0.95f, 0.7f); p.startColorAlt = new Color(0.6f, 0.8f, 1f);
                p.colorOverLifeEnd = new Color(1f, 0.35f, 0.05f, 0f); p.additive = true;
                break;
            case ParticlePreset.Dust:
                p.simulationSpace = SimulationSpace.World; p.playOnAwake = true; p.maxParticles = 80;
                // Puffs that fade quickly: a cloud at the wheels, never a grey smear behind the car.
                p.emissionRate = 22f; p.minLifetime = 0.4f; p.maxLifetime = 0.7f;
                p.minSpeed = 0.5f; p.maxSpeed = 1.5f; p.direction = Vector3.UnitY; p.coneAngle = 60f; p.radius = 0.6f;
                p.minSize = 0.6f; p.maxSize = 1f; p.sizeOverLifeStart = 0.6f; p.sizeOverLifeEnd = 2.2f; p.drag = 1f;
                p.startColor = new Color(0.86f, 0.8f, 0.68f, 0.38f); p.startColorAlt = new Color(0.76f, 0.7f, 0.6f, 0.3f);
                p.colorOverLifeEnd = Color.White.WithAlpha(0f);
                break;
            case ParticlePreset.Sparks:
                p.simulationSpace = SimulationSpace.World; p.playOnAwake = false; p.maxParticles = 120;
                p.emissionRate = 50f; p.minLifetime = 0.2f; p.maxLifetime = 0.45f;
                p.minSpeed = 5f; p.maxSpeed = 10f; p.direction = new Vector3(0f, 1f, -1f); p.coneAngle = 35f;
                // Bright streaks, long enough to read at a glance against the asphalt.
                p.minSize = 0.07f; p.maxSize = 0.12f; p.gravity = 1.2f;
                p.renderMode = ParticleRenderMode.Stretched; p.lengthScale = 0.06f;
                p.startColor = new Color(1f, 0.95f, 0.6f); p.startColorAlt = new Color(1f, 0.7f, 0.25f);
                p.colorOverLifeEnd = new Color(1f, 0.4f, 0.1f, 0f); p.additive = true;
                break;
            case ParticlePreset.Explosion:
                p.simulationSpace = SimulationSpace.World; p.playOnAwake = false; p.maxParticles = 80;
                p.looping = false; p.duration = 0.3f; p.burstCount = 60; p.emissionRate = 0f;
                p.minLifetime = 0.5f; p.maxLifetime = 1.1f; p.minSpeed = 4f; p.maxSpeed = 12f;
                p.coneAngle = 180f; p.radius = 0.3f; p.drag = 2f; p.gravity = -0.15f;
                p.minSize = 0.8f; p.maxSize = 1.6f; p.sizeOverLifeStart = 0.5f; p.sizeOverLifeEnd = 2f;
                p.startColor = new Color(1f, 0.9f, 0.5f); p.startColorAlt = new Color(1f, 0.5f, 0.1f);
                p.colorOverLifeEnd = new Color(0.3f, 0.2f, 0.2f, 0f); p.additive = true;
                break;
            case ParticlePreset.SpeedLines:
                p.simulationSpace = SimulationSpace.Local; p.playOnAwake = true; p.maxParticles = 40;
                p.emissionRate = 40f; p.minLifetime = 0.25f; p.maxLifetime = 0.35f;
                p.minSpeed = 60f; p.maxSpeed = 80f; p.direction = -Vector3.UnitZ; p.coneAngle = 3f; p.radius = 4f;
                p.minSize = 0.04f; p.maxSize = 0.07f;
                p.renderMode = ParticleRenderMode.Stretched; p.lengthScale = 0.05f;
                p.startColor = Color.White.WithAlpha(0.55f); p.startColorAlt = Color.White.WithAlpha(0.55f);
                p.colorOverLifeEnd = Color.White.WithAlpha(0f); p.additive = true;
                break;
            case ParticlePreset.Fire:
                p.simulationSpace = SimulationSpace.World; p.playOnAwake = true; p.maxParticles = 60;
                p.emissionRate = 40f; p.minLifetime = 0.4f; p.maxLifetime = 0.7f;
                p.minSpeed = 1.5f; p.maxSpeed = 3f; p.direction = Vector3.UnitY; p.coneAngle = 15f; p.radius = 0.3f;
                p.minSize = 0.5f; p.maxSize = 0.8f; p.sizeOverLifeEnd = 0.2f; p.gravity = -0.3f;
                p.startColor = new Color(1f, 0.8f, 0.3f); p.startColorAlt = new Color(1f, 0.5f, 0.1f);
                p.colorOverLifeEnd = new Color(0.5f, 0.1f, 0f, 0f); p.additive = true;
                break;
            case ParticlePreset.Confetti:
                p.simulationSpace = SimulationSpace.World; p.playOnAwake = false; p.maxParticles = 100;
                p.looping = false; p.duration = 0.2f; p.burstCount = 80; p.emissionRate = 0f;
                p.minLifetime = 1.5f; p.maxLifetime = 2.5f; p.minSpeed = 6f; p.maxSpeed = 12f;
                p.direction = Vector3.UnitY; p.coneAngle = 40f; p.gravity = 0.35f; p.drag = 1.2f;
                p.minSize = 0.12f; p.maxSize = 0.2f;
                p.startColor = new Color(1f, 0.3f, 0.4f); p.startColorAlt = new Color(0.3f, 0.6f, 1f);
                p.colorOverLifeEnd = Color.White.WithAlpha(0f);
                break;
            default:
                Log.Warning($"Unknown particle preset {preset}; the effect keeps neutral settings");
                break;
        }
    }
}
