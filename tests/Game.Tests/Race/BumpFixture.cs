using System.Numerics;
using Wingrush.Engine;
using Wingrush.Game.Audio;
using Wingrush.Game.Levels;
using Wingrush.Game.Race;

namespace Wingrush.Game.Tests.Race;

public enum CarKind { Ai, Player }

/// <summary>
/// Two cars from the level's builders and one bump volume: car A (the owner) keeps only the
/// volume under test, car B (the one entering) only its collider. Neither has a track, so
/// neither moves by itself; drivers and steering are off, so only the bump rules change the
/// cars. One physics step per frame. <see cref="Enter"/> puts B's collider into A's volume.
/// </summary>
internal sealed class BumpFixture : IDisposable
{
    public const float Step = 0.02f;
    public HeadlessHost Host { get; } = new(fixedStep: Step);
    public Component A { get; private set; }
    public Component B { get; private set; }
    public BumperType Volume { get; private set; }

    public static BumpFixture Create(CarKind owner, BumperType volume, CarKind entering)
    {
        var f = new BumpFixture { Volume = volume };
        f.Host.World.Scenes.Build(_ =>
        {
            GameAudio.CreateManager();
            f.A = MakeCar(owner, "Car A");
            f.B = MakeCar(entering, "Car B");
        });
        foreach (var type in new[] { BumperType.LeftBumper, BumperType.RightBumper, BumperType.BackBumper })
        {
            if (type != volume) Body(f.A).transform.Find(type.ToString()).gameObject.SetActive(false);
            Body(f.B).transform.Find(type.ToString()).gameObject.SetActive(false);
        }
        f.B.transform.position = new Vector3(50f, 0f, 50f);
        f.Host.Step();
        return f;
    }

    private static Component MakeCar(CarKind kind, string name)
    {
        var slot = new TrackContent.GridSlot();
        if (kind == CarKind.Ai)
        {
            var car = OpponentBuilder.BuildOpponent(name, null, 10f, slot, null, new[] { 0 });
            car.GetComponent<AI>().enabled = false;
            return car;
        }
        var player = PlayerCarBuilder.Build<PathFollower>(name, null, 10f, slot, new TrackContent.CarSettings());
        player.playerControl.enabled = false;
        OpponentBuilder.AddPlayerBumpers(player, 10f, 0f);
        return player;
    }

    public static GameObject Body(Component car) => car is AIPathFollower a ? a.Car : ((PathFollower)car).Car;

    /// <summary>Where B's car object stands so that its collider reaches just into A's volume, and into nothing else of A.</summary>
    public static Vector3 EntryPoint(BumperType volume) => volume switch
    {
        BumperType.LeftBumper => new Vector3(-2.4f, 0f, 0f),
        BumperType.RightBumper => new Vector3(2.4f, 0f, 0f),
        _ => new Vector3(0f, 0f, -4.9f),
    };

    /// <summary>B drives into A's volume: one frame, whose physics step hears the enter.</summary>
    public void Enter()
    {
        B.transform.position = EntryPoint(Volume);
        Host.Step();
    }

    public FrameEvents Frame => FrameEvents.Of(Host.World);
    public int MediumImpacts => HapticsService.Current.Played.Count(p => p == HapticPreset.MediumImpact);

    public void Dispose() => Host.Dispose();
}

/// <summary>The fields the bump rules read and write, on either kind of car.</summary>
internal static class CarFields
{
    public static float Deviation(this Component c) => c is AIPathFollower a ? a.deviation : ((PathFollower)c).deviation;
    public static float Speed(this Component c) => c is AIPathFollower a ? a.speed : ((PathFollower)c).speed;
    public static float Multiplicator(this Component c) => c is AIPathFollower a ? a.speedMultiplicator : ((PathFollower)c).speedMultiplicator;
    public static bool MaySteer(this Component c) => c is AIPathFollower a ? a.deviationModifAuthorization : ((PathFollower)c).deviationModifAuthorization;
    public static bool OnPath(this Component c) => c is AIPathFollower a ? a.onPath : ((PathFollower)c).onPath;
    public static ParticleEffect Dropspark(this Component c) => c is AIPathFollower a ? a.dropspark : ((PathFollower)c).dropspark;

    public static void Set(this Component c, float sideways, bool landBoost, float distance, bool finished, float speed)
    {
        if (c is AIPathFollower a)
        {
            a.absDeviationAcceleration = sideways; a.landBoost = landBoost; a.distanceTravelled = distance; a.isfinish = finished; a.speed = speed;
        }
        else
        {
            var p = (PathFollower)c;
            p.absDeviationAcceleration = sideways; p.landBoost = landBoost; p.distanceTravelled = distance; p.isfinish = finished; p.speed = speed;
        }
    }
}
