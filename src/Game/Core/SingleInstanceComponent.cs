using Wingrush.Engine;

namespace Wingrush.Game.Core;

/// <summary>
/// What <see cref="Singleton{T}"/> and <see cref="SingeltonBase{T}"/> share: one instance per run
/// that survives scene loads. The first stays: a copy that a later scene brings destroys itself.
/// Asking for the instance when none is registered adopts the first active one in the loaded
/// scenes, else makes one (each base says on what object).
/// </summary>
public abstract class SingleInstanceComponent<T> : Component where T : SingleInstanceComponent<T>, new()
{
    /// <summary>True for a copy that found another instance registered; it is on its way out.</summary>
    protected bool IsDuplicate { get; private set; }

    public static bool Exists => SingleInstance<T>.Current != null;

    // The registered instance, else the first active one in the loaded scenes, adopted; else null.
    protected static T Registered()
    {
        var registered = SingleInstance<T>.Current;
        if (registered != null) return registered;
        var found = GameObject.FindFirstObjectByType<T>();
        if (found == null || found.IsDuplicate) return null;
        SingleInstance<T>.Claim(found);
        return found;
    }

    // A new T on the object made for it; its creation step runs at once and registers it.
    protected static T Made(GameObject holder)
    {
        SingleInstance<T>.Claim(holder.AddComponent<T>());
        return SingleInstance<T>.Current;
    }

    protected override void Awake()
    {
        DontDestroyOnLoad(gameObject);
        if (SingleInstance<T>.Claim((T)this)) return;
        IsDuplicate = true;
        Destroy(gameObject);
    }
}
