using System.Collections;
using System.Numerics;
using Wingrush.Engine;

namespace Wingrush.Game;

/// <summary>
/// Drives the race camera's rig around flights, landings and the finish: the follow offset,
/// the shake (noise amplitude), the far clip, the yaw damping and the motion blur. Sits on the
/// rig's object; the rig then places the camera from these values at the end of the frame.
/// </summary>
public sealed class CameraManagement : Component
{
    public static readonly Vector3 FlyOffset = new(0, 8, -10);
    public static readonly Vector3 LandOffset = new(0, 7, -10);
    public const float FlyOffsetDelay = 0.3f;

    public VirtualCamera virtualCamera;
    /// <summary>The rig's noise stage: its amplitude gain is the shake, 0 still.</summary>
    public NoiseStage cameraNoise;
    /// <summary>The rig's follow stage: follow offset and yaw damping.</summary>
    public FollowStage cameraFollow;

    /// <summary>The latest flight offset transition.</summary>
    public Routine flyTransition;
    /// <summary>The latest landing offset transition.</summary>
    public Routine landTransition;

    protected override void Awake()
    {
        virtualCamera = GetComponent<VirtualCamera>();
        if (virtualCamera == null)
        {
            // Keep the transitions working on stages nothing reads rather than failing every call.
            Log.Error($"CameraManagement on '{gameObject.name}' has no virtual camera; the race camera won't move");
            cameraNoise = new NoiseStage();
            cameraFollow = new FollowStage();
            return;
        }
        cameraNoise = virtualCamera.GetNoise();
        cameraFollow = virtualCamera.GetFollow();
    }

    public void ShakeCamera(float intensity, float time) => StartCoroutine(Shake(intensity, time));

    // Shakes don't add up: each sets its own amplitude and the first to end stills the camera.
    private IEnumerator Shake(float intensity, float time)
    {
        cameraNoise.AmplitudeGain = intensity;
        float c = time;
        while (c >= 0f)
        {
            c -= Time.deltaTime;
            yield return null;
        }
        cameraNoise.AmplitudeGain = 0f;
    }

    public void PlayerFlyLand(bool fly)
    {
        if (fly) StartCoroutine(FlyActivity());
        else
        {
            var next = ChangeCamOffset(LandOffset, 0f);
            StopCoroutine(flyTransition);
            landTransition = StartCoroutine(next);
            SetFarClip(250f);
            cameraFollow.YawDamping = 1.5f;
            SetMotionBlur(true);
        }
    }

    private IEnumerator FlyActivity()
    {
        SetMotionBlur(false);
        var next = ChangeCamOffset(FlyOffset, FlyOffsetDelay);
        StopCoroutine(landTransition);
        flyTransition = StartCoroutine(next);
        SetFarClip(500f);
        // Let go of the yaw damping over 0.4 s so the camera turns with the car in the air.
        float u = 0f;
        while (u < 1f)
        {
            if (StandsStill()) { yield return null; continue; }
            u += Time.deltaTime / 0.4f;
            cameraFollow.YawDamping = MathX.Lerp(cameraFollow.YawDamping, 0f, u);
            yield return null;
        }
    }

    /// <summary>Moves the follow offset to <paramref name="newVal"/>: slowly at first, then closing in, exact after about 3 s.</summary>
    public IEnumerator ChangeCamOffset(Vector3 newVal, float startDelay)
    {
        yield return new WaitForSeconds(startDelay);
        float u = 0f;
        while (u < 1f)
        {
            if (StandsStill()) { yield return null; continue; }
            u += Time.deltaTime / 3f;
            cameraFollow.FollowOffset = MathX.Lerp(cameraFollow.FollowOffset, newVal, u);
            yield return null;
        }
        cameraFollow.FollowOffset = newVal;
    }

    public void RaceFinish(Vector3 newVal, float startDelay) => StartCoroutine(Finish(newVal, startDelay));

    private IEnumerator Finish(Vector3 newVal, float startDelay)
    {
        yield return new WaitForSeconds(startDelay);
        StopCoroutine(flyTransition);
        StopCoroutine(landTransition);
        SetMotionBlur(false);
        float u = 0f;
        while (u < 1f)
        {
            if (StandsStill()) { yield return null; continue; }
            u += Time.deltaTime;
            cameraFollow.FollowOffset = MathX.Lerp(cameraFollow.FollowOffset, newVal, u);
            yield return null;
        }
        cameraFollow.FollowOffset = newVal;
    }

    // Each pass re-applies its lerp from where the value is: with no game time it must not run at all.
    private static bool StandsStill() => Time.deltaTime <= 0f;

    private void SetFarClip(float distance)
    {
        if (virtualCamera != null) virtualCamera.FarClip = distance;
    }

    private static void SetMotionBlur(bool on)
    {
        var blur = GameManager.Instance?.motionBlur;
        // Players who switched the speed effect off in the settings never get it.
        if (blur.IsAlive()) blur.enabled = on && GameSettings.SpeedEffect;
    }
}
