using Wingrush.Engine;

namespace Wingrush.Game.Ui;

/// <summary>
/// A look of the interface kit: the colours and shapes its item cards, price tags, tabs and stat
/// bars take. The palette (<see cref="UiArt"/>) names the ones the game uses.
/// </summary>
public sealed class UiTheme
{
    /// <summary>The ground behind the controls (opaque; a panel over the 3D takes it with some alpha).</summary>
    public Color Ground { get; init; }
    public Color Card { get; init; }
    public Color Ink { get; init; }
    /// <summary>Captions and hints, quieter than the ink.</summary>
    public Color Muted { get; init; }
    /// <summary>Tabs and the main button.</summary>
    public Color Accent { get; init; }
    /// <summary>Price tags, the open tab and the selection ring.</summary>
    public Color Gold { get; init; }
    public Color GoldInk { get; init; }
    /// <summary>The coin drawn on a price tag.</summary>
    public Color TagCoin { get; init; }
    public Color BarBack { get; init; }
    public Color BarFill { get; init; }
    /// <summary>Done: the selected tick and a maxed upgrade.</summary>
    public Color Done { get; init; }
    /// <summary>Cards and item buttons.</summary>
    public Sprite Round { get; init; }
    /// <summary>Tabs, tags and small buttons.</summary>
    public Sprite Pill { get; init; }
}
