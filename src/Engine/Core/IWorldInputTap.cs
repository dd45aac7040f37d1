using System.Numerics;

namespace Wingrush.Engine;

/// <summary>The world's share of one running frame's finger, as <see cref="Input"/> reads it.</summary>
public struct WorldPointerFrame
{
    public bool Pressed, Down, Released, Cancelled;
    public Vector2 Position;

    public WorldPointerFrame(bool pressed, bool down, bool released, bool cancelled, Vector2 position)
    {
        Pressed = pressed; Down = down; Released = released; Cancelled = cancelled; Position = position;
    }
}

/// <summary>See <see cref="InputRouter.WorldTap"/>.</summary>
public interface IWorldInputTap
{
    /// <summary>
    /// Called once per running frame, after routing, with the world's share; it may change it.
    /// Returns true when it fed the world a finger of its own: the live keys then don't reach the world.
    /// </summary>
    bool Tap(ref WorldPointerFrame frame);
}
