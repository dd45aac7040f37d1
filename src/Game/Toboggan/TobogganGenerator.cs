using System.Numerics;
using Wingrush.Engine;

namespace Wingrush.Game.Toboggan;

/// <summary>
/// Builds the toboggan chute when it first runs: random modules placed one after another uphill
/// from the end point, the start module on top, their path points joined into
/// <see cref="TotalPath"/> (top to bottom, the direction of travel), and the player's rider set
/// on its first segment.
/// </summary>
public sealed class TobogganGenerator : Component
{
    /// <summary>The fixed piece where the chute ends; the first module attaches at its end link.</summary>
    public GameObject endPoint;
    public List<Prefab> types = new();
    /// <summary>Placed last, on top: where the ride begins.</summary>
    public Prefab startModule;
    /// <summary>Modules to place: <c>length</c> - 1 random ones, then the start module.</summary>
    public int length = 10;
    /// <summary>Opponent riders: only the spacing of the spawn points counts them.</summary>
    public int AINumber;
    public Prefab AITemplate;
    public Prefab playerTemplate;
    public string cameraLobbyPlaceHolderObjectName = "CameraLobbyPlaceHolder";
    public int _iterations;
    /// <summary>Where along the first segment the next rider is placed, as a fraction.</summary>
    public float spawnPosPercent;

    /// <summary>The chute's polyline, shared by every rider.</summary>
    public static List<Vector3> TotalPath = new();

    protected override void Start()
    {
        TotalPath.Clear();
        _iterations = 0;
        if (!CanBuild()) return;
        GenerateParentModule(endPoint);
    }

    // The set-up the build relies on; a scene missing any of it gets no chute and says why.
    private bool CanBuild()
    {
        var problems = new List<string>();
        var end = endPoint.IsAlive() ? endPoint.GetComponent<TobogganModule>() : null;
        if (end == null) problems.Add("an end point with a TobogganModule");
        else if (!end.endLink.IsAlive()) problems.Add("an end link on the end point");
        if (startModule == null) problems.Add("a start module");
        if (playerTemplate == null) problems.Add("a player template");
        if (length >= 2 && (types == null || types.Count == 0 || types.Contains(null))) problems.Add("module types to pick from");
        if (problems.Count == 0) return true;
        Log.Error($"TobogganGenerator on '{gameObject.name}' needs {string.Join(", ", problems)}; no chute is built");
        return false;
    }

    public void GenerateParentModule(GameObject module)
    {
        while (true)
        {
            _iterations++;
            if (_iterations >= length) break;
            var type = types[Rng.Range(0, types.Count)];
            module = InstantiateModule(module, type);
            if (module == null) return;
        }
        if (InstantiateModule(module, startModule) == null) return;

        var unique = new List<Vector3>(TotalPath.Count);
        var seen = new HashSet<Vector3>();
        foreach (var p in TotalPath)
            if (seen.Add(p)) unique.Add(p);
        TotalPath = unique;
        if (TotalPath.Count < 2)
        {
            Log.Error($"TobogganGenerator on '{gameObject.name}': the chute has {TotalPath.Count} path points, a rider needs at least 2; no rider is placed");
            return;
        }
        SpawnOneCharacter(playerTemplate);
    }

    /// <summary>A copy of <paramref name="type"/> at the end link of <paramref name="actual"/>, turned to its yaw; its points go first.</summary>
    public GameObject InstantiateModule(GameObject actual, Prefab type)
    {
        var m = actual.GetComponent<TobogganModule>();
        if (m == null || !m.endLink.IsAlive())
        {
            Log.Error($"TobogganGenerator: '{actual.name}' has no TobogganModule with an end link; the chute stops there");
            return null;
        }
        var link = m.endLink.transform;
        var copy = type.Instantiate(link.position, Quaternion.Identity, transform);
        var e = copy.transform.localEulerAngles;
        copy.transform.localEulerAngles = new Vector3(e.X, e.Y + link.eulerAngles.Y, e.Z);
        var placed = copy.GetComponent<TobogganModule>();
        if (placed == null) Log.Error($"TobogganGenerator: module '{type.name}' has no TobogganModule; its points are missing from the chute");
        else TotalPath.InsertRange(0, placed.Path);
        return copy;
    }

    public void SpawnCharacters() => SpawnOneCharacter(playerTemplate);

    public GameObject SpawnOneCharacter(Prefab template)
    {
        var p0 = TotalPath[0];
        var p1 = TotalPath[1];
        var p = p0 + (p1 - p0) * spawnPosPercent;
        var rider = template.Instantiate(p, Quaternion.Identity, transform);
        spawnPosPercent += 1f / (AINumber + 1);
        var movements = rider.GetComponent<Movements>();
        if (movements != null) movements.posOnPath = p;
        else Log.Error($"TobogganGenerator: rider '{template.name}' has no Movements; it stays where it was placed");
        return rider;
    }
}
