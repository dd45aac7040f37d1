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

    /// <summary>Colliders on these two layers never overlap nor touch; ray casts still see them.</summary>
    public static void IgnoreLayerCollision(int layer1, int layer2, bool ignore = true)
        => World.Current.Physics.IgnoreLayerCollision(layer1, layer2, ignore);

    public static bool GetIgnoreLayerCollision(int layer1, int layer2)
        => World.Current.Physics.GetIgnoreLayerCollision(layer1, layer2);

    /// <summary>These two colliders never overlap nor touch.</summary>
    public static void IgnoreCollision(Collider a, Collider b, bool ignore = true)
        => World.Current.Physics.IgnoreCollision(a, b, ignore);

    public static bool GetIgnoreCollision(Collider a, Collider b)
        => World.Current.Physics.GetIgnoreCollision(a, b);

    /// <summary>Gravity applied to rigid bodies that use it.</summary>
    public static Vector3 gravity
    {
        get => World.Current.Physics.Gravity;
        set => World.Current.Physics.Gravity = value;
    }
}
