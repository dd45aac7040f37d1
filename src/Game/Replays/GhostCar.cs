using System.Globalization;
using System.Numerics;
using Wingrush.Engine;
using Wingrush.Game.Core;
using Wingrush.Game.Models;
using Wingrush.Game.Progress;
using Wingrush.Game.Race;
using Wingrush.Game.Ui;

namespace Wingrush.Game.Replays;

/// <summary>
/// A level's best run racing along as a translucent car: drawn where the best run's car stood at
/// the same moment of its race, counted in running frames from the moment the car left the grid (a
/// pause in either race stops its clock), straight from the run's pose track, with nothing simulated. It has no
/// collider and no tag: the race neither ranks nor bumps it, and it makes no sound. Its HUD figure
/// is the time gap where the player is now: the player's race time here minus the time the ghost
/// passed the same distance down the road, so "+1.2 s" is behind and "−0.4 s" ahead. A time rather
/// than metres: a metre at 30 m/s and one in a slow bend are not the same loss, and a run is won on time.
/// </summary>
public sealed class GhostCar : Component
{
    public const float Alpha = 0.42f;
    public static readonly Color Tint = new(0.62f, 0.86f, 1f, Alpha);
    public static readonly Color AheadColor = Color.Hex(0x7DD896);
    public static readonly Color BehindColor = Color.Hex(0xFF8A6E);
    /// <summary>Shown gaps stop here: past it the figure would only be noise.</summary>
    public const float MaxGapSeconds = 99.9f;
    /// <summary>One game step: the races run whole steps of 1/60 s.</summary>
    public const float FrameSeconds = 1f / 60f;

    public Replay run;
    public PathFollower player;
    /// <summary>The ghost's body (the best run's car model, in the ghost's look).</summary>
    public GameObject body;
    public GameObject gapPill;
    public Text gapText;

    /// <summary>Player's time minus the ghost's at the player's distance, seconds; valid once <see cref="HasGap"/>.</summary>
    public float GapSeconds { get; private set; }
    public bool HasGap { get; private set; }
    /// <summary>The best run's frame the ghost shows now (-1 before the start).</summary>
    public int GhostFrame { get; private set; } = -1;

    // The run's frames that ran (time scale above 0), from its start press on, and how far down the
    // road it had got by each at most: the gap is a search in that.
    private int[] _frames = Array.Empty<int>();
    private float[] _reach = Array.Empty<float>();
    private int _running = -1;
    private float _grid = float.NaN;
    private int _shownTenths = int.MinValue;
    private bool _told;


    /// <summary>
    /// Races the best run of <paramref name="level"/> beside <paramref name="car"/>, when there is
    /// one it can show and the ghost is switched on; else nothing (and a log line on a bad file).
    /// Inside a scene build, after the cars, so it places its car after theirs every frame.
    /// </summary>
    public static GhostCar Add(World world, int level, PathFollower car)
    {
        if (!GameSettings.Ghost || car == null) return null;
        var best = Load(world, level);
        if (best == null) return null;
        Log.Info($"Ghost: racing the best run of level {level} ({UiManager.TimeText(best.RaceMilliseconds / 1000f)}, place {best.Place})");
        return Create(best, car);
    }

    /// <summary>The best run of <paramref name="level"/> when it is a finished race of that level that reads; else null.</summary>
    public static Replay Load(World world, int level)
    {
        string path = ReplayFiles.BestPath(world, level);
        if (!File.Exists(path)) return null;
        var read = Replay.Read(path);
        if (!read.Ok)
        {
            Log.Warning($"Replay file '{path}' is not raced as a ghost: {read.Reason ?? read.Refusal}");
            return null;
        }
        var r = read.Replay;
        if (r.Level != level || r.Outcome != ReplayOutcome.Finished || r.PoseCount == 0)
        {
            Log.Warning($"Replay file '{path}' is not raced as a ghost: it holds {(r.Level != level ? $"level {r.Level}" : "no finished race")}");
            return null;
        }
        return r;
    }

    /// <summary>The ghost of <paramref name="best"/> beside <paramref name="car"/> (inside a scene build).</summary>
    public static GhostCar Create(Replay best, PathFollower car)
    {
        var root = new GameObject("Ghost");
        var ghost = root.AddComponent<GhostCar>();
        ghost.run = best;
        ghost.player = car;
        var look = new Material(Tint, "ghost") { transparent = true };
        ghost.body = CarBody.Create(root.transform, best.Car.Car, look, rims: false);
        foreach (var r in ghost.body.GetComponentsInChildren<MeshRenderer>()) r.castShadow = false;
        ghost.body.SetActive(false); // until the start
        ghost.BuildHud();
        ghost.Index();
        _ = GapText(0); // the figures, made now rather than in the race
        return ghost;
    }

    private void BuildHud()
    {
        var canvas = UI.CreateCanvas("GhostHud", Race.RaceUiBuilder.GameplaySortingOrder + 1);
        var pill = UI.CreateImage(canvas.transform, "GhostGap", UiArt.Shade, UiArt.PillShape);
        pill.rectTransform.SetPoint(new Vector2(0f, 1f), new Vector2(40f, -215f), new Vector2(250f, 96f), new Vector2(0f, 1f));
        pill.raycastTarget = false;
        gapText = UI.CreateText(pill.transform, "Gap", "", 54, Color.White);
        gapText.bold = true;
        gapText.horizontalOverflow = HorizontalWrapMode.Overflow;
        gapPill = pill.gameObject;
        gapPill.SetActive(false);
    }

    private void Index()
    {
        int start = StartFrame(run);
        var frames = new List<int>(Math.Max(0, run.FrameCount - start));
        bool running = true;
        int next = 0;
        var inputs = run.Inputs;
        for (int f = 0; f < run.FrameCount; f++)
        {
            for (; next < inputs.Count && inputs[next].Frame <= f; next++)
                if (inputs[next].Kind == ReplayInputKind.TimeScale) running = inputs[next].X > 0f;
            if (f >= start && running) frames.Add(f);
        }
        _frames = frames.ToArray();
        _reach = new float[_frames.Length];
        float reach = float.NegativeInfinity;
        for (int i = 0; i < _frames.Length; i++) _reach[i] = reach = MathF.Max(reach, run.PlayerPoseAt(_frames[i]).Distance);
    }

    /// <summary>Within this much of its place on the grid a car has not started yet.</summary>
    public const float StartMoved = 0.01f;

    /// <summary>
    /// The run's start: its first frame with the car off its place on the grid. The live race starts
    /// the ghost's clock the same way, so a countdown or a tap the race didn't take counts alike in both.
    /// </summary>
    public static int StartFrame(Replay r)
    {
        float grid = r.PlayerPoseAt(0).Distance;
        for (int f = 0; f < r.FrameCount; f++)
            if (r.PlayerPoseAt(f).Distance > grid + StartMoved) return f;
        return 0;
    }

    protected override void LateUpdate()
    {
        if (!player.IsAlive() || _frames.Length == 0) return;
        if (_running < 0)
        {
            if (float.IsNaN(_grid)) _grid = player.distanceTravelled;
            if (player.distanceTravelled <= _grid + StartMoved) return;
            _running = 0;
            body.SetActive(true);
        }
        else if (Time.deltaTime > 0f) _running++;

        GhostFrame = _frames[Math.Min(_running, _frames.Length - 1)];
        var pose = run.PlayerPoseAt(GhostFrame);
        transform.SetPositionAndRotation(pose.Position, pose.Rotation);

        if (!player.isfinish)
        {
            GapSeconds = Gap(_reach, _running, player.distanceTravelled);
            HasGap = true;
        }
        else if (!_told && HasGap)
        {
            _told = true;
            Log.Info(CachedText.Join("Ghost: the race ended ", GapText((int)MathF.Round(GapSeconds * 10f)), " against the best run"));
        }
        ShowGap();
    }

    /// <summary>
    /// Seconds the player is behind (positive) or ahead (negative) of the ghost: the player's
    /// running frame <paramref name="running"/> against the first of the ghost's at which it had
    /// got <paramref name="distance"/> down the road (its last frame, when it never did).
    /// </summary>
    public static float Gap(float[] reach, int running, float distance)
    {
        if (reach.Length == 0) return 0f;
        int lo = 0, hi = reach.Length - 1;
        if (reach[hi] < distance) lo = hi;
        else
            while (lo < hi)
            {
                int mid = (lo + hi) >> 1;
                if (reach[mid] >= distance) hi = mid; else lo = mid + 1;
            }
        return Math.Clamp((running - lo) * FrameSeconds, -MaxGapSeconds, MaxGapSeconds);
    }

    private void ShowGap()
    {
        bool show = HasGap && !player.isfinish && player.gameObject.activeInHierarchy;
        if (gapPill.IsAlive() && gapPill.activeSelf != show) gapPill.SetActive(show);
        if (!show || gapText == null) return;
        int tenths = (int)MathF.Round(GapSeconds * 10f);
        if (tenths == _shownTenths) return;
        _shownTenths = tenths;
        gapText.text = GapText(tenths);
        gapText.color = tenths < 0 ? AheadColor : tenths > 0 ? BehindColor : Color.White;
    }

    /// <summary>"+1.2 s" behind, "−0.4 s" ahead, "0.0 s" level.</summary>
    public static string GapText(int tenths)
    {
        int max = (int)MathF.Round(MaxGapSeconds * 10f);
        tenths = Math.Clamp(tenths, -max, max);
        return GapTexts.Value[tenths + max];
    }

    // Every figure the HUD can show, made once before the first race with a ghost: a race that
    // shows a new one each tenth of a second makes none.
    private static readonly Lazy<string[]> GapTexts = new(() =>
    {
        int max = (int)MathF.Round(MaxGapSeconds * 10f);
        var texts = new string[2 * max + 1];
        for (int t = -max; t <= max; t++)
        {
            int a = Math.Abs(t);
            string sign = t > 0 ? "+" : t < 0 ? "\u2212" : "";
            texts[t + max] = sign + (a / 10).ToString(CultureInfo.InvariantCulture) + "." + (a % 10).ToString(CultureInfo.InvariantCulture) + " s";
        }
        return texts;
    });
}
