using Wingrush.Engine;

namespace Wingrush.Game;

/// <summary>
/// A particle effect drawn as fixed meshes: playing shows the renderers under it, stopping hides
/// them. Used for the car's sparks, flames and dust until emitters replace the meshes.
/// </summary>
public sealed class ShowHideEffect : Component, IParticleEffect
{
    public bool playOnAwake;
    private bool _playing;
    private readonly List<MeshRenderer> _renderers = new();

    public bool isPlaying => _playing;

    protected override void Awake()
    {
        _renderers.AddRange(gameObject.GetComponentsInChildren<MeshRenderer>(includeInactive: true));
        SetPlaying(playOnAwake);
    }

    public void Play() => SetPlaying(true);
    public void Stop() => SetPlaying(false);

    private void SetPlaying(bool on)
    {
        _playing = on;
        if (_renderers.Count == 0 && gameObject != null)
            _renderers.AddRange(gameObject.GetComponentsInChildren<MeshRenderer>(includeInactive: true));
        foreach (var r in _renderers) r.visible = on;
    }
}
