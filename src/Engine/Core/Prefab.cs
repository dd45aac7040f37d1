using System.Numerics;

namespace Wingrush.Engine;

/// <summary>
/// A template of an object tree that scenes copy at run time: a name and the code that fills a
/// fresh object with its components and children. Every copy is built anew (meshes and other
/// data the code captures are shared), and its components hear of their creation only once the
/// whole copy exists, as with the objects of a scene build.
/// </summary>
public sealed class Prefab
{
    public string name { get; }
    private readonly Action<GameObject> _fill;

    public Prefab(string name, Action<GameObject> fill)
    {
        this.name = name;
        _fill = fill ?? throw new ArgumentNullException(nameof(fill));
    }

    /// <summary>A new copy at a world position and rotation, as a child of <paramref name="parent"/> (or a root).</summary>
    public GameObject Instantiate(Vector3 position, Quaternion rotation, Transform parent = null)
    {
        GameObject copy = null;
        void Make()
        {
            copy = new GameObject(name);
            if (parent != null) copy.transform.SetParent(parent, false);
            copy.transform.SetPositionAndRotation(position, rotation);
            _fill(copy);
        }
        var scenes = World.Current.Scenes;
        if (scenes.IsBuilding) Make();   // already inside a build: its end notifies everything at once
        else scenes.Build(_ => Make());
        return copy;
    }

    public override string ToString() => $"Prefab '{name}'";
}
