using Wingrush.Engine;

namespace Wingrush.Game;

/// <summary>
/// A trail drawn as a fixed streak behind its point: emitting shows it, not emitting hides it.
/// It keeps no history, so clearing has nothing to remove.
/// </summary>
public sealed class ShowHideTrail : Component, ITrailEffect
{
    private bool _emitting = true;
    private readonly List<MeshRenderer> _renderers = new();

    public bool emitting
    {
        get => _emitting;
        set
        {
            _emitting = value;
            if (_renderers.Count == 0)
                _renderers.AddRange(gameObject.GetComponentsInChildren<MeshRenderer>(includeInactive: true));
            foreach (var r in _renderers) r.visible = value;
        }
    }

    public int clearCount { get; private set; }

    public void Clear() => clearCount++;
}
