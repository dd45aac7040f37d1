using System.Globalization;
using System.Numerics;
using System.Text.Json;
using System.Text.Json.Serialization;
using Wingrush.Engine;
using Wingrush.Game.Core;
using Wingrush.Game.Models;

namespace Wingrush.Game.Levels;

/// <summary>
/// One level's track as its content file gives it: the pieces with their waypoints in driving
/// order, the finish line, the grid, the look of the scene and its scenery. Positions are
/// world metres as [x, y, z].
/// </summary>
public sealed class TrackContent
{
    public string name = "Track";
    public float roadWidth = 10f;
    public List<TrackPiece> pieces = new();
    public List<float[]> finishLine = new();
    public List<float[]> finishPositions = new();
    public List<GridSlot> grid = new();
    public float startLineDistance = 34f;
    public CarSettings playerCar = new();
    public CameraSettings camera = new();
    public FogSettings fog = new();
    public SkySettings sky = new();
    public GroundSettings ground = new();
    public RoadColours road = new();
    public ScenerySettings scenery = new();
    public HazardSettings hazards = new();

    /// <summary>True when this is the built-in track, used because the file was missing or unusable.</summary>
    [JsonIgnore] public bool IsBuiltIn { get; private set; }

    public sealed class TrackPiece
    {
        public string name = "Piece";
        public List<float[]> waypoints = new();
    }

    public sealed class GridSlot
    {
        public float startDistance;
        public float deviation;
    }

    public sealed class CarSettings
    {
        /// <summary>Absolute deviation beyond which the car is launched off the road's edge.</summary>
        [JsonIgnore] public float ejectionThreshold = 0.95f;
        public float ejectionForce = 6f;

        // The threshold as the file gives it: under its key, and under the spelling the first
        // level files used. Folded into ejectionThreshold when the track is checked.
        [JsonInclude, JsonPropertyName("ejectionThreshold")] internal float? givenThreshold;
        [JsonInclude, JsonPropertyName("ejectionThresold")] internal float? oldThreshold;
    }

    public sealed class CameraSettings
    {
        public float[] followOffset = { 0, 7, -10 };
        public float yawDamping = 1.5f;
        public float farClip = 250f;
        public float fieldOfView = 60f;
        /// <summary>Part of the view's half-width and half-height the car's body may use before the camera turns after it.</summary>
        public float softZone = 0.5f;
    }

    public sealed class FogSettings
    {
        public string color = "#E6D6C2";
        public float start = 70f;
        public float end = 300f;
    }

    public sealed class SkySettings
    {
        public string top = "#3D78C9";
        public string horizon = "#F1DCC0";
        public string sun = "#FFF1DC";
        public string ambient = "#7A7F8C";
        /// <summary>Height of the sun above the horizon and its bearing (0: ahead along +z), degrees.</summary>
        public float sunElevation = 50f;
        public float sunAzimuth = 35f;
    }

    public sealed class GroundSettings
    {
        public string color = "#6E9444";
        /// <summary>Second colour of the ground's patches (earth, sand, snow drifts); empty: a darker shade.</summary>
        public string accent = "";
        public float height = -10f;
    }

    public sealed class RoadColours
    {
        public string asphalt = "#3A3D42";
        public string line = "#EDEDED";
        public string kerbA = "#D0312D";
        public string kerbB = "#F2F2F2";
        public string side = "#6C6257";
        public string support = "#8C8B86";
        /// <summary>Glowing strips and marker posts along both edges (night roads); empty for none.</summary>
        public string edgeGlow = "";
        /// <summary>Street lamps along both sides every so many metres; 0 for none.</summary>
        public float lampSpacing = 0f;
    }

    public sealed class ScenerySettings
    {
        public int seed = 1;
        public int trees = 200;
        public int rocks = 60;
        public int buildings = 16;
        /// <summary>Free margin beyond the road's edge, metres.</summary>
        public float clearance = 5f;
        /// <summary>Band of generated scenery beyond the road's edge: from nearBand to farBand metres.</summary>
        public float nearBand = 10f;
        public float farBand = 160f;
        /// <summary>Colour theme of the trees, rocks and buildings: meadow, forest, autumn, snow, desert, city, nightcity.</summary>
        public string theme = Scenery.DefaultTheme;
        public List<Placement> placements = new();
        /// <summary>Rock walls beside the road: cliffs on one side, a canyon on both.</summary>
        public List<Wall> walls = new();
    }

    /// <summary>
    /// One scenery object: at <c>position</c>, or at <c>distance</c> along the track and <c>offset</c>
    /// metres to the right of the centre line (so it stays put when the track is reshaped).
    /// </summary>
    public sealed class Placement
    {
        public string kind = "tree";
        public float[] position;
        public float? distance;
        public float offset;
        public float scale = 1f;
    }

    /// <summary>A wall of rock from <c>from</c> to <c>to</c> metres along the track; side +1 right, -1 left, 0 both.</summary>
    public sealed class Wall
    {
        public float from;
        public float to;
        public int side;
        /// <summary>Top of the wall above the road, metres.</summary>
        public float height = 12f;
        /// <summary>Gap between the road's edge and the wall's face, metres.</summary>
        public float gap = 8f;
    }

    /// <summary>
    /// Ramps, loose obstacles and no-fly zones. Each is placed along the centre line, by
    /// <c>distance</c> in metres from the start or by <c>fraction</c> of the way from the start to the
    /// finish line, so a reshaped track keeps them in proportion; <c>deviation</c> puts it across the
    /// road (0 centre, ±1 the edges, positive to the right).
    /// </summary>
    public sealed class HazardSettings
    {
        public List<Ramp> ramps = new();
        public List<Obstacle> obstacles = new();
        public List<NoFlyZone> noFlyZones = new();
    }

    public abstract class HazardPlacement
    {
        public float? distance;
        public float? fraction;
        public float deviation;

        /// <summary>Distance along the centre line: <c>distance</c> when given, else the fraction of the way to the finish line.</summary>
        public float At(float finishLineDistance) => distance ?? (fraction ?? 0f) * finishLineDistance;

        internal virtual string Problem()
        {
            if (distance is float d && !(float.IsFinite(d) && d >= 0f && d <= MaxTrackLength)) return $"distance {d.ToString(CultureInfo.InvariantCulture)} is not a distance";
            if (fraction is float f && !(float.IsFinite(f) && f >= 0f && f <= 1f)) return $"fraction {f.ToString(CultureInfo.InvariantCulture)} is not between 0 and 1";
            if (distance == null && fraction == null) return "it has neither a distance nor a fraction";
            if (!float.IsFinite(deviation) || MathF.Abs(deviation) > 1.5f) return $"deviation {deviation.ToString(CultureInfo.InvariantCulture)} is off the road";
            return null;
        }
    }

    /// <summary>A wedge the cars drive up and are launched from; the flags say which cars it launches.</summary>
    public sealed class Ramp : HazardPlacement
    {
        /// <summary>Across the road, metres.</summary>
        public float width = 5f;
        /// <summary>Along the road from foot to lip, metres.</summary>
        public float length = 7f;
        public float height = 1.6f;
        public bool canPlayerJump;
        public bool canAiJump;

        internal override string Problem() => base.Problem()
            ?? (Positive(width) && Positive(length) && Positive(height) ? null : "its width, length and height must be positive")
            ?? (width <= MaxRampSize && length <= MaxRampSize && height <= MaxRampSize ? null : $"its width, length and height must be at most {F(MaxRampSize)} m");
    }

    /// <summary>A loose object on the road that the cars knock away.</summary>
    public sealed class Obstacle : HazardPlacement
    {
        /// <summary>cone, barrel or crate.</summary>
        public string kind = "barrel";
        /// <summary>Kilograms; light things fly further.</summary>
        public float mass = 2f;

        internal override string Problem() => base.Problem()
            ?? (Positive(mass) ? null : $"mass {mass.ToString(CultureInfo.InvariantCulture)} is not positive")
            ?? (mass <= MaxMass ? null : $"mass {F(mass)} is more than the {F(MaxMass)} kg a loose obstacle can have");
    }

    /// <summary>A stretch of road, <c>length</c> metres from its placement on, where no car is thrown off the edge.</summary>
    public sealed class NoFlyZone : HazardPlacement
    {
        public float length = 80f;

        internal override string Problem() => base.Problem()
            ?? (Positive(length) ? null : $"length {length.ToString(CultureInfo.InvariantCulture)} is not positive")
            ?? (length <= MaxTrackLength ? null : $"length {F(length)} is more than the {F(MaxTrackLength)} m a track can be");
    }

    private static bool Positive(float v) => float.IsFinite(v) && v > 0f;

    public const float MaxRampSize = 60f, MaxMass = 10_000f;

    private static string F(float v) => v.ToString(CultureInfo.InvariantCulture);

    public const int GridSlots = 6;

    /// <summary>How the game's content files are read: fields, comments, trailing commas, any case, numbers in quotes.</summary>
    internal static readonly JsonSerializerOptions Json = new()
    {
        IncludeFields = true,
        ReadCommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
        PropertyNameCaseInsensitive = true,
        NumberHandling = JsonNumberHandling.AllowReadingFromString,
    };

    /// <summary>The content file of a level, beside the game's binaries.</summary>
    public static string PathFor(string fileName) => System.IO.Path.Combine(AppContext.BaseDirectory, "content", fileName);

    // What a track may hold. The shipped levels stay well inside each bound (the largest: 18 pieces,
    // 131 waypoints, 2 km, 700 trees); a file beyond them is no level but one that would take the
    // machine's memory and minutes to build before a frame is drawn.
    /// <summary>A level's file is about 10 KB.</summary>
    public const long MaxFileBytes = 4 << 20;
    public const int MaxPieces = 200;
    /// <summary>Anchors of the centre line: every piece's waypoints and the finish line's points.</summary>
    public const int MaxWaypoints = 2000;
    /// <summary>Metres from the origin in any direction.</summary>
    public const float MaxReach = 50_000f;
    /// <summary>Along the anchors, metres; the road, its supports and lamps are built for every metre of it.</summary>
    public const float MaxTrackLength = 10_000f;
    public const float MaxRoadWidth = 50f;
    public const int MaxTrees = 3000, MaxRocks = 2000, MaxBuildings = 500;
    public const int MaxPlacements = 2000, MaxWalls = 16;
    /// <summary>Scenery farther out than the ground reaches (its margin) would stand in the air.</summary>
    public const float MaxBand = 900f;
    public const int MaxRamps = 100, MaxObstacles = 200, MaxNoFlyZones = 100;
    /// <summary>Street lamps closer together than this stand in each other's light.</summary>
    public const float MinLampSpacing = 8f;

    /// <summary>
    /// Reads a content file as text: a regular file of at most <paramref name="maxBytes"/> only, so a
    /// FIFO, a device or a runaway file is refused (<see cref="IOException"/>,
    /// <see cref="InvalidDataException"/>) instead of blocking or filling the memory.
    /// </summary>
    internal static string ReadText(string path, long maxBytes)
    {
        string text = System.Text.Encoding.UTF8.GetString(SafeFile.ReadAllBytes(path, maxBytes));
        return text.Length > 0 && text[0] == '\uFEFF' ? text[1..] : text;
    }

    /// <summary>
    /// Reads a track file. A missing, unreadable or unusable file is logged and the built-in
    /// track is returned instead, so the level still plays.
    /// </summary>
    public static TrackContent Load(string path)
    {
        string text;
        try
        {
            if (SafeFile.Probe(path, out _) == FileKind.Missing)
            {
                Log.Error($"Track file '{path}' not found; using the built-in track");
                return BuiltIn();
            }
            text = ReadText(path, MaxFileBytes);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidDataException)
        {
            Log.Error($"Track file '{path}' couldn't be read ({e.Message}); using the built-in track");
            return BuiltIn();
        }
        return Parse(text, path);
    }

    /// <summary>Parses and checks a track; <paramref name="source"/> names it in the log.</summary>
    public static TrackContent Parse(string text, string source)
    {
        TrackContent t;
        try
        {
            t = JsonSerializer.Deserialize<TrackContent>(text, Json);
        }
        catch (JsonException e)
        {
            Log.Error($"Track file '{source}' is damaged ({e.Message}); using the built-in track");
            return BuiltIn();
        }
        if (t == null)
        {
            Log.Error($"Track file '{source}' is empty; using the built-in track");
            return BuiltIn();
        }
        string problem = t.Validate();
        if (problem != null)
        {
            Log.Error($"Track file '{source}' is not usable: {problem}; using the built-in track");
            return BuiltIn();
        }
        t.FillGaps(source);
        return t;
    }

    // Faults that leave no track to drive on; each names the field at fault.
    private string Validate()
    {
        pieces ??= new();
        finishLine ??= new();
        if (!(roadWidth > 0f) || float.IsInfinity(roadWidth)) return $"field 'roadWidth': road width {F(roadWidth)} is not positive";
        if (pieces.Count > MaxPieces) return $"field 'pieces': {pieces.Count} pieces, more than the {MaxPieces} a track can have";
        int anchors = finishLine.Count;
        for (int i = 0; i < pieces.Count; i++)
        {
            if (pieces[i] == null) return $"field 'pieces[{i}]': piece {i} is empty";
            pieces[i].waypoints ??= new();
            anchors += pieces[i].waypoints.Count;
            if (anchors > MaxWaypoints) return $"field 'pieces[{i}].waypoints': the track has more than the {MaxWaypoints} waypoints a track can have";
            for (int k = 0; k < pieces[i].waypoints.Count; k++)
            {
                var w = pieces[i].waypoints[k];
                if (!IsPoint(w))
                    return $"field 'pieces[{i}].waypoints[{k}]': waypoint {k} of piece {i} ('{pieces[i].name}') is not three numbers";
                if (!InReach(w))
                    return $"field 'pieces[{i}].waypoints[{k}]': waypoint {k} of piece {i} ('{pieces[i].name}') lies beyond the {F(MaxReach)} m from the origin a track can reach";
            }
        }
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
            if (value != null) return value;
            Warn(field, "is null; using the defaults");
            return new T();
        }
        // A list longer than the game can use keeps its first entries.
        void Keep<T>(List<T> list, int max, string field, string what)
        {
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
        if (finishPositions.Count < GridSlots)
            Log.Warning($"Track file '{source}' has {finishPositions.Count} finish parking slots, the race needs {GridSlots}");
        playerCar = Section(playerCar, "playerCar");
        playerCar.ejectionThreshold = RenamedKey.Read(playerCar.givenThreshold, playerCar.oldThreshold, playerCar.ejectionThreshold,
            "playerCar.ejectionThresold", "ejectionThreshold", Warn);
        camera = Section(camera, "camera");
        if (!IsPoint(camera.followOffset))
        {
            Warn("camera.followOffset", "not three numbers; using (0, 7, -10)");
            camera.followOffset = new float[] { 0, 7, -10 };
        }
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
        foreach (var (field, get, set) in ColourFields())
        {
            string value = get(this);
            if (string.IsNullOrWhiteSpace(value)) continue;
            if (!TryParseColor(value, out _))
            {
                Warn(field, $"colour '{value}' is not #RRGGBB; using the default");
                set(this, null);
            }
        }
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
            float used = value > MaxBand ? MaxBand : fallback;
            Warn(field, $"{F(value)} m is not within the 0..{F(MaxBand)} m the ground reaches; using {F(used)}");
            value = used;
        }
        Band(ref scenery.nearBand, 10f, "scenery.nearBand");
        Band(ref scenery.farBand, 160f, "scenery.farBand");
        Band(ref scenery.clearance, 5f, "scenery.clearance");
        scenery.placements = Section(scenery.placements, "scenery.placements");
        Keep(scenery.placements, MaxPlacements, "scenery.placements", "placements");
        for (int i = scenery.placements.Count - 1; i >= 0; i--)
        {
            var p = scenery.placements[i];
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
            if (w != null && float.IsFinite(w.from) && float.IsFinite(w.to) && w.to > w.from && float.IsFinite(w.height) && float.IsFinite(w.gap) && w.gap >= 0
                && w.height <= MaxWallHeight && w.gap <= MaxBand)
                continue;
            Warn($"scenery.walls[{i}]", $"needs 'from' before 'to', a height of at most {F(MaxWallHeight)} m and a gap of at most {F(MaxBand)} m; left out");
            scenery.walls.RemoveAt(i);
        }
        hazards = Section(hazards, "hazards");
        Keep(hazards.ramps = Section(hazards.ramps, "hazards.ramps"), MaxRamps, "hazards.ramps", "ramps");
        Keep(hazards.obstacles = Section(hazards.obstacles, "hazards.obstacles"), MaxObstacles, "hazards.obstacles", "obstacles");
        Keep(hazards.noFlyZones = Section(hazards.noFlyZones, "hazards.noFlyZones"), MaxNoFlyZones, "hazards.noFlyZones", "no-fly zones");
        DropUnusable(hazards.ramps, "ramp", "hazards.ramps", source);
        DropUnusable(hazards.obstacles, "obstacle", "hazards.obstacles", source);
        DropUnusable(hazards.noFlyZones, "no-fly zone", "hazards.noFlyZones", source);
    }

    public const float MaxScale = 20f, MaxWallHeight = 200f;

    // Every colour of the file, with its field name, for the check at load.
    private static IEnumerable<(string, Func<TrackContent, string>, Action<TrackContent, string>)> ColourFields()
    {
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
        for (int i = list.Count - 1; i >= 0; i--)
        {
            string problem = list[i] == null ? "it is empty" : list[i].Problem();
            if (problem == null) continue;
            Log.Warning($"Track file '{source}' field '{field}[{i}]': {kind} {i} is left out: {problem}");
            list.RemoveAt(i);
        }
    }

    private static bool IsPoint(float[] p) => p != null && p.Length == 3 && float.IsFinite(p[0]) && float.IsFinite(p[1]) && float.IsFinite(p[2]);

    private static bool InReach(float[] p) => MathF.Abs(p[0]) <= MaxReach && MathF.Abs(p[1]) <= MaxReach && MathF.Abs(p[2]) <= MaxReach;

    public static Vector3 V(float[] p) => new(p[0], p[1], p[2]);

    /// <summary>The centre line's anchors in driving order: every piece's waypoints, then the finish line.</summary>
    public List<Vector3> ControlPoints()
    {
        var list = new List<Vector3>();
        foreach (var piece in pieces)
            foreach (var w in piece.waypoints) list.Add(V(w));
        foreach (var p in finishLine) list.Add(V(p));
        return list;
    }

    /// <summary>
    /// The player on the centre line, where its steering starts, so the first tap moves it nowhere;
    /// the opponents in rows ahead, clear of its bump volumes and of one another's.
    /// </summary>
    public static List<GridSlot> StandardGrid() => new()
    {
        new() { startDistance = 8, deviation = 0f },
        new() { startDistance = 15, deviation = 0.5f }, new() { startDistance = 15, deviation = -0.5f },
        new() { startDistance = 22, deviation = 0f },
        new() { startDistance = 29, deviation = 0.5f }, new() { startDistance = 29, deviation = -0.5f },
    };

    /// <summary>
    /// The track used when a level's file can't be used: a gentle S-bend with one hill, long
    /// enough for a race, with its grid and parking slots.
    /// </summary>
    public static TrackContent BuiltIn()
    {
        var t = new TrackContent { name = "Built-in track", IsBuiltIn = true, grid = StandardGrid() };
        // Heading and height along the centre line, sampled every 25 m.
        float heading = 0f, x = 0f, z = 0f;
        var points = new List<Vector3>();
        const int n = 32;
        for (int i = 0; i <= n; i++)
        {
            float y = 8f * MathF.Sin(MathF.PI * Math.Clamp((i - 6) / 12f, 0f, 1f));
            points.Add(new Vector3(x, y, z));
            float turn = i is >= 4 and < 10 ? 10f : i is >= 14 and < 22 ? -11f : i is >= 24 and < 28 ? 12f : 0f;
            heading += turn;
            x += 25f * MathF.Sin(heading * MathX.Deg2Rad);
            z += 25f * MathF.Cos(heading * MathX.Deg2Rad);
        }
        const int finishFrom = 27;
        for (int p = 0; p < finishFrom; p += 3)
        {
            var piece = new TrackPiece { name = $"Piece {p / 3 + 1}" };
            for (int k = p; k < Math.Min(p + 3, finishFrom); k++) piece.waypoints.Add(A(points[k]));
            t.pieces.Add(piece);
        }
        for (int k = finishFrom; k < points.Count; k++) t.finishLine.Add(A(points[k]));
        // Parking slots beyond the line, alternating right and left of the centre line.
        var end = points[^1]; var before = points[^2];
        var dir = Vector3.Normalize(end - before);
        var right = Vector3.Normalize(Vector3.Cross(Vector3.UnitY, dir));
        for (int s = 0; s < GridSlots; s++)
            t.finishPositions.Add(A(end - dir * (20f + 9f * s) + right * (s % 2 == 0 ? 1.5f : -1.5f)));
        // A ramp on the straight before the hilltop, cones after the start, no flying in the long right-hander.
        t.hazards.ramps.Add(new Ramp { distance = 255f, width = 5f, canPlayerJump = true, canAiJump = true });
        t.hazards.obstacles.Add(new Obstacle { distance = 130f, deviation = -0.5f, kind = "cone", mass = 1f });
        t.hazards.obstacles.Add(new Obstacle { distance = 130f, deviation = 0.5f, kind = "cone", mass = 1f });
        t.hazards.obstacles.Add(new Obstacle { distance = 600f, deviation = 0f, kind = "barrel", mass = 3f });
        t.hazards.noFlyZones.Add(new NoFlyZone { distance = 380f, length = 100f });
        return t;
    }

    private static float[] A(Vector3 v) => new[] { v.X, v.Y, v.Z };

    public static Color ParseColor(string hex, Color fallback)
    {
        if (string.IsNullOrWhiteSpace(hex)) return fallback;
        if (TryParseColor(hex, out var c)) return c;
        Log.Warning($"Colour '{hex}' is not #RRGGBB; using the default");
        return fallback;
    }

    public static bool TryParseColor(string hex, out Color c)
    {
        c = default;
        if (string.IsNullOrWhiteSpace(hex)) return false;
        var s = hex.Trim().TrimStart('#');
        if (s.Length != 6 || !uint.TryParse(s, NumberStyles.HexNumber, CultureInfo.InvariantCulture, out uint rgb)) return false;
        c = Color.Hex(rgb);
        return true;
    }

    /// <summary>The world position of a placement: its own, or the point at its distance and offset (on the ground).</summary>
    public static Vector3 PlacementPosition(Placement p, VertexPath path, float groundY)
    {
        if (p.distance is not float d) return V(p.position);
        var f = RoadMesh.FrameAt(path, d);
        var at = f.Point + f.Right * p.offset;
        return at with { Y = groundY };
    }
}
