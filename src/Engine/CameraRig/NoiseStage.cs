using System.Numerics;

namespace Wingrush.Engine;

/// <summary>
/// Shake of a <see cref="VirtualCamera"/>: a smooth, repeatable wobble of position and rotation
/// (sums of sines with seeded phases) scaled by <see cref="AmplitudeGain"/>; 0 is still.
/// Its clock is game time, so the shake stands still in a pause.
/// </summary>
public sealed class NoiseStage
{
    public float AmplitudeGain;
    public float FrequencyGain = 1f;

    /// <summary>Displacement at gain 1, world units along the camera's right, up and forward axes.</summary>
    public Vector3 PositionAmplitude = new(0.06f, 0.06f, 0.03f);
    /// <summary>Rotation at gain 1, degrees of pitch, yaw and roll.</summary>
    public Vector3 RotationAmplitude = new(0.45f, 0.45f, 0.3f);
    /// <summary>Base frequency in Hz at frequency gain 1.</summary>
    public float Frequency = 2.2f;

    private int _seed = 1;
    private readonly float[] _phases = new float[Channels * Octaves];
    private bool _phasesReady;
    internal double Time;

    private const int Channels = 6, Octaves = 3;
    // Constants, not static arrays: those would be made on the first shake, mid-race.
    private static float OctaveFrequency(int k) => k switch { 0 => 1f, 1 => 2.13f, _ => 4.37f };
    private static float OctaveWeight(int k) => k switch { 0 => 0.6f, 1 => 0.3f, _ => 0.1f };

    public int Seed
    {
        get => _seed;
        set { _seed = value; _phasesReady = false; }
    }

    internal void Advance(float dt) => Time += dt * FrequencyGain;

    internal bool IsStill => AmplitudeGain == 0f;

    internal void Sample(out Vector3 position, out Vector3 rotationDegrees)
    {
        if (!_phasesReady) MakePhases();
        float g = AmplitudeGain;
        position = new Vector3(Channel(0), Channel(1), Channel(2)) * PositionAmplitude * g;
        rotationDegrees = new Vector3(Channel(3), Channel(4), Channel(5)) * RotationAmplitude * g;
    }

    // In [-1, 1]: the octave weights add up to 1.
    private float Channel(int c)
    {
        float sum = 0f;
        for (int k = 0; k < Octaves; k++)
        {
            double arg = 2.0 * Math.PI * Frequency * OctaveFrequency(k) * Time + _phases[c * Octaves + k];
            sum += OctaveWeight(k) * (float)Math.Sin(arg);
        }
        return sum;
    }

    private void MakePhases()
    {
        // A small integer hash: the same seed gives the same shake on every run and machine.
        uint s = (uint)_seed * 2654435761u + 0x9E3779B9u;
        for (int i = 0; i < _phases.Length; i++)
        {
            s ^= s << 13; s ^= s >> 17; s ^= s << 5;
            _phases[i] = (s & 0xFFFFFF) / (float)0x1000000 * MathF.PI * 2f;
        }
        _phasesReady = true;
    }
}
