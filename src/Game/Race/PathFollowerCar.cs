using System.Collections;
using System.Numerics;
using Wingrush.Engine;
using Wingrush.Game.Core;

namespace Wingrush.Game.Race;

/// <summary>
/// A race car on the track path, the player's (<see cref="PathFollower"/>) or an opponent's
/// (<see cref="AIPathFollower"/>): its distance along the path, its body (the car object's first
/// child) set onto the road at the lateral offset, its lights and effects, and what a bump does to it.
/// </summary>
public abstract class PathFollowerCar : PathFollowerCore, IBumpedCar
{
    public PathCreator trackPath;
    public EndOfPathInstruction endOfPathInstruction = EndOfPathInstruction.Loop;
    public float MaxSpeed = 7f;
    public float acclearionRate = 5f;
    public float distanceTravelled;
    public float startDistance;
    public Vector3 EvaluatedPosition;
    /// <summary>Pose of the body: the path rotation, with the lean once placed.</summary>
    public Quaternion rot = Quaternion.Identity;
    /// <summary>Full width of the road, to turn <see cref="PathFollowerCore.deviation"/> into a lateral offset; the scene sets the real one.</summary>
    public float roadWidth = 2f;
    /// <summary>A launch or landing owns the car's pose.</summary>
    public bool istransation;
    public TrailEffect backLight1;
    public TrailEffect backLight2;
    public ParticleEffect spark;
    public ParticleEffect dropspark;
    public ParticleEffect nos;
    public ParticleEffect dust;
    public bool isStart;
    public bool isfinish;
    public bool canFly = true;
    public GameObject Car;
    public DistanceCounter distance;
    public bool landBoost;
    public float finishDistanceTravelled;

    /// <summary>Length of the physics step, the unit of the bump routines and of the player's flight.</summary>
    protected static float PhysicsStep => Time.fixedDeltaTime;

    /// <summary>How far down the road probe under the body looks.</summary>
    protected const float RoadProbeLength = 5f;

    protected bool HasPath => trackPath.IsAlive() && trackPath.path != null;
    protected VertexPath Path => trackPath.path;

    /// <summary>The progress record and the body; <paramref name="follower"/> names the car's kind in the log.</summary>
    protected void FindParts(string follower)
    {
        distance = GetComponent<DistanceCounter>();
        if (transform.childCount > 0) Car = transform.GetChild(0).gameObject;
        else Log.Error($"{follower} on '{gameObject.name}' has no body: the car object needs the body as its first child");
    }

    /// <summary>Once started: up to <see cref="MaxSpeed"/> at the acceleration rate. A lowered cap cuts the speed at once.</summary>
    protected void Accelerate(float dt)
    {
        speed += acclearionRate * dt;
        if (speed > MaxSpeed) speed = MaxSpeed;
    }

    /// <summary>Along the path; a car at an edge advances one sixth slower than on the centre line. Past the finish it stops at its place.</summary>
    protected void Advance(float dt)
    {
        distanceTravelled += dt * speed * speedMultiplicator * (1f - MathF.Abs(deviation) / 6f);
        if (isfinish && distanceTravelled >= finishDistanceTravelled) distanceTravelled = finishDistanceTravelled;
    }

    /// <summary>The road under the body at <see cref="EvaluatedPosition"/>, along the car object's right axis.</summary>
    protected bool ProbeRoad(out RaycastHit hit) => ProbeRoad(EvaluatedPosition, roadWidth, RoadProbeLength, out hit);

    /// <summary>Sparks while the car scrapes along an edge.</summary>
    protected void EdgeSparks()
    {
        if (spark == null) return;
        if (MathF.Abs(deviation) > 0.6f) { if (!spark.isPlaying) spark.Play(); }
        else spark.Stop();
    }

    /// <summary>Past the threshold (strictly), and outside a no-fly zone, the car is launched off the edge.</summary>
    protected bool PastEjection => MathF.Abs(deviation) > ejectionThresold && canFly;

    public void ApplyTempDeviation(float modification, float duration) =>
        World.Current.Routines.Run(this, TempDeviation(modification, duration));

    public void ApplyTempMultiplicator(float multiplicator, float duration) =>
        World.Current.Routines.Run(this, TempMultiplicator(multiplicator, duration));

    /// <summary>Starts <see cref="DeviationStop"/> on this car.</summary>
    public void ApplyDeviationStop(float duration) => World.Current.Routines.Run(this, DeviationStop(duration));

    /// <summary>A bump's push: shifts the deviation by <paramref name="modification"/> over <paramref name="duration"/>, in physics steps.</summary>
    public IEnumerator TempDeviation(float modification, float duration) => BumpEffect.For(this, BumpEffect.Kind.Push, modification, duration);

    /// <summary>A boost from behind. Overlapping boosts add their excess and each removes exactly its own share.</summary>
    public IEnumerator TempMultiplicator(float multiplicator, float duration) => BumpEffect.For(this, BumpEffect.Kind.Boost, multiplicator, duration);

    /// <summary>A side bump stops the deviation changes for a while; the first stop to end lifts it.</summary>
    public IEnumerator DeviationStop(float duration) => BumpEffect.For(this, BumpEffect.Kind.SteeringStop, 0f, duration);

    /// <summary>Whether a push also takes the steering away while it lasts.</summary>
    protected abstract bool PushBlocksSteering { get; }

    /// <summary>A boost from behind begins and lasts <paramref name="seconds"/> in all.</summary>
    protected virtual void BoostStarted(float seconds) { }

    // What a bump's effects change on this car.
    private readonly Stack<BumpEffect> _spareEffects = BumpEffect.Spares();
    float IBumpedCar.Deviation { get => deviation; set => deviation = value; }
    float IBumpedCar.SpeedMultiplier { get => speedMultiplicator; set => speedMultiplicator = value; }
    bool IBumpedCar.SteeringAllowed { set => deviationModifAuthorization = value; }
    bool IBumpedCar.PushBlocksSteering => PushBlocksSteering;
    ParticleEffect IBumpedCar.Sparks => dropspark;
    ParticleEffect IBumpedCar.Boost => nos;
    void IBumpedCar.BoostStarted(float seconds) => BoostStarted(seconds);
    Stack<BumpEffect> IBumpedCar.SpareEffects => _spareEffects;

    protected static void SetEmitting(TrailEffect trail, bool on) => CarParts.SetEmitting(trail, on);
}
