using System.Numerics;
using Wingrush.Engine;
using Wingrush.Game.Levels;
using Wingrush.Game.Race;

namespace Wingrush.Game.Tests.Race;

/// <summary>
/// The small race scene of <see cref="RaceFixture"/> (a straight flat road along +z, the track from
/// z = 0 to 400) with opponents from the level's own builder on the given slots. The player's car
/// has no collider here, so an opponent alone on the road never bumps into anything.
/// </summary>
internal sealed class OpponentFixture : IDisposable
{
    public RaceFixture Race { get; }
    public HeadlessHost Host => Race.Host;
    public PathFollower Player => Race.Car;
    public List<AIPathFollower> Cars { get; } = new();
    public AIPathFollower Car => Cars[0];
    public AI Driver => Cars[0].GetComponent<AI>();

    private OpponentFixture(RaceFixture race) { Race = race; }

    /// <param name="drivers">False switches the drivers off, so the cars keep the lane and cap the test gives them.</param>
    public static OpponentFixture Create(float step = 1f / 60f, bool drivers = true, float playerStart = 150f,
        float playerDeviation = -0.8f, params (float distance, float deviation)[] slots)
    {
        var f = new OpponentFixture(RaceFixture.Create(step, playerStart, playerDeviation));
        f.Host.World.Scenes.Build(_ =>
        {
            for (int i = 0; i < slots.Length; i++)
            {
                var car = OpponentBuilder.BuildOpponent($"Opponent {i + 1}", f.Race.Path, RaceFixture.RoadWidth,
                    new TrackContent.GridSlot { startDistance = slots[i].distance, deviation = slots[i].deviation },
                    f.Player.playerControl, OpponentBuilder.ModelsFor(i));
                car.GetComponent<AI>().enabled = drivers;
                f.Cars.Add(car);
            }
        });
        return f;
    }

    public static OpponentFixture One(float distance = 20f, float deviation = 0f, bool drivers = false, float step = 1f / 60f) =>
        Create(step, drivers, 150f, -0.8f, (distance, deviation));

    public bool FireShown(AIPathFollower car) => car.fire.gameObject.activeSelf;
    public bool NosShown(AIPathFollower car) => car.nos.gameObject.activeSelf;

    /// <summary>Presses and releases the pointer in the next frame, which starts every car.</summary>
    public void Press() => Race.Press();

    /// <summary>Steps with the game paused (time scale 0): real time runs on, game time stands still.</summary>
    public void RunPaused(float seconds)
    {
        Time.timeScale = 0f;
        try { Host.RunSeconds(seconds); }
        finally { Time.timeScale = 1f; }
    }

    public static float AngleBetween(Quaternion a, Quaternion b)
    {
        float dot = MathF.Min(1f, MathF.Abs(Quaternion.Dot(Quaternion.Normalize(a), Quaternion.Normalize(b))));
        return 2f * MathF.Acos(dot) * MathX.Rad2Deg;
    }

    public void Dispose() => Race.Dispose();
}
