using System.Globalization;
using Wingrush.Engine;
using Wingrush.Game.Race;

namespace Wingrush.Desktop.Tests.Fixtures;

/// <summary>
/// Runs beside the real game (fixture "race") and changes nothing it plays: once the player's car
/// exists it paints the body and each wing in flat marker colours, so a picture tells them apart
/// from the red and white kerbs, and after every step it writes the car object's height to
/// <see cref="HeightsFile"/> ("FRAME Y" lines), which the trace does not carry.
/// </summary>
public sealed class MarkedCar : IFrameHook, IDisposable
{
    public const string HeightsFile = "car-heights.txt";
    public static readonly Color Body = new(0f, 1f, 1f);
    public static readonly Color LeftWing = new(1f, 0f, 1f);
    public static readonly Color RightWing = new(0f, 0f, 1f);

    private readonly StreamWriter _heights;
    private readonly List<PathFollower> _cars = new();
    private PathFollower _player;

    public MarkedCar(string dataDir)
    {
        _heights = new StreamWriter(Path.Combine(dataDir, HeightsFile)) { AutoFlush = false };
    }

    public void BeforeStep(World world, long frame) { }

    public void AfterStep(World world, long frame)
    {
        if (!_player.IsAlive())
        {
            _player = FindPlayer(world);
            if (_player == null) return;
            Paint(_player);
        }
        _heights.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{frame} {_player.transform.position.Y:F4}"));
    }

    private PathFollower FindPlayer(World world)
    {
        _cars.Clear();
        world.Scenes.FindAll(_cars);
        return _cars.FirstOrDefault(c => c.GetComponent<Player>() != null);
    }

    private static void Paint(PathFollower car)
    {
        var wings = new HashSet<MeshRenderer>();
        foreach (var (wing, colour) in new[] { (car.WingLeft, LeftWing), (car.WingRight, RightWing) })
            foreach (var r in wing.GetComponentsInChildren<MeshRenderer>(includeInactive: true))
            {
                Flat(r, colour);
                wings.Add(r);
            }
        foreach (var r in car.Car.GetComponentsInChildren<MeshRenderer>(includeInactive: true))
            if (!wings.Contains(r)) Flat(r, Body);
        Log.Info($"Marked car: body, left wing and right wing of '{car.gameObject.name}' painted");
    }

    // A copy of the mesh in white, under an unlit fog-free material: every pixel of it is the colour.
    private static void Flat(MeshRenderer r, Color colour)
    {
        var m = r.mesh;
        var white = new Color[m.vertices.Length];
        Array.Fill(white, Color.White);
        r.mesh = new Mesh { name = m.name + " (marked)", vertices = m.vertices, normals = m.normals, triangles = m.triangles, colors = white };
        r.material = new Material(colour, "marker") { unlit = true, ignoreFog = true };
    }

    public void Dispose() => _heights.Dispose();
}
