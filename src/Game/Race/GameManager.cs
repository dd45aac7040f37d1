using System.Numerics;
using Wingrush.Engine;
using Wingrush.Game.Core;

namespace Wingrush.Game.Race;

/// <summary>
/// The race scene's manager: builds the one track path every car runs on from the pieces'
/// waypoints and the finish line, and is the scene-wide way to the race camera and its blur.
/// </summary>
public sealed class GameManager : Component
{
    public static GameManager Instance => SingleInstance<GameManager>.Current;

    /// <summary>The track pieces in driving order.</summary>
    public List<GameObject> Paths = new();
    /// <summary>The gathered waypoint positions, in order; filled once at creation.</summary>
    public List<Vector3> mainControlPoints = new();
    public Finish finish;
    public PathCreator path;
    public CameraManagement cameraManagement;
    public MotionBlur motionBlur;

    protected override void Awake()
    {
        SingleInstance<GameManager>.Take(this);
        ConstructLine();
    }

    protected override void OnEnable() => World.Current.Render.fog = true;

    protected override void OnDestroy()
    {
        // The next scene brings its own manager; don't keep this scene alive through the static.
        SingleInstance<GameManager>.Release(this);
    }

    public void ConstructLine()
    {
        foreach (var piece in Paths)
        {
            var wp = piece.IsAlive() ? piece.GetComponent<WayPoints>() : null;
            if (wp?.waypoints == null) continue;
            foreach (var t in wp.waypoints) if (t != null) mainControlPoints.Add(t.position);
        }
        if (finish.IsAlive() && finish.finishLineWayPoints != null)
            foreach (var t in finish.finishLineWayPoints) if (t != null) mainControlPoints.Add(t.position);

        if (mainControlPoints.Count == 0) return; // the path keeps its scene curve
        if (path == null)
        {
            Log.Error("GameManager has no path object; the track can't be built");
            return;
        }
        if (mainControlPoints.Count < 2)
        {
            Log.Error($"The track needs at least two waypoints, found {mainControlPoints.Count}; the path keeps its scene curve");
            return;
        }
        path.bezierPath = new BezierPath(mainControlPoints, isClosed: false, BezierPath.DefaultAutoHandleFactor);
    }
}
