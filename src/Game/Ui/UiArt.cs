/*
 * Holds the fixed colours, corner radii and sprites that the panel builders read when they make
 * cards, buttons, switches and notices. Everything is a constant or a static readonly field built
 * once, in the order written, so a field that uses another must stand below it. Pictures are lists
 * of flat shapes in a unit square with y pointing up, where a later shape covers an earlier one.
 * Trophy builds the three cups from one metal colour each and calls Star for the emblem. Dark
 * bundles a second set of colours and shapes into a UiTheme for builders that take a theme as an
 * argument.
 */
using System.Numerics;
using Wingrush.Engine;

namespace Wingrush.Game.Ui;

/// <summary>
/// The interface's look, drawn in code: the palette (white cards, ink text, one blue accent, as the
/// consent dialog), the garage's dark look as a theme of its own, and the
/// pictures (trophies, the tutorial hand, the pause sign, a coin).
/// </summary>
public static class UiArt
{
    public static readonly Color Accent = Color.Hex(0x266EDC);
    public static readonly Color AccentDark = Color.Hex(0x1B4F9E);
    public static readonly Color Ink = Color.Hex(0x1E1E22);
    public static readonly Color Muted = Color.Hex(0x6E6E76);
    /// <summary>
    /// Also painted inside the trophy handles to fake their holes, so a new value here recolours
    /// those too, and the holes only look open on a background of this colour.
    /// </summary>
    public static readonly Color Card = Color.White;
    /// <summary>
    /// Black at 0.55 alpha leaves 45% of the screen behind a dialog visible.
    /// </summary>
    public static readonly Color Dim = new(0f, 0f, 0f, 0.55f);
    public static readonly Color Shade = new(0.06f, 0.08f, 0.12f, 0.62f);
    public static readonly Color Highlight = Color.Hex(0x7DD896);
    public static readonly Color TextShadow = new(0f, 0f, 0f, 0.55f);
    /// <summary>A quiet button's face, a switch turned off, a row on a card.</summary>
    public static readonly Color Quiet = new(0.92f, 0.93f, 0.95f);
    public static readonly Color SwitchOff = new(0.85f, 0.86f, 0.9f);
    public static readonly Color Row = new(0.95f, 0.96f, 0.98f);

    public static readonly Color Gold = Color.Hex(0xF2C230);
    public static readonly Color Silver = Color.Hex(0xC3CCD6);
    public static readonly Color Bronze = Color.Hex(0xCD8446);

    public const float CardRadius = 48f;
    /// <summary>
    /// Secondary insets its inner face by 6 and gives it this radius less 6 (40 - 6 = 34), which
    /// keeps the outline equally thick round the corners.
    /// </summary>
    public const float ButtonRadius = 40f;
    public const float RowRadius = 30f;

    public static readonly Sprite CardShape = Sprite.RoundedRect(CardRadius, "Card");
    public static readonly Sprite ButtonShape = Sprite.RoundedRect(ButtonRadius, "Button");
    /// <summary>
    /// 999 is far beyond half the height of a 110-high switch (55), so the corner has to be limited
    /// by the sprite to the rect it fills.
    /// </summary>
    public static readonly Sprite PillShape = Sprite.RoundedRect(999f, "Pill");
    public static readonly Sprite RowShape = Sprite.RoundedRect(RowRadius, "Row");
    /// <summary>The player's leaderboard row.</summary>
    public static readonly Sprite GreenRow = Sprite.RoundedRect(RowRadius, Highlight, "GreenBg");

    /// <summary>The garage's dark look; the loading screens share its ground and bar.</summary>
    public static readonly UiTheme Dark = new(
        Ground: Color.Hex(0x0E1624), Card: Color.Hex(0x1F2B40), Ink: Color.Hex(0xF2F4F8), Muted: Color.Hex(0x9AA6BA),
        Accent: Color.Hex(0x2E6BE6), Gold: Color.Hex(0xFFC531), GoldInk: Color.Hex(0x3A2A00), TagCoin: Color.Hex(0xFFE28A),
        BarBack: Color.Hex(0x33405A), BarFill: Color.Hex(0x42D0FF), Done: Color.Hex(0x34C759),
        Round: Sprite.RoundedRect(22f, "garage round"), Pill: Sprite.RoundedRect(40f, "garage pill"));

    public static Sprite Trophy(Color metal, string name)
    {
        // Both tones derive from the metal, so a new trophy needs just one colour: gold's blue
        // channel of 48 becomes about 141 in the light tone and 35 in the dark one.
        var light = Color.Lerp(metal, Color.White, 0.45f);
        var dark = Color.Lerp(metal, Color.Black, 0.28f);
        return Sprite.FromShapes(name,
            // handles: rings made of a metal oval with the card's white inside
            SpriteShape.Oval(dark, 0.2f, 0.7f, 0.13f, 0.13f),
            SpriteShape.Oval(Card, 0.2f, 0.7f, 0.075f, 0.075f),
            SpriteShape.Oval(dark, 0.8f, 0.7f, 0.13f, 0.13f),
            SpriteShape.Oval(Card, 0.8f, 0.7f, 0.075f, 0.075f),
            // bowl
            SpriteShape.Polygon(metal, new(0.22f, 0.92f), new(0.78f, 0.92f), new(0.74f, 0.66f), new(0.62f, 0.5f), new(0.38f, 0.5f), new(0.26f, 0.66f)),
            SpriteShape.Polygon(light, new(0.3f, 0.88f), new(0.38f, 0.88f), new(0.36f, 0.64f), new(0.32f, 0.66f)),
            // stem and base
            SpriteShape.Box(dark, 0.45f, 0.28f, 0.55f, 0.5f),
            SpriteShape.Box(metal, 0.34f, 0.2f, 0.66f, 0.28f),
            SpriteShape.Box(dark, 0.26f, 0.08f, 0.74f, 0.2f),
            Star(light, 0.5f, 0.73f, 0.11f));
    }

    /// <summary>
    /// Must stay below the metals and Card: moved above them, Trophy would read colours not yet set
    /// and bake them into the sprite.
    /// </summary>
    public static readonly Sprite Trophy1st = Trophy(Gold, "Trophy1st");
    public static readonly Sprite Trophy2nd = Trophy(Silver, "Trophy2nd");
    public static readonly Sprite Trophy3rd = Trophy(Bronze, "Trophy3rd");

    /// <summary>A hand pointing up, its fingertip at the top centre.</summary>
    public static readonly Sprite Hand = Sprite.FromShapes("Hand",
        SpriteShape.Polygon(Color.Hex(0x2A2A30), new(0.36f, 0.02f), new(0.84f, 0.02f), new(0.9f, 0.5f), new(0.84f, 0.6f), new(0.3f, 0.6f), new(0.22f, 0.36f)),
        SpriteShape.Box(Color.Hex(0x2A2A30), 0.38f, 0.5f, 0.56f, 0.93f),
        SpriteShape.Oval(Color.Hex(0x2A2A30), 0.47f, 0.93f, 0.09f, 0.06f),
        SpriteShape.Polygon(Color.White, new(0.42f, 0.06f), new(0.8f, 0.06f), new(0.85f, 0.48f), new(0.8f, 0.55f), new(0.33f, 0.55f), new(0.27f, 0.37f)),
        SpriteShape.Box(Color.White, 0.42f, 0.5f, 0.52f, 0.91f),
        SpriteShape.Oval(Color.White, 0.47f, 0.91f, 0.05f, 0.04f),
        SpriteShape.Box(Color.Hex(0xD8D8DE), 0.58f, 0.5f, 0.6f, 0.56f),
        SpriteShape.Box(Color.Hex(0xD8D8DE), 0.7f, 0.48f, 0.72f, 0.54f));

    /// <summary>
    /// Two bars 0.14 wide, mirrored about x = 0.5. PauseButton draws the sign at 5/7 of its size,
    /// so a 140 button gets a 100 sign with bars 14 wide and 52 high.
    /// </summary>
    public static readonly Sprite PauseSign = Sprite.FromShapes("PauseSign",
        SpriteShape.Box(Color.White, 0.28f, 0.24f, 0.42f, 0.76f),
        SpriteShape.Box(Color.White, 0.58f, 0.24f, 0.72f, 0.76f));

    /// <summary>
    /// The darker disc fills the square and the gold one stops at radius 0.4, which leaves a rim
    /// 0.1 wide.
    /// </summary>
    public static readonly Sprite Coin = Sprite.FromShapes("Coin",
        SpriteShape.Oval(Color.Hex(0xC9941A), 0.5f, 0.5f, 0.5f, 0.5f),
        SpriteShape.Oval(Gold, 0.5f, 0.5f, 0.4f, 0.4f),
        SpriteShape.Box(Color.Hex(0xC9941A), 0.44f, 0.28f, 0.56f, 0.72f));

    /// <summary>
    /// Returns a five-pointed star centred on (cx, cy), with r as the distance to its tips.
    /// </summary>
    private static SpriteShape Star(Color color, float cx, float cy, float r)
    {
        var pts = new Vector2[10];
        for (int i = 0; i < 10; i++)
        {
            // Starts straight up and turns 36 degrees a step, so ten steps close the outline.
            float a = MathF.PI / 2 + MathF.PI * i / 5;
            // Even steps are tips and odd ones notches. For the trophy's star (0.5, 0.73, r 0.11),
            // step 0 gives (0.5, 0.84) and step 1, at radius 0.0495, about (0.471, 0.770).
            float rr = (i & 1) == 0 ? r : r * 0.45f;
            pts[i] = new Vector2(cx + rr * MathF.Cos(a), cy + rr * MathF.Sin(a));
        }
        return new SpriteShape(color, pts);
    }
}
