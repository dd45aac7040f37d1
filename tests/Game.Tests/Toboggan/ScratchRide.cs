/*
 * Rides the default chute once for each of five seeds and writes the figures of each ride to the
 * test output. It asserts nothing, so only an exception fails it.
 */
using Wingrush.Engine;
using Xunit.Abstractions;

namespace Wingrush.Game.Tests.Toboggan;

public class ScratchRide
{
    private readonly ITestOutputHelper _out;
    public ScratchRide(ITestOutputHelper o) { _out = o; }

    [Fact]
    public void Ride()
    {
        foreach (int seed in new[] { 1, 2, 3, 4, 5 })
        {
            using var host = new HeadlessHost();
            // Seeded before the scene is built, so random choices made in the build follow the
            // seed.
            Rng.Seed(seed);
            TobogganLayout layout = null;
            host.World.Scenes.Build(_ => layout = TobogganScene.Build(TobogganContent.Load(TobogganContent.DefaultPath)));
            host.Step();
            var ride = layout.Ride;
            int frames = 1; int maxDevFrames = 0; float maxDev = 0;
            // The cap of 8000 frames, about 133 s at 60 fps, stops a ride that does not end.
            while (!ride.Ended && frames < 8000) { host.Step(); frames++; maxDev = MathF.Max(maxDev, MathF.Abs(ride.rider.deviation)); }
            _out.WriteLine($"seed {seed}: {frames} frames ({frames / 60f:0.0} s), points {TobogganGenerator.TotalPath.Count}, throws {ride.throws}, maxDev {maxDev:0.00}, start {TobogganGenerator.TotalPath[0]}");
        }
    }
}
