namespace Wingrush.Engine;

/// <summary>Fluent settings of a tween; set them in the frame the tween is made.</summary>
public static class TweenSettings
{
    public static T SetEase<T>(this T t, Ease ease) where T : Tween
    {
        if (t.started) Log.Warning("SetEase on a tween that has already started");
        t.ease = ease == Ease.Default ? (t is Sequence ? Ease.Linear : (t.engine?.DefaultEase ?? Ease.OutQuad)) : ease;
        return t;
    }

    /// <summary>Plays <paramref name="loops"/> times (-1: without end), each loop restarting or running back (yoyo).</summary>
    public static T SetLoops<T>(this T t, int loops, LoopType type = LoopType.Restart) where T : Tween
    {
        if (loops == 0 || loops < -1)
        {
            Log.Warning($"SetLoops({loops}) is not a loop count; playing once");
            loops = 1;
        }
        if (t.parent != null)
        {
            Log.Warning("SetLoops on a tween already in a sequence is ignored: set it before adding the tween");
            return t;
        }
        t.loops = loops;
        t.loopType = type;
        return t;
    }

    /// <summary>Waits this many seconds before starting (the start values are taken when the wait ends).</summary>
    public static T SetDelay<T>(this T t, float seconds) where T : Tween
    {
        if (t.parent != null)
        {
            Log.Warning("SetDelay on a tween already in a sequence is ignored: set it before adding the tween");
            return t;
        }
        t.delay = Tween.CheckedDuration(seconds, "SetDelay");
        return t;
    }

    /// <summary>An identifier for <see cref="Tween.KillById"/> and <see cref="Tween.IsTweening"/> (compared with Equals).</summary>
    public static T SetId<T>(this T t, object id) where T : Tween
    {
        t.id = id;
        return t;
    }

    /// <summary>The object animated: the tween dies when it is destroyed (a GameObject, Component or Transform).</summary>
    public static T SetTarget<T>(this T t, object target) where T : Tween
    {
        t.target = target;
        return t;
    }

    /// <summary>Real time (true: runs on while the game's time scale is 0) or game time (false, the default).</summary>
    public static T SetUpdate<T>(this T t, bool unscaledTime) where T : Tween
    {
        if (t.parent != null) Log.Warning("A tween inside a sequence runs on the sequence's clock");
        t.unscaled = unscaledTime;
        return t;
    }

    /// <summary>Called once when the tween reaches its end (not when killed without completing).</summary>
    public static T OnComplete<T>(this T t, Action action) where T : Tween
    {
        t.onComplete = action;
        return t;
    }

    /// <summary>
    /// Keeps the tween for replays: it stays idle (takes no start values, animates nothing, calls
    /// nothing) until <see cref="Tween.Restart"/>, and each restart plays it once more. Made once
    /// (at Start) and restarted, a tween costs no allocation per play.
    /// </summary>
    public static T Kept<T>(this T t) where T : Tween
    {
        if (t.parent != null)
        {
            Log.Warning("Kept on a tween already in a sequence is ignored: keep the sequence");
            return t;
        }
        if (t.started) Log.Warning("Kept on a tween that has already started stops it");
        t.killed = true;
        return t;
    }
}
