using Wingrush.Engine;

namespace Wingrush.Game.Race;

/// <summary>
/// The start countdown over the race view: the first press shows "3", "2", "1", then "GO !!"
/// for a second. A display only; the cars are already moving while it counts. The count runs
/// in game time (a pause freezes it), the final hide in real time.
/// </summary>
public sealed class Timer : Component
{
    public Text counter;
    public GameObject bg;
    public float time = 4f;
    public bool isStart;
    public bool isFinish;

    public const string Go = "GO !!";

    // The label shows whole seconds modulo 60: their texts are made once, not every frame.
    private static readonly string[] Seconds = Enumerable.Range(0, 60)
        .Select(i => i.ToString(System.Globalization.CultureInfo.InvariantCulture)).ToArray();

    protected override void Start()
    {
        if (counter == null) Log.Error($"Timer on '{gameObject.name}' has no label; the countdown shows nothing");
        isStart = false;
        Show(false);
        _hide ??= Tween.DelayedCall(1f, Hide).SetTarget(this).Kept();
    }

    // The countdown's end hides the label a second after "GO": made once, played at the end.
    private Tween _hide;

    private void Hide() => Show(false);

    protected override void Update()
    {
        if (Input.GetMouseButtonDown(0) && !isStart && !isFinish)
        {
            isStart = true;
            Show(true);
        }
        if (!isStart) return;

        if (time > 1f)
        {
            time -= Time.deltaTime;
            int whole = (int)MathF.Floor(time) % 60;
            SetText(Seconds[whole < 0 ? whole + 60 : whole]);
        }
        else
        {
            time = 1f;
            isStart = false;
            SetText(Go);
            isFinish = true;
            (_hide ??= Tween.DelayedCall(1f, Hide).SetTarget(this).Kept()).Restart();
        }
    }

    private void SetText(string s)
    {
        if (counter != null) counter.text = s;
    }

    private void Show(bool on)
    {
        if (counter != null) counter.gameObject.SetActive(on);
        if (bg != null) bg.SetActive(on);
    }
}
