namespace Wingrush.Game.Audio;

/// <summary>
/// What the engine sound reads from the player's car: its current speed and its top speed
/// (the car's <c>speed</c> and <c>MaxSpeed</c>).
/// </summary>
public interface ICarSpeed
{
    float speed { get; }
    float MaxSpeed { get; }
}
