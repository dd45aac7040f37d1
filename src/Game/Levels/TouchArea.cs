using Wingrush.Engine;

namespace Wingrush.Game.Levels;

/// <summary>
/// The play area: the presses the game world owns (not those a button, panel or ad took), as
/// touch and release actions for the scene to bind.
/// </summary>
public sealed class TouchArea : Component
{
    public readonly UIEvent onTouch = new();
    public readonly UIEvent onRelease = new();

    protected override void Update()
    {
        if (Input.GetMouseButtonDown(0)) onTouch.Invoke();
        if (Input.GetMouseButtonUp(0)) onRelease.Invoke();
    }
}
