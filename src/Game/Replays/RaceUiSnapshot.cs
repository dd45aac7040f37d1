using System.Numerics;
using Wingrush.Engine;

namespace Wingrush.Game.Replays;

/// <summary>
/// The race's interface as it stood when a replay was opened from one of its end screens: every
/// object's active flag, place and size, every text, colour, picture and fill of the race's
/// canvases. Back from the replay, the race scene (built again for the replay, so laid out alike)
/// is given it again, and the screen the player left is there as it was, its buttons live.
/// </summary>
public sealed class RaceUiSnapshot
{
    public static readonly string[] Canvases = { "GameplayCanvas", "RaceHud" };

    private readonly struct Part
    {
        public readonly bool Active, Enabled;
        public readonly Vector2 Anchored, Size;
        public readonly Color Color;
        public readonly string Text;
        public readonly Sprite Sprite;
        public readonly float Fill;

        public Part(GameObject g)
        {
            Active = g.activeSelf;
            var r = g.GetComponent<UIRect>();
            Anchored = r?.anchoredPosition ?? default;
            Size = r?.sizeDelta ?? default;
            var graphic = g.GetComponent<Graphic>();
            Enabled = graphic?.enabled ?? false;
            Color = graphic?.color ?? default;
            Text = (graphic as Text)?.text;
            Sprite = (graphic as Image)?.sprite;
            Fill = (graphic as Image)?.fillAmount ?? 0f;
        }

        public void ApplyTo(GameObject g)
        {
            var r = g.GetComponent<UIRect>();
            if (r != null) { r.anchoredPosition = Anchored; r.sizeDelta = Size; }
            var graphic = g.GetComponent<Graphic>();
            if (graphic != null)
            {
                graphic.enabled = Enabled;
                graphic.color = Color;
                if (graphic is Text t) t.text = Text;
                if (graphic is Image i) { i.sprite = Sprite; i.fillAmount = Fill; }
            }
            if (g.activeSelf != Active) g.SetActive(Active);
        }
    }

    private readonly Dictionary<string, Part[]> _canvases = new();

    /// <summary>The race canvases of the scene shown now (none when there are none).</summary>
    public static RaceUiSnapshot Capture(World world)
    {
        var s = new RaceUiSnapshot();
        foreach (var name in Canvases)
        {
            var root = Find(world, name);
            if (root == null) continue;
            var parts = new List<Part>();
            Walk(root.transform, t => parts.Add(new Part(t.gameObject)));
            s._canvases[name] = parts.ToArray();
        }
        return s;
    }

    /// <summary>Gives the scene shown now the interface kept; false (nothing changed) when its canvases are laid out otherwise.</summary>
    public bool ApplyTo(World world)
    {
        var found = new List<(Part[] parts, List<GameObject> objects)>();
        foreach (var (name, parts) in _canvases)
        {
            var root = Find(world, name);
            var objects = new List<GameObject>();
            if (root != null) Walk(root.transform, t => objects.Add(t.gameObject));
            if (objects.Count != parts.Length)
            {
                Log.Warning($"Replay: the race's canvas '{name}' has {objects.Count} parts, {parts.Length} were kept; its end screen is not brought back");
                return false;
            }
            found.Add((parts, objects));
        }
        if (found.Count == 0) return false;
        foreach (var (parts, objects) in found)
            for (int i = 0; i < parts.Length; i++) parts[i].ApplyTo(objects[i]);
        return true;
    }

    private static GameObject Find(World world, string name)
    {
        foreach (var root in world.Scenes.ActiveScene.GetRootGameObjects())
            if (root.name == name && root.GetComponent<Canvas>() != null) return root;
        return null;
    }

    private static void Walk(Transform t, Action<Transform> visit)
    {
        visit(t);
        foreach (var c in t.Children) Walk(c, visit);
    }
}
