using System.Globalization;
using System.Numerics;
using Wingrush.Engine;
using Wingrush.Game.Core;

namespace Wingrush.Game.Replays;

/// <summary>
/// The watching screen over a replayed race: pause and play, one frame back or on, the speeds
/// ¼× to 4×, the scrub bar (a press or a drag jumps there; it shows the time), the camera choice,
/// the level's name under the "REPLAY" badge, and the way back. It is the top screen while it
/// shows: it takes every key (Space, Enter or P pause and play, Left and Right step a frame, Up/Down
/// or +/- change the speed, C (a pad's Y) the camera, Esc back), so the race's own panels under it
/// never answer one. A replay that can't be shown shows its refusal card with the reason instead.
/// </summary>
public sealed class ReplayScreen : Component, IInputLayer
{
    public static float[] Speeds => ReplayPlayback.Speeds;

    public ReplayPlayback playback;
    public ReplayCameras cameras;
    /// <summary>What "back" does: the launcher's way home (to the card the replay was opened from).</summary>
    public Action onBack;

    public GameObject bar, refusalCard;
    public Text timeText, speedText, cameraText, levelText, refusalText;
    public Slider scrub;
    public GameObject playLook, pauseLook;
    public Button playButton, stepBackButton, stepButton, speedButton, cameraButton, backButton, refusalBack;

    private string[] _times = Array.Empty<string>();
    private int _shownFrame = -1;
    private bool _shownPaused, _shownRefusal, _shownReady = true;
    private float _shownSpeed = -1f;
    private bool _leaving;

    protected override void OnEnable() => World.Current.Router.AddLayer(this);
    protected override void OnDisable() => World.Current?.Router.RemoveLayer(this);

    protected override void Start()
    {
        if (scrub != null) scrub.onValueChanged.AddListener(Scrub);
        Refresh();
    }

    protected override void Update()
    {
        Keys();
        Refresh();
    }

    // ---- the controls (also the keys' and the tests' way in) ----

    public void TogglePlay()
    {
        if (!Shows) return;
        // At the end "play" means once more from the start.
        if (playback.Paused && playback.Frame >= playback.FrameCount - 1) playback.Seek(0);
        playback.Paused = !playback.Paused;
        Log.Info(playback.Paused ? CachedText.Of("Replay: paused at frame ", playback.Frame) : CachedText.Of("Replay: playing from frame ", playback.Frame));
    }

    public void Step(int frames)
    {
        if (!Shows) return;
        playback.StepFrames(frames);
        Log.Info(CachedText.Of("Replay: stepped to frame ", playback.Frame));
    }

    public void Faster() => SetSpeed(NextSpeed(playback.Speed, +1));
    public void Slower() => SetSpeed(NextSpeed(playback.Speed, -1));

    /// <summary>The speed button: one faster, and from the fastest round to the slowest.</summary>
    public void CycleSpeed() => SetSpeed(NextSpeed(playback.Speed, +1) == playback.Speed ? Speeds[0] : NextSpeed(playback.Speed, +1));

    private void SetSpeed(float speed)
    {
        if (!Shows) return;
        float was = playback.Speed;
        playback.Speed = speed;
        if (playback.Speed != was) Log.Info(CachedText.Join("Replay: speed ", SpeedLabel(playback.Speed)));
    }

    public void NextCamera()
    {
        if (!Shows || cameras == null) return;
        Log.Info(CachedText.Join("Replay: camera ", ReplayCameras.Label(cameras.Next())));
    }

    /// <summary>Jumps to frame <paramref name="frame"/> (the scrub bar's press and drag).</summary>
    public void Scrub(float frame)
    {
        if (!Shows) return;
        int f = Math.Clamp((int)MathF.Round(frame), 0, playback.FrameCount - 1);
        if (f == playback.Frame) return;
        playback.Seek(f);
        Log.Info(CachedText.Of("Replay: jumped to frame ", playback.Frame));
    }

    public void Back()
    {
        if (_leaving) return;
        _leaving = true;
        onBack?.Invoke();
    }

    /// <summary>The speed one step faster (+1) or slower (-1) on the ladder, kept at its ends.</summary>
    public static float NextSpeed(float speed, int direction)
    {
        int at = 0;
        for (int i = 1; i < Speeds.Length; i++)
            if (MathF.Abs(Speeds[i] - speed) < MathF.Abs(Speeds[at] - speed)) at = i;
        return Speeds[Math.Clamp(at + Math.Sign(direction), 0, Speeds.Length - 1)];
    }

    public static string SpeedLabel(float speed) => speed switch
    {
        0.25f => "¼×",
        0.5f => "½×",
        _ => string.Create(CultureInfo.InvariantCulture, $"{speed:0.##}×"),
    };

    /// <summary>"m:ss.cc / m:ss.cc": the frame's time in the race and the race's length.</summary>
    public static string TimeLabel(int frame, int frameCount) =>
        Race.UiManager.TimeText(frame * GhostCar.FrameSeconds) + " / " + Race.UiManager.TimeText(frameCount * GhostCar.FrameSeconds);

    // The playback is there and its race can be shown.
    private bool Shows => playback.IsAlive() && playback.Ready;

    private void Keys()
    {
        var router = World.Current.Router;
        if (!router.KeysReach(this)) return; // a modal screen (an ad, a dialog) is over the replay
        if (router.KeyDown(this, Key.Escape)) { Back(); return; }
        if (!Shows)
        {
            if (router.KeyDown(this, Key.Enter) || router.KeyDown(this, Key.Space)) Back();
            return;
        }
        if (router.KeyDown(this, Key.Space) || router.KeyDown(this, Key.Enter) || router.KeyDown(this, Key.P)) TogglePlay();
        if (router.KeyDown(this, Key.Left)) Step(-1);
        if (router.KeyDown(this, Key.Right)) Step(+1);
        if (router.KeyDown(this, Key.Up) || router.KeyDown(this, Key.Equal)) Faster();
        if (router.KeyDown(this, Key.Down) || router.KeyDown(this, Key.Minus)) Slower();
        var pad = World.Current.Input.ButtonPressedThisFrame;
        if (router.KeyDown(this, Key.C) || pad == GamepadButton.Y) NextCamera();
    }

    /// <summary>Shows the playback's state: the time and the bar, play or pause, the speed, the camera.</summary>
    public void Refresh()
    {
        // Until the race has been run again (the first frame) neither the bar nor the card shows.
        bool refused = !playback.IsAlive() || playback.Refusal != null;
        bool ready = !refused && playback.Ready;
        if (refused != _shownRefusal || ready != _shownReady)
        {
            _shownRefusal = refused;
            _shownReady = ready;
            if (bar.IsAlive()) bar.SetActive(ready);
            if (refusalCard.IsAlive()) refusalCard.SetActive(refused);
            if (refused && refusalText != null)
                refusalText.text = playback.IsAlive() ? playback.Refusal : ReplayRead.Unreadable;
        }
        if (!ready) return;
        LiftOverBanner();

        int frame = playback.Frame, last = playback.FrameCount - 1;
        if (frame != _shownFrame)
        {
            _shownFrame = frame;
            if (scrub != null)
            {
                if (scrub.maxValue != last) scrub.maxValue = last;
                scrub.SetValueWithoutNotify(frame);
            }
            if (timeText != null) timeText.text = TimeOf(frame, last);
        }
        if (playback.Paused != _shownPaused || _shownSpeed < 0f)
        {
            _shownPaused = playback.Paused;
            if (playLook.IsAlive()) playLook.SetActive(_shownPaused);
            if (pauseLook.IsAlive()) pauseLook.SetActive(!_shownPaused);
        }
        if (playback.Speed != _shownSpeed)
        {
            _shownSpeed = playback.Speed;
            if (speedText != null) speedText.text = SpeedLabel(_shownSpeed);
        }
        if (cameraText != null && cameras != null) cameraText.text = ReplayCameras.Label(cameras.view);
    }

    // A banner along the bottom of the screen would take the bar's presses: the bar stands on it.
    private void LiftOverBanner()
    {
        float lift = 0f;
        foreach (var b in Platform.AdOverlay.Of(World.Current).Banners)
            if (b.Bounds.Y <= 1f) lift = MathF.Max(lift, b.Bounds.Top);
        if (lift == _lift || !bar.IsAlive()) return;
        _lift = lift;
        UIRect.Of(bar).anchoredPosition = new Vector2(0f, lift);
    }

    private float _lift;

    // Each frame's text is made once: playing the race again makes none.
    private string TimeOf(int frame, int count)
    {
        if (_times.Length != count + 1) _times = new string[count + 1];
        if ((uint)frame >= (uint)_times.Length) return TimeLabel(frame, count);
        return _times[frame] ??= TimeLabel(frame, count);
    }

    // The top screen while it shows: every key is its own, the race under it gets none.
    int IInputLayer.InputOrder => EventSystem.LayerOrder + 1;
    bool IInputLayer.IsModal => false;
    bool IInputLayer.HitTest(Vector2 canvasPoint) => false;
    bool IInputLayer.CapturesKeys => isActiveAndEnabled;
}
