using System.Numerics;

namespace Wingrush.Engine;

/// <summary>
/// One owner's share of this frame's finger. <see cref="Cancelled"/> comes with a
/// <see cref="Released"/> when a screen above took the gesture away: end it, act on nothing.
/// </summary>
public readonly record struct PointerView(bool Pressed, bool Down, bool Released, bool Cancelled, Vector2 Position)
{
    public static PointerView None(Vector2 position) => new(false, false, false, false, position);
}
