using System.Numerics;
using Wingrush.Engine;
using Wingrush.Game.Levels;
using Wingrush.Game.Models;

namespace Wingrush.Game.Scenes;

/// <summary>
/// What a level's look is made of that follows from its track file alone: the centre line, the
/// road's slab, collision surface and supports, the ground, the scenery's cell meshes, the
/// railings and edge lights. Making it is most of a level's build (about 15 of 20 ms and 30 MB of
/// a warm build; far more in a fresh process), and it touches no scene, so the window's game makes
/// the levels a player can reach next on a background thread (<see cref="Ahead"/>) while the menu
/// or the race runs, and the level's build only puts it into objects.
/// </summary>
public sealed class LevelGeometry
{
    public TrackContent Content;
    public VertexPath Centre;
    public float GroundY;
    public float FinishLine;
    public Mesh Surface, Collision, Supports, Ground;
    public List<Scenery.Cell> Scenery;
    public (Mesh Railings, Mesh EdgeGlow) Dressing;

    /// <summary>The geometry of a level's content; the same content always gives the same meshes.</summary>
    public static LevelGeometry Make(TrackContent content)
    {
        var g = new LevelGeometry { Content = content };
        var anchors = content.ControlPoints();
        var centre = new VertexPath(new BezierPath(anchors, isClosed: false, BezierPath.DefaultAutoHandleFactor));
        g.Centre = centre;
        float width = content.roadWidth;

        float lowest = float.MaxValue;
        foreach (var p in centre.Points) lowest = MathF.Min(lowest, p.Y);
        float groundY = content.ground.height;
        if (groundY > lowest - RoadMesh.SlabDepth - 0.5f)
        {
            float lowered = lowest - RoadMesh.SlabDepth - 2f;
            Log.Warning($"Ground height {groundY} is not below the road (lowest point {lowest:0.##}); using {lowered:0.##}");
            groundY = lowered;
        }
        g.GroundY = groundY;

        var rc = content.road;
        var style = new RoadMesh.Style(
            TrackContent.ParseColor(rc.asphalt, Color.Hex(0x3A3D42)), TrackContent.ParseColor(rc.line, Color.Hex(0xEDEDED)),
            TrackContent.ParseColor(rc.kerbA, Color.Hex(0xD0312D)), TrackContent.ParseColor(rc.kerbB, Color.Hex(0xF2F2F2)),
            TrackContent.ParseColor(rc.side, Color.Hex(0x6C6257)));
        g.FinishLine = centre.GetClosestDistanceAlongPath(TrackContent.V(content.finishLine[0]));
        g.Surface = RoadMesh.BuildSurface(centre, width, style, new[] { content.startLineDistance, g.FinishLine });
        g.Collision = RoadMesh.BuildCollision(centre, width);
        g.Supports = RoadMesh.BuildSupports(centre, width, groundY, TrackContent.ParseColor(rc.support, Color.Hex(0x8C8B86)));

        var (min, max) = Bounds(centre);
        var groundColour = TrackContent.ParseColor(content.ground.color, Color.Hex(0x6E9444));
        g.Ground = Models.Scenery.BuildGround(min, max, groundY, groundColour,
            TrackContent.TryParseColor(content.ground.accent, out var accent) ? accent : null);
        g.Scenery = Models.Scenery.Meshes(Models.Scenery.Place(content.scenery, centre, width, groundY, content.road.lampSpacing));
        g.Dressing = TrackDressing.Meshes(content, centre, groundY);
        return g;
    }

    /// <summary>Every mesh the level draws (its collision surface is not drawn).</summary>
    public IEnumerable<Mesh> DrawnMeshes()
    {
        yield return Surface;
        yield return Supports;
        yield return Ground;
        foreach (var cell in Scenery) yield return cell.Mesh;
        if (Dressing.Railings != null) yield return Dressing.Railings;
        if (Dressing.EdgeGlow != null) yield return Dressing.EdgeGlow;
    }

    private static (Vector3 min, Vector3 max) Bounds(VertexPath path)
    {
        var min = new Vector3(float.MaxValue); var max = new Vector3(float.MinValue);
        foreach (var p in path.Points) { min = Vector3.Min(min, p); max = Vector3.Max(max, p); }
        return (min, max);
    }

    /// <summary>
    /// Levels made ahead, on a background thread, by track file. Only the window's game turns it on
    /// (<see cref="Enabled"/>): a made level is taken by the one build that uses it, so a level
    /// is never built twice from the same meshes.
    /// </summary>
    public static class Ahead
    {
        private static readonly object Gate = new();
        private static readonly Dictionary<string, Task<LevelGeometry>> Made = new(StringComparer.Ordinal);
        private static readonly List<string> Order = new();

        public static bool Enabled { get; set; }

        /// <summary>
        /// Making waits this long after it is asked for (a scene load): the tens of megabytes it
        /// allocates bring collections that stop every thread, which must not fall into the load's
        /// own frames.
        /// </summary>
        public static TimeSpan Delay { get; set; } = TimeSpan.FromSeconds(1.5);

        /// <summary>Called on the making thread with each level made ahead: the window readies its meshes for the GPU there too.</summary>
        public static Action<LevelGeometry> OnMade { get; set; }

        /// <summary>Starts making the level of this track file unless it is made or being made; at most <paramref name="keep"/> are kept.</summary>
        public static void Prepare(string trackFile, int keep = 3)
        {
            if (!Enabled) return;
            lock (Gate)
            {
                if (Made.ContainsKey(trackFile)) return;
                // The oldest are the least likely next: dropped first.
                while (Order.Count >= Math.Max(keep, 1))
                {
                    Made.Remove(Order[0]);
                    Order.RemoveAt(0);
                }
                Made[trackFile] = Task.Run(async () =>
                {
                    await Task.Delay(Delay).ConfigureAwait(false);
                    return MakeAhead(trackFile);
                });
                Order.Add(trackFile);
            }
        }

        private static LevelGeometry MakeAhead(string trackFile)
        {
            var g = Make(TrackContent.Load(TrackContent.PathFor(trackFile)));
            try { OnMade?.Invoke(g); }
            catch (Exception e) { Log.Warning($"Level of track file '{trackFile}' made ahead, but not readied for drawing ({e.GetType().Name}: {e.Message})"); }
            return g;
        }

        /// <summary>The level made ahead from this track file, waiting for it if it is still being made; null when none was asked for or making it failed.</summary>
        public static LevelGeometry Take(string trackFile)
        {
            Task<LevelGeometry> task;
            lock (Gate)
            {
                if (!Made.Remove(trackFile, out task)) return null;
                Order.Remove(trackFile);
            }
            try { return task.GetAwaiter().GetResult(); }
            catch (Exception e)
            {
                Log.Warning($"Level of track file '{trackFile}' couldn't be made ahead ({e.GetType().Name}: {e.Message}); it is built now");
                return null;
            }
        }

        /// <summary>Forgets every level made ahead (tests).</summary>
        public static void Clear()
        {
            lock (Gate) { Made.Clear(); Order.Clear(); }
        }
    }
}
