using System.Numerics;

namespace Wingrush.Engine;

/// <summary>Tweens of a transform. Each one has the transform as its target: it dies with the object.</summary>
public static class TransformTweens
{
    /// <summary>World position.</summary>
    public static Tween TweenMove(this Transform t, Vector3 to, float duration) =>
        Tween.To(() => t.position, v => t.position = v, to, duration).SetTarget(t);

    public static Tween TweenLocalMove(this Transform t, Vector3 to, float duration) =>
        Tween.To(() => t.localPosition, v => t.localPosition = v, to, duration).SetTarget(t);

    public static Tween TweenLocalMoveX(this Transform t, float to, float duration) =>
        Tween.To(() => t.localPosition.X, v => t.localPosition = t.localPosition with { X = v }, to, duration).SetTarget(t);

    public static Tween TweenLocalMoveY(this Transform t, float to, float duration) =>
        Tween.To(() => t.localPosition.Y, v => t.localPosition = t.localPosition with { Y = v }, to, duration).SetTarget(t);

    public static Tween TweenLocalMoveZ(this Transform t, float to, float duration) =>
        Tween.To(() => t.localPosition.Z, v => t.localPosition = t.localPosition with { Z = v }, to, duration).SetTarget(t);

    /// <summary>World rotation to euler angles (degrees), each axis the shortest way.</summary>
    public static Tween TweenRotate(this Transform t, Vector3 euler, float duration) =>
        Tween.ToEuler(() => t.eulerAngles, v => t.rotation = MathX.Euler(v), euler, duration).SetTarget(t);

    /// <summary>Local rotation to euler angles (degrees), each axis the shortest way.</summary>
    public static Tween TweenLocalRotate(this Transform t, Vector3 euler, float duration) =>
        Tween.ToEuler(() => t.localEulerAngles, v => t.localRotation = MathX.Euler(v), euler, duration).SetTarget(t);

    public static Tween TweenScale(this Transform t, Vector3 to, float duration) =>
        Tween.To(() => t.localScale, v => t.localScale = v, to, duration).SetTarget(t);

    public static Tween TweenScale(this Transform t, float to, float duration) => t.TweenScale(new Vector3(to), duration);

    /// <summary>Kills the tweens animating this transform.</summary>
    public static int KillTweens(this Transform t, bool complete = false) => Tween.KillTarget(t, complete);
}
