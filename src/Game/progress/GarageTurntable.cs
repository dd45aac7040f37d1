using Wingrush.Engine;

namespace Wingrush.Game;

/// <summary>The garage's turntable: turns the car shown slowly about its upright axis.</summary>
public sealed class GarageTurntable : Component
{
    /// <summary>Turn rate, degrees per second of game time.</summary>
    public float degreesPerSecond = 18f;
    /// <summary>The heading the car starts at: three-quarters front, so the nose and one side show.</summary>
    public float startYaw = 215f;

    public float yaw { get; private set; }

    protected override void Awake()
    {
        yaw = startYaw;
        Apply();
    }

    protected override void Update()
    {
        yaw = (yaw + degreesPerSecond * Time.deltaTime) % 360f;
        Apply();
    }

    private void Apply() => transform.localEulerAngles = new System.Numerics.Vector3(0, yaw, 0);
}
