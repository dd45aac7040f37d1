using System.Numerics;
using Wingrush.Engine;
using Wingrush.Game.Progress;

namespace Wingrush.Game.Models;

/// <summary>
/// One car model as an object: the body mesh and, on each of its four wheels, a <see cref="Rim"/>
/// holding every rim design as a child, so the fitted (or previewed) wheel set shows on it.
/// Shared by the race's player car and the garage.
/// </summary>
public static class CarBody
{
    private static readonly Mesh[] Bodies = new Mesh[CarModels.Count];
    private static readonly List<CarModels.WheelHub>[] Hubs = new List<CarModels.WheelHub>[CarModels.Count];

    /// <summary>
    /// Creates car <paramref name="index"/>'s model under <paramref name="parent"/>; inside a scene
    /// build. Without <paramref name="rims"/> the wheels keep the plain rims of the body mesh (a
    /// model that is never shown needs no rim designs).
    /// </summary>
    public static GameObject Create(Transform parent, int index, Material paint, bool rims = true)
    {
        index = Math.Clamp(index, 0, CarModels.Count - 1);
        var car = new GameObject($"Car {index} {CarModels.Designs[index].Name}", parent);
        var r = car.AddComponent<MeshRenderer>();
        r.material = paint;
        if (!rims)
        {
            r.mesh = Plain(index);
            return car;
        }
        var (mesh, hubs) = Model(index);
        r.mesh = mesh;
        for (int w = 0; w < hubs.Count; w++)
        {
            var hub = hubs[w];
            var wheel = car.CreateChild($"Rim {w}", hub.Center);
            // Designs face +x; the left wheels turn them round to face outwards.
            if (hub.Side < 0) wheel.transform.localEulerAngles = new Vector3(0, 180, 0);
            wheel.transform.localScale = new Vector3(1f, hub.RimRadius, hub.RimRadius);
            for (int k = 0; k < RimModels.Count; k++)
            {
                var design = wheel.CreateChild(RimModels.Designs[k].Name);
                var dr = design.AddComponent<MeshRenderer>();
                dr.mesh = RimModels.Get(k);
                dr.material = paint;
                dr.castShadow = false;
                design.SetActive(false);
            }
            wheel.AddComponent<Rim>();
        }
        return car;
    }

    private static readonly Mesh[] PlainBodies = new Mesh[CarModels.Count];

    /// <summary>Car <paramref name="index"/>'s body with plain rims, one mesh shared by every user (the race's other cars, the garage's card pictures).</summary>
    public static Mesh Plain(int index)
    {
        index = Math.Clamp(index, 0, CarModels.Count - 1);
        lock (PlainBodies) return PlainBodies[index] ??= CarModels.Build(index);
    }

    // Meshes are shared by every copy of a car (the race and the garage build the same twelve).
    private static (Mesh, List<CarModels.WheelHub>) Model(int index)
    {
        lock (Bodies)
        {
            if (Bodies[index] == null)
            {
                var hubs = new List<CarModels.WheelHub>();
                Bodies[index] = CarModels.Build(index, hubs);
                Hubs[index] = hubs;
            }
            return (Bodies[index], Hubs[index]);
        }
    }
}
