using System.Globalization;
using System.Numerics;
using System.Text;
using Wingrush.Engine;
using Wingrush.Game.Race;

namespace Wingrush.Desktop.Tests.Fixtures;

/// <summary>
/// Fixture option <c>--poses</c> of the "race" and "game" fixtures: after every step it writes to
/// <see cref="FileName"/> in the data folder one line with the exact pose of every physics body
/// (obstacles, zones, the ground) and every car, which the trace does not carry: "FRAME" then, per
/// body, " NAME K|D x y z qx qy qz qw" (K held still, D loose) and, per car, " NAME x y z qx qy qz qw".
/// Floats are written so they read back to the same bits, so two runs compare as text.
/// </summary>
public sealed class BodyPoses : IFrameHook, IDisposable
{
    public const string FileName = "poses.txt";

    private readonly StreamWriter _out;
    private readonly StringBuilder _line = new();
    private readonly List<Rigidbody> _bodies = new();
    private readonly List<PathFollower> _players = new();
    private readonly List<AIPathFollower> _opponents = new();

    public BodyPoses(string dataDir)
    {
        _out = new StreamWriter(Path.Combine(dataDir, FileName)) { AutoFlush = false };
    }

    public static List<string> TakeOption(IReadOnlyList<string> args, out bool wanted)
    {
        var rest = args.Where(a => a != "--poses").ToList();
        wanted = rest.Count != args.Count;
        return rest;
    }

    public void BeforeStep(World world, long frame) { }

    public void AfterStep(World world, long frame)
    {
        _line.Clear();
        _line.Append(frame.ToString(CultureInfo.InvariantCulture));
        _bodies.Clear();
        world.Scenes.FindAll(_bodies);
        foreach (var b in _bodies)
        {
            _line.Append(' ').Append(b.name.Replace(' ', '_')).Append(b.isKinematic ? " K" : " D");
            Pose(b.transform);
        }
        _players.Clear();
        world.Scenes.FindAll(_players);
        foreach (var p in _players) { _line.Append(' ').Append(p.name.Replace(' ', '_')); Pose(p.Car.transform); }
        _opponents.Clear();
        world.Scenes.FindAll(_opponents);
        foreach (var o in _opponents) { _line.Append(' ').Append(o.name.Replace(' ', '_')); Pose(o.Car.transform); }
        _out.WriteLine(_line);
    }

    private void Pose(Transform t)
    {
        Vector3 p = t.position;
        Quaternion q = t.rotation;
        foreach (float v in stackalloc[] { p.X, p.Y, p.Z, q.X, q.Y, q.Z, q.W })
            _line.Append(' ').Append(v.ToString("R", CultureInfo.InvariantCulture));
    }

    public void Dispose() => _out.Dispose();
}
