using System.Numerics;
using Wingrush.Engine;
using Wingrush.Game.Core;

namespace Wingrush.Game.Race;

// The player's car's effects: the camera shake, the wings and their trails, skid marks, and what a bump shows.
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

    /// <summary>Opens the wings (trails at their tips a moment later) or folds them back along the flanks.</summary>
    public void WingActivity(bool open)
    {
        if (open)
        {
            SetShown(leftWingTrail, true);
            SetShown(RightWingTrail, true);
            KeptTurn(ref _wingOpenLeft, WingLeft, Vector3.Zero, 0.5f)?.Restart();
            KeptTurn(ref _wingOpenRight, WingRight, Vector3.Zero, 0.5f)?.Restart();
            MakeFlightTweens();
            _wingTrailsOn.Play();
        }
        else
        {
            SetShown(leftWingTrail, false);
            SetShown(RightWingTrail, false);
            SetEmitting(WingTrail(leftWingTrail), false);
            SetEmitting(WingTrail(RightWingTrail), false);
            KeptTurn(ref _wingFoldLeft, WingLeft, WingLeftFolded, 0.5f)?.Restart();
            KeptTurn(ref _wingFoldRight, WingRight, WingRightFolded, 0.5f)?.Restart();
        }
    }

    /// <summary>Whether the wreck has torn the wings off.</summary>
    public bool wingsTorn;

    /// <summary>
    /// The wreck: both wings break off the body and tumble away to either side, coming to rest
    /// on the ground at <paramref name="floor"/>. Once per car.
    /// </summary>
    public void TearOffWings(float floor)
    {
        if (wingsTorn) return;
        wingsTorn = true;
        SetShown(leftWingTrail, false);
        SetShown(RightWingTrail, false);
        // An opening or folding turn would fight the tumble.
        _wingOpenLeft?.Pause(); _wingOpenRight?.Pause();
        _wingFoldLeft?.Pause(); _wingFoldRight?.Pause();
        var right = Car != null ? Car.transform.right : transform.right;
        var back = Car != null ? -Car.transform.forward : -transform.forward;
        Throw(WingLeft, -right * 2.8f + back * 2f + Vector3.UnitY * 6f, new Vector3(260f, 90f, -420f), floor);
        Throw(WingRight, right * 3.2f + back * 1.2f + Vector3.UnitY * 6.5f, new Vector3(-300f, -120f, 380f), floor);
        EffectNames.Started(EffectNames.WingsTorn);
    }

    private static void Throw(GameObject wing, Vector3 velocity, Vector3 spin, float floor)
    {
        if (!wing.IsAlive()) return;
        var debris = wing.GetComponent<WingDebris>() ?? wing.AddComponent<WingDebris>();
        debris.Throw(velocity, spin, floor);
    }

    private void WingTrailsOn()
    {
        SetEmitting(WingTrail(leftWingTrail), true);
        SetEmitting(WingTrail(RightWingTrail), true);
    }

    /// <summary>Folded wing poses; open is (0, 0, 0).</summary>
    public static readonly Vector3 WingLeftFolded = new(0, -90, 0);
    public static readonly Vector3 WingRightFolded = new(0, 90, 0);

    private void SkidMarksOff()
    {
        DetachSkidMark(skidMark1);
        DetachSkidMark(skidMark2);
    }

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
