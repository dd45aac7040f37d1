using System.Numerics;
using Wingrush.Engine;

namespace Wingrush.Game.Toboggan;

/// <summary>
/// A plain follow camera: after every frame's updates it moves toward its place-holder and turns
/// to look at its target. Without a target it stays where it is.
/// </summary>
public sealed class CameraFollow : Component
{
    public float moveHardness = 1f;
    public float lookHardness = 1f;
    public GameObject placeHolder;
    public GameObject target;

    protected override void LateUpdate()
    {
        if (!target.IsAlive()) return;
        float dt = Time.deltaTime;
        var t = transform;
        if (placeHolder.IsAlive()) t.position = MathX.Lerp(t.position, placeHolder.transform.position, moveHardness * dt);
        var toTarget = target.transform.position - t.position;
        if (toTarget.LengthSquared() < 1e-12f) return;
        var look = MathX.LookRotation(toTarget, Vector3.UnitY);
        t.rotation = Quaternion.Slerp(t.rotation, look, MathX.Clamp01(lookHardness * dt));
    }

    /// <summary>Puts the camera on its place-holder, looking at the target, at once (a new ride's first frame).</summary>
    public void Snap()
    {
        if (!target.IsAlive() || !placeHolder.IsAlive()) return;
        transform.position = placeHolder.transform.position;
        var toTarget = target.transform.position - transform.position;
        if (toTarget.LengthSquared() > 1e-12f) transform.rotation = MathX.LookRotation(toTarget, Vector3.UnitY);
    }
}
