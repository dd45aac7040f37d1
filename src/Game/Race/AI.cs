using System.Numerics;
using Wingrush.Engine;

namespace Wingrush.Game.Race;

/// <summary>
/// The driver of one opponent. Every frame, before its car's own step, it eases the car towards
/// a lane and a speed cap that it re-draws at random intervals, and keeps the race close: a car
/// far behind the player is moved up to just behind it, one far ahead is slowed. Once the player
/// has finished, the cars still racing are held well behind; a car that has finished is steered
/// into its finish lane.
/// </summary>
public sealed class AI : Component
{
    /// <summary>Seconds between two re-draws of the lane: (min, max).</summary>
    public Vector2 deviationChangeTimeRange;
    /// <summary>Each frame the lane closes dragControl x dt of its distance to the target, the speed cap four times that.</summary>
    public float dragControl = 1f;
    public AIPathFollower _movements;
    public float _timer;
    public float _currentDeviationDuration;
    public float _targetDeviation;
    /// <summary>0 until the first re-draw: the cap shrinks while the cars wait on the grid.</summary>
    public float _targetMaxSpeed;
    /// <summary>How far inside the car's ejection threshold the lanes stay.</summary>
    public float _marginFromEjection;
    public float _maxDeviation;
    public float initMaxSpeed;
    public Player player;
    /// <summary>The finish lane, given by the finish line.</summary>
    public float finishDeviation;

    /// <summary>A car more than this far behind the player on the road is moved up.</summary>
    public const float CatchUpGap = 30f;
    /// <summary>A car leading the player by more than this is slowed.</summary>
    public const float HoldBackLead = 15f;
    /// <summary>An airborne car this far from the player either way is set down behind it.</summary>
    public const float AirborneGap = 80f;

    private bool _reported;

    protected override void OnEnable() => _movements = GetComponent<AIPathFollower>();

    protected override void Start()
    {
        if (_movements == null)
        {
            Log.Error($"AI on '{gameObject.name}' has no AIPathFollower on its object; the driver does nothing");
            return;
        }
        initMaxSpeed = _movements.MaxSpeed;
        _maxDeviation = _movements.ejectionThresold - _marginFromEjection;
        _targetDeviation = _movements.deviation;
    }

    protected override void Update()
    {
        var car = _movements;
        var playerCar = player != null ? player._movements : null;
        if (!car.IsAlive() || !playerCar.IsAlive())
        {
            if (!_reported && car.IsAlive())
            {
                _reported = true;
                Log.Error($"AI on '{gameObject.name}' has no player's car to race; the driver does nothing");
            }
            return;
        }
        float dt = Time.deltaTime;

        if (car.isfinish)
        {
            // Into the finish lane; the finish line has set the speed.
            _targetDeviation = MathX.Lerp(_targetDeviation, finishDeviation, 2.25f * dt);
            car.deviation = _targetDeviation;
            return;
        }

        bool redraw = _timer > _currentDeviationDuration && car.isStart && car.deviationModifAuthorization;
        if (!playerCar.isfinish)
        {
            if (redraw)
            {
                _currentDeviationDuration = Rng.Range(deviationChangeTimeRange.X, deviationChangeTimeRange.Y);
                _targetDeviation = Rng.Range(-_maxDeviation, _maxDeviation);
                _targetMaxSpeed = Rng.Range(initMaxSpeed - 1f, initMaxSpeed + 1f);
                float gap = playerCar.distanceTravelled - car.distanceTravelled;
                if (car.onPath)
                {
                    if (gap > CatchUpGap)
                    {
                        car.distanceTravelled = playerCar.distanceTravelled - Rng.Range(20, 30);
                        _targetMaxSpeed = initMaxSpeed + 10f;
                    }
                    if (car.distanceTravelled - playerCar.distanceTravelled > HoldBackLead && !car.isfinish)
                        _targetMaxSpeed = initMaxSpeed - 3f;
                }
                else if (MathF.Abs(gap) > AirborneGap)
                {
                    // Lost in the air: set it down on the centre line just behind the player.
                    car.distanceTravelled = playerCar.distanceTravelled - Rng.Range(20, 30);
                    car.Land();
                    car.fire?.gameObject.SetActive(false);
                    _targetMaxSpeed = initMaxSpeed + 10f;
                }
                _timer = 0f;
            }
            if (car.deviationModifAuthorization && car.isStart && car.onPath)
                car.deviation = MathX.Lerp(car.deviation, _targetDeviation, dragControl * dt);
        }
        else if (redraw)
        {
            // The player is through: keep this car well behind, again at every interval, until it crosses the line.
            car.distanceTravelled = playerCar.distanceTravelled - Rng.Range(130, 140);
            if (!car.onPath) car.Land();
            _timer = 0f;
        }

        car.MaxSpeed = MathX.Lerp(car.MaxSpeed, _targetMaxSpeed, dragControl * 4f * dt);
        if (car.deviationModifAuthorization) _timer += dt;
        else _timer = 0f; // a bump's steering block restarts the interval
    }
}
