using Wingrush.Engine;

namespace Wingrush.Game;

/// <summary>A particle effect as the race uses it: play, stop, ask whether it plays; shown and hidden through its object.</summary>
public interface IParticleEffect
{
    GameObject gameObject { get; }
    bool isPlaying { get; }
    void Play();
    void Stop();
}

/// <summary>A trail (tail lights, skid marks, wing tips): emitting or not, and clearable.</summary>
public interface ITrailEffect
{
    GameObject gameObject { get; }
    Transform transform { get; }
    bool emitting { get; set; }
    void Clear();
}

/// <summary>The car's engine sound as the flight drives it.</summary>
public interface ICarEngineSound
{
    void CarEngineFlyVolumeFun();
    void CarEngineLandVolumeFun();
}

/// <summary>A text label in the scene (the place shown above a car).</summary>
public interface ITextLabel
{
    string text { get; set; }
}
