namespace Wingrush.Game;

/// <summary>A text label in the scene (the place shown above a car).</summary>
public interface ITextLabel
{
    string text { get; set; }
}
