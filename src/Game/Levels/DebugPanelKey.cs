using Wingrush.Engine;
using Wingrush.Game.Progress;

namespace Wingrush.Game.Levels;

/// <summary>
/// F3 opens and closes the debug panel where debugging is permitted (the "permitDebugging"
/// setting, off unless a developer sets it to 1). A function key, so no panel's keyboard focus
/// takes it; a modal screen (a dialog, a full-screen ad) still does.
/// </summary>
public sealed class DebugPanelKey : Component
{
    public LevelDebugControl debug;

    public static bool Permitted => PlayerPrefs.GetInt(PrefKeys.PermitDebugging, PrefKeys.PermitDebuggingDefault) == 1;

    protected override void Update()
    {
        var world = World.Current;
        if (debug == null || world.Router.TopModal != null || !world.Input.GetKeyDown(Key.F3)) return;
        debug.OnPanelActivateButtonPressed();
    }
}
