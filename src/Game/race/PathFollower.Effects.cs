using System.Numerics;
using Wingrush.Engine;

namespace Wingrush.Game;

// The player's car's effects: the camera shake, wing trails and skid marks, and what a bump shows.
public partial class PathFollower
{
    public void ShakeCamera(float intensity, float time)
    {
        if (isfinish) return;
        GameManager.Instance?.cameraManagement?.ShakeCamera(intensity, time);
    }

    // A push takes the steering away while it lasts; a boost from behind shakes the camera.
    protected override bool PushBlocksSteering => true;
    protected override void BoostStarted(float seconds) => ShakeCamera(0.6f, seconds);

    private static TrailEffect WingTrail(GameObject g) => g != null ? g.GetComponent<TrailEffect>() : null;

    private static void SetShown(GameObject g, bool on)
    {
        if (g != null) g.SetActive(on);
    }

    private static void AttachSkidMark(TrailEffect mark, Transform body, Vector3 local)
    {
        if (mark == null) return;
        mark.transform.SetParent(body, worldPositionStays: false);
        mark.transform.localPosition = local;
    }

    // The marks stay on the road where they were laid; the next landing takes them back.
    private static void DetachSkidMark(TrailEffect mark)
    {
        if (mark.IsAlive()) mark.transform.SetParent(null, worldPositionStays: true);
    }

    private static void ClearAndEmit(TrailEffect trail)
    {
        if (trail == null) return;
        trail.Clear();
        trail.emitting = true;
    }
}
