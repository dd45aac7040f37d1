using System.Numerics;
using Wingrush.Engine;
using Wingrush.Game.Ui;

namespace Wingrush.Game.Replays;

/// <summary>The watching screen's signs, drawn in code like the rest of the interface's pictures.</summary>
public static class ReplayArt
{
    public static readonly Sprite PlaySign = Sprite.FromShapes("PlaySign",
        SpriteShape.Polygon(Color.White, new(0.32f, 0.22f), new(0.32f, 0.78f), new(0.78f, 0.5f)));

    /// <summary>One frame back: a bar, then a triangle pointing left.</summary>
    public static readonly Sprite StepBackSign = Sprite.FromShapes("StepBackSign",
        SpriteShape.Box(Color.White, 0.24f, 0.26f, 0.34f, 0.74f),
        SpriteShape.Polygon(Color.White, new(0.76f, 0.26f), new(0.38f, 0.5f), new(0.76f, 0.74f)));

    /// <summary>One frame on: a triangle pointing right, then a bar.</summary>
    public static readonly Sprite StepSign = Sprite.FromShapes("StepSign",
        SpriteShape.Polygon(Color.White, new(0.24f, 0.26f), new(0.24f, 0.74f), new(0.62f, 0.5f)),
        SpriteShape.Box(Color.White, 0.66f, 0.26f, 0.76f, 0.74f));

    /// <summary>The "REPLAY" badge's red, so a replay is never mistaken for a race.</summary>
    public static readonly Color Badge = Color.Hex(0xD8342C);

    public static readonly Color BarBack = new(1f, 1f, 1f, 0.28f);
    public static readonly Color Knob = Color.White;
    public static readonly Color Fill = UiArt.Accent;

    internal static readonly Vector2 Centre = new(0.5f, 0.5f);
}
