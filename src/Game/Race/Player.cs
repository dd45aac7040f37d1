using System.Numerics;
using Wingrush.Engine;

namespace Wingrush.Game.Race;

/// <summary>
/// The player's steering, one finger: a horizontal drag moves the target deviation, the car's
/// deviation follows it quickly, and a lifted finger lets the car drift back to the centre
/// line. In the air the drag turns the car's heading and banks the body. After the finish the
/// car glides into its finish lane. The first press of the race also starts the car.
/// Runs in the per-frame phase, so the car's frame step sees this frame's deviation.
/// </summary>
public sealed class Player : Component
{
    public float releaseHardness = 2f;
    public float dragControl = 1f;
    public float leftRightRotation = 9f;
    public PathFollower _movements;
    public bool permitControl = true;
    public float finishDeviation;
    public float currentMouseX;
    public float LastMouseX;
    public float difference;
    /// <summary>The deviation the finger asks for; the landing also writes it.</summary>
    public float targetDeviation;
    public bool touched;
    public float catchUpSpeed;
    public float targetRotation;

    /// <summary>How long a launch blocks the steering, seconds of real time.</summary>
    public const float LaunchBlock = 0.35f;

    private bool _reportedMissing;
    // One per launch under way: two launches 0.2 s apart each give the steering back at their own time.
    private TweenPool _giveControlBack;

    // The rates the game plays with, whatever the scene says.
    protected override void OnEnable()
    {
        leftRightRotation = 7f;
        releaseHardness = 0.8f;
        dragControl = 0.1f;
    }

    protected override void Start() => MakeControlCalls();

    private TweenPool MakeControlCalls() =>
        _giveControlBack ??= new TweenPool(() => Tween.DelayedCall(LaunchBlock, GiveControlBack).SetTarget(this), ready: 2);

    protected override void Update()
    {
        if (!_movements.IsAlive() || _movements.Car == null)
        {
            if (!_reportedMissing)
                Log.Error($"Player on '{gameObject.name}' has no car to steer (its follower or the body is missing); steering is off");
            _reportedMissing = true;
            return;
        }

        float dt = Time.deltaTime;
        float x = Input.mousePosition.X;
        var car = _movements;
        catchUpSpeed = Math.Clamp(car.speed / 3f, 10f, 15f);

        if (Input.GetMouseButtonDown(0))
        {
            car.isStart = true;
            LastMouseX = x;
            touched = true;
        }
        if (Input.GetMouseButtonUp(0)) touched = false;

        if (car.isStart && !car.isfinish)
        {
            if (touched)
            {
                currentMouseX = x;
                difference = x - LastMouseX;
                LastMouseX = x;
            }
            else difference = 0f;

            if (permitControl)
            {
                if (car.onPath && touched)
                {
                    targetRotation = 0f;
                    // Pixels of this frame times the frame time: the same drag steers less at higher frame rates.
                    targetDeviation = Math.Clamp(targetDeviation + difference * dragControl * dt, -0.98f, 0.98f);
                    car.deviation = MathX.Lerp(car.deviation, targetDeviation, catchUpSpeed * dt);
                }
                else
                {
                    targetDeviation = MathX.Lerp(targetDeviation, 0f, dt * releaseHardness);
                    car.deviation = targetDeviation;
                }
                if (!car.onPath) FlyRotation(difference);
            }
        }

        if (car.isfinish)
        {
            targetDeviation = MathX.Lerp(targetDeviation, finishDeviation, dt * releaseHardness * 0.5f);
            car.deviation = targetDeviation;
        }
    }

    /// <summary>In the air: the drag turns the car's heading and, once the launch rise is over, banks the body.</summary>
    public void FlyRotation(float _mouseX)
    {
        float dt = Time.deltaTime;
        transform.Rotate(Vector3.UnitY, leftRightRotation * _mouseX * dt);
        if (_movements.istransation) return;

        if (_mouseX != 0f) targetRotation += releaseHardness * _mouseX * dt;
        else targetRotation = MathX.Lerp(targetRotation, 0f, releaseHardness * dt);
        targetRotation = Math.Clamp(targetRotation, -30f, 30f);

        var body = _movements.Car.transform;
        var e = body.localEulerAngles;
        body.localEulerAngles = new Vector3(e.X, e.Y, -targetRotation);
    }

    /// <summary>A launch takes the steering away for a moment; it comes back in real time, also during a pause.</summary>
    public void DisallowControl()
    {
        permitControl = false;
        MakeControlCalls().Play();
    }

    private void GiveControlBack() => permitControl = true;
}
