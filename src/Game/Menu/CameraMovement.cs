using System.Collections;
using System.Numerics;
using Wingrush.Engine;

namespace Wingrush.Game.Menu;

/// <summary>
/// Slides the main camera's viewport between the menu layout and the garage layout.
/// Rectangles are in viewport units (0..1): x, y, width, height.
/// </summary>
public sealed class CameraMovement : Component
{
    public Rect MenuRect = new(0f, 0f, 1f, 1f);
    public Rect GarageRect = new(0f, 0.3f, 1f, 0.7f);
    public float transitionDuration = 1f;
    public Rect targetRect;

    protected override void Start() => targetRect = MenuRect;

    public void SetMenuCam() => StartCoroutine(TransitionToRect(MenuRect));

    public void SetGarageCam() => StartCoroutine(TransitionToRect(GarageRect));

    // A new transition does not stop one already running: both write the viewport and the one
    // that ends last leaves its target.
    public IEnumerator TransitionToRect(Rect target)
    {
        var cam = Camera.main;
        if (cam == null) { Log.Warning($"{this}: no main camera to move"); yield break; }
        float elapsed = 0f;
        var start = cam.rect;
        var end = new Vector4(target.x, target.y, target.width, target.height);
        while (elapsed < transitionDuration)
        {
            float t = elapsed / transitionDuration;
            cam.rect = start + (end - start) * t;
            elapsed += Time.deltaTime;
            yield return null;
        }
        cam.rect = end;
    }
}
