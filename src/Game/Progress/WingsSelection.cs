using Wingrush.Engine;
using Wingrush.Game.Replays;

namespace Wingrush.Game.Progress;

/// <summary>Sits on a wing mesh and gives it the material of the selected car each time it is shown.</summary>
public sealed class WingsSelection : Component
{
    public MeshRenderer WingMeshRenderer;
    /// <summary>One per car index.</summary>
    public Material[] WingsMaterials = Array.Empty<Material>();

    private bool _reported;

    protected override void OnEnable()
    {
        WingMeshRenderer = GetComponent<MeshRenderer>();
        int car = ReplaySession.CarData.SelectedCarIndex;
        if (WingMeshRenderer != null && WingsMaterials != null && car >= 0 && car < WingsMaterials.Length && WingsMaterials[car] != null)
        {
            WingMeshRenderer.material = WingsMaterials[car];
            return;
        }
        if (_reported) return;
        _reported = true;
        Log.Warning(WingMeshRenderer == null
            ? $"Wing '{name}' has no mesh renderer; its material stays as it is"
            : $"Wing '{name}' has {WingsMaterials?.Length ?? 0} materials, none for car {car}; its material stays as it is");
    }
}
