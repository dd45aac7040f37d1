using System.Globalization;
using System.Numerics;
using System.Text.Json;
using System.Text.Json.Serialization;
using Wingrush.Engine;
using Wingrush.Game.Models;

namespace Wingrush.Game.Levels;

/// <summary>
/// One level's track as its content file gives it: the pieces with their waypoints in driving
/// order, the finish line, the grid, the look of the scene and its scenery. Positions are
/// world metres as [x, y, z].
/// </summary>
public sealed partial class TrackContent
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

    private static string F(float v) => v.ToString(CultureInfo.InvariantCulture);

    /// <summary>The content file of a level, beside the game's binaries.</summary>
    public static string PathFor(string fileName) => System.IO.Path.Combine(AppContext.BaseDirectory, "content", fileName);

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
            t = JsonSerializer.Deserialize(text, ContentJson.Default.TrackContent);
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
