using Wingrush.Engine;
using Wingrush.Game.Progress;

namespace Wingrush.Game.Menu;

/// <summary>
/// In the menu the car's stand turns only while the garage panel shows; behind the other panels
/// the orbiting camera alone turns the view (and takes the drags), as the menu camera should.
/// </summary>
public sealed class TurntableWithPanel : Component
{
    public GarageTurntable turntable;

    protected override void OnEnable() { if (turntable.IsAlive()) turntable.enabled = true; }

    protected override void OnDisable() { if (turntable.IsAlive()) turntable.enabled = false; }
}
