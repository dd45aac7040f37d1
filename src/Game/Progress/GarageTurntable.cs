using Wingrush.Engine;

namespace Wingrush.Game.Progress;

/// <summary>
/// The garage's turntable: turns the car shown slowly about its upright axis, and a finger
/// dragged across the car (not on the panel) turns it by hand; the slow turn waits while it does.
/// </summary>
public sealed class GarageTurntable : Component
{
    /// <summary>Turn rate, degrees per second of game time.</summary>
    public float degreesPerSecond = 18f;
    /// <summary>The heading the car starts at: three-quarters front, so the nose and one side show.</summary>
    public float startYaw = 215f;
    /// <summary>Degrees turned per canvas pixel dragged.</summary>
    public float degreesPerPixel = 0.35f;

    public float yaw { get; private set; }
    public bool dragging { get; private set; }

    private float _lastX;

    protected override void Awake()
    {
        yaw = startYaw;
        Apply();
    }

    protected override void Update()
    {
        // Presses on the interface never get here: they belong to the panel.
        if (Input.GetMouseButtonDown(0))
        {
            dragging = true;
            _lastX = Input.mousePosition.X;
        }
        if (dragging && Input.GetMouseButton(0))
        {
            float x = Input.mousePosition.X;
            // Dragging right turns the near side of the car to the right.
            yaw = Wrap(yaw - (x - _lastX) * degreesPerPixel);
            _lastX = x;
        }
        else
        {
            dragging = false;
            yaw = Wrap(yaw + degreesPerSecond * Time.deltaTime);
        }
        Apply();
    }

    private static float Wrap(float degrees) => ((degrees % 360f) + 360f) % 360f;

    private void Apply() => transform.localEulerAngles = new System.Numerics.Vector3(0, yaw, 0);
}
