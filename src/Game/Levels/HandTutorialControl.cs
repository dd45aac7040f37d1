using System.Numerics;
using Wingrush.Engine;

namespace Wingrush.Game.Levels;

/// <summary>
/// The sliding-hand tutorial of the gameplay panel: a hand pictogram swinging left and right
/// over a slider track until the race starts.
/// </summary>
public sealed class HandTutorialControl : Component
{
    public Image Hand;
    public Image HandSlider;

    /// <summary>Length of one swing of the hand, seconds.</summary>
    public const float LoopLength = 2.55f;

    /// <summary>Tilt left and slide left, tilt right and slide right; endless, each loop from the start pose.</summary>
    public Sequence EnableHandAnimation()
    {
        if (Hand == null) { Log.Warning($"HandTutorialControl on '{gameObject.name}' has no hand; nothing swings"); return null; }
        var hand = Hand.rectTransform;
        return Tween.Sequence()
            .Append(Hand.transform.TweenLocalRotate(new Vector3(0, 0, -35), 0.5f).SetEase(Ease.InOutQuad))
            .Insert(0.2f, hand.TweenAnchorPosX(-120f, 1f).SetEase(Ease.InSine))
            .Append(Hand.transform.TweenLocalRotate(new Vector3(0, 0, 35), 0.5f).SetEase(Ease.InOutQuad))
            .Insert(1.55f, hand.TweenAnchorPosX(120f, 1f).SetEase(Ease.InSine))
            .SetLoops(-1, LoopType.Restart)
            .SetTarget(Hand);
    }

    /// <summary>Fades the hand and its track out, then hides the tutorial. The swing itself runs on unseen.</summary>
    public void DisablePanel()
    {
        Hand?.TweenFade(0f, 0.25f);
        if (HandSlider == null)
        {
            gameObject.SetActive(false);
            return;
        }
        HandSlider.TweenFade(0f, 0.25f).OnComplete(() => gameObject.SetActive(false));
    }
}
