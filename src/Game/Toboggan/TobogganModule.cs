using System.Numerics;
using Wingrush.Engine;

namespace Wingrush.Game.Toboggan;

/// <summary>
/// One piece of the toboggan chute (a module template's copy, or the fixed end point): where its
/// path points lie and where the next piece attaches. The chute grows uphill from the end point,
/// so <see cref="endLink"/> is the piece's upper end and its points run down to its lower end.
/// </summary>
public sealed class TobogganModule : Component
{
    /// <summary>Parent of the path points: every active descendant is one point.</summary>
    public GameObject pathHolder;
    /// <summary>Where the next piece is attached; it takes this object's yaw.</summary>
    public GameObject endLink;
    public Color rayColor = Color.White;

    /// <summary>
    /// World positions of the active descendants of <see cref="pathHolder"/>, depth first (a point,
    /// its own children, then its next sibling), without the holder itself; empty without a holder.
    /// </summary>
    public List<Vector3> Path
    {
        get
        {
            var points = new List<Vector3>();
            if (pathHolder.IsAlive()) Collect(pathHolder.transform, points);
            return points;
        }
    }

    private static void Collect(Transform parent, List<Vector3> into)
    {
        for (int i = 0; i < parent.childCount; i++)
        {
            var child = parent.GetChild(i);
            if (!child.gameObject.activeInHierarchy) continue;
            into.Add(child.position);
            Collect(child, into);
        }
    }

    /// <summary>Debug drawing: a line between consecutive points and a wire sphere of radius 0.5 at each.</summary>
    public void DrawGizmos(IGizmos gizmos)
    {
        var points = Path;
        for (int i = 0; i < points.Count; i++)
        {
            if (i >= 1) gizmos.Line(points[i - 1], points[i], rayColor);
            gizmos.WireSphere(points[i], 0.5f, rayColor);
        }
    }
}

/// <summary>Where debug drawings of the chute go (a scene view, a test's recorder).</summary>
public interface IGizmos
{
    void Line(Vector3 from, Vector3 to, Color color);
    void WireSphere(Vector3 centre, float radius, Color color);
    void Sphere(Vector3 centre, float radius, Color color);
}
