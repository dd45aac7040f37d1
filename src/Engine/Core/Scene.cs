namespace Wingrush.Engine;

/// <summary>A loaded scene: the objects its builder made (or that were made while it was active).</summary>
public sealed class Scene
{
    internal readonly List<GameObject> Objects = new();

    public string name { get; }
    public int buildIndex { get; }
    public bool isLoaded { get; internal set; }

    internal Scene(string name, int buildIndex) { this.name = name; this.buildIndex = buildIndex; }

    internal void Add(GameObject g) { g.scene = this; Objects.Add(g); }
    internal void Remove(GameObject g) { Objects.Remove(g); }

    public IEnumerable<GameObject> GetRootGameObjects()
    {
        foreach (var g in Objects) if (g.transform.parent == null && !g.IsDestroyed) yield return g;
    }

    public override string ToString() => $"Scene {buildIndex} '{name}'";
}

/// <summary>One entry of the build list: a name and the code that lays out the scene.</summary>
public sealed record SceneDefinition(string Name, Action<Scene> Build);

/// <summary>An asynchronous scene load; progress runs to 0.9 while loading and 1 when done.</summary>
public sealed class SceneLoad
{
    public float progress { get; internal set; }
    public bool isDone { get; internal set; }
    public bool allowSceneActivation { get; set; } = true;
    internal int Index;
    internal int FramesLeft;
    public event Action<SceneLoad> completed;
    internal void RaiseCompleted() => completed?.Invoke(this);
}
