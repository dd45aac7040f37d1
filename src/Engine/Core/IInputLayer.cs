using System.Numerics;

namespace Wingrush.Engine;

/// <summary>
/// Something drawn over the game world that can take the finger and the keys: a platform screen
/// (a dialog, a full-screen ad) or the interface (canvases, banners). A world system implementing
/// it is asked by the <see cref="InputRouter"/> at every press; it then reads its share of the
/// input with <see cref="InputRouter.PointerFor"/> and <see cref="InputRouter.KeysReach"/>.
/// </summary>
public interface IInputLayer
{
    /// <summary>Stacking order: the higher layer is asked first.</summary>
    int InputOrder { get; }

    /// <summary>Covers the screen now: takes every new press and every key, whatever is under the finger.</summary>
    bool IsModal { get; }

    /// <summary>Whether a press at this canvas point lands on something of this layer (not asked while it is modal).</summary>
    bool HitTest(Vector2 canvasPoint);

    /// <summary>
    /// Whether the layer takes the keys although it is not modal (a focused text field): then the
    /// world gets none.
    /// </summary>
    bool CapturesKeys => false;

    /// <summary>A screen above took this layer's gesture away: drop it without acting (no click).</summary>
    void PointerCancelled() { }
}
