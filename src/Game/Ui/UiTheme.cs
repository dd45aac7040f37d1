using Wingrush.Engine;

namespace Wingrush.Game.Ui;

/// <summary>
/// A look of the interface kit: the colours and shapes its item cards, price tags, tabs and stat
/// bars take. The palette (<see cref="UiArt"/>) names the ones the game uses.
/// </summary>
/// <param name="Ground">Behind the controls (opaque; a panel over the 3D takes it with some alpha).</param>
/// <param name="Muted">Captions and hints, quieter than the ink.</param>
/// <param name="Accent">Tabs and the main button.</param>
/// <param name="Gold">Price tags, the open tab and the selection ring.</param>
/// <param name="TagCoin">The coin drawn on a price tag.</param>
/// <param name="Done">The selected tick and a maxed upgrade.</param>
/// <param name="Round">Cards and item buttons.</param>
/// <param name="Pill">Tabs, tags and small buttons.</param>
public sealed record UiTheme(
    Color Ground, Color Card, Color Ink, Color Muted, Color Accent, Color Gold, Color GoldInk, Color TagCoin,
    Color BarBack, Color BarFill, Color Done, Sprite Round, Sprite Pill);
