using System.Collections;
using System.Numerics;
using Wingrush.Engine;

namespace Wingrush.Game.Menu;

/// <summary>
/// Slides the main camera's viewport between the menu layout and the garage layout.
/// Rectangles are in viewport units (0..1): x, y, width, height. Given the car, each layout also
/// frames it its own way (<see cref="MenuView"/>, <see cref="GarageView"/>): the camera glides
/// between the two with the viewport, so the garage's smaller viewport still shows the car large.
/// </summary>
public sealed class CameraMovement : Component
{
    public Rect MenuRect = new(0f, 0f, 1f, 1f);
    public Rect GarageRect = new(0f, 0.3f, 1f, 0.7f);
    public float transitionDuration = 1f;
    public Rect targetRect;

    /// <summary>The car the orbit turns about; without it the camera only changes its viewport.</summary>
    public Transform car;
    public CameraView MenuView, GarageView;

    /// <summary>
    /// Where the camera stands and what it looks at, from the car, with the orbit at its starting
    /// heading (camera on the car's −z side); the orbit's turn since then carries both round.
    /// </summary>
    public readonly record struct CameraView(Vector3 position, Vector3 target);

    // The framing last set: where the next transition starts from.
    private CameraView _view;

    protected override void Start()
    {
        targetRect = MenuRect;
        _view = MenuView;
    }

    public void SetMenuCam() => StartCoroutine(TransitionToRect(MenuRect, MenuView));

    public void SetGarageCam() => StartCoroutine(TransitionToRect(GarageRect, GarageView));

    // A new transition does not stop one already running: both write the viewport and the one
    // that ends last leaves its target.
    // Without a view the framing stays as it is.
    public IEnumerator TransitionToRect(Rect target, CameraView? view = null)
    {
        var cam = Camera.main;
        if (cam == null) { Log.Warning($"{this}: no main camera to move"); yield break; }
        float elapsed = 0f;
        var start = cam.rect;
        var end = new Vector4(target.x, target.y, target.width, target.height);
        var from = _view;
        var to = view ?? _view;
        while (elapsed < transitionDuration)
        {
            float t = elapsed / transitionDuration;
            cam.rect = start + (end - start) * t;
            Frame(cam, new CameraView(Vector3.Lerp(from.position, to.position, t), Vector3.Lerp(from.target, to.target, t)));
            elapsed += Time.deltaTime;
            yield return null;
        }
        cam.rect = end;
        Frame(cam, to);
    }

    /// <summary>The orbit's turn about the car since its start, in radians about the upright axis.</summary>
    public static float Heading(Vector3 camera, Vector3 car)
    {
        var off = camera - car;
        // The starting view stands on −z; a turn by a about y moves (0, 0, −1) to (−sin a, 0, −cos a).
        return MathF.Atan2(-off.X, -off.Z);
    }

    private void Frame(Camera cam, CameraView view)
    {
        _view = view;
        if (car == null || !car.gameObject.IsAlive()) return;
        var pivot = car.position;
        var turn = Quaternion.CreateFromAxisAngle(Vector3.UnitY, Heading(cam.transform.position, pivot));
        cam.transform.position = pivot + Vector3.Transform(view.position, turn);
        cam.transform.LookAt(pivot + Vector3.Transform(view.target, turn));
    }
}
