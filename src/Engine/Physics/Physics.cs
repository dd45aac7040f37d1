using System.Numerics;

namespace Wingrush.Engine;

/// <summary>Static entry to the running world's physics.</summary>
public static class Physics
{
    /// <summary>
    /// The nearest solid collider on a layer in <paramref name="layerMask"/> along the ray, within
    /// <paramref name="maxDistance"/>. Triggers are never hit; a box is not hit from inside.
    /// </summary>
    public static bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit,
        float maxDistance = float.PositiveInfinity, int layerMask = Layers.AllMask)
        => World.Current.Physics.Raycast(origin, direction, maxDistance, layerMask, out hit);

    /// <summary>Gravity applied to rigid bodies that use it.</summary>
    public static Vector3 gravity
    {
        get => World.Current.Physics.Gravity;
        set => World.Current.Physics.Gravity = value;
    }
}
