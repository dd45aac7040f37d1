using System.Numerics;
using Wingrush.Engine;

namespace Wingrush.Game.Core;

/// <summary>
/// What every car on a track is, the player's, an opponent and the toboggan rider alike: a
/// deviation across the road (0 centre, ±1 the edges, positive to the right), a speed, and,
/// past the ejection threshold, a flight off the edge until it comes down on the road again.
/// The fields keep the design's names: traces, tests and the steering read them on each car.
/// </summary>
public abstract class PathFollowerCore : Component
{
    public float speed = 5f;
    public float deviation;
    public float offsetFromGround;
    /// <summary>Change of <see cref="deviation"/> during the last frame (per frame, not per second).</summary>
    public float absDeviationAcceleration;
    public bool onPath = true;
    public bool deviationModifAuthorization = true;
    public float speedMultiplicator = 1f;
    public float ejectionThresold;
    public float ejectionForce;
    public float _lastDeviation;
    public float flyingSpeed = 1f;
    /// <summary>Drop while falling, per frame: it is not multiplied by the frame time.</summary>
    public float fallSpeed = 1f;

    /// <summary>Last of a frame step: how far the deviation moved this frame, for the bump triggers.</summary>
    protected void NoteDeviationChange()
    {
        absDeviationAcceleration = MathF.Abs(_lastDeviation - deviation);
        _lastDeviation = deviation;
    }

    /// <summary>The road under the car's lateral position: straight down from above <paramref name="point"/>, road layer only.</summary>
    protected bool ProbeRoad(Vector3 point, float width, float length, out RaycastHit hit) =>
        RoadPose.Probe(point, transform.right, deviation, width, length, GameLayers.RoadMask, out hit);
}
