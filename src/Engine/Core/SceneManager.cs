/*
 * Keeps the build list, one active scene that takes newly registered objects, and a persistent
 * scene whose objects outlive loads. LoadScene and LoadSceneAsync only record a request;
 * ProcessPending, called at the end of a frame, carries it out through LoadNow, which destroys the
 * old scene's objects, makes the new scene active and runs its builder through Build. Build holds
 * creation notifications back until the builder returns. The find methods search components
 * through the world's lifecycle, and objects through the two scenes' lists.
 */
namespace Wingrush.Engine;

/// <summary>The build list and the loaded scenes. Loads happen at the end of the frame that asked.</summary>
public sealed class SceneManager
{
    private readonly World _world;
    private readonly List<SceneDefinition> _build = new();
    private readonly Scene _persistent = new("DontDestroyOnLoad", -1);
    /// <summary>
    /// Build index asked for by LoadScene, or -1 when none waits. A second request in the same
    /// frame overwrites the first.
    /// </summary>
    private int _pendingIndex = -1;
    private SceneLoad _async;
    private bool _building;

    public Scene ActiveScene { get; private set; }
    public int SceneCountInBuildSettings => _build.Count;
    public IReadOnlyList<SceneDefinition> BuildList => _build;
    public bool IsBuilding => _building;
    public event Action<Scene> SceneLoaded;

    internal SceneManager(World world)
    {
        _world = world;
        // An empty scene stands in from the start, so Register has somewhere to put objects made
        // before the first load.
        ActiveScene = new Scene("Untitled", -1) { isLoaded = true };
    }

    public void SetBuildList(IEnumerable<SceneDefinition> scenes) { _build.Clear(); _build.AddRange(scenes); }

    public int IndexOf(string sceneName) => _build.FindIndex(s => s.Name == sceneName);

    internal void Register(GameObject g) => ActiveScene.Add(g);

    internal void MakePersistent(GameObject root)
    {
        if (root.scene == _persistent) return;
        MoveTree(root, _persistent);
    }

    /// <summary>
    /// A scene lists children as well as roots, so each descendant has to change lists along with
    /// its root.
    /// </summary>
    private static void MoveTree(GameObject g, Scene to)
    {
        g.scene?.Remove(g);
        to.Add(g);
        foreach (var ch in g.transform.Children) MoveTree(ch.gameObject, to);
    }

    public void LoadScene(int index)
    {
        if (index < 0 || index >= _build.Count)
        {
            Log.Error($"Scene with build index {index} couldn't be loaded: the build holds {_build.Count} scenes");
            return;
        }
        _pendingIndex = index;
    }

    public void LoadScene(string sceneName)
    {
        int i = IndexOf(sceneName);
        if (i < 0) { Log.Error($"Scene '{sceneName}' couldn't be loaded: it is not in the build list"); return; }
        LoadScene(i);
    }

    /// <summary>Loads over a few frames, reporting progress; activates when allowed.</summary>
    public SceneLoad LoadSceneAsync(int index)
    {
        var op = new SceneLoad { Index = index, FramesLeft = 4 };
        if (index < 0 || index >= _build.Count)
        {
            Log.Error($"Scene with build index {index} couldn't be loaded: the build holds {_build.Count} scenes");
            return op;
        }
        _async = op;
        return op;
    }

    public SceneLoad LoadSceneAsync(string sceneName)
    {
        int i = IndexOf(sceneName);
        if (i < 0) Log.Error($"Scene '{sceneName}' couldn't be loaded: it is not in the build list");
        return LoadSceneAsync(i);
    }

    /// <summary>End of frame: performs a pending load.</summary>
    internal void ProcessPending()
    {
        if (_async != null)
        {
            var op = _async;
            // With FramesLeft at 4, four calls bring progress to 0.3, 0.6, 0.9 and 0.9; the fifth
            // loads, or a later one once allowSceneActivation is true. _async is cleared first, so
            // a load requested by the builder or a completed handler is kept.
            if (op.FramesLeft > 0) { op.FramesLeft--; op.progress = MathF.Min(0.9f, op.progress + 0.3f); }
            else if (op.allowSceneActivation) { _async = null; LoadNow(op.Index); op.progress = 1f; op.isDone = true; op.RaiseCompleted(); }
        }
        if (_pendingIndex >= 0)
        {
            int i = _pendingIndex;
            // Cleared before loading, so a LoadScene call made during the load waits for the next
            // ProcessPending.
            _pendingIndex = -1;
            LoadNow(i);
        }
    }

    /// <summary>Replaces the loaded scene by the one at <paramref name="index"/> at once.</summary>
    public Scene LoadNow(int index)
    {
        var def = _build[index];
        var old = ActiveScene;
        // Walks a copy, because destroying objects can change the list. Objects in the persistent
        // scene are not visited.
        foreach (var g in old.Objects.ToArray())
            if (g.transform.parent == null && !g.IsDestroyed) _world.Lifecycle.DestroyNow(g);
        old.isLoaded = false;
        _world.Lifecycle.FlushDestroys();
        var scene = new Scene(def.Name, index);
        // Must come before Build: Register adds the builder's objects to whichever scene is
        // active.
        ActiveScene = scene;
        _world.Physics.ResetSimulation();
        Build(scene, def.Build);
        scene.isLoaded = true;
        SceneLoaded?.Invoke(scene);
        return scene;
    }

    /// <summary>Runs a builder with creation notifications held back until the whole scene exists.</summary>
    public void Build(Scene scene, Action<Scene> build)
    {
        _building = true;
        _world.Lifecycle.BeginDeferral();
        try { build(scene); }
        catch (Exception e) { Log.Error($"Building scene '{scene.name}' failed: {e}"); if (_world.StrictExceptions) throw; }
        finally
        {
            // Reset before the deferral ends, so a prefab instantiated by a released notification
            // opens its own batch. Both steps run even when the builder throws; without
            // StrictExceptions the load then goes on with what was built.
            _building = false;
            _world.Lifecycle.EndDeferral();
        }
    }

    /// <summary>Builds extra objects into the active scene as one batch (tests and tools).</summary>
    public void Build(Action<Scene> build) => Build(ActiveScene, build);

    /// <summary>
    /// Skips inactive objects but accepts a disabled component, unlike FindAll.
    /// </summary>
    public T FindFirst<T>() where T : class
    {
        var all = _world.Lifecycle.OfType(typeof(T));
        for (int i = 0; i < all.Count; i++)
            if (!all[i].IsDestroyed && all[i].gameObject.activeInHierarchy) return all[i] as T;
        return null;
    }

    /// <summary>Every live, active and enabled component of a type, in creation order.</summary>
    public void FindAll<T>(List<T> into) where T : class
    {
        // Only the components of the type are visited (searches run every frame: the renderer, the interface).
        var all = _world.Lifecycle.OfType(typeof(T));
        // Appends to the caller's list without clearing it.
        for (int i = 0; i < all.Count; i++)
            if (all[i].isActiveAndEnabled) into.Add(all[i] as T);
    }

    public GameObject FindObject(string objectName)
    {
        foreach (var s in new[] { ActiveScene, _persistent })
            foreach (var g in s.Objects)
                if (g.name == objectName && g.activeInHierarchy) return g;
        return null;
    }

    public IEnumerable<GameObject> AllObjects()
    {
        foreach (var g in _persistent.Objects) if (!g.IsDestroyed) yield return g;
        foreach (var g in ActiveScene.Objects) if (!g.IsDestroyed) yield return g;
    }
}
