using Wingrush.Engine;

namespace Wingrush.Game.Core;

/// <summary>
/// One instance per run, surviving scene loads. A copy that a later scene brings destroys
/// itself; asking for the instance when none exists finds one or makes one named after the type.
/// </summary>
public abstract class Singleton<T> : SingleInstanceComponent<T> where T : Singleton<T>, new()
{
    public static T Instance => Registered() ?? Made(new GameObject(typeof(T).Name));

    // Fixed creation step: derived types do their own set-up in Start or OnEnable.
    protected sealed override void Awake() => base.Awake();
}

/// <summary>
/// Like <see cref="Singleton{T}"/>, but the creation step is overridable (the override runs the
/// base step first) and an instance made on demand is a hidden object that is never saved.
/// </summary>
public abstract class SingeltonBase<T> : SingleInstanceComponent<T> where T : SingeltonBase<T>, new()
{
    public static T Instance => Registered() ?? Made(new GameObject("New Game Object") { hideAndDontSave = true });
}
