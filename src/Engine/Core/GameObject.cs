using System.Numerics;

namespace Wingrush.Engine;

/// <summary>A named node of the scene graph holding components and children.</summary>
public sealed class GameObject
{
    private readonly List<Component> _components = new();
    private bool _activeSelf = true;

    public string name { get; set; }
    public string tag { get; set; } = "Untagged";
    public int layer
    {
        get => _layer;
        set { if (_layer == value) return; _layer = value; Interlocked.Increment(ref _layerEpoch); }
    }
    private int _layer;
    private static long _layerEpoch;

    /// <summary>Changes whenever any object's layer changes.</summary>
    internal static long LayerEpoch => Volatile.Read(ref _layerEpoch);
    public Transform transform { get; }
    public Scene scene { get; internal set; }
    public bool IsDestroyed { get; internal set; }
    internal bool destroyPending;
    /// <summary>Destroyed, or to be at the end of this frame.</summary>
    public bool IsDestroyQueued => destroyPending || IsDestroyed;
    /// <summary>Objects hidden from scene views and never saved (made on demand by engine helpers).</summary>
    public bool hideAndDontSave { get; set; }

    public IReadOnlyList<Component> Components => _components;

    public GameObject(string name = "GameObject") : this(name, World.Current) { }

    internal GameObject(string name, World world)
    {
        this.name = name;
        // The transform must exist before registration, so that the scene code receives an object
        // whose hierarchy can already be walked.
        transform = new Transform(this);
        world?.Scenes.Register(this);
    }

    public GameObject(string name, Transform parent) : this(name)
    {
        if (parent != null) transform.SetParent(parent, false);
    }

    public bool activeSelf => _activeSelf;

    // Asked for thousands of times a frame and changed a few times a race: each object keeps its
    // answer until any object anywhere is switched on or off or moved to another parent.
    private static long _hierarchyEpoch;
    private long _activeEpoch = -1;
    private bool _activeCached;

    /// <summary>Some object was switched on or off or changed parent: every cached activity is stale.</summary>
    internal static void HierarchyChanged() => Interlocked.Increment(ref _hierarchyEpoch);

    /// <summary>Changes whenever any object is switched on or off or changes parent.</summary>
    internal static long HierarchyEpoch => Volatile.Read(ref _hierarchyEpoch);

    public bool activeInHierarchy
    {
        get
        {
            if (IsDestroyed) return false;
            long epoch = Volatile.Read(ref _hierarchyEpoch);
            if (_activeEpoch == epoch) return _activeCached;
            bool active = true;
            for (var t = transform; t != null; t = t.parent)
                if (!t.gameObject._activeSelf) { active = false; break; }
            _activeCached = active;
            _activeEpoch = epoch;
            return active;
        }
    }

    public void SetActive(bool value)
    {
        if (_activeSelf == value) return;
        bool was = activeInHierarchy;
        _activeSelf = value;
        HierarchyChanged();
        ApplyActivation(was, activeInHierarchy);
    }

    /// <summary>
    /// The caller has to capture wasActive before reparenting; the new state is computed here from
    /// the new ancestors.
    /// </summary>
    internal void OnHierarchyChanged(bool wasActive) => ApplyActivation(wasActive, activeInHierarchy);

    private void ApplyActivation(bool was, bool now)
    {
        if (was == now) return;
        var world = World.Current;
        if (world == null) return;
        if (now) world.Lifecycle.Activate(this);
        else world.Lifecycle.Deactivate(this);
    }

    internal void RefreshEnabledState(Component c) => World.Current?.Lifecycle.RefreshEnabled(c);

    public T AddComponent<T>() where T : Component, new()
    {
        var c = new T();
        AttachComponent(c);
        return c;
    }

    public Component AddComponent([System.Diagnostics.CodeAnalysis.DynamicallyAccessedMembers(ComponentInfo.Members)] Type type)
    {
        var c = (Component)Activator.CreateInstance(type);
        AttachComponent(c);
        return c;
    }

    private void AttachComponent(Component c)
    {
        if (IsDestroyed) throw new InvalidOperationException($"cannot add {c.GetType().Name} to destroyed '{name}'");
        // Set before the lifecycle hears of the component, because its transform, name and tag all
        // read through gameObject.
        c.gameObject = this;
        _components.Add(c);
        World.Current?.Lifecycle.Added(c);
    }

    internal void RemoveComponent(Component c) => _components.Remove(c);

    public T GetComponent<T>() where T : class
    {
        for (int i = 0; i < _components.Count; i++)
            if (_components[i] is T t && !_components[i].IsDestroyed) return t;
        return null;
    }

    public void GetComponents<T>(List<T> into) where T : class
    {
        // Appends without clearing, which lets Collect gather a whole subtree into one list.
        foreach (var c in _components) if (c is T t && !c.IsDestroyed) into.Add(t);
    }

    public T GetComponentInParent<T>() where T : class
    {
        for (var t = transform; t != null; t = t.parent)
        {
            var c = t.gameObject.GetComponent<T>();
            if (c != null) return c;
        }
        return null;
    }

    public T GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !activeInHierarchy) return null;
        var c = GetComponent<T>();
        if (c != null) return c;
        var children = transform.Children; // by index: a foreach over the list's interface boxes an enumerator
        for (int i = 0; i < children.Count; i++)
        {
            var r = children[i].gameObject.GetComponentInChildren<T>(includeInactive);
            if (r != null) return r;
        }
        return null;
    }

    public List<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        Collect(this, list, includeInactive);
        return list;
    }

    /// <summary>The same into a list of the caller's, emptied first: a search every frame allocates nothing.</summary>
    public void GetComponentsInChildren<T>(List<T> into, bool includeInactive = false) where T : class
    {
        into.Clear();
        Collect(this, into, includeInactive);
    }

    private static void Collect<T>(GameObject g, List<T> list, bool includeInactive) where T : class
    {
        if (!includeInactive && !g.activeInHierarchy) return;
        g.GetComponents(list);
        var children = g.transform.Children; // by index, as above
        for (int i = 0; i < children.Count; i++) Collect(children[i].gameObject, list, includeInactive);
    }

    public bool CompareTag(string t) => tag == t;

    /// <summary>Destroys the object and its children at the end of the frame.</summary>
    public static void Destroy(GameObject obj)
    {
        // The pending test keeps a second request from queueing the object again. Until
        // IsDestroyed is set, searches can still return its components.
        if (obj == null || obj.IsDestroyed || obj.destroyPending) return;
        World.Current?.Lifecycle.QueueDestroy(obj);
    }

    public static void Destroy(Component c)
    {
        if (c == null || c.IsDestroyed || c.destroyPending) return;
        World.Current?.Lifecycle.QueueDestroy(c);
    }

    /// <summary>Keeps the object (with its children) alive across scene loads.</summary>
    public static void DontDestroyOnLoad(GameObject obj)
    {
        if (obj == null) return;
        // Persistence applies to the root, so passing a nested child keeps its entire tree,
        // siblings included.
        World.Current?.Scenes.MakePersistent(obj.transform.root.gameObject);
    }

    public static T FindFirstObjectByType<T>() where T : class => World.Current?.Scenes.FindFirst<T>();

    public static GameObject Find(string name) => World.Current?.Scenes.FindObject(name);

    /// <summary>Builds a child with a component in one call: handy for scene builders.</summary>
    public GameObject CreateChild(string childName, Vector3 localPosition = default)
    {
        var g = new GameObject(childName);
        g.transform.SetParent(transform, false);
        // Assigned after parenting so that the position is relative to this object.
        g.transform.localPosition = localPosition;
        return g;
    }

    public override string ToString() => $"GameObject '{name}'";
}
