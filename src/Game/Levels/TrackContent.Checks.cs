/*
 * Judges a loaded track in two independent passes over the same instance. Validate looks at the
 * road width and the centre line, and returns a message for the first fault it meets, or null when
 * there is a line to drive. FillGaps repairs the remaining sections in place and logs what it
 * changed; it doesn't touch the pieces or the finish line, so a fault there has to be caught by
 * Validate. Its steps depend on their order: a null section is replaced before its fields are
 * read, and the colours are checked once the sections holding them exist. IsPoint and InReach are
 * the shared tests for coordinates.
 */
using System.Globalization;
using System.Numerics;
using Wingrush.Engine;
using Wingrush.Game.Core;

namespace Wingrush.Game.Levels;

// The checks a track file passes at load: faults that leave no track refuse the file, the rest
// fall back to defaults with a warning; the bounds keep a file from taking the machine.
public sealed partial class TrackContent
{
    // What a track may hold. The shipped levels stay well inside each bound (the largest: 18 pieces,
    // 131 waypoints, 2 km, 700 trees); a file beyond them is no level but one that would take the
    // machine's memory and minutes to build before a frame is drawn.
    /// <summary>A level's file is about 10 KB.</summary>
    public const long MaxFileBytes = 4 << 20;
    /// <summary>
    /// Compared before the pieces are walked, so an oversized list is refused without visiting its
    /// entries.
    /// </summary>
    public const int MaxPieces = 200;
    /// <summary>Anchors of the centre line: every piece's waypoints and the finish line's points.</summary>
    public const int MaxWaypoints = 2000;
    /// <summary>Metres from the origin in any direction.</summary>
    public const float MaxReach = 50_000f;
    /// <summary>Along the anchors, metres; the road, its supports and lamps are built for every metre of it.</summary>
    public const float MaxTrackLength = 10_000f;
    /// <summary>
    /// Metres. A wider road is narrowed to this and still loads, while a width of zero or less
    /// refuses the file.
    /// </summary>
    public const float MaxRoadWidth = 50f;
    /// <summary>
    /// Upper bounds for the three scenery counts; a higher count is lowered to the bound, and a
    /// negative one is raised to 0.
    /// </summary>
    public const int MaxTrees = 3000, MaxRocks = 2000, MaxBuildings = 500;
    public const int MaxPlacements = 2000, MaxWalls = 16;
    /// <summary>Scenery farther out than the ground reaches (its margin) would stand in the air.</summary>
    public const float MaxBand = 900f;
    /// <summary>
    /// Bounds on list lengths: entries past them are cut from the end, so the order in the file
    /// decides which hazards stay.
    /// </summary>
    public const int MaxRamps = 100, MaxObstacles = 200, MaxNoFlyZones = 100;
    /// <summary>Street lamps closer together than this stand in each other's light.</summary>
    public const float MinLampSpacing = 8f;

    /// <summary>Cars in a race: grid slots and finish parking slots a track must have.</summary>
    public const int GridSlots = 6;

    public const float MaxRampSize = 60f, MaxMass = 10_000f;
    /// <summary>
    /// The two bounds act differently: a placement scaled beyond MaxScale stays at scale 1, while a
    /// wall higher than MaxWallHeight is left out.
    /// </summary>
    public const float MaxScale = 20f, MaxWallHeight = 200f;

    // Faults that leave no track to drive on; each names the field at fault.
    private string Validate()
    {
        // A list given as null becomes an empty one, so the counting below can run and the fault
        // is reported as a missing line instead of failing on a null reference.
        pieces ??= new();
        finishLine ??= new();
        // Written as a negated comparison so that NaN, which compares false with everything, is
        // refused along with zero and negative widths. Infinity passes that test and needs its
        // own.
        if (!(roadWidth > 0f) || float.IsInfinity(roadWidth)) return $"field 'roadWidth': road width {F(roadWidth)} is not positive";
        if (pieces.Count > MaxPieces) return $"field 'pieces': {pieces.Count} pieces, more than the {MaxPieces} a track can have";
        // The finish line's points count towards the same total as the waypoints, so the sum
        // starts from them: 10 finish points leave room for 1990 waypoints.
        int anchors = finishLine.Count;
        for (int i = 0; i < pieces.Count; i++)
        {
            if (pieces[i] == null) return $"field 'pieces[{i}]': piece {i} is empty";
            pieces[i].waypoints ??= new();
            anchors += pieces[i].waypoints.Count;
            // Tested before the piece's own points are looped over, so a piece with a huge list is
            // refused without checking its points one by one.
            if (anchors > MaxWaypoints) return $"field 'pieces[{i}].waypoints': the track has more than the {MaxWaypoints} waypoints a track can have";
            for (int k = 0; k < pieces[i].waypoints.Count; k++)
            {
                var w = pieces[i].waypoints[k];
                // IsPoint has to come before InReach, which indexes three elements without looking
                // at null or length.
                if (!IsPoint(w))
                    return $"field 'pieces[{i}].waypoints[{k}]': waypoint {k} of piece {i} ('{pieces[i].name}') is not three numbers";
                if (!InReach(w))
                    return $"field 'pieces[{i}].waypoints[{k}]': waypoint {k} of piece {i} ('{pieces[i].name}') lies beyond the {F(MaxReach)} m from the origin a track can reach";
            }
        }
        // Reached with too many anchors when there are no pieces, as the loop above has then
        // compared nothing: 2001 finish points and an empty piece list stop here.
        if (anchors > MaxWaypoints) return $"field 'finishLine': the track has {anchors} waypoints, more than the {MaxWaypoints} a track can have";
        for (int k = 0; k < finishLine.Count; k++)
        {
            if (!IsPoint(finishLine[k])) return $"field 'finishLine[{k}]': finish line point {k} is not three numbers";
            if (!InReach(finishLine[k])) return $"field 'finishLine[{k}]': finish line point {k} lies beyond the {F(MaxReach)} m from the origin a track can reach";
        }
        if (finishLine.Count == 0) return "field 'finishLine': the finish line has no points";
        var points = ControlPoints();
        if (points.Count < 2) return $"field 'pieces': the track has {points.Count} waypoint, at least two are needed";
        // Without pieces the race would run along the finish line alone.
        if (pieces.Count == 0 || pieces.TrueForAll(p => p.waypoints.Count == 0)) return "field 'pieces': the track has no waypoints before its finish line";
        // The reach alone doesn't bound the length: points at x = -50000 and x = 50000 are both
        // within reach but 100 km apart. The sum is of straight lines between neighbouring control
        // points.
        float length = 0f;
        for (int i = 1; i < points.Count; i++) length += Vector3.Distance(points[i - 1], points[i]);
        if (length > MaxTrackLength) return $"field 'pieces': the track is {length.ToString("0", CultureInfo.InvariantCulture)} m long, more than the {F(MaxTrackLength)} m a track can be";
        return null;
    }

    // Faults that have a sensible default: each is logged as a warning naming the file and field,
    // and the track still loads.
    private void FillGaps(string source)
    {
        void Warn(string field, string problem) => Log.Warning($"Track file '{source}' field '{field}': {problem}");
        // A section written as null takes its defaults, and says so.
        T Section<T>(T value, string field) where T : class, new()
        {
            // For a list the default is an empty one, so a null grid passes through here, counts 0
            // slots and is then filled with the standard grid.
            if (value != null) return value;
            Warn(field, "is null; using the defaults");
            return new T();
        }
        // A list longer than the game can use keeps its first entries.
        void Keep<T>(List<T> list, int max, string field, string what)
        {
            // Trims the list in place, so the field that holds it needs no reassignment. Cutting
            // from the end leaves the remaining indexes equal to those in the file, which the
            // later warnings name.
            if (list.Count <= max) return;
            Warn(field, $"{list.Count} {what}, more than the {max} a level can have; the first {max} are kept");
            list.RemoveRange(max, list.Count - max);
        }
        if (roadWidth > MaxRoadWidth)
        {
            Warn("roadWidth", $"road width {F(roadWidth)} is more than the {F(MaxRoadWidth)} m a road can be; using {F(MaxRoadWidth)}");
            roadWidth = MaxRoadWidth;
        }
        if (!(float.IsFinite(startLineDistance) && startLineDistance >= 0f))
        {
            Warn("startLineDistance", $"{F(startLineDistance)} is not a distance; using 34");
            startLineDistance = 34f;
        }
        grid = Section(grid, "grid");
        // Unusable slots go before the count is compared with GridSlots, so they neither push out
        // a good slot nor hide that the grid is short: seven slots with one NaN leave six, and
        // nothing is cut.
        int dropped = grid.RemoveAll(g => g == null || !float.IsFinite(g.startDistance) || !float.IsFinite(g.deviation));
        if (dropped > 0) Warn("grid", $"{dropped} slots are not numbers and were dropped");
        if (grid.Count > GridSlots)
        {
            Warn("grid", $"{grid.Count} slots, more than the {GridSlots} cars of a race; the first {GridSlots} are kept");
            grid.RemoveRange(GridSlots, grid.Count - GridSlots);
        }
        if (grid.Count < GridSlots)
        {
            Log.Warning($"Track file '{source}' has {grid.Count} grid slots, the race needs {GridSlots}; filling in the standard grid");
            var standard = StandardGrid();
            // Takes the standard slots from the same index on, not from the front: a grid of four
            // gets standard slots 4 and 5, both 29 m along and at deviations 0.5 and -0.5. The
            // file's own slots keep their places.
            for (int i = grid.Count; i < GridSlots; i++) grid.Add(standard[i]);
        }
        finishPositions = Section(finishPositions, "finishPositions");
        int unplaced = finishPositions.RemoveAll(p => !IsPoint(p) || !InReach(p));
        if (unplaced > 0) Warn("finishPositions", $"{unplaced} parking slots are not three numbers within reach and were dropped");
        if (finishPositions.Count > GridSlots)
        {
            Warn("finishPositions", $"{finishPositions.Count} parking slots, more than the {GridSlots} cars of a race; the first {GridSlots} are kept");
            finishPositions.RemoveRange(GridSlots, finishPositions.Count - GridSlots);
        }
        // Unlike the grid, a short list of parking slots is reported but not filled, so code that
        // uses it can meet fewer than GridSlots entries.
        if (finishPositions.Count < GridSlots)
            Log.Warning($"Track file '{source}' has {finishPositions.Count} finish parking slots, the race needs {GridSlots}");
        playerCar = Section(playerCar, "playerCar");
        // The values of both key spellings go in along with the current threshold, and Warn goes
        // with them so that messages carry this file's name. The section must be non-null by now.
        playerCar.ejectionThreshold = RenamedKey.Read(playerCar.givenThreshold, playerCar.oldThreshold, playerCar.ejectionThreshold,
            "playerCar.ejectionThresold", "ejectionThreshold", Warn);
        camera = Section(camera, "camera");
        if (!IsPoint(camera.followOffset))
        {
            Warn("camera.followOffset", "not three numbers; using (0, 7, -10)");
            camera.followOffset = new float[] { 0, 7, -10 };
        }
        // NaN matches neither bound of the pattern, so it also ends up at the default. The limits
        // 20 and 120 themselves are accepted.
        if (!(camera.fieldOfView is >= 20f and <= 120f))
        {
            Warn("camera.fieldOfView", $"{camera.fieldOfView.ToString(CultureInfo.InvariantCulture)} is outside 20..120 degrees; using 60");
            camera.fieldOfView = 60f;
        }
        if (!(camera.farClip > 10f) || float.IsInfinity(camera.farClip))
        {
            Warn("camera.farClip", $"{camera.farClip.ToString(CultureInfo.InvariantCulture)} is not a distance beyond 10 m; using 250");
            camera.farClip = 250f;
        }
        // The lower bound is exclusive and the upper inclusive: 0.1 is replaced by 0.5, while 1 is
        // kept.
        if (!(camera.softZone is > 0.1f and <= 1f))
        {
            Warn("camera.softZone", $"{camera.softZone.ToString(CultureInfo.InvariantCulture)} is outside 0.1..1; using 0.5");
            camera.softZone = 0.5f;
        }
        if (!float.IsFinite(camera.yawDamping) || camera.yawDamping < 0f)
        {
            Warn("camera.yawDamping", "is not a positive number; using 1.5");
            camera.yawDamping = 1.5f;
        }
        fog = Section(fog, "fog");
        // Start and end are replaced as a pair, since a default for one might not fit the other:
        // with start 400 and end 200, changing the end alone to 300 would still leave it before
        // the start.
        if (!(fog.end > fog.start) || !float.IsFinite(fog.start) || !float.IsFinite(fog.end))
        {
            Warn("fog.end", $"fog ends at {fog.end.ToString(CultureInfo.InvariantCulture)}, not beyond its start {fog.start.ToString(CultureInfo.InvariantCulture)}; using 70..300");
            fog.start = 70f; fog.end = 300f;
        }
        sky = Section(sky, "sky");
        ground = Section(ground, "ground");
        if (!float.IsFinite(ground.height))
        {
            Warn("ground.height", "is not a number; using -10");
            ground.height = -10f;
        }
        road = Section(road, "road");
        // Zero is a valid value meaning no lamps, which is why the minimum spacing below applies
        // to values above 0: 3 becomes 8, but 0 stays 0.
        if (!(float.IsFinite(road.lampSpacing) && road.lampSpacing >= 0f))
        {
            Warn("road.lampSpacing", $"{F(road.lampSpacing)} is not a spacing; using 0 (no lamps)");
            road.lampSpacing = 0f;
        }
        else if (road.lampSpacing > 0f && road.lampSpacing < MinLampSpacing)
        {
            Warn("road.lampSpacing", $"{F(road.lampSpacing)} m is closer than the {F(MinLampSpacing)} m lamps can stand; using {F(MinLampSpacing)}");
            road.lampSpacing = MinLampSpacing;
        }
        scenery = Section(scenery, "scenery");
        // The accessors read through fog, sky, ground and road, so this loop has to stay after
        // those four sections have been made non-null.
        foreach (var (field, get, set) in ColourFields())
        {
            string value = get(this);
            // A blank colour counts as not given, so it is left as it is without a warning.
            if (string.IsNullOrWhiteSpace(value)) continue;
            if (!TryParseColor(value, out _))
            {
                Warn(field, $"colour '{value}' is not #RRGGBB; using the default");
                set(this, null);
            }
        }
        // Negative counts are handled here because Count below looks at the upper bound alone.
        if (scenery.trees < 0 || scenery.rocks < 0 || scenery.buildings < 0)
        {
            Warn("scenery", "a negative count of trees, rocks or buildings; using none");
            scenery.trees = Math.Max(0, scenery.trees); scenery.rocks = Math.Max(0, scenery.rocks); scenery.buildings = Math.Max(0, scenery.buildings);
        }
        void Count(ref int value, int max, string field, string what)
        {
            if (value <= max) return;
            Warn(field, $"{value} {what}, more than the {max} a level can have; using {max}");
            value = max;
        }
        Count(ref scenery.trees, MaxTrees, "scenery.trees", "trees");
        Count(ref scenery.rocks, MaxRocks, "scenery.rocks", "rocks");
        Count(ref scenery.buildings, MaxBuildings, "scenery.buildings", "buildings");
        void Band(ref float value, float fallback, string field)
        {
            if (float.IsFinite(value) && value >= 0f && value <= MaxBand) return;
            // Too large a value is cut to the bound, and a negative one or NaN takes the fallback:
            // for nearBand, 1200 becomes 900 and -5 becomes 10. Infinity compares greater than
            // MaxBand, so it becomes 900 too.
            float used = value > MaxBand ? MaxBand : fallback;
            Warn(field, $"{F(value)} m is not within the 0..{F(MaxBand)} m the ground reaches; using {F(used)}");
            value = used;
        }
        Band(ref scenery.nearBand, 10f, "scenery.nearBand");
        Band(ref scenery.farBand, 160f, "scenery.farBand");
        Band(ref scenery.clearance, 5f, "scenery.clearance");
        scenery.placements = Section(scenery.placements, "scenery.placements");
        // The list is cut before its entries are checked, so unusable ones use up room: of 2100
        // placements the first 2000 stay, and the last 100 don't move up when some of those are
        // dropped.
        Keep(scenery.placements, MaxPlacements, "scenery.placements", "placements");
        // Runs backwards so that RemoveAt shifts entries already seen; none is skipped, and the
        // index in a warning is still the entry's place in the file.
        for (int i = scenery.placements.Count - 1; i >= 0; i--)
        {
            var p = scenery.placements[i];
            // A given distance decides which form is checked: distance 120 with offset 6 passes
            // without a position, and a distance with an unusable offset is left out even if the
            // position is good.
            bool placed = p != null && (p.distance is float d ? float.IsFinite(d) && float.IsFinite(p.offset) && MathF.Abs(p.offset) <= MaxReach : IsPoint(p.position) && InReach(p.position));
            if (!placed)
            {
                Warn($"scenery.placements[{i}]", "has neither a position of three numbers nor a distance along the track; left out");
                scenery.placements.RemoveAt(i);
            }
            else if (!(p.scale > 0f && p.scale <= MaxScale))
            {
                Warn($"scenery.placements[{i}].scale", $"{F(p.scale)} is not within 0..{F(MaxScale)}; using 1");
                p.scale = 1f;
            }
        }
        scenery.walls = Section(scenery.walls, "scenery.walls");
        Keep(scenery.walls, MaxWalls, "scenery.walls", "walls");
        for (int i = scenery.walls.Count - 1; i >= 0; i--)
        {
            var w = scenery.walls[i];
            // The finite tests are needed besides the comparisons: an infinite 'to' would pass as
            // greater than 'from'. A null entry fails the first test and is removed like the
            // others.
            if (w != null && float.IsFinite(w.from) && float.IsFinite(w.to) && w.to > w.from && float.IsFinite(w.height) && float.IsFinite(w.gap) && w.gap >= 0
                && w.height <= MaxWallHeight && w.gap <= MaxBand)
                continue;
            Warn($"scenery.walls[{i}]", $"needs 'from' before 'to', a height of at most {F(MaxWallHeight)} m and a gap of at most {F(MaxBand)} m; left out");
            scenery.walls.RemoveAt(i);
        }
        hazards = Section(hazards, "hazards");
        // Section's result is stored in the field and handed to Keep in one expression; both refer
        // to the same list, so the trimming shows in hazards.ramps.
        Keep(hazards.ramps = Section(hazards.ramps, "hazards.ramps"), MaxRamps, "hazards.ramps", "ramps");
        Keep(hazards.obstacles = Section(hazards.obstacles, "hazards.obstacles"), MaxObstacles, "hazards.obstacles", "obstacles");
        Keep(hazards.noFlyZones = Section(hazards.noFlyZones, "hazards.noFlyZones"), MaxNoFlyZones, "hazards.noFlyZones", "no-fly zones");
        DropUnusable(hazards.ramps, "ramp", "hazards.ramps", source);
        DropUnusable(hazards.obstacles, "obstacle", "hazards.obstacles", source);
        DropUnusable(hazards.noFlyZones, "no-fly zone", "hazards.noFlyZones", source);
    }

    // Every colour of the file, with its field name, for the check at load.
    private static IEnumerable<(string, Func<TrackContent, string>, Action<TrackContent, string>)> ColourFields()
    {
        // Each entry pairs a field name with a getter and a setter that take the track as an
        // argument. A new colour needs an entry here to be checked, and its section must be filled
        // in before FillGaps runs the loop.
        yield return ("fog.color", t => t.fog.color, (t, v) => t.fog.color = v);
        yield return ("sky.top", t => t.sky.top, (t, v) => t.sky.top = v);
        yield return ("sky.horizon", t => t.sky.horizon, (t, v) => t.sky.horizon = v);
        yield return ("sky.sun", t => t.sky.sun, (t, v) => t.sky.sun = v);
        yield return ("sky.ambient", t => t.sky.ambient, (t, v) => t.sky.ambient = v);
        yield return ("ground.color", t => t.ground.color, (t, v) => t.ground.color = v);
        yield return ("ground.accent", t => t.ground.accent, (t, v) => t.ground.accent = v);
        yield return ("road.asphalt", t => t.road.asphalt, (t, v) => t.road.asphalt = v);
        yield return ("road.line", t => t.road.line, (t, v) => t.road.line = v);
        yield return ("road.kerbA", t => t.road.kerbA, (t, v) => t.road.kerbA = v);
        yield return ("road.kerbB", t => t.road.kerbB, (t, v) => t.road.kerbB = v);
        yield return ("road.side", t => t.road.side, (t, v) => t.road.side = v);
        yield return ("road.support", t => t.road.support, (t, v) => t.road.support = v);
        yield return ("road.edgeGlow", t => t.road.edgeGlow, (t, v) => t.road.edgeGlow = v);
    }

    // A hazard that can't be placed is left out; the rest of the level still plays.
    private static void DropUnusable<T>(List<T> list, string kind, string field, string source) where T : HazardPlacement
    {
        // Backwards for the same reason as the placements. The null test comes first because
        // Problem is called on the entry itself; a null result from it means the hazard is kept.
        for (int i = list.Count - 1; i >= 0; i--)
        {
            string problem = list[i] == null ? "it is empty" : list[i].Problem();
            if (problem == null) continue;
            Log.Warning($"Track file '{source}' field '{field}[{i}]': {kind} {i} is left out: {problem}");
            list.RemoveAt(i);
        }
    }

    /// <summary>
    /// Exactly three finite numbers: [1, 2] and [1, 2, 3, 4] both fail, as does a null array.
    /// </summary>
    private static bool IsPoint(float[] p) => p != null && p.Length == 3 && float.IsFinite(p[0]) && float.IsFinite(p[1]) && float.IsFinite(p[2]);

    /// <summary>
    /// Measured per axis, not as a radius: (50000, 0, 50000) is within reach although it lies about
    /// 70.7 km from the origin. Callers run IsPoint first.
    /// </summary>
    private static bool InReach(float[] p) => MathF.Abs(p[0]) <= MaxReach && MathF.Abs(p[1]) <= MaxReach && MathF.Abs(p[2]) <= MaxReach;
}
