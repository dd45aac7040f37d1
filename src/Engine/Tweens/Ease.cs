namespace Wingrush.Engine;

/// <summary>Easing curves: map linear progress t in [0, 1] to eased progress.</summary>
public enum Ease
{
    /// <summary>The tween engine's default ease (<see cref="TweenEngine.DefaultEase"/>, OutQuad unless changed).</summary>
    Default = 0,
    Linear,
    InQuad,
    OutQuad,
    InOutQuad,
    InSine,
    OutSine,
    InOutSine,
    InCubic,
    OutCubic,
    InOutCubic,
    InBack,
    OutBack,
}

/// <summary>Whether a looping tween starts each loop from the beginning or runs back and forth.</summary>
public enum LoopType
{
    Restart,
    Yoyo,
}

public static class EaseCurves
{
    // Overshoot of the back eases: the usual 10% overshoot constant.
    private const float BackOvershoot = 1.70158f;

    /// <summary>The eased value of <paramref name="t"/> (0..1). OutBack overshoots above 1 before settling.</summary>
    public static float Evaluate(Ease ease, float t)
    {
        switch (ease)
        {
            case Ease.Linear: return t;
            case Ease.InQuad: return t * t;
            case Ease.Default:
            case Ease.OutQuad: return t * (2f - t);
            case Ease.InOutQuad: return t < 0.5f ? 2f * t * t : 1f - 2f * (1f - t) * (1f - t);
            case Ease.InSine: return 1f - MathF.Cos(t * MathF.PI * 0.5f);
            case Ease.OutSine: return MathF.Sin(t * MathF.PI * 0.5f);
            case Ease.InOutSine: return -0.5f * (MathF.Cos(MathF.PI * t) - 1f);
            case Ease.InCubic: return t * t * t;
            case Ease.OutCubic: { float u = t - 1f; return u * u * u + 1f; }
            case Ease.InOutCubic: { if (t < 0.5f) return 4f * t * t * t; float u = 2f * t - 2f; return 0.5f * u * u * u + 1f; }
            case Ease.InBack: return t * t * ((BackOvershoot + 1f) * t - BackOvershoot);
            case Ease.OutBack: { float u = t - 1f; return u * u * ((BackOvershoot + 1f) * u + BackOvershoot) + 1f; }
            default: return t;
        }
    }
}
