using System.Numerics;
using Wingrush.Engine;
using Wingrush.Game.Audio;
using Wingrush.Game.Core;
using Wingrush.Game.Levels;

namespace Wingrush.Game.Race;

/// <summary>
/// The finish line. Its waypoints close the track; its trigger volume gives every car that
/// crosses it the next finishing place, which sets the car's lane, its speed and the slot it
/// parks in. The player's crossing freezes the ranking, swings the camera round and opens the
/// level-complete panel.
/// </summary>
public sealed class Finish : Component
{
    /// <summary>The last points of the track, appended to the track path when it is built.</summary>
    public Transform[] finishLineWayPoints = Array.Empty<Transform>();
    /// <summary>Parking slots beyond the line, one per finishing place, in place order.</summary>
    public Transform[] finishLineFinishPositions = Array.Empty<Transform>();
    public ParticleEffect finishParticle;
    /// <summary>Cars that have crossed the line so far.</summary>
    public int playerCount;
    public RaceManager raceManager;
    /// <summary>The player's finishing place once it has crossed the line, else 0.</summary>
    public int playerPlace;

    public static readonly Vector3 FinishCameraOffset = new(5f, 9f, -10f);
    public const float PanelDelay = 3f;

    /// <summary>Odd places drive right of the centre line, even places left.</summary>
    // Worked out, not read from a static array: that would be made when the first car crosses, mid-race.
    public static float FinishLane(int place) => (place - 1) % 2 == 0 ? 0.3f : -0.3f;

    /// <summary>Finishing speed and cap: 37 for 1st down to 22 for 6th.</summary>
    public static float FinishSpeed(int place) => 40f - 3f * place;

    protected override void OnTriggerEnter(Collider other)
    {
        if (other.gameObject.CompareTag(Tags.Player)) PlayerCrossed(other);
        if (other.gameObject.CompareTag(Tags.Ai)) OpponentCrossed(other);
    }

    private void PlayerCrossed(Collider other)
    {
        var box = other.GetComponent<BoxCollider>();
        if (box != null) box.enabled = false;
        int p = ++playerCount;
        playerPlace = p;
        Stamp(other);
        if (raceManager != null) raceManager.canSort = false;
        else Log.Error("Finish has no ranking to freeze");
        GameManager.Instance?.cameraManagement?.RaceFinish(FinishCameraOffset, 0f);

        var car = other.GetComponentInParent<PathFollower>();
        if (car != null)
        {
            if (car.playerControl != null) car.playerControl.finishDeviation = FinishLane(p);
            car.warpEffect?.gameObject.SetActive(false);
            car.finishDistanceTravelled = SlotDistance(p, car.trackPath);
            car.isfinish = true;
        }
        if (p == 1) finishParticle?.Play();
        if (car != null) car.speed = car.MaxSpeed = FinishSpeed(p);
        Log.Info(CachedText.Of("The player finished in place ", p));

        var panel = GameCanvasControl.Instance.IsAlive() ? GameCanvasControl.Instance.gameOverPanelControl : null;
        if (panel.IsAlive()) panel.EnablePanel(GameState.LevelCompleted, PanelDelay);
        else Log.Error("Finish: the level scene has no results panel; the finish opens nothing");
        HapticManager.Instance.PlayHaptic(HapticType.Success);
    }

    private void OpponentCrossed(Collider other)
    {
        var box = other.GetComponent<BoxCollider>();
        if (box != null) box.enabled = false;
        int p = ++playerCount;
        Stamp(other);
        if (p == 1) finishParticle?.Play();
        var car = other.GetComponentInParent<AIPathFollower>();
        if (car == null) return;
        var driver = car.GetComponent<AI>();
        if (driver != null) driver.finishDeviation = FinishLane(p);
        car.finishDistanceTravelled = SlotDistance(p, car.trackPath);
        car.speed = car.MaxSpeed = FinishSpeed(p);
        car.isfinish = true;
    }

    // The crossing's game time, for the leaderboard's times.
    private static void Stamp(Collider other)
    {
        var counter = other.GetComponentInParent<DistanceCounter>();
        if (counter != null && counter.finishedAt < 0f) counter.finishedAt = Time.time;
    }

    // Where the car of place p stops: the track's distance of its parking slot. A line without
    // that slot parks the car at the last slot it has, or at the end of the track.
    private float SlotDistance(int p, PathCreator track)
    {
        var path = track.IsAlive() ? track.path : null;
        if (path == null) return 0f;
        var slots = finishLineFinishPositions ?? Array.Empty<Transform>();
        int i = Math.Min(p, slots.Length) - 1;
        while (i >= 0 && slots[i] == null) i--;
        if (p > slots.Length || i != p - 1)
            Log.Error($"Finish has no parking slot {p}; the car parks {(i >= 0 ? $"at slot {i + 1}" : "at the end of the track")}");
        return i >= 0 ? path.GetClosestDistanceAlongPath(slots[i].position) : path.Length;
    }
}
