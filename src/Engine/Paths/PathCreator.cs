namespace Wingrush.Engine;

/// <summary>Scene object holding a track curve and its sampled form, on which the queries run.</summary>
public sealed class PathCreator : Component
{
    private BezierPath _bezier;

    /// <summary>Sampling spacing of the curve in world units; read when a curve is given.</summary>
    public float spacing = VertexPath.DefaultSpacing;

    /// <summary>The sampled path; null until a curve is given.</summary>
    public VertexPath path { get; private set; }

    /// <summary>The curve; setting it replaces the sampled path.</summary>
    public BezierPath bezierPath
    {
        get => _bezier;
        set
        {
            _bezier = value;
            path = value == null ? null : new VertexPath(value, UsableSpacing());
        }
    }

    private float UsableSpacing()
    {
        if (spacing > 0f && float.IsFinite(spacing)) return spacing;
        Log.Warning($"PathCreator '{gameObject?.name}': spacing {spacing} is not a positive number; sampling every {VertexPath.DefaultSpacing} units");
        return VertexPath.DefaultSpacing;
    }
}
