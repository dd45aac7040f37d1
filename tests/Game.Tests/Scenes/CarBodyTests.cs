/*
 * Checks the car and rim models two ways. The first test builds each rim design alone and reduces
 * it to a text key of shape and colour, so that two designs that look alike collide. The second
 * builds the cars in a headless scene and compares the rims' places with the bounds of the body
 * mesh.
 */
using Wingrush.Engine;
using Wingrush.Game.Models;
using Wingrush.Game.Progress;

namespace Wingrush.Game.Tests.Scenes;

public class CarBodyTests
{
    [Fact]
    public void The_ten_rim_designs_differ_in_shape_or_colour()
    {
        var looks = Enumerable.Range(0, RimModels.Count).Select(i =>
        {
            var m = RimModels.Build(i);
            var (min, max) = m.Bounds();
            Assert.InRange(max.Y, 0.99f, 1.01f);    // radius 1, facing +x from x = 0
            Assert.InRange(min.X, -0.001f, 0.001f);
            // Sorting the distinct colours makes the key independent of vertex order, so equal
            // sets of colours give equal text.
            var colours = string.Join(",", m.colors.Distinct().OrderBy(c => c.r).ThenBy(c => c.g).ThenBy(c => c.b));
            return $"{m.triangles.Length} {colours}";
        }).ToList();
        Assert.Equal(RimModels.Count, looks.Distinct().Count());
        Assert.Equal(RimModels.Count, RimModels.Designs.Select(d => (d.Face, d.Lip)).Distinct().Count());
    }

    [Fact]
    public void Every_car_model_carries_a_rim_on_each_of_its_four_wheels_outside_its_tyres()
    {
        using var host = new HeadlessHost();
        var cars = new GameObject[CarModels.Count];
        host.World.Scenes.Build(_ =>
        {
            var parent = new GameObject("Cars");
            for (int i = 0; i < cars.Length; i++) cars[i] = CarBody.Create(parent.transform, i, new Material());
        });
        host.Step();
        for (int i = 0; i < cars.Length; i++)
        {
            var rims = cars[i].GetComponentsInChildren<Rim>();
            Assert.Equal(4, rims.Count);
            Assert.All(rims, r => Assert.Equal(RimModels.Count, r.transform.childCount));
            var (min, max) = cars[i].GetComponent<MeshRenderer>().mesh.Bounds();
            // Two on each side, near its outer edge (wings and mirrors may stick out further), facing out.
            foreach (int side in new[] { -1, 1 })
            {
                var onSide = rims.Where(r => MathF.Sign(r.transform.localPosition.X) == side).ToList();
                Assert.Equal(2, onSide.Count);
                // The lower limit scales with the car: a side reaching 1.0 from the centre needs
                // its rims at 0.85 or further. The upper limit of 5 only catches a rim flung far
                // away.
                Assert.All(onSide, r => Assert.InRange(MathF.Abs(r.transform.localPosition.X), MathF.Abs(side < 0 ? min.X : max.X) * 0.85f, 5f));
                Assert.All(onSide, r => Assert.Equal(side, MathF.Sign(r.transform.right.X)));
            }
        }
    }
}
