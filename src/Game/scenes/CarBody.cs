using System.Numerics;
using Wingrush.Engine;

namespace Wingrush.Game;

/// <summary>
/// One car model as an object: the body mesh and, on each of its four wheels, a <see cref="Rim"/>
/// holding every rim design as a child, so the fitted (or previewed) wheel set shows on it.
/// Shared by the race's player car and the garage.
/// </summary>
public static class CarBody
{
    private static readonly Mesh[] Bodies = new Mesh[CarModels.Count];
    private static readonly List<CarModels.WheelHub>[] Hubs = new List<CarModels.WheelHub>[CarModels.Count];

    /// <summary>Creates car <paramref name="index"/>'s model under <paramref name="parent"/>; inside a scene build.</summary>
    public static GameObject Create(Transform parent, int index, Material paint, int rimDesigns = RimModels.Count)
    {
        index = Math.Clamp(index, 0, CarModels.Count - 1);
        var (mesh, hubs) = Model(index);
        var car = new GameObject($"Car {index} {CarModels.Designs[index].Name}", parent);
        var r = car.AddComponent<MeshRenderer>();
        r.mesh = mesh;
        r.material = paint;
        for (int w = 0; w < hubs.Count; w++)
        {
            var hub = hubs[w];
            var wheel = car.CreateChild($"Rim {w}", hub.Center);
            // Designs face +x; the left wheels turn them round to face outwards.
            if (hub.Side < 0) wheel.transform.localEulerAngles = new Vector3(0, 180, 0);
            wheel.transform.localScale = new Vector3(1f, hub.RimRadius, hub.RimRadius);
            for (int k = 0; k < rimDesigns; k++)
            {
                var design = wheel.CreateChild(RimModels.Designs[Math.Min(k, RimModels.Count - 1)].Name);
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
