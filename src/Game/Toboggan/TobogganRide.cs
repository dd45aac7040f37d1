using System.Numerics;
using Wingrush.Engine;
using Wingrush.Game.Ui;

namespace Wingrush.Game.Toboggan;

/// <summary>
/// The toboggan scene's own control: once the generator has placed the rider it points the follow
/// camera at it, runs the rider's snow spray, shows the ride's progress, the steering hint and a
/// "Thrown off!" call, and when the ride is over offers a new chute: a tap or Enter loads the
/// scene again, and the generator builds a fresh one. The pause button (Esc, P) opens a small
/// card: resume, a new chute, or quit.
/// </summary>
public sealed class TobogganRide : Component
{
    public TobogganGenerator generator;
    public CameraFollow cameraFollow;
    public Slider progress;
    public GameObject hint;
    public Text callout;
    public GameObject endPanel;
    public Text endStats;
    public Button pauseButton;
    public PauseCard pauseCard;
    /// <summary>Seconds the steering hint stays up.</summary>
    public float hintTime = 4f;
    /// <summary>Seconds after the end before a tap counts, so the tap that ends a drag can't skip the finish.</summary>
    public float restartDelay = 0.75f;

    public Movements rider;
    public ParticleEffect spray;
    public int throws;
    public float rideTime;
    private bool _wasFlying;
    private float _endedAt = -1f;

    public bool Ended => rider.IsAlive() && !rider.enabled;

    protected override void Start()
    {
        if (endPanel != null) endPanel.SetActive(false);
        if (callout != null) callout.gameObject.SetActive(false);
        rider = generator.IsAlive() ? generator.GetComponentInChildren<Movements>() : null;
        if (rider == null)
        {
            Log.Error("Toboggan: no rider was placed on the chute; the ride can't start");
            return;
        }
        spray = rider.GetComponentInChildren<ParticleEffect>();
        if (cameraFollow != null)
        {
            cameraFollow.target = rider.transform.Find(TobogganScene.CameraLookAtName)?.gameObject ?? rider.gameObject;
            cameraFollow.placeHolder = rider.transform.Find(TobogganScene.CameraPlaceHolderName)?.gameObject;
            cameraFollow.Snap();
        }
        Log.Info($"Toboggan: a chute of {generator._iterations} modules and {TobogganGenerator.TotalPath.Count} path points");
    }

    // After the frame's updates, so it shows what the rider did in this very frame.
    protected override void LateUpdate()
    {
        // Esc and P press the pause button, while it shows; the card then takes the keys.
        if ((Input.GetKeyDown(Key.Escape) || Input.GetKeyDown(Key.P)) && pauseButton.IsAlive() && pauseButton.gameObject.activeInHierarchy)
            Pause();
        if (!rider.IsAlive() || Movements.HeldByScreen) return;
        float dt = Time.deltaTime;
        bool flying = !rider.onPath;
        if (flying && !_wasFlying) throws++;
        _wasFlying = flying;

        if (spray != null)
        {
            bool spraying = rider.onPath && !Ended;
            if (spraying && !spray.isEmitting) spray.Play();
            else if (!spraying && spray.isEmitting) spray.Stop();
        }
        if (callout != null && callout.gameObject.activeSelf != flying) callout.gameObject.SetActive(flying);
        if (hint != null && hint.activeSelf && rideTime > hintTime) hint.SetActive(false);
        int points = rider.totalPath?.Count ?? 0;
        if (progress != null && points > 1) progress.value = Math.Clamp(rider.actualWaypoint / (float)(points - 1), 0f, 1f);

        if (!Ended) { rideTime += dt; return; }
        if (_endedAt < 0f)
        {
            _endedAt = Time.time;
            if (progress != null) progress.value = 1f;
            string summary = throws == 0 ? $"{rideTime:0.0} s without a spill" : $"{rideTime:0.0} s, thrown off {throws} {(throws == 1 ? "time" : "times")}";
            if (endStats != null) endStats.text = summary;
            if (endPanel != null) endPanel.SetActive(true);
            Log.Info($"Toboggan: ride over, {summary}");
        }
        if (Time.time - _endedAt < restartDelay) return;
        // A tap, not the made-up finger of a steering key still held from the ride.
        bool tap = Input.GetMouseButtonDown(0) && !World.Current.Router.WorldPointerFromKeys;
        if (tap || Input.GetKeyDown(Key.Enter)) NewChute();
    }

    public void Pause()
    {
        if (pauseCard.IsAlive()) pauseCard.Open();
        else Log.Warning("Toboggan: no pause card to show");
    }

    /// <summary>Loads the scene again: the generator builds a fresh chute.</summary>
    public void NewChute()
    {
        if (pauseCard.IsAlive()) pauseCard.Resume();
        Log.Info("Toboggan: riding a new chute");
        World.Current.Scenes.LoadScene(TobogganScene.Name);
    }

    /// <summary>
    /// Leaves the game as closing the window does (progress saved). The toboggan is its own mode,
    /// reached from the command line and not from the menu, so its way out is the game's.
    /// </summary>
    public void Quit()
    {
        Log.Info("Toboggan: quitting");
        Application.Quit();
    }
}
