using System.Collections;
using System.Numerics;
using Wingrush.Engine;

namespace Wingrush.Game;

/// <summary>
/// Drives the race camera's follow offset, shake, far clip, yaw damping and motion blur around
/// flights, landings and the finish. The rig reads the values below every frame.
/// </summary>
public sealed class CameraManagement : Component
{
    public static readonly Vector3 FlyOffset = new(0, 8, -10);
    public static readonly Vector3 LandOffset = new(0, 7, -10);
    public const float FlyOffsetDelay = 0.3f;

    // The rig's stages, as the values the camera reads: follow offset and yaw damping of the
    // follow stage, amplitude gain of the noise stage, far clip of the lens.
    public Vector3 followOffset = new(0, 7, -10);
    public float yawDamping = 1.5f;
    public float amplitudeGain;
    public float farClipDistance = 250f;

    /// <summary>The latest flight offset transition.</summary>
    public Routine flyTransition;
    /// <summary>The latest landing offset transition.</summary>
    public Routine landTransition;

    public void ShakeCamera(float intensity, float time) => StartCoroutine(Shake(intensity, time));

    // Shakes don't add up: each sets its own amplitude and the first to end stills the camera.
    private IEnumerator Shake(float intensity, float time)
    {
        amplitudeGain = intensity;
        float c = time;
        while (c >= 0f)
        {
            c -= Time.deltaTime;
            yield return null;
        }
        amplitudeGain = 0f;
    }

    public void PlayerFlyLand(bool fly)
    {
        if (fly) StartCoroutine(FlyActivity());
        else
        {
            var next = ChangeCamOffset(LandOffset, 0f);
            StopCoroutine(flyTransition);
            landTransition = StartCoroutine(next);
            farClipDistance = 250f;
            yawDamping = 1.5f;
            SetMotionBlur(true);
        }
    }

    private IEnumerator FlyActivity()
    {
        SetMotionBlur(false);
        var next = ChangeCamOffset(FlyOffset, FlyOffsetDelay);
        StopCoroutine(landTransition);
        flyTransition = StartCoroutine(next);
        farClipDistance = 500f;
        // Let go of the yaw damping over 0.4 s so the camera turns with the car in the air.
        float u = 0f;
        while (u < 1f)
        {
            u += Time.deltaTime / 0.4f;
            yawDamping = MathX.Lerp(yawDamping, 0f, u);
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
            u += Time.deltaTime / 3f;
            followOffset = MathX.Lerp(followOffset, newVal, u);
            yield return null;
        }
        followOffset = newVal;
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
            u += Time.deltaTime;
            followOffset = MathX.Lerp(followOffset, newVal, u);
            yield return null;
        }
        followOffset = newVal;
    }

    private static void SetMotionBlur(bool on)
    {
        var blur = GameManager.Instance?.motionBlur;
        if (blur.IsAlive()) blur.enabled = on;
    }
}
