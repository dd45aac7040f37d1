using System.Collections;
using Wingrush.Engine;

namespace Wingrush.Game.Levels;

/// <summary>Hides its own object a fixed time (game time) after each showing.</summary>
public sealed class SelfDisable : Component
{
    public float disableAfterSeconds = 1.5f;

    // A routine belongs to this component, so hiding the object early cancels the pending hide
    // and the next showing schedules its own.
    protected override void OnEnable() => StartCoroutine(DisableLater());

    private IEnumerator DisableLater()
    {
        yield return WaitForSeconds.Of(disableAfterSeconds);
        DisableMySelf();
    }

    public void DisableMySelf() => gameObject.SetActive(false);
}
