using System.Collections;
using Wingrush.Engine;

namespace Wingrush.Game.Levels;

/// <summary>
/// A loading screen that only pretends: it fills its bar for a fixed time with a changing status
/// line, then loads the next scene by name. Nothing is loaded while the bar fills.
/// </summary>
public sealed class SceneLoader : Component
{
    public Slider loadingSlider;
    public Text progressText;
    public Text progressTitleText;
    public float fakeLoadingTime = 8f;
    public string nextSceneName;

    protected override void Start() => StartCoroutine(FakeLoading());

    public void SimulateFakeLoading() => StartCoroutine(FakeLoading());

    /// <summary>The status line for an elapsed time, after the percentage.</summary>
    public static string StatusLine(float elapsed) => elapsed switch
    {
        < 4f => "%  LOADING GARAGE...",
        < 8f => "%  LOADING TRACKS...",
        < 12f => "%  LOADING CARS...",
        _ => "%  GETTING READY...",
    };

    private IEnumerator FakeLoading()
    {
        float t = 0f;
        while (true)
        {
            if (t >= fakeLoadingTime)
            {
                if (string.IsNullOrEmpty(nextSceneName))
                    Log.Error($"{this}: no next scene to load; staying on the loading screen");
                else
                    World.Current.Scenes.LoadScene(nextSceneName);
                yield break;
            }
            float p = Math.Clamp(t / fakeLoadingTime, 0f, 1f);
            if (loadingSlider != null) loadingSlider.value = p;
            if (progressText != null) progressText.text = ((int)MathF.Floor(p * 100f)).ToString(System.Globalization.CultureInfo.InvariantCulture) + StatusLine(t);
            t += Time.deltaTime;
            yield return null;
        }
    }
}
