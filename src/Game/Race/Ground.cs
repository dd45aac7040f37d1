using Wingrush.Engine;
using Wingrush.Game.Audio;
using Wingrush.Game.Core;
using Wingrush.Game.Levels;

namespace Wingrush.Game.Race;

/// <summary>
/// The ground below and beside the road. The player's car falling onto it is wrecked and the
/// level is failed. An opponent that comes down on it lies there until its driver sets it back
/// on the road; nothing falls through. A car that has crossed the finish line has no collider any
/// more: if it comes down beside the road it simply stops on the ground.
/// </summary>
public sealed class Ground : Component
{
    public const float FailedPanelDelay = 1.5f;

    private readonly List<PathFollower> _players = new();
    private readonly List<AIPathFollower> _opponents = new();
    private BoxCollider _surface;

    protected override void Start()
    {
        _surface = GetComponent<BoxCollider>();
        World.Current.Scenes.FindAll(_players);
        World.Current.Scenes.FindAll(_opponents);
    }

    // Finished cars in the air, checked against the ground's top every step.
    protected override void FixedUpdate()
    {
        if (_surface == null) return;
        float top = _surface.Bounds.max.Y;
        foreach (var car in _players)
            if (car.IsAlive() && car.enabled && car.isfinish && !car.onPath && car.transform.position.Y <= top)
            {
                car.transform.position = new System.Numerics.Vector3(car.transform.position.X, top, car.transform.position.Z);
                car.enabled = false;
                car.nos?.gameObject.SetActive(false);
            }
        foreach (var car in _opponents)
            if (car.IsAlive() && car.isfinish && !car.onPath && !car.onGround && car.transform.position.Y <= top)
            {
                car.transform.position = new System.Numerics.Vector3(car.transform.position.X, top, car.transform.position.Z);
                car.onGround = true;
            }
    }

    protected override void OnCollisionEnter(Collision collision)
    {
        var hit = collision.gameObject;
        if (hit == null) return;
        if (hit.CompareTag(Tags.Ai))
        {
            var opponent = hit.GetComponentInParent<AIPathFollower>();
            if (opponent != null && !opponent.onPath) opponent.onGround = true;
            return;
        }
        if (!hit.CompareTag(Tags.Player)) return;
        var car = hit.GetComponentInParent<PathFollower>();
        if (car == null) return;

        var box = hit.GetComponent<BoxCollider>();
        if (box != null) box.enabled = false;
        car.enabled = false;
        if (car.playerControl != null) car.playerControl.enabled = false;
        car.flyingSpeed = 0f;
        car.fallSpeed = 0f;
        car.nos?.gameObject.SetActive(false);
        car.ShakeCamera(2.5f, 0.3f);
        CarEngineSound.instance?.StopCarEngineSound();
        AudioManager.instance?.Play(SoundNames.Car_Blast);
        car.dead?.Play();
        car.solidcar?.SetActive(false);
        car.brokencar?.SetActive(true);
        car.TearOffWings(_surface != null ? _surface.Bounds.max.Y : car.transform.position.Y);
        if (car.distance != null) car.distance.held = true;
        Log.Info($"'{car.gameObject.name}' crashed onto the ground");

        var panel = GameCanvasControl.Instance.IsAlive() ? GameCanvasControl.Instance.gameOverPanelControl : null;
        if (panel.IsAlive()) panel.EnablePanel(GameState.LevelFailed, FailedPanelDelay);
        else Log.Error("Ground: the level scene has no results panel; the crash opens nothing");
        HapticManager.Instance.PlayHaptic(HapticType.Failure);
    }
}
