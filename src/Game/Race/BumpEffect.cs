using System.Collections;
using Wingrush.Engine;

namespace Wingrush.Game.Race;

/// <summary>What a bump's timed effects change on a car (the player's and the opponents' alike).</summary>
public interface IBumpedCar
{
    float Deviation { get; set; }
    float SpeedMultiplier { get; set; }
    bool SteeringAllowed { set; }
    /// <summary>Whether a push also takes the steering away while it lasts (the player's car).</summary>
    bool PushBlocksSteering { get; }
    ParticleEffect Sparks { get; }
    ParticleEffect Boost { get; }
    /// <summary>A boost from behind begins and lasts <paramref name="seconds"/> in all.</summary>
    void BoostStarted(float seconds);
    /// <summary>Where the car keeps its finished effects for the next bump.</summary>
    Stack<BumpEffect> SpareEffects { get; }
}

/// <summary>
/// A bump's timed effect on a car, as a routine body kept for reuse: a stop of the steering, a
/// push sideways over physics steps, a boost from behind. Bumps come every few seconds in a race;
/// with the bodies kept on the car, a bump allocates nothing.
/// </summary>
public sealed class BumpEffect : IEnumerator, IRecycledRoutine
{
    public enum Kind { SteeringStop, Push, Boost }

    private Kind _kind;
    private IBumpedCar _car;
    // Its own wait, made with the body: a bump's lengths allocate nothing even the first time.
    private readonly WaitForSeconds _wait = WaitForSeconds.Reusable();
    private float _amount, _duration, _step;
    private int _state, _done, _steps;

    public object Current { get; private set; }

    /// <summary>A body for this car, spare or new; start it with <see cref="RoutineRunner.Run"/> or as a routine.</summary>
    public static BumpEffect For(IBumpedCar car, Kind kind, float amount, float duration)
    {
        var spare = car.SpareEffects;
        var e = spare.Count > 0 ? spare.Pop() : new BumpEffect();
        e._car = car; e._kind = kind; e._amount = amount; e._duration = duration;
        e._state = 0; e._done = 0; e.Current = null;
        return e;
    }

    /// <summary>Spare bodies a car starts with: cars jammed in a tight bend bump many times a second, up to 40 effects on one car at once.</summary>
    public const int SparesPerCar = 48;

    /// <summary>A car's store of spare bodies, made with enough in it that the bumps of a race find them ready.</summary>
    public static Stack<BumpEffect> Spares(int count = SparesPerCar)
    {
        var s = new Stack<BumpEffect>(count * 2);
        for (int i = 0; i < count; i++) s.Push(new BumpEffect());
        return s;
    }

    public bool MoveNext() => _kind switch
    {
        Kind.SteeringStop => SteeringStop(),
        Kind.Push => Push(),
        _ => Boost(),
    };

    // The steering is off for a while; the first stop to end gives it back.
    private bool SteeringStop()
    {
        if (_state++ == 0)
        {
            _car.SteeringAllowed = false;
            Current = _wait.Set(_duration);
            return true;
        }
        _car.SteeringAllowed = true;
        return false;
    }

    // The deviation shifts by the amount over the duration, a share every physics step.
    private bool Push()
    {
        if (_state == 0)
        {
            _state = 1;
            if (_car.PushBlocksSteering) _car.SteeringAllowed = false;
            _car.Sparks?.Play();
            _step = Time.fixedDeltaTime;
            _steps = CarParts.PushSteps(_duration, _step);
        }
        if (_done < _steps)
        {
            _done++;
            _car.Deviation += _step * _amount / _duration;
            Current = WaitForFixedUpdate.Instance;
            return true;
        }
        if (_car.PushBlocksSteering) _car.SteeringAllowed = true;
        _car.Sparks?.Stop();
        return false;
    }

    // Faster for the duration; the flame and sparks go 0.4 s after the next duration. Overlapping
    // boosts add their excess and each takes back exactly its own share.
    private bool Boost()
    {
        switch (_state++)
        {
            case 0:
                _car.SpeedMultiplier += _amount - 1f;
                Show(_car.Boost, true);
                _car.Sparks?.Play();
                _car.BoostStarted(_duration + 0.4f);
                Current = _wait.Set(_duration);
                return true;
            case 1:
                _car.SpeedMultiplier -= _amount - 1f;
                Current = _wait.Set(_duration + 0.4f);
                return true;
            default:
                Show(_car.Boost, false);
                _car.Sparks?.Stop();
                return false;
        }
    }

    private static void Show(ParticleEffect effect, bool on)
    {
        if (effect != null) effect.gameObject.SetActive(on);
    }

    public void Reset() => throw new NotSupportedException();

    public void Recycle()
    {
        var car = _car;
        _car = null;
        Current = null;
        car?.SpareEffects.Push(this);
    }
}
