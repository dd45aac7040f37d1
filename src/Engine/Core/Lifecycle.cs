namespace Wingrush.Engine;

/// <summary>
/// Tracks every live component and calls its notifications at the right moments: creation,
/// activation, first run, the frame phases and destruction (at the end of the frame).
/// </summary>
internal sealed class Lifecycle
{
    private readonly World _world;
    internal readonly List<Component> All = new();
    private readonly List<Component> _pendingStart = new();
    private readonly List<Component> _deferredAwake = new();
    private readonly List<GameObject> _destroyObjects = new();
    private readonly List<Component> _destroyComponents = new();
    private bool _deferring;
    private bool _startsDue;
    private bool _destroyedSinceSweep;
    private long _sequence;
    // Per frame phase, the started and enabled components that override it.
    private readonly PhaseList[] _phases = { new(), new(), new() };

    /// <summary>
    /// The enum value is the index, so it must match the bit number used in the phases mask.
    /// </summary>
    public PhaseList Phase(World.UpdateKind kind) => _phases[(int)kind];

    // Per type searched for, the components of that type in creation order: made on the first
    // search, kept up to date as components come and go.
    private readonly Dictionary<Type, List<Component>> _byType = new();
    private readonly List<List<Component>> _typeLists = new();

    /// <summary>
    /// Returns the live cached list, not a copy: callers must not change it, and it grows when
    /// Added runs during a walk.
    /// </summary>
    public List<Component> OfType(Type type)
    {
        if (_byType.TryGetValue(type, out var list)) return list;
        list = new List<Component>();
        for (int i = 0; i < All.Count; i++) if (type.IsInstanceOfType(All[i])) list.Add(All[i]);
        _byType[type] = list;
        _typeLists.Add(list);
        return list;
    }

    /// <summary>
    /// Bit k of the mask stands for list k: a mask of 5 (binary 101) joins lists 0 and 2. Joining
    /// twice is harmless, since PhaseList.Add ignores a sequence it already holds.
    /// </summary>
    private void Join(Component c)
    {
        for (int k = 0; k < _phases.Length; k++) if ((c.phases & (1 << k)) != 0) _phases[k].Add(c);
    }

    private void Leave(Component c)
    {
        for (int k = 0; k < _phases.Length; k++) if ((c.phases & (1 << k)) != 0) _phases[k].Remove(c);
    }

    public Lifecycle(World world) { _world = world; }

    /// <summary>While a scene is being built, creation notifications wait until the whole scene exists.</summary>
    public void BeginDeferral() => _deferring = true;

    public void EndDeferral()
    {
        // Cleared first, so components that an Awake below adds are notified directly by Added
        // instead of being queued.
        _deferring = false;
        // Objects in creation order, each with all its components: creation, then activation.
        for (int i = 0; i < _deferredAwake.Count; i++)
        {
            var c = _deferredAwake[i];
            // Components on inactive objects are dropped here without loss: Activate wakes them
            // when their object becomes active.
            if (c.IsDestroyed || c.awoken || !c.gameObject.activeInHierarchy) continue;
            Awake(c);
            // Awake may have disabled, destroyed or deactivated the component, so its state is
            // read again.
            if (c.enabled && !c.IsDestroyed && c.gameObject.activeInHierarchy) Enable(c);
        }
        _deferredAwake.Clear();
    }

    public void Added(Component c)
    {
        c.sequence = ++_sequence;
        c.phases = ComponentInfo.Phases(c.GetType());
        All.Add(c);
        // Only lists already searched for need the newcomer; OfType fills a later one from All.
        foreach (var (type, list) in _byType) if (type.IsInstanceOfType(c)) list.Add(c);
        // Queued even when inactive; RunStarts leaves it waiting until it can start.
        _pendingStart.Add(c);
        if (_deferring) { _deferredAwake.Add(c); return; }
        if (!c.gameObject.activeInHierarchy) return;
        Awake(c);
        if (c.enabled && !c.IsDestroyed && c.gameObject.activeInHierarchy) Enable(c);
    }

    public void Activate(GameObject g)
    {
        if (_deferring) return; // handled when the build ends
        ActivateTree(g);
    }

    // Walked by hand rather than with a lambda: a closure over this would be made on every SetActive.
    private void ActivateTree(GameObject g)
    {
        var comps = g.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (!c.gameObject.activeInHierarchy) continue;
            if (!c.awoken) Awake(c);
            if (c.enabled && !c.enabledNotified && !c.IsDestroyed && c.gameObject.activeInHierarchy) Enable(c);
        }
        var children = g.transform.Children;
        for (int i = 0; i < children.Count; i++) ActivateTree(children[i].gameObject);
    }

    public void Deactivate(GameObject g)
    {
        var comps = g.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (c.enabledNotified) Disable(c);
            _world.Routines.StopAll(c);
        }
        var children = g.transform.Children;
        for (int i = 0; i < children.Count; i++) Deactivate(children[i].gameObject);
    }

    public void RefreshEnabled(Component c)
    {
        if (_deferring || c.IsDestroyed || !c.gameObject.activeInHierarchy) return;
        if (c.enabled)
        {
            if (!c.awoken) Awake(c);
            if (!c.enabledNotified) Enable(c);
        }
        else if (c.enabledNotified) Disable(c);
    }

    /// <summary>
    /// Visits an object's own components before its children's. The index loops read Count again at
    /// each step, because callbacks may add components or children.
    /// </summary>
    private static void ForSubtree(GameObject g, Action<Component> act)
    {
        var comps = g.Components;
        for (int i = 0; i < comps.Count; i++) act(comps[i]);
        var children = g.transform.Children;
        for (int i = 0; i < children.Count; i++) ForSubtree(children[i].gameObject, act);
    }

    private void Awake(Component c)
    {
        // Set before the call, so reactivation from inside Awake doesn't wake the component twice.
        c.awoken = true;
        _world.Invoke(c, static x => x.Awake(), "Awake");
    }

    private void Enable(Component c)
    {
        c.enabledNotified = true;
        _startsDue = true;
        if (c.started) Join(c);
        _world.Invoke(c, static x => x.OnEnable(), "OnEnable");
    }

    private void Disable(Component c)
    {
        // Flag and lists are updated before OnDisable, so a nested deactivation finds nothing left
        // to do.
        c.enabledNotified = false;
        Leave(c);
        _world.Invoke(c, static x => x.OnDisable(), "OnDisable");
    }

    /// <summary>First-run notifications for components that are active and have not started yet.</summary>
    public void RunStarts()
    {
        // A component can only become due when it is switched on; until then the waiting list
        // (components of hidden panels, say) is not walked again every frame.
        if (_pendingStart.Count == 0 || !_startsDue) return;
        _startsDue = false;
        for (int i = 0; i < _pendingStart.Count; i++)
        {
            var c = _pendingStart[i];
            if (c.IsDestroyed) { _pendingStart.RemoveAt(i--); continue; }
            if (!c.isActiveAndEnabled || !c.awoken) continue;
            _pendingStart.RemoveAt(i--);
            c.started = true;
            if (c.enabledNotified) Join(c);
            _world.Invoke(c, static x => x.Start(), "Start");
        }
    }

    public void QueueDestroy(GameObject g) { g.destroyPending = true; _destroyObjects.Add(g); }
    public void QueueDestroy(Component c) { c.destroyPending = true; _destroyComponents.Add(c); }

    public void FlushDestroys()
    {
        while (_destroyObjects.Count > 0 || _destroyComponents.Count > 0)
        {
            if (_destroyComponents.Count > 0)
            {
                var cs = _destroyComponents.ToArray();
                _destroyComponents.Clear();
                foreach (var c in cs) DestroyNow(c);
            }
            if (_destroyObjects.Count > 0)
            {
                var gs = _destroyObjects.ToArray();
                _destroyObjects.Clear();
                foreach (var g in gs) DestroyNow(g);
            }
        }
        if (!_destroyedSinceSweep) return;
        _destroyedSinceSweep = false;
        if (All.RemoveAll(static c => c.IsDestroyed) > 0)
            for (int i = 0; i < _typeLists.Count; i++) _typeLists[i].RemoveAll(static c => c.IsDestroyed);
    }

    public void DestroyNow(GameObject g)
    {
        if (g.IsDestroyed) return;
        // Children first would call OnDisable bottom-up; the engine we mimic goes top-down.
        ForSubtree(g, c => { if (c.enabledNotified) Disable(c); });
        // A second pass, so the whole tree has been through OnDisable before the first OnDestroy,
        // and objects are marked destroyed only after both.
        ForSubtree(g, c => DestroyComponentState(c));
        MarkDestroyed(g);
        g.transform.parent?.SetParentInternalRemove(g.transform);
    }

    private static void MarkDestroyed(GameObject g)
    {
        g.IsDestroyed = true;
        foreach (var ch in g.transform.Children) MarkDestroyed(ch.gameObject);
        g.scene?.Remove(g);
    }

    public void DestroyNow(Component c)
    {
        if (c.IsDestroyed) return;
        if (c.enabledNotified) Disable(c);
        DestroyComponentState(c);
        c.gameObject.RemoveComponent(c);
    }

    private void DestroyComponentState(Component c)
    {
        if (c.IsDestroyed) return;
        _world.Routines.StopAll(c);
        if (c.awoken) _world.Invoke(c, static x => x.OnDestroy(), "OnDestroy");
        c.IsDestroyed = true;
        _destroyedSinceSweep = true;
        Leave(c);
    }
}
