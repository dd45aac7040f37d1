namespace Wingrush.Engine;

/// <summary>
/// Pointer actions for any element (a touch area, a panel): press and release on it, and a click
/// (press and release over it). It needs a raycast-target graphic on its object or below it.
/// </summary>
public sealed class EventTrigger : Component
{
    public readonly UIEvent onPointerDown = new();
    /// <summary>Runs on the release that ends a press that began here, wherever the pointer is then.</summary>
    public readonly UIEvent onPointerUp = new();
    public readonly UIEvent onPointerClick = new();
}
