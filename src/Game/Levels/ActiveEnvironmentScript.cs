using Wingrush.Engine;

namespace Wingrush.Game.Levels;

/// <summary>Shows a scene's environment objects when it is created.</summary>
public sealed class ActiveEnvironmentScript : Component
{
    public GameObject[] Environment = Array.Empty<GameObject>();

    protected override void Awake()
    {
        if (Environment == null) return;
        foreach (var o in Environment)
            if (o.IsAlive()) o.SetActive(true);
    }
}
