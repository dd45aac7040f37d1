using System.Numerics;
using Wingrush.Engine;

namespace Wingrush.Game.Menu;

/// <summary>
/// Orbits the menu camera about the car: a slow spin of its own, and the player's drag across the
/// scene (never across the interface) turns it instead.
/// </summary>
public sealed class CameraController : Component
{
    public Transform car;
    public float rotationSpeed = 2f;
    public float touchRotationSpeed = 0.5f;
    public bool isRotating;

    private Vector2 _lastTouch;

    protected override void Update()
    {
        // The world's share of the finger: a press the interface owns never reaches here.
        var touch = Input.mousePosition;
        if (!Input.GetMouseButton(0) || Input.GetMouseButtonUp(0))
        {
            isRotating = false;
        }
        else if (!Input.GetMouseButtonDown(0))
        {
            // moving or held still
            if (!IsTouchOverUI(touch))
            {
                RotateCamera(-(touch.X - _lastTouch.X) * touchRotationSpeed);
                isRotating = true;
            }
        }
        _lastTouch = touch;
        if (!isRotating) RotateCamera(rotationSpeed);
    }

    /// <summary>Turns the camera about the vertical axis through the car by frame time x amount degrees.</summary>
    public void RotateCamera(float rotationAmount)
    {
        if (car == null) return;
        var turn = Quaternion.CreateFromAxisAngle(Vector3.UnitY, Time.deltaTime * rotationAmount * MathX.Deg2Rad);
        var pivot = car.position;
        transform.position = pivot + Vector3.Transform(transform.position - pivot, turn);
        transform.rotation = Quaternion.Normalize(turn * transform.rotation);
    }

    public bool IsTouchOverUI(Vector2 touchPosition)
    {
        var es = EventSystem.current;
        if (es == null) return false;
        var hits = _hits;
        hits.Clear();
        es.RaycastAll(touchPosition, hits);
        return hits.Count > 0;
    }

    private readonly List<Graphic> _hits = new();
}
