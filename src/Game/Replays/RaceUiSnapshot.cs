using System.Numerics;
using Wingrush.Engine;
using Wingrush.Game.Ui;

namespace Wingrush.Game.Replays;

/// <summary>
/// The race's interface as it stood when a replay was opened from one of its end screens: every
/// object's active flag, place and size, every text, colour, picture and fill of the race's
/// canvases, each by its path of names. Back from the replay, the race scene (built again for the replay, so laid out alike)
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
        public readonly int? CountTo;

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
            CountTo = g.GetComponent<CountUpText>()?.Value;
        }

        public void Count(GameObject g)
        {
            if (CountTo is int to && g.GetComponent<CountUpText>() is { } counter) counter.Set(to);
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

    // Each part under the path of names from its canvas ("Card#0/Title#0": the name, then which of
    // the siblings of that name): a part a race moved among its siblings is still found.
    private readonly Dictionary<string, Part> _parts = new();

    /// <summary>The race canvases of the scene shown now (none when there are none).</summary>
    public static RaceUiSnapshot Capture(World world)
    {
        var s = new RaceUiSnapshot();
        foreach (var name in Canvases)
        {
            var root = Find(world, name);
            if (root != null) Walk(root.transform, name, (path, t) => s._parts[path] = new Part(t.gameObject));
        }
        return s;
    }

    /// <summary>Gives the scene shown now the interface kept; false (nothing changed) when its canvases are laid out otherwise.</summary>
    public bool ApplyTo(World world)
    {
        var found = new List<(Part part, GameObject g)>();
        int seen = 0;
        foreach (var name in Canvases)
        {
            var root = Find(world, name);
            if (root == null) continue;
            Walk(root.transform, name, (path, t) =>
            {
                seen++;
                if (_parts.TryGetValue(path, out var part)) found.Add((part, t.gameObject));
            });
        }
        if (found.Count == 0 || found.Count != _parts.Count || seen != _parts.Count)
        {
            Log.Warning($"Replay: the race's interface has {seen} parts, {found.Count} of the {_parts.Count} kept found; its end screen is not brought back");
            return false;
        }
        foreach (var (part, g) in found) part.ApplyTo(g);
        // Counters count to the value they were counting to, as they do when their card appears.
        foreach (var (part, g) in found) part.Count(g);
        return true;
    }

    private static void Walk(Transform t, string path, Action<string, Transform> visit)
    {
        visit(path, t);
        var names = new Dictionary<string, int>();
        foreach (var c in t.Children)
        {
            string n = c.gameObject.name;
            names.TryGetValue(n, out int k);
            names[n] = k + 1;
            Walk(c, path + "/" + n + "#" + k.ToString(System.Globalization.CultureInfo.InvariantCulture), visit);
        }
    }

    private static GameObject Find(World world, string name)
    {
        foreach (var root in world.Scenes.ActiveScene.GetRootGameObjects())
            if (root.name == name && root.GetComponent<Canvas>() != null) return root;
        return null;
    }

}
