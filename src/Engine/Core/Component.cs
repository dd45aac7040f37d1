namespace Wingrush.Engine;

/// <summary>
/// Base of every behaviour attached to a <see cref="GameObject"/>. The engine calls the
/// notifications below; override the ones a component needs.
/// </summary>
// Which notifications a type overrides is read from its methods (ComponentInfo), and AddComponent(Type)
// makes one by its constructor: kept for every component type in a build compiled ahead of time.
[System.Diagnostics.CodeAnalysis.DynamicallyAccessedMembers(ComponentInfo.Members)]
public abstract class Component
{
    private bool _enabled = true;

    public GameObject gameObject { get; internal set; }
    public Transform transform => gameObject.transform;
    public string name => gameObject.name;
    public string tag => gameObject.tag;

    internal bool awoken;
    internal bool started;
    internal bool enabledNotified;   // OnEnable has run without a matching OnDisable
    internal bool destroyPending;
    internal long sequence;          // creation order: the frame phases visit components in it
    internal byte phases;            // which of the frame phases the type overrides (ComponentInfo)
    public bool IsDestroyed { get; internal set; }

    /// <summary>Disabled components get no frame notifications.</summary>
    public bool enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            gameObject?.RefreshEnabledState(this);
        }
    }

    public bool isActiveAndEnabled => _enabled && !IsDestroyed && gameObject != null && gameObject.activeInHierarchy;

    // Notifications, in the order a component meets them.
    protected internal virtual void Awake() { }
    protected internal virtual void OnEnable() { }
    protected internal virtual void Start() { }
    protected internal virtual void FixedUpdate() { }
    protected internal virtual void Update() { }
    protected internal virtual void LateUpdate() { }
    protected internal virtual void OnTriggerEnter(Collider other) { }
    protected internal virtual void OnTriggerExit(Collider other) { }
    protected internal virtual void OnCollisionEnter(Collision collision) { }
    protected internal virtual void OnApplicationPause(bool paused) { }
    protected internal virtual void OnApplicationFocus(bool focused) { }
    protected internal virtual void OnApplicationQuit() { }
    protected internal virtual void OnDisable() { }
    protected internal virtual void OnDestroy() { }

    public T GetComponent<T>() where T : class => gameObject.GetComponent<T>();
    public T GetComponentInParent<T>() where T : class => gameObject.GetComponentInParent<T>();
    public T GetComponentInChildren<T>() where T : class => gameObject.GetComponentInChildren<T>();

    // Routines run on this component and stop when it is disabled or destroyed.
    public Routine StartCoroutine(System.Collections.IEnumerator routine) => World.Current.Routines.Start(this, routine);
    public void StopCoroutine(Routine routine) => World.Current.Routines.Stop(routine);
    public void StopAllCoroutines() => World.Current.Routines.StopAll(this);

    public static void Destroy(GameObject obj) => GameObject.Destroy(obj);
    public static void Destroy(Component c) => GameObject.Destroy(c);
    public static void DontDestroyOnLoad(GameObject obj) => GameObject.DontDestroyOnLoad(obj);

    public override string ToString() => $"{GetType().Name} on '{gameObject?.name}'";
}

/// <summary>Null-safe liveness test: a destroyed object counts as absent.</summary>
public static class Alive
{
    public static bool IsAlive(this Component c) => c != null && !c.IsDestroyed;
    public static bool IsAlive(this GameObject g) => g != null && !g.IsDestroyed;
}
