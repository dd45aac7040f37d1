using Wingrush.Engine;

namespace Wingrush.Game.Core;

/// <summary>
/// One instance per run, surviving scene loads. A copy that a later scene brings destroys
/// itself; asking for the instance when none exists finds one or makes one named after the type.
/// </summary>
public abstract class Singleton<T> : Component where T : Singleton<T>, new()
{
    private static T instance;
    private static World instanceWorld;

    public static bool Exists => Registered != null;

    private static T Registered =>
        instance.IsAlive() && instanceWorld == World.Current && !instance.destroyRequested ? instance : null;

    private bool destroyRequested;

    public static T Instance
    {
        get
        {
            var r = Registered;
            if (r != null) return r;
            var found = GameObject.FindFirstObjectByType<T>();
            if (found != null && !found.destroyRequested) { Register(found); return found; }
            var made = new GameObject(typeof(T).Name).AddComponent<T>();
            if (Registered == null) Register(made);
            return instance;
        }
    }

    private static void Register(T t) { instance = t; instanceWorld = World.Current; }

    // Fixed creation step: derived types do their own set-up in Start or OnEnable.
    protected sealed override void Awake()
    {
        DontDestroyOnLoad(gameObject);
        if (Registered == null) Register((T)this);
        else if (Registered != this)
        {
            destroyRequested = true;
            Destroy(gameObject);
        }
    }
}

/// <summary>
/// Like <see cref="Singleton{T}"/>, but the creation step is overridable (the override runs the
/// base step first) and an instance made on demand is a hidden object that is never saved.
/// </summary>
public abstract class SingeltonBase<T> : Component where T : SingeltonBase<T>, new()
{
    private static T _instance;
    private static World _instanceWorld;

    protected bool IsDuplicate { get; private set; }

    private static T Registered =>
        _instance.IsAlive() && _instanceWorld == World.Current && !_instance.IsDuplicate ? _instance : null;

    public static T Instance
    {
        get
        {
            var r = Registered;
            if (r != null) return r;
            var found = GameObject.FindFirstObjectByType<T>();
            if (found != null && !found.IsDuplicate) { Register(found); return found; }
            var go = new GameObject("New Game Object") { hideAndDontSave = true };
            var made = go.AddComponent<T>();
            if (Registered == null) Register(made);
            return _instance;
        }
    }

    private static void Register(T t) { _instance = t; _instanceWorld = World.Current; }

    protected override void Awake()
    {
        DontDestroyOnLoad(gameObject);
        if (Registered == null) Register((T)this);
        else if (Registered != this)
        {
            IsDuplicate = true;
            Destroy(gameObject);
        }
    }
}
